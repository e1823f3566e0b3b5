/*
 * Holds callbacks while waiting and runs them once when readiness arrives. A non-null _listeners
 * means waiting; null means ready, or destroyed when _disposed is also set. The subscribing and
 * unsubscribing methods funnel into the three-argument isReady, which files, removes or runs a
 * callback according to that state. Destroying is final: later subscriptions are ignored and
 * setReady does nothing.
 */
using Orv.Commons.Collections;

namespace observe.expectant;

/// <summary>
/// A readiness latch: callbacks subscribed while it waits run when it is set ready; callbacks
/// subscribed once it is ready run at once. Each subscription is filed under a key; one key holds
/// one callback.
/// </summary>
public class Expectant : IConcreteExpectant
{
    public static readonly IExpectant COMPLETED = CreateCompleted();
    public static readonly IExpectant UNCOMPLETED = new UncompletedExpectant();

    private SlotMap<object, Action>? _listeners = new();
    /// <summary>
    /// Exists only while setReady runs callbacks. It collects keys unsubscribed meanwhile, since
    /// the detached map can no longer be reached through _listeners.
    /// </summary>
    private HashSet<object>? _unsubscribedSet;
    private bool _disposed;

    private static Expectant CreateCompleted()
    {
        var expectant = new Expectant();
        expectant.setReady();
        return expectant;
    }

    public virtual void destroy()
    {
        if (_disposed) return;
        _listeners?.Clear();
        _listeners = null;
        _disposed = true;
    }

    public virtual bool unsubscribe(object key) => isReady(key, null, false);
    public virtual bool onReady(Action callback) => isReady(callback, callback, true);
    public virtual bool onReady(object key, Action callback) => isReady(key, callback, true);
    public virtual bool isReady(Action callback, bool subscribe) => isReady(callback, callback, subscribe);

    /// <summary>
    /// The result tells whether the latch is ready, not whether the call changed anything: removing
    /// a waiting key returns false.
    /// </summary>
    public virtual bool isReady(object key, Action? callback, bool subscribe)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_listeners != null)
        {
            if (subscribe)
            {
                ArgumentNullException.ThrowIfNull(callback);
                _listeners.Set(key, callback);
            }
            else
            {
                _listeners.Remove(key);
            }
            return false;
        }
        if (_disposed) return false;
        if (subscribe)
        {
            ArgumentNullException.ThrowIfNull(callback);
            callback();
        }
        else
        {
            _unsubscribedSet?.Add(key);
        }
        return true;
    }

    public virtual bool isReady() => _listeners == null && !_disposed;

    public void setReady()
    {
        if (_listeners == null || _disposed) return;
        var detached = _listeners;
        // Detaching first makes the latch ready before any callback runs, so a callback that
        // subscribes another has it run at once, and a nested setReady returns early.
        _listeners = null;
        if (detached.Count == 0) return;
        _unsubscribedSet = new HashSet<object>();
        try
        {
            for (var slot = 0; slot < detached.SlotCount; slot++)
            {
                if (!detached.IsUsed(slot)) continue;
                // If one callback unsubscribes the key of a later one, the later one is skipped
                // here.
                if (_unsubscribedSet.Contains(detached.KeyAt(slot))) continue;
                detached.ValueAt(slot)();
            }
        }
        finally
        {
            // An exception from a callback ends the run, so later callbacks are not called, yet
            // the latch stays ready.
            _unsubscribedSet.Clear();
            _unsubscribedSet = null;
        }
    }

    /// <summary>A latch that is never ready and stores nothing.</summary>
    public sealed class UncompletedExpectant : IConcreteExpectant
    {
        public void destroy() => throw new InvalidOperationException("can not support");
        public bool unsubscribe(object key) => false;
        public bool onReady(Action callback) => false;
        public bool onReady(object key, Action callback) => false;
        public bool isReady(Action callback, bool subscribe) => false;
        public bool isReady(object key, Action? callback, bool subscribe) => false;
        public bool isReady() => false;
    }
}
