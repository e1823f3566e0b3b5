
/*
 * Turns trigger events into a queue of popups and plays it as a chain. OnTriggered gathers and
 * sorts the popups, then calls ProcessPopupsQueue, which starts one popup and subscribes itself to
 * that popup's OnFinished, so each finish starts the next until the queue is empty.
 */
namespace Orv.Ui.Runtime.Popups;

/// <summary>
/// Collects popups from the registered sources when a trigger fires and runs them one at a time, lowest
/// priority value first; each popup hands over to the next through <see cref="PopupData.Finish"/>.
/// </summary>
public sealed class PopupActionsService : ServiceBase, IPopupActionsService, IService
{
    private readonly HashSet<IPopupActionSource> _sources = new();
    private readonly HashSet<IPopupActionTrigger> _triggers = new();
    private readonly Queue<PopupData> _popupsQueue = new();
    private PopupData? _currentPopup;

    public PopupData? CurrentPopup => _currentPopup;
    public int QueuedCount => _popupsQueue.Count;

    public void RegisterSource(IPopupActionSource source) => _sources.Add(source);

    public void UnregisterSource(IPopupActionSource source) => _sources.Remove(source);

    public void RegisterTrigger(IPopupActionTrigger trigger)
    {
        // Add returns false for a known trigger, so registering it twice still gives one
        // subscription.
        if (_triggers.Add(trigger))
            trigger.OnPopupWindowTriggered += OnTriggered;
    }

    public void UnregisterTrigger(IPopupActionTrigger trigger)
    {
        if (_triggers.Remove(trigger))
            trigger.OnPopupWindowTriggered -= OnTriggered;
    }

    public override void StopService()
    {
        base.StopService();
        _popupsQueue.Clear();
        _sources.Clear();
        foreach (var trigger in _triggers)
            trigger.OnPopupWindowTriggered -= OnTriggered;
        _triggers.Clear();
        if (_currentPopup != null)
        {
            _currentPopup.OnFinished -= ProcessPopupsQueue;
            _currentPopup = null;
        }
    }

    private void OnTriggered(PopupWindowPlace place)
    {
        // A trigger that fires while popups are still waiting is dropped, and the sources aren't
        // asked.
        if (_popupsQueue.Count > 0)
            return;

        var popups = new List<PopupData>();
        // Iterates over a copy, so a source may register or unregister sources from within
        // GetPopups.
        foreach (var source in _sources.ToArray())
            popups.AddRange(source.GetPopups(place));
        if (popups.Count == 0)
            return;

        // Priority 1 runs before priority 5; List.Sort isn't stable, so equal priorities have no
        // guaranteed order.
        popups.Sort(static (a, b) => a.Priority.CompareTo(b.Priority));
        foreach (var popup in popups)
            _popupsQueue.Enqueue(popup);
        ProcessPopupsQueue();
    }

    private void ProcessPopupsQueue()
    {
        if (_currentPopup != null)
            _currentPopup.OnFinished -= ProcessPopupsQueue;

        if (!_popupsQueue.TryDequeue(out var next))
        {
            _currentPopup = null;
            return;
        }

        _currentPopup = next;
        // Subscribed before the action runs, so a popup that finishes inside its own action still
        // moves the chain on.
        next.OnFinished += ProcessPopupsQueue;
        next.PopupAction?.Invoke(next);
    }
}
