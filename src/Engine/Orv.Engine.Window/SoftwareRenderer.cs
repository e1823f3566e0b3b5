using System.Runtime.InteropServices;

namespace Orv.Engine.Window;

/// <summary>
/// Whether OpenGL runs on a software rasteriser (Mesa's llvmpipe or softpipe, as under Xvfb or without a GPU driver),
/// where 4x multisampling quadruples the rasterising work: the window then asks for no multisampling unless it is
/// forced. The guess before the window opens comes from the environment; the renderer string read once the context
/// exists settles it.
/// </summary>
internal static class SoftwareRenderer
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlMultisample = 0x809D;

    /// <summary>Whether a renderer string names a software rasteriser.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null &&
        (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("software rasterizer", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The guess before a GL context exists: Mesa told to use software, or (Linux) no GPU device node at all.
    /// </summary>
    public static bool Expected(Func<string, string?> environment, Func<string, bool> deviceExists, bool isLinux)
    {
        var driver = environment("GALLIUM_DRIVER");
        if (driver is not null && (driver.Equals("llvmpipe", StringComparison.OrdinalIgnoreCase) || driver.Equals("softpipe", StringComparison.OrdinalIgnoreCase)))
            return true;
        var always = environment("LIBGL_ALWAYS_SOFTWARE");
        if (always is not null && (always == "1" || always.Equals("true", StringComparison.OrdinalIgnoreCase) || always.Equals("yes", StringComparison.OrdinalIgnoreCase)))
            return true;
        if (!isLinux) return false;
        return !deviceExists("/dev/dri") && !deviceExists("/dev/nvidia0");
    }

    public static bool Expected() =>
        Expected(Environment.GetEnvironmentVariable, path => Directory.Exists(path) || File.Exists(path), OperatingSystem.IsLinux());

    /// <summary>The GL_RENDERER string of the current context (null when it cannot be read).</summary>
    public static unsafe string? CurrentRenderer()
    {
        var get = Gl.Function("glGetString");
        if (get == 0) return null;
        var text = ((delegate* unmanaged<uint, byte*>)get)(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Stops multisampled rasterising on the current context (a multisampled window that turned out to be software).</summary>
    public static unsafe void DisableMultisample()
    {
        var disable = Gl.Function("glDisable");
        if (disable != 0) ((delegate* unmanaged<uint, void>)disable)(GlMultisample);
    }

    private static nint _flush = -1;

    /// <summary>
    /// Hands what was drawn so far to the rasteriser's threads (glFlush) without waiting for them. A software
    /// rasteriser bins a frame's triangles on the calling thread and shades them only when the frame is flushed; a
    /// flush every so many draws lets its threads shade the first part of the frame while the game still sends the
    /// rest.
    /// </summary>
    public static unsafe void Flush()
    {
        if (_flush == -1) _flush = Gl.Function("glFlush");
        if (_flush != 0) ((delegate* unmanaged<void>)_flush)();
    }
}
