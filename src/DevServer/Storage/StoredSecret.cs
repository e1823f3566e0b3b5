namespace Orv.DevServer.Storage;

/// <summary>The stored secret of one account: its salt and hash (no salt: the unsalted hash of an older store).</summary>
internal sealed record StoredSecret(Guid AccountId, string? Salt, string Hash);
