
namespace Orv.Ui.Runtime.Windows;

/// <summary>
/// Opens windows by class (or key), stacks and sorts them, and tells listeners when a window opens or closes.
/// Nothing here throws for a missing or failed window: failures are logged and the call returns its empty result.
/// </summary>
public interface IWindowManager : IInitialized
{
    /// <summary>A window was shown or raised.</summary>
    event Action<WindowBase>? OnOpenWindow;

    /// <summary>A window left the stack.</summary>
    event Action<WindowBase>? OnCloseWindow;

    /// <summary>True when no window is open or loading.</summary>
    bool IsAllClosed { get; }

    /// <summary>The open windows, bottom first (windows still loading are skipped).</summary>
    IReadOnlyList<WindowBase> OpenedWindows { get; }

    /// <summary>The window of the top stack entry (null while it loads or when the stack is empty).</summary>
    WindowBase? LastOpenedWindow { get; }

    /// <summary>
    /// When set, only the window with this key may be opened; an empty string lets no window open; null lets every window open.
    /// </summary>
    string? TutorialAllowedWindow { get; set; }

    /// <summary>Shows the window of class <typeparamref name="T"/>; the task completes when it is shown, or at once when nothing will be.</summary>
    Task ShowAsync<T>(Action<T>? initAction = null) where T : WindowBase;

    /// <summary>Shows the window under <paramref name="key"/> without naming its class.</summary>
    Task ShowAsync(string key, Action<WindowBase>? initAction = null);

    bool TryGetOpenedWindow<T>(out T? window) where T : WindowBase;

    /// <summary>The first open window under <paramref name="key"/>, when it has loaded.</summary>
    bool TryGetOpenedWindow(string key, out WindowBase? window);

    /// <summary>Hides the open window of class <typeparamref name="T"/>.</summary>
    bool Hide<T>() where T : WindowBase;

    /// <summary>Hides the open window under <paramref name="key"/>.</summary>
    bool Hide(string key);

    bool IsWindowOpened(string key);

    void HideAllWindows();

    void CloseAll();
}
