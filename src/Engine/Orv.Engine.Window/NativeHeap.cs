using System.Runtime.InteropServices;

namespace Orv.Engine.Window;

/// <summary>
/// The C library's heap, where the GL driver and the window library keep what they allocate. A software rasteriser
/// allocates on its many worker threads, each from its own arena of the heap; memory it frees there (a scene's meshes,
/// textures and shader code once released) mostly stays with the process, partly in pages the arena no longer uses
/// but has not given back. <see cref="Trim"/> hands those pages back, so the working set follows what the driver holds
/// now rather than the most it ever held.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>Gives the heap's free pages back to the system; false where the C library has no such call (not
    /// Linux with glibc).</summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            _ = malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
