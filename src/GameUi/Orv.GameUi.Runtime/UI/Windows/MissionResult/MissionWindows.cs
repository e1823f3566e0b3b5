/*
 * Opens and hides the mission windows by way of the window manager that the UI host currently
 * holds, and hands button presses and roster closings back to the mission states. Nearly every
 * call goes through the Manager property, which also keeps the close listener on the current
 * manager. The two result methods fill the window inside the show callback, attach the caller's
 * actions once the show has been awaited, and return a binding whose Release detaches them.
 * Without a manager nothing opens: the result methods return null and the other show methods a
 * completed task.
 */
using Orv.Engine;
using Orv.Game.Abstractions;
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Layers;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>
/// The windows the mission states open, over the window manager: the result windows with their buttons bound to
/// the state's actions, the death and race notices, the pause window and the roster windows a defeat links to.
/// </summary>
public sealed class MissionWindows : ServiceBase, IMissionWindows, IService
{
    private static readonly string[] RosterWindowKeys = [WindowKeys.GachaMainWindow, WindowKeys.HeroUpgradeWindow, WindowKeys.HeroesListWindow];

    private UiHost _ui = new();
    /// <summary>
    /// The manager that carries the OnCloseWindow handler, or null; kept so that the handler can be
    /// taken off that same instance later.
    /// </summary>
    private IWindowManager? _listened;

    public MissionWindows()
    {
    }

    /// <param name="ui">The window host whose window manager and UI layers the windows use.</param>
    public MissionWindows(UiHost ui) => _ui = ui ?? throw new ArgumentNullException(nameof(ui));

    /// <summary>The window manager and the UI layers are the window host's, built after the modules.</summary>
    public void Inject(UiHost ui) => _ui = ui;

    /// <summary>
    /// Raised when a window named in RosterWindowKeys closes; the subscription behind it is first
    /// made when Manager is read.
    /// </summary>
    public event Action? RosterWindowClosed;

    /// <summary>
    /// Reading this has a side effect: it moves the close listener. If the host gave A before and
    /// now gives B, the handler leaves A and joins B; an unchanged manager is not subscribed twice,
    /// which would raise RosterWindowClosed twice per closing.
    /// </summary>
    private IWindowManager? Manager
    {
        get
        {
            var manager = _ui.Windows;
            if (!ReferenceEquals(manager, _listened))
            {
                if (_listened != null) _listened.OnCloseWindow -= OnCloseWindow;
                _listened = manager;
                if (manager != null) manager.OnCloseWindow += OnCloseWindow;
            }
            return manager;
        }
    }

    public override void StopService()
    {
        // Uses the remembered instance, because reading Manager here could subscribe to a new one.
        // A later read of Manager subscribes again.
        if (_listened != null) _listened.OnCloseWindow -= OnCloseWindow;
        _listened = null;
        base.StopService();
    }

    private void OnCloseWindow(WindowBase window)
    {
        if (WindowNameAttribute.TryGetName(window, out var key) && RosterWindowKeys.Contains(key)) RosterWindowClosed?.Invoke();
    }

    public void HideBuildingWindow() => Manager?.Hide(WindowKeys.TurfInfoWindow);

    /// <summary>
    /// The order of the actions is back, continue, next; all three share one type, so the compiler
    /// does not catch a swap.
    /// </summary>
    public async Task<IWindowBinding?> ShowMissionComplete(IMission? mission, Action onBack, Action onContinue, Action onNext)
    {
        var manager = Manager;
        if (manager == null) return null;
        MissionCompleteWindow? shown = null;
        await manager.ShowAsync<MissionCompleteWindow>(w =>
        {
            shown = w;
            w.UpdateView(mission);
        });
        // Still null when the manager never ran the callback, so there is no window to bind.
        if (shown == null) return null;
        var window = shown;
        // The delegates are held in locals so that the binding removes the very ones added. Each
        // runs before the window hides itself, as the window raises its event first.
        Action back = () => onBack();
        Action next = () => onNext();
        Action next2 = () => onContinue();
        window.OnBackButtonClicked += back;
        window.OnNextButtonClicked += next;
        window.OnContinueButtonClicked += next2;
        return new Binding(() =>
        {
            window.OnBackButtonClicked -= back;
            window.OnNextButtonClicked -= next;
            window.OnContinueButtonClicked -= next2;
        });
    }

    /// <summary>
    /// Null actions fail the returned task, even without a manager.
    /// </summary>
    public async Task<IWindowBinding?> ShowMissionLose(IMission? mission, MissionLoseActions actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        var manager = Manager;
        if (manager == null) return null;
        MissionLoseWindow? shown = null;
        await manager.ShowAsync<MissionLoseWindow>(w =>
        {
            shown = w;
            w.UpdateView(mission);
            w.ShowReason(actions.Reason);
        });
        if (shown == null) return null;
        var window = shown;
        var release = new List<Action>();
        // Pairs each subscription with its removal. A null action adds neither, so that button
        // just hides the window.
        void Bind(Action? action, Action<Action> add, Action<Action> remove)
        {
            if (action == null) return;
            Action handler = () => action();
            add(handler);
            release.Add(() => remove(handler));
        }
        Bind(actions.Retry, h => window.OnRetryButtonClicked += h, h => window.OnRetryButtonClicked -= h);
        Bind(actions.Exit, h => window.OnExitButtonClicked += h, h => window.OnExitButtonClicked -= h);
        Bind(actions.Heroes, h => window.OnHeroesButtonClicked += h, h => window.OnHeroesButtonClicked -= h);
        Bind(actions.Gacha, h => window.OnGachaButtonClicked += h, h => window.OnGachaButtonClicked -= h);
        Bind(actions.Gym, h => window.OnGymButtonClicked += h, h => window.OnGymButtonClicked -= h);
        Bind(actions.Gunshop, h => window.OnGunshopButtonClicked += h, h => window.OnGunshopButtonClicked -= h);
        return new Binding(() =>
        {
            foreach (var r in release) r();
            release.Clear();
        });
    }

    public Task ShowDeadWindow() => Manager?.ShowAsync<DeadWindow>() ?? Task.CompletedTask;

    public void HideDeadWindow() => Manager?.Hide<DeadWindow>();

    public Task ShowRaceLoseMessage(string reasonKey) =>
        Manager?.ShowAsync<RaceLoseMessage>(w => w.Message = reasonKey ?? string.Empty) ?? Task.CompletedTask;

    public void HideRaceLoseMessage() => Manager?.Hide<RaceLoseMessage>();

    public Task ShowSettings(IMissionStateControl control) =>
        Manager?.ShowAsync<SettingWindow>(w => w.Init(control)) ?? Task.CompletedTask;

    public void HideMissionWindows()
    {
        var manager = Manager;
        if (manager == null) return;
        manager.Hide<SettingWindow>();
        manager.Hide<MissionCompleteWindow>();
        manager.Hide<MissionLoseWindow>();
    }

    public Task ShowHeroesList() => Manager?.ShowAsync(WindowKeys.HeroesListWindow) ?? Task.CompletedTask;

    public Task ShowGachaMain() => Manager?.ShowAsync(WindowKeys.GachaMainWindow) ?? Task.CompletedTask;

    public void SetMovieEffectLayerVisible(bool visible) => _ui.Layers?.SetMovieEffectLayerVisible(visible);

    private sealed class Binding(Action release) : IWindowBinding
    {
        private Action? _release = release;

        public void Release()
        {
            // Clearing the field afterwards makes a second Release do nothing.
            _release?.Invoke();
            _release = null;
        }
    }
}
