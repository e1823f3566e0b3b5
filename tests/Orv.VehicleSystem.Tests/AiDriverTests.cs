using System.Numerics;
using Orv.Engine;
using Orv.VehicleSystem.Runtime.Vehicle.AI;

namespace Orv.VehicleSystem.Tests;

public class AiDriverTests
{
    [Theory]
    // car's forward speed; target in the car's frame (x, z) and its forward velocity -> throttle, brake, steering
    [InlineData(0f, 0f, 50f, 0f, 1f, 0f, 0f)]           // straight ahead, standing: drive
    [InlineData(0f, 0f, 1.5f, 0f, 0f, 1f, 0f)]          // standing target within 2 m: arrived
    [InlineData(0f, 0f, -20f, 0f, -1f, 0f, 0f)]         // right behind: reverse straight to it, no turn-around
    [InlineData(10f, 0f, 30f, -5f, 0f, 1f, 0f)]         // coming the other way: full brake
    [InlineData(15f, 0f, 8f, 0f, 0f, 1f, 0f)]           // too close to stop in time: full brake
    [InlineData(10f, 0f, 7.5f, 0f, 0f, 0.55f, 0f)]      // slack 0.25 s: brake 1 - 0.9 * 0.25 / 0.5
    [InlineData(10f, 0f, 12.5f, 0f, 0f, 0f, 0f)]        // slack 0.75 s: coast
    [InlineData(0f, 8f, 0f, 0f, -1f, 0f, 1f)]           // at the centre of the turning circle: reverse at full lock
    [InlineData(0f, 28.19f, 10.26f, 0f, 1f, 0f, 1f)]    // 70 degrees off the nose: turn round going forwards
    [InlineData(-5f, -5f, -20f, 0f, -0.859f, 0f, 0.35f)] // rolling back: steering flipped, throttle cut by the steering
    public void The_driver_decides_throttle_brake_and_steering_from_the_target(float speed, float x, float z, float targetSpeed,
        float acceleration, float brake, float steering)
    {
        using var rig = new AiRig(ground: false);
        var (driver, body, target) = rig.Bare();
        target.Carrier = body.Transform;
        target.Set(new Vector3(x, 0, z), new Vector3(0, 0, targetSpeed));
        body.Velocity = new Vector3(0, 0, speed);
        rig.Host.RunFrames(2);
        Assert.Equal(acceleration, driver.Acceleration, 0.01f);
        Assert.Equal(brake, driver.Brake, 0.01f);
        Assert.Equal(steering, driver.Steering, 0.01f);
        Assert.Empty(rig.Errors);
    }

    [Theory]
    [InlineData(0.01, 2)] // two frames per decision
    [InlineData(0.05, 1)] // a decision every frame, not two
    public void Decisions_come_at_the_fixed_rate_and_are_held_in_between(double frame, int framesPerDecision)
    {
        using var rig = new AiRig(ground: false);
        var (driver, body, target) = rig.Bare();
        target.Carrier = body.Transform;
        rig.Host.FrameDelta = TimeSpan.FromSeconds(frame);
        rig.Host.RunFrames(3);
        var decisions = 0;
        var last = driver.Steering;
        for (var i = 0; i < 12; i++)
        {
            // The target moves every frame: the steering changes at every decision and holds in between.
            target.Set(new Vector3(1 + i, 0, 40));
            rig.Host.RunFrame();
            if (driver.Steering != last) decisions++;
            last = driver.Steering;
        }
        Assert.Equal(12 / framesPerDecision, decisions);
    }

    [Fact]
    public void A_held_stop_brakes_every_frame_a_dead_car_freezes_and_a_disabled_driver_lets_go()
    {
        using var rig = new AiRig(ground: false);
        var (driver, body, target) = rig.Bare();
        target.Carrier = body.Transform;
        target.Set(new Vector3(10, 0, 40));
        rig.Host.RunFrames(2);
        var driving = driver.Acceleration;
        Assert.InRange(driving, 0.8f, 0.9f); // eased off for the steering
        Assert.True(driver.Steering > 0);

        rig.Host.FrameDelta = TimeSpan.FromSeconds(0.005);
        driver.SetForceStop(true);
        rig.Host.RunFrame();
        Assert.Equal((0f, 1f, 0f), (driver.Acceleration, driver.Brake, driver.Steering));
        driver.SetForceStop(false);
        rig.Host.RunFrames(5);
        Assert.Equal(driving, driver.Acceleration, 0.01f);

        driver.Enabled = false;
        var steering = driver.Steering;
        Assert.Equal((0f, 0f, steering), (driver.Acceleration, driver.Brake, driver.Steering));
        driver.Enabled = true;
        rig.Host.RunFrames(5);
        Assert.Equal(driving, driver.Acceleration, 0.01f);

        driver.Vehicle!.ApplyDamage(new Orv.Core.Abstractions.Damage { HitPoints = 1000 });
        target.Set(new Vector3(0, 0, -40));
        rig.Host.RunFrames(5);
        Assert.Equal(driving, driver.Acceleration, 0.01f); // a wreck's driver decides nothing

        driver.DirectionController = null;
        Assert.False(driver.DestinationReached);
    }

    [Fact]
    public void Without_a_target_the_car_stops_and_a_sharp_look_ahead_bend_caps_the_speed()
    {
        using var rig = new AiRig(ground: false);
        var (driver, body, target) = rig.Bare(maxSpeed: 30);
        driver.DirectionController = null;
        body.Velocity = new Vector3(0, 0, 12);
        rig.Host.RunFrames(2);
        Assert.Equal((0f, 1f, 0f), (driver.Acceleration, driver.Brake, driver.Steering));

        // A right-angle bend 15 m ahead: the look-ahead's bend angle, 40 degrees or more, allows 30 % of top speed.
        var path = rig.Path(false, new Vector3(0, 0, -10), new Vector3(0, 0, 5), new Vector3(0, 0, 20), new Vector3(30, 0, 22), new Vector3(60, 0, 22));
        var tracker = body.SceneObject.AddComponent<PathTracker>();
        tracker.Path = path;
        driver.PathTracker = tracker;
        driver.DirectionController = target;
        target.Carrier = body.Transform;
        target.Set(new Vector3(0, 0, 60));
        body.Velocity = new Vector3(0, 0, 20);
        rig.Host.RunFrames(2);
        Assert.True(driver.PathCheck.MaxDeviationAngle >= 40, $"bend {driver.PathCheck.MaxDeviationAngle}");
        Assert.Equal(0f, driver.Acceleration);
        Assert.Equal((20 - 0.3f * 30) / 20, driver.Brake, 0.05f);
        Assert.Empty(rig.Errors);
    }
}
