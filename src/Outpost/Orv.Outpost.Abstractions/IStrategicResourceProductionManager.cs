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
}
