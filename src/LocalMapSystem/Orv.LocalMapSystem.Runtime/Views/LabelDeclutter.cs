using System.Numerics;

namespace Orv.LocalMapSystem.Runtime.Views;

/// <summary>
/// Keeps building labels from piling up: of labels whose screen points fall closer than a label's box to each other,
/// the nearest to the camera (smallest depth, then the lower id) keeps its label and the others wait.
/// </summary>
public static class LabelDeclutter
{
    /// <summary>
    /// A label's room, 240 x 100 pixels at 720 lines, scaled with the screen height: the 230 x 48 plate and, over it,
    /// the round badges of its mission or upgrade, so neither reaches into a nearer label when the map is zoomed out.
    /// </summary>
    public static Vector2 SpacingFor(float screenHeight) => new Vector2(240f, 100f) * (screenHeight > 0f ? screenHeight / 720f : 1f);

    /// <summary>Fills <paramref name="hidden"/> with the ids of the labels to hold back this frame.</summary>
    public static void Pick(List<(int Id, Vector3 Screen)> candidates, Vector2 spacing, HashSet<int> hidden)
    {
        hidden.Clear();
        candidates.Sort(static (a, b) => a.Screen.Z != b.Screen.Z ? a.Screen.Z.CompareTo(b.Screen.Z) : a.Id.CompareTo(b.Id));
        for (var i = 0; i < candidates.Count; i++)
        {
            var (id, p) = candidates[i];
            for (var j = 0; j < i; j++)
            {
                var (keptId, q) = candidates[j];
                if (hidden.Contains(keptId)) continue;
                if (MathF.Abs(p.X - q.X) < spacing.X && MathF.Abs(p.Y - q.Y) < spacing.Y)
                {
                    hidden.Add(id);
                    break;
                }
            }
        }
    }
}
