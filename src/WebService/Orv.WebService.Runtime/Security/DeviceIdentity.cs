using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime;

/// <summary>
/// The device identifier of this installation, kept in the credential store. Made once: a new identifier
/// means a new installation, so the shared settings are emptied first. An identifier that an older build
/// left in the shared settings is moved into the credential store.
/// </summary>
public sealed class DeviceIdentity : IDeviceIdentity
{
    public const string LegacyKey = "deviceUniqueIdentifier";

    private readonly ICredentialStore _credentials;
    private readonly IWebServiceSettingsStore _store;
    private string? _cachedDeviceId;

    public DeviceIdentity(ICredentialStore credentials, IWebServiceSettingsStore store)
    {
        _credentials = credentials ?? throw new ArgumentNullException(nameof(credentials));
        _store = store ?? throw new ArgumentNullException(nameof(store));
    }

    public string DeviceUniqueIdentifier
    {
        get
        {
            if (!string.IsNullOrEmpty(_cachedDeviceId))
            {
                return _cachedDeviceId;
            }

            if (_credentials.DeviceId is { Length: > 0 } stored)
            {
                return _cachedDeviceId = stored;
            }

            if (_store.Has(LegacyKey) && _store.GetString(LegacyKey, string.Empty) is { Length: > 0 } legacy && !string.IsNullOrWhiteSpace(legacy))
            {
                _credentials.DeviceId = legacy;
                _credentials.Save();
                _store.Delete(LegacyKey);
                _store.Save();
                return _cachedDeviceId = legacy;
            }

            _store.DeleteAll();
            var made = Guid.NewGuid().ToString("D");
            _credentials.DeviceId = made;
            _credentials.Save();
            _store.Save();
            return _cachedDeviceId = made;
        }
    }

    public override string ToString() => "DeviceIdentity";
}
