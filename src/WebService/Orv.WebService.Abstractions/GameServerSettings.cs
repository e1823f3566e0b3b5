namespace Orv.WebService.Abstractions;

/// <summary>
/// Where and as what the client talks to the game server. Built by the application from its settings;
/// nothing of it is hard-wired in the connection code.
/// </summary>
public sealed record GameServerSettings
{
    /// <summary>The gateway address, an absolute HTTPS URI. Empty means "no server configured".</summary>
    public Uri? BaseAddress { get; init; }

    /// <summary>
    /// Replaces the broker address of the session answer when set: "mqtts://host:port" for TLS on TCP,
    /// "wss://host:port/path" for a secure WebSocket.
    /// </summary>
    public Uri? MqttOverride { get; init; }

    /// <summary>
    /// SHA-256 (or SHA-1) thumbprint, in hexadecimal, of the one certificate accepted from a loopback host
    /// when the system's validation refuses it (the development server's self-made certificate).
    /// </summary>
    public string? PinnedCertificateThumbprint { get; init; }

    /// <summary>
    /// The pinned thumbprint when it is known only once the server's certificate is made (a server in the same
    /// process, making it while the game starts); used when <see cref="PinnedCertificateThumbprint"/> is not set.
    /// Requests wait for <see cref="ServerReady"/>, which a server completes only with its certificate in hand; a pin
    /// not there yet, or one that failed, pins nothing.
    /// </summary>
    public Task<string>? PendingCertificateThumbprint { get; init; }

    /// <summary>The application version text sent as "X-Application-Version".</summary>
    public string ApplicationVersion { get; init; } = "0.0.0";

    /// <summary>
    /// Completes once the server takes requests (a server started in the same process, still starting); requests
    /// wait for it within their time-out. None: the server is taken to be up.
    /// </summary>
    public Task? ServerReady { get; init; }

    /// <summary>The platform code sent as "X-Application-Platform": "ios", "an" or "un".</summary>
    public string Platform { get; init; } = "un";

    /// <summary>The server branch named at session start.</summary>
    public string Branch { get; init; } = "trunk";

    /// <summary>Time-out of one gateway exchange.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Time-out of one download attempt; a stalled transfer counts as a failed attempt.</summary>
    public TimeSpan DownloadTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>The longest wait for the player state answer before the load counts as failed.</summary>
    public TimeSpan StateLoadTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Time-out of an MQTT connect.</summary>
    public TimeSpan MqttConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Delay before an MQTT reconnect.</summary>
    public TimeSpan MqttReconnectDelay { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Connect to the broker through the secure WebSocket address from the start.</summary>
    public bool MqttUseWebSocket { get; init; }

    /// <summary>Largest number of entries read from a configuration archive.</summary>
    public int MaxArchiveEntries { get; init; } = 4096;

    /// <summary>Largest total of uncompressed bytes read from a configuration archive.</summary>
    public long MaxArchiveBytes { get; init; } = 512L * 1024 * 1024;

    /// <summary>Largest body accepted from one download or gateway answer.</summary>
    public long MaxDownloadBytes { get; init; } = 256L * 1024 * 1024;

    /// <summary>How many times a token issue answered "not found" may restart the account creation.</summary>
    public int MaxAccountRestarts { get; init; } = 3;
}
