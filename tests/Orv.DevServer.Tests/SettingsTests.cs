/*
 * Checks how the dev server's settings are turned into options and how bad ones are refused.
 * Command-line words pass through the parser into an in-memory configuration, which the settings
 * reader converts and checks. A further case starts with a configuration that never saw the
 * command line, and the last hands options straight to the host, so the same kind of value is
 * tested on three ways in.
 */
using Microsoft.Extensions.Configuration;

namespace Orv.DevServer.Tests;

/// <summary>The standalone server's options: every value is checked, a bad one refused with a message naming it.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// Either step may throw, so a caller of this helper sees parser and reader failures alike. The
    /// parser's out value is not needed here.
    /// </summary>
    private static DevServerOptions Read(params string[] args) =>
        DevServerSettings.Read(new ConfigurationBuilder().AddInMemoryCollection(DevServerCommandLine.Parse(args, out _)).Build());

    /// <summary>
    /// Rows that use a short option expect its configuration key in brackets; rows that use the key
    /// itself expect the key alone. Port 0 is within the range for --port but not for
    /// --broker-port, and the number 3 is refused as a log level.
    /// </summary>
    [Theory]
    [InlineData("--port abc", "The value 'abc' of --port (HttpsPort) is not a whole number.")]
    [InlineData("--port -5", "The value '-5' of --port (HttpsPort) is not a port number from 0 to 65535.")]
    [InlineData("--mqtt-port 70000", "The value '70000' of --mqtt-port (MqttPort) is not a port number from 0 to 65535.")]
    [InlineData("--journal-retention soon", "of --journal-retention (JournalRetention) is not a time")]
    [InlineData("--journal-retention -00:00:30", "of --journal-retention (JournalRetention) is not a positive time.")]
    [InlineData("--MaxRequestBytes x", "The value 'x' of --MaxRequestBytes is not a whole number.")]
    [InlineData("--MaxBatchRequests 0", "of --MaxBatchRequests is not a number of at least 1.")]
    [InlineData("--log-level Loud", "The value 'Loud' of --log-level (LogLevel) is not a log level")]
    [InlineData("--log-level 3", "of --log-level (LogLevel) is not a log level")]
    [InlineData("--broker-host broker.test --broker-port 0", "of --broker-port (ExternalBroker:Port) is not a port number from 1 to 65535.")]
    [InlineData("--broker-pin 12:AB", "of --broker-pin (ExternalBroker:CertificatePin) is not a SHA-256 thumbprint")]
    [InlineData("--ExternalBroker:UseTls maybe", "of --ExternalBroker:UseTls is not true or false.")]
    [InlineData("--ForbiddenVersionFrom next", "of --ForbiddenVersionFrom is not a version")]
    public void A_bad_value_is_refused_in_one_line_naming_the_option(string args, string message)
    {
        // Splitting on spaces means that no value in the rows may contain one.
        var refused = Assert.Throws<DevServerCommandLineException>(() => Read(args.Split(' ')));
        Assert.Contains(message, refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refused.Message);
    }

    [Fact]
    public void Good_values_are_read_and_a_value_from_the_environment_is_checked_alike()
    {
        var options = Read("--port", "5443", "--log-level", "debug", "--journal-retention", "00:00:30", "--Branches:0", "trunk", "--Branches:1", "nightly");
        Assert.Equal((5443, "debug", TimeSpan.FromSeconds(30)), (options.HttpsPort, options.LogLevel, options.JournalRetention));
        Assert.Equal(["trunk", "nightly"], options.Branches);

        var environment = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["MqttPort"] = "eighty" }).Build();
        Assert.Contains("of --mqtt-port (MqttPort) is not a whole number", Assert.Throws<DevServerCommandLineException>(() => DevServerSettings.Read(environment)).Message);
    }

    [Fact]
    public async Task A_server_started_in_process_with_a_bad_setting_is_refused_before_it_touches_its_folder()
    {
        // The fresh name ensures that only the start itself could have created this folder.
        var folder = Path.Combine(Path.GetTempPath(), "orv-devserver-tests", Guid.NewGuid().ToString("N"));
        var refused = await Assert.ThrowsAsync<ArgumentException>(() => DevServerHost.StartAsync(new DevServerOptions { DataFolder = folder, LogLevel = "Loud" }));
        Assert.Contains("is not a log level", refused.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(folder));
    }
}
