/*
 * Drives the gacha and offer models directly, without windows, and checks that the server took the
 * same results. Spins and purchases are made in one main-thread call and flushed, then the test
 * pumps until the journal holds every expected call name and reads the stored player state.
 */
using System.Text.Json;
using Orv.GachaSystem.Abstractions;
using Orv.Game.Tests.Support;
using Orv.Offers.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.Game.Tests;

public sealed class GachaOffersRoadTests
{
    [Fact]
    public void Spins_and_offers_drawn_on_the_client_are_accepted_and_stored_by_the_server()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        Guid userId = default;
        rig.OnMain(() =>
        {
            var gacha = rig.Service<IGachaSystem>();
            var offers = rig.Service<IOffersModel>();
            var server = rig.Service<IGameServer>();
            userId = server.InitSessionResponse!.UserId;
            // The new player's ten tickets first, then the two free spins.
            gacha.OpenPremiumChests(null, 1);
            gacha.OpenOneChest(null, 1);
            gacha.OpenOneChest(null, 1);
            // Offers cost the game's own currencies: gems from the bank (for cash) pay for the tickets and the plan.
            Assert.False(offers.TakeOffer(3));
            // Offer 3 has just been refused for lack of gems; offer 1 brings them, so the same
            // offer succeeds two lines below. The order matters.
            Assert.True(offers.TakeOffer(1));
            Assert.True(offers.TakeOffer(4));
            Assert.True(offers.TakeOffer(3));
            Assert.True(offers.TakeOffer(2));
            gacha.OpenPremiumChests(null, 1);
            server.SendAllRequestsImmediately();
        });

        string[] calls = ["gachaFreeSpin", "takeOffer", "claimRewardPlanDay", "gachaSpin"];
        // One entry per name ends the wait, even for calls made more than once.
        rig.Pump(() => calls.All(c => rig.Server.ReadJournal(userId).Any(e => e.Name == c)));

        var journal = rig.Server.ReadJournal(userId);
        Assert.All(journal.Where(e => calls.Contains(e.Name)), e => Assert.DoesNotContain("error", e.ResultJson));
        using var state = JsonDocument.Parse(rig.Server.ReadPlayerState(userId)!);
        var root = state.RootElement;
        var view = root.GetProperty("gachas").EnumerateArray().Single();
        // Ten starting tickets, two free spins and the ten tickets bought with offer 3: 10 + 1 + 1
        // + 10 = 22.
        Assert.Equal(22, view.GetProperty("totalSpinCount").GetInt32());
        var plan = root.GetProperty("rewardPlans").EnumerateArray().Single();
        Assert.True(plan.GetProperty("days").EnumerateArray().First().GetProperty("isClaimed").GetBoolean());
        // One purchase of offer 3 went through, and the refused attempt must not lower the count
        // as well.
        Assert.Equal(2, root.GetProperty("offers").EnumerateArray().Single(o => o.GetProperty("offerId").GetInt64() == 3).GetProperty("remaining").GetInt32());
    }
}
