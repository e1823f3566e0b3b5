namespace Orv.Game.Drivers.Bot;

/// <summary>
/// One step of the bot's play: its name (printed when it is reached), what it does, one frame per step of its
/// enumeration (it finds its targets on screen and clicks them through the input path, see <see cref="BotPlayer"/>),
/// and how long it may take in seconds of game time. A step that ends the start (<see cref="EndsStart"/>) quits the
/// game as closing its window does; the steps after it play in the next start.
/// </summary>
public sealed record BotStep(string Name, Func<BotPlayer, IEnumerable<object?>> Play, double MaxSeconds = 120, bool EndsStart = false);

/// <summary>
/// The bot's steps, in the order it plays them. The game's own loop is registered by <see cref="GameBot.RegisterDefaults"/>;
/// a module that brings a loop of its own (street missions, races, gacha) adds its steps with <see cref="Add"/> or
/// <see cref="Insert"/>.
/// </summary>
public sealed class BotSteps
{
    private readonly List<BotStep> _steps = new();

    public IReadOnlyList<BotStep> All => _steps;

    public BotSteps Add(BotStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (_steps.Any(s => s.Name == step.Name)) throw new InvalidOperationException($"The bot already has a step '{step.Name}'.");
        _steps.Add(step);
        return this;
    }

    /// <summary>Adds a step before the one named <paramref name="before"/> (at the end when there is none).</summary>
    public BotSteps Insert(string before, BotStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (_steps.Any(s => s.Name == step.Name)) throw new InvalidOperationException($"The bot already has a step '{step.Name}'.");
        var index = _steps.FindIndex(s => s.Name == before);
        _steps.Insert(index < 0 ? _steps.Count : index, step);
        return this;
    }
}
