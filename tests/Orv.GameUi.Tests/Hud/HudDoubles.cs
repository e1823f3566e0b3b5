using System.Reflection;
using observe.signal;
using Orv.CharacterService.Abstractions;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.QuestSystem.Abstractions;
using Orv.QuestSystem.Models;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Windows;
using Quest.Core.View.Rpc;
using User.View;

namespace Orv.GameUi.Tests.Hud;


/// <summary>Records the keys windows are asked for; nothing opens.</summary>
public sealed class WindowManagerDouble : IWindowManager
{
    /// <summary>
    /// Holds keys in the order they were asked for, repeats included, so a test can tell one
    /// opening from two.
    /// </summary>
    public List<string> Shown { get; } = new();
    public event Action<WindowBase>? OnOpenWindow { add { } remove { } }
    public event Action<WindowBase>? OnCloseWindow { add { } remove { } }
    public bool IsAllClosed => true;
    public IReadOnlyList<WindowBase> OpenedWindows => [];
    public WindowBase? LastOpenedWindow => null;
    public string? TutorialAllowedWindow { get; set; }
    public Orv.ServiceLocator.Runtime.BaseContext? Context => null;
    public Task InitializeAsync() => Task.CompletedTask;
    /// <summary>
    /// Records the type's name, whereas the overload below records the key it is given. The two
    /// match only where a window's key equals its class name. The init action is not run in either,
    /// so nothing done inside it can be observed.
    /// </summary>
    public Task ShowAsync<T>(Action<T>? initAction = null) where T : WindowBase { Shown.Add(typeof(T).Name); return Task.CompletedTask; }
    public Task ShowAsync(string key, Action<WindowBase>? initAction = null) { Shown.Add(key); return Task.CompletedTask; }
    public bool TryGetOpenedWindow<T>(out T? window) where T : WindowBase { window = null; return false; }
    public bool TryGetOpenedWindow(string key, out WindowBase? window) { window = null; return false; }
    public bool Hide<T>() where T : WindowBase => false;
    public bool Hide(string key) => false;
    public bool IsWindowOpened(string key) => false;
    public void HideAllWindows() { }
    public void CloseAll() { }
}

public sealed class TutorialDouble : ITutorialSystem
{
    public Dictionary<string, TutorialStatus> Steps { get; } = new();
    public event Action<ITutorialScenario, bool>? OnTutorScenarioActiveChanged { add { } remove { } }
    public bool IsInited => true;
    public bool IsActive { get; set; }
    public ITutorialScenario? ActiveScenario => null;
    public ITutorialScenario? GetScenarioById(int id) => null;
    /// <summary>
    /// A step that was not set reads as Unknown, so a test has to enter a step before code that
    /// waits for it will go on.
    /// </summary>
    public TutorialStatus GetTutorialStepStatus(string stepId) => Steps.GetValueOrDefault(stepId, TutorialStatus.Unknown);
    public void ClaimRewardOnStep(string stepId) { }
    public void Abort(int scenarioId) { }
    public void CleanUp() { }
    public void SetActive(bool active) => IsActive = active;
    public bool TryGetRewardOnStep(string stepId, out IRewards? rewards) { rewards = null; return false; }
}

public sealed class CharactersDouble : ICharacterService
{
    public List<ICharacterInstance> Instances { get; } = new();
    public List<ICharacterTemplate> Templates { get; } = new();
    public event Action<ICharacterInstance, ICharacterInstance>? OnCharacterConverted { add { } remove { } }
    public event Action<ICharacterInstance, bool>? OnCharacterUnlocked { add { } remove { } }
    public event Action<ICharacterInstance>? OnCharacterLevelChanged { add { } remove { } }
    public event Action<ICharacterInstance>? OnCharacterStarRankChanged { add { } remove { } }
    public event Action? OnInitialized { add { } remove { } }
    public CharacterServiceStatus Status => CharacterServiceStatus.InstancesInitialized;
    public ICharacterTemplate? GetCharacterTemplate(long id) => null;
    /// <summary>
    /// Lookups by id return null even for characters added to the lists; only the two list getters
    /// below serve what a test puts in.
    /// </summary>
    public ICharacterInstance? GetCharacterInstance(long id) => null;
    public List<ICharacterTemplate> GetPlayableTemplates() => Templates;
    public List<ICharacterInstance> GetPlayableInstances() => Instances;
    public bool TryCreateCharacterInstance(bool isPlayable, long templateId, int level, int starLevel, int starSegment, int abilityLevel, out ICharacterInstance? result) { result = null; return false; }
    public bool TryCreateCharacterInstance(bool isPlayable, ICharacterTemplate template, Hero.View.HeroView instance, out ICharacterInstance? result) { result = null; return false; }
    public void RemoveNonPlayableCharacter(long instanceId) { }
}

/// <summary>
/// Visible and full lists are the same array, so no item counts as hidden, and with no arguments
/// both are empty.
/// </summary>
public sealed class RewardsDouble(params IReward[] items) : IRewards
{
    public IEnumerable<IReward> VisibleItems => items;
    public IReadOnlyList<IReward> AllItems => items;
}

/// <summary>
/// A quest whose progress, state and target are set by hand. It keeps the one rule the HUD depends
/// on: only a quest in progress that has reached its target can be completed.
/// </summary>
public sealed class QuestDouble : IQuest
{
    public int Completions { get; private set; }
    public event Action<IQuest, int>? OnValueChanged { add { } remove { } }
    public event Action<IQuest>? OnComplete { add { } remove { } }
    public event Action<IQuest>? OnStart;
    public int Id { get; init; }
    public int ChainId { get; init; }
    public int ChainOrder => 0;
    public IRewards Rewards { get; init; } = new RewardsDouble();
    public long Progress { get; set; }
    public long Target { get; init; } = 3;
    public QuestStateView State { get; set; } = QuestStateView.InProgress;
    public IRequirement Condition { get; init; } = Blank<IRequirement>.Create();
    public Action? OnCompleted { get; set; }
    /// <summary>
    /// Moves the number only; no change event follows, so a listener learns of it only when the
    /// test raises one on the quest system.
    /// </summary>
    public void ChangeProgress(int delta) => Progress += delta;
    public void CompleteQuest()
    {
        // Turns away early and repeated claims. With a target of 3, a call at progress 2 does
        // nothing, the first call at 3 counts one completion, and a second finds the state
        // Completed and leaves the count at 1.
        if (!IsCanComplete()) return;
        Completions++;
        State = QuestStateView.Completed;
        // Runs after the count and state are set, so a callback that looks at the quest already
        // sees it completed.
        OnCompleted?.Invoke();
    }
    /// <summary>
    /// Progress is left as it is, so a quest started again with its target already reached can be
    /// completed at once.
    /// </summary>
    public void StartQuest()
    {
        State = QuestStateView.InProgress;
        OnStart?.Invoke(this);
    }
    public bool IsCanComplete() => State == QuestStateView.InProgress && Progress >= Target;
    public string GetProgress() => Progress.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public long GetTargetProgress() => Target;
    public string ToStringQuest() => "Quest " + Id;
    public void InitializeByServerView(QuestView? view) { }
}

/// <summary>A quest system over a list of chapter quests in order; growth and daily quests are empty.</summary>
public sealed class QuestSystemDouble : IQuestSystem
{
    public List<QuestDouble> ChapterQuests { get; } = new();
    public Dictionary<long, IQuestChain> Chains { get; } = new();
    public event Action? OnChangeQuestSystem;
    public event Action? OnAddDailyPoints { add { } remove { } }
    /// <summary>
    /// Counts the handlers now attached, which lets a test see that a view subscribed once and let
    /// go when it was disposed. No handlers gives 0, as the event is then null.
    /// </summary>
    public int Listeners => OnChangeQuestSystem?.GetInvocationList().Length ?? 0;
    public int QuestWindowShows { get; private set; }
    public void ShowQuestWindow() => QuestWindowShows++;
    public void RaiseChanged() => OnChangeQuestSystem?.Invoke();
    /// <summary>
    /// Built anew from the list on each read, so it reflects later additions. Two quests with the
    /// same id make ToDictionary throw.
    /// </summary>
    public IReadOnlyDictionary<long, IQuest> Quests => ChapterQuests.ToDictionary(q => (long)q.Id, q => (IQuest)q);
    public IReadOnlyDictionary<long, IQuestChain> ChainsQuest => Chains;
    public IReadOnlyDictionary<long, IQuestChapter> ChaptersQuest => new Dictionary<long, IQuestChapter>();
    public IReadOnlyList<IQuestChain> DailyChains => [];
    public IReadOnlyList<IQuestChain> DailyChest => [];
    public IQuestChapter? CurrentChapter => null;
    public IReadOnlyList<IQuestChain> GrowthChains => [];
    public IReadOnlyDictionary<int, OfferQuestClientDataModel> OfferQuestClientDataLib => new Dictionary<int, OfferQuestClientDataModel>();
    public IReadOnlyDictionary<int, IQuestChain> QuestOfferChains => new Dictionary<int, IQuestChain>();
    public IReadOnlyDictionary<long, IQuestChain> HeroStoryQuestChains => new Dictionary<long, IQuestChain>();
    public bool IsInitialized { get; set; } = true;
    public long DailyPoints => 0;
    public IQuest? IsHasCompleteGrowthQuest() => null;
    /// <summary>
    /// Returns the first quest in list order that can be claimed now, not one already completed.
    /// With progress 1, 3 and 5 against a target of 3, it is the second.
    /// </summary>
    public IQuest? IsHasCompleteChapterQuest() => ChapterQuests.FirstOrDefault(q => q.IsCanComplete());
    public IQuest? IsHasUncompleteGrowthQuest() => null;
    /// <summary>
    /// The counterpart of the claimable search: in progress but short of its target. A quest that
    /// has been claimed turns up in neither.
    /// </summary>
    public IQuest? IsHasUncompleteChapterQuest() => ChapterQuests.FirstOrDefault(q => q.State == QuestStateView.InProgress && !q.IsCanComplete());
    public IRewards ClaimAllDaily() => new RewardsDouble();
    public IQuest? IsHasCompletedDailyQuest() => null;
    public IQuest? IsHasCompletedDailyChest() => null;
    public void AddDailyPoint(long value) { }
    public TimeSpan GetLastTimeToReset() => TimeSpan.Zero;
    public bool IsOpenDailyQuests() => false;
    public bool IsOpenGrowthQuests() => false;
    public bool IsCanOpenWindow() => true;
    public void StartTimedPackChain(int packId) { }
    public bool IsChainCompleted(long chainId) => false;
}

/// <summary>One building as the label sees it, and as the outpost's context hands it to the badges; every field settable.</summary>
public sealed class BuildingDouble : ITurfBuildingLabelData, Orv.Outpost.Abstractions.IStrategicOutpostBuildingContext
{
    /// <summary>
    /// Dispatched only by Update, so a test may change several properties first and have the label
    /// see them all together.
    /// </summary>
    private readonly Signal _updated = new();
    /// <summary>
    /// The defaults describe a plain building with no missions, at level 1 of 5 and with its
    /// requirements met, so that only the missing cost keeps the upgrade mark off. Tests override
    /// just what they examine.
    /// </summary>
    public int BuildingId { get; init; } = 3;
    /// <summary>
    /// Not derived from BuildingId: a building given another id keeps this name unless the test
    /// sets one.
    /// </summary>
    public string Name { get; set; } = "building_3_name";
    public int Level { get; set; } = 1;
    public int MaxLevel { get; set; } = 5;
    public int ConstructionState { get; set; } = 2;
    public float ConstructionProgress { get; set; }
    public TimeSpan ConstructionRemaining { get; set; }
    public IRequirements? NextLevelRequirements { get; set; } = Blank<IRequirements>.Create();
    public bool NextLevelRequirementsHold { get; set; } = true;
    public IReadOnlyList<IReward>? NextLevelRewards { get; set; }
    public bool CanAffordUpgrade { get; set; }
    public bool HasMissions { get; set; }
    public bool MissionsWon { get; set; } = true;
    public bool CanConstructInstantly { get; set; }
    public bool ResidentSlotsFree { get; set; }
    public ISignal OnUpdated => _updated;
    /// <summary>
    /// The same object serves as label data and as outpost context, so both views agree on whatever
    /// the test sets.
    /// </summary>
    public Orv.Outpost.Abstractions.IStrategicOutpostBuildingContext Context => this;
    public Orv.Outpost.Abstractions.CantConstructReason GetCantConstructReason() => Orv.Outpost.Abstractions.CantConstructReason.None;
    public bool CanUpgradeOnceChildrenFurniture() => false;
    public bool IsUnlocked() => true;
    public IReadOnlyList<Orv.Outpost.Abstractions.IStrategicBuildingDescription> Descriptions => [];
    /// <summary>
    /// The three actions below share one list, which shows their order as well as how often each
    /// ran.
    /// </summary>
    public List<string> Calls { get; } = new();
    public void EnterFocus() => Calls.Add("focus");
    public void StartConstruction() => Calls.Add("start");
    public void ConstructInstantly() => Calls.Add("instant");
    public void Update() => _updated.dispatch();
}

public sealed class SourcesDouble : ITurfHudSources
{
    public Dictionary<int, ITurfBuildingLabelData> Buildings { get; } = new();
    /// <summary>
    /// An id without an entry returns false and a null building, which is how tests get a label
    /// with no model. The key is what counts, so it should match the BuildingId of the double
    /// stored under it.
    /// </summary>
    public bool TryGetBuilding(int buildingId, out ITurfBuildingLabelData? building) => Buildings.TryGetValue(buildingId, out building);
    public ITurfIncomeState? Income { get; set; }
    public ITurfResidentsCount? Residents { get; set; }
    public int PlayerLevel => 4;
}

/// <summary>
/// Answers come straight from the settable properties, and Changed fires only through Raise. A view
/// that listens shows a new value after Raise, while one that polls sees it on its next read.
/// </summary>
public sealed class IncomeDouble : ITurfIncomeState
{
    public bool CanClaim { get; set; }
    public bool Working { get; set; }
    public TimeSpan Remaining { get; set; }
    public event Action? Changed;
    public bool IsCanClaim() => CanClaim;
    public bool HasResidentsInOnceProducer() => Working;
    public TimeSpan RemainingTimeForCanClaim() => Remaining;
    public void Raise() => Changed?.Invoke();
}

public sealed class RequirementDispatcherDouble : IRequirementDispatcher
{
    /// <summary>
    /// Each registration gets a fresh id, so a label that registers twice without removing its
    /// first listener shows up as two entries.
    /// </summary>
    public Dictionary<Guid, Action> Listeners { get; } = new();
    /// <summary>
    /// Stores the callback without running it or looking at the requirements or the priority. It is
    /// up to the test to change the building first and then call Check.
    /// </summary>
    public Guid AddListener(IRequirements requirements, Action callback, Priority priority)
    {
        var id = Guid.NewGuid();
        Listeners[id] = callback;
        return id;
    }
    public bool RemoveListener(Guid id) => Listeners.Remove(id);
    public void Check()
    {
        // Works on a copy because a callback may remove its own listener, or add one, while the
        // loop runs. A listener removed by an earlier callback in the same pass is therefore still
        // called.
        foreach (var l in Listeners.Values.ToList()) l();
    }
}

/// <summary>
/// The gacha as the HUD sees it: housed in one building (its first requirement names it), open unless closed, and a
/// spin available while the free spin or a premium ticket is held.
/// </summary>
public sealed class GachaDouble(int buildingId, Orv.Inventory.Abstractions.IInventory inventory, Orv.Refillables.Abstractions.IRefillablesSystem refillables)
    : Orv.GachaSystem.Abstractions.IGachaSystem
{
    /// <summary>
    /// Governs the requirement check and the active model only. Whether a spin is available is
    /// worked out separately, so a closed gacha can still report one.
    /// </summary>
    public bool Open { get; set; } = true;
    public event Action<long>? GachaSpinTaken { add { } remove { } }
    public bool IsInitialized => true;
    public Orv.GachaSystem.Abstractions.IBonusSystem? BonusSystem => null;
    /// <summary>
    /// Computed on each read, so it follows the stock without an event of its own. One free spin is
    /// enough by itself; at zero free spins, five tickets also give true; a missing refillable or
    /// item counts as 0.
    /// </summary>
    public bool IsGachaSpinAvailable =>
        (refillables.Get(1)?.CurrentAmount ?? 0) >= 1 || (inventory.GetItemByTypeAndId("premium", 2)?.Quantity ?? 0) > 0;
    public void OpenPremiumChests(Action<IReadOnlyList<IReward>>? showChests, int gachaId) { }
    public void OpenOneChest(Action<IReadOnlyList<IReward>>? showChest, int gachaId) { }
    public IReadOnlyDictionary<long, Orv.GachaSystem.Abstractions.ProbabilityItemModel> GetAllRewardsProbabilities(int gachaId) =>
        new Dictionary<long, Orv.GachaSystem.Abstractions.ProbabilityItemModel>();
    public Orv.GachaSystem.Abstractions.IGachaConfigModel? GetGachaModel(int gachaId) => null;
    public string GetPoolName(int groupId) => string.Empty;
    public int GetGachaTotalCount(long gachaId) => 0;
    public bool CheckRequirementsGachaModel(int gachaId) => Open;
    public IRequirements GetRequirementsGachaModel(int gachaId) => new Housed(buildingId);
    /// <summary>
    /// The returned flag carries the whole answer, as the model is null whether the gacha is open
    /// or not.
    /// </summary>
    public bool TryGetActiveGachaModel(out Orv.GachaSystem.Abstractions.IGachaConfigModel? gachaModel)
    {
        gachaModel = null;
        return Open;
    }

    /// <summary>
    /// Carries the building's id to code that looks for where the gacha is housed. Check passes
    /// whatever the level, so openness is decided by the Open flag alone.
    /// </summary>
    private sealed class Housed(int buildingId) : IRequirements
    {
        /// <summary>
        /// The building is named through EntityId in the first and only item, with 0 as the
        /// operand, so a building still at level 0 already counts as the gacha's home.
        /// </summary>
        public IReadOnlyList<IRequirement> Items { get; } =
            [new Requirement("buildingLevel", new RequirementArgs { EntityId = buildingId, Operator = "ge", Operands = [0] })];
        public bool Check() => true;
    }
}
