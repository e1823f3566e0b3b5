using Orv.Boot.Abstractions;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime.UI;

namespace Orv.Content.Boot;

/// <summary>
/// The windows of the start-up path through the window manager: the load screen, the privacy consent, the
/// connection-lost window and the message that a refused command was undone. A service of the application-wide context.
/// </summary>
public class BootScreens : Component, IService, IBootScreens
{
    private GameContext? _context;

    /// <summary>The window manager is a service component of the application context beside this one.</summary>
    public void Inject(GameContext context) => _context = context;

    private IWindowManager? Manager => _context?.GetByInterface<IWindowManager>();

    public bool LoadScreenShown => Opened<LoadScreenWindow>() != null;

    public float LoadScreenProgress => Opened<LoadScreenWindow>()?.Value ?? 0f;

    public bool PrivacyPolicyShown => Opened<PrivacyPolicyWindow>() != null;

    public bool ReadMoreShown => Opened<ReadMoreWindow>() != null;

    public bool ConnectionLostShown => Opened<ConnectionLostWindow>() != null;

    public ConnectionLostWindow? ConnectionLost => Opened<ConnectionLostWindow>();

    /// <summary>
    /// Why the connection-lost window is open: its first line (the error that ended the session) without the line's
    /// heading; null while the window is not open.
    /// </summary>
    public string? ConnectionLostReason
    {
        get
        {
            if (ConnectionLost is not { } window) return null;
            const string heading = "ErrorHandler CustomMessage: ";
            var first = window.LogLines.FirstOrDefault();
            if (first is null) return window.Frame == ServerErrorType.VersionForbidden ? "the server asks for a newer version of the game" : "no reason given";
            return first.StartsWith(heading, StringComparison.Ordinal) ? first[heading.Length..] : first;
        }
    }

    private T? Opened<T>() where T : WindowBase =>
        Manager is { } manager && manager.TryGetOpenedWindow<T>(out var window) && window is { IsOpened: true } ? window : null;

    public Task ShowLoadScreen(IProgress<float> progress, Action? onHidden = null) => Show(progress, null, onHidden);

    public Task ShowLoadScreen(IProgress<float> progress, string? background) => Show(progress, background, null);

    private Task Show(IProgress<float> progress, string? background, Action? onHidden)
    {
        ArgumentNullException.ThrowIfNull(progress);
        if (Manager is not { } manager) return Task.CompletedTask;
        return manager.ShowAsync<LoadScreenWindow>(window =>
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

    public void HideLoadScreen() => Manager?.Hide<LoadScreenWindow>();

    public Task ShowPrivacyPolicy(Action onAccepted)
    {
        if (Manager is not { } manager) return Task.CompletedTask;
        return manager.ShowAsync<PrivacyPolicyWindow>(window =>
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

    public void HideReadMore() => Manager?.Hide<ReadMoreWindow>();

    public Task ShowConnectionLost(ServerErrorType frame, ServerError logLine)
    {
        if (Manager is not { } manager) return Task.CompletedTask;
        return manager.ShowAsync<ConnectionLostWindow>(window =>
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
        if (Manager is not { } manager) return Task.CompletedTask;
        return manager.ShowAsync<MessageWindow>(window => window.Init(CommandRefusedTitle, CommandRefusedInfo, CommandRefusedButton, window.Hide));
    }

    /// <summary>What the player does on that message: its button.</summary>
    public void CloseCommandRefused()
    {
        if (CommandRefusedShown) Opened<MessageWindow>()?.Button?.Press();
    }

    /// <summary>The reset button of the connection-lost window.</summary>
    public Task Reset() => Opened<ConnectionLostWindow>()?.OnClickReset() ?? Task.CompletedTask;

    public void CloseAll() => Manager?.CloseAll();
}
