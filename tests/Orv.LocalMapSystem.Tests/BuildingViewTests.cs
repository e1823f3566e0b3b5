/*
 * Tests the map's building views: what a focus request does, how the camera and building window
 * follow it, which models are shown, and when a name label exists. The constructor sets up a
 * headless world with a known camera and HUD; View then adds a building with its manager and view
 * and runs one frame. Tests act through the building's signals or through pointer calls, let time
 * pass on the host, and read the result from the view, the camera controller and the doubles.
 * These objects are shared within a test, so a second View call uses the same camera and HUD.
 */
using System.Numerics;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.LocalMapSystem.Abstractions;
using Orv.LocalMapSystem.Runtime;
using Orv.LocalMapSystem.Runtime.Views;

namespace Orv.LocalMapSystem.Tests;

public sealed class BuildingViewTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly BuildingsDouble _buildings = new();
    private readonly MissionsDouble _missions = new();
    private readonly HudDouble _hud;
    private readonly MapCameraController _camera;

    /// <summary>
    /// The screen and camera numbers fix the scale the label test relies on. From 20 m up with a 90
    /// degree field of view, half the screen height covers 20 m in 250 pixels, which is 12.5 pixels
    /// per metre; half the width, 500 pixels, covers 40 m.
    /// </summary>
    public BuildingViewTests()
    {
        _host.AppInfo.SetScreen(1000, 500);
        var holder = TurfWorld.Bind(_host);
        _host.World.Container.BindInstance<Orv.MissionSystem.Abstractions.IMissionSystem>(_missions);
        var main = _host.World.CreateObject("camera");
        main.Tag = Camera.MainCameraTag;
        main.Transform.Position = new Vector3(0, 20, 0);
        // The camera looks almost straight down the Y axis, so Z serves as the up vector; Y would
        // be nearly parallel to the view.
        main.Transform.LookAt(new Vector3(0, 0, 0.001f), Vector3.UnitZ);
        main.AddComponent<Camera>().FieldOfView = 90;
        var rig = _host.World.CreateObject("map camera");
        var v = rig.AddComponent<VirtualCamera>();
        v.Body = CameraBody.Framing;
        _camera = rig.AddComponent<MapCameraController>();
        _camera.FollowTarget = _host.World.CreateObject("target").Transform;
        _hud = new HudDouble(_host.World.CreateObject("hud"));
        holder.Set(_hud);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts one building on the map under a manager of its own. The optional setUp runs after the
    /// view is parented and before the first frame, so it can reach the manager through the parents
    /// and add models or anchors before the view is first run. Buildings that must share a manager
    /// have to be built by hand.
    /// </summary>
    private BuildingViewItem View(BuildingDouble building, Action<BuildingViewItem>? setUp = null)
    {
        _buildings.All.Add(building);
        var root = _host.World.CreateObject("views");
        var manager = root.AddComponent<BuildingViewsManager>();
        manager.Buildings = _buildings;
        manager.MissionSystem = _missions;
        manager.MapCameraController = _camera;
        var viewObject = _host.World.CreateObject("view " + building.BuildingId, root);
        var view = viewObject.AddComponent<BuildingViewItem>();
        view.Id = building.BuildingId;
        view.CameraCenter = _host.World.CreateObject("centre", viewObject).Transform;
        // A position away from the origin, so that the camera test can tell a real move to the
        // centre from a target left where it was.
        view.CameraCenter.Position = new Vector3(3, 0, 4);
        setUp?.Invoke(view);
        _host.RunFrame();
        return view;
    }

    /// <summary>
    /// At level 0 the state decides first. Not constructed with missions complete starts the
    /// construction whatever the requirements say; with missions open, the requirements choose
    /// between focus and message. While constructing nothing happens, and once completed the
    /// requirements choose again. From level 1 on, the rows give the focus even while building and
    /// with nothing else fulfilled.
    /// </summary>
    [Theory]
    // level, state, missions complete, requirements hold → what a focus request does
    [InlineData(0, StrategicBuildingConstructionState.NotConstructed, false, false, "message")]
    [InlineData(0, StrategicBuildingConstructionState.NotConstructed, false, true, "focus")]
    [InlineData(0, StrategicBuildingConstructionState.NotConstructed, true, true, "start 7")]
    [InlineData(0, StrategicBuildingConstructionState.NotConstructed, true, false, "start 7")]
    [InlineData(0, StrategicBuildingConstructionState.Constructing, true, true, "nothing")]
    [InlineData(0, StrategicBuildingConstructionState.ConstructionCompleted, true, false, "message")]
    [InlineData(0, StrategicBuildingConstructionState.ConstructionCompleted, true, true, "focus")]
    [InlineData(3, StrategicBuildingConstructionState.Constructing, false, false, "focus")]
    [InlineData(2, StrategicBuildingConstructionState.Constructed, true, true, "focus")]
    public void A_focus_request_starts_the_first_construction_shows_the_locked_message_or_focuses(int level, StrategicBuildingConstructionState state,
        bool missionsComplete, bool requirementsHold, string expected)
    {
        var building = new BuildingDouble(7, level, state, requirementsHold);
        if (!missionsComplete) _missions.Incomplete.Add(7);
        var view = View(building);

        building.EnterFocus();

        // Reduces the result to one word, looking at focus first, then at messages, then at the
        // first command. A command sent along with a message would therefore not show up here.
        var outcome = view.IsFocus ? "focus" : _hud.Messages.Count > 0 ? "message" : _buildings.Commands.FirstOrDefault() ?? "nothing";
        Assert.Equal(expected, outcome);
        if (expected == "message") Assert.Equal(["UI_Map_TurfLockedMessage"], _hud.Messages);
        // The map camera gives up control exactly when the view takes the focus; a message or a
        // started construction leaves it active.
        Assert.Equal(expected == "focus", !_camera.IsActiveController);
    }

    /// <summary>
    /// Building 7 is marked instant, so the request sends one command for it. Building 8 is already
    /// at level 1 and takes the focus, which stays pending until the delay before its window has
    /// passed.
    /// </summary>
    [Fact]
    public void An_instant_building_is_built_at_once_and_a_focused_one_opens_nothing_without_a_window_manager()
    {
        _buildings.Instant.Add(7);
        var building = new BuildingDouble(7);
        View(building);
        building.EnterFocus();
        Assert.Equal(["instant 7"], _buildings.Commands);

        var built = new BuildingDouble(8, 1);
        var view = View(built);
        built.EnterFocus();
        Assert.True(view.IsFocusPending);
        // The window opens 0.7 s later (with no window manager it only logs); the camera reaches the centre in 1 s.
        _host.Advance(TimeSpan.FromSeconds(0.8));
        Assert.False(view.IsFocusPending);
        Assert.True(view.IsFocus);
        // Together with the 0.8 s above this makes 1.1 s, just past the camera's travel time, so
        // the target should be at the centre within the tolerance.
        _host.Advance(TimeSpan.FromSeconds(0.3));
        Assert.Equal(new Vector3(3, 0, 4), _camera.FollowTarget!.Position, new Vec3Comparer(0.01f));
        built.ExitFocus();
        Assert.False(view.IsFocus);
        Assert.True(_camera.IsActiveController);
    }

    /// <summary>
    /// Both ids follow the same path and differ in one result: after the focus ends, building 27
    /// keeps its furniture visible while building 8 hides it.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(27, true)]
    public void The_building_window_opens_on_the_building_and_drives_its_furniture_until_the_focus_ends(int id, bool furnitureStaysShown)
    {
        var window = _host.World.CreateObject("window").AddComponent<BuildingWindowDouble>();
        var windows = new WindowsDouble(window);
        // A piece of furniture is itself a building in the list. Its id 40 has to match the Id of
        // the furniture view below for the two to be linked.
        var piece = new BuildingDouble(40, 2);
        _buildings.All.Add(piece);
        var building = new BuildingDouble(id, 1);
        FurnitureController? furniture = null;
        FurnitureViewItem? item = null;
        var view = View(building, v =>
        {
            // View creates the manager itself, so the window manager can be supplied only from
            // here, by way of the parent.
            v.SceneObject.GetComponentInParent<BuildingViewsManager>()!.WindowManager = windows;
            v.ModelCaptured = _host.World.CreateObject("captured", v.SceneObject);
            furniture = v.ModelCaptured.AddComponent<FurnitureController>();
            furniture.ParentFurnitures = _host.World.CreateObject("furniture", v.ModelCaptured);
            furniture.SelectTarget = _host.World.CreateObject("arrow", v.ModelCaptured);
            var pieceObject = _host.World.CreateObject("table", furniture.ParentFurnitures);
            item = pieceObject.AddComponent<FurnitureViewItem>();
            item.Id = 40;
            var tint = pieceObject.AddComponent<UpgradeableFurnitureTint>();
            var r = pieceObject.AddComponent<MeshRenderer>();
            r.Material = new Material("wood");
            tint.Renderers.Add(r);
            furniture.Furnitures.Add(item);
        });

        building.EnterFocus();
        // Nothing opens at the request itself; the 0.75 s that follow carry the test just past the
        // 0.7 s delay.
        Assert.Empty(windows.Opened);
        _host.Advance(TimeSpan.FromSeconds(0.75));
        Assert.Equal(["TurfInfoWindow"], windows.Opened);
        Assert.Equal(id, window.BuildingId);
        Assert.True(furniture!.SelectTarget!.ActiveSelf);
        window.PickFurniture(40);
        Assert.True(item!.IsSelected);
        window.PickFurniture(99); // no such piece: everything deselected
        Assert.False(item.IsSelected);

        building.ExitFocus();
        Assert.Equal(furnitureStaysShown, furniture.ParentFurnitures!.ActiveSelf);
        Assert.False(furniture.SelectTarget.ActiveSelf);
        Assert.True(_camera.IsActiveController);
    }

    /// <summary>
    /// Time runs past the delay so that the failing window manager is really called. Ending the
    /// focus afterwards must still hand control back to the map camera, or the player would be
    /// stuck on the building.
    /// </summary>
    [Fact]
    public void A_building_window_that_fails_to_open_leaves_the_map_working()
    {
        var windows = new WindowsDouble(_host.World.CreateObject("window").AddComponent<BuildingWindowDouble>());
        var building = new BuildingDouble(6, 1);
        var view = View(building, v => v.SceneObject.GetComponentInParent<BuildingViewsManager>()!.WindowManager = new FailingWindows(windows));
        building.EnterFocus();
        _host.Advance(TimeSpan.FromSeconds(0.75));
        building.ExitFocus();
        Assert.False(view.IsFocus);
        Assert.True(_camera.IsActiveController);
    }

    /// <summary>
    /// The limit is inclusive: a move from x 100 to 105 still counts as a tap, one to 106 does not.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(6f, false)]
    public void A_press_that_moves_at_most_5_pixels_is_a_tap(float moved, bool focuses)
    {
        var building = new BuildingDouble(9, 1);
        var view = View(building);
        view.OnPointerDown(new Vector2(100, 100));
        view.OnPointerUp(new Vector2(100 + moved, 100));
        Assert.Equal(focuses, view.IsFocus);
    }

    [Fact]
    public void A_release_without_a_press_of_its_own_is_no_tap_even_where_the_last_tap_began()
    {
        var building = new BuildingDouble(9, 1);
        var view = View(building);
        view.OnPointerDown(new Vector2(100, 100));
        view.OnPointerUp(new Vector2(100, 100));
        Assert.True(view.IsFocus);
        // Clears the focus won by the first tap, so that the last assertion speaks about the stray
        // release alone. That release is at the very spot of the old press, so it is ignored only
        // if the press was forgotten once it had been used.
        building.ExitFocus();
        // A press on a window over the building never reaches it; its release still does.
        view.OnPointerUp(new Vector2(100, 100));
        Assert.False(view.IsFocus);
    }

    /// <summary>
    /// The two views have separate managers but share the camera controller, which is where the
    /// exception for building 12 is kept.
    /// </summary>
    [Fact]
    public void While_the_camera_is_off_only_the_excepted_building_takes_the_focus()
    {
        var other = new BuildingDouble(11, 1);
        var excepted = new BuildingDouble(12, 1);
        var otherView = View(other);
        var exceptedView = View(excepted);
        _camera.DeactivateControllerExcept(12);
        other.EnterFocus();
        Assert.False(otherView.IsFocus);
        excepted.EnterFocus();
        Assert.True(exceptedView.IsFocus);
    }

    /// <summary>
    /// The level is the index of the model, capped at the last one: level 3 of four models shows
    /// index 3, and level 5 is cut down to 3 as well.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(3, 4, 3)]
    [InlineData(5, 4, 3)]
    public void The_level_model_follows_the_level_and_the_last_serves_beyond(int level, int models, int shown)
    {
        var building = new BuildingDouble(3, level);
        var view = View(building, v =>
        {
            for (var i = 0; i < models; i++) v.LvlModels.Add(_host.World.CreateObject("level " + i, v.SceneObject));
        });
        Assert.Equal(shown, view.LvlModels.FindIndex(m => m!.ActiveSelf));
        // FindIndex reports the first active model, so this line is needed to rule out further
        // ones being active too.
        Assert.Single(view.LvlModels, m => m!.ActiveSelf);
    }

    [Fact]
    public void The_scaffolding_of_the_level_is_used_and_enemies_civils_and_ruins_follow_the_state()
    {
        var building = new BuildingDouble(4, 7, StrategicBuildingConstructionState.Constructing);
        var view = View(building, v =>
        {
            for (var i = 0; i < 3; i++) v.ScaffoldingModels.Add(_host.World.CreateObject("scaffolding " + i, v.SceneObject));
            v.ModelBroken = _host.World.CreateObject("broken", v.SceneObject);
            v.ModelCaptured = _host.World.CreateObject("captured", v.SceneObject);
            v.Enemies = _host.World.CreateObject("enemies", v.SceneObject);
            v.Civils = _host.World.CreateObject("civils", v.SceneObject);
        });
        // Level 7 with three scaffoldings uses index 2, the last, much as level models do beyond
        // their end.
        Assert.Same(view.ScaffoldingModels[2], view.ModelUpgrading);
        Assert.True(view.ModelUpgrading!.ActiveSelf);
        Assert.False(view.Enemies!.ActiveSelf);
        Assert.True(view.Civils!.ActiveSelf);
        Assert.False(view.ModelBroken!.ActiveSelf);
        Assert.Equal(BuildingStatus.Upgrading, view.GetTurfStatus());

        building.Level = 0;
        building.ConstructionState = StrategicBuildingConstructionState.NotConstructed;
        // The view does not watch the fields; the signal makes it read them again. No frame runs
        // before the assertions, so the change has to happen during the dispatch.
        building.Updated.dispatch();
        Assert.True(view.Enemies.ActiveSelf);
        Assert.True(view.ModelBroken.ActiveSelf);
        Assert.False(view.ModelCaptured!.ActiveSelf);
        Assert.Equal(BuildingStatus.Unlocked, view.GetTurfStatus());
    }

    [Theory]
    // 12.5 pixels per metre on the ground; the screen's side edge is 40 m from the centre.
    [InlineData(0f, 0f, true)]        // straight below the camera
    [InlineData(51.2f, 0f, true)]     // 140 px beyond the edge
    [InlineData(59.2f, 0f, false)]    // 240 px beyond the edge
    [InlineData(0f, 30f, false)]      // above the camera: behind it
    public void The_label_lives_while_its_anchor_is_within_200_pixels_of_the_screen(float x, float y, bool labelled)
    {
        var building = new BuildingDouble(5, 1);
        var view = View(building, v =>
        {
            v.NamePlatePosition = _host.World.CreateObject("plate", v.SceneObject).Transform;
            v.NamePlatePosition.Position = new Vector3(x, y, 0);
        });
        // View has already run one frame; this one gives the view time to place or drop its label
        // before the count.
        _host.RunFrame();
        Assert.Equal(labelled, _hud.Labels.Count == 1);
        // The remaining steps need a label, so the rows without one end here.
        if (!labelled) return;
        building.Updated.dispatch();
        Assert.Equal(1, _hud.Labels[0].Updates);
        // Taking the focus removes the label although its anchor has not moved.
        building.EnterFocus();
        _host.RunFrame();
        Assert.Empty(_hud.Labels);
    }

    [Fact]
    public void Buildings_whose_anchors_crowd_each_keep_a_label_for_the_HUD_to_lay_out()
    {
        // Two plates a metre apart (12 pixels on the screen): the HUD's layout decides which gives way, not the views.
        var root = _host.World.CreateObject("views");
        // Built by hand because View would give each building its own manager, and here both have
        // to be under the same one.
        var manager = root.AddComponent<BuildingViewsManager>();
        manager.Buildings = _buildings;
        manager.MissionSystem = _missions;
        manager.MapCameraController = _camera;
        foreach (var (id, x) in new[] { (5, 0f), (6, 1f) })
        {
            _buildings.All.Add(new BuildingDouble(id, 1));
            var viewObject = _host.World.CreateObject("view " + id, root);
            var view = viewObject.AddComponent<BuildingViewItem>();
            view.Id = id;
            view.CameraCenter = _host.World.CreateObject("centre", viewObject).Transform;
            view.NamePlatePosition = _host.World.CreateObject("plate", viewObject).Transform;
            view.NamePlatePosition.Position = new Vector3(x, 0f, 0f);
        }

        // Several frames, so that a label dropped or added late would also show in the count.
        for (var i = 0; i < 3; i++) _host.RunFrame();

        Assert.Equal(2, _hud.Labels.Count);
    }

    /// <summary>
    /// A total of zero or less counts as finished and gives 1, whatever the first argument is;
    /// otherwise the result is the plain quotient, 1 of 4 being 0.25.
    /// </summary>
    [Fact]
    public void Progress_of_a_zero_length_construction_does_not_divide_by_zero()
    {
        Assert.Equal(1f, TurfProgress.Fraction(5, 0));
        Assert.Equal(1f, TurfProgress.Fraction(0, -3));
        Assert.Equal(0.25f, TurfProgress.Fraction(1, 4));
    }
}

/// <summary>
/// Lets positions reached by float arithmetic be compared with a tolerance, the limit itself
/// included.
/// </summary>
internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that compare equal must have equal hashes, and nearness offers no finer value that
    /// guarantees this, so one constant serves for every vector.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

