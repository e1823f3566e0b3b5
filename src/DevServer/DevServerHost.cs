using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using MQTTnet.AspNetCore;
using MQTTnet.Server;
using Orv.DevServer.Broker;
using Orv.DevServer.Configs;
using Orv.DevServer.Features;
using Orv.DevServer.Gateway;
using Orv.DevServer.Players;
using Orv.DevServer.Security;
using Orv.DevServer.Storage;

namespace Orv.DevServer;

/// <summary>
/// The development server: the gateway, the configuration downloads and the broker of pushed messages,
/// on the loopback interface over TLS with a self-signed certificate kept in the data folder.
/// Start it with <see cref="StartAsync"/>; clients pin <see cref="CertificateThumbprint"/>.
/// </summary>
public sealed class DevServerHost : IAsyncDisposable
{
    /// <summary>Path of the WebSocket endpoint of the embedded broker.</summary>
    public const string MqttWebSocketPath = "/mqtt";

    /// <summary>File in the data folder that describes the running server to local clients (no secrets).</summary>
    public const string ConnectionFileName = "connection.json";

    private readonly WebApplication _app;
    private readonly DevServerDatabase _database;
    private readonly IPushPublisher _publisher;
    private readonly JournalPruner _pruner;
    private readonly ILogger _logger;
    private BrokerGuard? _guard;
    private Timer? _expirySweep;
    private int _stopped;

    /// <summary>Log category of the generic host's own lines (start, stop, background service failures).</summary>
    private const string HostCategory = "Microsoft.Extensions.Hosting.Internal.Host";

    private DevServerHost(WebApplication app, DevServerState state, X509Certificate2 certificate,
        int httpsPort, int mqttPort, Uri? mqttWebSocketUri)
    {
        _app = app;
        _database = state.Database;
        _publisher = state.Publisher;
        _pruner = new JournalPruner(state.Database, state.Options.JournalRetention, state.Time, state.Logger);
        _logger = state.Logger;
        DataFolder = state.DataFolder;
        AdminKey = state.AdminKey;
        Features = state.Features;
        HttpsPort = httpsPort;
        MqttPort = mqttPort;
        BaseAddress = new Uri("https://127.0.0.1:" + httpsPort + "/");
        MqttWebSocketUri = mqttWebSocketUri;
        Certificate = X509CertificateLoader.LoadCertificate(certificate.RawData);
        CertificateThumbprint = CertificateStore.Sha256Thumbprint(certificate);
        CertificatePem = certificate.ExportCertificatePem();
    }

    /// <summary>The gateway address, "https://127.0.0.1:{port}/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>HTTPS port of the gateway, configuration downloads and MQTT over WebSocket.</summary>
    public int HttpsPort { get; }

    /// <summary>TLS port of the embedded broker (MQTT over TCP); 0 when an external broker is used.</summary>
    public int MqttPort { get; }

    /// <summary>Host name of the embedded broker.</summary>
    public string MqttHost => "127.0.0.1";

    /// <summary>Secure WebSocket URI of the embedded broker; null when an external broker is used.</summary>
    public Uri? MqttWebSocketUri { get; }

    /// <summary>The server's certificate (public part only).</summary>
    public X509Certificate2 Certificate { get; }

    /// <summary>SHA-256 thumbprint of the server's certificate, upper-case hexadecimal.</summary>
    public string CertificateThumbprint { get; }

    /// <summary>The server's certificate in PEM form.</summary>
    public string CertificatePem { get; }

    /// <summary>The data folder in use.</summary>
    public string DataFolder { get; }

    /// <summary>The key of the admin routes (header "X-Admin-Key").</summary>
    public string AdminKey { get; }

    /// <summary>The dispatch table of feature calls; features add their handlers here.</summary>
    public FeatureHandlers Features { get; }

    /// <summary>
    /// Loads (or creates) the certificate the server will present from its data folder, so that a client can be set up
    /// to pin its thumbprint (<see cref="Thumbprint"/>) before the server has started; the start given it
    /// (<see cref="StartAsync(DevServerOptions, X509Certificate2, CancellationToken)"/>) does not read it again.
    /// </summary>
    public static X509Certificate2 PrepareCertificate(DevServerOptions options) =>
        CertificateStore.LoadOrCreate(PrepareDataFolder(options), options.TimeProvider);

    /// <summary>
    /// Creates the data folder when missing and makes it its owner's alone (as the start does); returns its full path.
    /// Lets a caller find an unusable folder before the start, which would fail on it.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be made or secured (a file in its place).</exception>
    /// <exception cref="UnauthorizedAccessException">No right to make or secure it.</exception>
    public static string PrepareDataFolder(DevServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var dataFolder = options.ResolveDataFolder();
        SecretFile.OwnerOnlyFolder(dataFolder);
        return dataFolder;
    }

    /// <summary>The SHA-256 thumbprint a client pins for <paramref name="certificate"/>, upper-case hexadecimal.</summary>
    public static string Thumbprint(X509Certificate2 certificate)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        return CertificateStore.Sha256Thumbprint(certificate);
    }

    /// <summary>A TCP port free on the loopback interface now (for a server that is to start a moment later).</summary>
    public static int FreeLoopbackPort()
    {
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Starts a server with the given settings; completes when it accepts connections.</summary>
    /// <exception cref="ArgumentException">A setting out of range (see <see cref="DevServerSettings.Problem"/>).</exception>
    public static Task<DevServerHost> StartAsync(DevServerOptions options, CancellationToken cancellationToken = default) =>
        StartCoreAsync(options, null, cancellationToken);

    /// <summary>Starts a server presenting <paramref name="certificate"/> (from <see cref="PrepareCertificate"/>); completes when it accepts connections.</summary>
    /// <exception cref="ArgumentException">A setting out of range (see <see cref="DevServerSettings.Problem"/>).</exception>
    public static Task<DevServerHost> StartAsync(DevServerOptions options, X509Certificate2 certificate, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        return StartCoreAsync(options, Task.FromResult(certificate), cancellationToken);
    }

    /// <summary>
    /// Starts a server presenting the certificate <paramref name="certificate"/> gives (<see cref="PrepareCertificate"/>
    /// run meanwhile by the caller): the start reads its tables and builds its host while the certificate is made,
    /// and fails as that task does when it fails.
    /// </summary>
    /// <exception cref="ArgumentException">A setting out of range (see <see cref="DevServerSettings.Problem"/>).</exception>
    public static Task<DevServerHost> StartAsync(DevServerOptions options, Task<X509Certificate2> certificate, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        return StartCoreAsync(options, certificate, cancellationToken);
    }

    /// <summary>A failure of the data folder's file system: the folder or a file of it cannot be made, secured or written.</summary>
    private static bool IsFolderFailure(Exception e) => e is IOException or UnauthorizedAccessException;

    /// <summary>Closes the store once its opening ends, when the start fails before it is used.</summary>
    private static async Task CloseWhenOpened(Task<DevServerDatabase> opening)
    {
        try
        {
            (await opening.ConfigureAwait(false)).Close();
        }
        catch (Exception)
        {
            // It did not open: nothing to close, and the start's own failure is the one to report.
        }
    }

    private static async Task<DevServerHost> StartCoreAsync(DevServerOptions options, Task<X509Certificate2>? prepared, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (DevServerSettings.Problem(options) is { } problem)
        {
            throw new ArgumentException(problem, nameof(options));
        }

        var time = options.TimeProvider;
        var dataFolder = options.ResolveDataFolder();
        // Player states and account secrets live here: the folder is its owner's alone.
        try
        {
            SecretFile.OwnerOnlyFolder(dataFolder);
        }
        catch (Exception e) when (IsFolderFailure(e))
        {
            throw DevServerStartException.DataFolder(dataFolder, e);
        }
        var contentFolder = options.ResolveContentFolder();
        // The tables are read and checked while the server is built and starts and the first client connects, rather
        // than on the first request that needs them (a first start waited for them); that request takes the same lock
        // and the result. A failure here is the first request's to report; what the check logs waits for the logger.
        var configLog = new PendingLogger();
        var configs = new ConfigCatalog(Path.Combine(contentFolder, "configs"), configLog, options.ConfigTables);
        _ = Task.Run(() =>
        {
            try
            {
                configs.Latest();
            }
            catch (Exception)
            {
                // Reported when a request reads them.
            }
        }, CancellationToken.None);
        // The system's trusted certificates are read once per process, by the first certificate chain built: Kestrel's
        // set-up of the server certificate in the start below, and the client's check of the first handshake. Read
        // here, on a pool thread, they are ready by then.
        _ = Task.Run(CertificateStore.ReadSystemTrust, CancellationToken.None);
        // The first session of a new player reads and writes the whole state record: its JSON type information is
        // built meanwhile too, instead of on that request.
        _ = Task.Run(() => Orv.Commons.Json.GeneratedJson.Prepare(ApiGateway.Api.ApiJson.GeneratedOptions, typeof(StateFusion.View.Rpc.GetStateResponse)), CancellationToken.None);

        X509Certificate2? certificate;
        try
        {
            certificate = prepared is null ? CertificateStore.LoadOrCreate(dataFolder, time) : null;
        }
        catch (Exception e) when (IsFolderFailure(e))
        {
            throw DevServerStartException.DataFolder(dataFolder, e);
        }
        // The keys are read (on a first start made and written to disk) while the web host is built.
        var signingKeyRead = Task.Run(() => SecretFile.ReadOrCreateKey(Path.Combine(dataFolder, "token-signing.key"), 32), CancellationToken.None);
        var bucketKeyRead = Task.Run(() => SecretFile.ReadOrCreateKey(Path.Combine(dataFolder, "account-bucket.key"), 32, findsStoredData: true), CancellationToken.None);
        var adminKeyRead = Task.Run(() => ResolveAdminKey(options, dataFolder), CancellationToken.None);
        DevServerSettings.TryLogLevel(options.LogLevel, out var logLevel);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(DevServerHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(logLevel);
        foreach (var category in RequestLog.QuietCategories)
        {
            builder.Logging.AddFilter(category, level => level >= LogLevel.Warning && level >= logLevel);
        }

        // The generic host logs a failed start or stop with its whole trace and then throws the same failure to this
        // start (or stop), whose caller reports it (the standalone server in one line): not logged twice.
        builder.Logging.AddFilter(HostCategory, level => level >= logLevel && level != LogLevel.Error);

        if (options.LoggerProvider is not null)
        {
            builder.Logging.AddProvider(options.LoggerProvider);
        }
        builder.Services.AddRouting();
        // The process's owner decides what Ctrl+C and SIGTERM do (the standalone server stops, the game quits): the
        // host's console lifetime would take the signals over and stop only the server, leaving a game running without it.
        builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();

        // A certificate made elsewhere is awaited only now that the host's set-up needs it.
        try
        {
            certificate ??= await prepared!.ConfigureAwait(false);
        }
        catch (Exception e) when (IsFolderFailure(e))
        {
            throw DevServerStartException.DataFolder(dataFolder, e);
        }
        var useEmbeddedBroker = !options.ExternalBroker.IsConfigured;
        ListenOptions? httpsListen = null;
        ListenOptions? mqttListen = null;
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBytes;
            kestrel.Listen(IPAddress.Loopback, options.HttpsPort, listen =>
            {
                listen.Protocols = HttpProtocols.Http1AndHttp2;
                listen.UseHttps(certificate);
                httpsListen = listen;
            });
            if (useEmbeddedBroker)
            {
                kestrel.Listen(IPAddress.Loopback, options.MqttPort, listen =>
                {
                    listen.UseHttps(certificate);
                    listen.UseMqtt();
                    mqttListen = listen;
                });
            }
        });

        if (useEmbeddedBroker)
        {
            builder.Services.AddConnections();
            builder.Services.AddHostedMqttServer(o => o.WithoutDefaultEndpoint().WithPersistentSessions(false));
            builder.Services.AddMqttConnectionHandler();
        }

        // The store opens (and on a first start creates its schema) while the web host is built.
        var opening = Task.Run(() => new DevServerDatabase(dataFolder), CancellationToken.None);
        WebApplication app;
        try
        {
            app = builder.Build();
        }
        catch
        {
            await CloseWhenOpened(opening).ConfigureAwait(false);
            throw;
        }
        DevServerDatabase database;
        try
        {
            database = await opening.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            if (IsFolderFailure(e))
            {
                throw DevServerStartException.DataFolder(dataFolder, e);
            }

            throw;
        }
        var loggerFactory = app.Services.GetRequiredService<ILoggerFactory>();
        var logger = loggerFactory.CreateLogger("Orv.DevServer");
        configLog.Attach(logger);

        byte[] signingKey;
        byte[] bucketKey;
        string adminKey;
        try
        {
            signingKey = await signingKeyRead.ConfigureAwait(false);
            bucketKey = await bucketKeyRead.ConfigureAwait(false);
            adminKey = await adminKeyRead.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            database.Close();
            if (IsFolderFailure(e))
            {
                throw DevServerStartException.DataFolder(dataFolder, e);
            }

            throw;
        }
        var tokens = new AccessTokenService(signingKey, time);
        IPushPublisher publisher;
        BrokerGuard? guard = null;
        TaskCompletionSource? brokerStarted = null;
        if (useEmbeddedBroker)
        {
            var mqtt = app.Services.GetRequiredService<MqttServer>();
            guard = new BrokerGuard(tokens, database, time);
            guard.Attach(mqtt);
            brokerStarted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var started = brokerStarted;
            mqtt.StartedAsync += _ =>
            {
                started.TrySetResult();
                return Task.CompletedTask;
            };
            publisher = new EmbeddedPushPublisher(mqtt);
        }
        else
        {
            publisher = new ExternalPushPublisher(options.ExternalBroker);
        }

        var state = new DevServerState(
            options,
            dataFolder,
            adminKey,
            database,
            tokens,
            configs,
            new NewPlayerStateFactory(Path.Combine(contentFolder, "newplayer")),
            new FeatureHandlers(),
            publisher,
            logger)
        {
            Secrets = new AccountSecrets(bucketKey),
        };
        state.Features.RegisterDefaults(contentFolder);

        RequestLog.Use(app, time);
        GatewayEndpoints.Map(app, state);
        AdminEndpoints.Map(app, state);
        if (useEmbeddedBroker)
        {
            app.MapMqtt(MqttWebSocketPath);
        }

        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            if (brokerStarted is not null)
            {
                await brokerStarted.Task.WaitAsync(TimeSpan.FromSeconds(30), cancellationToken).ConfigureAwait(false);
            }
        }
        catch (Exception e)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            database.Close();
            await publisher.DisposeAsync().ConfigureAwait(false);
            if (e is IOException listen)
            {
                // Named once the listeners that did bind are let go, so that only a port taken by another is named.
                throw DevServerStartException.Listen(options, useEmbeddedBroker, listen);
            }

            throw;
        }

        var httpsPort = httpsListen!.IPEndPoint!.Port;
        var mqttPort = mqttListen?.IPEndPoint?.Port ?? 0;
        state.Endpoints = BuildEndpoints(options, httpsPort, mqttPort);
        state.BaseAddress = new Uri("https://127.0.0.1:" + httpsPort.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/");
        var host = new DevServerHost(app, state, certificate, httpsPort, mqttPort,
            useEmbeddedBroker ? new Uri("wss://127.0.0.1:" + httpsPort + MqttWebSocketPath) : null);
        host.WriteConnectionFile();
        host._pruner.Start();
        host._guard = guard;
        if (guard is not null)
        {
            host._expirySweep = new Timer(_ => _ = guard.DisconnectExpiredAsync(), null, BrokerGuard.ExpirySweep, BrokerGuard.ExpirySweep);
        }
        return host;
    }

    /// <summary>Publishes a pushed message {"result":{"type":...,"body":...}} to a player's topic.</summary>
    public Task PushAsync(Guid userId, string type, JsonElement body, CancellationToken cancellationToken = default) =>
        PushService.PushAsync(_publisher, userId, type, body, cancellationToken);

    /// <summary>Every command received from a player, oldest first.</summary>
    public IReadOnlyList<JournalEntry> ReadJournal(Guid userId) => _database.ReadJournal(userId);

    /// <summary>The stored state of a player as JSON, or null for an unknown player.</summary>
    public string? ReadPlayerState(Guid userId) => _database.ReadState(userId);

    /// <summary>Stops the server and releases the data folder.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        if (_expirySweep is not null)
        {
            await _expirySweep.DisposeAsync().ConfigureAwait(false);
        }

        try
        {
            if (_guard is not null)
            {
                await _guard.DisconnectAllAsync().ConfigureAwait(false);
            }

            await _app.StopAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            await _publisher.DisposeAsync().ConfigureAwait(false);
            await _pruner.DisposeAsync().ConfigureAwait(false);
            _database.Close();
            try
            {
                var connection = Path.Combine(DataFolder, ConnectionFileName);
                if (File.Exists(connection)) File.Delete(connection);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next start to overwrite.
            }
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    /// <summary>The host's lifetime (the owner's, not the console's).</summary>
    internal IHostLifetime Lifetime => _app.Services.GetRequiredService<IHostLifetime>();

    /// <summary>Ends the broker connections whose credential expired now (it also runs every half minute).</summary>
    internal Task<int> DisconnectExpiredBrokerClientsAsync() => _guard?.DisconnectExpiredAsync() ?? Task.FromResult(0);

    /// <summary>Prunes the journal now (it also runs in the background); returns how many entries went.</summary>
    internal int PruneJournal() => _pruner.PruneOnce();

    /// <summary>Time between two background prunes of the journal.</summary>
    internal TimeSpan JournalPrunePeriod => _pruner.Period;

    private static BrokerEndpoints BuildEndpoints(DevServerOptions options, int httpsPort, int mqttPort)
    {
        if (options.ExternalBroker.IsConfigured)
        {
            return new BrokerEndpoints(options.ExternalBroker.Host, options.ExternalBroker.WebSocketUri, options.ExternalBroker.Port);
        }

        return new BrokerEndpoints("127.0.0.1", "wss://127.0.0.1:" + httpsPort + MqttWebSocketPath, mqttPort);
    }

    private static string ResolveAdminKey(DevServerOptions options, string dataFolder)
    {
        if (!string.IsNullOrWhiteSpace(options.AdminKey))
        {
            return options.AdminKey;
        }

        var path = Path.Combine(dataFolder, "admin.key");
        var stored = SecretFile.TryReadBytes(path);
        if (stored is { Length: >= 32 })
        {
            return Encoding.ASCII.GetString(stored).Trim();
        }

        var key = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        SecretFile.WriteBytes(path, Encoding.ASCII.GetBytes(key));
        return key;
    }

    /// <summary>
    /// The connection file's text, indented JSON (written field by field: the server's start waits for it, and the
    /// serializer's first use of a dictionary of objects costs it tens of milliseconds).
    /// </summary>
    internal static byte[] ConnectionDescription(Uri baseAddress, string? mqttHost, int mqttPort, Uri? mqttWebSocketUri,
        string certificateSha256, string certificatePem)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("baseAddress", baseAddress.ToString());
            json.WriteString("mqttHost", mqttHost);
            json.WriteNumber("mqttPort", mqttPort);
            json.WriteString("mqttWebSocketUri", mqttWebSocketUri?.ToString());
            json.WriteString("certificateSha256", certificateSha256);
            json.WriteString("certificatePem", certificatePem);
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void WriteConnectionFile()
    {
        var path = Path.Combine(DataFolder, ConnectionFileName);
        try
        {
            File.WriteAllBytes(path, ConnectionDescription(BaseAddress, MqttPort == 0 ? null : MqttHost, MqttPort,
                MqttWebSocketUri, CertificateThumbprint, CertificatePem));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a description for tools: the server serves without it.
            _logger.LogWarning("The connection file {Path} cannot be written: {Reason}", path, e.Message);
        }
    }
}

/// <summary>A host lifetime that leaves the process's signals to whoever started the server.</summary>
internal sealed class OwnerLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
