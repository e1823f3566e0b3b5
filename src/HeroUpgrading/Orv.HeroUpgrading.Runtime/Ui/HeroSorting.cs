using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>The key the heroes list is sorted by.</summary>
public enum HeroSortingType
{
    None = 0,
    Power = 1,
    Rarity = 2,
    Level = 3,
    Class = 4,
    Stars = 5,
}

/// <summary>The values a hero card is sorted by; a hero not owned reports level, power, star and id 0.</summary>
public readonly record struct HeroSortKeys(long Id, int Power, CharacterRarityType Rarity, int Level, CharacterClassType Class, int Star)
{
    public static HeroSortKeys Of(ICharacterTemplate template, ICharacterInstance? instance) => instance is null
        ? new HeroSortKeys(0, 0, template.Rarity, 0, template.Class, 0)
        : new HeroSortKeys(instance.Id, instance.Power, template.Rarity, instance.Level.Level, template.Class,
            instance.StarLevel.Level * StarLevelKey.SegmentsPerStar + instance.StarLevel.Segment);

    public bool IsOwned => Level >= 1;
}

/// <summary>
/// The order of the heroes list. Heroes not owned sort first, then the chosen key, the rarity and the id decide;
/// the list shows its cards in the reverse of this order, so on screen owned heroes come first, each group from the
/// highest key and rarity down, then by id from the lowest.
/// </summary>
public static class HeroSorting
{
    public static int Compare(HeroSortKeys a, HeroSortKeys b, HeroSortingType sortingType)
    {
        if (a.IsOwned != b.IsOwned)
            return a.IsOwned ? 1 : -1;
        if (Key(a, sortingType) is { } keyA && Key(b, sortingType) is { } keyB && keyA != keyB)
            return keyA - keyB;
        if (a.Rarity != b.Rarity)
            return (int)a.Rarity - (int)b.Rarity;
        return unchecked((int)b.Id - (int)a.Id);
    }

    /// <summary>Sorts <paramref name="items"/> in place and returns them in the order the screen shows them.</summary>
    public static List<T> SortForScreen<T>(List<T> items, Func<T, HeroSortKeys> keys, HeroSortingType sortingType)
    {
        items.Sort((x, y) => Compare(keys(x), keys(y), sortingType));
        var onScreen = new List<T>(items);
        onScreen.Reverse();
        return onScreen;
    }

    private static int? Key(HeroSortKeys keys, HeroSortingType sortingType) => sortingType switch
    {
        HeroSortingType.Power => keys.Power,
        HeroSortingType.Rarity => (int)keys.Rarity,
        HeroSortingType.Level => keys.Level,
        HeroSortingType.Class => (int)keys.Class,
        HeroSortingType.Stars => keys.Star,
        _ => null,
    };
}
