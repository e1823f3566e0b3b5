using System.Numerics;
using Orv.Engine.Ui.Events;

namespace Orv.Engine.Ui;

/// <summary>
/// An on-screen joystick. A press inside its rectangle takes the stick (a floating stick first moves its
/// <see cref="Background"/> under the press); dragging moves the <see cref="Handle"/> up to <see cref="Radius"/> from
/// the background's centre, and <see cref="Direction"/> is that offset over the radius (length 0 to 1, y up). Letting
/// go centres it again. With <see cref="Keyboard"/> on, W/A/S/D and the arrow keys hold the stick too while no pointer
/// does (full deflection, diagonals normalised). The background sits at its place from the scene when released.
/// </summary>
public sealed class Joystick : UiComponent, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 _rest;
    private bool _restKnown;
    private int _pointer = -1;
    private Vector2 _pointerDirection;
    private Vector2 _keyDirection;

    /// <summary>The stick's ring; its centre is the stick's centre. The handle is a child anchored at its centre.</summary>
    public RectTransform? Background { get; set; }

    /// <summary>The knob.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>Canvas units from the centre to full deflection; half the background's width when 0 or less.</summary>
    public float Radius { get; set; }

    /// <summary>A press moves the background under it.</summary>
    public bool Floating { get; set; } = true;

    /// <summary>W/A/S/D and the arrow keys hold the stick while no pointer does.</summary>
    public bool Keyboard { get; set; } = true;

    /// <summary>Whether a pointer or a key holds the stick.</summary>
    public bool IsPressed => _pointer >= 0 || _keyDirection != Vector2.Zero;

    /// <summary>Deflection, length 0 (centre) to 1 (edge); x to the right, y up.</summary>
    public Vector2 Direction => _pointer >= 0 ? _pointerDirection : _keyDirection;

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    private float EffectiveRadius => Radius > 0 ? Radius : Background is { } b ? MathF.Max(b.Size.X * 0.5f, 1f) : 1f;

    public void OnPointerDown(PointerEventData e)
    {
        if (_pointer >= 0) return;
        _pointer = e.PointerId;
        RememberRest();
        if (Floating && Background != null && Ui.ScreenToLocal(Background, e.Position, out var local))
        {
            // The ring is laid out under the press by the next UI pass; the stick starts centred.
            Background.AnchoredPosition += local - Background.Rect.Center;
            _pointerDirection = Vector2.Zero;
            PlaceHandle();
            return;
        }
        Follow(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId == _pointer) Follow(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != _pointer) return;
        _pointer = -1;
        _pointerDirection = Vector2.Zero;
        if (Background != null && _restKnown) Background.AnchoredPosition = _rest;
        PlaceHandle();
    }

    protected override void Update()
    {
        _keyDirection = Keyboard ? ReadKeys(World.Input) : Vector2.Zero;
        if (_pointer < 0) PlaceHandle();
    }

    protected override void OnDisable()
    {
        _pointer = -1;
        _pointerDirection = Vector2.Zero;
        _keyDirection = Vector2.Zero;
        if (Background != null && _restKnown) Background.AnchoredPosition = _rest;
        PlaceHandle();
    }

    /// <summary>The keys' direction: each axis −1, 0 or 1, the pair normalised.</summary>
    public static Vector2 ReadKeys(IInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var x = (input.GetKey(Key.D) || input.GetKey(Key.Right) ? 1f : 0f) - (input.GetKey(Key.A) || input.GetKey(Key.Left) ? 1f : 0f);
        var y = (input.GetKey(Key.W) || input.GetKey(Key.Up) ? 1f : 0f) - (input.GetKey(Key.S) || input.GetKey(Key.Down) ? 1f : 0f);
        var d = new Vector2(x, y);
        return d.LengthSquared() > 1f ? Vector2.Normalize(d) : d;
    }

    private void RememberRest()
    {
        if (_restKnown || Background == null) return;
        _rest = Background.AnchoredPosition;
        _restKnown = true;
    }

    private void Follow(Vector2 screen)
    {
        var area = Background ?? RectTransform;
        if (!Ui.ScreenToLocal(area, screen, out var local)) return;
        var offset = (local - area.Rect.Center) / EffectiveRadius;
        _pointerDirection = offset.LengthSquared() > 1f ? Vector2.Normalize(offset) : offset;
        PlaceHandle();
    }

    private void PlaceHandle()
    {
        if (Handle != null) Handle.AnchoredPosition = Direction * EffectiveRadius;
    }
}
