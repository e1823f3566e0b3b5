using Orv.BattleService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.MissionSystem.Abstractions;

/// <summary>One mission of a turf building or of a map object.</summary>
public interface IMission
{
    long Id { get; }
    int Order { get; }
    int BuildingId { get; }
    /// <summary>0 when the mission belongs to no map object.</summary>
    long MapObjectId { get; }
    bool IsMapObjectMission { get; }
    bool IsCompleted { get; }
    IRewards Rewards { get; }
    event Action<IMission>? OnMissionComplete;
    event Action? OnMissionStart;
    void StartMission();
    /// <summary>Completes the mission (rewards, records) and raises <see cref="OnMissionComplete"/>.</summary>
    void CompleteMission();
}

/// <summary>A street mission: the player steers the main character through a city scene.</summary>
public interface IDirectControlMission : IMission
{
    /// <summary>Content key of the mission scene.</summary>
    string SceneName { get; }
}

/// <summary>A race or chase mission.</summary>
public interface IRaceMission : IMission
{
    string SceneName { get; }
}

/// <summary>A squad battle mission.</summary>
public interface IBattleMission : IMission
{
    IBattleLevel Battle { get; }
}
