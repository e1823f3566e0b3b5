/*
 * Covers skills from configuration text to purchase: how table rows are parsed, how name keys and
 * grown values are computed, what reaches the battle input, and how a level is bought. The parsing
 * tests go through Read and inspect the collected issues, with no world involved. SkillWorld
 * builds tables with known coefficients for the value tests, which create skill 71 directly from
 * the ability service. The purchase tests reach the skill through its owning hero instead, so that
 * price, rewards, request and hero power can be checked together.
 */
using System.Text;
using ApiGateway.Api;
using Hero.View;
using Hero.View.Rpc;
using Orv.AbilityService.Abstractions.Models;
using Orv.AbilityService.Runtime;
using Orv.BattlerFramework.InputModels.Behaviors;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.Commons.Configs;

namespace Orv.Heroes.Tests;

public class SkillTests
{
    /// <summary>
    /// Problems in the JSON are gathered in the issues list, so callers check IsError there instead
    /// of expecting an exception.
    /// </summary>
    private static ConfigRows<string, T> Read<T>(ConfigTable<string, T> table, string json, List<ConfigIssue> issues) =>
        table.Load(Encoding.UTF8.GetBytes(json), ApiJson.SerializerOptions, issues);

    /// <summary>
    /// A bare number means days, so "2" is 2 x 86400 = 172800 seconds, and "1.00:00:01" is one day
    /// and one second. Empty text and an absent member both give zero.
    /// </summary>
    [Theory]
    [InlineData("", 0d)]
    [InlineData(null, 0d)]
    [InlineData("00:00:02.5", 2.5d)]
    [InlineData("2", 172800d)]
    [InlineData("1.00:00:01", 86401d)]
    public void Cooldown_text_reads_as_a_duration(string? text, double seconds)
    {
        // Null stands for leaving the member out of the row altogether, which is a different input
        // from empty text.
        var member = text == null ? "" : $",\"cooldown\":\"{text}\"";
        var issues = new List<ConfigIssue>();
        var rows = Read(SkillTables.HeroSkill, "{\"a\":{\"id\":\"12\",\"label\":\"x\",\"behaviors\":[]" + member + "}}", issues);

        Assert.DoesNotContain(issues, i => i.IsError);
        // The id is written as text in the JSON and must still be read as the number 12.
        Assert.Equal(12, rows["a"].Id);
        Assert.Equal(TimeSpan.FromSeconds(seconds), rows["a"].Cooldown);
    }

    /// <summary>
    /// A stat may be given by its exact name or by its number as text, so "3" reads as ATK. Case
    /// counts: "hp" is an error, and the expected value of that row is not compared.
    /// </summary>
    [Theory]
    [InlineData("HP", true, CharacterStatType.HP)]
    [InlineData("3", true, CharacterStatType.ATK)]
    [InlineData("hp", false, CharacterStatType.None)]
    public void Stat_names_are_read_exactly(string stat, bool reads, CharacterStatType expected)
    {
        var issues = new List<ConfigIssue>();
        var rows = Read(SkillTables.HeroSkillBehaviourStatChange, $"{{\"a\":{{\"id\":\"a\",\"sourceStat\":\"{stat}\",\"targetStat\":\"HP\"}}}}", issues);

        Assert.Equal(reads, !issues.Exists(i => i.IsError));
        if (reads) Assert.Equal(expected, rows["a"].SourceStat);
    }

    /// <summary>
    /// The second row lacks hitStartTime and the third has a numeric id. Both must be errors, so a
    /// required time is not defaulted to zero and a number is not turned into a text id.
    /// </summary>
    [Theory]
    [InlineData("""{"a":{"id":"w","hitCount":1,"attackDuration":"00:00:01","hitStartTime":"00:00:00"}}""", true)]
    [InlineData("""{"a":{"id":"w","hitCount":1,"attackDuration":"00:00:01"}}""", false)]
    [InlineData("""{"a":{"id":7,"hitCount":1,"attackDuration":"00:00:01","hitStartTime":"00:00:00"}}""", false)]
    public void Weapon_rows_need_their_required_times_and_a_text_id(string json, bool reads)
    {
        var issues = new List<ConfigIssue>();
        Read(SkillTables.HeroSkillWeapon, json, issues);
        Assert.Equal(reads, !issues.Exists(i => i.IsError));
    }

    /// <summary>
    /// The multiplier table does exist, but a skill's behaviour link may not point at it. The link
    /// is refused while the row is being read.
    /// </summary>
    [Fact]
    public void A_link_to_a_table_that_is_not_a_behaviour_table_fails_the_row()
    {
        var issues = new List<ConfigIssue>();
        Read(SkillTables.HeroSkill, """{"a":{"id":1,"label":"x","behaviors":[{"type":"heroSkillBehaviourMultiplier","id":"m"}]}}""", issues);
        Assert.Contains(issues, i => i.IsError);
    }

    /// <summary>
    /// Stars left out of the row become 0, so a lookup of any of the five steps finds a value.
    /// </summary>
    [Fact]
    public void A_star_progression_with_one_star_still_has_five_steps()
    {
        var issues = new List<ConfigIssue>();
        var row = Read(SkillTables.HeroSkillStarProgression, """{"a":{"id":"p","star1":0.5}}""", issues)["a"];
        Assert.Equal(new[] { 0.5f, 0f, 0f, 0f, 0f }, row.LevelScale.OrderBy(p => p.Key).Select(p => p.Value));
    }

    /// <summary>
    /// A label changes only if "hero_" is followed by digits, so "hero_x_y" stays as it is. The
    /// first word after the number is kept as written, and later words get a capital and lower
    /// case: AOE_ATTACK becomes AOEAttack. In "hero_3__x" the first word is empty, which makes x a
    /// later word and gives X.
    /// </summary>
    [Theory]
    [InlineData("hero_12_fire_blast", "hero_12_skill_fireBlast")]
    [InlineData("hero_7_AOE_ATTACK", "hero_7_skill_AOEAttack")]
    [InlineData("basic_attack", "basic_attack")]
    [InlineData("hero_3__x", "hero_3_skill_X")]
    [InlineData("hero_x_y", "hero_x_y")]
    public void Name_keys_are_built_from_the_label(string label, string key) =>
        Assert.Equal(key, AbilityTemplate.BuildLocale(label));

    /// <summary>
    /// Growth is the scale times the levels above 1, added away from zero: 0.5 + 0.25 x 3 = 1.25,
    /// and -0.2 - 0.05 x 3 = -0.35.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 4, 1.25f)]
    [InlineData(1.2f, 0.1f, 4, 1.5f)]
    [InlineData(-0.2f, 0.05f, 4, -0.35f)]
    public void A_scalable_value_grows_its_magnitude_per_level(float baseValue, float scale, int level, float expected) =>
        Assert.Equal(expected, AbilityLevel.Grow(baseValue, scale, level), 5);

    /// <summary>
    /// The arguments are pasted into the JSON as raw text: sourceValue must be a valid number, and
    /// extra and requirements must begin with a comma. Each level adds 0.1, star 1 adds 0.05 and
    /// star 2 adds 0.1. The multiplier of 1.5 takes part only when extra links to "m".
    /// </summary>
    private static HeroWorld SkillWorld(string sourceValue, string extra = "", string requirements = "")
    {
        var tables = HeroWorld.OneHero();
        tables["heroSkillBehaviourStatChange"] =
            "{\"hit\":{\"id\":\"hit\",\"damageId\":1,\"sourceStat\":\"ATK\",\"targetStat\":\"HP\",\"scalePerLevelCoefficient\":0.1,\"sourceValue\":" + sourceValue
            + extra + requirements + "}}";
        tables["heroSkillBehaviourMultiplier"] = """{"m":{"id":"m","extraId":"1","value":1.5}}""";
        tables["heroSkillStarProgression"] = """{"p":{"id":"p","star1":0.05,"star2":0.1}}""";
        // The second argument of Range is a count, so this makes rows for levels 2 to 5. Level 1
        // needs no row.
        var levels = string.Join(",", Enumerable.Range(2, 4).Select(l => $"\"{l}\":{{\"rarityId\":2,\"level\":{l},\"cost\":[]}}"));
        tables["heroSkillLevel"] = "{" + levels + "}";
        return new HeroWorld().Start(tables);
    }

    /// <summary>
    /// At level 4 and star 2 the main value is 1.2 + 3 x 0.1 + 0.05 + 0.1 = 1.65, while the
    /// multiplier stays at 1.5. A behaviour without a condition carries an empty name, entity -1
    /// and no operands, not nulls.
    /// </summary>
    [Fact]
    public void The_battle_input_carries_the_grown_main_value()
    {
        var world = SkillWorld("1.2", ",\"extraId\":\"m\"");
        Assert.True(world.Abilities.TryCreateAbilityInstance(71, 4, 2, out var skill));

        var model = skill!.ToBattleModel();
        var behavior = Assert.IsType<StatChangeBehaviorModel>(Assert.Single(model.Behaviors));

        Assert.Equal(AbilityType.Default, model.Type);
        Assert.Equal(TimeSpan.FromSeconds(1), model.Cooldown);
        Assert.Equal(1.65f, behavior.SourceValue, 5);
        Assert.True(behavior.HasExtraBehavior);
        Assert.Equal(AbilityMultiplierType.TargetOnFire, behavior.ExtraBehaviorType);
        Assert.Equal(1.5f, behavior.ExtraBehaviorValue);
        Assert.Equal("", behavior.RequirementBehaviorName);
        Assert.Equal(-1, behavior.RequirementBehaviorEntityId);
        Assert.Empty(behavior.RequirementBehaviorOperands);
        Assert.Equal(0f, model.Weapon.ProjectileSpeed);
        Assert.False(model.TargetSelector.HasAdditionalTargets);
    }

    /// <summary>
    /// With a main value of 0, the growth goes to the multiplier instead: 1.5 + 0.3 + 0.15 = 1.95.
    /// The main value must remain exactly 0.
    /// </summary>
    [Fact]
    public void A_zero_main_value_with_a_multiplier_grows_the_multiplier()
    {
        var world = SkillWorld("0", ",\"extraId\":\"m\"");
        world.Abilities.TryCreateAbilityInstance(71, 4, 2, out var skill);

        var behavior = Assert.IsType<StatChangeBehaviorModel>(Assert.Single(skill!.ToBattleModel().Behaviors));

        Assert.Equal(0f, behavior.SourceValue);
        Assert.Equal(1.95f, behavior.ExtraBehaviorValue, 5);
    }

    /// <summary>
    /// The battle model has room for one condition, so enemyDied is dropped. The whole-number
    /// operands of the first arrive as floats.
    /// </summary>
    [Fact]
    public void Only_the_first_condition_reaches_the_battle()
    {
        var world = SkillWorld("1", requirements: ""","requirements":[{"name":"statLevel","args":{"operator":"lt","operands":[3,10],"entityId":1}},{"name":"enemyDied","args":{"operands":[5]}}]""");
        world.Abilities.TryCreateAbilityInstance(71, 1, 0, out var skill);

        var behavior = Assert.Single(skill!.ToBattleModel().Behaviors);

        Assert.True(behavior.HasRequirementBehavior);
        Assert.Equal("statLevel", behavior.RequirementBehaviorName);
        Assert.Equal(1, behavior.RequirementBehaviorEntityId);
        Assert.Equal("lt", behavior.RequirementBehaviorOperator);
        Assert.Equal(new[] { 3f, 10f }, behavior.RequirementBehaviorOperands);
    }

    /// <summary>
    /// Star bonuses add up, so star 2 gives 0.05 + 0.1 = 0.15. At level 5 that makes 1 + 0.4 + 0.15
    /// = 1.55, and a base of -0.5 goes down by the same 0.55 to -1.05.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 1.0f, 1.55f)]
    [InlineData(5, 2, -0.5f, -1.05f)]
    [InlineData(5, 0, 1.0f, 1.4f)]
    [InlineData(1, 1, 1.0f, 1.05f)]
    public void Values_add_the_level_steps_and_the_star_sum_in_the_direction_of_the_sign(int level, int star, float baseValue, float expected)
    {
        // Invariant formatting keeps the decimal point. A culture that writes a comma would break
        // the JSON.
        var world = SkillWorld(baseValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        world.Abilities.TryCreateAbilityInstance(71, level, star, out var skill);
        Assert.Equal(expected, skill!.BehaviorValues.Values.Single(), 5);
    }

    /// <summary>
    /// Step 6 has no row, so StarLevel becomes null, yet the value must keep the bonus of step 5
    /// and not fall back to the bare base.
    /// </summary>
    [Fact]
    public void Moving_past_the_last_star_step_keeps_the_last_bonus()
    {
        var world = SkillWorld("1");
        world.Abilities.TryCreateAbilityInstance(71, 1, 5, out var skill);
        var before = skill!.BehaviorValues.Values.Single();

        skill.UpdateStarLevel(6);

        Assert.Null(skill.StarLevel);
        Assert.Equal(before, skill.BehaviorValues.Values.Single());
    }

    /// <summary>
    /// The price of 99 listed for level 1 is ignored. Level 4 is missing, so 3 and 5 are left
    /// unlinked and no upgrade can jump the gap.
    /// </summary>
    [Fact]
    public void Levels_link_without_gaps_and_level_one_is_free()
    {
        var tables = HeroWorld.OneHero();
        tables["heroSkillLevel"] = """
            {"1":{"rarityId":2,"level":1,"cost":[{"type":"material","id":2,"amount":99}]},"2":{"rarityId":2,"level":2,"cost":[]},
             "3":{"rarityId":2,"level":3,"cost":[]},"5":{"rarityId":2,"level":5,"cost":[]}}
            """;
        var world = new HeroWorld().Start(tables);
        world.Abilities.TryGetAbilityTemplate(71, out var template);

        Assert.Null(template!.Levels[1].Cost);
        Assert.Null(template.Levels[3].Next);
        Assert.Null(template.Levels[5].Previous);
    }

    /// <summary>
    /// The level costs 10 of the 15 material held. The handler already sees level 2, and the
    /// request names the hero, the skill and the new level. The owning hero's power must rise as
    /// well, without a separate call.
    /// </summary>
    [Fact]
    public void Buying_a_level_takes_the_price_grants_its_rewards_and_reports_it()
    {
        var world = new HeroWorld().Start(HeroWorld.OneHero(), new HeroView(7, 1, 0, 0, null));
        world.Inventory.Set("material", 2, 15);
        var hero = world.Heroes.GetCharacterInstance(7)!;
        var skill = hero.Abilities[AbilityType.Default];
        var powerBefore = hero.Power;
        var seen = new List<int>();
        skill.OnLevelChanged += s => seen.Add(s.Level.Level);

        skill.IncreaseLevel();

        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal(5, world.Inventory.Count("material", 2));
        Assert.Contains("material:9x1 Upgrade_Character_Ability(level)", world.Rewards.Granted);
        Assert.Contains("Upgrade_Hero 7 2 Skill1", world.Analytics.Events);
        var request = Assert.Single(world.Server.Requests);
        Assert.Equal(("hero", "upgradeSkillLevel"), (request.Feature, request.Name));
        Assert.Equal(new UpgradeSkillLevelArgs(7, 71, 2), request.Arguments);
        Assert.True(hero.Power > powerBefore);
    }

    /// <summary>
    /// Restoring saved progress creates the skill at level 2 and star 1 without a purchase.
    /// Granting rewards here would pay them out again at each start.
    /// </summary>
    [Fact]
    public void Level_and_star_rewards_are_not_granted_again_when_a_skill_is_rebuilt_at_a_level_it_had()
    {
        var world = new HeroWorld().Start(HeroWorld.OneHero(), new HeroView(7, 1, 1, 0, new[] { new SkillProgressView(71, 2) }));

        Assert.Equal(2, world.Heroes.GetCharacterInstance(7)!.Abilities[AbilityType.Default].Level.Level);
        Assert.Empty(world.Rewards.Granted);
    }

    /// <summary>
    /// Neither case can pay for level 3. If the item is on sale the call returns quietly, otherwise
    /// it throws an error naming the wanted level. The skill stays at level 2 and nothing is sent
    /// to the server in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "Level 3 of ability 71 inventory hasn't cost")]
    [InlineData(true, 0, null)]
    public void A_missing_price_opens_the_shop_or_fails(bool sells, int held, string? error)
    {
        var world = new HeroWorld().Start(HeroWorld.OneHero(), new HeroView(7, 1, 1, 0, new[] { new SkillProgressView(71, 2) }));
        world.Inventory.Sells = sells;
        world.Inventory.Set("material", 2, held);
        var skill = world.Heroes.GetCharacterInstance(7)!.Abilities[AbilityType.Default];

        var thrown = Record.Exception(skill.IncreaseLevel);

        if (error == null) Assert.Null(thrown);
        else Assert.StartsWith(error, thrown!.Message);
        Assert.Equal(2, skill.Level.Level);
        Assert.Empty(world.Server.Requests);
    }

    /// <summary>
    /// Hero 99 has no hero row. The template remains reachable by its own id, but the lookup by
    /// hero and the creation of an instance both return false, the latter with a null skill.
    /// </summary>
    [Fact]
    public void A_skill_of_an_unknown_hero_is_found_by_id_only()
    {
        var tables = HeroWorld.OneHero();
        tables["heroSkill"] = tables["heroSkill"].Replace("\"heroId\":7", "\"heroId\":99");
        var world = new HeroWorld().Start(tables);

        Assert.True(world.Abilities.TryGetAbilityTemplate(71, out _));
        Assert.False(world.Abilities.TryGetAbilityHeroTemplates(99, out _));
        Assert.False(world.Abilities.TryCreateAbilityInstance(71, 1, 0, out var skill));
        Assert.Null(skill);
    }
}
