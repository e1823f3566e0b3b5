using Orv.Boot.Abstractions;

using Orv.Engine;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.Content.Boot;

/// <summary>
/// The windows of the start-up path: the load screen with its progress bar, the privacy consent and the
/// connection-lost window with its reset button. A service of the application-wide context.
/// </summary>
public class BootScreens : Component, IService, IBootScreens
{
    public const string LOCALE_TITLE_CONNECTION_LOST = "Error_Title_Lost_Connect";
    public const string LOCALE_INFO_CONNECTION_LOST = "Error_Info_Lost_Connect";
    public const string LOCALE_TITLE_UPDATE_VERSION = "Error_Title_Version_Update";
    public const string LOCALE_INFO_UPDATE_VERSION = "Error_Info_Version_Update";

    private readonly List<string> _connectionLostLog = new();
    private IProgress<float>? _followed;
    private Action? _onHidden;
    private Action? _onAccepted;

    /// <summary>True while the load screen is shown.</summary>
    public bool LoadScreenShown { get; private set; }

    /// <summary>The load screen's progress bar, 0 to 1.</summary>
    public float LoadScreenProgress { get; private set; }

    /// <summary>True while the privacy consent waits for the player.</summary>
    public bool PrivacyPolicyShown { get; private set; }

    /// <summary>True while the connection-lost window is shown.</summary>
    public bool ConnectionLostShown { get; private set; }

    /// <summary>The form of the connection-lost window.</summary>
    public ServerErrorType ConnectionLostFrame { get; private set; }

    /// <summary>The developer log lines of the connection-lost window.</summary>
    public IReadOnlyList<string> ConnectionLostLog => _connectionLostLog;

    /// <summary>Number of times the connection-lost window was opened or raised.</summary>
    public int ConnectionLostRequests { get; private set; }

    /// <summary>Raised when any of the screens changes.</summary>
    public event Action? Changed;

    public Task ShowLoadScreen(IProgress<float> progress, Action? onHidden = null)
    {
        ArgumentNullException.ThrowIfNull(progress);
        if (_followed is Progress<float> previous) previous.ProgressChanged -= OnProgress;
        _followed = progress;
        if (progress is Progress<float> source) source.ProgressChanged += OnProgress;
        _onHidden = onHidden ?? _onHidden;
        LoadScreenProgress = 0;
        if (!LoadScreenShown) Debugger.Message("Show load screen");
        LoadScreenShown = true;
        Changed?.Invoke();
        return Task.CompletedTask;
    }

    private void OnProgress(object? sender, float value)
    {
        if (!ReferenceEquals(sender, _followed)) return;
        LoadScreenProgress = value;
        Changed?.Invoke();
    }

    public void HideLoadScreen()
    {
        if (!LoadScreenShown) return;
        LoadScreenShown = false;
        Debugger.Message("Hide load screen");
        if (_followed is Progress<float> source) source.ProgressChanged -= OnProgress;
        _followed = null;
        var hidden = _onHidden;
        _onHidden = null;
        Changed?.Invoke();
        hidden?.Invoke();
    }

    public Task ShowPrivacyPolicy(Action onAccepted)
    {
        _onAccepted = onAccepted;
        PrivacyPolicyShown = true;
        Changed?.Invoke();
        return Task.CompletedTask;
    }

    /// <summary>The accept button of the consent form (both required consents given).</summary>
    public void AcceptPrivacyPolicy()
    {
        if (!PrivacyPolicyShown) return;
        PrivacyPolicyShown = false;
        var accepted = _onAccepted;
        _onAccepted = null;
        Changed?.Invoke();
        accepted?.Invoke();
    }

    public Task ShowConnectionLost(ServerErrorType frame, ServerError logLine)
    {
        ConnectionLostRequests++;
        ConnectionLostShown = true;
        ConnectionLostFrame = frame;
        if (logLine.Type == ServerErrorType.Common)
        {
            var line = "ErrorHandler CustomMessage: " + logLine.CustomMessage;
            if (logLine.Exception != null) line += ", Exception message: " + logLine.Exception.Message;
            _connectionLostLog.Add(line);
            Debugger.LogError(line);
        }
        Changed?.Invoke();
        return Task.CompletedTask;
    }

    /// <summary>The reset button of the connection-lost window: hides it and runs the whole start-up again.</summary>
    public Task Reset()
    {
        ConnectionLostShown = false;
        Changed?.Invoke();
        var bootstrapper = GameContext.Instance?.GetByInterface<IBootstrapper>();
        return bootstrapper?.Reinitialize() ?? Task.CompletedTask;
    }

    public void CloseAll()
    {
        PrivacyPolicyShown = false;
        _onAccepted = null;
        ConnectionLostShown = false;
        HideLoadScreen();
        Changed?.Invoke();
    }
}
