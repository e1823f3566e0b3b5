/*
 * Binds the hero service once, so callers pass only the level, placements and auto flags. Create
 * forwards to BattleConfigModelCreator, whose exceptions for a missing location, hero or start
 * point reach the caller; a null service fails at construction.
 */
using Orv.BattlerFramework.InputModels;
using Orv.BattleService.Abstractions;

namespace Orv.BattleService.Runtime;

/// <summary>Builds battle configurations from levels and placements against the hero service.</summary>
public sealed class BattleConfigFactory : IBattleConfigFactory
{
    private readonly IBattleHeroes _heroes;

    public BattleConfigFactory(IBattleHeroes heroes) => _heroes = heroes ?? throw new ArgumentNullException(nameof(heroes));

    public BattleConfigModel Create(IBattleLevel level, IReadOnlyDictionary<int, long> playerPositions, IReadOnlyDictionary<int, long> enemyPositions,
        bool playerAutomode, bool enemyAutomode)
    {
        return BattleConfigModelCreator.Create(level, _heroes, playerPositions, enemyPositions, playerAutomode, enemyAutomode);
    }
}
