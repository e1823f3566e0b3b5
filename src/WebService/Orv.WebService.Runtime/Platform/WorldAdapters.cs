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

/// <summary>
/// Scene component that adapts the render scale to the frame rate. It needs the window host's
/// <see cref="IRenderScaleTarget"/> and <see cref="IScreenMetrics"/> in the world's services; without them it stays idle.
/// </summary>
public sealed class DynamicResolutionComponent : Component
{
    public DynamicResolutionSettings Settings { get; set; } = new();

    public DynamicResolution? Logic { get; private set; }

    protected override void Start()
    {
        var target = World.Services.Find<IRenderScaleTarget>();
        var screen = World.Services.Find<IScreenMetrics>();
        if (target is not null && screen is not null)
        {
            Logic = new DynamicResolution(target, screen, Settings);
        }
    }

    protected override void Update() => Logic?.Tick(World.Time.DeltaTime);
}
