/*
 * Covers the two ways a player's input reaches a car: the joystick adapter that feeds the Vehicle,
 * and the self-contained arcade controller. Most adapter tests disable the vehicle, set the body's
 * velocity and call Drive with their own time step, so the outputs follow from the stick, the
 * speed and the elapsed time alone. The arcade tests check the dead zone, speed and yaw formulas
 * by direct calls without running frames. One test of each kind then presses keys and runs the
 * host, so that input, controller and physics work together.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.VehicleSystem.Runtime;
using Orv.VehicleSystem.Runtime.Vehicle.Input;

namespace Orv.VehicleSystem.Tests;

public class InputTests
{
    private static (CarFixture Car, JoystickToVehicleInputAdapter Adapter) Adapter()
    {
        var car = new CarFixture(c =>
        {
            var stick = c.World.CreateObject("Joystick").AddComponent<Joystick>();
            // The stick is bound to the scene's container before the adapter is added, so it can
            // be resolved by the time the adapter is set up.
            c.World.Scenes.ActiveScene.Container.BindInstance(stick);
            c.Vehicle.SceneObject.AddComponent<JoystickToVehicleInputAdapter>();
        }, settle: false);
        // The car is switched off so that the tests alone decide its velocity and when Drive is
        // called. A test that wants it to move has to enable it again.
        car.Vehicle.Enabled = false;
        return (car, car.Vehicle.GetComponent<JoystickToVehicleInputAdapter>()!);
    }

    [Theory]
    // car's forward speed, stick x, stick y -> acceleration, brake
    [InlineData(0f, 0f, -1f, -1f, 0f)]   // standing, straight down: reverse at full throttle
    [InlineData(0f, 0f, -0.5f, 1f, 0f)]  // half deflection: 0.5 * 180 = 90, below 120: forward
    [InlineData(0f, 0.3f, 0.2f, 1f, 0f)]
    [InlineData(8f, 0f, -1f, 0f, 1f)]    // moving forward, stick against the motion: brake
    [InlineData(8f, 0f, 0.6f, 0.6f, 0f)]
    [InlineData(-5f, 0f, 0.7f, 0f, 0.7f)] // rolling backward, stick up: brake
    [InlineData(-5f, 0f, -0.9f, -0.9f, 0f)]
    public void The_stick_drives_brakes_or_reverses_by_its_angle_and_the_cars_motion(float speed, float x, float y, float acceleration, float brake)
    {
        var (car, adapter) = Adapter();
        using var _ = car;
        car.Body.LocalVelocity = new Vector3(0, 0, speed);
        adapter.Drive(true, new Vector2(x, y), 0.02f);
        // Standing still, the rows expect full throttle at any deflection shown: (0.3, 0.2) is
        // about 0.36 long and still gives 1. Once the car rolls, the stick's length is passed on,
        // as throttle along the motion or as brake against it.
        Assert.Equal(acceleration, adapter.Acceleration, 0.0001f);
        Assert.Equal(brake, adapter.Brake, 0.0001f);
        Assert.Equal(x, adapter.Steering, 0.0001f); // no curves: the stick's sideways part
    }

    [Fact]
    public void A_released_stick_lets_the_throttle_fade_then_brakes_and_centres_the_steering()
    {
        var (car, adapter) = Adapter();
        using var _ = car;
        car.Body.LocalVelocity = new Vector3(0, 0, 8);
        adapter.Drive(true, new Vector2(0.3f, MathF.Sqrt(0.64f - 0.09f)), 0.02f); // deflection 0.8
        Assert.Equal(0.8f, adapter.Acceleration, 0.001f);
        // Half a second takes the steering from 0.3 to 0.05, a fall of 0.5 a second. The throttle
        // fades at the same rate, so 0.8 lasts 1.6 s, which is what the later loops count out.
        for (var i = 0; i < 25; i++) adapter.Drive(false, Vector2.Zero, 0.02f);
        Assert.Equal(0.05f, adapter.Steering, 0.001f);
        for (var i = 0; i < 25; i++) adapter.Drive(false, Vector2.Zero, 0.02f); // 1 s
        Assert.Equal(0.3f, adapter.Acceleration, 0.001f);
        Assert.Equal(0f, adapter.Brake);
        for (var i = 0; i < 30; i++) adapter.Drive(false, Vector2.Zero, 0.02f); // 1.6 s
        Assert.Equal(0f, adapter.Acceleration, 0.0001f);
        Assert.Equal(0f, adapter.Steering);
        // The tolerance covers a step or two: rounding may bring the throttle to zero slightly
        // early and let the brake start within this loop.
        Assert.Equal(0f, adapter.Brake, 0.02f);
        // Another 0.4 s at 0.5 a second builds a brake of about 0.2.
        for (var i = 0; i < 20; i++) adapter.Drive(false, Vector2.Zero, 0.02f);
        Assert.Equal(0f, adapter.Acceleration);
        Assert.Equal(0.2f, adapter.Brake, 0.02f); // only once the throttle is gone does the brake build
    }

    [Fact]
    public void The_tutorial_mode_outputs_its_values_whatever_the_stick_does_and_the_keyboard_drives_the_car()
    {
        var (car, adapter) = Adapter();
        using var _ = car;
        adapter.SetTutorialState(true);
        // The stick points fully down and left, yet the fixed outputs are full throttle, no brake
        // and no steering.
        adapter.Drive(true, new Vector2(-1, -1), 0.02f);
        Assert.Equal((1f, 0f, 0f), (adapter.Acceleration, adapter.Brake, adapter.Steering));
        adapter.SetTutorialState(false);

        car.Vehicle.Enabled = true;
        // The adapter replaces the fixture's static input here; without this call the keys would
        // change the adapter's values but not move the car.
        car.Vehicle.SetInput(adapter);
        // The car was created without settling, so it gets 0.6 s to come down on its wheels before
        // the keys are pressed.
        car.Host.RunFrames(30);
        car.Host.Input.KeyDown(Key.W);
        car.Host.Input.KeyDown(Key.D);
        car.Host.RunFrames(60);
        Assert.True(adapter.Acceleration > 0.7f);
        Assert.True(adapter.Steering > 0.7f);
        Assert.True(car.Body.LocalVelocity.Z > 2);
        Assert.True(car.Body.AngularVelocity.Y > 0.1f); // turning right
    }

    [Fact]
    public void A_static_input_keeps_its_values_within_their_ranges()
    {
        using var host = new HeadlessHost();
        var input = host.World.CreateObject("input").AddComponent<StaticVehicleInput>();
        // Each value lies outside its range: throttle and steering are held to -1..1, the brake to
        // 0..1, so a negative brake becomes 0.
        input.Set(2, -1, -3);
        Assert.Equal((1f, 0f, -1f), (input.Acceleration, input.Brake, input.Steering));
    }
}

public class ArcadeCarTests
{
    private static ArcadeCarController Controller(HeadlessHost host) => host.World.CreateObject("car").AddComponent<ArcadeCarController>();

    [Theory]
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.12f, 0.16f, 0f, 0f)] // length 0.2
    public void The_dead_zone_is_radial_and_rescales_the_rest(float x, float y, float ex, float ey)
    {
        // The length beyond the zone is stretched back to the full range: (0.6 - 0.2) / (1 - 0.2)
        // = 0.5. The zone's edge belongs to it, so a length of exactly 0.2 gives zero, though
        // neither axis alone reaches 0.2.
        var result = ArcadeCarController.ApplyDeadzone(new Vector2(x, y), 0.2f);
        Assert.Equal(ex, result.X, 0.0001f);
        Assert.Equal(ey, result.Y, 0.0001f);
    }

    [Theory]
    // forward speed, throttle -> next speed after 0.1 s
    [InlineData(10f, -1f, 8.2f)]    // braking at 18 m/s²
    [InlineData(0.5f, -1f, 0f)]     // brakes to a stop before reversing
    [InlineData(-10.5f, -1f, -11f)] // reversing stops at half the top speed
    [InlineData(0.15f, 0f, 0.15f)]  // no creeping to zero below 0.2 m/s
    [InlineData(5f, 0f, 4.89f)]     // coasting
    [InlineData(21.5f, 1f, 22f)]
    public void The_forward_speed_moves_toward_its_target(float speed, float throttle, float next)
    {
        using var host = new HeadlessHost();
        // Braking takes 18 * 0.1 = 1.8 off the speed, so 10 becomes 8.2, while 0.5 stops at 0
        // instead of passing into reverse within the same step. Coasting loses 0.11 in the step,
        // and full throttle is held at 22.
        Assert.Equal(next, Controller(host).NextSpeed(speed, throttle, 0.1f), 0.0001f);
    }

    [Fact]
    public void The_yaw_rate_is_weakest_near_standstill_and_mirrored_in_reverse()
    {
        using var host = new HeadlessHost();
        var car = Controller(host);
        var sp = 1f / 22;
        // The middle factor slides from 1.6 at rest to 1 at the top speed of 22, while the last
        // one is down to 0.25 at a speed of 1. At 22 both are 1, which leaves the plain 2.5
        // expected below.
        Assert.Equal(2.5f * (1.6f + sp * -0.6f) * 0.25f, car.TargetYawRate(1, 1, 1), 0.0001f);
        Assert.Equal(-car.TargetYawRate(1, 5, 5), car.TargetYawRate(1, -5, -5), 0.0001f);
        Assert.Equal(2.5f, car.TargetYawRate(1, 22, 22), 0.0001f);
    }

    [Fact]
    public void A_keyboard_driven_arcade_car_accelerates_and_a_spin_is_damped()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.02), FixedDeltaTime = 0.02f });
        var ground = host.World.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<Orv.Engine.Physics.BoxCollider>().Size = new Vector3(500, 1, 500);
        var o = host.World.CreateObject("car");
        o.Transform.Position = new Vector3(0, 0.6f, 0);
        var shell = o.AddComponent<Orv.Engine.Physics.BoxCollider>();
        shell.Size = new Vector3(1.8f, 1f, 4f);
        shell.Material = new Orv.Engine.Physics.PhysicsMaterial { Friction = 0 }; // it slides on its shell
        var body = o.AddComponent<Orv.Engine.Physics.RigidBody>();
        body.Mass = 1000;
        var car = o.AddComponent<ArcadeCarController>();
        host.RunFrames(10);
        Assert.True(car.HasBaseInertia);
        // The controller raises the yaw inertia to 1.8 times the value it recorded first, which
        // makes the body harder to spin. The recorded base must stay unscaled for this ratio to
        // hold.
        Assert.Equal(car.BaseInertia.Y * 1.8f, body.InertiaTensor.Y, 0.01f);
        Assert.Equal(2.2f, body.MaxAngularVelocity);
        host.Input.KeyDown(Key.Up);
        host.RunFrames(100);
        Assert.InRange(body.LocalVelocity.Z, 18f, 22.01f);
        Assert.InRange(MathF.Abs(body.LocalVelocity.X), 0, 0.2f);
        Assert.Equal(new Vector2(0, 1), car.DebugLastInput);
    }
}
