using System.Collections;

namespace Orv.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="Engine.SceneObject"/>.
/// <para>Life-cycle order of one component (each hook runs on the main thread; overriding is optional):</para>
/// <list type="number">
/// <item><c>Inject</c> methods, when the object enters play through a scene load, a template instantiation or
///   <see cref="SceneObject.AddComponent{T}"/> on a live object (resolved from the scene's container). A loaded scene
///   activates only once every component its build made can be injected; a component whose injection fails runs
///   none of the hooks below.</item>
/// <item><see cref="Awake"/> once, the first time the object is in play and active in the hierarchy
///   (even when the component itself is disabled). A scene's objects all wake when the scene activates,
///   after the whole scene has been built.</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled while its object is active in the hierarchy
///   (right after <see cref="Awake"/> the first time).</item>
/// <item><see cref="Start"/> once, at the start of the first frame in which the component is enabled and active,
///   before any of its ticks. A component created during a frame starts at the start of the next frame.</item>
/// <item>Each frame, in this order over all components: <see cref="FixedUpdate"/> (zero or more fixed steps),
///   <see cref="Update"/>, routines and delays resume, <see cref="LateUpdate"/>, <see cref="OnBeforeUi"/>
///   (just before the UI is laid out and drawn), drawing, then end-of-frame waits.</item>
/// <item><see cref="OnDisable"/> when the component is disabled, its object deactivated, or before it is destroyed.</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which <see cref="Destroy()"/> was called (only for
///   components that woke). A component or object marked for destruction receives no further ticks.</item>
/// </list>
/// <para>Within one phase components run in the order in which they started. Exceptions thrown by a hook are
/// reported to <see cref="World.Error"/> and do not stop the frame.</para>
/// </summary>
public abstract class Component
{
    internal SceneObject? Owner;

    // The owner's world, kept here so that a tick reading World touches the component alone.
    internal World? OwnerWorld;
    // The base keeps only what a tick or the life cycle reads (24 bytes): the fewer bytes it takes, the more of a
    // derived component's own fields share the cache lines a tick reads (a large world's ticks wait on memory, not on
    // work). Where the component stands in the tick lists is kept by the world (TickSlots) while it ticks, and how many
    // routines it owns by the scheduler.
    internal int TickRecord = TickSlots.None;
    internal ComponentState State;
    internal HookMask Hooks;
    private bool _enabled = true;
    // True while the scheduler counts running routines owned by this component.
    internal bool OwnsRoutines;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => Owner ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    /// <summary>True once the component has been added to a scene object.</summary>
    public bool IsAttached => Owner != null;

    public Transform Transform => SceneObject.Transform;

    public World World => Owner != null ? OwnerWorld! : SceneObject.World;

    /// <summary>Whether the component wants to run; enabled components of active objects receive ticks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.World.Lifecycle.Refresh(this);
        }
    }

    /// <summary>True between <see cref="OnEnable"/> and <see cref="OnDisable"/>.</summary>
    public bool IsActiveAndEnabled => (State & ComponentState.EnableDelivered) != 0;

    /// <summary>True once the component's destruction has completed (or it was removed from its object).</summary>
    public bool IsDestroyed => (State & ComponentState.Destroyed) != 0;

    /// <summary>True once <see cref="Destroy()"/> was called on the component or its object.</summary>
    public bool IsDestroying => (State & (ComponentState.DestroyPending | ComponentState.Destroyed)) != 0 || (Owner?.IsDestroying ?? false);

    public string Name => Owner?.Name ?? GetType().Name;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnBeforeUi() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a frame-stepped routine owned by this component. It runs its first step at once, stops
    /// when the object is deactivated or destroyed, and keeps running while only the component is disabled.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Scheduler.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Owner?.World.Scheduler.StopAll(this);

    /// <summary>Marks this component for destruction at the end of the frame.</summary>
    public void Destroy() => Owner?.World.Lifecycle.DestroyComponent(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInParent<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

[Flags]
internal enum ComponentState : ushort
{
    None = 0,
    Awoken = 1,
    EnableDelivered = 2,
    Started = 4,
    StartQueued = 8,
    Ticking = 16,
    DestroyPending = 32,
    Destroyed = 64,
    Injected = 128,
    /// <summary>Its <c>Inject</c> methods failed: it never wakes, enables, starts or ticks.</summary>
    InjectionFailed = 256,
}

[Flags]
internal enum HookMask : byte
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    BeforeUi = 8,
}
