using Orv.SimpleDebugger.Runtime;
using Orv.AddressablesSystem.Abstractions;
using Orv.Boot.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Localization.Runtime;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime.UI;

/// <summary>
/// The one thing that stops the game: the connection-lost form (or the version-update form) with a reset
/// button that runs the whole start-up again.
/// </summary>
[WindowName("ConnectLostWindow")]
public class ConnectionLostWindow : WindowBase
{
    public const int CUSTOM_SORTING_ORDER = 900;
    public const string LOCALE_TITLE_CONNECTION_LOST = "Error_Title_Lost_Connect";
    public const string LOCALE_INFO_CONNECTION_LOST = "Error_Info_Lost_Connect";
    public const string LOCALE_TITLE_UPDATE_VERSION = "Error_Title_Version_Update";
    public const string LOCALE_INFO_UPDATE_VERSION = "Error_Info_Version_Update";

    private ILocalizationService _localizationService = null!;
    private IInterceptInputService _interceptService = null!;
    private IBootstrapper? _bootstrapper;
    private bool _bound;

    public Button? ResetButton { get; set; }
    public Button? GoToStoreButton { get; set; }
    public SceneObject? FrameLostConnectWithServer { get; set; }
    public SceneObject? FrameLogsForDevelop { get; set; }
    public SceneObject? FrameInfoPlayer { get; set; }
    public SceneObject? FrameVersionError { get; set; }
    public Label? Title { get; set; }
    public Label? InfoConnectionLost { get; set; }
    public Label? InfoVersionError { get; set; }
    public Label? LogLineTemplate { get; set; }

    /// <summary>The store page the version-update form opens (the application's id is appended).</summary>
    public string StorePageAddress { get; set; } = string.Empty;

    /// <summary>The developer log lines added so far.</summary>
    public List<string> LogLines { get; } = new();

    /// <summary>The form shown now.</summary>
    public ServerErrorType Frame { get; private set; }

    /// <summary>Why the window is open: its first line (the error that ended the session) without the line's heading.</summary>
    public string Reason
    {
        get
        {
            const string heading = "ErrorHandler CustomMessage: ";
            if (LogLines.Count == 0) return Frame == ServerErrorType.VersionForbidden ? "the server asks for a newer version of the game" : "no reason given";
            var first = LogLines[0];
            return first.StartsWith(heading, StringComparison.Ordinal) ? first[heading.Length..] : first;
        }
    }

    public override string GetWindowName() => "ConnectionLostWindow";

    private IExternalBrowser _browser = null!;
    private BootHost _boot = null!;

    /// <summary>The boot driver, whose start-up the reset button runs again, is the first scene's.</summary>
    public void Inject(BootHost boot) => _boot = boot;

    public void Inject(IInterceptInputService interceptService, ILocalizationService localizationService, IExternalBrowser browser)
    {
        _interceptService = interceptService;
        _localizationService = localizationService;
        _browser = browser;
    }

    public override void SetSortingOrder(int order) => base.SetSortingOrder(order + CUSTOM_SORTING_ORDER);

    protected override void OnInitialize()
    {
        if (_bound) return;
        _bound = true;
        ResetButton?.OnClick.AddListener(() => _ = OnClickReset());
        GoToStoreButton?.OnClick.AddListener(OnClickToStore);
        _bootstrapper = _boot.Bootstrapper;
    }

    public void UpdateWindowFrame(ServerErrorType errorType)
    {
        Frame = errorType;
        FrameVersionError?.SetActive(errorType == ServerErrorType.VersionForbidden);
        FrameLostConnectWithServer?.SetActive(errorType == ServerErrorType.Common);
        _interceptService.UnblockSingleButton(ResetButton);
        // Until the texts have loaded the forms keep the template's own words.
        if (_localizationService.IsInitialized)
        {
            Translated(Title)?.SetKeyNoFormat(errorType == ServerErrorType.VersionForbidden ? LOCALE_TITLE_UPDATE_VERSION : LOCALE_TITLE_CONNECTION_LOST);
            Translated(InfoVersionError)?.SetKeyNoFormat(LOCALE_INFO_UPDATE_VERSION);
            Translated(InfoConnectionLost)?.SetKeyNoFormat(LOCALE_INFO_CONNECTION_LOST);
        }
        FrameLogsForDevelop?.SetActive(false);
        FrameInfoPlayer?.SetActive(true);
    }

    /// <summary>The translating component of <paramref name="label"/> (the template gives one; else it is added here with this window's texts).</summary>
    private LocalizationLabel? Translated(Label? label)
    {
        if (label == null) return null;
        var translated = label.SceneObject.GetComponent<LocalizationLabel>();
        // A label added here is injected as it is added (the window is in play by now).
        translated ??= label.SceneObject.AddComponent<LocalizationLabel>();
        translated.TextComponent = label;
        return translated;
    }

    public void AddCommonErrorInfoToLogs(ServerError error)
    {
        if (error.Type != ServerErrorType.Common) return;
        var text = "ErrorHandler CustomMessage: " + error.CustomMessage;
        if (error.Exception != null) text += ", Exception message: " + error.Exception.Message;
        LogLines.Add(text);
        if (LogLineTemplate != null && LogLineTemplate.Transform.Parent is { } parent)
        {
            var line = parent.SceneObject.CreateChild("LogLine");
            var label = line.AddComponent<Label>();
            label.Text = text;
            label.FontSize = LogLineTemplate.FontSize;
            label.Color = LogLineTemplate.Color;
        }
        Debugger.Sink.Write(Orv.SimpleDebugger.Runtime.DebugLogLevel.Error, text, null);
    }

    /// <summary>The reset button: hides the window and runs the whole start-up again.</summary>
    public async Task OnClickReset()
    {
        _interceptService.UnblockSingleButton(ResetButton);
        Hide();
        _bootstrapper ??= _boot.Bootstrapper;
        if (_bootstrapper != null) await _bootstrapper.Reinitialize();
    }

    private void OnClickToStore()
    {
        if (string.IsNullOrEmpty(StorePageAddress)) return;
        _browser.OpenUrl(StorePageAddress + World.AppInfo.Identifier);
    }
}
