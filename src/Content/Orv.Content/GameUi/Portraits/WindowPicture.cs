using Orv.Core.Runtime.UI.BuildingWindow;
using Orv.Engine;
using Orv.Ui.Runtime.Windows;

namespace Orv.Content.GameUi.Portraits;

/// <summary>
/// A picture in a window that a studio draws: it is on show while its window is open (and while it fades out after
/// closing) and, on a tabbed window, while its page is the open one. It lets the studio go as soon as the page is
/// left, the window has closed or the picture is switched off, and follows what it shows each frame.
/// </summary>
public abstract class WindowPicture : Component
{
    private bool _closing;
    private WindowBase? _window;

    /// <summary>The page the picture sits on; the page above the picture when not set (none on a window without pages).</summary>
    public FrameWindow? Page { get; set; }
    /// <summary>The window; the one above the picture when not set.</summary>
    public WindowBase? Window { get; set; }

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    protected override void OnDisable() => Release();

    protected override void OnDestroy()
    {
        Release();
        Unsubscribe();
    }

    /// <summary>Asks the studio for what the picture should show now (also done every frame).</summary>
    public abstract void Refresh();

    /// <summary>Lets the studio go; nothing when the picture shows nothing.</summary>
    protected abstract void Release();

    /// <summary>Whether the picture is on show: its window open or fading out, its page (if any) the open one.</summary>
    protected bool OnShow(out WindowBase? window)
    {
        window = FindWindow();
        // Looked up until found: a pooled row may be moved under its page after it was made.
        Page ??= SceneObject.GetComponentInParent<FrameWindow>(includeInactive: true);
        return window != null && (window.IsOpened || _closing) && (Page == null || Page.IsOpened);
    }

    private WindowBase? FindWindow()
    {
        var window = Window ??= SceneObject.GetComponentInParent<WindowBase>(includeInactive: true);
        if (window != null && !ReferenceEquals(window, _window))
        {
            Unsubscribe();
            _window = window;
            window.OnWindowShowed += OnShowed;
            window.OnWindowHid += OnHid;
            window.OnWindowHideComplete += OnHideComplete;
        }
        return window;
    }

    private void Unsubscribe()
    {
        if (_window == null)
            return;
        _window.OnWindowShowed -= OnShowed;
        _window.OnWindowHid -= OnHid;
        _window.OnWindowHideComplete -= OnHideComplete;
    }

    private void OnShowed(WindowBase _) => _closing = false;

    private void OnHid(WindowBase _) => _closing = true;

    private void OnHideComplete(WindowBase _)
    {
        _closing = false;
        Release();
    }
}
