using Orv.BattleService.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;

namespace Orv.MissionSystem.Abstractions;

/// <summary>One mission of a turf building or of a map object.</summary>
public interface IMission
{
    event Action<IMission>? OnMissionComplete;
    event Action<IMission>? OnMissionStart;
    long Id { get; }
    /// <summary>0 for a map-object mission.</summary>
    int BuildingId { get; }
    bool IsCompleted { get; }
    /// <summary>0 for a turf mission.</summary>
    long MapObjectId { get; }
    string NpcAssetId { get; }
    int Order { get; }
    string Description { get; }
    IRewards Rewards { get; }
    IRequirements Requirements { get; }
    /// <summary>True exactly when <see cref="MapObjectId"/> is not 0.</summary>
    bool IsMapObjectMission { get; }
    /// <summary>Raises <see cref="OnMissionStart"/>: the mission system makes it the current mission.</summary>
    void StartMission();
    /// <summary>Pays what the mission collected beyond its rewards (street missions only).</summary>
    void DeactivateMission();
    /// <summary>Completes the mission (rewards, report to the server) and raises <see cref="OnMissionComplete"/>; a completed mission is not completed again.</summary>
    void CompleteMission();
    /// <summary>Drops every listener of both events.</summary>
    void CleanUp();
}

/// <summary>A street mission: the player steers the main character through a city scene.</summary>
public interface IDirectControlMission : IMission
{
    /// <summary>Content key of the mission scene.</summary>
    string SceneName { get; }
    /// <summary>The most the mission's loot may add to its rewards, per resource.</summary>
    IRewards AdditionalRewardLimits { get; }
    /// <summary>What the mission's loot paid beyond its rewards when it was completed; empty until then.</summary>
    IRewards PaidLoot { get; }
}

/// <summary>A squad battle mission.</summary>
public interface IBattleMission : IMission
{
    IBattleLevel Battle { get; }
}

/// <summary>A race or chase mission.</summary>
public interface IRaceMission : IMission
{
    string SceneName { get; }
    RaceKind Kind { get; }
}
