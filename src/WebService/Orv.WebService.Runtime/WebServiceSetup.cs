using System.Net.Http;
using ApiGateway.Api.Common;
using Orv.Analytics.Abstractions;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime;

/// <summary>Puts the server connection together from the application's settings and platform pieces.</summary>
public static class WebServiceSetup
{
    /// <summary>
    /// A game server whose credentials live in <paramref name="persistentDataPath"/> (file
    /// "credentials.json", owner-only) and whose plain settings live in <paramref name="store"/>.
    /// </summary>
    public static GameServer CreateGameServer(
        GameServerSettings settings,
        string persistentDataPath,
        IWebServiceSettingsStore store,
        IWebServiceClock clock,
        IWebServiceLog log,
        Func<Metadata>? metadata = null,
        HttpClient? http = null,
        IAnalytics? analytics = null,
        ITimeSystem? timeSystem = null,
        ITutorialCleanup? tutorial = null,
        IConnectionLostPresenter? connectionLost = null,
        ICommandRefusalPresenter? commandRefused = null,
        Orv.Utils.Runtime.PlatformServices? platform = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        platform ??= new Orv.Utils.Runtime.PlatformServices();
        var credentials = new FileCredentialStore(persistentDataPath);
        var services = new GameServerServices(
            http ?? CertificatePolicy.CreateHttpClient(settings),
            clock,
            log,
            store,
            credentials,
            new DeviceIdentity(credentials, store),
            metadata ?? (() => IdsHelper.CreateMetadata(platform)))
        {
            Analytics = analytics,
            Platform = platform,
            TimeSystem = timeSystem,
            Tutorial = tutorial,
            ConnectionLost = connectionLost,
            CommandRefused = commandRefused,
        };
        return new GameServer(settings, services);
    }

    /// <summary>Settings that point at a development server on this machine and pin its certificate.</summary>
    public static GameServerSettings ForLocalServer(this GameServerSettings settings, Uri baseAddress, string certificateThumbprint) =>
        settings with { BaseAddress = baseAddress, PinnedCertificateThumbprint = certificateThumbprint };
}

/// <summary>The same, on a world: its clock, key-value store and persistent data folder.</summary>
public static class WorldWebServiceSetup
{
    public static GameServer CreateGameServer(
        Orv.Engine.World world,
        GameServerSettings settings,
        IWebServiceLog log,
        Func<Metadata>? metadata = null,
        IAnalytics? analytics = null,
        ITimeSystem? timeSystem = null,
        ITutorialCleanup? tutorial = null,
        IConnectionLostPresenter? connectionLost = null,
        ICommandRefusalPresenter? commandRefused = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        // The connection's HTTP client lives as long as the world: the world's end (after the last calls, sent as the
        // game closes) closes its connections, instead of leaving them open to the server until the process ends.
        var http = CertificatePolicy.CreateHttpClient(settings);
        world.Services.GetOrAdd(static () => new WorldHttpClients()).Add(http);
        return WebServiceSetup.CreateGameServer(
            settings,
            world.Storage.FolderPath,
            new KeyValueSettingsStore(world.KeyValueStore),
            new WorldWebServiceClock(world),
            log,
            metadata,
            http,
            analytics,
            timeSystem,
            tutorial,
            connectionLost,
            commandRefused,
            Orv.Utils.Runtime.WorldPlatformServices.Of(world));
    }

    /// <summary>The HTTP clients made for a world's game servers, disposed when the world ends.</summary>
    internal sealed class WorldHttpClients : IDisposable
    {
        private readonly List<HttpClient> _clients = new();

        public void Add(HttpClient client)
        {
            lock (_clients) _clients.Add(client);
        }

        internal IReadOnlyList<HttpClient> Clients
        {
            get
            {
                lock (_clients) return _clients.ToArray();
            }
        }

        public void Dispose()
        {
            HttpClient[] clients;
            lock (_clients)
            {
                clients = _clients.ToArray();
                _clients.Clear();
            }
            foreach (var client in clients) client.Dispose();
        }
    }

    public static DataCache CreateDataCache(Orv.Engine.World world, IGameServer gameServer, GameServerSettings settings, IWebServiceLog log, IAnalytics? analytics = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new DataCache(new DataCacheServices(gameServer, settings, world.Storage.FolderPath, new KeyValueSettingsStore(world.KeyValueStore), new WorldWebServiceClock(world), log)
        {
            Analytics = analytics,
        });
    }

    public static Orv.WebService.Runtime.mqtt.MqttMessageService CreateMqttService(Orv.Engine.World world, IGameServer gameServer, GameServerSettings settings, IWebServiceLog log)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new Orv.WebService.Runtime.mqtt.MqttMessageService(gameServer, settings, new WorldFrameSignals(world), new WorldWebServiceClock(world), log);
    }
}
