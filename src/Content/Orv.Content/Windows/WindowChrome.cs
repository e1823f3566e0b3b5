using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.Localization.Runtime;
using Orv.Ui.Runtime.Windows;
using Orv.Ui.Runtime;

namespace Orv.Content.Windows;

/// <summary>The parts of a window made by <see cref="WindowChrome"/>.</summary>
public sealed record WindowParts(SceneObject Root, SceneObject Panel, Label Title, LocalizationLabel TitleText, Button CloseButton, SceneObject Body);

/// <summary>
/// The common frame of the game's windows: a full-screen root on its own canvas, a centred panel with a header
/// carrying the title, a close button in the header's corner, and a body; it fades and scales in on "Show" and
/// fades out on "Hide".
/// </summary>
public static class WindowChrome
{
    public const float HeaderHeight = 84f;
    public const float ShowTime = 0.2f;
    public const float HideTime = 0.15f;

    public static WindowParts Build<T>(SceneObject root, Vector2 panelSize, bool closeButton = true) where T : WindowBase, new()
    {
        var (canvas, group) = Root(root);

        var panel = UiBuild.Child(root, "Panel");
        UiBuild.Place(panel, new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
        UiBuild.Panel(panel, WindowPalette.Frame);
        // Hint panels opened from inside the window stay within its frame where they fit.
        panel.AddComponent<Orv.Hints.Runtime.TooltipBounds>();

        var header = UiBuild.Child(panel, "Header");
        var headerRect = UiBuild.Rect(header);
        headerRect.AnchorMin = new Vector2(0f, 1f);
        headerRect.AnchorMax = new Vector2(1f, 1f);
        headerRect.Pivot = new Vector2(0.5f, 1f);
        headerRect.SizeDelta = new Vector2(-12f, HeaderHeight);
        headerRect.AnchoredPosition = new Vector2(0f, -6f);
        UiBuild.Panel(header, WindowPalette.Header);
        // Hint panels opened from inside the window leave its title in view.
        header.AddComponent<Orv.Hints.Runtime.TooltipKeepOut>();
        var accent = UiBuild.Child(header, "Accent");
        var accentRect = UiBuild.Rect(accent);
        accentRect.AnchorMin = new Vector2(0f, 0f);
        accentRect.AnchorMax = new Vector2(1f, 0f);
        accentRect.Pivot = new Vector2(0.5f, 0f);
        accentRect.SizeDelta = new Vector2(0f, 4f);
        UiBuild.Panel(accent, WindowPalette.Accent, raycast: false);

        var titleObject = UiBuild.Child(header, "Title");
        UiBuild.Fill(titleObject, 8f);
        var title = UiBuild.Text(titleObject, string.Empty, 40f, WindowPalette.Text, TextAlignment.Center, wrap: false);
        var titleText = titleObject.AddComponent<LocalizationLabel>();
        titleText.TextComponent = title;

        var (close, closeCaption) = UiBuild.Button(header, "CloseButton", "X", WindowPalette.Close,
            new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(60f, 60f), 34f);
        UiBuild.Rect(close.SceneObject).Pivot = new Vector2(1f, 0.5f);
        UiBuild.IconInPlaceOf(closeCaption, IconIds.Close, 15f);
        close.SceneObject.SetActive(closeButton);

        var body = UiBuild.Child(panel, "Body");
        var bodyRect = UiBuild.Rect(body);
        bodyRect.Stretch();
        bodyRect.OffsetMin = new Vector2(18f, 18f);
        bodyRect.OffsetMax = new Vector2(-18f, -(HeaderHeight + 18f));
        UiBuild.Panel(body, WindowPalette.Body);

        var window = root.AddComponent<T>();
        window.Canvas = canvas;
        window.CloseButton = closeButton ? close : null;
        window.Animator = Animator(root, group, panel);
        return new WindowParts(root, panel, title, titleText, close, body);
    }

    /// <summary>Makes <paramref name="root"/> a full-screen window root drawn on its own canvas, faded through its canvas group.</summary>
    public static (Canvas Canvas, CanvasGroup Group) Root(SceneObject root)
    {
        UiBuild.Rect(root).Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        return (canvas, root.AddComponent<CanvasGroup>());
    }

    private static WindowAnimator Animator(SceneObject root, CanvasGroup group, SceneObject panel)
    {
        var animator = root.AddComponent<WindowAnimator>();
        var panelTransform = panel.Transform;
        animator.AddClip(new WindowAnimationClip("Window_Show", ShowTime, t =>
        {
            var k = 1f - (1f - t) * (1f - t);
            group.Alpha = k;
            var s = 0.9f + 0.1f * k;
            panelTransform.LocalScale = new Vector3(s, s, 1f);
        }));
        animator.AddClip(new WindowAnimationClip("Window_Hide", HideTime, t =>
        {
            group.Alpha = 1f - t;
            var s = 1f - 0.05f * t;
            panelTransform.LocalScale = new Vector3(s, s, 1f);
        }));
        return animator;
    }
}
