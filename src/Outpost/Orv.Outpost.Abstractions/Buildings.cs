using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.Outpost.Abstractions;

public enum CantConstructReason
{
    Error = 0,
    MaxLevel = 1,
    Locked = 2,
    QueueIsBusy = 3,
    NotEnoughResources = 4,
    /// <summary>The building can be upgraded now.</summary>
    None = 5,
}

/// <summary>One level description of an outpost building with the rewards that level gives.</summary>
/// <summary>A building's description at one level as other modules read it: the level and the rewards of reaching it.</summary>
public interface IStrategicBuildingDescription
{
    int Level { get; }
    IReadOnlyList<IReward> Reward { get; }
}

public interface IStrategicOutpostBuildingContext
{
    int BuildingId { get; }
    /// <summary>Current level; 0 means not built.</summary>
    int Level { get; }
    /// <summary>Raised whenever the building's level or construction state changes.</summary>
    observe.signal.ISignal OnUpdated { get; }
    /// <summary>Signals the map to focus the building; the map moves its camera and opens the building window.</summary>
    void EnterFocus();
    CantConstructReason GetCantConstructReason();
    bool CanUpgradeOnceChildrenFurniture();
    bool CanConstructInstantly { get; }
    bool IsUnlocked();
    IReadOnlyList<IStrategicBuildingDescription> Descriptions { get; }
}

public interface IOutpostBuildingsModel
{
    bool TryGetBuildingContextById(int id, out IStrategicOutpostBuildingContext? context);
    /// <summary>All building contexts, in model order.</summary>
    IReadOnlyList<IStrategicOutpostBuildingContext> BuildingContexts { get; }
}

public interface IOutpostBuildingsService
{
    int LastActiveBuildingId { get; set; }
}

public interface IStrategicOutpostBuildingsManager
{
    IOutpostBuildingsModel Model { get; }
    IOutpostBuildingsService Service { get; }

    /// <summary>Offers one more builder when every builder is busy; none where the outpost offers none.</summary>
    Com.Morvale.Tessel.Strategic.Outpost.Buildings.IAdditionalBuilderObserver? AdditionalBuilderObserver => null;
}
