using System.Globalization;
using Orv.Engine;

namespace Orv.Game.Drivers.Bot;

/// <summary>
/// Plays the bot's steps in order, one frame of a step per frame of the game (in the world's update hook, on the main
/// thread), across as many starts of the game as the steps ask for: a step that ends its start quits the game and the
/// host starts it again (<see cref="Attach"/> with the new world) for the steps after it. It prints one line per step
/// reached with the game time since the bot began, and a summary at the end. Time is the game's own (frames of the
/// host's clock), whether the host paces to real time or steps as fast as it can.
/// </summary>
public sealed class BotRunner
{
    private readonly IReadOnlyList<BotStep> _steps;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly bool _verbose;
    private readonly bool _newcomer;
    private World? _world;
    private SyntheticInputDevice? _pointer;
    private GameSeams? _game;
    private IEnumerator<object?>? _play;
    private BotPlayer? _playing;
    private int _step;
    private double _stepStart;
    private double _timeBefore;
    private long _framesBefore;
    private double _worldStart;
    private long _worldStartFrame;
    private readonly List<(string Name, double At)> _reached = new();

    /// <param name="newcomer">Play as a newcomer (see <see cref="BotPlayer.Newcomer"/>).</param>
    public BotRunner(BotSteps steps, TextWriter output, TextWriter error, bool verbose = false, bool newcomer = false)
    {
        _newcomer = newcomer;
        ArgumentNullException.ThrowIfNull(steps);
        _steps = steps.All;
        _output = output;
        _error = error;
        _verbose = verbose;
    }

    /// <summary>The steps reached so far, with the game time at which each was reached.</summary>
    public IReadOnlyList<(string Name, double At)> Reached => _reached;

    /// <summary>Set once every step was reached or one was not reached in time.</summary>
    public bool Done { get; private set; }

    public bool Failed { get; private set; }

    /// <summary>Whether the game was quit by a step and the steps go on in the next start.</summary>
    public bool WantsNextStart { get; private set; }

    /// <summary>Seconds of game time since the bot began (all starts together).</summary>
    public double GameTime => _timeBefore + (_world != null ? _world.Time.UnscaledTime - _worldStart : 0);

    public long Frames => _framesBefore + (_world != null ? _world.Time.FrameCount - _worldStartFrame : 0);

    /// <summary>Plays on in a (new) game world, moving the given pointer, which the host reads as one of its devices.</summary>
    public void Attach(World world, SyntheticInputDevice pointer)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_world != null) Detach();
        _world = world;
        _pointer = pointer;
        _game = GameSeams.Of(world);
        _worldStart = world.Time.UnscaledTime;
        _worldStartFrame = world.Time.FrameCount;
        _stepStart = GameTime;
        WantsNextStart = false;
        world.Updated += Step;
    }

    /// <summary>Stops playing in the current world (the game is closing); the time played there is kept.</summary>
    public void Detach()
    {
        if (_world == null) return;
        _timeBefore = GameTime;
        _framesBefore = Frames;
        _world.Updated -= Step;
        _play?.Dispose();
        _play = null;
        _world = null;
        _game = null;
    }

    private void Step()
    {
        if (Done || _world == null || WantsNextStart) return;
        if (_step >= _steps.Count)
        {
            Finish();
            return;
        }
        var step = _steps[_step];
        var player = new BotPlayer(_game!, _world, _pointer!, _verbose ? Note : null, _newcomer);
        // A player meets the connection-lost window and can only try again: the bot presses nothing behind it.
        if (player.Windows?.TryGetOpenedWindow<Orv.WebService.Runtime.UI.ConnectionLostWindow>(out var lost) == true && lost is { IsOpened: true })
        {
            Fail(step, "stopped: the connection to the game server was lost: " + lost.Reason);
            return;
        }
        if (_play == null)
        {
            _playing = player;
            _play = step.Play(player).GetEnumerator();
        }
        // The start-up's time is spent waiting on the server: the step's clock does not run meanwhile.
        if (player.StartingUp) _stepStart += _world.Time.UnscaledDeltaTime;
        bool more;
        try
        {
            more = _play.MoveNext();
        }
        catch (Exception e)
        {
            Fail(step, "it failed: " + e.Message);
            return;
        }
        if (more)
        {
            if (GameTime - _stepStart > step.MaxSeconds)
                Fail(step, string.Create(CultureInfo.InvariantCulture, $"not reached within {step.MaxSeconds:0} s of game time ({Screen()})"));
            return;
        }
        _play.Dispose();
        _play = null;
        _reached.Add((step.Name, GameTime));
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bot: {GameTime,7:0.0} s  {step.Name}"));
        _output.Flush();
        _step++;
        _stepStart = GameTime;
        if (step.EndsStart && _step < _steps.Count)
        {
            WantsNextStart = true;
            // As closing the window does: the game stores what it holds and ends.
            _world.RequestQuit();
            return;
        }
        if (_step >= _steps.Count) Finish();
    }

    /// <summary>What was on the screen when a step failed: the open windows, the game state and, in a street mission, where
    /// the player stands and where the step's walk heads.</summary>
    private string Screen()
    {
        if (_world == null) return "no game";
        var player = new BotPlayer(_game!, _world, _pointer!);
        var windows = player.Windows?.OpenedWindows.Select(w => w.GetWindowName()).ToList() ?? [];
        var state = player.Machine is { } machine
            ? machine.IsStateActive<Orv.Core.Runtime.StateMachine.MapState>() ? "the map" : "a mission or the start-up"
            : "the start-up";
        var street = player.Machine?.IsStateActive<Orv.Core.Runtime.StateMachine.DirectControlMissionGameplayState>() == true
            ? "; in the street: " + StreetMissionBot.Describe(_game!, _pointer, _playing)
            : "";
        return "on " + state + (windows.Count > 0 ? " with " + string.Join(", ", windows) + " open" : " with no window open") + street;
    }

    private void Note(string text) => _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bot: {GameTime,7:0.0} s    {text}"));

    private void Fail(BotStep step, string why)
    {
        _play?.Dispose();
        _play = null;
        Failed = true;
        _error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bot: {GameTime,7:0.0} s  step '{step.Name}' {why}"));
        Finish();
    }

    private void Finish()
    {
        if (Done) return;
        Done = true;
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bot: {(Failed ? "FAILED" : "passed")}: {_reached.Count} of {_steps.Count} steps reached in {GameTime:0.0} s of game time ({Frames} frames)"));
        _output.Flush();
        _world?.RequestQuit();
    }
}
