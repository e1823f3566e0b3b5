/*
 * Tests the window that trades gems for tickets, and when the build queue is offered. The first
 * test opens the window in a running game, compares its buttons and ticket count with the
 * inventory, buys one ticket and then leaves by the mission link. The second asks the windows
 * presenter for the build queue in its two ways, the conditional and the direct one.
 */
using Orv.Core.Runtime.UI.Windows;
using Orv.Core.Runtime.UI.Windows.GetResources;
using Orv.Game.Tests.Support;
using Orv.Inventory.Abstractions;
using Orv.Ui.Runtime.Windows;

namespace Orv.GameUi.Tests.BuildingWindow;

public sealed class GetResourcesWindowTests
{
    [Fact]
    public void A_ticket_exchange_takes_its_price_adds_the_ticket_and_leaves_the_window_open_and_the_mission_link_redirects()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        var inventory = rig.Service<IInventory>();
        // The quest link is evaluated in the show callback, so its visibility is settled by the
        // time the window counts as opened.
        rig.OnMain(() => { _ = windows.ShowAsync(WindowKeys.GetResourcesWindow, w => ((GetResourcesWindow)w).CheckActiveQuestLink()); });
        GetResourcesWindow? window = null;
        rig.Pump(() => windows.TryGetOpenedWindow(WindowKeys.GetResourcesWindow, out var w) && (window = w as GetResourcesWindow) is { IsOpened: true });

        var quests = rig.Service<Orv.QuestSystem.Abstractions.IQuestSystem>();
        Assert.Equal(quests.IsCanOpenWindow(), window!.QuestLink!.SceneObject.ActiveSelf);
        Assert.Equal("Buy 1 ticket", window.ExchangeCaptions[window.OneTicketExchangeLink!].Text);
        Assert.Equal("Buy 10 tickets", window.ExchangeCaptions[window.TenTicketsExchangeLink!].Text);
        Assert.True(window.OneTicketExchangeLink!.Interactable);
        // The gems for ten tickets are missing, but the bank sells gems: the link leads there, its price on the greyed face.
        Assert.True(window.TenTicketsExchangeLink!.Interactable);
        // Affordable and pressable are separate here: the link for ten tickets can't be paid for
        // and has a greyed face, yet stays interactable.
        Assert.Equal((true, false), (window.OneTicketExchangeLink.CanAfford, window.TenTicketsExchangeLink.CanAfford));
        Assert.Equal(Orv.Ui.Runtime.ColoredButton.GreyedFace, window.TenTicketsExchangeLink.Face!.Color);
        Assert.NotEqual(Orv.Ui.Runtime.ColoredButton.GreyedFace, window.OneTicketExchangeLink.Face!.Color);
        // The quest and mission links are both plain go buttons: one face, one caption.
        Assert.Equal(window.QuestLink.Face!.Color, window.MissionLink!.Face!.Color);
        Assert.Equal(window.QuestLink.ButtonText!.Text, window.MissionLink.ButtonText!.Text);

        // The window sells and counts the ticket a gacha spin costs, the one the gacha and the bag show.
        var spinCost = Assert.Single(rig.Service<Orv.GachaSystem.Abstractions.IGachaSystem>().GetGachaModel(1)!.Cost!);
        var ticket = inventory.GetItemByTypeAndId(spinCost.Type, spinCost.Id)!;
        Assert.Equal(ticket.Label, window.TicketPanel!.IdItem);
        Assert.Equal(ticket.Quantity.ToString(System.Globalization.CultureInfo.InvariantCulture), window.TicketPanel.TxtValue!.Text);
        var gems = inventory.GetItemByTypeAndId("premium", 1)!.Quantity;
        // Copied to a number before the purchase, because the ticket object is live: its Quantity
        // is read again below and must then be one higher.
        var tickets = ticket.Quantity;
        rig.OnMain(() => window.OneTicketExchangeLink.Button!.Press());
        // The exchange may finish after the press, so the test waits for the gems to change before
        // checking the exact price of 20.
        rig.Pump(() => inventory.GetItemByTypeAndId("premium", 1)!.Quantity != gems);
        Assert.Equal(gems - 20, inventory.GetItemByTypeAndId("premium", 1)!.Quantity);
        Assert.Equal(tickets + 1, ticket.Quantity);
        Assert.Equal((tickets + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), window.TicketPanel.TxtValue.Text);
        Assert.True(window.IsOpened);

        var redirected = 0;
        // Subscribed just before the press, so the count of 1 belongs to the mission link and not
        // to the exchange above.
        window.OnRedirected += () => redirected++;
        rig.OnMain(() => window.MissionLink!.Button!.Press());
        Assert.Equal(1, redirected);
        rig.Pump(() => !windows.IsWindowOpened(WindowKeys.GetResourcesWindow));
    }

    /// <summary>
    /// The conditional call must refuse, while the direct call still opens the window for the same
    /// player.
    /// </summary>
    [Fact]
    public void With_a_single_builder_the_build_queue_is_not_offered()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var presenter = Assert.IsType<CommonWindowsPresenter>(rig.Service<Orv.Core.Abstractions.ICommonWindowsPresenter>());
        // Starts as true so that the false asserted below can only come from the call having run
        // and refused.
        var shown = true;
        rig.OnMain(() => shown = presenter.TryShowBuildQueueWindow());
        Assert.False(shown);
        rig.OnMain(presenter.ShowBuildQueueWindow);
        var windows = rig.Service<IWindowManager>();
        rig.Pump(() => windows.IsWindowOpened(WindowKeys.BuildQueueWindow));
    }
}
