using Orv.BattlerFramework;

namespace Orv.BattleService.Abstractions;

/// <summary>Builds a battle core from a level and the squads (slot index to hero id).</summary>
public interface IBattleCoreFactory
{
    IBattleCore Create(IBattleLevel level, IReadOnlyDictionary<int, int> playerPositions, IReadOnlyDictionary<int, int> enemyPositions,
        bool playerAutomode, bool enemyAutomode, TimeSpan frameTime, int randomSeed);
}
