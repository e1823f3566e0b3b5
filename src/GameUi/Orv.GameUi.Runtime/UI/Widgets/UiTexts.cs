using System.Globalization;
using Orv.AddressablesSystem.Abstractions;

namespace Orv.Core.Runtime.UI;

/// <summary>
/// Translations of the game windows' keys, with the English text the windows show while the tables have no row
/// for a key (a missing row must not put the raw key on screen).
/// </summary>
public static class UiTexts
{
    private static readonly Dictionary<string, string> _english = new(StringComparer.Ordinal)
    {
        ["UI_Level"] = "Level",
        ["UI_Upgrade"] = "Upgrade",
        ["UI_Buy"] = "Buy",
        ["UI_Turf_Progress_Uncompleted"] = "Missions left: {0}",
        ["UI_BuildQueue_Title"] = "Builders",
        ["UI_BuildQueue_Free"] = "Free slot",
        ["UI_BuildQueue_SpeedUp"] = "Speed up",
        ["UI_BuildQueue_Build"] = "Build",
        ["UI_ResidentAdded"] = "{0} now works at {1}",
        ["UI_ResidentRemoved"] = "{0} left {1}",
    };

    public static string Translate(ILocalizationService? localization, string key)
    {
        var text = localization?.Translate(key);
        if (!string.IsNullOrEmpty(text) && !string.Equals(text, key, StringComparison.Ordinal)) return text;
        return _english.TryGetValue(key, out var english) ? english : key;
    }

    /// <summary>The translation of <paramref name="key"/>, or <paramref name="missing"/> while the tables have no row for it.</summary>
    public static string TranslateOr(ILocalizationService? localization, string key, string missing)
    {
        var text = Translate(localization, key);
        return string.Equals(text, key, StringComparison.Ordinal) ? missing : text;
    }

    public static string TranslateFormat(ILocalizationService? localization, string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Translate(localization, key), args);

    /// <summary>The translated name key, or else the readable form of the configured label ("resident_house" reads "Resident House").</summary>
    public static string Name(ILocalizationService? localization, string nameKey, string? label)
    {
        var text = localization?.Translate(nameKey);
        if (!string.IsNullOrEmpty(text) && !string.Equals(text, nameKey, StringComparison.Ordinal)) return text;
        return string.IsNullOrEmpty(label) ? nameKey : Readable(label);
    }

    public static string Readable(string label) =>
        string.Join(' ', label.Split('_', StringSplitOptions.RemoveEmptyEntries)
            .Select(w => w.Length == 0 ? w : char.ToUpperInvariant(w[0]) + w[1..]));
}
