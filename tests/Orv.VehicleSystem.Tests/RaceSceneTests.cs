/*
 * Runs the registered race scenes headless from loading to their result, and checks the hunt's
 * screen marks on their own. The nested Race binds the doubles and the options, loads a scene by
 * name and returns only once its race is running. Tests then drive it through the autopilot, key
 * presses or button presses, step the host until a result is recorded, and inspect the scene
 * through Parts. Failed, Completed and Errors gather what happens from the moment the world is
 * built, so a test can assert on them at its end.
 */
using System.Numerics;
using Orv.Content.Scenes.Race;
using Orv.Game.Content.Scenes.Race;
using Orv.Engine;
using Orv.GameEvents.Runtime;
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Tests.Shared;
using Orv.VehicleSystem.Runtime.Race.Tutorial;
using Orv.VehicleSystem.Runtime.Vehicle;
using Bus = Orv.EventBus.Runtime.EventBus;

namespace Orv.VehicleSystem.Tests;

public class RaceSceneTests
{
    /// <summary>
    /// Each window request completes at once, so nothing that awaits a window holds up the race.
    /// Only the settings request leaves a trace, because a test needs to know which control it was
    /// given.
    /// </summary>
    private sealed class Windows : IMissionWindows
    {
        public readonly List<IMissionStateControl> Settings = [];
        /// <summary>
        /// The accessors are empty, so subscribers are dropped and the event is never raised.
        /// </summary>
        public event Action? RosterWindowClosed { add { } remove { } }
        public void HideBuildingWindow() { }
        public Task<IWindowBinding?> ShowMissionComplete(IMission? mission, Action onBack, Action onContinue, Action onNext) => Task.FromResult<IWindowBinding?>(null);
        public Task<IWindowBinding?> ShowMissionLose(IMission? mission, MissionLoseActions actions) => Task.FromResult<IWindowBinding?>(null);
        public Task ShowDeadWindow() => Task.CompletedTask;
        public void HideDeadWindow() { }
        public Task ShowRaceLoseMessage(string reasonKey) => Task.CompletedTask;
        public void HideRaceLoseMessage() { }

        public Task ShowSettings(IMissionStateControl control)
        {
            Settings.Add(control);
            return Task.CompletedTask;
        }

        public void HideMissionWindows() { }
        public Task ShowHeroesList() => Task.CompletedTask;
        public Task ShowGachaMain() => Task.CompletedTask;
        public void SetMovieEffectLayerVisible(bool visible) { }
    }

    /// <summary>
    /// Turn ids are kept in the order they arrive, since the lap test compares the whole sequence;
    /// for coordinates a count is enough.
    /// </summary>
    private sealed class Analytics : AnalyticsDouble
    {
        public readonly List<string> Turns = [];
        public int Coordinates;
        public override void SendRaceCoordinates(float x, float y, float z) => Coordinates++;
        public override void SendRaceTurn(string id) => Turns.Add(id);
    }

    /// <summary>
    /// Owns its host: dispose it to end the world, as each test does with a using declaration.
    /// </summary>
    private sealed class Race : IDisposable
    {
        public readonly List<Exception> Errors = [];
        public readonly HeadlessHost Host;
        public readonly Bus Bus = new();
        public readonly Windows Windows = new();
        public readonly Analytics Analytics = new();
        public readonly List<string?> Failed = [];
        public int Completed;

        public Race(string scene, RaceSceneOptions options)
        {
            // Errors are collected here instead of ending the run, so a test has to assert that
            // the list is empty.
            Host = new HeadlessHost(new HeadlessOptions { ErrorSink = (e, _) => Errors.Add(e) });
            var c = Host.World.Container;
            c.BindInstance(Bus);
            c.BindInstance<IMissionWindows>(Windows);
            c.BindInstance<Orv.Analytics.Abstractions.IAnalytics>(Analytics);
            // The options and the doubles are bound before the scene is registered and loaded, so
            // they are there when it is built.
            c.BindInstance(options);
            Orv.Game.Content.Demos.DemoMissionUi.Bind(Host.World);
            Bus.Subscribe<RaceMissionFailedEvent>(e => Failed.Add(e.Reason));
            Bus.Subscribe<RaceMissionCompletedEvent>(() => Completed++);
            RaceScenes.RegisterAll(Host.World);
            Host.World.Scenes.LoadAsync(scene);
            // The load is not awaited; stepping the host carries it on. The scene may not be found
            // yet on early checks, which the pattern treats as not running. If the race fails to
            // start within the limit, the collected errors go into the exception.
            if (!Host.TryRunUntil(() => RaceScenes.Find(Host.World) is { Race.IsRunning: true }, 60, out _))
                throw new InvalidOperationException("the race did not start: " + string.Join("\n", Errors));
        }

        /// <summary>
        /// Looked up again on each access, and throws rather than returning null when no race scene
        /// is present.
        /// </summary>
        public RaceSceneParts Parts => RaceScenes.Find(Host.World) ?? throw new InvalidOperationException("no race scene");

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_harbour_race_starts_with_six_rivals_and_on_its_autopilot_runs_the_lap_to_the_finish()
    {
        using var race = new Race(RaceScenes.TrackSceneName, new RaceSceneOptions { Autopilot = true, Tutorial = false });
        var parts = race.Parts;
        Assert.Equal(6, parts.Rivals.Count);
        Assert.Empty(race.Errors);
        // Stops on a loss as well as a win, so a lost race is reported by the next assertion with
        // its reason instead of by running out the limit.
        race.Host.RunUntil(() => race.Completed > 0 || race.Failed.Count > 0, 60 * 90);
        Assert.Empty(race.Failed);
        Assert.Equal(1, race.Completed);
        Assert.True(parts.Hud.Progress > 0.97f);
        Assert.Equal(["quay_north", "waterfront_west", "sheds_south", "last_corner"], race.Analytics.Turns);
        Assert.True(race.Analytics.Coordinates >= 4);
        Assert.True(race.Host.World.Scenes.ActiveScene.Container.HasBinding<Orv.ScenarioNodeGraph.Abstractions.IDirectControlMissionHud>());
        Assert.False(parts.Hud.MissionHud.IsActive); // hidden once the race has its result
        Assert.Empty(race.Errors);
    }


    [Fact]
    public void The_race_cars_share_their_wheels_and_bumpers_and_each_paint_has_its_own_body()
    {
        using var race = new Race(RaceScenes.TrackSceneName, new RaceSceneOptions { Autopilot = true, Tutorial = false });
        // Six rivals and the player make the seven cars compared below.
        var cars = race.Parts.Rivals.Append(race.Parts.Player).ToList();
        // Collects the distinct meshes of a car's renderers, switched-off ones included, where the
        // name test accepts the renderer's object or its direct parent.
        Orv.Engine.Rendering.MeshData[] Meshes(Vehicle car, Func<string, bool> named) =>
            car.SceneObject.GetComponentsInChildren<Orv.Engine.Rendering.MeshRenderer>(includeInactive: true)
                .Where(r => Named(r.SceneObject, named)).Select(r => r.Mesh!).Distinct().ToArray();
        // The parent counts too, so pieces with names of their own, such as a tyre under a wheel
        // model, are found. It looks one level up and no further.
        static bool Named(SceneObject o, Func<string, bool> named) => named(o.Name) || (o.Parent is { } p && named(p.Name));
        // Drawn together: one wheel (its tyre and rim) and one bumper for the whole field.
        foreach (var part in new[] { "wheel model", " bumper" })
        {
            var meshes = cars.Select(c => Meshes(c, n => n.EndsWith(part, StringComparison.Ordinal))).ToList();
            // Without this check, cars with no matching part would all give empty arrays, and the
            // comparison below would pass on nothing.
            Assert.NotEmpty(meshes[0]);
            Assert.All(meshes, m => Assert.Equal(meshes[0], m));
        }
        // Seven paints, seven bodies.
        Assert.Equal(cars.Count, cars.Select(c => Meshes(c, n => n == "Body")[0]).Distinct().Count());
    }
    [Fact]
    public void The_first_races_lesson_slows_the_game_until_the_stick_is_pushed_and_the_pause_button_opens_the_settings()
    {
        // Default options leave the tutorial on and the autopilot off, so the car waits for input.
        using var race = new Race(RaceScenes.TrackSceneName, new RaceSceneOptions());
        var parts = race.Parts;
        race.Host.RunUntil(() => parts.Hud.GasHintObject.ActiveSelf, 120);
        Assert.Equal(0.2f, race.Host.World.Time.TimeScale, 3);
        Assert.True(parts.Race.HasActiveTutorial);
        // The key stays down until the hint goes, because the lesson needs the push to last over
        // several frames of slowed time.
        race.Host.Input.KeyDown(Key.W);
        race.Host.RunUntil(() => !parts.Hud.GasHintObject.ActiveSelf, 200);
        race.Host.Input.KeyUp(Key.W);
        Assert.Equal(1, race.Host.World.Time.TimeScale);
        // The finished step is remembered by its key in the world's progress.
        Assert.Contains("race_gas", VehicleTutorialProgress.Of(race.Host.World).CompletedKeys);

        parts.Hud.PauseButton.Press();
        Assert.Equal(0, race.Host.World.Time.TimeScale);
        // The settings window gets the race itself as its control, which is how a window can
        // resume or abort it.
        Assert.Same(parts.Race, Assert.Single(race.Windows.Settings));
        // Aborting out of the pause has to restore the time scale as well as end the race; the
        // failure it publishes carries no reason.
        parts.Race.AbortMission();
        Assert.Equal(1, race.Host.World.Time.TimeScale);
        Assert.Equal([null], race.Failed);
        Assert.Empty(race.Errors);
    }

    [Fact]
    public void In_the_chase_the_van_leads_and_a_player_who_stands_still_loses_it()
    {
        // With no autopilot and no key pressed the player's car stays put, so the distance to the
        // van can only grow as it drives off.
        using var race = new Race(RaceScenes.ChaseSceneName, new RaceSceneOptions { Tutorial = false });
        var parts = race.Parts;
        Assert.NotNull(parts.Chased);
        race.Host.RunUntil(() => race.Failed.Count > 0, 60 * 40);
        Assert.Equal([RaceScenes.LoseTargetLost], race.Failed);
        // Either direction is proof enough: far along Z, or already round the bend towards
        // negative X.
        Assert.True(parts.Chased!.Rigidbody.Position.Z > 80 || parts.Chased.Rigidbody.Position.X < -20, "the van did not drive off");
        Assert.Empty(race.Errors);
    }

    [Fact]
    public void In_the_hunt_the_sight_over_an_aimed_car_is_a_hollow_ring_round_the_whole_car()
    {
        using var race = new Race(RaceScenes.HuntSceneName, new RaceSceneOptions { Autopilot = true, Tutorial = false });
        foreach (var target in race.Parts.Targets)
        {
            var sight = target.SceneObject.Find("Sight")!;
            var ring = sight.GetComponent<Orv.Engine.Ui.Image>()!;
            Assert.Equal("ring", ring.Sprite!.Name);
            // The hollow inside the stroke holds the car's whole model from any side: the ring covers none of it.
            var (centre, radius) = GunnerSight.Frame(target.SceneObject);
            // Compared with the sight's local position, so the centre from Frame is relative to
            // the car.
            Assert.True(Vector3.Distance(centre, sight.Transform.LocalPosition) < 0.1f, "the ring is off the car's middle");
            // Pixels times the inner fraction times the scale gives the width of the hollow; half
            // of that is its radius, which can be set against the car's.
            var hollow = GunnerSight.Pixels * GunnerSight.RingInner * sight.Transform.LocalScale.X * 0.5f;
            Assert.True(hollow >= radius - 1e-3f, $"hollow {hollow} m, car {radius} m");
            // Guards the check above: a radius near zero would fit inside any ring.
            Assert.InRange(radius, 1.5f, 4f);
            // Merges the world bounds of the car's meshes into one box, a measure of its size that
            // does not depend on Frame.
            var box = target.SceneObject.GetComponentsInChildren<Orv.Engine.Rendering.MeshRenderer>()
                .Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
            // Two pairs of opposite corners. A box's corners can stick out beyond the rounded
            // shape inside it, hence the 0.6 allowance.
            foreach (var corner in new[] { box.Min, box.Max, new Vector3(box.Min.X, box.Max.Y, box.Min.Z), new Vector3(box.Max.X, box.Min.Y, box.Max.Z) })
                Assert.True(Vector3.Distance(corner, sight.Transform.Position) <= hollow + 0.6f, "a corner of the car outside the ring");
        }
    }

    [Fact]
    public void In_the_hunt_the_gunner_wrecks_both_gang_cars_on_the_autopilot_and_the_line_then_completes_the_race()
    {
        using var race = new Race(RaceScenes.HuntSceneName, new RaceSceneOptions { Autopilot = true, Tutorial = false });
        var parts = race.Parts;
        Assert.Equal(2, parts.Targets.Count);
        Assert.NotNull(parts.Gunner);
        // The gang cars run on the arcade controller: twelve solver passes, a stiffer yaw.
        var arcade = parts.Targets[0].GetComponent<Orv.VehicleSystem.Runtime.ArcadeCarController>()!;
        Assert.Equal(12, parts.Targets[0].Rigidbody.SolverIterations);
        Assert.Equal(12, parts.Targets[0].Rigidbody.SolverVelocityIterations);
        Assert.True(arcade.HasBaseInertia);
        // Found from the whole shell, not just the first collider to join the body.
        Assert.True(arcade.BaseInertia.Y > 500, "inertia " + arcade.BaseInertia);
        // Each running target has its mark on the screen; a wreck's mark goes.
        race.Host.RunFrames(2);
        var marks = parts.Hud.TargetMarkers!.Marks;
        // The marks follow the order of the targets, one for each.
        Assert.Equal(parts.Targets, marks.Select(m => m.Car));
        Assert.All(marks, m => Assert.True(m.Mark.ActiveInHierarchy, "an unmarked target"));
        race.Host.RunUntil(() => parts.Targets.All(t => t.IsDead) || race.Failed.Count > 0, 60 * 120);
        Assert.Empty(race.Failed);
        Assert.True(parts.Targets.All(t => t.IsDead), "the targets survived");
        // The marks react to a wreck on a frame, so one has to pass after the last car dies.
        race.Host.RunFrames(1);
        // Checks the mark's own switch, since a hidden parent would also make it inactive in the
        // hierarchy.
        Assert.All(marks, m => Assert.False(m.Mark.ActiveSelf, "a wreck still marked"));
        Assert.True(parts.Gunner!.Hits > 0 && parts.Gunner.Shots >= parts.Gunner.Hits);
        // The line opens; the final cut-scene shows the final button, and its press ends the race at once.
        var final = parts.Hud.Final!.Button!;
        race.Host.RunUntil(() => final.SceneObject.ActiveInHierarchy || race.Failed.Count > 0, 60 * 120);
        Assert.True(parts.Finale.IsPlaying);
        final.Press();
        // No frame runs between the press and this check, so the cut-scene must stop within the
        // press itself. The completion is given two more frames.
        Assert.False(parts.Finale.IsPlaying);
        race.Host.RunFrames(2);
        Assert.Empty(race.Failed);
        Assert.Equal(1, race.Completed);
        Assert.Empty(race.Errors);
    }

    /// <summary>
    /// The input runs from 0 to 1 with y counted down from the top, while the result is in pixels
    /// counted up from the bottom: y 0.75 gives (1 - 0.75) * 720 = 180. Angles turn
    /// counter-clockwise from up, so right is -90.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 10f, 640f, 360f, true, 180f)] // in the picture: on the point, the arrow down
    [InlineData(0.25f, 0.75f, 10f, 320f, 180f, true, 180f)]
    [InlineData(1.5f, 0.5f, 10f, 1224f, 360f, false, -90f)] // off to the right: on the right edge, pointing right
    [InlineData(0.5f, -1f, 10f, 640f, 664f, false, 0f)] // above the picture: on the top edge, pointing up
    [InlineData(0.2f, 0.5f, -10f, 1224f, 360f, false, -90f)] // behind, seen mirrored on the left: the way to it is right
    public void A_hunt_mark_stands_on_its_car_in_the_picture_and_on_the_edge_toward_it_out_of_it(float x, float y, float depth,
        float markX, float markY, bool onScreen, float degrees)
    {
        // The last argument is the margin to the edge: the right edge is 1280 - 56 = 1224 and the
        // top edge 720 - 56 = 664. A negative depth means the car is behind the camera, where its
        // x has to be mirrored back.
        var (position, shown, angle) = HuntTargetMarkers.Place(new Vector3(x, y, depth), new Vector2(1280, 720), 56);
        Assert.Equal(onScreen, shown);
        Assert.Equal(markX, position.X, 2);
        Assert.Equal(markY, position.Y, 2);
        Assert.Equal(degrees, angle * 180 / MathF.PI, 2);
    }
}
