/*
 * Runs the development server, or one of the commands push and load, and turns each outcome into
 * an exit code. The arguments are split into a command and its settings, the configuration is
 * built and read into options, and then RunAsync picks the branch to run. It shares command,
 * settingArgs, configuration and options with the code above it, so these must be set before the
 * call. A bad command line, bad settings or a failed start return 2, unusable stored data returns
 * 1, and a CommandFailure brings its own code.
 */
using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Orv.DevServer;

// With "push --x 1" the command is "push" and settingArgs holds the other two; with "--x 1"
// command is null and settingArgs is the whole list.
var command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : null;
var settingArgs = command is null ? args : args[1..];
if (command is not null && command != "push" && command != "load")
{
    Console.Error.WriteLine("Unknown command '" + command + "'; the commands are push and load.");
    Console.Error.WriteLine(DevServerCommandLine.Usage);
    return 2;
}

Dictionary<string, string?> commandLine;
var help = false;
try
{
    // A command's arguments are not parsed as server settings here; RunAsync reads them as pairs.
    commandLine = command is not null ? new() : DevServerCommandLine.Parse(settingArgs, out help);
}
catch (DevServerCommandLineException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(DevServerCommandLine.Usage);
    return 2;
}

if (help)
{
    Console.WriteLine(DevServerCommandLine.Usage);
    return 0;
}

IConfiguration configuration;
DevServerOptions options;
try
{
    // A later source overrides an earlier one: the command line wins over the environment, and the
    // environment over the file.
    configuration = new ConfigurationBuilder()
        .SetBasePath(AppContext.BaseDirectory)
        .AddJsonFile("appsettings.json", optional: true)
        .AddEnvironmentVariables("ORV_DEVSERVER_")
        .AddInMemoryCollection(commandLine)
        .Build();
    options = DevServerSettings.Read(configuration);
}
catch (Exception e) when (e is InvalidDataException or FormatException)
{
    Console.Error.WriteLine("appsettings.json beside the server does not read: " + e.Message.ReplaceLineEndings(" "));
    return 2;
}
catch (DevServerCommandLineException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(DevServerCommandLine.Usage);
    return 2;
}
try
{
    // The await keeps failures inside this try; returning the bare task would let them pass the
    // handlers below.
    return await RunAsync();
}
catch (CommandFailure e)
{
    Console.Error.WriteLine(e.Message);
    return e.ExitCode;
}
catch (DevServerStartException e)
{
    // A port taken or a data folder that cannot be used: told as a bad option value is.
    Console.Error.WriteLine(e.Message);
    return 2;
}
catch (InvalidDataException e)
{
    // Stored data the server will not start on (a damaged key file); the message says what to do.
    Console.Error.WriteLine(e.Message.ReplaceLineEndings(" "));
    return 1;
}

async Task<int> RunAsync()
{
    if (command == "push")
    {
        var pairs = AdminCommand.ReadPairs(settingArgs);
        // "data" is looked up only when "DataFolder" is absent, so "DataFolder" wins if both are
        // given.
        if (pairs.TryGetValue("DataFolder", out var folder) || pairs.TryGetValue("data", out folder))
        {
            options.DataFolder = folder;
        }

        if (pairs.TryGetValue("AdminKey", out var key))
        {
            options.AdminKey = key;
        }

        return await AdminCommand.PushAsync(options, pairs);
    }

    if (command == "load")
    {
        if (settingArgs.Any(a => a is "--help" or "-h"))
        {
            Console.WriteLine(LoadCommand.Usage);
            return 0;
        }

        return await LoadCommand.RunAsync(options, AdminCommand.ReadPairs(settingArgs));
    }

    // Tests the configuration rather than the options, so a level set in any source is kept.
    if (configuration["LogLevel"] is null)
    {
        options.LogLevel = "Information";
    }

    await using var host = await DevServerHost.StartAsync(options);
    Console.WriteLine("Orv development server");
    Console.WriteLine("  Gateway:      " + host.BaseAddress);
    if (host.MqttPort != 0)
    {
        Console.WriteLine("  MQTT (TLS):   " + host.MqttHost + ":" + host.MqttPort);
        Console.WriteLine("  MQTT (WSS):   " + host.MqttWebSocketUri);
    }

    Console.WriteLine("  Certificate SHA-256 pin: " + host.CertificateThumbprint);
    Console.WriteLine("  Data folder:  " + host.DataFolder);
    Console.WriteLine("  Connection file: " + Path.Combine(host.DataFolder, DevServerHost.ConnectionFileName));
    Console.WriteLine("  Admin key file:  " + Path.Combine(host.DataFolder, "admin.key") + " (unless set in the settings)");
    Console.WriteLine("Press Ctrl+C to stop.");

    // Ctrl+C (SIGINT) and SIGTERM both stop the server cleanly: the routes close and the store is flushed.
    var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    void OnSignal(PosixSignalContext context)
    {
        // Cancels the default handling of the signal, which would end the process before StopAsync
        // has run. A repeated signal is harmless because TrySetResult just returns false.
        context.Cancel = true;
        stop.TrySetResult();
    }

    // The registrations last until RunAsync returns, so they still catch signals while the host is
    // stopping.
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    using var quit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnSignal);
    await stop.Task;
    Console.WriteLine("Stopping...");
    await host.StopAsync();
    Console.WriteLine("Stopped.");
    return 0;
}
