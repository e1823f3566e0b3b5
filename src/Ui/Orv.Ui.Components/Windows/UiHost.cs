using Orv.Ui.Layers;

namespace Orv.Ui.Runtime.Windows;

/// <summary>
/// The window manager and the UI layers of the window host (and the input filter beside it), for the application's
/// services, which are made and injected before the first scene builds that host: the first scene attaches them here
/// once they exist. Both are empty until then, and stay empty in a game without a window host (a test's bare models).
/// </summary>
public sealed class UiHost
{
    private IWindowManager? _windows;
    private IUILayersManager? _layers;
    private Orv.Ui.Runtime.Tools.IInterceptInputService? _input;

    /// <summary>The window manager; empty once it is destroyed with its host (as the application closes).</summary>
    public IWindowManager? Windows => Live(_windows);

    public IUILayersManager? Layers => Live(_layers);

    /// <summary>The tutorial's input filter beside the host.</summary>
    public Orv.Ui.Runtime.Tools.IInterceptInputService? Input => Live(_input);

    /// <summary>Attaches what the host holds (a battle test's host has layers and no window manager).</summary>
    public void Attach(IWindowManager? windows, IUILayersManager? layers, Orv.Ui.Runtime.Tools.IInterceptInputService? input = null)
    {
        _windows = windows;
        _layers = layers;
        _input = input;
    }

    private static T? Live<T>(T? service) where T : class => service is Orv.Engine.Component { IsDestroying: true } ? null : service;
}
