
namespace Orv.AddressablesSystem.Abstractions;

/// <summary>
/// The name of a localization table. A type of its own so that a table can never be taken for a key or a format
/// argument: <c>TranslateFormat(key, "text")</c> and <c>TranslateFormat(new LocalizationTable("t"), key)</c> cannot be confused.
/// </summary>
public readonly record struct LocalizationTable(string Name)
{
    public override string ToString() => Name;
}
