using System.Numerics;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.VehicleSystem.Runtime;
using Orv.VehicleSystem.Runtime.Vehicle.Effects;

namespace Orv.VehicleSystem.Tests;

public class SlipTests
{
    /// <summary>The car fixture with a skid-mark pool in the scene, a slip effect with three smokes on each wheel and the squeal.</summary>
    private static CarFixture Car(int maxLines = 100, Vector3? position = null) => new(c =>
    {
        SoundSystem.Of(c.World).LoadBank(VehicleSounds.CreateBank());
        var poolObject = c.World.CreateObject("Skid marks");
        var template = poolObject.CreateChild("Skid mark");
        var renderer = template.AddComponent<LineRenderer>();
        renderer.Alignment = LineAlignment.Ground;
        var line = template.AddComponent<TireSlipLine>();
        line.LineRenderer = renderer;
        var pool = poolObject.AddComponent<TireSlipLinePool>();
        pool.Line = line;
        pool.MaxPoolSize = maxLines;
        c.World.Scenes.ActiveScene.Container.BindInstance(pool);
        foreach (var wheel in c.Wheels)
        {
            var effect = wheel.SceneObject.AddComponent<TireSlipEffect>();
            effect.Wheel = wheel.WheelCollider;
            effect.Rigidbody = c.Body;
            foreach (var kind in new[] { "Acceleration", "Brake", "Side" })
            {
                var smoke = wheel.SceneObject.CreateChild(kind + " smoke").AddComponent<ParticleSystem>();
                smoke.PlayOnAwake = false;
                if (kind == "Acceleration") effect.AccelerationSmokeVfx = smoke;
                else if (kind == "Brake") effect.BrakeSmokeVfx = smoke;
                else effect.SideSmokeVfx = smoke;
            }
        }
        var squeal = c.Body.SceneObject.AddComponent<SoundEmitter>();
        squeal.EventPath = VehicleSounds.TyreSqueal;
        squeal.PlayOn = EmitterTrigger.None;
        c.Body.SceneObject.AddComponent<TireSlipSfx>().Emitter = squeal;
    }, position);

    private static TireSlipEffect[] Effects(CarFixture car) => car.Wheels.Select(w => w.GetComponent<TireSlipEffect>()!).ToArray();

    [Fact]
    public void A_car_rolling_on_its_wheels_leaves_no_marks()
    {
        using var car = Car();
        car.Drive(0.3f, 0, 0, 100);
        Assert.True(car.Body.LocalVelocity.Z > 3);
        Assert.All(Effects(car), e => Assert.Equal(TireSlipEffect.SlipType.None, e.TryGetSlipContact(out _)));
        Assert.All(Effects(car), e => Assert.False(e.IsSlipping));
    }

    [Theory]
    [InlineData("wheelspin", TireSlipEffect.SlipType.Acceleration)]
    [InlineData("locked", TireSlipEffect.SlipType.Brake)]
    [InlineData("slide", TireSlipEffect.SlipType.Side)]
    public void A_slipping_tyre_draws_a_mark_puffs_its_smoke_and_squeals(string how, TireSlipEffect.SlipType kind)
    {
        using var car = Car();
        var effects = Effects(car);
        var rear = effects[2];
        switch (how)
        {
            case "wheelspin": // standing, far more drive than the tyres grip
                car.Vehicle.Enabled = false;
                for (var i = 0; i < 20; i++)
                {
                    foreach (var w in car.Wheels) w.WheelCollider.MotorTorque = w.Drive ? 6000 : 0;
                    car.Host.RunFrame();
                }
                break;
            case "locked": // rolling at 12 m/s, brakes far stronger than the grip
                car.Vehicle.Enabled = false;
                car.Body.LocalVelocity = new Vector3(0, 0, 12);
                for (var i = 0; i < 15; i++)
                {
                    foreach (var w in car.Wheels) w.WheelCollider.BrakeTorque = 20000;
                    car.Host.RunFrame();
                }
                break;
            default: // thrown sideways
                car.Body.LocalVelocity = new Vector3(8, 0, 0);
                car.Host.RunFrames(8);
                break;
        }
        Assert.Equal(kind, rear.TryGetSlipContact(out var point));
        Assert.True(rear.IsSlipping);
        Assert.Equal(kind, rear.CurrentSmoke);
        var line = rear.CurrentLine!;
        Assert.True(line.Points.Count >= 2);
        Assert.InRange(line.Points[0].Y, 0.05f, 0.15f); // on the ground, raised a little
        Assert.True(Vector3.DistanceSquared(line.Points[0], point + new Vector3(0, 0.1f, 0)) < 1f);
        var smoke = rear.SceneObject.Find(kind + " smoke")!.GetComponent<ParticleSystem>()!;
        Assert.True(smoke.IsPlaying);
        Assert.True(car.Body.GetComponent<SoundEmitter>()!.IsPlaying);
    }

    [Theory]
    // sideways speeds held frame after frame -> slipping after each
    [InlineData(new[] { 1.5f }, new[] { false })]                    // below the start threshold: no mark
    [InlineData(new[] { 2.5f }, new[] { true })]                     // above it: a mark
    [InlineData(new[] { 2.5f, 1.5f, 0.8f }, new[] { true, true, false })] // an ongoing slip keeps to the lower end threshold
    public void A_slip_marks_the_road_above_its_start_threshold_and_ends_below_its_end_threshold(float[] speeds, bool[] slipping)
    {
        using var car = Car();
        var effects = Effects(car);
        foreach (var e in effects)
        {
            e.StartSideSlip = 2;
            e.EndSideSlip = 1;
        }
        for (var i = 0; i < speeds.Length; i++)
        {
            for (var frame = 0; frame < 6; frame++)
            {
                car.Body.LocalVelocity = new Vector3(speeds[i], 0, 0);
                car.Body.AngularVelocity = Vector3.Zero;
                car.Host.RunFrame();
            }
            Assert.All(effects, e => Assert.Equal(slipping[i], e.IsSlipping));
        }
    }

    [Fact]
    public void A_mark_starts_at_the_second_of_three_spaced_points_and_fades_back_into_the_pool()
    {
        using var car = Car();
        var pool = car.World.FindObjectOfType<TireSlipLinePool>()!;
        var rear = Effects(car)[2];
        car.Body.LocalVelocity = new Vector3(20, 0, 0); // 0.4 m a frame: every point makes it into the mark
        car.Host.RunFrame();
        Assert.False(rear.IsSlipping); // one point gathered
        car.Host.RunFrame();
        Assert.False(rear.IsSlipping); // two
        car.Host.RunFrame();
        Assert.True(rear.IsSlipping); // the third starts the mark
        var line = rear.CurrentLine!;
        Assert.Equal(2, line.Points.Count);

        car.Body.Velocity = Vector3.Zero;
        car.Body.AngularVelocity = Vector3.Zero;
        car.Host.RunUntil(() => !rear.IsSlipping, 100);
        Assert.Null(rear.CurrentLine);
        car.Host.RunFrames(15); // the squeal fades out
        Assert.False(car.Body.GetComponent<SoundEmitter>()!.IsPlaying);
        // Dropped, the mark fades from its oldest end after its delay and goes back to the pool.
        car.Host.RunUntil(() => !line.SceneObject.ActiveSelf, 60 * 10);
        Assert.False(line.SceneObject.ActiveSelf);
        Assert.Equal(pool.LineInstanced + 1, pool.FreeLines);
    }

    [Fact]
    public void Marks_ignore_points_close_to_the_newest_and_a_short_mark_hides_at_once()
    {
        using var host = new HeadlessHost();
        var o = host.World.CreateObject("line");
        var line = o.AddComponent<TireSlipLine>();
        var hidden = 0;
        line.OnHide += _ => hidden++;
        line.AddPoint(Vector3.Zero);
        line.AddPoint(new Vector3(0.3f, 0, 0)); // within 0.32 of the newest
        Assert.Single(line.Points);
        line.AddPoint(new Vector3(0.4f, 0, 0));
        Assert.Equal([new Vector3(0.4f, 0.1f, 0), new Vector3(0, 0.1f, 0)], line.Points);
        Assert.Equal(new Vector3(0, 0.1f, 0), line.GetComponent<LineRenderer>()!.Positions[^1]);
        line.Drop();
        Assert.Equal(1, hidden);
        Assert.Empty(line.Points);
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void A_mark_its_tyre_still_draws_is_never_handed_out_again_and_fades_no_further_than_its_last_two_points()
    {
        using var host = new HeadlessHost();
        var poolObject = host.World.CreateObject("Skid marks");
        var template = poolObject.CreateChild("Skid mark");
        template.AddComponent<LineRenderer>();
        var pool = poolObject.AddComponent<TireSlipLinePool>();
        pool.Line = template.AddComponent<TireSlipLine>();
        host.RunFrame();
        Assert.True(pool.TryGet(out var drawn));
        // A slow slide: two points when the fade delay is over, and the tyre still on it.
        drawn.AddPoint(Vector3.Zero);
        drawn.AddPoint(new Vector3(1, 0, 0));
        host.RunFrames(60 * 4);
        Assert.True(drawn.SceneObject.ActiveSelf);
        Assert.True(pool.TryGet(out var other));
        Assert.NotSame(drawn, other);
        // Drawn on, it fades from its oldest end down to its two newest points and waits there.
        for (var x = 2; x < 6; x++) drawn.AddPoint(new Vector3(x, 0, 0));
        host.RunFrames(60 * 2);
        Assert.Equal([new Vector3(5, 0.1f, 0), new Vector3(4, 0.1f, 0)], drawn.Points);
        Assert.True(drawn.SceneObject.ActiveSelf);
        // Let go, it is back in the pool at once.
        drawn.Drop();
        Assert.False(drawn.SceneObject.ActiveSelf);
        Assert.True(pool.TryGet(out var next));
        Assert.Same(drawn, next);
        Assert.Empty(next.Points);
    }

    [Fact]
    public void A_car_taken_down_mid_slip_after_its_marks_leaves_quietly()
    {
        // A scene unloading takes its objects down in any order: the skid marks may go before a car still drawing one.
        using var car = Car();
        car.Body.LocalVelocity = new Vector3(8, 0, 0);
        car.Host.RunFrames(6);
        var slipping = Effects(car).First(e => e.IsSlipping);
        var line = slipping.CurrentLine!;
        car.World.FindObjectOfType<TireSlipLinePool>()!.SceneObject.Destroy();
        car.Host.RunFrame();
        Assert.True(line.SceneObject.IsDestroyed);
        car.Body.SceneObject.Destroy();
        car.Host.RunFrame();
        Assert.False(slipping.IsSlipping);
    }

    [Fact]
    public void An_exhausted_pool_leaves_a_slip_unmarked_without_smoke()
    {
        using var car = Car(maxLines: 1); // the template, then lines while no more than one was made
        car.Body.LocalVelocity = new Vector3(8, 0, 0);
        car.Host.RunFrames(6);
        var effects = Effects(car);
        Assert.Equal(3, effects.Count(e => e.IsSlipping));
        Assert.All(effects.Where(e => !e.IsSlipping), e =>
        {
            Assert.Equal(TireSlipEffect.SlipType.Side, e.TryGetSlipContact(out _));
            Assert.Equal(TireSlipEffect.SlipType.None, e.CurrentSmoke);
        });
    }
}
