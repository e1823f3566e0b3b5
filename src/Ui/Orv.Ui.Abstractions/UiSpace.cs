using System.Numerics;
using Orv.Engine.Ui;

namespace Orv.Ui.Runtime;

/// <summary>Conversions between screen pixels and UI rectangles.</summary>
public static class UiSpace
{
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
