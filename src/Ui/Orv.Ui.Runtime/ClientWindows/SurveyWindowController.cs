/*
 * Runs the survey window, from the invitation to the reward, and the HUD icon that opens it.
 * Inject has to come before Init, which looks up the survey and its exchange offer, builds the
 * address and picks the starting state. Button presses and the application's pause signal then
 * move that state forward until ClaimRewards applies the offer and removes the window from the
 * model. A stored flag per survey id records that the questionnaire was opened; the window resumes
 * from it and the icon shows its indicator by it. Both count down to the same end time, the window
 * each frame and the icon in a routine.
 */
using System.Collections;
using System.Globalization;
using Orv.ClientWindows.Abstraction;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Hints.Runtime;
using Orv.Ui.Layers;
using Orv.Analytics.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.GameWindows;
using Orv.Ui.Platform;
using Orv.Ui.Runtime;
using Orv.Localization.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.ClientWindows.Runtime;

/// <summary>
/// The steps of one survey, normally passed in rising order. The value itself is not stored: after
/// a restart only the opened flag remains, and Init turns it into ReturnedBackFromUrl. None means
/// that Init found no usable survey or offer.
/// </summary>
public enum WindowState
{
    None = 0,
    Init = 1,
    UrlPressed = 2,
    UrlOpened = 3,
    ReturnedBackFromUrl = 4,
    RewardClaimed = 5,
}

/// <summary>Builds the questionnaire address of a survey and refuses anything that is not a web address.</summary>
public static class SurveyUrl
{
    /// <summary>
    /// Formats <paramref name="format"/> with the attribution id in place of "{0}" and accepts the result only as an
    /// address the browser opens (absolute https); a malformed format text or any other address gives null.
    /// </summary>
    public static string? Build(string? format, string? attributionId)
    {
        if (string.IsNullOrWhiteSpace(format))
            return null;
        string text;
        try
        {
            // Escaping keeps characters of the id from changing the address's structure: "a&b"
            // goes in as "a%26b" and stays one value.
            text = string.Format(CultureInfo.InvariantCulture, format, Uri.EscapeDataString(attributionId ?? string.Empty));
        }
        catch (FormatException)
        {
            // Only one argument is supplied, so a format with "{1}" ends here, as does one with an
            // unmatched brace.
            return null;
        }
        return BrowserAddress.TryParseWeb(text, out var uri) ? uri!.AbsoluteUri : null;
    }
}

/// <summary>
/// The survey window: invites the player to an outside questionnaire and pays the linked exchange offer's reward
/// when the player comes back.
/// </summary>
public class SurveyWindowController : SurveyWindow
{
    /// <summary>
    /// Id 7 gives "is_survey_opened_7"; the HUD icon reads the same key through OpenedKey.
    /// </summary>
    public const string IS_OPENED_KEY = "is_survey_opened_{0}";
    public const string TooltipSource = "survey_wnd";
    private IInstallAttribution _installAttribution = null!;
    private IUILayersManager _layersManager = null!;
    private IExternalBrowser _browser = null!;

    public void Inject(ITimeSystem timeSystem, IClientWindowsModel clientWindowsModel, IExchangeService exchangeService,
        IInstallAttribution installAttribution, IUILayersManager layersManager, IExternalBrowser browser)
    {
        _timeSystem = timeSystem;
        _clientWindowsModel = clientWindowsModel;
        _exchangeService = exchangeService;
        _installAttribution = installAttribution;
        _layersManager = layersManager;
        _browser = browser;
    }

    private ITimeSystem _timeSystem = null!;
    private IClientWindowsModel _clientWindowsModel = null!;
    private IExchangeService _exchangeService = null!;
    private IHintsLayer? _hintsLayer;
    /// <summary>
    /// Set only while a reward tooltip of this window is open, so that hiding the window can close
    /// it.
    /// </summary>
    private TooltipType? _tooltipId;
    private WindowState _state;
    /// <summary>
    /// Null means no countdown and no automatic hide.
    /// </summary>
    private DateTime? _endTime;
    private IExchangeItem? _exchangeItem;
    private string? _url;
    private int _id;
    private bool _wired;
    private readonly List<SceneObject> _rewardItems = new();

    public LocalizationLabel? TitleLabel { get; set; }
    public LocalizationLabel? DescLabel { get; set; }
    public LocalizationLabel? ButtonLabel { get; set; }
    public Label? TimerText { get; set; }
    /// <summary>Template of one reward cell (a scene object with an <see cref="IRewardItemWithButton"/> component).</summary>
    public Template? RewardItemPrefab { get; set; }
    public Transform? RewardsParent { get; set; }
    public Button? Button { get; set; }
    public string GoLocale { get; set; } = "UI_Survey_Go";
    public string ClaimLocale { get; set; } = "UI_Survey_Claim";

    public WindowState State => _state;
    public string? Url => _url;
    public TooltipType? TooltipId => _tooltipId;
    public IReadOnlyList<SceneObject> RewardItems => _rewardItems;

    public override string GetWindowName() => "SurveyWindow";

    protected override void Awake()
    {
        base.Awake();
        // Button has to be assigned before Awake for presses to arrive; the flag keeps the
        // listener from being added twice.
        if (Button != null && !_wired)
        {
            Button.OnClick.AddListener(ButtonPressed);
            _wired = true;
        }
        UpdateButtonText();
    }

    protected override void OnEnable()
    {
        // Removing first keeps a single subscription however often the window is enabled; a
        // disabled window does not follow pauses.
        World.PauseChanged -= OnApplicationPause;
        World.PauseChanged += OnApplicationPause;
    }

    protected override void OnDisable() => World.PauseChanged -= OnApplicationPause;

    public override void Init(StartedClientWindowData started)
    {
        var survey = ClientWindowsModel.ReadSurvey(started.Data);
        _id = started.Data.Id;
        _exchangeItem = survey == null ? null : _exchangeService.Get(survey.LinkedExchange);
        // With no survey or no applicable offer the window leaves the model for good. It is not
        // hidden here; its button closes it, since None falls to the default case of
        // ButtonPressed.
        if (survey == null || _exchangeItem == null || !_exchangeItem.CanApply())
        {
            _state = WindowState.None;
            _clientWindowsModel.RemoveClientWindow(_id);
            UpdateButtonText();
            return;
        }

        // A survey whose address was opened in an earlier session can be claimed at once, without
        // another visit to the questionnaire.
        _state = World.KeyValueStore.GetInt(OpenedKey(_id), 0) > 0 ? WindowState.ReturnedBackFromUrl : WindowState.Init;
        var attribution = _installAttribution.GetAttributionId();
        _url = SurveyUrl.Build(survey.Url, attribution);
        // The window still opens without an address, but in the Init state a press then does
        // nothing.
        if (_url == null)
            UiLog.Of(World).Error("Survey " + _id + " has no valid web address");

        _endTime = started.EndDate;
        // The parent is switched, so whatever surrounds the timer text appears and disappears with
        // it.
        if (TimerText != null)
            TimerText.SceneObject.Parent?.SetActive(_endTime != null);

        TitleLabel?.SetKeyNoFormat(survey.Title ?? string.Empty);
        DescLabel?.SetKeyNoFormat(survey.Desc ?? string.Empty);
        UpdateButtonText();
        FillRewards(_exchangeItem.Reward);
    }

    private void FillRewards(IRewards rewards)
    {
        // Init can run again on the same window, so cells of the previous survey are destroyed
        // before new ones are made.
        foreach (var item in _rewardItems)
            item.Destroy();
        _rewardItems.Clear();
        if (RewardItemPrefab == null || RewardsParent == null)
            return;
        foreach (var reward in rewards.VisibleItems)
        {
            var instance = World.Instantiate(RewardItemPrefab, RewardsParent);
            instance.SetActive(true);
            _rewardItems.Add(instance);
            // An instance without the cell component stays in the list and is still destroyed on
            // the next fill, but gets no reward and no click.
            if (instance.GetComponent<IRewardItemWithButton>() is not { } cell)
                continue;
            cell.UpdateItem(reward);
            var anchor = instance.GetComponent<RectTransform>();
            var captured = reward;
            cell.OnClicked += _ => ShowRewardTooltip(anchor, captured);
        }
    }

    private void ShowRewardTooltip(RectTransform? anchor, IReward reward)
    {
        if (anchor == null)
            return;
        // The layer is looked up at the first tooltip and kept; while there is none, a click shows
        // nothing and the next one looks again.
        _hintsLayer ??= _layersManager.HintsLayer;
        if (_hintsLayer == null)
            return;
        // The callback clears the id when the hint closes by itself, so OnHideCallback does not
        // try to close it again.
        _tooltipId = _hintsLayer.TryShowRewardTooltip(anchor, reward, TooltipSource, () => _tooltipId = null);
    }

    public static string OpenedKey(int id) => string.Format(CultureInfo.InvariantCulture, IS_OPENED_KEY, id);

    private void UpdateButtonText()
    {
        var key = _state is WindowState.Init or WindowState.UrlPressed or WindowState.UrlOpened ? GoLocale : ClaimLocale;
        ButtonLabel?.SetKeyNoFormat(key);
    }

    /// <summary>
    /// Repeats the choice made in UpdateButtonText; the two conditions must change together.
    /// </summary>
    public string CurrentCaptionKey =>
        _state is WindowState.Init or WindowState.UrlPressed or WindowState.UrlOpened ? GoLocale : ClaimLocale;

    protected override void Update()
    {
        base.Update();
        if (_endTime is not { } end)
            return;
        var now = _timeSystem.CurrentDateTime;
        // The comparison is strict, so at the exact end the remaining time of zero is still
        // formatted and the window hides on a later frame. Repeated calls do no harm, as Hide
        // returns at once when the window is not open.
        if (end < now)
        {
            if (TimerText != null)
                TimerText.Text = "00:00:00";
            Hide();
            return;
        }
        if (TimerText != null)
            TimerText.Text = FormatUtils.FormatTimeSpan(end - now);
    }

    /// <summary>
    /// One button serves the whole flow, and the state decides what a press does. In the usual
    /// course the first press opens the questionnaire, leaving and coming back moves the state on,
    /// and the second press claims the reward.
    /// </summary>
    public void ButtonPressed()
    {
        switch (_state)
        {
            case WindowState.Init:
                if (_url == null)
                    return;
                // State and flag are set before the browser opens: the pause signal counts only in
                // UrlPressed, and the saved flag survives if the application is ended while in the
                // background.
                _state = WindowState.UrlPressed;
                World.KeyValueStore.SetInt(OpenedKey(_id), 1);
                World.KeyValueStore.Save();
                OpenUrl();
                break;
            // The application has not gone to the background since the last press, so the address
            // is opened again.
            case WindowState.UrlPressed:
                OpenUrl();
                break;
            // A press shows that the player is back even though no return signal came; this one
            // only changes the caption, and the next one claims.
            case WindowState.UrlOpened:
                _state = WindowState.ReturnedBackFromUrl;
                UpdateButtonText();
                break;
            case WindowState.ReturnedBackFromUrl:
                ClaimRewards();
                break;
            // None and RewardClaimed have nothing left to do, so the press closes the window.
            default:
                Hide();
                break;
        }
    }

    private void OpenUrl()
    {
        if (_url != null)
            _browser.OpenUrl(_url);
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void OnApplicationPause(bool paused) => OnApplicationStatus(paused);

    /// <summary>
    /// Takes the state only from UrlPressed to UrlOpened on leaving, and from there to
    /// ReturnedBackFromUrl on coming back. Switching away in Init therefore earns nothing, and a
    /// return signal without a preceding leave is ignored.
    /// </summary>
    public void OnApplicationStatus(bool isOutside)
    {
        if (isOutside && _state == WindowState.UrlPressed)
        {
            _state = WindowState.UrlOpened;
        }
        else if (!isOutside && _state == WindowState.UrlOpened)
        {
            _state = WindowState.ReturnedBackFromUrl;
            UpdateButtonText();
        }
    }

    private void ClaimRewards()
    {
        // Set before anything else, so another press hides the window instead of applying the
        // offer again. This also holds when the offer no longer applies and the method returns
        // early.
        _state = WindowState.RewardClaimed;
        UpdateButtonText();
        if (_exchangeItem == null || !_exchangeItem.CanApply())
            return;
        // The offer is applied before the window is removed, since removal stores the marker that
        // keeps the survey from starting again.
        _exchangeItem.Apply();
        _clientWindowsModel.RemoveClientWindow(_id);
        var reward = _exchangeItem.Reward;
        // This window hides from within the callback, so it stays open until the reward window has
        // been created and given its rewards.
        WindowManager?.ShowAsync(WindowKeys.RewardWindow, w =>
        {
            (w as IRewardWindow)?.UpdateRewards(reward);
            Hide();
        });
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        // The tooltip belongs to the hints layer and not to this window, so it has to be closed by
        // its id.
        if (_tooltipId is { } tooltip)
        {
            _hintsLayer?.CloseHint(tooltip);
            _tooltipId = null;
        }
    }
}

/// <summary>The turf-map HUD icon of a survey: opens the survey window and shows its remaining time.</summary>
public class SurveyHudIconInternal : SurveyHudIcon
{
    private StartedClientWindowData? _data;
    private ITimeSystem _timeSystem = null!;
    /// <summary>
    /// Kept so that OnDisable can stop the loop that OnEnable started.
    /// </summary>
    private Routine? _routine;
    private bool _wired;

    public Label? TimerText { get; set; }
    public Button? Button { get; set; }
    public SceneObject? RewardIndicator { get; set; }

    public StartedClientWindowData? Data => _data;

    private IWindowManager _windowManager = null!;

    public void Inject(ITimeSystem timeSystem, IWindowManager windowManager)
    {
        _timeSystem = timeSystem;
        _windowManager = windowManager;
    }

    protected override void Awake()
    {
        if (Button != null && !_wired)
        {
            _wired = true;
            Button.OnClick.AddListener(() =>
            {
                // Read at the moment of the click, so the icon opens the survey of the latest Init
                // and does nothing before the first one.
                var data = _data;
                if (data != null)
                    _windowManager.ShowAsync<SurveyWindow>(w => w.Init(data));
            });
        }
    }

    public override void Init(StartedClientWindowData started)
    {
        _data = started;
        TimerText?.SceneObject.SetActive(started.EndDate != null);
    }

    /// <summary>
    /// Each enable starts a fresh loop, also after the previous one ended at the survey's end time.
    /// </summary>
    protected override void OnEnable() => _routine = StartRoutine(Tick());

    protected override void OnDisable() => StopRoutine(_routine);

    private IEnumerator Tick()
    {
        while (true)
        {
            // Before Init, or without an end time, a pass changes nothing and the loop keeps
            // polling, so data set after enabling is picked up on a later pass.
            if (_data?.EndDate is { } end)
            {
                // The indicator shows once the questionnaire has been opened from the window,
                // which is when the flag is stored.
                RewardIndicator?.SetActive(World.KeyValueStore.GetInt(SurveyWindowController.OpenedKey(_data.Data.Id), 0) > 0);
                var now = _timeSystem.CurrentDateTime;
                if (end < now)
                {
                    if (TimerText != null)
                        TimerText.Text = "00:00:00";
                    // Ends the loop and leaves the zero time on display.
                    yield break;
                }
                if (TimerText != null)
                    TimerText.Text = FormatUtils.FormatTimeSpan(end - now);
            }
            // About three passes a second keep a display of seconds current without work on each
            // frame.
            yield return Wait.Seconds(0.3f);
        }
    }
}
