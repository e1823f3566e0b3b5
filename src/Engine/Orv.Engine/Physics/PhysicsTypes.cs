using System.Numerics;

namespace Orv.Engine.Physics;

/// <summary>Whether a query meets trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>One hit of a ray, sphere or box cast.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public RigidBody? Body => Collider?.AttachedBody;
    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;
    /// <summary>The layer of the hit collider's object.</summary>
    public int Layer => Collider.SceneObject.Layer;
}

/// <summary>A point of contact between two colliders; the normal points from <see cref="OtherCollider"/> towards <see cref="ThisCollider"/>.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation, float Impulse);

/// <summary>
/// A collision as one of its two sides sees it. The instance is reused by the physics world at every step of the
/// contact: read it inside the handler, do not keep it.
/// </summary>
public sealed class Collision
{
    internal ContactPoint[] ContactBuffer = new ContactPoint[8];
    internal int ContactCountValue;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public RigidBody? Body => Collider.AttachedBody;

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Total impulse this step's contact applied to this side, in newton-seconds.</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>The other side's velocity minus this side's at the contact, before the contact was resolved, in m/s.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount => ContactCountValue;

    public ReadOnlySpan<ContactPoint> Contacts => ContactBuffer.AsSpan(0, ContactCountValue);

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCountValue ? ContactBuffer[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>A collision report made by hand, as <paramref name="thisCollider"/>'s side would hear it (tools and tests).</summary>
    public static Collision Create(Collider thisCollider, Collider other, Vector3 impulse, ReadOnlySpan<ContactPoint> contacts, Vector3 relativeVelocity = default)
    {
        var collision = new Collision
        {
            ThisCollider = thisCollider,
            Collider = other,
            Impulse = impulse,
            RelativeVelocity = relativeVelocity,
            ContactBuffer = contacts.ToArray(),
            ContactCountValue = contacts.Length,
        };
        return collision;
    }
}

/// <summary>
/// Receives collisions of the colliders of its object, and of the colliders of a body on its object. Enter comes in
/// the physics step in which two colliders start to touch, stay in each later step while they touch (not while both
/// sleep), exit in the first step after they part or after one of them is disabled or destroyed.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

/// <summary>
/// Receives trigger overlaps of the colliders of its object and of a body on its object: for a trigger, the other
/// collider; for a collider (or body) inside a trigger, the trigger. Same step rules as <see cref="ICollisionHandler"/>.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>Told when a joint on its object breaks, with the force that broke it.</summary>
public interface IJointBreakHandler
{
    void OnJointBreak(float breakForce);
}
