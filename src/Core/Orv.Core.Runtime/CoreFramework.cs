using Orv.Engine;
using Orv.SimpleDebugger.Runtime;
using Orv.Utils.Runtime;

namespace Orv.Core.Runtime;

/// <summary>Connects the framework's static entry points to a running world.</summary>
public static class CoreFramework
{
    /// <summary>
    /// Routes the logger to the world (console and "DebuggerConfig" settings), makes the world's
    /// key-value store the store of stored settings and its app facts the source of the identity
    /// records. Undone when the world quits. Returns the logger host.
    /// </summary>
    public static WorldDebuggerHost Attach(World world, TextWriter? output = null, TextWriter? error = null)
    {
        var host = new WorldDebuggerHost(world, output, error);
        Debugger.Attach(host);
        SavableStore.Default = world.KeyValueStore;
        AnalyticsIds.App = world.AppInfo;
        world.Quitting += () =>
        {
            Debugger.Detach(host);
            if (ReferenceEquals(SavableStore.Default, world.KeyValueStore)) SavableStore.Default = null;
            if (ReferenceEquals(AnalyticsIds.App, world.AppInfo)) AnalyticsIds.App = null;
        };
        return host;
    }
}
