using System.Diagnostics;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Raylib_cs;
using Orv.Engine.Rendering;
using UiSystem = Orv.Engine.Ui.UiSystem;
using Orv.Engine.Ui.Rendering;

namespace Orv.Engine.Window;

/// <summary>Settings of the window host.</summary>
public sealed record WindowHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Orv";
    /// <summary>Frame-rate cap (0 = none beyond vsync).</summary>
    public int TargetFps { get; init; } = 60;
    public bool VSync { get; init; } = true;
    /// <summary>Stop after this many frames (null: until the window is closed).</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Write the last frame as PNG here; only with <see cref="MaxFrames"/>, since the last frame must be known before it is drawn.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>TrueType font for text; null looks for the system's DejaVu Sans.</summary>
    public string? FontPath { get; init; }
    /// <summary>Persistent data folder; null uses the user's local application data folder.</summary>
    public string? PersistentDataPath { get; init; }
    /// <summary>Content folder; null lets the engine look for it.</summary>
    public string? ContentRoot { get; init; }
    /// <summary>Longest real time one frame may report to the world, so a stall does not become one huge step.</summary>
    public double MaxFrameDeltaSeconds { get; init; } = 0.25;
    /// <summary>Ask the driver for 4x multisample anti-aliasing (used when it offers it; applies at render scale 1).
    /// Under a software rasteriser it is left off unless <see cref="ForceMsaa"/>.</summary>
    public bool Msaa { get; init; } = true;
    /// <summary>Multisample even under a software rasteriser (where it roughly doubles the frame time).</summary>
    public bool ForceMsaa { get; init; }
}

/// <summary>
/// Runs a <see cref="World"/> in a native raylib window with real time: each frame it feeds input, steps the world
/// (the same frame step as the headless host) and, at the world's drawing point, renders the main camera's view
/// into a render texture sized by <see cref="RenderSettings.RenderScale"/>, scales it onto the window and paints the
/// UI on top at full resolution. One window host runs at a time (raylib keeps one window): a host opens and closes its
/// own window, or runs in a <see cref="PlatformWindow"/> that stays open for the hosts after it.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowHostOptions _options;
    private readonly SystemClock _clock = new();
    private readonly PlatformWindow _window;
    private readonly bool _ownsWindow;
    private readonly RenderFrame _frame = new();
    private RenderRegistry? _registry;
    private RenderSettings? _settings;
    private FontLibrary? _fonts;
    private SceneRenderer? _scene;
    private UiPainter? _ui;
    private CatalogueSpriteTextures? _sprites;
    private CodeSpriteTextures? _codeSprites;
    private UiSystem? _uiSystem;
    private RaylibInputFeeder? _feeder;
    private FramePacer? _pacer;
    private RenderTexture2D _target;
    private TextureFilter _targetFilter;
    private bool _windowOpen;
    private bool _captureThisFrame;
    private string? _requestedCapture;
    private (int Width, int Height)? _requestedSize;
    private double _frameStart;
    private double _lastWork;
    private double _lastPresent;
    private ExceptionDispatchInfo? _renderFailure;
    private bool _disposed;

    /// <summary>Checks the options and finds the font (throws <see cref="FontNotFoundException"/>); the window opens in <see cref="Run"/>.</summary>
    public WindowHost(WindowHostOptions options) : this(options, null)
    {
    }

    /// <param name="options">The host's settings; with a <paramref name="window"/> given, its own settings of the window
    /// (size, title, multisampling, font) are the ones it was made with.</param>
    /// <param name="window">A window that stays open after this host's run (null: the host opens its own in
    /// <see cref="Run"/> and closes it after).</param>
    public WindowHost(WindowHostOptions options, PlatformWindow? window)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width < 64 || options.Height < 64) throw new ArgumentOutOfRangeException(nameof(options), "The window must be at least 64 x 64 pixels.");
        _options = options;
        _ownsWindow = window is null;
        _window = window ?? new PlatformWindow(options);
        Stats = new FrameStats(targetFps: options.TargetFps);

        AppInfo = new AppInfo();
        AppInfo.SetScreen(options.Width, options.Height);
        Input = new InputState();
        var data = options.PersistentDataPath ?? DefaultDataFolder();
        Directory.CreateDirectory(data);
        World = new World(new WorldOptions
        {
            Clock = _clock,
            Input = Input,
            AppInfo = AppInfo,
            PersistentDataPath = data,
            ContentRoot = options.ContentRoot ?? ContentLocator.Find(),
            Clipboard = new RaylibClipboard(),
        });
        // The figures describe the scene on screen: a scene load starts the measure anew.
        World.Scenes.SceneLoaded += (_, mode) =>
        {
            Stats.Restart();
            Sections.Reset();
            // What the scenes before it drew is freed now, at the end of the frame, before the new one is first drawn.
            if (mode == LoadSceneMode.Single && _scene is not null)
            {
                _scene.OnSceneReplaced();
                // What the driver freed with them goes back to the system, not only to its heap.
                NativeHeap.Trim();
            }
        };
        _renderSystem = new RenderSystem(this);
        World.Systems.Add(_renderSystem, Systems.WorldPhase.Render, Systems.SystemOrder.Rendering);
    }

    private readonly RenderSystem _renderSystem;

    /// <summary>Draws the frame in the world's render phase.</summary>
    private sealed class RenderSystem(WindowHost host) : Systems.IWorldSystem
    {
        public void Run(World world, Systems.WorldPhase phase) => host.OnRender();
    }

    public World World { get; }
    public InputState Input { get; }

    /// <summary>Devices read into <see cref="Input"/> at every poll of the platform, right after its own (an automated player's pointer).</summary>
    public InputDevices Devices { get; } = new();

    /// <summary>
    /// Whether the platform's pointer (the mouse over the window) is read; off leaves the pointer to the extra
    /// <see cref="Devices"/>. Keys are read either way. Set it before <see cref="Run"/>.
    /// </summary>
    public bool ReadPlatformPointer
    {
        get => _readPlatformPointer;
        set
        {
            _readPlatformPointer = value;
            if (_feeder != null) _feeder.ReadPlatformPointer = value;
        }
    }

    private bool _readPlatformPointer = true;

    /// <summary>The window's top-left corner on the screen, in pixels (0, 0 before it opens).</summary>
    public (int X, int Y) WindowPosition
    {
        get
        {
            if (!_windowOpen) return (0, 0);
            var p = Raylib.GetWindowPosition();
            return ((int)p.X, (int)p.Y);
        }
    }
    public AppInfo AppInfo { get; }
    public FrameStats Stats { get; }
    /// <summary>Where the measured frames' time went (world step, render collection, shadow pass, scene, UI, present).</summary>
    public FrameSections Sections { get; } = new();
    public int FramesRun { get; private set; }
    /// <summary>The OpenGL renderer string (null before the window opens or when it cannot be read).</summary>
    public string? RendererName => _window.RendererName;
    /// <summary>Whether the renderer is a software rasteriser (llvmpipe, softpipe).</summary>
    public bool IsSoftwareRenderer => _window.IsSoftwareRenderer;
    /// <summary>Whether the window draws multisampled.</summary>
    public bool MsaaActive => _window.MsaaActive;
    /// <summary>Draw calls of the last frame's 3D pass.</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Triangles of the last frame's views and of its shadow pass.</summary>
    public (long Views, long Shadow) LastTriangles { get; private set; }
    /// <summary>The lit shader's programs compiled and the meshes held on the GPU after the last frame's 3D pass.</summary>
    public (int Programs, int Meshes) SceneResources { get; private set; }

    /// <summary>What the window held for the world when its run ended, before it was released (empty before then).</summary>
    public string HeldAtEnd { get; private set; } = "";

    /// <summary>Writes the next drawn frame as PNG to <paramref name="path"/> (main thread, e.g. from a frame hook).</summary>
    public void CaptureNextFrame(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _requestedCapture = path;
    }

    /// <summary>Whether a frame asked for by <see cref="CaptureNextFrame"/> is still to be written.</summary>
    public bool CapturePending => _requestedCapture is not null;

    /// <summary>Resizes the window before the next frame.</summary>
    public void ResizeWindow(int width, int height)
    {
        if (width < 64 || height < 64) throw new ArgumentOutOfRangeException(nameof(width), "The window must be at least 64 x 64 pixels.");
        _requestedSize = (width, height);
    }

    /// <summary>The window's size in pixels now.</summary>
    public (int Width, int Height) WindowSize => _windowOpen ? (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : (_options.Width, _options.Height);

    /// <summary>Opens the window, calls <paramref name="boot"/> to build the content, and runs until the window closes, the world asks to quit or the frame limit is reached.</summary>
    public void Run(Action<World>? boot = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_windowOpen) throw new InvalidOperationException("The window host is already running.");
        OpenWindow();
        try
        {
            boot?.Invoke(World);
            Loop();
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>Takes the window (opening it when it is closed) and makes what this world draws with.</summary>
    private void OpenWindow()
    {
        _window.Acquire();
        _windowOpen = true;
        // While it waits for the deadline the host reads input every few milliseconds, so that a click shorter than
        // a frame is seen (raylib itself polls once a frame, when the frame is presented).
        _pacer = new FramePacer(_options.TargetFps, () => _clock.ElapsedSeconds, WaitAndPoll);
        _fonts = _window.Fonts;
        _uiSystem = UiSystem.Of(World);
        _uiSystem.Measurer = new RaylibTextMeasurer(_fonts);
        _scene = new SceneRenderer(_fonts, IsSoftwareRenderer);
        _sprites = new CatalogueSpriteTextures(World.Catalogue);
        _codeSprites = new CodeSpriteTextures(_uiSystem.Textures, _sprites, IsSoftwareRenderer);
        _ui = new UiPainter(_fonts, new RenderTextureSprites(RenderRegistry.Of(World), _scene, _codeSprites));
        _feeder = new RaylibInputFeeder(Input, devices: Devices) { ReadPlatformPointer = _readPlatformPointer };
        _registry = RenderRegistry.Of(World);
        _settings = RenderSettings.Of(World);
        Orv.Engine.Audio.SoundSystem.Of(World).Device = RaylibAudioDevice.Open();
        UpdateScreen();
    }

    private void Loop()
    {
        var max = _options.MaxFrames;
        var last = _clock.ElapsedSeconds;
        while (!_feeder!.CloseRequested && !World.IsQuitRequested)
        {
            var now = _clock.ElapsedSeconds;
            var delta = FramesRun == 0 ? 1.0 / 60.0 : now - last;
            if (FramesRun > 0) RecordFrame(delta);
            last = now;
            // A minimised window is the game sent to the background: the world hears of it as a pause, and of the
            // window coming back as a resume.
            var minimised = Raylib.IsWindowMinimized();
            if (minimised != World.IsPaused) World.SetPaused(minimised);
            _frameStart = now;

            if (_requestedSize is { } size)
            {
                _requestedSize = null;
                Raylib.SetWindowSize(size.Width, size.Height);
            }
            UpdateScreen();
            // The freshest events go into the frame (the queue already holds what earlier polls brought).
            _feeder!.PollAndFeed();
            _captureThisFrame = _options.ScreenshotPath is not null && max is { } m && FramesRun + 1 >= m;
            var stepStart = Stopwatch.GetTimestamp();
            _renderTicks = 0;
            World.Step(Math.Clamp(delta, 0, _options.MaxFrameDeltaSeconds));
            Sections.Add("step", Stopwatch.GetTimestamp() - stepStart - _renderTicks);
            FramesRun++;
            _renderFailure?.Throw();
            _pacer!.EndFrame();
            if (max is { } limit && FramesRun >= limit) break;
        }
        // Each frame is timed when the next one starts; the last one ends here.
        if (FramesRun > Stats.TotalFrames) RecordFrame(_clock.ElapsedSeconds - last);
    }

    private void RecordFrame(double seconds)
    {
        var measured = Stats.MeasuredFrames;
        Stats.Record(seconds, _lastWork, _lastPresent);
        Sections.EndFrame(Stats.MeasuredFrames > measured);
        // The process's CPU time is read from the end of the first measured frame on.
        if (measured == 0 && Stats.MeasuredFrames == 1) _cpuAtFirstMeasured = Environment.CpuUsage.TotalTime;
    }

    private TimeSpan _cpuAtFirstMeasured;

    /// <summary>
    /// The process's CPU time (all its threads: with a software rasteriser mostly the driver's shading threads) per
    /// measured frame after the first, in milliseconds; a figure that holds on a busy machine, where frame times
    /// follow the load.
    /// </summary>
    public double CpuMsPerFrame => Stats.MeasuredFrames < 2 ? 0 :
        (Environment.CpuUsage.TotalTime - _cpuAtFirstMeasured).TotalMilliseconds / (Stats.MeasuredFrames - 1);

    private long _renderTicks;

    /// <summary>Longest wait between two input polls while the host waits for a frame's deadline.</summary>
    private const double InputPollSeconds = 0.004;

    private void WaitAndPoll(double seconds)
    {
        FramePacer.SleepThenSpin(Math.Min(seconds, InputPollSeconds));
        if (_clock.ElapsedSeconds - _lastPoll < 0.001) return;
        _lastPoll = _clock.ElapsedSeconds;
        _feeder?.PollAndFeed();
    }

    private double _lastPoll;

    private void UpdateScreen()
    {
        var dpi = Raylib.GetWindowScaleDPI();
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        AppInfo.SetScreen(width, height, 96f * MathF.Max(dpi.X, 1f));
        _uiSystem?.SetScreenSize(width, height);
    }

    private void OnRender()
    {
        if (!_windowOpen || _renderFailure is not null) return;
        var start = Stopwatch.GetTimestamp();
        try
        {
            DrawFrame();
        }
        catch (Exception e)
        {
            _renderFailure = ExceptionDispatchInfo.Capture(e);
        }
        _renderTicks += Stopwatch.GetTimestamp() - start;
    }

    private void DrawFrame()
    {
        var screenW = Raylib.GetScreenWidth();
        var screenH = Raylib.GetScreenHeight();
        var t0 = Stopwatch.GetTimestamp();
        _registry!.Collect(_frame, _settings!);
        var t1 = Stopwatch.GetTimestamp();
        Sections.Add("collect", t1 - t0);

        // Input that arrived while the world stepped (a slow frame may outlast a click).
        _feeder?.PollAndFeed();
        Raylib.BeginDrawing();
        _scene!.DrawOffscreen(_frame);
        var t2 = Stopwatch.GetTimestamp();
        Sections.Add("offscreen", t2 - t1);
        Raylib.ClearBackground(Color.Black);
        long t3;
        if (screenW > 0 && screenH > 0 && _frame.RenderScale == 1f)
        {
            // At full resolution the scene draws straight into the window (multisampled when the driver offers it).
            // What the UI's opaque panels will cover is left unshaded.
            _ui!.CollectHidingRects(_uiSystem!.DrawList, _scene.ScreenOccluders, SceneRenderer.MinOccluderArea);
            _scene.Draw(_frame, screenW, screenH);
            _scene.ScreenOccluders.Clear();
            LastDrawCalls = _scene.DrawCalls;
            LastTriangles = (_scene.Triangles, _scene.ShadowTriangles);
            SceneResources = (_scene.LitPrograms, _scene.UploadedMeshes);
            t3 = Stopwatch.GetTimestamp();
            _ui!.Paint(_uiSystem!.DrawList);
        }
        else if (screenW > 0 && screenH > 0)
        {
            var scale = _frame.RenderScale;
            var targetW = Math.Max(1, (int)MathF.Round(screenW * scale));
            var targetH = Math.Max(1, (int)MathF.Round(screenH * scale));
            EnsureTarget(targetW, targetH, screenW, screenH);
            Raylib.BeginTextureMode(_target);
            _scene!.Draw(_frame, targetW, targetH);
            Raylib.EndTextureMode();
            LastDrawCalls = _scene.DrawCalls;
            LastTriangles = (_scene.Triangles, _scene.ShadowTriangles);
            SceneResources = (_scene.LitPrograms, _scene.UploadedMeshes);

            // Render textures are stored bottom-up: flip the source vertically. The copy replaces every pixel, so it
            // needs no blending.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, targetW, -targetH), new Rectangle(0, 0, screenW, screenH),
                Vector2.Zero, 0, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();

            t3 = Stopwatch.GetTimestamp();
            _ui!.Paint(_uiSystem!.DrawList);
        }
        else t3 = Stopwatch.GetTimestamp();
        Sections.Add("scene", t3 - t2);

        if (_captureThisFrame) Capture(_options.ScreenshotPath!);
        if (_requestedCapture is { } requested)
        {
            _requestedCapture = null;
            Capture(requested);
        }
        var t4 = Stopwatch.GetTimestamp();
        Sections.Add("ui", t4 - t3);
        var presentStart = _clock.ElapsedSeconds;
        _lastWork = presentStart - _frameStart;
        // Presenting polls the platform's events: they are read at once, before any later poll replaces them.
        _feeder!.PresentAndFeed();
        _lastPresent = _clock.ElapsedSeconds - presentStart;
        Sections.Add("present", Stopwatch.GetTimestamp() - t4);
    }

    private void EnsureTarget(int width, int height, int screenWidth, int screenHeight)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            if (_target.Id == 0) throw new InvalidOperationException($"Could not create a {width}x{height} render texture.");
            _targetFilter = (TextureFilter)(-1);
            // Clamp, so smoothing at the edges does not blend in the opposite edge.
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        // A 1:1 copy needs no filtering; a scaled one is smoothed.
        var filter = width == screenWidth && height == screenHeight ? TextureFilter.Point : TextureFilter.Bilinear;
        if (filter != _targetFilter)
        {
            Raylib.SetTextureFilter(_target.Texture, filter);
            _targetFilter = filter;
        }
    }

    private static unsafe void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0) throw new IOException("The frame could not be encoded as PNG.");
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size));
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Releases what this world uploaded and gives the window back (closing it unless it was given).</summary>
    private void CloseWindow()
    {
        if (!_windowOpen) return;
        if (_feeder?.CloseRequested == true) _window.CloseRequested = true;
        HeldAtEnd = $"lit programs {_scene?.LitPrograms}, meshes {_scene?.UploadedMeshes}, scene textures {_scene?.UploadedTextures}, camera textures {_scene?.CameraTargets}, sprite textures {_sprites?.Count}, text atlases {_fonts?.AtlasCount}";
        _ui = null;
        _codeSprites?.Dispose();
        _codeSprites = null;
        _sprites?.Dispose();
        _sprites = null;
        _scene?.Dispose();
        _scene = null;
        // The text faces belong to the window: they go with it.
        _fonts = null;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _windowOpen = false;
        _window.Release();
        if (_ownsWindow) _window.Close();
        NativeHeap.Trim();
    }

    private static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "orv");

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        World.Systems.Remove(_renderSystem);
        World.Dispose();
        CloseWindow();
        if (_ownsWindow) _window.Dispose();
    }
}

/// <summary>The host could not open its window (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
