using Microsoft.Extensions.Configuration;
using Orv.DevServer;

var command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : null;
var settingArgs = command is null ? args : args[1..];
var configuration = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddEnvironmentVariables("ORV_DEVSERVER_")
    .AddCommandLine(command == "push" ? [] : settingArgs)
    .Build();

var options = new DevServerOptions();
configuration.Bind(options);
if (command == "push")
{
    var pairs = AdminCommand.ReadPairs(settingArgs);
    if (pairs.TryGetValue("DataFolder", out var folder))
    {
        options.DataFolder = folder;
    }

    if (pairs.TryGetValue("AdminKey", out var key))
    {
        options.AdminKey = key;
    }

    return await AdminCommand.PushAsync(options, pairs);
}

if (command is not null)
{
    Console.Error.WriteLine("Unknown command " + command + "; commands: push. Settings: --HttpsPort, --MqttPort, --DataFolder, ...");
    return 2;
}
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

var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
await host.StopAsync();
return 0;
