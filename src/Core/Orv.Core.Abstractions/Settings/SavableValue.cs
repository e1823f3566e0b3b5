using Orv.Engine;

namespace Orv.Utils.Runtime;

/// <summary>
/// One named value in the device's key-value store. The store is read once, at the first read of
/// <see cref="Value"/>; when it has no entry the default is written at that moment. Every change is
/// written through at once.
/// </summary>
public abstract class SavableValue<T> : ISavable<T>
{
    private bool _isInited;
    private T _value = default!;
    private readonly IKeyValueStore? _store;

    protected SavableValue(string name, T defaultValue)
        : this(null, name, defaultValue)
    {
    }

    protected SavableValue(IKeyValueStore? store, string name, T defaultValue)
    {
        _store = store;
        Name = name;
        DefaultValue = defaultValue;
    }

    protected string Name { get; }

    protected T DefaultValue { get; }

    /// <summary>The store this setting lives in.</summary>
    protected IKeyValueStore Store
        => _store ?? SavableStore.Default ?? throw new InvalidOperationException("No key-value store is set for stored settings.");

    public T Value
    {
        get => GetValue();
        set => SetValue(value);
    }

    protected T GetValue()
    {
        if (!_isInited)
        {
            _isInited = true;
            ForceInit();
        }
        return _value;
    }

    protected void SetValue(T value)
    {
        _value = value;
        SaveValue(value);
    }

    public void ForceInit()
    {
        if (!Store.HasKey(Name))
        {
            _value = DefaultValue;
            SaveValue(DefaultValue);
        }
        else
        {
            _value = LoadValue();
        }
    }

    public void Update() => Value = LoadValue();

    public void Save() => SaveValue(Value);

    protected abstract void SaveValue(T value);

    protected abstract T LoadValue();

    public override string ToString() => Name + " = " + _value;
}
