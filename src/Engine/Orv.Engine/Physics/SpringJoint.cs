using System.Numerics;

namespace Orv.Engine.Physics;

/// <summary>
/// A spring between an anchor of this object's body and an anchor of <see cref="ConnectedBody"/> (or a fixed world
/// point when there is none). It pulls only while the distance is outside [<see cref="MinDistance"/>, <see cref="MaxDistance"/>].
/// When the spring's force exceeds <see cref="BreakForce"/> the joint breaks: the handlers on its object are told and the
/// joint is destroyed.
/// </summary>
public sealed class SpringJoint : Component
{
    private RigidBody? _body;

    public RigidBody? ConnectedBody { get; set; }

    /// <summary>The anchor in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The other anchor: local to <see cref="ConnectedBody"/>, or a world point without one.</summary>
    public Vector3 ConnectedAnchor { get; set; }

    /// <summary>Newtons per metre of stretch.</summary>
    public float Spring { get; set; } = 10f;

    /// <summary>Newtons per metre per second of stretching speed.</summary>
    public float Damper { get; set; } = 0.2f;

    public float MinDistance { get; set; }
    public float MaxDistance { get; set; }

    /// <summary>Force in newtons that breaks the joint (infinity: unbreakable).</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    /// <summary>The spring force of the last physics step, in newtons.</summary>
    public float CurrentForce { get; private set; }

    public bool IsBroken { get; private set; }

    internal void Simulate(float dt)
    {
        if (IsBroken) return;
        _body ??= GetComponent<RigidBody>();
        var body = _body;
        if (body == null) return;
        var a = body.Position + Vector3.Transform(Anchor, body.Rotation);
        var other = ConnectedBody;
        var b = other != null ? other.Position + Vector3.Transform(ConnectedAnchor, other.Rotation) : ConnectedAnchor;
        var delta = b - a;
        var distance = delta.Length();
        var stretch = distance > MaxDistance ? distance - MaxDistance : distance < MinDistance ? distance - MinDistance : 0;
        if (distance < 1e-6f)
        {
            CurrentForce = 0;
            return;
        }
        var dir = delta / distance;
        var relative = (other?.GetPointVelocity(b) ?? Vector3.Zero) - body.GetPointVelocity(a);
        var speed = Vector3.Dot(relative, dir);
        var force = stretch != 0 ? Spring * stretch + Damper * speed : 0;
        CurrentForce = MathF.Abs(force);
        if (CurrentForce > BreakForce)
        {
            Break();
            return;
        }
        if (force == 0) return;
        body.AddForceAtPosition(dir * force, a);
        other?.AddForceAtPosition(-dir * force, b);
    }

    private void Break()
    {
        IsBroken = true;
        var force = CurrentForce;
        var list = SceneObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not IJointBreakHandler handler || !list[i].IsActiveAndEnabled) continue;
            try { handler.OnJointBreak(force); }
            catch (Exception e) { World.ReportError(e, list[i]); }
        }
        Owner_?.Unregister(this);
        Destroy();
    }

    internal PhysicsWorld? Owner_;

    protected internal override void OnEnable()
    {
        _body = GetComponent<RigidBody>();
        Owner_ = PhysicsWorld.Of(World);
        Owner_.Register(this);
    }

    protected internal override void OnDisable()
    {
        Owner_?.Unregister(this);
        Owner_ = null;
    }
}
