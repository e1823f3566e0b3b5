using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.Core.Abstractions;
using Orv.Game.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>
/// Opens shared windows for the modules that cannot reach the user interface: the build queue, and the reward
/// window when a building reaches a new level.
/// </summary>
public sealed class CommonWindowsPresenter : ServiceBase, ICommonWindowsPresenter, IService
{
    private readonly Dictionary<IStrategicOutpostBuildingContext, (int Level, Action Handler)> _watched = new(ReferenceEqualityComparer.Instance);
    private readonly UiHost _ui;
    private readonly Lazy<IStrategicOutpostBuildingsManager> _buildings;

    /// <summary>The window manager is the window host's, there once the first scene has built it. The buildings
    /// manager takes this presenter in turn, so it is reached lazily.</summary>
    public CommonWindowsPresenter(UiHost ui, Lazy<IStrategicOutpostBuildingsManager> buildings)
    {
        _ui = ui;
        _buildings = buildings;
    }

    private IWindowManager? WindowManager => _ui.Windows;

    private IStrategicOutpostBuildingsManager Buildings => _buildings.Value;

    public void ShowBuildQueueWindow() => _ = WindowManager?.ShowAsync(WindowKeys.BuildQueueWindow);

    /// <summary>With more than one builder the queue is shown; with one, nothing (the outpost offers one more builder).</summary>
    public bool TryShowBuildQueueWindow()
    {
        if (Buildings.Model is not IStrategicOutpostBuildQueues queues || queues.BuildersQueuesLimit() <= 1 || WindowManager == null) return false;
        ShowBuildQueueWindow();
        return true;
    }

    /// <summary>
    /// Follows every building's level from now on: when one rises, the reward window announces the rewards of the
    /// level reached. Buildings followed already are skipped, so calling it again only adds new ones.
    /// </summary>
    public void WatchBuildingLevels()
    {
        if (Buildings.Model is not { } model) return;
        foreach (var context in model.BuildingContexts)
        {
            if (_watched.ContainsKey(context)) continue;
            var target = context;
            Action handler = () => OnBuildingUpdated(target);
            _watched[context] = (context.Level, handler);
            context.OnUpdated.add(handler);
        }
    }

    public int WatchedCount => _watched.Count;

    private void OnBuildingUpdated(IStrategicOutpostBuildingContext context)
    {
        if (!_watched.TryGetValue(context, out var entry) || context.Level <= entry.Level) return;
        _watched[context] = (context.Level, entry.Handler);
        var rewards = context.Descriptions.FirstOrDefault(d => d.Level == context.Level)?.Reward;
        if (rewards is not { Count: > 0 }) return;
        var list = new List<IReward>(rewards);
        _ = WindowManager?.ShowAsync(WindowKeys.RewardWindow, w => (w as IRewardWindow)?.UpdateRewards(new Orv.Reward.Model.Rewards(list)));
    }

    public override void StopService()
    {
        foreach (var (context, entry) in _watched) context.OnUpdated.remove(entry.Handler);
        _watched.Clear();
        base.StopService();
    }
}
