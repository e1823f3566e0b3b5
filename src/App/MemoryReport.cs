using System.Diagnostics;
using System.Globalization;

namespace Orv.App;

/// <summary>What the process holds in memory, in one line: the working set and what Linux counts in it, and the
/// collector's share.</summary>
public static class MemoryReport
{
    /// <summary>
    /// "memory: working set …": the working set and its peak, its kinds (<see cref="ResidentKinds"/>), the managed heap
    /// after the last collection and the memory the collector has committed, the methods the runtime has compiled
    /// (their code and stubs are most of the shared memory) and the assemblies loaded.
    /// </summary>
    public static string Line()
    {
        using var process = Process.GetCurrentProcess();
        var info = GC.GetGCMemoryInfo();
        return string.Create(CultureInfo.InvariantCulture,
            $"memory: working set {Mb(process.WorkingSet64):0.0} MB (peak {Mb(process.PeakWorkingSet64):0.0} MB){ResidentKinds()}, managed heap {Mb(info.HeapSizeBytes):0.0} MB, collector's committed memory {Mb(info.TotalCommittedBytes):0.0} MB, methods compiled {System.Runtime.JitInfo.GetCompiledMethodCount()}, assemblies loaded {AppDomain.CurrentDomain.GetAssemblies().Length}");
    }

    /// <summary>
    /// What the working set is made of, as Linux counts it: anonymous memory (the collector's heap and native
    /// allocations), mapped files (the assemblies' compiled images and the native libraries, shared with every other
    /// process that maps them) and shared memory (where the runtime keeps the code it compiles); empty where there is
    /// no /proc.
    /// </summary>
    public static string ResidentKinds()
    {
        try
        {
            var kb = new Dictionary<string, long>(StringComparer.Ordinal);
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                var parts = line.Split([' ', '\t', ':'], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && parts[0] is "RssAnon" or "RssFile" or "RssShmem" && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var value))
                    kb[parts[0]] = value;
            }
            if (kb.Count < 3) return "";
            return string.Create(CultureInfo.InvariantCulture,
                $"  (anonymous {kb["RssAnon"] / 1024.0:0.0} MB, files {kb["RssFile"] / 1024.0:0.0} MB, shared {kb["RssShmem"] / 1024.0:0.0} MB)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    internal static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
}
