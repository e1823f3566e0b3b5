using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.Core.Abstractions;
using Orv.Game.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>
/// Opens shared windows for the modules that cannot reach the user interface; the buildings model asks it for the
/// build queue when every builder is busy.
/// </summary>
public sealed class CommonWindowsPresenter : ServiceBase, ICommonWindowsPresenter, IAdditionalBuilderWindows
{
    private IWindowManager? _windowManager;
    private IStrategicOutpostBuildingsManager? _buildings;

    public void Inject(IWindowManager? windowManager = null, IStrategicOutpostBuildingsManager? buildings = null)
    {
        _windowManager = windowManager ?? _windowManager;
        _buildings = buildings ?? _buildings;
    }

    private IWindowManager? WindowManager => _windowManager ??= GameContext.Instance?.GetByInterface<IWindowManager>();

    public void ShowBuildQueueWindow() => _ = WindowManager?.ShowAsync(WindowKeys.BuildQueueWindow);

    /// <summary>With more than one builder the queue is shown; with one, the offers of another builder are tried.</summary>
    public bool TryShowBuildQueueWindow()
    {
        var queues = (_buildings ?? GameContext.Instance?.GetByInterface<IStrategicOutpostBuildingsManager>())?.Model as IStrategicOutpostBuildQueues;
        if (queues == null || queues.BuildersQueuesLimit() <= 1 || WindowManager == null) return false;
        ShowBuildQueueWindow();
        return true;
    }

    public bool TryShowOfferWindow(int buildingId) => false;

    public bool TryShowFreeBuilderWindow(int buildingId) => false;
}
