/*
 * Keeps a text setting in the store, with the base class deciding when to load and save.
 */
using Orv.Engine;

namespace Orv.Utils.Runtime;

public class SavableString : SavableValue<string?>
{
    public SavableString(string name) : base(name, null) { }
    public SavableString(string name, string? defaultValue) : base(name, defaultValue) { }
    public SavableString(IKeyValueStore store, string name, string? defaultValue = null) : base(store, name, defaultValue) { }

    /// <summary>
    /// Null is written as an empty string, so a null value reads back as empty after a reload.
    /// </summary>
    protected override void SaveValue(string? value) => Store.SetString(Name, value ?? string.Empty);

    protected override string? LoadValue() => Store.GetString(Name, DefaultValue ?? string.Empty);
}
