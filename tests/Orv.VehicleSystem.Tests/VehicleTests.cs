/*
 * Tests the car itself: its health and death, the order in which its modules run, its input and
 * stats, and how it drives. CarFixture builds a car in a world; its callback changes the car
 * before it starts, which matters for values read at the start such as health, modules and input.
 * Tests that need no driving pass settle: false. The others steer through Drive, which takes
 * throttle, brake, steering and a number of frames, at 50 frames a second.
 */
using System.Numerics;
using Orv.Engine;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.Input;
using Orv.VehicleSystem.Runtime.Vehicle.Modules;

namespace Orv.VehicleSystem.Tests;

public class VehicleTests
{
    [Theory]
    // minimum health, health, hit, fatal -> health after, hits raised, died
    [InlineData(10f, 15f, 100f, true, 10f, 1, false)]
    [InlineData(10f, 15f, 3f, false, 12f, 1, false)]
    [InlineData(0f, 50f, 50f, false, 0f, 1, true)]
    [InlineData(0f, 50f, 1f, true, 0f, 1, true)]
    [InlineData(0f, 50f, 20f, false, 30f, 1, false)]
    public void Damage_keeps_the_minimum_health_or_kills_once(float minHealth, float health, float hit, bool fatal, float after, int hits, bool died)
    {
        // The health figure goes in before the start, so the car begins with exactly the health of
        // the row.
        using var car = new CarFixture(c =>
        {
            c.Vehicle.MinHealth = minHealth;
            c.Vehicle.VehicleData = new VehicleData(30, 10, 20, health);
        }, settle: false);
        var events = new List<string>();
        // Each entry notes whether the car counted as dead at that moment. The expected lists show
        // that OnHit comes while the car is still alive, even for the killing hit, and Died after
        // it is marked dead.
        car.Vehicle.OnHit += () => events.Add("hit" + (car.Vehicle.IsDead ? " dead" : ""));
        car.Vehicle.Died += () => events.Add("died" + (car.Vehicle.IsDead ? " dead" : ""));
        car.Vehicle.ApplyDamage(CarFixture.Hit(hit, fatal));
        Assert.Equal(after, car.Vehicle.Health);
        Assert.Equal(hits, events.Count(e => e.StartsWith("hit")));
        Assert.Equal(died, car.Vehicle.IsDead);
        Assert.Equal(died ? ["hit", "died dead"] : ["hit"], events);
        // The second hit must still be reported by a living car, even in the first row, where
        // health already rests at its minimum of 10 and cannot fall further.
        events.Clear();
        car.Vehicle.ApplyDamage(CarFixture.Hit(1));
        Assert.Equal(died ? 0 : 1, events.Count); // a dead car ignores hits
    }

    /// <summary>
    /// The fixture car has 100 health: 99.9 leaves a rest, 100 does not. With a minimum of 10 even
    /// 1000 is not fatal.
    /// </summary>
    [Theory]
    [InlineData(10f, 1000f, false)]
    [InlineData(0f, 99.9f, false)]
    [InlineData(0f, 100f, true)]
    public void A_hit_is_fatal_from_the_remaining_health_on_and_never_with_a_minimum(float minHealth, float damage, bool fatal)
    {
        using var car = new CarFixture(c => c.Vehicle.MinHealth = minHealth, settle: false);
        Assert.Equal(fatal, car.Vehicle.IsFatalDamage(damage));
    }

    [Fact]
    public void A_dead_car_keeps_no_wheel_torque_and_its_modules_stop()
    {
        using var car = new CarFixture();
        // Throttle and brake are pressed together so that both torques are above zero before the
        // death; otherwise the zero checks afterwards would prove nothing.
        car.Drive(1, 0.5f, 0, 5);
        Assert.All(car.Wheels, w => Assert.NotEqual(0, w.WheelCollider.MotorTorque));
        Assert.All(car.Wheels, w => Assert.NotEqual(0, w.WheelCollider.BrakeTorque));
        // The hit takes no health, so the death comes from the fatal flag alone. The torques must
        // be zero right away, before another physics step runs.
        car.Vehicle.ApplyDamage(CarFixture.Hit(0, fatal: true));
        Assert.All(car.Wheels, w => Assert.Equal(0, w.WheelCollider.MotorTorque));
        Assert.All(car.Wheels, w => Assert.Equal(0, w.WheelCollider.BrakeTorque));
        car.Drive(1, 1, 1, 5); // the modules no longer run
        Assert.All(car.Wheels, w => Assert.Equal(0, w.WheelCollider.MotorTorque));
        Assert.All(car.Wheels, w => Assert.Equal(0, w.WheelCollider.SteerAngle));
    }

    /// <summary>
    /// Writes its name to a shared log when it is set up and when it runs, which makes the order of
    /// the modules visible. Without a log it stays silent.
    /// </summary>
    private sealed class Probe : BaseVehicleModule
    {
        public int Order = 10;
        public List<string>? Log;
        public override int Priority => Order;
        public override void Init(Vehicle vehicle) { base.Init(vehicle); Log?.Add("init " + Name); }
        public override void Execute(float deltaTime) => Log?.Add("run " + Name);
    }

    [Fact]
    public void Modules_run_each_physics_step_by_priority_then_hierarchy_and_disabled_ones_are_left_out()
    {
        var log = new List<string>();
        using var car = new CarFixture(c =>
        {
            var root = c.Vehicle.SceneObject;
            foreach (var m in root.GetComponents<BaseVehicleModule>()) m.Enabled = false; // only the probes
            // The three are created in the order a, b, s, but s has the higher priority and must
            // come first. The tie between a and b is settled by their place in the hierarchy.
            var a = root.CreateChild("a").AddComponent<Probe>();
            a.Order = 0;
            var b = root.CreateChild("b").AddComponent<Probe>();
            b.Order = 0;
            var s = root.CreateChild("s").AddComponent<Probe>();
            s.Order = 10;
            var off = root.CreateChild("off").AddComponent<Probe>();
            off.Enabled = false;
            var hidden = root.CreateChild("hidden");
            hidden.AddComponent<Probe>();
            hidden.SetActive(false);
            // The hidden probe gets no log, so the list of modules is what shows that it was left
            // out.
            foreach (var p in new[] { a, b, s, off }) p.Log = log;
        }, settle: false);
        Assert.Equal(["s", "a", "b"], car.Vehicle.Modules.Select(m => ((Probe)m).Name));
        // The modules are set up in the same order as they run. The log is then cleared so that
        // only the next two steps are compared.
        Assert.Equal(["init s", "init a", "init b"], log.Take(3));
        log.Clear();
        car.Host.RunFrames(2); // one physics step per frame
        Assert.Equal(["run s", "run a", "run b", "run s", "run a", "run b"], log);
    }

    [Fact]
    public void An_input_set_before_the_start_is_kept_and_stats_scale_from_the_base_figures()
    {
        var own = new StaticVehicleInputStub();
        using var car = new CarFixture(c => c.Vehicle.SetInput(own), settle: false);
        Assert.Same(own, car.Vehicle.Input);
        // Setting the same multiplier twice must give 30 * 0.5 = 15, not 7.5, so the stats have to
        // be worked out from the base figures and not from the last result.
        car.Vehicle.MaxSpeedMultiplier = 0.5f;
        car.Vehicle.MaxSpeedMultiplier = 0.5f;
        car.Vehicle.AccelerationMultiplier = 2f;
        Assert.Equal(15f, car.Vehicle.Stats.MaxSpeed);
        Assert.Equal(20f, car.Vehicle.Stats.Acceleration);
        Assert.Same(car.Vehicle.Stats, car.Vehicle.Stats);
        Assert.Equal(100f, car.Vehicle.Health);

        using var other = new CarFixture(settle: false);
        Assert.IsType<StaticVehicleInput>(other.Vehicle.Input); // found on the car
    }

    private sealed class StaticVehicleInputStub : IVehicleInput
    {
        public float Acceleration => 0;
        public float Brake => 0;
        public float Steering => 0;
    }

    [Fact]
    public void The_car_drives_turns_and_brakes_to_a_stop_on_its_modules()
    {
        using var car = new CarFixture();
        Assert.All(car.Wheels, w => Assert.True(w.WheelCollider.IsGrounded));
        car.Drive(1, 0, 0, 150); // 3 s of full throttle
        var speed = car.Body.LocalVelocity.Z;
        // The car's top speed is 30; the extra 0.5 leaves room for a small overshoot.
        Assert.InRange(speed, 15f, 30.5f);
        Assert.InRange(MathF.Abs(car.Body.Position.X), 0, 0.5f);

        var heading = car.Body.Transform.Forward;
        car.Drive(0.5f, 0, 1, 50); // a right turn
        // The angle is measured around the up axis and is positive for a right turn.
        var turned = MathEx.SignedAngle(heading, car.Body.Transform.Forward, Vector3.UnitY);
        Assert.True(turned > 20, $"turned {turned} degrees");
        // An up value of 0.95 allows a lean of about 18 degrees, so a car tipping over in the turn
        // fails.
        Assert.InRange(car.Body.Transform.Up.Y, 0.95f, 1f);

        car.Input.Set(0, 1, 0);
        // The limit of 400 frames lies above the 250 accepted, so a car that brakes too slowly is
        // reported with its frame count. 250 frames are 5 s.
        car.Host.TryRunUntil(() => car.Body.Velocity.Length() <= 0.2f, 400, out var frames);
        Assert.True(frames < 250, $"took {frames} frames to stop");
    }
}
