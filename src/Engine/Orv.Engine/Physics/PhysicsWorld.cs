using System.Numerics;
using Orv.Engine.Systems;

namespace Orv.Engine.Physics;

/// <summary>
/// The physics of one world: it registers the enabled colliders, bodies, wheels and joints, runs one simulation step
/// in every fixed step (<see cref="FixedStep"/> seconds, the world's fixed delta) and answers queries. Between steps
/// it shows interpolated poses of the bodies that ask for it (in the update phase, before late updates and cameras).
/// Queries see the shapes as of the last step or the first query of the frame (or <see cref="SyncTransforms"/>); they write into buffers the caller
/// owns and allocate nothing. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem
{
    private readonly World _world;
    private readonly BoundsTree _statics = new();
    private readonly List<Collider> _dynamics = [];
    private readonly List<RigidBody> _bodies = [];
    private readonly List<WheelCollider> _wheels = [];
    private readonly List<SpringJoint> _joints = [];
    private readonly int[] _ignoredLayers = new int[32];
    private long _nextColliderId = 1;
    private long _stepIndex;

    private PhysicsWorld(World world) => _world = world;

    /// <summary>The physics of <paramref name="world"/>, created (and added to its fixed-step and update phases) on first use.</summary>
    public static PhysicsWorld Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.TryGet<PhysicsWorld>(out var existing) ? existing : Create(world);
    }

    // Apart from Of, whose every call would otherwise make the closure over the world even when the physics exists.
    private static PhysicsWorld Create(World world)
    {
        var physics = world.Services.GetOrAdd(() => new PhysicsWorld(world));
        if (!world.Systems.Contains(physics, WorldPhase.FixedStep))
        {
            world.Systems.Add(physics, WorldPhase.FixedStep, SystemOrder.Physics);
            world.Systems.Add(physics, WorldPhase.Update, SystemOrder.Physics);
        }
        return physics;
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Length of one physics step in seconds: the world's fixed delta time.</summary>
    public float FixedStep
    {
        get => _world.Time.FixedDeltaTime;
        set => _world.Time.FixedDeltaTime = value;
    }

    /// <summary>Velocity iterations of the contact solver per step.</summary>
    public int SolverIterations { get; set; } = 10;

    /// <summary>Whether queries meet triggers when they do not say (<see cref="QueryTriggerInteraction.UseGlobal"/>).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Bodies that move faster than this per step are not slowed; contact pushes apart at most this fast (m/s).</summary>
    public float MaxPenetrationSpeed { get; set; } = 5f;

    /// <summary>Number of physics steps run so far.</summary>
    public long StepCount => _stepIndex;

    public int StaticColliderCount => _statics.Count;
    public int DynamicColliderCount => _dynamics.Count;
    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>Stops (or resumes) contacts between colliders of the two layers; triggers and queries are not affected.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "A layer is between 0 and 31.");
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1 << layerB;
            _ignoredLayers[layerB] |= 1 << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1 << layerB);
            _ignoredLayers[layerB] &= ~(1 << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (uint)layerA <= 31 && (uint)layerB <= 31 && (_ignoredLayers[layerA] & (1 << layerB)) != 0;

    void IWorldSystem.Run(World world, WorldPhase phase)
    {
        if (phase == WorldPhase.FixedStep) Step(world.Time.FixedDeltaTime);
        else if (phase == WorldPhase.Update) Interpolate();
    }

    // ---- registration -------------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Owner_ != null) return;
        c.Owner_ = this;
        c.Id = _nextColliderId++;
        if (c.AttachedBody != null && c.AttachedBody.Owner_ == this)
        {
            c.Index = _dynamics.Count;
            _dynamics.Add(c);
            c.AttachedBody.Colliders.Add(c);
            c.AttachedBody.RecomputeMassProperties();
        }
        else
        {
            c.AttachedBody = null;
            _statics.Add(c);
        }
    }

    internal void Unregister(Collider c)
    {
        if (c.Owner_ != this) return;
        WakeTouching(c);
        if (c.TreeLeaf != -1) _statics.Remove(c);
        else RemoveDynamic(c);
        c.AttachedBody?.Colliders.Remove(c);
        c.Owner_ = null;
        c.Index = -1;
    }

    private void RemoveDynamic(Collider c)
    {
        var i = c.Index;
        if (i < 0 || i >= _dynamics.Count || _dynamics[i] != c) return;
        var last = _dynamics.Count - 1;
        _dynamics[i] = _dynamics[last];
        _dynamics[i].Index = i;
        _dynamics.RemoveAt(last);
    }

    internal void ColliderMoved(Collider c)
    {
        if (c.TreeLeaf >= 0) _statics.Refit(c);
    }

    internal void Register(RigidBody body)
    {
        if (body.Owner_ != null) return;
        body.Owner_ = this;
        body.Index = _bodies.Count;
        _bodies.Add(body);
        // Claim the colliders on the body's object and below it that have no nearer body.
        var found = _registerScratch;
        found.Clear();
        body.SceneObject.GetComponentsInChildren(found);
        foreach (var c in found)
        {
            if (c.Owner_ != this || !c.IsActiveAndEnabled) continue;
            if (NearestBody(c) != body) continue;
            Unregister(c);
            c.AttachedBody = body;
            Register(c);
        }
        found.Clear();
        body.RecomputeMassProperties();
    }

    // Scratch lists of body registration (bodies come and go with pooled objects every few frames).
    private readonly List<Collider> _registerScratch = [];
    private readonly List<Collider> _unregisterScratch = [];

    internal void Unregister(RigidBody body)
    {
        if (body.Owner_ != this) return;
        var i = body.Index;
        var last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].Index = i;
        _bodies.RemoveAt(last);
        body.Owner_ = null;
        body.Index = -1;
        var colliders = _unregisterScratch;
        colliders.Clear();
        colliders.AddRange(body.Colliders);
        foreach (var c in colliders)
        {
            Unregister(c);
            c.AttachedBody = NearestBody(c);
            Register(c);
        }
        colliders.Clear();
        body.Colliders.Clear();
    }

    private static RigidBody? NearestBody(Collider c)
    {
        for (var o = c.SceneObject; o != null; o = o.Parent)
        {
            var b = o.GetComponent<RigidBody>();
            if (b != null && b.Owner_ != null) return b;
        }
        return null;
    }

    internal void Register(WheelCollider wheel)
    {
        if (!_wheels.Contains(wheel)) _wheels.Add(wheel);
    }

    internal void Unregister(WheelCollider wheel) => _wheels.Remove(wheel);

    internal void Register(SpringJoint joint)
    {
        if (!_joints.Contains(joint)) _joints.Add(joint);
    }

    internal void Unregister(SpringJoint joint) => _joints.Remove(joint);

    // ---- synchronisation ----------------------------------------------------------------------------------------

    /// <summary>Takes moved transforms into the physics shapes at once (otherwise done at the start of every step).</summary>
    public void SyncTransforms()
    {
        foreach (var c in _statics.Items)
        {
            if (!c.TransformChanged()) continue;
            c.RefreshShape();
            _statics.Refit(c);
        }
        foreach (var c in _dynamics)
        {
            if (c.TransformChanged()) c.RefreshShape();
        }
    }

    private void SyncBodies(float dt)
    {
        foreach (var body in _bodies)
        {
            body.UpdateInertiaWorld();
            if (body.IsKinematic)
            {
                Vector3 targetPosition;
                Quaternion targetRotation;
                if (body.HasKinematicTarget)
                {
                    targetPosition = body.KinematicTargetPosition;
                    targetRotation = body.KinematicTargetRotation;
                    body.ClearKinematicTarget();
                }
                else if (body.TransformMovedOutside())
                {
                    targetPosition = body.Transform.Position;
                    targetRotation = body.Transform.Rotation;
                }
                else
                {
                    targetPosition = body.PhysicsPosition;
                    targetRotation = body.PhysicsRotation;
                    if (body.Interpolation == RigidBodyInterpolation.Interpolate) body.WritePose();
                }
                var linear = (targetPosition - body.PhysicsPosition) / dt;
                var delta = targetRotation * Quaternion.Conjugate(body.PhysicsRotation);
                if (delta.W < 0) delta = -delta;
                var angle = 2 * MathF.Acos(Math.Clamp(delta.W, -1, 1));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                var angular = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero;
                body.SetVelocities(linear, angular);
                // A kinematic body is where it was told at the start of the step, moving with the velocity that took it there.
                body.PreviousPosition = body.PhysicsPosition;
                body.PreviousRotation = body.PhysicsRotation;
                body.PhysicsPosition = targetPosition;
                body.PhysicsRotation = targetRotation;
                body.WritePose();
                continue;
            }
            if (body.TransformMovedOutside())
            {
                body.ReadPoseFromTransform();
                body.WakeUp();
            }
            else if (body.Interpolation == RigidBodyInterpolation.Interpolate) body.WritePose();
        }
        SyncTransforms();
    }

    // ---- the step ----------------------------------------------------------------------------------------------

    /// <summary>Runs one simulation step of <paramref name="dt"/> seconds (the fixed-step phase calls it).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0)) return;
        _stepIndex++;
        SyncBodies(dt);

        for (var i = 0; i < _wheels.Count; i++) _wheels[i].Simulate(dt);
        for (var i = _joints.Count - 1; i >= 0; i--) _joints[i].Simulate(dt);

        foreach (var body in _bodies)
        {
            if (body.IsKinematic || body.IsSleeping) { body.ForceSum = body.TorqueSum = Vector3.Zero; continue; }
            var v = body.Velocity;
            var w = body.AngularVelocity;
            if (body.UseGravity) v += Gravity * dt;
            v += body.ForceSum * (dt / body.Mass);
            w += Vector3.TransformNormal(body.TorqueSum, body.InverseInertiaWorld) * dt;
            if (body.Drag > 0) v /= 1 + body.Drag * dt;
            if (body.AngularDrag > 0) w /= 1 + body.AngularDrag * dt;
            body.SetVelocities(v, w);
            body.ForceSum = body.TorqueSum = Vector3.Zero;
        }

        FindPairs();
        SolveContacts(dt);

        foreach (var body in _bodies)
        {
            if (body.IsKinematic) continue;
            body.PreviousPosition = body.PhysicsPosition;
            body.PreviousRotation = body.PhysicsRotation;
            if (body.IsSleeping) continue;
            var w = body.AngularVelocity;
            var speed = w.Length();
            if (speed > body.MaxAngularVelocity && speed > 0)
            {
                w *= body.MaxAngularVelocity / speed;
                body.SetVelocities(body.Velocity, w);
            }
            var com = body.WorldCenterOfMass + body.Velocity * dt;
            var rotation = body.PhysicsRotation;
            if (speed > 1e-9f)
            {
                var angle = MathF.Min(speed, body.MaxAngularVelocity) * dt;
                rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * rotation);
            }
            body.PhysicsRotation = rotation;
            body.PhysicsPosition = com - Vector3.Transform(body.CenterOfMass, rotation);
            body.WritePose();
            UpdateSleep(body, dt);
        }
        foreach (var c in _dynamics) c.RefreshShape();
        for (var i = 0; i < _wheels.Count; i++) _wheels[i].UpdatePose();
        DispatchEvents();
    }

    private static void UpdateSleep(RigidBody body, float dt)
    {
        var energy = 0.5f * (body.Velocity.LengthSquared() + body.AngularVelocity.LengthSquared());
        if (energy < body.SleepThreshold)
        {
            body.SleepTimer += dt;
            if (body.SleepTimer >= 0.5f) body.Sleep();
        }
        else body.SleepTimer = 0;
    }

    private void Interpolate()
    {
        var time = _world.Time;
        var alpha = time.FixedDeltaTime > 0 ? (float)Math.Clamp(time.FixedAccumulator / time.FixedDeltaTime, 0, 1) : 1f;
        foreach (var body in _bodies)
        {
            if (body.Interpolation != RigidBodyInterpolation.Interpolate || body.IsSleeping) continue;
            if (body.TransformMovedOutside()) continue;
            var position = Vector3.Lerp(body.PreviousPosition, body.PhysicsPosition, alpha);
            var rotation = Quaternion.Slerp(body.PreviousRotation, body.PhysicsRotation, alpha);
            body.WritePose(position, rotation);
        }
        for (var i = 0; i < _wheels.Count; i++) _wheels[i].UpdatePose();
    }
}
