using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Common;

namespace Orv.DevServer.Players;

/// <summary>The stored form of a new player's state: the template checked against the login-state record.</summary>
internal static class NewPlayerState
{
    public static string Create(DevServerState state, Guid userId, DateTimeOffset now)
    {
        var json = state.NewPlayers.CreateJson(userId, now);
        return json.ToJsonString(ApiJson.SerializerOptions);
    }
}
