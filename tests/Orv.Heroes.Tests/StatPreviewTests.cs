/*
 * Compares the stats CharacterStatCalculator previews for a hero with the stats that hero holds
 * once the real step is made. One hero goes through a star step and then a level up, so the second
 * preview starts from what the first step left.
 */
using Hero.View;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;

namespace Orv.Heroes.Tests;

/// <summary>What the hero screens promise for the next level or star step is what the hero then has.</summary>
public sealed class StatPreviewTests
{
    [Fact]
    public void The_previews_of_a_star_step_and_a_level_up_are_the_stats_the_hero_then_has()
    {
        var world = new HeroWorld().Start(HeroWorld.OneHero(), new HeroView(7, 1, 0, 4, null));
        world.Inventory.Set("heroShard", 70, 30);
        world.Inventory.Set("material", 1, 1000);
        var hero = world.Heroes.GetCharacterInstance(7)!;
        // Copied so the old values stay comparable even if the hero changes its dictionary in
        // place.
        var before = new Dictionary<CharacterStatType, int>(hero.Stats);

        // Taken before the step, because the preview works from the hero's present state.
        var afterStar = CharacterStatCalculator.StatsAfterStarStep(hero);
        hero.IncreaseStarLevel(false);
        Assert.Equal(afterStar, hero.Stats);
        Assert.NotEqual(before[CharacterStatType.ATK], hero.Stats[CharacterStatType.ATK]);

        var afterLevel = CharacterStatCalculator.StatsAfterLevelUp(hero);
        var atStar = new Dictionary<CharacterStatType, int>(hero.Stats);
        hero.IncreaseLevel();
        Assert.Equal(afterLevel, hero.Stats);
        Assert.NotEqual(atStar[CharacterStatType.HP], hero.Stats[CharacterStatType.HP]);
    }
}
