using System.Numerics;
using BenchmarkDotNet.Attributes;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using observe.signal;
using Orv.Content.TurfMap;
using Orv.Game.Content.TurfMap;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.LocalMapSystem.Abstractions;
using Orv.LocalMapSystem.Runtime.Views;
using Orv.RequirementSystem.Abstractions;

namespace Orv.Bench;

/// <summary>
/// One headless frame of the full turf map (fourteen building views with labels, a scaffolding, residents walking
/// the navigation mesh, the map camera) and the gathering of its draw list. Target: under 1 ms, no allocation in
/// steady frames.
/// </summary>
[MemoryDiagnoser]
public class TurfMapFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private RenderRegistry _registry = null!;
    private RenderSettings _settings = null!;
    /// <summary>
    /// The same instance is filled by the check in Setup and by each benchmark call, so the
    /// benchmark creates no frame object of its own.
    /// </summary>
    private readonly RenderFrame _frame = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        _host.AppInfo.SetScreen(1280, 720);
        // The holder gets its HUD and goes into the container before the scene is loaded, so it is
        // already there when the map's components start.
        var holder = new TurfMapHud();
        holder.Set(new Hud(_host.World.CreateObject("hud")));
        _host.World.Container.BindInstance(holder);
        _host.World.CreateObject("GameContext").AddComponent<Orv.ServiceLocator.Runtime.GameContext>();
        Orv.Tests.Shared.UiServices.BindQuiet(_host);
        Orv.Tests.Shared.Blanks.StandInFor(_host);
        var buildings = new TurfBuildings();
        // The callback runs when the scene is loaded. The buildings can only be assigned after
        // Build has made the managers, and only components on root objects are looked at: a
        // manager placed on a child would keep no buildings.
        _host.World.Scenes.Register("turf bench", scene =>
        {
            TurfMapBuilder.Build(scene);
            foreach (var o in scene.GetRootObjects())
                if (o.GetComponent<BuildingViewsManager>() is { } m) m.Buildings = buildings;
        });
        _host.World.Scenes.LoadAsync("turf bench");
        // The load is started without waiting for its result, so these frames both let it finish
        // and carry the map past its start-up work before anything is collected or measured.
        _host.RunFrames(240);
        _registry = RenderRegistry.Of(_host.World);
        _settings = RenderSettings.Of(_host.World);
        _registry.Collect(_frame, _settings);
        // An empty draw list would still give a fast and plausible timing, so Setup fails instead
        // of letting an empty map be measured.
        if (_frame.Opaque.Count == 0) throw new InvalidOperationException("The turf map draws nothing.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int FrameAndCollect()
    {
        _host.RunFrame();
        _registry.Collect(_frame, _settings);
        // Returning the count makes the collected list a used result, which BenchmarkDotNet
        // consumes.
        return _frame.Opaque.Count;
    }

    /// <summary>
    /// An empty list whose check passes, so requirements hold no building back.
    /// </summary>
    private sealed class Requirements : IRequirements
    {
        public IReadOnlyList<IRequirement> Items => [];
        public bool Check() => true;
    }

    private sealed class Building(int id, int level, StrategicBuildingConstructionState state) : ITurfBuilding
    {
        /// <summary>
        /// One signal stands behind all six events of a building. A listener on any of them is
        /// attached to the same object, and nothing in this class fires it.
        /// </summary>
        private readonly Signal _signal = new();
        public int BuildingId => id;
        public int Level => level;
        public StrategicBuildingConstructionState ConstructionState => state;
        public string Label => string.Empty;
        public bool IsLocked() => false;
        /// <summary>
        /// Levels come from the id modulo 6, so a building with id 6 or 12 has level 0 and answers
        /// true, while id 7 has level 1 and answers false.
        /// </summary>
        public bool IsUnlocked() => level == 0;
        public IRequirements? Requirements { get; } = new Requirements();
        public float ConstructionProgress => 1f;
        public ISignal OnUpdated => _signal;
        public ISignal OnStartConstruction => _signal;
        public ISignal OnFinishConstruction => _signal;
        public ISignal OnInstantConstruction => _signal;
        public ISignal OnEnterFocus => _signal;
        public ISignal OnExitFocus => _signal;
        public void EnterFocus() { }
        public void ExitFocus() { }
    }

    private sealed class TurfBuildings : ITurfBuildings
    {
        /// <summary>
        /// The list is built once, so callers get the same building objects on every read. Only id
        /// 3 is under construction (level 3); the other plots count as constructed.
        /// </summary>
        private readonly List<ITurfBuilding> _all = TurfMapLayout.Plots
            .Select(p => (ITurfBuilding)new Building(p.BuildingId, p.BuildingId % 6,
                p.BuildingId == 3 ? StrategicBuildingConstructionState.Constructing : StrategicBuildingConstructionState.Constructed)).ToList();
        public IReadOnlyList<ITurfBuilding> Buildings => _all;
        public bool TryGetBuilding(int buildingId, out ITurfBuilding? building)
        {
            // A linear search by id; an unknown id gives null and false, not an exception.
            building = _all.FirstOrDefault(b => b.BuildingId == buildingId);
            return building is not null;
        }
        public bool CheckBuildingCanBeConstructedInstantly(int buildingId) => false;
        public void StartConstruction(int buildingId) { }
        public void ConstructInstantly(int buildingId) { }
        public int LastActiveBuildingId => 0;
    }

    /// <summary>
    /// One class serves as the item of both buildings and residents. Resident ids arrive as int and
    /// are widened to long, so casting them back loses nothing. A position update only stores the
    /// point, with no layout or drawing.
    /// </summary>
    private sealed class Label(long id) : IBuildingHudItem, IResidentHudItem
    {
        public long BuildingId => id;
        public int ResidentId => (int)id;
        public Transform? FingerPosition => null;
        public Vector3 Point;
        public void RuntimeUpdate(Vector3 screenPosition) => Point = screenPosition;
        public void UpdateItem() { }
    }

    private sealed class Hud(SceneObject root) : ITurfMapHud
    {
        public bool Ready => true;
        public SceneObject SceneObject => root;
        public void SetTurfHUDBtnEnabled(bool enabled) { }
        public void SetSidePanelsVisible(bool visible) { }
        public void ShowMessage(string text) { }
        public IBuildingHudItem CreateTurfHUDItemById(long buildingId) => new Label(buildingId);
        public void RemoveTurfHUDItem(IBuildingHudItem item) { }
        /// <summary>
        /// The callback is not invoked, so a caller gets no item for a map object, unlike the
        /// building and resident methods, which return a new label at once.
        /// </summary>
        public void CreateMapObjectHUDItemById(long mapObjectId, Action<IMapObjectHudItem> callback) { }
        public void RemoveMapObjectHUDItem(IMapObjectHudItem item) { }
        public IResidentHudItem CreateResidentMapObjectItemById(int residentId) => new Label(residentId);
        public void RemoveResidentMapObjectItem(IResidentHudItem item) { }
    }
}
