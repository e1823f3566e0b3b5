/*
 * Drives the window manager and the popup service inside one headless world that every benchmark
 * here reuses. Setup wires a single message window into the manager, and one source and one
 * trigger into the popup service, before anything is measured. State carries over between
 * invocations, so each benchmark has to leave the window and queue usable for its next call.
 */
using BenchmarkDotNet.Attributes;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Ui.Runtime.Popups;
using Orv.Ui.Runtime.Windows;

namespace Orv.Bench;

/// <summary>
/// The window framework's hot paths: showing and hiding a preloaded window through the window manager (stack
/// sorting, backdrop placement, show/hide animation state), one headless frame with an open window, and a popup
/// queue batch of 20 popups.
/// </summary>
[MemoryDiagnoser]
public class WindowsBenchmarks
{
    private HeadlessHost _host = null!;
    private WindowManager _manager = null!;
    private MessageWindow _window = null!;
    private PopupActionsService _popups = null!;
    private Trigger _trigger = null!;

    private sealed class Trigger : IPopupActionTrigger
    {
        public event Action<PopupWindowPlace>? OnPopupWindowTriggered;
        public void Fire() => OnPopupWindowTriggered?.Invoke(PopupWindowPlace.TurfMapLoaded);
    }

    private sealed class Source : IPopupActionSource
    {
        public IEnumerable<PopupData> GetPopups(PopupWindowPlace place)
        {
            // Yields priorities 20 down to 1, building each popup only as it is enumerated. Each
            // action finishes its popup at once, so none waits for a player.
            for (var i = 20; i > 0; i--)
                yield return new PopupData { Priority = i, PopupAction = p => p.Finish() };
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var world = _host.World;
        _manager = world.Instantiate(UiHostTemplates.WindowHost()).GetComponent<WindowManager>()!;
        _window = world.Instantiate(WindowTemplates.MessageWindow(), _manager.Transform).GetComponent<MessageWindow>()!;
        _window.Animator = null;
        _manager.AddPreloadedWindow(_window);
        _popups = new PopupActionsService();
        _popups.StartService();
        _popups.RegisterSource(new Source());
        _trigger = new Trigger();
        _popups.RegisterTrigger(_trigger);
        // Runs one frame here so that first-frame work stays out of the measurements.
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void ShowAndHidePreloadedWindow()
    {
        _manager.ShowAsync<MessageWindow>();
        _window.Hide();
    }

    [Benchmark]
    public void FrameWithOpenWindow()
    {
        // Shows the window only when none is open, so later invocations measure the frame alone.
        if (_manager.IsAllClosed)
            _manager.ShowAsync<MessageWindow>();
        _host.RunFrame();
    }

    [Benchmark]
    public void PopupBatchOfTwenty() => _trigger.Fire();
}
