using System.Numerics;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.BattleService.Abstractions;

/// <summary>The battle levels of the game, joined from the battle tables.</summary>
public interface IBattleService
{
    ServiceStatus Status { get; }
    IBattleLevel? GetBattleLevel(long id);
    List<IBattleLevel> GetAllBattleLevels();
}

/// <summary>One squad battle: rewards, scene, time limit, the enemy side and the allies lent to the player.</summary>
public interface IBattleLevel
{
    long Id { get; }
    IRewards Reward { get; }
    IBattleLocation? Location { get; }
    TimeSpan DeadlineTimeout { get; }
    IBattleUser EnemyUser { get; }

    /// <summary>Enemy heroes by slot (1 to 5).</summary>
    IReadOnlyDictionary<int, IBattleNonPlayableCharacter> Enemies { get; }

    /// <summary>Allied heroes by player slot (1 to 5).</summary>
    IReadOnlyDictionary<int, IBattleAllyCharacter> Allies { get; }

    /// <summary>The player's heroes that may not take part.</summary>
    IReadOnlyCollection<long> HiddenHeroes { get; }
}

/// <summary>Declared for battles of several rounds; nothing implements it yet.</summary>
public interface IBattleLevelRound
{
    IBattleLocation Location { get; }
    IReadOnlyDictionary<int, long> EnemyPositions { get; }
}

/// <summary>A battle scene with the start points of both sides by slot.</summary>
public interface IBattleLocation
{
    int Id { get; }
    string Label { get; }

    /// <summary>Content key of the battle scene.</summary>
    string SceneId { get; }
    IReadOnlyDictionary<int, Vector3> PlayerCharacterStartPositions { get; }
    IReadOnlyDictionary<int, Vector3> EnemyCharacterStartPositions { get; }

    /// <summary>Sets (adds or overwrites) the start point of one player slot.</summary>
    void UpdatePlayerPositions(int posId, Vector3 position);

    /// <summary>Sets (adds or overwrites) the start point of one enemy slot.</summary>
    void UpdateEnemyPositions(int posId, Vector3 position);
}

/// <summary>A hero described by template, level, stars and skill level; it becomes an instance when a battle is prepared.</summary>
public interface IBattleNonPlayableCharacter
{
    long Id { get; }
    int Level { get; }
    int StarLevel { get; }
    int StarSegment { get; }
    int SkillLevel { get; }
}

public interface IBattleAllyCharacter : IBattleNonPlayableCharacter
{
    /// <summary>The ally stands on its slot before the battle; the player can neither move nor remove it.</summary>
    bool IsLockPreBattle { get; }
}

/// <summary>The leader of the enemy side.</summary>
public interface IBattleUser
{
    string AssetId { get; }
    string Nick { get; }
}
