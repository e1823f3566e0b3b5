using Orv.Boot.Runtime;
using Orv.Content.Boot;
using Orv.Game.Content.Boot;
using Orv.Core.Runtime.StateMachine;
using Orv.DevServer;
using Orv.Engine;
using Orv.Game.Runtime;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;

namespace Orv.Game.Tests.Support;

/// <summary>
/// Tests that play the game hold their thread for the whole run, stepping frames. Run side by side they would take
/// every thread the pool starts with, and its other work (file reads, the loopback server's I/O) would wait while
/// the pool grows one thread at a time: the pool starts with room for them.
/// </summary>
internal static class SideBySideGames
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void GiveThePoolRoom()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        var wanted = Environment.ProcessorCount * 4;
        ThreadPool.SetMinThreads(Math.Max(workers, wanted), Math.Max(io, wanted));
    }
}

/// <summary>A development server on free loopback ports (with the repository's content) and the whole game on a headless host.</summary>
internal sealed class GameRig : IDisposable
{
    private IDisposable _capture;

    private readonly Action<DevServerOptions>? _configure;

    // One clock for every start of the client, and the server's time keeps its pace: the game's dates are
    // judged by the server's clock, as they are against a real server.
    private readonly FakeClock _clock = new();
    private readonly TimeProvider _serverTime;

    public GameRig(Action<DevServerOptions>? configure = null)
    {
        _configure = configure;
        _serverTime = HostTimeProvider.For(_clock);
        Root = Path.Combine(Path.GetTempPath(), "orv-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "client"));
        Server = StartServer(0);
        Host = new HeadlessHost(new HeadlessOptions { PersistentDataPath = Path.Combine(Root, "client"), Clock = _clock });
        _capture = CaptureLog();
    }

    /// <summary>The game's lines of this test's flow of work (its frames, tasks and continuations) go to the rig's own
    /// log, so games of tests running beside it keep theirs.</summary>
    private IDisposable CaptureLog()
    {
        var echo = Environment.GetEnvironmentVariable("ORV_TEST_LOG") == null ? TextWriter.Null : Console.Error;
        var log = new WorldDebuggerHost(Host.World, echo, echo);
        log.LineWritten += (level, text, _) =>
        {
            lock (Lines) Lines.Add((level, text));
        };
        return Debugger.Capture(log);
    }

    /// <summary>Quits the game and starts it again on the same device data (the server keeps running).</summary>
    public void RestartClient()
    {
        Host.Dispose();
        _capture.Dispose();
        Host = new HeadlessHost(new HeadlessOptions { PersistentDataPath = Path.Combine(Root, "client"), Clock = _clock });
        _capture = CaptureLog();
        Start();
    }

    /// <summary>
    /// Whether <see cref="Pump"/> skips a new player's first-session tutorial as soon as it runs (as the game's own skip
    /// does: the scenario is completed as skipped and its restrictions are lifted), so that a test drives the game by
    /// code without the tutorial's windows and input filter in its way (off: the test plays the tutorial).
    /// </summary>
    public bool SkipTutorial { get; set; } = true;

    private void SkipFirstSession()
    {
        if (!World.Container.TryResolve<GameContext>(out var context)
            || context.GetByInterface<Orv.TutorialSystem.Abstractions.ITutorialSystem>() is not { IsInited: true, ActiveScenario: not null }) return;
        OnMain(() => Orv.Game.Drivers.Bot.TutorialBot.SkipFirstSession(Orv.Game.Drivers.GameSeams.Of(World)));
    }

    /// <summary>Whether <see cref="Pump"/> wins a new player's opening missions at once (off: the test plays them).</summary>
    public bool WinOpeningAtOnce { get; set; } = true;

    public string Root { get; }

    /// <summary>The server's time now (it follows the rig's clock): what a request made by hand is stamped with.</summary>
    public DateTime ServerNow => _serverTime.GetUtcNow().UtcDateTime;

    public DevServerHost Server { get; private set; }

    public HeadlessHost Host { get; private set; }

    public World World => Host.World;

    public List<(DebugLogLevel Level, string Text)> Lines { get; } = new();

    public GameServerSettings Settings => new GameServerSettings
    {
        ApplicationVersion = "1.0.0",
        RequestTimeout = TimeSpan.FromSeconds(5),
        DownloadTimeout = TimeSpan.FromSeconds(5),
        StateLoadTimeout = TimeSpan.FromSeconds(10),
    }.ForLocalServer(Server.BaseAddress, Server.CertificateThumbprint);

    public GameContext Context => World.Container.TryResolve<GameContext>(out var context) ? context : throw new InvalidOperationException("no context");

    /// <summary>The world's <typeparamref name="T"/>, from the container the game's own classes are injected from.</summary>
    public T Service<T>() where T : class => World.Container.Resolve<T>();

    public BootScreens Screens => World.FindObjectOfType<BootScreens>(true) ?? throw new InvalidOperationException("no screens");

    public Bootstrapper Bootstrapper => World.FindObjectOfType<Bootstrapper>(true) ?? throw new InvalidOperationException("no boot driver");

    public GameStateMachine? Machine => World.FindObjectOfType<Bootstrapper>(true)?.GameStateMachine as GameStateMachine;

    public bool Ready => World.FindObjectOfType<BootScreens>(true) != null && World.FindObjectOfType<Bootstrapper>(true) != null;

    public bool InMap => Machine?.IsStateActive<MapState>() == true && Machine.GetState<MapState>().Ready.isReady() && World.Scenes.GetSceneByName("TurfMap") != null;

    public void Start(GameServerSettings? settings = null) => GameBoot.Start(World, settings ?? Settings);

    public DevServerHost StartServer(int port)
    {
        var options = new DevServerOptions
        {
            DataFolder = Path.Combine(Root, "server"),
            ContentFolder = ContentLocator.Find() ?? throw new InvalidOperationException("no content folder"),
            HttpsPort = port,
            TimeProvider = _serverTime,
        };
        _configure?.Invoke(options);
        return Task.Run(() => DevServerHost.StartAsync(options)).GetAwaiter().GetResult();
    }

    public void StopServer() => Task.Run(async () => await Server.DisposeAsync()).GetAwaiter().GetResult();

    public void RestartServer() => Server = StartServer(Server.BaseAddress.Port);

    /// <summary>
    /// Runs frames of the headless host until the condition holds, at most <see cref="HeadlessHost.IoFrameLimit"/> of
    /// them; each frame lets the loopback I/O threads run before the condition is asked again.
    /// </summary>
    public void Pump(Func<bool> condition) => PumpAtMost(condition, HeadlessHost.IoFrameLimit);

    /// <summary>As <see cref="Pump"/>, at most <paramref name="maxFrames"/> frames.</summary>
    public void PumpAtMost(Func<bool> condition, int maxFrames) => Host.RunUntil(() =>
    {
        if (condition()) return true;
        if (SkipTutorial && Ready && !Bootstrapper.IsInitializing) SkipFirstSession();
        // A new player's start-up first plays the opening missions of map object 1: the rig wins them at once.
        if (WinOpeningAtOnce && Ready && !Bootstrapper.IsInitializing
            && (Machine?.IsStateActive<BattlerMissionGameplayState>() == true || Machine?.IsStateActive<DirectControlMissionGameplayState>() == true) && OpeningMission() != null)
            OnMain(WinOpeningMissions);
        return false;
    }, maxFrames, yieldToIo: true, describe: LogTail);

    /// <summary>The last 30 lines of the game's log, for a wait that timed out.</summary>
    private string LogTail()
    {
        lock (Lines) return string.Join("\n", Lines.Skip(Math.Max(0, Lines.Count - 30)).Select(l => l.Text));
    }

    /// <summary>
    /// Runs an action as the game's own code runs: on the main thread under the world's synchronization context,
    /// so that what it awaits comes back to the frame loop instead of the test framework's threads.
    /// </summary>
    public Task OnMain(Func<Task> action) => World.Run(action);

    public void OnMain(Action action) => World.Run(() =>
    {
        action();
        return Task.CompletedTask;
    }).GetAwaiter().GetResult();

    /// <summary>Runs frames until the map is ready, accepting the privacy consent when it is asked.</summary>
    public void PumpToMap() => Pump(() =>
    {
        if (!Ready) return false;
        if (Screens.PrivacyPolicyShown) OnMain(Screens.AcceptPrivacyPolicy);
        return InMap;
    });

    /// <summary>Starts the game with a pointer of its own (read where the host reads its devices) and runs it to the map.</summary>
    public Orv.Game.Drivers.Bot.BotPlayer PlayerOnMap()
    {
        var pointer = new SyntheticInputDevice();
        Host.Devices.Add(pointer);
        Start();
        PumpToMap();
        return new Orv.Game.Drivers.Bot.BotPlayer(World, pointer);
    }

    /// <summary>Plays a bot's steps to their end; steps that stall fail the test instead of holding the run.</summary>
    public void Play(IEnumerable<object?> steps, int maxFrames = 20_000)
    {
        using var play = steps.GetEnumerator();
        PumpAtMost(() => !play.MoveNext(), maxFrames);
    }

    private Orv.MissionSystem.Abstractions.IMission? OpeningMission() =>
        Context.GetByInterface<Orv.MissionSystem.Abstractions.IMissionSystem>()?.GetCurrentMissionByMapObjectId(PreloadState.FirstMapObjectId);

    private void WinOpeningMissions()
    {
        while (OpeningMission() is { } mission) mission.CompleteMission();
        Context.GetByInterface<Orv.WebService.Abstractions.IGameServer>()?.SendAllRequestsImmediately();
        Machine?.Enter<MapState>();
    }

    public bool Logged(string text)
    {
        lock (Lines) return Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        Host.Dispose();
        _capture.Dispose();
        try
        {
            StopServer();
        }
        catch (Exception)
        {
            // Already stopped by the test.
        }
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>A throw-away copy of the repository's content, one of its files changed, for a server that serves other tables.</summary>
internal sealed class CopiedContent : IDisposable
{
    /// <param name="file">The file to change, relative to the content folder.</param>
    /// <param name="from">The text replaced in it.</param>
    /// <param name="to">The text put in its place.</param>
    public CopiedContent(string file, string from, string to)
    {
        var source = ContentLocator.Find() ?? throw new InvalidOperationException("no content folder");
        Folder = Path.Combine(Path.GetTempPath(), "orv-content-" + Guid.NewGuid().ToString("N"));
        foreach (var path in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(Folder, Path.GetRelativePath(source, path));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(path, copy);
        }
        var changed = Path.Combine(Folder, file);
        var text = File.ReadAllText(changed);
        if (!text.Contains(from, StringComparison.Ordinal)) throw new InvalidOperationException(file + " does not hold " + from);
        File.WriteAllText(changed, text.Replace(from, to, StringComparison.Ordinal));
    }

    public string Folder { get; }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
