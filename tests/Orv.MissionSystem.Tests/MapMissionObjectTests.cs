/*
 * Exercises the mission givers on the map: their visibility, tap focus, mission window and name
 * plates. The constructor fills a headless world with real missions and a real MapMissionsManager,
 * and puts recording doubles in place of the HUD, windows, launcher and requirement dispatcher.
 * Scene builds two givers and runs a frame to start them, after which tests change a position,
 * open the gate or deliver a plate and look at the result. Name plates arrive through a callback,
 * so a giver may have moved off screen before its plate exists.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.LocalMapSystem.Abstractions;
using Orv.MapMissions.Runtime;
using Orv.MissionSystem.Abstractions;
using Orv.MissionSystem.Models;
using Orv.MissionSystem.Runtime.UI;
using Orv.MissionSystem.Runtime.View;
using Orv.Offers.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.Tests.Shared;
using Orv.Ui.Runtime.Windows;

namespace Orv.MissionSystem.Tests;

public sealed class MapMissionObjectTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ManualDispatcher _dispatcher = new();
    private readonly WindowManagerDouble _windows = new();
    private readonly RecordingLauncher _launcher = new();
    private readonly Plates _hud;
    private readonly MapMissionsManager _manager;
    private readonly MissionSystemTests.Rig _missions;
    /// <summary>
    /// Read afresh by the lambda given to GatedObjects, so setting it in a test takes effect
    /// without binding anything again.
    /// </summary>
    private bool _gateOpen;

    public MapMissionObjectTests()
    {
        _host.AppInfo.SetScreen(1000, 500);
        // Object 1 has missions 11 and 12, in that order, and object 2 has just 21. The window
        // tests depend on both facts.
        _missions = new MissionSystemTests.Rig([], [MissionSystemTests.Map(11, 1, order: 1), MissionSystemTests.Map(12, 1, order: 2), MissionSystemTests.Map(21, 2)]);
        // The text table knows giver_1 alone, which is how the naming test tells a translated name
        // from the raw label.
        _manager = new MapMissionsManager(Blank<Orv.WebService.Abstractions.IDataCache>.Create(), new UiServices.KeyTexts(new Dictionary<string, string> { ["giver_1"] = "Scrapyard Sal" }), new Orv.RequirementFactoty.Runtime.RequirementVisitorFactory(new Orv.Engine.Container()));
        _manager.AddRecords([
            new MapMissionObjectModel { Id = 1, Label = "giver_1", IconPrefab = "plate" },
            new MapMissionObjectModel { Id = 2, Label = "giver_2", IconPrefab = "plate" },
        ]);
        _manager.Initialize();
        _hud = new Plates(_host.World.CreateObject("hud"));
        var holder = new TurfMapHud();
        holder.Set(_hud);
        var c = _host.World.Container;
        c.BindInstance(holder);
        // Components resolved from the container see object 2 behind its gate. WindowObject passes
        // the bare manager instead.
        c.BindInstance<IMapMissionsManager>(new GatedObjects(_manager, 2, () => _gateOpen));
        c.BindInstance<IRequirementDispatcher>(_dispatcher);
        c.BindInstance<IMissionSystem>(_missions.System);
        c.BindInstance<IMissionLauncher>(_launcher);
        c.BindInstance<Orv.Ui.Runtime.Windows.IWindowManager>(_windows);
        c.BindInstance<IOffersModel>(Blank<IOffersModel>.Create());
        c.BindInstance<Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager>(Blank<Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager>.Create());
        _host.World.CreateObject("GameContext").AddComponent<Orv.ServiceLocator.Runtime.GameContext>();
        UiServices.BindQuiet(c);
        Blanks.StandInFor(_host);
        // Looks down from a height of 20 with a 90 degree view, so givers at X 0 and 4 are on
        // screen and one moved to Z 400 is far outside it.
        var main = _host.World.CreateObject("camera");
        main.Tag = Camera.MainCameraTag;
        main.Transform.Position = new Vector3(0, 20, 0);
        main.Transform.LookAt(new Vector3(0, 0, 0.001f), Vector3.UnitZ);
        main.AddComponent<Camera>().FieldOfView = 90;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The givers are children of the object that carries the manager. The frame at the end lets
    /// the components start, so tests can read their state right away.
    /// </summary>
    private (MapObjectsManager Manager, MissionMapObject First, MissionMapObject Second) Scene()
    {
        var root = _host.World.CreateObject("map objects");
        var manager = root.AddComponent<MapObjectsManager>();
        var first = Giver(root, 1, Vector3.Zero);
        var second = Giver(root, 2, new Vector3(4, 0, 0));
        _host.RunFrame();
        return (manager, first, second);
    }

    private MissionMapObject Giver(SceneObject root, long id, Vector3 at)
    {
        var o = _host.World.CreateObject("giver " + id, root);
        o.Transform.Position = at;
        var view = o.AddComponent<MissionMapObject>();
        view.Id = id;
        view.ShowObject = _host.World.CreateObject("show", o);
        view.CloseUpCamera = _host.World.CreateObject("close-up", o);
        // Starts switched off, so that finding it active later proves that the focus turned it on.
        view.CloseUpCamera.SetActive(false);
        view.NamePlatePosition = _host.World.CreateObject("plate", o).Transform;
        return view;
    }

    [Fact]
    public void The_manager_names_the_objects_in_the_players_language_and_warns_of_a_missing_one()
    {
        var lines = new List<string>();
        using var capture = Debugger.Capture(new LineHost(lines));

        Assert.True(_manager.TryGetMapMissionObject(1, out var found));
        Assert.Equal("Scrapyard Sal", found!.Name);
        Assert.Equal("plate", found.IconPrefab);
        Assert.False(_manager.TryGetMapMissionObject(9, out var missing));
        Assert.Null(missing);
        Assert.Contains("Map Mission Object 9 not found", lines);
    }

    [Fact]
    public void An_object_is_hidden_until_its_requirements_hold_and_then_stops_listening()
    {
        var (_, first, second) = Scene();

        Assert.True(first.IsObjActive);
        Assert.False(second.IsObjActive);
        Assert.False(second.ShowObject!.ActiveSelf);
        // The single listener is the second giver; the first already met its requirements and has
        // nothing to wait for.
        Assert.Single(_dispatcher.Listeners);

        _gateOpen = true;
        // Opening the gate alone shows nothing. The giver looks at its requirements again when the
        // dispatcher calls, and then unsubscribes.
        _dispatcher.Check();

        Assert.True(second.IsObjActive);
        Assert.True(second.ShowObject.ActiveSelf);
        Assert.Empty(_dispatcher.Listeners);
    }

    /// <summary>
    /// The drag is the distance between press and release, with 5 itself still accepted as a tap. A
    /// press that began over the interface is dropped even if the pointer does not move.
    /// </summary>
    [Theory]
    [InlineData(5f, false, true)]
    [InlineData(6f, false, false)]
    [InlineData(0f, true, false)]
    public void A_tap_focuses_the_object_only_within_5_pixels_and_not_over_the_interface(float drag, bool overUi, bool focused)
    {
        var (_, first, _) = Scene();

        first.OnPointerDown(new Vector2(300, 200), overUi);
        first.OnPointerUp(new Vector2(300 + drag, 200));

        Assert.Equal(focused, first.IsFocus);
        Assert.Equal(focused ? [WindowKeys.MapMissionObjectWindow] : [], _windows.Shown);
    }

    [Fact]
    public void The_focus_opens_the_window_of_the_next_mission_whose_start_button_launches_it()
    {
        var (_, first, _) = Scene();
        var window = WindowObject();
        // Plays the window manager's part: it shows and returns the prepared window for the one
        // expected key, and null for others.
        _windows.Create = key =>
        {
            if (key != WindowKeys.MapMissionObjectWindow) return null;
            window.Show();
            return window;
        };

        first.MapMissionObject!.Focus();

        Assert.True(first.CloseUpCamera!.ActiveSelf);
        // The instances match because object 1 passes through GatedObjects unwrapped. Object 2
        // would be a wrapper on one side and the bare object on the other.
        Assert.Same(first.MapMissionObject, window.MapMissionObject);
        // Missions 11 and 12 are both open, and the lower order makes 11 the next one.
        Assert.Equal(11, window.CurrentMission?.Id);
        Assert.Equal(_missions.System.GetMapObjectMissionById(11)!.Rewards.VisibleItems.Count(), window.RewardItems.Count);

        window.OnClickStartMission();

        // The launcher receives the id of the map object, 1, and not the mission id 11. Starting
        // also ends the focus and switches the close-up camera off.
        Assert.Equal([1L], _launcher.MapObjects);
        Assert.False(first.CloseUpCamera.ActiveSelf);
        Assert.False(first.IsFocus);
    }

    [Fact]
    public void A_window_for_an_object_with_no_mission_left_shows_no_rewards_and_logs_both_warnings()
    {
        var lines = new List<string>();
        using var capture = Debugger.Capture(new LineHost(lines));
        // Mission 21 is the one mission of object 2, so completing it before the window is filled
        // leaves nothing to show.
        _missions.System.GetMapObjectMissionById(21)!.CompleteMission();
        var window = WindowObject();

        window.SetMapMissionObject(2);

        Assert.Empty(window.RewardItems);
        Assert.Contains("Map Mission Object 2 not found", lines);
        Assert.Contains("Map Mission Object 2 not found mission", lines);
    }

    [Fact]
    public void A_name_plate_follows_an_object_on_screen_and_one_that_arrives_after_it_left_is_handed_back()
    {
        var (_, first, _) = Scene();
        _host.RunFrame();
        // The plate has been asked for but not delivered; the giver stays in this state until the
        // callback runs.
        Assert.True(first.IsLoadingUIItem);

        _hud.Deliver(first.Id);
        _host.RunFrame();
        Assert.NotNull(first.UIItem);
        Assert.True(_hud.Shown[first.Id].Updates > 0);

        // Off screen: the plate goes back; a plate asked for again and arriving off screen goes back at once.
        first.Transform.Position = new Vector3(0, 0, 400);
        _host.RunFrame();
        Assert.Null(first.UIItem);
        first.Transform.Position = Vector3.Zero;
        _host.RunFrame();
        first.Transform.Position = new Vector3(0, 0, 400);
        _host.RunFrame();
        // No frame runs between the delivery and the checks, so the callback itself must notice
        // that the giver is off screen and return the plate. The count of 2 is the first plate
        // plus this one.
        _hud.Deliver(first.Id);
        Assert.Null(first.UIItem);
        Assert.Equal(2, _hud.Removed);
    }

    /// <summary>
    /// Injects by hand with the bare manager and an empty HUD holder. The reward parent and
    /// template are set before the frame runs, so they are ready when the window starts.
    /// </summary>
    private MapMissionObjectWindow WindowObject()
    {
        var o = _host.World.CreateObject("window");
        var window = o.AddComponent<MapMissionObjectWindow>();
        window.Inject(_missions.System, _manager, _launcher, new TurfMapHud());
        window.ParentReward = _host.World.CreateObject("rewards", o);
        window.RewardItemTemplate = new Template("reward", r => r.AddComponent<Orv.Core.Runtime.UI.Windows.Reward.RewardItem>());
        _host.RunFrame();
        return window;
    }

    private sealed class RecordingLauncher : IMissionLauncher
    {
        public List<long> MapObjects { get; } = new();
        public void LaunchTurfMission(long turfId) { }
        public void LaunchMapObjectMission(long mapObjectId) => MapObjects.Add(mapObjectId);
    }

    /// <summary>The manager's objects, the gated one with requirements the test opens.</summary>
    private sealed class GatedObjects(MapMissionsManager inner, long gated, Func<bool> open) : IMapMissionsManager
    {
        /// <summary>
        /// Keeps one wrapper per id, so repeated lookups return the same instance and comparisons
        /// by reference hold.
        /// </summary>
        private readonly Dictionary<long, IMapMissionObject> _wrapped = new();

        public bool TryGetMapMissionObject(long id, out IMapMissionObject? mapObject)
        {
            if (!inner.TryGetMapMissionObject(id, out mapObject) || mapObject == null) return false;
            if (id != gated) return true;
            if (!_wrapped.TryGetValue(id, out var wrapped)) _wrapped[id] = wrapped = new Gated(mapObject, open);
            mapObject = wrapped;
            return true;
        }

        /// <summary>
        /// Serves as its own requirements. Items is empty, so the answer comes from Check, which
        /// asks the test's gate at each call.
        /// </summary>
        private sealed class Gated(IMapMissionObject inner, Func<bool> open) : IMapMissionObject, IRequirements
        {
            public long Id => inner.Id;
            public string Name => inner.Name;
            public string IconPrefab => inner.IconPrefab;
            public IRequirements Requirements => this;
            /// <summary>
            /// Subscriptions go straight to the inner object, because Focus is forwarded there and
            /// that is where the event is raised.
            /// </summary>
            public event Action? EnterFocus { add => inner.EnterFocus += value; remove => inner.EnterFocus -= value; }
            public void Focus() => inner.Focus();
            public IReadOnlyList<IRequirement> Items => [];
            public bool Check() => open();
        }
    }

    private sealed class Plate : IMapObjectHudItem
    {
        public int Updates;
        public Transform? FingerPosition => null;
        public void RuntimeUpdate(Vector3 screenPosition) => Updates++;
    }

    /// <summary>A HUD whose plates arrive when the test delivers them.</summary>
    private sealed class Plates(SceneObject root) : ITurfMapHud
    {
        /// <summary>
        /// Holds one callback per map object. A second request for the same id before delivery
        /// replaces the first, whose callback is then not called.
        /// </summary>
        private readonly Dictionary<long, Action<IMapObjectHudItem>> _pending = new();
        public Dictionary<long, Plate> Shown { get; } = new();
        /// <summary>
        /// Counts the map object plates handed back. Shown is not trimmed, so a returned plate can
        /// still be inspected there.
        /// </summary>
        public int Removed;
        public bool Ready => true;
        public SceneObject SceneObject => root;
        public void SetTurfHUDBtnEnabled(bool enabled) { }
        public void SetSidePanelsVisible(bool visible) { }
        public void ShowMessage(string text) { }
        /// <summary>
        /// Building and resident plates are outside these tests, so asking for one fails loudly
        /// instead of returning an empty double.
        /// </summary>
        public IBuildingHudItem CreateTurfHUDItemById(long buildingId) => throw new NotSupportedException();
        public void RemoveTurfHUDItem(IBuildingHudItem item) { }
        public void CreateMapObjectHUDItemById(long mapObjectId, Action<IMapObjectHudItem> callback) => _pending[mapObjectId] = callback;
        public void RemoveMapObjectHUDItem(IMapObjectHudItem item) => Removed++;
        public IResidentHudItem CreateResidentMapObjectItemById(int residentId) => throw new NotSupportedException();
        public void RemoveResidentMapObjectItem(IResidentHudItem item) { }

        public void Deliver(long id)
        {
            // Taking the callback out before calling it means that one request yields one plate.
            // Without a pending request nothing happens, so a test has to check the effect to know
            // that a plate was asked for.
            if (!_pending.Remove(id, out var callback)) return;
            var plate = new Plate();
            Shown[id] = plate;
            callback(plate);
        }
    }
}
