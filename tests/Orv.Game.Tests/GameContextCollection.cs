namespace Orv.Game.Tests;

/// <summary>Tests that touch the application-wide context or the logger (both static) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameContextCollection
{
    public const string Name = "Game context";
}
