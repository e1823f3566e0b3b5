/*
 * Stores a float setting as culture-independent text, which the base class loads on first use and
 * saves on each change.
 */
using System.Globalization;
using Orv.Engine;

namespace Orv.Utils.Runtime;

/// <summary>A float kept as invariant text with at most 7 significant digits.</summary>
public class SavableFloat : SavableValue<float>
{
    public SavableFloat(string name) : base(name, 0) { }
    public SavableFloat(string name, float defaultValue) : base(name, defaultValue) { }
    public SavableFloat(IKeyValueStore store, string name, float defaultValue = 0) : base(store, name, defaultValue) { }

    protected override void SaveValue(float value) => Store.SetString(Name, Text(value));

    protected override float LoadValue()
        => float.Parse(Store.GetString(Name, Text(DefaultValue)), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    /// <summary>
    /// Seven digits can round a value: 16777216 is written as "1.677722E+07" and reads back as
    /// 16777220, so the reloaded number may differ from the one in memory.
    /// </summary>
    internal static string Text(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
