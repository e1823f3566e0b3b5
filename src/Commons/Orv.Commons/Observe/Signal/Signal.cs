/*
 * Provides the signal variants for zero to three payload values on top of SignalBase. A public
 * dispatch packs its arguments into the variant's Context struct and passes it to doDispatch,
 * which walks the listeners. Plain Action listeners are called by the base without payload; for
 * any other delegate the base calls back into the protected dispatch override, which unpacks the
 * Context. Subscription methods only forward to the shared core methods.
 */
namespace observe.signal;

/// <summary>Signal without payload.</summary>
public class Signal : SignalBase<Signal.Context>, ISignal
{
    /// <summary>
    /// Empty, but needed because the base class requires a struct payload type.
    /// </summary>
    public readonly struct Context
    {
    }

    public void dispatch() => doDispatch(default);

    /// <summary>
    /// Reached only by delegates of a type other than Action, such as a custom parameterless
    /// delegate or a Func whose result is dropped.
    /// </summary>
    protected override void dispatch(Delegate callback, in Context context) => invokeUntyped(callback);
}

/// <summary>Signal with one payload value.</summary>
public class Signal<T> : SignalBase<Signal<T>.Context>, ISignal<T>
{
    public readonly struct Context
    {
        public readonly T context1;
        public Context(T context1) => this.context1 = context1;
    }

    public void dispatch(T context) => doDispatch(new Context(context));

    public void addOnce(Action<T> callback) => addOnceCore(callback);
    public void add(Action<T> callback) => addCore(callback);
    public void remove(Action<T> callback) => removeCore(callback);

    protected override void dispatch(Delegate callback, in Context context)
    {
        // Action<T> is contravariant for reference types, so an Action<object> on a Signal<string>
        // is called directly. On a Signal<int> it is not an Action<int> and goes through the
        // slower reflective call, which boxes the value.
        if (callback is Action<T> typed) typed(context.context1);
        else invokeUntyped(callback, context.context1);
    }
}

/// <summary>Signal with two payload values.</summary>
public class Signal<T1, T2> : SignalBase<Signal<T1, T2>.Context>, ISignal<T1, T2>
{
    public readonly struct Context
    {
        public readonly T1 context1;
        public readonly T2 context2;
        public Context(T1 context1, T2 context2)
        {
            this.context1 = context1;
            this.context2 = context2;
        }
    }

    public void dispatch(T1 context1, T2 context2) => doDispatch(new Context(context1, context2));

    public void addOnce(Action<T1, T2> callback) => addOnceCore(callback);
    public void add(Action<T1, T2> callback) => addCore(callback);
    public void remove(Action<T1, T2> callback) => removeCore(callback);

    protected override void dispatch(Delegate callback, in Context context)
    {
        // The direct call avoids the argument array and boxing of the untyped path; delegates of
        // other types with a fitting signature still work through that path.
        if (callback is Action<T1, T2> typed) typed(context.context1, context.context2);
        else invokeUntyped(callback, context.context1, context.context2);
    }
}

/// <summary>Signal with three payload values.</summary>
public class Signal<T1, T2, T3> : SignalBase<Signal<T1, T2, T3>.Context>, ISignal<T1, T2, T3>
{
    public readonly struct Context
    {
        public readonly T1 context1;
        public readonly T2 context2;
        public readonly T3 context3;
        public Context(T1 context1, T2 context2, T3 context3)
        {
            this.context1 = context1;
            this.context2 = context2;
            this.context3 = context3;
        }
    }

    public void dispatch(T1 context1, T2 context2, T3 context3) => doDispatch(new Context(context1, context2, context3));

    public void addOnce(Action<T1, T2, T3> callback) => addOnceCore(callback);
    public void add(Action<T1, T2, T3> callback) => addCore(callback);
    public void remove(Action<T1, T2, T3> callback) => removeCore(callback);

    protected override void dispatch(Delegate callback, in Context context)
    {
        if (callback is Action<T1, T2, T3> typed) typed(context.context1, context.context2, context.context3);
        else invokeUntyped(callback, context.context1, context.context2, context.context3);
    }
}
