/*
 * Exercises the car's modules one at a time: wheel steering, yaw, brake, engine, stabiliser and
 * engine sound. Where exact torques matter, the vehicle is disabled in the callback and set up
 * with Init, so that a module acts just when the test calls Execute; the other tests let the host
 * run the modules. Grounded state comes from the wheel colliders, so a test that lifts wheels off
 * the ground clears their ground mask and steps the world before relying on it. Expected numbers
 * are written as the product of the settings they come from.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Audio;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.Modules;

namespace Orv.VehicleSystem.Tests;

public class ModuleTests
{
    [Theory]
    [InlineData(170f, -170f, 30f, -170f)]  // through 180, landing on the target within a step
    [InlineData(170f, -170f, 5f, 175f)]
    [InlineData(175f, -170f, 10f, -175f)] // across 180
    [InlineData(0f, 25f, 10f, 10f)]
    [InlineData(20f, 25f, 10f, 25f)]
    public void A_steered_wheel_turns_toward_its_target_the_short_way(float from, float to, float step, float after)
    {
        using var car = new CarFixture(settle: false);
        var wheel = car.Wheels[0];
        car.Vehicle.Enabled = false;
        // Refresh is called with one second, so the steering speed in degrees a second is also the
        // size of the step.
        wheel.SteeringSpeed = step;
        wheel.WheelCollider.SteerAngle = from;
        wheel.TargetAngle = to;
        wheel.Refresh(1f);
        // From 170 to -170 is 20 degrees through 180, not 340 back through zero. A step of 5 gives
        // 175 and a step of 30 stops at the target; 175 plus 10 is 185, which is written as -175.
        Assert.Equal(after, wheel.WheelCollider.SteerAngle, 0.01f);
        car.Wheels[2].TargetAngle = 30;
        car.Wheels[2].Refresh(1f); // a wheel that does not steer
        Assert.Equal(0, car.Wheels[2].WheelCollider.SteerAngle);
    }

    /// <summary>
    /// The two largest angles belong to the two directions: the wheels get 30 for full left and 40
    /// for full right, so a steer of 0.5 aims at 20 and not at 15.
    /// </summary>
    [Theory]
    [InlineData(-1f, -30f)]
    [InlineData(1f, 40f)]
    [InlineData(0.5f, 20f)]
    public void Steering_aims_the_steered_wheels_at_their_largest_angle_each_way(float steer, float angle)
    {
        using var car = new CarFixture();
        car.Drive(0, 0, steer, 1);
        Assert.Equal(angle, car.Wheels[0].TargetAngle, 0.001f);
        Assert.Equal(angle, car.Wheels[1].TargetAngle, 0.001f);
        Assert.Equal(0, car.Wheels[2].TargetAngle);
        car.Wheels[3].SetSteerAngle(1);
        Assert.Equal(0, car.Wheels[3].TargetAngle);
    }

    [Fact]
    public void Steering_sets_the_yaw_rate_on_the_ground_reversed_when_reversing_and_not_in_the_air()
    {
        using var car = new CarFixture();
        // Without the speed curve the yaw target is the plain steer speed, and the huge
        // acceleration lets one step reach it. The expected values are therefore 90 degrees a
        // second in radians, about 1.571.
        car.Steering.SpeedMultiplier = null;
        car.Steering.SteerAcceleration = 1000;
        car.Body.LocalVelocity = new Vector3(0, 0, -5);
        car.Input.Set(0, 0, 1);
        car.Steering.Execute(0.02f);
        Assert.Equal(-90 * MathF.PI / 180, car.Body.LocalAngularVelocity.Y, 0.01f);

        car.Body.LocalVelocity = new Vector3(0, 0, 5);
        car.Steering.Execute(0.02f);
        Assert.Equal(90 * MathF.PI / 180, car.Body.LocalAngularVelocity.Y, 0.01f);

        // The yaw rate may now change by 2 * 0.02 = 0.04 in a step, so turning the wheel hard the
        // other way takes just that much off the 1.571.
        car.Steering.SteerAcceleration = 2; // 0.04 rad/s per 0.02 s step
        car.Input.Set(0, 0, -1);
        car.Steering.Execute(0.02f);
        Assert.Equal(90 * MathF.PI / 180 - 0.04f, car.Body.LocalAngularVelocity.Y, 0.001f);

        // An empty mask matches no layer, so the wheel rays hit nothing although the ground is
        // still there.
        foreach (var w in car.Wheels) w.WheelCollider.GroundMask = 0;
        car.Host.RunFrame(); // the wheels find no ground now
        // The spin is set after the frame, so the value compared below has not passed through a
        // physics step.
        car.Body.AngularVelocity = new Vector3(0, 0.3f, 0);
        car.Steering.Execute(0.02f);
        Assert.Equal(0.3f, car.Body.AngularVelocity.Y, 0.0001f);
        Assert.Equal(-30, car.Wheels[0].TargetAngle); // the wheels still turn
    }

    [Fact]
    public void Brake_torque_follows_the_pedal_and_a_crawling_car_gets_no_push()
    {
        using var car = new CarFixture(c =>
        {
            c.Brake.WheelTorqueMultiplier = 1;
            // With the vehicle off, its modules do not run during the settling frames, and no
            // earlier brake torque or push is mixed into the figures.
            c.Vehicle.Enabled = false;
        });
        car.Vehicle.Init(); // set up, but its modules run only when the test says
        car.Input.Set(0, 1, 0);
        car.Body.LocalVelocity = new Vector3(0, 0, 0.05f);
        car.Brake.Execute(0.02f);
        // b = 1 * 20 / 4 = 5; torque 1 * 5 * 1000 * 0.01
        Assert.All(car.Wheels, w => Assert.Equal(50f, w.WheelCollider.BrakeTorque, 0.001f));
        // At 0.05 the wheels do get their torque, but the car keeps its speed: a direct push
        // against so slow a motion could throw it backward.
        Assert.Equal(0.05f, car.Body.LocalVelocity.Z, 0.0001f);

        car.Body.LocalVelocity = new Vector3(0, 0, 10);
        var before = car.Body.Velocity;
        car.Brake.Execute(0.02f);
        car.Input.Set(0, 0, 0);
        // Releasing the pedal clears the torque before the physics step, so the slowing measured
        // afterwards has to come from the push applied by the call before.
        car.Brake.Execute(0.02f);
        Assert.All(car.Wheels, w => Assert.Equal(0, w.WheelCollider.BrakeTorque));
        car.Host.World.Physics().Step(0.02f);
        // Four grounded wheels push 5 * 0.1 each against the motion for one step (besides what the ground does).
        Assert.True(car.Body.LocalVelocity.Z < before.Z - 0.03f);
    }

    [Fact]
    public void The_engine_shares_the_drive_among_grounded_driven_wheels()
    {
        using var car = new CarFixture(c =>
        {
            c.Engine.WheelTorqueMultiplier = 1;
            c.Vehicle.Enabled = false;
        });
        car.Vehicle.Init();
        car.Input.Set(-1, 0, 0);
        car.Wheels[3].WheelCollider.GroundMask = 0;
        // Grounding is refreshed by the physics step, so the step must come between clearing the
        // mask and Execute.
        car.Host.World.Physics().Step(0.02f);
        Assert.False(car.Wheels[3].WheelCollider.IsGrounded);
        Assert.True(car.Wheels[2].WheelCollider.IsGrounded);
        // The step may have left the body with some motion; zeroing it makes the torque depend on
        // the input and the settings alone.
        car.Body.Velocity = Vector3.Zero;
        car.Engine.Execute(0.02f);
        // c = 1 * -1 * 10 * 0.5 = -5; grounded share 0.75 (times mass and 0.01), the airborne one 0.5 without mass.
        Assert.Equal(-0.75f * 5 * 1000 * 0.01f, car.Wheels[2].WheelCollider.MotorTorque, 0.001f);
        Assert.Equal(-0.5f * 5, car.Wheels[3].WheelCollider.MotorTorque, 0.001f);
        // The front wheels are not driven and get the airborne share scaled by the time step: -0.5
        // * 5 * 0.02 = -0.05.
        Assert.Equal(-0.5f * 5 * 0.02f, car.Wheels[0].WheelCollider.MotorTorque, 0.0001f);

        foreach (var w in car.Wheels)
        {
            w.Drive = false;
            // 7 is a marker no formula here would produce, so a write to any wheel would show.
            w.WheelCollider.MotorTorque = 7;
        }
        car.Engine.Execute(0.02f);
        Assert.All(car.Wheels, w => Assert.Equal(7, w.WheelCollider.MotorTorque)); // no driven wheel: nothing changes
    }

    [Fact]
    public void The_stabiliser_rights_a_tilted_car()
    {
        using var car = new CarFixture(c => c.Vehicle.Enabled = true);
        car.Body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        car.Body.Position += new Vector3(0, 1, 0);
        // The wheels lose the ground so that the suspension cannot do the righting in the
        // stabiliser's place.
        foreach (var w in car.Wheels) w.WheelCollider.GroundMask = 0;
        car.Host.RunFrames(60);
        // Up.Y is the cosine of the tilt, about 0.955 at 0.3 rad; a larger value means the car
        // leans less than at the start.
        Assert.True(car.Body.Transform.Up.Y > MathF.Cos(0.3f), $"up {car.Body.Transform.Up}");
    }

    [Theory]
    [InlineData(1f, 25f, 0.4f + 0.2f + 0.2f * 2 / 3)] // gear 2, half-way through it
    [InlineData(0f, 25f, 0f)]
    [InlineData(0.5f, 5f, 0.4f + 0.4f * 0.5f * 0.5f)]
    public void The_engine_note_climbs_through_the_gears(float throttle, float speed, float pitch)
    {
        using var car = new CarFixture(c =>
        {
            c.Vehicle.VehicleData = new VehicleData(40, 10, 20, 100);
            var sfx = c.Vehicle.SceneObject.AddComponent<CarEngineSfxModule>();
            sfx.ChangeSpeed = 100;
            sfx.PitchParameterName = "rpm";
            sfx.PitchParameterBorders = new Vector2(0, 1);
        }, settle: false);
        var module = car.Vehicle.SceneObject.GetComponent<CarEngineSfxModule>()!;
        car.Input.Set(throttle, 0, 0);
        car.Body.LocalVelocity = new Vector3(0, 0, speed);
        // The target is read directly, without the glide toward it. Full throttle at 25 gives 0.4
        // + 0.2 + 0.133 = 0.733, and half throttle at 5 gives 0.4 + 0.1 = 0.5; with no throttle
        // the speed does not count and the target is 0.
        Assert.Equal(pitch, module.GetTargetPitch(), 0.0001f);
    }

    [Fact]
    public void The_engine_sound_glides_to_its_pitch_and_stops_when_the_car_dies()
    {
        using var car = new CarFixture(c =>
        {
            SoundSystem.Of(c.World).LoadBank(Orv.VehicleSystem.Runtime.VehicleSounds.CreateBank());
            var emitter = c.Vehicle.SceneObject.AddComponent<SoundEmitter>();
            emitter.EventPath = Orv.VehicleSystem.Runtime.VehicleSounds.Engine;
            var sfx = c.Vehicle.SceneObject.AddComponent<CarEngineSfxModule>();
            sfx.Emitter = emitter;
            sfx.ChangeSpeed = 0.5f;
            sfx.PitchParameterName = Orv.VehicleSystem.Runtime.VehicleSounds.EnginePitchParameter;
            sfx.PitchParameterBorders = new Vector2(0.1f, 0.9f);
        }, settle: false);
        var module = car.Vehicle.SceneObject.GetComponent<CarEngineSfxModule>()!;
        car.Drive(1, 0, 0, 10); // 0.2 s: at most 0.1 up from the lower border
        // The pitch rises at 0.5 a second from the lower border: 0.1 + 0.5 * 0.2 = 0.2.
        Assert.Equal(0.2f, module.CurrentPitch, 0.001f);
        Assert.True(module.Emitter!.Instance!.TryGetParameter("rpm", out var sent));
        Assert.Equal(module.CurrentPitch, sent);
        // No hit points are taken; the fatal flag alone kills the car.
        car.Vehicle.ApplyDamage(CarFixture.Hit(0, fatal: true));
        car.Host.RunFrames(30);
        Assert.False(module.Emitter.IsPlaying);
    }
}

/// <summary>
/// Gives the tests a short way to the physics of a world, so they can step it alone, without a
/// whole frame in which modules and input would run too.
/// </summary>
internal static class WorldPhysics
{
    public static Orv.Engine.Physics.PhysicsWorld Physics(this World world) => Orv.Engine.Physics.PhysicsWorld.Of(world);
}
