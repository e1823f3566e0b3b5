using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Ui.Runtime;

/// <summary>
/// Conversions between screen pixels and UI rectangles. The containment test reads the current layout (the
/// rectangle's bounds in its root canvas), so it also answers for a panel switched on earlier in the same frame,
/// before the UI pass has drawn it; the toolkit's <see cref="UiSystem.RectangleContainsScreenPoint"/> answers from
/// the last UI pass and says no for a rectangle that pass has not reached.
/// </summary>
public static class UiSpace
{
    /// <summary>The position of the first touch when that touch has just begun (this frame).</summary>
    public static bool TryGetNewTouch(IInput input, out Vector2 position)
    {
        position = default;
        if (input.TouchCount < 1)
            return false;
        var touch = input.GetTouch(0);
        if (touch.Phase != PointerPhase.Began)
            return false;
        position = touch.Position;
        return true;
    }

    /// <summary>Whether a screen point lies inside the rectangle (as its canvas shows it).</summary>
    public static bool ContainsScreenPoint(RectTransform rect, Vector2 screen)
    {
        var canvas = rect.GetComponentInParent<Canvas>(includeInactive: true);
        if (canvas == null)
            return false;
        var root = canvas.RootCanvas;
        if (!root.ScreenToCanvas(screen, out var point))
            return false;
        var bounds = rect.GetBoundsIn(root.RectTransform);
        return point.X >= bounds.XMin && point.X <= bounds.XMax && point.Y >= bounds.YMin && point.Y <= bounds.YMax;
    }
}
