
namespace Orv.AddressablesSystem.Abstractions;

/// <summary>
/// Texts by table and key in the stored language, falling back to English and then to the key.
/// </summary>
public interface ILocalizationService : IService
{
    /// <summary>Raised after each table has been read.</summary>
    event Action? OnUpdated;

    /// <summary>True when the common table and every named table hold at least one item.</summary>
    bool IsInitialized { get; }

    string this[string table, string key] { get; }
    string this[string key] { get; }

    string Translate(string table, string key);
    string Translate(string key);

    /// <summary>The text formatted with <paramref name="args"/>; the unformatted text when the format fails.</summary>
    string TranslateFormat(LocalizationTable table, string key, params object[] args);
    string TranslateFormat(string key, params object[] args);

    bool HasIdent(string table, string key);
    bool HasIdent(string key);
}
