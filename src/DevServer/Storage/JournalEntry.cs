using System.Text.Json;

namespace Orv.DevServer.Storage;

/// <summary>One command to add to the journal of the account of a transaction.</summary>
internal sealed record JournalRecord(
    Guid SessionId,
    string Feature,
    string Name,
    Guid OperationId,
    string? ArgumentsJson,
    DateTimeOffset ReceivedAt,
    string ResultJson);

/// <summary>One command as the journal keeps it.</summary>
public sealed record JournalEntry(
    long Sequence,
    Guid AccountId,
    Guid SessionId,
    string Feature,
    string Name,
    Guid OperationId,
    string? ArgumentsJson,
    DateTimeOffset ReceivedAt,
    string ResultJson);

/// <summary>What the journal holds of an earlier call under an operation id: the call and its result.</summary>
internal sealed record JournaledCall(string Feature, string Name, string? ArgumentsJson, string ResultJson)
{
    /// <summary>
    /// Whether a call repeats this one: the same feature, name and arguments, the arguments compared as JSON values
    /// (spacing, the order of an object's members and the spelling of a string or number do not count).
    /// </summary>
    public bool Matches(string feature, string name, JsonElement? arguments)
    {
        if (!string.Equals(Feature, feature, StringComparison.Ordinal) || !string.Equals(Name, name, StringComparison.Ordinal))
        {
            return false;
        }

        if (ArgumentsJson is null || arguments is not { } given)
        {
            return ArgumentsJson is null && arguments is null;
        }

        try
        {
            using var stored = JsonDocument.Parse(ArgumentsJson);
            return JsonElement.DeepEquals(stored.RootElement, given);
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
