namespace observe.signal;

/// <summary>Clearing and releasing of a signal; held by the signal's owner.</summary>
public interface ISignalBase
{
    void clear();
    void release();
}

/// <summary>Listening side of a signal without payload.</summary>
public interface ISignal
{
    void addOnce(Action callback);
    void addOnce(Delegate callback);
    void add(Action callback);
    void add(Delegate callback);
    void add<TDelegate>(TDelegate callback) where TDelegate : Delegate;
    void remove(Action callback);
    void remove(Delegate callback);
    void remove<TDelegate>(TDelegate callback) where TDelegate : Delegate;
    bool hasListeners { get; }
}

public interface ISignal<T> : ISignal
{
    void addOnce(Action<T> callback);
    void add(Action<T> callback);
    void remove(Action<T> callback);
}

public interface ISignal<T1, T2> : ISignal
{
    void addOnce(Action<T1, T2> callback);
    void add(Action<T1, T2> callback);
    void remove(Action<T1, T2> callback);
}

public interface ISignal<T1, T2, T3> : ISignal
{
    void addOnce(Action<T1, T2, T3> callback);
    void add(Action<T1, T2, T3> callback);
    void remove(Action<T1, T2, T3> callback);
}

/// <summary>Error describing a listener whose signature does not fit its signal.</summary>
public class SignalArgumentException : Exception
{
    public SignalArgumentException(Delegate callback)
        : base("Method signature is not valid: " + (callback.Target?.GetType().Name ?? callback.Method.DeclaringType?.Name) + "::" + callback.Method.Name)
    {
    }
}
