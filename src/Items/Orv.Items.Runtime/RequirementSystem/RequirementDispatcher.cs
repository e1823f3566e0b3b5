using Orv.Engine;
using Orv.Game.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.RequirementSystem.Runtime;

/// <summary>
/// Re-evaluates every registered requirement set every 500 ms on the main thread, highest priority first, and calls
/// the listener's callback whenever its set holds. A listener is never removed by the dispatcher. A set that fails to
/// evaluate, like a callback that throws, is logged and skipped; the pass goes on with the next listener.
/// </summary>
public class RequirementDispatcher : ServiceBase, IRequirementDispatcher, IService
{
    public const int UPDATE_INTERVAL_MS = 500;

    private readonly Dictionary<Guid, ListenerInfo> _listeners = new();
    private readonly List<ListenerInfo> _sortedListeners = new();
    private bool _requiresSort;
    private bool _isRunning;
    private Func<TimeSpan, CancellationToken, Task> _delay;

    private sealed class ListenerInfo
    {
        public Guid Id;
        public IRequirements Requirements = null!;
        public Action Callback = null!;
        public Priority Priority;
    }

    private static readonly Comparison<ListenerInfo> ByPriority = static (a, b) => b.Priority.CompareTo(a.Priority);

    /// <summary>The wait between passes comes from the world's scheduler (real time, resuming on the main thread).</summary>
    public RequirementDispatcher(Scheduler scheduler) => _delay = (delay, token) => scheduler.Delay(delay, unscaled: true, token);

    /// <summary>Sets the wait between passes (the world's clock by default).</summary>
    public void UseDelay(Func<TimeSpan, CancellationToken, Task> delay) => _delay = delay;

    public int ListenerCount => _listeners.Count;

    public Guid AddListener(IRequirements requirements, Action callback, Priority priority)
    {
        ArgumentNullException.ThrowIfNull(requirements);
        ArgumentNullException.ThrowIfNull(callback);
        var id = Guid.NewGuid();
        _listeners[id] = new ListenerInfo { Id = id, Requirements = requirements, Callback = callback, Priority = priority };
        _requiresSort = true;
        return id;
    }

    public bool RemoveListener(Guid id)
    {
        if (!_listeners.Remove(id)) return false;
        _requiresSort = true;
        return true;
    }

    public void Check()
    {
        if (_requiresSort)
        {
            _sortedListeners.Clear();
            foreach (var listener in _listeners.Values) _sortedListeners.Add(listener);
            _sortedListeners.Sort(ByPriority);
            _requiresSort = false;
        }
        for (var i = 0; i < _sortedListeners.Count; i++)
        {
            var listener = _sortedListeners[i];
            if (!_listeners.ContainsKey(listener.Id)) continue;
            bool holds;
            try
            {
                holds = listener.Requirements.Check();
            }
            catch (Exception exception)
            {
                Debugger.LogWarning("Error in requirement check: " + exception.Message);
                continue;
            }
            if (!holds) continue;
            try
            {
                listener.Callback();
            }
            catch (Exception exception)
            {
                Debugger.LogWarning("Error in requirement callback: " + exception.Message);
            }
        }
    }

    public override void StartService()
    {
        base.StartService();
        _isRunning = true;
        StartServiceTask(UpdateLoop, "RequirementDispatcher");
    }

    public override void StopService()
    {
        base.StopService();
        _isRunning = false;
        _listeners.Clear();
        _sortedListeners.Clear();
        _requiresSort = false;
    }

    private async Task UpdateLoop(CancellationToken token)
    {
        while (_isRunning && !token.IsCancellationRequested)
        {
            Check();
            try
            {
                await _delay(TimeSpan.FromMilliseconds(UPDATE_INTERVAL_MS), token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
