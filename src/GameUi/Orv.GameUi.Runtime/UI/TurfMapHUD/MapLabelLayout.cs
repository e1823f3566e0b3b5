using System.Numerics;
using Orv.Engine.Ui;

namespace Orv.Core.Runtime.UI.TurfMapHUD;

/// <summary>One label over the map as the layout sees it: its box on screen, its rank and, among equals, its order
/// (the smaller first).</summary>
public readonly record struct MapLabel(RectF Box, int Priority, float Order);

/// <summary>
/// Makes the map's labels room for each other, for the HUD and for the screen's edges: taken from the highest rank
/// down (then by order), a label shows when its box lies wholly on the screen and overlaps neither a label already
/// shown nor a HUD part; the others wait, and are looked at again the next frame, so as the camera zooms or the window
/// changes size they come back once there is room. A label whose mark waits for the player's tap is never held back by
/// other labels; cut by the screen's edge or under a HUD part it steps aside, a short way, to the nearest free place,
/// and waits only when there is none near.
/// </summary>
public static class MapLabelLayout
{
    /// <summary>Boxes that overlap by less than this many pixels (edges that only touch) do not count as crowding.</summary>
    public const float Tolerance = 2f;

    /// <summary>Labels of this rank or higher are never held back by other labels (a mark waiting for the player's
    /// tap); the others make room for them.</summary>
    public const int AlwaysShown = 100;

    /// <summary>How far a label waiting for a tap may step aside, as a share of its own box's larger side: far enough
    /// to clear a HUD button beside it, near enough to stay by its building.</summary>
    public const float MaxStepShare = 0.6f;

    /// <summary>
    /// Sets <paramref name="shown"/>[i] and the step aside <paramref name="shifts"/>[i] (zero for a label that stays
    /// where it is) for each of <paramref name="labels"/>; <paramref name="screen"/> is the visible area and
    /// <paramref name="order"/> is scratch.
    /// </summary>
    public static void Pick(IReadOnlyList<MapLabel> labels, IReadOnlyList<RectF> blockers, RectF screen,
        List<bool> shown, List<Vector2> shifts, List<int> order)
    {
        shown.Clear();
        shifts.Clear();
        order.Clear();
        for (var i = 0; i < labels.Count; i++)
        {
            shown.Add(false);
            shifts.Add(Vector2.Zero);
            order.Add(i);
        }
        order.Sort((a, b) =>
        {
            var (la, lb) = (labels[a], labels[b]);
            if (la.Priority != lb.Priority) return lb.Priority.CompareTo(la.Priority);
            return la.Order != lb.Order ? la.Order.CompareTo(lb.Order) : a.CompareTo(b);
        });
        var area = Grow(screen);
        for (var k = 0; k < order.Count; k++)
        {
            var i = order[k];
            var box = Shrink(labels[i].Box);
            if (box.IsEmpty) continue;
            if (labels[i].Priority >= AlwaysShown)
            {
                // Only the HUD and the screen's edge move it: the labels already shown are of its own rank.
                if (Fits(box, area, blockers))
                {
                    shown[i] = true;
                    continue;
                }
                if (StepAside(box, area, blockers) is not { } shift) continue;
                shown[i] = true;
                shifts[i] = shift;
                continue;
            }
            var free = Fits(box, area, blockers);
            for (var j = 0; free && j < k; j++)
            {
                var other = order[j];
                if (shown[other] && box.Overlaps(Offset(Shrink(labels[other].Box), shifts[other]))) free = false;
            }
            shown[i] = free;
        }
    }

    /// <summary>Whether the box lies wholly in the area and clear of every HUD part.</summary>
    private static bool Fits(RectF box, RectF area, IReadOnlyList<RectF> blockers)
    {
        if (box.X < area.X || box.Y < area.Y || box.XMax > area.XMax || box.YMax > area.YMax) return false;
        foreach (var blocker in blockers)
            if (box.Overlaps(blocker)) return false;
        return true;
    }

    /// <summary>
    /// The shortest move, within <see cref="MaxStepShare"/> of the box's larger side, that puts the box wholly in the
    /// area and clear of every HUD part: into the area first, then out of the HUD part it lies under by its nearest
    /// side (and once more out of a part that move ran into); none when no such place is near.
    /// </summary>
    private static Vector2? StepAside(RectF box, RectF area, IReadOnlyList<RectF> blockers)
    {
        var reach = MathF.Max(box.Width, box.Height) * MaxStepShare;
        var inside = Into(box, area);
        Vector2? best = null;
        void Try(Vector2 shift)
        {
            if (shift.Length() > reach || best is { } b && b.Length() <= shift.Length()) return;
            if (Fits(Offset(box, shift), area, blockers)) best = shift;
        }
        Try(inside);
        foreach (var first in blockers)
        {
            if (!Offset(box, inside).Overlaps(first)) continue;
            foreach (var out1 in Exits(Offset(box, inside), first))
            {
                var shift = inside + out1;
                Try(shift);
                foreach (var second in blockers)
                {
                    if (!Offset(box, shift).Overlaps(second)) continue;
                    foreach (var out2 in Exits(Offset(box, shift), second)) Try(shift + out2);
                }
            }
        }
        return best;
    }

    /// <summary>The four moves that take the box just clear of the part: left, right, down and up.</summary>
    private static Vector2[] Exits(RectF box, RectF part) =>
    [
        new(part.X - box.XMax, 0f), new(part.XMax - box.X, 0f),
        new(0f, part.Y - box.YMax), new(0f, part.YMax - box.Y),
    ];

    /// <summary>How far the box must move to lie within the area (a box larger than the area keeps its low side on it).</summary>
    private static Vector2 Into(RectF box, RectF area) => new(Inside(box.X, box.XMax, area.X, area.XMax), Inside(box.Y, box.YMax, area.Y, area.YMax));

    private static float Inside(float low, float high, float min, float max) =>
        low < min ? min - low : high > max ? MathF.Max(max - high, min - low) : 0f;

    private static RectF Offset(RectF r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);

    private static RectF Shrink(RectF r) => new(r.X + Tolerance * 0.5f, r.Y + Tolerance * 0.5f, r.Width - Tolerance, r.Height - Tolerance);

    private static RectF Grow(RectF r) => new(r.X - Tolerance * 0.5f, r.Y - Tolerance * 0.5f, r.Width + Tolerance, r.Height + Tolerance);
}
