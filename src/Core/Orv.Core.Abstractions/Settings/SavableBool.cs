/*
 * Keeps a bool setting as the text "True" or "False"; the base class decides when to load and
 * save.
 */
using Orv.Engine;

namespace Orv.Utils.Runtime;

public class SavableBool : SavableValue<bool>
{
    public SavableBool(string name) : base(name, false) { }
    public SavableBool(string name, bool defaultValue) : base(name, defaultValue) { }
    public SavableBool(IKeyValueStore store, string name, bool defaultValue = false) : base(store, name, defaultValue) { }

    protected override void SaveValue(bool value) => Store.SetString(Name, value ? "True" : "False");

    /// <summary>
    /// Parsing ignores case, but any other stored text, such as "1", throws a FormatException.
    /// </summary>
    protected override bool LoadValue() => bool.Parse(Store.GetString(Name, DefaultValue ? "True" : "False"));
}
