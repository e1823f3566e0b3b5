/*
 * Battle code reaches heroes through this adapter, which forwards to the character service and
 * takes the defence constant from the ability service. Each character instance that comes back is
 * wrapped in a small hero object that reads the instance at the moment of each call, so no state
 * is kept here.
 */
using Orv.AbilityService.Abstractions;
using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.CharacterService.Abstractions;

namespace Orv.BattleService.Runtime;

/// <summary>The hero service as battles see it.</summary>
public sealed class CharacterServiceHeroes : IBattleHeroes
{
    private readonly ICharacterService _characters;
    private readonly IAbilityService _abilities;

    public CharacterServiceHeroes(ICharacterService characters, IAbilityService abilities)
    {
        _characters = characters;
        _abilities = abilities;
    }

    public int DefenseK => _abilities.DefenseK;

    public IBattleHero? GetCharacterInstance(long id) => _characters.GetCharacterInstance(id) is { } instance ? new InstanceHero(instance) : null;

    /// <summary>
    /// Wrappers are made anew on each call and compare by reference, so the same hero fetched twice
    /// must be matched by Id.
    /// </summary>
    public IReadOnlyList<IBattleHero> GetPlayableInstances() => _characters.GetPlayableInstances().Select(i => (IBattleHero)new InstanceHero(i)).ToList();

    public bool TryCreateCharacterInstance(long templateId, int level, int starLevel, int starSegment, int abilityLevel, out IBattleHero? instance)
    {
        instance = null;
        // A success without an instance counts as a failure, so a true result always comes with a
        // hero.
        if (!_characters.TryCreateCharacterInstance(false, templateId, level, starLevel, starSegment, abilityLevel, out var made) || made == null) return false;
        instance = new InstanceHero(made);
        return true;
    }

    public void RemoveNonPlayableCharacter(long instanceId) => _characters.RemoveNonPlayableCharacter(instanceId);

    private sealed class InstanceHero(ICharacterInstance instance) : IBattleHero
    {
        public long Id => instance.Id;
        public int Power => instance.Power;
        public CharacterClassType Class => instance.Template.Class;
        /// <summary>
        /// The instance's map is passed on without a copy here; the simulator copies it before a
        /// battle runs on a worker.
        /// </summary>
        public IReadOnlyDictionary<CharacterStatType, int> Stats => instance.Stats;

        /// <summary>
        /// Builds a new dictionary on each call, converting every ability again.
        /// </summary>
        public IReadOnlyDictionary<AbilityType, AbilityModel> CreateAbilityModels() =>
            instance.Abilities.ToDictionary(pair => pair.Key, pair => pair.Value.ToBattleModel());
    }
}
