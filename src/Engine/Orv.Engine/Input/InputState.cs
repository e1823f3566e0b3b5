/*
 * Collects input events from a host and turns them, once per frame, into the state that the game
 * reads. The host methods append records to a queue; BeginFrame clears the one-frame flags,
 * applies the queued events in order through Apply, then steps the two key axes. The getters
 * compute their answers from what BeginFrame left behind. The lock guards only the queue, so
 * BeginFrame and the getters have to share a thread, while the host methods may run on others.
 */
using System.Numerics;

namespace Orv.Engine;

/// <summary>
/// Input fed by a host. Events may be queued from any thread; they are applied at the start of the next frame.
/// When a button or key goes down and up within one frame, the release is held back to the following frame so
/// that both the press and the release are seen.
/// </summary>
public sealed class InputState : IInput
{
    /// <summary>
    /// Relies on BackQuote being the last member of Key. A key declared after it would fail the
    /// range tests and be ignored.
    /// </summary>
    private const int KeyCount = (int)Key.BackQuote + 1;
    private const int ButtonCount = 3;
    private readonly object _gate = new();
    /// <summary>
    /// Guarded by _gate. BeginFrame moves its content into _work, which no other method touches, so
    /// events are applied without holding the lock.
    /// </summary>
    private readonly List<InputEvent> _queue = new();
    private readonly List<InputEvent> _work = new();
    private readonly bool[] _keys = new bool[KeyCount];
    /// <summary>
    /// The Down and Up arrays hold for one frame. They also tell Apply that a key or button has
    /// already changed in this frame.
    /// </summary>
    private readonly bool[] _keysDown = new bool[KeyCount];
    private readonly bool[] _keysUp = new bool[KeyCount];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _buttonsDown = new bool[ButtonCount];
    private readonly bool[] _buttonsUp = new bool[ButtonCount];
    private readonly System.Text.StringBuilder _text = new();
    private Vector2 _position;
    private Vector2 _previousPosition;
    private float _scroll;
    private float _horizontal;
    private float _vertical;
    private string _inputString = string.Empty;

    /// <summary>Pixels of finger-distance change reported per wheel notch.</summary>
    public float PinchPixelsPerNotch { get; set; } = 40f;

    /// <summary>How fast the smoothed key axes move towards their target, per second.</summary>
    public float AxisSensitivity { get; set; } = 3f;

    /// <summary>How fast the smoothed key axes fall back to 0, per second.</summary>
    public float AxisGravity { get; set; } = 3f;

    // ---- host side -------------------------------------------------------------------------------

    public void PointerMove(Vector2 position) => Enqueue(new InputEvent(InputEventKind.Move, 0, position, 0));

    /// <summary>
    /// The button is not checked here; Apply discards a code outside the range.
    /// </summary>
    public void PointerDown(Vector2 position, MouseButton button = MouseButton.Left) => Enqueue(new InputEvent(InputEventKind.ButtonDown, (int)button, position, 0));

    public void PointerUp(Vector2 position, MouseButton button = MouseButton.Left) => Enqueue(new InputEvent(InputEventKind.ButtonUp, (int)button, position, 0));

    /// <summary>Down, then up at the same position (the up is seen one frame later).</summary>
    public void Tap(Vector2 position)
    {
        // Three separate entries, so events from another thread can land between them. The first
        // frame applies the move and the press and refuses the release, which the next frame
        // applies.
        PointerMove(position);
        PointerDown(position);
        PointerUp(position);
    }

    public void KeyDown(Key key) => Enqueue(new InputEvent(InputEventKind.KeyDown, (int)key, default, 0));

    public void KeyUp(Key key) => Enqueue(new InputEvent(InputEventKind.KeyUp, (int)key, default, 0));

    public void Scroll(float notches) => Enqueue(new InputEvent(InputEventKind.Scroll, 0, default, notches));

    public void Text(char c) => Enqueue(new InputEvent(InputEventKind.Text, c, default, 0));

    private void Enqueue(InputEvent e)
    {
        lock (_gate) _queue.Add(e);
    }

    /// <summary>
    /// Must run once per frame before the game reads input. The delta time affects only the
    /// smoothed axes.
    /// </summary>
    internal void BeginFrame(float unscaledDeltaTime)
    {
        // Cleared before any event is applied, because Apply refuses an event when it finds the
        // opposite flag set. A stale flag would hold the event back again.
        Array.Clear(_keysDown);
        Array.Clear(_keysUp);
        Array.Clear(_buttonsDown);
        Array.Clear(_buttonsUp);
        _scroll = 0f;
        _text.Clear();
        // Taken before the events, so PointerDelta spans all moves of the frame.
        _previousPosition = _position;
        lock (_gate)
        {
            _work.AddRange(_queue);
            _queue.Clear();
        }
        // Stops at the first refused event and keeps everything behind it, so order is preserved.
        // With KeyDown A, KeyUp A, Move queued, consumed ends at 1, and the key release and the
        // move both wait.
        var consumed = 0;
        for (; consumed < _work.Count; consumed++)
        {
            var e = _work[consumed];
            if (!Apply(e)) break;
        }
        if (consumed < _work.Count)
        {
            // Inserted at the front, since other threads may have queued newer events after the
            // copy was taken.
            lock (_gate) _queue.InsertRange(0, _work.GetRange(consumed, _work.Count - consumed));
        }
        _work.Clear();
        _inputString = _text.Length == 0 ? string.Empty : _text.ToString();
        // Stepped after the events, so a key pressed this frame already moves its axis.
        _horizontal = StepAxis(_horizontal, RawKeyAxis(Key.A, Key.Left, Key.D, Key.Right), unscaledDeltaTime);
        _vertical = StepAxis(_vertical, RawKeyAxis(Key.S, Key.Down, Key.W, Key.Up), unscaledDeltaTime);
    }

    /// <summary>Applies one event; false when it must wait for the next frame.</summary>
    private bool Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Move:
                _position = e.Position;
                return true;
            case InputEventKind.ButtonDown:
                // An invalid code counts as applied. Returning false would put it back at the head
                // of the queue every frame and block all later input.
                if ((uint)e.Code >= ButtonCount) return true;
                if (_buttonsUp[e.Code]) return false;
                _position = e.Position;
                // The flag is set only on a real change, so a repeated press of a held button
                // gives no second Down.
                if (!_buttons[e.Code]) _buttonsDown[e.Code] = true;
                _buttons[e.Code] = true;
                return true;
            case InputEventKind.ButtonUp:
                if ((uint)e.Code >= ButtonCount) return true;
                // Refused before the position is touched, so the pointer stays where the press put
                // it until the release is applied.
                if (_buttonsDown[e.Code]) return false;
                _position = e.Position;
                if (_buttons[e.Code]) _buttonsUp[e.Code] = true;
                _buttons[e.Code] = false;
                return true;
            case InputEventKind.KeyDown:
                if ((uint)e.Code >= KeyCount) return true;
                if (_keysUp[e.Code]) return false;
                if (!_keys[e.Code]) _keysDown[e.Code] = true;
                _keys[e.Code] = true;
                return true;
            case InputEventKind.KeyUp:
                if ((uint)e.Code >= KeyCount) return true;
                if (_keysDown[e.Code]) return false;
                if (_keys[e.Code]) _keysUp[e.Code] = true;
                _keys[e.Code] = false;
                return true;
            case InputEventKind.Scroll:
                // A NaN or infinite value is dropped; added to the sum, it would spoil the frame's
                // whole scroll.
                if (float.IsFinite(e.Value)) _scroll += e.Value;
                return true;
            case InputEventKind.Text:
                _text.Append((char)e.Code);
                return true;
            default:
                return true;
        }
    }

    /// <summary>
    /// Opposite keys held together cancel to 0, and two keys of the same side still count as 1.
    /// </summary>
    private float RawKeyAxis(Key negA, Key negB, Key posA, Key posB)
    {
        var v = 0f;
        if (_keys[(int)negA] || _keys[(int)negB]) v -= 1f;
        if (_keys[(int)posA] || _keys[(int)posB]) v += 1f;
        return v;
    }

    /// <summary>
    /// With the default sensitivity of 3 and dt 0.1, the step is 0.3. On a reversal, such as 0.6
    /// with target -1, the value restarts from 0 instead of first travelling back.
    /// </summary>
    private float StepAxis(float current, float target, float dt)
    {
        if (target == 0f) return MathEx.MoveTowards(current, 0f, AxisGravity * dt);
        if (MathF.Sign(current) != 0 && MathF.Sign(current) != MathF.Sign(target)) current = 0f;
        return MathEx.MoveTowards(current, target, AxisSensitivity * dt);
    }

    // ---- game side -------------------------------------------------------------------------------

    public Vector2 PointerPosition => _position;

    public Vector2 PointerDelta => _position - _previousPosition;

    public bool GetPointer(MouseButton button = MouseButton.Left) => (uint)button < ButtonCount && _buttons[(int)button];

    public bool GetPointerDown(MouseButton button = MouseButton.Left) => (uint)button < ButtonCount && _buttonsDown[(int)button];

    public bool GetPointerUp(MouseButton button = MouseButton.Left) => (uint)button < ButtonCount && _buttonsUp[(int)button];

    /// <summary>
    /// The release frame still counts as a touch, so that its Ended phase can be read.
    /// </summary>
    public int TouchCount => _buttons[0] || _buttonsUp[0] ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "No touch at this index.");
        var delta = PointerDelta;
        // Down and Up of one button cannot both be set in a frame, because Apply defers the second
        // change. The press frame reports a zero delta, so a jump to the touched point is not
        // taken for a drag.
        var phase = _buttonsDown[0] ? PointerPhase.Began
            : _buttonsUp[0] ? PointerPhase.Ended
            : delta != Vector2.Zero ? PointerPhase.Moved
            : PointerPhase.Stationary;
        return new Touch(0, _position, _buttonsDown[0] ? Vector2.Zero : delta, phase);
    }

    /// <summary>
    /// The unsigned cast also turns negative values into large ones, so one comparison rejects both
    /// ends.
    /// </summary>
    public bool GetKey(Key key) => (uint)key < KeyCount && _keys[(int)key];

    public bool GetKeyDown(Key key) => (uint)key < KeyCount && _keysDown[(int)key];

    public bool GetKeyUp(Key key) => (uint)key < KeyCount && _keysUp[(int)key];

    public bool AnyKey => Array.IndexOf(_keys, true) >= 0 || Array.IndexOf(_buttons, true) >= 0;

    public bool AnyKeyDown => Array.IndexOf(_keysDown, true) >= 0 || Array.IndexOf(_buttonsDown, true) >= 0;

    /// <summary>
    /// Only the key axes are smoothed. Other names go to GetAxisRaw, which throws for an unknown
    /// one; matching is case-sensitive.
    /// </summary>
    public float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => _horizontal,
        "Vertical" => _vertical,
        _ => GetAxisRaw(axisName),
    };

    /// <summary>
    /// Mouse Y is negated because screen Y grows downwards: moving up 10 pixels gives a delta of
    /// -10 and an axis value of 1.
    /// </summary>
    public float GetAxisRaw(string axisName) => axisName switch
    {
        "Horizontal" => RawKeyAxis(Key.A, Key.Left, Key.D, Key.Right),
        "Vertical" => RawKeyAxis(Key.S, Key.Down, Key.W, Key.Up),
        "Mouse X" => PointerDelta.X * 0.1f,
        "Mouse Y" => -PointerDelta.Y * 0.1f,
        "Mouse ScrollWheel" => _scroll * 0.1f,
        _ => throw new ArgumentException($"Input axis '{axisName}' is not set up.", nameof(axisName)),
    };

    public float ScrollDelta => _scroll;

    /// <summary>
    /// Two notches at the default 40 pixels give 80.
    /// </summary>
    public float PinchDelta => _scroll * PinchPixelsPerNotch;

    public string InputString => _inputString;

    private enum InputEventKind { Move, ButtonDown, ButtonUp, KeyDown, KeyUp, Scroll, Text }

    /// <summary>
    /// Code carries the button, the key or the character, depending on Kind. Position matters for
    /// pointer events and Value for scrolling.
    /// </summary>
    private readonly record struct InputEvent(InputEventKind Kind, int Code, Vector2 Position, float Value);
}
