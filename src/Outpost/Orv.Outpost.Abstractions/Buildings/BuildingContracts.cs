namespace Com.Morvale.Tessel.Strategic.Outpost.Buildings
{
    /// <summary>Where an upgrade of a building stands.</summary>
    public enum StrategicBuildingConstructionState
    {
        NotConstructed = 0,
        Constructing = 1,
        Constructed = 2,
        ConstructionCompleted = 3,
    }

    /// <summary>
    /// The windows tried, in order, when an upgrade cannot start because every builder is busy: the build
    /// queue, an offer of one more builder, a free builder. Each answers whether it showed.
    /// </summary>
    public interface IAdditionalBuilderWindows
    {
        bool TryShowBuildQueueWindow();
        bool TryShowOfferWindow(int buildingId);
        bool TryShowFreeBuilderWindow(int buildingId);
    }

    /// <summary>Offers the player more builders when every builder is busy.</summary>
    public interface IAdditionalBuilderObserver
    {
        bool TryShowBuildQueueWindow();
        bool TryShowOfferWindow(int buildingId);
        bool TryShowFreeBuilderWindow(int buildingId);
    }
}
