namespace Orv.Outpost.Abstractions;

public interface IStrategicResourceProductionManager
{
    bool TryGetBuildingIdByProducer(int producerId, out int buildingId);
}
