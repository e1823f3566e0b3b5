using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Orv.DevServer;

/// <summary>
/// Reads <see cref="DevServerOptions"/> from the configuration (command line, environment, appsettings) and checks
/// every value, so a bad one is refused with a message naming the setting instead of failing later with a trace.
/// </summary>
public static class DevServerSettings
{
    /// <summary>The settings in the configuration, checked.</summary>
    /// <exception cref="DevServerCommandLineException">A value that does not read as its setting or lies out of range.</exception>
    public static DevServerOptions Read(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        foreach (var (name, type) in Settings())
        {
            if (configuration[name] is { } value && ReadProblem(type, value) is { } problem)
            {
                throw new DevServerCommandLineException(Describe(name, value, problem));
            }
        }

        var options = new DevServerOptions();
        try
        {
            configuration.Bind(options);
        }
        catch (InvalidOperationException e)
        {
            throw new DevServerCommandLineException("A setting does not read: " + Features.FeatureCall.FirstLine(e.Message));
        }

        // Binding adds a list's items to the default ones: a list given replaces them instead.
        if (configuration.GetSection(nameof(DevServerOptions.Branches)).GetChildren().Select(c => c.Value).ToArray() is { Length: > 0 } branches)
        {
            options.Branches = branches!;
        }

        if (Problem(options) is { } invalid)
        {
            throw new DevServerCommandLineException(invalid);
        }

        return options;
    }

    /// <summary>The first setting whose value is out of range, described in one line; null when all are fine.</summary>
    public static string? Problem(DevServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        string? Port(string name, int value, int lowest) =>
            value < lowest || value > 65535 ? Describe(name, value, $"is not a port number from {lowest} to 65535") : null;
        string? Positive(string name, TimeSpan? value) =>
            value is { } span && span <= TimeSpan.Zero ? Describe(name, span, "is not a positive time") : null;
        string? AtLeastOne(string name, int value) => value < 1 ? Describe(name, value, "is not a number of at least 1") : null;

        return Port(nameof(DevServerOptions.HttpsPort), options.HttpsPort, 0)
            ?? Port(nameof(DevServerOptions.MqttPort), options.MqttPort, 0)
            ?? (options.ExternalBroker.IsConfigured ? Port("ExternalBroker:Port", options.ExternalBroker.Port, 1) : null)
            ?? AtLeastOne(nameof(DevServerOptions.MaxRequestBytes), options.MaxRequestBytes)
            ?? AtLeastOne(nameof(DevServerOptions.MaxBatchRequests), options.MaxBatchRequests)
            ?? Positive(nameof(DevServerOptions.AccessTokenLifetime), options.AccessTokenLifetime)
            ?? Positive(nameof(DevServerOptions.BrokerTokenLifetime), options.BrokerTokenLifetime)
            ?? Positive(nameof(DevServerOptions.JournalRetention), options.JournalRetention)
            ?? (options.ServerDayStartShift.Duration() >= TimeSpan.FromDays(1)
                ? Describe(nameof(DevServerOptions.ServerDayStartShift), options.ServerDayStartShift, "is not less than a day either way")
                : null)
            ?? (TryLogLevel(options.LogLevel, out _) ? null : Describe(nameof(DevServerOptions.LogLevel), options.LogLevel, "is not a log level (" + string.Join(", ", LogLevelNames) + ")"))
            ?? Version(nameof(DevServerOptions.ForbiddenVersionFrom), options.ForbiddenVersionFrom)
            ?? Version(nameof(DevServerOptions.ForbiddenVersionTo), options.ForbiddenVersionTo)
            ?? (options.Branches.Length == 0 || options.Branches.Any(string.IsNullOrWhiteSpace)
                ? Describe(nameof(DevServerOptions.Branches), string.Join(",", options.Branches), "is not a list of branch names")
                : null)
            ?? Pin("ExternalBroker:CertificatePin", options.ExternalBroker.CertificatePin);
    }

    /// <summary>The web host's log level of a setting's text; false for anything but a level's name.</summary>
    internal static bool TryLogLevel(string? text, out LogLevel level)
    {
        level = LogLevel.None;
        return text is not null && LogLevelNames.Contains(text.Trim(), StringComparer.OrdinalIgnoreCase)
            && Enum.TryParse(text.Trim(), ignoreCase: true, out level);
    }

    private static readonly string[] LogLevelNames = Enum.GetNames<LogLevel>();

    private static string? Version(string name, string value) =>
        !string.IsNullOrWhiteSpace(value) && Gateway.VersionRule.Parse(value) is null
            ? Describe(name, value, "is not a version (major.minor[.build])")
            : null;

    private static string? Pin(string name, string value)
    {
        var hex = value.Replace(":", "", StringComparison.Ordinal).Trim();
        return hex.Length == 0 || (hex.Length == 64 && hex.All(char.IsAsciiHexDigit))
            ? null
            : Describe(name, value, "is not a SHA-256 thumbprint (64 hexadecimal digits)");
    }

    /// <summary>Why a text does not read as a value of <paramref name="type"/>, or null when it does.</summary>
    private static string? ReadProblem(Type type, string value)
    {
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target != type && value.Length == 0) return null;
        if (target == typeof(int))
        {
            return int.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out _) ? null : "is not a whole number";
        }

        if (target == typeof(TimeSpan))
        {
            return TimeSpan.TryParse(value, CultureInfo.InvariantCulture, out _) ? null : "is not a time such as 00:00:30 or 1.00:00:00";
        }

        if (target == typeof(bool))
        {
            return bool.TryParse(value, out _) ? null : "is not true or false";
        }

        return null;
    }

    private static string Describe(string name, object value, string problem)
    {
        var shortForm = DevServerCommandLine.ShortFormOf(name);
        var option = shortForm is null ? "--" + name : shortForm + " (" + name + ")";
        return string.Create(CultureInfo.InvariantCulture, $"The value '{value}' of {option} {problem}.");
    }

    /// <summary>Every setting read from the configuration, by its name ("Parent:Child" for nested ones) and type.</summary>
    internal static IEnumerable<(string Name, Type Type)> Settings()
    {
        foreach (var property in typeof(DevServerOptions).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!property.CanWrite || !IsSetting(property.PropertyType)) continue;
            if (property.PropertyType == typeof(ExternalBrokerOptions))
            {
                foreach (var inner in typeof(ExternalBrokerOptions).GetProperties(BindingFlags.Public | BindingFlags.Instance))
                {
                    if (inner.CanWrite) yield return (property.Name + ":" + inner.Name, inner.PropertyType);
                }

                continue;
            }

            yield return (property.Name, property.PropertyType);
        }
    }

    /// <summary>Whether a property is given in the configuration (not a clock or tables set in code).</summary>
    private static bool IsSetting(Type type) =>
        type == typeof(string) || type == typeof(string[]) || type == typeof(ExternalBrokerOptions)
        || (Nullable.GetUnderlyingType(type) ?? type).IsPrimitive || (Nullable.GetUnderlyingType(type) ?? type) == typeof(TimeSpan);
}
