using Orv.Engine;

namespace Orv.WebService.Tests.Support;

/// <summary>Runs work on a headless host's main thread while real loopback I/O completes.</summary>
internal static class HostPump
{
    public static T Await<T>(this HeadlessHost host, Func<Task<T>> body) => host.RunToCompletion(body, yieldToIo: true);

    public static void Await(this HeadlessHost host, Func<Task> body) => host.RunToCompletion(body, yieldToIo: true);

    /// <summary>Runs an action on the main thread, inside the world's context.</summary>
    public static void OnMain(this HeadlessHost host, Action action) => host.Await(() =>
    {
        action();
        return Task.CompletedTask;
    });
}
