using System.Text.Json.Serialization;
using Orv.Commons.Configs;
using Orv.RequirementSystem.Abstractions;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.MissionSystem.Abstractions;

/// <summary>A mission of a turf building ("turfMission").</summary>
public sealed record TurfMissionModel
{
    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("turfId")] public int TurfId { get; init; }
    [JsonPropertyName("battlerMissionId")] public int? BattlerMissionId { get; init; }
    [JsonPropertyName("scenarioMissionId")] public int? ScenarioMissionId { get; init; }
    [JsonPropertyName("raceMissionId")] public int? RaceMissionId { get; init; }
    [JsonPropertyName("order")] public int Order { get; init; }
    [JsonPropertyName("npcAssetId")] public string? NpcAssetId { get; init; }
    [JsonPropertyName("localeKey")] public string? LocaleKey { get; init; }
    [JsonPropertyName("requirements")] public IReadOnlyList<Requirement>? Requirements { get; init; }
}

/// <summary>A mission of a map object on the city map ("mapObjectMission").</summary>
public sealed record MapMissionModel
{
    [JsonPropertyName("id")] public long Id { get; init; }
    [JsonPropertyName("label")] public string? Label { get; init; }
    [JsonPropertyName("order")] public int Order { get; init; }
    [JsonPropertyName("battlerMissionId")] public long? BattlerMissionId { get; init; }
    [JsonPropertyName("scenarioMissionId")] public long? ScenarioMissionId { get; init; }
    [JsonPropertyName("raceMissionId")] public long? RaceMissionId { get; init; }
    [JsonPropertyName("mapObjectId")] public long MapObjectId { get; init; }
}

/// <summary>What the client does around one mission's load and end ("missionClientData").</summary>
public sealed record MissionClientData : IMissionClientData
{
    [JsonPropertyName("turfMissionId")] public long? TurfMissionId { get; init; }
    [JsonPropertyName("mapObjectMissionId")] public long? MapObjectMissionId { get; init; }
    [JsonPropertyName("transitionType")] public MissionTransitionType TransitionType { get; init; }
    [JsonPropertyName("transitionValue")] public string? TransitionValue { get; init; }
    [JsonPropertyName("loaderBgImage")] public string? LoaderBgImage { get; init; }
}

/// <summary>The static data of a street mission ("scenarioMission").</summary>
public sealed record DirectControlMissionModel
{
    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("sceneName")] public string? SceneName { get; init; }
    [JsonPropertyName("reward")] public IReadOnlyList<RewardValue>? Reward { get; init; }
    [JsonPropertyName("additionalRewardLimit")] public IReadOnlyList<RewardValue>? AdditionalRewardLimit { get; init; }
}

/// <summary>The static data of a race ("raceMission").</summary>
public sealed record RaceMissionModel
{
    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("sceneName")] public string? SceneName { get; init; }
    [JsonPropertyName("reward")] public IReadOnlyList<RewardValue>? Reward { get; init; }
    /// <summary>A race to the line or a chase; a race when the record does not say.</summary>
    [JsonPropertyName("kind")] public RaceKind Kind { get; init; }
}

/// <summary>What a race mission is: a race against rivals to the line, or the chase of a car.</summary>
public enum RaceKind
{
    Race = 0,
    Chase = 1,
}

/// <summary>The mission tables and their load checks.</summary>
public static class MissionTables
{
    public const string TURF_MISSION_CONFIG_ID = "turfMission";
    public const string MAP_MISSION_CONFIG_ID = "mapObjectMission";
    public const string MISSION_CLIENT_DATA_CONFIG_ID = "missionClientData";
    public const string SCENARIO_MISSION_CONFIG_ID = "scenarioMission";
    public const string RACE_MISSION_CONFIG_ID = "raceMission";
    /// <summary>The race scenes' definitions (the vehicle system's table), by scene name.</summary>
    public const string RACE_DEFINITION_CONFIG_ID = "raceDefinition";
    public const string BATTLER_MISSION_CONFIG_ID = Orv.BattleService.Abstractions.BattleTables.MISSION_BATTLE_CONFIG;

    public static readonly ConfigTable<int, DirectControlMissionModel> ScenarioMissions =
        new ConfigTable<int, DirectControlMissionModel>(SCENARIO_MISSION_CONFIG_ID)
            .Required("sceneName", r => r.SceneName)
            .Check(c => CheckRewards(c, "reward", c.Record.Reward))
            .Check(c => CheckRewards(c, "additionalRewardLimit", c.Record.AdditionalRewardLimit));

    public static readonly ConfigTable<int, RaceMissionModel> RaceMissions =
        new ConfigTable<int, RaceMissionModel>(RACE_MISSION_CONFIG_ID)
            .Required("sceneName", r => r.SceneName)
            // The scene a race loads is built from its race definition; a load without that table leaves it to it.
            .Check(c =>
            {
                if (c.Record.SceneName is { Length: > 0 } scene && c.Tables.TryGet(RACE_DEFINITION_CONFIG_ID, out _))
                    c.RequireReference("sceneName", RACE_DEFINITION_CONFIG_ID, scene, "race definition");
            })
            .Check(c => CheckRewards(c, "reward", c.Record.Reward));

    public static readonly ConfigTable<int, TurfMissionModel> TurfMissions =
        new ConfigTable<int, TurfMissionModel>(TURF_MISSION_CONFIG_ID)
            .Range("turfId", r => r.TurfId, 1)
            .Check(c => CheckKind(c, c.Record.ScenarioMissionId, c.Record.RaceMissionId, c.Record.BattlerMissionId));

    /// <summary>A repeated id is logged and skipped; the table still loads.</summary>
    public static readonly ConfigTable<long, MapMissionModel> MapMissions =
        new ConfigTable<long, MapMissionModel>(MAP_MISSION_CONFIG_ID)
            .WithDuplicates(DuplicateIds.SkipWithWarning)
            .Check(c => CheckKind(c, c.Record.ScenarioMissionId, c.Record.RaceMissionId, c.Record.BattlerMissionId));

    /// <summary>
    /// A repeated table id, and a second record for the same turf or map-object mission, are logged and
    /// skipped; the table still loads and the first record stays.
    /// </summary>
    public static readonly ConfigTable<long, MissionClientData> ClientData =
        new ConfigTable<long, MissionClientData>(MISSION_CLIENT_DATA_CONFIG_ID)
            .WithDuplicates(DuplicateIds.SkipWithWarning)
            .Check(c =>
            {
                if (c.Record.TurfMissionId is null && c.Record.MapObjectMissionId is null)
                    c.Warn("turfMissionId", "names neither a turf mission nor a map-object mission");
            });

    public static IReadOnlyList<IConfigTable> All { get; } = [ScenarioMissions, RaceMissions, TurfMissions, MapMissions, ClientData, Orv.MissionSystem.Models.MapObjectTables.MapObjects];

    private static void CheckKind<TId>(ConfigCheck<TId, TurfMissionModel> c, int? scenario, int? race, int? battle) where TId : notnull
    {
        if (scenario is { } s) c.RequireReference("scenarioMissionId", SCENARIO_MISSION_CONFIG_ID, s, "street mission");
        else if (race is { } r) c.RequireReference("raceMissionId", RACE_MISSION_CONFIG_ID, r, "race");
        else if (battle is { } b) CheckBattle(c, b);
        else c.Warn("battlerMissionId", "names no street mission, race or battle; no mission is made");
    }

    private static void CheckKind<TId>(ConfigCheck<TId, MapMissionModel> c, long? scenario, long? race, long? battle) where TId : notnull
    {
        if (scenario is { } s) c.RequireReference("scenarioMissionId", SCENARIO_MISSION_CONFIG_ID, unchecked((int)s), "street mission");
        else if (race is { } r) c.RequireReference("raceMissionId", RACE_MISSION_CONFIG_ID, unchecked((int)r), "race");
        else if (battle is { } b) CheckBattle(c, b);
        else c.Warn("battlerMissionId", "names no street mission, race or battle; no mission is made");
    }

    // A squad-battle mission must name a battle of the battle tables; a load without those tables leaves it to them.
    private static void CheckBattle<TId, TRecord>(ConfigCheck<TId, TRecord> c, long battle) where TId : notnull
    {
        if (c.Tables.TryGet(BATTLER_MISSION_CONFIG_ID, out _))
            c.RequireReference("battlerMissionId", BATTLER_MISSION_CONFIG_ID, battle, "battle mission");
    }

    private static void CheckRewards<TId, TRecord>(ConfigCheck<TId, TRecord> c, string field, IReadOnlyList<RewardValue>? rewards) where TId : notnull
    {
        foreach (var reward in rewards ?? [])
        {
            if (string.IsNullOrEmpty(reward.Type)) c.Fail(field, "has a reward without a type");
            else if (reward.Amount < 0) c.Fail(field, "has a negative amount");
        }
    }
}

/// <summary>The street-mission records by id.</summary>
public interface IDirectControlMissionDataProvider
{
    bool TryGetModel(long id, out DirectControlMissionModel? model);
}

/// <summary>The race records by id.</summary>
public interface IRaceMissionDataProvider
{
    bool TryGetModel(long id, out RaceMissionModel? model);
}
