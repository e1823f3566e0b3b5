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
