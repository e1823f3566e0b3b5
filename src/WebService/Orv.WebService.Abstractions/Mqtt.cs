using System.Text.Json;

namespace Orv.WebService.Abstractions;

/// <summary>Types of messages pushed by the server.</summary>
public enum MqttMessageType
{
    None = 0,
    OffersUpdate = 1,
}

/// <summary>Takes the pushed messages of one type, on the main thread.</summary>
public interface IMqttMessageReceiver
{
    MqttMessageType MessageType { get; }

    void OnMessageReceived(JsonElement bodyJson);
}

/// <summary>Keeps the connection to the broker of pushed messages and hands them to receivers.</summary>
public interface IMqttMessageService
{
    /// <summary>Enters a receiver under its type; a second one for the same type is refused.</summary>
    void RegisterReceiver(IMqttMessageReceiver receiver);

    void UnregisterReceiver(IMqttMessageReceiver receiver);
}

/// <summary>Per-frame and pause signals of the main loop.</summary>
public interface IFrameSignals
{
    /// <summary>Raised once per frame on the main thread.</summary>
    event Action? OnUpdate;

    /// <summary>Raised with true when the application is paused and false when it returns.</summary>
    event Action<bool>? OnPause;
}

/// <summary>
/// Issues a fresh broker credential for the current session without a new login, so a broker connection closed for
/// an expired credential can come back (the game server implements it; the message service works without it).
/// </summary>
public interface IBrokerCredentialSource
{
    /// <summary>The broker's data with a fresh credential, or null when none could be had (no session, refused, offline).</summary>
    Task<ApiGateway.Api.Session.MqttClientData?> RefreshBrokerCredential();
}
