/*
 * Covers the rules that decide whether a hero has an upgrade to offer, and how those answers and
 * the hero's figures reach the screen. The first class asks UpgradeAvailabilityChecker about
 * levels, stars, skills and stories against a Roster whose owned heroes and held costs each test
 * sets. The second checks that FirstAvailable picks one dot from an ordered row, and that
 * HeroData.Read fills its values from a template alone or from an owned instance.
 */
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.HeroUpgrading.Abstractions;
using Orv.HeroUpgrading.Runtime;
using Xunit;
using static Orv.HeroUpgrading.Tests.Roster;

namespace Orv.HeroUpgrading.Tests;

public sealed class AvailabilityTests
{
    private readonly Roster _roster = new();
    /// <summary>
    /// The hero starts out not owned; a test has to call Own on the roster before the checker can
    /// find an instance for it.
    /// </summary>
    private readonly ICharacterTemplate _hero = Template(7);

    /// <summary>
    /// The roster's fakes look up Owned and Held on each call, so heroes and costs added after the
    /// checker is built still count.
    /// </summary>
    private UpgradeAvailabilityChecker Checker(IHeroStoryProgress? story = null) => new(_roster.Service, _roster.Inventory, story);

    private sealed class Story(bool open) : IHeroStoryProgress
    {
        public bool HasCompletableStoryQuest(ICharacterTemplate template) => open;
    }

    [Theory]
    [InlineData(AvailabilityUpgradeType.Level)]
    [InlineData(AvailabilityUpgradeType.Star)]
    [InlineData(AvailabilityUpgradeType.Ability)]
    [InlineData(AvailabilityUpgradeType.AnyUpgrade)]
    public void A_hero_not_owned_has_no_upgrade_but_may_have_a_story(AvailabilityUpgradeType type)
    {
        // The story source answers true for every template, which shows that the story question
        // does not depend on owning the hero while the other four do.
        var checker = Checker(new Story(true));
        Assert.False(checker.IsAvailable(_hero, type));
        Assert.True(checker.IsAvailable(_hero, AvailabilityUpgradeType.Story));
    }

    [Fact]
    public void Without_a_hero_service_nothing_is_available()
    {
        var checker = new UpgradeAvailabilityChecker(null, _roster.Inventory);
        Assert.False(checker.GetLevelAvailability(_hero));
    }

    /// <summary>
    /// A null third value means the level has no requirements at all, and that counts as met. The
    /// last row has no cost object, so its held flag has no effect and the level is unavailable: a
    /// missing price does not mean free.
    /// </summary>
    [Theory]
    [InlineData(true, true, null, true)]
    [InlineData(true, true, true, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, null, false)]
    [InlineData(false, true, null, false)]
    public void The_next_level_needs_a_held_cost_and_its_requirements(bool hasCost, bool held, bool? requirementsHold, bool expected)
    {
        var cost = hasCost ? NewCost() : null;
        if (cost is not null && held) _roster.Held.Add(cost);
        var next = NextLevel(cost, requirementsHold is { } r ? Requirements(r) : null);
        _roster.Own(_hero, Level(1, next));
        Assert.Equal(expected, Checker().IsAvailable(_hero, AvailabilityUpgradeType.Level));
    }

    [Fact]
    public void A_hero_at_its_last_level_and_star_has_neither_upgrade()
    {
        // Both chains end in null, so there is no next step whose price could be looked up.
        _roster.Own(_hero, Level(30, null), Star(null));
        Assert.False(Checker().GetLevelAvailability(_hero));
        Assert.False(Checker().GetStarAvailability(_hero));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_star_step_is_available_when_its_cost_is_held(bool held, bool expected)
    {
        var cost = NewCost();
        if (held) _roster.Held.Add(cost);
        _roster.Own(_hero, star: Star(NextStar(cost)));
        Assert.Equal(expected, Checker().IsAvailable(_hero, AvailabilityUpgradeType.Star));
    }

    /// <summary>
    /// The cost is held and there are no requirements in every row, so the kind of skill alone
    /// decides the result.
    /// </summary>
    [Theory]
    [InlineData(AbilityType.Ultra, true)]
    [InlineData(AbilityType.SoloBuff, true)]
    [InlineData(AbilityType.Civil, true)]
    [InlineData(AbilityType.Default, false)]
    [InlineData(AbilityType.TeamBuff, false)]
    public void Only_ultra_solo_buff_and_civil_skills_count(AbilityType kind, bool expected)
    {
        var cost = NewCost();
        _roster.Held.Add(cost);
        _roster.Own(_hero, skills: SkillInstance(kind, SkillLevel(1, NextSkillLevel(cost))));
        Assert.Equal(expected, Checker().IsAvailable(_hero, AvailabilityUpgradeType.Ability));
    }

    [Fact]
    public void A_skill_whose_requirements_fail_cannot_be_raised()
    {
        var cost = NewCost();
        _roster.Held.Add(cost);
        // The price is held, so only the failing requirements can block the skill. The test asks
        // about the skill directly and then through the hero, so the two paths must agree.
        var skill = SkillInstance(AbilityType.Ultra, SkillLevel(1, NextSkillLevel(cost, Requirements(false))));
        _roster.Own(_hero, skills: skill);
        Assert.False(Checker().CheckAbilityUpgrade(skill));
        Assert.False(Checker().GetAbilityAvailability(_hero));
    }

    [Fact]
    public void Any_upgrade_stops_at_an_affordable_level()
    {
        var cost = NewCost();
        _roster.Held.Add(cost);
        // Reading the next star throws, which turns the order of checks into something testable:
        // AnyUpgrade must return on the affordable level before it looks at stars.
        var star = Fake<ICharacterStarLevel>.Create(("Next", (Func<object?[]?, object?>)(_ => throw new InvalidOperationException("stars read"))));
        _roster.Own(_hero, Level(1, NextLevel(cost)), star);
        Assert.True(Checker().IsAvailable(_hero, AvailabilityUpgradeType.AnyUpgrade));
    }

    [Fact]
    public void Any_upgrade_falls_through_to_a_skill()
    {
        var cost = NewCost();
        _roster.Held.Add(cost);
        // Own supplies a level and a star with nothing after them, so both earlier checks fail and
        // only the civil skill can make the answer true.
        _roster.Own(_hero, skills: SkillInstance(AbilityType.Civil, SkillLevel(1, NextSkillLevel(cost))));
        Assert.True(Checker().IsAvailable(_hero, AvailabilityUpgradeType.AnyUpgrade));
    }

    [Fact]
    public void A_question_outside_the_five_is_refused()
    {
        // The cast gives 9, which is not a defined question; the checker must throw instead of
        // quietly answering false.
        Assert.Throws<ArgumentOutOfRangeException>(() => Checker().IsAvailable(_hero, (AvailabilityUpgradeType)9));
    }
}

public sealed class DotRowAndHeroDataTests
{
    [Fact]
    public void Only_the_first_dot_that_holds_shows()
    {
        var roster = new Roster();
        var hero = Roster.Template(7);
        var cost = Roster.NewCost();
        roster.Held.Add(cost);
        roster.Own(hero, Roster.Level(1, Roster.NextLevel(cost)));
        // Collects a entry each time the story source is consulted, so an empty list proves that
        // it was not asked.
        var asked = new List<AvailabilityUpgradeType>();
        var checker = new UpgradeAvailabilityChecker(roster.Service, roster.Inventory, new CountingStory(asked));
        // AnyUpgrade at index 0 already holds through the affordable level. The expected result is
        // therefore 0, although Story and Level further along would hold too.
        var dots = new[] { AvailabilityUpgradeType.AnyUpgrade, AvailabilityUpgradeType.Story, AvailabilityUpgradeType.Level };
        Assert.Equal(0, checker.FirstAvailable(hero, dots));
        Assert.Empty(asked);
        // Hero 8 was never added to the roster, so no dot holds and the result is -1, not an
        // index.
        Assert.Equal(-1, checker.FirstAvailable(Roster.Template(8), new[] { AvailabilityUpgradeType.Level }));
    }

    private sealed class CountingStory(List<AvailabilityUpgradeType> asked) : IHeroStoryProgress
    {
        public bool HasCompletableStoryQuest(ICharacterTemplate template)
        {
            asked.Add(AvailabilityUpgradeType.Story);
            return true;
        }
    }

    [Fact]
    public void A_hero_not_owned_shows_its_base_values_and_unlock_cost()
    {
        var unlock = Roster.NewCost();
        var firstStar = Fake<ICharacterStarLevel>.Create(("Level", 0), ("Segment", 0));
        var template = Fake<ICharacterTemplate>.Create(("Name", "HERO_rex"), ("Rarity", CharacterRarityType.S), ("UnlockCost", unlock), ("BasePower", 321),
            ("BaseStats", (IReadOnlyDictionary<CharacterStatType, int>)new Dictionary<CharacterStatType, int> { [CharacterStatType.ATK] = 40, [CharacterStatType.HP] = 500 }),
            ("StarLevels", (IReadOnlyDictionary<StarLevelKey, ICharacterStarLevel>)new Dictionary<StarLevelKey, ICharacterStarLevel> { [new StarLevelKey(0, 0)] = firstStar }));
        // Level starts at a stale 9 so the test can see Read overwrite it with 0 when there is no
        // instance.
        var data = new Runtime.Ui.HeroData { Level = 9 };
        data.Read(template, null);
        // Damage 40, health 500 and power 321 come from the template's base values. DEF is absent
        // from BaseStats, and a missing stat reads as 0.
        Assert.Equal(("HERO_rex", 0, 40f, 0f, 500f, 321f), (data.Name, data.Level, data.Damage, data.Defense, data.Hp, data.Power));
        Assert.Same(unlock, data.UpgradeCost);
        Assert.Equal(CharacterRarityType.S, data.Rarity);
    }

    [Fact]
    public void An_owned_hero_at_its_last_level_has_no_upgrade_cost()
    {
        var roster = new Roster();
        var template = Fake<ICharacterTemplate>.Create(("Id", 3L), ("Name", "HERO_max"));
        var star = Fake<ICharacterStarLevel>.Create(("Level", 2), ("Segment", 3));
        var instance = roster.Own(template, Roster.Level(30, null), star);
        // The object starts with a cost from an earlier hero, and Read has to clear it when the
        // level has no successor.
        var data = new Runtime.Ui.HeroData { UpgradeCost = Roster.NewCost() };
        data.Read(template, instance);
        // The defence of 12 is the one stat that Roster.Own gives every instance; ATK is not in
        // that dictionary, so damage reads 0.
        Assert.Equal((30, 2, 3, 12f, 0f), (data.Level, data.Stars, data.StarPieces, data.Defense, data.Damage));
        Assert.Null(data.UpgradeCost);
    }
}
