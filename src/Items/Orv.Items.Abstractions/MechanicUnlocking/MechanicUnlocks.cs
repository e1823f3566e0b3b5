using System.Text.Json.Serialization;
using Orv.Commons.Configs;
using Orv.RequirementSystem.Abstractions;

namespace Orv.MechanicUnlocking.Abstractions;

/// <summary>Keys of the mechanics that open by requirements.</summary>
public static class MechanicNames
{
    public const string DAILY_QUESTS = "dailyQuests";
    public const string GROWTH_QUESTS = "growthQuests";
    public const string BATTLER_AUTO_ULT = "battlerAutoUltButton";
    public const string BATTLER_SPEED = "battlerSpeedButton";
}

/// <summary>One row of "mechanicUnlock": the requirements that open a mechanic.</summary>
public sealed record MechanicUnlockModel
{
    [JsonPropertyName("id")] public long Id { get; init; }
    [JsonPropertyName("mechanic")] public string? Mechanic { get; init; }
    [JsonPropertyName("requirements")] public IReadOnlyList<Requirement>? Requirements { get; init; }
}

/// <summary>Whether a mechanic is open, and what opens it.</summary>
public interface IMechanicUnlockService
{
    bool IsUnlocked(string mechanic);

    /// <summary>A new list over the configured requirement objects, or null when the key has no record.</summary>
    IRequirements? GetRequirements(string mechanic);
}

public static class MechanicUnlockTables
{
    public const string Key = "mechanicUnlock";

    public static readonly ConfigTable<long, MechanicUnlockModel> MechanicUnlock =
        new ConfigTable<long, MechanicUnlockModel>(Key).Required("mechanic", r => r.Mechanic);

    public static IReadOnlyList<IConfigTable> All { get; } = [MechanicUnlock];
}
