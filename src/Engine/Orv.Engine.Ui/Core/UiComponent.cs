namespace Orv.Engine.Ui;

/// <summary>
/// Base of every UI component: it lives on a scene object with a <see cref="RectTransform"/> (added when missing)
/// and reaches the world's <see cref="UiSystem"/>.
/// </summary>
public abstract class UiComponent : Component
{
    private RectTransform? _rect;

    public RectTransform RectTransform => _rect ??= EnsureRect();

    public UiSystem Ui => _ui ??= UiSystem.Of(World);

    private UiSystem? _ui;

    private RectTransform EnsureRect() =>
        SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    protected override void Awake()
    {
        Register(RectTransform, true);
        if (this is ILayoutSource src) RectTransform.LayoutSource = src;
    }

    protected override void OnDestroy()
    {
        if (_rect is null) return;
        Register(_rect, false);
        if (ReferenceEquals(_rect.LayoutSource, this)) _rect.LayoutSource = null;
    }

    /// <summary>Hooks the component into its rectangle's slots (or out of them).</summary>
    private protected virtual void Register(RectTransform rect, bool add) { }
}

/// <summary>Something that clips its children (a mask).</summary>
public interface IClipper
{
    /// <summary>Whether clipping is on right now.</summary>
    bool IsClipping { get; }
}

/// <summary>Alpha, interactivity and hit blocking for a whole sub-tree.</summary>
public sealed class CanvasGroup : UiComponent
{
    private float _alpha = 1f;

    /// <summary>0..1, multiplies the alpha of everything below.</summary>
    public float Alpha { get => _alpha; set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    /// <summary>Off: controls below take no input (they still block hits unless <see cref="BlocksRaycasts"/> is off).</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>Off: nothing below can be hit; points pass through to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Ignores the groups above (their alpha, interactable and blocking flags).</summary>
    public bool IgnoreParentGroups { get; set; }

    private protected override void Register(RectTransform rect, bool add)
    {
        if (add) rect.Group = this;
        else if (rect.Group == this) rect.Group = null;
    }
}
