using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.AudioSystem.Abstractions;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Localization.Runtime;
using Orv.Engine.Ui;
using Orv.MissionSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Ui.Layers;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>
/// The victory screen of a mission: its rewards, the progress of the building's (or map object's) mission chain
/// and the buttons back, next and continue. The window only reports the pressed button and hides itself; the
/// listening mission state decides what follows.
/// </summary>
[WindowName(WindowKeys.MissionCompleteWindow)]
public class MissionCompleteWindow : WindowBase
{
    public const string VICTORY_LOC_KEY = "UI_Victory";
    public const string STAGE_COMPLETE_LOC_KEY = "UI_StageComplete";
    public const string StreetVictoryKey = "UI_Victory_Street";
    public const string RaceVictoryKey = "UI_Victory_Race";
    public const string ChaseVictoryKey = "UI_Victory_Chase";
    public const string CommonTable = "localizationCommon";
    public const string ProgressUncompletedKey = "UI_Turf_Progress_Uncompleted";
    public const string ProgressCompletedKey = "UI_Turf_Progress_Completed";
    public const string JobsUncompletedKey = "UI_Jobs_Progress_Uncompleted";
    public const string JobsCompletedKey = "UI_Jobs_Progress_Completed";
    /// <summary>The no-rewards line of a mission that pays nothing as it stands.</summary>
    public const string NoRewardsKey = "UI_Rewards_None";
    /// <summary>The no-rewards line of a practice run, which the server never hears of and so never pays.</summary>
    public const string PracticeNoRewardsKey = "UI_Street_Practice_No_Rewards";
    public const float ProgressTweenTime = 2f;
    public const float FlyDelay = 1f;

    private readonly List<RewardItem> _rewardItems = new();
    private IMissionSystem _missionSystem = null!;
    private ILocalizationService _localization = null!;
    private IMusicPlayer _music = null!;
    private IAudioManager _audio = null!;
    private IUILayersManager _layers = null!;
    private UiTween? _progressTween;
    private Orv.Engine.Tweens.Tween? _flyCall;
    private IRewards? _rewards;

    public event Action? OnBackButtonClicked;
    public event Action? OnNextButtonClicked;
    public event Action? OnContinueButtonClicked;

    public SceneObject? UpgradeBarGroup { get; set; }
    public Slider? UpgradeBarSlider { get; set; }
    public Label? UpgradeBarLabel { get; set; }
    public UiBurst? UpgradeBarParticle1 { get; set; }
    public UiBurst? UpgradeBarParticle2 { get; set; }

    /// <summary>True once the progress bar has run to the mission chain's progress (its flashes are over by then).</summary>
    public bool IsProgressShown => _progressTween is not { IsActive: true };
    public Template? RewardItemPrototype { get; set; }
    public Transform? RewardsContent { get; set; }
    public Button? BackButton { get; set; }
    public Button? NextButton { get; set; }
    public Button? ContinueButton { get; set; }
    public Label? TitleLabel { get; set; }

    /// <summary>The caption over the rewards, shown while there is at least one reward item: "Reward" over one, "Rewards" over several.</summary>
    public Label? RewardsCaption { get; set; }

    public const string RewardKey = "UI_Reward";
    public const string RewardsKey = "UI_Rewards";

    /// <summary>The line that says the mission paid nothing and why (a practice run never pays), shown instead while there is no reward item.</summary>
    public SceneObject? NoRewardsCaption { get; set; }

    /// <summary>
    /// The window's card. With no reward item and no progress bar (a replay that pays nothing) it is cut to
    /// <see cref="CompactHeight"/>, so the card holds its title, the rating, the no-rewards line and the buttons
    /// without an empty middle; otherwise it keeps the height it was built with.
    /// </summary>
    public RectTransform? Card { get; set; }

    public float CompactHeight { get; set; }

    private float? _fullHeight;

    /// <summary>True while the card is cut to its compact height.</summary>
    public bool IsCompact { get; private set; }

    public IReadOnlyList<RewardItem> RewardItems => _rewardItems;
    public IRewards? Rewards => _rewards;

    public void Inject(IMissionSystem missionSystem, ILocalizationService localization, IMusicPlayer music,
        IAudioManager audio, IUILayersManager layers)
    {
        _missionSystem = missionSystem;
        _localization = localization;
        _music = music;
        _audio = audio;
        _layers = layers;
    }

    public override string GetWindowName() => WindowKeys.MissionCompleteWindow;

    protected override void OnInitialize()
    {
        BackButton?.OnClick.AddListener(OnBackClicked);
        NextButton?.OnClick.AddListener(OnNextClicked);
        ContinueButton?.OnClick.AddListener(OnContinueClicked);
    }

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        _audio.Play("sound_win_1");
        _audio.Play("sound_mission_completed");
        _music.PauseMusic();
    }

    public override void Hide()
    {
        _layers.StopAllFlyResources();
        _flyCall?.Kill();
        _flyCall = null;
        base.Hide();
    }

    public void UpdateView(IMission? mission)
    {
        if (mission == null)
        {
            UpgradeBarGroup?.SetActive(false);
            BackButton?.SceneObject.SetActive(false);
            NextButton?.SceneObject.SetActive(false);
            ContinueButton?.SceneObject.SetActive(true);
            FitCard();
            return;
        }
        UpdateRewards(PaidRewards(mission));
        var (completed, total) = mission.IsMapObjectMission
            ? _missionSystem.GetProgressMissionsMapObject(mission.MapObjectId)
            : _missionSystem.GetProgressMissionsBuilding(mission.BuildingId);
        // A mission of no building's or map object's chain (a practice run) has no progress to show.
        var chained = total > 0;
        if (NoRewardsCaption?.GetComponent<Label>() is { } noRewards)
            Orv.Localization.Runtime.LocalizationLabel.Of(noRewards).SetKeyNoFormat(chained ? NoRewardsKey : PracticeNoRewardsKey);
        if (chained) ShowProgress(completed, total, mission.IsMapObjectMission);
        UpgradeBarGroup?.SetActive(chained);
        var open = completed < total;
        NextButton?.SceneObject.SetActive(open);
        ContinueButton?.SceneObject.SetActive(!open);
        BackButton?.SceneObject.SetActive(open && _missionSystem.IsCompleteMissionMapObjectId(1));
        FitCard();
        if (TitleLabel != null)
        {
            // Through the label's translating component: the title follows a change of language while the window is open.
            Orv.Localization.Runtime.LocalizationLabel.Of(TitleLabel).SetKeyNoFormat(TitleKey(mission));
        }
    }

    private void FitCard()
    {
        if (Card == null || CompactHeight <= 0f) return;
        _fullHeight ??= Card.SizeDelta.Y;
        IsCompact = _rewardItems.Count == 0 && UpgradeBarGroup is not { ActiveSelf: true };
        Card.SizeDelta = new System.Numerics.Vector2(Card.SizeDelta.X, IsCompact ? CompactHeight : _fullHeight.Value);
    }

    /// <summary>The title by the kind of mission won: the opening's stage, a street job, a race, a chase, a squad battle.</summary>
    public static string TitleKey(IMission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        if (mission.MapObjectId == 1) return STAGE_COMPLETE_LOC_KEY;
        return mission switch
        {
            IDirectControlMission => StreetVictoryKey,
            IRaceMission { Kind: RaceKind.Chase } => ChaseVictoryKey,
            IRaceMission => RaceVictoryKey,
            _ => VICTORY_LOC_KEY,
        };
    }

    /// <summary>
    /// What the mission paid: its rewards, and for a street mission what its loot brought besides, one entry per
    /// resource (the amounts of one type and id added up), in the order they first come.
    /// </summary>
    public static IRewards PaidRewards(IMission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        if (mission is not IDirectControlMission street || street.PaidLoot.AllItems.Count == 0) return mission.Rewards;
        var paid = new List<IReward>();
        foreach (var reward in mission.Rewards.AllItems.Concat(street.PaidLoot.AllItems))
        {
            var at = paid.FindIndex(r => r.Type == reward.Type && r.Id == reward.Id);
            if (at < 0) paid.Add(reward);
            else paid[at] = new Orv.Reward.Model.Reward(reward.Type, reward.Id, paid[at].Amount + reward.Amount);
        }
        return new Orv.Reward.Model.Rewards(paid);
    }

    /// <summary>
    /// The bar runs from one mission short of the progress to the progress; the label counts the turf's missions
    /// for a building and the jobs for a map object.
    /// </summary>
    private void ShowProgress(int completed, int total, bool jobs)
    {
        var from = Math.Clamp((completed - 1) / (float)total, 0f, 1f);
        var to = Math.Clamp(completed / (float)total, 0f, 1f);
        if (UpgradeBarSlider != null)
        {
            var slider = UpgradeBarSlider;
            _progressTween?.Kill();
            slider.Value = from;
            _progressTween = UiTween.Float(SceneObject, from, to, ProgressTweenTime, v => slider.Value = v, unscaled: true);
        }
        UpgradeBarParticle1?.Play();
        UpgradeBarParticle2?.Play();
        if (UpgradeBarLabel != null)
        {
            UpgradeBarLabel.Text = completed < total
                ? Translate(jobs ? JobsUncompletedKey : ProgressUncompletedKey, total - completed)
                : Translate(jobs ? JobsCompletedKey : ProgressCompletedKey, string.Format(CultureInfo.InvariantCulture, "{0} / {1}", completed, total));
        }
    }

    private string Translate(string key, object arg) =>
        _localization.TranslateFormat(key, arg);

    /// <summary>
    /// Shows a reward set. A window kept between showings starts from an empty list, so the items of an earlier
    /// result are taken away first.
    /// </summary>
    public void UpdateRewards(IRewards rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        ClearRewardItems();
        _rewards = rewards;
        var visible = rewards.VisibleItems.ToList();
        foreach (var reward in visible)
        {
            if (reward.Type != "gun" || WindowManager == null) continue;
            var id = reward.Id;
            _ = WindowManager.ShowAsync(WindowKeys.UnlockWeaponWindow, w =>
            {
                if (w is UnlockWeaponWindow unlock) unlock.SetWeaponId(id);
            });
        }
        foreach (var reward in visible)
        {
            if (RewardItemPrototype == null || RewardsContent == null) break;
            var copy = World.Instantiate(RewardItemPrototype, RewardsContent);
            var item = copy.GetComponent<RewardItem>();
            if (item == null)
            {
                copy.Destroy();
                continue;
            }
            item.UpdateItem(reward);
            _rewardItems.Add(item);
        }
        if (RewardsCaption != null)
        {
            RewardsCaption.SceneObject.SetActive(_rewardItems.Count > 0);
            LocalizationLabel.Of(RewardsCaption).SetKeyNoFormat(_rewardItems.Count == 1 ? RewardKey : RewardsKey);
        }
        NoRewardsCaption?.SetActive(_rewardItems.Count == 0);
        _flyCall?.Kill();
        _flyCall = DelayedCall.After(SceneObject, FlyDelay, FlyRewards, unscaled: true);
    }

    private void FlyRewards()
    {
        _flyCall = null;
        foreach (var item in _rewardItems)
        {
            if (item.Reward != null && !item.IsDestroyed) _layers.FlyFxResource(item.Transform.Position, item.Reward, null);
        }
    }

    private void ClearRewardItems()
    {
        foreach (var item in _rewardItems)
        {
            if (item.IsDestroyed) continue;
            item.SceneObject.SetActive(false);
            item.SceneObject.Destroy();
        }
        _rewardItems.Clear();
    }

    private void OnBackClicked() => Press(BackButton, stopMusic: true, () => OnBackButtonClicked?.Invoke());

    private void OnNextClicked() => Press(NextButton, stopMusic: false, () => OnNextButtonClicked?.Invoke());

    private void OnContinueClicked() => Press(ContinueButton, stopMusic: true, () => OnContinueButtonClicked?.Invoke());

    private void Press(Button? button, bool stopMusic, Action raise)
    {
        if (stopMusic) _music.StopAllMusic();
        else _music.ResumeMusic();
        if (button != null) ButtonAction.ClickEffect(button.Transform, true, true, true, ColoredButton.ClickSound);
        raise();
        Hide();
    }
}
