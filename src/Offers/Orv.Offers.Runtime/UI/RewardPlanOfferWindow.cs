using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.Analytics.Abstractions;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Localization.Runtime;
using Orv.Engine.Ui;
using Orv.Offers.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.TimeSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;
using Orv.Utils.Runtime;

namespace Orv.Offers.Runtime.UI.Windows;

/// <summary>
/// The view of a reward-plan offer: one tab per day with the day's main reward and its other rewards; before the
/// plan is owned a buy button, once it is owned a countdown to the day's unlock and then a claim button.
/// </summary>
public sealed class HeroOfferRewardPlanWindowView : Component
{
    /// <summary>One day of the plan.</summary>
    public sealed record Tab(bool IsClaimed, DateTime UnlockTime, IReward? MainReward, IRewards OtherRewards);

    /// <summary>What the view shows.</summary>
    public sealed record Data(bool IsBout, IReadOnlyDictionary<int, Tab> TabsData, int CurrentDay, ITimeSystem? TimeSystem, int? Benefit);

    private IReadOnlyDictionary<int, Tab> _tabs = new Dictionary<int, Tab>();
    private bool _isBout;
    private ITimeSystem? _timeSystem;
    private DateTime? _waitTime;
    private int _selectedDay;
    private bool _wired;

    public LocalizationLabel? DescriptionLabel { get; set; }
    public string BuyDescLocale { get; set; } = "UI_RewardPlan_Buy_Desc";
    public string ClaimDescLocale { get; set; } = "UI_RewardPlan_Claim_Desc";
    public SimpleTabsGroupController? TabsGroupController { get; set; }
    public Label? BenefitText { get; set; }
    public RewardItemWithButton? MainReward { get; set; }

    /// <summary>The day's main reward named beside its tile, and what it is under the name.</summary>
    public Label? MainRewardName { get; set; }
    public Label? MainRewardWhat { get; set; }

    /// <summary>What a hero reward is said to be.</summary>
    public string NewHeroLocale { get; set; } = "UI_RewardPlan_Hero";
    public OfferRewardContainer? RewardContainer { get; set; }
    public SceneObject? OtherRewardsCaption { get; set; }

    /// <summary>The selected day's heading ("Day {0}").</summary>
    public LocalizationLabel? DayTitle { get; set; }
    public ColoredButton? BuyButton { get; set; }
    public Button? ClaimButton { get; set; }
    public SceneObject? AlreadyClaimedContainer { get; set; }
    public SceneObject? WaitTimeContainer { get; set; }
    public Label? WaitTimeText { get; set; }
    public Image? LockImage { get; set; }

    public int SelectedDay => _selectedDay;
    /// <summary>The plan's days as shown, by day number.</summary>
    public IReadOnlyDictionary<int, Tab> Days => _tabs;
    public DateTime? WaitTime => _waitTime;
    public bool IsBout => _isBout;

    private IRewardDataManager _rewardData = null!;
    private ILocalizationService _localization = null!;

    public void Inject(IRewardDataManager rewardData, ILocalizationService localization)
    {
        _rewardData = rewardData;
        _localization = localization;
    }

    public event Action? OnBuy;
    public event Action<int>? OnClaim;
    public event Action<RewardItemWithButton>? OnRewardItemClicked;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (TabsGroupController != null) TabsGroupController.OnTabSelect += tab => SelectDay(tab.Id);
        BuyButton?.Button?.OnClick.AddListener(() => OnBuy?.Invoke());
        ClaimButton?.OnClick.AddListener(() => OnClaim?.Invoke(_selectedDay));
        if (MainReward != null) MainReward.OnClicked += item => OnRewardItemClicked?.Invoke(item);
        if (RewardContainer != null) RewardContainer.OnRewardItemClicked += item => OnRewardItemClicked?.Invoke(item);
    }

    public void Init(Data data)
    {
        Wire();
        _tabs = data.TabsData;
        _timeSystem = data.TimeSystem;
        _isBout = data.IsBout;
        DescriptionLabel?.SetKeyNoFormat(data.IsBout ? ClaimDescLocale : BuyDescLocale);
        if (TabsGroupController != null)
        {
            // Only as many day tabs as the plan has days are shown.
            foreach (var tab in TabsGroupController.Tabs) tab.SceneObject.SetActive(_tabs.ContainsKey(tab.Id));
            TabsGroupController.SetSelectedTab(data.CurrentDay);
        }
        if (data.Benefit is { } benefit) OfferBadge.Show(BenefitText, benefit);
        SelectDay(data.CurrentDay);
    }

    public void SelectDay(int day)
    {
        _selectedDay = day;
        if (!_tabs.TryGetValue(day, out var tab))
        {
            Orv.SimpleDebugger.Runtime.Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Tab data for day {0} not found", day));
            return;
        }
        TabsGroupController?.SetSelectedTab(day);
        DayTitle?.SetFormatValue(day);
        // The other rewards' caption (and, where it holds them, their row) shows only when the day gives more.
        OtherRewardsCaption?.SetActive(tab.OtherRewards.VisibleItems.Any());
        RewardContainer?.SetReward(tab.OtherRewards);
        RewardContainer?.SetClaimed(tab.IsClaimed);
        if (MainReward != null)
        {
            MainReward.SceneObject.SetActive(tab.MainReward != null);
            if (tab.MainReward != null) MainReward.UpdateItem(tab.MainReward);
            MainReward.SetClaimed(tab.IsClaimed);
        }
        ShowMainRewardText(tab.MainReward);
        if (_isBout)
        {
            BuyButton?.SceneObject.SetActive(false);
            AlreadyClaimedContainer?.SetActive(tab.IsClaimed);
            if (tab.IsClaimed)
            {
                _waitTime = null;
                ClaimButton?.SceneObject.SetActive(false);
                WaitTimeContainer?.SetActive(false);
            }
            else
            {
                _waitTime = tab.UnlockTime;
                UpdateCountdown();
            }
            return;
        }
        BuyButton?.SceneObject.SetActive(true);
        _waitTime = null;
        AlreadyClaimedContainer?.SetActive(false);
        ClaimButton?.SceneObject.SetActive(false);
        WaitTimeContainer?.SetActive(false);
    }

    /// <summary>The main reward's name (with its amount past one) and a line on what it is: a new hero, else its description.</summary>
    private void ShowMainRewardText(IReward? reward)
    {
        var name = reward == null ? string.Empty : _rewardData.DisplayName(reward.Id, reward.Type);
        if (reward is { Amount: > 1 } && reward.Type != RewardTypeName.Hero)
            name = string.Format(CultureInfo.InvariantCulture, "{0} ×{1}", name, FormatUtils.ShortFormatValue(reward.Amount, _localization.Translate));
        if (MainRewardName != null) MainRewardName.Text = name;
        if (MainRewardWhat == null) return;
        var key = reward == null ? string.Empty
            : reward.Type == RewardTypeName.Hero ? NewHeroLocale : _rewardData.GetDescriptionLocale(reward.Id, reward.Type);
        var what = string.IsNullOrEmpty(key) ? string.Empty : _localization.Translate(key);
        // A key without a row reads back as the key: say nothing rather than show it.
        MainRewardWhat.Text = what == key ? string.Empty : what;
    }

    public void SetBuyEnabled(bool isEnabled, bool moveToTop)
    {
        if (BuyButton != null) BuyButton.Interactable = isEnabled;
        if (LockImage == null) return;
        LockImage.SceneObject.SetActive(!isEnabled);
        if (!isEnabled && moveToTop) LockImage.Transform.SiblingIndex = int.MaxValue;
    }

    protected override void Update() => UpdateCountdown();

    /// <summary>Until the day unlocks, the time left in whole hours (past a day too), minutes and seconds; then the claim button.</summary>
    public void UpdateCountdown()
    {
        // Only the server clock counts the days down.
        if (_waitTime is not { } unlock || _timeSystem == null) return;
        var now = _timeSystem.CurrentDateTime;
        if (now >= unlock)
        {
            ClaimButton?.SceneObject.SetActive(true);
            WaitTimeContainer?.SetActive(false);
            _waitTime = null;
            return;
        }
        ClaimButton?.SceneObject.SetActive(false);
        WaitTimeContainer?.SetActive(true);
        if (WaitTimeText != null) WaitTimeText.Text = FormatUtils.FormatClock(unlock - now);
    }
}

/// <summary>
/// "HeroOfferRewardPlanWindow": an offer that brings a reward plan, one tab per day. Before the plan is owned it
/// sells the plan (taking it claims the first day at once); once owned each later day is claimed on its tab when
/// its server day has begun.
/// </summary>
[WindowName(WindowKeys.HeroOfferRewardPlanWindow)]
public sealed class HeroOfferRewardPlanWindowController : OfferRewardWindowBase
{
    public const string FirstShowKey = "first_hero_offer_show";
    public const string OpenSound = Orv.AudioSystem.Abstractions.SoundIds.OfferWhoosh;
    public const string VoiceSound = Orv.AudioSystem.Abstractions.SoundIds.OfferVoice;

    private IRewardPlanModel _rewardPlans = null!;
    private IKeyValueStore _store = null!;
    private IAttributionClient _attribution = null!;
    private ILocalizationService _localization = null!;
    private RewardPlanData? _rewardPlanData;
    private bool _wired;

    public HeroOfferRewardPlanWindowView? View { get; set; }

    public RewardPlanData? RewardPlanData => _rewardPlanData;

    public void Inject(IRewardPlanModel rewardPlans, IKeyValueStore store, IAttributionClient attribution, ILocalizationService localization)
    {
        _rewardPlans = rewardPlans;
        _store = store;
        _attribution = attribution;
        _localization = localization;
    }

    public override string GetWindowName() => WindowKeys.HeroOfferRewardPlanWindow;

    protected override void OnInitialize()
    {
        base.OnInitialize();
        Wire();
    }

    private void Wire()
    {
        if (_wired || View == null) return;
        _wired = true;
        View.OnBuy += Buy;
        View.OnClaim += ClaimReward;
        View.OnRewardItemClicked += ShowRewardTooltip;
    }

    public override void Init(int offerId)
    {
        Wire();
        if (!_offersModel.TryGetOfferClientData(offerId, out var client) || client == null)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "HeroOfferRewardPlanWindowController: Offer {0} not found", offerId));
            return;
        }
        if (client.Data?.EntityId is not { } planId || !_rewardPlans.TryGetData(planId, out var plan) || plan == null)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "HeroOfferRewardPlanWindowController: Reward plan for offer {0} not found", offerId));
            return;
        }
        _rewardPlanData = plan;
        InitOffer(offerId);
        SendFirstShow(offerId);
        var tabs = new Dictionary<int, HeroOfferRewardPlanWindowView.Tab>();
        var days = plan.Plan ?? [];
        for (var i = 0; i < days.Count; i++)
        {
            var visible = new Rewards(days[i].Reward ?? []).VisibleItems.ToList();
            var main = MainRewardOf(visible);
            var others = visible.Where(r => main == null || r.Type != main.Type || r.Id != main.Id).ToList();
            tabs[i + 1] = new HeroOfferRewardPlanWindowView.Tab(false, default, main, new Rewards(others));
        }
        var currentDay = 1;
        bool owned;
        if (_rewardPlans.TryGetActiveRewardPlan(planId, out var active) && active != null)
        {
            owned = true;
            var found = false;
            for (var d = 1; d <= days.Count; d++)
            {
                var claimed = active.ClaimedDays.Contains(d);
                var unlock = active.RewardPlan.Days is { } list && d - 1 < list.Count ? list[d - 1].UnlockedAt : default;
                tabs[d] = tabs[d] with { IsClaimed = claimed, UnlockTime = claimed ? default : unlock };
                if (claimed || found) continue;
                found = true;
                currentDay = d;
            }
        }
        else if (!_offersModel.TryGetActiveOffer(offerId, out _))
        {
            Log(string.Format(CultureInfo.InvariantCulture, "HeroOfferRewardPlanWindowController: Offer {0} and rewardPlan {1} both are inactive", offerId, planId));
            return;
        }
        else
        {
            owned = false;
        }
        View?.Init(new HeroOfferRewardPlanWindowView.Data(owned, tabs, currentDay, _timeSystem, client.Data.Benefit));
        ShowPrice(View?.BuyButton, Price, _localization.Translate("UI_free"));
        PlayMusic(Orv.AudioSystem.Abstractions.SoundIds.Music.Shop);
        PlaySound(OpenSound);
    }

    /// <summary>The day's main reward: the first after a stable sort by descending priority (type base plus the reward's id).</summary>
    public static IReward? MainRewardOf(IReadOnlyList<IReward> visible) =>
        visible.Select((r, i) => (Reward: r, Index: i)).OrderByDescending(x => Priority(x.Reward)).ThenBy(x => x.Index).Select(x => x.Reward).FirstOrDefault();

    public static long Priority(IReward reward) => reward.Type switch
    {
        RewardTypeName.Hero => 4000 + reward.Id,
        RewardTypeName.HeroShard => 3000 + reward.Id,
        "premium" => 2000 + reward.Id,
        "gun" => 1000 + reward.Id,
        _ => 0,
    };

    private void SendFirstShow(int offerId)
    {
        var key = FirstShowKey + offerId.ToString(CultureInfo.InvariantCulture);
        if (_store.HasKey(key)) return;
        _store.SetInt(key, 1);
        _attribution.SendEvent(FirstShowKey, new Dictionary<string, string> { ["offer_id"] = offerId.ToString(CultureInfo.InvariantCulture) });
    }

    /// <summary>
    /// Claims the day: the window hides and, when the plan model grants the day, the reward window shows the day's
    /// rewards; a refused claim shows nothing.
    /// </summary>
    public void ClaimReward(int day)
    {
        Hide();
        var days = _rewardPlanData?.Plan;
        if (_rewardPlanData == null || days == null || day < 1 || day > days.Count) return;
        var rewards = new Rewards(days[day - 1].Reward ?? []);
        var windows = WindowManager;
        _rewardPlans.ClaimReward(_rewardPlanData.Id, day, granted =>
        {
            if (granted) _ = windows?.ShowAsync(WindowKeys.RewardWindow, w => (w as IRewardWindow)?.UpdateRewards(rewards));
        });
    }

    /// <summary>The voice line the window's animation plays.</summary>
    public void PlayVoiceLine() => PlaySound(VoiceSound);

    private void PlaySound(string id) => ButtonAction.PlaySound(World, id);

    public override IRewards GetCurrentRewards() =>
        new Rewards(_rewardPlanData?.Plan is { Count: > 0 } days ? days[0].Reward ?? [] : []);

    public override void SetBuyEnabled(bool isEnabled, bool moveToTop) => View?.SetBuyEnabled(isEnabled, moveToTop);
}
