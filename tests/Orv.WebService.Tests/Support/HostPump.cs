using Orv.Engine;

namespace Orv.WebService.Tests.Support;

/// <summary>Runs a headless host's frames while real loopback I/O completes, bounded by a real-time limit.</summary>
internal static class HostPump
{
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(60);

    public static void Pump(this HeadlessHost host, Func<bool> condition, TimeSpan? limit = null)
    {
        using var deadline = new CancellationTokenSource(limit ?? DefaultLimit);
        while (!condition())
        {
            if (deadline.IsCancellationRequested)
            {
                throw new TimeoutException("The condition did not hold in time (frame " + host.FrameCount + ")");
            }

            host.RunFrame();
            Thread.Yield();
        }
    }

    public static T Await<T>(this HeadlessHost host, Func<Task<T>> body, TimeSpan? limit = null)
    {
        var task = host.Run(body);
        host.Pump(() => task.IsCompleted, limit);
        return task.GetAwaiter().GetResult();
    }

    public static void Await(this HeadlessHost host, Func<Task> body, TimeSpan? limit = null)
    {
        var task = host.Run(body);
        host.Pump(() => task.IsCompleted, limit);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs an action on the main thread, inside the world's context.</summary>
    public static void OnMain(this HeadlessHost host, Action action) => host.Await(() =>
    {
        action();
        return Task.CompletedTask;
    });
}
