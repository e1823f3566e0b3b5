using Orv.Engine;
using Orv.Engine.Animation;
using Orv.SimpleDebugger.Runtime;

namespace Orv.AnimatorEvents.Runtime;

/// <summary>A scene component that handles an animator event.</summary>
public abstract class EngineAnimatorEventHandler : Component, IAnimatorEvent
{
    public abstract void Invoke();
}

/// <summary>A scene component that also follows its state's normalized time on every update.</summary>
public abstract class EngineContinualAnimatorEventHandler : EngineAnimatorEventHandler, IContinualAnimatorEventHandler
{
    public abstract void Invoke(float time);
}

/// <summary>An entry set on a scene's dispatcher: a state, when, and the handler component.</summary>
public sealed class EngineAnimatorEvent : IAnimatorEvent, IAnimatorEventEntry
{
    public string StateFullPath { get; set; } = string.Empty;

    public AnimatorEventType AnimatorEventType { get; set; }

    /// <summary>The point of an <see cref="AnimatorEventType.ON_TIME"/> entry; a negative time fires on every update.</summary>
    public float NormalizedTime { get; set; }

    public EngineAnimatorEventHandler? Handler { get; set; }

    IAnimatorEvent? IAnimatorEventEntry.Handler => Handler;

    public void Invoke() => Handler?.Invoke();
}

/// <summary>An entry set on a scene's dispatcher whose handler is a list of callbacks.</summary>
public sealed class EngineAnimatorCallback : IAnimatorEvent
{
    public string StateFullPath { get; set; } = string.Empty;

    public AnimatorEventType AnimatorEventType { get; set; }

    public float NormalizedTime { get; set; }

    public List<Action> Handler { get; } = new();

    public void Invoke()
    {
        foreach (var callback in Handler) callback();
    }
}

/// <summary>
/// Owns the event dispatcher of one animator (the one set, or else the first among its object and children), registers
/// the entries set on it when it wakes (the events, then the callbacks, in order) and steps the dispatcher every frame
/// after the animators have moved. Without an animator it reports "Animator not found!" and does nothing.
/// </summary>
public sealed class EngineAnimatorEventDispatcher : Component
{
    private AnimatorEventDispatcher? _animatorEventDispatcher;

    public Animator? Animator { get; set; }

    public List<EngineAnimatorEvent> Events { get; } = new();

    public List<EngineAnimatorCallback> Callbacks { get; } = new();

    /// <summary>The dispatcher, for code that registers its own handlers; none before the component wakes or without an animator.</summary>
    public AnimatorEventDispatcher? AnimatorEventDispatcher => _animatorEventDispatcher;

    protected override void Awake()
    {
        Animator ??= GetComponentInChildren<Animator>(includeInactive: true);
        if (Animator == null)
        {
            Debugger.LogError("Animator not found!", SceneObject);
            return;
        }
        _animatorEventDispatcher = new AnimatorEventDispatcher(new EngineAnimatorStateSource(Animator));
        foreach (var entry in Events) Register(entry.StateFullPath, entry.AnimatorEventType, entry.NormalizedTime, entry);
        foreach (var entry in Callbacks) Register(entry.StateFullPath, entry.AnimatorEventType, entry.NormalizedTime, entry);
    }

    protected override void LateUpdate() => _animatorEventDispatcher?.Update();

    protected override void OnDestroy()
    {
        if (_animatorEventDispatcher == null) return;
        foreach (var entry in Events) Unregister(entry.StateFullPath, entry.AnimatorEventType, entry);
        foreach (var entry in Callbacks) Unregister(entry.StateFullPath, entry.AnimatorEventType, entry);
    }

    private void Register(string path, AnimatorEventType type, float time, IAnimatorEvent entry)
    {
        var dispatcher = _animatorEventDispatcher!;
        switch (type)
        {
            case AnimatorEventType.CONTINUAL: dispatcher.AddContinualEvent(path, entry); break;
            case AnimatorEventType.ON_LEAVE: dispatcher.AddLeaveEvent(path, entry); break;
            case AnimatorEventType.ON_ENTER: dispatcher.AddEnterEvent(path, entry); break;
            default: dispatcher.AddEvent(path, time, entry); break;
        }
    }

    private void Unregister(string path, AnimatorEventType type, IAnimatorEvent entry)
    {
        var dispatcher = _animatorEventDispatcher!;
        switch (type)
        {
            case AnimatorEventType.CONTINUAL:
                if (entry is EngineAnimatorEvent { Handler: { } handler } && dispatcher.TryGetState(path, out var state)) state.RemoveContinualEvent(handler);
                break;
            case AnimatorEventType.ON_LEAVE: dispatcher.RemoveLeaveEvent(path, entry); break;
            case AnimatorEventType.ON_ENTER: dispatcher.RemoveEnterEvent(path, entry); break;
            default: dispatcher.RemoveEvent(path, entry); break;
        }
    }
}
