using System.Numerics;

namespace Orv.Engine.Tests;

public sealed class InputTests
{
    [Fact]
    public void Primary_button_is_the_first_touch_with_phases()
    {
        using var host = TestWorlds.Host();
        var input = host.World.Input;
        host.Input.PointerDown(new Vector2(10, 20));
        host.RunFrame();
        Assert.True(input.GetPointerDown());
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(PointerPhase.Began, input.GetTouch(0).Phase);

        host.RunFrame();
        Assert.False(input.GetPointerDown());
        Assert.True(input.GetPointer());
        Assert.Equal(PointerPhase.Stationary, input.GetTouch(0).Phase);

        host.Input.PointerMove(new Vector2(15, 20));
        host.RunFrame();
        Assert.Equal(PointerPhase.Moved, input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(5, 0), input.GetTouch(0).DeltaPosition);

        host.Input.PointerUp(new Vector2(15, 20));
        host.RunFrame();
        Assert.True(input.GetPointerUp());
        Assert.Equal(PointerPhase.Ended, input.GetTouch(0).Phase);

        host.RunFrame();
        Assert.Equal(0, input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void A_tap_within_one_frame_shows_the_press_and_then_the_release()
    {
        using var host = TestWorlds.Host();
        host.Input.Tap(new Vector2(3, 4));
        host.RunFrame();
        Assert.True(host.World.Input.GetPointerDown());
        Assert.False(host.World.Input.GetPointerUp());
        host.RunFrame();
        Assert.True(host.World.Input.GetPointerUp());
        Assert.Equal(new Vector2(3, 4), host.World.Input.PointerPosition);
    }

    [Fact]
    public void Keys_drive_the_horizontal_and_vertical_axes()
    {
        using var host = TestWorlds.Host();
        var input = host.World.Input;
        host.Input.KeyDown(Key.D);
        host.Input.KeyDown(Key.Up);
        host.RunFrame();
        Assert.True(input.GetKeyDown(Key.D));
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(1f, input.GetAxisRaw("Vertical"));
        Assert.InRange(input.GetAxis("Horizontal"), 0.01f, 0.99f);
        host.RunFrames(30);
        Assert.Equal(1f, input.GetAxis("Horizontal"));

        host.Input.KeyUp(Key.D);
        host.Input.KeyDown(Key.Left);
        host.RunFrame();
        Assert.Equal(-1f, input.GetAxisRaw("Horizontal"));
        Assert.True(input.GetAxis("Horizontal") < 0f);
        host.Input.KeyDown(Key.A);
        host.Input.KeyDown(Key.D);
        host.RunFrame();
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        Assert.Throws<ArgumentException>(() => input.GetAxis("Jump"));
    }

    [Fact]
    public void A_synthetic_device_is_read_before_each_frame_and_its_press_lasts_as_long_as_it_is_held()
    {
        using var host = TestWorlds.Host();
        var device = new SyntheticInputDevice();
        host.Devices.Add(device);
        var input = host.World.Input;
        device.MoveTo(new Vector2(40, 50));
        device.Press();
        device.PressKey(Key.Enter);
        host.RunFrame();
        Assert.True(input.GetPointerDown());
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.Equal(new Vector2(40, 50), input.PointerPosition);
        host.RunFrames(3);
        Assert.True(input.GetPointer());
        device.Release();
        device.ReleaseKey(Key.Enter);
        host.RunFrame();
        Assert.True(input.GetPointerUp());
        Assert.True(input.GetKeyUp(Key.Enter));
        // Pressed and released again before the host read it: nothing happened, as with a real device.
        device.Press();
        device.Release();
        host.RunFrame();
        Assert.False(input.GetPointerDown());
    }

    [Fact]
    public void Wheel_reads_as_scroll_and_pinch_for_one_frame()
    {
        using var host = TestWorlds.Host();
        host.Input.Scroll(2);
        host.RunFrame();
        Assert.Equal(2f, host.World.Input.ScrollDelta);
        Assert.Equal(80f, host.World.Input.PinchDelta);
        host.RunFrame();
        Assert.Equal(0f, host.World.Input.PinchDelta);
    }
}

public sealed class WindowInputEdgeTests
{
    [Theory]
    [InlineData(false, false, false, false, "None")]
    [InlineData(true, false, true, true, "Down")]
    [InlineData(false, true, false, false, "Up")]
    [InlineData(false, false, true, false, "None")]
    // Pressed and released before the poll ended: the state shows nothing, the arrived press still counts.
    [InlineData(false, false, false, true, "DownUp")]
    // A press that arrived and is still held was already reported by its own edge.
    [InlineData(false, false, true, true, "None")]
    public void A_press_released_within_one_poll_is_still_a_press_and_a_release(bool pressed, bool released, bool held, bool arrived, string expected) =>
        Assert.Equal(expected, Orv.Engine.Window.RaylibInputFeeder.Edges(pressed, released, held, arrived).ToString());

    [Fact]
    public void A_quick_click_queued_as_press_and_release_clicks_across_two_frames()
    {
        using var host = TestWorlds.Host();
        host.Input.PointerDown(new Vector2(3, 4));
        host.Input.PointerUp(new Vector2(3, 4));
        host.RunFrame();
        Assert.True(host.World.Input.GetPointerDown());
        host.RunFrame();
        Assert.True(host.World.Input.GetPointerUp());
    }
}

/// <summary>
/// The window's input path against a double of the platform that keeps raylib's rules (each poll replaces the
/// previous poll's edges, queues and wheel), driven in the host's order on a simulated clock: every press and
/// release a person makes reaches the frames in order, whatever the frame rate and pacing.
/// </summary>
public sealed class WindowInputQueueTests
{
    private sealed class PolledPlatform : Orv.Engine.Window.IPolledPlatform
    {
        private readonly Queue<(double At, int Button, bool Down, int Key)> _events;
        private readonly bool[] _current = new bool[3];
        private readonly bool[] _previous = new bool[3];
        private readonly bool[] _keyCurrent = new bool[400];
        private readonly bool[] _keyPrevious = new bool[400];
        private readonly Queue<int> _keyQueue = new();

        public PolledPlatform(IEnumerable<(double At, int Button, bool Down, int Key)> events) => _events = new(events.OrderBy(e => e.At));

        public double Now { get; set; }

        /// <summary>When the window's close button is pressed; only the first poll after it reports it, as raylib's do.</summary>
        public double CloseAt { get; init; } = double.PositiveInfinity;

        private bool _closeReported;

        public bool CloseRequested { get; private set; }

        public void Poll()
        {
            CloseRequested = !_closeReported && CloseAt <= Now;
            _closeReported |= CloseRequested;
            Array.Copy(_current, _previous, 3);
            Array.Copy(_keyCurrent, _keyPrevious, _keyCurrent.Length);
            _keyQueue.Clear();
            while (_events.Count > 0 && _events.Peek().At <= Now)
            {
                var e = _events.Dequeue();
                if (e.Key != 0)
                {
                    _keyCurrent[e.Key] = e.Down;
                    if (e.Down) _keyQueue.Enqueue(e.Key);
                }
                else _current[e.Button] = e.Down;
            }
        }

        public void Present() => Poll();
        public Vector2 MousePosition => new(100, 100);
        public bool IsButtonPressed(int b) => _current[b] && !_previous[b];
        public bool IsButtonReleased(int b) => !_current[b] && _previous[b];
        public bool IsButtonDown(int b) => _current[b];
        public float WheelMove => 0;
        public int NextKeyPressed() => _keyQueue.Count > 0 ? _keyQueue.Dequeue() : 0;
        public bool IsKeyPressed(int k) => _keyCurrent[k] && !_keyPrevious[k];
        public bool IsKeyReleased(int k) => !_keyCurrent[k] && _keyPrevious[k];
        public bool IsKeyDown(int k) => _keyCurrent[k];
        public int NextCharPressed() => 0;
    }

    [Theory]
    // Light frames at 60 fps: most of each frame is the pacer's wait (where half the clicks used to go).
    [InlineData(60, 2.0, 8.0, 60, 120)]
    // Heavy frames, paced and unpaced.
    [InlineData(60, 9.0, 6.0, 60, 120)]
    [InlineData(0, 6.0, 5.0, 60, 120)]
    // Presses shorter than a frame (but longer than the gaps between polls): a whole press and release falls
    // between two frames and still makes a click.
    [InlineData(30, 10.0, 10.0, 12, 20)]
    [InlineData(0, 20.0, 20.0, 25, 35)]
    public void Every_press_and_release_reaches_the_frames_in_order(int fps, double stepMs, double drawMs, int minHoldMs, int maxHoldMs)
    {
        var random = new Random(fps * 1000 + (int)stepMs);
        var events = new List<(double, int, bool, int)>();
        var t = 0.05;
        const int clicks = 20;
        for (var i = 0; i < clicks; i++)
        {
            t += random.Next(80, 220) / 1000.0;
            events.Add((t, 0, true, 0));
            t += random.Next(minHoldMs, maxHoldMs + 1) / 1000.0;
            events.Add((t, 0, false, 0));
        }
        var platform = new PolledPlatform(events);
        using var host = TestWorlds.Host();
        var feeder = new Orv.Engine.Window.RaylibInputFeeder(host.Input, platform);
        var seen = new System.Text.StringBuilder();
        RunFrames(platform, feeder, host, fps, stepMs, drawMs, () =>
        {
            if (host.World.Input.GetPointerDown()) seen.Append('D');
            if (host.World.Input.GetPointerUp()) seen.Append('U');
            return platform.Now < t + 0.5;
        });
        Assert.Equal(string.Concat(Enumerable.Repeat("DU", clicks)), seen.ToString());
    }

    /// <summary>
    /// The window host's frames while <paramref name="more"/> holds (asked where the host's loop asks, before each
    /// frame): poll, step, work, poll before drawing, draw, present (which polls), then wait for the deadline polling
    /// every 4 ms.
    /// </summary>
    private static void RunFrames(PolledPlatform platform, Orv.Engine.Window.RaylibInputFeeder feeder, HeadlessHost host,
        int fps, double stepMs, double drawMs, Func<bool> more)
    {
        var period = fps > 0 ? 1.0 / fps : 0;
        var deadline = 0.0;
        while (more())
        {
            var start = platform.Now;
            feeder.PollAndFeed();
            host.RunFrame();
            platform.Now += stepMs / 1000.0;
            feeder.PollAndFeed();
            platform.Now += drawMs / 1000.0;
            feeder.PresentAndFeed();
            deadline = Math.Max(deadline + period, start);
            while (platform.Now + 1e-9 < deadline)
            {
                platform.Now = Math.Min(deadline, platform.Now + 0.004);
                feeder.PollAndFeed();
            }
        }
    }

    [Theory]
    // Whichever poll of a frame brings the close request (at the frame's start, before drawing, at presenting or
    // during the wait for the deadline), the host's loop sees it before its next frame.
    [InlineData(60, 2.0, 8.0)]
    [InlineData(60, 9.0, 6.0)]
    [InlineData(0, 6.0, 5.0)]
    [InlineData(30, 10.0, 10.0)]
    public void A_close_request_from_any_poll_ends_the_loop_before_the_next_frame(int fps, double stepMs, double drawMs)
    {
        for (var at = 0.100; at < 0.140; at += 0.0013)
        {
            var platform = new PolledPlatform([]) { CloseAt = at };
            using var host = TestWorlds.Host();
            var feeder = new Orv.Engine.Window.RaylibInputFeeder(host.Input, platform);
            var framesAfter = 0;
            RunFrames(platform, feeder, host, fps, stepMs, drawMs, () =>
            {
                if (platform.Now > at) framesAfter++;
                return platform.Now < 2.0 && !feeder.CloseRequested;
            });
            Assert.True(feeder.CloseRequested, $"the close at {at:0.0000} s was lost");
            // The frame under way when the request came is the last one.
            Assert.True(framesAfter <= 1, $"the close at {at:0.0000} s took {framesAfter} more frames");
        }
    }

    [Fact]
    public void A_key_tapped_within_one_poll_is_a_press_and_a_release()
    {
        var a = (int)Raylib_cs.KeyboardKey.A;
        var platform = new PolledPlatform([(0.001, 0, true, a), (0.002, 0, false, a)]);
        using var host = TestWorlds.Host();
        var feeder = new Orv.Engine.Window.RaylibInputFeeder(host.Input, platform);
        platform.Now = 0.01;
        feeder.PresentAndFeed();
        feeder.PollAndFeed();
        host.RunFrame();
        Assert.True(host.World.Input.GetKeyDown(Key.A));
        host.RunFrame();
        Assert.True(host.World.Input.GetKeyUp(Key.A));
    }
}
