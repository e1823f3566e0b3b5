using System.Numerics;
using Orv.Engine;

namespace Orv.Traffic.Runtime;

/// <summary>
/// The layout step of a road graph, run once when a scene lays its lanes out (never while it plays): measures every
/// line, enumerates the routes from each road start to each road end and the closed loops, and finds where two lines
/// cross. Routes are the simple ones (no line twice); a crossing is found on the ground plane between the lines'
/// sampled polylines, lines that share a node are not crossed where they meet.
/// </summary>
public static class RoadNetBaker
{
    public const int MaxRouteLines = 16;
    private const int Samples = 48;

    public static void Bake(RoadNet net)
    {
        ArgumentNullException.ThrowIfNull(net);
        foreach (var line in net.Lines) line.RefreshLength();
        var outgoing = new Dictionary<RoadNode, List<RoadLine>>(ReferenceEqualityComparer.Instance);
        foreach (var line in net.Lines)
        {
            if (line.From == null || line.To == null) continue;
            if (!outgoing.TryGetValue(line.From, out var list)) outgoing[line.From] = list = new List<RoadLine>();
            list.Add(line);
        }

        var pairs = new List<RoadNet.NodePairPaths>();
        foreach (var start in net.RoadStarts)
        {
            foreach (var end in net.RoadEnds)
            {
                if (ReferenceEquals(start, end)) continue;
                var found = new List<RoadPath>();
                Walk(start, end, outgoing, new List<RoadLine>(), found);
                if (found.Count > 0) pairs.Add(new RoadNet.NodePairPaths(start, end, found.ToArray()));
            }
        }
        net.Paths = pairs.ToArray();

        var index = new Dictionary<RoadLine, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < net.Lines.Length; i++) index[net.Lines[i]] = i;
        var loops = new List<RoadPath>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var first in net.Lines)
        {
            if (first.From == null) continue;
            var found = new List<RoadPath>();
            var route = new List<RoadLine> { first };
            if (first.To != null) Walk(first.To, first.From, outgoing, route, found);
            foreach (var loop in found)
            {
                // One loop, whichever line it is entered by.
                var key = string.Join(",", loop.Lines.Select(l => index[l]).Order());
                if (seen.Add(key)) loops.Add(loop);
            }
        }
        net.LoopPaths = loops.ToArray();
        net.Intersections = FindIntersections(net.Lines);
    }

    private static void Walk(RoadNode at, RoadNode end, Dictionary<RoadNode, List<RoadLine>> outgoing, List<RoadLine> route, List<RoadPath> found)
    {
        if (ReferenceEquals(at, end) && route.Count > 0)
        {
            found.Add(new RoadPath(route.ToArray()));
            return;
        }
        if (route.Count >= MaxRouteLines || !outgoing.TryGetValue(at, out var lines)) return;
        foreach (var line in lines)
        {
            if (route.Contains(line)) continue;
            route.Add(line);
            Walk(line.To!, end, outgoing, route, found);
            route.RemoveAt(route.Count - 1);
        }
    }

    /// <summary>Every crossing of two lines on the ground plane, each pair's crossings once.</summary>
    public static LinesIntersectionInfo[] FindIntersections(IReadOnlyList<RoadLine> lines)
    {
        var polylines = lines.Select(Sample).ToArray();
        var result = new List<LinesIntersectionInfo>();
        for (var a = 0; a < lines.Count; a++)
        {
            for (var b = a + 1; b < lines.Count; b++)
            {
                var la = lines[a];
                var lb = lines[b];
                for (var i = 0; i < Samples; i++)
                {
                    for (var j = 0; j < Samples; j++)
                    {
                        if (!Cross(polylines[a][i], polylines[a][i + 1], polylines[b][j], polylines[b][j + 1], out var s, out var t)) continue;
                        var pa = (i + s) / Samples;
                        var pb = (j + t) / Samples;
                        // Lines that merge or split at a node touch there; that is a merge, not a crossing.
                        if (SharesNodeAt(la, pa, lb, pb)) continue;
                        result.Add(new LinesIntersectionInfo(la, pa, lb, pb));
                    }
                }
            }
        }
        return result.ToArray();
    }

    private static bool SharesNodeAt(RoadLine a, float pa, RoadLine b, float pb)
    {
        const float End = 0.02f;
        RoadNode? NodeAt(RoadLine l, float p) => p <= End ? l.From : p >= 1f - End ? l.To : null;
        var na = NodeAt(a, pa);
        var nb = NodeAt(b, pb);
        return na != null && ReferenceEquals(na, nb);
    }

    private static Vector2[] Sample(RoadLine line)
    {
        var points = new Vector2[Samples + 1];
        for (var i = 0; i <= Samples; i++) points[i] = line.Spline.EvaluatePosition((double)i / Samples).ToXZ();
        return points;
    }

    private static bool Cross(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2, out float s, out float t)
    {
        s = t = 0f;
        var r = p2 - p1;
        var d = q2 - q1;
        var denominator = r.X * d.Y - r.Y * d.X;
        if (MathF.Abs(denominator) < 1e-9f) return false;
        var w = q1 - p1;
        s = (w.X * d.Y - w.Y * d.X) / denominator;
        t = (w.X * r.Y - w.Y * r.X) / denominator;
        // Half-open ranges, so a crossing exactly on a sample point is found once.
        return s >= 0f && s < 1f && t >= 0f && t < 1f;
    }
}
