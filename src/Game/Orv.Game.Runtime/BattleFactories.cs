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
/// cores from configurations, and gives battles the hero service (looked up when first needed).
/// </summary>
public sealed class BattleFactories : ServiceBase, IService, IBattleCoreFactory, IBattleConfigFactory, IBattleHeroes
{
    private readonly BattleCoreFactory _cores = new();
    private readonly BattleConfigFactory _configs;
    private Container? _container;

    public BattleFactories() => _configs = new BattleConfigFactory(this);

    public void Inject(Container container) => _container = container;

    private CharacterServiceHeroes? _heroes;

    private IBattleHeroes? Heroes()
    {
        if (_heroes != null) return _heroes;
        if (_container != null && _container.TryResolve<IBattleHeroes>(out var bound) && !ReferenceEquals(bound, this)) return bound;
        var characters = _container != null && _container.TryResolve<Orv.CharacterService.Abstractions.ICharacterService>(out var found) ? found : null;
        var abilities = _container != null && _container.TryResolve<Orv.AbilityService.Abstractions.IAbilityService>(out var skills) ? skills : null;
        return _heroes = characters == null || abilities == null ? null : new CharacterServiceHeroes(characters, abilities);
    }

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
