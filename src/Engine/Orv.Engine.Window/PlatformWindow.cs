using Raylib_cs;

namespace Orv.Engine.Window;

/// <summary>
/// The native raylib window (raylib keeps one per process) with its OpenGL context and the text faces rasterised into
/// it. A <see cref="WindowHost"/> opens and closes its own unless it is given one: a window given to hosts one after
/// another stays open from the first host's run until it is disposed, and each host runs its own world in it (what a
/// world uploads is released when its host's run ends), so a process that plays game after game opens one context
/// and one set of text faces rather than one per game.
/// </summary>
public sealed class PlatformWindow : IDisposable
{
    private readonly WindowHostOptions _options;
    private readonly string _fontPath;
    private FontLibrary? _fonts;
    private bool _inUse;
    private bool _disposed;

    /// <summary>Checks the options and finds the font (throws <see cref="FontNotFoundException"/>); the window opens
    /// when a host first runs in it, sized, titled and multisampled as these options say.</summary>
    public PlatformWindow(WindowHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width < 64 || options.Height < 64) throw new ArgumentOutOfRangeException(nameof(options), "The window must be at least 64 x 64 pixels.");
        _options = options;
        _fontPath = FontLocator.Locate(options.FontPath);
        FontLocator.Check(_fontPath);
    }

    /// <summary>Whether the native window is open.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Whether the player asked to close the window (it stays asked: a window kept open runs no more worlds).</summary>
    public bool CloseRequested { get; internal set; }

    /// <summary>The OpenGL renderer string (null before the window opens or when it cannot be read).</summary>
    public string? RendererName { get; private set; }

    /// <summary>Whether the renderer is a software rasteriser (llvmpipe, softpipe).</summary>
    public bool IsSoftwareRenderer { get; private set; }

    /// <summary>Whether the window draws multisampled.</summary>
    public bool MsaaActive { get; private set; }

    /// <summary>The text faces (only while the window is open).</summary>
    internal FontLibrary Fonts => _fonts ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>Takes the window for one host's run, opening it first when it is closed; one host at a time.</summary>
    internal void Acquire()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inUse) throw new InvalidOperationException("The window is already in use by a running host.");
        if (!IsOpen) Open();
        _inUse = true;
    }

    /// <summary>Gives the window back at the end of a host's run (it stays open).</summary>
    internal void Release() => _inUse = false;

    private void Open()
    {
        if (DisplayCheck.Problem() is { } problem) throw new WindowUnavailableException(problem);
        SoftwareRendererTuning.Apply();
        Raylib.SetTraceLogLevel(WindowHostLog.Level);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        var msaa = _options.ForceMsaa || (_options.Msaa && !SoftwareRenderer.Expected());
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("The window could not be opened (is a display available? Without one use xvfb-run).");
        IsOpen = true;
        try
        {
            RendererName = SoftwareRenderer.CurrentRenderer();
            IsSoftwareRenderer = SoftwareRenderer.IsSoftware(RendererName);
            if (msaa && IsSoftwareRenderer && !_options.ForceMsaa)
            {
                SoftwareRenderer.DisableMultisample();
                msaa = false;
            }
            MsaaActive = msaa;
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's "back", not "quit"
            Raylib.SetTargetFPS(0); // the host paces its frames by deadlines, which keeps the average on target under load
            Raylib.SetWindowMinSize(320, 180);
            _fonts = new FontLibrary(_fontPath, FontLocator.BoldBeside(_fontPath));
            _fonts.Get(16, bold: false); // fail now, not mid-frame, when the font cannot be rasterised
        }
        catch
        {
            Close();
            throw;
        }
    }

    /// <summary>Closes the native window (a later <see cref="Acquire"/> opens it again).</summary>
    internal void Close()
    {
        if (!IsOpen) return;
        _fonts?.Dispose();
        _fonts = null;
        Raylib.CloseWindow();
        IsOpen = false;
    }

    /// <summary>Closes the window (its text faces first, while the context is alive).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Close();
    }
}
