using Orv.Commons.Collections;

namespace observe.signal;

/// <summary>
/// Common part of every signal variant. Listeners are kept in an ordered set; changes made while a
/// dispatch runs are held back and applied when the outermost dispatch ends. A dispatch reuses one
/// working array per signal and allocates nothing once that array is long enough.
/// </summary>
/// <typeparam name="T">The variant's packed payload.</typeparam>
public abstract class SignalBase<T> : ISignalBase where T : struct
{
    public const int HELPER_SIZE = 5;

    private Delegate?[] _listenersHelper = new Delegate?[HELPER_SIZE];
    private HashSet<Delegate>? _removed;
    private HashSet<Delegate>? _added;
    private int _inDispatch;
    private SlotMap<Delegate, bool>? _listeners;
    private HashSet<Delegate>? _once;
    private bool _initialized;
    private bool _disposed;
    private int _listenersCount;

    /// <summary>How many dispatches of this signal are running (nested ones included).</summary>
    public int DispatchDepth => _inDispatch;

    /// <summary>Length of the working array.</summary>
    internal int HelperLength => _listenersHelper.Length;

    private void initialize()
    {
        if (_initialized) return;
        _listeners = new SlotMap<Delegate, bool>();
        _initialized = true;
    }

    public void clear()
    {
        if (!_initialized || _disposed) return;
        _listeners?.Clear();
        _removed?.Clear();
        _added?.Clear();
    }

    public void release()
    {
        if (_initialized && _listeners != null)
        {
            clear();
            _listeners = null;
            _removed = null;
            _added = null;
        }
        else
        {
            _initialized = true;
        }
        _disposed = true;
    }

    public bool hasListeners => (_listeners != null && _listeners.Count > 0) || (_added != null && _added.Count > 0);

    public bool isEmpty() => _listeners == null || (_listeners.Count == 0 && (_added == null || _added.Count == 0));

    public void addOnce(Action callback) => addOnceCore(callback);
    public void add(Action callback) => addCore(callback);
    public void remove(Action callback) => removeCore(callback);
    public void addOnce(Delegate callback) => addOnceCore(callback);

    public void add<TDelegate>(TDelegate callback) where TDelegate : Delegate
    {
        validateSignature(callback);
        addCore(callback);
    }

    public void remove<TDelegate>(TDelegate callback) where TDelegate : Delegate => removeCore(callback);
    public void add(Delegate callback) => addCore(callback);
    public void remove(Delegate callback) => removeCore(callback);

    /// <summary>
    /// Invokes a listener of any signature with <paramref name="arguments"/>. An exception raised by the
    /// listener itself reaches the caller unwrapped; arguments that do not fit fail with the runtime's
    /// invocation error.
    /// </summary>
    protected static void invokeUntyped(Delegate callback, params object?[] arguments)
    {
        try
        {
            callback.DynamicInvoke(arguments);
        }
        catch (System.Reflection.TargetInvocationException wrapped) when (wrapped.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(wrapped.InnerException).Throw();
        }
    }

    /// <summary>Calls one listener that is not parameterless with the packed payload.</summary>
    protected abstract void dispatch(Delegate callback, in T context);

    // Signatures are not checked at subscription; a mismatch fails when the listener is invoked.
    private static void validateSignature(Delegate? callback)
    {
    }

    protected void addOnceCore(Delegate? callback)
    {
        _once ??= new HashSet<Delegate>();
        addCore(callback);
        if (callback != null && !_disposed) _once.Add(callback);
    }

    protected void addCore(Delegate? callback)
    {
        initialize();
        if (callback == null || _disposed) return;
        if (_inDispatch < 1)
        {
            _listeners!.Add(callback, true);
        }
        else
        {
            _removed?.Remove(callback);
            if (!_listeners!.ContainsKey(callback)) (_added ??= new HashSet<Delegate>()).Add(callback);
        }
        _once?.Remove(callback);
    }

    protected void removeCore(Delegate? callback)
    {
        if (!_initialized || callback == null) return;
        if (_inDispatch < 1)
        {
            _listeners?.Remove(callback);
        }
        else
        {
            _added?.Remove(callback);
            if (_listeners != null && _listeners.ContainsKey(callback)) (_removed ??= new HashSet<Delegate>()).Add(callback);
        }
        _once?.Remove(callback);
    }

    protected void doDispatch(in T context)
    {
        if (!_initialized || _disposed) return;
        _inDispatch++;
        try
        {
            prepareSafeListeners();
            for (var i = 0; i < _listenersCount; i++)
            {
                var callback = _listenersHelper[i];
                if (callback == null)
                {
                    if (_disposed) return;
                    break;
                }
                _listenersHelper[i] = null;
                if (_removed != null && _removed.Contains(callback)) continue;
                if (_once != null && _once.Contains(callback)) removeCore(callback);
                if (callback is Action action) action();
                else dispatch(callback, context);
                if (_disposed) return;
            }
        }
        finally
        {
            // Restore the depth whatever happened in a listener, so that a listener's exception
            // never leaves the signal counting as dispatching.
            _inDispatch--;
            if (_inDispatch == 0)
            {
                Array.Clear(_listenersHelper, 0, Math.Min(_listenersCount, _listenersHelper.Length));
                if (!_disposed) applyPending();
            }
        }
    }

    private void prepareSafeListeners()
    {
        var members = _listeners!.Count;
        _listenersCount = members;
        if (members == 0) return;
        if (members >= _listenersHelper.Length) _listenersHelper = new Delegate?[members + HELPER_SIZE];
        _listeners.CopyKeysTo(_listenersHelper);
    }

    private void applyPending()
    {
        if (_removed != null)
        {
            foreach (var callback in _removed) _listeners?.Remove(callback);
            _removed = null;
        }
        if (_added != null)
        {
            foreach (var callback in _added) _listeners?.Add(callback, true);
            _added = null;
        }
    }
}
