/*
 * Shows one timed pack: its rewards, a countdown, a row for each quest chain, and a button for
 * either the final mission or the completion. TimedPackWindow.Init is the entry: it fetches the
 * server model, claims finished quests, asks the service what is possible, and fills the active or
 * the complete panel and then the button panel. Button events travel back up through the panels to
 * the window, which hides itself or completes the pack. Panels can be initialised repeatedly, so
 * wired flags keep handlers from being added twice; dependencies have to be injected before the
 * first Init.
 */
using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Hints.Runtime;
using Orv.MissionSystem.Abstractions;
using Orv.Offers.Abstractions;
using Orv.Offers.Runtime;
using Orv.QuestSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Layers;
using Orv.Ui.Runtime.Navigation;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;
using Quest.Core.View.Rpc;

namespace Orv.Offers.Runtime.UI.Windows.TimedPacks;

/// <summary>The pack's rewards: one item per visible reward, made once; a tap shows the reward's tooltip.</summary>
public sealed class TimedPackWindowRewardsPanel : Component
{
    /// <summary>
    /// Passed to the hints layer with every tooltip of this panel as the place it was opened from.
    /// </summary>
    public const string TooltipSource = "timed_pack_reward";

    private readonly List<RewardItemWithButton> _items = new();
    private IHintsLayer? _hintsLayer;
    private IUILayersManager _layers = null!;
    /// <summary>
    /// The tooltip opened last from this panel, or null; OnDestroy uses it to close one that would
    /// outlive the panel.
    /// </summary>
    private TooltipType? _tooltipId;
    private bool _initialized;

    public void Inject(IUILayersManager layers) => _layers = layers;

    public Transform? Parent { get; set; }
    public Template? ItemTemplate { get; set; }

    public IReadOnlyList<RewardItemWithButton> Items => _items;

    public void Init(IRewards rewards)
    {
        // Items are built once, and later calls keep the first set even if they bring other
        // rewards. A missing template returns before the flag is set, so a later call can still
        // build them.
        if (_initialized || ItemTemplate == null) return;
        _initialized = true;
        foreach (var reward in rewards.VisibleItems)
        {
            var copy = World.Instantiate(ItemTemplate, Parent ?? Transform);
            // A copy without the item component can't show a reward, so it is removed from the
            // scene and that reward is skipped.
            if (copy.GetComponent<RewardItemWithButton>() is not { } item)
            {
                copy.Destroy();
                continue;
            }
            item.OnClicked += ShowRewardTooltip;
            item.UpdateItem(reward);
            _items.Add(item);
        }
    }

    public void ShowRewardTooltip(RewardItemWithButton rewardItem)
    {
        // The layer is looked up at a tap and then kept; while it is null, the next tap tries
        // again.
        _hintsLayer ??= _layers.HintsLayer;
        var rect = rewardItem.SceneObject.GetComponent<RectTransform>();
        if (_hintsLayer == null || rect == null || rewardItem.Reward == null) return;
        // The callback clears the stored id, so that OnDestroy doesn't try to close a tooltip that
        // has already reported back.
        _tooltipId = _hintsLayer.TryShowRewardTooltip(rect, rewardItem.Reward, TooltipSource, () => _tooltipId = null);
    }

    protected override void OnDestroy()
    {
        // The copies may have been destroyed before the panel, for instance along with a shared
        // parent, so each is checked before it is destroyed.
        foreach (var item in _items)
            if (!item.IsDestroyed) item.SceneObject.Destroy();
        _items.Clear();
        if (_hintsLayer != null && _tooltipId is { } tooltip) _hintsLayer.CloseHint(tooltip);
    }
}

/// <summary>The pack's title and text, in the table of common texts, over a blurred backdrop.</summary>
public sealed class TimedPackWindowInfoPanel : Component
{
    /// <summary>
    /// Also used by TimedPackWindow for its own title, so the window and this panel look their
    /// texts up in the same table.
    /// </summary>
    public const string Table = "localizationCommon";

    private ILocalizationService _localization = null!;
    private bool _wired;

    public Button[] CloseButtons { get; set; } = [];
    public Label? TitleText { get; set; }
    public Label? BodyText { get; set; }
    public SceneObject? Background { get; set; }

    public void Inject(ILocalizationService localization)
    {
        _localization = localization;
        // A repeated Inject replaces the localization but adds no listeners. CloseButtons must
        // therefore be filled before the first Inject; buttons assigned later get no handler.
        if (_wired) return;
        _wired = true;
        foreach (var button in CloseButtons) button.OnClick.AddListener(Hide);
    }

    public void Show(string? titleLocKey, string? locKey)
    {
        // A missing key is looked up as an empty string, so the label is still written and doesn't
        // keep the text of an earlier pack.
        if (TitleText != null) TitleText.Text = _localization.Translate(Table, titleLocKey ?? string.Empty);
        if (BodyText != null) BodyText.Text = _localization.Translate(Table, locKey ?? string.Empty);
        SceneObject.SetActive(true);
        Background?.SetActive(true);
    }

    public void Hide()
    {
        // The backdrop is a separate object, so it has to be switched along with the panel, or it
        // would stay behind.
        Background?.SetActive(false);
        SceneObject.SetActive(false);
    }
}

/// <summary>The countdown to the pack's end, "00:00:00" and blinking once it has passed; the info button beside it.</summary>
public sealed class TimedPackWindowHeaderTimerPanel : Component
{
    /// <summary>
    /// Despite its name this is the interval between two refreshes, measured on World.Time.Time,
    /// not a number of refreshes per unit of time.
    /// </summary>
    public const double UPDATE_FREQUENCY = 0.3;

    private ITimeSystem _time = null!;
    private DateTime _endTime;
    private double _nextUpdate;
    private bool _initialized;
    private bool _wired;

    public Label? TimerText { get; set; }
    public TimerBlink? TimerBlink { get; set; }
    public Button? InfoButton { get; set; }

    public event Action? InfoButtonClicked;

    public void Inject(ITimeSystem time) => _time = time;

    public void Init(DateTime endTime)
    {
        _endTime = endTime;
        _initialized = true;
        // The flag is set only when there is a button, so a later Init can still wire one assigned
        // in the meantime.
        if (!_wired && InfoButton != null)
        {
            _wired = true;
            InfoButton.OnClick.AddListener(() => InfoButtonClicked?.Invoke());
        }
        // Draws at once, so the label doesn't show stale text until the first interval has passed.
        UpdateText();
        _nextUpdate = World.Time.Time + UPDATE_FREQUENCY;
    }

    protected override void Update()
    {
        // Update can run before Init, when there is no end time to count to. The next refresh is
        // counted from the actual frame: due at 10.3 but drawn at 10.35, it is next due at 10.65.
        if (!_initialized || World.Time.Time < _nextUpdate) return;
        UpdateText();
        _nextUpdate = World.Time.Time + UPDATE_FREQUENCY;
    }

    private void UpdateText()
    {
        if (TimerText == null) return;
        var now = _time.CurrentDateTime;
        // The end moment itself counts as over, which also keeps a negative remainder from being
        // formatted. With an end at 12:00:00, 11:59:30 shows thirty seconds left and 12:00:00
        // shows zero.
        if (now >= _endTime)
        {
            TimerText.Text = WidgetTime.Format(TimeSpan.Zero);
            // The refreshes go on after the end, so blinking is started only when it isn't running
            // yet.
            if (TimerBlink is { IsBlinking: false }) TimerBlink.Blink();
            return;
        }
        TimerText.Text = WidgetTime.Format(_endTime - now);
    }
}

/// <summary>The header of the active pack: its countdown, forwarding the info button.</summary>
public sealed class TimedPackWindowHeaderPanel : Component
{
    private bool _wired;

    public TimedPackWindowHeaderTimerPanel? TimerPanel { get; set; }

    public event Action? InfoButtonClicked;

    public void Init(DateTime endTime)
    {
        // Without a timer panel there is neither a countdown nor an info button to forward.
        if (TimerPanel == null) return;
        if (!_wired)
        {
            _wired = true;
            TimerPanel.InfoButtonClicked += () => InfoButtonClicked?.Invoke();
        }
        TimerPanel.Init(endTime);
    }
}

/// <summary>One quest of the pack: its task and progress, and the Go button that leads to where it is met.</summary>
public sealed class TimedPackWindowQuestItemPanel : Component
{
    public const string GoKey = "UI_Buttons_Go";

    private INavigationSystem _navigation = null!;
    private ILocalizationService _localization = null!;
    private IQuest? _quest;
    private bool _wired;

    public ColoredButton? GoButton { get; set; }
    /// <summary>A task under way shows the picture of the resource it asks for; the stopwatch one with no resource.</summary>
    public SceneObject? InProgressObject { get; set; }
    public Image? ResourceIcon { get; set; }
    public SceneObject? DoneObject { get; set; }
    public Label? DescriptionText { get; set; }
    public Label? ProgressText { get; set; }
    public string ProgressFormat { get; set; } = "({0}/{1})";

    public IQuest? Quest => _quest;

    public void Inject(INavigationSystem navigation, ILocalizationService localization)
    {
        _navigation = navigation;
        _localization = localization;
        // Returns without setting the flag while the button is missing, so a later Inject can
        // still connect it.
        if (_wired || GoButton?.Button == null) return;
        _wired = true;
        GoButton.Button.OnClick.AddListener(() =>
        {
            // The quest is read at the click, so a row that has since been given another quest
            // leads to the current one.
            if (_quest != null) _navigation.Navigate(_quest.Condition);
        });
    }

    private IRewardDataManager _rewards = null!;
    private IAssetsManager _assets = null!;

    /// <summary>The items' pictures, for the resource a task asks for.</summary>
    public void Inject(IRewardDataManager rewards, IAssetsManager assets)
    {
        _rewards = rewards;
        _assets = assets;
    }

    public void Init(IQuest quest)
    {
        _quest = quest;
        var inProgress = quest.State == QuestStateView.InProgress;
        // Null when the condition asks for no item, or when no icon comes back for it; both cases
        // fall back to the stopwatch below.
        var picture = OfferQuestResource.Of(quest.Condition) is { } item ? RewardItem.SmallIcon(_rewards, _assets, item.Type, item.Id) : null;
        if (ResourceIcon != null)
        {
            ResourceIcon.Sprite = picture;
            ResourceIcon.SceneObject.SetActive(inProgress && picture != null);
        }
        // Complements the icon: during progress exactly one of the two is meant to show. With a
        // picture but no ResourceIcon to hold it, the stopwatch stands in.
        InProgressObject?.SetActive(inProgress && (picture == null || ResourceIcon == null));
        GoButton?.SceneObject.SetActive(inProgress);
        if (inProgress && GoButton != null)
        {
            GoButton.SetText(_localization.Translate(GoKey));
            // The button stays visible when the condition has no place to go to, but is set
            // inactive.
            GoButton.CheckActive(_navigation.CanNavigate(quest.Condition));
        }
        // A quest that is neither in progress nor completed shows no icon, no Go button and no
        // done mark, just its texts.
        DoneObject?.SetActive(quest.State == QuestStateView.Completed);
        if (DescriptionText != null) DescriptionText.Text = quest.ToStringQuest();
        // With the default format, progress 3 of 10 reads "(3/10)".
        if (ProgressText != null)
            ProgressText.Text = string.Format(CultureInfo.InvariantCulture, ProgressFormat, quest.GetProgress(), quest.GetTargetProgress());
    }
}

/// <summary>One row per quest chain of the pack, showing the chain's first quest not completed yet.</summary>
public sealed class TimedPackWindowQuestsPanel : Component
{
    public TimedPackWindowQuestItemPanel[] QuestItems { get; set; } = [];

    public void Init(IReadOnlyList<long> chainIds, IQuestSystem? questSystem)
    {
        // The rows are fixed in the scene, not created here. With more chains than rows it logs
        // and returns, leaving the rows as they were rather than showing part of the chains.
        if (QuestItems.Length < chainIds.Count)
        {
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Too many quests in chain. Expected {0}, got {1}", QuestItems.Length, chainIds.Count));
            return;
        }
        for (var i = 0; i < chainIds.Count; i++)
        {
            // A chain that is unknown or empty hides its own row; the following chains don't move
            // up, because row i belongs to chain i.
            if (questSystem == null || !questSystem.ChainsQuest.TryGetValue(chainIds[i], out var chain) || chain.Quests.Count == 0)
            {
                QuestItems[i].SceneObject.SetActive(false);
                continue;
            }
            // In a chain of completed, in progress and waiting quests this picks the second. When
            // all are completed it takes the last, so the row shows a finished quest instead of
            // vanishing.
            var quest = chain.Quests.FirstOrDefault(q => q.State != QuestStateView.Completed) ?? chain.Quests[^1];
            SpawnPanel(quest, i);
        }
        // Rows beyond the last chain are hidden, as they may still show quests from an earlier
        // Init.
        for (var i = chainIds.Count; i < QuestItems.Length; i++) QuestItems[i].SceneObject.SetActive(false);
    }

    public void SpawnPanel(IQuest quest, int index)
    {
        QuestItems[index].SceneObject.SetActive(true);
        QuestItems[index].Init(quest);
    }
}

/// <summary>The pack still running: countdown, rewards, the quests, and the info panel.</summary>
public sealed class TimedPackWindowActivePanel : Component
{
    /// <summary>
    /// Kept as a field for the info handler, which is wired once but has to show the texts of the
    /// latest pack.
    /// </summary>
    private TimedPackClientModel? _model;
    private bool _wired;

    public TimedPackWindowHeaderPanel? Header { get; set; }
    public TimedPackWindowRewardsPanel? Rewards { get; set; }
    public TimedPackWindowQuestsPanel? Quests { get; set; }
    public TimedPackWindowInfoPanel? Info { get; set; }

    public void Show(TimedPackLocalData localData, TimedPackClientModel model, TimedPackQuestModel? serverModel, IQuestSystem? questSystem)
    {
        SceneObject.SetActive(true);
        _model = model;
        // Info texts left open from an earlier showing are closed, so the pack itself is what
        // appears first.
        Info?.Hide();
        // The end is worked out from the local start: a start at 10:00 with a duration of two
        // hours counts down to 12:00.
        Header?.Init(localData.StartTime + model.Duration);
        // Without a server model the rewards and chains are treated as empty lists, so the panels
        // still run and the quest rows are hidden.
        Rewards?.Init(new Rewards(serverModel?.Rewards ?? []));
        Quests?.Init(serverModel?.QuestChainIds ?? [], questSystem);
        if (_wired || Header == null) return;
        _wired = true;
        Header.InfoButtonClicked += () => Info?.Show(_model?.TitleLocKey, _model?.InfoLocKey);
    }

    public void Hide() => SceneObject.SetActive(false);
}

/// <summary>The pack ready to complete: its rewards.</summary>
public sealed class TimedPackWindowCompletePanel : Component
{
    public TimedPackWindowRewardsPanel? Rewards { get; set; }
    public TimedPackWindowInfoPanel? Info { get; set; }

    public void Show(TimedPackQuestModel? serverModel)
    {
        SceneObject.SetActive(true);
        Info?.Hide();
        Rewards?.Init(new Rewards(serverModel?.Rewards ?? []));
    }

    public void Hide() => SceneObject.SetActive(false);
}

/// <summary>The pack's final mission, greyed while chains are open, or its completion once the mission is won.</summary>
public sealed class TimedPackWindowButtonPanel : Component
{
    private IMissionLauncher? _launcher;
    /// <summary>
    /// Updated by each Init and read at the click, so the once-added listener launches the mission
    /// of the latest pack.
    /// </summary>
    private int _mapObjectId;
    private bool _wired;

    public Button? CompleteButton { get; set; }
    public ColoredButton? MissionButton { get; set; }
    public SceneObject? MissionButtonDecoration { get; set; }

    public event Action? CompleteButtonClicked;
    public event Action? MissionButtonClicked;

    public void Inject(IMissionLauncher launcher) => _launcher = launcher;

    public void Init(int mapObjectId, bool canStartMission, bool canCompletePack)
    {
        _mapObjectId = mapObjectId;
        // The two buttons exclude each other: completion replaces the mission as soon as the pack
        // can be completed.
        CompleteButton?.SceneObject.SetActive(canCompletePack);
        MissionButton?.SceneObject.SetActive(!canCompletePack);
        // The decoration marks a mission that can't be started and is the inverse of
        // canStartMission; it doesn't look at canCompletePack.
        MissionButtonDecoration?.SetActive(!canStartMission);
        MissionButton?.CheckActive(canStartMission);
        if (_wired) return;
        _wired = true;
        CompleteButton?.OnClick.AddListener(() => CompleteButtonClicked?.Invoke());
        MissionButton?.Button?.OnClick.AddListener(() =>
        {
            // The launch comes before the event because the window answers the event by hiding
            // itself.
            _launcher?.LaunchMapObjectMission(_mapObjectId);
            MissionButtonClicked?.Invoke();
        });
    }
}

/// <summary>
/// "TimedPackWindow": one timed pack with its rewards and one quest per quest chain, its countdown and info, and
/// either the pack's final mission or its completion. Opening it first claims every finished quest of the pack.
/// </summary>
[WindowName(WindowKeys.TimedPackWindow)]
public sealed class TimedPackWindow : WindowBase, ITimedPackInitializable, ITimedPackWindow
{
    private ITimedPackService _service = null!;
    private IQuestSystem _quests = null!;
    private TimedPackLocalData? _localData;
    private TimedPackClientModel? _model;
    /// <summary>
    /// The pack as the service returned it at the last Init, possibly null; it supplies quest
    /// chains and rewards, including those shown after completion.
    /// </summary>
    private TimedPackQuestModel? _serverModel;
    private ILocalizationService _localization = null!;
    private bool _wired;

    public TimedPackWindowActivePanel? ActivePanel { get; set; }
    public TimedPackWindowCompletePanel? CompletePanel { get; set; }
    public TimedPackWindowButtonPanel? ButtonPanel { get; set; }
    public Label? TitleText { get; set; }

    public TimedPackClientModel? Model => _model;

    public void Inject(ITimedPackService service, IQuestSystem quests, ILocalizationService localization)
    {
        _service = service;
        _quests = quests;
        _localization = localization;
    }

    public override string GetWindowName() => WindowKeys.TimedPackWindow;

    void ITimedPackWindow.Init(object? localData, ITimedPackClientModel model)
    {
        // Arguments of other types are ignored without a message, and the window keeps its present
        // state.
        if (localData is TimedPackLocalData local && model is TimedPackClientModel client) Init(local, client);
    }

    public void Init(TimedPackLocalData localData, TimedPackClientModel model)
    {
        _localData = localData;
        _model = model;
        _serverModel = _service.GetServerModelFor(model.TimedPackId);
        if (TitleText != null && !string.IsNullOrEmpty(model.TitleLocKey))
            TitleText.Text = _localization.Translate(TimedPackWindowInfoPanel.Table, model.TitleLocKey);
        // Claiming comes before CanComplete and CanStartMission are asked, so their answers and
        // the quest rows reflect the quests claimed just now.
        CompleteFinishedQuests();
        var canComplete = _service.CanComplete(model.TimedPackId);
        // Connected before the button panel's Init and only once, so reopening the window can't
        // complete a pack twice from one click.
        if (!_wired && ButtonPanel != null)
        {
            _wired = true;
            ButtonPanel.MissionButtonClicked += Hide;
            ButtonPanel.CompleteButtonClicked += CompletePack;
        }
        // One of the two panels is shown and the other hidden on every Init, because the window
        // may last have been opened in the other state.
        if (canComplete)
        {
            ActivePanel?.Hide();
            CompletePanel?.Show(_serverModel);
        }
        else
        {
            ActivePanel?.Show(localData, model, _serverModel, _quests);
            CompletePanel?.Hide();
        }
        var canStartMission = _service.CanStartMission(model.TimedPackId);
        ButtonPanel?.Init(model.MapObjectId, canStartMission, canComplete);
    }

    private void CompleteFinishedQuests()
    {
        if (_quests == null) return;
        foreach (var chainId in _serverModel?.QuestChainIds ?? [])
        {
            if (!_quests.ChainsQuest.TryGetValue(chainId, out var chain)) continue;
            // Goes through a copy, since completing a quest may change the chain's list, and
            // changing a list during its enumeration throws.
            foreach (var quest in chain.Quests.ToList())
                if (quest.IsCanComplete()) quest.CompleteQuest();
        }
    }

    private void CompletePack()
    {
        if (_model == null) return;
        // The window closes whether or not the service accepts the completion, but the reward
        // window follows only on success.
        var completed = _service.Complete(_model.TimedPackId);
        Hide();
        if (!completed) return;
        // Rewards come from the model stored at Init, so the service isn't asked again for a pack
        // it has just completed.
        var rewards = new Rewards(_serverModel?.Rewards ?? []);
        _ = WindowManager?.ShowAsync(WindowKeys.RewardWindow, w => (w as IRewardWindow)?.UpdateRewards(rewards));
    }
}
