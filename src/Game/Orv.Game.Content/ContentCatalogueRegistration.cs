using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;

namespace Orv.Game.Content;

/// <summary>
/// Registers the content made in code in the content catalogue, area by area (each area keeps its own folder and
/// its own registration).
/// </summary>
public static class ContentCatalogueRegistration
{
    public static void RegisterAll(IContentCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        WindowTemplates.Register(catalogue);
        Orv.Game.Content.GameUi.BuildingWindow.BuildingWindowTemplates.Register(catalogue);
        UiHostTemplates.Register(catalogue);
        Orv.Game.Content.GameUi.TurfWindows.TurfWindowTemplates.Register(catalogue);
        GameUi.Hud.TurfMapHudTemplates.Register(catalogue);
        Orv.Game.Content.GameUi.Windows.GameWindowTemplates.Register(catalogue);
        Orv.Game.Content.GameUi.Windows.MapObjectWindowTemplates.Register(catalogue);
        Orv.Game.Content.GameUi.Heroes.HeroScreenTemplates.Register(catalogue);
        Orv.Game.Content.GameUi.Offers.OfferWindowTemplates.Register(catalogue);
        Orv.Game.Content.GameUi.Gacha.GachaWindowTemplates.Register(catalogue);
        Orv.Game.Content.GameUi.Story.StoryWindowTemplates.Register(catalogue);
    }
}
