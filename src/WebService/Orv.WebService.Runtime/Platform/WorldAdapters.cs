using Orv.Engine;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime;

/// <summary>The server connection's clock and waits on a world: unscaled waits that resume on the main thread.</summary>
public sealed class WorldWebServiceClock : IWebServiceClock
{
    private readonly World _world;

    public WorldWebServiceClock(World world) => _world = world ?? throw new ArgumentNullException(nameof(world));

    public DateTime UtcNow => _world.Clock.UtcNow.UtcDateTime;

    public double RealtimeSeconds => _world.Clock.ElapsedSeconds;

    public Task Delay(TimeSpan delay, CancellationToken cancellationToken = default) =>
        _world.Delay(delay, unscaled: true, cancellationToken);

    public IDisposable InFlight() => _world.PendingIo.Begin();
}

/// <summary>The connection's plain settings in the engine's key-value store.</summary>
public sealed class KeyValueSettingsStore : IWebServiceSettingsStore
{
    private readonly IKeyValueStore _store;

    public KeyValueSettingsStore(IKeyValueStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    public bool Has(string key) => _store.HasKey(key);

    public string GetString(string key, string defaultValue) => _store.GetString(key, defaultValue);

    public void SetString(string key, string value) => _store.SetString(key, value);

    public void Delete(string key) => _store.DeleteKey(key);

    public void DeleteAll() => _store.DeleteAll();

    public void Save() => _store.Save();
}

/// <summary>The frame and pause signals of a world.</summary>
public sealed class WorldFrameSignals : IFrameSignals
{
    private readonly World _world;

    public WorldFrameSignals(World world) => _world = world ?? throw new ArgumentNullException(nameof(world));

    public event Action? OnUpdate
    {
        add => _world.Updated += value;
        remove => _world.Updated -= value;
    }

    public event Action<bool>? OnPause
    {
        add => _world.PauseChanged += value;
        remove => _world.PauseChanged -= value;
    }
}

/// <summary>The render scale of a world's 3D rendering: the factor its render settings give the window host.</summary>
public sealed class WorldRenderScale : IRenderScaleTarget
{
    private readonly World _world;

    public WorldRenderScale(World world) => _world = world ?? throw new ArgumentNullException(nameof(world));

    public float RenderScale
    {
        get => Orv.Engine.Rendering.RenderSettings.Of(_world).RenderScale;
        set => Orv.Engine.Rendering.RenderSettings.Of(_world).RenderScale = value;
    }
}

/// <summary>The screen a world draws on, as its application info reports it (the window's size and density).</summary>
public sealed class WorldScreenMetrics : IScreenMetrics
{
    private readonly IAppInfo _app;

    public WorldScreenMetrics(IAppInfo app) => _app = app ?? throw new ArgumentNullException(nameof(app));

    public int Width => _app.ScreenWidth;

    public int Height => _app.ScreenHeight;

    public float Dpi => _app.ScreenDpi;
}

/// <summary>
/// Scene component that adapts the render scale of its world's 3D rendering to the frame rate (the scene's own
/// settings; the screen's range is taken once, when the component starts). A scene that runs at a good frame rate
/// keeps full resolution; the user interface always draws at full resolution.
/// </summary>
public sealed class DynamicResolutionComponent : Component
{
    public DynamicResolutionSettings Settings { get; set; } = new();

    public DynamicResolution? Logic { get; private set; }

    private ManualRenderScale? _manual;

    /// <summary>Adds an object to the scene that follows its frame rate with the default settings.</summary>
    public static DynamicResolutionComponent AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.CreateObject("Dynamic resolution").AddComponent<DynamicResolutionComponent>();
    }

    /// <summary>A scale fixed for the run, when one was asked for.</summary>
    public void Inject(Optional<ManualRenderScale> manual) => _manual = manual.Value;

    protected override void Start()
    {
        Logic = new DynamicResolution(new WorldRenderScale(World), new WorldScreenMetrics(World.AppInfo), Settings);
        if (_manual is { } fixedScale) Logic.ManualScale = fixedScale.Scale;
    }

    protected override void Update() => Logic?.Tick(World.Time.DeltaTime);
}
