/*
 * Builds the tutorial system on a headless world, with doubles for the server, requirements,
 * dispatcher, tables, rewards and asset loading, so that a test can run a script and read the
 * results. The ScenarioRig constructor turns the given statuses into the server's login state,
 * injects the doubles and pre-initialises the system; Start then initialises it. Requirements look
 * at the shared Flags set whenever they are checked, and dispatcher listeners run only when a test
 * calls Check. Requests, rewards and table deliveries are kept in lists for the assertions.
 */
using System.Text;
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using Orv.AddressablesSystem.Abstractions;
using Orv.Commons.Configs;
using Orv.Engine;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.WebService.Abstractions;
using StateFusion.View.Rpc;
using User.View;

namespace Orv.TutorialSystem.Tests;

/// <summary>
/// Claims to be initialised from the beginning and finishes its tasks at once, so the system never
/// has to wait for a connection. Requests are stored in sending order and get no reply.
/// </summary>
internal sealed class RecordingServer : IGameServer
{
    public List<(string Name, object? Args)> Sent { get; } = new();
    public GetStateResponse? State { get; set; }
#pragma warning disable CS0067
    public event Action? OnInitialized;
#pragma warning restore CS0067
    public void SendRequest(RpcRequest request, DateTime timeStamp) => Sent.Add((request.Name, request.Arguments));
    /// <summary>
    /// The callback is dropped, so code that does its work in a reply will not do it under this
    /// rig.
    /// </summary>
    public void SendRequest<T>(RpcRequest request, DateTime timeStamp, Action<T>? callback) => SendRequest(request, timeStamp);
    public bool IsInitialized => true;
    public InitSessionResponse? InitSessionResponse => null;
    public Task<TextAsset?> LoadTextAsset(string url, IAssetLoadingStats? stats) => Task.FromResult<TextAsset?>(null);
    public Task<byte[]?> LoadRawBytes(string url, IAssetLoadingStats? stats) => Task.FromResult<byte[]?>(null);
    public GetStateResponse? InitState => State;
    public Task StopGameServer() => Task.CompletedTask;
    public void ClearRequestsQueue() { }
    public Task ConnectServer(IProgress<float>? progress) => Task.CompletedTask;
    public void CompleteInitializeServer() { }
    public Task AccountLogin(IProgress<float>? progress) => Task.CompletedTask;
    public Task InitSavesDataFromServer(IProgress<float>? progress) => Task.CompletedTask;
    public int Flushes { get; private set; }
    public void SendAllRequestsImmediately() => Flushes++;

    /// <summary>
    /// Turns each request into a short text for comparison; the switch applies to the arguments
    /// alone. A completion of step a with Skipped set reads "completeTutorial a skipped", and
    /// arguments of another type read "?". The list is evaluated anew on each read, so it includes
    /// requests sent since.
    /// </summary>
    public IEnumerable<string> Requests => Sent.Select(s => s.Name + " " + s.Args switch
    {
        StartTutorialArgs a => a.TutorialId,
        CompleteTutorialArgs c => c.TutorialId + (c.Skipped ? " skipped" : ""),
        _ => "?",
    });
}

/// <summary>Requirements that hold when every named flag is set; an empty list holds.</summary>
internal sealed class FlagRequirements(IReadOnlyList<Requirement> items, HashSet<string> flags) : IRequirements
{
    public IReadOnlyList<IRequirement> Items => items;
    public bool Check() => items.All(r => flags.Contains(r.Name));
}

/// <summary>
/// Hands the same flag set to each requirement object, so a flag added or cleared later changes the
/// answer of requirements already created. A missing list becomes an empty one, which holds.
/// </summary>
internal sealed class FlagFactory(HashSet<string> flags) : IRequirementsFactory
{
    public IRequirements Create(IReadOnlyList<Requirement>? requirements) => new FlagRequirements(requirements ?? [], flags);
}

/// <summary>A dispatcher that calls its listeners whose requirements hold when the test asks.</summary>
internal sealed class ManualDispatcher : IRequirementDispatcher
{
    private readonly Dictionary<Guid, (IRequirements Requirements, Action Callback)> _listeners = new();
    public int Count => _listeners.Count;
    /// <summary>
    /// The priority is ignored; the returned id is the only way to remove the listener again.
    /// </summary>
    public Guid AddListener(IRequirements requirements, Action callback, Priority priority)
    {
        var id = Guid.NewGuid();
        _listeners[id] = (requirements, callback);
        return id;
    }
    public bool RemoveListener(Guid id) => _listeners.Remove(id);
    public void Check()
    {
        // Loops over a copy because a callback may add or remove listeners, and adding to the
        // dictionary during enumeration would throw. A listener removed by an earlier callback of
        // the same pass is therefore still visited, and one added during the pass waits for the
        // next Check.
        foreach (var (_, (requirements, callback)) in _listeners.ToList())
            if (requirements.Check()) callback();
    }
}

internal sealed class NoTables : IDataCache
{
#pragma warning disable CS0067
    public event Action? OnIndexDownloaded;
    public event Action<int, long>? OnConfigsLoaded;
#pragma warning restore CS0067
    public Task InitializeAsync(IProgress<float>? progress) => Task.CompletedTask;
    public void Clear() { }
    public void AddParser(string key, Type type, Action<object?> callback) { }
    public void RegisterStorage<TKey, TValue>(ConfigStorage<TKey, TValue> storage) where TKey : notnull { }
    public List<Action<string>> Deliveries { get; } = new();
    /// <summary>
    /// Loads nothing by itself: it stores a function that parses the JSON a test passes in and
    /// hands the rows to the table's own callback. Tests fetch it with Single(), so they also rely
    /// on exactly one table being registered.
    /// </summary>
    public void Register<TId, TRecord>(ConfigTable<TId, TRecord> table, Action<ConfigRows<TId, TRecord>> onLoaded) where TId : notnull =>
        Deliveries.Add(json => onLoaded(table.Load(Encoding.UTF8.GetBytes(json), ApiGateway.Api.ApiJson.SerializerOptions, new List<ConfigIssue>())));
}

internal sealed class RecordingRewards : IRewardDataManager
{
    public List<(IReward Reward, string Reason)> Given { get; } = new();
    public void RegisterProvider(IRewardProvider provider, IRewardInfoHelper? infoHelper) { }
    public void GiveReward(IReward reward, string analReason) => Given.Add((reward, analReason));
    /// <summary>
    /// Both list overloads go through GiveReward, so each reward gets its own entry in Given with
    /// the shared reason.
    /// </summary>
    public void GiveRewards(IRewards rewards, string analReason) { foreach (var r in rewards.AllItems) GiveReward(r, analReason); }
    public void GiveRewards(IEnumerable<IReward> rewards, string analReason) { foreach (var r in rewards) GiveReward(r, analReason); }
    public string GetAssetId(long id, string type) => "";
    public string GetLabel(long id, string type) => "";
    public string GetNameLocale(long id, string type) => "";
    public string GetDescriptionLocale(long id, string type) => "";
    public string? GetResourceAmountText(long id, string type) => null;
    public Orv.Reward.Abstractions.RarityColor GetRarity(int id, string type) => default;
    public string GetName(long id, string type) => "";
}

/// <summary>
/// Gives the same text for whatever path is asked and never reports an error. T has to be a type a
/// string can be cast to, otherwise the cast throws.
/// </summary>
internal sealed class TextLoader(string text) : IAssetsLoadService
{
    public void LoadAsync<T>(string path, Action<T>? onComplete, Action<string>? onError) where T : class => onComplete?.Invoke((T)(object)text);
    public Task<T> LoadAsync<T>(string path) where T : class => Task.FromResult((T)(object)text);
}

/// <summary>The tutorial system on a headless world with a script, login statuses and requirement flags.</summary>
internal sealed class ScenarioRig : IDisposable
{
    /// <summary>
    /// Leaves the system pre-initialised but not started. Between construction and Start a test can
    /// set flags, deliver table rows or attach windows and a camera, and the start then sees them.
    /// </summary>
    public ScenarioRig(string script, params (string Step, TutorialStatus Status)[] statuses)
    {
        Host = new HeadlessHost();
        var container = Host.World.Container;
        container.BindInstance<IRequirementDispatcher>(Dispatcher);
        container.BindInstance(Bus);
        // The login state is filled in before the system is given the server, so it is complete
        // whenever the system reads it.
        Server.State = EmptyState() with { Tutorials = statuses.Select(s => new TutorialView(s.Step, s.Status)).ToList() };
        var clock = new Orv.TimeSystem.Runtime.TimeSystem(Host.Clock, new Orv.TimeSystem.Runtime.WorldFixedStep(Host.World).Signal);
        // The clock starts from a fixed UTC moment, which keeps the tests independent of the
        // machine's time.
        clock.Initialize(new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        System = new Runtime.TutorialSystem();
        System.Inject(Server, clock, Tables, Rewards, new FlagFactory(Flags), container, new TextLoader(script), Dispatcher, Bus, Ui, MapCamera);
        System.PreInitialize();
    }

    public HeadlessHost Host { get; }
    /// <summary>
    /// The window host and the map camera start with nothing attached; a test that needs them calls
    /// Attach or Set. Like the other initialised properties they exist before the constructor body
    /// runs, which is why it can already pass them on.
    /// </summary>
    public Orv.Ui.Runtime.Windows.UiHost Ui { get; } = new();
    public Orv.LocalMapSystem.Abstractions.TurfMapCamera MapCamera { get; } = new();
    public RecordingServer Server { get; } = new();
    public ManualDispatcher Dispatcher { get; } = new();
    public EventBus.Runtime.EventBus Bus { get; } = new();
    public NoTables Tables { get; } = new();
    public RecordingRewards Rewards { get; } = new();
    public HashSet<string> Flags { get; } = new();
    public Runtime.TutorialSystem System { get; }

    public void Start() => System.Initialize();

    /// <summary>
    /// Lists five fixed ids whether or not the script has them. An id that belongs to no scenario
    /// reads Completed, so a script with steps a to c still shows "d=Completed, e=Completed".
    /// </summary>
    public string Statuses => string.Join(", ", new[] { "a", "b", "c", "d", "e" }.Select(s => s + "=" + System.GetTutorialStepStatus(s)));

    /// <summary>
    /// A state with every part null; the constructor copies it and replaces only the tutorials.
    /// </summary>
    public static GetStateResponse EmptyState() => new(null, null, null, null, null, null, null, null, null, null, null, null, null,
        null, null, null, null, null, null, null, null, null, null, null, null, null);

    public void Dispose() => Host.Dispose();
}
