using System.Numerics;

namespace Orv.Engine;

/// <summary>
/// A source of input that a host reads where it reads the platform's own devices: at every poll of the platform's
/// events (several times a frame in the window, once before each frame headless). It writes what changed since
/// the previous read into the queue the next frame takes.
/// </summary>
public interface IInputDevice
{
    void Read(InputState input);
}

/// <summary>The extra devices of a host, read in the order they were added.</summary>
public sealed class InputDevices
{
    private readonly object _gate = new();
    private IInputDevice[] _devices = [];

    public void Add(IInputDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        lock (_gate) _devices = [.. _devices, device];
    }

    public void Remove(IInputDevice device)
    {
        lock (_gate) _devices = _devices.Where(d => !ReferenceEquals(d, device)).ToArray();
    }

    public void Read(InputState input)
    {
        foreach (var device in Volatile.Read(ref _devices)) device.Read(input);
    }
}

/// <summary>
/// A pointer and keyboard moved by code, as a person moves the physical ones: it only holds a state (where the pointer
/// is, which buttons and keys are down), and each read reports the changes since the previous read, as a platform's
/// poll does. A press therefore lasts as long as the code holds it, and a press and release between two reads are not
/// seen, as with a real device. Its methods may be called from any thread.
/// </summary>
public sealed class SyntheticInputDevice : IInputDevice
{
    private const int ButtonCount = 3;
    private readonly object _gate = new();
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _reportedButtons = new bool[ButtonCount];
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _reportedKeys = new();
    private readonly List<Key> _order = new();
    private Vector2 _position;
    private Vector2? _reportedPosition;
    private float _wheel;

    public Vector2 Position
    {
        get
        {
            lock (_gate) return _position;
        }
    }

    public bool IsDown(MouseButton button)
    {
        lock (_gate) return (uint)button < ButtonCount && _buttons[(int)button];
    }

    public bool IsDown(Key key)
    {
        lock (_gate) return _keys.Contains(key);
    }

    public void MoveTo(Vector2 position)
    {
        lock (_gate) _position = position;
    }

    public void Press(MouseButton button = MouseButton.Left) => SetButton(button, true);

    public void Release(MouseButton button = MouseButton.Left) => SetButton(button, false);

    public void PressKey(Key key)
    {
        lock (_gate)
        {
            if (_keys.Add(key)) _order.Add(key);
        }
    }

    public void ReleaseKey(Key key)
    {
        lock (_gate)
        {
            if (_keys.Remove(key)) _order.Add(key);
        }
    }

    /// <summary>Turns the wheel by this many notches before the next read.</summary>
    public void Scroll(float notches)
    {
        lock (_gate) _wheel += notches;
    }

    private void SetButton(MouseButton button, bool down)
    {
        if ((uint)button >= ButtonCount) throw new ArgumentOutOfRangeException(nameof(button));
        lock (_gate) _buttons[(int)button] = down;
    }

    public void Read(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        lock (_gate)
        {
            if (_reportedPosition != _position)
            {
                input.PointerMove(_position);
                _reportedPosition = _position;
            }
            for (var b = 0; b < ButtonCount; b++)
            {
                if (_buttons[b] == _reportedButtons[b]) continue;
                if (_buttons[b]) input.PointerDown(_position, (MouseButton)b);
                else input.PointerUp(_position, (MouseButton)b);
                _reportedButtons[b] = _buttons[b];
            }
            if (_wheel != 0f)
            {
                input.Scroll(_wheel);
                _wheel = 0f;
            }
            foreach (var key in _order.Distinct())
            {
                var down = _keys.Contains(key);
                if (down == _reportedKeys.Contains(key)) continue;
                if (down)
                {
                    input.KeyDown(key);
                    _reportedKeys.Add(key);
                }
                else
                {
                    input.KeyUp(key);
                    _reportedKeys.Remove(key);
                }
            }
            _order.Clear();
        }
    }
}
