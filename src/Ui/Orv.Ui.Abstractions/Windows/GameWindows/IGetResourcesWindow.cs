namespace Orv.Ui.GameWindows;

/// <summary>The window that tells where to get gacha tickets (key "GetResourcesWindow").</summary>
public interface IGetResourcesWindow
{
    /// <summary>Raised after the player followed the mission or quest link (the window has hidden itself).</summary>
    event Action? OnRedirected;

    /// <summary>Shows the quest link only when the quest window can open.</summary>
    void CheckActiveQuestLink();
}
