using System.Text.Json;
using Orv.Commons.Configs;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.Runtime.Windows;

namespace Orv.ClientWindows.Abstraction;

public enum ClientWindowPlacement
{
    None = 0,
    TurfMap = 1,
}

/// <summary>One configured client window (an entry of the "clientWindows" table).</summary>
public sealed record ClientWindowData
{
    public int Id { get; init; }
    public ClientWindowPlacement Placement { get; init; }
    /// <summary>Content key of the HUD icon template shown on the turf map; without it no icon is shown.</summary>
    public string? Prefab { get; init; }
    /// <summary>Offer the window as a popup when the turf map has loaded.</summary>
    public bool ShowOnStart { get; init; }
    /// <summary>All must hold before the window starts; absent or empty holds.</summary>
    public IReadOnlyList<Requirement>? Requirements { get; init; }
    /// <summary>Lifetime from the first start; absent means no end.</summary>
    public TimeSpan? Duration { get; init; }
    /// <summary>Window-specific content; for surveys a <see cref="SurveyWindowData"/>.</summary>
    public JsonElement Data { get; init; }
}

/// <summary>The content of a survey window.</summary>
public sealed record SurveyWindowData
{
    /// <summary>Localization key of the description.</summary>
    public string? Desc { get; init; }
    /// <summary>Id of the exchange offer that pays the reward.</summary>
    public int LinkedExchange { get; init; }
    /// <summary>Localization key of the title.</summary>
    public string? Title { get; init; }
    /// <summary>The questionnaire's address; "{0}" receives the install-attribution id of this installation.</summary>
    public string? Url { get; init; }
}

/// <summary>The "clientWindows" table (the content may leave it out: no client windows) and its load checks. A record whose data is not a survey is logged and skipped
/// (so is one whose exchange offer is missing or cannot be applied, when the windows start).</summary>
public static class ClientWindowTables
{
    public static readonly ConfigTable<int, ClientWindowData> ClientWindows = new ConfigTable<int, ClientWindowData>("clientWindows")
        .Absent()
        .Check(c =>
        {
            if (ReadSurvey(c.Record) == null) c.Warn("data", "is not a survey (an object with desc, linkedExchange, title and url); the window is skipped");
        });

    public static IReadOnlyList<IConfigTable> All { get; } = [ClientWindows];

    /// <summary>The survey content of a record, or null when its data is not one.</summary>
    public static SurveyWindowData? ReadSurvey(ClientWindowData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.Data.ValueKind != JsonValueKind.Object) return null;
        try
        {
            return record.Data.Deserialize<SurveyWindowData>(ApiGateway.Api.ApiJson.SerializerOptions);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>A client window that is live for this device.</summary>
public sealed record StartedClientWindowData(ClientWindowData Data, DateTime? EndDate);

public interface IClientWindowsModel
{
    event Action<StartedClientWindowData>? OnStarted;
    event Action<int>? OnRemoved;
    IReadOnlyList<StartedClientWindowData> AllStartedWindows { get; }
    void RemoveClientWindow(int id);
}

/// <summary>The survey window (window key "SurveyWindow"); its concrete class on the template carries no key.</summary>
[WindowName(WindowKeys.SurveyWindow)]
public abstract class SurveyWindow : WindowBase
{
    public abstract void Init(StartedClientWindowData started);
}

/// <summary>The turf-map HUD icon of a started client window.</summary>
public abstract class SurveyHudIcon : Orv.Engine.Component
{
    public abstract void Init(StartedClientWindowData started);
}
