/*
 * Checks how requirement visitors judge a hero roster and an inventory. Each test starts a
 * HeroWorld with the owned heroes it needs, injects that world's services into a visitor and then
 * calls Check with a requirement built by Req. Injection has to come before Check or a
 * subscription. Visitors that count write their result into the requirement's Progress, so some
 * tests read that and not just the returned bool.
 */
using Hero.View;
using Orv.RequirementSystem.Abstractions;
using Orv.RequirementSystem.Factory.Runtime.Visitors;

namespace Orv.Heroes.Tests;

public class RequirementVisitorTests
{
    /// <summary>
    /// Leaving entity out gives a null EntityId, which the level count treats as any hero, as
    /// opposed to entity 7.
    /// </summary>
    private static Requirement Req(string name, string op, long[] operands, int? entity = null) =>
        new(name, new RequirementArgs { Operator = op, Operands = operands, EntityId = entity });

    private static HeroWorld Owned(params HeroView[] heroes) => new HeroWorld().Start(HeroWorld.OneHero(), heroes);

    /// <summary>
    /// An operand of 0 holds even when hero 7 is not owned, whereas 2 then fails. The owned hero is
    /// at level 3, so "ge" holds for 2 and fails for 4.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(2, false, false)]
    [InlineData(2, true, true)]
    [InlineData(4, true, false)]
    public void Hero_level_holds_at_once_for_a_zero_operand_and_otherwise_compares_the_owned_heros_level(long operand, bool owned, bool holds)
    {
        var world = owned ? Owned(new HeroView(7, 3, 0, 0, null)) : Owned();
        var visitor = new HeroLevelVisitor();
        visitor.Inject(world.Heroes);
        Assert.Equal(holds, visitor.Check(Req("heroLevel", "ge", [operand], 7)));
    }

    [Fact]
    public void Star_count_compares_whole_stars()
    {
        // The hero stands at star 1, segment 1. Equality with 1 must still hold, so the started
        // segment is not counted.
        var world = Owned(new HeroView(7, 1, 1, 1, null));
        var visitor = new HeroStarVisitor();
        visitor.Inject(world.Heroes);
        Assert.True(visitor.Check(Req("heroStarCount", "eq", [1], 7)));
        Assert.False(visitor.Check(Req("heroStarCount", "ge", [2], 7)));
    }

    /// <summary>
    /// The hero's own position (1, 1) encodes as 1 x 5 + 1 = 6. Targets 4, 5 and 6 are reached and
    /// count it, while 7 and 11 lie ahead and do not.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(1, 2, 0)]
    [InlineData(2, 1, 0)]
    public void Star_targets_are_read_from_the_entity_id_as_star_times_five_plus_segment(int entityStar, int entitySegment, long counted)
    {
        var world = Owned(new HeroView(7, 1, 1, 1, null));
        var visitor = new HeroTargetStarUpgradeAnyVisitor();
        visitor.Inject(world.Heroes);
        var requirement = Req("heroStarXUpgradeAny", "ge", [1], entityStar * 5 + entitySegment);

        // The returned bool is ignored because Check also stores the count in Progress, which is
        // what the test compares.
        visitor.Check(requirement);

        Assert.Equal(counted, requirement.Progress);
    }

    [Fact]
    public void Level_counts_without_an_entity_count_every_owned_hero()
    {
        var world = Owned(new HeroView(7, 1, 0, 0, null));
        var visitor = new HeroTargetLevelUpgradeAnyVisitor(0);
        visitor.Inject(world.Heroes);
        var requirement = Req("heroLevelXUpgradeAny", "ge", [1]);

        Assert.True(visitor.Check(requirement));
        Assert.Equal(1, requirement.Progress);
        Assert.Equal("req_heroLevelUpgradeAnyXLevel", visitor.GetLocaleKey(requirement));
    }

    [Fact]
    public void Level_raises_are_counted_after_the_start_and_counting_stops_once_it_holds()
    {
        var world = Owned(new HeroView(7, 1, 0, 0, null));
        world.Inventory.Set("material", 1, 1000);
        var visitor = new HeroLevelUpgradeAnyVisitor();
        visitor.Inject(world.Heroes);
        var requirement = Req("heroLevelUpgradeAny", "ge", [1]);
        // Subscribing comes before the first raise, since raises made earlier are not counted. The
        // hero's existing level therefore leaves the requirement unmet at first.
        visitor.SubscribeUpdateProgress(requirement);
        Assert.False(visitor.Check(requirement));

        world.Heroes.GetCharacterInstance(7)!.IncreaseLevel();
        Assert.True(visitor.Check(requirement));
        // The 1000 material pays for this raise too, so Progress staying at 1 comes from the
        // counting having stopped and not from a failed purchase.
        world.Heroes.GetCharacterInstance(7)!.IncreaseLevel();

        Assert.Equal(1, requirement.Progress);
    }

    /// <summary>
    /// Ten shards of id 70 are the summon price of hero 7. The second visitor reads the entity as
    /// the hero to leave out, so with 7 excluded nothing remains to recruit.
    /// </summary>
    [Fact]
    public void Recruiting_needs_a_hero_not_owned_whose_shards_are_held()
    {
        var world = Owned();
        var visitor = new HeroCanRecruitVisitor();
        visitor.Inject(world.Heroes, world.Inventory);
        var except = new HeroCanRecruitAnyVisitor();
        except.Inject(world.Heroes, world.Inventory);

        Assert.False(visitor.Check(Req("heroCanRecruit", "ge", [1], 7)));
        world.Inventory.Set("heroShard", 70, 10);
        Assert.True(visitor.Check(Req("heroCanRecruit", "ge", [1], 7)));
        Assert.False(except.Check(Req("heroCanRecruitAnyExcept", "ge", [1], 7)));
    }

    [Fact]
    public void An_upgrade_is_available_when_the_next_level_is_affordable()
    {
        var world = Owned(new HeroView(7, 1, 0, 0, null));
        var visitor = new HasHeroUpgradeVisitor();
        visitor.Inject(world.Heroes, world.Inventory);

        Assert.False(visitor.Check(Req("hasHeroUpgrade", "eq", [1])));
        // The 100 material is the price of level 2. After that, operand 1 holds without an entity
        // and operand 2 holds for hero 7, while 3 and 9 are still refused.
        world.Inventory.Set("material", 1, 100);
        Assert.True(visitor.Check(Req("hasHeroUpgrade", "eq", [1])));
        Assert.True(visitor.Check(Req("hasHeroUpgrade", "eq", [2], 7)));
        Assert.False(visitor.Check(Req("hasHeroUpgrade", "eq", [3], 7)));
        Assert.False(visitor.Check(Req("hasHeroUpgrade", "eq", [9])));
    }
}
