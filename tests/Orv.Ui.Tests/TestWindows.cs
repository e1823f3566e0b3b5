/*
 * Declares the windows the tests open, which differ by key, by a missing key or by the service
 * their Inject method asks for.
 */
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Tests;

public abstract class TestWindow : WindowBase
{
    public int InitCount { get; set; }
    public override string GetWindowName() => GetType().Name;
}

[WindowName("WindowA")] public sealed class WindowA : TestWindow;
[WindowName("WindowB")] public sealed class WindowB : TestWindow;
[WindowName("WindowC")] public sealed class WindowC : TestWindow;
/// <summary>
/// Takes WindowA's key under another type, so that showing it while WindowA is open meets the
/// manager's same-key check.
/// </summary>
[WindowName("WindowA")] public sealed class OtherWindowA : TestWindow;
/// <summary>
/// Has no WindowName attribute, so the manager finds no key to show or hide it by.
/// </summary>
public sealed class NoKeyWindow : TestWindow;

[WindowName("Stack")] public sealed class StackWindow : TestWindow;

/// <summary>Services only the windows below ask for; the second is never bound.</summary>
public interface IWindowOnlyService;

public interface IUnboundService;

public sealed class WindowOnlyService : IWindowOnlyService;

public sealed class UnboundService : IUnboundService;

[WindowName("ServiceWindow")]
public sealed class ServiceWindow : TestWindow
{
    public IWindowOnlyService? Service { get; private set; }

    public void Inject(IWindowOnlyService service) => Service = service;
}

[WindowName("UnservedWindow")]
public sealed class UnservedWindow : TestWindow
{
    public void Inject(IUnboundService service) => _ = service;
}
