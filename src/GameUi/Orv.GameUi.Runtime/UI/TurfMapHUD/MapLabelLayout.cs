using Orv.Engine.Ui;

namespace Orv.Core.Runtime.UI.TurfMapHUD;

/// <summary>One label over the map as the layout sees it: its box on screen, its rank and, among equals, its order
/// (the smaller first).</summary>
public readonly record struct MapLabel(RectF Box, int Priority, float Order);

/// <summary>
/// Makes the map's labels room for each other and for the HUD: taken from the highest rank down (then by order), a
/// label shows when its box overlaps neither a label already shown nor a HUD part; the others wait, and are looked at
/// again the next frame, so as the camera zooms or the window changes size they come back once there is room.
/// </summary>
public static class MapLabelLayout
{
    /// <summary>Boxes that overlap by less than this many pixels (edges that only touch) do not count as crowding.</summary>
    public const float Tolerance = 2f;

    /// <summary>Labels of this rank or higher show wherever they are (a mark waiting for the player's tap); the
    /// others still make room for them.</summary>
    public const int AlwaysShown = 100;

    /// <summary>Sets <paramref name="shown"/>[i] for each of <paramref name="labels"/>; <paramref name="order"/> is scratch.</summary>
    public static void Pick(IReadOnlyList<MapLabel> labels, IReadOnlyList<RectF> blockers, List<bool> shown, List<int> order)
    {
        shown.Clear();
        order.Clear();
        for (var i = 0; i < labels.Count; i++)
        {
            shown.Add(false);
            order.Add(i);
        }
        order.Sort((a, b) =>
        {
            var (la, lb) = (labels[a], labels[b]);
            if (la.Priority != lb.Priority) return lb.Priority.CompareTo(la.Priority);
            return la.Order != lb.Order ? la.Order.CompareTo(lb.Order) : a.CompareTo(b);
        });
        for (var k = 0; k < order.Count; k++)
        {
            var i = order[k];
            var box = Shrink(labels[i].Box);
            if (box.IsEmpty) continue;
            if (labels[i].Priority >= AlwaysShown)
            {
                shown[i] = true;
                continue;
            }
            var free = true;
            foreach (var blocker in blockers)
            {
                if (!box.Overlaps(blocker)) continue;
                free = false;
                break;
            }
            for (var j = 0; free && j < k; j++)
                if (shown[order[j]] && box.Overlaps(Shrink(labels[order[j]].Box))) free = false;
            shown[i] = free;
        }
    }

    private static RectF Shrink(RectF r) => new(r.X + Tolerance * 0.5f, r.Y + Tolerance * 0.5f, r.Width - Tolerance, r.Height - Tolerance);
}
