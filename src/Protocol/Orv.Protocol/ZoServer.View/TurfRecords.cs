using System.Text.Json.Serialization;
using Commons.Json.Converter;

namespace ZoServer.View;

public enum TurfStatusView
{
    [JsonEnumDefaultValue] Unknown = 0,
    Captured = 1,
    Upgrading = 2,
}

public record TurfView(long TurfId, TurfStatusView Status, int Level, DateTime? UpgradeUntil, DateTime? IncomeCollectedAt);

public record GetTurfsStateResponse(IReadOnlyList<TurfView>? Turfs);

/// <summary>Start of a turf upgrade. Members are held and written start time first; built from turf, level, start time.</summary>
public record StartUpgradeTurfArgs
{
    [JsonConstructor]
    public StartUpgradeTurfArgs(long turfId, int level, DateTime startedAt)
    {
        StartedAt = startedAt;
        Level = level;
        TurfId = turfId;
    }

    public DateTime StartedAt { get; init; }

    public int Level { get; init; }

    public long TurfId { get; init; }

    public void Deconstruct(out long turfId, out int level, out DateTime startedAt)
    {
        turfId = TurfId;
        level = Level;
        startedAt = StartedAt;
    }
}

public record FinishUpgradeTurfArgs(long TurfId, int Level, bool SkipWaiting, DateTime FinishedAt);

public record InstantUpgradeTurfArgs(long TurfId, int Level);

public record CollectTurfsIncomeArgs(DateTime CollectedAt, IReadOnlyList<ResourceView>? CollectedResources);

/// <summary>One reward: reward type key, id within the type, amount.</summary>
public record ResourceView(long Id, string? Type, long Amount);
