using Com.Morvale.Tessel.Strategic.ResourceProduction;
using Com.Morvale.Tessel.Strategic.Residents;

namespace Orv.Outpost.Abstractions;

/// <summary>A producer worked by residents, as the building window's residents page sees it.</summary>
public interface IStrategicResidentProducer
{
    int ProducerId { get; }
    int ResidentCapacity { get; }
    IReadOnlyList<StrategicResidentModel> Residents { get; }
    /// <summary>Production speed per second with that many residents.</summary>
    float GetSpeedForCountResidents(int countResidents);
}

/// <summary>The producers of the buildings and the production service that records resident assignments.</summary>
public interface IStrategicResidentProducers
{
    /// <summary>Whether the production model has a producer of any kind for the building.</summary>
    bool HasProducerForBuilding(int buildingId);
    /// <summary>The building's producer when residents work it, else null.</summary>
    IStrategicResidentProducer? GetResidentProducerByBuildingId(int buildingId);
    IStrategicResourceProductionService ProductionService { get; }
    /// <summary>The producers worked by residents, in model order.</summary>
    IReadOnlyList<IStrategicResidentProducer> ResidentProducers { get; }
}
