/*
 * Stands in for the game flow's collaborators, so the state machine can be tested on a headless
 * world without real windows or scene loads. FlowRig creates the doubles, binds them in the
 * application context or the world's container, and builds the machine on first use. Many doubles
 * record calls in lists a test can read, and some keep callbacks or raise events so the test can
 * play the user's part. Missions added to FakeMissionSystem drive the flow: FakeLauncher picks the
 * first uncompleted one, starts it and enters the state for its kind. The doubles' task-returning
 * methods hand back finished tasks, so journal order is call order. A test's own bindings must be
 * in place before Machine is first read.
 */
using Orv.Analytics.Abstractions;
using Orv.Boot.Abstractions;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.GameFlow.Abstractions;
using Orv.BattleService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.MissionSystem.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.Game.Tests.Support;

/// <summary>
/// A mission is either a building mission (MapObjectId left at 0, found by BuildingId) or a map
/// object mission (MapObjectId set). The derived fakes add only what their interface needs, and
/// FakeLauncher chooses the game state by that interface.
/// </summary>
internal class FakeMission : IMission
{
    public long Id { get; init; }
    public int Order { get; init; }
    public int BuildingId { get; init; } = 7;
    public long MapObjectId { get; init; }
    public bool IsMapObjectMission => MapObjectId != 0;
    public bool IsCompleted { get; set; }
    public IRewards Rewards { get; init; } = new NoRewards();
    public int Starts { get; private set; }
    public event Action<IMission>? OnMissionComplete;
    public event Action<IMission>? OnMissionStart;
    public string NpcAssetId => string.Empty;
    public string Description => string.Empty;
    public IRequirements Requirements { get; } = new Requirements(0);
    /// <summary>
    /// The count goes up before the event is raised, so a handler reading Starts already sees this
    /// start. Repeated calls keep counting, which lets a test tell one launch from two.
    /// </summary>
    public void StartMission() { Starts++; OnMissionStart?.Invoke(this); }
    public void DeactivateMission() { }
    /// <summary>
    /// IsCompleted is set before the event, so a handler that asks FakeMissionSystem for the
    /// current mission already gets the next one. There is no guard against a second call: it
    /// raises the event again.
    /// </summary>
    public void CompleteMission() { IsCompleted = true; OnMissionComplete?.Invoke(this); }
    public void CleanUp() { }
}

internal sealed class NoRewards : IRewards
{
    public IReadOnlyList<IReward> AllItems => [];
    public IEnumerable<IReward> VisibleItems => [];
}

internal sealed class FakeStreetMission : FakeMission, IDirectControlMission
{
    public string SceneName { get; init; } = "street";
    public IRewards AdditionalRewardLimits { get; } = new NoRewards();
    public IRewards PaidLoot { get; } = new NoRewards();
}

internal sealed class FakeRaceMission : FakeMission, IRaceMission
{
    public string SceneName { get; init; } = "race";
    public RaceKind Kind { get; init; }
}

internal sealed class FakeBattleMission : FakeMission, IBattleMission
{
    public IBattleLevel Battle { get; init; } = new FakeLevel();
}

/// <summary>
/// The level is its own location: Location returns this object, so positions written through the
/// update methods can be read back from the same instance. It starts with no enemies, no allies and
/// no start positions.
/// </summary>
internal sealed class FakeLevel : IBattleLevel, IBattleLocation
{
    private readonly Dictionary<int, System.Numerics.Vector3> _player = new();
    private readonly Dictionary<int, System.Numerics.Vector3> _enemy = new();

    public long Id { get; init; } = 11;
    public IBattleLocation? Location => this;
    public string SceneId { get; init; } = "battle";
    public IRewards Reward { get; init; } = new Rewards(new List<IReward>());
    public TimeSpan DeadlineTimeout { get; init; } = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Null at run time despite the non-nullable type; only flows that never touch the enemy user
    /// can use this level.
    /// </summary>
    public IBattleUser EnemyUser => null!;
    public Dictionary<int, IBattleNonPlayableCharacter> EnemyMap { get; init; } = new();
    public IReadOnlyDictionary<int, IBattleNonPlayableCharacter> Enemies => EnemyMap;
    public IReadOnlyDictionary<int, IBattleAllyCharacter> Allies { get; } = new Dictionary<int, IBattleAllyCharacter>();
    public IReadOnlyCollection<long> HiddenHeroes { get; } = Array.Empty<long>();
    /// <summary>
    /// IBattleLocation wants an int while the level's id is a long, hence the explicit
    /// implementation. Both views share one number, so the default level is 11 either way, and a
    /// test's id should fit an int.
    /// </summary>
    int IBattleLocation.Id => (int)Id;
    public string Label => "";
    public IReadOnlyDictionary<int, System.Numerics.Vector3> PlayerCharacterStartPositions => _player;
    public IReadOnlyDictionary<int, System.Numerics.Vector3> EnemyCharacterStartPositions => _enemy;
    /// <summary>
    /// Writing to a position id already present replaces its vector, because the dictionary indexer
    /// is used rather than Add.
    /// </summary>
    public void UpdatePlayerPositions(int posId, System.Numerics.Vector3 position) => _player[posId] = position;
    public void UpdateEnemyPositions(int posId, System.Numerics.Vector3 position) => _enemy[posId] = position;
}

internal sealed class FakeClientData : IMissionClientData
{
    public MissionTransitionType TransitionType { get; init; }
    public string? TransitionValue { get; init; }
    public string? LoaderBgImage { get; init; }
}

/// <summary>
/// Queries are computed from Missions on each call, so a test may add or complete missions at any
/// time and the next query reflects it. "Current" means the first uncompleted match in list order;
/// the Order property is not consulted, so add missions in the order they should be played.
/// </summary>
internal sealed class FakeMissionSystem : IMissionSystem, IService
{
    public bool IsInitialized => true;
    public IMission? CurrentMission { get; set; }
    public void NotePlayed(IMission mission) => CurrentMission = mission;
    public List<IMission> Missions { get; } = new();
    public Dictionary<long, IMissionClientData> Transitions { get; } = new();
    public IReadOnlyList<IMission> AllMissions => Missions;
    /// <summary>
    /// The kind is checked as well as the id, so a building mission and a map object mission may
    /// share an id without being confused.
    /// </summary>
    public IMission? GetBuildingMissionById(long id) => Missions.FirstOrDefault(m => m.Id == id && !m.IsMapObjectMission);
    public IMission? GetMapObjectMissionById(long id) => Missions.FirstOrDefault(m => m.Id == id && m.IsMapObjectMission);
    /// <summary>
    /// All holds on an empty sequence, so a map object with no missions counts as complete. With
    /// two missions of which one is done, the answer is false.
    /// </summary>
    public bool IsCompleteMissionMapObjectId(long mapObjectId) => Missions.Where(m => m.MapObjectId == mapObjectId).All(m => m.IsCompleted);
    /// <summary>
    /// With missions 1 (completed), 2 and 3 in building 7, this returns 2; once all are completed
    /// it returns null, and the launcher then does nothing.
    /// </summary>
    public IMission? GetCurrentMissionByBuildingId(int buildingId) => Missions.FirstOrDefault(m => !m.IsMapObjectMission && m.BuildingId == buildingId && !m.IsCompleted);
    public IMission? GetCurrentMissionByMapObjectId(long mapObjectId) => Missions.FirstOrDefault(m => m.MapObjectId == mapObjectId && !m.IsCompleted);
    /// <summary>
    /// Handlers are accepted and dropped, so completing a mission does not notify subscribers here.
    /// Code under test has to learn of completion from the mission's own event or by querying.
    /// </summary>
    public event Action? OnCompleteAnyMission { add { } remove { } }
    /// <summary>
    /// The key is the id of the battle, not of the mission: a battle mission with id 3 and the
    /// default level is found by 11.
    /// </summary>
    public IBattleMission? GetBattlerMissionById(long battleId) => Missions.OfType<IBattleMission>().FirstOrDefault(m => m.Battle.Id == battleId);
    /// <summary>
    /// Filters by building alone, without the map object check of GetCurrentMissionByBuildingId. A
    /// map object mission left at the default building 7 is therefore listed and counted in that
    /// building's progress too.
    /// </summary>
    public IReadOnlyList<long> GetMissionsByBuildingId(int turfId) => Missions.Where(m => m.BuildingId == turfId).Select(m => m.Id).ToList();
    public IReadOnlyList<long> GetCompletedMissionsByBuildingId(int turfId) => Missions.Where(m => m.BuildingId == turfId && m.IsCompleted).Select(m => m.Id).ToList();
    public IReadOnlyList<T> GetAllMissions<T>() where T : class, IMission => Missions.OfType<T>().ToList();
    public bool IsCompleteMissionByBuildingId(int buildingId) => Missions.Where(m => m.BuildingId == buildingId).All(m => m.IsCompleted);
    /// <summary>
    /// Three missions in the building with one completed give (1, 3); a building without missions
    /// gives (0, 0).
    /// </summary>
    public (int Completed, int Total) GetProgressMissionsBuilding(int buildingId) => (GetCompletedMissionsByBuildingId(buildingId).Count, GetMissionsByBuildingId(buildingId).Count);
    public (int Completed, int Total) GetProgressMissionsMapObject(long mapObjectId) => (GetCompletedMissionsByMapObjectId(mapObjectId).Count, GetMissionsByMapObjectId(mapObjectId).Count);
    public IReadOnlyList<long> GetMissionsByMapObjectId(long mapObjectId) => Missions.Where(m => m.MapObjectId == mapObjectId).Select(m => m.Id).ToList();
    public IReadOnlyList<long> GetCompletedMissionsByMapObjectId(long mapObjectId) => Missions.Where(m => m.MapObjectId == mapObjectId && m.IsCompleted).Select(m => m.Id).ToList();

    /// <summary>
    /// Transitions is keyed by mission id. A null mission or an id without an entry gives false
    /// with null data, which is how a test leaves a mission without a transition.
    /// </summary>
    public bool TryGetMissionTransition(IMission? mission, out IMissionClientData? data)
    {
        data = null;
        return mission != null && Transitions.TryGetValue(mission.Id, out data);
    }
}

/// <summary>
/// Takes a function rather than the machine because the rig creates the launcher before the machine
/// exists; the function is called only when a launch has to enter a state.
/// </summary>
internal sealed class FakeLauncher(Func<GameStateMachine> machineOf, FakeMissionSystem missions) : IMissionLauncher, IService
{
    private GameStateMachine Machine => machineOf();

    public List<string> Calls { get; } = new();

    public void LaunchMapObjectMission(long mapObjectId)
    {
        // Recorded before the lookup, so a launch request that finds no mission still shows in
        // Calls.
        Calls.Add("map object " + mapObjectId);
        Launch(missions.GetCurrentMissionByMapObjectId(mapObjectId));
    }

    public void LaunchTurfMission(long turfId)
    {
        Calls.Add("turf " + turfId);
        // The turf id is used as the building id, so LaunchTurfMission(7) starts the first
        // uncompleted mission of building 7.
        Launch(missions.GetCurrentMissionByBuildingId((int)turfId));
    }

    /// <summary>
    /// The order matters: the mission starts, then becomes CurrentMission, and only then is the
    /// state entered, so the state can read it from the mission system. Handlers of OnMissionStart
    /// still see the previous current mission.
    /// </summary>
    private void Launch(IMission? mission)
    {
        if (mission == null) return;
        mission.StartMission();
        missions.CurrentMission = mission;
        switch (mission)
        {
            case IDirectControlMission street: Machine.Enter<DirectControlMissionGameplayState, IDirectControlMission>(street); break;
            // This state is entered with the battle's id, whereas the other two receive the
            // mission object. A mission matching none of the cases is started and made current,
            // but the machine stays in its state.
            case IBattleMission battle: Machine.Enter<BattlerMissionGameplayState, long>(battle.Battle.Id); break;
            case IRaceMission race: Machine.Enter<RaceState, IRaceMission>(race); break;
        }
    }
}

/// <summary>
/// Loads happen at once and only on paper: no scene is created in the world. OnLoaded lets a test
/// do what the loaded scene would do, such as supplying its parts, before the caller's callback
/// runs.
/// </summary>
internal sealed class FakeSceneLoader : ISceneLoader, IService
{
    public List<string> Loads { get; } = new();
    public HashSet<string> Failing { get; } = new();
    public Action<string>? OnLoaded { get; set; }
    public int CurrentLocation { get; private set; }
    public string? CurrentSceneName { get; private set; }
    public IReadOnlyDictionary<int, string> ScenesDic { get; } = new Dictionary<int, string>();
    public event Action? OnChangeLocation;

    public Task LoadScene(int sceneId, string? background, Action? callback)
    {
        // Numbered scenes are logged with a leading "#", so scene 3 appears as "#3" and cannot be
        // mistaken for an addressable scene called "3". The background is not recorded on this
        // path.
        Loads.Add("#" + sceneId);
        CurrentLocation = sceneId;
        CurrentSceneName = "#" + sceneId;
        callback?.Invoke();
        OnChangeLocation?.Invoke();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Logs the scene with its background, if there is one: "street" with background "bg" becomes
    /// "street@bg". The hook, the callback and the location event then run in that order, after the
    /// current scene has been updated.
    /// </summary>
    public Task LoadFromAddressables(string scene, string? background, Action? callback)
    {
        Loads.Add(scene + (background == null ? "" : "@" + background));
        // The attempt is already in Loads, but the current scene stays as it was and no callback
        // or event runs. The error comes back as a faulted task rather than a direct throw, so the
        // caller meets it when awaiting.
        if (Failing.Contains(scene)) return Task.FromException(new InvalidOperationException("No scene " + scene));
        // An addressable scene has no number to report, so -1 takes the place of a location id.
        CurrentLocation = -1;
        CurrentSceneName = scene;
        OnLoaded?.Invoke(scene);
        callback?.Invoke();
        OnChangeLocation?.Invoke();
        return Task.CompletedTask;
    }
}

/// <summary>
/// Writes to the journal of the FakeWindows that made it, so a test can check whether a window was
/// released before or after other window calls.
/// </summary>
internal sealed class FakeBinding(List<string> journal, string name) : IWindowBinding
{
    public void Release() => journal.Add("release " + name);
}

/// <summary>
/// Window calls go into one Journal, which makes their relative order testable. Nothing is
/// displayed: the result windows keep their callbacks in Complete and Lose, and a test presses a
/// button by invoking one.
/// </summary>
internal sealed class FakeWindows : IMissionWindows, IService
{
    public List<string> Journal { get; } = new();
    /// <summary>
    /// Null until a completion window is shown; a later showing replaces the callbacks. Releasing
    /// the binding does not clear them.
    /// </summary>
    public (Action Back, Action Continue, Action Next)? Complete { get; private set; }
    public MissionLoseActions? Lose { get; private set; }
    public event Action? RosterWindowClosed;
    public void RaiseRosterClosed() => RosterWindowClosed?.Invoke();
    public void HideBuildingWindow() => Journal.Add("hide building");

    public Task<IWindowBinding?> ShowMissionComplete(IMission? mission, Action onBack, Action onContinue, Action onNext)
    {
        // The entry is "complete 5" for mission 5 and "complete none" for a null mission; the
        // invariant culture keeps the text the same on every machine.
        Journal.Add("complete " + (mission?.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"));
        Complete = (onBack, onContinue, onNext);
        return Task.FromResult<IWindowBinding?>(new FakeBinding(Journal, "complete"));
    }

    public Task<IWindowBinding?> ShowMissionLose(IMission? mission, MissionLoseActions actions)
    {
        Journal.Add("lose " + (mission?.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"));
        Lose = actions;
        return Task.FromResult<IWindowBinding?>(new FakeBinding(Journal, "lose"));
    }

    public Task ShowDeadWindow() { Journal.Add("dead"); return Task.CompletedTask; }
    public void HideDeadWindow() => Journal.Add("hide dead");
    public Task ShowRaceLoseMessage(string reasonKey) { Journal.Add("reason " + reasonKey); return Task.CompletedTask; }
    public void HideRaceLoseMessage() => Journal.Add("hide reason");
    public Task ShowSettings(IMissionStateControl control) { Journal.Add("settings"); return Task.CompletedTask; }
    public void HideMissionWindows() => Journal.Add("hide mission windows");
    public Task ShowHeroesList() { Journal.Add("heroes"); return Task.CompletedTask; }
    public Task ShowGachaMain() { Journal.Add("gacha"); return Task.CompletedTask; }
    public void SetMovieEffectLayerVisible(bool visible) => Journal.Add("movie " + visible);
}

/// <summary>
/// ShowComic only records the id and does not end the comic. The flow waits on ComicShown until the
/// test calls Finish, so the state in between can be checked.
/// </summary>
internal sealed class FakeComics : IComicService, IService
{
    public List<string> Shown { get; } = new();
    public event Action? ComicShown;
    public void ShowComic(string id) => Shown.Add(id);
    public bool HaveComic(string id) => true;
    public void Finish() => ComicShown?.Invoke();
}

/// <summary>
/// One object plays the manager, its model and its service, so Model and Service return the manager
/// itself. Only buildings 24 and 25 exist.
/// </summary>
internal sealed class FakeOutpost : IStrategicOutpostBuildingsManager, IOutpostBuildingsModel, IOutpostBuildingsService, IService
{
    public List<int> Focused { get; } = new();
    public IOutpostBuildingsModel Model => this;
    public IOutpostBuildingsService Service => this;
    public int LastActiveBuildingId { get; set; }

    /// <summary>
    /// Contexts are made anew on each read, so they cannot be compared by reference or keep
    /// subscribers between reads. What lasts is Focused, the list they share, where EnterFocus adds
    /// the building's id.
    /// </summary>
    public IReadOnlyList<IStrategicOutpostBuildingContext> BuildingContexts => [new Building(24, Focused), new Building(25, Focused)];

    public bool TryGetBuildingContextById(int id, out IStrategicOutpostBuildingContext? context)
    {
        context = id is 24 or 25 ? new Building(id, Focused) : null;
        return context != null;
    }

    private sealed class Building(int id, List<int> focused) : IStrategicOutpostBuildingContext
    {
    public observe.signal.ISignal OnUpdated { get; } = new observe.signal.Signal();
        public int BuildingId => id;
        public int Level => 1;
        public void EnterFocus() => focused.Add(id);
        public CantConstructReason GetCantConstructReason() => CantConstructReason.None;
        public bool CanUpgradeOnceChildrenFurniture() => false;
        public bool CanConstructInstantly => false;
        public bool IsUnlocked() => true;
        public IReadOnlyList<IStrategicBuildingDescription> Descriptions => [];
    }
}

/// <summary>
/// Knows just the ids given to it; another id yields false and null, which is how a test plays a
/// map object missing from the turf map.
/// </summary>
internal sealed class FakeMapMissions(params long[] ids) : IMapMissionsManager, IService
{
    public bool TryGetMapMissionObject(long id, out IMapMissionObject? mapObject)
    {
        mapObject = ids.Contains(id) ? new MapObject(id) : null;
        return mapObject != null;
    }

    private sealed class MapObject(long id) : IMapMissionObject
    {
        public long Id => id;
        public void Focus() { }
    }
}

internal sealed class FakeAnalytics : Orv.Tests.Shared.AnalyticsDouble, IService
{
    public List<LoadingStep> Steps { get; } = new();
    public override void SendAppLoadingStep(LoadingStep step, int downloadedFiles, long downloadedSize) => Steps.Add(step);
}

internal sealed class FakeCameraManager : ICameraManager, IService
{
    public void SetGlobalCameraActive(bool active) { }
    public void EnableCameraCollider(bool enabled) { }
}

/// <summary>
/// Journals the boot screens' calls and keeps the callbacks a user's action or a finished fade
/// would trigger. The load screen's callback runs when HideLoadScreen is called, while the privacy
/// consent waits for the test to invoke Accept.
/// </summary>
internal sealed class FakeScreens : IBootScreens, IService
{
    public List<string> Journal { get; } = new();
    public Action? OnHidden { get; private set; }
    public Action? Accept { get; private set; }
    /// <summary>
    /// A call without a callback leaves an earlier one in place, so showing the screen again does
    /// not lose the pending continuation. The progress object is not observed.
    /// </summary>
    public Task ShowLoadScreen(IProgress<float> progress, Action? onHidden = null) { Journal.Add("load screen"); if (onHidden != null) OnHidden = onHidden; return Task.CompletedTask; }
    /// <summary>
    /// The callback is taken out before it is invoked, so it runs once, and one that shows the load
    /// screen again can register a new callback without having it wiped. A second hide only adds a
    /// journal entry.
    /// </summary>
    public void HideLoadScreen() { Journal.Add("hide load screen"); var hidden = OnHidden; OnHidden = null; hidden?.Invoke(); }
    public Task ShowPrivacyPolicy(Action onAccepted) { Journal.Add("privacy"); Accept = onAccepted; return Task.CompletedTask; }
    public Task ShowConnectionLost(ServerErrorType frame, ServerError logLine) { Journal.Add("lost " + frame); return Task.CompletedTask; }
    public void CloseAll() => Journal.Add("close all");
}

/// <summary>No battle levels: every squad battle is unknown.</summary>
internal sealed class NoBattleLevels : IBattleService, IService
{
    public Orv.ServiceLocator.Runtime.ServiceStatus Status => Orv.ServiceLocator.Runtime.ServiceStatus.Initialized;
    public IBattleLevel? GetBattleLevel(long id) => null;
    public List<IBattleLevel> GetAllBattleLevels() => [];
}

/// <summary>No packaged assets.</summary>
internal sealed class NoAssets : Orv.AssetsManager.Abstractions.IAssetsManager
{
    public void PrewarmAsset<T>(string id, string featureDirectory, Orv.AssetsManager.Abstractions.AssetType assetType) where T : class { }
    public T? GetAsset<T>(string id, string featureDirectory, Orv.AssetsManager.Abstractions.AssetType assetType) where T : class => null;
    public Orv.Engine.Ui.Sprite? GetSprite(string id, Orv.AssetsManager.Abstractions.SpriteType type, string directoryPath, Orv.AssetsManager.Abstractions.AssetType assetType) => null;
    public string GetClassIconName(int classType) => string.Empty;
    public Orv.Engine.Ui.Sprite? GetClassIcon(int classType) => null;
}

/// <summary>A battle factory for a flow that never starts a battle.</summary>
internal sealed class NoBattles : IBattleConfigFactory, Orv.BattlerFramework.IBattleCoreFactory
{
    /// <summary>
    /// Throws so that a flow which unexpectedly reaches battle creation fails there with a clear
    /// message instead of going on with an empty battle.
    /// </summary>
    public Orv.BattlerFramework.InputModels.BattleConfigModel Create(IBattleLevel level, IReadOnlyDictionary<int, long> playerPositions,
        IReadOnlyDictionary<int, long> enemyPositions, bool playerAutomode, bool enemyAutomode) => throw new NotSupportedException("No battles in this flow");
    public Orv.BattlerFramework.IBattleCore Create(Orv.BattlerFramework.InputModels.BattleConfigModel config) => throw new NotSupportedException("No battles in this flow");
}

/// <summary>
/// A state machine on a headless world with every collaborator faked. The machine is made when first used, as the
/// game makes it in the start-up's last step: what a test binds before that is what its states are injected with.
/// </summary>
internal sealed class FlowRig : IDisposable
{
    private GameStateMachine? _machine;

    /// <param name="missionWindows">False for a game without the mission result windows.</param>
    /// <param name="mapObjects">The map objects placed on the turf map.</param>
    public FlowRig(bool missionWindows = true, long[]? mapObjects = null)
    {
        Host = new HeadlessHost();
        var contextObject = Host.World.CreateObject("GameContext");
        Context = contextObject.AddComponent<GameContext>();
        // The game states find their collaborators in the application context, as in the game.
        Context.Bind(Scenes);
        Context.Bind(Missions);
        // Left unbound when the flag is false, so states meet a context without the service. The
        // Windows property still exists then, but the context does not hand it out.
        if (missionWindows) Context.Bind(Windows);
        Context.Bind(Comics);
        Context.Bind(Outpost);
        Context.Bind(Analytics);
        Context.Bind(Screens);
        Context.Bind(Bus);
        Context.Bind(new FakeMapMissions(mapObjects ?? []));
        Context.Bind(new Orv.Ui.Runtime.Popups.PopupActionsService());
        Context.Bind(new FakeCameraManager());
        // The lambda postpones reading Machine until a launch. Reading it here would build the
        // states before the container bindings below, and before the test could add its own.
        Launcher = new FakeLauncher(() => Machine!, Missions);
        Context.Bind(Launcher);
        var container = Host.World.Container;
        // The container receives the scene parts and the UI host, whereas the services above go to
        // the context. These bindings have to precede CreateMachine, which instantiates the states
        // from this container.
        container.BindInstance(Ui);
        container.BindInstance(Loot);
        container.BindInstance(Fader);
        container.BindInstance(Music);
        container.BindInstance(BuildingViews);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public GameContext Context { get; }

    /// <summary>
    /// The first read builds the machine and later reads return the same one. Even a read in an
    /// assertion counts as the first, so bind replacements beforehand.
    /// </summary>
    public GameStateMachine Machine => _machine ??= CreateMachine();

    public FakeSceneLoader Scenes { get; } = new();
    public FakeMissionSystem Missions { get; } = new();
    public FakeWindows Windows { get; } = new();
    public FakeComics Comics { get; } = new();
    public FakeOutpost Outpost { get; } = new();
    public FakeAnalytics Analytics { get; } = new();
    public FakeScreens Screens { get; } = new();
    public FakeLauncher Launcher { get; }
    public Orv.EventBus.Runtime.EventBus Bus { get; } = new();
    public Orv.Ui.Runtime.Windows.UiHost Ui { get; } = new();
    public ScenePart<ILootStorage> Loot { get; } = new();
    public ScenePart<Orv.Core.Abstractions.ICombatFader> Fader { get; } = new();
    public ScenePart<Orv.AudioSystem.Abstractions.IMissionBackgroundMusic> Music { get; } = new();
    public ScenePart<Orv.Ui.GameWindows.IBuildingViewsManager> BuildingViews { get; } = new();

    /// <summary>The squad battle's services, unless the test bound its own.</summary>
    private GameStateMachine CreateMachine()
    {
        var container = Host.World.Container;
        // Each default is bound only if the test has not bound that interface, so a test overrides
        // one service and keeps the other defaults. The check happens once, when the machine is
        // made.
        if (!container.HasBinding<IBattleService>()) container.BindInstance<IBattleService>(new NoBattleLevels());
        if (!container.HasBinding<Orv.CharacterService.Abstractions.ICharacterService>())
            container.BindInstance<Orv.CharacterService.Abstractions.ICharacterService>(new Orv.Tests.Shared.Battle.Roster());
        if (!container.HasBinding<Orv.AssetsManager.Abstractions.IAssetsManager>())
            container.BindInstance<Orv.AssetsManager.Abstractions.IAssetsManager>(new NoAssets());
        // One object serves both factory interfaces, yet each is checked separately, so a test may
        // replace either without the other.
        var battles = new NoBattles();
        if (!container.HasBinding<IBattleConfigFactory>()) container.BindInstance<IBattleConfigFactory>(battles);
        if (!container.HasBinding<Orv.BattlerFramework.IBattleCoreFactory>()) container.BindInstance<Orv.BattlerFramework.IBattleCoreFactory>(battles);
        var machine = new GameStateMachine(container.Instantiate<GameStates>(Host.World));
        // Ties the machine to the world's fixed steps: its FixedUpdate runs only as the host
        // advances frames, so time-based behaviour needs the test to step the host.
        Host.World.FixedStepped += machine.FixedUpdate;
        return machine;
    }

    /// <summary>
    /// Wraps a synchronous action as a finished task so that it runs through the host, like the
    /// game's own code, rather than directly on the test's call stack.
    /// </summary>
    public void Run(Action action) => Host.RunToCompletion(() =>
    {
        action();
        return Task.CompletedTask;
    });

    public void Dispose() => Host.Dispose();
}
