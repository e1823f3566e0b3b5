using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Orv.Engine.Window;

/// <summary>
/// Turns raylib's polled keyboard, mouse and text state into events of the world's <see cref="InputState"/>.
/// raylib keeps only the button and key state at the end of each poll, so a press released before the next
/// poll leaves no edge there; such a quick click is recovered from raylib's tap gesture (registered when the
/// press arrives) and a quick key tap from its queue of pressed keys, and both are queued as a press followed
/// by a release (the world's input sees the release one frame later).
/// </summary>
internal sealed class RaylibInputFeeder
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private readonly InputState _input;
    private readonly HashSet<int> _tappedKeys = new();
    private Vector2 _lastPosition = new(float.NaN);

    public RaylibInputFeeder(InputState input) => _input = input;

    /// <summary>Call once per frame, after raylib polled its events and before the world steps.</summary>
    public void Feed()
    {
        var position = Raylib.GetMousePosition();
        if (position != _lastPosition)
        {
            _input.PointerMove(position);
            _lastPosition = position;
        }

        Button(MouseButton.Left, Raylib_cs.MouseButton.Left, position);
        Button(MouseButton.Right, Raylib_cs.MouseButton.Right, position);
        Button(MouseButton.Middle, Raylib_cs.MouseButton.Middle, position);

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0 && float.IsFinite(wheel)) _input.Scroll(wheel);

        _tappedKeys.Clear();
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed()) _tappedKeys.Add(code);
        foreach (var (key, rl) in KeyMap)
        {
            var edge = Edges(Raylib.IsKeyPressed(rl), Raylib.IsKeyReleased(rl), Raylib.IsKeyDown(rl), _tappedKeys.Contains((int)rl));
            if (edge is Edge.Down or Edge.DownUp) _input.KeyDown(key);
            if (edge is Edge.Up or Edge.DownUp) _input.KeyUp(key);
        }

        Span<char> chars = stackalloc char[2];
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (!Rune.IsValid(cp) || cp < 0x20 || cp == 0x7F) continue;
            var n = new Rune(cp).EncodeToUtf16(chars);
            for (var i = 0; i < n; i++) _input.Text(chars[i]);
        }
    }

    private void Button(MouseButton button, Raylib_cs.MouseButton rl, Vector2 position)
    {
        // The tap gesture does not name its button; it stands for the primary one, the one the game uses.
        var tapped = button == MouseButton.Left && Raylib.GetGestureDetected() is Gesture.Tap or Gesture.DoubleTap;
        var edge = Edges(Raylib.IsMouseButtonPressed(rl), Raylib.IsMouseButtonReleased(rl), Raylib.IsMouseButtonDown(rl), tapped);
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
    /// The edge of one button or key from raylib's polled state: its press and release flags, whether it is
    /// held now, and whether a press arrived during the poll (tap gesture or pressed-key queue).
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
