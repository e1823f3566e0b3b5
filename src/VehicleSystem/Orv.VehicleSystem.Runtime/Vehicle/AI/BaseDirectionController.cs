using System.Numerics;
using Orv.Engine;

namespace Orv.VehicleSystem.Runtime.Vehicle.AI;

/// <summary>
/// Base of the direction controllers: a subclass fills the published position, velocity and heading every frame. A
/// standing target (squared speed below <see cref="ZERO_TOLERANCE"/>) counts as reached within
/// <see cref="POSITION_TOLERANCE"/> metres.
/// </summary>
public abstract class BaseDirectionController : Component, IDirectionController
{
    public const float ZERO_TOLERANCE = 0.01f;
    public const float POSITION_TOLERANCE = 2f;

    protected Vector3 _direction;
    protected Vector3 _position;
    protected Vector3 _velocity;

    public virtual Vector3 Direction => _direction;

    public virtual Vector3 Position => _position;

    public virtual Vector3 Velocity => _velocity;

    public virtual bool IsDestinationReached(Vector3 position, Vector3 direction, Vector3 velocity, Transform follower) =>
        _velocity.LengthSquared() < ZERO_TOLERANCE && Vector3.DistanceSquared(position, _position) < POSITION_TOLERANCE * POSITION_TOLERANCE;
}
