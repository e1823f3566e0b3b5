using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels;
using Orv.BattleService.Abstractions;
using Orv.BattleService.Runtime;
using Orv.Engine;
using Orv.Game.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.Game.Runtime;

/// <summary>
/// Gives the squad battle state its two factories: battle configurations from levels and placements (against
/// the hero service, looked up when a battle is built) and battle cores from configurations.
/// </summary>
public sealed class BattleFactories : ServiceBase, IService, IBattleCoreFactory, IBattleConfigFactory
{
    private readonly BattleCoreFactory _cores = new();
    private readonly BattleConfigFactory _configs;
    private Container? _container;

    public BattleFactories() => _configs = new BattleConfigFactory(Heroes);

    public void Inject(Container container) => _container = container;

    private IBattleHeroes? Heroes() =>
        _container != null && _container.TryResolve<IBattleHeroes>(out var heroes) ? heroes : GameContext.Instance?.GetByInterface<IBattleHeroes>();

    public IBattleCore Create(BattleConfigModel config) => _cores.Create(config);

    public BattleConfigModel Create(IBattleLevel level, IReadOnlyDictionary<int, long> playerPositions, IReadOnlyDictionary<int, long> enemyPositions,
        bool playerAutomode, bool enemyAutomode) =>
        _configs.Create(level, playerPositions, enemyPositions, playerAutomode, enemyAutomode);
}
