/*
 * Keeps a number within a range and in step with the anchors of a fill and a handle rectangle.
 * Presses and drags become a fraction along the slider's axis, which NormalizedValue maps into the
 * range. Pointer input, property writes and bound changes all end in Set, which stores the value,
 * moves the rectangles and then notifies if asked.
 */
using System.Numerics;
using Orv.Engine.Ui.Events;

namespace Orv.Engine.Ui;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle and a handle, and set
/// by pressing or dragging along the slider while it is interactable.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _min;
    private float _max = 1f;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Moving a bound clamps the stored value again without raising OnValueChanged, even if the
    /// value changes.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, false); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, false); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal bounds give 0, which avoids dividing by zero.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        // The bounds may be given in descending order; Math.Clamp throws if its minimum exceeds
        // its maximum.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, since a moved bound shifts the fraction, and before
        // the event, so listeners find the rectangles up to date.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v, ReportListenerError);
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // The fill grows from the far edge: at n = 0.25 on the X axis it spans anchors 0.75 to
            // 1.
            if (Reversed) { if (Axis == 0) min.X = 1 - n; else min.Y = 1 - n; }
            else { if (Axis == 0) max.X = n; else max.Y = n; }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            var p = Reversed ? 1 - n : n;
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Axis == 0) { min.X = max.X = p; } else { min.Y = max.Y = p; }
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // The base method returns silently when input is refused, so the check is repeated here.
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.EligibleForClick = false;

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Anchors are fractions of the parent's rectangle, so the pointer is measured in that same
        // rectangle.
        var area = (FillRect ?? HandleRect)?.ParentRect ?? RectTransform;
        if (!Ui.ScreenToLocal(area, screen, out var local)) return;
        var r = area.Rect;
        // With X = -100 and width 200, a local X of 50 gives 0.75, or 0.25 once reversed.
        var t = Axis == 0 ? (r.Width > 0 ? (local.X - r.X) / r.Width : 0) : (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
