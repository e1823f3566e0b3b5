using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;

namespace Orv.Content.Windows;

/// <summary>
/// A pill that hugs its caption: each frame its width becomes the caption's own width plus the padding either side, up
/// to <see cref="MaxWidth"/> (where the caption then shrinks to fit), so a short name gets a short pill and a long
/// one never runs out of it.
/// </summary>
public sealed class TextPill : Component
{
    public Label? Caption { get; set; }
    public float Padding { get; set; } = 20f;
    public float MaxWidth { get; set; } = float.MaxValue;

    protected override void Update() => Fit();

    public void Fit()
    {
        if (Caption == null) return;
        var rect = SceneObject.GetComponent<RectTransform>();
        var captionRect = Caption.SceneObject.GetComponent<RectTransform>();
        if (rect == null || captionRect == null) return;
        var width = MathF.Min(MaxWidth, Caption.GetPreferredSize().X + 2f * Padding);
        if (rect.SizeDelta.X != width) rect.SizeDelta = new System.Numerics.Vector2(width, rect.SizeDelta.Y);
        var inner = MathF.Max(0f, width - 2f * Padding);
        if (captionRect.SizeDelta.X != inner) captionRect.SizeDelta = new System.Numerics.Vector2(inner, captionRect.SizeDelta.Y);
    }
}
