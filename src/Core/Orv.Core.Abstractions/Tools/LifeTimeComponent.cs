/*
 * Switches a scene object on or off after a delay. Activate and Deactivate hand over to Schedule,
 * which cancels the earlier change and starts Apply without awaiting it. The token source in
 * _pending both cancels the wait and identifies the current request. Disabling or destroying the
 * component drops the pending change.
 */
using Orv.Engine;

namespace Orv.Tools.ExtensionComponents.Runtime;

/// <summary>Activates or deactivates its object after a delay of scaled game time; one pending change at a time.</summary>
public class LifeTimeComponent : Component
{
    private CancellationTokenSource? _pending;

    public bool HasPendingChange => _pending != null;

    public void Activate(float delay)
    {
        // An object already in the wanted state schedules nothing and leaves any pending change as
        // it is.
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
        _ = Apply(Math.Max(0, delay), active, source);
    }

    private async Task Apply(float delay, bool active, CancellationTokenSource source)
    {
        try
        {
            await World.Delay(TimeSpan.FromSeconds(delay), false, source.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        // A wait may end just as a newer request replaces it; only the request still held in
        // _pending may act.
        if (source.IsCancellationRequested || !ReferenceEquals(_pending, source) || IsDestroying) return;
        // Cleared before SetActive, because deactivating can run OnDisable, whose Cancel must then
        // find nothing to cancel.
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
