using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Orv.Engine.Window;

/// <summary>
/// The platform calls that take in input events. raylib keeps, per poll, only the state at its end and whether each
/// button and key changed since the poll before; its queues of pressed keys and typed characters and its wheel last
/// until the next poll too. Polling again before that state is read loses what the earlier poll brought, so every
/// poll must be read once, at once. Presenting a frame polls as well.
/// </summary>
internal interface IPolledPlatform
{
    void Poll();

    /// <summary>Ends the frame's drawing; raylib polls the events there too.</summary>
    void Present();

    Vector2 MousePosition { get; }

    bool IsButtonPressed(int button);

    bool IsButtonReleased(int button);

    bool IsButtonDown(int button);

    float WheelMove { get; }

    /// <summary>The next key of the poll's pressed-key queue, 0 when it is empty.</summary>
    int NextKeyPressed();

    bool IsKeyPressed(int key);

    bool IsKeyReleased(int key);

    bool IsKeyDown(int key);

    /// <summary>The next typed character of the poll, 0 when none is left.</summary>
    int NextCharPressed();

    /// <summary>Whether the poll brought a request to close the window (the next poll forgets it).</summary>
    bool CloseRequested { get; }
}

/// <summary>raylib's own input functions.</summary>
internal sealed class RaylibPlatform : IPolledPlatform
{
    public void Poll() => Raylib.PollInputEvents();

    public void Present() => Raylib.EndDrawing();

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool IsButtonPressed(int button) => Raylib.IsMouseButtonPressed((Raylib_cs.MouseButton)button);

    public bool IsButtonReleased(int button) => Raylib.IsMouseButtonReleased((Raylib_cs.MouseButton)button);

    public bool IsButtonDown(int button) => Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)button);

    public float WheelMove => Raylib.GetMouseWheelMove();

    public int NextKeyPressed() => Raylib.GetKeyPressed();

    public bool IsKeyPressed(int key) => Raylib.IsKeyPressed((KeyboardKey)key);

    public bool IsKeyReleased(int key) => Raylib.IsKeyReleased((KeyboardKey)key);

    public bool IsKeyDown(int key) => Raylib.IsKeyDown((KeyboardKey)key);

    public int NextCharPressed() => Raylib.GetCharPressed();

    public bool CloseRequested => Raylib.WindowShouldClose();
}

/// <summary>
/// Turns the platform's polled keyboard, mouse and text state into events of the world's <see cref="InputState"/>,
/// which queues them in order until the next frame takes them. Every poll of the platform goes through here and is
/// read once, right after it: the host's own polls (<see cref="PollAndFeed"/>: before each frame, before drawing and
/// every few milliseconds while it waits for a frame's deadline) and the one raylib makes when a frame is presented
/// (<see cref="PresentAndFeed"/>). So nothing polled is dropped whatever the frame rate or pacing; a press and a
/// release that both fall between two frames reach the frame in order (the world's input shows the release one frame
/// after the press). A key tapped within one poll is still recovered from the poll's queue of pressed keys; a mouse
/// button pressed and released within one poll leaves no trace in raylib's state. The host's extra devices (an
/// automated player's pointer) are read at the same points, after the platform.
/// </summary>
internal sealed class RaylibInputFeeder
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private readonly InputState _input;
    private readonly IPolledPlatform _platform;
    private readonly InputDevices? _devices;
    private readonly HashSet<int> _tappedKeys = new();
    private Vector2 _lastPosition = new(float.NaN);

    public RaylibInputFeeder(InputState input, IPolledPlatform? platform = null, InputDevices? devices = null)
    {
        _input = input;
        _platform = platform ?? new RaylibPlatform();
        _devices = devices;
    }

    /// <summary>
    /// Whether any poll so far brought a request to close the window. raylib keeps the request only until its next poll,
    /// and the host polls many times a frame; the request is kept here until the host ends.
    /// </summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Whether the platform's pointer is read (off while an automated player alone moves the pointer).</summary>
    public bool ReadPlatformPointer { get; set; } = true;

    /// <summary>Polls the platform's events now and reads them (outside drawing).</summary>
    public void PollAndFeed()
    {
        _platform.Poll();
        Feed();
    }

    /// <summary>Presents the frame (which polls) and reads what that poll brought.</summary>
    public void PresentAndFeed()
    {
        _platform.Present();
        Feed();
    }

    private void Feed()
    {
        if (_platform.CloseRequested) CloseRequested = true;
        var position = _platform.MousePosition;
        if (ReadPlatformPointer)
        {
            if (position != _lastPosition)
            {
                _input.PointerMove(position);
                _lastPosition = position;
            }

            Button(MouseButton.Left, position);
            Button(MouseButton.Right, position);
            Button(MouseButton.Middle, position);

            var wheel = _platform.WheelMove;
            if (wheel != 0 && float.IsFinite(wheel)) _input.Scroll(wheel);
        }

        _tappedKeys.Clear();
        for (var code = _platform.NextKeyPressed(); code != 0; code = _platform.NextKeyPressed()) _tappedKeys.Add(code);
        foreach (var (key, rl) in KeyMap)
        {
            var code = (int)rl;
            var edge = Edges(_platform.IsKeyPressed(code), _platform.IsKeyReleased(code), _platform.IsKeyDown(code), _tappedKeys.Contains(code));
            if (edge is Edge.Down or Edge.DownUp) _input.KeyDown(key);
            if (edge is Edge.Up or Edge.DownUp) _input.KeyUp(key);
        }

        Span<char> chars = stackalloc char[2];
        for (var cp = _platform.NextCharPressed(); cp != 0; cp = _platform.NextCharPressed())
        {
            if (!Rune.IsValid(cp) || cp < 0x20 || cp == 0x7F) continue;
            var n = new Rune(cp).EncodeToUtf16(chars);
            for (var i = 0; i < n; i++) _input.Text(chars[i]);
        }

        _devices?.Read(_input);
    }

    private void Button(MouseButton button, Vector2 position)
    {
        var b = (int)button;
        var edge = Edges(_platform.IsButtonPressed(b), _platform.IsButtonReleased(b), _platform.IsButtonDown(b), false);
        if (edge is Edge.Down or Edge.DownUp) _input.PointerDown(position, button);
        if (edge is Edge.Up or Edge.DownUp) _input.PointerUp(position, button);
    }

    /// <summary>What happened to one button or key since the previous poll.</summary>
    internal enum Edge
    {
        None,
        Down,
        Up,
        /// <summary>Pressed and released again before the poll ended: a press, then a release.</summary>
        DownUp,
    }

    /// <summary>
    /// The edge of one button or key from the platform's polled state: its press and release flags, whether it is
    /// held now, and whether a press arrived during the poll (the pressed-key queue).
    /// </summary>
    internal static Edge Edges(bool pressed, bool released, bool held, bool pressArrived)
    {
        if (pressed) return released ? Edge.DownUp : Edge.Down;
        if (released) return Edge.Up;
        return pressArrived && !held ? Edge.DownUp : Edge.None;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.BackQuote, KeyboardKey.Grave),
        ]);
        return map.ToArray();
    }
}
