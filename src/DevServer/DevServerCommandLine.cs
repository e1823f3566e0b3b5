/*
 * Turns command-line arguments into a dictionary from setting name to text value. Parse walks the
 * arguments once, maps a short option through a fixed table or checks a full name against the
 * names DevServerSettings.Settings() yields, then takes the value from the same argument or the
 * following one. ShortFormOf reads the same table backwards, from setting to option. Bad input
 * ends the walk with a DevServerCommandLineException, so the caller gets either the whole result
 * or none of it.
 */
namespace Orv.DevServer;

/// <summary>
/// The standalone server's command line: the documented short options, and every setting of
/// <see cref="DevServerOptions"/> by its own name ("--HttpsPort 5443", "--ExternalBroker:Host broker"). Anything
/// else is refused, so a mistyped option is never silently ignored.
/// </summary>
public static class DevServerCommandLine
{
    /// <summary>Short option → setting name.</summary>
    private static readonly Dictionary<string, string> ShortForms = new(StringComparer.Ordinal)
    {
        ["--data"] = nameof(DevServerOptions.DataFolder),
        ["--content"] = nameof(DevServerOptions.ContentFolder),
        ["--port"] = nameof(DevServerOptions.HttpsPort),
        ["--mqtt-port"] = nameof(DevServerOptions.MqttPort),
        ["--log-level"] = nameof(DevServerOptions.LogLevel),
        ["--journal-retention"] = nameof(DevServerOptions.JournalRetention),
        ["--broker-host"] = nameof(DevServerOptions.ExternalBroker) + ":" + nameof(ExternalBrokerOptions.Host),
        ["--broker-port"] = nameof(DevServerOptions.ExternalBroker) + ":" + nameof(ExternalBrokerOptions.Port),
        ["--broker-ca"] = nameof(DevServerOptions.ExternalBroker) + ":" + nameof(ExternalBrokerOptions.CaFile),
        ["--broker-pin"] = nameof(DevServerOptions.ExternalBroker) + ":" + nameof(ExternalBrokerOptions.CertificatePin),
    };

    /// <summary>
    /// The push and load words shown here are not options: Parse refuses them as unexpected
    /// arguments, so a caller has to deal with them before calling it.
    /// </summary>
    public const string Usage = """
        Usage: dotnet run --project src/DevServer -- [options]
               dotnet run --project src/DevServer -- push --user ID --type TYPE --body JSON|@FILE [--data DIR]
               dotnet run --project src/DevServer -- load [--data DIR] [--workers N] [--seconds S] (load --help: all)
          --data DIR               data folder (database, certificate, keys); default: the user's local
                                   application data, Orv/DevServer
          --content DIR            folder with configs/ and newplayer/ (default: the content beside the server)
          --port N                 HTTPS port of the gateway and of MQTT over WebSocket (default 0: a free port)
          --mqtt-port N            TLS port of the embedded MQTT broker (default 0: a free port)
          --log-level LEVEL        web host log level (default Information)
          --journal-retention T    how long repeated operation ids are answered from the journal (default 1.00:00:00)
          --broker-host HOST       use an external MQTT broker at HOST instead of the embedded one
          --broker-port N          its TLS port (default 8883)
          --broker-ca FILE         PEM file of the authority that signed the external broker's certificate
          --broker-pin SHA256      or the SHA-256 thumbprint of the external broker's certificate
          --help                   show this text
        Every setting can also be given by its own name (--HttpsPort 5443, --ExternalBroker:UserName NAME), in
        appsettings.json beside the server or in ORV_DEVSERVER_* environment variables.
        """;

    /// <summary>
    /// The settings given on the command line as configuration pairs (setting name → value).
    /// </summary>
    /// <exception cref="DevServerCommandLineException">An unknown option or a missing value.</exception>
    public static Dictionary<string, string?> Parse(IReadOnlyList<string> args, out bool help)
    {
        help = false;
        var known = KnownSettings();
        // Ignoring case makes "--httpsport" and "--HttpsPort" fill one entry.
        var pairs = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h" or "-?")
            {
                // Parsing goes on after a help request, so a bad argument later in the line still
                // throws.
                help = true;
                continue;
            }

            // Stray words, single-dash options and a bare "--" end here.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                throw new DevServerCommandLineException($"Unexpected argument '{arg}'.");
            }

            string? value = null;
            var name = arg;
            // Splits at the first '=', so "--port=5443" gives "--port" and "5443", and a value may
            // itself contain '='. The bound of 2 demands at least one character of name: "--=x"
            // stays whole and is refused below as unknown. "--port=" gives an empty value, not a
            // missing one.
            if (arg.IndexOf('=') is var eq and > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }

            string setting;
            if (ShortForms.TryGetValue(name, out var mapped))
            {
                setting = mapped;
            }
            else
            {
                // Accepts the double underscore of environment variable names too:
                // "--ExternalBroker__Host" becomes "ExternalBroker:Host".
                setting = name[2..].Replace("__", ":", StringComparison.Ordinal);
                if (!known.Contains(setting))
                {
                    throw new DevServerCommandLineException($"Unknown option '{name}'.");
                }
            }

            if (value is null)
            {
                // A following argument that starts with "--" counts as the next option, so such a
                // value must be joined with '='. A single dash passes: "-1" is taken as a value.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new DevServerCommandLineException($"Option '{name}' needs a value.");
                }

                // Advancing i here keeps the loop from reading the value as an option.
                value = args[++i];
            }

            // The last one wins: "--port 1 --HttpsPort 2" leaves HttpsPort at "2", as both forms
            // share a key. Values stay unchecked text.
            pairs[setting] = value;
        }

        return pairs;
    }

    /// <summary>The short option of a setting ("--port" for HttpsPort), or null when it has none.</summary>
    public static string? ShortFormOf(string setting) =>
        ShortForms.FirstOrDefault(pair => string.Equals(pair.Value, setting, StringComparison.OrdinalIgnoreCase)).Key;

    /// <summary>Every setting name the options bind, nested ones as "Parent:Child", list items as "Name:0".</summary>
    private static HashSet<string> KnownSettings()
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, type) in DevServerSettings.Settings())
        {
            names.Add(name);
            if (type.IsArray)
            {
                // Array items are accepted by index from 0 to 15; "Name:16" is refused as unknown.
                for (var index = 0; index < 16; index++) names.Add(name + ":" + index);
            }
        }

        return names;
    }
}

/// <summary>
/// Its message quotes the argument or option name as typed, ready to show to the user.
/// </summary>
public sealed class DevServerCommandLineException(string message) : Exception(message);
