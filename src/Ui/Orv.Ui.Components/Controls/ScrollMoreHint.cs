using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Ui.Runtime;

/// <summary>
/// The sign that a vertical scroll view holds more below its lower edge (a faded edge, an arrow): shown while the
/// content runs on past the view, hidden once the view stands at the bottom or the content fits.
/// </summary>
public sealed class ScrollMoreHint : UiComponent
{
    /// <summary>How close to the bottom, in content units, counts as at the bottom.</summary>
    public const float BottomSlack = 4f;

    public ScrollView? Scroll { get; set; }
    public SceneObject? Hint { get; set; }

    /// <summary>Whether content waits below the view: its height past the view's, less how far it has been scrolled.</summary>
    public static bool MoreBelow(float contentHeight, float viewHeight, float verticalPosition)
    {
        var hidden = contentHeight - viewHeight;
        return hidden > BottomSlack && Math.Clamp(verticalPosition, 0f, 1f) * hidden > BottomSlack;
    }

    public bool Showing => Hint is { ActiveSelf: true };

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (Scroll?.Content is not { } content || Hint == null) return;
        var view = (Scroll.Viewport ?? Scroll.RectTransform).Rect.Height;
        var more = MoreBelow(content.Rect.Height, view, Scroll.VerticalNormalizedPosition);
        if (Hint.ActiveSelf != more) Hint.SetActive(more);
    }
}
