/*
 * Checks that NavigationSystem turns a requirement, such as a building level or a won mission,
 * into guidance on screen: a window opened, a frame selected, the camera moved, the hand pointed
 * at a button. The fakes replace the game services and mostly record what they are asked to do.
 * NavigationWorld binds them into a container, injects the navigation and starts it. A test fills
 * the fakes with buildings and missions, calls Navigate, advances simulated time past the delayed
 * steps, and then reads the recorded targets, open windows and warnings.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Hints.Runtime;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Layers;
using Orv.GachaSystem.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.MissionSystem.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Navigation;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Tests;

/// <summary>
/// Records where the hand was sent and how often it was hidden. The target is kept as an object,
/// because it is either a transform or, for MoveToPos, a position.
/// </summary>
public sealed class FakeUiLayers : IUILayersManager
{
    public List<(object? Target, float Time)> Pointed { get; } = new();
    public int HideFingerCount { get; set; }
    public IHintsLayer HintsLayer => throw new NotSupportedException();
    public void SetMovieEffectLayerVisible(bool isVisible) { }
    public void AddResourceTargetProvider(IResourceTargetProvider provider) { }
    public void RemoveResourceTargetProvider(IResourceTargetProvider provider) { }
    public void FlyFxResource(Vector3 positionFrom, ICostItem cost) { }
    public void FlyFxResource(Vector3 positionFrom, IReward reward, Transform? toTransform) { }
    public void StopAllFlyResources() { }
    public void HideFinger() => HideFingerCount++;
    public void MoveToTarget(Transform? target, float timeShow) => Pointed.Add((target, timeShow));
    /// <summary>
    /// The function is called at once, so the list keeps the target as it was at the time of the
    /// call and does not follow later changes.
    /// </summary>
    public void MoveToTarget(Func<Transform?>? getTargetFunc, float timeShow) => Pointed.Add((getTargetFunc?.Invoke(), timeShow));
    public void MoveToPos(Vector3 pos, float timeShow) => Pointed.Add((pos, timeShow));
    public void PlayVsEffect(float? delay = null) { }
}

public sealed record FakeReward(string Type, int Id, long Amount) : IReward
{
    public bool IsVisible => true;
}

/// <summary>
/// Visible and full lists are the same array, so no reward is hidden; with no arguments both are
/// empty.
/// </summary>
public sealed class FakeRewards(params IReward[] items) : IRewards
{
    public IReadOnlyList<IReward> AllItems { get; } = items;
    public IEnumerable<IReward> VisibleItems { get; } = items;
}

/// <summary>
/// A requirement whose outcome the test sets through Met. Args stays null unless an entity id or a
/// type is given, so new FakeRequirement("buildingLevel") also covers how navigation handles a
/// requirement without arguments.
/// </summary>
public sealed class FakeRequirement(string name, int? entity = null, string? type = null, bool met = false) : IRequirement
{
    public string Name { get; } = name;
    public RequirementArgs? Args { get; } = entity == null && type == null ? null : new RequirementArgs { EntityId = entity, Type = type };
    public bool Met { get; set; } = met;
    public bool Check() => Met;
    public long Progress { get; private set; }
    public void SetProgress(long progress) => Progress = progress;
    public void AddProgress(long value) => Progress += value;
    public void InitializeProgressableVisitor() { }
    public (string Key, object[] Params) GetLocaleWithParams() => ("REQ_" + Name, []);
    public (string Key, object[] Params) GetShortLocaleWithParams() => ("REQ_SHORT_" + Name, []);
}

/// <summary>
/// Opened under the key of the turf info window. It records selected frames and scroll requests,
/// while its buttons are filled in by NavigationWorld when the window is set up.
/// </summary>
[WindowName(WindowKeys.TurfInfoWindow)]
public sealed class FakeBuildingWindow : TestWindow, IBuildingWindow
{
    public int BuildingId { get; set; }
    public void SetBuildingId(int buildingId) => BuildingId = buildingId;
    public List<FrameType> Frames { get; } = new();
    public Transform? UpgradeFrameUpgradeButton { get; set; }
    public Transform? GymFrameUpgradeButton { get; set; }
    public Transform? EnemyFrameStartMissionButton { get; set; }
    public Transform? GunButton { get; set; }
    public List<int> ScrolledTo { get; } = new();
    public bool ScrollOff { get; private set; }
    public void SelectFrame(FrameType frameType) => Frames.Add(frameType);
    public void ArmoryOffScrollRect() => ScrollOff = true;
    /// <summary>
    /// Returns the one gun button whatever the id; the id is merely recorded, so tests check
    /// ScrolledTo to see which gun was asked for.
    /// </summary>
    public Transform? ArmoryScrollToElement(int gunId) { ScrolledTo.Add(gunId); return GunButton; }
    public Transform? ResidentsGetFreeSlot() => null;
    /// <summary>
    /// The frame selected last, or Residents when none has been selected yet.
    /// </summary>
    public FrameType CurrentFrameType => Frames.Count > 0 ? Frames[^1] : FrameType.Residents;
    public bool IsFurnitureUpgrade => false;
    /// <summary>
    /// Empty accessors satisfy the interface: subscribing is accepted, but nothing is stored or
    /// raised.
    /// </summary>
    public event Action? ReadyToUpgrade { add { } remove { } }
    public IReadOnlyList<Orv.Engine.Ui.Button?> UpgradeRequirementGoButtons => [];
}

[WindowName(WindowKeys.GachaMainWindow)] public sealed class FakeGachaWindow : TestWindow;

[WindowName(WindowKeys.HeroUpgradeWindow)]
public sealed class FakeHeroUpgradeWindow : TestWindow, IHeroUpgradeWindow
{
    public List<long> Heroes { get; } = new();
    public Transform? LevelUpButton { get; set; }
    /// <summary>
    /// Accepts any hero it is given, so telling known heroes from unknown ones depends on the
    /// roster and not on this window.
    /// </summary>
    public bool ShowHero(long heroId)
    {
        Heroes.Add(heroId);
        return true;
    }
}

/// <summary>A hero roster that knows the templates of the given ids and answers nothing else.</summary>
public class FakeRoster : System.Reflection.DispatchProxy
{
    private HashSet<long> _known = new();

    public static Orv.CharacterService.Abstractions.ICharacterService Of(params long[] ids)
    {
        // DispatchProxy creates one object that implements the interface and also derives from
        // FakeRoster. The cast through object is needed to get from the interface to the class and
        // set the known ids.
        var roster = System.Reflection.DispatchProxy.Create<Orv.CharacterService.Abstractions.ICharacterService, FakeRoster>();
        ((FakeRoster)(object)roster)._known = ids.ToHashSet();
        return roster;
    }

    /// <summary>
    /// Receives each call made on the interface. A known id passed to GetCharacterTemplate gives a
    /// blank template; an unknown id or another method gives null. The argument must arrive as a
    /// long, since a boxed int would not match the pattern.
    /// </summary>
    protected override object? Invoke(System.Reflection.MethodInfo? targetMethod, object?[]? args) =>
        targetMethod?.Name == nameof(Orv.CharacterService.Abstractions.ICharacterService.GetCharacterTemplate) && args?[0] is long id && _known.Contains(id)
            ? Orv.Tests.Shared.Blank<Orv.CharacterService.Abstractions.ICharacterTemplate>.Create()
            : null;
}

/// <summary>
/// A building whose state a test sets directly. Tests use level 0 for one that is not built yet.
/// </summary>
public sealed class FakeBuilding(NavigationWorld world, int id, int level, bool unlocked = true) : IStrategicOutpostBuildingContext
{
    public observe.signal.ISignal OnUpdated { get; } = new observe.signal.Signal();
    public int BuildingId { get; } = id;
    public int Level { get; set; } = level;
    public bool Unlocked { get; set; } = unlocked;
    /// <summary>
    /// The default says that the building cannot be upgraded now. A test makes it upgradable by
    /// setting None here or by setting CanConstructInstantly.
    /// </summary>
    public CantConstructReason Reason { get; set; } = CantConstructReason.NotEnoughResources;
    public bool CanConstructInstantly { get; set; }
    public List<IStrategicBuildingDescription> Levels { get; } = new();
    public int Focused { get; private set; }
    /// <summary>
    /// Counts the call and also opens the building window for this id, so a test can check either
    /// Focused or the open window.
    /// </summary>
    public void EnterFocus()
    {
        Focused++;
        world.Ui.Manager.ShowAsync<FakeBuildingWindow>(w => w.BuildingId = BuildingId);
    }
    public CantConstructReason GetCantConstructReason() => Reason;
    public bool CanUpgradeOnceChildrenFurniture() => false;
    public bool IsUnlocked() => Unlocked;
    public IReadOnlyList<IStrategicBuildingDescription> Descriptions => Levels;
}

/// <summary>
/// One object plays the manager, its model and its service, so all three views share the list in
/// All and cannot disagree.
/// </summary>
public sealed class FakeBuildings : IStrategicOutpostBuildingsManager, IOutpostBuildingsModel, IOutpostBuildingsService, IService
{
    public IOutpostBuildingsModel Model => this;
    public IOutpostBuildingsService Service => this;
    public int LastActiveBuildingId { get; set; }
    public List<FakeBuilding> All { get; } = new();
    /// <summary>
    /// Returns false and a null context for an id that was not added.
    /// </summary>
    public bool TryGetBuildingContextById(int id, out IStrategicOutpostBuildingContext? context)
    {
        context = All.FirstOrDefault(b => b.BuildingId == id);
        return context != null;
    }
    public IReadOnlyList<IStrategicOutpostBuildingContext> BuildingContexts => All;
}

/// <summary>
/// Records the duration of each camera move in Focus. Its label is what the hand should point at
/// when a building is not built.
/// </summary>
public sealed class FakeView(Transform label) : IBuildingViewItem
{
    public int Id => 0;
    public SceneObject SceneObject => label.SceneObject;
    public bool IsFocus => false;
    public event Action? Focusing { add { } remove { } }
    public IBuildingLabel? BuildingLabel => null;
    public List<float> Focus { get; } = new();
    public void FocusCameraOnTurfWithoutZoom(float time) => Focus.Add(time);
    public Func<Transform?> GetUIItemFunc => () => label;
}

public sealed class FakeViews : IBuildingViewsManager, IService
{
    public FakeViews(SceneObject sceneObject) => SceneObject = sceneObject;
    public SceneObject SceneObject { get; }
    public Dictionary<int, FakeView> Items { get; } = new();
    /// <summary>
    /// Null when no view was added for the id.
    /// </summary>
    public IBuildingViewItem? GetItemById(int id) => Items.GetValueOrDefault(id);
}

/// <summary>
/// A mission with fixed data whose start and completion do nothing; to change progress, a test adds
/// a mission with another IsCompleted value. Requirements are empty unless set in the initialiser.
/// </summary>
public sealed record FakeMission(long Id, int BuildingId, bool IsCompleted, IRewards Rewards, long MapObjectId = 0) : IMission
{
    public int Order => 0;
    /// <summary>
    /// A map object id of 0 means that the mission belongs to a building, which decides which of
    /// the two lookups by id can find it.
    /// </summary>
    public bool IsMapObjectMission => MapObjectId != 0;
    public event Action<IMission>? OnMissionComplete { add { } remove { } }
    public event Action<IMission>? OnMissionStart { add { } remove { } }
    public string NpcAssetId => string.Empty;
    public string Description => string.Empty;
    public IRequirements Requirements { get; init; } = new Requirements(0);
    public void StartMission() { }
    public void DeactivateMission() { }
    public void CompleteMission() { }
    public void CleanUp() { }
}

/// <summary>
/// Answers all queries from the list in All, which tests fill and clear directly. Nothing is
/// cached, so a change shows in the next query.
/// </summary>
public sealed class FakeMissions : IMissionSystem, IService
{
    public List<IMission> All { get; } = new();
    public IReadOnlyList<IMission> AllMissions => All;
    public IMission? GetBuildingMissionById(long id) => All.FirstOrDefault(m => m.Id == id && !m.IsMapObjectMission);
    public IMission? GetMapObjectMissionById(long id) => All.FirstOrDefault(m => m.Id == id && m.IsMapObjectMission);
    /// <summary>
    /// Takes the first unfinished mission in the order added, so the order of the Add calls matters
    /// when a building has several.
    /// </summary>
    public IMission? GetCurrentMissionByBuildingId(int buildingId) => All.FirstOrDefault(m => m.BuildingId == buildingId && !m.IsCompleted);
    public bool IsInitialized => true;
    public IMission? CurrentMission => null;
    /// <summary>
    /// A map object without missions counts as complete, because All is true for an empty sequence.
    /// IsCompleteMissionByBuildingId behaves the same way.
    /// </summary>
    public bool IsCompleteMissionMapObjectId(long mapObjectId) => All.Where(m => m.MapObjectId == mapObjectId).All(m => m.IsCompleted);
    public IMission? GetCurrentMissionByMapObjectId(long mapObjectId) => All.FirstOrDefault(m => m.MapObjectId == mapObjectId && !m.IsCompleted);
    public event Action? OnCompleteAnyMission { add { } remove { } }
    /// <summary>
    /// FakeMission is not an IBattleMission, so a list made of those alone gives null here.
    /// </summary>
    public IBattleMission? GetBattlerMissionById(long battleId) => All.OfType<IBattleMission>().FirstOrDefault(m => m.Battle.Id == battleId);
    public IReadOnlyList<long> GetMissionsByBuildingId(int turfId) => All.Where(m => m.BuildingId == turfId).Select(m => m.Id).ToList();
    public IReadOnlyList<long> GetCompletedMissionsByBuildingId(int turfId) => All.Where(m => m.BuildingId == turfId && m.IsCompleted).Select(m => m.Id).ToList();
    public IReadOnlyList<T> GetAllMissions<T>() where T : class, IMission => All.OfType<T>().ToList();
    public bool IsCompleteMissionByBuildingId(int buildingId) => All.Where(m => m.BuildingId == buildingId).All(m => m.IsCompleted);
    /// <summary>
    /// Completed count first, then the total: one finished mission out of three gives (1, 3).
    /// </summary>
    public (int Completed, int Total) GetProgressMissionsBuilding(int buildingId) => (GetCompletedMissionsByBuildingId(buildingId).Count, GetMissionsByBuildingId(buildingId).Count);
    public (int Completed, int Total) GetProgressMissionsMapObject(long mapObjectId) => (GetCompletedMissionsByMapObjectId(mapObjectId).Count, GetMissionsByMapObjectId(mapObjectId).Count);
    public IReadOnlyList<long> GetMissionsByMapObjectId(long mapObjectId) => All.Where(m => m.MapObjectId == mapObjectId).Select(m => m.Id).ToList();
    public IReadOnlyList<long> GetCompletedMissionsByMapObjectId(long mapObjectId) => All.Where(m => m.MapObjectId == mapObjectId && m.IsCompleted).Select(m => m.Id).ToList();
    public bool TryGetMissionTransition(IMission? mission, out IMissionClientData? data)
    {
        data = null;
        return false;
    }
}

/// <summary>
/// The gacha is open or locked by the Unlocked flag alone, whatever the id; the requirements listed
/// here do not change that flag.
/// </summary>
public sealed class FakeGacha : IGachaSystem, IService
{
    public bool Unlocked { get; set; }
    public List<IRequirement> Requirements { get; } = new();
    public bool CheckRequirementsGachaModel(int gachaId) => Unlocked;
    /// <summary>
    /// Passes the list itself, not a copy, so requirements that a test adds later are seen too.
    /// </summary>
    public IRequirements GetRequirementsGachaModel(int gachaId) => new FakeRequirements(Requirements);
#pragma warning disable CS0067
    public event Action<long>? GachaSpinTaken;
#pragma warning restore CS0067
    public bool IsInitialized => true;
    public IBonusSystem? BonusSystem => null;
    public bool IsGachaSpinAvailable => false;
    public void OpenPremiumChests(Action<IReadOnlyList<Orv.Reward.Abstractions.IReward>>? showChests, int gachaId) { }
    public void OpenOneChest(Action<IReadOnlyList<Orv.Reward.Abstractions.IReward>>? showChest, int gachaId) { }
    public IReadOnlyDictionary<long, ProbabilityItemModel> GetAllRewardsProbabilities(int gachaId) => new Dictionary<long, ProbabilityItemModel>();
    public IGachaConfigModel? GetGachaModel(int gachaId) => null;
    public string GetPoolName(int groupId) => string.Empty;
    public int GetGachaTotalCount(long gachaId) => 0;
    public bool TryGetActiveGachaModel(out IGachaConfigModel? gachaModel) { gachaModel = null; return false; }

    private sealed class FakeRequirements(List<IRequirement> items) : IRequirements
    {
        public IReadOnlyList<IRequirement> Items => items;
        /// <summary>
        /// True for an empty list, since there is nothing left to meet.
        /// </summary>
        public bool Check() => items.All(r => r.Check());
    }
}

/// <summary>
/// The target may be null, which the marker registration tests use because they never point at
/// anything.
/// </summary>
public sealed class FakeMarker(NavigationType id, Transform? target) : INavigationMarker
{
    public NavigationType Id { get; } = id;
    public Transform? TargetToFinger { get; } = target;
}

/// <summary>A window manager, the fakes the navigation is injected with, and the navigation service.</summary>
public sealed class NavigationWorld : IDisposable
{
    /// <summary>
    /// Property initialisers have already run here, so the window manager and the fakes exist.
    /// Views is the exception: it needs a scene object from the UI world and is created in the
    /// body.
    /// </summary>
    public NavigationWorld()
    {
        // Each button gets its own child transform, so a test can tell exactly which one the hand
        // was sent to.
        Ui.AddWindow<FakeBuildingWindow>(w =>
        {
            w.UpgradeFrameUpgradeButton = w.SceneObject.CreateChild("Upgrade").Transform;
            w.EnemyFrameStartMissionButton = w.SceneObject.CreateChild("Start").Transform;
            w.GymFrameUpgradeButton = w.SceneObject.CreateChild("Gym").Transform;
            w.GunButton = w.SceneObject.CreateChild("Gun").Transform;
        });
        Ui.AddWindow<FakeGachaWindow>();
        Ui.AddWindow<FakeHeroUpgradeWindow>(w => w.LevelUpButton = w.SceneObject.CreateChild("LevelUp").Transform);
        Ui.AddWindow<WindowA>();
        Views = new FakeViews(Ui.World.CreateObject("BuildingViews"));
        var services = new Container();
        var host = new UiHost();
        host.Attach(Ui.Manager, Layers);
        services.BindInstance(host);
        services.BindInstance<Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager>(Buildings);
        var views = new ScenePart<IBuildingViewsManager>();
        // The views are set in their scene part, while the part for the map objects manager is
        // bound empty, so navigation runs here without map objects.
        views.Set(Views);
        services.BindInstance(views);
        services.BindInstance(new ScenePart<Orv.MissionSystem.Abstractions.IMapObjectsManager>());
        services.BindInstance<Orv.MissionSystem.Abstractions.IMissionSystem>(Missions);
        services.BindInstance<Orv.GachaSystem.Abstractions.IGachaSystem>(Gacha);
        services.BindInstance<IStrategicResourceProductionManager>(Production);
        // Comes after the explicit bindings so that the fakes above are used where they exist.
        // Interfaces still without a binding get a blank; for other types the callback returns
        // null.
        services.StandInForMissing(type => type.IsInterface ? Orv.Tests.Shared.Blanks.Create(type) : null);
        // Warnings go into a list, so tests can assert on their exact text.
        Navigation = new NavigationSystem(new NavigationEnvironment { Warn = Warnings.Add });
        // Services are injected before the start, so that the navigation has them when it begins
        // to work.
        Navigation.Inject(services);
        Navigation.StartService();
    }

    public UiTestWorld Ui { get; } = new();
    public FakeProduction Production { get; } = new();
    public FakeUiLayers Layers { get; } = new();
    public FakeBuildings Buildings { get; } = new();
    public FakeViews Views { get; }
    public FakeMissions Missions { get; } = new();
    public FakeGacha Gacha { get; } = new();
    public NavigationSystem Navigation { get; }
    public List<string> Warnings { get; } = new();

    /// <summary>
    /// Adds the building and its view together, because navigation uses both: a built building is
    /// focused through its context, an unbuilt one gets the camera through its view and then the
    /// hand on its label.
    /// </summary>
    public FakeBuilding AddBuilding(int id, int level, bool unlocked = true)
    {
        var building = new FakeBuilding(this, id, level, unlocked);
        Buildings.All.Add(building);
        Views.Items[id] = new FakeView(Ui.World.CreateObject("Label" + id).Transform);
        return building;
    }

    /// <summary>
    /// Null when no building window is open, so a test that dereferences it also checks that one
    /// was opened.
    /// </summary>
    public FakeBuildingWindow? OpenBuildingWindow =>
        Ui.Manager.TryGetOpenedWindow<FakeBuildingWindow>(out var w) ? w : null;

    public void Advance(double seconds) => Ui.Host.Advance(TimeSpan.FromSeconds(seconds));

    public void Dispose() => Ui.Dispose();
}

public class NavigationTests : IDisposable
{
    private readonly NavigationWorld _n = new();

    public void Dispose() => _n.Dispose();

    [Fact]
    public void Every_configured_requirement_name_can_navigate_and_unknown_names_warn()
    {
        // Pins the number of configured names, so this figure has to change whenever a requirement
        // name is added or removed.
        Assert.Equal(27, _n.Navigation.RequirementNames.Count);
        // The requirements carry no arguments: the name alone decides whether navigation is
        // possible.
        Assert.All(_n.Navigation.RequirementNames, name => Assert.True(_n.Navigation.CanNavigate(new FakeRequirement(name))));
        Assert.False(_n.Navigation.CanNavigate(new FakeRequirement("somethingElse")));
        Assert.Contains("NavigationSystem can't find handler for requirement somethingElse", _n.Warnings);
    }

    [Fact]
    public void A_built_building_is_focused_and_its_upgrade_button_pointed_at_when_it_can_be_upgraded()
    {
        var building = _n.AddBuilding(7, 2);
        // No obstacle to construction, so the building counts as upgradable and its upgrade button
        // is worth pointing at.
        building.Reason = CantConstructReason.None;
        _n.Navigation.Navigate(new FakeRequirement("buildingLevel", 7));
        Assert.Equal(1, building.Focused);
        var window = _n.OpenBuildingWindow!;
        Assert.Equal([FrameType.BuildingUpgrade], window.Frames);
        // No time is advanced before this check: for a built building the hand is sent within the
        // Navigate call itself.
        Assert.Equal((window.UpgradeFrameUpgradeButton, 2f), _n.Layers.Pointed.Single());
        // No marker is registered in this test. That is reported as a warning, yet the guidance
        // above still ran.
        Assert.Contains("NavigationSystem can't find marker for requirement buildingLevel", _n.Warnings);

        // The hand is released when the pointed window hides.
        var hides = _n.Layers.HideFingerCount;
        window.Hide();
        Assert.True(_n.Layers.HideFingerCount > hides);
    }

    [Fact]
    public void An_unbuilt_building_gets_the_camera_and_then_its_label_and_any_new_window_takes_the_hand_away()
    {
        _n.AddBuilding(1, 0);
        // The requirement names no building, and the guidance goes to building 1.
        _n.Navigation.Navigate(new FakeRequirement("buildingLevel"));
        // The camera gets 0.2 s to travel, and the hand waits for it: nothing is pointed at yet,
        // and 0.25 s later the label is.
        Assert.Equal([0.2f], _n.Views.Items[1].Focus);
        Assert.Empty(_n.Layers.Pointed);
        _n.Advance(0.25);
        Assert.Equal((_n.Views.Items[1].GetUIItemFunc(), 1.5f), _n.Layers.Pointed.Single());
        var hides = _n.Layers.HideFingerCount;
        _n.Ui.Manager.ShowAsync<WindowA>();
        Assert.Equal(hides + 1, _n.Layers.HideFingerCount);
    }

    [Fact]
    public void Gacha_while_locked_leads_to_its_first_requirement_instead_of_the_gacha_window()
    {
        var building = _n.AddBuilding(5, 1);
        // The chain to follow is gachaUse, locked, then its first requirement, buildingLevel 5, so
        // building 5 is focused in place of the gacha window.
        _n.Gacha.Requirements.Add(new FakeRequirement("buildingLevel", 5));
        _n.Navigation.Navigate(new FakeRequirement("gachaUse"));
        Assert.Equal(1, building.Focused);
        Assert.False(_n.Ui.Manager.IsWindowOpened(WindowKeys.GachaMainWindow));

        _n.Gacha.Unlocked = true;
        var marker = _n.Ui.World.CreateObject("GachaButton").Transform;
        _n.Navigation.RegisterMarker(new FakeMarker(NavigationType.Gacha, marker));
        // Drops what the first guidance recorded, since Single below must count the second one
        // alone.
        _n.Layers.Pointed.Clear();
        _n.Navigation.Navigate(new FakeRequirement("gachaUseTotal"));
        Assert.True(_n.Ui.Manager.IsWindowOpened(WindowKeys.GachaMainWindow));
        // Nothing after 0.4 s and the marker after 0.6 s, so the hand follows about half a second
        // after the window opens.
        _n.Advance(0.4);
        Assert.Empty(_n.Layers.Pointed);
        _n.Advance(0.2);
        Assert.Equal((marker, 0f), _n.Layers.Pointed.Single());
    }

    [Fact]
    public void Upgradable_building_falls_back_to_building_1_and_otherwise_takes_the_last_match()
    {
        var first = _n.AddBuilding(1, 1);
        var second = _n.AddBuilding(2, 3);
        var third = _n.AddBuilding(3, 2);
        // All three buildings keep the default reason, so none can be upgraded and building 1 is
        // taken.
        _n.Navigation.Navigate(new FakeRequirement("buildingLevelUpdateAny"));
        Assert.Equal(1, first.Focused);

        second.Reason = CantConstructReason.None;
        third.CanConstructInstantly = true;
        // Buildings 2 and 3 now both qualify, one through its reason and one through instant
        // construction. The third wins by its place in the list, although its level is lower (2
        // against 3).
        _n.Navigation.Navigate(new FakeRequirement("buildingLevelUpdateAny"));
        Assert.Equal(1, third.Focused);
        Assert.Equal(0, second.Focused);
    }

    /// <summary>
    /// With no window open the hand appears after about 0.3 s; with one in the way it takes about
    /// 0.9 s. Each case is checked 0.1 s before its delay and 0.05 s after it, so at 0.2 s and 0.35
    /// s, or at 0.8 s and 0.95 s.
    /// </summary>
    [Theory]
    [InlineData(false, 0.3)]
    [InlineData(true, 0.9)]
    public void A_turf_mission_points_at_the_start_button_after_a_delay_that_depends_on_open_windows(bool windowOpen, double delay)
    {
        _n.AddBuilding(4, 0);
        _n.Missions.All.Add(new FakeMission(11, 4, false, new FakeRewards()));
        if (windowOpen)
            _n.Ui.Manager.ShowAsync<WindowA>();
        _n.Navigation.Navigate(new FakeRequirement("turfMissionCompleted", 11));
        // The open window is closed within the Navigate call, before any time passes.
        Assert.False(_n.Ui.Manager.IsWindowOpened("WindowA"));
        _n.Advance(delay - 0.1);
        Assert.Empty(_n.Layers.Pointed);
        _n.Advance(0.15);
        var window = _n.OpenBuildingWindow!;
        Assert.Equal((window.EnemyFrameStartMissionButton, 2f), _n.Layers.Pointed.Single());
    }

    [Theory]
    // The mission asked for waits on the one before it, which waits on a first one that can be fought now.
    [InlineData(true, 3)]
    // The fight before it was won: the guidance stops at the mission asked for.
    [InlineData(false, 5)]
    public void A_turf_mission_that_cannot_be_fought_yet_leads_to_the_fight_that_has_to_be_won_first(bool middleOpen, int focusedBuilding)
    {
        foreach (var id in new[] { 3, 4, 5 }) _n.AddBuilding(id, 0);
        // Builds the requirement that a given mission was won. The cast is needed because mission
        // ids are long and a requirement's entity id is an int.
        FakeRequirement Won(long mission, bool met) => new("turfMissionCompleted", (int)mission, met: met);
        // The chain is 21 on building 3, then 22 on building 4, then 23 on building 5. If 22 is
        // open, the search goes from 23 to 22 to 21 and ends at building 3. If 22 was won, the
        // requirement of 23 is met and the search stops at building 5, even though 21 is still
        // unfinished.
        _n.Missions.All.Add(new FakeMission(21, 3, false, new FakeRewards()));
        _n.Missions.All.Add(new FakeMission(22, 4, !middleOpen, new FakeRewards()) { Requirements = new Requirements([Won(21, false)]) });
        _n.Missions.All.Add(new FakeMission(23, 5, false, new FakeRewards()) { Requirements = new Requirements([Won(22, !middleOpen)]) });
        _n.Navigation.Navigate(Won(23, false));
        _n.Advance(0.4);
        // Exactly one building may be focused; passing through the others on the way must leave no
        // trace.
        Assert.Equal([focusedBuilding], _n.Buildings.All.Where(b => b.Focused > 0).Select(b => b.BuildingId));
        var window = _n.OpenBuildingWindow!;
        Assert.Equal(focusedBuilding, window.BuildingId);
        Assert.Equal((window.EnemyFrameStartMissionButton, 2f), _n.Layers.Pointed.Single());
    }

    [Fact]
    public void Missions_that_wait_on_each_other_in_a_circle_end_the_guidance_instead_of_looping()
    {
        _n.AddBuilding(3, 0);
        // Missions 31 and 32 each wait on the other. Following requirements without noticing the
        // repeat would never return from Navigate. Both stand on building 3, so the test does not
        // fix which one the guidance ends on.
        _n.Missions.All.Add(new FakeMission(31, 3, false, new FakeRewards()) { Requirements = new Requirements([new FakeRequirement("turfMissionCompleted", 32)]) });
        _n.Missions.All.Add(new FakeMission(32, 3, false, new FakeRewards()) { Requirements = new Requirements([new FakeRequirement("turfMissionCompleted", 31)]) });
        _n.Navigation.Navigate(new FakeRequirement("turfMissionCompleted", 31));
        _n.Advance(0.4);
        Assert.NotNull(_n.OpenBuildingWindow);
    }

    [Fact]
    public void The_armory_scrolls_to_the_gun_when_one_is_named_and_only_selects_its_frame_otherwise()
    {
        _n.AddBuilding(25, 1);
        // The entity id is the gun to scroll to, while building 25 is the one that holds the
        // armory.
        _n.Navigation.Navigate(new FakeRequirement("gunLevel", 301));
        _n.Advance(1.0);
        var window = _n.OpenBuildingWindow!;
        Assert.Equal([FrameType.Armory], window.Frames);
        Assert.Equal([301], window.ScrolledTo);
        Assert.True(window.ScrollOff);
        Assert.Equal((window.GunButton, 2f), _n.Layers.Pointed.Single());

        // The window is closed and the record cleared so that the second guidance starts fresh.
        // Its Frames list holds a single entry, so the reopened window carries nothing over from
        // the first.
        window.Hide();
        _n.Layers.Pointed.Clear();
        _n.Navigation.Navigate(new FakeRequirement("gunLevelUpgradeAny"));
        _n.Advance(1.0);
        var second = _n.OpenBuildingWindow!;
        Assert.Equal([FrameType.Armory], second.Frames);
        Assert.Empty(second.ScrolledTo);
        Assert.Empty(_n.Layers.Pointed);
    }

    [Fact]
    public void A_resource_prefers_unbuilt_buildings_of_open_missions_then_future_levels_lowest_unlocked_id_first()
    {
        var b3 = _n.AddBuilding(3, 0, unlocked: false);
        var b8 = _n.AddBuilding(8, 0);
        var b9 = _n.AddBuilding(9, 0);
        var b2 = _n.AddBuilding(2, 1);
        var gold = new FakeReward("resource", 6, 10);
        // Four missions, of which one qualifies: mission 2 pays the right resource but on locked
        // building 3, mission 3 pays resource 7 and not 6, and mission 4 is already completed.
        // That leaves mission 1 on building 9, which is unbuilt and so gets the camera.
        _n.Missions.All.Add(new FakeMission(1, 9, false, new FakeRewards(gold)));
        _n.Missions.All.Add(new FakeMission(2, 3, false, new FakeRewards(gold)));
        _n.Missions.All.Add(new FakeMission(3, 8, false, new FakeRewards(new FakeReward("resource", 7, 1))));
        _n.Missions.All.Add(new FakeMission(4, 2, true, new FakeRewards(gold)));
        var requirement = new FakeRequirement("hasResource", 6, "resource");

        _n.Navigation.Navigate(requirement);
        Assert.Equal([0.2f], _n.Views.Items[9].Focus);
        Assert.Empty(_n.Views.Items[3].Focus);

        // Without missions, the search turns to levels not reached yet. Building 2 at level 1 pays
        // at level 2, and building 8 at level 0 pays at level 1; both match, and the lower id
        // wins. Building 2 is built, so it is focused and the camera is not moved to building 8.
        _n.Missions.All.Clear();
        b2.Levels.Add(new LevelDescription(2, [gold]));
        b8.Levels.Add(new LevelDescription(1, [gold]));
        _n.Navigation.Navigate(requirement);
        Assert.Equal(1, b2.Focused);
        Assert.Empty(_n.Views.Items[8].Focus);
        _ = b3;
    }

    [Fact]
    public void A_resource_no_mission_or_level_pays_leads_to_the_building_that_produces_it()
    {
        var bar = _n.AddBuilding(2, 1);
        _n.AddBuilding(5, 0);
        var production = _n.Production;
        // The dictionary key is the building id, and "material" with the number after it is what
        // gets produced: building 5 makes material 3 and building 2 makes material 1.
        production.Producers[5] = new(3, "gun_shop", Com.Morvale.Tessel.Strategic.ResourceProduction.Lib.ResourceProducerType.Resident, "material", 3, null, null);
        production.Producers[2] = new(1, "bar", Com.Morvale.Tessel.Strategic.ResourceProduction.Lib.ResourceProducerType.Resident, "material", 1, null, null);
        // A giver's mission pays it but stands on no building: the search goes on instead of stopping there.
        _n.Missions.All.Add(new FakeMission(7, 0, false, new FakeRewards(new FakeReward("material", 3, 5)), MapObjectId: 4));

        _n.Navigation.Navigate(new FakeRequirement("hasResource", 3, "material"));
        // Building 5 is unbuilt and gets the camera, whereas building 2 in the next step is built
        // and is focused.
        Assert.Equal([0.2f], _n.Views.Items[5].Focus);
        _n.Navigation.Navigate(new FakeRequirement("hasResource", 1, "material"));
        Assert.Equal(1, bar.Focused);
    }

    [Fact]
    public void A_second_marker_of_a_type_is_refused_and_unregistering_either_removes_the_entry()
    {
        var first = new FakeMarker(NavigationType.Gacha, null);
        var second = new FakeMarker(NavigationType.Gacha, null);
        _n.Navigation.RegisterMarker(first);
        _n.Navigation.RegisterMarker(second);
        Assert.Same(first, _n.Navigation.Markers[NavigationType.Gacha]);
        Assert.Contains("Marker with id Gacha already registered", _n.Warnings);
        // Removal goes by the marker's type and not by the instance, so unregistering the refused
        // second marker takes out the first.
        _n.Navigation.UnregisterMarker(second);
        Assert.Empty(_n.Navigation.Markers);
    }

    [Fact]
    public void No_building_for_a_battle_mission_warns_and_chapter_opens_the_quests_window()
    {
        // A building exists but no mission does, so there is no place to fight and a warning is
        // all that results.
        _n.AddBuilding(1, 1);
        _n.Navigation.Navigate(new FakeRequirement("battlerWinTotal"));
        Assert.Contains("No turf for battle mission", _n.Warnings);
        // Any window will do here, as long as it is registered under the key that the chapter
        // guidance opens.
        _n.Ui.AddWindow<StackWindow>(key: WindowKeys.NewQuestWindow);
        _n.Navigation.Navigate(new FakeRequirement("questChapterCompleted"));
        Assert.True(_n.Ui.Manager.IsWindowOpened(WindowKeys.NewQuestWindow));
    }

    [Fact]
    public void The_gym_is_focused_and_its_upgrade_button_pointed_at_after_a_second()
    {
        var gym = _n.AddBuilding(24, 2);
        _n.Navigation.Navigate(new FakeRequirement("characterLevel"));
        Assert.Equal(1, gym.Focused);
        // Nothing is pointed at after 0.9 s, and the button is after 1.05 s. The gym is focused at
        // once; just the hand waits.
        _n.Advance(0.9);
        Assert.Empty(_n.Layers.Pointed);
        _n.Advance(0.15);
        var window = _n.OpenBuildingWindow!;
        Assert.Equal([FrameType.Gym], window.Frames);
        Assert.Equal((window.GymFrameUpgradeButton, 2f), _n.Layers.Pointed.Single());
    }

    [Fact]
    public void A_heroes_level_leads_to_its_upgrade_window_once_the_window_in_the_way_has_gone_and_points_at_level_up()
    {
        ((NavigationToHeroLevel)_n.Navigation.GetHandler(NavigationType.HeroLevel)!).Inject(FakeRoster.Of(3));
        // The roster injected above knows hero 3 alone. This window is open so that the guidance
        // has something to clear away first.
        _n.Ui.Manager.ShowAsync<WindowA>();

        _n.Navigation.Navigate(new FakeRequirement("heroLevel", 3));

        Assert.False(_n.Ui.Manager.IsWindowOpened("WindowA"));
        // The old window goes at once, but the hero window is still closed after 0.4 s and open
        // after 0.55 s, with the hand already on the level-up button.
        _n.Advance(0.4);
        Assert.False(_n.Ui.Manager.IsWindowOpened(WindowKeys.HeroUpgradeWindow));
        _n.Advance(0.15);
        Assert.True(_n.Ui.Manager.TryGetOpenedWindow<FakeHeroUpgradeWindow>(out var window));
        Assert.Equal([3L], window!.Heroes);
        Assert.Equal((window.LevelUpButton, 2f), _n.Layers.Pointed.Single());
        var hides = _n.Layers.HideFingerCount;
        window.Hide();
        Assert.True(_n.Layers.HideFingerCount > hides);
    }

    /// <summary>
    /// Two ways to have no usable hero: null gives a requirement without arguments, and 8 is an id
    /// that the roster does not know.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(8)]
    public void A_heroes_level_without_a_known_hero_only_hides_the_top_window(int? hero)
    {
        ((NavigationToHeroLevel)_n.Navigation.GetHandler(NavigationType.HeroLevel)!).Inject(FakeRoster.Of(3));
        _n.Ui.Manager.ShowAsync<WindowA>();

        _n.Navigation.Navigate(new FakeRequirement("heroLevel", hero));
        // One second is well past the roughly half second that the hero window takes to open, so
        // its absence is not just a matter of waiting.
        _n.Advance(1.0);

        Assert.False(_n.Ui.Manager.IsWindowOpened("WindowA"));
        Assert.False(_n.Ui.Manager.IsWindowOpened(WindowKeys.HeroUpgradeWindow));
        Assert.Empty(_n.Layers.Pointed);
    }

    [Fact]
    public void Navigate_to_building_uses_the_given_id()
    {
        var building = _n.AddBuilding(12, 1);
        _n.Navigation.NavigateToBuilding(12);
        Assert.Equal(1, building.Focused);
        // The window is opened by EnterFocus, which hands over its building's id, so this shows
        // that building 12 itself was focused.
        Assert.Equal(12, _n.OpenBuildingWindow!.BuildingId);
    }
}

/// <summary>
/// Maps building ids to the producer that stands in each; tests fill the dictionary directly.
/// </summary>
public sealed class FakeProduction : IStrategicResourceProductionManager, IService
{
    public Dictionary<int, Com.Morvale.Tessel.Strategic.ResourceProduction.Lib.ResourceProducerConfig> Producers { get; } = new();
    public bool TryGetBuildingIdByProducer(int producerId, out int buildingId)
    {
        // Searches by producer id and returns the key. When nothing matches, the default pair has
        // key 0, which the next line reads as not found, so 0 cannot serve as a building id here.
        buildingId = Producers.FirstOrDefault(p => p.Value.Id == producerId).Key;
        return buildingId != 0;
    }
    public bool TryGetProducerOfBuilding(int buildingId, out Com.Morvale.Tessel.Strategic.ResourceProduction.Lib.ResourceProducerConfig? producer) =>
        Producers.TryGetValue(buildingId, out producer);
}

/// <summary>
/// Pairs a building level with the rewards it pays, which is what the search for a resource in
/// future levels reads.
/// </summary>
internal sealed record LevelDescription(int Level, IReadOnlyList<Orv.Reward.Abstractions.IReward> Reward) : IStrategicBuildingDescription;
