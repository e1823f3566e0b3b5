using System.Collections;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Runtime.WindowBackground;

/// <summary>What to capture behind a backdrop.</summary>
public enum CaptureSource
{
    /// <summary>Only the main camera.</summary>
    SceneOnly = 0,
    /// <summary>The whole screen.</summary>
    FullFrame = 1,
}

public interface IWindowBackground
{
    void ShowAnimated();
    void HideAnimated();
    void HideImmediate();
    bool IsHidden();
}

/// <summary>
/// The animator parameters of a backdrop: the bool "IsVisible" fades it in and out, the trigger "HideImmediate"
/// jumps to the hidden state "BgHidden".
/// </summary>
public static class AnimKeys
{
    public const string IsVisible = "IsVisible";
    public const string HideImmediate = "HideImmediate";
    public const string BgHidden = "BgHidden";
}

/// <summary>
/// A small state animator for backdrops: follows the "IsVisible" parameter by fading the image's alpha, and reports
/// the state "BgHidden" once fully faded out.
/// </summary>
public sealed class BackdropAnimator : Component
{
    private float _alpha;

    /// <summary>Seconds of one full fade.</summary>
    public float FadeTime { get; set; } = 0.25f;

    /// <summary>The alpha the backdrop shows when fully visible.</summary>
    public float VisibleAlpha { get; set; } = 1f;

    public bool IsVisible { get; private set; }

    public bool UseUnscaledTime { get; set; } = true;

    public Image? Target { get; set; }

    public float Alpha => _alpha;

    public string CurrentState => !IsVisible && _alpha <= 0f ? AnimKeys.BgHidden : IsVisible && _alpha >= 1f ? "BgShown" : "BgFading";

    public void SetBool(string name, bool value)
    {
        if (name == AnimKeys.IsVisible)
            IsVisible = value;
    }

    public void SetTrigger(string name)
    {
        if (name == AnimKeys.HideImmediate)
        {
            IsVisible = false;
            _alpha = 0f;
            Apply();
        }
    }

    public void Step(float dt)
    {
        var target = IsVisible ? 1f : 0f;
        if (_alpha == target)
            return;
        var speed = FadeTime <= 0f ? float.MaxValue : dt / FadeTime;
        _alpha = _alpha < target ? MathF.Min(target, _alpha + speed) : MathF.Max(target, _alpha - speed);
        Apply();
    }

    /// <summary>Sets the current alpha (0..1 of the visible alpha) without animation.</summary>
    public void SetAlpha(float alpha)
    {
        _alpha = Math.Clamp(alpha, 0f, 1f);
        Apply();
    }

    private void Apply()
    {
        if (Target != null)
            Target.Color = Target.Color.WithAlpha(_alpha * VisibleAlpha);
    }

    protected override void Update() => Step(UseUnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime);
}

/// <summary>
/// A backdrop behind windows. Showing it captures what lies behind once (the host supplies the capture; without
/// one the backdrop is a plain dimming panel) and fades it in; hiding fades it out.
/// </summary>
public class WindowBackground : Component, IWindowBackground
{
    private bool _isShown;
    private Routine? _capture;

    public CaptureSource CaptureSource { get; set; } = CaptureSource.SceneOnly;

    public BackdropAnimator? Animator { get; set; }

    /// <summary>The image that shows the backdrop.</summary>
    public Image? RawImage { get; set; }

    /// <summary>UV rectangle of the shown capture; a full-frame capture is shown flipped upright.</summary>
    public RectF UvRect { get; private set; } = RectF.UnitUv;

    /// <summary>Number of captures taken so far.</summary>
    public int CaptureCount { get; private set; }

    public bool IsShown => _isShown;

    protected override void Awake()
    {
        Animator ??= GetComponent<BackdropAnimator>();
        RawImage ??= GetComponent<Image>();
        if (Animator != null && Animator.Target == null)
            Animator.Target = RawImage;
    }

    public virtual void ShowAnimated()
    {
        if (_isShown)
            return;
        if (RawImage != null)
            RawImage.Color = RawImage.Color.WithAlpha(0f);
        Animator?.SetAlpha(0f);
        _isShown = true;
        StopRoutine(_capture);
        _capture = StartRoutine(Capture());
    }

    private IEnumerator Capture()
    {
        yield return null;
        if (CaptureSource == CaptureSource.FullFrame)
            yield return Wait.EndOfFrame;
        CaptureCount++;
        if (CaptureSource == CaptureSource.FullFrame)
            UvRect = new RectF(0, 1, 1, -1);
        _capture = null;
        if (_isShown)
            Animator?.SetBool(AnimKeys.IsVisible, true);
    }

    public virtual void HideImmediate()
    {
        if (!_isShown)
            return;
        if (RawImage != null)
            RawImage.Color = RawImage.Color.WithAlpha(0f);
        Animator?.SetBool(AnimKeys.IsVisible, false);
        Animator?.SetTrigger(AnimKeys.HideImmediate);
        _isShown = false;
        UvRect = RectF.UnitUv;
    }

    public virtual void HideAnimated()
    {
        if (!_isShown)
            return;
        Animator?.SetBool(AnimKeys.IsVisible, false);
        _isShown = false;
    }

    public virtual bool IsHidden() => !_isShown && (Animator == null || Animator.CurrentState == AnimKeys.BgHidden);

    protected override void OnDestroy() => StopRoutine(_capture);
}

/// <summary>The window manager's one shared blurred backdrop.</summary>
public sealed class CommonWindowBlurBackground : WindowBackground
{
    public Canvas? Canvas { get; set; }

    protected override void Awake()
    {
        base.Awake();
        Canvas ??= GetComponent<Canvas>();
    }

    public void SetSortingOrder(int order)
    {
        if (Canvas != null)
            Canvas.SortingOrder = order;
    }
}

/// <summary>A backdrop inside a window's own hierarchy that follows the window's show and hide.</summary>
public sealed class WindowBackgroundAuto : WindowBackground
{
    protected override void Awake()
    {
        base.Awake();
        var window = GetComponentInParent<WindowBase>(includeInactive: true);
        if (window == null)
        {
            UiLog.Of(World).Error("WindowBackgroundAuto: " + Name + " must be in WindowBase");
            return;
        }
        window.OnWindowShowed += _ => ShowAnimated();
        window.OnWindowHid += _ => HideAnimated();
        if (Animator == null)
        {
            UiLog.Of(World).Error("WindowBackgroundAuto: " + Name + " must have an animator");
            return;
        }
        Animator.UseUnscaledTime = true;
        ShowAnimated();
    }
}
