using System.Numerics;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using observe.signal;
using Orv.Engine;
using Orv.LocalMapSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.RequirementSystem.Abstractions;

namespace Orv.LocalMapSystem.Tests;

/// <summary>
/// The answer of Check is the flag alone and Items stays empty, so a test flips Holds to turn a
/// level 0 building from locked to unlocked without making up any requirement.
/// </summary>
internal sealed class FixedRequirements(bool holds) : IRequirements
{
    public bool Holds { get; set; } = holds;
    public IReadOnlyList<IRequirement> Items => [];
    public bool Check() => Holds;
}

internal sealed class BuildingDouble(int id, int level = 0, StrategicBuildingConstructionState? state = null, bool requirementsHold = true) : ITurfBuilding
{
    /// <summary>
    /// Held as concrete signals so that a test can dispatch them; the interface members below hand
    /// out the same objects as ISignal.
    /// </summary>
    public readonly Signal Updated = new(), Start = new(), Finish = new(), Instant = new(), Enter = new(), Exit = new();
    public int BuildingId => id;
    public int Level { get; set; } = level;
    /// <summary>
    /// An explicit state wins; otherwise the starting level decides, so level 0 gives
    /// NotConstructed and level 2 gives Constructed. This is worked out once, at construction:
    /// setting Level later leaves the state as it was.
    /// </summary>
    public StrategicBuildingConstructionState ConstructionState { get; set; } =
        state ?? (level == 0 ? StrategicBuildingConstructionState.NotConstructed : StrategicBuildingConstructionState.Constructed);
    public string Label => "bar";
    public FixedRequirements Next { get; } = new(requirementsHold);
    /// <summary>
    /// At level 0 exactly one of IsLocked and IsUnlocked is true, depending on Next.Holds; from
    /// level 1 up both are false.
    /// </summary>
    public bool IsLocked() => Level == 0 && !Next.Holds;
    public bool IsUnlocked() => Level == 0 && Next.Holds;
    public IRequirements? Requirements => Next;
    public float ConstructionProgress => 1f;
    public ISignal OnUpdated => Updated;
    public ISignal OnStartConstruction => Start;
    public ISignal OnFinishConstruction => Finish;
    public ISignal OnInstantConstruction => Instant;
    public ISignal OnEnterFocus => Enter;
    public ISignal OnExitFocus => Exit;
    /// <summary>
    /// Focus is passed on as a bare signal with no flag kept here, so whether a building is focused
    /// has to be read from whatever listens to it.
    /// </summary>
    public void EnterFocus() => Enter.dispatch();
    public void ExitFocus() => Exit.dispatch();
}

internal sealed class BuildingsDouble : ITurfBuildings
{
    /// <summary>
    /// Buildings exposes this same list, so an item added later is seen at once. The order of
    /// adding is kept, and tests index into it.
    /// </summary>
    public readonly List<BuildingDouble> All = new();
    /// <summary>
    /// Log of orders in the sequence they came, for example "start 3" or "instant 3". An order
    /// changes no building; a test that needs the result sets Level or ConstructionState itself.
    /// </summary>
    public readonly List<string> Commands = new();
    public HashSet<int> Instant { get; } = new();
    public IReadOnlyList<ITurfBuilding> Buildings => All;
    public bool TryGetBuilding(int buildingId, out ITurfBuilding? building)
    {
        // With duplicate ids the first one added wins; an unknown id gives null and false.
        building = All.FirstOrDefault(b => b.BuildingId == buildingId);
        return building is not null;
    }
    public bool CheckBuildingCanBeConstructedInstantly(int buildingId) => Instant.Contains(buildingId);
    public void StartConstruction(int buildingId) => Commands.Add("start " + buildingId);
    public void ConstructInstantly(int buildingId) => Commands.Add("instant " + buildingId);
    public int LastActiveBuildingId { get; set; }
}

internal sealed class MissionsDouble : IMissionSystem
{
    /// <summary>
    /// Lists the exceptions: an id that is absent counts as complete, so a fresh double reports
    /// every building's mission as done.
    /// </summary>
    public HashSet<int> Incomplete { get; } = new();
    public event Action? OnCompleteAnyMission;
    public bool IsCompleteMissionByBuildingId(int buildingId) => !Incomplete.Contains(buildingId);
    /// <summary>
    /// Raises the event without touching Incomplete, so a test removes the id first if listeners
    /// are to find the mission complete when they ask.
    /// </summary>
    public void Complete() => OnCompleteAnyMission?.Invoke();
    public bool IsInitialized => true;
    public IMission? CurrentMission => null;
    public IReadOnlyList<IMission> AllMissions => [];
    public IMission? GetBuildingMissionById(long id) => null;
    public IMission? GetMapObjectMissionById(long id) => null;
    public IBattleMission? GetBattlerMissionById(long battleId) => null;
    public IReadOnlyList<long> GetMissionsByBuildingId(int turfId) => [];
    public IReadOnlyList<long> GetCompletedMissionsByBuildingId(int turfId) => [];
    public IReadOnlyList<T> GetAllMissions<T>() where T : class, IMission => [];
    public IMission? GetCurrentMissionByBuildingId(int buildingId) => null;
    public (int Completed, int Total) GetProgressMissionsBuilding(int buildingId) => (0, 0);
    public IMission? GetCurrentMissionByMapObjectId(long mapObjectId) => null;
    public (int Completed, int Total) GetProgressMissionsMapObject(long mapObjectId) => (0, 0);
    public IReadOnlyList<long> GetMissionsByMapObjectId(long mapObjectId) => [];
    public IReadOnlyList<long> GetCompletedMissionsByMapObjectId(long mapObjectId) => [];
    public bool IsCompleteMissionMapObjectId(long mapObjectId) => true;
    public bool TryGetMissionTransition(IMission? mission, out IMissionClientData? data)
    {
        // Every mission, null included, is answered with no transition data.
        data = null;
        return false;
    }
}

/// <summary>
/// One class serves as building label and resident plate, with a single id behind both properties.
/// The cast to int would cut a larger long, but plates are created from an int id and come back
/// unchanged.
/// </summary>
internal sealed class LabelDouble(long id) : IBuildingHudItem, IResidentHudItem
{
    public long BuildingId => id;
    public int ResidentId => (int)id;
    public Transform? FingerPosition => null;
    /// <summary>
    /// Stays at zero until the first RuntimeUpdate, then holds the latest screen position; earlier
    /// ones are not kept.
    /// </summary>
    public Vector3 Last { get; private set; }
    public int Updates { get; private set; }
    public void RuntimeUpdate(Vector3 screenPosition) => Last = screenPosition;
    public void UpdateItem() => Updates++;
}

internal sealed class HudDouble(SceneObject root) : ITurfMapHud
{
    public readonly List<string> Messages = new();
    /// <summary>
    /// Holds the labels that exist now, not all that were ever made: creating adds one and removing
    /// takes it out, so a count shows leftovers.
    /// </summary>
    public readonly List<LabelDouble> Labels = new();
    public readonly List<LabelDouble> Plates = new();
    public bool Ready => true;
    public SceneObject SceneObject => root;
    public void SetTurfHUDBtnEnabled(bool enabled) { }
    public void SetSidePanelsVisible(bool visible) { }
    public void ShowMessage(string text) => Messages.Add(text);
    public IBuildingHudItem CreateTurfHUDItemById(long buildingId)
    {
        var l = new LabelDouble(buildingId);
        Labels.Add(l);
        return l;
    }
    /// <summary>
    /// The cast throws for an item that some other HUD made. Removal goes by reference, and an item
    /// that is no longer listed is ignored.
    /// </summary>
    public void RemoveTurfHUDItem(IBuildingHudItem item) => Labels.Remove((LabelDouble)item);
    /// <summary>
    /// The callback is not called, so a caller waiting for a map object's item gets none from this
    /// HUD.
    /// </summary>
    public void CreateMapObjectHUDItemById(long mapObjectId, Action<IMapObjectHudItem> callback) { }
    public void RemoveMapObjectHUDItem(IMapObjectHudItem item) { }
    public IResidentHudItem CreateResidentMapObjectItemById(int residentId)
    {
        var l = new LabelDouble(residentId);
        Plates.Add(l);
        return l;
    }
    public void RemoveResidentMapObjectItem(IResidentHudItem item) => Plates.Remove((LabelDouble)item);
}

internal sealed class BuildingWindowDouble : Orv.Ui.Runtime.Windows.WindowBase, Orv.Ui.GameWindows.IBuildingWindow, IFurnitureUpgradeFrameHost
{
    public int BuildingId { get; private set; }
    public void SetBuildingId(int buildingId) => BuildingId = buildingId;
    public void SelectFrame(Orv.Ui.GameWindows.FrameType frameType) { }
    public Transform? UpgradeFrameUpgradeButton => null;
    public Transform? GymFrameUpgradeButton => null;
    public Transform? EnemyFrameStartMissionButton => null;
    public void ArmoryOffScrollRect() { }
    public Transform? ArmoryScrollToElement(int gunId) => null;
    public Transform? ResidentsGetFreeSlot() => null;
    public Orv.Ui.GameWindows.FrameType CurrentFrameType => Orv.Ui.GameWindows.FrameType.Residents;
    public bool IsFurnitureUpgrade => false;
    /// <summary>
    /// The empty accessors accept a handler and drop it, so subscribing works but nothing is ever
    /// raised.
    /// </summary>
    public event Action? ReadyToUpgrade { add { } remove { } }
    public IReadOnlyList<Orv.Engine.Ui.Button?> UpgradeRequirementGoButtons => [];
    public override string GetWindowName() => "BuildingWindow";
    public event Action<int>? OnSelectFurniture;
    public event Action? OnSelectBuildingUpgradeFrame;
    public event Action? OnHideUpgradeFrame;
    public event Action? OnSelectFurnitureFrame;
    public void PickFurniture(int id) => OnSelectFurniture?.Invoke(id);
    /// <summary>
    /// Raises the three parameterless frame events in a fixed order; an event without subscribers
    /// is skipped.
    /// </summary>
    public void Touch()
    {
        OnSelectBuildingUpgradeFrame?.Invoke();
        OnHideUpgradeFrame?.Invoke();
        OnSelectFurnitureFrame?.Invoke();
    }
}

/// <summary>Opens one building window double by key, or fails for any other key.</summary>
internal sealed class WindowsDouble(BuildingWindowDouble window) : Orv.Ui.Runtime.Windows.IWindowManager
{
    /// <summary>
    /// The key is logged before it is checked, so a refused window appears here too. Hiding removes
    /// nothing, which keeps IsAllClosed false from the first request by key until a test clears the
    /// list.
    /// </summary>
    public readonly List<string> Opened = new();
    public event Action<Orv.Ui.Runtime.Windows.WindowBase>? OnOpenWindow;
    public event Action<Orv.Ui.Runtime.Windows.WindowBase>? OnCloseWindow;
    public bool IsAllClosed => Opened.Count == 0;
    public IReadOnlyList<Orv.Ui.Runtime.Windows.WindowBase> OpenedWindows => [];
    public Orv.Ui.Runtime.Windows.WindowBase? LastOpenedWindow => null;
    public string? TutorialAllowedWindow { get; set; }
    public Task InitializeAsync() => Task.CompletedTask;
    public Task ShowAsync<T>(Action<T>? initAction = null) where T : Orv.Ui.Runtime.Windows.WindowBase => Task.CompletedTask;
    /// <summary>
    /// The init action runs before OnOpenWindow, so listeners meet a window that already has its
    /// building id. A wrong key comes back as a failed task, not as an exception thrown from the
    /// call.
    /// </summary>
    public Task ShowAsync(string key, Action<Orv.Ui.Runtime.Windows.WindowBase>? initAction = null)
    {
        Opened.Add(key);
        if (key != Orv.Ui.Runtime.Windows.WindowKeys.TurfInfoWindow) return Task.FromException(new InvalidOperationException("no window " + key));
        initAction?.Invoke(window);
        OnOpenWindow?.Invoke(window);
        return Task.CompletedTask;
    }
    public bool TryGetOpenedWindow<T>(out T? w) where T : Orv.Ui.Runtime.Windows.WindowBase { w = null; return false; }
    public bool TryGetOpenedWindow(string key, out Orv.Ui.Runtime.Windows.WindowBase? w) { w = null; return false; }
    /// <summary>
    /// Announces the closing of the one window whatever T is, which gives a test a way to raise
    /// OnCloseWindow.
    /// </summary>
    public bool Hide<T>() where T : Orv.Ui.Runtime.Windows.WindowBase { OnCloseWindow?.Invoke(window); return false; }
    public bool Hide(string key) => false;
    public bool IsWindowOpened(string key) => false;
    public void HideAllWindows() { }
    public void CloseAll() { }
}

/// <summary>A window manager whose every show throws at once.</summary>
internal sealed class FailingWindows(Orv.Ui.Runtime.Windows.IWindowManager inner) : Orv.Ui.Runtime.Windows.IWindowManager
{
    /// <summary>
    /// Subscriptions go through to the inner manager, so handlers attached here still hear the
    /// windows that the inner one opens or closes.
    /// </summary>
    public event Action<Orv.Ui.Runtime.Windows.WindowBase>? OnOpenWindow { add => inner.OnOpenWindow += value; remove => inner.OnOpenWindow -= value; }
    public event Action<Orv.Ui.Runtime.Windows.WindowBase>? OnCloseWindow { add => inner.OnCloseWindow += value; remove => inner.OnCloseWindow -= value; }
    public bool IsAllClosed => true;
    public IReadOnlyList<Orv.Ui.Runtime.Windows.WindowBase> OpenedWindows => [];
    public Orv.Ui.Runtime.Windows.WindowBase? LastOpenedWindow => null;
    public string? TutorialAllowedWindow { get; set; }
    public Task InitializeAsync() => Task.CompletedTask;
    /// <summary>
    /// Throws before any task exists, so a caller has to guard the call itself; watching the
    /// returned task, as suffices for WindowsDouble, would miss it.
    /// </summary>
    public Task ShowAsync<T>(Action<T>? initAction = null) where T : Orv.Ui.Runtime.Windows.WindowBase => throw new InvalidOperationException("broken");
    public Task ShowAsync(string key, Action<Orv.Ui.Runtime.Windows.WindowBase>? initAction = null) => throw new InvalidOperationException("broken");
    public bool TryGetOpenedWindow<T>(out T? w) where T : Orv.Ui.Runtime.Windows.WindowBase { w = null; return false; }
    public bool TryGetOpenedWindow(string key, out Orv.Ui.Runtime.Windows.WindowBase? w) { w = null; return false; }
    public bool Hide<T>() where T : Orv.Ui.Runtime.Windows.WindowBase => false;
    public bool Hide(string key) => false;
    public bool IsWindowOpened(string key) => false;
    public void HideAllWindows() { }
    public void CloseAll() { }
}

/// <summary>A test world of the turf map: the live-HUD holder, the application context and blank stand-ins for the rest.</summary>
internal static class TurfWorld
{
    public static TurfMapHud Bind(HeadlessHost host, ITurfMapHud? hud = null)
    {
        // The HUD is set before the holder is bound, so whoever resolves the holder finds it
        // filled. With a null hud the holder is bound empty, as on a map whose HUD has not come
        // up.
        var holder = new TurfMapHud();
        if (hud != null) holder.Set(hud);
        host.World.Container.BindInstance(holder);
        host.World.CreateObject("GameContext").AddComponent<Orv.ServiceLocator.Runtime.GameContext>();
        Orv.Tests.Shared.UiServices.BindQuiet(host.World.Container);
        Orv.Tests.Shared.Blanks.StandInFor(host);
        return holder;
    }
}
