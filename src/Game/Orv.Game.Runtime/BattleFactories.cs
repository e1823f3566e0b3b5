using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels;
using Orv.BattleService.Abstractions;
using Orv.BattleService.Runtime;
using Orv.Engine;
using Orv.Game.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.Game.Runtime;

/// <summary>
/// Gives the squad battle state its two factories, battle configurations from levels and placements and battle
/// cores from configurations, and gives battles the heroes of the hero roster and its skills.
/// </summary>
public sealed class BattleFactories : ServiceBase, IService, IBattleCoreFactory, IBattleConfigFactory, IBattleHeroes
{
    private readonly BattleCoreFactory _cores = new();
    private readonly BattleConfigFactory _configs;
    private readonly IBattleHeroes _heroes;

    /// <summary>Battles of the heroes of the hero roster, with the skills of the skill service.</summary>
    public BattleFactories(Orv.CharacterService.Abstractions.ICharacterService characters, Orv.AbilityService.Abstractions.IAbilityService abilities)
        : this(new CharacterServiceHeroes(characters, abilities))
    {
    }

    /// <summary>Battles of the given heroes (a roster of its own, as a test world has).</summary>
    public BattleFactories(IBattleHeroes heroes)
    {
        _heroes = heroes;
        _configs = new BattleConfigFactory(this);
    }

    public int DefenseK => _heroes.DefenseK;

    public IBattleHero? GetCharacterInstance(long id) => _heroes.GetCharacterInstance(id);

    public IReadOnlyList<IBattleHero> GetPlayableInstances() => _heroes.GetPlayableInstances();

    public bool TryCreateCharacterInstance(long templateId, int level, int starLevel, int starSegment, int abilityLevel, out IBattleHero? instance) =>
        _heroes.TryCreateCharacterInstance(templateId, level, starLevel, starSegment, abilityLevel, out instance);

    public void RemoveNonPlayableCharacter(long instanceId) => _heroes.RemoveNonPlayableCharacter(instanceId);

    public IBattleCore Create(BattleConfigModel config) => _cores.Create(config);

    public BattleConfigModel Create(IBattleLevel level, IReadOnlyDictionary<int, long> playerPositions, IReadOnlyDictionary<int, long> enemyPositions,
        bool playerAutomode, bool enemyAutomode)
    {
        return _configs.Create(level, playerPositions, enemyPositions, playerAutomode, enemyAutomode);
    }
}
