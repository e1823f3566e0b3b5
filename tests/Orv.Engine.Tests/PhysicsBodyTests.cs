/*
 * Checks rigid bodies by stepping small worlds and comparing the outcome with values worked out by
 * hand. The first class covers forces, torques, collisions, kinematic pushing, interpolation, step
 * length and joints; the others cover coming to rest, and falling asleep and waking. Bodies are
 * configured before the first frame, then frames are run and position, velocity or logged
 * callbacks are read. Small components attached to the bodies push them in each fixed step or
 * record what the physics reports.
 */
using System.Numerics;
using Orv.Engine.Physics;

namespace Orv.Engine.Tests;

public class PhysicsBodyTests
{
    /// <summary>
    /// Writes down each collision callback in the order it arrives, so tests can check both the
    /// sequence and the other collider's name. Every enter overwrites the three values, so read
    /// them before a second enter can happen.
    /// </summary>
    private sealed class CollisionLog : Component, ICollisionHandler
    {
        public readonly List<string> Lines = [];
        public Vector3 FirstImpulse;
        public Vector3 FirstRelativeVelocity;
        public int FirstContacts;

        public void OnCollisionEnter(Collision c)
        {
            Lines.Add("enter " + c.Collider.Name);
            FirstImpulse = c.Impulse;
            FirstRelativeVelocity = c.RelativeVelocity;
            FirstContacts = c.ContactCount;
        }

        public void OnCollisionStay(Collision c) => Lines.Add("stay " + c.Collider.Name);
        public void OnCollisionExit(Collision c) => Lines.Add("exit " + c.Collider.Name);
    }

    private static HeadlessHost Host() => TestWorlds.Host();

    /// <summary>
    /// A force is divided by the mass, 10 / 2 = 5, while an acceleration ignores it and stays 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 2f, 5f)]
    [InlineData(ForceMode.Acceleration, 10f, 2f, 10f)]
    public void A_steady_force_gives_the_analytic_velocity_and_distance(ForceMode mode, float amount, float mass, float acceleration)
    {
        using var host = Host();
        var body = PhysicsScene.Body<SphereCollider>(host.World, "ball", Vector3.Zero, mass);
        body.UseGravity = false;
        var pusher = body.SceneObject.AddComponent<Pusher>();
        // The force acts for one step only, so it has to be added again in each fixed step.
        pusher.Push = () => body.AddForce(new Vector3(amount, 0, 0), mode);
        host.RunFrames(50); // one second in steps of 0.02 s
        Assert.Equal(acceleration, body.Velocity.X, 3);
        // Semi-implicit Euler: x = a·dt²·n(n+1)/2.
        Assert.Equal(acceleration * 0.02f * 0.02f * 50 * 51 / 2, body.Position.X, 3);
    }

    /// <summary>
    /// Calls Push in every fixed step, and does nothing while it is null.
    /// </summary>
    private sealed class Pusher : Component
    {
        public Action? Push;
        protected override void FixedUpdate() => Push?.Invoke();
    }

    /// <summary>
    /// An impulse is divided by the mass, 4 / 2 = 2, while a velocity change is taken as it is. The
    /// velocity is read before any frame runs, so it must not wait for a step; ten frames of 0.02 s
    /// then carry the body 0.2 s further.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 4f, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f, 4f)]
    public void An_impulse_changes_the_velocity_at_once(ForceMode mode, float amount, float expected)
    {
        using var host = Host();
        var body = PhysicsScene.Body<SphereCollider>(host.World, "ball", Vector3.Zero, 2f);
        body.UseGravity = false;
        body.AddForce(new Vector3(0, 0, amount), mode);
        Assert.Equal(expected, body.Velocity.Z, 4);
        host.RunFrames(10);
        Assert.Equal(expected * 0.2f, body.Position.Z, 3);
    }

    [Fact]
    public void Torques_spin_a_box_about_its_centre_and_the_angular_speed_is_capped()
    {
        using var host = Host();
        var body = PhysicsScene.Body<BoxCollider>(host.World, "box", Vector3.Zero, 6f);
        body.UseGravity = false;
        // A unit cube of 6 kg has inertia 1 about each axis.
        Assert.Equal(1f, body.InertiaTensor.Y, 4);
        // An impulse of 2 on an inertia of 1 gives 2 rad/s. The velocity of a point is the cross
        // product of the spin and its offset: (0, 2, 0) with (1, 0, 0) gives (0, 0, -2).
        body.AddTorque(new Vector3(0, 2, 0), ForceMode.Impulse);
        Assert.Equal(2f, body.AngularVelocity.Y, 4);
        Assert.Equal(2f, body.LocalAngularVelocity.Y, 4);
        var edge = body.GetPointVelocity(new Vector3(1, 0, 0));
        Assert.Equal(-2f, edge.Z, 4);
        // This would bring the spin to 102 rad/s. The cap is checked after a step, and a pure
        // torque must leave the position untouched.
        body.AddRelativeTorque(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        host.RunFrame();
        Assert.Equal(body.MaxAngularVelocity, body.AngularVelocity.Length(), 3);
        Assert.Equal(Vector3.Zero, body.Position);
    }

    [Fact]
    public void The_inertia_tensor_rotation_turns_the_principal_axes_within_the_body()
    {
        using var host = Host();
        var body = PhysicsScene.Body<BoxCollider>(host.World, "box", Vector3.Zero, 6f);
        body.UseGravity = false;
        body.InertiaTensor = new Vector3(1, 4, 9);
        body.AddTorque(new Vector3(1, 0, 0), ForceMode.Impulse);
        Assert.Equal(1f, body.AngularVelocity.X, 4);
        // The spin is cleared so that the second impulse is measured alone: 1 on an inertia of 4
        // gives 0.25.
        body.AngularVelocity = Vector3.Zero;
        // A quarter turn about z lays the principal y axis (inertia 4) along the body's x.
        body.InertiaTensorRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        body.AddTorque(new Vector3(1, 0, 0), ForceMode.Impulse);
        Assert.Equal(0.25f, body.AngularVelocity.X, 4);
        Assert.Equal(0f, body.AngularVelocity.Y, 4);
        // Turning the axes leaves the tensor's own values in their order; only the directions they
        // apply to change.
        Assert.Equal(new Vector3(1, 4, 9), body.InertiaTensor);
    }

    [Fact]
    public void A_relative_force_pushes_along_the_body_axes()
    {
        using var host = Host();
        var body = PhysicsScene.Body<SphereCollider>(host.World, "ball", Vector3.Zero);
        body.UseGravity = false;
        // A quarter turn about y carries the body's z axis onto the world's x, so the push shows
        // up as X in Velocity and as Z in LocalVelocity.
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        body.AddRelativeForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        Assert.Equal(3f, body.Velocity.X, 4);
        Assert.Equal(3f, body.LocalVelocity.Z, 4);
    }

    [Fact]
    public void An_explosion_pushes_near_bodies_away_with_falloff_and_leaves_far_ones()
    {
        using var host = Host();
        var near = PhysicsScene.Body<SphereCollider>(host.World, "near", new Vector3(2.5f, 0, 0));
        var far = PhysicsScene.Body<SphereCollider>(host.World, "far", new Vector3(20, 0, 0));
        near.UseGravity = far.UseGravity = false;
        near.AddExplosionForce(10, Vector3.Zero, 4, 0, ForceMode.VelocityChange);
        // The far ball's nearest point is 19.5 m away, well beyond the radius of 4 m, so it gets
        // no push at all.
        far.AddExplosionForce(10, Vector3.Zero, 4, 0, ForceMode.VelocityChange);
        // Nearest point of the ball is 2 m away: half the force.
        Assert.Equal(5f, near.Velocity.X, 3);
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void A_dropped_box_lands_with_the_impulse_of_its_fall_and_then_stays_and_sleeps()
    {
        using var host = Host();
        var ground = PhysicsScene.Add<BoxCollider>(host.World, "ground", new Vector3(0, -0.5f, 0));
        ground.Size = new Vector3(20, 1, 20);
        var body = PhysicsScene.Body<BoxCollider>(host.World, "box", new Vector3(0, 5.5f, 0), 10f);
        var log = body.SceneObject.AddComponent<CollisionLog>();

        // Stops in the frame of the first callback, so the logged impulse is that of the landing.
        // The box's underside starts 5 m up and lands after about one second, some 51 frames.
        host.RunUntil(() => log.Lines.Count > 0, 200);
        // Falling 5 m: v = sqrt(2 g h) ≈ 9.9 m/s; a plastic landing takes m·v.
        var expected = 10f * MathF.Sqrt(2 * 9.81f * 5f);
        Assert.Equal("enter ground", log.Lines[0]);
        Assert.InRange(log.FirstImpulse.Y, expected * 0.9f, expected * 1.15f);
        Assert.InRange(log.FirstRelativeVelocity.Y, 9f, 11f);
        // A box landing flat touches with its four lower corners at least.
        Assert.True(log.FirstContacts >= 4);

        host.RunFrames(120);
        Assert.Equal(0.5f, body.Position.Y, 1);
        Assert.Contains("stay ground", log.Lines);
        Assert.True(body.IsSleeping);
        // Falling asleep must not be reported as losing the contact.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("exit"));

        // Lifting it off ends the contact.
        body.Position = new Vector3(0, 3, 0);
        host.RunFrames(2);
        Assert.Equal("exit ground", log.Lines[^1]);
    }

    [Fact]
    public void Boxes_stack_and_a_bouncy_ball_comes_back_up()
    {
        using var host = Host();
        var ground = PhysicsScene.Add<BoxCollider>(host.World, "ground", new Vector3(0, -0.5f, 0));
        ground.Size = new Vector3(20, 1, 20);
        var lower = PhysicsScene.Body<BoxCollider>(host.World, "lower", new Vector3(0, 0.5f, 0));
        // The upper box starts 0.1 m off centre and 0.1 m above its resting height of 1.5, so the
        // stack has to take a small landing and still stand.
        var upper = PhysicsScene.Body<BoxCollider>(host.World, "upper", new Vector3(0.1f, 1.6f, 0));
        var ball = PhysicsScene.Body<SphereCollider>(host.World, "ball", new Vector3(5, 3, 0));
        ball.GetComponent<SphereCollider>()!.Material = new PhysicsMaterial { Bounciness = 0.8f };
        ground.Material = new PhysicsMaterial { Bounciness = 0.8f };
        var top = 0f;
        var landed = false;
        for (var i = 0; i < 150; i++)
        {
            host.RunFrame();
            // The height is recorded only after the ball moves upwards, otherwise its start at 3 m
            // would count as the top of the bounce. It falls 2.5 m, and at a bounce of 0.8 comes
            // back 0.64 of that, to about 2.1 m.
            if (ball.Velocity.Y > 0.5f) landed = true;
            if (landed) top = MathF.Max(top, ball.Position.Y);
        }
        Assert.InRange(upper.Position.Y, 1.4f, 1.6f);
        Assert.InRange(lower.Position.Y, 0.4f, 0.6f);
        Assert.InRange(top, 1.6f, 3f);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_is_not_pushed()
    {
        using var host = Host();
        var ground = PhysicsScene.Add<BoxCollider>(host.World, "ground", new Vector3(0, -0.5f, 0));
        ground.Size = new Vector3(40, 1, 40);
        var pusher = PhysicsScene.Body<BoxCollider>(host.World, "pusher", new Vector3(-2, 0.5f, 0));
        pusher.IsKinematic = true;
        var box = PhysicsScene.Body<BoxCollider>(host.World, "box", new Vector3(0, 0.5f, 0));
        for (var i = 0; i < 60; i++)
        {
            // Each move takes effect in the step that follows, so there is one call per frame.
            // Sixty moves of 0.05 m take the pusher from -2 to exactly 1, however the box resists.
            pusher.MovePosition(pusher.Position + new Vector3(0.05f, 0, 0));
            host.RunFrame();
        }
        Assert.Equal(1f, pusher.Position.X, 3);
        // The pusher's face ends at 1.5, which puts the centre of a box touching it at about 2.
        Assert.True(box.Position.X > 1.8f, $"box at {box.Position.X}");
    }

    [Fact]
    public void Interpolation_shows_a_pose_between_the_last_two_steps()
    {
        // Frames half as long as a step make every second frame run without one, which is where
        // interpolation shows.
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.01), FixedDeltaTime = 0.02f });
        var body = PhysicsScene.Body<SphereCollider>(host.World, "ball", Vector3.Zero);
        body.UseGravity = false;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        body.Velocity = new Vector3(1, 0, 0);
        host.RunFrames(4); // two steps: the physics is at 0.04, nothing left over, so the drawn pose is the step before
        Assert.Equal(0.04f, body.Position.X, 4);
        Assert.Equal(0.02f, body.Transform.Position.X, 4);
        host.RunFrame(); // no step, half a step left over: halfway between the last two steps
        Assert.Equal(0.04f, body.Position.X, 4);
        Assert.Equal(0.03f, body.Transform.Position.X, 4);
        // Moving the transform from outside teleports the body at the next step.
        body.Transform.Position = new Vector3(5, 0, 0);
        // Two frames hold one step, in which the body also moves on by 0.02 m at its speed of 1
        // m/s.
        host.RunFrames(2);
        Assert.InRange(body.Position.X, 5f, 5.03f);
    }

    [Fact]
    public void The_fixed_step_length_is_a_setting_of_the_physics()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.02) });
        var physics = PhysicsWorld.Of(host.World);
        physics.FixedStep = 0.01f;
        Assert.Equal(0.01f, host.World.Time.FixedDeltaTime);
        // Steps are counted from here, so any made earlier do not matter. Five frames of 0.02 s
        // hold ten steps of 0.01 s.
        var steps = physics.StepCount;
        host.RunFrames(5);
        Assert.Equal(10, physics.StepCount - steps);
    }

    [Fact]
    public void A_spring_joint_holds_a_weight_and_breaks_over_its_limit()
    {
        using var host = Host();
        var body = PhysicsScene.Body<SphereCollider>(host.World, "weight", new Vector3(0, -1, 0), 1f);
        var joint = body.SceneObject.AddComponent<SpringJoint>();
        joint.ConnectedAnchor = Vector3.Zero;
        joint.Spring = 200;
        joint.Damper = 20;
        joint.MaxDistance = 1;
        body.AngularDrag = 1;
        host.RunFrames(150);
        // Static stretch: m·g / k ≈ 0.049 m below the rope length.
        Assert.Equal(-1.049f, body.Position.Y, 1);
        Assert.False(joint.IsBroken);

        // The handler is attached before the joint can break, or the callback would find nobody.
        var breaker = new Breaks();
        body.SceneObject.AddComponent(breaker);
        // At rest the joint carries only the weight, about 9.8 N, so the limit of 30 alone does
        // not break it. The kick does: a speed of 5 m/s against a damper of 20 already asks for
        // 100 N.
        joint.BreakForce = 30;
        body.AddForce(new Vector3(0, -5, 0), ForceMode.VelocityChange);
        host.RunFrames(5);
        Assert.True(joint.IsBroken);
        Assert.True(breaker.Force > 30);
        // A broken joint is removed from its object, yet the reference held here still answers
        // IsBroken.
        Assert.Null(body.SceneObject.GetComponent<SpringJoint>());
    }

    /// <summary>
    /// Keeps the force reported when a joint breaks; it stays 0 if none does.
    /// </summary>
    private sealed class Breaks : Component, IJointBreakHandler
    {
        public float Force;
        public void OnJointBreak(float breakForce) => Force = breakForce;
    }
}

public class PhysicsRestingTests
{
    [Fact]
    public void A_body_with_more_solver_passes_sinks_less_into_a_stack_than_the_worlds_count_lets_it()
    {
        // Builds a fresh world for each call and returns how far the lowest of six stacked boxes
        // has sunk below its resting height of 0.5. That box carries the other five, 250 kg, which
        // a single solver pass holds up badly. With 0 for the body the world's count of 1 applies.
        float Sink(int passes)
        {
            using var host = TestWorlds.Host();
            var world = host.World;
            PhysicsWorld.Of(world).SolverIterations = 1;
            PhysicsScene.Add<BoxCollider>(world, "floor", new Vector3(0, -0.5f, 0)).Size = new Vector3(20, 1, 20);
            var bodies = Enumerable.Range(0, 6).Select(i => PhysicsScene.Body<BoxCollider>(world, "box " + i, new Vector3(0, 0.5f + i, 0), 50f)).ToList();
            bodies[0].SolverIterations = passes;
            host.RunFrames(30);
            return 0.5f - bodies[0].Position.Y;
        }
        Assert.True(Sink(12) < Sink(0), "12 passes: " + Sink(12) + ", the world's 1: " + Sink(0));
    }

    /// <summary>
    /// The height is that of the body's centre at rest: half the size of the box, the radius of the
    /// sphere and half the length of the standing capsule.
    /// </summary>
    [Theory]
    [InlineData("box", "box", 0.5f)]
    [InlineData("sphere", "box", 0.5f)]
    [InlineData("capsule", "box", 1f)]
    [InlineData("box", "mesh", 0.5f)]
    [InlineData("sphere", "mesh", 0.5f)]
    public void A_body_dropped_on_the_ground_comes_to_rest_on_its_surface(string shape, string ground, float height)
    {
        using var host = TestWorlds.Host();
        var world = host.World;
        if (ground == "box")
        {
            var floor = PhysicsScene.Add<BoxCollider>(world, "floor", new Vector3(0, -0.5f, 0));
            floor.Size = new Vector3(20, 1, 20);
        }
        else
        {
            // A run-time mesh ground: a 20 m quad facing up.
            var floor = PhysicsScene.Add<MeshCollider>(world, "floor", Vector3.Zero);
            // The order of the corners decides which way the triangles face: 0, 2, 1 and 0, 3, 2
            // make both face up, towards the falling body.
            floor.Mesh = new Rendering.MeshData([new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)], [0, 2, 1, 0, 3, 2]);
        }
        var body = shape switch
        {
            "box" => PhysicsScene.Body<BoxCollider>(world, shape, new Vector3(0, 3, 0)),
            "sphere" => PhysicsScene.Body<SphereCollider>(world, shape, new Vector3(0, 3, 0)),
            _ => PhysicsScene.Body<CapsuleCollider>(world, shape, new Vector3(0, 3, 0)),
        };
        host.RunFrames(150);
        // The body may sink in slightly further than it may hover, and must have all but stopped
        // within 150 frames, or three seconds.
        Assert.InRange(body.Position.Y, height - 0.05f, height + 0.03f);
        Assert.InRange(body.Velocity.Length(), 0, 0.05f);
    }
}

public class PhysicsSleepTests
{
    [Fact]
    public void A_sleeping_stack_wakes_when_its_support_goes_and_when_a_kinematic_body_pushes_it()
    {
        using var host = TestWorlds.Host();
        var world = host.World;
        var floor = PhysicsScene.Add<BoxCollider>(world, "floor", new Vector3(0, -0.5f, 0));
        floor.Size = new Vector3(20, 1, 20);
        var shelf = PhysicsScene.Add<BoxCollider>(world, "shelf", new Vector3(0, 2.5f, 0));
        shelf.Size = new Vector3(2, 1, 2);
        // The shelf's top is at y = 3, so the box starts exactly at rest on it and can fall asleep
        // without a landing.
        var box = PhysicsScene.Body<BoxCollider>(world, "box", new Vector3(0, 3.5f, 0));
        host.RunFrames(60);
        Assert.True(box.IsSleeping);

        // Removing the support has to wake the sleeping box, or it would hang in the air. The fall
        // of 3 m takes under 0.8 s, so 60 frames are enough to land at 0.5.
        shelf.SceneObject.Destroy();
        host.RunFrames(60);
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
        host.RunFrames(60);
        // The box must be asleep again, so that the push below tests waking by contact and not a
        // body already awake.
        Assert.True(box.IsSleeping);

        // The pusher's face starts at x = -1.1, 0.6 m short of the box, and advances 1 m in twenty
        // frames, so it shoves the box about 0.4 m.
        var pusher = PhysicsScene.Body<BoxCollider>(world, "pusher", new Vector3(-1.6f, 0.5f, 0));
        pusher.IsKinematic = true;
        for (var i = 0; i < 20; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0.05f, 0, 0));
            host.RunFrame();
        }
        // Checked right after the last push, before the box has time to settle and fall asleep
        // again.
        Assert.False(box.IsSleeping);
        Assert.True(box.Position.X > 0.3f, $"box at {box.Position.X}");
    }
}
