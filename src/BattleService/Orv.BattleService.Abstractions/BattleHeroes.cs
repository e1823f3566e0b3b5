using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.BattleService.Abstractions;

/// <summary>What a battle needs of one hero instance of the hero service.</summary>
public interface IBattleHero
{
    /// <summary>The player's own heroes carry their template id; non-playable instances the id given at creation.</summary>
    long Id { get; }
    int Power { get; }
    CharacterClassType Class { get; }
    IReadOnlyDictionary<CharacterStatType, int> Stats { get; }

    /// <summary>A new battle model of each ability at its current level and star level, by ability type.</summary>
    IReadOnlyDictionary<AbilityType, AbilityModel> CreateAbilityModels();
}

/// <summary>
/// What battles need of the hero service: the player's heroes, non-playable instances for enemies and
/// allies, and the defence constant shared by hero power and battle damage.
/// </summary>
public interface IBattleHeroes
{
    /// <summary>The defence constant (3000 unless the hero skill settings give another non-zero value).</summary>
    int DefenseK { get; }

    IBattleHero? GetCharacterInstance(long id);

    /// <summary>A new list of the player's playable heroes.</summary>
    IReadOnlyList<IBattleHero> GetPlayableInstances();

    /// <summary>Creates a registered non-playable instance; false when the template id is unknown.</summary>
    bool TryCreateCharacterInstance(long templateId, int level, int starLevel, int starSegment, int abilityLevel, out IBattleHero? instance);

    /// <summary>Removes a non-playable instance; the player's heroes stay.</summary>
    void RemoveNonPlayableCharacter(long instanceId);
}
