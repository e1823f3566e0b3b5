using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using Offer.View.Rpc;
using Orv.Engine;
using Orv.Game.Tests.Support;
using Orv.Inventory.Abstractions;
using Orv.Offers.Abstractions;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;
using StateFusion.View.Rpc;

namespace Orv.Game.Tests;

public sealed class RefusedCommandRoadTests
{
    /// <summary>The limited offer of a new player that two takings use up (its price held twice over).</summary>
    private const int LimitedOffer = 4;

    [Fact]
    public void An_offer_the_other_device_took_first_is_refused_told_and_undone_without_the_connection_lost_window()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var userId = Guid.Empty;
        rig.OnMain(() => userId = rig.Service<IGameServer>().InitSessionResponse!.UserId);

        // The same account on a second device takes the offer as often as it is offered.
        using (var other = new OtherDevice(rig))
        {
            other.Take(LimitedOffer, times: 2);
            rig.Pump(() => rig.Server.ReadJournal(userId).Count(e => e.Name == OfferRpc.TakeOffer) == 2);
        }
        Assert.DoesNotContain(Stored(rig, userId).Offers!, o => o.OfferId == LimitedOffer);

        // This device still shows the offer: taking it applies at once, and the server refuses it.
        var lostShown = false;
        var restarted = rig.Bootstrapper.GameStateMachine;
        rig.OnMain(() => Assert.True(rig.Service<IOffersModel>().TakeOffer(LimitedOffer)));
        rig.Pump(() =>
        {
            lostShown |= rig.Screens.ConnectionLostShown;
            return lostShown || (!ReferenceEquals(rig.Bootstrapper.GameStateMachine, restarted) && rig.InMap && rig.Screens.CommandRefusedShown);
        });

        Assert.False(lostShown);
        Assert.True(rig.Logged("Command refused by the server: offer/takeOffer was refused \"offer_not_active\""));
        // The game took the server's state again: the offer is gone, its price and rewards are as the server kept them.
        var stored = Stored(rig, userId);
        rig.OnMain(() =>
        {
            Assert.False(rig.Service<IOffersModel>().TryGetActiveOffer(LimitedOffer, out _));
            var inventory = rig.Service<IInventory>();
            foreach (var item in stored.Inventory!.Items!)
                Assert.Equal((item.Type, item.Id, item.Quantity), (item.Type, item.Id, inventory.GetItemByTypeAndId(item.Type!, item.Id)?.Quantity ?? 0));
        });

        // The message closes with its button, and the game plays on.
        rig.OnMain(() => rig.Screens.CloseCommandRefused());
        rig.Host.RunFrames(30);
        Assert.False(rig.Screens.CommandRefusedShown);
        Assert.True(rig.InMap);
    }

    private static GetStateResponse Stored(GameRig rig, Guid userId) =>
        JsonSerializer.Deserialize<GetStateResponse>(rig.Server.ReadPlayerState(userId)!, ApiJson.SerializerOptions)!;

    /// <summary>
    /// A second device of the rig's player: the player's credentials copied into a data folder of its own, and a
    /// connection of its own to the rig's server.
    /// </summary>
    private sealed class OtherDevice : IDisposable
    {
        private readonly GameRig _rig;
        private readonly HeadlessHost _host;
        private readonly GameServer _server;

        public OtherDevice(GameRig rig)
        {
            _rig = rig;
            var folder = Path.Combine(rig.Root, "other-device");
            Directory.CreateDirectory(folder);
            File.Copy(Path.Combine(rig.Root, "client", Orv.WebService.Runtime.FileCredentialStore.FileName), Path.Combine(folder, Orv.WebService.Runtime.FileCredentialStore.FileName));
            _host = new HeadlessHost(new HeadlessOptions { PersistentDataPath = folder });
            _server = WorldWebServiceSetup.CreateGameServer(_host.World, rig.Settings, new Orv.Boot.Runtime.DebuggerWebServiceLog());
            Await(() => _server.ConnectServer(null));
            Await(() => _server.AccountLogin(null));
            Await(() => _server.InitSavesDataFromServer(null));
            _server.CompleteInitializeServer();
        }

        public void Take(int offerId, int times)
        {
            Await(() =>
            {
                for (var i = 0; i < times; i++)
                    _server.SendRequest(new RpcRequest(Guid.NewGuid(), OfferRpc.FeatureName, OfferRpc.TakeOffer, new TakeOfferArgs(offerId)), _rig.ServerNow);
                _server.SendAllRequestsImmediately();
                return Task.CompletedTask;
            });
            _host.RunUntil(() => _server.RequestManager is { } manager && !manager.HasPendingRequests(), yieldToIo: true);
        }

        private void Await(Func<Task> step) => _host.RunToCompletion(step, yieldToIo: true);

        public void Dispose()
        {
            Await(_server.StopGameServer);
            _host.Dispose();
        }
    }
}
