using System.Text.Json.Serialization;
using Orv.Commons.Configs;
using Orv.RequirementSystem.Abstractions;

namespace Orv.MissionSystem.Models;

/// <summary>
/// A place of the city on the turf map that offers missions or a shop offer ("mapObject"): its name's label, the
/// HUD item it shows and the requirements under which it is shown.
/// </summary>
public sealed record MapMissionObjectModel
{
    [JsonPropertyName("id")] public long Id { get; init; }
    [JsonPropertyName("label")] public string? Label { get; init; }
    [JsonPropertyName("iconPrefab")] public string? IconPrefab { get; init; }
    [JsonPropertyName("requirements")] public IReadOnlyList<Requirement>? Requirements { get; init; }
}

/// <summary>The map-object table and its load checks.</summary>
public static class MapObjectTables
{
    public const string MAP_MISSION_OBJECT_CONFIG_ID = "mapObject";

    /// <summary>A record's id is its key, so two records can never share an id; content without the table has no map objects.</summary>
    public static readonly ConfigTable<long, MapMissionObjectModel> MapObjects =
        new ConfigTable<long, MapMissionObjectModel>(MAP_MISSION_OBJECT_CONFIG_ID)
            .Absent()
            .Required("label", r => r.Label)
            .Check(c => { if (c.Record.Id != c.Id) c.Fail("id", $"differs from its key {c.Id}"); });
}
