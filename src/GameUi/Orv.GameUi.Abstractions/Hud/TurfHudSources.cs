using observe.signal;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;

namespace Orv.Core.Runtime.UI.TurfMapHUD;

/// <summary>What the label over one building reads of the outpost and mission models.</summary>
public interface ITurfBuildingLabelData
{
    int BuildingId { get; }
    /// <summary>The name's translation key.</summary>
    string Name { get; }
    /// <summary>Current level; 0 means not built.</summary>
    int Level { get; }
    int MaxLevel { get; }
    /// <summary>The building's construction state as the outpost model numbers it: not constructed 0,
    /// constructing 1, constructed 2, construction completed (waiting to be finished) 3.</summary>
    int ConstructionState { get; }
    /// <summary>The running construction's progress, 0..1 (0 without a timer).</summary>
    float ConstructionProgress { get; }
    /// <summary>The running construction's time left (zero without a timer).</summary>
    TimeSpan ConstructionRemaining { get; }
    /// <summary>The next level's requirements, or null at the last level.</summary>
    IRequirements? NextLevelRequirements { get; }
    bool NextLevelRequirementsHold { get; }
    /// <summary>The rewards of the next level, or null at the last level.</summary>
    IReadOnlyList<IReward>? NextLevelRewards { get; }
    /// <summary>The player holds the next level's full upgrade cost.</summary>
    bool CanAffordUpgrade { get; }
    /// <summary>The building has at least one mission in the mission system.</summary>
    bool HasMissions { get; }
    /// <summary>Every mission of the building is complete (true without missions).</summary>
    bool MissionsWon { get; }
    bool CanConstructInstantly { get; }
    /// <summary>The building produces with residents, has a free place and a resident is free to take it.</summary>
    bool ResidentSlotsFree { get; }
    /// <summary>Raised whenever the building's level or construction state changes.</summary>
    ISignal OnUpdated { get; }
    /// <summary>The outpost's own context of the building, handed to the label's badges that bind to their building.</summary>
    Orv.Outpost.Abstractions.IStrategicOutpostBuildingContext Context { get; }
    void EnterFocus();
    void StartConstruction();
    void ConstructInstantly();
}

/// <summary>The income state the HUD's income button reads.</summary>
public interface ITurfIncomeState
{
    /// <summary>Resources wait to be collected, the first-income wait is over and a resident works somewhere.</summary>
    bool IsCanClaim();
    bool HasResidentsInOnceProducer();
    /// <summary>Time left of the first-income wait.</summary>
    TimeSpan RemainingTimeForCanClaim();
    /// <summary>Raised on the production's income ticks and free-resident changes.</summary>
    event Action? Changed;
}

/// <summary>The residents counter's figures: residents ready to work and resident places of all producers.</summary>
public interface ITurfResidentsCount
{
    int ResidentsReadyToWork { get; }
    int ResidentPlaces { get; }
    /// <summary>Raised when either figure may have changed.</summary>
    event Action? Changed;
}

/// <summary>The models as the turf-map HUD sees them; every member may answer nothing while a model is missing.</summary>
public interface ITurfHudSources
{
    bool TryGetBuilding(int buildingId, out ITurfBuildingLabelData? building);
    ITurfIncomeState? Income { get; }
    ITurfResidentsCount? Residents { get; }
    /// <summary>The player's level, or 0 when unknown.</summary>
    int PlayerLevel { get; }
}
