using System.Numerics;
using Orv.Engine;
using Orv.Engine.Splines;

namespace Orv.Traffic.Runtime;

/// <summary>A node of the street road graph, where lanes begin, end and meet. Nodes are compared by identity.</summary>
public sealed class RoadNode : Component
{
}

/// <summary>
/// One directed lane from <see cref="From"/> to <see cref="To"/> along the spline of its object, with the speed cars
/// cruise at on it. Its length is stored when the lane is laid out (<see cref="RefreshLength"/>) and read as is while
/// the game runs.
/// </summary>
public sealed class RoadLine : Component
{
    private SplinePath? _spline;
    private float _lenght;

    public RoadNode? From { get; set; }

    public RoadNode? To { get; set; }

    /// <summary>The lane's curve; the spline path of the same object when none is set.</summary>
    public SplinePath Spline
    {
        get => _spline ??= GetComponent<SplinePath>() ?? throw new InvalidOperationException("Road line " + Name + " has no spline.");
        set => _spline = value;
    }

    /// <summary>Cruise speed on this lane, metres per second.</summary>
    public float TargetSpeed { get; set; } = 5f;

    /// <summary>The stored length of the whole spline, metres.</summary>
    public float Lenght
    {
        get => _lenght;
        set => _lenght = value;
    }

    /// <summary>Measures the spline again (done when the lane is laid out, never per frame).</summary>
    public void RefreshLength() => _lenght = Spline.CalculateLength(0, 1);
}

/// <summary>A baked route: lines in driving order, each line's end the next line's start, and their total length.</summary>
[Serializable]
public sealed class RoadPath
{
    public RoadPath(RoadLine[] lines)
    {
        Lines = lines ?? [];
        foreach (var line in Lines) Length += line.Lenght > 0f ? line.Lenght : line.Spline.CalculateLength(0, 1);
    }

    public RoadLine[] Lines { get; }

    public float Length { get; }

    /// <summary>Closed on itself: the last line's end is the first line's start.</summary>
    public bool IsLoop => Lines.Length > 0 && ReferenceEquals(Lines[^1].To, Lines[0].From);
}

/// <summary>Two lines cross at fraction <see cref="ProgressA"/> of <see cref="LineA"/> and <see cref="ProgressB"/> of <see cref="LineB"/>.</summary>
[Serializable]
public sealed class LinesIntersectionInfo
{
    public RoadLine LineA;
    public float ProgressA;
    public RoadLine LineB;
    public float ProgressB;

    public LinesIntersectionInfo(RoadLine lineA, float progressA, RoadLine lineB, float progressB)
    {
        LineA = lineA;
        ProgressA = progressA;
        LineB = lineB;
        ProgressB = progressB;
    }

    /// <summary>Where the two lines meet (on line A).</summary>
    public Vector3 Point => LineA.Spline.EvaluatePosition(ProgressA);
}

/// <summary>
/// The lane graph of a street scene: its nodes and lines, the nodes where cars enter and leave, and the baked routes
/// (per pair of start and end node, and closed loops) and line crossings. Nothing here is computed while the game
/// runs: the layout step (<see cref="RoadNetBaker"/>) fills the arrays once, the queries only read them.
/// </summary>
public sealed class RoadNet : Component
{
    private RoadNode[] _nodes = [];
    private RoadLine[] _lines = [];
    private RoadNode[] _roadStarts = [];
    private RoadNode[] _roadEnds = [];
    private NodePairPaths[] _paths = [];
    private RoadPath[] _loopPaths = [];
    private LinesIntersectionInfo[] _intersections = [];
    private readonly List<RoadPath> _found = new();

    /// <summary>Every baked route from one start node to one end node.</summary>
    [Serializable]
    public sealed class NodePairPaths
    {
        public NodePairPaths(RoadNode from, RoadNode to, RoadPath[] paths)
        {
            From = from;
            To = to;
            Paths = paths;
        }

        public RoadNode From { get; }

        public RoadNode To { get; }

        public RoadPath[] Paths { get; }
    }

    /// <summary>Draws the routes for the random picks (the scene's generator unless a test sets one).</summary>
    public Random Random { get; set; } = new(11);

    public RoadNode[] Nodes { get => _nodes; set => _nodes = value ?? []; }

    public RoadLine[] Lines { get => _lines; set => _lines = value ?? []; }

    public RoadNode[] RoadStarts { get => _roadStarts; set => _roadStarts = value ?? []; }

    public RoadNode[] RoadEnds { get => _roadEnds; set => _roadEnds = value ?? []; }

    public NodePairPaths[] Paths { get => _paths; set => _paths = value ?? []; }

    public RoadPath[] LoopPaths { get => _loopPaths; set => _loopPaths = value ?? []; }

    public LinesIntersectionInfo[] Intersections { get => _intersections; set => _intersections = value ?? []; }

    public bool TryGetAllPaths(RoadNode? from, RoadNode? to, out RoadPath[]? paths)
    {
        foreach (var pair in _paths)
        {
            if (ReferenceEquals(pair.From, from) && ReferenceEquals(pair.To, to))
            {
                paths = pair.Paths;
                return true;
            }
        }
        paths = null;
        return false;
    }

    /// <summary>Every loop route on which both nodes lie (a null node lies on every route).</summary>
    public bool TryGetAllLoopPaths(RoadNode? node1, RoadNode? node2, out RoadPath[]? paths)
    {
        _found.Clear();
        foreach (var path in _loopPaths)
            if (LiesOn(path, node1) && LiesOn(path, node2)) _found.Add(path);
        paths = _found.Count > 0 ? _found.ToArray() : null;
        return paths != null;
    }

    private static bool LiesOn(RoadPath path, RoadNode? node)
    {
        if (node == null) return true;
        foreach (var line in path.Lines)
            if (ReferenceEquals(line.From, node) || ReferenceEquals(line.To, node)) return true;
        return false;
    }

    /// <summary>One route of the query's kind between the two nodes, picked uniformly at random.</summary>
    public bool TryGetPath(RoadNode? from, RoadNode? to, bool loop, out RoadPath? path)
    {
        path = null;
        if (loop)
        {
            // Chosen without building the array the all-routes query returns.
            var count = 0;
            foreach (var p in _loopPaths)
                if (LiesOn(p, from) && LiesOn(p, to)) count++;
            if (count == 0) return false;
            var pick = Random.Next(count);
            foreach (var p in _loopPaths)
            {
                if (!LiesOn(p, from) || !LiesOn(p, to)) continue;
                if (pick-- == 0) { path = p; break; }
            }
            return true;
        }
        if (!TryGetAllPaths(from, to, out var all) || all == null || all.Length == 0) return false;
        path = all[Random.Next(all.Length)];
        return true;
    }

    public bool TryGetClosestPath(Vector3 position, bool loop, out RoadPath? path) => TryGetClosestPath(position, loop, out path, out _, out _);

    /// <summary>The route nearest to <paramref name="position"/>, its nearest line and the fraction of the point's projection on it.</summary>
    public bool TryGetClosestPath(Vector3 position, bool loop, out RoadPath? path, out int lineIndex, out float progress)
    {
        RoadPath? closest = null;
        var best = float.MaxValue;
        if (loop)
        {
            foreach (var p in _loopPaths) Consider(p, ref closest, ref best);
        }
        else
        {
            foreach (var pair in _paths)
                foreach (var p in pair.Paths) Consider(p, ref closest, ref best);
        }
        path = closest;
        lineIndex = -1;
        progress = 0f;
        if (closest == null) return false;
        var nearest = float.MaxValue;
        for (var i = 0; i < closest.Lines.Length; i++)
        {
            var d = GetMinDistance(closest.Lines[i], position);
            if (d < nearest)
            {
                nearest = d;
                lineIndex = i;
            }
        }
        if (lineIndex >= 0) progress = (float)closest.Lines[lineIndex].Spline.Project(position);
        return true;

        void Consider(RoadPath p, ref RoadPath? chosen, ref float least)
        {
            var d = GetMinDistance(p, position);
            if (d < least)
            {
                least = d;
                chosen = p;
            }
        }
    }

    public float GetMinDistance(RoadPath path, Vector3 position)
    {
        var best = float.MaxValue;
        foreach (var line in path.Lines) best = MathF.Min(best, GetMinDistance(line, position));
        return best;
    }

    public float GetMinDistance(RoadLine line, Vector3 position)
    {
        var spline = line.Spline;
        return Vector3.Distance(position, spline.EvaluatePosition(spline.Project(position)));
    }

    /// <summary>Re-expresses every line's control points as if they had been authored in local space (layout command).</summary>
    public void FromLocalToWorld() => MapPoints(inverse: false);

    /// <summary>Re-expresses every line's control points as if they had been authored in world space (layout command).</summary>
    public void FromWorldToLocal() => MapPoints(inverse: true);

    private void MapPoints(bool inverse)
    {
        foreach (var line in _lines)
        {
            var spline = line.Spline;
            var matrix = inverse ? spline.Transform.WorldToLocalMatrix : spline.Transform.LocalToWorldMatrix;
            var points = new Vector3[spline.PointCount];
            for (var i = 0; i < points.Length; i++) points[i] = Vector3.Transform(spline.GetLocalPoint(i), matrix);
            spline.SetPoints(points);
        }
    }
}
