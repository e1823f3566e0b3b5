/*
 * Builds the skill service and the hero roster on one shared set of fakes, so a test can prepare
 * them and read the results in one place. Construction only wires the two together; Start then
 * loads state and tables, so changes to the fakes that loading depends on, such as a requirement
 * rule, belong between the two. State is static because the gun and character tests also build on
 * it. OneHero returns a new dictionary on each call, so a test may replace a table without
 * touching others. In its tables the first star takes 4 * 20 + 30 = 110 shards.
 */
using Hero.View;
using Orv.AbilityService.Abstractions.Models;
using Orv.CharacterService.Abstractions.Models;
using StateFusion.View.Rpc;

namespace Orv.Heroes.Tests;

/// <summary>The skill service and the hero roster over fakes, fed with table texts.</summary>
internal sealed class HeroWorld
{
    public FakeDataCache Cache { get; } = new();
    public FakeGameServer Server { get; } = new();
    public FakeTime Time { get; } = new();
    public FakeAnalytics Analytics { get; } = new();
    public FakeInventory Inventory { get; } = new();
    public FakeRequirements Requirements { get; } = new();
    public FakeRewards Rewards { get; }
    public AbilityService.Runtime.AbilityService Abilities { get; }
    public CharacterService.Runtime.CharacterService Heroes { get; }

    /// <param name="quests">The quest service the heroes' story chains come from (a blank one by default).</param>
    public HeroWorld(Orv.QuestSystem.Abstractions.IQuestSystem? quests = null)
    {
        // Made here because a property initializer cannot read another instance property, and the
        // rewards must use the same inventory as both services.
        Rewards = new FakeRewards(Inventory);
        // The two hold each other, the skills the roster through the lazy seam, as the game's container builds them.
        Abilities = new AbilityService.Runtime.AbilityService(Server, Cache, Time, Inventory, Rewards, Requirements,
            new Lazy<Orv.CharacterService.Abstractions.ICharacterService>(() => Heroes!), Analytics);
        // Heroes gets its value only here, after the skill service has been built with the lazy
        // reference to it. Reading that reference earlier would yield null, and Lazy would keep
        // the null for good. Requirements is passed twice because the one fake fills two of the
        // constructor's parameters.
        Heroes = new CharacterService.Runtime.CharacterService(Server, Cache, Time, Abilities, Inventory, Rewards, Requirements, Analytics, Requirements,
            quests ?? Orv.Tests.Shared.Blank<Orv.QuestSystem.Abstractions.IQuestSystem>.Create());
    }

    /// <summary>Pre-initialises, delivers the tables (defaults for those not given) and initialises.</summary>
    public HeroWorld Start(IReadOnlyDictionary<string, string> tables, params HeroView[] owned)
    {
        // Set before either service starts, so both work from the same owned heroes.
        Server.InitState = State(owned);
        // The skill service goes first in both phases, and both services finish PreInitialize
        // before the first table is delivered.
        Abilities.PreInitialize();
        Heroes.PreInitialize();
        // Goes by the keys the two table lists declare, not by those the caller passed. A key left
        // out is delivered as "{}", an empty table, while a passed key that is in neither list is
        // ignored; the caller has to deliver such a table through Cache.
        foreach (var key in HeroTables.All.Select(t => t.Key).Concat(SkillTables.All.Select(t => t.Key)))
            Cache.Deliver(key, tables.TryGetValue(key, out var json) ? json : "{}");
        // Runs only once the tables of both services have been delivered, since the two refer to
        // each other.
        Abilities.Initialize();
        Heroes.Initialize();
        return this;
    }

    /// <summary>
    /// The heroes go in by position, as the eleventh argument after ten nulls, so a parameter added
    /// to or moved within GetStateResponse means recounting here. Everything else stays null;
    /// callers that need more, such as guns, add it with a "with" expression.
    /// </summary>
    public static GetStateResponse State(IReadOnlyList<HeroView> heroes) => new(
        null, null, null, null, null, null, null, null, null, null, heroes, null, null, null, null, null, null, null, null, null, null, null,
        null, null, null, null);

    /// <summary>One hero (id 7, rarity B, shard 70) with HP/DEF/ATK, three levels, star rows to (2,1), one default skill.</summary>
    public static Dictionary<string, string> OneHero() => new()
    {
        ["heroCore"] = """{"a":{"id":7,"heroClassId":"killer","rarityId":2,"name":"hero_7_name","assetId":"hero_7"}}""",
        ["hero"] = """{"a":{"id":7,"heroShardId":70,"summonShardAmount":10,"duplicateShardAmount":5}}""",
        ["heroBaseStats"] = """
            {"hp":{"heroId":7,"statId":"HP","value":1000},"def":{"heroId":7,"statId":"DEF","value":3000},"atk":{"heroId":7,"statId":"ATK","value":100}}
            """,
        ["heroLevel"] = """
            {"1":{"level":1},"2":{"level":2,"cost":[{"type":"material","id":1,"amount":100}],"requirements":[]},
             "3":{"level":3,"cost":[{"type":"material","id":1,"amount":200}],"requirements":[]}}
            """,
        ["heroLevelCurve"] = """{"hp":{"heroId":7,"statId":"HP","baseScaleCoef":10,"stepScaleCoef":5,"scaleStepLevelInterval":10}}""",
        ["heroStarSegmentCost"] = """
            {"a":{"starNumber":1,"segmentNumber":1,"shardAmount":20},"b":{"starNumber":1,"segmentNumber":2,"shardAmount":20},
             "c":{"starNumber":1,"segmentNumber":3,"shardAmount":20},"d":{"starNumber":1,"segmentNumber":4,"shardAmount":20},
             "e":{"starNumber":1,"segmentNumber":5,"shardAmount":30},"f":{"starNumber":2,"segmentNumber":1,"shardAmount":40}}
            """,
        ["heroStarStatProgression"] = """
            {"a":{"rarityId":2,"star":1,"segment":5,"statId":"ATK","scaleCoef":10},"b":{"rarityId":2,"star":1,"segment":1,"statId":"ATK","scaleCoef":5}}
            """,
        ["heroSkill"] = """
            {"s":{"id":71,"label":"hero_7_hard_punch","heroId":7,"typeId":1,"cooldown":"00:00:01","targetId":"t","weaponId":"w",
                  "starProgressionId":"p","powerScale":1,"behaviors":[{"type":"heroSkillBehaviourStatChange","id":"hit"}]}}
            """,
        ["heroSkillTarget"] = """{"t":{"id":"t","range":3,"filterId":3,"sortId":1}}""",
        ["heroSkillWeapon"] = """{"w":{"id":"w","hitCount":1,"attackDuration":"00:00:01","hitStartTime":"00:00:00.2"}}""",
        ["heroSkillBehaviourStatChange"] = """
            {"hit":{"id":"hit","damageId":1,"sourceStat":"ATK","sourceValue":2,"targetStat":"HP","scalePerLevelCoefficient":0.1}}
            """,
        ["heroSkillStarProgression"] = """{"p":{"id":"p","star1":0.05,"star2":0.1,"star3":0.1,"star4":0.2,"star5":0.2}}""",
        ["heroSkillLevel"] = """
            {"2":{"rarityId":2,"level":2,"cost":[{"type":"material","id":2,"amount":10}],"minStarCount":0},
             "3":{"rarityId":2,"level":3,"cost":[{"type":"material","id":2,"amount":20}],"minStarCount":1}}
            """,
        ["heroSkillLevelReward"] = """{"r":{"skillId":71,"level":2,"reward":[{"type":"material","id":9,"amount":1}]}}""",
        ["heroSkillStarReward"] = """{"r":{"skillId":71,"star":1,"reward":[{"type":"material","id":8,"amount":1}]}}""",
    };
}
