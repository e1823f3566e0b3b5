using System.Numerics;

namespace Orv.Engine.Ui.Events;

/// <summary>
/// Turns the world's pointer input into UI events once per frame, after the UI pass: enter and exit as the pointer
/// moves over elements (every object from the front-most hit up to its canvas), down and up on the nearest handler
/// above the front-most hit, a click when the pointer is released over the same click handler it went down on
/// (and did not start a drag), drags once the pointer has moved <see cref="DragThreshold"/> pixels, and wheel
/// scrolls. Handlers are components implementing the handler interfaces; they run on the main thread.
/// A control that comes up under a pointer that stays where it was (a button shown, made interactable or uncovered in
/// place of another, a window opened over the pointer) takes no press for <see cref="PressGuardSeconds"/>: the second
/// click of a double-click never lands on what the first one brought up.
/// </summary>
public sealed class UiEventSystem
{
    private readonly UiSystem _ui;
    private readonly World _world;
    private readonly List<UiRaycastHit> _hits = new();
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _nextHovered = new();
    private readonly PointerEventData _data = new();
    private readonly List<Component> _scratch = new();
    private bool _pressed;
    private bool _hasPointerFrame;
    private SceneObject? _pressableUnderPointer;
    private SceneObject? _appeared;
    private double _appearedAt;

    internal UiEventSystem(UiSystem ui, World world)
    {
        _ui = ui;
        _world = world;
    }

    /// <summary>Pixels the pointer must travel while pressed before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds of unscaled engine time a control that came up under a still pointer ignores presses.</summary>
    public float PressGuardSeconds { get; set; } = 0.3f;

    /// <summary>Pixels the pointer may move in a frame and still count as staying where it was.</summary>
    public float StillPointerSlop { get; set; } = 2f;

    /// <summary>Off: no pointer events are sent (the hit list is still built).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pointer of the last processed frame.</summary>
    public PointerEventData Pointer => _data;

    /// <summary>Whether the pointer is over any UI element that takes hits (input for the 3D world can check it).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The front-most object under the pointer, or null.</summary>
    public SceneObject? CurrentHovered => _data.PointerEnter;

    internal void Process()
    {
        if (!Enabled) return;
        var input = _world.Input;
        var pos = input.PointerPosition;
        _data.Delta = pos - _data.Position;
        _data.Position = pos;
        _data.ResetUsed();
        _ui.RaycastAll(pos, _hits);
        UiRaycastHit? top = _hits.Count > 0 ? _hits[0] : null;
        IsPointerOverUi = top is not null;
        _data.CurrentRaycast = top;
        var target = top?.SceneObject;

        UpdateHover(target);
        TrackAppearance(target);

        if (input.GetPointerDown(MouseButton.Left)) Press(top, target);

        if (_pressed) Drag();

        if (input.GetPointerUp(MouseButton.Left) || (_pressed && !input.GetPointer(MouseButton.Left) && !input.GetPointerDown(MouseButton.Left)))
            Release(target);

        var wheel = input.ScrollDelta;
        if (wheel != 0 && target is not null)
        {
            _data.ScrollDelta = new Vector2(0, wheel);
            Send<IScrollHandler>(target, static (h, e) => h.OnScroll(e), bubble: true);
        }
        else
        {
            _data.ScrollDelta = Vector2.Zero;
        }
    }

    private void UpdateHover(SceneObject? target)
    {
        _nextHovered.Clear();
        for (var o = target; o is not null; o = o.Parent)
        {
            _nextHovered.Add(o);
            if (o.GetComponent<Canvas>() is { } c && c.IsRootCanvas) break;
        }
        for (var i = 0; i < _hovered.Count; i++)
        {
            var o = _hovered[i];
            if (!_nextHovered.Contains(o) && !o.IsDestroyed) SendOne<IPointerExitHandler>(o, static (h, e) => h.OnPointerExit(e));
        }
        for (var i = _nextHovered.Count - 1; i >= 0; i--)
        {
            var o = _nextHovered[i];
            if (!_hovered.Contains(o)) SendOne<IPointerEnterHandler>(o, static (h, e) => h.OnPointerEnter(e));
        }
        _hovered.Clear();
        _hovered.AddRange(_nextHovered);
        _data.PointerEnter = target;
    }

    /// <summary>Whether a press on <paramref name="o"/> is ignored now, because it came up under the still pointer a moment ago.</summary>
    public bool IsPressGuarded(SceneObject o) =>
        ReferenceEquals(o, _appeared) && _world.Time.UnscaledTime - _appearedAt < PressGuardSeconds;

    /// <summary>Whether a press where the pointer is now would be ignored (see <see cref="IsPressGuarded"/>).</summary>
    public bool IsPressGuardedUnderPointer => _pressableUnderPointer is { } o && IsPressGuarded(o);

    /// <summary>The object a press at the target would go to, when it takes presses now (an inert control counts as none).</summary>
    private SceneObject? PressableAt(SceneObject? target)
    {
        if (target is null) return null;
        var o = FindHandlerObject<IPointerDownHandler>(target) ?? FindHandlerObject<IPointerClickHandler>(target);
        if (o is null) return null;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.IsActiveAndEnabled && !s.IsInteractable()) return null;
        return o;
    }

    /// <summary>Notes a pressable object that came up under the pointer while the pointer stayed where it was.</summary>
    private void TrackAppearance(SceneObject? target)
    {
        var pressable = PressableAt(target);
        var still = _hasPointerFrame && _data.Delta.LengthSquared() <= StillPointerSlop * StillPointerSlop;
        _hasPointerFrame = true;
        if (ReferenceEquals(pressable, _pressableUnderPointer)) return;
        _pressableUnderPointer = pressable;
        if (pressable is not null && still)
        {
            _appeared = pressable;
            _appearedAt = _world.Time.UnscaledTime;
        }
    }

    private void Press(UiRaycastHit? top, SceneObject? target)
    {
        _pressed = true;
        _data.Button = MouseButton.Left;
        _data.PressPosition = _data.Position;
        _data.PressRaycast = top;
        _data.PressedRaw = target;
        _data.EligibleForClick = true;
        _data.IsDragging = false;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        if (target is null) return;
        if (_pressableUnderPointer is { } guarded && IsPressGuarded(guarded))
        {
            // Neither down, up nor click reaches it; a drag from here still works.
            _data.EligibleForClick = false;
            InitializeDrag(target);
            return;
        }
        var press = Send<IPointerDownHandler>(target, static (h, e) => h.OnPointerDown(e), bubble: true)
                    ?? FindHandlerObject<IPointerClickHandler>(target);
        var now = (float)_world.Time.UnscaledTime;
        if (press is not null && ReferenceEquals(press, _lastClickObject) && now - _data.ClickTime < 0.3f) _data.ClickCount++;
        else _data.ClickCount = 1;
        _data.PointerPress = press;
        InitializeDrag(target);
    }

    private void InitializeDrag(SceneObject target)
    {
        var drag = FindHandlerObject<IDragHandler>(target);
        _data.PointerDrag = drag;
        if (drag is not null) SendOne<IInitializePotentialDragHandler>(drag, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private SceneObject? _lastClickObject;

    private void Drag()
    {
        var drag = _data.PointerDrag;
        if (drag is null || drag.IsDestroying) return;
        var began = false;
        if (!_data.IsDragging)
        {
            if (Vector2.Distance(_data.Position, _data.PressPosition) < DragThreshold) return;
            _data.IsDragging = true;
            _data.EligibleForClick = false;
            began = true;
            SendOne<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
        }
        // Drags report movement only (and the frame the drag begins).
        if (began || _data.Delta != Vector2.Zero) SendOne<IDragHandler>(drag, static (h, e) => h.OnDrag(e));
    }

    private void Release(SceneObject? target)
    {
        if (!_pressed) return;
        _pressed = false;
        var press = _data.PointerPress;
        if (press is not null && !press.IsDestroying) SendOne<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
        var clickTarget = target is null ? null : FindHandlerObject<IPointerClickHandler>(target);
        if (_data.EligibleForClick && press is not null && ReferenceEquals(clickTarget, press) && !press.IsDestroying)
        {
            _lastClickObject = press;
            _data.ClickTime = (float)_world.Time.UnscaledTime;
            SendOne<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
        }
        if (_data.IsDragging && _data.PointerDrag is { IsDestroying: false } drag)
            SendOne<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e));
        _data.IsDragging = false;
        _data.PointerPress = null;
        _data.PointerDrag = null;
    }

    /// <summary>The nearest object, from <paramref name="start"/> upwards, with an enabled handler of type T.</summary>
    public SceneObject? FindHandlerObject<T>(SceneObject start) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (!o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    private SceneObject? Send<T>(SceneObject start, Action<T, PointerEventData> call, bool bubble) where T : class
    {
        var o = bubble ? FindHandlerObject<T>(start) : start;
        if (o is null) return null;
        SendOne(o, call);
        return o;
    }

    private void SendOne<T>(SceneObject o, Action<T, PointerEventData> call) where T : class
    {
        _scratch.Clear();
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) _scratch.Add(comps[i]);
        for (var i = 0; i < _scratch.Count; i++)
        {
            try { call((T)(object)_scratch[i], _data); }
            catch (Exception e) { _world.ReportError(e, _scratch[i]); }
        }
        _scratch.Clear();
    }
}
