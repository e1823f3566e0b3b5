using System.Net;
using System.Text;
using System.Text.Json;
using Orv.Game.Tests.Support;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;
using Orv.WebService.Runtime.mqtt;

namespace Orv.Game.Tests;

[Collection(GameContextCollection.Name)]
public sealed class PushedMessageTests
{
    private sealed class OffersReceiver : IMqttMessageReceiver
    {
        public List<string> Bodies { get; } = new();

        public MqttMessageType MessageType => MqttMessageType.OffersUpdate;

        public void OnMessageReceived(JsonElement bodyJson) => Bodies.Add(bodyJson.GetRawText());
    }

    [Fact]
    public async Task A_message_pushed_through_the_admin_route_reaches_the_running_game()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();

        var service = rig.Context.GetByInterface<IMqttMessageService>();
        var mqtt = Assert.IsType<MqttMessageService>(service);
        rig.Pump(() => mqtt.CurrentState == MqttMessageService.State.Listening);
        var receiver = new OffersReceiver();
        rig.OnMain(() => mqtt.RegisterReceiver(receiver));

        var userId = rig.World.Container.Resolve<IGameServer>().InitSessionResponse!.UserId;
        using var http = CertificatePolicy.CreateHttpClient(rig.Settings);
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(rig.Server.BaseAddress, "/admin/push"))
        {
            Content = new StringContent("{\"userId\":\"" + userId + "\",\"type\":\"offersUpdate\",\"body\":{\"updatedOffers\":[]}}",
                Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Admin-Key", rig.Server.AdminKey);
        // The frames keep running while the request is under way; awaiting a finished task stays on this thread.
        var send = Task.Run(() => http.SendAsync(request));
        rig.Pump(() => send.IsCompleted);
        using var answer = await send;
        Assert.Equal(HttpStatusCode.NoContent, answer.StatusCode);

        rig.Pump(() => receiver.Bodies.Count > 0);
        Assert.Equal("{\"updatedOffers\":[]}", Assert.Single(receiver.Bodies));
        Assert.True(rig.Logged("MQTT ProcessMessages: Message offersUpdate delivered"));
    }
}
