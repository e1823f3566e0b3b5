using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Runtime.WindowBackground;

/// <summary>
/// The shared close-on-outside-click button: lies directly under the top window and closes it on a tap outside
/// it (when the window allows) or on the device back key (when the window allows).
/// </summary>
public sealed class CloseTopWindowButton : Component
{
    public const string ClickSound = "sound_on_click_button";

    private WindowBase? _targetWindow;
    private bool _closeOnBack;
    private bool _subscribed;

    public Canvas? Canvas { get; set; }
    public Button? Button { get; set; }

    public WindowBase? TargetWindow => _targetWindow;
    public bool CloseOnBack => _closeOnBack;

    protected override void Awake()
    {
        Canvas ??= GetComponent<Canvas>();
        Button ??= GetComponent<Button>();
        if (Button != null && !_subscribed)
        {
            Button.OnClick.AddListener(CloseTargetWindow);
            _subscribed = true;
        }
    }

    public void Init(WindowBase window)
    {
        SceneObject.SetActive(true);
        _targetWindow = window;
        _closeOnBack = window.CloseOnBackButton;
        if (Canvas != null)
            Canvas.SortingOrder = window.CurrentSortingOder - 1;
    }

    /// <summary>A tap outside the top window.</summary>
    public void CloseTargetWindow()
    {
        var target = _targetWindow;
        if (target == null || target.IsDestroying)
            return;
        if (!target.CloseOnClickOutside)
            return;
        ButtonAction.ClickEffect(target.Transform, false, true, true, ClickSound);
        target.Hide();
    }

    protected override void Update()
    {
        if (_closeOnBack && _targetWindow is { IsDestroying: false } target && World.Input.GetKeyDown(Key.Escape))
            target.Hide();
    }

    public void Hide()
    {
        _targetWindow = null;
        _closeOnBack = false;
        SceneObject.SetActive(false);
    }
}
