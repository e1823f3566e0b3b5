using Com.Morvale.Tessel.Strategic.ResourceProduction.Lib;

namespace Orv.Outpost.Abstractions;

public interface IStrategicResourceProductionManager
{
    bool TryGetBuildingIdByProducer(int producerId, out int buildingId);

    /// <summary>The configuration of the producer a building runs (its resource and speed-up bonus types); false when it runs none.</summary>
    bool TryGetProducerOfBuilding(int buildingId, out ResourceProducerConfig? producer)
    {
        producer = null;
        return false;
    }

    /// <summary>What the building's producer makes now, units per second (its residents and every bonus counted); null when it runs none.</summary>
    float? ProductionSpeedOfBuilding(int buildingId) => null;
}
