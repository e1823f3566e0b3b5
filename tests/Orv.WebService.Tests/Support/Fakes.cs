/*
 * Supplies small in-memory replacements for the services the client depends on: log, settings,
 * credentials, error handling, device identity, metadata, tokens and analytics. They work
 * independently; most simply record calls in order for later assertions. The stores keep values
 * only for the lifetime of the instance, so sharing one between clients is how a test carries
 * state over.
 */
using System.Collections.Concurrent;
using ApiGateway.Api.Common;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Tests.Support;

internal sealed class ListLog : IWebServiceLog
{
    /// <summary>
    /// A concurrent queue lets several threads log while a test reads, and Lines returns a snapshot
    /// in order.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines.ToArray();

    /// <summary>
    /// Severity is stored as a three-character prefix, which the filter removes: "W: slow" comes
    /// back as "slow".
    /// </summary>
    public IEnumerable<string> Warnings => Lines.Where(l => l.StartsWith("W: ", StringComparison.Ordinal)).Select(l => l[3..]);

    public IEnumerable<string> Errors => Lines.Where(l => l.StartsWith("E: ", StringComparison.Ordinal)).Select(l => l[3..]);

    public IEnumerable<string> Messages => Lines.Where(l => l.StartsWith("I: ", StringComparison.Ordinal)).Select(l => l[3..]);

    public void Message(string text) => _lines.Enqueue("I: " + text);

    public void Warning(string text) => _lines.Enqueue("W: " + text);

    public void Error(string text) => _lines.Enqueue("E: " + text);

    /// <summary>
    /// Searches the raw lines, so a fragment may include the severity prefix.
    /// </summary>
    public bool Contains(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
}

internal sealed class MemorySettingsStore : IWebServiceSettingsStore
{
    public Dictionary<string, string> Values { get; } = new();

    /// <summary>
    /// Only counts calls. Changes to Values are visible at once, with or without a save.
    /// </summary>
    public int Saves { get; private set; }

    public bool Has(string key) => Values.ContainsKey(key);

    public string GetString(string key, string defaultValue) => Values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value) => Values[key] = value;

    public void Delete(string key) => Values.Remove(key);

    public void DeleteAll() => Values.Clear();

    public void Save() => Saves++;
}

internal sealed class MemoryCredentialStore : ICredentialStore
{
    private string? _deviceId;
    private string? _accessToken;

    public string? DeviceId
    {
        get => _deviceId;
        // Null, empty and blank all become null, so readers have just one form of "not set" to
        // handle.
        set => _deviceId = string.IsNullOrWhiteSpace(value) ? null : value;
    }

    public string? AccessToken
    {
        get => _accessToken;
        set => _accessToken = string.IsNullOrWhiteSpace(value) ? null : value;
    }

    public void Save()
    {
    }
}

internal sealed class RecordingErrorHandler : IErrorHandler
{
    public List<ServerError> Errors { get; } = new();

    public event Action<ServerError>? OnError;

    public void HandleError(ServerError error)
    {
        // Recorded before the event is raised, so a subscriber already finds the error in the
        // list, and a throwing subscriber does not lose it.
        Errors.Add(error);
        OnError?.Invoke(error);
    }

    public List<CommandRefusal> Refusals { get; } = new();

    public event Action<CommandRefusal>? OnRefusal;

    public void HandleRefusal(CommandRefusal refusal)
    {
        Refusals.Add(refusal);
        OnRefusal?.Invoke(refusal);
    }
}

internal sealed class FixedIdentity(string id) : IDeviceIdentity
{
    public string DeviceUniqueIdentifier { get; } = id;
}

internal static class TestMetadata
{
    public static Metadata Create() => new(
        new DeviceInfo("Test", 1920, 1080, 8192, new DeviceOs("1", "Linux")),
        new UserInfo(null, null, null, null, null, null, null, null),
        new AppDescription("en", "Test"));
}

internal static class TestTokens
{
    /// <summary>
    /// Builds a three-part token in unpadded base64url form: the padding is trimmed, and + and /
    /// become - and _. The subject goes into the JSON unescaped, so it must not contain quotes or
    /// backslashes.
    /// </summary>
    public static string Make(DateTime expiresUtc, string subject = "user")
    {
        static string B64(string json) => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(json)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        // Pass a UTC DateTime, because an unspecified kind is read as local time. The start of
        // 2030 UTC gives 1893456000.
        var exp = new DateTimeOffset(expiresUtc).ToUnixTimeSeconds();
        // The third segment is a constant, not computed from the other two.
        return B64("{\"alg\":\"HS256\",\"typ\":\"JWT\"}") + "." + B64("{\"sub\":\"" + subject + "\",\"exp\":" + exp + "}") + ".c2ln";
    }
}

internal sealed class RecordingAnalytics : Orv.Tests.Shared.AnalyticsDouble
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Invariant formatting keeps the text equal on every machine: the step, the file count and the
    /// size, separated by spaces.
    /// </summary>
    public override void SendAppLoadingStep(Orv.Analytics.Abstractions.LoadingStep step, int downloadedFiles, long downloadedSize) =>
        Calls.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1} {2}", step, downloadedFiles, downloadedSize));

    public override void SendServerError() => Calls.Add("ServerError");

    public override void SetUserId(string userId) => Calls.Add("UserId " + userId);
}
