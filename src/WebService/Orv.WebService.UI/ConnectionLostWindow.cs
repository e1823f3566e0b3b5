using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;
using Orv.Ui.Neighbours;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime.UI;

/// <summary>
/// The window that ends a session: a connection-lost form whose reset button runs the whole start-up again,
/// or a version-update form whose button opens the application's store page. It lies 900 sorting orders
/// above the order the window manager gives it, and gets one log line per common error while it lives.
/// </summary>
[WindowName(WindowKey)]
public sealed class ConnectionLostWindow : WindowBase
{
    public const string WindowKey = "ConnectLostWindow";
    public const int CUSTOM_SORTING_ORDER = 900;
    public const string LOCALE_TITLE_CONNECTION_LOST = "Error_Title_Lost_Connect";
    public const string LOCALE_INFO_CONNECTION_LOST = "Error_Info_Lost_Connect";
    public const string LOCALE_TITLE_UPDATE_VERSION = "Error_Title_Version_Update";
    public const string LOCALE_INFO_UPDATE_VERSION = "Error_Info_Version_Update";

    /// <summary>The details-page address of the platform's app store, followed by the application identifier.</summary>
    public const string DefaultStoreDetailsAddress = "https://play.google.com/store/apps/details?id=";

    private readonly List<SceneObject> _logLines = new();
    private ILocalizationService? _localizationService;
    private IInterceptInputService? _interceptService;
    private IGameReinitializer? _bootstrapper;

    public Button? ResetButton { get; set; }

    public Button? GoToStoreButton { get; set; }

    public SceneObject? FrameLostConnectWithServer { get; set; }

    public SceneObject? FrameLogsForDevelop { get; set; }

    public SceneObject? FrameInfoPlayer { get; set; }

    public SceneObject? FrameVersionError { get; set; }

    public Label? Title { get; set; }

    public Label? InfoConnectionLost { get; set; }

    public Label? InfoVersionError { get; set; }

    /// <summary>The template of one log line (it carries a <see cref="Label"/>) and where the copies go.</summary>
    public Template? LogLineTemplate { get; set; }

    public Transform? LogLinesParent { get; set; }

    public string StoreDetailsAddress { get; set; } = DefaultStoreDetailsAddress;

    /// <summary>The log lines added so far, oldest first.</summary>
    public IReadOnlyList<SceneObject> LogLines => _logLines;

    /// <summary>Services given by the host; when absent they are looked up in the application context when first needed.</summary>
    public ILocalizationService? LocalizationService { get => _localizationService; set => _localizationService = value; }

    public IInterceptInputService? InterceptService { get => _interceptService; set => _interceptService = value; }

    public IGameReinitializer? Bootstrapper { get => _bootstrapper; set => _bootstrapper = value; }

    public override string GetWindowName() => "ConnectionLostWindow";

    public override void SetSortingOrder(int order) => base.SetSortingOrder(order + CUSTOM_SORTING_ORDER);

    protected override void OnInitialize()
    {
        base.OnInitialize();
        ResetButton?.OnClick.AddListener(OnClickReset);
        GoToStoreButton?.OnClick.AddListener(OnClickToStore);
        _bootstrapper ??= Context()?.GetByInterface<IGameReinitializer>();
    }

    /// <summary>Chooses the form for <paramref name="errorType"/> and sets its texts.</summary>
    public void UpdateWindowFrame(ServerErrorType errorType)
    {
        var context = Context();
        _interceptService ??= context?.GetByInterface<IInterceptInputService>();
        _localizationService ??= context?.GetByInterface<ILocalizationService>();

        FrameVersionError?.SetActive(errorType == ServerErrorType.VersionForbidden);
        FrameLostConnectWithServer?.SetActive(errorType == ServerErrorType.Common);
        _interceptService?.UnblockSingleButton(ResetButton);

        if (_localizationService is { IsInitialized: true } localization)
        {
            if (Title != null)
            {
                Title.Text = localization.Translate(errorType == ServerErrorType.VersionForbidden ? LOCALE_TITLE_UPDATE_VERSION : LOCALE_TITLE_CONNECTION_LOST);
            }

            if (InfoVersionError != null)
            {
                InfoVersionError.Text = localization.Translate(LOCALE_INFO_UPDATE_VERSION);
            }

            if (InfoConnectionLost != null)
            {
                InfoConnectionLost.Text = localization.Translate(LOCALE_INFO_CONNECTION_LOST);
            }
        }

        FrameLogsForDevelop?.SetActive(false);
        FrameInfoPlayer?.SetActive(true);
    }

    /// <summary>Adds one line for a common error (the error handler writes the same line to the log).</summary>
    public void AddCommonErrorInfoToLogs(ServerError error)
    {
        if (error.Type == ServerErrorType.VersionForbidden || LogLineTemplate is null)
        {
            return;
        }

        var line = World.Instantiate(LogLineTemplate, LogLinesParent ?? Transform);
        line.SetActive(true);
        if (line.GetComponentInChildren<Label>(true) is { } label)
        {
            label.Text = error.ToLogLine();
        }

        _logLines.Add(line);
    }

    public void OnClickReset()
    {
        _interceptService?.UnblockSingleButton(ResetButton);
        Hide();
        if (_bootstrapper is { } bootstrapper)
        {
            // A failed restart opens this window again through the start-up sequence.
            _ = bootstrapper.Reinitialize();
        }
    }

    public void OnClickToStore()
    {
        var opener = Context()?.GetByInterface<IUrlOpener>() ?? World.Services.Find<IUrlOpener>();
        opener?.OpenUrl(StoreDetailsAddress + World.AppInfo.Identifier);
    }

    private Orv.ServiceLocator.Runtime.BaseContext? Context() => GameContext ?? UiServices.FindContext(World);
}

/// <summary>Shows the connection-lost window for a server error through the window manager, without waiting for it.</summary>
public sealed class ConnectionLostPresenter : IConnectionLostPresenter
{
    private readonly Func<IWindowManager?> _windowManager;

    public ConnectionLostPresenter(Func<IWindowManager?> windowManager)
    {
        _windowManager = windowManager ?? throw new ArgumentNullException(nameof(windowManager));
    }

    public void Show(ServerError error)
    {
        if (_windowManager() is not { } manager)
        {
            return;
        }

        _ = manager.ShowAsync<ConnectionLostWindow>(window =>
        {
            window.UpdateWindowFrame(error.Type);
            window.AddCommonErrorInfoToLogs(error);
        });
    }
}
