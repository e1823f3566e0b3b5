using Orv.GameEvents.Runtime;
using Orv.ServiceLocator.Runtime;

namespace Orv.Analytics.Abstractions;

/// <summary>
/// The one door through which the client reports what the player does. Every call runs on the main thread,
/// returns nothing and never fails towards its caller.
/// </summary>
public interface IAnalytics : IService, IWindowAnalytics
{
    /// <summary>Starts the clients and the session; once per process.</summary>
    void Initialize();

    /// <summary>User property "ZO_ID", the crash reports' user id, then every stored counter written again.</summary>
    void SetUserId(string userId);

    void SetCompletedMission();

    void SetLastStartedMission(int missionId);

    void SetLastStartedQuest(int questNumber, string questName);

    /// <summary>One played minute towards the attribution milestones.</summary>
    void MinutesTick();

    void SetPlayerRank(int rankLevel);

    void SendVideoAdAvailable(string placement, AdType type, string result, PlacementType placementType);

    void SendVideoAdWatched(string placement, AdType type, PlacementType placementType);

    void SendAgreePolicyEvent(bool isAgree);

    void SendTransferDataEvent(bool isAgree);

    void SendDeleteDataEvent();

    /// <summary>Drops the frame-time and active-scene subscriptions made by <see cref="Initialize"/>.</summary>
    void UnSubscribeEvents();

    void SetTimeSinceFirstOpen();

    /// <summary>Adds this frame's unscaled time to the played time.</summary>
    void SetTotalPlayedTime();

    void SendUpgradeEvent(int level, string unitId, UnitType unitType);

    void SendArenaEvent(string arenaId, int currentGlobalRound, string actionType, bool isRewarded);

    void SendTakeMoneyEvent(bool isRewarded, double moneyValue);

    void SendKickEvent();

    void SendUseMedkit();

    void SendPickupWeapon(string weaponType);

    void SendPickupMedkit();

    void SendJumpOver();

    void SendCollectMoney();

    void SendOpenRating();

    void SendOpenLockedBusiness();

    void SendSettingsEvent(string settingType, bool settingValue);

    void SendMissionEvent(long missionId, int missionNumber, ActionType actionType, int missionTime, MissionType missionType, int playerPower, int enemyPower);

    void SendQuestEvent(string questName, int questNumber, int missionId, ActionType actionType, int currentMissionTime, string failType);

    void SendCutsceneSkipped(string csName, int missionId, ActionType actionType, int currentMissionTime);

    void SendDialogueEvent(long missionId, ActionType actionType, int dialogueTime, string dialogueId);

    void SendButtonClicked(string buttonType);

    void SendTutorEvent(string tutorScenarioName, int tutorScenarioNumber, string tutorStepName);

    void SendBridgeSkipTime(string unitType, bool isRewarded);

    void SendPlayerDeathEvent(long missionId, float xPosition, float yPosition);

    void SendFollowerDeathEvent(long missionId, string heroName, float xPosition, float yPosition);

    void SendLowFpsEvent(int currentFps);

    void SendRankUpgrade(ActionType action, int level, bool useGems);

    void SendResourceEvent(string resourceId, long currentValue, string reason, long resourceInc);

    void SendShopBuy(int lotId);

    void SendUpgradeBuilding(ActionType action, bool useGems, int level, int turfId);

    void SendMainQuest(ActionType action, MainQuestType questType, string questText, int questId);

    void SendGachaChest(GachaChetType type, int count);

    void SendUpgradeCharacter(int unitId, int level, CharacterUpgradeType upgradeType);

    /// <summary>Remembers that the session ends with a server error; no event.</summary>
    void SendServerError();

    /// <summary>The "AppLoading" event of one loading step.</summary>
    void SendAppLoadingStep(LoadingStep step, int downloadedFiles, long downloadedSize);

    /// <summary>Remembers that the next loading follows a long pause; no event.</summary>
    void SendLongPause();

    void SendEventFromScenarioGraph(string eventName);

    void SendRaceCoordinates(float x, float y, float z);

    void SendRaceTurn(string id);
}

/// <summary>The street-mission cutscene reporter.</summary>
public interface IDirectControlMissionCutsceneAnalytics
{
    void SendCutsceneSkipped(string csName);
}

/// <summary>A gun's upgrade description for analytics.</summary>
public sealed record WeaponUpgradeInfo(string Unit, string StatId);
