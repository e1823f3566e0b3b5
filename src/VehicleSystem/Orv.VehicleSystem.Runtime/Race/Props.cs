/*
 * Small, independent race-scene components that each do one job from the engine's callbacks and
 * share no state with each other. Start and OnEnable do one-off work such as copying active states
 * or setting a velocity, and Update drives the camera offset and the rope's line. Physics work,
 * such as righting torques and the rope's collider, sits in FixedUpdate, while collision and
 * trigger callbacks play particle effects. References are set from outside, and a missing one
 * mostly makes the component do nothing.
 */
using System.Collections;
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;

namespace Orv.VehicleSystem.Runtime.Race;

/// <summary>Deactivates an object <see cref="Delay"/> seconds of game time after each enabling.</summary>
public sealed class DelayedDisableObject : Component
{
    public SceneObject? ObjectToDisable { get; set; }
    public float Delay { get; set; } = 1;

    protected override void OnEnable() => StartRoutine(DisableLater());

    private IEnumerator DisableLater()
    {
        // Delay is read once per run, so changing it during the countdown has no effect until the
        // next enabling. Zero or less skips the loop and deactivates the object without waiting a
        // frame.
        var left = Delay;
        while (left > 0)
        {
            // The countdown uses the world's delta time, so it stands still while that is zero.
            // With Delay 1 and frames of 0.25 s the loop yields four times, and the object goes
            // off when the routine resumes after the fourth.
            left -= World.Time.DeltaTime;
            yield return null;
        }
        ObjectToDisable?.SetActive(false);
    }
}

/// <summary>An effect of a prop's collision and the least relative speed that plays it.</summary>
public sealed record EffectRow(ParticleSystem? Effect, bool MoveToContactPoint, float MinImpulseToPlay);

/// <summary>A loose prop that plays effects (dust, sparks) where it hits and while it scrapes.</summary>
public sealed class DraggableItem : Component, ICollisionHandler
{
    public const float ZERO_TOLERANCE = 0.1f;

    public List<EffectRow> CollisionEnterEffects { get; } = [];
    public List<EffectRow> CollisionStayEffects { get; } = [];

    public void OnCollisionEnter(Collision collision)
    {
        var speed = collision.RelativeVelocity.Length();
        if (speed < ZERO_TOLERANCE) return;
        foreach (var row in CollisionEnterEffects)
        {
            // MinImpulseToPlay is compared with the relative speed, not with an impulse. An effect
            // still playing is skipped before the move below, so a new hit doesn't drag a running
            // burst to another place.
            if (row.Effect == null || row.MinImpulseToPlay > speed || row.Effect.IsPlaying) continue;
            if (row.MoveToContactPoint && collision.ContactCount > 0) row.Effect.Transform.Position = collision.GetContact(0).Point;
            row.Effect.Play();
        }
    }

    public void OnCollisionStay(Collision collision)
    {
        var speedSq = collision.RelativeVelocity.LengthSquared();
        if (collision.ContactCount < 1 || speedSq < ZERO_TOLERANCE) return;
        var point = collision.GetContact(0).Point;
        var speed = MathF.Sqrt(speedSq);
        foreach (var row in CollisionStayEffects)
        {
            if (row.Effect == null || row.MinImpulseToPlay > speed) continue;
            // Unlike on entering, the effect is moved even while it plays, so it follows the
            // contact as the prop scrapes along; only the Play call waits for it to stop.
            if (row.MoveToContactPoint) row.Effect.Transform.Position = point;
            if (!row.Effect.IsPlaying) row.Effect.Play();
        }
    }
}

/// <summary>Moves the race camera's follow offset from near to far with the car's speed, with some inertia.</summary>
public sealed class DynamicCamera : Component
{
    public RigidBody? Target { get; set; }

    /// <summary>Reads and writes the camera's follow offset.</summary>
    public Func<Vector3>? GetOffset { get; set; }
    public Action<Vector3>? SetOffset { get; set; }

    public Vector3 CameraMinOffset { get; set; } = new(0, 4.4f, -9.5f);
    public Vector3 CameraMaxOffset { get; set; } = new(0, 5.2f, -12f);
    public float MinSpeed { get; set; } = 5;
    public float MaxSpeed { get; set; } = 30;
    public float Inertia { get; set; } = 0.9f;

    /// <summary>
    /// Blends linearly between the two offsets by speed. With the defaults, 17.5 is halfway from 5
    /// to 30, so t is 0.5 and the offset is (0, 4.8, -10.75). Speeds outside the range stay at the
    /// nearer end.
    /// </summary>
    public static Vector3 Desired(Vector3 min, Vector3 max, float minSpeed, float maxSpeed, float speed)
    {
        // An empty or reversed speed range gives the near offset instead of dividing by zero.
        var t = maxSpeed > minSpeed ? Math.Clamp((speed - minSpeed) / (maxSpeed - minSpeed), 0, 1) : 0;
        return min + (max - min) * t;
    }

    protected override void Update()
    {
        if (Target == null || GetOffset == null || SetOffset == null) return;
        var desired = Desired(CameraMinOffset, CameraMaxOffset, MinSpeed, MaxSpeed, Target.Velocity.Length());
        // Keeps the Inertia share of the remaining gap at each update. With 0.9, a current Z of
        // -9.5 and a desired one of -12, the gap of 2.5 shrinks to 2.25 and Z becomes -9.75. Zero
        // jumps straight to the desired offset; 1 never moves.
        SetOffset(desired - (desired - GetOffset()) * Inertia);
    }
}

public enum CopyTarget
{
    SelfOnly = 0,
    ChildrenOnly = 1,
    SelfAndChildren = 2,
}

public enum TriggerType
{
    OnStart = 0,
    OnEnable = 1,
}

/// <summary>Mirrors the active state of one hierarchy onto another, by child names.</summary>
public sealed class ObjectStateCopy : Component
{
    public SceneObject? Origin { get; set; }
    public CopyTarget CopyTarget { get; set; } = CopyTarget.SelfAndChildren;
    public TriggerType TriggerType { get; set; } = TriggerType.OnStart;

    protected override void Start()
    {
        if (TriggerType == TriggerType.OnStart) CopyState();
    }

    protected override void OnEnable()
    {
        if (TriggerType == TriggerType.OnEnable) CopyState();
    }

    public void CopyState()
    {
        if (Origin == null) return;
        // ActiveSelf is the object's own flag, so an origin that is off only because of its parent
        // is still copied as active.
        if (CopyTarget != CopyTarget.ChildrenOnly) SceneObject.SetActive(Origin.ActiveSelf);
        if (CopyTarget != CopyTarget.SelfOnly) CopyChildrenState(Transform, Origin.Transform);
    }

    private static void CopyChildrenState(Transform parent, Transform origin)
    {
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        // Names match by exact case, and when siblings of the origin share a name the first one
        // wins.
        foreach (var child in origin.Children) byName.TryAdd(child.SceneObject.Name, child);
        foreach (var child in parent.Children)
        {
            // A child with no namesake keeps its state, and its whole branch is left untouched.
            if (!byName.TryGetValue(child.SceneObject.Name, out var twin)) continue;
            child.SceneObject.SetActive(twin.SceneObject.ActiveSelf);
            if (child.ChildCount > 0 && twin.ChildCount > 0) CopyChildrenState(child, twin);
        }
    }
}

/// <summary>Keeps a prop's body upright: damps its spin and pulls it towards the world's up.</summary>
public sealed class HorizontalStabilizer : Component
{
    public RigidBody? Rigidbody { get; set; }
    /// <summary>
    /// Multiplied per world axis: the zero Y leaves turning about the vertical undamped, so the
    /// prop can still spin flat like a top.
    /// </summary>
    public Vector3 AngularVelocityDamper { get; set; } = new(0.8f, 0, 0.8f);
    public Vector3 Stabilization { get; set; } = new(0.5f, 0, 0.5f);

    protected override void Start() => Rigidbody ??= GetComponent<RigidBody>();

    protected override void FixedUpdate()
    {
        if (Rigidbody == null) return;
        var up = Vector3.Transform(Vector3.UnitY, Rigidbody.Rotation);
        // The cross product is the axis that turns the body's up towards the world's up by the
        // shortest way. For a body lying with its up along +X it is +Z, and a positive turn about
        // Z carries X to Y.
        var axis = Vector3.Cross(up, Vector3.UnitY);
        var angle = MathEx.Angle(up, Vector3.UnitY);
        Rigidbody.AddTorque(-(Rigidbody.AngularVelocity * AngularVelocityDamper), ForceMode.Acceleration);
        // The axis vanishes when the body is upright or exactly upside down; normalizing it then
        // would put NaN into the torque. In both cases only the damping acts.
        if (axis.LengthSquared() > 1e-10f)
            Rigidbody.AddTorque(Vector3.Normalize(axis) * Stabilization * angle, ForceMode.Acceleration);
    }
}

/// <summary>Gives a body its starting velocity (world or local axes).</summary>
public sealed class RigidbodyStartVelocity : Component
{
    public RigidBody? Rigidbody { get; set; }
    public Vector3 Velocity { get; set; }
    public bool IsLocal { get; set; }

    protected override void Start()
    {
        var body = Rigidbody ?? GetComponent<RigidBody>();
        if (body == null) return;
        body.Velocity = IsLocal ? body.Transform.InverseTransformDirection(Velocity) : Velocity;
    }
}

/// <summary>A spring joint drawn as a line, optionally with a box collider along it.</summary>
public sealed class Rope : Component
{
    private bool _hasCollider;
    /// <summary>
    /// The collider's size at the start; its X and Y stay the rope's thickness while Z is replaced
    /// by the current length.
    /// </summary>
    private Vector3 _boxSize;

    public SpringJoint? Joint { get; set; }
    public LineRenderer? RopeRenderer { get; set; }
    public BoxCollider? Collider { get; set; }

    protected override void Start()
    {
        _hasCollider = Collider != null;
        if (Collider != null) _boxSize = Collider.Size;
        UpdateLine();
        if (_hasCollider) UpdateCollider();
    }

    protected override void Update() => UpdateLine();

    protected override void FixedUpdate()
    {
        if (_hasCollider) UpdateCollider();
    }

    /// <summary>
    /// World positions of both ends, shared by the line and the collider so that they agree.
    /// Without a joint both ends fall on this object, giving a rope of zero length.
    /// </summary>
    private (Vector3 A, Vector3 B) Ends()
    {
        if (Joint == null) return (Transform.Position, Transform.Position);
        var a = Joint.Transform.TransformPoint(Joint.Anchor);
        // The connected anchor is in the connected body's local space; with no connected body it
        // is already a world point and must not be transformed.
        var b = Joint.ConnectedBody != null ? Joint.ConnectedBody.Transform.TransformPoint(Joint.ConnectedAnchor) : Joint.ConnectedAnchor;
        return (a, b);
    }

    private void UpdateLine()
    {
        if (RopeRenderer == null) return;
        var (a, b) = Ends();
        RopeRenderer.SetPositions([a, b]);
    }

    private void UpdateCollider()
    {
        if (Collider == null) return;
        var (a, b) = Ends();
        var d = b - a;
        // The box is centred between the ends and its Z axis turned along the rope, which is why
        // the length goes into Z. The position assumes the box is centred on its transform.
        Collider.Transform.Position = (a + b) * 0.5f;
        Collider.Size = new Vector3(_boxSize.X, _boxSize.Y, d.Length());
        // Ends that coincide give no direction to normalize, so the rotation falls back to
        // identity.
        Collider.Transform.Rotation = d.LengthSquared() > 1e-10f ? MathEx.LookRotation(Vector3.Normalize(d), Vector3.UnitY) : Quaternion.Identity;
    }
}

/// <summary>Plays an effect when anything enters its trigger.</summary>
public sealed class VfxTrigger : Component, ITriggerHandler
{
    public ParticleSystem? Vfx { get; set; }

    public void OnTriggerEnter(Collider other)
    {
        if (Vfx != null && !Vfx.IsPlaying) Vfx.Play();
    }
}
