using System.Numerics;

namespace Orv.Engine;

/// <summary>
/// Input of the current frame. Screen coordinates are pixels with the origin at the top-left corner.
/// The primary mouse button doubles as the first touch (finger 0); the mouse wheel doubles as a pinch.
/// </summary>
public interface IInput
{
    Vector2 PointerPosition { get; }

    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    Vector2 PointerDelta { get; }

    /// <summary>True while the button is held.</summary>
    bool GetPointer(MouseButton button = MouseButton.Left);

    /// <summary>True in the frame the button went down.</summary>
    bool GetPointerDown(MouseButton button = MouseButton.Left);

    /// <summary>True in the frame the button went up.</summary>
    bool GetPointerUp(MouseButton button = MouseButton.Left);

    /// <summary>Number of touches this frame (the held primary button, or the one just released).</summary>
    int TouchCount { get; }

    Touch GetTouch(int index);

    bool GetKey(Key key);

    bool GetKeyDown(Key key);

    bool GetKeyUp(Key key);

    bool AnyKey { get; }

    bool AnyKeyDown { get; }

    /// <summary>Smoothed axis value in [-1, 1]: "Horizontal" (A/D, Left/Right), "Vertical" (S/W, Down/Up),
    /// "Mouse X", "Mouse Y" and "Mouse ScrollWheel". An unknown name throws.</summary>
    float GetAxis(string axisName);

    /// <summary>Unsmoothed axis value (-1, 0 or 1 for the key axes).</summary>
    float GetAxisRaw(string axisName);

    /// <summary>Wheel movement this frame in notches (positive away from the user).</summary>
    float ScrollDelta { get; }

    /// <summary>Change of the distance between two fingers this frame, in pixels (positive when spreading);
    /// on desktop it comes from the mouse wheel.</summary>
    float PinchDelta { get; }

    /// <summary>Text typed this frame.</summary>
    string InputString { get; }
}

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

public enum PointerPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One touch of the current frame.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, PointerPhase Phase);

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Apostrophe, LeftBracket, RightBracket, BackQuote,
}
