/*
 * Takes timed packs from their config tables through start, countdown and completion.
 * TimedPackLauncher polls TimedPackService, which checks a pack's requirements, records the start
 * on the device through TimedPackLogic and starts the pack's quest chain. Completion needs the
 * chains and the map mission done; it is marked in memory, sent to the server and paid out. Reads
 * go through TimedPackStorageFacade, which joins the device's records with the server's completed
 * list from the login state. The tables must be applied and the login state read before the
 * answers about a pack mean anything.
 */
using Orv.QuestSystem.Abstractions;
using System.Globalization;
using System.Text.Json;
using ApiGateway.Api.Feature;
using Orv.Commons.Configs;
using Orv.DialogueSystem.Abstractions;
using Orv.Engine;
using Orv.Game.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Offers.Abstractions;
using Orv.Reward.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;
using Quest.View.TimedPack.Rpc;

namespace Orv.Offers.Runtime;

/// <summary>The two timed-pack tables, client rows keyed by their pack id.</summary>
public class TimedPackDataProvider : ModelBase, IService
{
    /// <summary>
    /// Keyed by pack id, while the table itself has its own row keys.
    /// </summary>
    private readonly Dictionary<int, TimedPackClientModel> _clientPacks = new();
    private readonly Dictionary<int, TimedPackQuestModel> _serverPacks = new();
    private readonly IDataCache _dataCache;

    public IReadOnlyDictionary<int, TimedPackClientModel> ClientPacks => _clientPacks;

    public TimedPackDataProvider(IDataCache dataCache) => _dataCache = dataCache;

    public override void PreInitialize()
    {
        base.PreInitialize();
        // Emptied before registering, because ApplyClientData only adds: rows left from an earlier
        // load would keep their place and each be logged as an error.
        _clientPacks.Clear();
        _dataCache.Register(TimedPackTables.TimedPackClientData, ApplyClientData);
        _serverPacks.Clear();
        _dataCache.Register(TimedPackTables.TimedPack, ApplyPacks);
    }

    public override void CleanUp()
    {
        base.CleanUp();
        _clientPacks.Clear();
        _serverPacks.Clear();
    }

    public void ApplyClientData(ConfigRows<long, TimedPackClientModel> rows)
    {
        foreach (var (key, record) in rows.Ordered)
        {
            // Two rows that name the same pack collide here. The first in order stays, and the
            // second is logged by its table key, not its pack id.
            if (!_clientPacks.TryAdd(record.TimedPackId, record)) Debugger.LogError($"Can't add {key}");
        }
    }

    public void ApplyPacks(ConfigRows<int, TimedPackQuestModel> rows)
    {
        foreach (var (key, record) in rows.Ordered)
        {
            // Here the table key is the pack id itself, and a key already held keeps the row it
            // has.
            if (!_serverPacks.TryAdd(key, record)) Debugger.LogError($"Can't add {key}");
        }
    }

    /// <summary>
    /// A miss is logged as an error, so ask only for ids that should have a row.
    /// </summary>
    public TimedPackClientModel? GetClientModelFor(int timedPackId)
    {
        if (_clientPacks.TryGetValue(timedPackId, out var model)) return model;
        Debugger.LogError($"Can't find model for pack {timedPackId}");
        return null;
    }

    public TimedPackQuestModel? GetServerModelFor(int timedPackId)
    {
        if (_serverPacks.TryGetValue(timedPackId, out var model)) return model;
        Debugger.LogError($"Can't find model for pack {timedPackId}");
        return null;
    }
}

/// <summary>The packs started on this device, kept under "tp_local_storage", and the packs completed in this run.</summary>
public sealed class TimedPackLocalStorage : ServiceBase
{
    public const string PREFS_KEY = "tp_local_storage";

    private readonly Dictionary<int, TimedPackLocalData> _started = new();
    /// <summary>
    /// Held in memory only and never written by Write. After a restart the completed list in the
    /// login state has to answer instead.
    /// </summary>
    private readonly HashSet<int> _completed = new();
    private readonly IKeyValueStore _store;
    private readonly ITimeSystem _time;

    /// <summary>Reads the packs this device has started.</summary>
    public TimedPackLocalStorage(IKeyValueStore store, ITimeSystem time)
    {
        _store = store;
        _time = time;
        Load();
    }

    private void Load()
    {
        _started.Clear();
        var text = _store.GetString(PREFS_KEY) ?? string.Empty;
        // Nothing stored yet means no pack has been started on this device.
        if (text.Length == 0) return;
        try
        {
            foreach (var (key, value) in JsonSerializer.Deserialize<Dictionary<string, TimedPackLocalData>>(text) ?? [])
            {
                // JSON object keys are text, so the id is parsed back from it. A key that is not
                // an integer is skipped and the others still load.
                if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) _started[id] = value;
            }
        }
        catch (JsonException)
        {
            // The unreadable text stays in the store until the next Write replaces it.
            Debugger.LogWarning("Stored timed packs cannot be read; starting from none");
            _started.Clear();
        }
    }

    public void SaveStarted(int packId)
    {
        // The countdown runs from the stored start time, so a second start is refused rather than
        // allowed to reset it.
        if (_started.ContainsKey(packId))
        {
            Debugger.LogError($"Timed pack {packId} already exists");
            return;
        }
        _started[packId] = new TimedPackLocalData(_time.CurrentDateTime, false);
        Write();
    }

    public void SaveComicShowed(int packId)
    {
        // A pack that was never started has no record to flag; GetLocalData logs the warning.
        if (GetLocalData(packId) is not { } data) return;
        // The record is replaced by a changed copy. Anyone holding one taken earlier still sees
        // the old flag and must read it again.
        _started[packId] = data with { ComicShowed = true };
        Write();
    }

    public void MarkCompleted(int packId) => _completed.Add(packId);

    /// <summary>
    /// Logs a warning on a miss, where IsStarted asks the same question quietly.
    /// </summary>
    public TimedPackLocalData? GetLocalData(int packId)
    {
        if (_started.TryGetValue(packId, out var data)) return data;
        Debugger.LogWarning($"Timed pack {packId} does not exist");
        return null;
    }

    public bool IsStarted(int packId) => _started.ContainsKey(packId);

    public bool IsCompletedLocal(int packId) => _completed.Contains(packId);

    private void Write()
    {
        // The whole map is written at each change, with the ids in the invariant form that Load
        // parses.
        var map = _started.ToDictionary(p => p.Key.ToString(CultureInfo.InvariantCulture), p => p.Value);
        _store.SetString(PREFS_KEY, JsonSerializer.Serialize(map));
        _store.Save();
    }
}

/// <summary>The packs the server has completed, from the login state (read again at every login).</summary>
public sealed class TimedPackProfileStorage : ServiceBase, IDisposable
{
    private readonly IGameServer _gameServer;
    /// <summary>
    /// Empty until a login state is read, so before that IsCompleted answers false for every pack.
    /// </summary>
    private IReadOnlyList<long> _completed = [];
    private bool _listening;

    public TimedPackProfileStorage(IGameServer gameServer)
    {
        _gameServer = gameServer;
        // A restart logs in again: the list is read at each login, not only at the first.
        gameServer.OnInitialized += ReadState;
        _listening = true;
        // When the login came before this object was built, its event has already passed, so the
        // state is read at once.
        if (gameServer.IsInitialized) ReadState();
    }

    /// <summary>
    /// The list is replaced, not merged, and a missing state or list leaves it empty.
    /// </summary>
    private void ReadState() => _completed = _gameServer.InitState?.CompletedTimedPacks ?? [];

    public bool IsCompleted(int packId) => _completed.Contains(packId);

    public void Dispose()
    {
        // The flag turns a second Dispose into a no-op. Unsubscribing ends the game server's hold
        // on this object.
        if (_listening) _gameServer.OnInitialized -= ReadState;
        _listening = false;
    }
}

/// <summary>One view over the device's and the server's records of the packs.</summary>
public sealed class TimedPackStorageFacade : ServiceBase
{
    private readonly TimedPackLocalStorage _local;
    private readonly TimedPackProfileStorage _profile;

    public TimedPackStorageFacade(TimedPackLocalStorage local, TimedPackProfileStorage profile)
    {
        _local = local;
        _profile = profile;
    }

    /// <summary>Completed on the server or in this run.</summary>
    public bool IsCompleted(int packId) => _profile.IsCompleted(packId) || _local.IsCompletedLocal(packId);

    /// <summary>
    /// Completion does not remove a pack from the started records, so this stays true for a pack
    /// that is already done.
    /// </summary>
    public bool IsStarted(int packId) => _local.IsStarted(packId);

    public TimedPackLocalData? GetLocalData(int packId) => _local.GetLocalData(packId);
}

/// <summary>Records the packs' progress on the device and sends a pack's completion to the server.</summary>
public sealed class TimedPackLogic : ServiceBase
{
    private readonly IGameServer _gameServer;
    private readonly ITimeSystem _time;
    private readonly TimedPackLocalStorage _local;

    public TimedPackLogic(IGameServer gameServer, ITimeSystem time, TimedPackLocalStorage local)
    {
        _gameServer = gameServer;
        _time = time;
        _local = local;
    }

    public void MarkStarted(int packId) => _local.SaveStarted(packId);

    public void MarkComicShowed(int packId) => _local.SaveComicShowed(packId);

    /// <summary>Completed for this run at once; the server is told with one command.</summary>
    public void MarkCompleted(int packId)
    {
        // The server's list is read again only at a login. Without this mark IsCompleted would
        // stay false for the rest of the run, and the pack could be completed and paid again.
        _local.MarkCompleted(packId);
        _gameServer.SendRequest(new RpcRequest(Guid.NewGuid(), "quest", TimedPackRpc.CompletePack, new CompleteTimedPacksArgs(packId)),
            _time.CurrentDateTime);
    }
}

/// <summary>
/// Runs timed packs: starts them when their requirements hold, remembers them on the device, and completes a pack once,
/// when its chains and its map-object mission are done (local rewards and one server command).
/// </summary>
public class TimedPackService : ServiceBase, ITimedPackService, IService
{
    public const string CompleteReason = "timed_pack_complete";

    private readonly TimedPackDataProvider _provider;
    private readonly TimedPackStorageFacade _storage;
    private readonly TimedPackLogic _logic;
    private readonly IQuestSystem _quests;
    private readonly IMissionSystem _missions;
    private readonly IRewardDataManager _rewards;
    private readonly ITimeSystem _time;
    private readonly IRequirementsFactory _requirements;
    /// <summary>
    /// Compared by reference, so the bound requirements belong to one loaded model object and not
    /// to a pack id.
    /// </summary>
    private readonly Dictionary<TimedPackClientModel, IRequirements> _clientRequirements = new(ReferenceEqualityComparer.Instance);

    public event Action<int>? TimedPackStarted;
    public event Action<int>? TimedPackCompleted;

    /// <summary>
    /// TimedPackLauncher.Tick makes no pass while this is false.
    /// </summary>
    public bool IsReady { get; private set; }

    public TimedPackService(TimedPackDataProvider provider, TimedPackStorageFacade storage, TimedPackLogic logic, IQuestSystem quests,
        IMissionSystem missions, IRewardDataManager rewards, ITimeSystem time, IRequirementsFactory requirements)
    {
        _requirements = requirements;
        _provider = provider;
        _storage = storage;
        _logic = logic;
        _quests = quests;
        _missions = missions;
        _rewards = rewards;
        _time = time;
    }

    private DateTime Now => _time.CurrentDateTime;

    public override void StartService()
    {
        base.StartService();
        IsReady = true;
    }

    public override void StopService()
    {
        base.StopService();
        IsReady = false;
        // Dropped so that models loaded before a restart are not kept alive, and new ones are
        // bound afresh.
        _clientRequirements.Clear();
    }

    public bool IsCompleted(int packId) => _storage.IsCompleted(packId);

    /// <summary>
    /// Both records are needed: a finished pack still counts as started, and only the completed
    /// check tells it apart.
    /// </summary>
    public bool IsActive(int packId) => _storage.IsStarted(packId) && !IsCompleted(packId);

    /// <summary>
    /// A pack that is already running is not refused here, so a caller asks IsActive first, as the
    /// launcher does.
    /// </summary>
    public bool CanStart(int packId)
    {
        if (IsCompleted(packId)) return false;
        var client = _provider.GetClientModelFor(packId);
        return client != null && ClientRequirements(client).Check();
    }

    /// <summary>A pack's client requirements, bound to the requirements factory the first time they are asked.</summary>
    private IRequirements ClientRequirements(TimedPackClientModel client)
    {
        if (!_clientRequirements.TryGetValue(client, out var bound)) _clientRequirements[client] = bound = _requirements.Create(client.Requirements);
        return bound;
    }

    /// <summary>
    /// Finished chains are enough to open the map mission; CanComplete asks for the mission as
    /// well.
    /// </summary>
    public bool CanStartMission(int packId)
    {
        var pack = _provider.GetServerModelFor(packId);
        return pack != null && ChainsDone(pack);
    }

    public bool CanComplete(int packId)
    {
        var pack = _provider.GetServerModelFor(packId);
        if (pack == null || !ChainsDone(pack)) return false;
        var client = _provider.GetClientModelFor(packId);
        return client != null && _missions.IsCompleteMissionMapObjectId(client.MapObjectId);
    }

    /// <summary>
    /// A pack with a null or empty chain list passes, since All is true over nothing.
    /// </summary>
    private bool ChainsDone(TimedPackQuestModel pack) => (pack.QuestChainIds ?? []).All(id => _quests.IsChainCompleted(id));

    public bool MustShowDialogue(int packId)
    {
        var local = _storage.GetLocalData(packId);
        var client = _provider.GetClientModelFor(packId);
        // The dialogue is due only for a started pack whose model names one and which has not
        // shown it yet. ComicShowed is the stored flag that keeps it to one showing, even across
        // restarts.
        if (local == null || client == null || string.IsNullOrEmpty(client.TimeFinishDialogueId) || local.ComicShowed) return false;
        // Strictly after the end: for a pack started at 10:00 with a duration of two hours this is
        // false at exactly 12:00 and true from the next tick on.
        return Now > local.StartTime + client.Duration;
    }

    public void Start(int packId)
    {
        // Start makes no check of its own, so the caller must have asked IsActive and CanStart.
        // The record is written first, so the quest system and the event's handlers already find
        // the pack started.
        _logic.MarkStarted(packId);
        _quests.StartTimedPackChain(packId);
        TimedPackStarted?.Invoke(packId);
    }

    public bool Complete(int packId)
    {
        // A pack pays once, and only when its chains and its mission are done.
        if (IsCompleted(packId) || !CanComplete(packId))
        {
            Debugger.LogWarning($"Timed pack {packId} cannot be completed");
            return false;
        }
        // Marked before the rewards and the event, so a handler that calls Complete again is
        // turned away by IsCompleted and nothing is paid twice.
        _logic.MarkCompleted(packId);
        // A pack without rewards still completes, and the event is still raised.
        if (_provider.GetServerModelFor(packId)?.Rewards is { } rewards) _rewards.GiveRewards(rewards, CompleteReason);
        TimedPackCompleted?.Invoke(packId);
        return true;
    }

    public void DialogueShown(int packId) => _logic.MarkComicShowed(packId);

    public IEnumerable<int> GetPacks()
    {
        // The ids are read lazily from the live dictionary, so a caller that may cause a change
        // while looping should copy them first, as Pass does.
        foreach (var id in _provider.ClientPacks.Keys) yield return id;
    }

    public TimedPackClientModel? GetTimedPackClientModel(int packId) => _provider.GetClientModelFor(packId);

    public TimedPackLocalData? GetLocalData(int packId) => _storage.GetLocalData(packId);

    public TimedPackQuestModel? GetServerModelFor(int packId) => _provider.GetServerModelFor(packId);
}

/// <summary>Starts the packs whose requirements hold while the turf map is shown, at most once a second of game time.</summary>
public sealed class TimedPackLauncher : ITimedPackLauncher
{
    public const double UPDATE_FREQUENCY = 1.0;

    private ITimedPackService _service = null!;
    private double _nextCheck;
    private bool _active;

    /// <summary>Runs one pass at once and then one per second of game time.</summary>
    public void Inject(ITimedPackService service, double gameTime)
    {
        _service = service;
        // This first pass does not look at IsReady, so the service must already be able to answer
        // when it is injected.
        Pass();
        _active = true;
        _nextCheck = gameTime + UPDATE_FREQUENCY;
    }

    public void Tick(double gameTime)
    {
        // The service is not asked for anything until the time is due, which keeps a call on every
        // frame cheap.
        if (!_active || !_service.IsReady || gameTime < _nextCheck) return;
        Pass();
        // Counted from the pass just made, not from the time it was due. A pass at 5.4 sets the
        // next to 6.4, and a long pause leads to one pass instead of a burst of missed ones.
        _nextCheck = gameTime + UPDATE_FREQUENCY;
    }

    private void Pass()
    {
        // Copied first, because Start runs event handlers and quest code inside the loop.
        foreach (var id in _service.GetPacks().ToList())
        {
            // IsActive comes first so that a running pack is not started again; a completed one is
            // turned away by CanStart.
            if (!_service.IsActive(id) && _service.CanStart(id)) _service.Start(id);
        }
    }

    public bool IsActive => _active;

    /// <summary>
    /// Only stops the ticks; the service is kept, and another Inject sets the launcher going again.
    /// </summary>
    public void Dispose() => _active = false;
}

/// <summary>
/// Shows a timed pack's time-finish dialogue in a dialogue window that closes when the dialogue ends; an unknown
/// dialogue id is reported by the dialogue system.
/// </summary>
public sealed class TimedPackDialoguePresenter : ServiceBase, ITimedPackDialoguePresenter, IService
{
    private readonly IDialogueSystem _dialogues;
    private readonly UiHost _ui;

    /// <summary>The window manager is the window host's, there once the first scene has built it.</summary>
    public TimedPackDialoguePresenter(IDialogueSystem dialogues, UiHost ui)
    {
        _dialogues = dialogues;
        _ui = ui;
    }

    public void ShowDialogue(string dialogueId)
    {
        if (_dialogues.GetDialogueById(dialogueId) is not { } dialogue) return;
        // Read at the time of the call because the manager may not exist yet at construction. The
        // callback captures this same one, so the dialogue is closed by the manager that opened
        // it.
        var windows = _ui.Windows;
        _ = DialogueHelper.ShowDialogue(windows, dialogue, () => DialogueHelper.HideDialogue(windows));
    }
}
