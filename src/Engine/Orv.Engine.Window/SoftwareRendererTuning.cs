using System.Runtime.InteropServices;

namespace Orv.Engine.Window;

/// <summary>
/// Tuning for Mesa's llvmpipe software rasteriser (what runs under Xvfb and on machines without a GPU driver).
/// Rasterising and shading run on its worker threads while the game's own thread bins the next draws, so the frame
/// time follows the worker count closely: all cores but the one the game runs on, up to the driver's limit of 16.
/// A value the user set is kept; GPU drivers ignore the variable.
/// </summary>
internal static partial class SoftwareRendererTuning
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const int MaxThreads = 16;

    /// <summary>Must run before the window (and with it the GL driver) is created.</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) is not null) return;
        var threads = Math.Clamp(Environment.ProcessorCount - 1, 1, MaxThreads);
        // The driver reads the C environment; Environment.SetEnvironmentVariable does not reach it on Unix.
        _ = setenv(ThreadsVariable, threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
