/*
 * Feeds small JSON tables to the hero and skill configuration and checks which rows are refused,
 * how stat names parse and when the ability service counts its models as loaded. The row tests go
 * through Load, which hands back the issues a table reports, and they look only for errors among
 * them. The last two tests build a HeroWorld instead, because they need services that react to
 * delivered tables.
 */
using System.Text;
using ApiGateway.Api;
using Orv.AbilityService.Abstractions.Models;
using Orv.CharacterService.Abstractions.Models;
using Orv.Commons.Configs;

namespace Orv.Heroes.Tests;

public class TableTests
{
    private static List<ConfigIssue> Load<T>(ConfigTable<string, T> table, string json)
    {
        var issues = new List<ConfigIssue>();
        table.Load(Encoding.UTF8.GetBytes(json), ApiJson.SerializerOptions, issues);
        return issues;
    }

    /// <summary>
    /// The first pair would collide if the parts were summed into one number: with weights 100, 10
    /// and 1, both (1, 10, 1) and (2, 0, 1) give 201. They must be accepted as different rows. The
    /// second pair repeats (1, 1, 1) and must be refused, although the rows are named "a" and "b".
    /// </summary>
    [Theory]
    [InlineData(1, 10, 1, 2, 0, 1, false)]
    [InlineData(1, 1, 1, 1, 1, 1, true)]
    public void Star_progression_rows_are_keyed_by_the_whole_tuple(int rarityA, int starA, int segmentA, int rarityB, int starB, int segmentB, bool refused)
    {
        string Row(int rarity, int star, int segment) =>
            "{\"rarityId\":" + rarity + ",\"star\":" + star + ",\"segment\":" + segment + ",\"statId\":\"HP\",\"scaleCoef\":1}";
        var json = "{\"a\":" + Row(rarityA, starA, segmentA) + ",\"b\":" + Row(rarityB, starB, segmentB) + "}";
        Assert.Equal(refused, Load(HeroTables.HeroStarStatProgression, json).Exists(i => i.IsError));
    }

    [Theory]
    [InlineData("""{"a":{"id":1,"heroClassId":"BOMBER","rarityId":1}}""", false)]
    [InlineData("""{"a":{"id":1,"heroClassId":"wizard","rarityId":1}}""", true)]
    public void Hero_classes_are_names_of_any_case(string json, bool refused) =>
        Assert.Equal(refused, Load(HeroTables.HeroCore, json).Exists(i => i.IsError));

    /// <summary>
    /// A failed parse also leaves 0, the value of "None", so only the returned bool tells the two
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("HP", true, 1)]
    [InlineData("ATK", true, 3)]
    [InlineData("None", true, 0)]
    [InlineData("2", true, 2)]
    [InlineData("-1", true, -1)]
    [InlineData("hp", false, 0)]
    [InlineData("HP ", false, 0)]
    [InlineData(" 2", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    public void Stat_names_parse_in_exact_case_or_as_numbers(string? text, bool parsed, int stat)
    {
        Assert.Equal(parsed, StatNames.TryParse(text, out var value));
        Assert.Equal((BattlerFramework.InputModels.Enums.CharacterStatType)stat, value);
    }

    /// <summary>
    /// Stricter than StatNames.TryParse, which accepts digits: a row must give the name itself, so
    /// "3" is refused though ATK has that value.
    /// </summary>
    [Theory]
    [InlineData("ATK", false)]
    [InlineData("atk", true)]
    [InlineData("3", true)]
    public void Base_stats_name_a_stat_exactly(string stat, bool refused) =>
        Assert.Equal(refused, Load(HeroTables.HeroBaseStats, "{\"a\":{\"heroId\":1,\"statId\":\"" + stat + "\",\"value\":5}}").Exists(i => i.IsError));

    [Fact]
    public void Two_curves_for_one_hero_and_stat_are_refused_while_other_heroes_may_share_a_packed_key()
    {
        Assert.Contains(Load(HeroTables.HeroLevelCurve, """{"a":{"heroId":1,"statId":"HP"},"b":{"heroId":1,"statId":"HP"}}"""), i => i.IsError);
        Assert.DoesNotContain(Load(HeroTables.HeroLevelCurve, """{"a":{"heroId":1,"statId":"HP"},"b":{"heroId":2,"statId":"DEF"}}"""), i => i.IsError);
    }

    [Fact]
    public void The_skill_models_are_ready_only_once_all_fourteen_tables_are_held()
    {
        var world = new HeroWorld();
        world.Abilities.PreInitialize();
        var raised = 0;
        world.Abilities.OnModelsLoaded += () => raised++;
        var keys = SkillTables.All.Select(t => t.Key).ToList();

        // An empty table still counts as held, so only the one skipped key keeps the models from
        // being loaded.
        foreach (var key in keys.Skip(1)) world.Cache.Deliver(key, "{}");
        Assert.False(world.Abilities.ModelsLoaded);
        Assert.Equal(0, raised);

        world.Cache.Deliver(keys[0], "{}");
        // Delivering a table that is already held raises the event again, which brings the count
        // to 2.
        world.Cache.Deliver(keys[3], "{}");

        Assert.True(world.Abilities.ModelsLoaded);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void The_first_settings_row_sets_the_defence_constant_of_its_own_game_only()
    {
        var tables = HeroWorld.OneHero();
        tables["heroSkillSettings"] = """{"a":{"defenceK":1000},"b":{"defenceK":2500}}""";
        var first = new HeroWorld();
        first.Start(tables);
        var zero = HeroWorld.OneHero();
        zero["heroSkillSettings"] = """{"a":{"defenceK":0}}""";
        var second = new HeroWorld();
        second.Start(zero);

        // Read after the second world has started, so a constant shared between worlds would show
        // up here. The first world takes 1000 from row "a", not 2500 from "b"; a setting of 0
        // gives the default.
        Assert.Equal(1000, first.Abilities.DefenseK);
        Assert.Equal(Orv.CharacterService.Abstractions.CharacterPowerCalculator.DefaultDefenseK, second.Abilities.DefenseK);
        // The same hero is weaker where defence counts for less.
        var firstHero = Assert.Single(first.Heroes.GetPlayableTemplates());
        var secondHero = Assert.Single(second.Heroes.GetPlayableTemplates());
        Assert.NotEqual(firstHero.BasePower, secondHero.BasePower);
    }
}
