using System.Numerics;

namespace Orv.Engine.Splines;

/// <summary>Which way along a spline something travels.</summary>
public enum SplineDirection
{
    Forward = 1,
    Backward = -1,
}

/// <summary>A point of a spline: where it is, its frame (forward along the spline, up, right) and its percent.</summary>
public struct SplineSample
{
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Up;
    public Vector3 Right;
    public double Percent;

    public readonly Quaternion Rotation => MathEx.LookRotation(Forward, Up);
}

/// <summary>
/// A path through control points given in its object's local space, evaluated in world space: a smooth curve through
/// every point, addressed by a percent from 0 (first point) to 1 (last point; back at the first on a closed path), the
/// points spread evenly over it. Lengths are arc lengths in world units. Junction nodes sit on its points.
/// </summary>
public sealed class SplinePath : Component
{
    private readonly SplineCurve _curve = new();
    private Vector3[] _local = [];
    private Matrix4x4 _matrix;
    private bool _built;
    private Dictionary<int, SplineJunction>? _junctions;

    public bool Closed
    {
        get => _curve.Closed;
        set => _curve.Closed = value;
    }

    public int PointCount => _local.Length;

    /// <summary>Replaces the control points (local space of the object).</summary>
    public void SetPoints(ReadOnlySpan<Vector3> localPoints)
    {
        _local = localPoints.ToArray();
        _built = false;
    }

    /// <summary>The control point at <paramref name="index"/> in local space.</summary>
    public Vector3 GetLocalPoint(int index) => _local[index];

    /// <summary>The control point at <paramref name="index"/> in world space.</summary>
    public Vector3 GetPointPosition(int index) => Curve.Point(index);

    /// <summary>The percent at which point <paramref name="index"/> lies.</summary>
    public double GetPointPercent(int index) => Curve.PointPercent(index);

    /// <summary>Length between two percents (0 to 1 gives the whole length); negative when <paramref name="to"/> comes first.</summary>
    public float CalculateLength(double from = 0, double to = 1) => Curve.DistanceAt(to) - Curve.DistanceAt(from);

    public float Length => Curve.Length;

    public SplineSample Evaluate(double percent)
    {
        var s = new SplineSample();
        Evaluate(percent, ref s);
        return s;
    }

    /// <summary>Fills <paramref name="sample"/> (reused by callers that evaluate every frame).</summary>
    public void Evaluate(double percent, ref SplineSample sample)
    {
        var curve = Curve;
        percent = Math.Clamp(percent, 0, 1);
        sample.Position = curve.Position(percent);
        sample.Forward = curve.Tangent(percent);
        var up = Transform.Up;
        var right = Vector3.Cross(up, sample.Forward);
        if (right.LengthSquared() < 1e-8f) right = Transform.Right;
        sample.Right = Vector3.Normalize(right);
        sample.Up = Vector3.Cross(sample.Forward, sample.Right);
        sample.Percent = percent;
    }

    /// <summary>The sample at control point <paramref name="index"/>.</summary>
    public SplineSample EvaluatePoint(int index) => Evaluate(GetPointPercent(index));

    public Vector3 EvaluatePosition(double percent) => Curve.Position(Math.Clamp(percent, 0, 1));

    /// <summary>The percent of the path point nearest to <paramref name="point"/>.</summary>
    public double Project(Vector3 point) => Curve.Project(point);

    /// <summary>Fills <paramref name="sample"/> with the path point nearest to <paramref name="point"/>.</summary>
    public void Project(Vector3 point, ref SplineSample sample) => Evaluate(Curve.Project(point), ref sample);

    /// <summary>
    /// The percent reached by travelling <paramref name="distance"/> world units from <paramref name="from"/> in
    /// <paramref name="direction"/>: clamped at the ends of an open path, wrapped on a closed one.
    /// </summary>
    public double Travel(double from, float distance, SplineDirection direction = SplineDirection.Forward)
    {
        var curve = Curve;
        var length = curve.Length;
        if (length <= 0) return from;
        var at = curve.DistanceAt(from) + distance * (int)direction;
        if (Closed)
        {
            at %= length;
            if (at < 0) at += length;
        }
        return curve.PercentAt(at);
    }

    /// <summary>The junction node at point <paramref name="index"/>, or null.</summary>
    public SplineJunction? GetJunction(int index) =>
        _junctions != null && _junctions.TryGetValue(index, out var node) && !node.IsDestroyed ? node : null;

    internal bool HasJunctions => _junctions is { Count: > 0 };

    internal void SetJunction(int index, SplineJunction? node)
    {
        if (node == null) _junctions?.Remove(index);
        else (_junctions ??= [])[index] = node;
    }

    internal SplineCurve Curve
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            if (!_built || m != _matrix)
            {
                _matrix = m;
                _built = true;
                Span<Vector3> world = _local.Length <= 256 ? stackalloc Vector3[_local.Length] : new Vector3[_local.Length];
                for (var i = 0; i < _local.Length; i++) world[i] = Vector3.Transform(_local[i], m);
                _curve.SetPoints(world);
            }
            return _curve;
        }
    }
}

/// <summary>One passage of a follower over a junction node: the node and the point of the follower's spline it sits on.</summary>
public readonly record struct JunctionPass(SplineJunction Node, int PointIndex);

/// <summary>
/// A node joining splines: it sits on a point of each of its connections. Scene authors put further components on the
/// node's object (signs, fork weights, parking markers); followers report the nodes they pass.
/// </summary>
public sealed class SplineJunction : Component
{
    private readonly List<Connection> _connections = [];

    public readonly record struct Connection(SplinePath Spline, int PointIndex);

    public IReadOnlyList<Connection> Connections => _connections;

    /// <summary>Connects the node to point <paramref name="pointIndex"/> of <paramref name="spline"/>.</summary>
    public void AddConnection(SplinePath spline, int pointIndex)
    {
        ArgumentNullException.ThrowIfNull(spline);
        if ((uint)pointIndex >= (uint)spline.PointCount)
            throw new ArgumentOutOfRangeException(nameof(pointIndex), pointIndex, $"The spline '{spline.Name}' has {spline.PointCount} points.");
        _connections.Add(new Connection(spline, pointIndex));
        spline.SetJunction(pointIndex, this);
    }

    public void RemoveConnection(SplinePath spline, int pointIndex)
    {
        if (_connections.Remove(new Connection(spline, pointIndex)) && spline.GetJunction(pointIndex) == this) spline.SetJunction(pointIndex, null);
    }

    protected internal override void OnDestroy()
    {
        foreach (var c in _connections)
        {
            if (c.Spline.GetJunction(c.PointIndex) == this) c.Spline.SetJunction(c.PointIndex, null);
        }
        _connections.Clear();
    }
}

/// <summary>Keeps the path point nearest to a target (or to its own object) up to date every frame.</summary>
public sealed class SplineProjector : Component
{
    private SplineSample _result;

    public SplinePath? Spline { get; set; }

    /// <summary>The object projected; its own object when null.</summary>
    public Transform? Target { get; set; }

    /// <summary>The nearest path point as of the last update or <see cref="Project"/>.</summary>
    public SplineSample Result => _result;

    public double Percent => _result.Percent;

    /// <summary>Projects <paramref name="point"/> now, storing and returning the result.</summary>
    public SplineSample Project(Vector3 point)
    {
        if (Spline != null) Spline.Project(point, ref _result);
        return _result;
    }

    protected internal override void Update() => Project((Target ?? Transform).Position);
}
