using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using observe.signal;
using Orv.RequirementSystem.Abstractions;

namespace Orv.LocalMapSystem.Abstractions;

/// <summary>
/// One building of the outpost as the turf map sees it: its level and construction state, its unlock rule and the
/// signals the map's views follow. The outpost model provides it (the game wires an adapter over its contexts).
/// </summary>
public interface ITurfBuilding
{
    int BuildingId { get; }
    /// <summary>Current level; 0 means not built.</summary>
    int Level { get; }
    StrategicBuildingConstructionState ConstructionState { get; }
    /// <summary>The label of the building's kind ("bar", "garage"...), which picks its models.</summary>
    string Label { get; }
    /// <summary>Level 0 and the first level's requirements fail.</summary>
    bool IsLocked();
    /// <summary>Level 0 and the first level's requirements hold.</summary>
    bool IsUnlocked();
    /// <summary>The next level's requirements; null at the last level or when it has none.</summary>
    IRequirements? Requirements { get; }
    /// <summary>Share of the running construction done, 0..1 (1 when nothing runs or the duration is zero).</summary>
    float ConstructionProgress { get; }
    ISignal OnUpdated { get; }
    ISignal OnStartConstruction { get; }
    ISignal OnFinishConstruction { get; }
    ISignal OnInstantConstruction { get; }
    ISignal OnEnterFocus { get; }
    ISignal OnExitFocus { get; }
    void EnterFocus();
    void ExitFocus();
}

/// <summary>The outpost's buildings and the construction commands the turf map starts.</summary>
public interface ITurfBuildings
{
    IReadOnlyList<ITurfBuilding> Buildings { get; }
    bool TryGetBuilding(int buildingId, out ITurfBuilding? building);
    bool CheckBuildingCanBeConstructedInstantly(int buildingId);
    void StartConstruction(int buildingId);
    void ConstructInstantly(int buildingId);
    /// <summary>The building last used (its mission launched, or the last unlocked one); the map opens on it.</summary>
    int LastActiveBuildingId { get; }
}

/// <summary>Shared progress arithmetic: a zero or negative whole never divides.</summary>
public static class TurfProgress
{
    public static float Fraction(double done, double whole)
    {
        if (!(whole > 0) || double.IsNaN(done)) return 1f;
        return (float)Math.Clamp(done / whole, 0d, 1d);
    }
}
