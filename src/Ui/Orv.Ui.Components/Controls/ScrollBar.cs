using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Events;

namespace Orv.Ui.Runtime;

/// <summary>
/// The vertical bar beside a scroll view: its handle is as tall, against the track, as the view is against the
/// content, and stands where the view stands; dragging the handle scrolls the view. The bar is hidden while the content
/// fits the view. Set on the track's object with the handle a child of it.
/// </summary>
public sealed class ScrollBar : UiComponent, IBeginDragHandler, IDragHandler
{
    public const float MinHandleFraction = 0.12f;

    public ScrollView? Scroll { get; set; }
    public RectTransform? Handle { get; set; }

    /// <summary>The part of the content the view shows, 0..1 (1 when it all fits).</summary>
    public float VisibleFraction
    {
        get
        {
            if (Scroll?.Content is not { } content) return 1f;
            var view = (Scroll.Viewport ?? Scroll.RectTransform).Rect.Height;
            var height = content.Rect.Height;
            return height <= view || height <= 0f ? 1f : view / height;
        }
    }

    private float _dragStartPosition;
    private float _dragStartY;

    protected override void LateUpdate() => Refresh();

    /// <summary>Sizes and places the handle for where the view stands now.</summary>
    public void Refresh()
    {
        if (Scroll == null || Handle == null) return;
        var fraction = VisibleFraction;
        var fits = fraction >= 1f;
        if (Handle.SceneObject.ActiveSelf == fits) Handle.SceneObject.SetActive(!fits);
        if (fits) return;
        var size = MathF.Max(fraction, MinHandleFraction);
        var position = Math.Clamp(Scroll.VerticalNormalizedPosition, 0f, 1f);
        // Position 1 is the top of the content, so the handle's lower edge goes from (1 - size) down to 0.
        var bottom = position * (1f - size);
        Handle.AnchorMin = new Vector2(0f, bottom);
        Handle.AnchorMax = new Vector2(1f, bottom + size);
        Handle.OffsetMin = Vector2.Zero;
        Handle.OffsetMax = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        // From where the press went down: the drag starts only once the pointer has moved a little.
        if (Scroll == null || !Ui.ScreenToLocal(RectTransform, e.PressPosition, out var local)) return;
        _dragStartPosition = Scroll.VerticalNormalizedPosition;
        _dragStartY = local.Y;
    }

    public void OnDrag(PointerEventData e)
    {
        if (Scroll == null || !Ui.ScreenToLocal(RectTransform, e.Position, out var local)) return;
        var free = RectTransform.Rect.Height * (1f - MathF.Max(VisibleFraction, MinHandleFraction));
        if (free <= 0f) return;
        Scroll.StopMovement();
        Scroll.VerticalNormalizedPosition = Math.Clamp(_dragStartPosition + (local.Y - _dragStartY) / free, 0f, 1f);
    }
}
