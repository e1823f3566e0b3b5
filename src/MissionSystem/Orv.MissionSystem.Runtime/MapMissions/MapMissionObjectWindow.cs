/*
 * Presents one map object with its name, mission progress and rewards, and launches its mission.
 * SetMapMissionObject takes an object id, looks up the object and its current mission, and ends in
 * Refresh, which rebuilds the reward items from a pool made on first use. Inject has to run before
 * that and before the window is shown or hidden, because the services are used without a null
 * check. The start and skip handlers both finish by hiding the window, which gives back the HUD
 * parts that showing it took away.
 */
using System.Globalization;
using Orv.Core.Runtime;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.MissionSystem.Abstractions;
using Orv.MissionSystem.Runtime.View;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.MissionSystem.Runtime.UI;

/// <summary>
/// The window of a mission giver on the turf map: the object's name, the rewards of its next mission and the button
/// that starts it (the exit button closes the window; the skip button stays hidden).
/// </summary>
[WindowName(WindowKeys.MapMissionObjectWindow)]
public sealed class MapMissionObjectWindow : WindowBase, IMapMissionObjectWindowView, Orv.Ui.GameWindows.IMapMissionObjectWindow
{
    /// <summary>
    /// The items now on display, kept so that the next Refresh can hand them back to the pool.
    /// </summary>
    private readonly List<RewardItem> _rewardItems = new();
    private IMissionSystem _missionSystem = null!;
    private IMapMissionsManager _mapMissions = null!;
    private IMissionLauncher _launcher = null!;
    private PrefabsPool? _pool;
    private Orv.LocalMapSystem.Abstractions.TurfMapHud _hud = null!;

    public void Inject(IMissionSystem missionSystem, IMapMissionsManager mapMissions, IMissionLauncher launcher,
        Orv.LocalMapSystem.Abstractions.TurfMapHud hud)
    {
        _missionSystem = missionSystem;
        _mapMissions = mapMissions;
        _launcher = launcher;
        _hud = hud;
    }

    public SceneObject? ParentReward { get; set; }
    public Button? BtnExit { get; set; }
    public ColoredButton? ColoredBtnStartMission { get; set; }
    public Button? BtnSkipMission { get; set; }
    public Template? RewardItemTemplate { get; set; }
    public Label? Title { get; set; }
    public Label? Progress { get; set; }

    public ColoredButton? BtnStartMission => ColoredBtnStartMission;
    public Transform? StartMissionButton => ColoredBtnStartMission?.Transform;
    public IReadOnlyList<RewardItem> RewardItems => _rewardItems;
    public IMapMissionObject? MapMissionObject { get; private set; }
    public IMission? CurrentMission { get; private set; }

    public override string GetWindowName() => WindowKeys.MapMissionObjectWindow;

    protected override void OnInitialize()
    {
        BtnExit?.OnClick.AddListener(Hide);
        ColoredBtnStartMission?.Button?.OnClick.AddListener(OnClickStartMission);
        BtnSkipMission?.OnClick.AddListener(OnClickSkipMission);
        // This switches off the object alone; its click handler stays attached.
        BtnSkipMission?.SceneObject.SetActive(false);
    }

    // The turf HUD's side panels and buttons step aside while the giver is in close-up.
    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        _hud.Instance?.SetSidePanelsVisible(false);
        _hud.Instance?.SetTurfHUDBtnEnabled(false);
    }

    /// <summary>
    /// Undoes OnShowCallback in reverse order, with the base call last. The two must stay paired,
    /// or the HUD would remain without its panels and button.
    /// </summary>
    protected override void OnHideCallback()
    {
        _hud.Instance?.SetSidePanelsVisible(true);
        _hud.Instance?.SetTurfHUDBtnEnabled(true);
        base.OnHideCallback();
    }

    public void SetMapMissionObject(long id)
    {
        // Cleared first, so a failed lookup cannot leave the previous object's mission ready to
        // start.
        MapMissionObject = null;
        CurrentMission = null;
        if (_mapMissions.TryGetMapMissionObject(id, out var mapObject) && mapObject != null)
        {
            MapMissionObject = mapObject;
            CurrentMission = _missionSystem.GetCurrentMissionByMapObjectId(mapObject.Id);
        }
        // Logged for an unknown id and also for a known object without a current mission; in the
        // second case Refresh adds its own warning.
        if (CurrentMission == null)
            Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Map Mission Object {0} not found", id));
        Refresh();
    }

    /// <summary>Shows the current mission's visible rewards; without a mission nothing changes.</summary>
    public void Refresh()
    {
        if (CurrentMission == null)
        {
            if (MapMissionObject != null)
                Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Map Mission Object {0} not found mission", MapMissionObject.Id));
            return;
        }
        var pool = Pool();
        // Items go back before the list is cleared, because the list is the window's record of
        // what it took from the pool.
        foreach (var item in _rewardItems) pool.Reclaim(item.SceneObject);
        _rewardItems.Clear();
        if (Title != null) Title.Text = MapMissionObject?.Name ?? string.Empty;
        if (Progress != null && MapMissionObject != null)
        {
            var (completed, total) = _missionSystem.GetProgressMissionsMapObject(MapMissionObject.Id);
            // Shows the number of the mission now on offer, not the number completed: 2 of 5 done
            // reads "3 / 5". The cap keeps 5 of 5 from reading "6 / 5".
            Progress.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", Math.Min(completed + 1, total), total);
        }
        // Title and progress are already updated here, so a missing template or parent costs just
        // the reward items.
        if (RewardItemTemplate == null || ParentReward == null) return;
        foreach (var reward in CurrentMission.Rewards.VisibleItems)
        {
            var item = pool.Get<RewardItem>(RewardItemTemplate, ParentReward.Transform);
            if (item == null) continue;
            item.UpdateItem(reward);
            _rewardItems.Add(item);
        }
    }

    public void OnClickStartMission()
    {
        // Passes the object's id and not CurrentMission, so the launcher decides which mission
        // that id means. The window closes even when there is no object.
        if (MapMissionObject != null) _launcher.LaunchMapObjectMission(MapMissionObject.Id);
        Hide();
    }

    /// <summary>
    /// Completes the current mission without launching it; with no mission set, it does little more
    /// than close the window.
    /// </summary>
    public void OnClickSkipMission()
    {
        CurrentMission?.CompleteMission();
        Refresh();
        Hide();
    }

    /// <summary>
    /// Created on first use and then kept, so later refreshes can reuse reclaimed items. The holder
    /// is inactive, which keeps objects parented to it out of view.
    /// </summary>
    private PrefabsPool Pool()
    {
        if (_pool != null) return _pool;
        var holder = SceneObject.CreateChild("RewardPool");
        holder.SetActive(false);
        _pool = holder.AddComponent<PrefabsPool>();
        return _pool;
    }
}
