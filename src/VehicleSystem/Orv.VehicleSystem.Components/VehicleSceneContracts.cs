using System.Numerics;
using Orv.Engine.Physics;

namespace Orv.VehicleSystem.Runtime.Vehicle.Parts
{
    /// <summary>
    /// A view of a car's damage that reacts to hits on one hit part or on the whole car: a one-shot view fires when the
    /// health fraction falls to its <see cref="HealthTrigger"/>, an every-hit view (trigger 0) plays on every hit.
    /// </summary>
    public interface IVehicleHitPartStateView
    {
        /// <summary>Health fraction at or below which a one-shot view fires.</summary>
        float HealthTrigger { get; }

        /// <summary>A hit of <paramref name="damage"/> hit points leaving <paramref name="health"/> (current over maximum) at <paramref name="point"/>; <paramref name="collision"/> may be null.</summary>
        void OnHit(float damage, float health, Vector3 point, Collision? collision);

        void Reset();
    }
}

namespace Orv.VehicleSystem.Runtime.Vehicle.AI
{
    /// <summary>
    /// What an AI driver steers to: a target point in world space, the point's velocity (zero for a standing target) and
    /// the heading there, and whether the follower has arrived and should stop.
    /// </summary>
    public interface IDirectionController
    {
        System.Numerics.Vector3 Position { get; }

        System.Numerics.Vector3 Velocity { get; }

        System.Numerics.Vector3 Direction { get; }

        bool IsDestinationReached(System.Numerics.Vector3 position, System.Numerics.Vector3 direction, System.Numerics.Vector3 velocity, Orv.Engine.Transform follower);
    }
}
