using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Hints.Runtime;

/// <summary>
/// Base of every hint panel: places its body on the side of the pointed-at spot that leaves the required gap
/// (or comes closest), attaches the arrow, and closes on a touch outside it.
/// </summary>
public abstract class TooltipBase : Component
{
    private Canvas? _canvas;
    private Action? _onClosed;
    private bool _closeOnClickOutside = true;
    private RectTransform[] _ignoredAreas = [];

    public TooltipType Type { get; set; }
    public RectTransform? RootRect { get; set; }
    public RectTransform? BodyRect { get; set; }
    public RectTransform? ArrowRect { get; set; }
    public float ScreenPadding { get; set; } = 8f;
    public float ArrowInset { get; set; } = 4f;
    public float TipClearance { get; set; } = 8f;

    /// <summary>
    /// Whether the panel stands beside its source's rectangle, pointing at the edge that faces it; otherwise it points
    /// at the source's pivot.
    /// </summary>
    public bool StandsBesideSource { get; set; }

    /// <summary>
    /// The sides a panel standing beside its source tries in turn (the first that fits wins); empty for the common
    /// choice, above the source first.
    /// </summary>
    public TooltipSide[] PreferredSides { get; set; } = [];

    public bool IsActive => SceneObject.ActiveSelf;
    public Canvas? Canvas => _canvas;
    public RectTransform? CanvasRect => _canvas?.RectTransform;
    public bool CloseOnClickOutside => _closeOnClickOutside;

    /// <summary>The side chosen by the last placement.</summary>
    public TooltipSide? LastSide { get; private set; }

    public void SetAutoCloseOnClickOutside(bool isClose) => _closeOnClickOutside = isClose;

    public void SetCloseOnClickOutsideIgnoredAreas(RectTransform[]? areas) => _ignoredAreas = areas ?? [];

    public void ShowFromWorld(Vector3 worldPoint, Canvas? canvas, Action? onClosed)
    {
        _canvas = canvas;
        _onClosed = onClosed;
        if (canvas == null)
            return;
        var local = canvas.RectTransform.Transform.InverseTransformPoint(worldPoint);
        ShowFromCanvasLocal(new Vector2(local.X, local.Y));
    }

    /// <summary>The frame of the window the last placement opened from (see <see cref="TooltipBounds"/>), in the canvas's units.</summary>
    public CanvasBounds? Frame { get; private set; }

    /// <summary>
    /// Opens pointing at the rectangle <paramref name="source"/>: beside it, never over it, inside the frame of the
    /// source's window where it fits there, else where the screen allows. A source on another panel counts as in the
    /// window that panel was opened from.
    /// </summary>
    public void ShowFromRect(RectTransform source, Canvas? canvas, Action? onClosed)
    {
        _canvas = canvas;
        _onClosed = onClosed;
        if (canvas == null)
            return;
        var r = source.GetBoundsIn(canvas.RectTransform);
        var (frame, keepOut) = Surroundings(source, canvas);
        ShowFromCanvasBounds(new CanvasBounds(r.XMin, r.XMax, r.YMin, r.YMax), keepOut, frame);
    }

    /// <summary>The source's window's frame and the parts of it the panel keeps clear of (its title), in the canvas's units.</summary>
    private (CanvasBounds? Frame, IReadOnlyList<CanvasBounds> KeepOut) Surroundings(RectTransform source, Canvas canvas)
    {
        var window = source.GetComponentInParent<WindowBase>();
        if (window == null)
            // A panel opened from another one stands in front of it: it keeps to the window's frame but may cover what
            // the first one kept clear of, the first one having room no longer.
            return source.GetComponentInParent<TooltipBase>() is { } opener && opener != this ? (opener.Frame, []) : (null, []);
        CanvasBounds Bounds(RectTransform rect)
        {
            var r = rect.GetBoundsIn(canvas.RectTransform);
            return new CanvasBounds(r.XMin, r.XMax, r.YMin, r.YMax);
        }
        var areas = new List<CanvasBounds>();
        foreach (var keepOut in window.GetComponentsInChildren<TooltipKeepOut>())
            if (keepOut.GetComponent<RectTransform>() is { } rect)
                areas.Add(Bounds(rect));
        var frame = window.GetComponentsInChildren<TooltipBounds>().Select(b => b.GetComponent<RectTransform>()).FirstOrDefault(r => r != null);
        return (frame == null ? null : Bounds(frame), areas);
    }

    public void ShowFromCanvasBounds(CanvasBounds source, IReadOnlyList<CanvasBounds>? keepOut = null, CanvasBounds? frame = null)
    {
        SceneObject.SetActive(true);
        RebuildLayouts();
        Frame = frame;
        if (BodyRect == null || CanvasRect == null)
            return;
        var (body, need, canvasRect) = Measure();
        var (xMin, yMin, width, height) = (canvasRect.XMin, canvasRect.YMin, canvasRect.Width, canvasRect.Height);
        // Inside the window's frame when the body fits there, the frame's edge standing in for the screen's.
        if (frame is { } f)
        {
            var (left, bottom) = (MathF.Max(f.Left, xMin), MathF.Max(f.Bottom, yMin));
            var (right, top) = (MathF.Min(f.Right, xMin + width), MathF.Min(f.Top, yMin + height));
            if (right - left >= 2f * (body.HalfWidth + ScreenPadding) && top - bottom >= 2f * (body.HalfHeight + ScreenPadding))
                (xMin, yMin, width, height) = (left, bottom, right - left, top - bottom);
        }
        var chosen = TooltipLayout.Choose(source, body, need, xMin, yMin, width, height, ScreenPadding, PreferredSides, keepOut);
        Move(chosen, body);
        AttachArrow(chosen.Side, TooltipLayout.Anchor(chosen.Side, source));
    }

    private void RebuildLayouts()
    {
        if (BodyRect != null)
            UiSystem.Of(World).RebuildLayout(BodyRect);
        if (RootRect != null)
            UiSystem.Of(World).RebuildLayout(RootRect);
    }

    private (CanvasBounds Body, float Need, RectF Canvas) Measure()
    {
        var body = GetBodyBoundsCanvas();
        var arrowH = ArrowRect == null ? 0f : ArrowRect.Size.Y * ArrowRect.Transform.LossyScale.Y;
        return (body, TooltipLayout.RequiredGap(arrowH, TipClearance, ArrowInset), CanvasRect!.Rect);
    }

    private void Move(TooltipPlacement chosen, CanvasBounds body)
    {
        var root = RootRect ?? BodyRect!;
        root.AnchoredPosition += chosen.Center - body.Center;
        LastSide = chosen.Side;
    }

    public void ShowFromScreen(Vector2 screenPoint)
    {
        if (_canvas == null || !_canvas.ScreenToCanvas(screenPoint, out var local))
            return;
        ShowFromCanvasLocal(local);
    }

    public void ShowFromCanvasLocal(Vector2 call)
    {
        SceneObject.SetActive(true);
        RebuildLayouts();
        var side = PlaceBodyWithClearance(call);
        AttachArrow(side, call);
    }

    private CanvasBounds GetBodyBoundsCanvas()
    {
        var r = BodyRect!.GetBoundsIn(CanvasRect!);
        return new CanvasBounds(r.XMin, r.XMax, r.YMin, r.YMax);
    }

    public TooltipSide PlaceBodyWithClearance(Vector2 call)
    {
        if (BodyRect == null || CanvasRect == null)
            return TooltipSide.Bottom;
        var (body, need, canvasRect) = Measure();
        var chosen = TooltipLayout.Choose(call, body, need, canvasRect.XMin, canvasRect.YMin, canvasRect.Width, canvasRect.Height, ScreenPadding);
        Move(chosen, body);
        return chosen.Side;
    }

    public void AttachArrow(TooltipSide side, Vector2 call)
    {
        if (ArrowRect == null || BodyRect == null || CanvasRect == null)
            return;
        ArrowRect.Pivot = new Vector2(0.5f, 0f);
        var body = GetBodyBoundsCanvas();
        var halfArrowW = ArrowRect.Size.X * ArrowRect.Transform.LossyScale.X / 2f;
        var (point, rotation) = TooltipLayout.ArrowPose(side, call, body, halfArrowW, ArrowInset);
        ArrowRect.Transform.Position = CanvasRect.Transform.TransformPoint(new Vector3(point, 0f));
        ArrowRect.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation);
        ArrowRect.SceneObject.SetActive(true);
    }

    public void Hide()
    {
        if (IsActive)
            SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_closeOnClickOutside)
            CheckOutsideTouch();
    }

    /// <summary>Closes the panel when a touch has just begun outside its body and its ignored areas.</summary>
    public void CheckOutsideTouch()
    {
        if (!UiSpace.TryGetNewTouch(World.Input, out var touch))
            return;
        if (BodyRect != null && UiSpace.ContainsScreenPoint(BodyRect, touch))
            return;
        foreach (var area in _ignoredAreas)
            if (area != null && UiSpace.ContainsScreenPoint(area, touch))
                return;
        SceneObject.SetActive(false);
    }

    protected override void OnDisable() => OnDeactivated();

    /// <summary>Runs when the panel is deactivated: calls the closed callback once.</summary>
    protected virtual void OnDeactivated()
    {
        var callback = _onClosed;
        _onClosed = null;
        callback?.Invoke();
    }
}
