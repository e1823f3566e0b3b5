using System.Text.Json;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime;

/// <summary>
/// Keeps the device identifier and the access token in one small JSON file of the persistent data folder,
/// written atomically and, on Unix, with the mode 600 (owner read and write only).
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    public const string FileName = "credentials.json";

    private readonly string _path;
    private string? _deviceId;
    private string? _accessToken;

    public FileCredentialStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _path = Path.Combine(folder, FileName);
        Load();
    }

    public string FilePath => _path;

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

    public void Save()
    {
        var directory = Path.GetDirectoryName(_path)!;
        Directory.CreateDirectory(directory);
        var temp = _path + ".tmp";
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

        File.Move(temp, _path, overwrite: true);
    }

    /// <summary>Never shows the secrets.</summary>
    public override string ToString() =>
        $"FileCredentialStore {{ HasDeviceId = {_deviceId is not null}, HasAccessToken = {_accessToken is not null} }}";

    private void Load()
    {
        if (!File.Exists(_path))
        {
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(_path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return;
            }

            _deviceId = ReadString(document.RootElement, "deviceId");
            _accessToken = ReadString(document.RootElement, "accessToken");
        }
        catch (JsonException)
        {
            // A damaged file counts as holding nothing; the next save replaces it.
        }
    }

    private static string? ReadString(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? NullIfEmpty(value.GetString())
            : null;

    private static string? NullIfEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
