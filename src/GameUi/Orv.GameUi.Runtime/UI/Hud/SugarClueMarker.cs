/*
 * Ties the icon on a turf's label to two outside events, a quest starting and the turf being
 * captured. Init picks the reward and asks CheckQuest, which lets the icon show at once, refuses
 * it, or subscribes to the quest so that OnQuestStarted shows it later. ShowMarker then subscribes
 * to the building, and OnBuildingUpdated hides the icon when the level rises above 0. Inject and
 * QuestChainId must come before Init, and CleanUp before an Init with another building, since
 * unsubscribing goes through the stored one.
 */
using Orv.AssetsManager.Abstractions;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.QuestSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using Quest.Core.View.Rpc;

namespace Orv.Core.Runtime.UI;

/// <summary>
/// The small icon on the label of a turf not yet captured that shows the quest item its capture gives, while a
/// quest of the configured chain waits for that item. It hides for good once the turf is captured.
/// </summary>
public sealed class SugarClueMarker : Component
{
    public const string QuestItemType = "questItem";

    private readonly Action _onBuildingUpdated;
    private readonly Action<IQuest> _onQuestStarted;
    private ITurfBuildingLabelData? _building;
    private IQuestSystem _questSystem = null!;
    private IAssetsManager _assetsManager = null!;
    private IRewardDataManager _rewardData = null!;
    private IQuest? _quest;
    private bool _listensBuilding;

    public SugarClueMarker()
    {
        _onBuildingUpdated = OnBuildingUpdated;
        _onQuestStarted = OnQuestStarted;
    }

    public Image? ClueImage { get; set; }
    public int QuestChainId { get; set; }

    public IReward? Reward { get; private set; }
    public bool IsWaitingForQuest => _quest != null;

    public void Inject(IQuestSystem questSystem, IAssetsManager assetsManager, IRewardDataManager rewardData)
    {
        _questSystem = questSystem;
        _assetsManager = assetsManager;
        _rewardData = rewardData;
    }

    public void Init(ITurfBuildingLabelData building)
    {
        _building = building;
        Reward = null;
        // A null or empty reward list leaves Reward null, so the marker hides; among several quest
        // items the first in the list wins.
        if (building.Level < 1 && building.NextLevelRewards is { Count: > 0 } rewards)
        {
            foreach (var reward in rewards)
            {
                if (reward.Type != QuestItemType) continue;
                Reward = reward;
                break;
            }
        }
        if (Reward != null && CheckQuest(_questSystem, Reward.Id))
        {
            ShowMarker();
            return;
        }
        // This also covers a quest that is only being watched: the object stays inactive until
        // OnQuestStarted activates it.
        SceneObject.SetActive(false);
    }

    /// <summary>True while a quest of the chain waits for the item; a quest not yet started is watched until it starts.</summary>
    public bool CheckQuest(IQuestSystem questSystem, int itemId)
    {
        if (questSystem.ChainsQuest.Count == 0 || !questSystem.ChainsQuest.TryGetValue(QuestChainId, out var chain)) return false;
        IQuest? match = null;
        foreach (var quest in chain.Quests)
        {
            // The first quest whose condition names the item decides alone, even if it is
            // completed and a later one shares the item. A missing condition or argument gives
            // null, which equals no id.
            if (quest.Condition?.Args?.EntityId == itemId) { match = quest; break; }
        }
        if (match == null) return false;
        switch (match.State)
        {
            case QuestStateView.Completed: return false;
            case QuestStateView.InProgress: return true;
            default:
                // Dropping the earlier watch first keeps at most one quest subscribed, however
                // often this is called.
                StopWatchingQuest();
                _quest = match;
                match.OnStart += _onQuestStarted;
                return false;
        }
    }

    private void OnQuestStarted(IQuest quest)
    {
        StopWatchingQuest();
        ShowMarker();
    }

    private void ShowMarker()
    {
        // A watched quest may start long after Init, so the level is checked again here.
        if (_building == null || _building.Level > 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        if (ClueImage != null && Reward != null)
        {
            var sprite = _assetsManager.GetSprite(_rewardData.GetAssetId(Reward.Id, Reward.Type), SpriteType.Small, string.Empty, AssetType.None);
            if (sprite != null) ClueImage.Sprite = sprite;
        }
        // ShowMarker can run more than once; the flag prevents a second listener.
        if (!_listensBuilding)
        {
            _listensBuilding = true;
            _building.OnUpdated.add(_onBuildingUpdated);
        }
    }

    private void OnBuildingUpdated()
    {
        // Updates that leave the level at 0 keep the listener in place.
        if (_building == null || _building.Level <= 0) return;
        SceneObject.SetActive(false);
        StopListeningBuilding();
    }

    private void StopWatchingQuest()
    {
        if (_quest != null) _quest.OnStart -= _onQuestStarted;
        _quest = null;
    }

    private void StopListeningBuilding()
    {
        if (_listensBuilding) _building?.OnUpdated.remove(_onBuildingUpdated);
        _listensBuilding = false;
    }

    public void CleanUp()
    {
        if (ClueImage != null) ClueImage.Sprite = null;
        StopWatchingQuest();
        StopListeningBuilding();
    }
}
