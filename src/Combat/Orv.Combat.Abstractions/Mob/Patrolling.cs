using System.Numerics;

namespace Orv.Combat.Mob.Patrolling.Abstract;

/// <summary>A patrol route: hands out the next point to walk to, one at a time; the caller keeps the index and direction.</summary>
public interface IMobPatrolPathProvider
{
    /// <summary>The point after <paramref name="previousPointIndex"/> (start with -1 and forward); with no points, <paramref name="fallbackPoint"/>.</summary>
    MobNextPatrolPoint GetNextPoint(int previousPointIndex, bool forwardDirection, Vector3 fallbackPoint);
}

/// <summary>Where to walk next, which way to face there (absent when the point ignores rotation), how long to stay,
/// and the index and direction to pass back next time. A value: patrols ask for one every few seconds per mob.</summary>
public readonly record struct MobNextPatrolPoint(Vector3 NextPosition, float? NextEulerAngle, float StayTime, int NextPointIndex, bool IsForwardDirection);
