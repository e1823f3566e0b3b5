/*
 * Checks the loading layers against a headless world: scene loaders, sprites, templates, assets,
 * local files and the start-up download. A test registers its content first, then drives a load
 * through the host, which runs frames until the task ends; work started without a task to await
 * gets a few extra frames. Counters and journals kept by the callbacks show how often something
 * was built and in which order things happened. The download test builds a host of its own,
 * because it needs a catalogue that stalls or fails on demand.
 */
using Orv.AddressablesSystem.Runtime;
using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Tools.LoadService.Runtime;

namespace Orv.Game.Tests;

public sealed class LoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so registered scenes and
    /// catalogue entries do not carry over between tests.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private World World => _host.World;

    [Fact]
    public void A_packaged_scene_asked_for_twice_loads_once_until_the_loader_is_reset()
    {
        var builds = 0;
        // The scene's builder only counts, so a load that is skipped shows as an unchanged number.
        World.Scenes.Register("Map", _ => builds++);
        var loader = new AddressableSceneLoader(World);
        _host.RunToCompletion(() => loader.LoadSceneAsync("Map", null));
        _host.RunToCompletion(() => loader.LoadSceneAsync("Map", null));
        Assert.Equal(1, builds);
        loader.Reset();
        // Reset clears the remembered scene name and also makes the next request for the map build
        // it again.
        Assert.Equal(string.Empty, loader.NextActiveScene);
        _host.RunToCompletion(() => loader.LoadSceneAsync("Map", null));
        Assert.Equal(2, builds);
    }

    [Fact]
    public void A_failed_scene_load_fails_the_caller_and_can_be_tried_again()
    {
        // The registered builder reads this captured flag, so the same scene can fail first and
        // succeed later.
        var fail = true;
        World.Scenes.Register("Map", _ =>
        {
            if (fail) throw new InvalidOperationException("broken scene");
        });
        var loader = new AddressableSceneLoader(World);
        var packaged = Assert.Throws<InvalidOperationException>(() => _host.RunToCompletion(() => loader.LoadSceneAsync("Map", null)));
        // The builder's own message does not contain the scene's name, so the loader must have
        // added it.
        Assert.Contains("Map", packaged.Message);
        fail = false;
        _host.RunToCompletion(() => loader.LoadSceneAsync("Map", null));
        // The failed attempt must not count as loaded, or the second request would be skipped and
        // no scene would exist.
        Assert.NotNull(World.Scenes.GetSceneByName("Map"));

        var called = 0;
        Assert.Throws<InvalidOperationException>(() => _host.RunToCompletion(() => loader.LoadFromAddressablesAsync("NoSuchScene", () => called++, null)));
        Assert.Equal(0, called);
        // The name is set before the load is tried and stays after the failure, although the
        // callback did not run.
        Assert.Equal("NoSuchScene", loader.NextActiveScene);
    }

    [Fact]
    public void A_content_scene_loads_again_when_asked_again_and_the_additive_form_always_calls_back()
    {
        var builds = 0;
        // Content scenes come from the catalogue and are built on each request, unlike the
        // packaged ones registered with World.Scenes.
        World.Catalogue.Register("Street", new SceneDefinition("Street", _ => builds++));
        var loader = new AddressableSceneLoader(World);
        var reports = new List<float>();
        var called = 0;
        _host.RunToCompletion(() => loader.LoadFromAddressablesAsync("Street", () => called++, new Sink(reports.Add)));
        _host.RunToCompletion(() => loader.LoadFromAddressablesAsync("Street", () => called++, null));
        Assert.Equal(2, builds);
        Assert.Equal(2, called);
        // The key is not in the catalogue, yet the additive form completes and calls back. It also
        // leaves NextActiveScene alone, which still names the street.
        _host.RunToCompletion(() => loader.LoadAdditiveFromAddressablesAsync("Missing", () => called++, null));
        Assert.Equal(3, called);
        Assert.Equal("Street", loader.NextActiveScene);
    }

    /// <summary>The load screen as the scene loader drives it: what it was shown with, and when it was hidden.</summary>
    private sealed class Screens(List<string> journal) : Orv.Boot.Abstractions.IBootScreens, Orv.ServiceLocator.Runtime.IService
    {
        /// <summary>
        /// The cast picks the overload that takes a background; a bare null would fit both
        /// overloads and not compile. The onHidden action is not called.
        /// </summary>
        public Task ShowLoadScreen(IProgress<float> progress, Action? onHidden = null) => ShowLoadScreen(progress, (string?)null);
        public Task ShowLoadScreen(IProgress<float> progress, string? background) { journal.Add("show " + (background ?? "default")); return Task.CompletedTask; }
        public void HideLoadScreen() => journal.Add("hide");
        public Task ShowPrivacyPolicy(Action onAccepted) => Task.CompletedTask;
        public Task ShowConnectionLost(Orv.WebService.Abstractions.ServerErrorType frame, Orv.WebService.Abstractions.ServerError logLine) => Task.CompletedTask;
        public void CloseAll() { }
    }

    /// <summary>
    /// Puts a real BootHost between the loader and the journalling screens, with a scene table that
    /// knows only number 1. The event handler reads CurrentLocation at the moment of the event, so
    /// the journal holds both the order and the location reported.
    /// </summary>
    private (Orv.Core.Runtime.StateMachine.SceneLoader Loader, List<string> Journal) SceneLoader()
    {
        var journal = new List<string>();
        var boot = new Orv.Boot.Abstractions.BootHost();
        boot.Attach(new Screens(journal), null);
        var loader = new Orv.Core.Runtime.StateMachine.SceneLoader(World, boot, new AddressableSceneLoader(World), new Dictionary<int, string> { [1] = "Map" });
        loader.OnChangeLocation += () => journal.Add("changed " + loader.CurrentLocation);
        return (loader, journal);
    }

    [Fact]
    public void The_scene_loader_shows_the_background_calls_back_before_the_event_and_keeps_the_scene_name()
    {
        World.Scenes.Register("Map", _ => { });
        World.Catalogue.Register("Street", new SceneDefinition("Street", _ => { }));
        var (loader, journal) = SceneLoader();
        _host.RunToCompletion(() => loader.LoadFromAddressables("Street", "loader_street", () => journal.Add("callback")));
        // A scene loaded by name has no number, so the event reports location -1. The screen is
        // hidden before the callback, and the callback runs before the event.
        Assert.Equal(["show loader_street", "hide", "callback", "changed -1"], journal);
        Assert.Equal("Street", loader.CurrentSceneName);
        journal.Clear();
        _host.RunToCompletion(() => loader.LoadScene(1, null, () => journal.Add("callback")));
        // The map is already loaded, but the loader still shows and hides the screen and raises
        // the event; only the callback is missing, because null was passed.
        _host.RunToCompletion(() => loader.LoadScene(1, null, null));
        Assert.Equal(["show default", "hide", "callback", "changed 1", "show default", "hide", "changed 1"], journal);
        Assert.Equal("Map", loader.CurrentSceneName);
    }

    [Theory]
    // a packaged number missing from the table, a content scene that is not in the catalogue
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_scene_load_fails_its_task_and_is_not_reported_as_completed(bool byNumber)
    {
        var (loader, journal) = SceneLoader();
        var called = 0;
        // ThrowsAny also accepts derived exception types, where Throws would demand one exact type
        // for both cases.
        Assert.ThrowsAny<Exception>(() => _host.RunToCompletion(() => byNumber ? loader.LoadScene(7, null, () => called++) : loader.LoadFromAddressables("Nowhere", null, () => called++)));
        Assert.Equal(0, called);
        Assert.DoesNotContain(journal, j => j.StartsWith("changed", StringComparison.Ordinal));
        // The number is taken over before the load is tried, so 7 remains after the failure, while
        // a load by name leaves -1.
        Assert.Equal(byNumber ? 7 : -1, loader.CurrentLocation);
    }

    [Fact]
    public void Sprites_are_loaded_once_and_released_with_their_last_reference()
    {
        World.Catalogue.Register("icons/coin", new Sprite("atlas", 64, 64));
        var sprites = new SpriteLoader(World.Catalogue);
        var (a, b) = _host.RunToCompletion(async () =>
        {
            // Both requests start before either is awaited, so the second may find the first still
            // under way and must share its result.
            var first = sprites.LoadSpriteAsync("icons/coin");
            var second = sprites.LoadSpriteAsync("icons/coin");
            return (await first, await second);
        });
        Assert.Same(a, b);
        Assert.Equal("icons/coin", a!.Name);
        Assert.Equal(1, sprites.CatalogueLoads);
        // Each request takes a reference of its own, though the catalogue was read once; two
        // unloads are therefore needed.
        Assert.Equal(2, sprites.GetCount("icons/coin"));
        sprites.UnloadSprite(a);
        Assert.Equal(1, sprites.GetCount("icons/coin"));
        sprites.UnloadSprite(a);
        // The entry disappears with its last reference, so the count is null and not zero.
        Assert.Null(sprites.GetCount("icons/coin"));
        // Unloading a name that was not loaded must pass without an exception.
        sprites.UnloadSprite("never/loaded");

        // A failed load leaves nothing behind; the next request tries again.
        Assert.Null(_host.RunToCompletion(() => sprites.LoadSpriteAsync("missing")));
        Assert.Null(sprites.GetCount("missing"));
        Assert.Null(_host.RunToCompletion(() => sprites.LoadSpriteAsync("missing")));
        // One read for the coin and two for the missing sprite: a failure is not remembered.
        Assert.Equal(3, sprites.CatalogueLoads);
        sprites.Dispose();
        // A second Dispose must do nothing.
        sprites.Dispose();
    }

    [Fact]
    public void Templates_instantiate_with_an_auto_releaser_and_missing_keys_give_null()
    {
        World.Catalogue.Register("Widget", new Template("Widget", root => root.CreateChild("Child")));
        var loader = new ResourceLoader(World);
        var instance = _host.RunToCompletion(() => loader.InstantiateAsync("Widget", null));
        Assert.NotNull(instance);
        var releaser = instance!.GetComponent<AutoReleaser>();
        Assert.NotNull(releaser);
        loader.ReleaseInstance(instance);
        // Lets a frame pass, so the release need not destroy the object at once.
        _host.RunFrames(1);
        Assert.True(instance.IsDestroyed);
        Assert.Null(_host.RunToCompletion(() => loader.InstantiateAsync("Nothing", null)));
        Assert.Null(_host.RunToCompletion(() => loader.LoadPrefabAsync("Nothing")));
        Assert.NotNull(_host.RunToCompletion(() => loader.LoadPrefabAsync("Widget")));
    }

    [Fact]
    public void Assets_are_looked_up_once_each_and_class_icons_fall_back_to_the_bruiser()
    {
        var manager = World.CreateObject("Assets").AddComponent<AssetsManager.Runtime.AssetsManager>();
        Assert.Null(manager.GetAsset<string>("nothing", "ui", AssetType.Image));
        // The miss is remembered as well, so the repeated request does not add a lookup.
        Assert.Null(manager.GetAsset<string>("nothing", "ui", AssetType.Image));
        Assert.Equal(1, manager.ResourceLookups);
        Assert.NotNull(manager.GetAsset<string>("DebuggerConfig", "", AssetType.None));
        Assert.Equal("Bruiser_hero_class", manager.GetClassIconName(0));
        Assert.Equal("Bruiser_hero_class", manager.GetClassIconName(7));
        Assert.Equal("Killer_hero_class", manager.GetClassIconName(2));
        Assert.Equal("Bomber_hero_class", manager.GetClassIconName(3));
        // The separator is added only when the folder does not already end with one.
        Assert.Equal("a/Img_x", AssetsManager.Runtime.AssetsManager.JoinPath("a/", "Img_x"));
        Assert.Equal("a/Img_x", AssetsManager.Runtime.AssetsManager.JoinPath("a", "Img_x"));
        // Values outside the enums must throw and not pass for a missing asset.
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.GetSprite("x", (SpriteType)9, "", AssetType.None));
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.GetAsset<string>("x", "", (AssetType)5));

        manager.PrewarmAsset<string>("DebuggerConfig", "", AssetType.None);
        // One lookup went to the missing name and one to DebuggerConfig, so prewarming the latter
        // again keeps the count at 2.
        Assert.Equal(2, manager.ResourceLookups);
        _host.RunToCompletion(() =>
        {
            // Two prewarms of one new key in the same step must share a single lookup, which
            // brings the total to 3.
            manager.PrewarmAsset<string>("other", "", AssetType.None);
            manager.PrewarmAsset<string>("other", "", AssetType.None);
            return Task.CompletedTask;
        });
        _host.RunFrames(3);
        Assert.Equal(3, manager.ResourceLookups);
    }

    [Fact]
    public void Packaged_loads_drop_their_callbacks_after_a_stop()
    {
        var service = new AssetsLoadService(World);
        Assert.Equal(0, service.NextLoadId);
        var completed = new List<string>();
        var errors = new List<string>();
        _host.RunToCompletion(() =>
        {
            service.LoadAsync<string>("DebuggerConfig", completed.Add, errors.Add);
            service.LoadAsync<string>("no/such/resource", completed.Add, errors.Add);
            // The stop comes in the same step as the two loads, before either has reported, so
            // neither the success nor the error callback may run.
            service.StopService();
            return Task.CompletedTask;
        });
        _host.RunFrames(3);
        Assert.Empty(completed);
        Assert.Empty(errors);
        // Ids count the loads started, and a stop does not set them back.
        Assert.Equal(2, service.NextLoadId);

        _host.RunToCompletion(() =>
        {
            // The service stays usable after a stop: this load reports its error normally.
            service.LoadAsync<string>("no/such/resource", completed.Add, errors.Add);
            return Task.CompletedTask;
        });
        _host.RunFrames(3);
        Assert.StartsWith("Asset is invalid\n", Assert.Single(errors));
        // The file is read off the main thread: on a busy machine that takes many frames of an empty world.
        Assert.Contains("enableDebugMessage", _host.RunToCompletion(() => service.LoadAsync<string>("DebuggerConfig"), 1_000_000));
    }

    [Fact]
    public void Local_files_report_missing_files_and_a_failed_save_never_writes_the_backup()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orv-local-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var files = World.CreateObject("Files").AddComponent<LocalLoadService>();
            var results = new List<string>();
            // The result is checked without running a frame, so a missing file must be reported
            // before LoadString returns.
            files.LoadString(Path.Combine(folder, "missing.txt"), t => results.Add("ok " + t), e => results.Add("error " + e));
            Assert.Equal(["error File not found"], results);

            var saved = new List<bool>();
            var main = Path.Combine(folder, "save.json");
            var backup = Path.Combine(folder, "save.bak");
            files.SaveString(main, backup, "{\"a\":1}", saved.Add);
            // The save finishes outside the frame loop, so the host has to give the disk work time
            // between frames.
            _host.RunUntil(() => saved.Count == 1, yieldToIo: true);
            Assert.True(saved[0]);
            Assert.Equal("{\"a\":1}", File.ReadAllText(backup));

            var badBackup = Path.Combine(folder, "other.bak");
            // The main path lies in a folder that does not exist, while the backup path is
            // writable. A missing backup thus shows that the main file must succeed first, which
            // keeps a failed save from replacing an earlier backup.
            files.SaveString(Path.Combine(folder, "no", "such", "dir.json"), badBackup, "x", saved.Add);
            _host.RunUntil(() => saved.Count == 2, yieldToIo: true);
            Assert.False(saved[1]);
            Assert.False(File.Exists(badBackup));

            results.Clear();
            // An exception thrown by the success callback is handed to the error callback with its
            // message.
            files.LoadString(main, _ => throw new InvalidOperationException("reader failed"), e => results.Add("error " + e));
            _host.RunUntil(() => results.Count == 1, yieldToIo: true);
            Assert.Equal(["error reader failed"], results);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// In "never" the size query does not answer and the download gives up after about 4.9 seconds.
    /// "failing" has 100 bytes to fetch and throws, "empty" has 0 bytes and succeeds at once, and
    /// "bytes" reports half and then waits until the test opens the gate after 0.3 seconds.
    /// Failures end in false, not in an exception.
    /// </summary>
    [Theory]
    [InlineData("never", false, 4.9)]
    [InlineData("failing", false, 0.6)]
    [InlineData("empty", true, 0.1)]
    [InlineData("bytes", true, 0.6)]
    public async Task The_start_up_download_absorbs_time_outs_and_failures(string mode, bool expected, double latest)
    {
        var catalogue = new SlowCatalogue(mode);
        using var host = new HeadlessHost(new HeadlessOptions { Catalogue = catalogue });
        var reports = new List<float>();
        var start = host.Clock.UtcNow;
        var task = host.Run(() => BundleDownloader.TryDownloadContent(host.World, new Sink(reports.Add), BundleDownloader.DOWNLOAD_TAG));
        double Seconds() => (host.Clock.UtcNow - start).TotalSeconds;
        host.RunUntil(() =>
        {
            // Runs again on each poll after 0.3 seconds; Finish tolerates being repeated.
            if (Seconds() > 0.3) catalogue.Finish();
            return task.IsCompleted;
        }, maxFrames: 600);
        var seconds = Seconds();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(expected, await task);
        // The window around the expected time allows for frame steps: 4.9 accepts 4.7 to 5.5
        // seconds.
        Assert.True(seconds >= latest - 0.2 && seconds <= latest + 0.6, "finished after " + seconds);
        if (mode == "bytes") Assert.Equal([0.5f], reports);
    }

    /// <summary>
    /// Only the size query and the download act on the mode; the other members answer as an empty
    /// catalogue or throw.
    /// </summary>
    private sealed class SlowCatalogue(string mode) : IContentCatalogue
    {
        public string? ContentRoot => null;
        public void Register(string key, object asset, params string[] labels) { }
        public bool Contains(string key) => false;
        public IReadOnlyList<string> GetKeys(string label) => [];
        public Task<T> LoadAssetAsync<T>(string key, CancellationToken cancellationToken = default) where T : class => throw new KeyNotFoundException(key);
        public Task<IReadOnlyList<T>> LoadAssetsAsync<T>(string label, CancellationToken cancellationToken = default) where T : class => Task.FromResult<IReadOnlyList<T>>([]);
        public Task<long> GetDownloadSizeAsync(string keyOrLabel, CancellationToken cancellationToken = default) =>
            mode == "never" ? new TaskCompletionSource<long>().Task : Task.FromResult(mode == "empty" ? 0L : 100L);

        public async Task DownloadAsync(string keyOrLabel, IProgress<float>? progress = null, CancellationToken cancellationToken = default)
        {
            // Hands back an unfinished task first, so the failure or the report comes while the
            // downloader is already waiting.
            await Task.Yield();
            if (mode == "failing") throw new IOException("disk full");
            progress?.Report(0.5f);
            await _gate.Task;
        }

        /// <summary>
        /// Holds the download open until Finish is called. TrySetResult ignores later calls, where
        /// SetResult would throw.
        /// </summary>
        private readonly TaskCompletionSource _gate = new();

        public void Finish() => _gate.TrySetResult();
        public bool ResourceExists(string path) => false;
        public string? LoadTextResource(string path) => null;
        public byte[]? LoadBytesResource(string path) => null;
        public Task<string?> LoadTextResourceAsync(string path, CancellationToken cancellationToken = default) => Task.FromResult<string?>(null);
        public SceneLoadOperation LoadSceneAsync(string key, LoadSceneMode sceneMode = LoadSceneMode.Single, bool activateOnLoad = true) => throw new NotSupportedException();
    }

    /// <summary>
    /// Calls the action directly inside Report. The library's Progress class posts its reports
    /// instead, so they could arrive after the assertions.
    /// </summary>
    private sealed class Sink(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }
}
