using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Tests.Shared;

/// <summary>A window manager that opens nothing and records the keys asked to show and to hide, in order.</summary>
public sealed class WindowManagerDouble : IWindowManager, Orv.ServiceLocator.Runtime.IService
{
    public List<string> Shown { get; } = new();
    public List<string> Hidden { get; } = new();

    /// <summary>When set, makes the window shown under a key so that its initialisation action runs.</summary>
    public Func<string, WindowBase?>? Create { get; set; }

    /// <summary>When set, the task an opening by key returns (a pending or failed opening); else a finished one.</summary>
    public Func<string, Task>? Opening { get; set; }

#pragma warning disable CS0067
    public event Action<WindowBase>? OnOpenWindow;
    public event Action<WindowBase>? OnCloseWindow;
#pragma warning restore CS0067
    public bool IsAllClosed => true;
    public IReadOnlyList<WindowBase> OpenedWindows => [];
    public WindowBase? LastOpenedWindow => null;
    public string? TutorialAllowedWindow { get; set; }
    public Task InitializeAsync() => Task.CompletedTask;

    public Task ShowAsync<T>(Action<T>? initAction = null) where T : WindowBase
    {
        Shown.Add(typeof(T).Name);
        return Task.CompletedTask;
    }

    public Task ShowAsync(string key, Action<WindowBase>? initAction = null)
    {
        Shown.Add(key);
        if (Create?.Invoke(key) is { } window) initAction?.Invoke(window);
        return Opening?.Invoke(key) ?? Task.CompletedTask;
    }

    public bool TryGetOpenedWindow<T>(out T? window) where T : WindowBase { window = null; return false; }
    public bool TryGetOpenedWindow(string key, out WindowBase? window) { window = null; return false; }

    public bool Hide<T>() where T : WindowBase
    {
        Hidden.Add(typeof(T).Name);
        return false;
    }

    public bool Hide(string key)
    {
        Hidden.Add(key);
        return false;
    }

    public bool IsWindowOpened(string key) => false;
    public void HideAllWindows() { }
    public void CloseAll() { }
}
