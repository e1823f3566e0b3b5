using Orv.ClientWindows.Abstraction;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Popups;
using Orv.Ui.Runtime.Windows;

namespace Orv.ClientWindows.Runtime;

/// <summary>Offers the started turf-map client windows as popups once each while the model lives.</summary>
public sealed class ClientWindowsPopupSource : IPopupActionSource, IDisposable
{
    /// <summary>The popup of one client window.</summary>
    public sealed record WndPopupData : PopupData
    {
        public required StartedClientWindowData WndData { get; init; }
    }

    private readonly UiHost _ui;
    private ITutorialSystem? _tutorialSystem;
    private readonly HashSet<int> _shownWindows = new();
    private IClientWindowsModel? _clientWindowsModel;
    private IWindowManager? _windowManager;
    private WndPopupData? _currentData;

    /// <param name="ui">The window host, whose window manager shows the popups once the first scene has built it.</param>
    public ClientWindowsPopupSource(UiHost ui) => _ui = ui ?? throw new ArgumentNullException(nameof(ui));

    public IReadOnlyCollection<int> ShownWindows => _shownWindows;

    public WndPopupData? CurrentData => _currentData;

    internal void Attach(IClientWindowsModel model, ITutorialSystem tutorialSystem)
    {
        _clientWindowsModel = model;
        _tutorialSystem = tutorialSystem;
    }

    public IEnumerable<PopupData> GetPopups(PopupWindowPlace place)
    {
        if (place != PopupWindowPlace.TurfMapLoaded || _clientWindowsModel == null)
            yield break;
        if (_tutorialSystem?.ActiveScenario is { IsActive: true })
            yield break;
        foreach (var started in _clientWindowsModel.AllStartedWindows)
        {
            var data = started.Data;
            if (!data.ShowOnStart || data.Placement != ClientWindowPlacement.TurfMap || _shownWindows.Contains(data.Id))
                continue;
            _shownWindows.Add(data.Id);
            yield return new WndPopupData { WndData = started, Priority = 1, PopupAction = ShowPopup };
        }
    }

    public void ShowPopup(PopupData popupData)
    {
        if (popupData is not WndPopupData data)
            return;
        _currentData = data;
        _windowManager ??= _ui.Windows;
        if (_windowManager == null)
        {
            // Nothing can be shown: hand over at once, or the popups after this one would never run.
            FinishCurrent();
            return;
        }
        _windowManager.OnCloseWindow -= TryFinishAction;
        _windowManager.OnCloseWindow += TryFinishAction;
        FinishWhenNothingOpened(_windowManager.ShowAsync<SurveyWindow>(w => w.Init(data.WndData)), data);
    }

    /// <summary>
    /// A window that was refused or failed to load never closes, so no close event would end the popup: when the
    /// request is over and no window is open, the popup is finished here.
    /// </summary>
    private async void FinishWhenNothingOpened(Task showing, WndPopupData data)
    {
        try
        {
            await showing;
        }
        catch (Exception)
        {
            // The manager has logged the failure; the popup still has to end.
        }
        if (_currentData == data && _windowManager is { IsAllClosed: true })
            TryFinishAction(null);
    }

    private void FinishCurrent()
    {
        var current = _currentData;
        _currentData = null;
        current?.Finish();
    }

    private void TryFinishAction(WindowBase? _)
    {
        if (_windowManager is not { IsAllClosed: true })
            return;
        _windowManager.OnCloseWindow -= TryFinishAction;
        FinishCurrent();
    }

    public void Dispose()
    {
        if (_windowManager != null)
            _windowManager.OnCloseWindow -= TryFinishAction;
        _shownWindows.Clear();
        _currentData = null;
    }
}
