/*
 * Supplies doubles for the services that mission code depends on, so tests need no server, real
 * clock or battles. Some record what they are asked to do in public lists such as Sent, Given,
 * Entered and Calls, for the test to compare afterwards. Others answer from values passed to their
 * constructor. ManualTime and ManualDispatcher act only when time is set or Check is called. Many
 * remaining members do nothing or return a neutral value such as null or a completed task.
 */
using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using Orv.Analytics.Abstractions;
using Orv.BattleService.Abstractions;
using Orv.MechanicUnlocking.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;
using StateFusion.View.Rpc;
using ZoServer.View;

namespace Orv.MissionSystem.Tests;

internal sealed class RecordingServer : IGameServer
{
    public List<RpcRequest> Sent { get; } = new();
    public GetStateResponse? InitState { get; set; } = EmptyState();
    public bool IsInitialized { get; set; } = true;

    /// <summary>
    /// Goes through the API's own serializer options, so a test can pass JSON for just the fields
    /// it needs. The text "null" would give a null state despite the return type.
    /// </summary>
    public static GetStateResponse EmptyState(string json = "{}") => JsonSerializer.Deserialize<GetStateResponse>(json, ApiJson.SerializerOptions)!;

    public IEnumerable<string> Names => Sent.Select(r => r.Name);

    /// <summary>
    /// The empty accessors discard subscribers, so a handler added here never runs.
    /// </summary>
    public event Action? OnInitialized { add { } remove { } }
    public void SendRequest(RpcRequest request, DateTime timeStamp) => Sent.Add(request);
    /// <summary>
    /// The callback is dropped, so code that waits for a response sees only that its request was
    /// recorded.
    /// </summary>
    public void SendRequest<T>(RpcRequest request, DateTime timeStamp, Action<T>? callback) => Sent.Add(request);
    public InitSessionResponse? InitSessionResponse => null;
    public Task<TextAsset?> LoadTextAsset(string url, IAssetLoadingStats? stats) => Task.FromResult<TextAsset?>(null);
    public Task<byte[]?> LoadRawBytes(string url, IAssetLoadingStats? stats) => Task.FromResult<byte[]?>(null);
    public Task StopGameServer() => Task.CompletedTask;
    public void ClearRequestsQueue() { }
    public Task ConnectServer(IProgress<float>? progress) => Task.CompletedTask;
    public void CompleteInitializeServer() { }
    public Task AccountLogin(IProgress<float>? progress) => Task.CompletedTask;
    public Task InitSavesDataFromServer(IProgress<float>? progress) => Task.CompletedTask;
    public void SendAllRequestsImmediately() { }
}

/// <summary>A clock the test sets by hand.</summary>
internal sealed class ManualTime : ITimeSystem
{
    public DateTime CurrentDateTime { get; set; } = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    public ITimersMechanicModel Model => throw new NotSupportedException();
    /// <summary>
    /// Stays zero even when the clock is moved, so only CurrentDateTime shows a shift.
    /// </summary>
    public TimeSpan ElapsedTime => TimeSpan.Zero;
    /// <summary>
    /// The DateTimeOffset constructor reads a DateTime that is not UTC as local time. Tests should
    /// therefore set a UTC value, or the result depends on the machine's zone.
    /// </summary>
    public long CurrentServerTimeMs => new DateTimeOffset(CurrentDateTime).ToUnixTimeMilliseconds();
    public void Initialize(DateTime serverTimeStart) => CurrentDateTime = serverTimeStart;
    public void DebugTimeShift(TimeSpan seconds) => CurrentDateTime += seconds;
    public bool IsInitialized => true;
    public void Reset() { }
    /// <summary>
    /// Gives the midnight after the current day: 12:00 leads to the coming midnight, and a clock
    /// exactly at midnight leads to the one 24 hours later.
    /// </summary>
    public DateTime GetNextServerDayStart() => CurrentDateTime.Date.AddDays(1);
}

internal sealed class RecordingRewards : IRewardDataManager
{
    private readonly List<IRewardProvider> _providers = new();
    public List<(string Type, int Id, long Amount, string Reason)> Given { get; } = new();

    public void RegisterProvider(IRewardProvider provider, IRewardInfoHelper? infoHelper) => _providers.Add(provider);

    /// <summary>
    /// The reward is recorded before it is claimed, so rewards that a provider gives in turn come
    /// after it in Given. A reward that no provider supports is still recorded.
    /// </summary>
    public void GiveReward(IReward reward, string analReason)
    {
        Given.Add((reward.Type, reward.Id, reward.Amount, analReason));
        // The provider list is read while claims run, so a provider must not register another one
        // from ClaimReward; changing the list would make the loop throw.
        foreach (var provider in _providers.Where(p => p.GetSupportedRewardTypes().Contains(reward.Type))) provider.ClaimReward(reward, analReason);
    }

    public void GiveRewards(IRewards rewards, string analReason) => GiveRewards(rewards.AllItems, analReason);
    public void GiveRewards(IEnumerable<IReward> rewards, string analReason) { foreach (var r in rewards) GiveReward(r, analReason); }
    public string GetAssetId(long id, string type) => string.Empty;
    public string GetLabel(long id, string type) => string.Empty;
    public string GetNameLocale(long id, string type) => string.Empty;
    public string GetDescriptionLocale(long id, string type) => string.Empty;
    public string? GetResourceAmountText(long id, string type) => null;
    public RarityColor GetRarity(int id, string type) => RarityColor.None;
    public string GetName(long id, string type) => string.Empty;
}

/// <summary>
/// Two levels with the same Id are not equal, because record equality also compares the
/// dictionaries below, and each instance creates its own. Compare Id instead.
/// </summary>
internal sealed record Level(long Id) : IBattleLevel
{
    public IRewards Reward { get; } = new Orv.Reward.Model.Rewards([new Orv.Reward.Model.Reward("material", 2, 7)]);
    public IBattleLocation? Location => null;
    public TimeSpan DeadlineTimeout => TimeSpan.FromMinutes(1);
    public IBattleUser EnemyUser => null!;
    public IReadOnlyDictionary<int, IBattleNonPlayableCharacter> Enemies { get; } = new Dictionary<int, IBattleNonPlayableCharacter>();
    public IReadOnlyDictionary<int, IBattleAllyCharacter> Allies { get; } = new Dictionary<int, IBattleAllyCharacter>();
    public IReadOnlyCollection<long> HiddenHeroes { get; } = [];
}

/// <summary>
/// Knows just the ids passed in and returns null for others. Each lookup builds a new Level, so two
/// calls with the same id give different instances.
/// </summary>
internal sealed class Battles(params long[] ids) : IBattleService
{
    public Orv.ServiceLocator.Runtime.ServiceStatus Status => default;
    public IBattleLevel? GetBattleLevel(long id) => ids.Contains(id) ? new Level(id) : null;
    public List<IBattleLevel> GetAllBattleLevels() => ids.Select(i => (IBattleLevel)new Level(i)).ToList();
}

/// <summary>
/// Writes each entry as a kind and an id, such as "battle 5", so one list shows both which state
/// was entered and in what order. Entering a mission leaves IsMapActive as the test set it.
/// </summary>
internal sealed class RecordingStates : IMissionStates
{
    public List<string> Entered { get; } = new();
    public bool IsMapActive { get; set; }
    public void EnterDirectControlMission(IDirectControlMission mission) => Entered.Add("street " + mission.Id);
    public void EnterBattlerMission(long battleLevelId) => Entered.Add("battle " + battleLevelId);
    public void EnterRace(IRaceMission mission) => Entered.Add("race " + mission.Id);
}

/// <summary>
/// Nothing is stored: IncrementValue returns its argument, yet GetValue stays 0. The mission's
/// reward is the loot passed to the constructor, whatever happens in between.
/// </summary>
internal sealed class FixedLoot(params ResourceView[] loot) : ILootStorage
{
    public event Action<string, long, long>? LootValueChanged { add { } remove { } }
    public void Initialize(IMission? mission) { }
    public long GetValue(string id) => 0;
    /// <summary>
    /// Grants the whole requested value, so no budget ever limits the loot.
    /// </summary>
    public bool HaveBudgetFor(string id, long value, out long allowedBudget) { allowedBudget = value; return true; }
    public long IncrementValue(string id, long value) => value;
    public IReadOnlyList<ResourceView> GetMissionLootReward() => loot;
    public bool TryUse(string id, int value) => false;
}

/// <summary>"cash" stands for material 1 and "gold" for premium 1; "medkit" is a consumable with a limit of 3.</summary>
internal sealed class Catalog : ICombatLootCatalog
{
    private static readonly Dictionary<string, (string Type, int Id)> Crit = new() { ["cash"] = ("material", 1), ["gold"] = ("premium", 1) };
    public List<CombatConsumable> Consumables { get; } = [new("medkit", 3)];
    public IEnumerable<string> CritLootIds => Crit.Keys;
    public IEnumerable<CombatConsumable> UniqueCombatConsumables => Consumables;

    public bool TryGetLootId(string type, long id, out string lootId)
    {
        // When nothing matches, FirstOrDefault gives a pair with a null key, which becomes an
        // empty string and a false result. So material 1 gives "cash" and true, while material 2
        // gives "" and false.
        lootId = Crit.FirstOrDefault(p => p.Value.Type == type && p.Value.Id == id).Key ?? string.Empty;
        return lootId.Length > 0;
    }

    public bool TryGetCritEntry(string lootId, out string type, out int id)
    {
        var found = Crit.TryGetValue(lootId, out var entry);
        (type, id) = entry;
        // An unknown id leaves the default entry, whose type is null, so this keeps the out value
        // non-null. "medkit" ends here too, since it is a consumable and has no entry in Crit.
        type ??= string.Empty;
        return found;
    }
}

/// <summary>Calls a listener's callback when the test says the requirements were re-checked.</summary>
internal sealed class ManualDispatcher : IRequirementDispatcher
{
    public Dictionary<Guid, (IRequirements Requirements, Action Callback)> Listeners { get; } = new();

    /// <summary>
    /// The priority is not kept, so it has no effect on when a callback runs.
    /// </summary>
    public Guid AddListener(IRequirements requirements, Action callback, Priority priority)
    {
        var id = Guid.NewGuid();
        Listeners[id] = (requirements, callback);
        return id;
    }

    public bool RemoveListener(Guid id) => Listeners.Remove(id);

    public void Check()
    {
        // The copy lets a callback add or remove listeners during the pass. A listener removed by
        // an earlier callback is still checked in this pass, and one that stays registered is
        // called again on each Check while its requirements are met.
        foreach (var (requirements, callback) in Listeners.Values.ToList())
            if (requirements.Check()) callback();
    }
}

/// <summary>
/// Gives the same answer for every mechanic, so a test cannot mix locked and unlocked ones in one
/// instance.
/// </summary>
internal sealed class Unlocks(bool unlocked) : IMechanicUnlockService
{
    public bool IsUnlocked(string mechanic) => unlocked;
    public IRequirements? GetRequirements(string mechanic) => null;
}

internal sealed class QuestAnalytics : Orv.Tests.Shared.AnalyticsDouble
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// The quest text is left out of the recorded line, so tests compare only action, type and id.
    /// </summary>
    public override void SendMainQuest(ActionType action, MainQuestType questType, string questText, int questId) =>
        Calls.Add($"{action} {questType} {questId}");
}

/// <summary>Takes every log line of the flow that captures the logger with it.</summary>
internal sealed class LineHost(List<string> lines) : Orv.SimpleDebugger.Runtime.IDebuggerHost
{
    public int FrameCount => 0;
    public double RealtimeSinceStartup => 0;
    public DateTime LocalNow => new(2025, 1, 1);
    /// <summary>
    /// Lines go into the caller's list without their level or context, so the test can read them
    /// directly but cannot tell levels apart.
    /// </summary>
    public void Write(Orv.SimpleDebugger.Runtime.DebugLogLevel level, string text, object? context) => lines.Add(text);
    /// <summary>
    /// Both switches are turned on so that messages are not held back by the configuration before
    /// they reach Write.
    /// </summary>
    public Orv.SimpleDebugger.Runtime.DebuggerConfig? LoadConfig() => new() { EnableDebugMessage = true, ShowMessagesInBuild = true };
}
