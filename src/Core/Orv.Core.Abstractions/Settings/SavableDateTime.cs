using System.Globalization;
using Orv.Engine;

namespace Orv.Utils.Runtime;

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
