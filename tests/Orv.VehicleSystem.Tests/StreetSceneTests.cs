/*
 * Runs the street scene headlessly and checks what a player meets there: the cars and their
 * drivers, skid marks, the hand-over to the keys, the tuning tools, the police chase and the HUD
 * bars. Most tests boot a fresh world through Street, find objects by type or name, run frames and
 * assert on the state of the frame just reached. The skid-mark colour and bar tests build only the
 * pieces they need on a bare host. Footprint and Overlap turn cars into flat rectangles for the
 * chase test that measures collisions. No state is shared between tests, and each disposes its own
 * host.
 */
using System.Numerics;
using Orv.Game.Content.Cars;
using Orv.Game.Content.Scenes.VehicleStreet;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.AI;
using Orv.VehicleSystem.Runtime.Vehicle.Effects;
using Orv.VehicleSystem.Runtime.Vehicle.Input;
using Orv.VehicleSystem.Runtime.Vehicle.Parts;
using Orv.VehicleSystem.Runtime.Vehicle.Tools;

namespace Orv.VehicleSystem.Tests;

public class StreetSceneTests
{
    /// <summary>
    /// Returns once the HUD exists, with 30 frames as the limit, so tests can look up objects
    /// straight away. The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Street(VehicleStreetOptions options)
    {
        var host = new HeadlessHost();
        VehicleStreetScene.Boot(host.World, options);
        host.RunUntil(() => host.World.FindObjectOfType<VehicleHud>() != null, 30);
        return host;
    }

    /// <summary>
    /// Single throws unless exactly one car bears the name, so a missing or doubled car fails here
    /// rather than in a later assertion.
    /// </summary>
    private static Vehicle Car(HeadlessHost host, string name) => host.World.FindObjectsOfType<Vehicle>().Single(v => v.Name == name);

    [Fact]
    public void The_street_holds_the_three_cars_of_the_table_and_the_autopilot_leaves_marks_at_the_turns()
    {
        using var host = Street(new VehicleStreetOptions());
        var cars = host.World.FindObjectsOfType<Vehicle>();
        // Sorted first, so the order in which the world lists its cars does not matter.
        Assert.Equal(["Delivery van", "Police cruiser", "Street racer"], cars.Select(c => c.Name).Order());
        var player = Car(host, "Street racer");
        var police = Car(host, "Police cruiser");
        Assert.Equal(DamageCalculator.PresetType.Police, police.DamagePreset);
        Assert.Equal(Layers.PlayerVehicle, player.SceneObject.Layer);
        Assert.IsType<StreetAutopilot>(player.Input);
        Assert.All(cars, c => Assert.Equal(5, c.GetComponentsInChildren<VehicleHitPart>().Length));
        // The wheels need simulated frames to find the road before IsGrounded means anything.
        host.RunFrames(60);
        Assert.All(cars, c => Assert.All(c.GetComponentsInChildren<WheelCollider>(), w => Assert.True(w.IsGrounded)));
        Assert.InRange(police.Rigidbody.Velocity.Length(), 0, 0.2f); // parked, braked

        var pilot = (StreetAutopilot)player.Input!;
        var pool = host.World.FindObjectOfType<TireSlipLinePool>()!;
        // Both conditions must hold in the same frame. No frame runs between this wait and the
        // next three assertions, so they read that very moment.
        host.RunUntil(() => pilot.IsTurning && player.GetComponentsInChildren<TireSlipEffect>().Count(e => e.IsSlipping) >= 2, 60 * 30);
        Assert.True(player.GetComponentsInChildren<TireSlipEffect>().Count(e => e.IsSlipping) >= 2, "the autopilot's turn left no marks");
        Assert.Contains(player.GetComponentsInChildren<TireSlipEffect>(), e => e.CurrentSmoke != TireSlipEffect.SlipType.None);
        // The pool also lends out its template, which LineInstanced does not count: two wheels
        // slipping at once need the template and at least one line made from it.
        Assert.True(pool.LineInstanced >= 1);
        host.RunUntil(() => !pilot.IsTurning, 60 * 10);
        Assert.InRange(player.Rigidbody.Position.X, -VehicleStreetScene.Layout.FrontsX, VehicleStreetScene.Layout.FrontsX);
        Assert.False(player.IsDead);
    }

    [Fact]
    public void Skid_marks_are_dark_lie_flat_on_the_road_and_fade_out_towards_their_oldest_end_in_every_scene_of_cars()
    {
        // No street is booted: one pool comes straight from the street's builder, the other from
        // the container that PrepareScene filled, and both must pass the same checks.
        using var host = new HeadlessHost();
        var street = host.World.Scenes.CreateScene("marks");
        var bare = host.World.Scenes.CreateScene("bare");
        DrivableCars.PrepareScene(bare);
        foreach (var pool in new[] { VehicleStreetScene.SkidMarks(street), bare.Container.Resolve<TireSlipLinePool>() })
        {
            var line = pool.Line!.LineRenderer!;
            Assert.Equal(Orv.Engine.Rendering.LineAlignment.Ground, line.Alignment);
            // Additive blending only adds light, so a dark mark drawn that way would not darken
            // the road.
            Assert.False(line.Additive);
            // Testing the largest channel bounds all three: 30, 30, 30 passes, while 30, 50, 30
            // fails on its green.
            Assert.True(Math.Max(line.StartColor.R, Math.Max(line.StartColor.G, line.StartColor.B)) < 40 && line.StartColor.A > 180, $"a mark {line.StartColor} is not dark rubber");
            // Points run from newest to oldest, so the end colour belongs to the oldest end and
            // must be fully transparent there.
            Assert.Equal(0, line.EndColor.A);
        }
    }

    [Fact]
    public void A_driving_key_hands_the_car_to_the_player()
    {
        using var host = Street(new VehicleStreetOptions());
        var player = Car(host, "Street racer");
        host.RunFrames(30);
        // The key stays down, and two frames give the street time to read it and swap the car's
        // input from the autopilot to the adapter.
        host.Input.KeyDown(Key.S);
        host.RunFrames(2);
        Assert.IsType<JoystickToVehicleInputAdapter>(player.Input);
        var hint = host.World.FindObjectOfType<VehicleHud>()!.Hint;
        // The street reads the text tables: the hint's key, shown as its text.
        Assert.Equal(VehicleHud.DriveHint, Orv.Localization.Runtime.LocalizationLabel.Of(hint).CurrentKey);
        Assert.StartsWith("Drag the stick", hint.Text);
    }

    [Fact]
    public void The_tuning_tools_come_with_their_option_and_test_the_parked_cars()
    {
        using var host = Street(new VehicleStreetOptions { TuningTools = true, Autopilot = false });
        var test = host.World.FindObjectOfType<VehicleComparisonController>()!;
        Assert.Equal(2, test.Vehicles.Count);
        host.RunFrames(30);
        host.Input.KeyDown(Key.T);
        host.RunFrames(2);
        Assert.True(test.IsRunning);
        Assert.NotNull(host.World.FindObjectOfType<VehicleDebugMonitor>());
        // A second, separate world shows that the monitor comes from the option and not from the
        // street itself.
        using var plain = Street(new VehicleStreetOptions());
        Assert.Null(plain.World.FindObjectOfType<VehicleDebugMonitor>());
    }

    [Fact]
    public void In_the_chase_two_police_cars_with_ai_drivers_catch_up_with_the_players_car_in_view()
    {
        using var host = Street(new VehicleStreetOptions { Chase = true });
        var police = host.World.FindObjectsOfType<AiCarController>();
        Assert.Equal(2, police.Length);
        // Checks the link both ways: the controller knows its car, and that car takes its input
        // from this same controller.
        Assert.All(police, p => Assert.Same(p, p.Vehicle!.Input));
        Assert.All(police, p => Assert.Equal(DamageCalculator.PresetType.Police, p.Vehicle!.DamagePreset));
        Assert.DoesNotContain(host.World.FindObjectsOfType<Vehicle>(), v => v.Name == "Delivery van");
        var hud = host.World.FindObjectOfType<VehicleHud>()!;
        // The pattern also fails while the HUD has no autopilot, so the wait goes on until there
        // is one and it is driving straight.
        host.RunUntil(() => VehicleStreetChase.PursuersInView(host.World) >= 2 && hud.Autopilot is { IsTurning: false }, 60 * 20);
        Assert.Equal("POLICE CHASE: 2 cars on your tail", hud.Pursuit!.Text); // the street reads the text tables
        Assert.All(police, p => Assert.IsType<PoliceCatcher>(p.DirectionController)); // close by: hunting in slots
    }

    /// <summary>A car's footprint on the road: its middle, its half extents across and along, and its heading.</summary>
    private static (Vector2 Centre, Vector2 Half, Vector2 Forward) Footprint(SceneObject box, float across, float along)
    {
        var size = box.GetComponent<BoxCollider>()!.Size;
        var forward = box.Transform.Forward;
        // Dropping the height shortens the heading of a pitched car, so it is normalised again;
        // Overlap relies on unit vectors to measure in metres.
        var flat = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        var at = box.Transform.Position;
        return (new Vector2(at.X, at.Z), new Vector2(size.X * across, size.Z * along) * 0.5f, flat);
    }

    /// <summary>How deep two footprints overlap (metres along the axis where they overlap least); 0 when apart.</summary>
    private static float Overlap((Vector2 Centre, Vector2 Half, Vector2 Forward) a, (Vector2 Centre, Vector2 Half, Vector2 Forward) b)
    {
        // Separating axis test: two rectangles are apart exactly when their shadows miss each
        // other on one of their four side directions. Two cars 2 m wide and 4 m long, side by side
        // with centres 1.7 m apart, overlap 1 + 1 - 1.7 = 0.3 m across and 4 m along, so the
        // result is 0.3.
        var least = float.MaxValue;
        foreach (var axis in new[] { a.Forward, new Vector2(-a.Forward.Y, a.Forward.X), b.Forward, new Vector2(-b.Forward.Y, b.Forward.X) })
        {
            // Half the length of the rectangle's shadow on the axis. The absolute values make it
            // the same whichever way the car or the axis points.
            float Reach((Vector2 Centre, Vector2 Half, Vector2 Forward) f) =>
                MathF.Abs(Vector2.Dot(new Vector2(-f.Forward.Y, f.Forward.X), axis)) * f.Half.X + MathF.Abs(Vector2.Dot(f.Forward, axis)) * f.Half.Y;
            var gap = Reach(a) + Reach(b) - MathF.Abs(Vector2.Dot(b.Centre - a.Centre, axis));
            // One gap settles it, and rectangles that merely touch count as apart.
            if (gap <= 0) return 0;
            least = MathF.Min(least, gap);
        }
        return least;
    }

    [Fact]
    public void In_the_chase_no_two_cars_sink_into_each_other_or_into_a_parked_car()
    {
        using var host = Street(new VehicleStreetOptions { Chase = true, Autopilot = true });
        // Gathered once because the parked cars stay the same, whereas the driving cars are looked
        // up each frame, as wrecks drop out and fresh cars join.
        var parked = host.World.FindObjectsOfType<BoxCollider>().Where(b => b.SceneObject.Name == "Parked car").Select(b => b.SceneObject).ToList();
        var deepest = 0f;
        var worst = "";
        // Checks after each of the 2400 frames, since cars may sink into each other for a moment
        // and part again.
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            host.RunFrame();
            // The shell is 0.8 of the car's width and 0.7 of its length: the footprint is the whole body.
            var cars = host.World.FindObjectsOfType<Vehicle>().Where(v => !v.IsDead)
                .Select(v => (v.Name, Foot: Footprint(v.SceneObject.Find("Shell")!, 1 / 0.8f, 1 / 0.7f))).ToList();
            for (var i = 0; i < cars.Count; i++)
            {
                // Starting at i + 1 visits each pair once and never compares a car with itself.
                for (var j = i + 1; j < cars.Count; j++)
                {
                    var o = Overlap(cars[i].Foot, cars[j].Foot);
                    // Only the deepest overlap is kept, with its cars and frame, so a failure
                    // names the worst case.
                    if (o > deepest) (deepest, worst) = (o, $"{cars[i].Name} into {cars[j].Name} at frame {frame}");
                }
                foreach (var block in parked)
                {
                    var o = Overlap(cars[i].Foot, Footprint(block, 1, 1));
                    if (o > deepest) (deepest, worst) = (o, $"{cars[i].Name} into a parked car at frame {frame}");
                }
            }
        }
        // Less than 0.3 m is tolerated as contact between bodies.
        Assert.True(deepest < 0.3f, $"{deepest:0.00} m: {worst}");
    }

    [Fact]
    public void A_wrecked_police_car_is_replaced_out_of_view_by_a_fresh_one_joining_the_chase()
    {
        using var host = Street(new VehicleStreetOptions { Chase = true });
        var hud = host.World.FindObjectOfType<VehicleHud>()!;
        host.RunFrames(120);
        var wrecked = host.World.FindObjectsOfType<AiCarController>()[0];
        var wreck = wrecked.Vehicle!;
        // The fatal flag alone kills the car, whatever its health, and IsDead holds before another
        // frame runs.
        wreck.ApplyDamage(new Orv.Core.Abstractions.Damage { IsFatal = true });
        Assert.True(wreck.IsDead);
        host.RunFrames(60 * 2);
        Assert.False(wreck.SceneObject.IsDestroyed); // a wreck burns a while first
        host.RunUntil(() => wreck.SceneObject.IsDestroyed, 60 * 60);
        var police = host.World.FindObjectsOfType<AiCarController>();
        // Two again after the wreck is gone: its driver went with it and exactly one newcomer took
        // the place.
        Assert.Equal(2, police.Length);
        Assert.All(police, p => Assert.False(p.Vehicle!.IsDead));
        Assert.Equal(1, host.World.FindObjectOfType<ChaseReinforcements>()!.Replaced);
        host.RunUntil(() => hud.PursuersOnTail == 2, 60 * 60); // the fresh car catches up
    }

    [Theory]
    [InlineData(294f, 22f)] // the car's health
    [InlineData(400f, 16f)] // the race's progress
    public void The_car_s_bars_fill_a_plain_band_that_the_fill_cuts_over_a_flat_track_rather_than_a_squeezed_pill(float width, float height)
    {
        // A filled image draws its sprite unsliced: a pill sprite would show as a lens the width of the bar; a pill
        // track squeezed to a thin bar ends in points.
        using var host = new HeadlessHost();
        var fill = VehicleHud.Bar(host.World.CreateObject("Canvas"), "Health", Vector2.Zero, new Vector2(width, height), Orv.Content.GameUi.Hud.HudArt.Green);
        Assert.Equal(Orv.Engine.Ui.ImageType.Filled, fill.Type);
        Assert.Null(fill.Sprite);
        // Bar returns the fill, and the track is the image on its parent.
        var track = fill.SceneObject.Transform.Parent!.SceneObject.GetComponent<Orv.Engine.Ui.Image>()!;
        Assert.Null(track.Sprite);
        Assert.True(track.Color.A > 0.3f, "the track shows as a dark band");
    }
}
