using System.Net.Http;
using ApiGateway.Api.Common;
using Orv.Analytics.Abstractions;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime;

/// <summary>What the game server needs from its surroundings.</summary>
public sealed record GameServerServices(
    HttpClient Http,
    IWebServiceClock Clock,
    IWebServiceLog Log,
    IWebServiceSettingsStore Store,
    ICredentialStore Credentials,
    IDeviceIdentity Identity,
    Func<Metadata> Metadata)
{
    public IAnalytics? Analytics { get; init; }

    /// <summary>The platform services the logged-in user's id is handed to (the world's; one of this server's own by default).</summary>
    public Orv.Utils.Runtime.PlatformServices Platform { get; init; } = new();

    public ITimeSystem? TimeSystem { get; init; }

    public ITutorialCleanup? Tutorial { get; init; }

    public IConnectionLostPresenter? ConnectionLost { get; init; }

    public ICommandRefusalPresenter? CommandRefused { get; init; }
}

/// <summary>What the configuration cache needs from its surroundings.</summary>
public sealed record DataCacheServices(
    IGameServer GameServer,
    GameServerSettings Settings,
    string PersistentDataPath,
    IWebServiceSettingsStore Store,
    IWebServiceClock Clock,
    IWebServiceLog Log)
{
    public IAnalytics? Analytics { get; init; }
}
