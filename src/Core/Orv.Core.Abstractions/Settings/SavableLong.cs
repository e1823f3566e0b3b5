using System.Globalization;
using Orv.Engine;

namespace Orv.Utils.Runtime;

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
