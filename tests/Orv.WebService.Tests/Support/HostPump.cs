using Orv.Engine;

namespace Orv.WebService.Tests.Support;

/// <summary>Runs a headless host's frames while real loopback I/O completes, at most a number of frames.</summary>
internal static class HostPump
{
    public const int DefaultFrames = 3_000_000;

    /// <summary>Frames until the condition holds; each frame lets the I/O threads run before the condition is asked again.</summary>
    public static void Pump(this HeadlessHost host, Func<bool> condition, int maxFrames = DefaultFrames)
    {
        if (host.TryRunUntil(() =>
            {
                if (condition()) return true;
                Thread.Yield();
                return false;
            }, maxFrames, out _)) return;
        throw new TimeoutException("The condition did not hold within " + maxFrames + " frames (frame " + host.FrameCount + ")");
    }

    public static T Await<T>(this HeadlessHost host, Func<Task<T>> body, int maxFrames = DefaultFrames)
    {
        var task = host.Run(body);
        host.Pump(() => task.IsCompleted, maxFrames);
        return task.GetAwaiter().GetResult();
    }

    public static void Await(this HeadlessHost host, Func<Task> body, int maxFrames = DefaultFrames)
    {
        var task = host.Run(body);
        host.Pump(() => task.IsCompleted, maxFrames);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs an action on the main thread, inside the world's context.</summary>
    public static void OnMain(this HeadlessHost host, Action action) => host.Await(() =>
    {
        action();
        return Task.CompletedTask;
    });
}
