/*
 * Draws the page of an enemy-held building from its context and current mission, and launches that
 * mission. UpdateFrame does the whole redraw: it hides the mission blocks of a locked building,
 * otherwise fills in texts, progress, requirement rows and reward rows. The rows come from two
 * pools and go back before each rebuild and in OnHide. The click on the locked button depends on
 * the requirement rows of the last redraw, and Inject must run before either button is pressed.
 */
using System.Globalization;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.MissionSystem.Abstractions;
using Orv.Ui.Runtime;
using Orv.Ui.Layers;
using Orv.Core.Runtime.UI.Windows.Reward;

namespace Orv.Core.Runtime.UI.BuildingWindow;

/// <summary>The page of a turf the enemy still holds: the boss, the current mission, the progress and the start button.</summary>
public class EnemyFrame : BuildingWindowFrame
{
    public const string ProgressKey = "UI_Turf_Progress_Uncompleted";
    public const string MissingDescription = "A rival gang holds this turf. Beat their crew to take it over.";

    private readonly RowPool<RewardItem> _rewardPool = new();
    private readonly RowPool<RequirementUIItem> _reqPool = new();
    private readonly List<RewardItem> _rewardItems = new();
    /// <summary>
    /// Filled only while the mission's requirements are unmet, so an empty list tells
    /// OnClickLockMission that there is nothing to point at.
    /// </summary>
    private readonly List<RequirementUIItem> _missionReqItems = new();

    public SceneObject? FrameMissionsReward { get; set; }
    public Image? ProgressBarMission { get; set; }
    public Label? TxtOnBarMission { get; set; }
    public SceneObject? ParentMissionRewards { get; set; }
    public SceneObject? ParentMissionRequirements { get; set; }
    public SceneObject? BtnSkipMission { get; set; }
    public Button? BtnLockStartMission { get; set; }
    public ColoredButton? ColoredBtnStartMission { get; set; }
    public Label? DescriptionMission { get; set; }
    public Label? PersonName { get; set; }
    public Template? RewardTemplate { set => _rewardPool.Template = value; }
    public Template? RequirementRowTemplate { set => _reqPool.Template = value; }

    /// <summary>
    /// Has no value until Inject runs, and OnClickStartMission uses it without a null check.
    /// </summary>
    public IMissionLauncher MissionLauncher { get; set; } = null!;
    public IUILayersManager Layers { get; set; } = null!;

    /// <summary>The page starts the building's mission and points the hand at an unmet requirement.</summary>
    public void Inject(IMissionLauncher missionLauncher, IUILayersManager layers)
    {
        MissionLauncher = missionLauncher;
        Layers = layers;
    }

    public Button? BtnStartMission => ColoredBtnStartMission?.Button;
    public IReadOnlyList<RewardItem> RewardItems => _rewardItems;
    public IReadOnlyList<RequirementUIItem> MissionReqItems => _missionReqItems;

    protected override void OnInitialize()
    {
        BtnStartMission?.OnClick.AddListener(OnClickStartMission);
        BtnLockStartMission?.OnClick.AddListener(OnClickLockMission);
        // Hidden once here; UpdateFrame does not touch it again.
        BtnSkipMission?.SetActive(false);
    }

    protected override void OnHide()
    {
        _rewardPool.ReleaseAll(_rewardItems);
        _reqPool.ReleaseAll(_missionReqItems);
    }

    public override void UpdateFrame()
    {
        var context = ParentWindow?.BuildingContext;
        // A redraw may be asked for before OnInitialize has run or before the window has a
        // building, and then nothing is drawn.
        if (context == null || !IsInitialized) return;
        var unlocked = context.IsUnlocked();
        FrameMissionsReward?.SetActive(unlocked);
        ColoredBtnStartMission?.SceneObject.Parent?.SetActive(unlocked);
        ProgressBarMission?.SceneObject.Parent?.SetActive(unlocked);
        if (!unlocked)
        {
            // Called directly to hand back the rows of both lists; the page itself stays open.
            // Without it a building that is locked now would keep the rows of an earlier redraw.
            OnHide();
            return;
        }
        var missions = ParentWindow!.MissionSystem;
        var mission = missions?.GetCurrentMissionByBuildingId(context.BuildingId);
        if (mission != null)
        {
            if (PersonName != null) PersonName.Text = mission.NpcAssetId;
            if (DescriptionMission != null)
            {
                DescriptionMission.SceneObject.SetActive(true);
                DescriptionMission.Text = UiTexts.TranslateOr(ParentWindow.Localization, mission.Description, MissingDescription);
            }
            // One check drives both buttons: when met, the start button is active and the lock
            // button is hidden; when unmet, the lock button shows and takes the press.
            var met = mission.Requirements.Check();
            ColoredBtnStartMission?.CheckActive(met);
            BtnLockStartMission?.SceneObject.SetActive(!met);
        }
        if (missions != null)
        {
            var (completed, total) = missions.GetProgressMissionsBuilding(context.BuildingId);
            if (ProgressBarMission != null) ProgressBarMission.FillAmount = ProgressEasing.Fraction(completed, total);
            // The bar fills with what is done while the text counts what is left: with 2 of 5
            // missions completed, the bar gets 2 and 5, and the text gets 3.
            if (TxtOnBarMission != null)
                TxtOnBarMission.Text = UiTexts.TranslateFormat(ParentWindow.Localization, ProgressKey, total - completed);
        }
        // Done outside the condition, so rows also disappear when the requirements become met or
        // the building has no current mission.
        _reqPool.ReleaseAll(_missionReqItems);
        if (mission != null && !mission.Requirements.Check() && ParentMissionRequirements != null)
        {
            foreach (var requirement in mission.Requirements.Items)
            {
                var row = _reqPool.Take(World, ParentMissionRequirements.Transform);
                // No row means no template and no free row, so trying the next requirement would
                // not help.
                if (row == null) break;
                row.UpdateItem(requirement, true, TitleType.None);
                _missionReqItems.Add(row);
            }
        }
        _rewardPool.ReleaseAll(_rewardItems);
        // Rewards are listed only for a building at level 0; at a higher level the release above
        // leaves the list empty.
        if (context.CurrentLevel == 0 && mission != null && ParentMissionRewards != null)
        {
            foreach (var reward in mission.Rewards.VisibleItems)
            {
                var item = _rewardPool.Take(World, ParentMissionRewards.Transform);
                if (item == null) break;
                item.UpdateItem(reward);
                _rewardItems.Add(item);
            }
        }
    }

    public void OnClickStartMission()
    {
        var context = ParentWindow?.BuildingContext;
        if (context == null) return;
        // Recorded before the launch, so code started by LaunchTurfMission already finds this
        // building as the last active one.
        if (ParentWindow!.BuildingsManager != null) ParentWindow.BuildingsManager.Service.LastActiveBuildingId = context.BuildingId;
        MissionLauncher.LaunchTurfMission(context.BuildingId);
    }

    public void OnClickLockMission()
    {
        // The first row is the target, so without rows there is nowhere to move to. The rows are
        // those of the last UpdateFrame.
        if (_missionReqItems.Count == 0) return;
        Layers.MoveToTarget(_missionReqItems[0].BtnGo?.Transform, 2.0f);
    }
}
