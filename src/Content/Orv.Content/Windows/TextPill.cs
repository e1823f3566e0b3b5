using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;

namespace Orv.Content.Windows;

/// <summary>
/// A pill that hugs its caption: each frame its width becomes the caption's own width plus the padding either side, up
/// to <see cref="MaxWidth"/> (where the caption then shrinks to fit), so a short name gets a short pill and a long
/// one never runs out of it. With <see cref="EvenLines"/> a caption too wide for one line wraps instead, into as few
/// lines as it needs within <see cref="MaxWidth"/>, made as even as they can be (the narrowest width that keeps that
/// line count), so no line is left holding one word; the pill then takes the lines' height too.
/// </summary>
public sealed class TextPill : Component
{
    public Label? Caption { get; set; }
    public float Padding { get; set; } = 20f;
    public float MaxWidth { get; set; } = float.MaxValue;

    /// <summary>Wrap a long caption onto even lines rather than shrink it (the caption must wrap).</summary>
    public bool EvenLines { get; set; }

    /// <summary>With <see cref="EvenLines"/>: room above and below the lines, and the pill's least height.</summary>
    public float VerticalPadding { get; set; } = 8f;
    public float MinHeight { get; set; }

    private string? _fitted;
    private Vector2 _lines;

    protected override void Update() => Fit();

    public void Fit()
    {
        if (Caption == null) return;
        var rect = SceneObject.GetComponent<RectTransform>();
        var captionRect = Caption.SceneObject.GetComponent<RectTransform>();
        if (rect == null || captionRect == null) return;
        if (EvenLines)
        {
            FitLines(rect, captionRect);
            return;
        }
        var width = MathF.Min(MaxWidth, Caption.GetPreferredSize().X + 2f * Padding);
        if (rect.SizeDelta.X != width) rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        var inner = MathF.Max(0f, width - 2f * Padding);
        if (captionRect.SizeDelta.X != inner) captionRect.SizeDelta = new Vector2(inner, captionRect.SizeDelta.Y);
    }

    private void FitLines(RectTransform rect, RectTransform captionRect)
    {
        var plain = Caption!.PlainText;
        if (plain != _fitted)
        {
            _fitted = plain;
            // A pixel of slack either way: laid out at exactly its own width, rounding must not push a word down a line.
            var size = EvenSize(Caption, MathF.Max(1f, MaxWidth - 2f * Padding));
            _lines = new Vector2(MathF.Ceiling(size.X) + 2f, MathF.Ceiling(size.Y) + 2f);
        }
        if (captionRect.SizeDelta != _lines) captionRect.SizeDelta = _lines;
        var outer = new Vector2(_lines.X + 2f * Padding, MathF.Max(MinHeight, _lines.Y + 2f * VerticalPadding));
        if (rect.SizeDelta != outer) rect.SizeDelta = outer;
    }

    /// <summary>The size of <paramref name="label"/>'s text on one line if it fits <paramref name="maxWidth"/>, else
    /// wrapped into the narrowest width that needs no more lines than <paramref name="maxWidth"/> does.</summary>
    public static Vector2 EvenSize(Label label, float maxWidth)
    {
        var line = label.GetPreferredSize(0f);
        if (line.X <= maxWidth) return line;
        var height = label.GetPreferredSize(maxWidth).Y;
        // n lines no wider than w hold the one line's width only if n * w reaches it: a narrower width needs more lines.
        var lines = MathF.Max(1f, MathF.Round(height / MathF.Max(1f, line.Y)));
        var lo = MathF.Max(1f, line.X / lines * 0.9f);
        var hi = maxWidth;
        for (var i = 0; i < 12 && hi - lo > 0.5f; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (label.GetPreferredSize(mid).Y <= height + 0.01f) hi = mid;
            else lo = mid;
        }
        return label.GetPreferredSize(hi);
    }
}
