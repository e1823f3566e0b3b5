/*
 * Tests what a race adds around the cars: pursuit and capture, spoken lines, rockets and turret,
 * breakable obstacles, the health bar, screen cracks, the speed warning and the teleport of
 * followers. Each test takes a RaceRig, adds the one feature it needs and either calls its entry
 * points directly, such as OnTriggerEnter, or runs the host for a counted number of frames. A
 * frame counts as 0.02 s, so 100 frames are 2 s. Features that ask for the gameplay camera or the
 * bubbles find a double in the container, which has to be bound before the feature is used.
 */
using System.Numerics;
using Orv.Cameras.Abstractions;
using Orv.DialogueSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.VehicleSystem.Runtime.Race;
using Orv.VehicleSystem.Runtime.Race.Features.Dialogues;
using Orv.VehicleSystem.Runtime.Race.Features.Shooters;
using Orv.VehicleSystem.Runtime.Race.RoadObstacles;
using Orv.VehicleSystem.Runtime.Race.UI;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.AI;
using Orv.VehicleSystem.Runtime.Vehicle.Parts;

namespace Orv.VehicleSystem.Tests;

public class RaceFeatureTests
{
    /// <summary>A camera standing at the origin's south, looking north (+z) along the road.</summary>
    private sealed class CameraDouble : IGameplayCamera
    {
        /// <summary>
        /// The double carries a real Camera component, so whether a car is in view follows from its
        /// placing. The rotation is left alone, and a test decides what is visible by the position
        /// it passes.
        /// </summary>
        public CameraDouble(World world, Vector3 position)
        {
            var o = world.CreateObject("Camera");
            o.Transform.Position = position;
            Camera = o.AddComponent<Camera>();
            VirtualCamera = o.AddComponent<VirtualCamera>();
        }

        public Camera Camera { get; }
        public VirtualCamera VirtualCamera { get; }
        public bool IsInBlendingState => false;
        public void SetBlendTime(float time) { }
        public void ResetBlendTime() { }
    }

    /// <summary>
    /// Hands back the controller instead of the car, since that is what a pursuit accepts; the car
    /// remains within reach through its Vehicle property.
    /// </summary>
    private static AiCarController Pursuer(RaceRig rig, string name, Vector3 at, Vector3 velocity)
    {
        var car = rig.FloatingCar(name, at);
        car.Rigidbody.Velocity = velocity;
        return car.SceneObject.AddComponent<AiCarController>();
    }

    [Fact]
    public void A_full_chase_admits_a_new_car_only_in_place_of_one_that_dropped_out()
    {
        using var rig = new RaceRig();
        var camera = new CameraDouble(rig.World, new Vector3(0, 5, -12));
        rig.World.Container.BindInstance<IGameplayCamera>(camera);
        var pursuit = rig.World.CreateObject("Pursuit").AddComponent<PursuitController>();
        pursuit.PursuitTarget = rig.Car.Transform;
        // Two places are both taken below, so the next car meets a full chase.
        pursuit.MaxPursuitCars = 2;
        var near = Pursuer(rig, "Near", new Vector3(0, 0, -8), Vector3.Zero);
        // This car is 25 behind, outside the close range, and keeps its place by driving toward
        // the player at 10.
        var behind = Pursuer(rig, "Behind", new Vector3(0, 0, -25), new Vector3(0, 0, 10));
        pursuit.StartPursuit(near);
        pursuit.StartPursuit(behind);
        var third = Pursuer(rig, "Third", new Vector3(0, 0, 20), Vector3.Zero);
        var spawn = rig.World.CreateObject("Spawn").AddComponent<PursuitSpawnTrigger>();
        spawn.PursuitCar = third;
        spawn.PursuitController = pursuit;
        // The spawn trigger switches its car off once the world runs, so a frame has to pass
        // before that can be checked.
        rig.Host.RunFrame();
        Assert.False(third.Enabled); // parked until its trigger

        var body = rig.Car.SceneObject.AddComponent<BoxCollider>();
        spawn.OnTriggerEnter(body);
        // The trigger counts as used even though the full chase turned its car away.
        Assert.True(spawn.IsTriggered);
        Assert.Equal([near, behind], pursuit.CurrentPursuitCars); // both still chase: a car within 10 even standing still
        Assert.False(third.Enabled);

        // The second car falls 40 behind, out of the camera's view: it gives way to a fourth car.
        RaceRig.Place(behind.Vehicle!, new Vector3(0, 0, -60), Vector3.UnitZ, new Vector3(0, 0, 10));
        var fourth = Pursuer(rig, "Fourth", new Vector3(0, 0, 30), Vector3.Zero);
        pursuit.TryStartPursuitCar(fourth);
        // The car close by keeps its place, and the newcomer takes the one that came free.
        Assert.Equal([near, fourth], pursuit.CurrentPursuitCars);
        // A car that drops out is switched off and loses its direction controller, so it stops
        // chasing and holds no tie to the pursuit.
        Assert.False(behind.Enabled);
        Assert.Null(behind.DirectionController);

        // Far but in view: judged by speed and heading.
        var visible = Pursuer(rig, "Visible", new Vector3(0, 0, 60), new Vector3(0, 0, -5));
        // It stands 60 ahead, far beyond the close range, but the camera sees it and it drives
        // toward the player, which is enough to stay. Turning its velocity round is the single
        // change before the second check.
        Assert.True(pursuit.IsPursuitCarValid(visible));
        visible.Vehicle!.Rigidbody.Velocity = new Vector3(0, 0, 5); // driving away
        Assert.False(pursuit.IsPursuitCarValid(visible));
    }

    [Fact]
    public void A_standing_car_with_a_slow_police_car_close_by_is_caught_after_three_seconds_unless_it_drives_off()
    {
        using var rig = new RaceRig();
        rig.World.Container.BindInstance<IGameplayCamera>(new CameraDouble(rig.World, new Vector3(0, 5, -12)));
        var pursuit = rig.World.CreateObject("Pursuit").AddComponent<PursuitController>();
        pursuit.PursuitTarget = rig.Car.Transform;
        // The police car stands 3 to the side without moving, so it meets both conditions for a
        // capture, close and slow, from the first frame.
        var police = Pursuer(rig, "Police", new Vector3(3, 0, 0), Vector3.Zero);
        pursuit.StartPursuit(police);
        var catcher = rig.World.CreateObject("Catch").AddComponent<PursuitCatchController>();
        catcher.Target = rig.Car;
        catcher.PursuitController = pursuit;
        catcher.LoseMessage = "race_lose_caught";

        rig.Host.RunFrames(100); // 2 s
        Assert.True(catcher.IsCatching);
        // Driving off at 6 ends the capture and must also discard the 2 s gathered so far.
        rig.Car.Rigidbody.Velocity = new Vector3(0, 0, 6); // away it goes
        rig.Host.RunFrames(10);
        Assert.False(catcher.IsCatching);
        rig.Car.Rigidbody.Velocity = Vector3.Zero;
        // The car rolled on during those ten frames, so it is put back beside the police car to
        // make the conditions hold again.
        RaceRig.Place(rig.Car, new Vector3(0, 0, 0), Vector3.UnitZ, Vector3.Zero);
        // These frames last 2.8 s, just short of three. Had the earlier 2 s been kept, the race
        // would already be lost here.
        rig.Host.RunFrames(140);
        Assert.Empty(rig.Failed);
        // Now 3.2 s have passed in a row, and the race is lost with the configured message,
        // reported a single time.
        rig.Host.RunFrames(20);
        Assert.Equal(["race_lose_caught"], rig.Failed);
    }

    private sealed class Bubbles : IBubblesSystem
    {
        public readonly List<(double Time, string Id)> Played = [];
        /// <summary>
        /// The clock is a delegate so that the double can read the world's time at the moment a
        /// line is played; the default serves when no test sets it.
        /// </summary>
        public Func<double> Clock = () => 0;
        public void PlayDialogue(string dialogueId) => Played.Add((Clock(), dialogueId));
        public void KillAllDialogues() { }
    }

    [Fact]
    public void Lines_are_kept_apart_none_plays_in_the_first_frame_and_none_after_the_finish()
    {
        using var rig = new RaceRig(start: false);
        var bubbles = new Bubbles { Clock = () => rig.World.Time.Time };
        rig.World.Container.BindInstance<IBubblesSystem>(bubbles);
        var controller = rig.World.CreateObject("Dialogues").AddComponent<InRaceDialogueController>();
        controller.BubblesMinInterval = 2;
        rig.World.Container.BindInstance<IInRaceDialogueController>(controller);
        // No frame has run yet, so the line is refused even though nothing else is playing.
        Assert.False(controller.TryPlayDialogue("first_frame", 3));
        rig.Host.RunFrame();
        var a = rig.World.CreateObject("A").AddComponent<OnTriggerDialogue>();
        a.DialogueId = "a";
        var b = rig.World.CreateObject("B").AddComponent<OnTriggerDialogue>();
        b.DialogueId = "b";
        var any = rig.Car.SceneObject.AddComponent<BoxCollider>();
        a.OnTriggerEnter(any);
        b.OnTriggerEnter(any); // the same frame: refused
        Assert.Equal(["a"], bubbles.Played.Select(p => p.Id));
        var start = rig.World.Time.Time;
        rig.Host.RunUntil(() => controller.IsReady, 400);
        // The wait is 5 s in all. The interval set above makes up 2 s of it, which leaves 3 s for
        // the line itself, and the 0.05 allows for whole frames.
        Assert.InRange(rig.World.Time.Time - start, 5, 5.05);
        rig.Race.LoseRace("race_lose_caught");
        // The refusal must come from the ended race, because the controller was ready again just
        // before it.
        Assert.False(controller.TryPlayDialogue("after", 1));
    }

    [Fact]
    public void A_rocket_shares_its_damage_among_the_hit_parts_in_its_blast_and_pushes_the_car_once()
    {
        using var rig = new RaceRig();
        var car = rig.FloatingCar("Target", new Vector3(0, 0, 20));
        var parts = new List<VehicleHitPart>();
        // The parts are 0.5 wide and 0.6 apart, so they do not overlap, and all three lie close
        // enough together for one blast.
        foreach (var x in new[] { -0.6f, 0f, 0.6f })
        {
            var o = car.SceneObject.CreateChild("Part " + x);
            o.Transform.LocalPosition = new Vector3(x, 0, 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            parts.Add(o.AddComponent<VehicleHitPart>());
        }
        // The parts and their colliders need to have gone through set-up before the blast looks
        // for them.
        rig.Host.RunFrames(2);
        var rocket = rig.World.CreateObject("Rocket").AddComponent<RocketProjectile>();
        rocket.SetParams(30, 3, 5000, 40, Layers.Everything);
        rocket.Transform.Position = new Vector3(0, 0, 10);
        var pushed = new List<Vehicle>();
        // Subscribed before the launch, so that the explosion cannot be missed.
        rocket.Exploded += cars => pushed.AddRange(cars);
        rocket.Launch(car.Transform);
        rig.Host.RunUntil(() => !rocket.IsFlying, 100);
        Assert.Equal([car], pushed);
        // The rocket's 30 points are split, not repeated: 30 / 3 = 10 for each part, and the car
        // loses 30 once. Full damage for each part would take 90.
        Assert.Equal(70, car.Health, 3);
        Assert.All(parts, p => Assert.Equal(p.MaxHealth - 10, p.Health, 3));
        Assert.True(car.Rigidbody.Velocity.Length() > 0);
    }

    [Fact]
    public void The_turret_snaps_a_target_behind_and_left_to_straight_behind_or_straight_left()
    {
        // Behind and to the left, the larger part wins: -0.8 against -0.3 snaps to straight
        // behind, and the swapped numbers to straight left. A target ahead keeps its direction
        // unchanged.
        Assert.Equal(new Vector2(-1, 0), Snap(-0.8f, -0.3f));
        Assert.Equal(new Vector2(0, -1), Snap(-0.3f, -0.8f));
        Assert.Equal(new Vector2(0.6f, -0.8f), Snap(0.6f, -0.8f));

        // The helper takes forward and side parts and builds a world direction with z as forward
        // and x as right. The result keeps that order, X forward and Y sideways, so (-1, 0) is
        // straight behind.
        static Vector2 Snap(float f, float s) =>
            InVehicleShooter.AnimationDirection(new Vector3(s, 0, f), Vector3.UnitZ, Vector3.UnitX);
    }

    /// <summary>
    /// The two speeds sit on either side of the limit: a hit that just reaches the needed force
    /// breaks the obstacle, and 4.9 stays below it.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(4.9f, false)]
    public void An_obstacle_breaks_at_its_impact_once_and_goes_after_its_delay(float speed, bool breaks)
    {
        using var rig = new RaceRig();
        var obstacle = rig.World.CreateObject("Barrier");
        var body = obstacle.AddComponent<RigidBody>();
        // Without gravity the barrier stays where it is while the frames run, so no contact other
        // than the reported ones can break it.
        body.UseGravity = false;
        var collider = obstacle.AddComponent<BoxCollider>();
        var impact = obstacle.AddComponent<DestroyByImpact>();
        impact.ImpactForce = 5000;
        var broken = rig.World.CreateObject("Broken pieces");
        var view = obstacle.CreateChild("View").AddComponent<ObjectStateView>();
        view.Target = broken;
        var destroyable = obstacle.AddComponent<DestroyableObstacle>();
        destroyable.DestroyObject = true;
        destroyable.DestroyObjectDelay = 2;
        rig.Host.RunFrame();
        Assert.False(broken.ActiveSelf); // hidden until the break

        var car = rig.Car.SceneObject.AddComponent<BoxCollider>();
        var wall = rig.World.CreateObject("Wall").AddComponent<BoxCollider>();
        impact.OnCollisionEnter(Collision.Create(collider, wall, Vector3.Zero, [], new Vector3(0, 0, 50))); // no body: no impact
        Assert.False(destroyable.IsBroken);
        impact.OnCollisionEnter(Collision.Create(collider, car, Vector3.Zero, [], new Vector3(0, 0, speed)));
        Assert.Equal(breaks, destroyable.IsBroken);
        Assert.Equal(breaks, broken.ActiveSelf);
        if (!breaks) return;
        // The pieces are hidden by hand, so a second impact that showed them again would be
        // noticed.
        broken.SetActive(false);
        impact.OnCollisionEnter(Collision.Create(collider, car, Vector3.Zero, [], new Vector3(0, 0, speed)));
        Assert.False(broken.ActiveSelf); // the view shows once
        // After 95 frames 1.9 s of the 2 s delay have passed; ten more bring it to 2.1 s.
        rig.Host.RunFrames(95);
        Assert.False(obstacle.IsDestroying);
        rig.Host.RunFrames(10);
        // Both states are accepted, as the object may be on its way out or already gone when the
        // frames end.
        Assert.True(obstacle.IsDestroying || obstacle.IsDestroyed);
    }

    [Theory]
    [InlineData(0.65f, "middle")]
    [InlineData(0.7f, "normal")]
    [InlineData(0.55f, "bad")]
    public void The_health_bar_colours_its_level(float value, string expected)
    {
        using var rig = new RaceRig();
        rig.World.Container.BindInstance<IGameplayCamera>(new CameraDouble(rig.World, Vector3.Zero));
        var bar = rig.World.CreateObject("Bar").AddComponent<VehicleHealthBar>();
        bar.ColorNormal = new Color(0, 1, 0, 1);
        bar.ColorMiddle = new Color(1, 1, 0, 1);
        bar.ColorBad = new Color(1, 0, 0, 1);
        // 0.7 itself still counts as normal, and the step from middle to bad lies somewhere
        // between 0.65 and 0.55.
        var colour = bar.ColorFor(value);
        Assert.Equal(expected, colour == bar.ColorNormal ? "normal" : colour == bar.ColorMiddle ? "middle" : "bad");
    }

    [Fact]
    public void The_health_bar_comes_up_on_a_hit_stays_while_hits_go_on_and_fades_away_after_its_delay()
    {
        using var rig = new RaceRig();
        rig.World.Container.BindInstance<IGameplayCamera>(new CameraDouble(rig.World, Vector3.Zero));
        var o = rig.World.CreateObject("Bar");
        var group = o.AddComponent<CanvasGroup>();
        var bar = o.AddComponent<VehicleHealthBar>();
        // The bar is kept from choosing a car by itself, so the Bind call below decides whose hits
        // it shows.
        bar.AutoBind = false;
        bar.CanvasGroup = group;
        bar.Bind(rig.Car);
        rig.Host.RunFrame();
        // Binding alone does not show the bar: until the first hit its object is inactive.
        Assert.False(o.ActiveSelf);

        rig.Car.ApplyDamage(new Orv.Core.Abstractions.Damage { HitPoints = 1 });
        rig.Host.RunFrames(30); // the fade in (0.3 s) is over
        Assert.True(o.ActiveSelf);
        Assert.Equal(1f, group.Alpha, 3);
        rig.Host.RunFrames(90); // 1.5 s of the 2 s delay
        // A further hit restarts the delay without starting the fade again, so the alpha has to be
        // still at 1 afterwards.
        rig.Car.ApplyDamage(new Orv.Core.Abstractions.Damage { HitPoints = 1 });
        rig.Host.RunFrames(90); // past the first hit's delay: the second hit holds it
        Assert.True(o.ActiveSelf);
        Assert.Equal(1f, group.Alpha, 3);
        rig.Host.RunFrames(120); // the second delay and the fade out
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void Cracks_follow_the_lost_health_at_their_speed()
    {
        using var rig = new RaceRig(start: false);
        var screen = rig.World.CreateObject("Cracks");
        var layers = new[] { screen.CreateChild("1").AddComponent<Image>(), screen.CreateChild("2").AddComponent<Image>() };
        var cracks = screen.AddComponent<RaceScreenCracks>();
        cracks.CracksImages.AddRange(layers);
        rig.Host.RunFrame();
        rig.Car.ApplyDamage(new Orv.Core.Abstractions.Damage { HitPoints = 50 });
        rig.Host.RunFrames(12);
        // Half the health is lost, so the cracks head for 0.5. Twelve frames are 0.24 s and the
        // value should be near 0.24, with room for a frame or two.
        Assert.InRange(cracks.Value, 0.2f, 0.26f); // one unit a second
        rig.Host.RunFrames(15);
        // By now 0.54 s have passed, which would overshoot at that speed; the value has to stop at
        // its target of 0.5.
        Assert.Equal(0.5f, cracks.Value, 3);
        // With two layers the first covers the lower half of the range and the second the upper
        // half, so at 0.5 the first is complete and the second is still switched off.
        Assert.Equal(1, layers[0].Alpha, 3);
        Assert.False(layers[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Cracks_from_a_share_of_lost_health_keep_the_screen_clear_until_it_and_spread_over_the_rest()
    {
        using var rig = new RaceRig(start: false);
        var screen = rig.World.CreateObject("Cracks");
        var layers = new[] { screen.CreateChild("1").AddComponent<Image>(), screen.CreateChild("2").AddComponent<Image>() };
        var cracks = screen.AddComponent<RaceScreenCracks>();
        cracks.CracksImages.AddRange(layers);
        cracks.CracksFrom = 0.5f;
        rig.Host.RunFrame();
        cracks.SetValue(0.45f);
        Assert.All(layers, l => Assert.False(l.SceneObject.ActiveSelf));
        // The value is stretched over what lies beyond the start: (0.75 - 0.5) / (1 - 0.5) = 0.5,
        // which again fills the first layer of two. Below the start, as with 0.45, it counts as
        // zero.
        cracks.SetValue(0.75f);
        Assert.Equal(1, layers[0].Alpha, 3);
        Assert.False(layers[1].SceneObject.ActiveSelf);
        cracks.SetValue(1);
        Assert.All(layers, l => Assert.Equal(1, l.Alpha, 3));
    }

    [Fact]
    public void The_speed_warning_is_off_on_a_straight_road_and_full_before_a_right_angle()
    {
        using var rig = new RaceRig();
        var straight = rig.Path(new Vector3(0, 0, 0), new Vector3(0, 0, 100), new Vector3(0, 0, 200));
        var line = rig.World.CreateObject("Line").AddComponent<PathLine>();
        line.Spline = straight;
        line.Target = rig.Car;
        // The curve's first component is the speed factor for a deviation: 0.9 on a straight road,
        // down to 0.2 at a full bend.
        line.SpeedFactorSpeedByDeviation = new Curve([new CurveKey(0, new Vector4(0.9f, 0, 0, 0)), new CurveKey(1, new Vector4(0.2f, 0, 0, 0))]);
        rig.Host.RunFrame();
        // A share of 0.1 of the 200 long path is the point z = 20 passed along with it, so the car
        // sits on the line and faces along it.
        Assert.Equal(0, line.GetDeviation(0.1f, Vector3.UnitZ, new Vector3(0, 0, 20)), 3);
        Assert.Equal(0, line.GetSpeedFactorValue(0.1f, Vector3.UnitZ, new Vector3(0, 0, 20), new Vector3(0, 0, 20)));
        // Place and road are unchanged; raising the last vector from 20 to 37 alone takes the
        // warning from nothing to full, even without a bend.
        Assert.Equal(1, line.GetSpeedFactorValue(0.1f, Vector3.UnitZ, new Vector3(0, 0, 20), new Vector3(0, 0, 37)), 3);

        var corner = rig.Path(new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(0, 0, 10), new Vector3(5, 0, 10), new Vector3(10, 0, 10), new Vector3(40, 0, 10));
        var bend = rig.World.CreateObject("Bend").AddComponent<PathLine>();
        bend.Spline = corner;
        bend.Target = rig.Car;
        // The turn is 10 away from the start, so looking 15 ahead reaches past it.
        bend.FirstPointDistance = 15;
        rig.Host.RunFrame();
        // Facing +z at the start, the car has a road before it that runs along +x after the
        // corner, a right angle that should read as nearly the full deviation.
        Assert.True(bend.GetDeviation(0, Vector3.UnitZ, Vector3.Zero) >= 0.9f);
        Assert.Equal(4, bend.DeviationPointCount);
    }

    [Fact]
    public void A_follower_far_behind_and_out_of_sight_is_put_ten_behind_the_player_facing_along_the_path()
    {
        using var rig = new RaceRig();
        // The camera stands at z = 90 and looks toward +z, so the rival at 50 is behind it and may
        // be moved without the player seeing the jump.
        var camera = new CameraDouble(rig.World, new Vector3(0, 5, 90));
        rig.World.Container.BindInstance<IGameplayCamera>(camera);
        var path = rig.Path(new Vector3(0, 0, -200), new Vector3(0, 0, 0), new Vector3(0, 0, 200), new Vector3(0, 0, 400));
        RaceRig.Place(rig.Car, new Vector3(0, 0, 100), Vector3.UnitZ, new Vector3(0, 0, 8));
        var follower = Pursuer(rig, "Rival", new Vector3(0, 0, 50), Vector3.Zero);
        // The leader is farther from the player than the rival is, but ahead of it. It has to be
        // left alone, so distance by itself must not cause a teleport.
        var ahead = Pursuer(rig, "Leader", new Vector3(0, 0, 300), Vector3.Zero);
        var teleport = rig.World.CreateObject("Teleport").AddComponent<FollowerTeleportController>();
        teleport.Target = rig.Car.Rigidbody;
        teleport.Followers.Add(new FollowerRow(follower, path));
        teleport.Followers.Add(new FollowerRow(ahead, path));
        rig.Host.RunFrames(160);
        // One move in 3.2 s shows both that the leader was spared and that the rival was not moved
        // again after being placed.
        Assert.Equal(1, teleport.Teleported);
        var placed = follower.Vehicle!.Rigidbody;
        // The rival is put 10 behind but drives faster than the player, at 15 against 8, so the
        // gap may have shrunk by the time it is measured.
        Assert.InRange(placed.Position.Z, rig.Car.Rigidbody.Position.Z - 12, rig.Car.Rigidbody.Position.Z - 4);
        Assert.InRange(placed.Position.Y, 1.5f, 2.5f);
        Assert.True(placed.Velocity.Z >= 15 - 0.5f);
        // The leader was given no velocity, so a position still near 300 shows that nothing placed
        // it anew.
        Assert.InRange(ahead.Vehicle!.Rigidbody.Position.Z, 299, 301);
    }
}
