/*
 * Pairs a value with an inner latch that does all the subscription work. setData stores the value
 * and then opens the latch, while setEmpty and setReady open it without touching data. Destroying
 * closes the latch for good and resets data to its default.
 */
namespace observe.expectant;

/// <summary>A latch carrying a value that becomes available together with readiness.</summary>
public class DataExpectant<T> : IConcreteExpectant, IDataExpectant<T>
{
    private readonly Expectant _ready = new();

    public T data { get; private set; } = default!;

    public IExpectant ready => this;

    public void destroy()
    {
        _ready.destroy();
        data = default!;
    }

    public bool unsubscribe(object key) => _ready.unsubscribe(key);
    public bool onReady(Action callback) => _ready.onReady(callback);
    public bool onReady(object key, Action callback) => _ready.onReady(key, callback);
    public bool isReady(Action callback, bool subscribe) => _ready.isReady(callback, subscribe);
    public bool isReady(object key, Action? callback, bool subscribe) => _ready.isReady(key, callback, subscribe);
    public bool isReady() => _ready.isReady();

    public DataExpectant<T> setData(T value)
    {
        // Stored before the latch opens, because setReady runs waiting callbacks at once and they
        // may read data. A second call replaces the value but runs no callbacks again.
        data = value;
        _ready.setReady();
        return this;
    }

    public DataExpectant<T> setEmpty()
    {
        _ready.setReady();
        return this;
    }

    public DataExpectant<T> setReady()
    {
        _ready.setReady();
        return this;
    }
}
