/*
 * Drives the demo car over a flat ground and checks its springs, speed, braking, steering, wheel
 * slip and impacts. Car builds the world and lets the car settle before a test touches it; Drive
 * then sets torque, brake and steering on the wheels and runs one frame at a time. Speed, Heading
 * and the wheels' own readings give the results. Most limits are ranges, because they depend on
 * how DriveDemo tunes the car.
 */
using System.Numerics;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Engine.Physics;

namespace Orv.Engine.Tests;

public class PhysicsWheelTests
{
    private sealed class Car : IDisposable
    {
        /// <summary>
        /// Frame and physics step are both 0.02 s, so one frame is one step and 50 frames are one
        /// second.
        /// </summary>
        public readonly HeadlessHost Host = new(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.02), FixedDeltaTime = 0.02f });
        public readonly RigidBody Body;
        public readonly WheelCollider[] Wheels;

        public Car()
        {
            var world = Host.World;
            // Centred half a metre down and 1 m thick, which puts the driving surface at y = 0.
            var ground = PhysicsScene.Add<BoxCollider>(world, "ground", new Vector3(0, -0.5f, 0));
            ground.Size = new Vector3(1000, 1, 1000);
            Body = DriveDemo.BuildCar(world.Scenes.ActiveScene, new Vector3(0, 1, 0), Quaternion.Identity, Rendering.Rgba.Red);
            Wheels = Body.GetComponentsInChildren<WheelCollider>();
            Host.RunFrames(60); // settle on the springs
        }

        /// <summary>
        /// Inputs are factors, not torques: throttle 20 means 20 * 350 = 7,000 per wheel. They stay
        /// on the wheels after the call, so coasting needs a call with zeros.
        /// </summary>
        public void Drive(float throttle, float brake, float steer, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                foreach (var w in Wheels)
                {
                    w.MotorTorque = throttle * 350;
                    w.BrakeTorque = brake * 1500;
                    // Wheels ahead of the car's origin steer, by up to 30 either way at full
                    // input; the rear ones are left as they are.
                    if (w.Transform.LocalPosition.Z > 0) w.SteerAngle = steer * 30;
                }
                Host.RunFrame();
            }
        }

        /// <summary>
        /// Speed along the car's own forward axis: sideways sliding does not count, and rolling
        /// backwards is negative.
        /// </summary>
        public float Speed => Body.LocalVelocity.Z;
        /// <summary>
        /// Degrees about the vertical: 0 looks along +Z, 90 along +X, and turns towards -X are
        /// negative.
        /// </summary>
        public float Heading => MathF.Atan2(Body.Transform.Forward.X, Body.Transform.Forward.Z) * 180 / MathF.PI;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_car_settles_on_its_springs_level_and_grounded()
    {
        using var car = new Car();
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.All(car.Wheels, w => Assert.InRange(w.Compression, 0.03f, 0.15f));
        Assert.InRange(car.Body.Transform.Up.Y, 0.999f, 1f);
        Assert.InRange(car.Body.Velocity.Length(), 0, 0.05f);
        Assert.True(car.Wheels[0].GetGroundHit(out var hit));
        Assert.Equal("ground", hit.Collider.Name);
        // 1,000 kg * 9.81 / 4 is about 2,450 N on each wheel.
        Assert.InRange(hit.Force, 2000, 3000); // a quarter of 1,000 kg
        car.Wheels[0].GetWorldPose(out var pose, out _);
        Assert.InRange(pose.Y, 0.3f, 0.42f); // the wheel's centre about a radius above the ground
    }

    [Fact]
    public void A_car_accelerates_brakes_to_a_stop_and_comes_to_rest()
    {
        using var car = new Car();
        car.Drive(1, 0, 0, 150); // 3 s of throttle
        var speed = car.Speed;
        Assert.InRange(speed, 5f, 15f); // an arcade car: roughly 2 to 5 m/s²
        Assert.InRange(MathF.Abs(car.Body.Position.X), 0, 0.2f); // straight ahead
        Assert.All(car.Wheels, w => Assert.True(w.Rpm > 100));
        // Turns per minute become the speed of the tyre's surface: rpm * 2π / 60 * radius. Within
        // a tenth of the car's speed, the wheels roll and do not spin.
        Assert.All(car.Wheels, w => Assert.InRange(w.Rpm * 2 * MathF.PI / 60 * w.Radius, speed * 0.9f, speed * 1.1f));

        var at = car.Body.Position.Z;
        var frames = 0;
        // Brakes one frame at a time to find the moment of stopping. The cap of 300 ends the loop
        // if the car never stops; the test itself allows 150 frames, or 3 s.
        while (car.Speed > 0.01f && frames < 300)
        {
            car.Drive(0, 1, 0, 1);
            frames++;
        }
        Assert.True(frames < 150, $"took {frames} frames to stop");
        Assert.InRange(car.Body.Position.Z - at, 2f, 40f);
        // The brake is released here, so the car has to stay put without it: first almost no
        // speed, then less than 2 cm of drift in 60 frames.
        car.Drive(0, 0, 0, 120);
        Assert.InRange(car.Body.Velocity.Length(), 0, 0.05f);
        var rest = car.Body.Position;
        car.Drive(0, 0, 0, 60);
        Assert.InRange(Vector3.Distance(rest, car.Body.Position), 0, 0.02f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_car_steers_the_way_it_is_told_and_holds_the_road(float steer)
    {
        using var car = new Car();
        // Gathers speed straight ahead first, as a standing car cannot turn.
        car.Drive(1, 0, 0, 60);
        car.Drive(0.5f, 0, steer, 100);
        // Positive steering means a turn towards +X, which is also the positive side of Heading.
        // The sign would flip if the car turned past 180 degrees, so the drive must stay short
        // enough.
        Assert.Equal(MathF.Sign(steer), MathF.Sign(car.Heading));
        Assert.InRange(MathF.Abs(car.Heading), 20, 180);
        Assert.Equal(MathF.Sign(steer), MathF.Sign(car.Body.Position.X));
        Assert.InRange(car.Body.Transform.Up.Y, 0.95f, 1f);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        // Sliding sideways while turning shows as sideways slip of the steered wheels.
        Assert.True(car.Wheels[0].GetGroundHit(out var hit));
        Assert.InRange(MathF.Abs(hit.SidewaysSlip), 0, 1);
    }

    [Fact]
    public void Hard_braking_locks_the_wheels_and_too_much_torque_spins_them()
    {
        using var car = new Car();
        car.Drive(1, 0, 0, 150);
        // Three frames are enough to stop the wheels but not the car, which is the state the slip
        // check needs.
        car.Drive(0, 1, 0, 3);
        Assert.All(car.Wheels, w =>
        {
            Assert.Equal(0, w.Rpm);
            Assert.True(w.GetGroundHit(out var hit));
            // A slip of -1 is a wheel standing still while the ground passes beneath it.
            Assert.InRange(hit.ForwardSlip, -1.01f, -0.99f);
        });

        using var launch = new Car();
        launch.Drive(20, 0, 0, 2);
        Assert.All(launch.Wheels, w =>
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.True(hit.ForwardSlip > 0.5f, $"slip {hit.ForwardSlip}");
        });
        // Rolling freely the wheel's surface keeps pace with the ground.
        launch.Drive(0, 0, 0, 30);
        Assert.All(launch.Wheels, w => Assert.True(w.GetGroundHit(out var hit) && MathF.Abs(hit.ForwardSlip) < 0.01f));
    }

    [Fact]
    public void A_wheel_in_the_air_is_not_grounded_and_spins_up_under_the_motor()
    {
        using var car = new Car();
        // Kinematic holds the car at height 5; otherwise it would fall back towards the ground
        // during the test.
        car.Body.IsKinematic = true;
        car.Body.Position = new Vector3(0, 5, 0);
        car.Drive(1, 0, 0, 10);
        Assert.All(car.Wheels, w => Assert.False(w.IsGrounded));
        Assert.All(car.Wheels, w => Assert.True(w.Rpm > 0));
        car.Drive(0, 1, 0, 60);
        Assert.All(car.Wheels, w => Assert.Equal(0, w.Rpm));
    }

    [Fact]
    public void Hitting_a_wall_reports_an_impact_on_the_scale_of_the_car()
    {
        using var car = new Car();
        // The near face is at z = 29.5, so a body whose centre stays below 29 has not gone
        // through.
        var wall = PhysicsScene.Add<BoxCollider>(car.Host.World, "wall", new Vector3(0, 1, 30));
        wall.Size = new Vector3(10, 2, 1);
        var log = car.Body.SceneObject.AddComponent<Impacts>();
        car.Drive(1, 0, 0, 300);
        Assert.True(log.Impulse > 1000, $"impulse {log.Impulse}");
        Assert.True(log.Impulse < 500_000, $"impulse {log.Impulse}");
        Assert.True(car.Body.Position.Z < 29);
    }

    private sealed class Impacts : Component, ICollisionHandler
    {
        public float Impulse;
        public void OnCollisionEnter(Collision collision)
        {
            // Contacts with the ground are ignored, and the strongest hit is kept because the car
            // goes on pushing and may touch the wall more than once.
            if (collision.Collider.Name == "wall") Impulse = MathF.Max(Impulse, collision.Impulse.Length());
        }
    }
}
