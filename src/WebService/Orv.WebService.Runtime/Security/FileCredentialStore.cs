using System.Globalization;
using System.Text.Json;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime;

/// <summary>
/// Keeps the device identifier and the access token in one small JSON file of the persistent data folder,
/// written atomically and, on Unix, with the mode 600 (owner read and write only).
/// </summary>
/// <remarks>
/// The device identifier is the player's account, so a file that cannot be read is never written over: a
/// damaged file is moved aside (to "credentials.json.corrupt", or the first free "credentials.json.corrupt.N")
/// and reported once through <see cref="TakeLoadReport"/>; a path that cannot hold the file at all (a directory
/// in its place, a file that cannot be opened or moved) makes the store <see cref="Unusable"/>, and then
/// <see cref="Save"/> refuses to write. A missing file is a first start and nothing is reported.
/// </remarks>
public sealed class FileCredentialStore : ICredentialStore, ICredentialStoreHealth
{
    public const string FileName = "credentials.json";

    /// <summary>The suffix of a damaged file that was kept aside.</summary>
    public const string CorruptSuffix = ".corrupt";

    /// <summary>A credentials file holds two short texts; anything larger is not one.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>How many damaged files are kept side by side before the store stops and asks for a look.</summary>
    internal const int MaxKeptAside = 100;

    private readonly string _path;
    private string? _deviceId;
    private string? _accessToken;
    private string? _loadReport;

    public FileCredentialStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _path = Path.Combine(folder, FileName);
        Load();
    }

    public string FilePath => _path;

    private string TempPath => _path + ".tmp";

    public string? DeviceId
    {
        get => _deviceId;
        set => _deviceId = NullIfEmpty(value);
    }

    public string? AccessToken
    {
        get => _accessToken;
        set => _accessToken = NullIfEmpty(value);
    }

    /// <inheritdoc/>
    public string? Unusable { get; private set; }

    /// <summary>Where the damaged file found at load was kept, or null.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <inheritdoc/>
    public string? TakeLoadReport()
    {
        var report = _loadReport;
        _loadReport = null;
        return report;
    }

    public void Save()
    {
        if (Unusable is { } reason)
        {
            throw new IOException(reason);
        }

        var temp = TempPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            WriteTemp(temp);
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw new IOException("The credentials file " + _path + " could not be written: " + exception.Message, exception);
        }
    }

    /// <summary>Never shows the secrets.</summary>
    public override string ToString() =>
        $"FileCredentialStore {{ HasDeviceId = {_deviceId is not null}, HasAccessToken = {_accessToken is not null} }}";

    private void WriteTemp(string temp)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temp, options))
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            if (_deviceId is not null)
            {
                writer.WriteString("deviceId", _deviceId);
            }

            if (_accessToken is not null)
            {
                writer.WriteString("accessToken", _accessToken);
            }

            writer.WriteEndObject();
        }

        if (!OperatingSystem.IsWindows())
        {
            // The temporary file may have existed with wider rights: narrow them before it takes the name.
            File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    private void Load()
    {
        // A write that failed half-way may have left its temporary file; the real file is untouched by it.
        if (File.Exists(TempPath))
        {
            TryDelete(TempPath);
        }

        if (Directory.Exists(_path))
        {
            Unusable = "The credentials file " + _path + " is a directory, so the stored account cannot be read or kept: move it away and start again.";
            return;
        }

        if (!File.Exists(_path))
        {
            return;
        }

        byte[] bytes;
        try
        {
            var length = new FileInfo(_path).Length;
            if (length > MaxFileBytes)
            {
                SetAside(string.Format(CultureInfo.InvariantCulture, "{0} bytes, far more than a credentials file holds", length), recovered: null);
                return;
            }

            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Unusable = "The credentials file " + _path + " could not be opened (" + exception.Message + "); it is left as it is and no new player is started over it.";
            return;
        }

        var damage = Read(bytes, out var deviceId, out var accessToken);
        if (damage is null)
        {
            _deviceId = deviceId;
            _accessToken = accessToken;
            return;
        }

        SetAside(damage, RecoverDeviceId(bytes));
    }

    /// <summary>Null when the file reads as a credentials record, otherwise what is wrong with it (never its content).</summary>
    private static string? Read(byte[] bytes, out string? deviceId, out string? accessToken)
    {
        deviceId = null;
        accessToken = null;
        if (bytes.Length == 0)
        {
            return "the file is empty";
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "it does not hold a JSON object";
            }

            if (!TryReadString(root, "deviceId", out deviceId) || !TryReadString(root, "accessToken", out accessToken))
            {
                return "a member has the wrong type";
            }

            return null;
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException)
        {
            return "it is not valid JSON";
        }
    }

    /// <summary>
    /// The device identifier of a file that was cut short: read token by token up to where the data ends, the
    /// identifier counts only when it was read whole, in its GUID form, before the end and with nothing invalid
    /// on the way. Anything else (garbage, a wrong shape) recovers nothing.
    /// </summary>
    private static string? RecoverDeviceId(byte[] bytes)
    {
        try
        {
            var reader = new Utf8JsonReader(bytes, isFinalBlock: false, state: default);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }

            string? found = null;
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    // A whole object: the strict read already said what is wrong with it.
                    return null;
                }

                var isDeviceId = reader.TokenType == JsonTokenType.PropertyName && reader.ValueTextEquals("deviceId");
                if (!reader.Read())
                {
                    break;
                }

                if (isDeviceId && reader.TokenType == JsonTokenType.String)
                {
                    found = reader.GetString();
                }
                else if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray && !reader.TrySkip())
                {
                    break;
                }
            }

            return found is not null && Guid.TryParseExact(found, "D", out _) ? found : null;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private void SetAside(string damage, string? recovered)
    {
        string? target = null;
        string? failure = null;
        for (var i = 0; i < MaxKeptAside && target is null; i++)
        {
            var candidate = _path + CorruptSuffix + (i == 0 ? string.Empty : "." + i.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(candidate) || Directory.Exists(candidate))
            {
                continue;
            }

            try
            {
                File.Move(_path, candidate, overwrite: false);
                target = candidate;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                if (!File.Exists(candidate))
                {
                    failure = exception.Message;
                    break;
                }
            }
        }

        if (target is null)
        {
            Unusable = "The credentials file " + _path + " could not be read (" + damage + ") and could not be kept aside ("
                + (failure ?? "too many damaged copies are kept already") + "); it is left as it is: move it away to start as a new player.";
            return;
        }

        KeptAsidePath = target;
        _deviceId = recovered;
        _loadReport = recovered is null
            ? "The credentials file " + _path + " could not be read (" + damage + ") and was kept as " + target
                + ": the account stored in it cannot be recovered, so a new player is started."
            : "The credentials file " + _path + " was damaged (" + damage + ") and was kept as " + target
                + ": its device identifier was recovered, so the same account is used with a newly issued access token.";
    }

    private static bool TryReadString(JsonElement root, string name, out string? value)
    {
        value = null;
        if (!root.TryGetProperty(name, out var element) || element.ValueKind == JsonValueKind.Null)
        {
            return true;
        }

        if (element.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        value = NullIfEmpty(element.GetString());
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static string? NullIfEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
