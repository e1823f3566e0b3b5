using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.BattlerFramework.InputModels;

/// <summary>
/// Everything one squad battle is built from. Immutable but for the frame time and the seed, which whoever
/// starts the battle sets before the core is created. Lists and maps compare by identity.
/// </summary>
public record BattleConfigModel
{
    private TimeSpan _frameTime;
    private int _randomSeed;

    /// <summary>The battle's time limit; the timeline counts it down by one frame time per frame.</summary>
    public TimeSpan LifeTime { get; init; }

    /// <summary>The fixed simulation step.</summary>
    public TimeSpan FrameTime { get => _frameTime; init => _frameTime = value; }

    /// <summary>Seed of the battle's single random generator.</summary>
    public int RandomSeed { get => _randomSeed; init => _randomSeed = value; }

    /// <summary>Defence constant: a change of hit points is divided by DEF / DefenceK + 1.</summary>
    public int DefenceK { get; init; }

    /// <summary>Id of the player's team.</summary>
    public int HostTeamId { get; init; }

    public IReadOnlyList<TeamConfigModel> Teams { get; init; } = Array.Empty<TeamConfigModel>();

    /// <summary>Scripted ability uses by frame number; absent when there are none.</summary>
    public IReadOnlyDictionary<uint, IReadOnlyList<(long OwnerId, AbilityType Type)>>? PredefinedAbilities { get; init; }

    public void SetFrameTime(TimeSpan value) => _frameTime = value;

    public void SetRandomSeed(int value) => _randomSeed = value;
}

/// <summary>One team of a battle.</summary>
public record TeamConfigModel
{
    public int Id { get; init; }
    public IReadOnlyList<int> OppositeTeamsId { get; init; } = Array.Empty<int>();
    public IReadOnlyList<Objects.CharacterModel> Characters { get; init; } = Array.Empty<Objects.CharacterModel>();
}
