using System.Globalization;
using Orv.Engine.Ui;

namespace Orv.Engine.Window;

/// <summary>
/// Checks the window's input path with real pointer events: on the demo scene (a light screen, so the host spends
/// most of each frame waiting for its deadline), a helper thread presses the demo's button through the X server's
/// test extension as a person does (each press held 60 to 120 ms, a pause between presses) while the host runs at its
/// normal pacing, and the check counts the clicks the button reports and the presses and releases the world's input
/// saw. It passes when every click arrived and presses and releases alternated. Needs an X server with XTest (Xvfb has it).
/// </summary>
public sealed class ClickCheck
{
    /// <summary>Frames the scene is given to come up before the first press.</summary>
    public const int SettleFrames = 30;

    /// <summary>Frames the check waits after the last release before it counts.</summary>
    public const int TailFrames = 30;

    private readonly WindowHost _host;
    private readonly int _clicks;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly Random _random;
    private readonly System.Text.StringBuilder _edges = new();
    private Button? _button;
    private int _arrived;
    private int _framesWithButton;
    private Thread? _driver;
    private volatile bool _driverDone;
    private volatile string? _driverProblem;
    private int _tail;
    private long _startFrame;

    public ClickCheck(WindowHost host, int clicks, TextWriter output, TextWriter error, int seed = 38)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (clicks < 1) throw new ArgumentOutOfRangeException(nameof(clicks));
        _host = host;
        _clicks = clicks;
        _output = output;
        _error = error;
        _random = new Random(seed);
    }

    public bool Done { get; private set; }

    public bool Passed { get; private set; }

    /// <summary>The longest the check may take, in frames of the host (about a minute at 60 frames per second).</summary>
    public int MaxFrames { get; init; } = 60 * 60;

    public void Boot(World world)
    {
        Demo.DemoScene.Boot(world);
        _startFrame = world.Time.FrameCount;
        world.Updated += () => OnFrame(world);
    }

    private void OnFrame(World world)
    {
        if (Done) return;
        var input = world.Input;
        if (input.GetPointerDown()) _edges.Append('D');
        if (input.GetPointerUp()) _edges.Append('U');
        if (_button == null)
        {
            _button = world.FindObjectOfType<Button>();
            _button?.OnClick.AddListener(() => _arrived++);
        }
        if (world.Time.FrameCount - _startFrame > MaxFrames)
        {
            Finish(world, "the check did not end in time");
            return;
        }
        if (_button == null) return;
        if (_driver == null)
        {
            if (++_framesWithButton < SettleFrames) return;
            var rect = _button.GetComponent<RectTransform>();
            if (rect == null || !UiSystem.Of(world).LocalToScreen(rect, rect.Rect.Center, out var centre)) return;
            var (wx, wy) = _host.WindowPosition;
            var target = (X: wx + (int)centre.X, Y: wy + (int)centre.Y);
            _driver = new Thread(() => Drive(target.X, target.Y)) { IsBackground = true, Name = "click check" };
            _driver.Start();
            return;
        }
        if (_driverProblem is { } problem)
        {
            Finish(world, problem);
            return;
        }
        if (!_driverDone || ++_tail < TailFrames) return;
        Finish(world, null);
    }

    private void Drive(int x, int y)
    {
        try
        {
            using var pointer = XTestPointer.Open(out var problem);
            if (pointer == null)
            {
                _driverProblem = problem;
                return;
            }
            for (var i = 0; i < _clicks; i++)
            {
                pointer.MoveTo(x + _random.Next(-12, 13), y + _random.Next(-6, 7));
                Thread.Sleep(_random.Next(80, 220));
                pointer.Button(press: true);
                Thread.Sleep(_random.Next(60, 121));
                pointer.Button(press: false);
            }
            _driverDone = true;
        }
        catch (Exception e)
        {
            _driverProblem = "the pointer could not be driven: " + e.Message;
        }
    }

    private void Finish(World world, string? problem)
    {
        Done = true;
        var edges = _edges.ToString();
        var presses = edges.Count(c => c == 'D');
        var releases = edges.Count(c => c == 'U');
        var alternating = edges == string.Concat(Enumerable.Repeat("DU", presses));
        Passed = problem == null && _arrived == _clicks && presses == _clicks && releases == _clicks && alternating;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"click check: {_clicks} clicks sent, {_arrived} arrived; presses {presses}, releases {releases}, {(alternating ? "in order" : "out of order: " + edges)}; {world.Time.FrameCount - _startFrame} frames");
        (Passed ? _output : _error).WriteLine(problem == null ? line : line + "; " + problem);
        world.RequestQuit();
    }
}
