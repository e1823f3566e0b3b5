/*
 * Answers a mission's window requests without opening anything: each method that returns a task
 * gives back one that is already completed, so a flow awaiting a window carries on at once. The
 * demo name given to the constructor prefixes the two requests that reach the log, the race's lose
 * message and the settings window.
 */
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;

namespace Orv.Game.Content.Demos;

/// <summary>The mission windows of a demo: none are shown; what would open is written to the log.</summary>
internal sealed class DemoMissionWindows(string demo) : IMissionWindows
{
    /// <summary>
    /// The empty accessors drop the handler: the roster window never opens here, so there is no
    /// closing to report.
    /// </summary>
    public event Action? RosterWindowClosed { add { } remove { } }

    public void HideBuildingWindow() { }

    /// <summary>
    /// The null binding tells the caller that no window opened, and none of the three callbacks is
    /// ever invoked.
    /// </summary>
    public Task<IWindowBinding?> ShowMissionComplete(IMission? mission, Action onBack, Action onContinue, Action onNext) => Task.FromResult<IWindowBinding?>(null);

    public Task<IWindowBinding?> ShowMissionLose(IMission? mission, MissionLoseActions actions) => Task.FromResult<IWindowBinding?>(null);

    public Task ShowDeadWindow() => Task.CompletedTask;

    public void HideDeadWindow() { }

    public Task ShowRaceLoseMessage(string reasonKey)
    {
        Debugger.Log(demo + ": lose message " + reasonKey);
        return Task.CompletedTask;
    }

    public void HideRaceLoseMessage() { }

    public Task ShowSettings(IMissionStateControl control)
    {
        Debugger.Log(demo + ": the settings window is not part of the demo");
        return Task.CompletedTask;
    }

    public void HideMissionWindows() { }

    public Task ShowHeroesList() => Task.CompletedTask;

    public Task ShowGachaMain() => Task.CompletedTask;

    public void SetMovieEffectLayerVisible(bool visible) { }
}
