namespace Orv.DevServer.Features;

/// <summary>
/// The game's command handlers: each module's handlers live in their own file under Features/ and are
/// listed here, one line per module. A handler checks the call against <see cref="FeatureCall.Tables"/> and
/// the stored state, then changes <see cref="FeatureCall.State"/> or answers with a feature error
/// (<c>FeatureResult.Failure(code)</c>), which leaves the state as it was.
/// </summary>
internal static class GameFeatures
{
    /// <param name="contentFolder">The content folder the server serves (configs, new player's state, client scripts).</param>
    public static void RegisterAll(FeatureHandlers handlers, string contentFolder)
    {
        OutpostFeature.Register(handlers);
        HeroesFeature.Register(handlers);
        TutorialFeature.Register(handlers, contentFolder);
        ItemsFeature.Register(handlers);
        GachaFeature.Register(handlers);
        OffersFeature.Register(handlers);
        TimedPacksFeature.Register(handlers);
        MissionsFeature.Register(handlers);
    }
}
