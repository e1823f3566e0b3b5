using Microsoft.Extensions.Logging;
using Orv.DevServer.Broker;
using Orv.DevServer.Configs;
using Orv.DevServer.Features;
using Orv.DevServer.Players;
using Orv.DevServer.Security;
using Orv.DevServer.Storage;

namespace Orv.DevServer;

/// <summary>Broker addresses given to clients in the session answer.</summary>
internal sealed record BrokerEndpoints(string MqttsHost, string WssHost, int Port);

/// <summary>Everything the routes of one running server share.</summary>
internal sealed class DevServerState(
    DevServerOptions options,
    string dataFolder,
    string adminKey,
    DevServerDatabase database,
    AccessTokenService tokens,
    ConfigCatalog configs,
    NewPlayerStateFactory newPlayers,
    FeatureHandlers features,
    IPushPublisher publisher,
    ILogger logger)
{
    public DevServerOptions Options { get; } = options;
    public string DataFolder { get; } = dataFolder;
    public string AdminKey { get; } = adminKey;
    public DevServerDatabase Database { get; } = database;
    public AccessTokenService Tokens { get; } = tokens;
    public ConfigCatalog Configs { get; } = configs;
    public NewPlayerStateFactory NewPlayers { get; } = newPlayers;
    public FeatureHandlers Features { get; } = features;
    public IPushPublisher Publisher { get; } = publisher;
    public ILogger Logger { get; } = logger;
    public TimeProvider Time => Options.TimeProvider;

    /// <summary>How account secrets are salted, hashed and found.</summary>
    public AccountSecrets Secrets { get; init; } = null!;

    /// <summary>The gateway's own address (https://127.0.0.1:port/), set once the server listens.</summary>
    public Uri BaseAddress { get; set; } = new("https://127.0.0.1/");

    /// <summary>Set once the server listens; read by the session start.</summary>
    public BrokerEndpoints Endpoints { get; set; } = new("127.0.0.1", "", 0);

    /// <summary>Serialises the batches of one player, so that their state changes never interleave.</summary>
    public PlayerLocks Locks { get; } = new();
}

/// <summary>One lock per player, made when first needed.</summary>
internal sealed class PlayerLocks
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Guid, SemaphoreSlim> _locks = new();

    public SemaphoreSlim For(Guid accountId) => _locks.GetOrAdd(accountId, _ => new SemaphoreSlim(1, 1));
}
