using Orv.Boot.Abstractions;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime.UI;
using Orv.Content.Boot;
using Orv.Game.Content.Boot;

namespace Orv.Game.Content.Boot;

/// <summary>
/// The windows of the start-up path through the window manager: the load screen, the privacy consent, the
/// connection-lost window and the message that a refused command was undone. A service of the application-wide context.
/// </summary>
public class BootScreens : Component, IService, IBootScreens
{
    private IWindowManager _manager = null!;

    /// <summary>The window manager is a service component of the application context beside this one.</summary>
    public void Inject(IWindowManager manager) => _manager = manager;

    public bool LoadScreenShown => Opened<LoadScreenWindow>() != null;

    public float LoadScreenProgress => Opened<LoadScreenWindow>()?.Value ?? 0f;

    public bool PrivacyPolicyShown => Opened<PrivacyPolicyWindow>() != null;

    public bool ReadMoreShown => Opened<ReadMoreWindow>() != null;

    public bool ConnectionLostShown => Opened<ConnectionLostWindow>() != null;

    public ConnectionLostWindow? ConnectionLost => Opened<ConnectionLostWindow>();

    private T? Opened<T>() where T : WindowBase =>
        _manager.TryGetOpenedWindow<T>(out var window) && window is { IsOpened: true } ? window : null;

    public Task ShowLoadScreen(IProgress<float> progress, Action? onHidden = null) => Show(progress, null, onHidden);

    public Task ShowLoadScreen(IProgress<float> progress, string? background) => Show(progress, background, null);

    private Task Show(IProgress<float> progress, string? background, Action? onHidden)
    {
        ArgumentNullException.ThrowIfNull(progress);
        return _manager.ShowAsync<LoadScreenWindow>(window =>
        {
            window.SetProgress(progress);
            window.SetCustomBackground(background);
            if (onHidden == null) return;
            void Hidden(WindowBase hidden)
            {
                hidden.OnWindowHid -= Hidden;
                onHidden();
            }
            window.OnWindowHid += Hidden;
        });
    }

    /// <summary>
    /// Takes the load screen down now, or, when it came up on made-up progress less than its minimum ago, shows the bar
    /// full and takes it down once the minimum is over, unless another load has been given to it by then.
    /// </summary>
    public void HideLoadScreen()
    {
        if (Opened<LoadScreenWindow>() is { HoldSeconds: > 0f and var hold } window)
        {
            window.Complete();
            var load = window.Loads;
            SceneObject.DelayedCall(hold, () =>
            {
                if (window.Loads == load && Opened<LoadScreenWindow>() == window) _manager.Hide<LoadScreenWindow>();
            }, unscaled: true);
            return;
        }
        _manager.Hide<LoadScreenWindow>();
    }

    public Task ShowPrivacyPolicy(Action onAccepted)
    {
        return _manager.ShowAsync<PrivacyPolicyWindow>(window =>
        {
            void Accepted()
            {
                window.PrivacyPolicyAccepted -= Accepted;
                onAccepted();
            }
            window.PrivacyPolicyAccepted += Accepted;
        });
    }

    /// <summary>What the player does on the consent form: both required consents on, then accept.</summary>
    public void AcceptPrivacyPolicy()
    {
        if (Opened<PrivacyPolicyWindow>() is not { } window) return;
        if (window.Toggle1 != null) window.Toggle1.IsOn = true;
        if (window.Toggle2 != null) window.Toggle2.IsOn = true;
        window.Accept();
    }

    /// <summary>What the player does to read the terms in short: the consent form's read-more link.</summary>
    public void OpenReadMore() => Opened<PrivacyPolicyWindow>()?.BtnLinkRm?.Press();

    public void HideReadMore() => _manager.Hide<ReadMoreWindow>();

    public Task ShowConnectionLost(ServerErrorType frame, ServerError logLine)
    {
        return _manager.ShowAsync<ConnectionLostWindow>(window =>
        {
            window.UpdateWindowFrame(frame);
            window.AddCommonErrorInfoToLogs(logLine);
        });
    }

    /// <summary>Text keys of the message that a refused command was undone.</summary>
    public const string CommandRefusedTitle = "Error_Title_Command_Refused";
    public const string CommandRefusedInfo = "Error_Info_Command_Refused";
    public const string CommandRefusedButton = "UI_Ok";

    public bool CommandRefusedShown => Opened<MessageWindow>() is { } message && message.Title?.CurrentKey == CommandRefusedTitle;

    public Task ShowCommandRefused()
    {
        return _manager.ShowAsync<MessageWindow>(window => window.Init(CommandRefusedTitle, CommandRefusedInfo, CommandRefusedButton, window.Hide));
    }

    /// <summary>What the player does on that message: its button.</summary>
    public void CloseCommandRefused()
    {
        if (CommandRefusedShown) Opened<MessageWindow>()?.Button?.Press();
    }

    /// <summary>The reset button of the connection-lost window.</summary>
    public Task Reset() => Opened<ConnectionLostWindow>()?.OnClickReset() ?? Task.CompletedTask;

    public void CloseAll() => _manager.CloseAll();
}
