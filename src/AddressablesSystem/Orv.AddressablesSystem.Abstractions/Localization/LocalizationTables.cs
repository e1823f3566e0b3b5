using System.Text.Json.Serialization;
using Orv.Commons.Configs;

namespace Orv.Localization.Abstractions;

/// <summary>One text in both languages, filed under its label.</summary>
public sealed record LocalizationItem(
    [property: JsonPropertyName("label")] string? label,
    [property: JsonPropertyName("en")] string? en,
    [property: JsonPropertyName("ru")] string? ru);

/// <summary>The localization tables: one common table and three named ones, rows by number, texts by label.</summary>
public static class LocalizationTables
{
    public const string CommonTable = "localizationCommon";
    public const string GoalsTable = "localizationDcmGoals";
    public const string NotificationsTable = "localizationLocalNotifications";
    public const string ComicTable = "localizationComic";

    public static readonly ConfigTable<string, LocalizationItem> Common = Define(CommonTable);
    public static readonly ConfigTable<string, LocalizationItem> Goals = Define(GoalsTable);
    public static readonly ConfigTable<string, LocalizationItem> Notifications = Define(NotificationsTable);
    public static readonly ConfigTable<string, LocalizationItem> Comic = Define(ComicTable);

    public static IReadOnlyList<ConfigTable<string, LocalizationItem>> All { get; } = [Common, Goals, Notifications, Comic];

    /// <summary>A row without a label is reported and skipped; a label used twice keeps its last text.</summary>
    private static ConfigTable<string, LocalizationItem> Define(string key) =>
        new ConfigTable<string, LocalizationItem>(key)
            .Check(c =>
            {
                if (string.IsNullOrEmpty(c.Record.label)) c.Warn("label", "is empty; the row is skipped");
            });
}
