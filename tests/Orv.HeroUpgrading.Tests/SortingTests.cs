/*
 * Pins the order in which hero cards stand on screen for the different sorting types, and how the
 * sort keys are derived from a hero. Owned and NotOwned build keys directly, Screen runs them
 * through HeroSorting, and the tests compare the result with the expected sequence. Inputs are
 * given out of order, so a sort that did nothing would fail. The last test covers HeroSortKeys.Of,
 * which makes such keys from a template and an instance.
 */
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.HeroUpgrading.Runtime.Ui;
using Xunit;
using static Orv.CharacterService.Abstractions.CharacterRarityType;

namespace Orv.HeroUpgrading.Tests;

public sealed class SortingTests
{
    /// <summary>
    /// The defaults make heroes equal in rarity, class and power, so a test varies only the key it
    /// is about.
    /// </summary>
    private static HeroSortKeys Owned(long id, int level, CharacterRarityType rarity = A, CharacterClassType cls = CharacterClassType.Killer, int power = 0) =>
        new(id, power, rarity, level, cls, 0);

    /// <summary>
    /// A hero not owned has id, power and level 0, the same shape HeroSortKeys.Of gives for a null
    /// instance, so rarity and class are what tells two of them apart.
    /// </summary>
    private static HeroSortKeys NotOwned(CharacterRarityType rarity, CharacterClassType cls = CharacterClassType.Killer) => new(0, 0, rarity, 0, cls, 0);

    private static List<HeroSortKeys> Screen(HeroSortingType type, params HeroSortKeys[] cards) =>
        HeroSorting.SortForScreen(cards.ToList(), c => c, type);

    [Fact]
    public void By_level_owned_heroes_show_from_the_highest_level_then_by_id_then_the_heroes_not_owned()
    {
        var level5 = Owned(30, 5);
        var id12 = Owned(12, 9);
        var id4 = Owned(4, 9);
        var locked = NotOwned(S);
        var screen = Screen(HeroSortingType.Level, locked, level5, id12, id4);
        Assert.Equal(new[] { id4, id12, level5, locked }, screen);
    }

    /// <summary>
    /// The rarer hero has the higher id, 12 against 4, so comparing ids before rarity would turn
    /// the result round.
    /// </summary>
    [Fact]
    public void At_the_same_level_the_rarer_hero_stands_first()
    {
        var rareA = Owned(4, 9, A);
        var rareS = Owned(12, 9, S);
        Assert.Equal(new[] { rareS, rareA }, Screen(HeroSortingType.Level, rareA, rareS));
    }

    [Fact]
    public void By_power_with_no_hero_owned_the_cards_show_by_rarity()
    {
        var c = NotOwned(C);
        var s = NotOwned(S);
        var b = NotOwned(B);
        Assert.Equal(new[] { s, b, c }, Screen(HeroSortingType.Power, c, s, b));
    }

    /// <summary>
    /// Ownership outranks class: the locked bomber stands after the owned bruiser, although bombers
    /// lead within both groups.
    /// </summary>
    [Fact]
    public void By_class_owned_bombers_come_first_and_the_heroes_not_owned_follow_in_the_same_class_order()
    {
        var bruiser = Owned(1, 3, cls: CharacterClassType.Bruiser);
        var bomber = Owned(2, 3, cls: CharacterClassType.Bomber);
        var killer = Owned(3, 3, cls: CharacterClassType.Killer);
        var lockedBomber = NotOwned(A, CharacterClassType.Bomber);
        var lockedBruiser = NotOwned(A, CharacterClassType.Bruiser);
        Assert.Equal(new[] { bomber, killer, bruiser, lockedBomber, lockedBruiser },
            Screen(HeroSortingType.Class, lockedBruiser, bruiser, lockedBomber, bomber, killer));
    }

    /// <summary>
    /// Level, power and the last key are equal here, so the order falls to rarity and then id: S
    /// with id 50 leads, then the two B heroes as 2 and 9.
    /// </summary>
    [Theory]
    [InlineData(HeroSortingType.None)]
    [InlineData(HeroSortingType.Power)]
    [InlineData(HeroSortingType.Stars)]
    public void Without_a_deciding_key_rarity_then_the_lower_id_leads(HeroSortingType type)
    {
        var low = Owned(2, 1, B);
        var high = Owned(9, 1, B);
        var rare = Owned(50, 1, S);
        Assert.Equal(new[] { rare, low, high }, Screen(type, high, rare, low));
    }

    [Fact]
    public void The_star_key_counts_five_segments_per_star()
    {
        var star = Fake<ICharacterStarLevel>.Create(("Level", 2), ("Segment", 3));
        var template = Fake<ICharacterTemplate>.Create(("Id", 7L), ("Rarity", A));
        var instance = Fake<ICharacterInstance>.Create(("Id", 70L), ("StarLevel", star), ("Level", Roster.Level(7, null)));
        var keys = HeroSortKeys.Of(template, instance);
        // Two stars of five segments and three segments more: 2 * 5 + 3 = 13.
        Assert.Equal(13, keys.Star);
        Assert.Equal(7, keys.Level);
        Assert.Equal(new HeroSortKeys(0, 0, A, 0, CharacterClassType.None, 0), HeroSortKeys.Of(template, null));
    }
}
