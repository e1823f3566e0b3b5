/*
 * Translates keys into texts from tables that the data cache fills. StartService must run first:
 * it creates the named tables, restores the language and registers a reader for each table. Every
 * delivery of rows goes through Read, which merges them and raises OnUpdated, as a language change
 * does. Lookups search the tables, let TextOf pick the language, and return the key when nothing
 * is found.
 */
using System.Globalization;
using Orv.Engine;
using Orv.Game.Abstractions;
using Orv.Localization.Abstractions;
using Orv.Commons.Configs;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;

/// <summary>
/// Player-facing texts by table and key: one common table and three named tables from the server
/// configuration, each item with an English and a Russian text. Lookups use the stored language ("language",
/// default "en"), fall back to English and then to the key itself.
/// </summary>
public class LocalizationService : ServiceBase, IService, Orv.AddressablesSystem.Abstractions.ILocalizationService, Orv.AddressablesSystem.Abstractions.ILanguageSelection
{
    public const string DEFAULT_LANGUAGE = "en";
    public const string LANGUAGE_KEY = "language";
    public const string CommonTable = LocalizationTables.CommonTable;
    public const string GoalsTable = LocalizationTables.GoalsTable;
    public const string NotificationsTable = LocalizationTables.NotificationsTable;
    public const string ComicTable = LocalizationTables.ComicTable;

    private readonly IDataCache _dataCache;
    private readonly IKeyValueStore _store;
    private string _currentLanguage = DEFAULT_LANGUAGE;
    private readonly Dictionary<string, LocalizationItem> _commonLocalization = new(StringComparer.Ordinal);
    /// <summary>
    /// Insertion order matters: lookups without a table name try goals, then notifications, then
    /// comic, and the first match wins.
    /// </summary>
    private readonly OrderedDictionary<string, Dictionary<string, LocalizationItem>> _otherLocalizations = new(StringComparer.Ordinal);

    public LocalizationService(IDataCache dataCache, IKeyValueStore store)
    {
        _dataCache = dataCache;
        _store = store;
    }

    public event Action? OnUpdated;

    public string CurrentLanguage => _currentLanguage;

    public IReadOnlyList<string> Languages { get; } = ["en", "ru"];

    /// <summary>
    /// Ignores unsupported languages and the current one. The field changes and is saved before the
    /// event, so handlers that translate again already get the new language.
    /// </summary>
    public void SetLanguage(string language)
    {
        if (!Languages.Contains(language) || language == _currentLanguage) return;
        _currentLanguage = language;
        _store.SetString(LANGUAGE_KEY, language);
        _store.Save();
        OnUpdated?.Invoke();
    }

    /// <summary>
    /// Needs at least one row in every table. The count test on the named tables matters after a
    /// stop, because All is true for an empty collection.
    /// </summary>
    public bool IsInitialized => _commonLocalization.Count > 0 && _otherLocalizations.Count > 0 && _otherLocalizations.Values.All(t => t.Count > 0);

    public override void StartService()
    {
        base.StartService();
        _commonLocalization.Clear();
        // The tables are created before any reader is registered, since each reader keeps a
        // reference to its own table.
        _otherLocalizations[GoalsTable] = new Dictionary<string, LocalizationItem>(StringComparer.Ordinal);
        _otherLocalizations[NotificationsTable] = new Dictionary<string, LocalizationItem>(StringComparer.Ordinal);
        _otherLocalizations[ComicTable] = new Dictionary<string, LocalizationItem>(StringComparer.Ordinal);
        _currentLanguage = _store.GetString(LANGUAGE_KEY, DEFAULT_LANGUAGE);
        // Writes the value back, so the default is stored on a first start too.
        _store.SetString(LANGUAGE_KEY, _currentLanguage);
        _store.Save();
        _dataCache.Register(LocalizationTables.Common, rows => Read(_commonLocalization, rows));
        foreach (var definition in new[] { LocalizationTables.Goals, LocalizationTables.Notifications, LocalizationTables.Comic })
        {
            // Requires each definition's key to equal one of the table names added above;
            // otherwise this indexer throws KeyNotFoundException.
            var table = _otherLocalizations[definition.Key];
            _dataCache.Register(definition, rows => Read(table, rows));
        }
    }

    public override void StopService()
    {
        base.StopService();
        _commonLocalization.Clear();
        foreach (var table in _otherLocalizations.Values) table.Clear();
        _otherLocalizations.Clear();
        // Drops all subscribers, so they must subscribe again after a restart.
        OnUpdated = null;
    }

    /// <summary>
    /// Merges by label: a later row replaces an earlier one with the same label, and labels missing
    /// from the new rows keep their old text. Rows without a label are skipped, as they could not
    /// be looked up.
    /// </summary>
    private void Read(Dictionary<string, LocalizationItem> table, ConfigRows<string, LocalizationItem> items)
    {
        foreach (var item in items.Values)
        {
            if (item == null || string.IsNullOrEmpty(item.label)) continue;
            table[item.label] = item;
        }
        OnUpdated?.Invoke();
    }

    public string this[string table, string key] => Translate(table, key);

    public string this[string key] => Translate(key);

    /// <summary>
    /// Searches only the named table; an unknown table and an unknown key both give the key back.
    /// </summary>
    public string Translate(string table, string key)
    {
        var map = FindTable(table);
        if (map == null) return key;
        return map.TryGetValue(key, out var item) ? TextOf(item) : key;
    }

    /// <summary>
    /// The common table comes first, so its text hides one with the same key in a named table.
    /// </summary>
    public string Translate(string key)
    {
        if (_commonLocalization.TryGetValue(key, out var item)) return TextOf(item);
        foreach (var table in _otherLocalizations.Values)
        {
            if (table.TryGetValue(key, out item)) return TextOf(item);
        }
        return key;
    }

    public string TranslateFormat(Orv.AddressablesSystem.Abstractions.LocalizationTable table, string key, params object[] args) => Format(key, Translate(table.Name, key), args);

    public string TranslateFormat(string key, params object[] args) => Format(key, Translate(key), args);

    public bool HasIdent(string table, string key) => FindTable(table)?.ContainsKey(key) ?? false;

    public bool HasIdent(string key) => _commonLocalization.ContainsKey(key) || _otherLocalizations.Values.Any(t => t.ContainsKey(key));

    /// <summary>
    /// The common table is kept outside the dictionary, so its name needs its own test. Null means
    /// an unknown table.
    /// </summary>
    private Dictionary<string, LocalizationItem>? FindTable(string table)
    {
        if (string.Equals(table, CommonTable, StringComparison.Ordinal)) return _commonLocalization;
        return _otherLocalizations.TryGetValue(table, out var map) ? map : null;
    }

    /// <summary>
    /// A stored language such as "de" matches no case and gives null, so the English text is used,
    /// then the label. An empty translation is treated like a missing one.
    /// </summary>
    private string TextOf(LocalizationItem item)
    {
        var text = _currentLanguage switch
        {
            "en" => item.en,
            "ru" => item.ru,
            _ => null,
        };
        if (string.IsNullOrEmpty(text)) text = item.en;
        if (string.IsNullOrEmpty(text)) text = item.label;
        return text ?? string.Empty;
    }

    /// <summary>
    /// "Reward {0}" with 5 gives "Reward 5". "Reward {1}" with one argument throws FormatException
    /// inside, so the text is logged by key and returned with its placeholder. Null arguments
    /// become an empty array, which string.Format accepts.
    /// </summary>
    private static string Format(string key, string text, object[]? args)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, text, args ?? []);
        }
        catch (FormatException)
        {
            Debugger.LogWarning("[LOCALIZATION] incorrect format: " + key);
            return text;
        }
    }
}
