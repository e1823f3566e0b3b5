using System.Globalization;
using Orv.Boot.Runtime;
using Orv.Core.Runtime.StateMachine;
using Orv.DevServer;
using Orv.Engine;
using Orv.Game.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;

namespace Orv.App;

/// <summary>
/// The game's start in a host: the logger, the game server settings (the development server in-process on a
/// free loopback port, its certificate pinned, when no server is given), the game's bindings and boot scene.
/// Prints the start-up times once the turf map is reached.
/// </summary>
public sealed class GameApp : IDisposable
{
    private readonly AppOptions _options;
    private readonly TextWriter _output;
    private readonly System.Diagnostics.Stopwatch _sinceStart = System.Diagnostics.Stopwatch.StartNew();
    private Task<DevServerHost>? _serverStart;
    private SceneObject? _splash;
    private int _splashOverlap;
    private WorldDebuggerHost? _log;
    private bool _reported;
    private readonly List<(string Step, double At)> _stepStarts = new();
    private Bootstrapper? _watched;
    private Bootstrapper? _boot;
    private Orv.Game.Content.Boot.BootScreens? _screens;
    private FileStream? _folderLock;

    /// <summary>The game's name, as the load screen shows it (the window's title).</summary>
    public const string GameName = "Street Turf";

    /// <summary>Printed when a headless run meets the privacy consent with no one to answer it.</summary>
    public const string ConsentNeedsAnswer =
        "The privacy consent is waiting for an answer, which a headless run cannot give: pass --auto-consent to accept it " +
        "(or run once with the window, or with --data DIR pointing at a folder where it was given).";

    private readonly TextWriter _error;

    public GameApp(AppOptions options, TextWriter output, TextWriter? error = null)
    {
        _options = options;
        _output = output;
        _error = error ?? Console.Error;
    }

    /// <summary>The in-process development server's stored state of a player as JSON; null with another server or before it runs.</summary>
    public string? ReadStoredState(Guid userId) =>
        _serverStart is { IsCompletedSuccessfully: true } started ? started.Result.ReadPlayerState(userId) : null;

    /// <summary>Set when the game stopped because it could not go on (the process then exits with a failure).</summary>
    public bool Failed { get; private set; }

    public void Boot(World world)
    {
        _folderLock = LockDataFolder(world.Storage.FolderPath);
        if (world.KeyValueStore is FileKeyValueStore { LoadProblem: { } problem } settingsFile)
        {
            // The settings (the consent among them) start afresh; the unreadable file is kept beside them.
            _error.WriteLine("The settings file " + settingsFile.FilePath + " could not be read (" + problem + "); it is kept as "
                + Path.GetFileName(settingsFile.FilePath) + ".corrupt and the settings start afresh.");
        }
        _log = new WorldDebuggerHost(world, _options.Log ? new PlainTextWriter(_output) : TextWriter.Null, new PlainTextWriter(_error));
        _log.LoadConfigAhead();
        Debugger.Attach(_log);
        var settings = new GameServerSettings { ApplicationVersion = world.AppInfo.Version };
        if (_options.Server is { } address)
        {
            settings = settings with { BaseAddress = address, PinnedCertificateThumbprint = _options.ServerPin };
        }
        else
        {
            // The server starts beside the first frames (the load screen shows meanwhile); its address and certificate
            // are fixed beforehand, and the game's requests wait for it.
            var options = new DevServerOptions
            {
                DataFolder = Path.Combine(world.Storage.FolderPath, "devserver"),
                HttpsPort = DevServerHost.FreeLoopbackPort(),
                TimeProvider = HostTimeProvider.For(world.Clock),
            };
            // An unusable data folder stops the game here, with one line naming it. The certificate is made (or read)
            // on a pool thread while the game boots: the server's start, under way meanwhile, waits for it only at its
            // listeners' set-up, and the client pins its thumbprint once it is made (its requests wait for the server).
            try
            {
                DevServerHost.PrepareDataFolder(options);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataFolderException("The development server's data folder " + options.DataFolder + " cannot be used: " + e.Message);
            }
            var certificate = Task.Run(() => DevServerHost.PrepareCertificate(options));
            _serverStart = Task.Run(() => DevServerHost.StartAsync(options, certificate));
            var local = new Uri("https://127.0.0.1:" + options.HttpsPort.ToString(CultureInfo.InvariantCulture) + "/");
            _serverStart.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully) _output.WriteLine("development server: " + t.Result.BaseAddress);
                else _error.WriteLine("The development server did not start: " + t.Exception?.GetBaseException().Message);
            }, TaskScheduler.Default);
            settings = settings with
            {
                BaseAddress = local,
                PendingCertificateThumbprint = ThumbprintOf(certificate),
                ServerReady = _serverStart,
            };
        }
        // The world's end, once the game's last calls to the server (sent as it closes) are over and the settings are
        // saved, stops the server and lets the data folder go, before a throw-away folder is removed under them;
        // disposing the app does the same when the world did not.
        world.Services.Set(new WorldEnd(this));
        // The language asked for on the command line is the player's stored choice, read when localization starts.
        if (_options.Language is { } language) world.KeyValueStore.SetString(LocalizationService.LANGUAGE_KEY, language);
        if (_options.Demo == StandaloneBattleTestDemo)
        {
            // The battle test scene's own boot: no start-up screens, state machine or turf map.
            BattleTestBoot.Start(world, settings);
            world.Updated += () => WatchBattleTest(world);
            return;
        }
        GameBoot.Start(world, settings, installer =>
        {
            installer.DesktopNotifications = !_options.Headless;
            installer.Debug = _options.Debug;
            installer.BattleTestScene = _options.Demo == BattleTestDemo;
        });
        // The load screen's picture from the very first frame, until the start-up's own load screen is up.
        _splash = world.Scenes.Persistent.Instantiate(Orv.Game.Content.Boot.BootWindowTemplates.LoadScreen());
        world.Updated += () => WatchForMap(world);
    }

    private BattleTestBooter? _battleTestBoot;

    /// <summary>
    /// An unattended run of the stand-alone battle test scene fights its level over and over (to measure it, with
    /// --stats) and ends, with a failure, when its boot failed.
    /// </summary>
    private void WatchBattleTest(World world)
    {
        if (Failed) return;
        if (Unattended && Live(world, ref _battleTestBoot)?.Failure is { } failure)
        {
            Fail(world, StartUpFailedLine + Bootstrapper.OneLine(failure));
            return;
        }
        if (Unattended || _options.AutoConsent) StartOpeningBattle(world);
    }

    private static async Task<string> ThumbprintOf(Task<System.Security.Cryptography.X509Certificates.X509Certificate2> certificate) =>
        DevServerHost.Thumbprint(await certificate.ConfigureAwait(false));

    private void WatchForMap(World world)
    {
        RetireSplash(world);
        if (Failed) return;
        var boot = Live(world, ref _boot);
        if (boot != null && !ReferenceEquals(boot, _watched))
        {
            _watched = boot;
            boot.StepStarted += step => _stepStarts.Add((step, _sinceStart.Elapsed.TotalSeconds));
        }
        if (!_reported && Unattended && boot?.StartUpFailure is { } failure)
        {
            Fail(world, StartUpFailedLine + Bootstrapper.OneLine(failure));
            return;
        }
        // Behind the connection-lost window the game stands still until someone presses "Try again": nothing is
        // answered or pressed for the player meanwhile, and an unattended run, which has nobody to press it, ends
        // there with the error that ended its session (before the turf map or after it).
        if (Screens(world)?.ConnectionLost is { } lost)
        {
            if (Unattended) Fail(world, (boot is { IsInitializing: true } ? StartUpFailedLine : ConnectionLostLine) + lost.Reason);
            return;
        }
        if (_reported)
        {
            // An unattended run of the battle test scene fights its level over and over (to measure it, with --stats),
            // and closes what the turf map pops up over it.
            if (_options.AutoConsent && _options.Demo == BattleTestDemo)
            {
                StartOpeningBattle(world);
                CloseWindows(world);
            }
            return;
        }
        if (Screens(world) is { PrivacyPolicyShown: true } screens)
        {
            if (_options.AutoConsent)
            {
                screens.AcceptPrivacyPolicy();
            }
            else if (_options.Headless && !_options.Bot)
            {
                // Nobody can click in a headless run: stop instead of waiting for ever.
                _reported = true;
                Failed = true;
                _error.WriteLine(ConsentNeedsAnswer);
                world.RequestQuit();
                return;
            }
        }
        if (_options.AutoConsent)
        {
            StartOpeningBattle(world);
            Orv.Game.Content.Scenes.Street.StreetMissionAutopilot.Step(world, _goals, _players);
            AnswerOpeningResult(world);
        }
        var machine = boot?.GameStateMachine;
        if (boot == null || machine == null || !machine.IsStateActive<MapState>() || !machine.GetState<MapState>().Ready.isReady()) return;
        _reported = true;
        var total = _sinceStart.Elapsed.TotalSeconds;
        var marks = _stepStarts.Select(s => s.At).Append(total).ToArray();
        var steps = string.Join(", ", _stepStarts.Select((s, i) => string.Create(CultureInfo.InvariantCulture,
            $"{s.Step} {(marks[i + 1] - marks[i]) * 1000:0} ms")));
        var before = _stepStarts.Count > 0 ? _stepStarts[0].At : total;
        steps = string.Create(CultureInfo.InvariantCulture, $"before the steps {before * 1000:0} ms, ") + steps;
        // Loading is over: what the start-up built and dropped (downloaded tables, parse buffers, first-start
        // account set-up) goes back to the system now instead of sitting in the heap for the rest of the run.
        TrimAfterLoading();
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"turf map reached {total:0.000} s after start; steps: {steps}; working set {process.WorkingSet64 / (1024.0 * 1024.0):0} MB (peak {process.PeakWorkingSet64 / (1024.0 * 1024.0):0} MB)"));
        if (_serverStart is { IsCompletedSuccessfully: true } started
            && world.Container.TryResolve<Orv.WebService.Abstractions.IGameServer>(out var server) && server.InitSessionResponse is { } session)
        {
            // What a message pushed through the development server's admin route needs (see the README).
            _output.WriteLine("player id: " + session.UserId.ToString("D") + "; development server data: " + started.Result.DataFolder);
        }
        if (_options.Demo == BattleTestDemo) world.Container.Resolve<Orv.Core.Runtime.UI.TestAndDebug.IBattleTestScene>().Open();
        if (_options.ExitAtMap) world.RequestQuit();
    }

    private Orv.Game.Content.Boot.BootScreens? Screens(World world) => Live(world, ref _screens);

    /// <summary>
    /// The start-up's object of that type, which its boot scene binds in the world's container when it builds it; asked
    /// for again only once the one kept is destroyed (the watch runs every frame).
    /// </summary>
    private static T? Live<T>(World world, ref T? found) where T : Component
    {
        if (found is { IsDestroyed: false }) return found;
        return found = world.Container.TryResolve<T>(out var bound) ? bound : null;
    }

    /// <summary>The <c>--demo</c> name that starts the game and opens the battle test scene at the turf map.</summary>
    public const string BattleTestDemo = "battle";

    /// <summary>The <c>--demo</c> name that boots the battle test scene on its own, without the game's start-up.</summary>
    public const string StandaloneBattleTestDemo = "battle-test";

    /// <summary>The start of the line an unattended run ends with when its start-up failed.</summary>
    public const string StartUpFailedLine = "The start-up failed: ";

    /// <summary>The start of the line an unattended run ends with when an error of the server connection ended its session.</summary>
    public const string ConnectionLostLine = "The connection to the game server was lost: ";

    /// <summary>
    /// A failed start-up and a lost session both show the connection-lost window, whose "Try again" nobody presses in
    /// an unattended run: the run ends then, with one line naming the cause, and exits with a failure.
    /// </summary>
    private void Fail(World world, string line)
    {
        _reported = true;
        Failed = true;
        _error.WriteLine(line);
        world.RequestQuit();
    }

    /// <summary>Nobody is there to answer the game: a headless run, one told to stop at the map, or the bot's.</summary>
    private bool Unattended => _options.Headless || _options.ExitAtMap || _options.Bot;


    /// <summary>
    /// One full, compacting collection that also compacts the large-object heap and gives the freed memory back, then
    /// (glibc) the native heap's free pages (the GL driver's and the window library's loading buffers) back too.
    /// </summary>
    internal static void TrimAfterLoading()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = NativeHeap.malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): nothing to give back this way.
        }
    }

    /// <summary>
    /// An unattended run (<c>--auto-consent</c>) also answers the placement of the squad battles a new player's first
    /// launch plays (automatic deployment, then start), so that they play themselves out and the game goes on to the
    /// turf map.
    /// </summary>
    private void StartOpeningBattle(World world) => Orv.Game.Content.Scenes.Battle.BattleAutopilot.StartPlacedBattle(world, _battleViews);

    // What the unattended run's watch looks for every frame, kept between frames (a search walks the loaded scenes).
    private readonly CachedSearch<Orv.BattleService.Runtime.BattleView.BattleView> _battleViews = new();
    private readonly CachedSearch<Orv.ScenarioNodeGraph.Runtime.Goals.GoalTargetProvider> _goals = new();
    private readonly CachedSearch<Orv.Core.Runtime.Player.Player> _players = new();

    private Orv.Ui.Runtime.Windows.UiHost? _ui;

    /// <summary>The game's window manager, from the window host's seam once the first scene has built the host.</summary>
    private Orv.Ui.Runtime.Windows.IWindowManager? Windows(World world)
    {
        if (_ui == null && world.Container.TryResolve<Orv.Ui.Runtime.Windows.UiHost>(out var ui)) _ui = ui;
        return _ui?.Windows;
    }

    private void CloseWindows(World world)
    {
        if (Windows(world) is not { IsAllClosed: false } windows) return;
        foreach (var window in windows.OpenedWindows.ToList()) window.Hide();
    }

    /// <summary>
    /// An unattended run answers the result windows of those opening battles with the button that leads on (or leaves
    /// after a defeat), so the game goes on to the turf map.
    /// </summary>
    private void AnswerOpeningResult(World world)
    {
        if (Windows(world) is not { } windows) return;
        if (windows.TryGetOpenedWindow<Orv.Core.Runtime.UI.Windows.MissionCompleteWindow>(out var complete) && complete is { IsOpened: true })
        {
            new[] { complete.ContinueButton, complete.NextButton, complete.BackButton }
                .FirstOrDefault(b => b != null && b.SceneObject.ActiveInHierarchy)?.Press();
        }
        else if (windows.TryGetOpenedWindow<Orv.Core.Runtime.UI.Windows.MissionLoseWindow>(out var lose) && lose is { IsOpened: true })
        {
            lose.ExitButton?.Press();
        }
    }

    /// <summary>Frames the start-up's load screen is given to come up over the splash before the splash goes.</summary>
    private const int SplashOverlapFrames = 30;

    private void RetireSplash(World world)
    {
        if (_splash is null) return;
        var screens = Screens(world);
        if (screens is { LoadScreenShown: true }) _splashOverlap++;
        if (_splashOverlap < SplashOverlapFrames && screens is not { ConnectionLostShown: true } && !_reported) return;
        _splash.Destroy();
        _splash = null;
    }

    /// <summary>Name of the file a running game holds locked in its data folder.</summary>
    public const string LockFileName = ".game.lock";

    /// <summary>
    /// One game per data folder: two would write the same stored account, settings and server store over each other
    /// (two first starts make two players, and the second's account is the only one kept). The lock goes with the
    /// process, also when it is killed.
    /// </summary>
    public static FileStream LockDataFolder(string folder)
    {
        var path = Path.Combine(folder, LockFileName);
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException)
        {
            throw new DataFolderException("Another game is running on the data folder " + folder + "; close it first, or pass another folder with --data.");
        }
        catch (UnauthorizedAccessException e)
        {
            throw new DataFolderException("The data folder " + folder + " cannot be used: " + e.Message);
        }
    }

    public void Dispose()
    {
        if (_log != null) Debugger.Detach(_log);
        EndWithWorld();
    }

    /// <summary>
    /// Stops the in-process development server, when there is one, waiting until it has stopped (its store closed),
    /// then releases the data folder's lock.
    /// </summary>
    internal void EndWithWorld()
    {
        StopServer();
        _folderLock?.Dispose();
    }

    private void StopServer()
    {
        if (_serverStart is { } start)
        {
            Task.Run(async () =>
            {
                try
                {
                    await (await start).DisposeAsync();
                }
                catch (Exception)
                {
                    // It did not start; reported already.
                }
            }).GetAwaiter().GetResult();
        }
    }
}

/// <summary>Ends the app's part of a world as the world ends (see <see cref="GameApp.EndWithWorld"/>).</summary>
internal sealed class WorldEnd(GameApp app) : IDisposable
{
    public void Dispose() => app.EndWithWorld();
}

internal static class NativeHeap
{
    [System.Runtime.InteropServices.DllImport("libc")]
    internal static extern int malloc_trim(nuint pad);
}
