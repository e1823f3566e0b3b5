namespace observe.expectant;

/// <summary>A one-shot readiness latch seen by the code that waits for it.</summary>
public interface IExpectant
{
    bool unsubscribe(object key);
    bool onReady(Action callback);
    bool onReady(object key, Action callback);
    bool isReady(Action callback, bool subscribe);
    bool isReady(object key, Action? callback, bool subscribe);
    bool isReady();
}

/// <summary>A latch that its owner can also destroy.</summary>
public interface IConcreteExpectant : IExpectant
{
    void destroy();
}

/// <summary>A latch that carries a value made available together with readiness.</summary>
public interface IDataExpectant<out T> : IExpectant
{
    IExpectant ready { get; }
    T data { get; }
}
