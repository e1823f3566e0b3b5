using Orv.Engine;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Tests.Support;

/// <summary>
/// The server connection on a headless host: its clock, waits and frame signals are the host's world on the
/// host's fake clock, and its continuations run on the world's main thread. Nothing sleeps; the run methods step
/// frames until their condition holds.
/// </summary>
internal sealed class WebHost : IWebServiceClock, IFrameSignals, IDisposable
{
    private static readonly DateTimeOffset Epoch = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // The connection under test keeps its settings in memory; the world still gets a data folder of its own, made
    // and removed by the host, so that no two tests running at once share one.
    public WebHost()
    {
        Host = new HeadlessHost(new HeadlessOptions { Clock = new FakeClock(Epoch) });
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public DateTime UtcNow => Host.Clock.UtcNow.UtcDateTime;

    public double RealtimeSeconds => Host.Clock.ElapsedSeconds;

    /// <summary>Fake seconds since the host started.</summary>
    public double Now => Host.Clock.ElapsedSeconds;

    public event Action? OnUpdate
    {
        add => World.Updated += value;
        remove => World.Updated -= value;
    }

    public event Action<bool>? OnPause
    {
        add => World.PauseChanged += value;
        remove => World.PauseChanged -= value;
    }

    public Task Delay(TimeSpan delay, CancellationToken cancellationToken = default) =>
        World.Delay(delay, unscaled: true, cancellationToken);

    public IDisposable InFlight() => World.PendingIo.Begin();

    /// <summary>Starts <paramref name="body"/> on the main thread and steps frames until it ends.</summary>
    public T Run<T>(Func<Task<T>> body)
    {
        var task = Host.Run(body);
        RunUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    public void Run(Func<Task> body)
    {
        var task = Host.Run(body);
        RunUntil(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs <paramref name="action"/> on the main thread, as the game sends its commands.</summary>
    public void OnMain(Action action) => Run(() =>
    {
        action();
        return Task.CompletedTask;
    });

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/> frames, by default
    /// the host's limit for a wait on real I/O (<see cref="HeadlessHost.IoFrameLimit"/>: real time limits of the
    /// connection may need many frames to pass).
    /// </summary>
    public void RunUntil(Func<bool> condition, int? maxFrames = null, Func<string>? describe = null)
    {
        // Work handed to the thread pool (the MQTT client's calls) gets its turn before each frame.
        Host.RunUntil(condition, maxFrames, yieldToIo: true, describe);
        // Continuations posted by the last frame run before the caller looks.
        Host.RunFrame(TimeSpan.Zero);
    }

    /// <summary>Steps frames until <paramref name="span"/> of fake time has passed, letting the pool's work run between them.</summary>
    public void Advance(TimeSpan span)
    {
        Host.Advance(span, yieldToIo: true);
        Host.RunFrame(TimeSpan.Zero);
    }

    public void Dispose() => Host.Dispose();
}
