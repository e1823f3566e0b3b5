/*
 * Contracts through which other modules read heroes: templates describe them, and the service
 * finds templates and computes their maximum stats.
 */
using Orv.BattlerFramework.InputModels.Enums;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.Heroes.Abstractions;

public interface ICharacterTemplate
{
    long Id { get; }
    /// <summary>Localization key of the name.</summary>
    string Name { get; }
    string AssetId { get; }
    CharacterClassType Class { get; }
    IReadOnlyDictionary<AbilityType, IAbilityTemplate> AbilitiesByType { get; }
    ICost? UnlockCost { get; }
}

public interface ICharacterService
{
    /// <summary>
    /// Null means that the id has no template. The skill join handles this by leaving such a skill
    /// out of the per-hero lists.
    /// </summary>
    ICharacterTemplate? GetCharacterTemplate(long id);
    IReadOnlyList<ICharacterTemplate> GetPlayableTemplates();
    /// <summary>The hero's stats at its highest level and star step.</summary>
    IReadOnlyDictionary<CharacterStatType, float> CalculateMaxStats(ICharacterTemplate template);
}
