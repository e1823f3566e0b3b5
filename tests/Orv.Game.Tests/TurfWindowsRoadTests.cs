/*
 * Plays the turf windows against a running game and its test server, pressing buttons by invoking
 * their OnClick inside OnMain and pumping until the effect shows. The long test is one chain: the
 * income collected, resident 2 put to work and the quest claimed are all checked again after the
 * client restarts, so its steps lean on one another. Requests are flushed with
 * SendAllRequestsImmediately before the server's journal is searched for them. Open is the shared
 * way to bring up a window by key and get it back typed. The second test starts no game and only
 * reads the tour's registered stops.
 */
using Com.Morvale.Tessel.Strategic.Residents;
using Orv.Core.Runtime.UI.Windows;
using Orv.Game.Tests.Support;
using Orv.GameUi.Abstractions.TurfWindows;
using Orv.Inventory.Abstractions;
using Orv.QuestSystem.Abstractions;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;
using Quest.Core.View.Rpc;

namespace Orv.Game.Tests;

/// <summary>The turf windows played as a player would: collect, welcome and assign a resident, claim a quest, restart.</summary>
public sealed class TurfWindowsRoadTests
{
    [Fact]
    public void Collecting_assigning_and_claiming_through_the_windows_reach_the_server_and_survive_a_restart()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var server = rig.Service<IGameServer>();
        var user = server.InitSessionResponse!.UserId;
        var inventory = rig.Service<IInventory>();
        var outpost = rig.Service<IOutpostWindowsData>();
        var residents = rig.Service<IStrategicResidentManager>();
        var quests = rig.Service<IQuestSystem>();

        // Collect: the income window lists the produce and its button collects it.
        var income = Open<BuildingIncomeWindow>(rig, WindowKeys.TurfIncomeWindow);
        var row = Assert.Single(income.Items);
        // Read before the click, since the check below expects exactly this quantity plus the
        // row's amount.
        var coins = inventory.GetItemByTypeAndId(row.Reward!.Type, row.Reward.Id)!.Quantity;
        rig.OnMain(() => income.ClaimBtn!.OnClick.Invoke());
        // No pump stands between the click and this check, so the window must already be closed
        // when OnMain returns.
        Assert.False(income.IsOpened);
        var collected = coins + row.Reward.Amount;
        Assert.Equal(collected, inventory.GetItemByTypeAndId(row.Reward.Type, row.Reward.Id)!.Quantity);
        rig.OnMain(server.SendAllRequestsImmediately);
        rig.Pump(() => rig.Server.ReadJournal(user).Any(e => e.Name == "collectResource"));

        // Welcome resident 2 in, then give them a job in the residents window.
        var card = Open<AssigneResidentWindow>(rig, WindowKeys.AssigneResidentWindow, w => ((AssigneResidentWindow)w).UpdateWindow(2));
        rig.OnMain(() => card.AssigneBtn!.Button!.OnClick.Invoke());
        Assert.True(residents.Model.TryGetResident(2, out var second) && second!.IsReadyToWork);
        rig.Pump(() => !card.IsOpened);

        var staff = Open<ResidentsWindow>(rig, WindowKeys.ResidentsWindow);
        var producer = staff.ProducerItems.First(r => r.ProduceId == 1);
        // Resident 2 is the only free one, so the add button has a single candidate; resident 1
        // already works at producer 1.
        Assert.Equal([2], staff.FreeResidents.Select(r => r.Id));
        rig.OnMain(() => producer.ColoredBtnAddResident!.Button!.OnClick.Invoke());
        // Sent at once, while the window is still open.
        Assert.Equal([1, 2], outpost.ResidentProducers.First(p => p.Id == 1).Residents.Select(r => r.Id));
        rig.OnMain(server.SendAllRequestsImmediately);
        rig.Pump(() => rig.Server.ReadJournal(user).Any(e => e.Name == "setResidents"));
        // A journal entry only proves that the request arrived. Its result must also be free of
        // any error text, in whatever letter case.
        Assert.DoesNotContain("error", rig.Server.ReadJournal(user).Last(e => e.Name == "setResidents").ResultJson, StringComparison.OrdinalIgnoreCase);
        rig.OnMain(staff.Hide);
        // Hiding the residents window after a changed assignment leads to the income change
        // window; waiting for it lets that follow-up finish before the quests open.
        rig.Pump(() => rig.Service<IWindowManager>().IsWindowOpened(WindowKeys.ChangeIncomeWindow));

        // Claim a finished quest from its row.
        var log = Open<QuestsWindow>(rig, WindowKeys.NewQuestWindow);
        var claimable = log.ChapterRows.Concat(log.GrowthRows).Concat(log.DailyRows).FirstOrDefault(r => r.IsClaimable);
        if (claimable == null)
        {
            foreach (var type in new[] { QuestsWindow.QuestType.Daily, QuestsWindow.QuestType.Growth, QuestsWindow.QuestType.Chapter })
            {
                // The rows are read again after each frame is selected, and the search stops at
                // the first hit so that the claimed row belongs to the selected frame.
                rig.OnMain(() => log.SelectFrame(type));
                claimable = log.ChapterRows.Concat(log.GrowthRows).Concat(log.DailyRows).FirstOrDefault(r => r.IsClaimable);
                if (claimable != null) break;
            }
        }
        Assert.NotNull(claimable);
        var quest = claimable!.Quest!;
        rig.OnMain(() => claimable.ClaimButton!.Button!.OnClick.Invoke());
        rig.Pump(() => quest.State == QuestStateView.Completed);
        rig.OnMain(server.SendAllRequestsImmediately);
        rig.Pump(() => rig.Server.ReadJournal(user).Any(e => e.Name == "completeQuest"));
        // The id is what carries over: the quest is looked up by it in the restarted client's own
        // quest system.
        var questId = quest.Id;

        // A restart shows the turf as it was left.
        rig.RestartClient();
        rig.PumpToMap();
        // Services are resolved anew after the restart, so the checks read the state the new
        // client loaded and not objects held from before.
        var again = rig.Service<IOutpostWindowsData>();
        Assert.Equal([1, 2], again.ResidentProducers.First(p => p.Id == 1).Residents.Select(r => r.Id));
        // At least, not exactly: the quest claimed after the collection may have added to the same
        // item.
        Assert.True(rig.Service<IInventory>().GetItemByTypeAndId(row.Reward.Type, row.Reward.Id)!.Quantity >= collected);
        Assert.Equal(QuestStateView.Completed, rig.Service<IQuestSystem>().Quests[questId].State);
    }

    [Fact]
    public void The_tour_photographs_each_turf_window_at_the_edge_sizes()
    {
        var stops = Orv.Game.Drivers.Tour.GameTour.RegisterDefaults(new Orv.Game.Drivers.Tour.TourStops()).All;
        // Single makes a key with no stop, or with two, fail as well as one with other sizes.
        foreach (var key in new[] { WindowKeys.NewQuestWindow, WindowKeys.TurfIncomeWindow, WindowKeys.ResidentsWindow, WindowKeys.AssigneResidentWindow,
                     WindowKeys.ChapterPresentationWindow })
            Assert.Equal(Orv.Game.Drivers.Tour.GameTour.EdgeSizes, stops.Single(s => s.Name == key).ExtraSizes);
    }

    /// <summary>
    /// Shows the window and pumps until the manager reports it opened. The task from ShowAsync is
    /// dropped, so readiness is judged by TryGetOpenedWindow alone. IsType wants exactly T: a
    /// subclass opened under the key fails.
    /// </summary>
    private static T Open<T>(GameRig rig, string key, Action<WindowBase>? init = null) where T : WindowBase
    {
        var windows = rig.Service<IWindowManager>();
        rig.OnMain(() => _ = windows.ShowAsync(key, init));
        WindowBase? window = null;
        rig.Pump(() => windows.TryGetOpenedWindow(key, out window) && window != null);
        return Assert.IsType<T>(window);
    }
}
