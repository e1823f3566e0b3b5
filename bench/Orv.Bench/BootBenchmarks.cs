/*
 * Measures a full boot to the turf map, the progress tracker's updates and a run of text lookups.
 * Setup starts one development server that all boots share, and prepares the tracker and the
 * texts. Each boot gets its own client folder under the common temporary root, so it begins as a
 * new device. TableCache takes the place of the real data cache for the texts: a service registers
 * callbacks, and Deliver hands them a table, which is why StartService comes before Deliver.
 */
using BenchmarkDotNet.Attributes;
using Orv.Boot.Abstractions;
using Orv.Boot.Runtime;
using Orv.Content.Boot;
using Orv.Game.Content.Boot;
using Orv.Core.Runtime.StateMachine;
using Orv.DevServer;
using Orv.Engine;
using Orv.Game.Runtime;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;

namespace Orv.Bench;

/// <summary>
/// The start-up: the whole game booted on a headless host against an in-process development server until the
/// turf map is ready (target: under 2 s from process start with the server's own start included; the working set
/// at the map under 250 MB), and the per-frame work of the progress tracker and of text lookups.
/// </summary>
[MemoryDiagnoser]
public class BootBenchmarks
{
    private string _root = "";
    private DevServerHost? _server;
    private ProgressTracker? _tracker;
    private LocalizationService? _texts;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "orv-bench-boot-" + Guid.NewGuid().ToString("N"));
        // Task.Run moves the start to the thread pool, so blocking on it here cannot deadlock with
        // a synchronization context of the calling thread.
        _server = Task.Run(() => DevServerHost.StartAsync(new DevServerOptions
        {
            DataFolder = Path.Combine(_root, "server"),
            ContentFolder = ContentLocator.Find() ?? throw new InvalidOperationException("no content folder"),
        })).GetAwaiter().GetResult();

        // A constant frame time makes the tracker's work independent of the real clock.
        _tracker = new ProgressTracker(() => 1f / 60f);
        var steps = new List<ProgressStep>();
        for (var i = 0; i < 6; i++) steps.Add(new ProgressStep("Step" + i, 1f / 6f, null));
        _tracker.Initialize(steps);
        _tracker.StartStep("Step2");

        var cache = new TableCache();
        using var host = new HeadlessHost();
        _texts = new LocalizationService(cache, host.World.KeyValueStore);
        _texts.StartService();
        var table = new Dictionary<string, Orv.Localization.Abstractions.LocalizationItem>();
        // The lookups go by the item's own key, such as "key17", not by the dictionary key "17".
        for (var i = 0; i < 2000; i++) table[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new("key" + i, "Text " + i, "Текст " + i);
        cache.Deliver(LocalizationService.CommonTable, table);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The server stops before the folder is deleted, since its data lies inside. An
        // IOException from the deletion is ignored, so a leftover temporary folder does not fail
        // the run.
        if (_server != null) Task.Run(async () => await _server.DisposeAsync()).GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A first start: new device, account creation, configuration download, player state, turf map.</summary>
    [Benchmark]
    public int BootToTurfMap()
    {
        var client = Path.Combine(_root, "client-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new HeadlessOptions { PersistentDataPath = client });
        var settings = new GameServerSettings { ApplicationVersion = "1.0.0" }.ForLocalServer(_server!.BaseAddress, _server.CertificateThumbprint);
        GameBoot.Start(host.World, settings);
        var frames = 0;
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // The boot needs both sides to progress: RunFrame advances the client, while the server
        // answers on other threads of this process. After 60 s the loop gives up and the method
        // throws.
        while (!deadline.IsCancellationRequested)
        {
            host.RunFrame();
            frames++;
            // Looked up anew each frame, because the screens and the bootstrapper may not exist
            // yet. The policy is accepted here as there is no player to do it.
            var screens = host.World.FindObjectOfType<BootScreens>(true);
            if (screens is { PrivacyPolicyShown: true }) screens.AcceptPrivacyPolicy();
            var machine = host.World.FindObjectOfType<Bootstrapper>(true)?.GameStateMachine;
            // The active state is checked first, so the map's readiness is asked only once the
            // machine has reached it.
            if (machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady()) return frames;
            Thread.Yield();
        }
        throw new TimeoutException("the turf map was not reached");
    }

    [Benchmark]
    public float TrackerFrame()
    {
        // One call makes two reports and two updates, so the measured time covers two tracker
        // frames.
        var tracker = _tracker!;
        tracker.UpdateStepProgress("Step2", 0.5f);
        tracker.Update();
        tracker.UpdateStepProgress("Step2", 0.1f);
        tracker.Update();
        return tracker.Progress;
    }

    [Benchmark]
    public int TranslateHundredKeys()
    {
        var total = 0;
        // Steps of 17 spread the lookups from key0 to key1683, all different and all within the
        // 2000 delivered.
        for (var i = 0; i < 100; i++) total += _texts!.Translate("key" + (i * 17 % 2000)).Length;
        return total;
    }

    private sealed class TableCache : IDataCache
    {
        private readonly Dictionary<string, List<Action<object?>>> _parsers = new();
        public event Action OnIndexDownloaded { add { } remove { } }
        public event Action<int, long> OnConfigsLoaded { add { } remove { } }
        public Task InitializeAsync(IProgress<float>? progress) => Task.CompletedTask;
        public void Clear() => _parsers.Clear();

        /// <summary>
        /// Several callbacks may share a key; Deliver calls them in the order they were added.
        /// </summary>
        public void AddParser(string key, Type type, Action<object?> callback)
        {
            if (!_parsers.TryGetValue(key, out var list)) _parsers[key] = list = new();
            list.Add(callback);
        }

        public void RegisterStorage<TKey, TValue>(ConfigStorage<TKey, TValue> storage) where TKey : notnull =>
            AddParser(storage.ConfigKey, typeof(Dictionary<TKey, TValue>), storage.Initialize);

        /// <summary>
        /// Holds one callback per key, unlike the parsers: registering a key again replaces the
        /// earlier one.
        /// </summary>
        private readonly Dictionary<string, Action<object>> _typed = new();

        /// <summary>
        /// The cast requires the delivered table to have exactly these key and record types, and
        /// throws otherwise.
        /// </summary>
        public void Register<TId, TRecord>(Orv.Commons.Configs.ConfigTable<TId, TRecord> table, Action<Orv.Commons.Configs.ConfigRows<TId, TRecord>> onLoaded) where TId : notnull =>
            _typed[table.Key] = data => onLoaded(new Orv.Commons.Configs.ConfigRows<TId, TRecord>(table.Key, (IEnumerable<KeyValuePair<TId, TRecord>>)data));

        /// <summary>
        /// The typed callback runs before the parsers; a key nobody registered is passed over
        /// silently.
        /// </summary>
        public void Deliver(string key, object table)
        {
            if (_typed.TryGetValue(key, out var typed)) typed(table);
            if (!_parsers.ContainsKey(key)) return;
            foreach (var callback in _parsers[key]) callback(table);
        }
    }
}
