/*
 * Checks how the config loader validates the battle references of mission tables. Load feeds small
 * JSON tables through the real table definitions and returns the issues found, with the battle
 * table definitions included or left out.
 */
using System.Text;
using ApiGateway.Api;
using Orv.BattleService.Abstractions;
using Orv.Commons.Configs;
using Orv.MissionSystem.Abstractions;

namespace Orv.MissionSystem.Tests;

public sealed class MissionTablesTests
{
    /// <summary>
    /// Only battle 5 is configured, while turf mission 2 names battle 9 and map object mission 102
    /// names battle 8. The battle JSON is supplied either way; withBattles decides whether its
    /// definition takes part.
    /// </summary>
    private static List<ConfigIssue> Load(bool withBattles)
    {
        var texts = new Dictionary<string, byte[]>
        {
            ["scenarioMission"] = Encoding.UTF8.GetBytes("{}"),
            ["raceMission"] = Encoding.UTF8.GetBytes("{}"),
            ["missionClientData"] = Encoding.UTF8.GetBytes("{}"),
            ["turfMission"] = Encoding.UTF8.GetBytes("""{"1":{"id":1,"turfId":3,"battlerMissionId":5,"order":1},"2":{"id":2,"turfId":3,"battlerMissionId":9,"order":2}}"""),
            ["mapObjectMission"] = Encoding.UTF8.GetBytes("""{"101":{"id":101,"order":1,"battlerMissionId":5,"mapObjectId":1},"102":{"id":102,"order":2,"battlerMissionId":8,"mapObjectId":1}}"""),
            ["battlerMission"] = Encoding.UTF8.GetBytes("""{"5":{"id":5,"reward":[],"time":"00:03:00"}}"""),
        };
        var definitions = MissionTables.All.ToList();
        if (withBattles) definitions.Add(BattleTables.Missions);
        var issues = new List<ConfigIssue>();
        ConfigTableLoader.Load(definitions, texts, ApiJson.SerializerOptions, issues);
        return issues;
    }

    /// <summary>
    /// Missions pointing at battle 5 pass, so exactly two errors remain, turf table first.
    /// </summary>
    [Fact]
    public void A_battle_mission_whose_battle_is_not_configured_is_reported_with_its_table_id_and_field()
    {
        var errors = Load(withBattles: true).Where(i => i.IsError).Select(i => (i.Table, i.Id, i.Field)).ToList();

        Assert.Equal([("turfMission", "2", "battlerMissionId"), ("mapObjectMission", "102", "battlerMissionId")], errors);
    }

    /// <summary>
    /// The same broken references give no error when no battle definition is loaded to check them
    /// against.
    /// </summary>
    [Fact]
    public void Without_the_battle_tables_the_battle_reference_is_left_to_them()
    {
        Assert.DoesNotContain(Load(withBattles: false), i => i.IsError);
    }
}
