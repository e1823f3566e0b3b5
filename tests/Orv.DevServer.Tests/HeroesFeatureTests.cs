/*
 * Checks the hero, gun and character commands by calling their handlers directly, without a
 * server. Run registers the handlers, looks one up by feature and name, and calls it with a JSON
 * player state, JSON arguments and a table set; it returns the result together with the player
 * state so that a test can inspect both. StateWith builds that player state with a few levels open
 * to change, and the expected codes and amounts in the tests follow from its numbers. The table
 * sets are loaded once and shared between tests, while the player state is built anew for each
 * run, so no command sees the effect of another.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using Orv.Commons.Configs;
using Orv.Configs;
using Orv.DevServer.Features;

namespace Orv.DevServer.Tests;

public class HeroesFeatureTests
{
    /// <summary>
    /// Loaded on first use and then shared. The edit does nothing here, so these are the tables as
    /// they stand in the content folder.
    /// </summary>
    private static readonly Lazy<ConfigTableSet> Tables = new(() => LoadTables(_ => { }));

    /// <summary>
    /// The served tables with conditions on hero and character levels (the shipped ones have none): hero level 2 needs
    /// gun 1 at level 2, hero level 3 a condition only the client can judge, character level 2 hero 1 at level 2 and
    /// character level 3 hero 2's skill 21 at level 3.
    /// </summary>
    private static readonly Lazy<ConfigTableSet> GatedTables = new(() => LoadTables(texts =>
    {
        // Rows are keyed by the level being bought, so this condition is judged on the step from
        // hero level 1 to 2. Its entityId is the gun's id.
        Gate(texts, "heroLevel", "2", """[{"name":"gunLevel","args":{"operator":"ge","operands":[2],"entityId":1}}]""");
        // The server can't judge this condition, and the tests expect the purchase to be refused
        // then, not let through.
        Gate(texts, "heroLevel", "3", """[{"name":"hasOfferClientOnly","args":{"operator":"ge","operands":[1]}}]""");
        Gate(texts, "characterLevel", "2", """[{"name":"heroLevel","args":{"operator":"ge","operands":[2],"entityId":1}}]""");
        // The entityId is the skill's id, not the hero's. The default player meets this one,
        // because hero 2 has skill 21 at level 3.
        Gate(texts, "characterLevel", "3", """[{"name":"heroSkillLevel","args":{"operator":"ge","operands":[3],"entityId":21}}]""");
    }));

    /// <summary>
    /// Reads the JSON tables into a new dictionary keyed by file name without extension, lets the
    /// caller edit the raw bytes, and only then parses them. An edit must therefore leave valid
    /// JSON behind, and since the dictionary is new on each call, an edit for one table set can't
    /// reach the other.
    /// </summary>
    private static ConfigTableSet LoadTables(Action<Dictionary<string, byte[]>> edit)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "configs");
        var texts = Directory.EnumerateFiles(folder, "*.json").ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllBytes, StringComparer.Ordinal);
        edit(texts);
        return ConfigTableLoader.Load(GameTables.All, texts, ApiJson.SerializerOptions, new List<ConfigIssue>());
    }

    /// <summary>
    /// Replaces the requirements of one table row and writes the whole table back as bytes. The
    /// table and the row must exist already: a missing one throws instead of being added, so a
    /// misspelt name can't leave a test running without its condition.
    /// </summary>
    private static void Gate(Dictionary<string, byte[]> texts, string table, string row, string requirements)
    {
        var rows = JsonNode.Parse(texts[table])!.AsObject();
        rows[row]!["requirements"] = JsonNode.Parse(requirements);
        texts[table] = Encoding.UTF8.GetBytes(rows.ToJsonString());
    }

    /// <summary>
    /// The default player. The tests count on hero 1 standing at star 0 with 4 segments, on 3
    /// shards of its own and 20 universal ones, and on 1000 of material 1.
    /// </summary>
    private static readonly string State = StateWith();

    /// <summary>The player: heroes 1 and 2, gun 1 and the main character at the given steps, and a stocked inventory.</summary>
    private static string StateWith(int hero1Level = 1, int hero2Level = 3, int hero2Stars = 0, int gunLevel = 1, int characterLevel = 1) => $$$"""
        {"heroes":[{"id":1,"level":{{{hero1Level}}},"starCount":0,"starSegmentCount":4,"skills":[]},{"id":2,"level":{{{hero2Level}}},"starCount":{{{hero2Stars}}},"starSegmentCount":0,"skills":[{"skillId":21,"level":3}]}],
         "guns":[{"gunId":1,"level":{{{gunLevel}}}}],"equippedGun":1,"character":{"characterLevel":{{{characterLevel}}}},
         "inventory":{"items":[{"type":"material","id":1,"quantity":1000},{"type":"material","id":2,"quantity":100},{"type":"material","id":3,"quantity":50},
                               {"type":"heroShard","id":1,"quantity":3},{"type":"heroShardUniversal","id":1,"quantity":20}]}}
        """;

    /// <summary>
    /// Runs one command and hands back the player state it worked on. Without a state or tables
    /// given, the default player and the unedited tables are used.
    /// </summary>
    private static (FeatureResult Result, PlayerState State) Run(string feature, string name, string arguments,
        string? state = null, ConfigTableSet? tables = null)
    {
        var handlers = new FeatureHandlers();
        HeroesFeature.Register(handlers);
        // A command that isn't registered fails here, so a wrong name can't pass for a refusal.
        Assert.True(handlers.TryGet(feature, name, out var handler));
        var player = new PlayerState(state ?? State);
        // Both times are fixed at the Unix epoch, so the outcome doesn't depend on when the test
        // runs.
        var call = new FeatureCall(Guid.NewGuid(), Guid.NewGuid(), new RpcRequest(Guid.NewGuid(), feature, name, null),
            JsonDocument.Parse(arguments).RootElement.Clone(), DateTimeOffset.UnixEpoch, DateTime.UnixEpoch, player, tables ?? Tables.Value);
        return (handler(call), player);
    }

    /// <summary>
    /// A refusal needs both halves: the expected code, and a state not marked as changed.
    /// </summary>
    private static void AssertRefused(FeatureResult result, PlayerState state, string code)
    {
        Assert.False(result.IsSuccess);
        Assert.Equal(code, result.Error.Code);
        Assert.False(state.Changed);
    }

    /// <summary>
    /// The star cases start from hero 1 at segment 4, so segment 5 is the next step and segment 4
    /// is not. That step costs 10 shards: 3 + 0 doesn't add up to the price and is a bad argument,
    /// while 10 + 0 does but exceeds the 3 held. Gun 2 isn't owned, so its next level is 1 and
    /// level 2 is out of order. Skill 11 exists but belongs to hero 1, which is why asking for it
    /// on hero 2 gives hero_unknown.
    /// </summary>
    [Theory]
    [InlineData("hero", "upgradeHeroLevel", """{"heroId":1,"level":3}""", "not_next_level")]
    [InlineData("hero", "upgradeHeroLevel", """{"heroId":5,"level":2}""", "not_owned")]
    [InlineData("hero", "summonHero", """{"heroId":1}""", "already_owned")]
    [InlineData("hero", "summonHero", """{"heroId":9}""", "hero_unknown")]
    [InlineData("hero", "summonHero", """{"heroId":3}""", "not_enough_resources")]
    [InlineData("hero", "upgradeStarLevel", """{"heroId":1,"star":1,"starSegment":4,"cost":{"heroShardAmount":4,"universalShardAmount":0}}""", "not_next_level")]
    [InlineData("hero", "upgradeStarLevel", """{"heroId":1,"star":1,"starSegment":5,"cost":{"heroShardAmount":3,"universalShardAmount":0}}""", "bad_arguments")]
    [InlineData("hero", "upgradeStarLevel", """{"heroId":1,"star":1,"starSegment":5,"cost":{"heroShardAmount":10,"universalShardAmount":0}}""", "not_enough_resources")]
    [InlineData("hero", "upgradeSkillLevel", """{"heroId":2,"skillId":21,"level":4}""", "requirements_not_met")]
    [InlineData("hero", "upgradeSkillLevel", """{"heroId":2,"skillId":11,"level":2}""", "hero_unknown")]
    [InlineData("hero", "upgradeSkillLevel", """{"heroId":1,"skillId":12,"level":2}""", "requirements_not_met")]
    [InlineData("gun", "upgradeGunLevel", """{"gunId":2,"level":2}""", "not_next_level")]
    [InlineData("gun", "upgradeGunLevel", """{"gunId":9,"level":1}""", "gun_unknown")]
    [InlineData("gun", "equipGun", """{"gunId":2}""", "not_owned")]
    [InlineData("character", "upgradeCharacterLevel", """{"level":3}""", "not_next_level")]
    public void A_command_that_fails_a_check_is_refused_and_changes_nothing(string feature, string name, string arguments, string code)
    {
        var (result, state) = Run(feature, name, arguments);

        Assert.False(result.IsSuccess);
        Assert.Equal(code, result.Error.Code);
        Assert.False(state.Changed);
    }

    [Fact]
    public void A_star_step_paid_partly_with_universal_shards_takes_both_and_a_completed_star_pays_the_skills_star_rewards()
    {
        // The star in the arguments is the one being filled: segment 5 of star 1 completes it.
        var (result, state) = Run("hero", "upgradeStarLevel", """{"heroId":1,"star":1,"starSegment":5,"cost":{"heroShardAmount":3,"universalShardAmount":7}}""");

        Assert.True(result.IsSuccess);
        var saved = state.Read();
        var hero = saved.Heroes!.Single(h => h.Id == 1);
        // Completing the star raises the count from 0 to 1 and starts the segments again at 0, so
        // 5 is never stored here.
        Assert.Equal((1, 0), (hero.StarCount, hero.StarSegmentCount));
        // The 3 shards are used up, yet the item row stays with quantity 0; Single would throw if
        // it were removed.
        Assert.Equal(0, saved.Inventory!.Items!.Single(i => i.Type == "heroShard" && i.Id == 1).Quantity);
        Assert.Equal(13, saved.Inventory.Items!.Single(i => i.Type == "heroShardUniversal" && i.Id == 1).Quantity);
        // The 10 of material 2 are the star reward on top of the 100 held.
        Assert.Equal(100 + 10, saved.Inventory.Items!.Single(i => i.Type == "material" && i.Id == 2).Quantity);
    }

    [Fact]
    public void The_first_gun_level_adds_the_gun_and_a_skill_level_grants_its_inventory_rewards()
    {
        var (gun, gunState) = Run("gun", "upgradeGunLevel", """{"gunId":2,"level":1}""");
        Assert.True(gun.IsSuccess);
        Assert.Equal(1, gunState.Read().Guns!.Single(g => g.GunId == 2).Level);

        // Hero 1 has no stored skills, and level 2 is still accepted as the next step, so a skill
        // that isn't listed counts as level 1. The gun bought above belongs to another player
        // state and doesn't affect the sum below.
        var (skill, skillState) = Run("hero", "upgradeSkillLevel", """{"heroId":1,"skillId":11,"level":2}""");
        Assert.True(skill.IsSuccess);
        var saved = skillState.Read();
        Assert.Equal(2, saved.Heroes!.Single(h => h.Id == 1).Skills!.Single(s => s.SkillId == 11).Level);
        // The price of 50 is taken and the reward of 100 is added, which leaves 1050.
        Assert.Equal(1000 - 50 + 100, saved.Inventory!.Items!.Single(i => i.Type == "material" && i.Id == 1).Quantity);
    }

    /// <summary>
    /// Skill 22 opens with hero level 3 and needs no star. Skill 23 depends on stars: level 3
    /// without a star is refused, level 1 with one star is accepted.
    /// </summary>
    [Theory]
    [InlineData(22, 2, 0, false)]
    [InlineData(22, 3, 0, true)]
    [InlineData(23, 3, 0, false)]
    [InlineData(23, 1, 1, true)]
    public void A_skill_is_upgraded_only_once_its_kind_is_unlocked_by_the_heros_level_and_stars(int skillId, int heroLevel, int stars, bool accepted)
    {
        var (result, state) = Run("hero", "upgradeSkillLevel", $$"""{"heroId":2,"skillId":{{skillId}},"level":2}""",
            StateWith(hero2Level: heroLevel, hero2Stars: stars));

        if (!accepted)
        {
            AssertRefused(result, state, "requirements_not_met");
            return;
        }
        Assert.True(result.IsSuccess);
        Assert.Equal(2, state.Read().Heroes!.Single(h => h.Id == 2).Skills!.Single(s => s.SkillId == skillId).Level);
    }

    /// <summary>
    /// The condition on gun level 4 is a character level of 12, so 11 and 12 test both sides of the
    /// boundary. The gun starts at level 3, which keeps the order check out of the way.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(11, false)]
    [InlineData(12, true)]
    public void A_gun_level_is_bought_only_when_its_conditions_hold(int characterLevel, bool accepted)
    {
        var (result, state) = Run("gun", "upgradeGunLevel", """{"gunId":1,"level":4}""", StateWith(gunLevel: 3, characterLevel: characterLevel));

        if (!accepted)
        {
            AssertRefused(result, state, "requirements_not_met");
            return;
        }
        Assert.True(result.IsSuccess);
        var saved = state.Read();
        Assert.Equal(4, saved.Guns!.Single(g => g.GunId == 1).Level);
        // Only the price of 240 is taken, which leaves 760.
        Assert.Equal(1000 - 240, saved.Inventory!.Items!.Single(i => i.Type == "material" && i.Id == 1).Quantity);
    }

    /// <summary>
    /// The numbers are hero 1's level, gun 1's level and the character level. The pairs for level 2
    /// differ only in the level their condition asks for. Hero level 3 is refused even with gun
    /// level 5, since its condition is one the server can't judge, and the last case passes through
    /// hero 2's skill 21, which StateWith keeps at level 3.
    /// </summary>
    [Theory]
    [InlineData("hero", "upgradeHeroLevel", """{"heroId":1,"level":2}""", 1, 1, 1, false)]
    [InlineData("hero", "upgradeHeroLevel", """{"heroId":1,"level":2}""", 1, 2, 1, true)]
    [InlineData("hero", "upgradeHeroLevel", """{"heroId":1,"level":3}""", 2, 5, 1, false)]
    [InlineData("character", "upgradeCharacterLevel", """{"level":2}""", 1, 1, 1, false)]
    [InlineData("character", "upgradeCharacterLevel", """{"level":2}""", 2, 1, 1, true)]
    [InlineData("character", "upgradeCharacterLevel", """{"level":3}""", 1, 1, 2, true)]
    public void Hero_and_character_levels_are_bought_only_when_their_conditions_hold(string feature, string name, string arguments,
        int hero1Level, int gunLevel, int characterLevel, bool accepted)
    {
        var (result, state) = Run(feature, name, arguments,
            StateWith(hero1Level: hero1Level, gunLevel: gunLevel, characterLevel: characterLevel), GatedTables.Value);

        if (accepted) Assert.True(result.IsSuccess);
        else AssertRefused(result, state, "requirements_not_met");
    }
}
