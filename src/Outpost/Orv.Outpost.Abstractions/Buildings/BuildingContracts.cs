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
    /// Offers the player more builders when every builder is busy. The windows are tried in order (the build
    /// queue, an offer of one more builder, a free builder); each answers whether it showed.
    /// </summary>
    public interface IAdditionalBuilderObserver
    {
        bool TryShowBuildQueueWindow();
        /// <summary>The building the player wanted to upgrade (none from the HUD) starts once a builder is gained.</summary>
        bool TryShowOfferWindow(int? buildingId);
        bool TryShowFreeBuilderWindow(int? buildingId);
    }
}
