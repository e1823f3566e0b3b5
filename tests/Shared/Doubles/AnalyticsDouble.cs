/*
 * Implements the analytics interface with empty virtual methods, so that game code can report
 * events in a test without any effect. No call leaves a trace: a test that must prove an event was
 * sent, or was not, has to override that method and record it. Overrides need not call the base,
 * as there is nothing in it to keep.
 */
using Orv.Analytics.Abstractions;
using Orv.GameEvents.Runtime;

namespace Orv.Tests.Shared;

/// <summary>An analytics double that does nothing; tests derive from it and override the calls they watch.</summary>
public abstract class AnalyticsDouble : IAnalytics
{
    public virtual void Initialize() { }

    public virtual void SetUserId(string userId) { }

    public virtual void SetCompletedMission() { }

    public virtual void SetLastStartedMission(int missionId) { }

    /// <summary>
    /// Number before name here, while SendQuestEvent takes the name first.
    /// </summary>
    public virtual void SetLastStartedQuest(int questNumber, string questName) { }

    public virtual void MinutesTick() { }

    public virtual void SetPlayerRank(int rankLevel) { }

    /// <summary>
    /// Carries a result, which SendVideoAdWatched does not.
    /// </summary>
    public virtual void SendVideoAdAvailable(string placement, AdType type, string result, PlacementType placementType) { }

    public virtual void SendVideoAdWatched(string placement, AdType type, PlacementType placementType) { }

    public virtual void SendAgreePolicyEvent(bool isAgree) { }

    public virtual void SendTransferDataEvent(bool isAgree) { }

    public virtual void SendDeleteDataEvent() { }

    public virtual void UnSubscribeEvents() { }

    public virtual void SetTimeSinceFirstOpen() { }

    public virtual void SetTotalPlayedTime() { }

    public virtual void SendUpgradeEvent(int level, string unitId, UnitType unitType) { }

    public virtual void SendArenaEvent(string arenaId, int currentGlobalRound, string actionType, bool isRewarded) { }

    public virtual void SendTakeMoneyEvent(bool isRewarded, double moneyValue) { }

    public virtual void SendKickEvent() { }

    public virtual void SendUseMedkit() { }

    public virtual void SendPickupWeapon(string weaponType) { }

    public virtual void SendPickupMedkit() { }

    public virtual void SendJumpOver() { }

    public virtual void SendCollectMoney() { }

    public virtual void SendOpenRating() { }

    public virtual void SendOpenLockedBusiness() { }

    public virtual void SendSettingsEvent(string settingType, bool settingValue) { }

    /// <summary>
    /// missionId is a long here and an int in SendQuestEvent and SendCutsceneSkipped; an override
    /// must repeat the exact types. The two powers are neighbouring ints, so swapping them would
    /// still compile.
    /// </summary>
    public virtual void SendMissionEvent(long missionId, int missionNumber, ActionType actionType, int missionTime, MissionType missionType, int playerPower, int enemyPower) { }

    public virtual void SendQuestEvent(string questName, int questNumber, int missionId, ActionType actionType, int currentMissionTime, string failType) { }

    public virtual void SendCutsceneSkipped(string csName, int missionId, ActionType actionType, int currentMissionTime) { }

    public virtual void SendDialogueEvent(long missionId, ActionType actionType, int dialogueTime, string dialogueId) { }

    public virtual void SendButtonClicked(string buttonType) { }

    public virtual void SendTutorEvent(string tutorScenarioName, int tutorScenarioNumber, string tutorStepName) { }

    public virtual void SendBridgeSkipTime(string unitType, bool isRewarded) { }

    public virtual void SendPlayerDeathEvent(long missionId, float xPosition, float yPosition) { }

    public virtual void SendFollowerDeathEvent(long missionId, string heroName, float xPosition, float yPosition) { }

    public virtual void SendLowFpsEvent(int currentFps) { }

    /// <summary>
    /// useGems follows the level here but comes before it in SendUpgradeBuilding.
    /// </summary>
    public virtual void SendRankUpgrade(ActionType action, int level, bool useGems) { }

    /// <summary>
    /// currentValue and resourceInc are both long and stand on either side of reason; an override
    /// that mixes them up still compiles.
    /// </summary>
    public virtual void SendResourceEvent(string resourceId, long currentValue, string reason, long resourceInc) { }

    public virtual void SendShopBuy(int lotId) { }

    public virtual void SendUpgradeBuilding(ActionType action, bool useGems, int level, int turfId) { }

    public virtual void SendMainQuest(ActionType action, MainQuestType questType, string questText, int questId) { }

    public virtual void SendGachaChest(GachaChetType type, int count) { }

    /// <summary>
    /// Here the unit id is an int and comes before the level; SendUpgradeEvent takes the level
    /// first and the id as a string.
    /// </summary>
    public virtual void SendUpgradeCharacter(int unitId, int level, CharacterUpgradeType upgradeType) { }

    public virtual void SendServerError() { }

    public virtual void SendAppLoadingStep(LoadingStep step, int downloadedFiles, long downloadedSize) { }

    public virtual void SendLongPause() { }

    public virtual void SendEventFromScenarioGraph(string eventName) { }

    public virtual void SendRaceCoordinates(float x, float y, float z) { }

    public virtual void SendRaceTurn(string id) { }

    public virtual void SendWindowEvent(string type, string actionType) { }

    /// <summary>
    /// Both times are ints, so a recording override does well to keep them by name, not by
    /// position.
    /// </summary>
    public virtual void SendWindowLoadEvent(string windowName, int loadTime, int fullTime) { }
}
