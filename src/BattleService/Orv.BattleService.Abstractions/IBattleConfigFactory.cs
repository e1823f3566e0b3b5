using Orv.BattlerFramework.InputModels;

namespace Orv.BattleService.Abstractions;

/// <summary>
/// Builds the configuration of a battle of a level from the two placements (slot number to hero id); the
/// caller then sets the frame time and the seed and creates the core.
/// </summary>
public interface IBattleConfigFactory
{
    BattleConfigModel Create(IBattleLevel level, IReadOnlyDictionary<int, long> playerPositions, IReadOnlyDictionary<int, long> enemyPositions,
        bool playerAutomode, bool enemyAutomode);
}
