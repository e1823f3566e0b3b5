/*
 * Defines the rows of the three squad battle tables and the checks made on them. A mission names
 * its scene by id and has five enemy slots; an ally row names its mission by id and has five ally
 * slots. The checks read slots through EnumerateEnemies and EnumerateAllies, so a slot without a
 * hero id is passed over. An unreadable time, an unknown scene or an empty scene key is reported
 * with Warn, while repeated slots and bad hero data are reported with Fail. Checks against the
 * scene or hero table are skipped when that table cannot be fetched.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Orv.Commons.Configs;
using Orv.Reward.Model;

namespace Orv.BattleService.Abstractions;

/// <summary>An enemy hero slot; every value may be absent (read as 0).</summary>
public record BattleHeroModel
{
    /// <summary>
    /// Decides whether the slot is occupied: null means empty, whereas 0 counts as occupied and is
    /// then failed by CheckHero.
    /// </summary>
    [JsonPropertyName("heroId")] public long? HeroId { get; init; }
    [JsonPropertyName("Level")] public int? Level { get; init; }
    [JsonPropertyName("Star")] public int? Star { get; init; }
    [JsonPropertyName("StarSegment")] public int? StarSegment { get; init; }
    [JsonPropertyName("skillLevel")] public int? SkillLevel { get; init; }
}

/// <summary>An allied hero slot.</summary>
public record AllyModel : BattleHeroModel
{
    [JsonPropertyName("isLockPreBattle")] public bool IsLockPreBattle { get; init; }
}

/// <summary>One battle mission of "battlerMission".</summary>
public record MissionBattleModel
{
    [JsonPropertyName("id")] public int Id { get; init; }
    /// <summary>
    /// Null, unlike an empty list, makes BattleLevel.SetModel throw; the Missions table declares
    /// the member as required.
    /// </summary>
    [JsonPropertyName("reward")] public IReadOnlyList<Orv.Reward.Model.Reward>? Rewards { get; init; }

    /// <summary>The time limit as time-span text ("00:01:30"); a bare integer is a number of days.</summary>
    [JsonPropertyName("time")] public string? Time { get; init; }
    [JsonPropertyName("locationId")] public int LocationId { get; init; }
    [JsonPropertyName("heroPos1")] public BattleHeroModel? Enemy1 { get; init; }
    [JsonPropertyName("heroPos2")] public BattleHeroModel? Enemy2 { get; init; }
    [JsonPropertyName("heroPos3")] public BattleHeroModel? Enemy3 { get; init; }
    [JsonPropertyName("heroPos4")] public BattleHeroModel? Enemy4 { get; init; }
    [JsonPropertyName("heroPos5")] public BattleHeroModel? Enemy5 { get; init; }

    /// <summary>The dialogue actor who leads the enemy side.</summary>
    [JsonPropertyName("enemyId")] public int? EnemyId { get; init; }
    [JsonPropertyName("hiddenHeroes")] public long[]? HiddenHeroes { get; init; }

    /// <summary>The present enemy slots, 1 to 5 in order; a slot counts only when it carries a hero id.</summary>
    public IEnumerable<(int Slot, BattleHeroModel Hero)> EnumerateEnemies()
    {
        // The order of this array fixes the slot numbers: with only heroPos1 and heroPos4 filled,
        // the pairs carry slots 1 and 4, not 1 and 2.
        var slots = new[] { Enemy1, Enemy2, Enemy3, Enemy4, Enemy5 };
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { HeroId: not null } hero) yield return (i + 1, hero);
        }
    }
}

/// <summary>The allies of one battle mission, from "battlerMissionAllyHero".</summary>
public record BattlerMissionAllyHeroModel
{
    [JsonPropertyName("battlerMissionId")] public int BattlerMissionId { get; init; }
    [JsonPropertyName("allyPos1")] public AllyModel? Ally1 { get; init; }
    [JsonPropertyName("allyPos2")] public AllyModel? Ally2 { get; init; }
    [JsonPropertyName("allyPos3")] public AllyModel? Ally3 { get; init; }
    [JsonPropertyName("allyPos4")] public AllyModel? Ally4 { get; init; }
    [JsonPropertyName("allyPos5")] public AllyModel? Ally5 { get; init; }

    public IEnumerable<(int Slot, AllyModel Ally)> EnumerateAllies()
    {
        // Keep the array in slot order, since index plus one is the slot: a lone allyPos3 yields
        // slot 3. An ally object without a hero id is skipped.
        var slots = new[] { Ally1, Ally2, Ally3, Ally4, Ally5 };
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { HeroId: not null } ally) yield return (i + 1, ally);
        }
    }
}

/// <summary>A start point of one slot.</summary>
public record PositionModel
{
    /// <summary>
    /// The slot number, which becomes the key in the scene's start point map; it must be unique
    /// within one side's list.
    /// </summary>
    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("x")] public float X { get; init; }
    [JsonPropertyName("y")] public float Y { get; init; }
    [JsonPropertyName("z")] public float Z { get; init; }
}

/// <summary>One battle scene of "battlerScene".</summary>
public record BattleLocationModel
{
    public BattleLocationModel()
    {
    }

    /// <summary>Reading a table: a member the row leaves out keeps its usual value.</summary>
    [JsonConstructor]
    internal BattleLocationModel(string? label = "", string? sceneId = "")
    {
        // Covers a null written in the row, which the parameter default does not: the default
        // applies only when the member is absent. The JSON reader pairs parameters with properties
        // by name, so rename them together.
        Label = label ?? "";
        SceneId = sceneId ?? "";
    }

    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("label")] public string Label { get; init; } = "";
    [JsonPropertyName("sceneId")] public string SceneId { get; init; } = "";
    [JsonPropertyName("playerCharacterStartPositions")] public IReadOnlyList<PositionModel>? PlayerCharacterStartPositions { get; init; }
    [JsonPropertyName("enemyCharacterStartPositions")] public IReadOnlyList<PositionModel>? EnemyCharacterStartPositions { get; init; }
}

/// <summary>The squad battle's configuration tables.</summary>
public static class BattleTables
{
    public const string MISSION_BATTLE_CONFIG = "battlerMission";
    public const string BATTLER_MISSION_ALLY_HERO = "battlerMissionAllyHero";
    public const string BATTLER_LOCATION = "battlerScene";

    /// <summary>The hero templates' table, which the heroes a level names must be in (checked when it is loaded too).</summary>
    private const string HeroTemplates = "heroCore";

    public static readonly ConfigTable<int, BattleLocationModel> Locations = new ConfigTable<int, BattleLocationModel>(BATTLER_LOCATION)
        .Required("playerCharacterStartPositions", r => r.PlayerCharacterStartPositions)
        .Required("enemyCharacterStartPositions", r => r.EnemyCharacterStartPositions)
        .Check(c =>
        {
            // Each side is checked by itself, so the same slot number may appear once in both
            // lists.
            CheckDistinct(c, "playerCharacterStartPositions", c.Record.PlayerCharacterStartPositions);
            CheckDistinct(c, "enemyCharacterStartPositions", c.Record.EnemyCharacterStartPositions);
            if (string.IsNullOrEmpty(c.Record.SceneId)) c.Warn("sceneId", "is empty: the level cannot be entered");
        });

    public static readonly ConfigTable<int, MissionBattleModel> Missions = new ConfigTable<int, MissionBattleModel>(MISSION_BATTLE_CONFIG)
        .Required("reward", r => r.Rewards)
        .Check(c =>
        {
            if (!TryParseTime(c.Record.Time, out _)) c.Warn("time", $"'{c.Record.Time}' is not a time span: the battle ends at once");
            if (c.Tables.TryGet(BATTLER_LOCATION, out var scenes) && !HasLocation(scenes, c.Record.LocationId))
                c.Warn("locationId", $"references unknown battle scene '{c.Record.LocationId}'");
            foreach (var (slot, hero) in c.Record.EnumerateEnemies()) CheckHero(c, "heroPos" + slot, hero);
        });

    public static readonly ConfigTable<int, BattlerMissionAllyHeroModel> Allies = new ConfigTable<int, BattlerMissionAllyHeroModel>(BATTLER_MISSION_ALLY_HERO)
        .Reference("battlerMissionId", MISSION_BATTLE_CONFIG, r => (int?)r.BattlerMissionId, "battle mission")
        .Check(c =>
        {
            foreach (var (slot, ally) in c.Record.EnumerateAllies()) CheckHero(c, "allyPos" + slot, ally);
        });

    /// <summary>
    /// Must stay below the three tables: static initialisers run in textual order, so placed above
    /// them the array would hold nulls.
    /// </summary>
    public static IReadOnlyList<IConfigTable> All { get; } = new IConfigTable[] { Locations, Missions, Allies };

    /// <summary>Time-span text: optional sign, optional days and a point, hours:minutes[:seconds[.fraction]]; a bare integer is days.</summary>
    public static bool TryParseTime(string? text, out TimeSpan time)
    {
        // The invariant culture keeps the result independent of the machine's regional settings:
        // "00:01:30" is 90 seconds and "2" is two days.
        if (!string.IsNullOrWhiteSpace(text) && TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out time)) return true;
        // Needed for blank text, where TryParse is not run and the out value would otherwise be
        // unassigned.
        time = TimeSpan.Zero;
        return false;
    }

    private static bool HasLocation(IConfigRows scenes, int locationId)
    {
        // Rows of another type cannot be searched by scene id, so they count as a match and raise
        // no warning.
        if (scenes is not ConfigRows<int, BattleLocationModel> rows) return true;
        foreach (var record in rows.Values)
        {
            if (record.Id == locationId) return true;
        }
        return false;
    }

    private static void CheckHero<TRecord>(ConfigCheck<int, TRecord> c, string field, BattleHeroModel hero)
    {
        // The range is tested first, so an id of 0 is reported here and not looked up as well.
        if (hero.HeroId <= 0) c.Fail(field, $"heroId {hero.HeroId} is not a hero template id");
        else if (c.Tables.TryGet(HeroTemplates, out var heroes) && !heroes.ContainsId(hero.HeroId!))
            c.Fail(field, $"references unknown hero '{hero.HeroId}': the battle would be fought without it");
        // Runs whatever the id test found, so one slot can get two reports. An absent value
        // compares as false and passes; 0 is allowed.
        if (hero.Level < 0 || hero.Star < 0 || hero.StarSegment < 0 || hero.SkillLevel < 0) c.Fail(field, "level, stars and skill level must not be negative");
    }

    private static void CheckDistinct(ConfigCheck<int, BattleLocationModel> c, string field, IReadOnlyList<PositionModel>? positions)
    {
        // Both lists are also declared with Required, so null is simply passed over here.
        if (positions == null) return;
        var seen = new HashSet<int>();
        foreach (var position in positions)
        {
            // Add returns false from the second occurrence on: ids 1, 2, 2 give one failure and 1,
            // 1, 1 give two. BattleLocation throws on such a list.
            if (!seen.Add(position.Id)) c.Fail(field, $"repeats slot {position.Id}");
        }
    }
}
