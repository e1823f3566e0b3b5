namespace Orv.DevServer;

/// <summary>Where the broker of pushed messages is, when it is not the embedded one.</summary>
public sealed class ExternalBrokerOptions
{
    /// <summary>Host name given to clients for MQTT over TLS on TCP; empty means the embedded broker is used.</summary>
    public string Host { get; set; } = "";

    /// <summary>TCP port of the broker.</summary>
    public int Port { get; set; } = 8883;

    /// <summary>Whole secure WebSocket URI given to clients; empty gives none.</summary>
    public string WebSocketUri { get; set; } = "";

    /// <summary>Whether this server's own publishing connection to the broker uses TLS.</summary>
    public bool UseTls { get; set; } = true;

    /// <summary>User name of this server's publishing connection.</summary>
    public string UserName { get; set; } = "";

    /// <summary>Password of this server's publishing connection.</summary>
    public string Password { get; set; } = "";

    /// <summary>PEM file of the certificate authority that signed the broker's certificate (for a private authority).</summary>
    public string CaFile { get; set; } = "";

    /// <summary>SHA-256 thumbprint (hex) of the broker's own certificate, trusted instead of a chain (for a self-signed one).</summary>
    public string CertificatePin { get; set; } = "";

    public bool IsConfigured => !string.IsNullOrWhiteSpace(Host);
}

/// <summary>Settings of the development server (command line, environment or appsettings).</summary>
public sealed class DevServerOptions
{
    /// <summary>Folder of the database, certificate and keys; empty means the user's local application data.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>Folder holding "configs" and "newplayer"; empty means the content copied beside the server.</summary>
    public string ContentFolder { get; set; } = "";

    /// <summary>The table definitions the served tables are checked against; null for all of the game's tables.</summary>
    public IReadOnlyList<Orv.Commons.Configs.IConfigTable>? ConfigTables { get; set; }

    /// <summary>HTTPS port of the gateway, configuration downloads and MQTT over WebSocket; 0 picks a free port.</summary>
    public int HttpsPort { get; set; }

    /// <summary>TLS port of the embedded MQTT broker; 0 picks a free port.</summary>
    public int MqttPort { get; set; }

    /// <summary>Key of the admin routes; when empty one is generated at first start and kept in the data folder.</summary>
    public string AdminKey { get; set; } = "";

    /// <summary>Lifetime of an issued access token.</summary>
    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromDays(7);

    /// <summary>Lifetime of an issued broker credential (the client fetches a fresh one when it expires); null: <see cref="AccessTokenLifetime"/>.</summary>
    public TimeSpan? BrokerTokenLifetime { get; set; }

    /// <summary>Lowest application version refused at session start ("major.minor[.build]"); empty refuses none.</summary>
    public string ForbiddenVersionFrom { get; set; } = "";

    /// <summary>Highest application version refused at session start; empty means no upper bound.</summary>
    public string ForbiddenVersionTo { get; set; } = "";

    /// <summary>Server branches a session may be opened on.</summary>
    public string[] Branches { get; set; } = ["trunk"];

    /// <summary>Shift of the server day's start given in the session answer.</summary>
    public TimeSpan ServerDayStartShift { get; set; } = TimeSpan.Zero;

    /// <summary>An external broker; when not configured the embedded broker is used.</summary>
    public ExternalBrokerOptions ExternalBroker { get; set; } = new();

    /// <summary>
    /// How long a command stays in the journal, which answers a repeated operation id with the stored result; older
    /// entries are pruned in the background.
    /// </summary>
    public TimeSpan JournalRetention { get; set; } = TimeSpan.FromDays(1);

    /// <summary>Largest accepted request body in bytes.</summary>
    public int MaxRequestBytes { get; set; } = 1024 * 1024;

    /// <summary>Most calls in one batch.</summary>
    public int MaxBatchRequests { get; set; } = 200;

    /// <summary>Log level of the web host ("Warning" by default).</summary>
    public string LogLevel { get; set; } = "Warning";

    /// <summary>A further log sink beside the console; tests read the log here.</summary>
    internal Microsoft.Extensions.Logging.ILoggerProvider? LoggerProvider { get; set; }

    /// <summary>The clock of the server; tests put a fake one here.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    internal string ResolveDataFolder()
    {
        if (!string.IsNullOrWhiteSpace(DataFolder))
        {
            return Path.GetFullPath(DataFolder);
        }

        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Path.GetTempPath(), "orv");
        }

        return Path.Combine(root, "Orv", "DevServer");
    }

    internal string ResolveContentFolder()
    {
        if (!string.IsNullOrWhiteSpace(ContentFolder))
        {
            return Path.GetFullPath(ContentFolder);
        }

        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
