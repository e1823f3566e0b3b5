/*
 * Guards the server against depending on the game engine or the window library. LoadedByServer
 * walks the assembly references breadth first from the server's own assembly, and the test
 * searches the names it found, then the DLL files in the output folder.
 */
using System.Reflection;

namespace Orv.DevServer.Tests;

public sealed class EngineFreeTests
{
    /// <summary>The server and everything it loads, by assembly name, with the way to each.</summary>
    private static Dictionary<string, string> LoadedByServer()
    {
        var server = typeof(Orv.DevServer.Security.AccessTokenService).Assembly;
        var ways = new Dictionary<string, string>(StringComparer.Ordinal) { [server.GetName().Name!] = server.GetName().Name! };
        var queue = new Queue<Assembly>([server]);
        while (queue.Count > 0)
        {
            var assembly = queue.Dequeue();
            var from = ways[assembly.GetName().Name!];
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                // The framework's own assemblies are no concern here; only the game's and the packages'.
                if (reference.Name is not { } name || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
                    || name is "netstandard" or "mscorlib" || ways.ContainsKey(name)) continue;
                // Recorded before queueing, so the map also serves as the visited set and ends the
                // walk on shared or circular references. The value is the chain of names from the
                // server.
                ways[name] = from + " -> " + name;
                queue.Enqueue(Assembly.Load(reference));
            }
        }
        return ways;
    }

    [Fact]
    public void The_server_loads_no_engine_and_no_window_library()
    {
        var ways = LoadedByServer();
        // Shows that the walk really followed references; otherwise the checks below could pass on
        // an almost empty map.
        Assert.Contains("Orv.Configs", ways.Keys);
        Assert.Empty(ways.Where(w => w.Key.StartsWith("Orv.Engine", StringComparison.Ordinal) || w.Key.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase)).Select(w => w.Value));
        // Catches a library that was copied to the output although no walked assembly references
        // it.
        Assert.DoesNotContain(Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll").Select(Path.GetFileName),
            f => f!.StartsWith("Orv.Engine", StringComparison.Ordinal) || f.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }
}
