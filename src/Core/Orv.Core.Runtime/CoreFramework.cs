using Orv.Engine;
using Orv.SimpleDebugger.Runtime;
using Orv.Utils.Runtime;

namespace Orv.Core.Runtime;

/// <summary>Connects the framework's static entry points to a running world.</summary>
public static class CoreFramework
{
    /// <summary>
    /// Routes the logger to the world (console and "DebuggerConfig" settings), makes the world's key-value store the
    /// store of stored settings and its app facts the source of the identity records, for the calling flow of work and
    /// what it starts. Undone when the world quits. Returns the logger host.
    /// </summary>
    public static WorldDebuggerHost Attach(World world, TextWriter? output = null, TextWriter? error = null)
    {
        var host = new WorldDebuggerHost(world, output, error);
        Debugger.Attach(host);
        SavableStore.UseInFlow(world.KeyValueStore);
        AnalyticsIds.UseInFlow(world.AppInfo);
        world.Quitting += () =>
        {
            Debugger.Detach(host);
            if (ReferenceEquals(SavableStore.Default, world.KeyValueStore)) SavableStore.UseInFlow(null);
            if (ReferenceEquals(AnalyticsIds.App, world.AppInfo)) AnalyticsIds.UseInFlow(null);
        };
        return host;
    }
}
