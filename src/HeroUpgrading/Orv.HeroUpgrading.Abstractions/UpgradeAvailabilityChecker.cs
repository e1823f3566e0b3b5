using Orv.AbilityService.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.HeroUpgrading.Abstractions;
using Orv.Inventory.Abstractions;

namespace Orv.HeroUpgrading.Runtime;

/// <summary>
/// Decides whether a hero can be upgraded right now: the one source of every upgrade dot. Holds no state of its
/// own; each answer reads the roster and the inventory at the moment of the question.
/// </summary>
public sealed class UpgradeAvailabilityChecker
{
    private static readonly AbilityType[] TestedAbilityKinds = { AbilityType.Ultra, AbilityType.SoloBuff, AbilityType.Civil };

    private readonly ICharacterService? _characters;
    private readonly IInventory _inventory;
    private readonly IHeroStoryProgress? _story;

    public UpgradeAvailabilityChecker(ICharacterService? characters, IInventory inventory, IHeroStoryProgress? story = null)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        _characters = characters;
        _inventory = inventory;
        _story = story;
    }

    public bool IsAvailable(ICharacterTemplate template, AvailabilityUpgradeType type) => type switch
    {
        AvailabilityUpgradeType.Level => GetLevelAvailability(template),
        AvailabilityUpgradeType.Star => GetStarAvailability(template),
        AvailabilityUpgradeType.Ability => GetAbilityAvailability(template),
        AvailabilityUpgradeType.AnyUpgrade => GetLevelAvailability(template) || GetStarAvailability(template) || GetAbilityAvailability(template),
        AvailabilityUpgradeType.Story => _story?.HasCompletableStoryQuest(template) ?? false,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>
    /// The first of a row of upgrade dots, in priority order, whose question holds for the hero, or -1. Dots after it
    /// are not asked: at most one dot of a row shows.
    /// </summary>
    public int FirstAvailable(ICharacterTemplate template, IReadOnlyList<AvailabilityUpgradeType> dots)
    {
        for (var i = 0; i < dots.Count; i++)
            if (IsAvailable(template, dots[i]))
                return i;
        return -1;
    }

    public bool GetLevelAvailability(ICharacterTemplate template)
    {
        var instance = Owned(template);
        var next = instance?.Level.Next;
        if (next?.Cost is null || !_inventory.IsHasItems(next.Cost))
            return false;
        return next.Requirements is null || next.Requirements.Check();
    }

    public bool GetStarAvailability(ICharacterTemplate template)
    {
        var next = Owned(template)?.StarLevel.Next;
        return next?.Cost is not null && _inventory.IsHasItems(next.Cost);
    }

    public bool GetAbilityAvailability(ICharacterTemplate template)
    {
        var instance = Owned(template);
        if (instance is null)
            return false;
        foreach (var kind in TestedAbilityKinds)
            if (instance.Abilities.TryGetValue(kind, out var ability) && CheckAbilityUpgrade(ability))
                return true;
        return false;
    }

    public bool CheckAbilityUpgrade(IAbilityInstance ability)
    {
        var next = ability.Level.Next;
        if (next?.Cost is null || !_inventory.IsHasItems(next.Cost))
            return false;
        return next.Requirements is null || next.Requirements.Check();
    }

    private ICharacterInstance? Owned(ICharacterTemplate template) => _characters?.GetCharacterInstance(template.Id);
}
