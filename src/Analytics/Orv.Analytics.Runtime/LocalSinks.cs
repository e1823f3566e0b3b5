using System.Globalization;
using System.Text;
using System.Text.Json;
using Orv.Analytics.Abstractions;

namespace Orv.Analytics.Runtime;

/// <summary>
/// Appends one JSON object per line to a file, moving it aside (".1", ".2", …) when it passes its size limit and
/// keeping a few old files. Writes are synchronous and small; a failing disk is reported once and ignored.
/// </summary>
public sealed class JsonLinesSink
{
    private readonly object _gate = new();
    private readonly long _maxBytes;
    private readonly int _keep;
    private bool _failed;

    public JsonLinesSink(string path, long maxBytes = 1024 * 1024, int keep = 3)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        _maxBytes = Math.Max(1024, maxBytes);
        _keep = Math.Max(1, keep);
    }

    public string Path { get; }

    public void Write(Action<Utf8JsonWriter> fill)
    {
        byte[] line;
        using (var buffer = new MemoryStream())
        {
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                fill(writer);
                writer.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            line = buffer.ToArray();
        }

        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                var info = new FileInfo(Path);
                if (info.Exists && info.Length + line.Length > _maxBytes) Rotate();
                using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
                stream.Write(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_failed) return;
                _failed = true;
                Console.Error.WriteLine("[Analytics] cannot write " + Path + ": " + e.Message);
            }
        }
    }

    private void Rotate()
    {
        var oldest = Path + "." + _keep.ToString(CultureInfo.InvariantCulture);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (var i = _keep - 1; i >= 1; i--)
        {
            var from = Path + "." + i.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(from)) File.Move(from, Path + "." + (i + 1).ToString(CultureInfo.InvariantCulture));
        }
        File.Move(Path, Path + ".1");
    }

    /// <summary>Writes a parameter value keeping its type: numbers as numbers, booleans as booleans, enumerations by name.</summary>
    public static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): writer.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): writer.WriteNumberValue(d); break;
            case Enum e: writer.WriteStringValue(e.ToString()); break;
            case IFormattable f: writer.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: writer.WriteStringValue(value.ToString()); break;
        }
    }
}

/// <summary>
/// The desktop's product-analytics client: events and user properties written as JSON lines to a file in the
/// persistent data folder; nothing is sent over the network.
/// </summary>
public sealed class LocalProductAnalyticsClient : IProductAnalyticsClient
{
    private readonly JsonLinesSink _sink;
    private readonly Func<DateTimeOffset> _now;

    public LocalProductAnalyticsClient(JsonLinesSink sink, string deviceId, Func<DateTimeOffset> now)
    {
        _sink = sink ?? throw new ArgumentNullException(nameof(sink));
        _now = now ?? throw new ArgumentNullException(nameof(now));
        DeviceId = deviceId;
        SessionId = now().ToUnixTimeMilliseconds();
    }

    public string DeviceId { get; }

    public long SessionId { get; private set; }

    public void Start(Uri endpoint, string apiKey, bool automaticSessionEvents)
    {
        SessionId = _now().ToUnixTimeMilliseconds();
        _sink.Write(w =>
        {
            w.WriteString("time", _now());
            w.WriteString("kind", "start");
            w.WriteNumber("session", SessionId);
        });
    }

    public void SendEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        _sink.Write(w =>
        {
            w.WriteString("time", _now());
            w.WriteString("kind", "event");
            w.WriteString("name", eventName);
            w.WriteStartObject("params");
            foreach (var (key, value) in parameters)
            {
                w.WritePropertyName(key);
                JsonLinesSink.WriteValue(w, value);
            }
            w.WriteEndObject();
        });

    public void SetUserProperty(string key, object? value) =>
        _sink.Write(w =>
        {
            w.WriteString("time", _now());
            w.WriteString("kind", "property");
            w.WriteString("name", key);
            w.WritePropertyName("value");
            JsonLinesSink.WriteValue(w, value);
        });

    /// <summary>A random id of this installation (not the account's device secret), kept beside the sink.</summary>
    public static string LoadOrCreateDeviceId(string folder) => InstallationId.LoadOrCreate(folder, "analytics-device-id");
}

/// <summary>
/// A random id kept in a file of its own: made on the first call and read back by every later one, so it stays the
/// same across starts of this installation. A file that cannot be read or written gives a new id for this run.
/// </summary>
public static class InstallationId
{
    public static string LoadOrCreate(string folder, string fileName)
    {
        var path = Path.Combine(folder, fileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path, Encoding.UTF8).Trim();
                if (Guid.TryParse(stored, out _)) return stored;
            }
            Directory.CreateDirectory(folder);
            var id = Guid.NewGuid().ToString("D");
            File.WriteAllText(path, id, Encoding.UTF8);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Guid.NewGuid().ToString("D");
        }
    }
}

/// <summary>
/// The desktop's install-attribution client: milestone events written as JSON lines, nothing sent. Its id of this
/// installation (what a questionnaire's address carries) is a random one of its own, apart from the analytics id.
/// </summary>
public sealed class LocalAttributionClient : IAttributionClient, IInstallAttribution
{
    private readonly JsonLinesSink _sink;
    private readonly Func<DateTimeOffset> _now;
    private readonly string _installId;

    public LocalAttributionClient(JsonLinesSink sink, Func<DateTimeOffset> now, string installId)
    {
        _sink = sink ?? throw new ArgumentNullException(nameof(sink));
        _now = now ?? throw new ArgumentNullException(nameof(now));
        _installId = string.IsNullOrWhiteSpace(installId) ? throw new ArgumentException("The installation id is empty.", nameof(installId)) : installId;
    }

    /// <summary>The attribution id of this installation.</summary>
    public string GetAttributionId() => _installId;

    public void SendEvent(string eventName) => SendEvent(eventName, new Dictionary<string, string>());

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> values) =>
        _sink.Write(w =>
        {
            w.WriteString("time", _now());
            w.WriteString("kind", "event");
            w.WriteString("name", eventName);
            w.WriteStartObject("values");
            foreach (var (key, value) in values) w.WriteString(key, value);
            w.WriteEndObject();
        });

    public void SetAdditionalData(IReadOnlyDictionary<string, string> data) =>
        _sink.Write(w =>
        {
            w.WriteString("time", _now());
            w.WriteString("kind", "data");
            w.WriteStartObject("values");
            foreach (var (key, value) in data) w.WriteString(key, value);
            w.WriteEndObject();
        });
}

/// <summary>
/// The desktop's crash-reporting client: failures the world catches and unhandled exceptions become reports that
/// pass the configured before-send step and are written as JSON lines; with a project address configured they
/// would be uploaded by the platform tool, which the desktop build does not have.
/// </summary>
public sealed class LocalCrashReporter
{
    private readonly JsonLinesSink _sink;
    private readonly Func<DateTimeOffset> _now;

    public LocalCrashReporter(JsonLinesSink sink, Func<DateTimeOffset> now, Uri? dsn)
    {
        _sink = sink ?? throw new ArgumentNullException(nameof(sink));
        _now = now ?? throw new ArgumentNullException(nameof(now));
        CrashReportOptionConfiguration.Configure(Options, dsn, User);
    }

    public CrashReportOptions Options { get; } = new();

    /// <summary>The player this game's reports are stamped with (the analytics service sets it after login).</summary>
    public CrashReportUser User { get; } = new();

    public void Report(Exception error)
    {
        var report = new CrashReport { Message = error.GetType().Name + ": " + error.Message, StackTrace = error.StackTrace, Time = _now() };
        var kept = Options.BeforeSend?.Invoke(report) ?? report;
        _sink.Write(w =>
        {
            w.WriteString("time", kept.Time);
            w.WriteString("message", kept.Message);
            if (kept.StackTrace != null) w.WriteString("stack", kept.StackTrace);
            if (kept.UserId != null) w.WriteString("user", kept.UserId);
        });
    }
}
