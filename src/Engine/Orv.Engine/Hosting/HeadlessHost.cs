namespace Orv.Engine;

/// <summary>
/// Runs a <see cref="World"/> with no window on a <see cref="FakeClock"/>: each frame advances the clock by
/// <see cref="FrameDelta"/> (1/60 s unless told) and steps the world. Nothing sleeps; tests call the run methods
/// on the thread that created the host. With <see cref="HeadlessOptions.WaitForPendingIo"/> a frame first waits, in
/// real time, for the world's work in flight outside the frames (<see cref="Orv.Engine.PendingIo"/>) while the main
/// thread has nothing posted to run, so that the clock does not spin through a wait on the network or the disk.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedDataFolder;
    private Func<bool>? _hasPostedWork;

    public HeadlessHost() : this(new HeadlessOptions()) { }

    public HeadlessHost(HeadlessOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Clock = options.Clock ?? new FakeClock();
        Input = new InputState();
        AppInfo = options.AppInfo ?? AppInfo.CreateHeadless();
        var dataFolder = options.PersistentDataPath;
        if (dataFolder == null)
        {
            dataFolder = Path.Combine(Path.GetTempPath(), "orv-headless-" + Guid.NewGuid().ToString("N"));
            _ownedDataFolder = dataFolder;
        }
        Directory.CreateDirectory(dataFolder);
        FrameDelta = options.FrameDelta ?? TimeSpan.FromSeconds(1.0 / 60.0);
        WaitForPendingIo = options.WaitForPendingIo;
        PendingIoWaitLimit = options.PendingIoWaitLimit;
        World = new World(new WorldOptions
        {
            Clock = Clock,
            Input = Input,
            AppInfo = AppInfo,
            PersistentDataPath = dataFolder,
            ContentRoot = options.ContentRoot ?? ContentLocator.Find(),
            Catalogue = options.Catalogue,
            FixedDeltaTime = options.FixedDeltaTime,
            ErrorSink = options.ErrorSink,
            // A headless run opens no browser; the addresses it was asked to open are kept.
            Browser = new RecordingBrowser(),
        });
    }

    public World World { get; }

    public FakeClock Clock { get; }

    /// <summary>Inject pointer, key and wheel events here; they apply at the start of the next frame.</summary>
    public InputState Input { get; }

    /// <summary>Devices read into <see cref="Input"/> before each frame, as the window host reads the platform's.</summary>
    public InputDevices Devices { get; } = new();

    public AppInfo AppInfo { get; }

    /// <summary>Real time of one frame.</summary>
    public TimeSpan FrameDelta { get; set; }

    public long FrameCount => World.Time.FrameCount;

    /// <summary>Whether each frame first waits for the world's work in flight (see <see cref="HeadlessOptions.WaitForPendingIo"/>).</summary>
    public bool WaitForPendingIo { get; }

    /// <summary>
    /// The longest one frame waits for work in flight (<see cref="HeadlessOptions.PendingIoWaitLimit"/>). Past it the
    /// frame runs (and the clock steps) all the same, so that whatever waits on the game clock meanwhile still moves
    /// on, slowly; the requests bound their own waits in real time.
    /// </summary>
    public TimeSpan PendingIoWaitLimit { get; }

    /// <summary>Runs one frame of <see cref="FrameDelta"/> (or of <paramref name="delta"/>).</summary>
    public void RunFrame(TimeSpan? delta = null)
    {
        var d = delta ?? FrameDelta;
        if (d < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(delta));
        if (WaitForPendingIo) World.PendingIo.Wait(_hasPostedWork ??= () => World.Scheduler.HasPostedWork || World.IsQuitRequested, PendingIoWaitLimit);
        Clock.Advance(d);
        Devices.Read(Input);
        World.Step(d.TotalSeconds);
    }

    public void RunFrames(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count));
        for (var i = 0; i < count; i++) RunFrame();
    }

    /// <summary>
    /// The most frames a wait for real I/O runs (<c>yieldToIo</c>): such a wait spins the stepped clock while loopback
    /// requests and pool threads finish in real time, so it needs far more frames than a wait on game time alone.
    /// </summary>
    public const int IoFrameLimit = 3_000_000;

    /// <summary>The most frames a wait on game time runs unless told otherwise.</summary>
    public const int FrameLimit = 10_000;

    /// <summary>
    /// The one pump of the tests: runs frames until <paramref name="condition"/> holds (checked before each frame) and
    /// answers how many ran; throws <see cref="TimeoutException"/> after <paramref name="maxFrames"/> frames (by default
    /// <see cref="FrameLimit"/>, or <see cref="IoFrameLimit"/> with <paramref name="yieldToIo"/>). With
    /// <paramref name="yieldToIo"/> the thread yields before each frame, so that I/O and pool threads run between
    /// frames. <paramref name="describe"/>, when given, adds what the caller knows to the time-out's message (the last
    /// log lines, the state it waited on).
    /// </summary>
    public int RunUntil(Func<bool> condition, int? maxFrames = null, bool yieldToIo = false, Func<string>? describe = null)
    {
        var limit = maxFrames ?? (yieldToIo ? IoFrameLimit : FrameLimit);
        if (TryRunUntil(condition, limit, out var frames, yieldToIo)) return frames;
        var message = $"The condition did not hold within {limit} frames (frame {FrameCount}, clock {Clock.UtcNow:O}).";
        if (describe?.Invoke() is { Length: > 0 } more) message += "\n" + more;
        throw new TimeoutException(message);
    }

    public bool TryRunUntil(Func<bool> condition, int maxFrames, out int framesRun, bool yieldToIo = false)
    {
        ArgumentNullException.ThrowIfNull(condition);
        framesRun = 0;
        while (!condition())
        {
            if (framesRun >= maxFrames) return false;
            if (yieldToIo) Thread.Yield();
            RunFrame();
            framesRun++;
        }
        return true;
    }

    /// <summary>
    /// Runs frames of <see cref="FrameDelta"/> until <paramref name="span"/> has passed; the last frame is shorter when
    /// needed. With <paramref name="yieldToIo"/> the thread yields after each frame, as <see cref="RunUntil"/> does.
    /// </summary>
    public void Advance(TimeSpan span, bool yieldToIo = false)
    {
        if (span < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(span));
        var left = span;
        while (left > TimeSpan.Zero)
        {
            var d = left < FrameDelta ? left : FrameDelta;
            RunFrame(d);
            left -= d;
            if (yieldToIo) Thread.Yield();
        }
    }

    /// <summary>Starts asynchronous work on the main thread (its awaits resume in later frames).</summary>
    public Task Run(Func<Task> action) => World.Run(action);

    public Task<T> Run<T>(Func<Task<T>> action) => World.Run(action);

    /// <summary>Starts <paramref name="action"/> on the main thread and runs frames until it completes (as
    /// <see cref="RunUntil"/>); returns its result or rethrows its failure.</summary>
    public T RunToCompletion<T>(Func<Task<T>> action, int? maxFrames = null, bool yieldToIo = false)
    {
        var task = World.Run(action);
        RunUntil(() => task.IsCompleted, maxFrames, yieldToIo);
        return task.GetAwaiter().GetResult();
    }

    public void RunToCompletion(Func<Task> action, int? maxFrames = null, bool yieldToIo = false)
    {
        var task = World.Run(action);
        RunUntil(() => task.IsCompleted, maxFrames, yieldToIo);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs <paramref name="action"/> on the main thread, inside the world's context, and rethrows its failure.</summary>
    public void RunToCompletion(Action action, int? maxFrames = null, bool yieldToIo = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        RunToCompletion(() =>
        {
            action();
            return Task.CompletedTask;
        }, maxFrames, yieldToIo);
    }

    public void Dispose()
    {
        World.Dispose();
        if (_ownedDataFolder != null)
        {
            DeleteFolder(_ownedDataFolder);
        }
    }

    /// <summary>
    /// Removes the folder and everything in it, as far as it can (a file it may not remove stays). Its files are
    /// removed by a few threads at once: the game writes its files through to the disk, and removing such a file waits
    /// for the file system's journal (a tenth of a millisecond and more each, for about a hundred files).
    /// </summary>
    internal static void DeleteFolder(string folder)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        Parallel.ForEach(files, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) }, static file =>
        {
            try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        });
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public sealed class HeadlessOptions
{
    public FakeClock? Clock { get; init; }

    /// <summary>Data folder; by default a fresh temporary folder deleted when the host is disposed.</summary>
    public string? PersistentDataPath { get; init; }

    public string? ContentRoot { get; init; }

    /// <summary>The world's content catalogue; by default one over <see cref="ContentRoot"/>.</summary>
    public IContentCatalogue? Catalogue { get; init; }

    public AppInfo? AppInfo { get; init; }

    public TimeSpan? FrameDelta { get; init; }

    /// <summary>
    /// Each frame first waits in real time while the world has work in flight outside the frames and nothing posted
    /// to the main thread (an unpaced run, whose clock would otherwise spin through every wait on the server).
    /// </summary>
    public bool WaitForPendingIo { get; init; }

    /// <summary>The longest one frame waits for work in flight before it runs all the same (one second unless told).</summary>
    public TimeSpan PendingIoWaitLimit { get; init; } = TimeSpan.FromSeconds(1);

    public float? FixedDeltaTime { get; init; }

    public Action<Exception, object?>? ErrorSink { get; init; }
}
