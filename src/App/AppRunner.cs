using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Window;
using Orv.Game.Drivers.Tour;

namespace Orv.App;

/// <summary>Picks the host from the options and runs the given boot in it.</summary>
public static class AppRunner
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadArguments = 2;

    /// <summary>
    /// Listens for the process being asked to end (Ctrl+C, SIGTERM) and calls the action, on whatever thread the
    /// request arrives; disposing stops listening.
    /// </summary>
    public delegate IDisposable TerminationListener(Action onTerminate);

    /// <summary>Parses <paramref name="args"/>, runs, and returns the process exit code; errors are written to <paramref name="error"/>.</summary>
    public static int Execute(string[] args, Action<World> boot, TextWriter output, TextWriter error) =>
        Execute(args, _ => boot, output, error);

    /// <summary>The same with a boot chosen from the parsed options.</summary>
    public static int Execute(string[] args, Func<AppOptions, Action<World>> bootFor, TextWriter output, TextWriter error) =>
        Execute(args, bootFor, output, error, TerminationSignals.Listen);

    /// <summary>The same with the termination requests coming from <paramref name="termination"/>.</summary>
    public static int Execute(string[] args, Func<AppOptions, Action<World>> bootFor, TextWriter output, TextWriter error, TerminationListener termination)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (AppOptionsException e)
        {
            error.WriteLine(e.Message);
            error.WriteLine(AppOptions.Usage);
            return ExitBadArguments;
        }

        try
        {
            // The boot is chosen only when a host runs it (help and the screenshot check run none).
            return Run(options, world => bootFor(options)(world), output, error, termination);
        }
        catch (FontNotFoundException e)
        {
            error.WriteLine(e.Message);
            return ExitFailed;
        }
        catch (WindowUnavailableException e)
        {
            error.WriteLine(e.Message);
            return ExitFailed;
        }
        catch (DataFolderException e)
        {
            error.WriteLine(e.Message);
            return ExitFailed;
        }
    }

    public static int Run(AppOptions options, Action<World> boot, TextWriter output, TextWriter error) =>
        Run(options, boot, output, error, TerminationSignals.Listen);

    public static int Run(AppOptions options, Action<World> boot, TextWriter output, TextWriter error, TerminationListener termination)
    {
        if (options.ShowHelp)
        {
            output.WriteLine(AppOptions.Usage);
            return ExitOk;
        }
        if (options.CheckScreenshotPath is { } shot)
        {
            return CheckScreenshots(shot, output, error);
        }
        if (options.RenderScale is { } scale)
        {
            var inner = boot;
            boot = world =>
            {
                RenderSettings.Of(world).RenderScale = scale;
                // The scenes' dynamic render scale keeps it instead of following the frame rate.
                world.Container.BindInstance(new Orv.WebService.Abstractions.ManualRenderScale(scale));
                inner(world);
            };
        }
        if (options.Bot && options.SoakMinutes is { } minutes)
        {
            // In the window every round plays in the same one, as game after game in one process would: a window's
            // context and text faces are made once, and what each round's game uploads is released when it ends.
            using var window = options.BotWindow ? new PlatformWindow(WindowOptions(options)) : null;
            return SoakRunner.Run(minutes, output, error, termination, (o, e, t) => RunBot(options, o, e, t, window),
                closed: () => window?.CloseRequested == true);
        }
        if (options.Bot) return RunBot(options, output, error, termination);
        if (options.Demo == AppOptions.BareCubesDemo)
        {
            output.WriteLine(BareCubes.Run(options.Width, options.Height, options.Frames ?? 600));
            return ExitOk;
        }
        return options.Headless ? RunHeadless(options, boot, output, error, termination) : RunWindow(options, boot, output, error, termination);
    }

    /// <summary>
    /// The bot: the game started as a player starts it (headless at its normal pacing, or in the window), played by
    /// the bot through the host's input path; when a step quits the game, it is started again on the same data folder
    /// for the steps after it. A throw-away data folder unless one is given. In the window the starts run in
    /// <paramref name="window"/> (one of their own when none is given), which stays open between them.
    /// </summary>
    private static int RunBot(AppOptions options, TextWriter output, TextWriter error, TerminationListener termination, PlatformWindow? window = null)
    {
        string? throwAway = null;
        if (options.DataPath is null)
        {
            throwAway = Path.Combine(Path.GetTempPath(), "orv-bot-" + Guid.NewGuid().ToString("N"));
            options = options with { DataPath = throwAway };
        }
        GameApp? current = null;
        var runner = new Orv.Game.Drivers.Bot.BotRunner(
            Orv.Game.Drivers.Bot.GameBot.RegisterDefaults(new Orv.Game.Drivers.Bot.BotSteps(), user => current?.ReadStoredState(user)),
            output, error, verbose: options.Log, newcomer: options.BotNewcomer);
        var pointer = new SyntheticInputDevice();
        var startOptions = options with { Headless = !options.BotWindow };
        using var ownWindow = options.BotWindow && window is null ? new PlatformWindow(WindowOptions(startOptions)) : null;
        window ??= ownWindow;
        try
        {
            for (var start = 1; start <= MaxBotStarts && !runner.Done; start++)
            {
                using var game = new GameApp(startOptions, output, error);
                current = game;
                void Boot(World world)
                {
                    game.Boot(world);
                    runner.Attach(world, pointer);
                }
                var code = options.BotWindow
                    ? RunWindowIn(startOptions, Boot, output, error, termination, host =>
                    {
                        // The bot alone moves the pointer: a mouse resting over the window does not get in its way.
                        host.Devices.Add(pointer);
                        host.ReadPlatformPointer = false;
                    }, window)
                    : RunHeadless(startOptions, Boot, output, error, termination, host => host.Devices.Add(pointer));
                runner.Detach();
                if (game.Failed || code != ExitOk || !runner.WantsNextStart || window?.CloseRequested == true) break;
            }
        }
        finally
        {
            if (throwAway is not null)
            {
                try { Directory.Delete(throwAway, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        if (!runner.Done) error.WriteLine("bot: the game ended before the bot did");
        return runner is { Done: true, Failed: false } ? ExitOk : ExitFailed;
    }

    /// <summary>How many times the bot may start the game (its steps ask for two).</summary>
    private const int MaxBotStarts = 4;

    /// <summary>Checks one PNG, or every PNG of a folder (a folder without any fails). A tour's folder holds the list of
    /// the pictures the tour was to write: each one listed must be there too.</summary>
    public static int CheckScreenshots(string path, TextWriter output, TextWriter error)
    {
        var files = Directory.Exists(path)
            ? Directory.GetFiles(path, "*.png").OrderBy(f => f, StringComparer.Ordinal).ToArray()
            : [path];
        if (files.Length == 0)
        {
            error.WriteLine("No PNG in " + path);
            return ExitFailed;
        }
        var allOk = true;
        var manifest = Path.Combine(path, TourRunner.ManifestName);
        if (Directory.Exists(path) && File.Exists(manifest))
        {
            foreach (var name in File.ReadAllLines(manifest).Where(line => line.Length > 0))
            {
                if (File.Exists(Path.Combine(path, name))) continue;
                error.WriteLine($"{name}: the tour was to write it, and it is not there");
                allOk = false;
            }
        }
        foreach (var file in files)
        {
            var (ok, message) = ScreenshotFile.Check(file);
            (ok ? output : error).WriteLine(message);
            allOk &= ok;
        }
        return allOk ? ExitOk : ExitFailed;
    }

    private static int RunWindow(AppOptions options, Action<World> boot, TextWriter output, TextWriter error, TerminationListener termination)
    {
        // The tour shows a first start: a throw-away data folder unless one is given.
        string? tourData = null;
        if (options.TourDirectory is not null && options.DataPath is null)
        {
            tourData = Path.Combine(Path.GetTempPath(), "orv-tour-" + Guid.NewGuid().ToString("N"));
            options = options with { DataPath = tourData };
        }
        try
        {
            return RunWindowIn(options, boot, output, error, termination);
        }
        finally
        {
            if (tourData is not null)
            {
                try { Directory.Delete(tourData, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>The window host's settings from the options.</summary>
    private static WindowHostOptions WindowOptions(AppOptions options) => new()
    {
        Width = options.Width,
        Height = options.Height,
        Title = GameApp.GameName,
        TargetFps = options.TargetFps,
        VSync = options.VSync,
        Msaa = options.Msaa,
        ForceMsaa = options.ForceMsaa,
        MaxFrames = options.Frames,
        ScreenshotPath = options.ScreenshotPath,
        FontPath = options.FontPath,
        PersistentDataPath = DataFolder(options),
    };

    /// <param name="window">The window to run in, kept open after the run (null: the host opens and closes its own).</param>
    private static int RunWindowIn(AppOptions options, Action<World> boot, TextWriter output, TextWriter error, TerminationListener termination,
        Action<WindowHost>? prepare = null, PlatformWindow? window = null)
    {
        using var host = new WindowHost(WindowOptions(options), window);
        host.World.Error += (e, context) => ReportWorldError(error, e, context);
        prepare?.Invoke(host);
        // A termination request ends the game as closing the window does: the world quits and everything it holds is
        // stored and released.
        using var signals = termination(() => QuitSoon(host.World));
        TourRunner? tour = null;
        ClickCheck? clicks = options.ClickCheck is { } count ? new ClickCheck(host, count, output, error) : null;
        host.Run(world =>
        {
            if (clicks != null)
            {
                clicks.Boot(world);
                return;
            }
            boot(world);
            if (options.TourDirectory is { } folder)
                {
                var stops = GameTour.All(options.Debug);
                stops.Attach(world);
                tour = new TourRunner(world, stops, folder, new WindowTourCamera(host), output, error, options.Language);
            }
        });
        if (options.ScreenshotPath is { } path && File.Exists(path)) output.WriteLine($"screenshot written: {path}");
        if (options.Stats)
        {
            output.WriteLine("window " + host.Stats.Summary());
            output.WriteLine($"window renderer: {host.RendererName ?? "unknown"}{(host.IsSoftwareRenderer ? " (software)" : "")}, multisampling {(host.MsaaActive ? "on" : "off")}");
            output.WriteLine("window " + host.Sections.Summary() + $"; draw calls {host.LastDrawCalls}; triangles {host.LastTriangles.Views} (+{host.LastTriangles.Shadow} shadow); lit programs {host.SceneResources.Programs}; meshes {host.SceneResources.Meshes}; cpu {host.CpuMsPerFrame.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} ms per frame");
            output.WriteLine("window " + MemoryReport.Line());
            output.WriteLine("window held at the end: " + host.HeldAtEnd);
        }
        if (clicks != null)
        {
            if (!clicks.Done) error.WriteLine("click check: the window closed before the check ended");
            return clicks.Passed ? ExitOk : ExitFailed;
        }
        if (tour is { Done: false })
        {
            error.WriteLine("tour: the window closed before the tour ended");
            return ExitFailed;
        }
        return tour is { Failed: true } ? ExitFailed : ExitOk;
    }

    private static int RunHeadless(AppOptions options, Action<World> boot, TextWriter output, TextWriter error, TerminationListener termination,
        Action<HeadlessHost>? prepare = null)
    {
        // Unpaced, each frame is 1/60 s of game time; paced (--fps N), 1/N s, so the game keeps to real time.
        var pace = options.Fps is > 0 and var fps ? TimeSpan.FromSeconds(1.0 / fps) : (TimeSpan?)null;
        // Unpaced, a frame waits for the game's requests and reads in flight rather than spin the clock through them.
        using var host = new HeadlessHost(new HeadlessOptions { PersistentDataPath = DataFolder(options), FrameDelta = pace, WaitForPendingIo = pace is null });
        host.World.Error += (e, context) => ReportWorldError(error, e, context);
        // Nothing draws a headless run's frames: its UI is laid out and takes input, but paints no draw list.
        Orv.Engine.Ui.UiSystem.Of(host.World).PaintsDrawList = false;
        prepare?.Invoke(host);
        using var stop = new CancellationTokenSource();
        using var signals = termination(() =>
        {
            QuitSoon(host.World);
            try { stop.Cancel(); } catch (ObjectDisposedException) { }
        });
        boot(host.World);

        var stopwatch = Stopwatch.StartNew();
        var limit = options.Frames ?? long.MaxValue;
        // Without a pace the fake clock steps as fast as the frames run; with one, each frame waits for its deadline
        // (a late frame moves the deadlines on rather than running a burst to catch up).
        var deadline = stopwatch.Elapsed;
        for (long i = 0; i < limit && !host.World.IsQuitRequested; i++)
        {
            host.RunFrame();
            if (pace is not { } step || host.World.IsQuitRequested) continue;
            deadline += step;
            var wait = deadline - stopwatch.Elapsed;
            if (wait > TimeSpan.Zero) stop.Token.WaitHandle.WaitOne(wait);
            else deadline = stopwatch.Elapsed;
        }
        stopwatch.Stop();

        if (options.Stats)
        {
            var count = host.FrameCount;
            var perFrame = count > 0 ? stopwatch.Elapsed.TotalMilliseconds / count : 0;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"headless frames: {count}, average frame {perFrame:0.000} ms of wall time"));
            output.WriteLine("headless " + MemoryReport.Line());
        }
        return ExitOk;
    }

    /// <summary>The full path of <c>--data</c>, created when missing; null when not given.</summary>
    private static string? DataFolder(AppOptions options)
    {
        if (options.DataPath is not { } path) return null;
        var full = Path.GetFullPath(path);
        if (File.Exists(full)) throw new DataFolderException("The data folder " + full + " is a file, not a folder.");
        if (!Directory.Exists(full))
        {
            try
            {
                // It will hold the stored account: only its owner may look in.
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(full);
                else Directory.CreateDirectory(full, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataFolderException("The data folder " + full + " cannot be created: " + e.Message);
            }
        }
        return full;
    }

    /// <summary>Asks the world to quit from any thread: the request runs at the start of its next frame.</summary>
    private static void QuitSoon(World world) => world.SynchronizationContext.Post(static w => ((World)w!).RequestQuit(), world);

    // A file the game cannot read or write (a folder in its place, a read-only disk) is the machine's state, not a
    // fault of the code: one line says which; anything else keeps its stack trace for whoever mends it.
    private static void ReportWorldError(TextWriter error, Exception e, object? context)
    {
        var text = e is IOException or UnauthorizedAccessException ? e.GetType().Name + ": " + e.Message : e.ToString();
        error.WriteLine(context is null ? $"error: {text}" : $"error in {context}: {text}");
    }
}

/// <summary>The game's data folder, or a part of it, cannot be used (a file in its place, no right to write).</summary>
public sealed class DataFolderException(string message) : Exception(message);
