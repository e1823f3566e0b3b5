using Com.Morvale.Tessel.Strategic.ResourceProduction;
using Com.Morvale.Tessel.Strategic.Residents;

namespace Orv.GameUi.Abstractions.TurfWindows;

/// <summary>What the outpost windows show of one resident: the decoration of the resident table.</summary>
public sealed record ResidentCard(int ResidentId, string Label, string IconAssetName, int Age, int Number, float CostLoyalty, float CostReadiness);

/// <summary>A resident-run producer as the outpost windows read it.</summary>
public interface IResidentProducerInfo
{
    /// <summary>The producer's description id.</summary>
    int Id { get; }
    /// <summary>The producer's own label in the production table (e.g. "bar").</summary>
    string Label { get; }
    string ResourceType { get; }
    long ResourceId { get; }
    /// <summary>Its working residents, in order.</summary>
    IReadOnlyList<StrategicResidentModel> Residents { get; }
    int ResidentCapacity { get; }
    /// <summary>Production per second with <paramref name="countResidents"/> residents; 0 for a producer without places.</summary>
    float GetSpeedForCountResidents(int countResidents);
}

/// <summary>
/// The outpost model as the income and resident windows read it: the resident producers in model order, the
/// production service, the producers' buildings and the residents' cards.
/// </summary>
public interface IOutpostWindowsData
{
    IReadOnlyList<IResidentProducerInfo> ResidentProducers { get; }
    IStrategicResourceProductionService? Production { get; }
    bool TryGetProducerBuilding(int producerId, out int buildingId, out string name, out string iconName);
    bool TryGetResidentCard(int residentId, out ResidentCard? card);
    /// <summary>Whether the building exists and can be built now (level 0, its first level's requirements hold).</summary>
    bool IsBuildingUnlocked(int buildingId);
}

/// <summary>The turf map's place where newly arrived residents wait to be welcomed in.</summary>
public interface IResidentsWaitingArea
{
    System.Numerics.Vector3 SpawnWaitResidentsArea { get; }
}
