using Orv.AbilityService.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;

namespace Orv.HeroUpgrading.Runtime;

/// <summary>The hero an upgrade screen currently shows: its definition, and its instance when owned.</summary>
public interface IShownHero
{
    ICharacterTemplate? CurrentTemplate { get; }
    ICharacterInstance? CurrentInstance { get; }
}

/// <summary>One skill as the skills tab shows it.</summary>
public readonly record struct AbilityDisplayData(IAbilityTemplate? Template, int CurrentLevel, int MaxLevel);

/// <summary>Reads the skills of whichever hero the window shows at the moment of each question.</summary>
public sealed class AbilityController
{
    private readonly IShownHero _window;

    public AbilityController(IShownHero window)
    {
        ArgumentNullException.ThrowIfNull(window);
        _window = window;
    }

    /// <summary>A hero with neither the kind nor an ultra skill yields no definition and a highest level of 0.</summary>
    public AbilityDisplayData GetAbilityData(AbilityType abilityType)
    {
        var template = GetAbilityInfo(abilityType);
        var max = template is { Levels.Count: > 0 } ? template.Levels.Keys.Max() : 0;
        return new AbilityDisplayData(template, GetCurrentAbilityLevel(abilityType), max);
    }

    public IAbilityTemplate? GetAbilityInfo(AbilityType abilityType)
    {
        var skills = _window.CurrentTemplate?.AbilitiesByType;
        if (skills is null)
            return null;
        if (skills.TryGetValue(abilityType, out var skill))
            return skill;
        return skills.TryGetValue(AbilityType.Ultra, out var ultra) ? ultra : null;
    }

    public int GetCurrentAbilityLevel(AbilityType abilityType) => GetAbilityFromDictionary(abilityType)?.Level.Level ?? 0;

    public IAbilityInstance? GetAbilityFromDictionary(AbilityType type) =>
        _window.CurrentInstance is { } instance && instance.Abilities.TryGetValue(type, out var ability) ? ability : null;
}
