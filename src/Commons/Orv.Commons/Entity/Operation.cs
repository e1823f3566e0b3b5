namespace OPlatform.Commons.Entity;

/// <summary>One operation: its id and the moment it happened.</summary>
public record Operation(Guid Id, DateTime OccurredAt);

/// <summary>An operation of a user within a session.</summary>
public record UserOperation(Guid Id, DateTime OccurredAt, UniversalId UserId, string? SessionId) : Operation(Id, OccurredAt)
{
    public static UserOperation New(UniversalId userId) => New(userId, TimeProvider.System);

    public static UserOperation New(UniversalId userId, TimeProvider clock)
        => new(Guid.NewGuid(), clock.GetUtcNow().UtcDateTime, userId, null);
}
