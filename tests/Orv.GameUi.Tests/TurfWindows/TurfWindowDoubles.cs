/*
 * In-memory versions of the quest, outpost, production, resident, camera and navigation interfaces
 * that the window tests inject. Tests fill their lists and properties, the window calls them, and
 * the tests read back the changed state or the recorded calls. Quest data nests from system to
 * chapter to chain to quest, and completeness is worked out upwards from each quest's State.
 * OutpostDouble creates its ProductionDouble, which looks producers up in the outpost's own list,
 * so both see the same objects. The signals exist for subscribers, but no double raises them
 * itself.
 */
using Com.Morvale.Tessel.Strategic.ResourceProduction;
using Com.Morvale.Tessel.Strategic.Residents;
using observe.signal;
using Orv.Engine;
using Orv.GameUi.Abstractions.TurfWindows;
using Orv.LocalMapSystem.Abstractions;
using Orv.QuestSystem.Abstractions;
using Orv.QuestSystem.Models;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Quest.Core.View.Rpc;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.GameUi.Tests.TurfWindows;

/// <summary>
/// State and progress are independent: reaching the target makes IsCanComplete true, yet State
/// stays as it is until CompleteQuest is called. A quest with target 3 and progress 3 is thus
/// claimable, not completed.
/// </summary>
public sealed class QuestDouble(int id, long target, long progress = 0, QuestStateView state = QuestStateView.InProgress) : IQuest
{
    public event Action<IQuest, int>? OnValueChanged;
    public event Action<IQuest>? OnComplete;
    public event Action<IQuest>? OnStart;
    public int Id { get; } = id;
    public int ChainId { get; set; }
    public int ChainOrder { get; set; }
    public IRewards Rewards { get; set; } = new Rewards([new RewardValue("material", 1, 100)]);
    public long Progress { get; set; } = progress;
    public QuestStateView State { get; set; } = state;
    public IRequirement Condition { get; init; } = new Requirement("turfMissionCompleted", new RequirementArgs { EntityId = id });
    public int Completions { get; private set; }
    /// <summary>
    /// Adds without limits and without raising OnValueChanged, so a window that waits for the event
    /// does not hear of this change.
    /// </summary>
    public void ChangeProgress(int delta) => Progress += delta;
    /// <summary>
    /// Checks neither target nor state, so two calls count as 2 and raise the event twice;
    /// Completions lets a test notice a double claim. State is set before the event, so handlers
    /// already see the quest as completed.
    /// </summary>
    public void CompleteQuest()
    {
        Completions++;
        State = QuestStateView.Completed;
        OnComplete?.Invoke(this);
    }
    public void StartQuest() => OnStart?.Invoke(this);
    public bool IsCanComplete() => Progress >= target;
    public string GetProgress() => Progress.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public long GetTargetProgress() => target;
    public string ToStringQuest() => "Quest " + Id;
    /// <summary>
    /// Ignores the view and just raises the change event with 0; progress and state keep the values
    /// the test gave them.
    /// </summary>
    public void InitializeByServerView(QuestView? view) => OnValueChanged?.Invoke(this, 0);
}

public sealed class ChainDouble(int id, params IQuest[] quests) : IQuestChain
{
    public event Action<IQuestChain>? OnCompleteChain;
    public int Id { get; } = id;
    public IReadOnlyList<IQuest> Quests { get; } = quests;
    /// <summary>
    /// Throws so that a test fails visibly if the code it runs starts reading chain requirements.
    /// </summary>
    public IRequirements Requirements => throw new NotSupportedException();
    public void StartChain() => OnCompleteChain?.Invoke(this);
    /// <summary>
    /// A chain without quests counts as complete, since All is true for an empty list. The same
    /// holds for a chapter without chains.
    /// </summary>
    public bool IsComplete() => Quests.All(q => q.State == QuestStateView.Completed);
}

public sealed class ChapterDouble(int id, params IQuestChain[] chains) : IQuestChapter
{
    public int Id { get; } = id;
    public int Order => Id;
    public string Label { get; set; } = "Chapter " + id;
    public bool IsCompleted { get; set; }
    public IRewards Reward { get; set; } = new Rewards([new RewardValue("premium", 1, 20)]);
    public IReadOnlyList<IQuestChain> Chains { get; } = chains;
    public string ImageName { get; set; } = "chapter_" + id;
    /// <summary>
    /// Follows ImageName, so a test that sets "comic" gets "comic_banner" without setting both.
    /// </summary>
    public string ImageBannerName => ImageName + "_banner";
    /// <summary>
    /// Lets a test react to completion, for example by moving CurrentChapter on to the next
    /// chapter.
    /// </summary>
    public Action<ChapterDouble>? OnCompleted { get; set; }
    public void StartChapter() { }
    public bool IsCompleteChains() => Chains.All(c => c.IsComplete());
    /// <summary>
    /// Succeeds once: it returns false while a chain is open or after IsCompleted is set. The flag
    /// is set before the callback, so a callback that calls back in gets false and does not loop.
    /// </summary>
    public bool TryCompleteChapter()
    {
        if (!IsCompleteChains() || IsCompleted) return false;
        IsCompleted = true;
        OnCompleted?.Invoke(this);
        return true;
    }
}

public sealed class QuestSystemDouble : IQuestSystem
{
    public event Action? OnChangeQuestSystem;
    public event Action? OnAddDailyPoints;
    public Dictionary<long, IQuestChapter> Chapters { get; } = new();
    /// <summary>
    /// Builds a new empty dictionary on each read. Quests placed in chapters or daily chains do not
    /// appear here, and entries added to the result are lost.
    /// </summary>
    public IReadOnlyDictionary<long, IQuest> Quests => new Dictionary<long, IQuest>();
    public IReadOnlyDictionary<long, IQuestChain> ChainsQuest => new Dictionary<long, IQuestChain>();
    public IReadOnlyDictionary<long, IQuestChapter> ChaptersQuest => Chapters;
    public List<IQuestChain> Daily { get; } = new();
    public List<IQuestChain> Chests { get; } = new();
    public List<IQuestChain> Growth { get; } = new();
    public IReadOnlyList<IQuestChain> DailyChains => Daily;
    public IReadOnlyList<IQuestChain> DailyChest => Chests;
    public IQuestChapter? CurrentChapter { get; set; }
    public IReadOnlyList<IQuestChain> GrowthChains => Growth;
    public IReadOnlyDictionary<int, OfferQuestClientDataModel> OfferQuestClientDataLib => new Dictionary<int, OfferQuestClientDataModel>();
    public IReadOnlyDictionary<int, IQuestChain> QuestOfferChains => new Dictionary<int, IQuestChain>();
    public IReadOnlyDictionary<long, IQuestChain> HeroStoryQuestChains => new Dictionary<long, IQuestChain>();
    public bool IsInitialized => true;
    public long DailyPoints { get; set; }
    public bool DailyOpen { get; set; } = true;
    public bool GrowthOpen { get; set; } = true;
    public TimeSpan TimeToReset { get; set; } = TimeSpan.FromHours(3);
    /// <summary>
    /// Counts the subscriptions to both events together, so one window listening to both adds 2.
    /// Comparing the value before opening and after closing shows whether a window has
    /// unsubscribed.
    /// </summary>
    public int Listeners => (OnChangeQuestSystem?.GetInvocationList().Length ?? 0) + (OnAddDailyPoints?.GetInvocationList().Length ?? 0);

    /// <summary>
    /// Gives the first quest, in chain order and then quest order, that is in progress and has
    /// reached its target, or null. Completed quests are passed over although their progress still
    /// meets the target.
    /// </summary>
    private static IQuest? Claimable(IEnumerable<IQuestChain> chains) =>
        chains.SelectMany(c => c.Quests).FirstOrDefault(q => q.State == QuestStateView.InProgress && q.IsCanComplete());

    public IQuest? IsHasCompleteGrowthQuest() => Claimable(Growth);
    public IQuest? IsHasCompleteChapterQuest() => CurrentChapter == null ? null : Claimable(CurrentChapter.Chains);
    public IQuest? IsHasUncompleteGrowthQuest() => null;
    public IQuest? IsHasUncompleteChapterQuest() => null;
    /// <summary>
    /// Claims ready quests from the daily chains first, then from the chests, and returns their
    /// rewards in that order without merging equal ones. Growth quests and DailyPoints stay
    /// untouched; with nothing ready the result holds no rewards.
    /// </summary>
    public IRewards ClaimAllDaily()
    {
        var rewards = new List<RewardValue>();
        // ToList fixes the set before the first quest is completed, so an OnComplete handler can
        // change the lists without breaking the loop. A chest that becomes ready through such a
        // handler waits for the next call.
        foreach (var quest in Daily.Concat(Chests).SelectMany(c => c.Quests).Where(q => q.State == QuestStateView.InProgress && q.IsCanComplete()).ToList())
        {
            quest.CompleteQuest();
            rewards.AddRange(quest.Rewards.AllItems.Select(r => new RewardValue(r.Type, r.Id, r.Amount)));
        }
        return new Rewards(rewards);
    }
    public IQuest? IsHasCompletedDailyQuest() => Claimable(Daily);
    public IQuest? IsHasCompletedDailyChest() => Claimable(Chests);
    public void AddDailyPoint(long value)
    {
        // The total is raised before the event, so listeners read the new value.
        DailyPoints += value;
        OnAddDailyPoints?.Invoke();
    }
    public TimeSpan GetLastTimeToReset() => TimeToReset;
    public bool IsOpenDailyQuests() => DailyOpen;
    public bool IsOpenGrowthQuests() => GrowthOpen;
    public bool IsCanOpenWindow() => true;
    public void StartTimedPackChain(int packId) { }
    public bool IsChainCompleted(long chainId) => false;
    public void Changed() => OnChangeQuestSystem?.Invoke();
    // Matches the quest system's opening of its window once the contract carries it.
    public void ShowQuestWindow() { }
}

public sealed class ProducerDouble(int id, string type, long resourceId, int capacity, float maxSpeed, params StrategicResidentModel[] residents) : IResidentProducerInfo
{
    public int Id { get; } = id;
    public string Label => "producer_" + Id;
    public string ResourceType { get; } = type;
    public long ResourceId { get; } = resourceId;
    /// <summary>
    /// Starts as the producer's own list, and SetResidents of ProductionDouble later swaps in
    /// another one, so callers should read it again and not hold on to it.
    /// </summary>
    public List<StrategicResidentModel> Working { get; set; } = residents.ToList();
    public IReadOnlyList<StrategicResidentModel> Residents => Working;
    public int ResidentCapacity { get; } = capacity;
    public long Produced { get; set; }
    /// <summary>
    /// Speed grows in proportion to the workers: with capacity 3 and maximum 1.5, two residents
    /// give 1.5 * 2 / 3 = 1. Multiplying by the float first avoids integer division. A capacity
    /// below 1 gives 0 in place of a division by zero, and counts above the capacity are not
    /// capped.
    /// </summary>
    public float GetSpeedForCountResidents(int countResidents) => ResidentCapacity < 1 ? 0f : maxSpeed * countResidents / ResidentCapacity;
}

public sealed class ProductionDouble(OutpostDouble outpost) : IStrategicResourceProductionService
{
    public List<(int Producer, List<int> Residents)> Sent { get; } = new();
    public List<int> Collected { get; } = new();
    public int FirstTicks { get; private set; }
    public TimeSpan SinceCollect { get; set; } = TimeSpan.FromMinutes(5);
    public float Cap { get; set; } = 0.25f;
    /// <summary>
    /// Filled by the test and kept up to date by SetResidents; it is not derived from
    /// ResidentsDouble or from the ready flag.
    /// </summary>
    public List<StrategicResidentModel> Free { get; } = new();

    /// <summary>
    /// Searches the outpost's list at each call, so producers added after construction are found.
    /// An unknown id gives null, which the methods below turn into a null reward or no change.
    /// </summary>
    private ProducerDouble? Find(int id) => outpost.Producers.FirstOrDefault(p => p.Id == id);
    public IReward? GetCollectedResourceOfProducer(int producerId) => Find(producerId) is { } p ? new RewardValue(p.ResourceType, (int)p.ResourceId, p.Produced) : null;
    /// <summary>
    /// Notes the call even for an unknown producer. The reward is built before Produced is reset:
    /// with 40 produced the caller gets 40 and the next read gives 0.
    /// </summary>
    public IReward? CollectResourceFromProducer(int producerId)
    {
        Collected.Add(producerId);
        var reward = GetCollectedResourceOfProducer(producerId);
        if (Find(producerId) is { } p) p.Produced = 0;
        return reward;
    }
    public void SetResidents(int producerId, List<StrategicResidentModel> residents)
    {
        // Records a copy of the ids before the lookup, so a request for an unknown producer is
        // still visible to the test and later changes to the list do not alter the record.
        Sent.Add((producerId, residents.Select(r => r.Id).ToList()));
        if (Find(producerId) is not { } p) return;
        // Must run before Working is replaced, since it compares the old crew with the new. With A
        // and B working, C free and B and C sent in, A becomes free and C is taken off the free
        // list.
        foreach (var r in p.Working.Except(residents)) Free.Add(r);
        foreach (var r in residents) Free.Remove(r);
        // Keeps the caller's list itself, so later edits to that list change the producer's crew
        // too.
        p.Working = residents;
    }
    public void AddResourceProducer(int producerId) { }
    public void RemoveResourceProducer(int producerId) { }
    public ISignal StartTickIncome { get; } = new Signal();
    public ISignal FinishTickIncome { get; } = new Signal();
    public void StartFirstIncomeTick() => FirstTicks++;
    /// <summary>
    /// Returns a copy, so a window can edit its selection without changing Free.
    /// </summary>
    public List<StrategicResidentModel> GetFreeResidentsReadyToWork() => Free.ToList();
    public bool IsCanClaim() => true;
    public TimeSpan RemainingTimeForCanCLaim() => TimeSpan.Zero;
    public TimeSpan TimeFromLastCollect() => SinceCollect;
    public float GetProgressCap() => Cap;
    public ISignal ChangeFreeResidents { get; } = new Signal();
    public bool HasResourceForClaim() => true;
    public bool HasResidentsInOnceProducer() => true;
}

public sealed class OutpostDouble : IOutpostWindowsData
{
    /// <summary>
    /// Passing this from the constructor works because ProductionDouble only stores the reference
    /// and reads Producers later.
    /// </summary>
    public OutpostDouble() => ProductionDouble = new ProductionDouble(this);
    public List<ProducerDouble> Producers { get; } = new();
    public ProductionDouble ProductionDouble { get; }
    public Dictionary<int, string> Buildings { get; } = new();
    public HashSet<int> Unlocked { get; } = new();
    public IReadOnlyList<IResidentProducerInfo> ResidentProducers => Producers;
    public IStrategicResourceProductionService? Production => ProductionDouble;
    /// <summary>The building of a producer; producer id + 100 for one not listed.</summary>
    public Dictionary<int, int> BuildingIds { get; } = new();
    public bool TryGetProducerBuilding(int producerId, out int buildingId, out string name, out string iconName)
    {
        // Set even when the method returns false: producer 2 gets building 102 unless BuildingIds
        // says otherwise.
        buildingId = BuildingIds.TryGetValue(producerId, out var id) ? id : producerId + 100;
        iconName = string.Empty;
        // For a producer missing from Buildings, the right-hand side assigns name and compares it
        // with the very value just assigned. That gives false and still sets the out parameter.
        return Buildings.TryGetValue(producerId, out name!) || (name = string.Empty) != string.Empty;
    }
    /// <summary>
    /// Makes a card for any id without asking whether the resident exists. Id 4 gives the key
    /// "resident_4", age 24, number 4 and costs of 0.25 and 0.5, values the card tests rely on.
    /// </summary>
    public bool TryGetResidentCard(int residentId, out ResidentCard? card)
    {
        card = new ResidentCard(residentId, "resident_" + residentId, "resident_" + residentId, 20 + residentId, residentId, 0.25f, 0.5f);
        return true;
    }
    public bool IsBuildingUnlocked(int buildingId) => Unlocked.Contains(buildingId);
}

public sealed class CameraDouble : IMapCameraController, Orv.ServiceLocator.Runtime.IService
{
    /// <summary>
    /// Raised by DeactivateController alone; the other two switches change IsActiveController
    /// silently, so a test should read the flag and not wait for the event.
    /// </summary>
    public event Action? OnChanged;
    public bool IsActiveController { get; private set; } = true;
    public int? ExceptionBuildingId => null;
    public void DeactivateController()
    {
        IsActiveController = false;
        OnChanged?.Invoke();
    }
    public void ActivateController() => IsActiveController = true;
    public void DeactivateControllerExcept(int buildingId) => IsActiveController = false;
    public SceneObject CameraObject => throw new NotSupportedException();
    public void SetPositionCameraTarget(System.Numerics.Vector3 position, float time) { }
    public void SetZoomDistance(float distance, float time) { }
}

/// <summary>
/// Plays manager, model and service over one list, so what a window changes through Service is
/// visible through Model at once.
/// </summary>
public sealed class ResidentsDouble : IStrategicResidentManager, IStrategicResidentMechanicModel, IStrategicResidentService
{
    public List<StrategicResidentModel> All { get; } = new();
    public IStrategicResidentMechanicModel Model => this;
    public IStrategicResidentService Service => this;
    public Com.Morvale.Tessel.Strategic.Residents.Lib.IStrategicResidentLib Lib => throw new NotSupportedException();
    public observe.expectant.IExpectant Ready { get; } = new observe.expectant.Expectant();
    public ISignal Updated { get; } = new Signal();
    public ISignal<int> AddedResident { get; } = new Signal<int>();
    public ISignal<int> ReadyToWorkResident { get; } = new Signal<int>();
    public float Loyalty { get; set; }
    public float Readiness { get; set; }
    public int TotalResidentsCount => All.Count;
    public int ResidentsReadyToWorkCount => All.Count(r => r.IsReadyToWork);
    public IReadOnlyList<StrategicResidentModel> GetResidents() => All;
    /// <summary>
    /// Takes the first match when ids repeat, and hands out the stored object itself, so marking it
    /// ready changes the entry in All.
    /// </summary>
    public bool TryGetResident(int residentId, out StrategicResidentModel? resident)
    {
        resident = All.FirstOrDefault(r => r.Id == residentId);
        return resident != null;
    }
    /// <summary>
    /// Adds the newcomer as not ready and does not look for an existing id, whereas RemoveResident
    /// drops all entries with the id.
    /// </summary>
    public void AddResident(int residentId) => All.Add(new StrategicResidentModel(residentId, false));
    public void RemoveResident(int residentId) => All.RemoveAll(r => r.Id == residentId);
    public void SetReadyToWorkResident(int residentId)
    {
        // An unknown id is ignored without an error or a message.
        if (TryGetResident(residentId, out var r)) r!.SetReadyToWork();
    }
}

public sealed class NavigationDouble : Orv.Ui.Runtime.Navigation.INavigationSystem
{
    public List<int> Buildings { get; } = new();
    public List<string> Navigated { get; } = new();
    /// <summary>The requirement names it can lead to.</summary>
    public HashSet<string> Known { get; } = new();
    /// <summary>
    /// Records the name whether or not Known contains it. CanNavigate answers from Known alone, so
    /// with nothing added no requirement counts as reachable.
    /// </summary>
    public void Navigate(IRequirement requirement) => Navigated.Add(requirement.Name);
    public bool CanNavigate(IRequirement requirement) => Known.Contains(requirement.Name);
    public void RegisterMarker(Orv.Ui.Runtime.Navigation.INavigationMarker marker) { }
    public void UnregisterMarker(Orv.Ui.Runtime.Navigation.INavigationMarker marker) { }
    /// <summary>
    /// Keeps the ids in call order, so comparing the whole list also catches repeated or unwanted
    /// calls.
    /// </summary>
    public void NavigateToBuilding(int buildingId) => Buildings.Add(buildingId);
}
