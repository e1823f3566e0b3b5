/*
 * Builds the whole turf map in a headless host and checks the result by state and by measurement:
 * which models show, who stands where, and what blocks a view or runs into something else. Map is
 * the common start; it binds the services, builds the scene around a set of building doubles and
 * runs a few frames, after which a test reads or drives that world. The geometric tests turn
 * renderers into world boxes, or into turned ground footprints through Ground, and compare
 * distances, overlaps and sight lines in metres. Expected places come from TurfMapLayout,
 * TurfMapObjects and TurfCutScenes, so a change to the layout is judged here. Where a Vector2
 * stands for a point on the ground, its Y holds the world's Z.
 */
using System.Numerics;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.Content.TurfMap;
using Orv.Game.Content.TurfMap;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.LocalMapSystem.Runtime;
using Orv.LocalMapSystem.Abstractions;
using Orv.LocalMapSystem.Runtime.Views;
using Orv.LocalMapSystem.Runtime.Views.CutScene;

namespace Orv.LocalMapSystem.Tests;

public sealed class TurfMapSceneTests
{
    /// <summary>
    /// One object plays manager, model and service, so all three roles read the same list and a
    /// change made through one is seen through the others.
    /// </summary>
    private sealed class Residents : Com.Morvale.Tessel.Strategic.Residents.IStrategicResidentManager,
        Com.Morvale.Tessel.Strategic.Residents.IStrategicResidentMechanicModel, Com.Morvale.Tessel.Strategic.Residents.IStrategicResidentService
    {
        public List<Com.Morvale.Tessel.Strategic.Residents.StrategicResidentModel> All { get; } = new();
        public Com.Morvale.Tessel.Strategic.Residents.IStrategicResidentMechanicModel Model => this;
        public Com.Morvale.Tessel.Strategic.Residents.IStrategicResidentService Service => this;
        /// <summary>
        /// Implemented explicitly because the public Ready below is a signal of another type under
        /// the same name.
        /// </summary>
        observe.expectant.IExpectant Com.Morvale.Tessel.Strategic.Residents.IStrategicResidentMechanicModel.Ready { get; } = new observe.expectant.Expectant();
        public observe.signal.Signal Changed { get; } = new();
        public observe.signal.ISignal Updated => Changed;
        public observe.signal.ISignal<int> AddedResident { get; } = new observe.signal.Signal<int>();
        /// <summary>
        /// Dispatched by the test. SetReadyToWorkResident changes the model alone, so a welcome
        /// takes two steps: change the model, then dispatch the id here.
        /// </summary>
        public observe.signal.Signal<int> Ready { get; } = new();
        public observe.signal.ISignal<int> ReadyToWorkResident => Ready;
        public Com.Morvale.Tessel.Strategic.Residents.Lib.IStrategicResidentLib Lib => Orv.Tests.Shared.Blank<Com.Morvale.Tessel.Strategic.Residents.Lib.IStrategicResidentLib>.Create();
        public float Loyalty => 0;
        public float Readiness => 0;
        public int TotalResidentsCount => All.Count;
        public int ResidentsReadyToWorkCount => All.Count(r => r.IsReadyToWork);
        public IReadOnlyList<Com.Morvale.Tessel.Strategic.Residents.StrategicResidentModel> GetResidents() => All;
        public bool TryGetResident(int residentId, out Com.Morvale.Tessel.Strategic.Residents.StrategicResidentModel? resident) =>
            (resident = All.FirstOrDefault(r => r.Id == residentId)) != null;
        public void AddResident(int residentId) { }
        public void RemoveResident(int residentId) { }
        /// <summary>
        /// Throws for an id that is not in All, so a mistyped id fails at once instead of passing
        /// unnoticed.
        /// </summary>
        public void SetReadyToWorkResident(int residentId) => All.First(r => r.Id == residentId).SetReadyToWork();
    }

    /// <summary>
    /// Builds and loads a map for one test. The state callback fills the buildings before the scene
    /// is built, so the views start from that player state; residents are optional. The host is
    /// handed to the caller.
    /// </summary>
    private static (HeadlessHost Host, BuildingViewsManager Manager, BuildingsDouble Buildings) Map(Action<BuildingsDouble> state, Residents? residents = null)
    {
        var host = new HeadlessHost();
        if (residents != null) host.World.Container.BindInstance<Com.Morvale.Tessel.Strategic.Residents.IStrategicResidentManager>(residents);
        TurfWorld.Bind(host);
        var buildings = new BuildingsDouble();
        state(buildings);
        // The callback runs when the scene loads. It hands over the buildings straight after the
        // build, before later frames run the views, and looks at root objects alone, so the views
        // manager has to sit on a root.
        host.World.Scenes.Register("turf test", scene =>
        {
            TurfMapBuilder.Build(scene);
            foreach (var o in scene.GetRootObjects())
                if (o.GetComponent<BuildingViewsManager>() is { } m) m.Buildings = buildings;
        });
        // The task is not awaited; the three frames that follow carry the load and the first
        // updates through, and the lookup below relies on that.
        host.World.Scenes.LoadAsync("turf test");
        host.RunFrames(3);
        var manager = host.World.FindObjectOfType<BuildingViewsManager>()!;
        return (host, manager, buildings);
    }

    /// <summary>
    /// Other systems reach the map through slots in the container that outlive the scene. The test
    /// holds on to one container, checks that each slot has the very object found in the world,
    /// then loads another scene and expects the same slots to be empty.
    /// </summary>
    [Fact]
    public void The_maps_parts_fill_the_worlds_slots_while_it_is_loaded_and_empty_them_when_it_goes()
    {
        var (host, views, _) = Map(_ => { });
        using var _ = host;
        var c = host.World.Container;
        // This one component fills two slots, the map's residents and the windows' waiting area,
        // so both are compared with it below.
        var residents = host.World.FindObjectOfType<Orv.Core.Runtime.Civil.ResidentManager>()!;
        Assert.Same(views, c.Resolve<ScenePart<Orv.Ui.GameWindows.IBuildingViewsManager>>().Instance);
        // Inactive objects are searched as well, since an ordinary lookup would miss the manager
        // if its object were switched off.
        Assert.Same(host.World.FindObjectOfType<Orv.MissionSystem.Runtime.View.MapObjectsManager>(includeInactive: true),
            c.Resolve<ScenePart<Orv.MissionSystem.Abstractions.IMapObjectsManager>>().Instance);
        Assert.Same(host.World.FindObjectOfType<CutSceneOnMapManager>(), c.Resolve<ScenePart<IMapCutScenes>>().Instance);
        Assert.Same(residents, c.Resolve<ScenePart<IMapResidents>>().Instance);
        Assert.Same(residents, c.Resolve<ScenePart<Orv.GameUi.Abstractions.TurfWindows.IResidentsWaitingArea>>().Instance);
        Assert.Same(host.World.FindObjectOfType<Orv.LocalMapSystem.Runtime.MapCameraController>(), c.Resolve<TurfMapCamera>().Instance);
        Assert.NotEmpty(residents.AllPoints);

        // Loading a bare scene in the map's place makes the map go. The container stays, so a slot
        // that was not cleared would still point at an object of the old scene.
        host.World.Scenes.Register("empty", _ => { });
        host.World.Scenes.LoadAsync("empty");
        host.RunFrames(3);
        Assert.Null(c.Resolve<ScenePart<Orv.Ui.GameWindows.IBuildingViewsManager>>().Instance);
        Assert.Null(c.Resolve<ScenePart<Orv.MissionSystem.Abstractions.IMapObjectsManager>>().Instance);
        Assert.Null(c.Resolve<ScenePart<IMapCutScenes>>().Instance);
        Assert.Null(c.Resolve<ScenePart<IMapResidents>>().Instance);
        Assert.Null(c.Resolve<ScenePart<Orv.GameUi.Abstractions.TurfWindows.IResidentsWaitingArea>>().Instance);
        Assert.Null(c.Resolve<TurfMapCamera>().Instance);
        // The points registered themselves one by one, so the roster has to be empty too, not just
        // the slots.
        Assert.Empty(c.Resolve<Orv.Core.Runtime.Civil.ResidentPointRoster>().Points);
    }

    [Fact]
    public void Every_map_object_s_close_up_sees_its_giver_past_the_trees_and_buildings_with_none_at_the_lens()
    {
        var (host, _, _) = Map(_ => { });
        // Everything under this root is left out of the obstacles: a giver's own figure and props
        // would otherwise count as blocking the view of him.
        var objects = host.World.FindObjectOfType<Orv.MissionSystem.Runtime.View.MapObjectsManager>(includeInactive: true)!.Transform;
        // The scenery's own pieces (the merged meshes' boxes span whole quarters of the map and are left out).
        var scenery = host.World.FindObjectsOfType<Orv.Engine.Rendering.MeshRenderer>(includeInactive: false)
            .Where(r => !r.SceneObject.Name.StartsWith("Combined", StringComparison.Ordinal) && !r.Transform.IsChildOf(objects) && r.WorldBounds.Max.Y >= 1f)
            .Select(r => r.WorldBounds).ToList();
        var cameras = host.World.FindObjectsOfType<Orv.Engine.Rendering.VirtualCamera>(includeInactive: true).Where(c => c.SceneObject.Name == "Close-up camera").ToList();
        // One camera per place; without this a missing or renamed camera would simply drop out of
        // the loop and the test would still pass.
        Assert.Equal(TurfMapObjects.Places.Count, cameras.Count);
        foreach (var camera in cameras)
        {
            // The close-up camera is a child of its giver, so the parent's position is the target
            // of the shot.
            var giver = camera.SceneObject.Parent!.Transform.Position;
            Assert.True(CloseUpFraming.Sees(camera.Transform.Position, giver, scenery), camera.SceneObject.Parent.Name + "'s close-up is blocked");
            Assert.True(Vector3.Distance(camera.Transform.Position, giver) >= TurfMapObjects.CloseUpNearest);
            // No canopy or wall at the lens, where it would fill the frame though the sight lines pass it.
            var at = camera.Transform.Position;
            // Clamping the lens to a box gives the box's nearest point, or the lens itself when it
            // is inside. A box ending at X 4 with the lens level at X 5 is 1 m away and fails; one
            // ending at X 3 is 2 m away and passes.
            Assert.DoesNotContain(scenery, b => Vector3.Distance(Vector3.Clamp(at, b.Min, b.Max), at) < 1.5f);
        }
    }

    /// <summary>
    /// The three sizes share one shape, 16 to 9 (1280/720 = 800/450 = 2560/1440), so what is
    /// checked is that the framing holds at any of these resolutions, not at other proportions.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(2560, 1440)]
    public void Every_map_object_s_close_up_shows_its_giver_large_at_the_left_of_the_frame_from_near_eye_height(int width, int height)
    {
        var (host, _, _) = Map(_ => { });
        using var _ = host;
        // Set before anything is projected, as a camera's horizontal framing depends on the
        // screen's proportions.
        host.AppInfo.SetScreen(width, height);
        var cameras = host.World.FindObjectsOfType<Orv.Engine.Rendering.VirtualCamera>(includeInactive: true).Where(c => c.SceneObject.Name == "Close-up camera").ToList();
        Assert.NotEmpty(cameras);
        // A virtual camera only holds a pose and a field of view here; this real camera takes over
        // each one in turn to do the projecting.
        var lens = host.World.CreateObject("lens").AddComponent<Orv.Engine.Rendering.Camera>();
        foreach (var close in cameras)
        {
            var name = close.SceneObject.Parent!.Name;
            var giver = close.SceneObject.Parent!.Transform.Position;
            lens.Transform.SetPositionAndRotation(close.Transform.Position, close.Transform.Rotation);
            lens.FieldOfView = close.FieldOfView;
            // Viewport coordinates run from 0 to 1 across the frame, with Y growing upwards and Z
            // above 0 for points in front of the lens. Feet and a head 1.8 m higher stand for the
            // whole figure.
            var feet = lens.WorldToViewportPoint(giver);
            var head = lens.WorldToViewportPoint(giver + new Vector3(0f, 1.8f, 0f));
            // In the frame, the window's side (the right half) left free: the giver stands in the left part.
            Assert.All(new[] { feet, head }, p => Assert.True(p.Z > 0f && p.X is > 0.05f and < 0.42f && p.Y is > 0.03f and < 0.97f, name + " is framed at " + p));
            // Large: the figure takes over a third of the frame's height.
            Assert.True(head.Y - feet.Y > 0.36f, name + " is small: " + (head.Y - feet.Y));
            // From near eye height: the camera looks down at the giver by less than 20 degrees.
            var down = close.Transform.Position - (giver + new Vector3(0f, 1f, 0f));
            // The angle is measured to a point 1 m above the giver's feet. A lens 1 m above that
            // point and 4 m away looks down by about 14 degrees and passes; 1.5 m above it at the
            // same distance is about 20.6 and fails.
            var pitch = MathF.Atan2(down.Y, new Vector2(down.X, down.Z).Length()) * 180f / MathF.PI;
            Assert.True(pitch < 20f, name + " looks down from " + pitch + " degrees");
        }
    }

    /// <summary>Every object of the world by path: whether it is active, its components, and for each renderer its
    /// material's name and its mesh's size; and the distinct materials the renderers draw with.</summary>
    private static (List<string> Lines, HashSet<Orv.Engine.Rendering.Material> Materials) Describe(World world)
    {
        var lines = new List<string>();
        // Compares by reference, so two materials with the same name and settings still count as
        // two; the check for sharing depends on it.
        var materials = new HashSet<Orv.Engine.Rendering.Material>(ReferenceEqualityComparer.Instance);
        void Walk(SceneObject o, string path)
        {
            // The parameter is this call's own copy, so siblings start again from their parent's
            // path. A line begins like "turf test/Scenery/tree".
            path += "/" + o.Name;
            lines.Add(path + (o.ActiveSelf ? "" : " (off)") + ": " + string.Join(",", o.Components.Select(c => c.GetType().Name)));
            foreach (var r in o.GetComponents<Orv.Engine.Rendering.MeshRenderer>())
            {
                // A missing material or mesh leaves a gap in the line instead of throwing, so a
                // difference shows up in the comparison.
                lines.Add($"{path} renders {r.Material?.Name} {r.Mesh?.VertexCount}/{r.Mesh?.TriangleCount} batched={r.IsBatched}");
                if (r.Material is { } m) materials.Add(m);
            }
            // Children are visited in order, directly after their parent. The lists are later
            // compared line by line, so the order of building counts as well as the content.
            for (var i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), path);
        }
        // The city life's traffic picks its cars' kinds and paints at random as it fills its pools: not the map's build.
        foreach (var scene in world.Scenes.LoadedScenes)
            foreach (var root in scene.GetRootObjects())
                if (root.Name != "City life") Walk(root, scene.Name);
        return (lines, materials);
    }

    [Fact]
    public void A_map_built_from_models_made_ahead_matches_one_built_alone_and_two_maps_share_no_material()
    {
        // The first build takes the models made on a pool thread (unless another test's build took them already);
        // the second makes its own.
        TurfMapBuilder.BuildAhead();
        // Has to be the first map built after BuildAhead, so that it is the one to take the
        // prepared models; both hosts stay alive until the comparison is done.
        var (first, _, _) = Map(_ => { });
        using var a = first;
        var (second, _, _) = Map(_ => { });
        using var b = second;

        var (firstLines, firstMaterials) = Describe(first.World);
        var (secondLines, secondMaterials) = Describe(second.World);
        // Shows that the description really reached the renderers, and that the window glass is
        // among them; two empty lists would also be equal.
        Assert.Contains(firstLines, l => l.Contains(" renders window pane ", StringComparison.Ordinal));
        Assert.Equal(secondLines, firstLines);
        // One kit per build: the merged scenery draws with as many materials in both, and none of them is shared.
        Assert.Equal(secondMaterials.Count, firstMaterials.Count);
        Assert.Empty(firstMaterials.Intersect(secondMaterials, ReferenceEqualityComparer.Instance));
    }

    /// <summary>
    /// Follows three residents from the build until one is welcomed: who gets a figure, where each
    /// sleeps and waits, that the waiting ones really walk to their points, and that the ready
    /// signal ends the wait.
    /// </summary>
    [Fact]
    public void The_turf_shows_the_players_residents_alone_and_a_newcomer_waits_on_the_pavement_by_his_home_until_welcomed()
    {
        var residents = new Residents();
        // Resident 1 is created with true and is expected not to wait; 2 and 3 are created with
        // false and have to wait for their welcome.
        residents.All.Add(new(1, true));
        residents.All.Add(new(2, false));
        residents.All.Add(new(3, false));
        // The player owns one building, number 2 at level 1, and that is where resident 1 is
        // expected to sleep.
        var (host, _, _) = Map(b => b.All.Add(new BuildingDouble(2, 1)), residents);
        using var _ = host;
        var manager = host.World.FindObjectOfType<Orv.Core.Runtime.Civil.ResidentManager>()!;
        var figures = host.World.FindObjectsOfType<Com.Morvale.Tessel.Strategic.Residents.ResidentEntity>();
        // Sorted first, because the order in which the world finds the figures is no part of the
        // rule. A stray extra figure would fail the comparison.
        Assert.Equal([1, 2, 3], figures.Select(r => r.ResidentId).Order());
        Assert.False(manager.GetResidentById(1)!.IsWaiting);
        Assert.True(manager.GetResidentById(2)!.IsWaiting);
        // Resident 1 sleeps at the bar; resident 2 at the hideout.
        Assert.Equal(2, manager.GetResidentById(1)!.SleepPoint!.BuildingId);
        Assert.Equal(16, manager.GetResidentById(2)!.SleepPoint!.BuildingId);
        // Resident 2 waits beside the hideout; resident 3, homeless, by the spawn box; the welcome goes to the first.
        var daniel = manager.GetResidentById(2)!;
        // The building id -1 marks a waiting point that belongs to no home.
        var third = manager.GetResidentById(3)!;
        Assert.Equal(16, daniel.WaitPoint!.BuildingId);
        Assert.Equal(-1, third.WaitPoint!.BuildingId);
        // Both have to come to rest before their positions are measured, or they would be caught
        // on the way. Should they never turn idle, the limit ends the run and the checks below
        // fail.
        host.RunUntil(() => daniel.State == Com.Morvale.Tessel.Strategic.Residents.ResidentActivity.Idle
            && third.State == Com.Morvale.Tessel.Strategic.Residents.ResidentActivity.Idle, 3000);
        Assert.True(daniel.IsWaiting);
        foreach (var waiting in new[] { daniel, third })
            Assert.True(Vector3.Distance(waiting.Transform.Position, waiting.WaitPoint!.Transform.Position) < 0.8f, waiting.SceneObject.Name + " stopped short");
        // The camera's or window's waiting area has to be the point of resident 2, who comes
        // before 3 in the list.
        Assert.Equal(daniel.WaitPoint.Transform.Position, manager.SpawnWaitResidentsArea);

        // The model changes before the signal goes out, so a listener that reads the resident on
        // hearing it finds him ready.
        residents.SetReadyToWorkResident(2);
        residents.Ready.dispatch(2);
        Assert.False(manager.GetResidentById(2)!.IsWaiting);
    }

    [Fact]
    public void Every_waiting_point_stands_on_the_pavement_clear_of_the_roads_buildings_and_scenery()
    {
        var (host, _, _) = Map(_ => { });
        using var _ = host;
        var manager = host.World.FindObjectOfType<Orv.Core.Runtime.Civil.ResidentManager>()!;
        // Obstacles count from a top of 0.3 m, lower than for sight lines, since a knee-high crate
        // is in a standing person's way while flat ground is not. Figures and the moving city life
        // are left out because they do not stay put.
        var scenery = host.World.FindObjectsOfType<Orv.Engine.Rendering.MeshRenderer>(includeInactive: false)
            .Where(r => !r.SceneObject.Name.StartsWith("Combined", StringComparison.Ordinal) && r.WorldBounds.Max.Y >= 0.3f
                && r.SceneObject.GetComponentInParent<Com.Morvale.Tessel.Strategic.Residents.ResidentEntity>() == null
                && !InCityLife(r.Transform))
            .Select(r => r.WorldBounds).ToList();
        Assert.NotEmpty(manager.WaitPoints);
        // Without a point for the homeless, a resident with no home would have nowhere to wait, so
        // at least one has to exist.
        Assert.Contains(manager.WaitPoints, p => p.BuildingId == -1);
        foreach (var point in manager.WaitPoints)
        {
            var at = point.Transform.Position;
            var name = point.SceneObject.Name + " at " + at;
            // The main street's carriageway runs 3.5 m either side of its middle; the cross street's north of it.
            Assert.False(MathF.Abs(at.Z - TurfMapLayout.MainStreetZ) < 4f, name + " stands on the main street");
            // The half-width of 3.9 m is tested only beyond Z 6, where the cross street has left
            // the main street; nearer points are covered by the check above.
            Assert.False(MathF.Abs(at.X) < 3.9f && at.Z > 6f, name + " stands on the cross street");
            // A point lies in a lot when it is within PlotHalf of the middle on both axes; being
            // inside on one axis alone is fine, as on the pavement in front.
            Assert.DoesNotContain(TurfMapLayout.Plots, plot => MathF.Abs(at.X - plot.Position.X) < TurfMapLayout.PlotHalf
                && MathF.Abs(at.Z - plot.Position.Z) < TurfMapLayout.PlotHalf);
            var ground = new Vector2(at.X, at.Z);
            // Distance on the ground from the point to each box, height ignored, and 0 inside a
            // box. It leaves a standing figure 0.6 m of room on every side.
            Assert.DoesNotContain(scenery, b => Vector2.Distance(Vector2.Clamp(ground, new Vector2(b.Min.X, b.Min.Z), new Vector2(b.Max.X, b.Max.Z)), ground) < 0.6f);
        }
        // Two points in one place would put two waiting residents inside each other.
        Assert.Equal(manager.WaitPoints.Count, manager.WaitPoints.Select(p => p.Transform.Position).Distinct().Count());

        static bool InCityLife(Orv.Engine.Transform t)
        {
            // Starts at the object itself and climbs to the root, so a part nested at any depth is
            // recognised.
            for (var p = t; p != null; p = p.Parent) if (p.SceneObject.Name == "City life") return true;
            return false;
        }
    }

    /// <summary>
    /// Gives the lots a spread of levels and checks that each view shows just the model that fits,
    /// with the ruin, the parking and the scaffolding following the state.
    /// </summary>
    [Fact]
    public void A_map_built_from_a_player_state_shows_each_building_in_the_model_of_its_level_and_state()
    {
        var (host, manager, _) = Map(b =>
        {
            // The remainder spreads the levels from 0 to 5 over the lots: building 3 gets level 3,
            // building 6 gets 0 and building 7 gets 1.
            foreach (var plot in TurfMapLayout.Plots) b.All.Add(new BuildingDouble(plot.BuildingId, plot.BuildingId % 6));
            b.All[2].ConstructionState = StrategicBuildingConstructionState.Constructing; // building 3 at level 3, upgrading
            b.All[5].Level = 0;
        });
        using var _ = host;
        Assert.True(manager.IsInitialized);
        Assert.Equal(TurfMapLayout.Plots.Count, manager.BuildingViews.Count);
        Assert.True(TurfMapLayout.Plots.Count >= 12);
        foreach (var view in manager.BuildingViews)
        {
            var level = view.Context!.Level;
            // Index of the first active model, passing over empty slots, or -1 when none is
            // active. For buildings the index is the level itself, so level 3 shows slot 3, unlike
            // furniture, whose level 1 sits in slot 0.
            var shown = view.LvlModels.FindIndex(m => m is { ActiveSelf: true });
            Assert.Equal(level == 0 ? -1 : level, shown);
            Assert.Equal(level == 0, view.ModelBroken!.ActiveSelf);
            Assert.Equal(level > 0, view.Parking!.ActiveSelf);
            // Every model of the lot is turned with it, so the fronts face the street.
            var lot = TurfMapLayout.PlotOf(view.Id)!;
            // A model's front looks along its own negative Z. Turning that direction by each
            // model's rotation and comparing the results avoids trouble with two quaternions that
            // describe the same turn.
            var front = System.Numerics.Vector3.Transform(-System.Numerics.Vector3.UnitZ, view.LvlModels[^1]!.Transform.Rotation);
            var expected = System.Numerics.Vector3.Transform(-System.Numerics.Vector3.UnitZ, view.ModelCaptured!.Transform.Rotation);
            Assert.True(System.Numerics.Vector3.Distance(front, expected) < 1e-3f, $"building {lot.BuildingId} faces {front}");
        }
        var upgrading = manager.GetItemById(3)!;
        Assert.Equal(BuildingStatus.Upgrading, upgrading.GetTurfStatus());
        Assert.True(upgrading.ModelUpgrading!.ActiveSelf);
        // The scaffolding builds itself up over time; two seconds have to be enough for it to
        // reach Active.
        host.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(ScaffoldingState.Active, upgrading.ModelUpgrading.GetComponent<ScaffoldingBuilder>()!.currentState);
        // Building 2 is finished at level 2, which shows that the scaffolding follows the state
        // and is not simply on everywhere.
        Assert.False(manager.GetItemById(2)!.ModelUpgrading!.ActiveSelf);
        // Every turf has its outline as its tap area.
        Assert.All(manager.BuildingViews, v => Assert.NotNull(v.TapArea!.Mesh));
    }

    [Fact]
    public void The_walkable_mesh_covers_every_lot_but_not_the_grass_out_to_the_fog()
    {
        // The grass runs 1.4 km a side; walked at half-metre cells it would be 7.8 million cells and tens of megabytes.
        var (host, _, _) = Map(b => { });
        using var _ = host;
        var mesh = Orv.Engine.Navigation.NavMeshSystem.Of(host.World).Bake();
        var min = mesh.Origin;
        // Width and Depth count cells, so they are multiplied by the cell size to get metres.
        // Origin is the low corner, and the Y of both corners is the world's Z.
        var max = mesh.Origin + new System.Numerics.Vector2(mesh.Width, mesh.Depth) * mesh.CellSize;
        // Widened to long before multiplying, so that a huge mesh gives a true count and not an
        // overflowed one. At half-metre cells the limit is about 224 m a side if square.
        Assert.True((long)mesh.Width * mesh.Depth < 200_000, $"{mesh.Width} x {mesh.Depth} cells");
        foreach (var plot in TurfMapLayout.Plots)
        {
            // The lot's edges are compared, not its middle, so a mesh that stops halfway across a
            // lot fails.
            Assert.InRange(plot.Position.X - TurfMapLayout.PlotHalf, min.X, max.X);
            Assert.InRange(plot.Position.X + TurfMapLayout.PlotHalf, min.X, max.X);
            Assert.InRange(plot.Position.Z - TurfMapLayout.PlotHalf, min.Y, max.Y);
            Assert.InRange(plot.Position.Z + TurfMapLayout.PlotHalf, min.Y, max.Y);
        }
    }

    /// <summary>
    /// Sends a real press and release through the input to a turf. With no window available the
    /// focus still has to hold, and it ends when the building says so.
    /// </summary>
    [Fact]
    public void A_tap_on_a_built_turf_focuses_it_and_a_missing_building_window_only_logs()
    {
        var (host, manager, buildings) = Map(b =>
        {
            foreach (var plot in TurfMapLayout.Plots) b.All.Add(new BuildingDouble(plot.BuildingId, 2));
        });
        using var _ = host;
        var view = manager.GetItemById(2)!;
        var camera = Orv.Engine.Rendering.RenderRegistry.Of(host.World).MainCamera!;
        // Lets the camera settle, since the screen point computed next is valid just for the
        // camera's pose at that time.
        host.RunFrames(5);
        // Aims 4 m off the lot's middle on both axes, so the tap tests the area of the turf and
        // not just its centre.
        var screen = camera.WorldToScreenPoint(view.Transform.Position + new System.Numerics.Vector3(4f, 0, 4f));
        var point = new System.Numerics.Vector2(screen.X, screen.Y);
        // Confirms the aim before the tap; if this fails the point or the picking is wrong, not
        // the handling of the tap.
        Assert.Same(view, manager.ViewUnder(point));
        // Press and release each get a frame of their own at the same point, so the input sees a
        // tap and not a drag.
        host.Input.PointerDown(point);
        host.RunFrame();
        host.Input.PointerUp(point);
        host.RunFrame();
        Assert.True(view.IsFocus);
        // Gives the failed opening of the window time to come through; it must not take the focus
        // away again.
        host.Advance(TimeSpan.FromSeconds(1));
        Assert.True(view.IsFocus);
        // The second item is building 2, the one tapped. The double just dispatches its exit
        // signal, so this checks that the view listens to it.
        buildings.All[1].ExitFocus();
        Assert.False(view.IsFocus);
    }

    [Fact]
    public void Cut_scenes_play_by_name_hide_the_hud_until_their_end_and_an_unknown_name_is_refused()
    {
        var (host, _, _) = Map(b => { });
        using var _ = host;
        var manager = host.World.FindObjectOfType<CutSceneOnMapManager>()!;
        var hudObject = host.World.CreateObject("hud");
        var panel = host.World.CreateObject("panel", hudObject).AddComponent<Orv.Engine.Ui.CanvasGroup>();
        manager.MapWindows.Add(panel);
        // A refusal has to leave everything as it was, which is why the panel's alpha is read
        // again right after.
        Assert.False(manager.TryPlayCutSceneByName("nope", null));
        Assert.Equal(1f, panel.Alpha);

        // Starts at a value no panel has, so a callback that never ran is told apart from one that
        // saw a hidden panel.
        var alphaAtCallback = -1f;
        // The callback notes the alpha at the moment it runs. The 0 expected below means it comes
        // before the HUD is shown again, so code started from it runs with the panels still
        // hidden.
        Assert.True(manager.TryPlayCutSceneByName(TurfCutScenes.ResidentTaxi, () => alphaAtCallback = panel.Alpha));
        Assert.Equal(0f, panel.Alpha);
        Assert.False(panel.BlocksRaycasts);
        var camera = host.World.FindObjectOfType<Orv.LocalMapSystem.Runtime.MapCameraController>()!;
        // The player's camera control is switched off for the length of the scene, and has to be
        // back afterwards along with the panels.
        Assert.False(camera.IsActiveController);
        // Has to outlast the whole scene; a longer scene needs a longer wait here.
        host.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(0f, alphaAtCallback);
        Assert.Equal(1f, panel.Alpha);
        Assert.True(camera.IsActiveController);
    }

    [Fact]
    public void The_hideout_lifts_its_own_roof_when_focused_and_shows_its_furniture_in_the_model_of_each_level()
    {
        var (host, manager, buildings) = Map(b =>
        {
            foreach (var plot in TurfMapLayout.Plots) b.All.Add(new BuildingDouble(plot.BuildingId, 2));
            // Furniture is supplied as buildings with ids of their own, next to the lots. Table
            // and safe get different levels so that a mix-up between them would show.
            b.All.Add(new BuildingDouble(TurfMapLayout.HideoutTableId, 1));
            b.All.Add(new BuildingDouble(TurfMapLayout.HideoutSafeId, 3));
        });
        using var _ = host;
        var hideout = manager.GetItemById(TurfMapLayout.HideoutBuildingId)!;
        var roofs = hideout.ModelCaptured!.GetComponent<FlyRoof>()!;
        var furniture = hideout.ModelCaptured.GetComponent<FurnitureController>()!;
        Assert.Equal(Content.ModelKit.Buildings.MaxLevel, roofs.Roofs.Count);
        Assert.False(furniture.ParentFurnitures!.ActiveSelf);
        // Roofs are listed from level 1, so index 1 is the roof of the level 2 hideout built
        // above.
        var roof = roofs.Roofs[1]!;
        // Taken before the focus, as the height that the lift and the return are both measured
        // against.
        var rest = roof.Transform.Position.Y;

        hideout.FocusItem();
        host.Advance(TimeSpan.FromSeconds(2));
        Assert.True(furniture.ParentFurnitures.ActiveSelf);
        Assert.True(roof.Transform.Position.Y > rest + 1f, "the roof lifts while focused");
        var pieces = furniture.Furnitures;
        // Sorted by id before comparing, which expects the table's id to be lower than the safe's;
        // the levels on the next line follow the same order.
        Assert.Equal([TurfMapLayout.HideoutTableId, TurfMapLayout.HideoutSafeId], pieces.Select(p => p.Id).OrderBy(id => id));
        Assert.Equal([1, 3], pieces.OrderBy(p => p.Id).Select(p => p.Lvl));
        // A piece's models start at level 1, so level 3 shows index 2.
        Assert.All(pieces, p => Assert.Equal(p.Lvl - 1, p.LvlModels.FindIndex(m => m is { ActiveSelf: true })));

        // A piece upgraded swaps to the model of its new level.
        var table = buildings.All.Single(b => b.BuildingId == TurfMapLayout.HideoutTableId);
        // The level is set first and the signal sent second: the double's setter is silent, and
        // the view reads the new level when it hears Updated.
        table.Level = 2;
        table.Updated.dispatch();
        var tablePiece = pieces.Single(p => p.Id == TurfMapLayout.HideoutTableId);
        Assert.Equal(1, tablePiece.LvlModels.FindIndex(m => m is { ActiveSelf: true }));

        // Leaves the focus again, after which the furniture has to be hidden and the roof back
        // within 1 cm of where it started.
        hideout.OnFocusExit();
        host.Advance(TimeSpan.FromSeconds(2));
        Assert.False(furniture.ParentFurnitures.ActiveSelf);
        Assert.True(MathF.Abs(roof.Transform.Position.Y - rest) < 0.01f, "the roof settles back");
        Assert.DoesNotContain(manager.BuildingViews, v => v.Id != TurfMapLayout.HideoutBuildingId && v.ModelCaptured!.GetComponent<FlyRoof>() != null);
    }

    /// <summary>
    /// Matched against object names exactly, capitals included. A new kind of prop is not checked
    /// for clashes or for blocking the arrival shot until its name is added.
    /// </summary>
    private static readonly string[] SolidScenery = ["lamp", "tree", "bench", "trash can", "hydrant", "crate", "barrier", "fence", "fence post", "Fountain"];

    /// <summary>The box on the ground of what of <paramref name="o"/> stands lower than <paramref name="below"/> metres
    /// (a tree's trunk, a lamp's post, a car's body), turned with the object.</summary>
    private static Orv.Content.Scenes.Street.StreetFootprint Ground(SceneObject o, float below = 1f)
    {
        // Position and rotation set the frame in which the box is measured. In world axes a bench
        // turned by 45 degrees would get a far larger box than it fills.
        var at = o.Transform.Position;
        var turn = o.Transform.Rotation;
        var back = Quaternion.Inverse(turn);
        // Starts inside out so that the first point sets both corners. At least one vertex must
        // lie under the height limit, or the box stays inverted and means nothing.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in o.GetComponentsInChildren<Orv.Engine.Rendering.MeshRenderer>(includeInactive: true))
        {
            var m = r.Transform.LocalToWorldMatrix;
            foreach (var p in r.EffectiveMesh.Positions)
            {
                var w = Vector3.Transform(p, m);
                // Height counts from the object's own origin, not from the world's zero. The
                // default of 1 m keeps a tree's trunk and drops its crown; a limit of 100 takes in
                // the whole tree.
                if (w.Y - at.Y >= below) continue;
                // Undoes position and turn but not scale, so the box is in the object's directions
                // and still in metres.
                var l = Vector3.Transform(w - at, back);
                min = Vector2.Min(min, new Vector2(l.X, l.Z));
                max = Vector2.Max(max, new Vector2(l.X, l.Z));
            }
        }
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        // The heading of the object's forward direction in degrees: 0 along +Z, 90 along +X.
        var yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        var centre = (min + max) * 0.5f;
        // The box's middle need not be the object's origin, so the offset is turned back and added
        // to the position to get the true centre.
        var world = at + Vector3.Transform(new Vector3(centre.X, 0f, centre.Y), turn);
        return new Orv.Content.Scenes.Street.StreetFootprint(o.Name, new Vector2(world.X, world.Z), (max - min) * 0.5f, yaw);
    }

    /// <summary>
    /// Exactly one root of that name has to exist across the loaded scenes; none or two of them
    /// throws.
    /// </summary>
    private static SceneObject Root(World world, string name) =>
        world.Scenes.LoadedScenes.SelectMany(s => s.GetRootObjects()).Single(o => o.Name == name);

    /// <summary>
    /// Direct children only, produced as they are asked for; deeper parts are reached through their
    /// own parents.
    /// </summary>
    private static IEnumerable<SceneObject> Children(SceneObject o)
    {
        for (var i = 0; i < o.ChildCount; i++) yield return o.GetChild(i);
    }

    /// <summary>The props standing beside the map objects' givers (not the givers, who animate, nor their rings).</summary>
    private static List<(long Id, SceneObject Prop)> MapObjectProps(World world)
    {
        var root = Root(world, "Map objects");
        return TurfMapObjects.Places.Select(p =>
        {
            var show = root.Transform.Find(TurfMapObjects.RootName + "/MapObject_" + p.Id + "/Show")!.SceneObject;
            // What remains after leaving out ring, bay and animated giver has to be one single
            // prop. A second prop under Show would throw here until the tests that use this list
            // can handle it.
            return (p.Id, Children(show).Single(c => c.Name != "Ring" && c.Name != "parking bay" && c.GetComponent<Orv.Engine.Animation.Animator>() == null));
        }).ToList();
    }

    [Fact]
    public void No_two_solid_footprints_of_the_maps_props_buildings_and_map_objects_run_into_each_other()
    {
        var (host, _, _) = Map(_ => { });
        using var _ = host;
        var scenery = Children(Root(host.World, "Scenery")).Where(o => SolidScenery.Contains(o.Name)).Select(o => Ground(o)).ToList();
        Assert.Contains(scenery, f => f.Kind == "tree");
        // Renamed after the map object, so that a clash is reported with the id of the place to
        // move.
        var props = MapObjectProps(host.World).Select(p => Ground(p.Prop) with { Kind = "MapObject_" + p.Id }).ToList();
        // The buildings: their tap volume's box, which holds every level's model and the ruin.
        var buildings = TurfMapLayout.Plots.Select(p => new Orv.Content.Scenes.Street.StreetFootprint("building " + p.Label, new Vector2(p.Position.X, p.Position.Z),
            new Vector2(5.5f), 0f)).ToList();
        var solid = scenery.Concat(props).Concat(buildings).ToList();
        // Clashes are gathered instead of stopping at the first, so one run names everything that
        // has to move.
        var clashes = new List<string>();
        for (var i = 0; i < solid.Count; i++)
        for (var j = i + 1; j < solid.Count; j++)
        {
            // A fence's posts stand at its ends by design.
            if (solid[i].Kind.StartsWith("fence", StringComparison.Ordinal) && solid[j].Kind.StartsWith("fence", StringComparison.Ordinal)) continue;
            // How deep the two turned boxes reach into each other; up to 1 cm is let through, so
            // things that merely touch are no clash.
            var depth = solid[i].Overlap(solid[j]);
            if (depth > 0.01f) clashes.Add($"{solid[i].Kind} at {solid[i].Centre} and {solid[j].Kind} at {solid[j].Centre} by {depth:0.00} m");
        }
        Assert.True(clashes.Count == 0, string.Join("; ", clashes));
    }

    [Fact]
    public void Zoomed_out_the_fog_moves_out_with_the_camera_and_comes_back_as_it_zooms_in()
    {
        var (host, _, _) = Map(_ => { });
        using var _ = host;
        var camera = host.World.FindObjectOfType<MapCameraController>()!;
        var fog = RenderSettings.Of(host.World);
        // Read before any zoom, while the camera is at its initial distance, which is the distance
        // these fog values belong to.
        var (start, end) = (fog.FogStart, fog.FogEnd);

        camera.SetZoomDistance(camera.MaxCameraDistance, 0f);
        host.RunFrames(2);
        // Only the part beyond the initial distance counts. With an initial distance of 30 and a
        // maximum of 50, fog start and end would both move out by 20, keeping the depth of the
        // haze.
        var past = camera.MaxCameraDistance - camera.InitialCameraDistance;
        Assert.Equal(start + past, fog.FogStart, 0.01f);
        Assert.Equal(end + past, fog.FogEnd, 0.01f);

        // Goes to the nearest distance, not back to the initial one: the fog returns to its
        // starting values and is not pulled in further than that.
        camera.SetZoomDistance(camera.MinCameraDistance, 0f);
        host.RunFrames(2);
        Assert.Equal(start, fog.FogStart, 0.01f);
        Assert.Equal(end, fog.FogEnd, 0.01f);
    }

    [Fact]
    public void A_giver_s_parking_bay_shows_and_hides_with_its_car()
    {
        var (host, _, _) = Map(_ => { });
        using var _ = host;
        var root = Root(host.World, "Map objects");
        foreach (var place in TurfMapObjects.Places.Where(p => p.IsVehicle))
        {
            // The bay is looked for under Show, the object that also holds the car, so switching
            // Show on or off takes both along. A bay placed elsewhere would stay behind empty.
            var show = root.Transform.Find(TurfMapObjects.RootName + "/MapObject_" + place.Id + "/Show")!.SceneObject;
            Assert.Single(Children(show), c => c.Name == "parking bay");
        }
    }

    [Fact]
    public void Every_map_object_s_van_or_car_stands_in_a_bay_along_a_streets_line_with_no_tree_over_it()
    {
        var (host, _, _) = Map(_ => { });
        using var _ = host;
        // The high limit takes in the crowns, since here it matters what hangs over a vehicle and
        // not just where the trunk stands.
        var canopies = Children(Root(host.World, "Scenery")).Where(o => o.Name == "tree").Select(o => Ground(o, below: 100f)).ToList();
        var vehicles = MapObjectProps(host.World).Where(p => TurfMapObjects.Places.Single(q => q.Id == p.Id).IsVehicle).ToList();
        // Fixed at four so that a lost vehicle does not go unnoticed in the loop; adding a place
        // with a vehicle means changing this number and adding a bay.
        Assert.Equal(4, vehicles.Count);
        var bays = TurfMapObjects.ParkingBays.ToList();
        Assert.Equal(vehicles.Count, bays.Count);
        var half = TurfMapObjects.ParkingBayHalf;
        foreach (var (id, prop) in vehicles)
        {
            var car = Ground(prop, below: 100f);
            // Bays carry no id, so each vehicle is paired with the bay whose middle is within 1 m
            // of its own. None or two that close throws.
            var bay = bays.Single(b => Vector2.Distance(new Vector2(b.Centre.X, b.Centre.Z), car.Centre) < 1f);
            // The bay runs along a street's line (east-west or north-south), and the vehicle runs along the bay.
            Assert.Equal(0f, MathF.Abs(MathF.IEEERemainder(bay.Yaw, 90f)), 0.01f);
            // The remainder is taken to the nearest multiple of 180, so a car may face either way
            // along the bay: a difference of 180 gives 0, and 179.8 gives -0.2, which is within
            // the half degree allowed.
            Assert.Equal(0f, MathF.Abs(MathF.IEEERemainder(car.Yaw - bay.Yaw, 180f)), 0.5f);
            // Wholly in its bay: every corner of the car's box inside the bay's.
            var baybox = new Orv.Content.Scenes.Street.StreetFootprint("bay", new Vector2(bay.Centre.X, bay.Centre.Z), half, bay.Yaw);
            foreach (var (sx, sz) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                // Each corner is the half size with its signs, turned by the car's yaw and moved
                // to its centre; four corners inside a rectangular bay mean the whole box is
                // inside.
                var corner = car.Centre + Rotate(new Vector2(sx * car.HalfSize.X, sz * car.HalfSize.Y), car.Yaw);
                Assert.True(baybox.DistanceTo(corner) < 0.01f, $"MapObject_{id}'s vehicle leaves its bay at {corner}");
            }
            Assert.DoesNotContain(canopies, c => c.Overlap(car) > 0.01f);
        }

        static Vector2 Rotate(Vector2 v, float yaw)
        {
            // Turns in the same sense as the yaw from Ground: at 90 degrees a point ahead on +Z
            // goes to +X, and one on +X goes to -Z.
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            var w = Vector3.Transform(new Vector3(v.X, 0f, v.Y), q);
            return new Vector2(w.X, w.Z);
        }
    }

    /// <summary>Whether a raised top face (a pavement's or a kerb's) or a flat road face of the street covers a ground point.</summary>
    private static bool Covers(World world, string material, Vector2 point, bool raised)
    {
        // Goes through the street pieces triangle by triangle, because a bounding box would also
        // cover the gap in the pavement that the test is looking for.
        foreach (var street in Children(Root(world, "Scenery")).Where(o => o.Name == "street"))
        foreach (var r in street.GetComponentsInChildren<Orv.Engine.Rendering.MeshRenderer>(includeInactive: true).Where(r => r.Material?.Name == material))
        {
            var m = r.Transform.LocalToWorldMatrix;
            var mesh = r.EffectiveMesh;
            var positions = mesh.Positions.ToArray().Select(p => Vector3.Transform(p, m)).ToArray();
            var indices = mesh.Indices.ToArray();
            // Three indices make a triangle; the condition stops before an incomplete last group.
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                var (a, b, c) = (positions[indices[t]], positions[indices[t + 1]], positions[indices[t + 2]]);
                // A triangle counts as raised when its lowest corner is above 0.1 m, so a kerb's
                // upright side, which reaches down to the road, is not taken for a top face. The
                // comparison skips triangles of the kind that was not asked for.
                if (raised != (MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > 0.1f)) continue;
                if (Inside(point, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z))) return true;
            }
        }
        return false;

        static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        {
            // Positive when w lies on one side of the line from u to v, negative on the other and
            // 0 on the line itself.
            float Side(Vector2 u, Vector2 v, Vector2 w) => (v.X - u.X) * (w.Y - u.Y) - (v.Y - u.Y) * (w.X - u.X);
            var (d1, d2, d3) = (Side(a, b, p), Side(b, c, p), Side(c, a, p));
            var neg = d1 < 0 || d2 < 0 || d3 < 0;
            var pos = d1 > 0 || d2 > 0 || d3 > 0;
            // A point is outside when it is on different sides of two edges. Either winding works,
            // and a point on an edge counts as covered, so seams between triangles leave no gaps.
            return !(neg && pos);
        }
    }

    /// <summary>
    /// Each row is a ground point, X then Z, and whether a raised surface has to be there. Points
    /// on both sides of the mouth's edges pin down the opening: too wide fails the corners, too
    /// narrow fails the mouth.
    /// </summary>
    [Theory]
    // In the cross street's mouth: asphalt, no pavement or kerb across it.
    [InlineData(0f, 5f, false)]
    [InlineData(-3f, 4f, false)]
    [InlineData(3f, 6.2f, false)]
    // The corners either side of the mouth and the main street's pavements beyond them stay paved.
    [InlineData(5f, 5f, true)]
    [InlineData(-5f, 4.5f, true)]
    [InlineData(12f, 5f, true)]
    [InlineData(0f, -5f, true)]
    public void Where_the_cross_street_joins_the_main_street_the_pavement_opens_and_the_asphalt_joins(float x, float z, bool paved)
    {
        var (host, _, _) = Map(_ => { });
        using var _ = host;
        var point = new Vector2(x, z);
        // The raised surface may be drawn in either material, so a point is paved if one of them
        // covers it above road height.
        var raised = Covers(host.World, "pavement", point, raised: true) || Covers(host.World, "paint", point, raised: true);
        Assert.Equal(paved, raised);
        // An open point needs road under it too; a hole in both surfaces would pass the check
        // above.
        if (!paved) Assert.True(Covers(host.World, "asphalt", point, raised: false), $"no asphalt at {point}");
    }

    [Fact]
    public void The_fences_run_on_the_grass_between_posts_and_stop_short_of_the_streets()
    {
        var (host, _, _) = Map(_ => { });
        using var _ = host;
        var scenery = Children(Root(host.World, "Scenery")).ToList();
        // The whole height is measured here, so the footprint spans the full length of each fence
        // from end to end.
        var fences = scenery.Where(o => o.Name == "fence").Select(o => Ground(o, below: 100f)).ToList();
        var posts = scenery.Where(o => o.Name == "fence post").Select(o => o.Transform.Position).ToList();
        Assert.NotEmpty(fences);
        // The footprint's half size is used along X without its yaw, so this loop expects fences
        // that run along X. The edge nearest the cross street is the centre's distance from X 0
        // less the half length: 12 less 5 leaves 7 and passes, 12 less 6 leaves 6 and fails.
        foreach (var f in fences)
        {
            // Each end on a post.
            foreach (var end in new[] { -1f, 1f })
            {
                // The end of the fence on the ground: half a length to either side of the centre,
                // with the centre's Y used as the world's Z. A post within 20 cm counts as holding
                // it.
                var at = new Vector3(f.Centre.X + end * f.HalfSize.X, 0f, f.Centre.Y);
                Assert.Contains(posts, p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z)) < 0.2f);
            }
            // Off the cross street and its pavements.
            Assert.False(MathF.Abs(f.Centre.X) - f.HalfSize.X < 6.6f && f.Centre.Y > 3.5f, $"a fence at {f.Centre} runs onto the cross street");
        }
    }

    [Fact]
    public void The_arrival_shot_sees_its_crew_with_no_tree_or_lamp_among_them()
    {
        var (host, _, _) = Map(_ => { });
        using var _ = host;
        // The cut scene's places are given as offsets from building 2, so moving that lot moves
        // crew and camera together and brings them among other scenery.
        var bar = TurfMapLayout.PlotOf(2)!.Position;
        var crew = new[] { bar + TurfCutScenes.SamFromBar, bar + TurfCutScenes.LouFromBar };
        // Obstacles to the view: scenery pieces that reach 1 m or higher. Each renderer gives its
        // own box, so a slim post and a wide crown are not joined into one big block.
        var scenery = Children(Root(host.World, "Scenery")).Where(o => SolidScenery.Contains(o.Name))
            .SelectMany(o => o.GetComponentsInChildren<Orv.Engine.Rendering.MeshRenderer>(includeInactive: false)).Select(r => r.WorldBounds)
            .Where(b => b.Max.Y >= 1f).ToList();
        // Taken without the height limit, because these boxes are used for the room around the
        // crew and not for the view.
        var tall = Children(Root(host.World, "Scenery")).Where(o => o.Name is "tree" or "lamp")
            .SelectMany(o => o.GetComponentsInChildren<Orv.Engine.Rendering.MeshRenderer>(includeInactive: false)).Select(r => r.WorldBounds).ToList();
        foreach (var at in crew)
        {
            var ground = new Vector2(at.X, at.Z);
            // Ground distance to the nearest point of each box, with 1.5 m required; a crown
            // overhead counts as much as a trunk, as height is ignored.
            Assert.DoesNotContain(tall, b => Vector2.Distance(Vector2.Clamp(ground, new Vector2(b.Min.X, b.Min.Z), new Vector2(b.Max.X, b.Max.Z)), ground) < 1.5f);
        }
        // Both ends of the camera's move are tested against both crew members, four sight lines in
        // all; positions between the two ends are not sampled.
        foreach (var eye in new[] { TurfCutScenes.ShotStartFromBar, TurfCutScenes.ShotEndFromBar })
        foreach (var at in crew)
            Assert.True(CloseUpFraming.Sees(bar + eye, at, scenery), "the shot from " + eye + " to " + at + " is blocked");
    }
}
