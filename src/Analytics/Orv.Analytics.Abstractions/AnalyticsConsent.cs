using Orv.Engine;

namespace Orv.Analytics.Abstractions;

/// <summary>
/// The player's answer to the consent form's optional "transfer of my data for analytics", kept in the device's stored
/// settings beside the stored consent ("agreePolicy") when the form reports it (<see cref="IAnalytics.SendTransferDataEvent"/>).
/// A client that sends analytics off the device sends only while it allows the transfer; the clients of this build
/// write to the device and send nothing anywhere.
/// </summary>
public static class AnalyticsConsent
{
    /// <summary>Stored setting of the choice ("True" or "False").</summary>
    public const string TransferDataKey = "transferData";

    /// <summary>Whether the player agreed to the transfer; false until the form has been answered.</summary>
    public static bool AllowsTransfer(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.HasKey(TransferDataKey) && bool.TryParse(store.GetString(TransferDataKey), out var agreed) && agreed;
    }
}
