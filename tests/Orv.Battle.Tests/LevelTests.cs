/*
 * Checks how the battle level service joins its scene, mission and ally tables into battle levels,
 * and what it reports when a row is bad. Each test goes through Load, which hands JSON text to a
 * table cache and returns the started service with the issues found on delivery. Broken input
 * shows up as issues: an error leaves a single entry naming table, id and field, while a warning
 * still lets the level through with a fallback value. The default tables contain odd rows on
 * purpose, so changing one shifts the numbers asserted below.
 */
using System.Numerics;
using Orv.BattleService.Abstractions;
using Orv.ServiceLocator.Runtime;
using BattleLevelService = Orv.BattleService.Runtime.BattleService;

namespace Orv.Battle.Tests;

public class LevelTests
{
    /// <summary>
    /// Both rows carry id 1 under different keys, so they compete for one location. The last test
    /// turns the second into id 2 by replacing its exact text, so the spacing inside that row
    /// matters.
    /// </summary>
    private const string Scenes = """
        {
          "1": { "id": 1, "label": "Yard", "sceneId": "BattleYard",
                 "playerCharacterStartPositions": [ { "id": 1, "x": -2, "y": 0, "z": -6 }, { "id": 2, "x": 2, "y": 0, "z": -6 } ],
                 "enemyCharacterStartPositions": [ { "id": 1, "x": -2, "y": 0, "z": 6 }, { "id": 2, "x": 2, "y": 0, "z": 6 } ] },
          "2": { "id": 1, "label": "Yard again", "sceneId": "BattleYard2",
                 "playerCharacterStartPositions": [], "enemyCharacterStartPositions": [] }
        }
        """;

    /// <summary>
    /// Mission 10 is the full case. Mission 11 has a bare number as its time and a location that no
    /// scene defines, and mission 12 has a time that cannot be parsed; both still have to become
    /// levels.
    /// </summary>
    private const string Missions = """
        {
          "10": { "id": 10, "reward": [ { "type": "resource", "id": 1, "amount": 250 } ], "time": "00:01:30", "locationId": 1,
                  "heroPos2": { "heroId": 1001, "Level": 3, "Star": "2", "StarSegment": 1, "skillLevel": 2 },
                  "heroPos3": { "Level": 4 }, "enemyId": 7, "hiddenHeroes": [ 4 ] },
          "11": { "id": 11, "reward": [], "time": "90", "locationId": 5 },
          "12": { "id": 12, "reward": [], "time": "soon", "locationId": 1 }
        }
        """;

    /// <summary>
    /// Two rows name the same mission. Only the slots of the first, 1 and 4, are expected on the
    /// level, so the second row's slot 2 must not be merged in.
    /// </summary>
    private const string Allies = """
        {
          "1": { "battlerMissionId": 10, "allyPos1": { "heroId": 3, "Level": 5, "isLockPreBattle": true }, "allyPos4": { "heroId": 8 } },
          "2": { "battlerMissionId": 10, "allyPos2": { "heroId": 9 } }
        }
        """;

    /// <summary>
    /// A test replaces only the table it cares about and keeps the defaults for the others. The
    /// steps inside have a fixed order: PreInitialize, then delivery of the tables, then
    /// Initialize.
    /// </summary>
    private static (BattleLevelService Service, List<Orv.Commons.Configs.ConfigIssue> Issues) Load(string scenes = Scenes, string missions = Missions, string allies = Allies)
    {
        var cache = new TableCache();
        // Only enemy id 7 has an actor. A level with another enemy id or none has to fall back to
        // the default name.
        var service = new BattleLevelService(cache) { EnemyActors = id => id == 7 ? ("Boss", "boss_face") : null };
        service.PreInitialize();
        var issues = cache.Deliver(new Dictionary<string, string>
        {
            [BattleTables.BATTLER_LOCATION] = scenes,
            [BattleTables.MISSION_BATTLE_CONFIG] = missions,
            [BattleTables.BATTLER_MISSION_ALLY_HERO] = allies,
        });
        service.Initialize();
        return (service, issues);
    }

    [Fact]
    public void Levels_join_missions_scenes_and_allies()
    {
        var (service, issues) = Load();
        Assert.Equal(ServiceStatus.Initialized, service.Status);
        var level = service.GetBattleLevel(10)!;
        // The text 00:01:30 is one minute and thirty seconds, hence 90 seconds.
        Assert.Equal(TimeSpan.FromSeconds(90), level.DeadlineTimeout);
        Assert.Equal(250, Assert.Single(level.Reward.AllItems).Amount);
        // The later scene with the same id wins.
        Assert.Equal("BattleYard2", level.Location!.SceneId);
        var enemy = Assert.Single(level.Enemies);
        // The key 2 comes from the field name heroPos2. The star level is quoted in the table and
        // still read as the number 2. heroPos3 has a level but no heroId, so it yields no enemy
        // and the list stays at one.
        Assert.Equal((2, 1001L, 3, 2, 1, 2), (enemy.Key, enemy.Value.Id, enemy.Value.Level, enemy.Value.StarLevel, enemy.Value.StarSegment, enemy.Value.SkillLevel));
        // The nick is passed on as it is, while the face name gets the suffix _battlerAvatar.
        Assert.Equal(("Boss", "boss_face_battlerAvatar"), (level.EnemyUser.Nick, level.EnemyUser.AssetId));
        Assert.Equal(new[] { 1, 4 }, level.Allies.Keys.Order());
        Assert.True(level.Allies[1].IsLockPreBattle);
        Assert.False(level.Allies[4].IsLockPreBattle);
        Assert.Equal(new[] { 4L }, level.HiddenHeroes);

        // A time span text with no colon is read as whole days, so "90" means 90 days and not 90
        // seconds.
        Assert.Equal(TimeSpan.FromDays(90), service.GetBattleLevel(11)!.DeadlineTimeout);
        Assert.Null(service.GetBattleLevel(11)!.Location);
        Assert.Equal(("UI_Battle_Enemy", ""), (service.GetBattleLevel(11)!.EnemyUser.Nick, service.GetBattleLevel(11)!.EnemyUser.AssetId));
        // An unreadable time becomes zero and is reported as a warning, so the mission is kept.
        Assert.Equal(TimeSpan.Zero, service.GetBattleLevel(12)!.DeadlineTimeout);
        Assert.Contains(issues, i => i.Message.Contains("'soon' is not a time span") && !i.IsError);
        Assert.Contains(issues, i => i.Field == "locationId" && !i.IsError);
        Assert.Null(service.GetBattleLevel(99));
        // Missions 10, 11 and 12 all count, although two of them caused warnings.
        Assert.Equal(3, service.GetAllBattleLevels().Count);

        // Cleaning up drops the levels as well as the status, so a lookup that worked before now
        // gives null.
        service.CleanUp();
        Assert.Equal(ServiceStatus.None, service.Status);
        Assert.Null(service.GetBattleLevel(10));
    }

    [Theory]
    [InlineData("""{ "1": { "id": 1, "sceneId": "S", "playerCharacterStartPositions": [ { "id": 1 }, { "id": 1 } ], "enemyCharacterStartPositions": [] } }""", "playerCharacterStartPositions", "repeats slot 1")]
    [InlineData("""{ "1": { "id": 1, "sceneId": "S", "playerCharacterStartPositions": [] } }""", "enemyCharacterStartPositions", "is required")]
    [InlineData("""{ "1": { "id": 1, "sceneId": "S", "playerCharacterStartPositions": [ { "id": "one" } ], "enemyCharacterStartPositions": [] } }""", "playerCharacterStartPositions", "cannot be read")]
    public void Bad_scenes_fail_the_load_naming_table_id_and_field(string scenes, string field, string message)
    {
        var (service, issues) = Load(scenes: scenes);
        // Counts errors only, since the default missions add warnings of their own to the same
        // list.
        var issue = Assert.Single(issues, i => i.IsError);
        Assert.Equal(("battlerScene", "1"), (issue.Table, issue.Id));
        // An issue may have no field of its own; the field name must then appear in the message.
        Assert.Contains(field, issue.Field ?? issue.Message);
        Assert.Contains(message, issue.Message);
        // The missions are good here, yet one bad scene row leaves the service without a single
        // level.
        Assert.Empty(service.GetAllBattleLevels());
    }

    [Theory]
    [InlineData("""{ "5": { "id": 5, "time": "00:01:00", "locationId": 1 } }""", "reward", "is required")]
    [InlineData("""{ "5": { "id": 5, "reward": [], "time": "00:01:00", "locationId": 1, "heroPos1": { "heroId": -3 } } }""", "heroPos1", "not a hero template id")]
    [InlineData("""{ "5": { "id": 5, "reward": [], "time": "00:01:00", "locationId": 1, "heroPos4": { "heroId": 1001, "Level": -1 } } }""", "heroPos4", "must not be negative")]
    [InlineData("""{ "5": { "id": 5, "reward": [], "locationId": "x" } }""", "locationId", "cannot be read")]
    public void Bad_missions_fail_the_load_naming_table_id_and_field(string missions, string field, string message)
    {
        // The default ally rows refer to mission 10, which these tables do not contain. An empty
        // ally table keeps the test to the one broken mission row.
        var (_, issues) = Load(missions: missions, allies: "{}");
        var issue = Assert.Single(issues, i => i.IsError);
        Assert.Equal(("battlerMission", "5"), (issue.Table, issue.Id));
        Assert.Contains(field, issue.Field ?? issue.Message);
        Assert.Contains(message, issue.Message);
    }

    [Fact]
    public void Start_points_of_a_location_can_be_replaced_and_added()
    {
        // With its own id the second scene no longer replaces the first, so location 1 keeps its
        // two start points per side. Without this the location would start out empty and the count
        // below would be 1.
        var (service, _) = Load(scenes: Scenes.Replace("\"2\": { \"id\": 1", "\"2\": { \"id\": 2"));
        var location = service.GetBattleLevel(10)!.Location!;
        // Slot 1 exists and is overwritten; enemy slot 6 is new, which takes the enemy side from
        // two points to three.
        location.UpdatePlayerPositions(1, new Vector3(9, 0, 9));
        location.UpdateEnemyPositions(6, Vector3.One);
        Assert.Equal(new Vector3(9, 0, 9), location.PlayerCharacterStartPositions[1]);
        Assert.Equal(3, location.EnemyCharacterStartPositions.Count);
    }
}
