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
    private IBattleHeroes? _heroes;

    public BattleFactories() => _configs = new BattleConfigFactory(this);

    /// <summary>
    /// The battles' heroes: another set bound as the battle heroes (a test's roster) when there is one, else those of the
    /// hero roster and the skill service; none in a game without them (a battle then cannot be built).
    /// </summary>
    public void Inject(Optional<IBattleHeroes> heroes, Optional<Orv.CharacterService.Abstractions.ICharacterService> characters,
        Optional<Orv.AbilityService.Abstractions.IAbilityService> abilities)
    {
        _heroes = heroes.Value is { } bound && !ReferenceEquals(bound, this) ? bound
            : characters.Value is { } roster && abilities.Value is { } skills ? new CharacterServiceHeroes(roster, skills)
            : null;
    }

    private IBattleHeroes? Heroes() => _heroes;

    private IBattleHeroes RequireHeroes() => Heroes() ?? throw new InvalidOperationException("There is no hero service");

    public int DefenseK => RequireHeroes().DefenseK;

    public IBattleHero? GetCharacterInstance(long id) => RequireHeroes().GetCharacterInstance(id);

    public IReadOnlyList<IBattleHero> GetPlayableInstances() => Heroes()?.GetPlayableInstances() ?? Array.Empty<IBattleHero>();

    public bool TryCreateCharacterInstance(long templateId, int level, int starLevel, int starSegment, int abilityLevel, out IBattleHero? instance)
    {
        instance = null;
        return Heroes() is { } heroes && heroes.TryCreateCharacterInstance(templateId, level, starLevel, starSegment, abilityLevel, out instance);
    }

    public void RemoveNonPlayableCharacter(long instanceId) => Heroes()?.RemoveNonPlayableCharacter(instanceId);

    public IBattleCore Create(BattleConfigModel config) => _cores.Create(config);

    public BattleConfigModel Create(IBattleLevel level, IReadOnlyDictionary<int, long> playerPositions, IReadOnlyDictionary<int, long> enemyPositions,
        bool playerAutomode, bool enemyAutomode)
    {
        _ = Heroes() ?? throw new InvalidOperationException("There is no hero service to build the battle from");
        return _configs.Create(level, playerPositions, enemyPositions, playerAutomode, enemyAutomode);
    }
}
