using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Audio;
using Orv.Engine.Physics;

namespace Orv.VehicleSystem.Runtime.Race.RoadObstacles;

/// <summary>Decides when an obstacle breaks.</summary>
public interface IDestroyTrigger
{
    event Action? OnDestroyEvent;
}

/// <summary>Shows the break, once.</summary>
public interface IDestroyingView
{
    void Show();
}

/// <summary>
/// A breakable road obstacle: its first active trigger breaks it once, every view among its object and children
/// shows the break, and it can remove itself after a delay. Its body sleeps until something touches it.
/// </summary>
public sealed class DestroyableObstacle : Component
{
    private IDestroyTrigger? _destroyTrigger;
    private IDestroyingView[] _destroyingViews = [];
    private bool _isDestroyed;

    public bool DestroyObject { get; set; }
    public float DestroyObjectDelay { get; set; }
    public bool SleepRigidbodyOnStart { get; set; } = true;
    public RigidBody? Rigidbody { get; set; }

    public bool IsBroken => _isDestroyed;

    protected override void Start()
    {
        _destroyTrigger = GetComponentsInChildren<IDestroyTrigger>().FirstOrDefault();
        if (_destroyTrigger != null) _destroyTrigger.OnDestroyEvent += Destroy;
        _destroyingViews = GetComponentsInChildren<IDestroyingView>(includeInactive: true);
        if (SleepRigidbodyOnStart)
        {
            Rigidbody ??= GetComponent<RigidBody>();
            Rigidbody?.Sleep();
        }
        _isDestroyed = false;
    }

    public new void Destroy()
    {
        if (_isDestroyed) return;
        _isDestroyed = true;
        if (_destroyTrigger != null) _destroyTrigger.OnDestroyEvent -= Destroy;
        foreach (var view in _destroyingViews) view.Show();
        if (!DestroyObject) return;
        if (DestroyObjectDelay <= 0) SceneObject.Destroy();
        else SceneObject.AddComponent<DelayedDestroy>().Destroy(DestroyObjectDelay);
    }
}

/// <summary>Breaks at a collision of at least <see cref="ImpactForce"/> (relative speed times the other body's mass).</summary>
public sealed class DestroyByImpact : Component, IDestroyTrigger, ICollisionHandler
{
    public event Action? OnDestroyEvent;

    public float ImpactForce { get; set; } = 5000;

    public void OnCollisionEnter(Collision collision)
    {
        var body = collision.Collider?.AttachedBody;
        var impact = body == null ? 0 : collision.RelativeVelocity.Length() * body.Mass;
        if (impact >= ImpactForce) OnDestroyEvent?.Invoke();
    }
}

/// <summary>Breaks when its joint breaks.</summary>
public sealed class DestroyByJoint : Component, IDestroyTrigger, IJointBreakHandler
{
    public event Action? OnDestroyEvent;

    public void OnJointBreak(float breakForce) => OnDestroyEvent?.Invoke();
}

/// <summary>Breaks when anything enters its trigger.</summary>
public sealed class DestroyByTriggerEnter : Component, IDestroyTrigger, ITriggerHandler
{
    public event Action? OnDestroyEvent;

    public void OnTriggerEnter(Collider other) => OnDestroyEvent?.Invoke();
}

/// <summary>Sets an animator bool at the break.</summary>
public sealed class AnimationView : Component, IDestroyingView
{
    public Animator? Animator { get; set; }
    public string ParameterName { get; set; } = string.Empty;

    public void Show() => Animator?.SetBool(ParameterName, true);
}

/// <summary>Switches an object at the break (it starts in the opposite state).</summary>
public sealed class ObjectStateView : Component, IDestroyingView
{
    public SceneObject? Target { get; set; }
    public bool TargetState { get; set; } = true;

    protected override void Start() => Target?.SetActive(!TargetState);

    public void Show() => Target?.SetActive(TargetState);
}

/// <summary>Plays a sound event at the break, where the view stands.</summary>
public sealed class SfxPlayView : Component, IDestroyingView
{
    public SoundEmitter? Emitter { get; set; }

    public void Show()
    {
        var emitter = Emitter ?? GetComponent<SoundEmitter>();
        if (emitter == null) return;
        emitter.Transform.Position = Transform.Position;
        emitter.Play();
    }
}

/// <summary>Removes its object after a delay of game time.</summary>
public sealed class DelayedDestroy : Component
{
    private bool _started;
    private float _timer;

    public void Destroy(float seconds)
    {
        _timer = seconds;
        _started = true;
    }

    protected override void Update()
    {
        if (!_started) return;
        _timer -= World.Time.DeltaTime;
        if (_timer <= 0) SceneObject.Destroy();
    }
}
