using System.Numerics;
using Orv.Engine.Ui;

namespace Orv.Core.Runtime.UI.TurfMapHUD;

/// <summary>One label over the map as the layout sees it: its box on screen, its rank and, among equals, its order
/// (the smaller first).</summary>
public readonly record struct MapLabel(RectF Box, int Priority, float Order);

/// <summary>
/// Makes the map's labels room for each other, for the HUD and for the screen's edges: taken from the highest rank
/// down (then by order), a label shows where its view placed it when its box lies wholly on the screen and overlaps
/// neither a label already shown nor a HUD part; crowded there, it steps aside, a short way, to the nearest free place,
/// and waits only when there is none near. Waiting labels are looked at again the next frame, so as the camera zooms or
/// the window changes size they come back once there is room. A label whose mark waits for the player's tap is never
/// held back by lower-ranked labels: it steps aside for the HUD, the screen's edge and the other marks waiting for a
/// tap, and waits only when crowded by those. The label of the player's own building (<see cref="NeverHidden"/>) goes
/// first and always shows: where its view placed it, aside when the HUD or the screen's edge is in the way (as far as it
/// takes to come clear of the HUD), or else pulled wholly onto the screen. Each label shown claims a clear margin around its box (the gap), so that a
/// mark, a name plate or a build-timer pill hanging under a plate never runs edge to edge into the next label; every
/// HUD part keeps that margin around it too.
/// </summary>
public static class MapLabelLayout
{
    /// <summary>Boxes that overlap by less than this many pixels (edges that only touch) do not count as crowding.</summary>
    public const float Tolerance = 2f;

    /// <summary>Labels of this rank or higher are never held back by lower-ranked labels (a mark waiting for the player's
    /// tap); the others make room for them.</summary>
    public const int AlwaysShown = 100;

    /// <summary>Labels of this rank or higher never wait: the player's main building keeps its label at every zoom, and
    /// every other label makes room for it.</summary>
    public const int NeverHidden = 1000;

    /// <summary>How far a label waiting for a tap may step aside, as a share of its own box's larger side: far enough
    /// to clear a HUD button beside it, near enough to stay by its building.</summary>
    public const float MaxStepShare = 0.6f;

    /// <summary>
    /// Sets <paramref name="shown"/>[i] and the step aside <paramref name="shifts"/>[i] (zero for a label that stays
    /// where it is) for each of <paramref name="labels"/>; <paramref name="screen"/> is the area the labels may use
    /// (see <see cref="Room"/>), <paramref name="gap"/> the clear margin kept between two labels shown (see
    /// <see cref="Gap"/>), <paramref name="order"/> and <paramref name="placed"/> are scratch.
    /// </summary>
    public static void Pick(IReadOnlyList<MapLabel> labels, IReadOnlyList<RectF> blockers, RectF screen,
        List<bool> shown, List<Vector2> shifts, List<int> order, List<RectF>? placed = null, float gap = 0f)
    {
        gap = MathF.Max(0f, gap);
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
        placed ??= new List<RectF>(labels.Count);
        placed.Clear();
        // The HUD's parts keep the same clear margin around them as a label shown does, so that no label runs edge to
        // edge into a button, the bars or the quest strip.
        if (gap > 0f && blockers.Count > 0)
        {
            var padded = new List<RectF>(blockers.Count);
            foreach (var part in blockers) padded.Add(Pad(part, gap));
            blockers = padded;
        }
        // The labels that never wait stand in the way of all the others as the HUD does.
        List<RectF>? walls = null;
        // The labels shown so far of the ranks that are never held back by lower ones: those make room for each other.
        List<RectF>? peers = null;
        for (var k = 0; k < order.Count; k++)
        {
            var i = order[k];
            var box = Shrink(labels[i].Box);
            if (box.IsEmpty) continue;
            var always = labels[i].Priority >= AlwaysShown;
            var never = labels[i].Priority >= NeverHidden;
            // A label mostly past the screen's edge marks something off the screen: pulled in, it would stand over
            // whatever lies at the edge instead, so it waits until its object comes into sight.
            if (!never && OnScreenShare(box, area) < MinOnScreenShare) continue;
            var parts = (IReadOnlyList<RectF>?)walls ?? blockers;
            Vector2? shift = Vector2.Zero;
            if (!Fits(box, area, parts, always ? peers : placed))
            {
                // Crowded where it is: the nearest free place a short way off, clear of the labels already shown; one
                // waiting for a tap, finding none, takes a place clear of the HUD and of the other marks waiting for
                // a tap, over the lower ranks if need be (and waits when even that is not near); the hideout's,
                // finding none, shows wholly on the screen.
                shift = StepAside(box, area, parts, placed);
                if (shift is null && always) shift = StepAside(box, area, parts, peers);
                // The hideout's goes as far as it must to come clear of the HUD, and only when nothing on the screen
                // is clear does it take its place over the HUD.
                if (shift is null && never) shift = StepAside(box, area, parts, peers, float.MaxValue) ?? Into(box, area);
            }
            if (shift is not { } step) continue;
            shown[i] = true;
            shifts[i] = step;
            // The room the label claims: its box and the gap around it, which the later labels keep clear of.
            var claimed = Pad(Offset(box, step), gap);
            placed.Add(claimed);
            if (!always) continue;
            (peers ??= new List<RectF>()).Add(claimed);
            if (!never) continue;
            walls ??= new List<RectF>(blockers);
            walls.Add(claimed);
        }
    }

    /// <summary>
    /// The room the labels have on a screen of <paramref name="width"/> by <paramref name="height"/> pixels: the screen
    /// less a margin along each edge (<see cref="EdgeMarginShare"/> of its height), so that a label near an edge stands
    /// whole inside it rather than flush against it.
    /// </summary>
    public static RectF Room(float width, float height)
    {
        var margin = MathF.Max(0f, height) * EdgeMarginShare;
        return new RectF(margin, margin, MathF.Max(0f, width - 2f * margin), MathF.Max(0f, height - 2f * margin));
    }

    /// <summary>The clear margin kept between two labels shown on a screen <paramref name="height"/> pixels high
    /// (<see cref="GapShare"/> of it, about 8 pixels at 720 lines).</summary>
    public static float Gap(float height) => MathF.Max(0f, height) * GapShare;

    /// <summary>The gap between two labels as a share of the screen's height.</summary>
    public const float GapShare = 0.011f;

    /// <summary>The margin kept between the labels and the screen's edges, as a share of the screen's height (about
    /// 9 pixels at 720 lines).</summary>
    public const float EdgeMarginShare = 0.0125f;

    /// <summary>The share of its box a label needs on the screen to be stepped in from the edge; below it the label waits.</summary>
    public const float MinOnScreenShare = 0.5f;

    private static float OnScreenShare(RectF box, RectF area)
    {
        var w = MathF.Min(box.XMax, area.XMax) - MathF.Max(box.X, area.X);
        var h = MathF.Min(box.YMax, area.YMax) - MathF.Max(box.Y, area.Y);
        return w <= 0f || h <= 0f ? 0f : w * h / (box.Width * box.Height);
    }

    /// <summary>Whether the box lies wholly in the area and clear of every HUD part and of every label placed.</summary>
    private static bool Fits(RectF box, RectF area, IReadOnlyList<RectF> blockers, List<RectF>? placed)
    {
        if (box.X < area.X || box.Y < area.Y || box.XMax > area.XMax || box.YMax > area.YMax) return false;
        foreach (var blocker in blockers)
            if (box.Overlaps(blocker)) return false;
        if (placed is null) return true;
        foreach (var other in placed)
            if (box.Overlaps(other)) return false;
        return true;
    }

    /// <summary>
    /// The shortest move, within <see cref="MaxStepShare"/> of the box's larger side (or <paramref name="farthest"/>), that puts the box wholly in the
    /// area and clear of every HUD part and every label placed: into the area first, then out of the part or label it
    /// lies under by its nearest side (and once more out of one that move ran into); none when no such place is near.
    /// </summary>
    private static Vector2? StepAside(RectF box, RectF area, IReadOnlyList<RectF> blockers, List<RectF>? placed, float? farthest = null)
    {
        var reach = farthest ?? MathF.Max(box.Width, box.Height) * MaxStepShare;
        var inside = Into(box, area);
        Vector2? best = null;
        void Try(Vector2 shift)
        {
            if (shift.Length() > reach || best is { } b && b.Length() <= shift.Length()) return;
            if (Fits(Offset(box, shift), area, blockers, placed)) best = shift;
        }
        void Around(RectF first)
        {
            if (!Offset(box, inside).Overlaps(first)) return;
            foreach (var out1 in Exits(Offset(box, inside), first))
            {
                var shift = inside + out1;
                Try(shift);
                foreach (var second in blockers)
                {
                    if (!Offset(box, shift).Overlaps(second)) continue;
                    foreach (var out2 in Exits(Offset(box, shift), second)) Try(shift + out2);
                }
                if (placed is null) continue;
                foreach (var second in placed)
                {
                    if (!Offset(box, shift).Overlaps(second)) continue;
                    foreach (var out2 in Exits(Offset(box, shift), second)) Try(shift + out2);
                }
            }
        }
        Try(inside);
        foreach (var first in blockers) Around(first);
        if (placed is not null)
            foreach (var first in placed) Around(first);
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

    private static RectF Pad(RectF r, float by) => by <= 0f ? r : new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    private static RectF Shrink(RectF r) => new(r.X + Tolerance * 0.5f, r.Y + Tolerance * 0.5f, r.Width - Tolerance, r.Height - Tolerance);

    private static RectF Grow(RectF r) => new(r.X - Tolerance * 0.5f, r.Y - Tolerance * 0.5f, r.Width + Tolerance, r.Height + Tolerance);
}
