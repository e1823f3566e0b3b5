using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Orv.DevServer;

/// <summary>
/// The server cannot start where it was told to: a port it is to listen on is taken, or its data folder cannot be
/// made or written. The message is one line naming the port or the folder; the cause is the inner exception.
/// </summary>
public sealed class DevServerStartException : IOException
{
    public DevServerStartException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>The data folder (or a file of it) cannot be made, secured or written.</summary>
    internal static DevServerStartException DataFolder(string folder, Exception cause) =>
        new("The data folder " + folder + " (--data) cannot be used: " + FolderProblem(folder, cause), cause);

    /// <summary>
    /// A listener did not bind. A taken port is named with its option: the port given for it that cannot be bound
    /// now (both, when neither can be told apart). Called once the failed start has let its own listeners go.
    /// </summary>
    internal static DevServerStartException Listen(DevServerOptions options, bool embeddedBroker, IOException cause)
    {
        var inUse = false;
        for (Exception? e = cause; e is not null; e = e.InnerException)
        {
            inUse |= e is Microsoft.AspNetCore.Connections.AddressInUseException
                || e is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse };
        }

        if (!inUse)
        {
            return new DevServerStartException("The server cannot listen on 127.0.0.1: " + OneLine(cause.Message), cause);
        }

        var given = new List<string>();
        if (options.HttpsPort != 0) given.Add(Describe("HTTPS", options.HttpsPort, "--port"));
        if (embeddedBroker && options.MqttPort != 0) given.Add(Describe("MQTT", options.MqttPort, "--mqtt-port"));
        var taken = new List<string>();
        if (options.HttpsPort != 0 && !CanBind(options.HttpsPort)) taken.Add(Describe("HTTPS", options.HttpsPort, "--port"));
        if (embeddedBroker && options.MqttPort != 0 && !CanBind(options.MqttPort)) taken.Add(Describe("MQTT", options.MqttPort, "--mqtt-port"));
        var named = taken.Count > 0 ? taken : given;
        if (named.Count == 0)
        {
            return new DevServerStartException("A port of the server is in use: " + OneLine(cause.Message), cause);
        }

        var ports = string.Join(" or ", named);
        return new DevServerStartException(char.ToUpperInvariant(ports[0]) + ports[1..] + " is in use; give another port, or 0 for a free one.", cause);
    }

    private static string Describe(string kind, int port, string option) =>
        string.Create(CultureInfo.InvariantCulture, $"the {kind} port {port} ({option})");

    private static bool CanBind(int port)
    {
        try
        {
            using var probe = new TcpListener(IPAddress.Loopback, port);
            probe.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>What stands in the folder's way: a file where a folder of its path belongs, else the failure itself.</summary>
    private static string FolderProblem(string folder, Exception cause)
    {
        for (var path = folder; !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (File.Exists(path))
            {
                return path + " is a file, not a folder.";
            }
        }

        return OneLine(cause.Message);
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
