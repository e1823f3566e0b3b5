/*
 * Follows one message from the server's admin route over MQTT into the running game. The client
 * must be listening and the change handler attached before the post is made; afterwards the offer
 * is checked in the client's model, the server's stored state and the log.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Orv.Game.Tests.Support;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;
using Orv.WebService.Runtime.mqtt;

namespace Orv.Game.Tests;

public sealed class PushedMessageTests
{
    [Fact]
    public async Task A_message_pushed_through_the_admin_route_reaches_the_running_game()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();

        var service = rig.Service<IMqttMessageService>();
        var mqtt = Assert.IsType<MqttMessageService>(service);
        // Pushing waits for the listening state, so the message is not sent before the client can
        // receive it.
        rig.Pump(() => mqtt.CurrentState == MqttMessageService.State.Listening);
        var offers = rig.Service<Orv.Offers.Abstractions.IOffersModel>();
        var changed = new List<int>();
        // Collects the ids the event reports, so the test can check that offer 77 was announced
        // once and nothing else was.
        rig.OnMain(() => offers.OnOfferChanged += changed.Add);

        var userId = rig.World.Container.Resolve<IGameServer>().InitSessionResponse!.UserId;
        using var http = CertificatePolicy.CreateHttpClient(rig.Settings);
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(rig.Server.BaseAddress, "/admin/push"))
        {
            Content = new StringContent("{\"userId\":\"" + userId + "\",\"type\":\"offersUpdate\",\"body\":{\"updatedOffers\":[{\"offerId\":77,\"skuGroupId\":\"gems\",\"expiresAt\":\"2099-01-01T00:00:00Z\",\"remaining\":1,\"reward\":[]}]}}",
                Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Admin-Key", rig.Server.AdminKey);
        // The frames keep running while the request is under way; awaiting a finished task stays on this thread.
        var send = Task.Run(() => http.SendAsync(request));
        // Blocking on the request here would stop the frames, so completion is polled while the
        // game runs.
        rig.Pump(() => send.IsCompleted);
        using var answer = await send;
        Assert.Equal(HttpStatusCode.NoContent, answer.StatusCode);

        // The HTTP answer does not show that the game has handled the message, so its arrival is
        // awaited separately.
        rig.Pump(() => changed.Count > 0);
        Assert.Equal([77], changed);
        Assert.True(offers.TryGetActiveOffer(77, out _));
        Assert.Contains("\"offerId\":77", rig.Server.ReadPlayerState(userId));
        Assert.True(rig.Logged("MQTT ProcessMessages: Message offersUpdate delivered"));
    }
}
