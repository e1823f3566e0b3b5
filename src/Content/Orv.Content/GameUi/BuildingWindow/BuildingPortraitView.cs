using Orv.Core.Runtime.UI.BuildingWindow;
using Orv.Engine;
using Orv.Engine.Ui;
using Window = Orv.Core.Runtime.UI.BuildingWindow.BuildingWindow;

namespace Orv.Content.GameUi.BuildingWindow;

/// <summary>
/// The picture of the building window's building: the studio's drawing of the building at its level while the
/// window is open on the page that holds the picture, or the drawn house when the building has no model. It follows
/// the window's building and level each frame (a new picture only when either changes) and lets the studio's camera
/// go as soon as the page is left, the window has closed or the picture is switched off.
/// </summary>
public sealed class BuildingPortraitView : Component
{
    private (int BuildingId, int Level)? _shown;
    private bool _closing;
    private Window? _window;

    /// <summary>Shows the studio's texture.</summary>
    public Image? Portrait { get; set; }
    /// <summary>The drawn house, for buildings without a model.</summary>
    public SceneObject? Fallback { get; set; }
    /// <summary>The page the picture sits on; the picture is drawn only while it is the open page.</summary>
    public BuildingWindowFrame? Page { get; set; }
    /// <summary>The window; the one above the picture when not set.</summary>
    public Window? Window { get; set; }
    public BuildingPortraitStudio? Studio { get; set; }

    /// <summary>The building and level on show, or null when the studio draws nothing for this picture.</summary>
    public (int BuildingId, int Level)? Shown => _shown;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    protected override void OnDisable() => Release();

    protected override void OnDestroy()
    {
        Release();
        if (_window != null)
        {
            _window.OnWindowShowed -= OnShowed;
            _window.OnWindowHid -= OnHid;
            _window.OnWindowHideComplete -= OnHideComplete;
        }
    }

    /// <summary>Asks the studio for the window's building now (also done every frame).</summary>
    public void Refresh()
    {
        var window = FindWindow();
        var context = window?.BuildingContext;
        // While the window fades out after closing, the picture stays with it.
        var open = window != null && (window.IsOpened || _closing) && Page is { IsOpened: true } && context != null;
        if (!open)
        {
            Release();
            return;
        }
        var wanted = (context!.BuildingId, context.CurrentLevel);
        var studio = Studio ??= BuildingPortraitStudio.Of(World);
        if (_shown == wanted && studio.CameraOn && studio.ShownBuildingId == wanted.BuildingId)
            return;
        var key = studio.Show(wanted.BuildingId, wanted.CurrentLevel);
        _shown = key == null ? null : wanted;
        if (Portrait != null)
        {
            Portrait.SpriteKey = key;
            Portrait.Color = key == null ? Color.Clear : Color.White;
        }
        Fallback?.SetActive(key == null);
    }

    private Window? FindWindow()
    {
        var window = Window ??= SceneObject.GetComponentInParent<Window>(includeInactive: true);
        if (window != null && !ReferenceEquals(window, _window))
        {
            _window = window;
            window.OnWindowShowed += OnShowed;
            window.OnWindowHid += OnHid;
            window.OnWindowHideComplete += OnHideComplete;
        }
        return window;
    }

    private void OnShowed(Orv.Ui.Runtime.Windows.WindowBase _) => _closing = false;

    private void OnHid(Orv.Ui.Runtime.Windows.WindowBase _) => _closing = true;

    private void OnHideComplete(Orv.Ui.Runtime.Windows.WindowBase _)
    {
        _closing = false;
        Release();
    }

    private void Release()
    {
        if (_shown is not { } shown)
            return;
        _shown = null;
        if (Portrait != null)
            Portrait.Color = Color.Clear;
        // The studio draws one building at a time: it is let go only if it still shows this picture's.
        if (Studio is { } studio && studio.ShownBuildingId == shown.BuildingId && studio.ShownLevel == shown.Level)
            studio.Hide();
    }
}
