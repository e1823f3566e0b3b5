/*
 * Checks that disposing a host also disposes the HTTP clients made for the game servers of its
 * world.
 */
using Orv.Engine;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;
using Orv.WebService.Tests.Support;

namespace Orv.WebService.Tests;

public sealed class WorldSetupTests
{
    [Fact]
    public void The_http_clients_of_a_worlds_game_servers_are_closed_when_the_world_ends()
    {
        var settings = new GameServerSettings { BaseAddress = new Uri("https://127.0.0.1:9/") };
        IReadOnlyList<HttpClient> clients;
        using (var host = new HeadlessHost())
        {
            // Two servers, to show that the world keeps a client for each and closes both.
            WorldWebServiceSetup.CreateGameServer(host.World, settings, new ListLog());
            WorldWebServiceSetup.CreateGameServer(host.World, settings, new ListLog());
            clients = host.World.Services.Get<WorldWebServiceSetup.WorldHttpClients>().Clients;
            Assert.Equal(2, clients.Count);
            // In use while the world runs.
            foreach (var client in clients) client.CancelPendingRequests();
        }
        // A disposed HttpClient throws on this call, so the check needs no network.
        foreach (var client in clients) Assert.Throws<ObjectDisposedException>(client.CancelPendingRequests);
    }
}
