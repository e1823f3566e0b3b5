/*
 * Follows heroes through their life in the roster: star and level chains, purchases, summoning,
 * duplicate rewards, conversion, battle copies and skill unlocks. A test starts a HeroWorld from
 * tables plus the HeroView records of owned heroes, stocks the inventory, then acts through a
 * template, an instance or a reward. It then checks the hero's state along with what the world
 * recorded: inventory changes, granted rewards, server requests and analytics events. Event
 * handlers are attached before the action, because they see just what happens afterwards.
 */
using Hero.View;
using Hero.View.Rpc;
using Orv.CharacterService.Abstractions;
using Orv.CharacterService.Abstractions.Models;
using Orv.CharacterService.Runtime;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.Heroes.Tests;

using Reward = global::Orv.Reward.Model.Reward;

public class RosterTests
{
    /// <summary>
    /// Segments run from 0 to 4, so the step after (0, 4) is (1, 0). Both the order of the keys and
    /// the Next and Previous links are checked, since upgrades and maximum stats depend on the
    /// chain.
    /// </summary>
    [Fact]
    public void Star_rows_map_to_whole_stars_and_segments_and_link_in_order()
    {
        var template = new HeroWorld().Start(HeroWorld.OneHero()).Heroes.GetCharacterTemplate(7)!;

        Assert.Equal(
            new[] { (0, 0), (0, 1), (0, 2), (0, 3), (0, 4), (1, 0), (1, 1) },
            template.StarLevels.Keys.Select(k => (k.Level, k.Segment)));
        var fourth = template.StarLevels[new StarLevelKey(0, 4)];
        Assert.Same(template.StarLevels[new StarLevelKey(1, 0)], fourth.Next);
        Assert.Same(fourth, template.StarLevels[new StarLevelKey(1, 0)].Previous);
        Assert.Null(template.StarLevels[new StarLevelKey(1, 1)].Next);
        // The starting step has a cost object with a single item of amount -1, so code reading a
        // price there meets a negative amount and not null.
        Assert.Equal(-1, template.StarLevels[new StarLevelKey(0, 0)].Cost!.Items.Single().Amount);
        Assert.Equal(10, template.StarLevels[new StarLevelKey(1, 0)].Stats[Orv.BattlerFramework.InputModels.Enums.CharacterStatType.ATK]);
    }

    [Fact]
    public void A_missing_star_row_breaks_the_chain_there()
    {
        var tables = HeroWorld.OneHero();
        // Table step (1, 3) is key (0, 3), so its neighbours (0, 2) and (0, 4) must lose their
        // links and not be joined to each other. The replacement needs the exact row text: if that
        // text changes in HeroWorld.OneHero, nothing is removed and the assertions fail.
        tables["heroStarSegmentCost"] = tables["heroStarSegmentCost"].Replace("\"c\":{\"starNumber\":1,\"segmentNumber\":3,\"shardAmount\":20},", "");
        var template = new HeroWorld().Start(tables).Heroes.GetCharacterTemplate(7)!;

        Assert.Null(template.StarLevels[new StarLevelKey(0, 2)].Next);
        Assert.Null(template.StarLevels[new StarLevelKey(0, 4)].Previous);
    }

    /// <summary>
    /// The expected pair is the table step of the key after the given one. Tables count stars and
    /// segments from 1, and a full star is the fifth segment: (0, 4) moves on to key (1, 0), which
    /// the table writes as (1, 5), and (1, 0) moves on to (1, 1), written as (2, 1).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(0, 4, 1, 5)]
    [InlineData(1, 0, 2, 1)]
    public void Star_keys_and_table_steps_convert_both_ways(int level, int segment, int nextStar, int nextSegment)
    {
        var next = new StarLevelKey(level, segment).NextKey;
        Assert.Equal((nextStar, nextSegment), next.ToTableStep());
        Assert.Equal(next, StarLevelKey.FromTableStep(nextStar, nextSegment));
    }

    /// <summary>
    /// The two rows produce the same hash, so the hash cannot identify a row. Lookups have to use
    /// Key, which keeps the rarities apart.
    /// </summary>
    [Fact]
    public void Star_progress_rows_of_different_rarities_do_not_collide()
    {
        var rows = new[]
        {
            new HeroStarStatProgressionModel { RarityId = 1, Star = 10, Segment = 1, StatId = "HP" },
            new HeroStarStatProgressionModel { RarityId = 2, Star = 0, Segment = 1, StatId = "HP" },
        };
        Assert.Equal(rows[0].CalcHash(), rows[1].CalcHash());
        Assert.NotEqual(rows[0].Key, rows[1].Key);
    }

    /// <summary>
    /// The hero moves from (0, 4) to (1, 0) for 30 shards. The server receives table step (1, 5)
    /// and the split of 30 own and 0 universal shards. The analytics number is 1 x 5 + 0 + 5 = 10,
    /// and reaching the full star also grants the skill's star reward.
    /// </summary>
    [Fact]
    public void Buying_a_star_segment_with_own_shards_sends_the_table_step()
    {
        var world = new HeroWorld().Start(HeroWorld.OneHero(), new HeroView(7, 1, 0, 4, null));
        world.Inventory.Set("heroShard", 70, 30);
        var hero = world.Heroes.GetCharacterInstance(7)!;

        hero.IncreaseStarLevel(false);

        Assert.Equal((1, 0), (hero.StarLevel.Level, hero.StarLevel.Segment));
        Assert.Equal(0, world.Inventory.Count("heroShard", 70));
        var request = Assert.Single(world.Server.Requests);
        Assert.Equal(("hero", "upgradeStarLevel"), (request.Feature, request.Name));
        Assert.Equal(new UpgradeStarLevelArgs(7, 1, 5, new UpgradeStarLevelCost(30, 0)), request.Arguments);
        Assert.Contains("Upgrade_Hero 7 10 Stars", world.Analytics.Events);
        Assert.Contains("material:8x1 Upgrade_Character_Ability(star)", world.Rewards.Granted);
    }

    [Fact]
    public void Universal_shards_pay_what_own_shards_lack()
    {
        var world = new HeroWorld().Start(HeroWorld.OneHero(), new HeroView(7, 1, 0, 0, null));
        // Universal shards are held per rarity colour, so the hero's shard id 70 needs a colour
        // before the matching stock can be found.
        world.Inventory.ShardColors[70] = RarityColor.Blue;
        world.Inventory.Set("heroShard", 70, 12);
        world.Inventory.Set("heroShardUniversal", (int)RarityColor.Blue, 30);
        var hero = world.Heroes.GetCharacterInstance(7)!;

        // The step costs 20. Own shards go first, all 12 of them, and the universal stock pays the
        // remaining 8, leaving 22 of 30.
        hero.IncreaseStarLevel(true);

        Assert.Equal(0, world.Inventory.Count("heroShard", 70));
        Assert.Equal(22, world.Inventory.Count("heroShardUniversal", (int)RarityColor.Blue));
        Assert.Equal(new UpgradeStarLevelArgs(7, 1, 1, new UpgradeStarLevelCost(12, 8)), Assert.Single(world.Server.Requests).Arguments);
        Assert.Contains("Upgrade_Hero 7 6 Stars", world.Analytics.Events);
    }

    /// <summary>
    /// Own and universal shards together make 15 against a price of 20. The purchase must be
    /// refused as a whole, without spending the 12 own shards, and the call returns without
    /// throwing.
    /// </summary>
    [Fact]
    public void Universal_shards_that_do_not_cover_the_step_change_nothing()
    {
        var world = new HeroWorld().Start(HeroWorld.OneHero(), new HeroView(7, 1, 0, 0, null));
        world.Inventory.ShardColors[70] = RarityColor.Blue;
        world.Inventory.Set("heroShard", 70, 12);
        world.Inventory.Set("heroShardUniversal", (int)RarityColor.Blue, 3);
        var hero = world.Heroes.GetCharacterInstance(7)!;

        hero.IncreaseStarLevel(true);

        Assert.Equal((0, 0), (hero.StarLevel.Level, hero.StarLevel.Segment));
        Assert.Empty(world.Server.Requests);
        Assert.Empty(world.Inventory.Removals);
    }

    /// <summary>
    /// Of the 150 material, 100 pays for level 2. The 50 left cannot pay for level 3, so the second
    /// raise throws, unlike a star step that lacks shards.
    /// </summary>
    [Fact]
    public void A_level_bought_takes_its_price_updates_power_and_is_reported()
    {
        var world = new HeroWorld().Start(HeroWorld.OneHero(), new HeroView(7, 1, 0, 0, null));
        world.Inventory.Set("material", 1, 150);
        var hero = world.Heroes.GetCharacterInstance(7)!;
        var before = hero.Power;
        var levels = new List<int>();
        // The handler reads the level from the hero it is given, so receiving 2 shows that the
        // level is already updated when the event is raised.
        world.Heroes.OnCharacterLevelChanged += h => levels.Add(h.Level.Level);

        hero.IncreaseLevel();

        Assert.Equal(2, hero.Level.Level);
        Assert.Equal(1100, hero.Stats[Orv.BattlerFramework.InputModels.Enums.CharacterStatType.HP]);
        Assert.True(hero.Power > before);
        Assert.Equal(new[] { 2 }, levels);
        Assert.Contains("material:1x100 Upgrade_Character_Level", world.Inventory.Removals);
        Assert.Equal(new UpgradeHeroLevelArgs(7, 2), Assert.Single(world.Server.Requests).Arguments);
        var top = Record.Exception(() => { hero.IncreaseLevel(); });
        Assert.StartsWith("Level 3 of character 7 inventory hasn't cost", top!.Message);
    }

    [Fact]
    public void Summoning_pays_the_shards_and_creates_the_hero()
    {
        var world = new HeroWorld().Start(HeroWorld.OneHero());
        world.Inventory.Set("heroShard", 70, 10);
        var unlocked = new List<(long, bool)>();
        world.Heroes.OnCharacterUnlocked += (h, isNew) => unlocked.Add((h.Id, isNew));

        // Summoning starts at the template because no instance exists yet. The event carries true
        // for a new hero, in contrast to the duplicate reward below.
        world.Heroes.GetCharacterTemplate(7)!.Buy();

        Assert.Equal(0, world.Inventory.Count("heroShard", 70));
        Assert.Contains("heroShard:70x10 Summon_Character", world.Inventory.Removals);
        Assert.Equal(new[] { (7L, true) }, unlocked);
        Assert.Equal(new SummonHeroArgs(7), Assert.Single(world.Server.Requests).Arguments);
        Assert.Single(world.Heroes.GetPlayableInstances());
    }

    /// <summary>
    /// The reward's amount of 3 does not multiply the payout: the duplicate amount of 5 shards is
    /// granted once. The unlock event is still raised, with false for not new, and no server
    /// request is sent.
    /// </summary>
    [Fact]
    public void A_hero_reward_for_an_owned_hero_pays_its_duplicate_shards_once()
    {
        var world = new HeroWorld().Start(HeroWorld.OneHero(), new HeroView(7, 1, 0, 0, null));
        var unlocked = new List<bool>();
        world.Heroes.OnCharacterUnlocked += (_, isNew) => unlocked.Add(isNew);

        world.Rewards.GiveReward(new Reward(RewardTypeName.Hero, 7, 3), "Quest");

        Assert.Equal(5, world.Inventory.Count("heroShard", 70));
        Assert.Contains("heroShard:70x5 Duplicate_Character_Reward", world.Rewards.Granted);
        Assert.Equal(new[] { false }, unlocked);
        Assert.Empty(world.Server.Requests);
    }

    /// <summary>
    /// Passing false creates a battle copy with an id of its own, counted up from 1001, even though
    /// the three copies share template 7. Removing 1002 leaves its neighbours alone, and asking to
    /// remove 7 has no effect because that hero belongs to the player.
    /// </summary>
    [Fact]
    public void Battle_heroes_are_numbered_from_1001_and_only_they_are_removed()
    {
        var world = new HeroWorld().Start(HeroWorld.OneHero(), new HeroView(7, 1, 0, 0, null));
        var ids = new List<long>();
        for (var i = 0; i < 3; i++)
        {
            Assert.True(world.Heroes.TryCreateCharacterInstance(false, 7, 2, 1, 0, 1, out var bot));
            ids.Add(bot!.Id);
        }

        world.Heroes.RemoveNonPlayableCharacter(1002);
        world.Heroes.RemoveNonPlayableCharacter(7);

        Assert.Equal(new long[] { 1001, 1002, 1003 }, ids);
        Assert.Null(world.Heroes.GetCharacterInstance(1002));
        Assert.NotNull(world.Heroes.GetCharacterInstance(1003));
        Assert.NotNull(world.Heroes.GetCharacterInstance(7));
        Assert.Single(world.Heroes.GetPlayableInstances());
        // A battle copy needs working skills as well, so its default skill must produce battle
        // input.
        Assert.NotNull(world.Heroes.GetCharacterInstance(1001)!.Abilities[Orv.BattlerFramework.InputModels.Enums.AbilityType.Default].ToBattleModel());
    }

    /// <summary>
    /// Adds hero 9, with shard id 90, as the target of a conversion from hero 7. The conversion row
    /// has key 3 but id 99, and the tests ask for 3, so they depend on the table key being the
    /// reward id.
    /// </summary>
    private static Dictionary<string, string> WithConversion()
    {
        var tables = HeroWorld.OneHero();
        tables["heroCore"] = """
            {"a":{"id":7,"heroClassId":"killer","rarityId":2,"name":"hero_7_name","assetId":"hero_7"},
             "b":{"id":9,"heroClassId":"bomber","rarityId":2,"name":"hero_9_name","assetId":"hero_9"}}
            """;
        tables["hero"] = """
            {"a":{"id":7,"heroShardId":70,"summonShardAmount":10,"duplicateShardAmount":5},
             "b":{"id":9,"heroShardId":90,"summonShardAmount":10,"duplicateShardAmount":5}}
            """;
        tables["heroConversion"] = """{"3":{"id":99,"label":"swap","sourceHeroId":7,"targetHeroId":9,"assetId":"c","name":"conv"}}""";
        return tables;
    }

    /// <summary>
    /// The hero has level 3, star step (0, 2) and a skill at level 2. Levels 2 and 3 return 100 +
    /// 200 = 300 material, and the skill returns 10. The shards come to 47 of the new kind: 40 for
    /// two star steps plus the 7 still held, which are taken away. The old hero is gone, and the
    /// new one starts again at level 1.
    /// </summary>
    [Fact]
    public void A_conversion_pays_back_every_level_skill_and_star_price_in_the_new_heros_shards()
    {
        var world = new HeroWorld().Start(WithConversion(), new HeroView(7, 3, 0, 2, new[] { new SkillProgressView(71, 2) }));
        world.Inventory.Set("heroShard", 70, 7);

        world.Rewards.GiveReward(new Reward(RewardTypeName.HeroConversion, 3, 1), "Quest");

        Assert.Contains("material:1x300 Convert_Character", world.Rewards.Granted);
        Assert.Contains("material:2x10 Convert_Character", world.Rewards.Granted);
        Assert.Contains("heroShard:90x47 Convert_Character", world.Rewards.Granted);
        Assert.Equal(0, world.Inventory.Count("heroShard", 70));
        Assert.Null(world.Heroes.GetCharacterInstance(7));
        Assert.Equal(1, world.Heroes.GetCharacterInstance(9)!.Level.Level);
        Assert.Equal("Gold", world.Heroes.GetRarity(3, RewardTypeName.HeroConversion).ToString());
        Assert.Equal("conv_desc", world.Heroes.GetDescriptionLocale(3, RewardTypeName.HeroConversion));
    }

    /// <summary>
    /// The single granted entry is the conversion reward itself, so no prices were paid back. Hero
    /// 7 can still be fetched by id but no longer appears among the playable instances.
    /// </summary>
    [Fact]
    public void A_conversion_whose_target_is_owned_pays_nothing()
    {
        var world = new HeroWorld().Start(WithConversion(), new HeroView(7, 3, 0, 0, null), new HeroView(9, 1, 0, 0, null));

        world.Rewards.GiveReward(new Reward(RewardTypeName.HeroConversion, 3, 1), "Quest");

        Assert.Single(world.Rewards.Granted);
        Assert.NotNull(world.Heroes.GetCharacterInstance(7));
        Assert.DoesNotContain(world.Heroes.GetPlayableInstances(), h => h.Id == 7);
    }

    [Fact]
    public void A_conversion_the_source_cannot_make_pays_nothing()
    {
        var tables = WithConversion();
        // Removing hero 7's shard row leaves the conversion and its target intact, so the refusal
        // can only come from the source hero.
        tables["hero"] = """{"b":{"id":9,"heroShardId":90,"summonShardAmount":10,"duplicateShardAmount":5}}""";
        var world = new HeroWorld().Start(tables);
        // Hero 7 has no shard row: an instance of it exists, but it is not playable and so cannot be converted.
        Assert.True(world.Heroes.TryCreateCharacterInstance(true, 7, 3, 0, 0, 1, out var source));
        Assert.False(((CharacterInstance)source!).CanConvert);

        world.Rewards.GiveReward(new Reward(RewardTypeName.HeroConversion, 3, 1), "Quest");

        // As above, the one entry is the conversion reward itself. The source keeps its level 3
        // and the target is not created.
        Assert.Single(world.Rewards.Granted);
        Assert.Empty(world.Inventory.Additions);
        Assert.Equal(3, world.Heroes.GetCharacterInstance(7)!.Level.Level);
        Assert.Null(world.Heroes.GetCharacterInstance(9));
    }

    /// <summary>
    /// Hero 9 has a shard row like hero 7, so being an unowned conversion target is what keeps it
    /// off the list.
    /// </summary>
    [Fact]
    public void A_conversion_target_is_not_listed_until_it_is_owned()
    {
        var world = new HeroWorld().Start(WithConversion(), new HeroView(7, 1, 0, 0, null));
        Assert.DoesNotContain(world.Heroes.GetPlayableTemplates(), t => t.Id == 9);
        Assert.Contains(world.Heroes.GetPlayableTemplates(), t => t.Id == 7);
    }

    [Fact]
    public void A_hero_without_a_shard_row_is_not_playable_and_not_owned_from_the_login_state()
    {
        var tables = WithConversion();
        tables["hero"] = """{"a":{"id":7,"heroShardId":70,"summonShardAmount":10,"duplicateShardAmount":5}}""";
        // With no conversions in the tables, the missing shard row is the one thing that sets hero
        // 9 apart.
        tables["heroConversion"] = "{}";
        var world = new HeroWorld().Start(tables, new HeroView(9, 1, 0, 0, null));

        var template = world.Heroes.GetCharacterTemplate(9)!;
        Assert.False(template.IsPlayable);
        Assert.Null(template.UnlockCost);
        Assert.Null(world.Heroes.GetCharacterInstance(9));
        // Without a shard row there is no unlock cost to pay, so Buy throws and creates nothing,
        // even though the login state named this hero.
        Assert.Throws<InvalidOperationException>(template.Buy);
    }

    [Fact]
    public void A_skill_unlocked_by_a_hero_level_is_created_at_level_one_right_after_the_upgrade()
    {
        var tables = HeroWorld.OneHero();
        // Cuts off the table's closing brace, appends the row for skill 72 and closes the table
        // again, which keeps the existing skill.
        tables["heroSkill"] = tables["heroSkill"][..tables["heroSkill"].LastIndexOf('}')] + """
            ,"u":{"id":72,"label":"hero_7_ult","heroId":7,"typeId":2,"cooldown":"00:00:05","targetId":"t","weaponId":"w",
                  "starProgressionId":"p","powerScale":1,"behaviors":[{"type":"heroSkillBehaviourStatChange","id":"hit"}]}}
            """;
        tables["heroSkillTypeUnlock"] = """{"u":{"id":1,"typeId":2,"heroLevel":2,"starCount":0}}""";
        var world = new HeroWorld();
        // The rule looks heroes up in the world it captures, so the world is created first and the
        // rule set before Start. If the hero is not in the roster yet, the comparison with null is
        // false and the requirement counts as unmet.
        world.Requirements.Rule = r => r.Name != "heroLevel" || world.Heroes.GetCharacterInstance(r.Args!.EntityId!.Value)?.Level.Level >= r.Args.Operands![0];
        world.Start(tables, new HeroView(7, 1, 0, 0, null));
        world.Inventory.Set("material", 1, 100);
        var hero = world.Heroes.GetCharacterInstance(7)!;
        var announced = new List<long>();
        hero.OnAbilityChanged += a => announced.Add(a.Template.Id);
        Assert.False(hero.Abilities.ContainsKey(Orv.BattlerFramework.InputModels.Enums.AbilityType.Ultra));
        var before = hero.Power;

        // Reaching level 2 meets the unlock row for type 2. The ultimate must appear within this
        // same call, be announced once with id 72 and already count towards power.
        hero.IncreaseLevel();

        Assert.Equal(1, hero.Abilities[Orv.BattlerFramework.InputModels.Enums.AbilityType.Ultra].Level.Level);
        Assert.Equal(new long[] { 72 }, announced);
        Assert.True(hero.Power > before);
    }
}
