using System.Numerics;
using Orv.Combat.Mob.Patrolling.Abstract;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Combat.Mob.Patrolling;

/// <summary>How a route is walked: back and forth, round, at random, or once to its end.</summary>
public enum MobPatrolLoopType
{
    PING_PONG = 0,
    CIRCLE = 1,
    RANDOM = 2,
    ONE_WAY = 3,
}

/// <summary>One point of a route: where, whether its rotation counts, how long to stay and how far to wander from it.</summary>
public sealed class MobPatrolPoint(Transform? point, bool ignoreRotation, float stayTime, float randomShift)
{
    public Transform? Point { get; } = point;
    public bool IgnoreRotation { get; } = ignoreRotation;
    public float StayTime { get; } = stayTime;
    public float RandomShift { get; } = randomShift;
}

/// <summary>Marks a point object of a route in the scene; it draws nothing in the running game.</summary>
public sealed class MobPatrolPointMarker : Component
{
    public bool IgnoreRotation;
    public float StayTime;
    public float RandomShift;
}

/// <summary>
/// A patrol route of points. Points without a transform are reported and dropped when the route first runs; the
/// additional stay time and random shift apply to every point, and a total shift under <see cref="EPSILON"/> moves nothing.
/// </summary>
public class MobPatrolPathProvider : AMobPatrolPathProvider
{
    /// <summary>Metres: a random shift below this is ignored.</summary>
    public const float EPSILON = 0.1f;

    private readonly List<MobPatrolPoint> _points = new();
    private bool _checked;

    public IList<MobPatrolPoint> Points => _points;

    public MobPatrolLoopType LoopType { get; set; }

    public float AdditionalStayTime { get; set; }

    public float AdditionalRandomShift { get; set; }

    /// <summary>The draws of random points and shifts.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>Rebuilds the points from the markers of this object and its descendants, in hierarchy order.</summary>
    public void UpdatePoints()
    {
        _points.Clear();
        foreach (var marker in GetComponentsInChildren<MobPatrolPointMarker>(includeInactive: true))
            _points.Add(new MobPatrolPoint(marker.Transform, marker.IgnoreRotation, marker.StayTime, marker.RandomShift));
        _checked = false;
    }

    protected override void Start() => CheckPoints();

    public override MobNextPatrolPoint GetNextPoint(int previousPointIndex, bool forwardDirection, Vector3 fallbackPoint)
    {
        CheckPoints();
        if (_points.Count == 0)
            return new MobNextPatrolPoint(Shift(fallbackPoint, AdditionalRandomShift), null, AdditionalStayTime, 0, true);
        var index = NextIndex(previousPointIndex, forwardDirection, _points.Count);
        var point = _points[index];
        var transform = point.Point!;
        return new MobNextPatrolPoint(
            Shift(transform.Position, AdditionalRandomShift + point.RandomShift),
            point.IgnoreRotation ? null : transform.EulerAngles.Y,
            point.StayTime + AdditionalStayTime,
            index,
            index >= previousPointIndex);
    }

    /// <summary>The index after <paramref name="previous"/> on a route of <paramref name="count"/> (at least one) points.</summary>
    public int NextIndex(int previous, bool forward, int count) => LoopType switch
    {
        MobPatrolLoopType.PING_PONG => PingPong(forward ? previous + 1 : previous - 1, count),
        MobPatrolLoopType.CIRCLE => previous + 1 < 0 ? 0 : (previous + 1) % count,
        MobPatrolLoopType.RANDOM => Random.Next(count),
        MobPatrolLoopType.ONE_WAY => Math.Clamp(previous + 1, 0, count - 1),
        _ => 0,
    };

    private static int PingPong(int i, int count)
    {
        if (count == 1) return 0;
        if (i < 0) return Math.Min(-i, count - 1);
        if (i < count) return i;
        return Math.Max(2 * count - i - 2, 0);
    }

    private Vector3 Shift(Vector3 position, float shift)
    {
        if (shift < EPSILON) return position;
        // A uniform point of the unit disc.
        var radius = MathF.Sqrt(Random.NextSingle());
        var angle = Random.NextSingle() * MathF.Tau;
        return new Vector3(position.X + shift * radius * MathF.Cos(angle), position.Y, position.Z + shift * radius * MathF.Sin(angle));
    }

    private void CheckPoints()
    {
        if (_checked) return;
        _checked = true;
        if (_points.TrueForAll(p => p.Point != null)) return;
        Debugger.LogError("Invalid point in patrol path", SceneObject);
        _points.RemoveAll(p => p.Point == null);
    }
}
