using observe.signal;
using Orv.Engine;

namespace Orv.TimeSystem.Runtime;

/// <summary>
/// Turns the engine's frame, physics-step and late-frame callbacks and the application's pause
/// changes into signals that plain objects can subscribe to. The last one to wake in a world is that world's
/// instance: it is bound in the world's container, and the static accessors read the container of the current
/// world (<see cref="World.Current"/>), so worlds side by side each see their own.
/// </summary>
public class TickBehaviour : Component
{
    private readonly Signal<float> _onUpdate = new();
    private readonly Signal<float> _onFixedUpdate = new();
    private readonly Signal<float> _onLateUpdate = new();
    private readonly Signal<bool> _onPause = new();
    private Action<bool>? _pauseHandler;

    /// <summary>Per frame, with the frame's scaled delta time in seconds; null when no tick component exists.</summary>
    public static ISignal<float>? OnUpdate => Current?._onUpdate;

    /// <summary>Per physics step, with the step length in seconds; null when no tick component exists.</summary>
    public static ISignal<float>? OnFixedUpdate => Current?._onFixedUpdate;

    /// <summary>Late in every frame, with the frame's scaled delta time; null when no tick component exists.</summary>
    public static ISignal<float>? OnLateUpdate => Current?._onLateUpdate;

    /// <summary>True when the application is paused, false when it resumes; null when no tick component exists.</summary>
    public static ISignal<bool>? OnPause => Current?._onPause;

    /// <summary>The instance of the current world, or null.</summary>
    private static TickBehaviour? Current =>
        World.Current is { } world && world.Container.TryResolve<TickBehaviour>(out var tick) ? tick : null;

    protected override void Awake()
    {
        var container = World.Container;
        container.Unbind<TickBehaviour>();
        container.BindInstance(this);
        _pauseHandler = paused => _onPause.dispatch(paused);
        World.PauseChanged += _pauseHandler;
    }

    protected override void Update() => _onUpdate.dispatch(World.Time.DeltaTime);

    protected override void FixedUpdate() => _onFixedUpdate.dispatch(World.Time.FixedDeltaTime);

    protected override void LateUpdate() => _onLateUpdate.dispatch(World.Time.DeltaTime);

    protected override void OnDestroy()
    {
        if (_pauseHandler != null) World.PauseChanged -= _pauseHandler;
        World.Container.UnbindInstance(this);
    }
}

/// <summary>
/// One of a world's step signals: dispatched once per step of that world (after its components' ticks of that step),
/// with the step's length in seconds. Made with the world, before any scene.
/// </summary>
public abstract class WorldStepSignal : IDisposable
{
    private readonly World _world;
    private readonly bool _fixedStep;
    private readonly Signal<float> _signal = new();
    private readonly Action _onStep;

    private protected WorldStepSignal(World world, bool fixedStep)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _fixedStep = fixedStep;
        _onStep = () => _signal.dispatch(_fixedStep ? _world.Time.FixedDeltaTime : _world.Time.DeltaTime);
        if (_fixedStep) _world.FixedStepped += _onStep;
        else _world.Updated += _onStep;
    }

    public ISignal<float> Signal => _signal;

    public void Dispose()
    {
        if (_fixedStep) _world.FixedStepped -= _onStep;
        else _world.Updated -= _onStep;
    }
}

/// <summary>One world's physics-step signal, with the step length in seconds, for what ticks on physics steps.</summary>
public sealed class WorldFixedStep : WorldStepSignal
{
    public WorldFixedStep(World world) : base(world, fixedStep: true)
    {
    }
}

/// <summary>One world's frame signal, with the frame's scaled delta time in seconds, for what ticks every frame.</summary>
public sealed class WorldFrameStep : WorldStepSignal
{
    public WorldFrameStep(World world) : base(world, fixedStep: false)
    {
    }
}
