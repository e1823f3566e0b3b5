using Orv.Engine;

namespace Orv.Tools.ExtensionComponents.Runtime;

/// <summary>Activates or deactivates its object after a delay of scaled game time; one pending change at a time.</summary>
public class LifeTimeComponent : Component
{
    private CancellationTokenSource? _pending;

    public bool HasPendingChange => _pending != null;

    public void Activate(float delay)
    {
        if (SceneObject.ActiveSelf) return;
        Schedule(delay, true);
    }

    public void Deactivate(float delay)
    {
        if (!SceneObject.ActiveSelf) return;
        Schedule(delay, false);
    }

    protected override void OnDisable() => Cancel();

    protected override void OnDestroy() => Cancel();

    private void Schedule(float delay, bool active)
    {
        Cancel();
        var source = new CancellationTokenSource();
        _pending = source;
        // The change runs inline where the delay completes: on the main thread, inside the frame.
        World.Delay(TimeSpan.FromSeconds(Math.Max(0, delay)), false, source.Token)
            .ContinueWith(delayTask => Apply(delayTask, active, source), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Apply(Task delay, bool active, CancellationTokenSource source)
    {
        if (!delay.IsCompletedSuccessfully || !ReferenceEquals(_pending, source) || IsDestroying) return;
        _pending = null;
        source.Dispose();
        SceneObject.SetActive(active);
    }

    private void Cancel()
    {
        var pending = _pending;
        if (pending == null) return;
        _pending = null;
        pending.Cancel();
        pending.Dispose();
    }
}
