/*
 * Turns command-line words into one HTTP POST to a running server and reports the outcome as an
 * exit code. ReadPairs makes the name-to-value map that PushAsync takes. PushAsync checks the
 * arguments and parses the body before it looks for the server, so bad input ends with 2 even when
 * none is running. Unreadable files and connection trouble surface as CommandFailure, which passes
 * through to the caller.
 */
using System.Text;
using System.Text.Json;
using Orv.DevServer.Security;

namespace Orv.DevServer;

/// <summary>
/// "push --user ID --type TYPE --body JSON|@FILE": asks a running server (found through the connection
/// file of its data folder) to publish a pushed message to a player.
/// </summary>
internal static class AdminCommand
{
    public static async Task<int> PushAsync(DevServerOptions options, IReadOnlyDictionary<string, string> arguments)
    {
        if (!arguments.TryGetValue("user", out var userText) || !Guid.TryParse(userText, out var userId)
            || !arguments.TryGetValue("type", out var type) || string.IsNullOrWhiteSpace(type)
            || !arguments.TryGetValue("body", out var bodyText))
        {
            Console.Error.WriteLine("usage: push --user <player id> --type <message type> --body <json | @file> [--DataFolder <folder>]");
            return 2;
        }

        if (bodyText.StartsWith('@'))
        {
            bodyText = CommandFailure.ReadFile(bodyText[1..], "The --body file");
        }

        JsonElement body;
        try
        {
            body = JsonDocument.Parse(bodyText).RootElement.Clone();
        }
        catch (JsonException e)
        {
            Console.Error.WriteLine("The body is not valid JSON: " + e.Message);
            return 2;
        }

        var dataFolder = options.ResolveDataFolder();
        var (baseAddress, pin) = CommandFailure.ReadConnectionFile(dataFolder);
        // A configured key is used as it stands; one read from the file is trimmed, because a
        // trailing line break is not allowed in a header value.
        var adminKey = !string.IsNullOrWhiteSpace(options.AdminKey)
            ? options.AdminKey
            : CommandFailure.ReadFile(Path.Combine(dataFolder, "admin.key"), "The admin key file").Trim();

        using var http = new HttpClient(CertificatePin.CreateHttpHandler(pin)) { BaseAddress = baseAddress, Timeout = Timeout };
        // The body is a JsonElement, so it is embedded as JSON rather than as a quoted string.
        var payload = JsonSerializer.Serialize(new Dictionary<string, object> { ["userId"] = userId, ["type"] = type, ["body"] = body });
        var status = await CommandFailure.TalkingTo(baseAddress, Timeout, async () =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/admin/push")
            {
                Content = new StringContent(payload, Encoding.UTF8, "application/json"),
            };
            request.Headers.Add(Gateway.AdminEndpoints.KeyHeader, adminKey);
            using var response = await http.SendAsync(request);
            // An error status does not throw here; it is printed and becomes exit code 1.
            return response.StatusCode;
        });
        Console.WriteLine("push: HTTP " + (int)status);
        return (int)status is >= 200 and < 300 ? 0 : 1;
    }

    /// <summary>How long the server has to answer the push.</summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>Reads "--name value" pairs after the command word.</summary>
    public static Dictionary<string, string> ReadPairs(IEnumerable<string> args)
    {
        // Names match in any case, and a repeated name keeps its last value.
        var pairs = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        string? name = null;
        foreach (var arg in args)
        {
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                name = arg[2..];
                // A name with no value stays as "": "--a --b x" gives a="" and b="x". Words that
                // follow no name are ignored.
                pairs[name] = "";
            }
            else if (name is not null)
            {
                pairs[name] = arg;
                name = null;
            }
        }

        return pairs;
    }
}
