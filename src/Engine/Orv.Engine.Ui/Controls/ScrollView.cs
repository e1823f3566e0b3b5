using System.Numerics;
using Orv.Engine.Ui.Events;

namespace Orv.Engine.Ui;

public enum ScrollMovement
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: the <see cref="Content"/> rectangle moves inside the <see cref="Viewport"/> (its own rectangle
/// when none is set) by dragging, by the wheel, by inertia after a drag, or by code (<see cref="Velocity"/>,
/// <see cref="NormalizedPosition"/>, <see cref="ScrollToElement"/>). Elastic views spring back from past the
/// edges. Motion runs on unscaled time in the late tick.
/// </summary>
public sealed class ScrollView : UiComponent, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private bool _hasPrev;
    private Action<Exception>? _reportError;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    /// <summary>Time (seconds) an elastic view takes to spring back, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Content units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Fires with the normalised position whenever the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Speed of the content in content units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : Vector2.Zero; }

    public bool IsDragging => _dragging;

    private RectTransform View => Viewport ?? RectTransform;

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- geometry ----

    /// <summary>Content bounds in the viewport's space.</summary>
    private RectF ContentBounds() => Content is null ? default : Content.GetBoundsIn(View);

    /// <summary>How far the content lies outside where it may be (zero when in range).</summary>
    private Vector2 Offset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Content is null || MovementType == ScrollMovement.Unrestricted) return offset;
        var view = View.Rect;
        var b = ContentBounds();
        var min = b.Min + delta;
        var max = b.Max + delta;
        if (Horizontal)
        {
            if (b.Width <= view.Width) offset.X = view.X - min.X; // too small: rest at the left edge
            else if (min.X > view.XMin) offset.X = view.XMin - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (b.Height <= view.Height) offset.Y = view.YMax - max.Y; // too small: rest at the top edge
            else if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.YMin) offset.Y = view.YMin - min.Y;
        }
        return offset;
    }

    /// <summary>0..1 per axis: x 0 = left edge shown, y 1 = top edge shown.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Where the view stands along an axis (0 = x, 1 = y) in the content's free range, 0..1.</summary>
    private float GetNormalized(int axis)
    {
        var view = View.Rect;
        var b = ContentBounds();
        var (viewMin, contentMin, range) = axis == 0
            ? (view.XMin, b.XMin, b.Width - view.Width)
            : (view.YMin, b.YMin, b.Height - view.Height);
        return range <= 0 ? (viewMin > contentMin ? 1 : 0) : (viewMin - contentMin) / range;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || !float.IsFinite(value)) return;
        var view = View.Rect;
        var b = ContentBounds();
        float delta;
        if (axis == 0)
        {
            var range = b.Width - view.Width;
            delta = (view.XMin - value * range) - b.XMin;
        }
        else
        {
            var range = b.Height - view.Height;
            delta = (view.YMin - value * range) - b.YMin;
        }
        var p = Content.AnchoredPosition;
        Move(axis == 0 ? p with { X = p.X + delta } : p with { Y = p.Y + delta });
    }

    /// <summary>
    /// Moves the content so that <paramref name="item"/> (a rectangle inside it) is in view: its top edge at the
    /// viewport's top for vertical views, its left edge at the viewport's left for horizontal ones, kept within the
    /// scroll range unless the view is unrestricted. Returns the content's new anchored position; the caller may
    /// tween towards it instead (see <paramref name="apply"/>).
    /// </summary>
    public Vector2 ScrollToElement(RectTransform item, bool apply = true)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Content is null) return Vector2.Zero;
        var view = View.Rect;
        var ib = item.GetBoundsIn(View);
        var delta = Vector2.Zero;
        if (Vertical) delta.Y = view.YMax - ib.YMax;
        if (Horizontal) delta.X = view.XMin - ib.XMin;
        // Content-space delta: viewport and content share scale in practice; map through the content's parent.
        var target = Content.AnchoredPosition + ToContentParent(delta);
        if (MovementType != ScrollMovement.Unrestricted)
        {
            var probe = Offset(ToView(target - Content.AnchoredPosition));
            target += ToContentParent(probe);
        }
        if (apply)
        {
            _velocity = Vector2.Zero;
            Move(target);
        }
        return target;
    }

    private Vector2 ToContentParent(Vector2 viewDelta) =>
        Content?.ParentRect is { } parent ? MapDelta(View.Transform, parent.Transform, viewDelta) : viewDelta;

    private Vector2 ToView(Vector2 contentParentDelta) =>
        Content?.ParentRect is { } parent ? MapDelta(parent.Transform, View.Transform, contentParentDelta) : contentParentDelta;

    /// <summary>A displacement in <paramref name="from"/>'s plane, expressed in <paramref name="to"/>'s.</summary>
    private static Vector2 MapDelta(Transform from, Transform to, Vector2 delta)
    {
        var a = to.InverseTransformPoint(from.TransformPoint(Vector3.Zero));
        var b = to.InverseTransformPoint(from.TransformPoint(new Vector3(delta, 0)));
        return new Vector2(b.X - a.X, b.Y - a.Y);
    }

    private void Move(Vector2 anchored)
    {
        if (Content is null) return;
        var p = Content.AnchoredPosition;
        if (!Horizontal) anchored.X = p.X;
        if (!Vertical) anchored.Y = p.Y;
        if (anchored == p) return;
        Content.AnchoredPosition = anchored;
        if (OnValueChanged.ListenerCount > 0) OnValueChanged.Invoke(NormalizedPosition, _reportError ??= e => World.ReportError(e, this));
    }

    // ---- input ----

    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        if (!Ui.ScreenToLocal(View, e.PressPosition, out _pointerStartLocal)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null) return;
        if (!Ui.ScreenToLocal(View, e.Position, out var local)) return;
        var target = _contentStart + ToContentParent(local - _pointerStartLocal);
        var offset = Offset(ToView(target - Content.AnchoredPosition));
        target += ToContentParent(offset);
        if (MovementType == ScrollMovement.Elastic)
        {
            // Past an edge the content follows the pointer less and less.
            var size = View.Rect.Size;
            if (offset.X != 0) target.X -= ToContentParent(new Vector2(RubberDelta(offset.X, size.X), 0)).X;
            if (offset.Y != 0) target.Y -= ToContentParent(new Vector2(0, RubberDelta(offset.Y, size.Y))).Y;
        }
        Move(target);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        var d = e.ScrollDelta;
        var delta = Vertical ? new Vector2(0, -d.Y) : new Vector2(d.Y, 0);
        var target = Content.AnchoredPosition + ToContentParent(delta * ScrollSensitivity);
        if (MovementType == ScrollMovement.Clamped || MovementType == ScrollMovement.Elastic)
            target += ToContentParent(Offset(ToView(target - Content.AnchoredPosition)));
        Move(target);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1) + 1)) * viewSize * MathF.Sign(overStretching);

    // ---- motion ----

    protected override void LateUpdate() => Step(World.Time.UnscaledDeltaTime);

    /// <summary>Advances inertia and elastic return by <paramref name="dt"/> seconds (the late tick calls it).</summary>
    public void Step(float dt)
    {
        if (Content is null || dt <= 0) return;
        var offset = Offset(Vector2.Zero);
        var pos = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? pos.X : pos.Y;
                var oc = axis == 0 ? ToContentParent(new Vector2(o, 0)).X : ToContentParent(new Vector2(0, o)).Y;
                if (MovementType == ScrollMovement.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + oc, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f && MathF.Abs(oc) < 0.5f) { p += oc; v = 0; }
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0) { pos.X = p; _velocity.X = v; } else { pos.Y = p; _velocity.Y = v; }
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                var clampOffset = Offset(ToView(pos - Content.AnchoredPosition));
                if (clampOffset.X != 0) _velocity.X = 0;
                if (clampOffset.Y != 0) _velocity.Y = 0;
                pos += ToContentParent(clampOffset);
            }
            Move(pos);
        }
        if (_dragging && Inertia)
        {
            var current = Content.AnchoredPosition;
            if (_hasPrev)
            {
                var newVelocity = (current - _prevPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10));
            }
        }
        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
