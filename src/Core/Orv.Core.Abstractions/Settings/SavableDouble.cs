/*
 * Stores a double setting as text and adds arithmetic that writes straight through to the store.
 * The base class calls LoadValue and SaveValue, and both go through the same text form. The
 * operators work on Value, so the first use of an operand may also load it or store its default.
 */
using System.Globalization;
using Orv.Engine;

namespace Orv.Utils.Runtime;

/// <summary>A double kept as invariant text with at most 15 significant digits.</summary>
public class SavableDouble : SavableValue<double>
{
    public SavableDouble(string name) : base(name, 0) { }
    public SavableDouble(string name, double defaultValue) : base(name, defaultValue) { }
    public SavableDouble(IKeyValueStore store, string name, double defaultValue = 0) : base(store, name, defaultValue) { }

    protected override void SaveValue(double value) => Store.SetString(Name, Text(value));

    protected override double LoadValue()
        => double.Parse(Store.GetString(Name, Text(DefaultValue)), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    /// <summary>
    /// Fifteen digits hide binary rounding noise: 0.1 + 0.2 is saved as "0.3", while the unrounded
    /// sum stays in memory until the next load.
    /// </summary>
    private static string Text(double value) => value.ToString("G15", CultureInfo.InvariantCulture);

    /// <summary>
    /// Changes the left operand and returns that same object, so evaluating a + b already saves the
    /// sum under a's name; the other operators work the same way.
    /// </summary>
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
