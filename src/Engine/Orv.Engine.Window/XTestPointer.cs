using System.Runtime.InteropServices;

namespace Orv.Engine.Window;

/// <summary>
/// The X server's test extension (XTest) on a connection of its own: it moves the real pointer and presses its
/// buttons as a person does, so the events reach the window through the X server and the window library like any
/// other. Used by the click check under a virtual X server; one thread at a time.
/// </summary>
internal sealed partial class XTestPointer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private IntPtr _display;

    private XTestPointer(IntPtr display) => _display = display;

    /// <summary>Connects to the display of DISPLAY; null with the reason when there is none or it has no XTest.</summary>
    public static XTestPointer? Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            problem = "the click check needs an X server (Linux)";
            return null;
        }
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "libX11 could not be loaded: " + e.Message;
            return null;
        }
        if (display == IntPtr.Zero)
        {
            problem = "no X display could be opened (DISPLAY=" + (Environment.GetEnvironmentVariable("DISPLAY") ?? "") + ")";
            return null;
        }
        try
        {
            if (!XTestQueryExtension(display, out _, out _, out _, out _))
            {
                XCloseDisplay(display);
                problem = "the X server has no XTest extension";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            XCloseDisplay(display);
            problem = "libXtst could not be loaded (Debian/Ubuntu: apt-get install libxtst6): " + e.Message;
            return null;
        }
        return new XTestPointer(display);
    }

    /// <summary>Moves the pointer to a point of the screen (pixels from its top-left corner).</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    /// <summary>Presses (true) or releases button 1, the left one.</summary>
    public void Button(bool press)
    {
        XTestFakeButtonEvent(_display, 1, press, 0);
        XFlush(_display);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Xtst)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, nuint delay);
}
