using System.Globalization;
using System.Text.Json;

namespace Orv.DevServer;

/// <summary>
/// A subcommand (push, load) that cannot do its work, in one line for its user: exit code 2 for what it was given
/// (an option, a file to read), 1 for a server that is not there or does not answer.
/// </summary>
internal sealed class CommandFailure(string message, int exitCode) : Exception(message)
{
    public int ExitCode { get; } = exitCode;

    /// <summary>The gateway address and certificate pin of the server running on a data folder, from its connection file.</summary>
    public static (Uri BaseAddress, string Pin) ReadConnectionFile(string dataFolder)
    {
        var path = Path.Combine(dataFolder, DevServerHost.ConnectionFileName);
        if (!File.Exists(path))
        {
            throw new CommandFailure("No running server found: " + path + " is missing.", 1);
        }

        try
        {
            using var connection = JsonDocument.Parse(File.ReadAllBytes(path));
            var baseAddress = connection.RootElement.GetProperty("baseAddress").GetString();
            var pin = connection.RootElement.GetProperty("certificateSha256").GetString();
            if (!Uri.TryCreate(baseAddress, UriKind.Absolute, out var address) || string.IsNullOrEmpty(pin))
            {
                throw new CommandFailure("The connection file " + path + " names no server address and pin.", 1);
            }

            return (address, pin);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            throw new CommandFailure("The connection file " + path + " does not read: " + OneLine(e.Message), 1);
        }
    }

    /// <summary>The text of a file the command needs, or a failure naming it (<paramref name="what"/> "The --body file").</summary>
    public static string ReadFile(string path, string what)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandFailure(what + " " + path + " cannot be read: " + OneLine(e.Message), 2);
        }
    }

    /// <summary>
    /// Runs <paramref name="talk"/> against the server at <paramref name="server"/>; a server that is gone, presents
    /// another certificate or does not answer in time fails in one line naming its address.
    /// </summary>
    public static async Task<T> TalkingTo<T>(Uri server, TimeSpan timeout, Func<Task<T>> talk)
    {
        try
        {
            return await talk().ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            var cause = e.GetBaseException();
            var reason = ReferenceEquals(cause, e) || e.Message.Contains(cause.Message, StringComparison.Ordinal)
                ? e.Message
                : e.Message + " " + cause.Message;
            throw new CommandFailure("No server answers at " + server + ": " + OneLine(reason), 1);
        }
        catch (TaskCanceledException)
        {
            throw new CommandFailure("The server at " + server + " did not answer within " + timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s.", 1);
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
