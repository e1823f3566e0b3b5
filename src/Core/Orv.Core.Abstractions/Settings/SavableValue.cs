using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Orv.Engine;

namespace Orv.Utils.Runtime;

public interface ISavable<T>
{
    T Value { get; set; }
}

/// <summary>The key-value store that settings built without an explicit store use (set once at start-up).</summary>
public static class SavableStore
{
    public static IKeyValueStore? Default { get; set; }
}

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

public class SavableBool : SavableValue<bool>
{
    public SavableBool(string name) : base(name, false) { }
    public SavableBool(string name, bool defaultValue) : base(name, defaultValue) { }
    public SavableBool(IKeyValueStore store, string name, bool defaultValue = false) : base(store, name, defaultValue) { }

    protected override void SaveValue(bool value) => Store.SetString(Name, value ? "True" : "False");

    protected override bool LoadValue() => bool.Parse(Store.GetString(Name, DefaultValue ? "True" : "False"));
}

public class SavableInt : SavableValue<int>
{
    public SavableInt(string name) : base(name, 0) { }
    public SavableInt(string name, int defaultValue) : base(name, defaultValue) { }
    public SavableInt(IKeyValueStore store, string name, int defaultValue = 0) : base(store, name, defaultValue) { }

    protected override void SaveValue(int value) => Store.SetInt(Name, value);

    protected override int LoadValue() => Store.GetInt(Name, DefaultValue);
}

/// <summary>A 64-bit integer kept as invariant decimal text, so that a change of the device's culture cannot make it unreadable.</summary>
public class SavableLong : SavableValue<long>
{
    public SavableLong(string name) : base(name, 0) { }
    public SavableLong(string name, long defaultValue) : base(name, defaultValue) { }
    public SavableLong(IKeyValueStore store, string name, long defaultValue = 0) : base(store, name, defaultValue) { }

    protected override void SaveValue(long value) => Store.SetString(Name, value.ToString(CultureInfo.InvariantCulture));

    protected override long LoadValue()
        => long.Parse(Store.GetString(Name, DefaultValue.ToString(CultureInfo.InvariantCulture)), NumberStyles.Integer, CultureInfo.InvariantCulture);
}

/// <summary>A float kept as invariant text with at most 7 significant digits.</summary>
public class SavableFloat : SavableValue<float>
{
    public SavableFloat(string name) : base(name, 0) { }
    public SavableFloat(string name, float defaultValue) : base(name, defaultValue) { }
    public SavableFloat(IKeyValueStore store, string name, float defaultValue = 0) : base(store, name, defaultValue) { }

    protected override void SaveValue(float value) => Store.SetString(Name, Text(value));

    protected override float LoadValue()
        => float.Parse(Store.GetString(Name, Text(DefaultValue)), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    internal static string Text(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}

/// <summary>A double kept as invariant text with at most 15 significant digits.</summary>
public class SavableDouble : SavableValue<double>
{
    public SavableDouble(string name) : base(name, 0) { }
    public SavableDouble(string name, double defaultValue) : base(name, defaultValue) { }
    public SavableDouble(IKeyValueStore store, string name, double defaultValue = 0) : base(store, name, defaultValue) { }

    protected override void SaveValue(double value) => Store.SetString(Name, Text(value));

    protected override double LoadValue()
        => double.Parse(Store.GetString(Name, Text(DefaultValue)), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    private static string Text(double value) => value.ToString("G15", CultureInfo.InvariantCulture);

    public static SavableDouble operator +(SavableDouble a, SavableDouble b)
    {
        var left = a.Value;
        a.Value = left + b.Value;
        return a;
    }

    public static SavableDouble operator +(SavableDouble a, double b)
    {
        a.Value = a.Value + b;
        return a;
    }

    public static SavableDouble operator -(SavableDouble a, SavableDouble b)
    {
        var left = a.Value;
        a.Value = left - b.Value;
        return a;
    }

    public static SavableDouble operator -(SavableDouble a, double b)
    {
        a.Value = a.Value - b;
        return a;
    }

    public static SavableDouble operator *(SavableDouble a, SavableDouble b)
    {
        var left = a.Value;
        a.Value = left * b.Value;
        return a;
    }

    public static SavableDouble operator *(SavableDouble a, double b)
    {
        a.Value = a.Value * b;
        return a;
    }
}

public class SavableString : SavableValue<string?>
{
    public SavableString(string name) : base(name, null) { }
    public SavableString(string name, string? defaultValue) : base(name, defaultValue) { }
    public SavableString(IKeyValueStore store, string name, string? defaultValue = null) : base(store, name, defaultValue) { }

    protected override void SaveValue(string? value) => Store.SetString(Name, value ?? string.Empty);

    protected override string? LoadValue() => Store.GetString(Name, DefaultValue ?? string.Empty);
}

/// <summary>
/// A date and time kept in the round-trip form "o". A text with "Z" or an offset reads back as the
/// same instant in the device's local time; a text without either reads back as written.
/// </summary>
public class SavableDateTime : SavableValue<DateTime>
{
    public SavableDateTime(string name) : base(name, default) { }
    public SavableDateTime(string name, DateTime defaultValue) : base(name, defaultValue) { }
    public SavableDateTime(IKeyValueStore store, string name, DateTime defaultValue = default) : base(store, name, defaultValue) { }

    protected override void SaveValue(DateTime value) => Store.SetString(Name, value.ToString("o", CultureInfo.InvariantCulture));

    protected override DateTime LoadValue()
        => DateTime.Parse(Store.GetString(Name, DefaultValue.ToString("o", CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture, DateTimeStyles.None);
}

/// <summary>A vector kept as the JSON object {"x":…,"y":…,"z":…}.</summary>
public class SavableVector3 : SavableValue<Vector3>
{
    public SavableVector3(string name) : base(name, default) { }
    public SavableVector3(string name, Vector3 defaultValue) : base(name, defaultValue) { }
    public SavableVector3(IKeyValueStore store, string name, Vector3 defaultValue = default) : base(store, name, defaultValue) { }

    protected override void SaveValue(Vector3 value) => Store.SetString(Name, ToJson(value));

    protected override Vector3 LoadValue()
    {
        var text = Store.GetString(Name, ToJson(DefaultValue));
        try
        {
            var v = JsonSerializer.Deserialize<VectorJson>(text) ?? throw new FormatException("The stored vector is empty.");
            return new Vector3(v.x, v.y, v.z);
        }
        catch (JsonException exception)
        {
            throw new FormatException("The stored vector is not valid JSON.", exception);
        }
    }

    private static string ToJson(Vector3 value) => JsonSerializer.Serialize(new VectorJson { x = value.X, y = value.Y, z = value.Z });

    private sealed class VectorJson
    {
#pragma warning disable IDE1006
        public float x { get; set; }
        public float y { get; set; }
        public float z { get; set; }
#pragma warning restore IDE1006
    }
}
