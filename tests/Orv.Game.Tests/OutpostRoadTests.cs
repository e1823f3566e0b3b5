/*
 * Plays outpost construction and resource collection through the whole game against a development
 * server and checks both sides of each action. The client's services change the local model and
 * inventory, SendAllRequestsImmediately pushes the queued requests out, and WaitFor pumps until
 * the server's journal holds the matching entry. The tests then read the entry's result and the
 * stored player state. For the refusals, requests are built by hand and given to IGameServer
 * directly, so the client's own services have no part in them.
 */
using System.Text.Json;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.Game.Tests.Support;
using Orv.Inventory.Abstractions;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.Game.Tests;

public sealed class OutpostRoadTests
{
    [Fact]
    public void An_upgrade_takes_its_price_runs_on_the_clock_completes_and_is_stored_across_a_restart()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();

        var buildings = Buildings(rig);
        var server = rig.Service<IGameServer>();
        var inventory = rig.Service<IInventory>();
        var userId = server.InitSessionResponse!.UserId;

        // The initial buildings come with the new player's state.
        Assert.True(buildings.Model.TryGetBuildingContextById(2, out var bar));
        Assert.Equal(1, bar!.CurrentLevel);

        // Later checks use differences from these readings, so the new player's starting amounts
        // do not matter.
        var cashBefore = inventory.GetItemByTypeAndId("material", 1)!.Quantity;
        var ammoBefore = inventory.GetItemByTypeAndId("material", 2)!.Quantity;
        Assert.Equal(Orv.Outpost.Abstractions.CantConstructReason.None, bar.GetCantConstructReason());
        rig.OnMain(() => buildings.Service.StartConstruction(2));
        Assert.Equal(StrategicBuildingConstructionState.Constructing, bar.ConstructionState);
        // The price leaves the local inventory with the start itself, ahead of the explicit send
        // below.
        Assert.Equal(cashBefore - 900, inventory.GetItemByTypeAndId("material", 1)!.Quantity);

        // A second start while the first runs is refused; the price is not taken twice.
        rig.OnMain(() => buildings.Service.StartConstruction(2));
        Assert.Equal(cashBefore - 900, inventory.GetItemByTypeAndId("material", 1)!.Quantity);

        rig.OnMain(server.SendAllRequestsImmediately);
        var start = WaitFor(rig, userId, "startConstruction");
        using (var args = JsonDocument.Parse(start.ArgumentsJson!))
        {
            // The request names the level being built, 1 + 1 = 2, and gives its duration in
            // milliseconds: 60000 is one minute.
            Assert.Equal(2, args.RootElement.GetProperty("nextLevel").GetInt32());
            Assert.Equal(60000, args.RootElement.GetProperty("duration").GetInt64());
        }
        Assert.DoesNotContain("error", start.ResultJson, StringComparison.OrdinalIgnoreCase);

        // A minute passes for the game and the server alike.
        rig.Host.Clock.Advance(TimeSpan.FromSeconds(61));
        // The clock moved 61 seconds, one more than the construction takes, and the level changes
        // while frames are pumped.
        rig.Pump(() => bar.CurrentLevel == 2);
        Assert.Equal(StrategicBuildingConstructionState.Constructed, bar.ConstructionState);
        Assert.Empty(buildings.Model.BuildingsInQueue);
        // Completion pays out 10 of material 2, measured against the amount read before the start.
        Assert.Equal(ammoBefore + 10, inventory.GetItemByTypeAndId("material", 2)!.Quantity);

        rig.OnMain(server.SendAllRequestsImmediately);
        // Completion is a request of its own, so it needs a second send and a second wait before
        // the stored state is read.
        var complete = WaitFor(rig, userId, "completeConstruction");
        Assert.DoesNotContain("error", complete.ResultJson, StringComparison.OrdinalIgnoreCase);
        using (var stored = JsonDocument.Parse(rig.Server.ReadPlayerState(userId)!))
        {
            // Assert.Single below also proves that the upgrade changed the building's record
            // instead of adding another with the same id.
            var bars = stored.RootElement.GetProperty("buildings").EnumerateArray().Where(b => b.GetProperty("buildingId").GetInt32() == 2);
            Assert.Equal(2, Assert.Single(bars).GetProperty("level").GetInt32());
            Assert.Equal(0, stored.RootElement.GetProperty("buildingQueues").GetArrayLength());
        }

        // A restart of the game shows the turf as the player left it.
        rig.StopServer();
        // With the server stopped this command cannot be delivered, and that is what brings up the
        // connection-lost screen awaited below.
        rig.OnMain(() => buildings.Service.StartConstruction(4));
        rig.OnMain(server.SendAllRequestsImmediately);
        rig.Pump(() => rig.Screens.ConnectionLostShown);
        rig.RestartServer();
        _ = rig.OnMain(rig.Screens.Reset);
        rig.PumpToMap();
        // The manager is fetched again after the reset, so the checks read what the restarted game
        // loaded and not the model held from before.
        var again = Buildings(rig);
        Assert.True(again.Model.TryGetBuildingContextById(2, out var restored));
        Assert.Equal(2, restored!.CurrentLevel);
        Assert.Equal(StrategicBuildingConstructionState.Constructed, restored.ConstructionState);
    }

    [Fact]
    public void The_server_refuses_a_start_that_is_not_the_next_level_and_changes_nothing()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var server = rig.Service<IGameServer>();
        var userId = server.InitSessionResponse!.UserId;
        // Taken before the forged request, as the reference for the comparison at the end.
        var before = rig.Server.ReadPlayerState(userId);

        // Asks for level 4 on building 2, which a new player has at level 1, so the only valid
        // next level would be 2.
        rig.OnMain(() => server.SendRequest(new ApiGateway.Api.Feature.RpcRequest(Guid.NewGuid(), "building", "startConstruction",
            new Building.View.Rpc.StartConstructionArgs(2, 4, rig.ServerNow, TimeSpan.FromMinutes(5))), rig.ServerNow));
        rig.OnMain(server.SendAllRequestsImmediately);
        var entry = WaitFor(rig, userId, "startConstruction");
        Assert.Contains("outpost.wrongLevel", entry.ResultJson, StringComparison.Ordinal);
        using var a = JsonDocument.Parse(before!);
        using var b = JsonDocument.Parse(rig.Server.ReadPlayerState(userId)!);
        // Compares the raw text of the buildings section alone; other sections of the state may
        // differ.
        Assert.Equal(a.RootElement.GetProperty("buildings").GetRawText(), b.RootElement.GetProperty("buildings").GetRawText());
    }

    [Fact]
    public void Collecting_is_stored_by_the_server_and_a_forged_amount_is_refused()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var server = rig.Service<IGameServer>();
        var userId = server.InitSessionResponse!.UserId;
        // The cast to the concrete manager gives access to its Service.
        var production = (Com.Morvale.Tessel.Strategic.ResourceProduction.StrategicResourceProductionManager)
            rig.Service<Orv.Outpost.Abstractions.IStrategicResourceProductionManager>();

        Com.Morvale.Tessel.Strategic.ResourceProduction.StrategicResourceProductionService service = production.Service;
        long amount = 0;
        // The amount is carried out of the main-thread call through the captured variable; the
        // producer must already hold something to collect.
        rig.OnMain(() => amount = service.CollectResourceFromProducer(1)!.Amount);
        Assert.True(amount > 0);
        rig.OnMain(server.SendAllRequestsImmediately);
        var collect = WaitFor(rig, userId, "collectResource");
        Assert.DoesNotContain("error", collect.ResultJson, StringComparison.OrdinalIgnoreCase);
        // Read after the honest collection was journaled, so the last comparison isolates the
        // effect of the forged one.
        var stored = rig.Server.ReadPlayerState(userId)!;

        rig.OnMain(() => server.SendRequest(new ApiGateway.Api.Feature.RpcRequest(Guid.NewGuid(), "resourceProduction", "collectResource",
            new ResourceProduction.View.Rpc.CollectResourceArgs(1, rig.ServerNow, 1_000_000)), rig.ServerNow));
        rig.OnMain(server.SendAllRequestsImmediately);
        // WaitFor would return at once with the first collectResource entry, so the test waits
        // until there are two and then reads the last.
        rig.Pump(() => rig.Server.ReadJournal(userId).Count(e => e.Name == "collectResource") == 2);
        Assert.Contains("outpost.wrongAmount", rig.Server.ReadJournal(userId).Last(e => e.Name == "collectResource").ResultJson, StringComparison.Ordinal);
        // The whole stored state must be textually identical, so a refused request may not touch
        // even an unrelated value.
        Assert.Equal(stored, rig.Server.ReadPlayerState(userId));
    }

    /// <summary>
    /// Casts to the concrete manager because the tests need its Model and Service.
    /// </summary>
    private static StrategicOutpostBuildingsManager Buildings(GameRig rig) =>
        (StrategicOutpostBuildingsManager)rig.Service<Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager>();

    /// <summary>
    /// Pumps frames until the journal has an entry with this name and returns the latest one. The
    /// condition assigns the result as it tests it. An entry already present ends the wait
    /// immediately, so a caller expecting a repeat of the same request must count entries instead.
    /// </summary>
    private static Orv.DevServer.Storage.JournalEntry WaitFor(GameRig rig, Guid userId, string name)
    {
        Orv.DevServer.Storage.JournalEntry? found = null;
        rig.Pump(() => (found = rig.Server.ReadJournal(userId).LastOrDefault(e => e.Name == name)) != null);
        return found!;
    }
}
