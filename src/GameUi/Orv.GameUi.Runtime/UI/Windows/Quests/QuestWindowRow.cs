using System.Globalization;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.QuestSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Layers;
using Orv.Ui.Runtime;
using Quest.Core.View.Rpc;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>
/// One quest of the quests window: its task, its progress bar, its reward, and the claim button that flies the
/// reward icons and completes the quest 0.3 seconds later.
/// </summary>
public sealed class QuestWindowRow : Component
{
    public const float CompleteDelay = 0.3f;

    private bool _wired;
    private IUILayersManager? _layers;

    public void Inject(IUILayersManager layers) => _layers = layers;
    private Tween? _pending;

    public Label? TaskText { get; set; }
    public Label? ProgressText { get; set; }
    public Image? ProgressFill { get; set; }
    public RewardItem? RewardView { get; set; }
    public ColoredButton? ClaimButton { get; set; }
    public Button? BtnGo { get; set; }
    public SceneObject? DoneMark { get; set; }

    public IQuest? Quest { get; private set; }

    /// <summary>The owner's answer to the go button (the window hides itself); the row then leads to the quest's place.</summary>
    public Action? OnGo { get; set; }

    /// <summary>What leads the player to where the quest's condition is worked on; without it the row shows no go button.</summary>
    public Orv.Ui.Runtime.Navigation.INavigationSystem? Navigation { get; set; }

    public bool IsClaimable => Quest != null && Quest.State != QuestStateView.Completed && Quest.IsCanComplete();

    public void UpdateItem(IQuest quest)
    {
        Wire();
        Quest = quest;
        if (TaskText != null) TaskText.Text = quest.ToStringQuest();
        var target = quest.GetTargetProgress();
        var progress = Math.Min(quest.Progress, target > 0 ? target : quest.Progress);
        var completed = quest.State == QuestStateView.Completed;
        if (ProgressText != null)
            ProgressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", completed || IsClaimable ? target : progress, target);
        if (ProgressFill != null)
            ProgressFill.FillAmount = completed || IsClaimable ? 1f : target > 0 ? (float)progress / target : 0f;
        var reward = quest.Rewards.VisibleItems.FirstOrDefault();
        RewardView?.SceneObject.SetActive(reward != null);
        if (reward != null) RewardView?.UpdateItem(reward);
        ClaimButton?.SceneObject.SetActive(!completed && IsClaimable);
        WindowLook.SetActive(ClaimButton, IsClaimable);
        BtnGo?.SceneObject.SetActive(!completed && !IsClaimable && Navigation?.CanNavigate(quest.Condition) == true);
        if (BtnGo != null) BtnGo.Interactable = true;
        DoneMark?.SetActive(completed);
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        ClaimButton?.Button?.OnClick.AddListener(OnClickClaim);
        BtnGo?.OnClick.AddListener(OnClickGo);
    }

    /// <summary>Hands the go button to the owner (the window hides), then navigates to the quest's condition.</summary>
    public void OnClickGo()
    {
        var quest = Quest;
        var navigation = Navigation;
        OnGo?.Invoke();
        if (quest != null) navigation?.Navigate(quest.Condition);
    }

    /// <summary>Flies the reward icons, then completes the quest after <see cref="CompleteDelay"/> seconds.</summary>
    public void OnClickClaim()
    {
        var quest = Quest;
        if (quest == null || !IsClaimable || _pending != null) return;
        WindowLook.SetActive(ClaimButton, false);
        var layers = _layers;
        var from = ClaimButton?.Transform.Position ?? Transform.Position;
        foreach (var reward in quest.Rewards.VisibleItems) layers?.FlyFxResource(from, reward, null);
        _pending = SceneObject.DelayedCall(CompleteDelay, () =>
        {
            _pending = null;
            if (quest.State != QuestStateView.Completed && quest.IsCanComplete()) quest.CompleteQuest();
        }, unscaled: true);
    }

    /// <summary>Back to the pool: the row forgets its quest and its owner.</summary>
    public void Reclaim()
    {
        Quest = null;
        OnGo = null;
        Navigation = null;
    }
}

/// <summary>A chest of the daily points bar: its threshold, and a claim once the day's points reach it.</summary>
public sealed class DailyChestItem : Component
{
    private bool _wired;
    private IUILayersManager? _layers;

    public void Inject(IUILayersManager layers) => _layers = layers;

    public Label? ThresholdText { get; set; }
    public Image? Background { get; set; }
    public Button? Button { get; set; }
    public SceneObject? ClaimedMark { get; set; }
    public SceneObject? ReadyGlow { get; set; }
    /// <summary>Shown with the chest once it has a quest (the threshold label under the bar).</summary>
    public SceneObject? Marker { get; set; }
    public Color LockedColor { get; set; } = Color.FromBytes(0x4A, 0x50, 0x60);
    public Color ReadyColor { get; set; } = Color.FromBytes(0xF2, 0xB1, 0x3C);
    public Color ClaimedColor { get; set; } = Color.FromBytes(0x3E, 0x8E, 0x41);

    public IQuest? Quest { get; private set; }

    /// <summary>How many click handlers the chest holds (one once initialised, however often it redraws).</summary>
    public int ClickHandlers => Button?.OnClick.ListenerCount ?? 0;

    public void Init(IQuest quest)
    {
        Quest = quest;
        if (!_wired && Button != null)
        {
            _wired = true;
            Button.OnClick.AddListener(OnClick);
        }
        UpdateItem();
    }

    public bool IsClaimable => Quest != null && Quest.State != QuestStateView.Completed && Quest.IsCanComplete();

    public void UpdateItem()
    {
        SceneObject.SetActive(Quest != null);
        Marker?.SetActive(Quest != null);
        if (Quest == null) return;
        if (ThresholdText != null) ThresholdText.Text = Quest.GetTargetProgress().ToString(CultureInfo.InvariantCulture);
        var claimed = Quest.State == QuestStateView.Completed;
        if (Background != null) Background.Color = claimed ? ClaimedColor : IsClaimable ? ReadyColor : LockedColor;
        ClaimedMark?.SetActive(claimed);
        ReadyGlow?.SetActive(IsClaimable);
        if (Button != null) Button.Interactable = IsClaimable;
    }

    private void OnClick()
    {
        var quest = Quest;
        if (quest == null || !IsClaimable) return;
        var layers = _layers;
        foreach (var reward in quest.Rewards.VisibleItems) layers?.FlyFxResource(Transform.Position, reward, null);
        quest.CompleteQuest();
        UpdateItem();
    }
}

/// <summary>
/// One milestone of the day's rewards track: the daily points it asks for, what it pays, and whether it is still
/// ahead, ready or claimed. The track only shows; the chests over the bar claim.
/// </summary>
public sealed class DailyMilestoneTile : Component
{
    public Label? TargetText { get; set; }
    public RewardItem? RewardView { get; set; }
    public Image? Background { get; set; }
    public SceneObject? DoneMark { get; set; }
    public Color LockedColor { get; set; } = Color.FromBytes(0x30, 0x36, 0x48);
    public Color ReadyColor { get; set; } = Color.FromBytes(0x8A, 0x62, 0x18);
    public Color ClaimedColor { get; set; } = Color.FromBytes(0x24, 0x4A, 0x2C);

    public IQuest? Quest { get; private set; }

    /// <summary>Reached and not yet claimed.</summary>
    public bool IsReady => Quest is { State: QuestStateView.InProgress } quest && quest.IsCanComplete();

    /// <summary>Shows <paramref name="quest"/>'s milestone; none hides the tile.</summary>
    public void Show(IQuest? quest)
    {
        Quest = quest;
        SceneObject.SetActive(quest != null);
        if (quest == null) return;
        if (TargetText != null) TargetText.Text = quest.GetTargetProgress().ToString(CultureInfo.InvariantCulture);
        var reward = quest.Rewards.VisibleItems.FirstOrDefault();
        RewardView?.SceneObject.SetActive(reward != null);
        if (reward != null) RewardView?.UpdateItem(reward);
        var claimed = quest.State == QuestStateView.Completed;
        if (Background != null) Background.Color = claimed ? ClaimedColor : IsReady ? ReadyColor : LockedColor;
        DoneMark?.SetActive(claimed);
    }
}
