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
    /// <summary>Whether a call repeats this one: the same feature, name and arguments (as sent).</summary>
    public bool Matches(string feature, string name, string? argumentsJson) =>
        string.Equals(Feature, feature, StringComparison.Ordinal)
        && string.Equals(Name, name, StringComparison.Ordinal)
        && string.Equals(ArgumentsJson, argumentsJson, StringComparison.Ordinal);
}
