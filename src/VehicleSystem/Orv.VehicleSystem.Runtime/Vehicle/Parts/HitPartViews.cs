using System.Numerics;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;

namespace Orv.VehicleSystem.Runtime.Vehicle.Parts;

/// <summary>
/// Base of the one-shot damage views: the first hit that leaves the health fraction at or below
/// <see cref="HealthTrigger"/> plays the view, once; nothing clears that.
/// </summary>
public abstract class BaseVehicleHitPartStateView : Component, IVehicleHitPartStateView
{
    protected bool _triggered;

    public float Trigger { get; set; }

    public virtual float HealthTrigger => Trigger;

    public bool Triggered => _triggered;

    public virtual void OnHit(float damage, float health, Vector3 point, Collision? collision)
    {
        if (_triggered || health > Trigger) return;
        _triggered = true;
        Play(damage, point);
    }

    public abstract void Reset();

    protected abstract void Play(float damage, Vector3 point);
}

/// <summary>Switches an object (its own when not set) to <see cref="State"/> when it fires, and to the opposite on reset.</summary>
public sealed class VehicleHitPartStateObjectActive : BaseVehicleHitPartStateView
{
    public SceneObject? Target { get; set; }

    public bool State { get; set; }

    public override void Reset()
    {
        Target ??= SceneObject;
        Target.SetActive(!State);
    }

    protected override void Play(float damage, Vector3 point) => (Target ?? SceneObject).SetActive(State);
}

/// <summary>Gives a renderer (its own when not set) another material when it fires; a later reset puts the first one back.</summary>
public sealed class VehicleHitPartStateMaterialSet : BaseVehicleHitPartStateView
{
    private Material? _startMaterial;
    private bool _remembered;

    public MeshRenderer? MeshRenderer { get; set; }

    public Material? Material { get; set; }

    public override void Reset()
    {
        MeshRenderer ??= GetComponent<MeshRenderer>();
        if (MeshRenderer == null) return;
        if (!_remembered)
        {
            _startMaterial = MeshRenderer.Material;
            _remembered = true;
        }
        else MeshRenderer.Material = _startMaterial;
    }

    protected override void Play(float damage, Vector3 point)
    {
        if (MeshRenderer != null) MeshRenderer.Material = Material;
    }
}

/// <summary>
/// Detaches a loose panel when it fires: (activates it,) takes it off its parent and gives it a push (from this view's
/// local frame) and a turn (world axes) as impulses. A later reset puts it back in place, still and under its parent;
/// with <see cref="ActivateObject"/> the panel is hidden until it fires.
/// </summary>
public sealed class VehicleHitPartStateRigidbodyPush : BaseVehicleHitPartStateView
{
    private bool _initialized;
    private Vector3 _startPosition;
    private Quaternion _startRotation;
    private Transform? _parent;

    public RigidBody? Rigidbody { get; set; }

    public bool ActivateObject { get; set; }

    public Vector3 Push { get; set; }

    public Vector3 Torque { get; set; }

    public override void Reset()
    {
        Rigidbody ??= GetComponent<RigidBody>();
        if (Rigidbody == null) return;
        var t = Rigidbody.Transform;
        if (!_initialized)
        {
            _initialized = true;
            _startPosition = t.LocalPosition;
            _startRotation = t.LocalRotation;
            _parent = t.Parent;
        }
        else
        {
            t.SetParent(_parent, keepWorldPose: false);
            t.SetLocalPositionAndRotation(_startPosition, _startRotation);
            Rigidbody.Velocity = Vector3.Zero;
            Rigidbody.AngularVelocity = Vector3.Zero;
        }
        if (ActivateObject) Rigidbody.SceneObject.SetActive(false);
    }

    protected override void Play(float damage, Vector3 point)
    {
        if (Rigidbody == null) return;
        if (ActivateObject) Rigidbody.SceneObject.SetActive(true);
        Rigidbody.Transform.SetParent(null, keepWorldPose: true);
        Rigidbody.AddForce(Transform.TransformDirection(Push), ForceMode.Impulse);
        Rigidbody.AddTorque(Torque, ForceMode.Impulse);
    }
}

/// <summary>Gives a body an explosion push (its mass times <see cref="ExplosionForce"/>) from the hit point moved by <see cref="ForceOffset"/> when it fires.</summary>
public sealed class VehicleHitPartRigidbodyExplosion : BaseVehicleHitPartStateView
{
    public RigidBody? Rigidbody { get; set; }

    public float ExplosionForce { get; set; } = 10;

    public Vector3 ForceOffset { get; set; } = new(0, -1, 0);

    public float ExplosionRadius { get; set; } = 10;

    public override void Reset()
    {
    }

    protected override void Play(float damage, Vector3 point)
    {
        if (Rigidbody == null) return;
        Rigidbody.AddExplosionForce(ExplosionForce * Rigidbody.Mass, point + ForceOffset, ExplosionRadius, 0, ForceMode.Impulse);
    }
}

/// <summary>
/// Plays a sound on every hit unless it is still playing; with <see cref="OnlyOtherVehicleHit"/> only for a collision
/// with another car's body; with <see cref="MoveToHitPoint"/> from the hit point.
/// </summary>
public sealed class VehicleHitPartSfxOnHit : Component, IVehicleHitPartStateView
{
    public SoundEmitter? Emitter { get; set; }

    public bool MoveToHitPoint { get; set; }

    public bool OnlyOtherVehicleHit { get; set; }

    public float HealthTrigger => 0;

    public void Reset() => Emitter ??= GetComponent<SoundEmitter>();

    public void OnHit(float damage, float health, Vector3 point, Collision? collision)
    {
        if (Emitter == null || Emitter.IsPlaying) return;
        if (OnlyOtherVehicleHit && collision?.Body?.GetComponent<Vehicle>() == null) return;
        if (MoveToHitPoint) Emitter.Transform.Position = point;
        Emitter.Play();
    }
}

/// <summary>Plays a particle effect on every hit unless it is still playing; with <see cref="MoveToHitPoint"/> at the hit point.</summary>
public sealed class VehicleHitPartVfxOnHit : Component, IVehicleHitPartStateView
{
    public ParticleSystem? ParticleSystem { get; set; }

    public bool MoveToHitPoint { get; set; }

    public float HealthTrigger => 0;

    public void Reset()
    {
        ParticleSystem ??= GetComponent<ParticleSystem>();
        ParticleSystem?.Stop();
    }

    public void OnHit(float damage, float health, Vector3 point, Collision? collision)
    {
        if (ParticleSystem == null || ParticleSystem.IsPlaying) return;
        if (MoveToHitPoint) ParticleSystem.Transform.Position = point;
        ParticleSystem.Play();
    }
}
