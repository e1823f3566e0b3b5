using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.Analytics.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.Ui.Runtime.Windows;

/// <summary>
/// Base of every full-screen or modal window: a scene component on its own canvas, loaded from the content
/// catalogue under its window key (<see cref="WindowNameAttribute"/>) and owned by the window manager.
/// The per-window settings are filled by the window's template.
/// </summary>
public abstract class WindowBase : Component
{
    public const string ShowState = "Show";
    public const string HideState = "Hide";
    public const string CloseSound = "sound_menu_close";

    /// <summary>Fired when the window is shown.</summary>
    public event Action<WindowBase>? OnWindowShowed;

    /// <summary>Fired when the window starts hiding.</summary>
    public event Action<WindowBase>? OnWindowHid;

    /// <summary>Fired when the hide animation has ended (at once when the window has no animator).</summary>
    public event Action<WindowBase>? OnWindowHideComplete;

    private bool _isOpened;
    private Tween? _pendingHideComplete;

    /// <summary>The window's own canvas; its sorting order places the window in the stack. Defaults to the canvas on the same object.</summary>
    public Canvas? Canvas { get; set; }

    /// <summary>A close button inside the window.</summary>
    public Button? CloseButton { get; set; }

    /// <summary>Plays the states "Show" and "Hide".</summary>
    public WindowAnimator? Animator { get; set; }

    /// <summary>How many extra sorting orders the window's nested canvases use above its own canvas.</summary>
    public int CanvasLayersCount { get; set; } = 1;

    /// <summary>The shared blurred backdrop goes under this window when it is the topmost window asking for it. Every
    /// window is modal and asks for it unless it opts out (an overlay that leaves what is behind it live).</summary>
    public bool ShowBlurBackground { get; set; } = true;

    /// <summary>A tap outside the window (on the shared close button) hides it.</summary>
    public bool CloseOnClickOutside { get; set; }

    /// <summary>The device back key hides it.</summary>
    public bool CloseOnBackButton { get; set; }

    /// <summary>Survives the manager's clean-up (hidden and kept in the cache instead of destroyed).</summary>
    public bool DontDestroy { get; set; }

    public int SortingLayersCount => CanvasLayersCount;

    public int CurrentSortingOder => Canvas?.SortingOrder ?? 0;

    public bool IsOpened => _isOpened;

    private IWindowAnalytics _windowAnalytics = null!;

    public void Inject(IWindowAnalytics windowAnalytics) => _windowAnalytics = windowAnalytics;

    protected IWindowAnalytics? Analytics { get; private set; }
    protected IWindowManager? WindowManager { get; private set; }

    protected override void Awake()
    {
        Canvas ??= SceneObject.GetComponent<Canvas>();
    }

    /// <summary>Called once by the manager right after instantiation, before the init action and the first show.</summary>
    public void Initialize(IWindowManager manager)
    {
        Debugger.Message("Initialize window: " + GetWindowName(), SceneObject);
        WindowManager = manager;
        Analytics = _windowAnalytics;
        if (CloseButton != null)
        {
            var button = CloseButton;
            button.OnClick.AddListener(() =>
            {
                Hide();
                ButtonAction.ClickEffect(button.Transform, false, true, true, CloseSound);
            });
        }
        OnInitialize();
    }

    public virtual void SetSortingOrder(int order)
    {
        if (Canvas != null && Canvas.SortingOrder != order)
            Canvas.SortingOrder = order;
    }

    public void Show()
    {
        var name = GetWindowName();
        Debugger.Message(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_IsOpened: {1}", name, _isOpened), SceneObject);
        if (_isOpened)
            return;
        Debugger.Message(name + "_Show", SceneObject);
        // A window raised again while its hide animation runs stays open: the pending completion is dropped.
        CancelPendingHideComplete();
        _isOpened = true;
        Analytics?.SendWindowEvent(name, "Open");
        OnShowCallback();
        if (Animator != null)
        {
            Animator.Enabled = false;
            Animator.Enabled = true;
            Animator.Play(ShowState);
        }
    }

    public virtual void Hide()
    {
        if (!_isOpened)
            return;
        var name = GetWindowName();
        Debugger.Message(name + "_Hide", SceneObject);
        _isOpened = false;
        OnHideCallback();
        Analytics?.SendWindowEvent(name, "Close");
        if (Animator != null)
        {
            Animator.Play(HideState);
            var length = GetClipLengthByStateName(HideState);
            if (length > 0f)
            {
                // A delayed call rather than a routine of the window: the completion may switch the window's
                // object off (a cached window), which stops that object's routines, the running one included.
                CancelPendingHideComplete();
                _pendingHideComplete = SceneObject.DelayedCall(length, FireHideComplete, unscaled: true);
                return;
            }
        }
        OnWindowHideComplete?.Invoke(this);
    }

    /// <summary>The length of the first animator clip whose name contains the state name; 0 without one.</summary>
    public float GetClipLengthByStateName(string stateName) => Animator?.GetClipLengthByStateName(stateName) ?? 0f;

    /// <summary>
    /// Sends the window-load analytics event. Times are reported as whole milliseconds of the spans
    /// (load = finish − start, full = init finish − start).
    /// </summary>
    public void SetLoadTimings(DateTime loadStart, DateTime loadFinish, DateTime initFinish)
    {
        var load = ToMilliseconds(loadFinish - loadStart);
        var full = ToMilliseconds(initFinish - loadStart);
        Analytics?.SendWindowLoadEvent(GetWindowName(), load, full);
    }

    internal static int ToMilliseconds(TimeSpan span) =>
        (int)Math.Clamp(Math.Round(span.TotalMilliseconds), 0, int.MaxValue);

    /// <summary>A window fills its own wiring here.</summary>
    protected virtual void OnInitialize() { }

    /// <summary>Overrides call the base so that <see cref="OnWindowShowed"/> still fires.</summary>
    protected virtual void OnShowCallback() => OnWindowShowed?.Invoke(this);

    /// <summary>Overrides call the base so that <see cref="OnWindowHid"/> still fires.</summary>
    protected virtual void OnHideCallback() => OnWindowHid?.Invoke(this);

    /// <summary>The window's name for logs and analytics.</summary>
    public abstract string GetWindowName();

    private void CancelPendingHideComplete()
    {
        if (_pendingHideComplete != null)
        {
            _pendingHideComplete.Kill();
            _pendingHideComplete = null;
        }
    }

    private void FireHideComplete()
    {
        _pendingHideComplete = null;
        OnWindowHideComplete?.Invoke(this);
    }
}
