/*
 * Keeps an int setting in the store's own integer form, so no text parsing or culture is involved;
 * the base class decides when to load and save.
 */
using Orv.Engine;

namespace Orv.Utils.Runtime;

public class SavableInt : SavableValue<int>
{
    public SavableInt(string name) : base(name, 0) { }
    public SavableInt(string name, int defaultValue) : base(name, defaultValue) { }
    public SavableInt(IKeyValueStore store, string name, int defaultValue = 0) : base(store, name, defaultValue) { }

    protected override void SaveValue(int value) => Store.SetInt(Name, value);

    protected override int LoadValue() => Store.GetInt(Name, DefaultValue);
}
