using Orv.Engine.Ui.Events;

namespace Orv.Engine.Ui;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Tint colours of a control's target graphic per state (multiplied with the graphic's own colour).</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ColorBlock Default => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Base of controls that react to the pointer. A control takes input when it is enabled, its object is active,
/// <see cref="Interactable"/> is on, and no canvas group above it turned interactivity off. It tints its
/// <see cref="TargetGraphic"/> by state.
/// </summary>
public abstract class Selectable : UiComponent, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;

    /// <summary>Separate from <see cref="Component.Enabled"/>: a non-interactable control still shows and blocks hits.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            ApplyTint();
        }
    }

    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>Off: state changes leave the target graphic's tint alone.</summary>
    public bool TintTransition { get; set; } = true;

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }

    /// <summary>Whether the control takes input right now (own flag, canvas groups above, enabled and active).</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is { Enabled: true })
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected override void Awake()
    {
        base.Awake();
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        IsPointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsPointerInside = false;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        if (!TintTransition || TargetGraphic is null) return;
        var c = Colors;
        TargetGraphic.Tint = CurrentState switch
        {
            SelectionState.Disabled => c.Disabled,
            SelectionState.Pressed => c.Pressed,
            SelectionState.Highlighted => c.Highlighted,
            _ => c.Normal,
        };
    }

    /// <summary>Reports a failing listener to the world without stopping the others (one cached delegate).</summary>
    private protected Action<Exception> ReportListenerError => _reportError ??= e => World.ReportError(e, this);

    private Action<Exception>? _reportError;
}

/// <summary>A clickable control: <see cref="OnClick"/> fires on a click while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Press();
    }

    /// <summary>Fires the click as if tapped (still only while interactable).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke(ReportListenerError);
    }
}

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark { get; set; }
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group is not null)
            {
                _group.Register(this);
                if (_isOn) _group.NotifyToggleOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            ShowCheck();
            return;
        }
        if (!value && _group is { AllowSwitchOff: false } g && g.ActiveToggle == this && g.IsRegistered(this)) return;
        _isOn = value;
        if (value) _group?.NotifyToggleOn(this, notify);
        ShowCheck();
        if (notify) OnValueChanged.Invoke(value, ReportListenerError);
    }

    private void ShowCheck()
    {
        if (Checkmark is not null) Checkmark.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsOn = !_isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowCheck();
    }

    protected override void OnDestroy()
    {
        _group?.Unregister(this);
        base.OnDestroy();
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : UiComponent
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
                if (t.IsOn) return t;
            return null;
        }
    }

    public bool AnyTogglesOn() => ActiveToggle is not null;

    internal bool IsRegistered(Toggle t) => _toggles.Contains(t);

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify = true)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.SetOffFromGroup(notify);
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        var keep = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.Set(false, notify);
        AllowSwitchOff = keep;
    }
}

internal static class ToggleGroupAccess
{
    public static void SetOffFromGroup(this Toggle t, bool notify)
    {
        var g = t.Group;
        var keep = g?.AllowSwitchOff ?? true;
        if (g is not null) g.AllowSwitchOff = true;
        t.Set(false, notify);
        if (g is not null) g.AllowSwitchOff = keep;
    }
}
