/*
 * Drives the placement stage of the battle scene through the controls a player would use: cards,
 * class tabs, and clicks and holds relayed by the pots. A pick goes from a card to the selector,
 * which puts the hero on a pot, and the arrangement is kept in the view's placement cache.
 * Selector positions and ally maps count pots from 1, while the pot list and the cache count from
 * 0. Leaving a placement or battle takes Deinitialize followed by StartPositionCharacters, and the
 * later tests check what may and may not survive that pair.
 */
using System.Numerics;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.BattleService.Runtime.BattleView;
using Orv.BattleService.Runtime.BattleView.UI;
using Orv.BattleView.Tests.Support;
using Orv.CharacterService.Abstractions;
using Orv.Tests.Shared.Battle;

namespace Orv.BattleView.Tests;

/// <summary>The pre-battle placement in the battle scene: the squad picker's cards, the pots, dragging, the remembered arrangement.</summary>
[Collection(ProcessLog.Name)]
public sealed class PlacementTests
{
    /// <summary>
    /// Adds seven heroes whose strength does not follow their ids: 100 * (i % 4) + i gives 307 for
    /// hero 7, 303 for 3, 206 for 6 and only 4 for hero 4. The classes rotate by i % 3, making 3
    /// and 6 killers, 1, 4 and 7 bruisers, 2 and 5 bombers.
    /// </summary>
    private static ArenaRig Seven() => new(roster =>
    {
        CharacterClassType[] classes = [CharacterClassType.Killer, CharacterClassType.Bruiser, CharacterClassType.Bomber];
        for (var i = 1; i <= 7; i++) roster.AddHero(i, classes[i % 3], 100 * (i % 4) + i);
    });

    private static PreBattlerHUD Picker(ArenaRig rig) => rig.View.PreBattleHud!.PreBattlerHud!;

    [Fact]
    public void The_picker_lists_the_heroes_strongest_first_and_takes_at_most_one_per_pot()
    {
        using var rig = Seven();
        var cards = Picker(rig).CharacterItems;
        Assert.Equal([7L, 3, 6, 2, 5, 1, 4], cards.Select(c => c.Model!.Id));
        foreach (var card in cards) card.Press();
        // All seven cards were pressed, but there are five pots, so the last two presses change
        // nothing and the pots hold the five strongest in order.
        Assert.Equal(5, cards.Count(c => c.IsSelected));
        Assert.Equal([7L, 3, 6, 2, 5], rig.View.Selector!.GetPositions().OrderBy(p => p.Key).Select(p => p.Value));
        cards[0].Press();
        Assert.False(cards[0].IsSelected);
        Assert.DoesNotContain(7L, rig.View.Selector.GetPositions().Values);
        Assert.True(Picker(rig).StartButton!.Interactable);
        // Starting needs at least one hero: the button stayed usable with four left and must go
        // dead once the last one is taken off.
        foreach (var card in cards.Where(c => c.IsSelected).ToList()) card.Press();
        Assert.False(Picker(rig).StartButton!.Interactable);
    }

    [Theory]
    [InlineData(CharacterClassType.Bruiser, new long[] { 7, 4, 1 })]
    [InlineData(CharacterClassType.Killer, new long[] { 3, 6 })]
    [InlineData(CharacterClassType.Bomber, new long[] { 2, 5 })]
    public void A_class_tab_shows_only_that_class(CharacterClassType type, long[] shown)
    {
        using var rig = Seven();
        var tab = type switch
        {
            CharacterClassType.Bruiser => Picker(rig).BruiserCharsTab,
            CharacterClassType.Killer => Picker(rig).KillerCharsTab,
            _ => Picker(rig).BomberCharsTab,
        };
        tab!.Button!.Press();
        Assert.Equal(type, Picker(rig).CurrentFilter);
        // Both sides are sorted, so this checks which cards are visible and not their order;
        // filtered cards stay in the list, merely inactive.
        Assert.Equal(shown.Order(), Picker(rig).CharacterItems.Where(c => c.SceneObject.ActiveSelf).Select(c => c.Model!.Id).Order());
    }

    [Fact]
    public void Hidden_heroes_have_no_card_and_a_locked_ally_stands_on_its_pot_out_of_reach()
    {
        var level = new BattleLevelFake
        {
            EnemyMap = new Dictionary<int, IBattleNonPlayableCharacter> { [1] = new Npc(1001) },
            AllyMap = new Dictionary<int, IBattleAllyCharacter> { [5] = new Ally(1002, true) },
            Hidden = [2],
        };
        using var rig = new ArenaRig(level: level);
        var cards = Picker(rig).CharacterItems;
        Assert.DoesNotContain(cards, c => c.Model?.Id == 2);
        var ally = Assert.Single(cards, c => c.IsLocked);
        Assert.True(ally.IsSelected);
        // Pressing a selected card normally takes the hero off its pot; on a locked ally the press
        // must have no effect.
        ally.Press();
        Assert.True(ally.IsSelected);
        // Key 5 of the ally map is the fifth pot, which is index 4 here.
        Assert.True(rig.View.PlayerPots[4].IsLocked);
        Assert.Equal(ally.Model, rig.View.PlayerPots[4].Character);
    }

    [Fact]
    public void Automatic_deployment_fills_the_front_with_bruisers_and_keeps_the_locked_ally()
    {
        var level = new BattleLevelFake
        {
            EnemyMap = new Dictionary<int, IBattleNonPlayableCharacter> { [1] = new Npc(1001) },
            AllyMap = new Dictionary<int, IBattleAllyCharacter> { [5] = new Ally(1002, true) },
        };
        using var rig = new ArenaRig(level: level);
        Picker(rig).AutoDeployButton!.Press();
        var slots = rig.View.Selector!.GetPositions();
        Assert.Equal(1L, slots[1]);
        Assert.Equal(rig.View.AllySlots[5].Id, slots[5]);
        // The locked ally in slot 5 is one of the four, so automatic deployment has placed three
        // heroes around it.
        Assert.Equal(4, slots.Count);
    }

    [Fact]
    public void Dragging_a_hero_over_a_pot_swaps_it_with_the_one_standing_there_and_the_arrangement_is_remembered()
    {
        using var rig = Seven();
        var cards = Picker(rig).CharacterItems;
        cards[0].Press();
        cards[1].Press();
        var pots = rig.View.PlayerPots;
        Assert.Equal(7L, pots[0].Character!.Id);
        Assert.Equal(3L, pots[1].Character!.Id);

        pots[0].RelayHoldStarted();
        // Half a unit beside the second pot is near enough to count as over it. The swap is
        // checked only after the hold has ended.
        pots[0].RelayHoldMoved(pots[1].StandingPoint.Position + new Vector3(0.5f, 0f, 0f));
        Assert.True(rig.View.Selector!.IsDragging);
        pots[0].RelayHoldEnded();
        Assert.False(rig.View.Selector.IsDragging);
        Assert.Equal(3L, pots[0].Character!.Id);
        Assert.Equal(7L, pots[1].Character!.Id);
        // The cache follows the swap at once, with pots counted from 0.
        Assert.Equal(new Dictionary<int, long> { [0] = 3, [1] = 7 }, rig.View.PlacementCache.CachedPots);

        // Too far from every pot: nothing moves.
        pots[1].RelayHoldStarted();
        pots[1].RelayHoldMoved(new Vector3(0f, 0f, 30f));
        pots[1].RelayHoldEnded();
        Assert.Equal(7L, pots[1].Character!.Id);
    }

    [Fact]
    public void Each_game_remembers_its_own_arrangement()
    {
        using var first = Seven();
        using var second = Seven();
        Picker(first).CharacterItems[0].Press();
        // A pick in the first game must reach its own cache and leave the second one's empty,
        // which would fail if both views shared one.
        Assert.Equal(new Dictionary<int, long> { [0] = 7 }, first.View.PlacementCache.CachedPots);
        Assert.Empty(second.View.PlacementCache.CachedPots);

        // Placing again restores from the cache, so heroes on these pots would reveal an
        // arrangement leaked from the other game.
        second.View.Deinitialize();
        second.View.StartPositionCharacters(second.Level);
        Assert.All(second.View.PlayerPots, pot => Assert.Null(pot.Character));
    }

    [Fact]
    public void The_remembered_arrangement_comes_back_without_entries_beyond_the_pots_or_of_hidden_heroes()
    {
        using var rig = Seven();
        // Seeds three entries by hand: a valid one, one for hero 5, whom the next level hides, and
        // one for pot 7, which does not exist.
        rig.View.PlacementCache.CachedPots[2] = 4;
        rig.View.PlacementCache.CachedPots[3] = 5;
        rig.View.PlacementCache.CachedPots[7] = 6;
        var level = new BattleLevelFake { EnemyMap = rig.Level.EnemyMap, Hidden = [5] };
        rig.View.Deinitialize();
        rig.View.StartPositionCharacters(level);
        Assert.Equal(4L, rig.View.PlayerPots[2].Character!.Id);
        Assert.Null(rig.View.PlayerPots[3].Character);
        // The two bad entries are treated differently: the one beyond the pots is dropped, while
        // the hidden hero's stays in the cache although its pot is left empty.
        Assert.Equal(new Dictionary<int, long> { [2] = 4, [3] = 5 }, rig.View.PlacementCache.CachedPots);
        Assert.Contains(Picker(rig).CharacterItems, c => c.Model!.Id == 4 && c.IsSelected);
    }

    [Fact]
    public void A_placement_left_without_a_start_hands_the_next_placements_picks_to_its_new_selector_alone()
    {
        using var rig = Seven();
        var pots = rig.View.PlayerPots;
        // The placement being left has its third pot highlighted.
        pots[2].RelayClicked();
        rig.View.Deinitialize();
        rig.View.StartPositionCharacters(rig.Level);

        // With nothing highlighted in the new placement the pick goes to the first pot. If the old
        // selector still listened, its highlighted third pot could receive the hero as well.
        Picker(rig).CharacterItems[0].Press();
        Assert.Equal(7L, pots[0].Character!.Id);
        Assert.Null(pots[2].Character);
        Assert.Equal(new Dictionary<int, long> { [0] = 7 }, rig.View.PlacementCache.CachedPots);
    }

    [Fact]
    public void A_retry_releases_the_enemies_and_shows_no_number_of_the_battle_it_left()
    {
        using var rig = new ArenaRig();
        rig.DeployAndStart();
        var numbers = (Orv.Tools.FloatTextManager.Runtime.FloatTextManager)rig.View.FloatTextManager!;
        rig.Host.RunUntil(() => numbers.Numbers.Count > 0, 60 * 20);
        // The ids are copied before the retry, because EnemyInstances holds the new enemies
        // afterwards.
        var enemies = rig.View.EnemyInstances.Select(e => e.Id).ToList();

        rig.View.Deinitialize();
        rig.View.StartPositionCharacters(rig.Level);
        Assert.Empty(numbers.Numbers);
        // Intersect keeps the order of Removed, so the enemies must all have been released, and in
        // the order they were listed.
        Assert.Equal(enemies, rig.Roster.Removed.Intersect(enemies));
        // Gives numbers still on their way from the abandoned battle time to appear; none may.
        rig.Host.RunFrames(120);
        Assert.Empty(numbers.Numbers);
        Assert.True(rig.View.IsPlacing);
        Assert.Equal(3, rig.View.EnemyInstances.Count);
        Assert.Empty(enemies.Intersect(rig.View.EnemyInstances.Select(e => e.Id)));
    }

    [Fact]
    public void After_a_finisher_a_retried_battle_shows_its_damage_numbers_again()
    {
        using var rig = new ArenaRig();
        rig.DeployAndStart();
        var finishers = rig.View.FinisherPlayer!;
        var numbers = (Orv.Tools.FloatTextManager.Runtime.FloatTextManager)rig.View.FloatTextManager!;
        rig.Host.RunUntil(() => finishers.IsSweepingNumbers, 60 * 120);
        // While the sweep is on, numbers are cleared away, so the list is empty even some frames
        // later.
        rig.Host.RunFrames(30);
        Assert.Empty(numbers.Numbers);

        rig.View.Deinitialize();
        rig.View.StartPositionCharacters(rig.Level);
        Assert.False(finishers.IsSweepingNumbers);
        rig.DeployAndStart();
        rig.Host.RunUntil(() => numbers.Numbers.Count > 0, 60 * 20);
        // Seeing one number is not enough: a sweep left over from the first battle would remove it
        // again, so the numbers must still be there 30 frames later.
        rig.Host.RunFrames(30);
        Assert.NotEmpty(numbers.Numbers);
    }
}
