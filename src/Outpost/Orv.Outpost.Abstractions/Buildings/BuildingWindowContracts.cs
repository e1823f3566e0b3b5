using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Com.Morvale.Tessel.Strategic.SpeedUps;
using Orv.Cost.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.TimeSystem.Runtime;
using RewardItem = Orv.Reward.Model.Reward;

namespace Orv.Outpost.Abstractions;

/// <summary>What the building window reads of one building: its upgrade state, price, timer and prices of speeding it up.</summary>
public interface IStrategicOutpostBuildingDetails : IStrategicOutpostBuildingContext
{
    int CurrentLevel { get; }
    int MaxLevel { get; }
    bool HasNextLevel { get; }
    int NextLevel { get; }
    /// <summary>The localization key of the building's name.</summary>
    string Name { get; }
    /// <summary>The configured label of the building ("bar", "resident_house").</summary>
    string Label { get; }
    string? IconName { get; }
    StrategicBuildingConstructionState ConstructionState { get; }
    /// <summary>The running upgrade's timer, or null.</summary>
    OneShotTimer? Timer { get; }
    IReadOnlyList<CostItemModel>? UpgradeCost { get; }
    IReadOnlyList<RewardItem>? UpgradeReward { get; }
    IRequirements? Requirements { get; }
    /// <summary>The configured duration of the next level.</summary>
    TimeSpan UpgradeDurationTimeSpan { get; }
    IReadOnlyList<(int buildingId, int slot)> ChildIds { get; }
    /// <summary>Bonus ids granted by the levels reached so far (empty where the building grants none).</summary>
    IReadOnlyList<int> CurrentBonusIds => [];
    bool CanConstructWithResources { get; }
    bool CanCompleteWithResources { get; }
    ICostItem? CalculateSkipConstractionCost(IStrategicSpeedUpCalculator calculator);
    ICost? CalculateInstanteConstractionCost(IStrategicSpeedUpCalculator calculator);
    /// <summary>Gives the map camera back after the building's window closes.</summary>
    void ExitFocus();
}

/// <summary>The building commands the windows start; each checks the upgrade policy itself.</summary>
public interface IStrategicOutpostBuildingCommands
{
    IStrategicSpeedUpCalculator? SpeedUpCalculator { get; }
    void StartConstruction(int buildingId);
    void ConstructInstantly(int buildingId);
    void ConstructBuildingWithResources(int buildingId);
    void CompleteConstructionWithResources(int buildingId);
}

/// <summary>The builders: which buildings are being upgraded now and how many may be at once.</summary>
public interface IStrategicOutpostBuildQueues
{
    /// <summary>Building id to its upgrade timer, in queue order.</summary>
    IReadOnlyDictionary<int, OneShotTimer> BuildingsInQueue { get; }
    int BuildersQueuesLimit();
}
