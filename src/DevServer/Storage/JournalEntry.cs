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
