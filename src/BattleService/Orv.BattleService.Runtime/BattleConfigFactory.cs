using Orv.BattlerFramework.InputModels;
using Orv.BattleService.Abstractions;

namespace Orv.BattleService.Runtime;

/// <summary>Builds battle configurations from levels and placements against the hero service.</summary>
public sealed class BattleConfigFactory : IBattleConfigFactory
{
    private readonly Func<IBattleHeroes?> _heroes;

    public BattleConfigFactory(IBattleHeroes heroes) : this(() => heroes)
    {
    }

    /// <summary>The hero service is looked up when a battle is built, since it may be registered later.</summary>
    public BattleConfigFactory(Func<IBattleHeroes?> heroes) => _heroes = heroes;

    public BattleConfigModel Create(IBattleLevel level, IReadOnlyDictionary<int, long> playerPositions, IReadOnlyDictionary<int, long> enemyPositions,
        bool playerAutomode, bool enemyAutomode)
    {
        var heroes = _heroes() ?? throw new InvalidOperationException("There is no hero service to build the battle from");
        return BattleConfigModelCreator.Create(level, heroes, playerPositions, enemyPositions, playerAutomode, enemyAutomode);
    }
}
