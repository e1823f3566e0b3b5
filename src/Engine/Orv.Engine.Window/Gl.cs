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

    private const uint Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42;
    private const int One = 1;
    private const int Red = 0x1903;
    private static nint _bindTexture = -1;
    private static nint _texParameteri = -1;

    /// <summary>Makes the one-channel texture <paramref name="texture"/> read as white with its channel as alpha (glyph
    /// coverage); false when the driver lacks the entry points.</summary>
    public static bool SwizzleCoverageToAlpha(uint texture)
    {
        if (!TextureFunctions(out var bind, out var parameter)) return false;
        bind(Texture2D, texture);
        for (var channel = 0; channel < 3; channel++) parameter(Texture2D, SwizzleR + channel, One);
        parameter(Texture2D, SwizzleR + 3, Red);
        bind(Texture2D, 0);
        return true;
    }

    private static bool TextureFunctions(out delegate* unmanaged<uint, uint, void> bind, out delegate* unmanaged<uint, int, int, void> parameter)
    {
        if (_bindTexture == -1) _bindTexture = Function("glBindTexture");
        if (_texParameteri == -1) _texParameteri = Function("glTexParameteri");
        bind = (delegate* unmanaged<uint, uint, void>)_bindTexture;
        parameter = (delegate* unmanaged<uint, int, int, void>)_texParameteri;
        return _bindTexture != 0 && _texParameteri != 0;
    }

    private const int DepthComponent16 = 0x81A5;
    private const uint DepthComponent = 0x1902;
    private const int TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    private const int ClampToEdge = 0x812F;
    private static nint _genTextures = -1;
    private static nint _texImage2D = -1;

    /// <summary>A <paramref name="size"/>-square 16-bit depth texture, point-sampled and clamped (0 when the driver
    /// lacks the entry points). Half the memory of the window library's 24-bit depth, which a software rasteriser
    /// stores in 32 bits; ample for a shadow map's depth range.</summary>
    public static uint DepthTexture16(int size)
    {
        if (_genTextures == -1) _genTextures = Function("glGenTextures");
        if (_texImage2D == -1) _texImage2D = Function("glTexImage2D");
        if (_genTextures == 0 || _texImage2D == 0 || !TextureFunctions(out var bind, out var parameter)) return 0;
        uint id = 0;
        ((delegate* unmanaged<int, uint*, void>)_genTextures)(1, &id);
        if (id == 0) return 0;
        bind(Texture2D, id);
        ((delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)_texImage2D)(
            Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
        parameter(Texture2D, TextureMinFilter, (int)Nearest);
        parameter(Texture2D, TextureMagFilter, (int)Nearest);
        parameter(Texture2D, TextureWrapS, ClampToEdge);
        parameter(Texture2D, TextureWrapT, ClampToEdge);
        bind(Texture2D, 0);
        return id;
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
