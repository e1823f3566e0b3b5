namespace Orv.WebService.Abstractions;

/// <summary>
/// The two secrets of the server connection: the device identifier (the account secret) and the access token.
/// They are kept apart from the shared settings, readable by the owner only, and never logged.
/// </summary>
public interface ICredentialStore
{
    /// <summary>The stored device identifier, or null when none (an empty one counts as none).</summary>
    string? DeviceId { get; set; }

    /// <summary>The stored access token, or null when none (an empty one counts as none).</summary>
    string? AccessToken { get; set; }

    /// <summary>Writes the current values to storage.</summary>
    void Save();
}
