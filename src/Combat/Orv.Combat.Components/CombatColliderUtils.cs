using System.Numerics;
using Orv.Engine.Physics;

namespace Orv.Core.Abstractions;

public static class CombatColliderUtils
{
    /// <summary>True when the point lies inside the collider's shape (its nearest point is the point itself).</summary>
    public static bool IsPointInside(Collider collider, Vector3 point) => Vector3.DistanceSquared(collider.ClosestPoint(point), point) < 1e-10f;
}
