/*
 * Checks that AbilityController.GetAbilityData answers from whatever hero its IShownHero exposes
 * at the moment of the call. Each test fills a settable stub with a Roster template, adds an owned
 * instance where the current level matters, and reads back the definition, current level and
 * maximum level.
 */
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.HeroUpgrading.Runtime;
using Xunit;
using static Orv.HeroUpgrading.Tests.Roster;

namespace Orv.HeroUpgrading.Tests;

public sealed class AbilityControllerTests
{
    private sealed class Shown : IShownHero
    {
        public ICharacterTemplate? CurrentTemplate { get; set; }
        public ICharacterInstance? CurrentInstance { get; set; }
    }

    [Fact]
    public void A_missing_kind_falls_back_to_the_ultra_skill_at_level_zero()
    {
        // The levels 1, 2 and 5 leave a gap, so the expected maximum of 5 cannot be mistaken for
        // the number of levels, which is 3.
        var ultra = Skill(AbilityType.Ultra, 1, 2, 5);
        var template = Template(3, ultra);
        var roster = new Roster();
        // The owned ultra skill stands at level 4, so the 0 expected for the missing kind proves
        // that the fallback borrows the definition but not the level.
        var shown = new Shown { CurrentTemplate = template, CurrentInstance = roster.Own(template, skills: SkillInstance(AbilityType.Ultra, SkillLevel(4, null))) };
        var data = new AbilityController(shown).GetAbilityData(AbilityType.SoloBuff);
        Assert.Same(ultra, data.Template);
        Assert.Equal(0, data.CurrentLevel);
        Assert.Equal(5, data.MaxLevel);
        Assert.Equal(4, new AbilityController(shown).GetAbilityData(AbilityType.Ultra).CurrentLevel);
    }

    [Fact]
    public void A_hero_without_the_kind_or_an_ultra_skill_yields_no_definition()
    {
        var shown = new Shown { CurrentTemplate = Template(3, Skill(AbilityType.Civil, 1)) };
        var data = new AbilityController(shown).GetAbilityData(AbilityType.SoloBuff);
        Assert.Null(data.Template);
        Assert.Equal(0, data.MaxLevel);
    }

    [Fact]
    public void The_controller_follows_the_window_to_the_next_hero()
    {
        var shown = new Shown { CurrentTemplate = Template(1, Skill(AbilityType.Civil, 1, 2)) };
        var controller = new AbilityController(shown);
        Assert.Equal(2, controller.GetAbilityData(AbilityType.Civil).MaxLevel);
        // The controller is kept while the hero changes, so a template cached at construction or
        // first call would still answer 2 here.
        shown.CurrentTemplate = Template(2, Skill(AbilityType.Civil, 1, 2, 3));
        Assert.Equal(3, controller.GetAbilityData(AbilityType.Civil).MaxLevel);
    }
}
