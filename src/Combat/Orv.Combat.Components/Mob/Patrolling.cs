using System.Numerics;
using Orv.Engine;

namespace Orv.Combat.Mob.Patrolling.Abstract;

/// <summary>A patrol route placed in the scene (its points are the scene's objects).</summary>
public abstract class AMobPatrolPathProvider : Component, IMobPatrolPathProvider
{
    /// <inheritdoc />
    public abstract MobNextPatrolPoint GetNextPoint(int previousPointIndex, bool forwardDirection, Vector3 fallbackPoint);
}
