using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orv.Engine.Window;

/// <summary>The few OpenGL entry points the window library does not wrap, looked up once from the system's GL library.</summary>
internal static unsafe class Gl
{
    private const uint Triangles = 0x0004;
    private const uint UnsignedShort = 0x1403;

    private static nint _multiDrawElements = -1;

    /// <summary>
    /// Draws <paramref name="count"/> runs of the bound vertex array's 16-bit triangle list: run i has
    /// <paramref name="indexCounts"/>[i] indices from byte <paramref name="byteOffsets"/>[i]. One multi-draw call where
    /// the driver has it (the driver checks its state once for all runs), else one call per run.
    /// </summary>
    public static void DrawRuns(int* indexCounts, nint* byteOffsets, int count)
    {
        if (count <= 0) return;
        if (_multiDrawElements == -1) _multiDrawElements = Function("glMultiDrawElements");
        if (count > 1 && _multiDrawElements != 0)
        {
            ((delegate* unmanaged<uint, int*, uint, nint*, int, void>)_multiDrawElements)(Triangles, indexCounts, UnsignedShort, byteOffsets, count);
            return;
        }
        for (var i = 0; i < count; i++)
            Rlgl.DrawVertexArrayElements((int)(byteOffsets[i] / sizeof(ushort)), indexCounts[i], null);
    }

    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint DepthBufferBit = 0x0100;
    private const uint Nearest = 0x2600;
    private static nint _blitFramebuffer = -1;

    /// <summary>Copies the depth of framebuffer <paramref name="from"/> into <paramref name="to"/> (both
    /// <paramref name="size"/> square, of one depth format); false when the driver cannot.</summary>
    public static bool CopyDepth(uint from, uint to, int size)
    {
        if (_blitFramebuffer == -1) _blitFramebuffer = Function("glBlitFramebuffer");
        if (_blitFramebuffer == 0) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        ((delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)_blitFramebuffer)(0, 0, size, size, 0, 0, size, size, DepthBufferBit, Nearest);
        Rlgl.DisableFramebuffer();
        return true;
    }

    /// <summary>The address of a GL function (0 when the library or the function is missing); needs a current context
    /// for functions beyond GL 1.1 on Windows.</summary>
    public static nint Function(string name)
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return 0;
        if (NativeLibrary.TryGetExport(handle, name, out var function)) return function;
        if (!OperatingSystem.IsWindows() || !NativeLibrary.TryGetExport(handle, "wglGetProcAddress", out var lookup)) return 0;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* text = bytes)
        {
            var address = ((delegate* unmanaged<byte*, nint>)lookup)(text);
            // wglGetProcAddress answers some failures with small sentinel values instead of null.
            return address is 0 or 1 or 2 or 3 or -1 ? 0 : address;
        }
    }
}
