using System.Globalization;
using Com.Morvale.Tessel.Strategic.Bonuses;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Localization.Runtime;
using Orv.Offers.Abstractions;
using Orv.QuestSystem.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.TimeSystem.Runtime;
using Orv.Ui.Runtime.Windows;
using Quest.Core.View.Rpc;

namespace Orv.Offers.Runtime.UI.HUD;

/// <summary>
/// Opens an icon's window once per press: a press while the window is opening does nothing. The lock is released
/// when the opening has ended, shown or not, so an icon whose window could not be shown can be pressed again.
/// </summary>
public sealed class OfferIconOpener
{
    public bool IsLocked { get; private set; }

    /// <summary>Opens the window of <paramref name="key"/> and hands it to <paramref name="init"/>; errors are logged with <paramref name="errorFormat"/>.</summary>
    public void Open(IWindowManager? windows, string key, Action<WindowBase> init, string errorFormat)
    {
        if (IsLocked || windows == null) return;
        IsLocked = true;
        Task opening;
        try
        {
            opening = windows.ShowAsync(key, init);
        }
        catch (Exception e)
        {
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, errorFormat, e.Message));
            IsLocked = false;
            return;
        }
        if (opening.IsCompleted)
        {
            Finish(opening, errorFormat);
            return;
        }
        var scheduler = SynchronizationContext.Current != null ? TaskScheduler.FromCurrentSynchronizationContext() : TaskScheduler.Default;
        _ = opening.ContinueWith(t => Finish(t, errorFormat), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, scheduler);
    }

    private void Finish(Task opening, string errorFormat)
    {
        IsLocked = false;
        if (opening.Exception is { } error) Debugger.LogError(string.Format(CultureInfo.InvariantCulture, errorFormat, error.GetBaseException().Message));
    }
}

/// <summary>The HUD icon of a hero gold-upgrade offer: opens "HeroOfferGoldUpgradeWindow".</summary>
public sealed class HeroOfferGoldUpgradeIcon : OfferViewBase
{
    public const string ErrorFormat = "HeroOfferGoldUpgradeIcon: failed to open offer window: {0}";

    private readonly OfferIconOpener _opener = new();
    private IWindowManager _windows = null!;
    private int _offerId;
    private bool _wired;

    public Button? Button { get; set; }
    public bool IsLocked => _opener.IsLocked;

    public void Inject(IWindowManager windows) => _windows = windows;

    protected override void Awake()
    {
        if (_wired || Button == null) return;
        _wired = true;
        Button.OnClick.AddListener(ButtonClicked);
    }

    public override void Init(int offerId) => _offerId = offerId;

    public void ButtonClicked()
    {
        var offerId = _offerId;
        _opener.Open(_windows, WindowKeys.HeroOfferGoldUpgradeWindow,
            w => (w as IOfferInitializable)?.Init(offerId), ErrorFormat);
    }
}

/// <summary>
/// The HUD icon of an offer quest chain: the chain's progress on a bar, a mark while a quest can be completed, and
/// the story window on a press.
/// </summary>
public sealed class HeroOfferGoldUpgradeStoryIcon : HeroOfferQuestBase
{
    public const string ErrorFormat = "HeroOfferGoldUpgradeStoryIcon failed to open offer window: {0}";

    private readonly OfferIconOpener _opener = new();
    private IQuestSystem _quests = null!;
    private IRequirementDispatcher _dispatcher = null!;
    private IWindowManager _windows = null!;
    private IQuestChain? _questChain;
    private int? _currentQuestId;
    private Guid? _guid;
    private bool _listening;
    private bool _wired;

    public SceneObject? Notification { get; set; }
    public LocalizationLabel? TitleLabel { get; set; }
    public RectTransform? ProgressFiller { get; set; }
    public RectTransform? ProgressSize { get; set; }
    public Button? Button { get; set; }

    public bool IsLocked => _opener.IsLocked;
    public Guid? ListenerId => _guid;

    public void Inject(IQuestSystem quests, IRequirementDispatcher dispatcher, IWindowManager windows)
    {
        _quests = quests;
        _dispatcher = dispatcher;
        _windows = windows;
    }

    protected override void Awake()
    {
        if (_wired || Button == null) return;
        _wired = true;
        Button.OnClick.AddListener(ButtonClicked);
    }

    public override void Init(int questChainId)
    {
        if (!_quests.QuestOfferChains.TryGetValue(questChainId, out var chain))
        {
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "HeroOfferGoldUpgradeStoryIcon quest chain {0} not found", questChainId));
            return;
        }
        _questChain = chain;
        if (!_listening)
        {
            _listening = true;
            _quests.OnChangeQuestSystem += UpdateIcon;
        }
        UpdateIcon();
    }

    public void UpdateIcon()
    {
        if (_questChain == null) return;
        var completed = 0;
        IQuest? current = null;
        var canComplete = false;
        foreach (var quest in _questChain.Quests)
        {
            if (quest.State == QuestStateView.Completed) completed++;
            if (quest.State != QuestStateView.InProgress) continue;
            current = quest;
            canComplete = canComplete || quest.IsCanComplete();
        }
        UpdateQuestReq(current, canComplete);
        var total = _questChain.Quests.Count;
        TitleLabel?.SetFormatValues(completed, total);
        if (ProgressFiller != null && ProgressSize != null)
            ProgressFiller.SizeDelta = new System.Numerics.Vector2(total == 0 ? 0f : ProgressSize.Rect.Width * completed / total, ProgressFiller.SizeDelta.Y);
        Notification?.SetActive(canComplete);
    }

    private void UpdateQuestReq(IQuest? currentQuest, bool canCompleteQuest)
    {
        if (currentQuest == null)
        {
            StopListeningReq();
            return;
        }
        if (currentQuest.Id != _currentQuestId)
        {
            _currentQuestId = currentQuest.Id;
            StopListeningReq();
            if (!currentQuest.IsCanComplete())
                _guid = _dispatcher.AddListener(new Requirements([currentQuest.Condition]), UpdateIcon, Priority.Medium);
            return;
        }
        if (currentQuest.IsCanComplete()) StopListeningReq();
        _ = canCompleteQuest;
    }

    private void StopListeningReq()
    {
        if (_guid is { } id) _dispatcher.RemoveListener(id);
        _guid = null;
    }

    public void ButtonClicked()
    {
        if (_questChain == null) return;
        var chainId = _questChain.Id;
        _opener.Open(_windows, WindowKeys.HeroOfferGoldUpgradeStoryWindow,
            w => (w as Windows.HeroOfferGoldUpgrade.HeroOfferGoldUpgradeStoryWindowController)?.Init(chainId), ErrorFormat);
    }

    protected override void OnDestroy()
    {
        StopListeningReq();
        if (_listening) _quests.OnChangeQuestSystem -= UpdateIcon;
    }
}

/// <summary>
/// The HUD icon of an offer that brings a reward plan. While the offer is on sale it counts down to the offer's end;
/// once bought it counts down to the plan's next day and marks a day waiting to be claimed. A press opens the
/// reward-plan window.
/// </summary>
public sealed class HeroOfferRewardPlanView : OfferViewBase
{
    public const string ErrorFormat = "HeroOfferRewardPlanHudIcon failed to open offer window: {0}";
    public const double UPDATE_FREQUENCY = 1.0;
    public const string ClaimText = "Claim!";
    public const string SaleText = "SALE";
    public const string ClaimKey = "UI_Hud_Offer_Claim";
    public const string SaleKey = "UI_Hud_Sale";
    private Orv.AddressablesSystem.Abstractions.ILocalizationService _localization = null!;

    private string Word(string key, string english) => _localization.HasIdent(key) ? _localization.Translate(key) : english;
    public static readonly TimeSpan LongestCountdown = TimeSpan.FromDays(30);

    private readonly OfferIconOpener _opener = new();
    private IOffersModel _offers = null!;
    private IRewardPlanModel _plans = null!;
    private ITimeSystem _time = null!;
    private IWindowManager _windows = null!;
    private int _offerId;
    private int? _rewardPlanId;
    private DateTime? _nextRewardTime;
    private double _nextUpdate;
    private bool _listening;
    private bool _wired;

    public Button? Button { get; set; }
    public SceneObject? Notification { get; set; }
    public Label? TimerText { get; set; }
    public Label? BenefitText { get; set; }

    public int OfferId => _offerId;
    public bool IsLocked => _opener.IsLocked;
    public DateTime? NextRewardTime => _nextRewardTime;

    public void Inject(IOffersModel offers, IRewardPlanModel plans, ITimeSystem time, IWindowManager windows, Orv.AddressablesSystem.Abstractions.ILocalizationService localization)
    {
        _localization = localization;
        _offers = offers;
        _plans = plans;
        _time = time;
        _windows = windows;
    }

    protected override void Awake()
    {
        if (_wired || Button == null) return;
        _wired = true;
        Button.OnClick.AddListener(ButtonClicked);
    }

    public override void Init(int offerId)
    {
        _offerId = offerId;
        _rewardPlanId = null;
        if (_offers.TryGetOfferClientData(offerId, out var data) && data?.Data is { } view)
        {
            _rewardPlanId = view.EntityId;
            // The ribbon sits on the offer's "sale" icon: its number alone says what grows.
            if (BenefitText != null) BenefitText.Text = view.Benefit is { } b ? string.Create(CultureInfo.InvariantCulture, $"+{b}%") : string.Empty;
        }
        if (_rewardPlanId != null && !_listening)
        {
            _listening = true;
            _plans.OnRewardPlanChanged += UpdateRewardPlan;
        }
        UpdateNotification();
        _nextUpdate = World.Time.Time + UPDATE_FREQUENCY;
    }

    private void UpdateRewardPlan(int planId)
    {
        if (planId == _rewardPlanId) UpdateNotification();
    }

    /// <summary>The claim mark and the countdown as of the time system's clock.</summary>
    public void UpdateNotification()
    {
        _nextRewardTime = null;
        if (_time == null) return;
        var now = _time.CurrentDateTime;
        var claimable = false;
        TimeSpan? left = null;
        if (_offers.TryGetActiveOffer(_offerId, out var offer) && offer != null) left = offer.ExpiresAt - now;
        if (_rewardPlanId is { } planId && _plans.TryGetActiveRewardPlan(planId, out var plan) && plan != null)
        {
            // The first unclaimed day decides: unlocked, it waits to be claimed; locked, the icon counts down to it.
            var next = (plan.RewardPlan.Days ?? []).FirstOrDefault(d => !plan.ClaimedDays.Contains(d.DayNumber));
            if (next != null && next.UnlockedAt <= now) claimable = true;
            else if (next != null)
            {
                _nextRewardTime = next.UnlockedAt;
                left = next.UnlockedAt - now;
            }
        }
        Notification?.SetActive(claimable);
        if (TimerText == null) return;
        // An offer without a real end (its end lies beyond a month) shows no countdown, only that it is on sale.
        TimerText.Text = claimable ? Word(ClaimKey, ClaimText) : left is { } time && time <= LongestCountdown ? WidgetTime.Format(time) : Word(SaleKey, SaleText);
    }

    protected override void Update()
    {
        var now = _time.CurrentDateTime;
        if (_nextRewardTime is { } at && now >= at)
        {
            UpdateNotification();
            return;
        }
        if (World.Time.Time < _nextUpdate) return;
        UpdateNotification();
        _nextUpdate = World.Time.Time + UPDATE_FREQUENCY;
    }

    public void ButtonClicked()
    {
        var offerId = _offerId;
        _opener.Open(_windows, WindowKeys.HeroOfferRewardPlanWindow,
            w => (w as IOfferInitializable)?.Init(offerId), ErrorFormat);
    }

    protected override void OnDestroy()
    {
        if (_listening) _plans.OnRewardPlanChanged -= UpdateRewardPlan;
    }
}

/// <summary>
/// Keeps the bubble that advertises one more builder visible only while the player has no build-queue bonus: a
/// temporary one hides it until its timer completes, a permanent one for good.
/// </summary>
public sealed class SecondBuilderOfferBubbleVisibility : Component
{
    private IBonusesManager _bonuses = null!;
    private OneShotTimer? _slotTimer;
    private bool _listening;
    private readonly Action<BonusModel> _onBonusAdded;
    private readonly Action _onTimerDone;

    public SecondBuilderOfferBubbleVisibility()
    {
        _onBonusAdded = _ => UpdateVisibility();
        _onTimerDone = Show;
    }

    /// <summary>The bubble shown or hidden; the component's own object when none is set.</summary>
    public SceneObject? Bubble { get; set; }

    public bool IsListening => _listening;

    public void Inject(IBonusesManager bonuses)
    {
        _bonuses = bonuses;
        if (_listening) return;
        _listening = true;
        bonuses.Model.BonusAdded.add(_onBonusAdded);
    }

    protected override void Start() => UpdateVisibility();

    public void UpdateVisibility()
    {
        _slotTimer = null;
        if (_bonuses == null) return;
        var bonuses = _bonuses.Model.GetBonusesOfType(BonusTypeName.BuildingQueueLimit);
        (Bubble ?? SceneObject).SetActive(bonuses.Count == 0);
        foreach (var bonus in bonuses)
        {
            if (bonus.Description.IsPermanent)
            {
                StopListening();
                return;
            }
            if (!_bonuses.Model.TryGetTimerOfBonus(bonus.Description.BonusId, out var timer) || timer == null) continue;
            _slotTimer = timer;
            timer.OnCompleted.addOnce(_onTimerDone);
            return;
        }
    }

    private void Show()
    {
        _slotTimer = null;
        UpdateVisibility();
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        _bonuses.Model.BonusAdded.remove(_onBonusAdded);
    }

    protected override void OnDestroy()
    {
        _slotTimer?.OnCompleted.remove(_onTimerDone);
        _slotTimer = null;
        StopListening();
    }
}

/// <summary>The HUD's builder bubble: a press offers one more builder (the builder offer, or a free builder for a while).</summary>
public sealed class SecondBuilderBubbleButton : Component
{
    private Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager _buildings = null!;
    private bool _wired;

    public Button? Button { get; set; }

    public void Inject(Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager buildings) => _buildings = buildings;

    protected override void Awake()
    {
        if (_wired || Button == null) return;
        _wired = true;
        Button.OnClick.AddListener(() => Press());
    }

    /// <summary>True when a window was opened.</summary>
    public bool Press()
    {
        var observer = _buildings.AdditionalBuilderObserver;
        return observer != null && (observer.TryShowOfferWindow(null) || observer.TryShowFreeBuilderWindow(null));
    }
}
