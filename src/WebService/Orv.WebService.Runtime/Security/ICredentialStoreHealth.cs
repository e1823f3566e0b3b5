namespace Orv.WebService.Runtime;

/// <summary>
/// What a credential store found wrong with its storage when it was opened. The game server asks before it
/// uses the store, so that a damaged or unusable credentials file is reported instead of silently replaced.
/// </summary>
public interface ICredentialStoreHealth
{
    /// <summary>
    /// Why the store cannot be used at all (for example a directory where the file belongs), as one line, or
    /// null. While it is set, nothing is written.
    /// </summary>
    string? Unusable { get; }

    /// <summary>
    /// One line about a stored file that could not be read and was kept aside, or null. Given once: later
    /// calls return null.
    /// </summary>
    string? TakeLoadReport();
}
