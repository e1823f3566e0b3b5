namespace Randomizer.View;

/// <summary>The player's seed of the client-side random draws.</summary>
public record SeedView(Guid UserId, long CurrentSeed);
