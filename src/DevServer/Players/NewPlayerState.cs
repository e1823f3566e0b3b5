using System.Text.Json;
using ApiGateway.Api;
using StateFusion.View.Rpc;

namespace Orv.DevServer.Players;

/// <summary>The stored form of a new player's state: the template checked against the login-state record.</summary>
internal static class NewPlayerState
{
    public static string Create(DevServerState state, Guid userId, DateTimeOffset now)
    {
        var json = state.NewPlayers.CreateJson(userId, now);
        var record = json.Deserialize<GetStateResponse>(ApiJson.SerializerOptions)
            ?? throw new InvalidDataException("The new-player state is empty.");
        return JsonSerializer.Serialize(record, ApiJson.SerializerOptions);
    }
}
