/*
 * Turns gameplay calls into named events and user properties, and passes selected milestones to
 * the attribution client. Initialize comes first: it starts the product client, counts the
 * session, works out the day counts and subscribes to scene and frame-time news; UnSubscribeEvents
 * undoes the subscriptions. The Send methods build key and value pairs and go through Event, whose
 * catch turns a client's exception into a logged warning; Property and Attribution do the same for
 * their calls. Counters and flags in the stored settings carry progress from one run to the next,
 * while the loading timeline lives in memory only.
 */
using System.Globalization;
using Orv.Analytics.Abstractions;
using Orv.Engine;
using Orv.GameEvents.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Utils.Runtime;

namespace Orv.Analytics.Runtime;

/// <summary>Where the analytics clients report to; both are build settings and are never built into the code.</summary>
public sealed record AnalyticsSettings(Uri? Endpoint, string ApiKey)
{
    /// <summary>
    /// Stands in when the constructor gets no settings; its null endpoint makes Initialize use a
    /// localhost address.
    /// </summary>
    public static AnalyticsSettings None { get; } = new(null, "");
}

/// <summary>
/// The analytics service: every operation becomes a named event for the product-analytics client, a few user
/// properties are kept current, its counters live in the device's stored settings, and milestone events go to
/// the install-attribution client. Main thread only; nothing it does fails towards its caller.
/// </summary>
public sealed class Analytics : IAnalytics
{
    /// <summary>
    /// MinutesTick compares the stored minute count with these by equality. The count rises by one
    /// per tick, so each value is met once as it climbs, and none after 90.
    /// </summary>
    private static readonly int[] MinuteMilestones = [1, 5, 10, 15, 30, 60, 90];

    private readonly World _world;
    private readonly IProductAnalyticsClient _product;
    private readonly IAttributionClient _attribution;
    private readonly AnalyticsSettings _settings;
    private readonly CrashReportUser _crashReportUser;

    /// <summary>The notification that opened this game, as the session start reports it.</summary>
    public AnalyticNotificationIntentProvider NotificationIntent { get; } = new();

    /// <summary>
    /// Played time in seconds, added up frame by frame. Like the other stored values it is found by
    /// the key given in the constructor, so changing a key cuts it off from what devices already
    /// hold.
    /// </summary>
    private readonly SavableFloat _playTime;
    private readonly SavableInt _sessionNumber;
    private readonly SavableInt _playedMinutes;
    /// <summary>
    /// The whole minute last reported by SetTotalPlayedTime, stored so that a restart does not
    /// report the same minute again.
    /// </summary>
    private readonly SavableInt _lastSendPlayTime;
    private readonly SavableInt _missionCompleted;
    /// <summary>
    /// Holds the id handed to SetLastStartedMission, not an order number.
    /// </summary>
    private readonly SavableInt _lastPlayedMissionNumber;
    /// <summary>
    /// The highest rank seen so far; SetPlayerRank never lowers it.
    /// </summary>
    private readonly SavableInt _currentPlayerRankLevel;
    private readonly SavableInt _lastPlayedQuestNumber;
    private readonly SavableString _lastPlayedQuestName;
    private readonly SavableDateTime _firstOpenDate;
    /// <summary>
    /// Set by SendServerError and cleared when a loading finishes. It is stored because the loading
    /// it explains may happen in the next process.
    /// </summary>
    private readonly SavableBool _enterAfterError;
    private readonly SavableBool _registrationCompleted;
    private readonly SavableBool _transferData;

    private bool _initialized;
    /// <summary>
    /// Both day counts are written by SetTimeSinceFirstOpen and read by SendSessionStart, so the
    /// first must run before the second.
    /// </summary>
    private int _fullDays;
    private int _calendarDays;
    /// <summary>
    /// Start of the current loading timeline; _stepStart is the moment of the step reported before,
    /// and _stepNumber counts the steps since the timeline began.
    /// </summary>
    private DateTime _loadingStart;
    private DateTime _stepStart;
    private int _stepNumber;
    /// <summary>
    /// Empty until the first loading step is reported; afterwards the reason of the latest step,
    /// against which the next one is compared.
    /// </summary>
    private string _loadingReasonName = "";
    private bool _afterLongPause;
    private readonly ScenePart<FPSCounter> _frameStatsPlace;
    // The counter subscribed to at the start, while it lasts.
    private FPSCounter? _frameStats;
    private bool _sceneSubscribed;

    /// <param name="frameStats">Where the frame-time counter of the world is once its scene has made it.</param>
    public Analytics(World world, IProductAnalyticsClient product, IAttributionClient attribution, CrashReportUser crashReportUser,
        ScenePart<FPSCounter> frameStats, AnalyticsSettings? settings = null)
    {
        _frameStatsPlace = frameStats ?? throw new ArgumentNullException(nameof(frameStats));
        // Must be assigned before the stored values are made, because the initial first-open date
        // reads UtcNow, which goes through _world.
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _crashReportUser = crashReportUser ?? throw new ArgumentNullException(nameof(crashReportUser));
        _product = product ?? throw new ArgumentNullException(nameof(product));
        _attribution = attribution ?? throw new ArgumentNullException(nameof(attribution));
        _settings = settings ?? AnalyticsSettings.None;
        var store = world.KeyValueStore;
        _playTime = new SavableFloat(store, "PlayTime");
        _sessionNumber = new SavableInt(store, "SessionNumber");
        _playedMinutes = new SavableInt(store, "PlayedMinutes");
        _lastSendPlayTime = new SavableInt(store, "LastSendPlayTime");
        _missionCompleted = new SavableInt(store, "MissionCompleted");
        _lastPlayedMissionNumber = new SavableInt(store, "LastPlayedMissionNumber");
        _currentPlayerRankLevel = new SavableInt(store, "CurrentPlayerRankLevel");
        _lastPlayedQuestNumber = new SavableInt(store, "LastPlayedQuestNumber");
        _lastPlayedQuestName = new SavableString(store, "LastPlayedQuestName", "");
        // The moment of construction is the initial value; both day counts are measured from this
        // date.
        _firstOpenDate = new SavableDateTime(store, "FirstOpenDate", UtcNow);
        _enterAfterError = new SavableBool(store, "EnterAfterError");
        _registrationCompleted = new SavableBool(store, "RegistrationCompleted");
        // Shares its key with AnalyticsConsent, which reads the same setting back as text, so the
        // two must keep agreeing on key and format.
        _transferData = new SavableBool(store, AnalyticsConsent.TransferDataKey);
    }

    private DateTime UtcNow => _world.Clock.UtcNow.UtcDateTime;

    /// <summary>Rounds to the nearest integer, halves to even.</summary>
    internal static int RoundToInt(float value) =>
        float.IsFinite(value) ? (int)Math.Clamp(Math.Round((double)value, MidpointRounding.ToEven), int.MinValue, int.MaxValue) : 0;

    /// <summary>
    /// Sends a yes or no as the number 1 or 0.
    /// </summary>
    private static int Flag(bool value) => value ? 1 : 0;

    /// <summary>
    /// Hands the event to the product client and logs a failure instead of passing it on, so
    /// gameplay code needs no handling of its own. A call without parameters sends an empty array,
    /// not null.
    /// </summary>
    private void Event(string name, params KeyValuePair<string, object?>[] parameters)
    {
        try
        {
            _product.SendEvent(name, parameters);
        }
        catch (Exception e)
        {
            Debugger.LogWarning("Analytics event " + name + " was not recorded: " + e.Message);
        }
    }

    private void Property(string key, object? value)
    {
        try
        {
            _product.SetUserProperty(key, value);
        }
        catch (Exception e)
        {
            Debugger.LogWarning("Analytics user property " + key + " was not recorded: " + e.Message);
        }
    }

    /// <summary>
    /// Has its own catch, so a failure here does not stop the product event or the stored counters
    /// handled by the same caller.
    /// </summary>
    private void Attribution(string name)
    {
        try
        {
            _attribution.SendEvent(name);
        }
        catch (Exception e)
        {
            Debugger.LogWarning("Attribution event " + name + " was not recorded: " + e.Message);
        }
    }

    private static KeyValuePair<string, object?> P(string key, object? value) => new(key, value);

    public void Initialize()
    {
        // A second run would count another session and subscribe the handlers twice.
        if (_initialized) return;
        // Set before the work begins, so an attempt that breaks off halfway is not repeated by a
        // later call.
        _initialized = true;
        try
        {
            // The client needs some address, so a missing endpoint becomes localhost. If the start
            // fails, the rest still runs and the session is counted.
            _product.Start(_settings.Endpoint ?? new Uri("https://localhost/"), _settings.ApiKey, automaticSessionEvents: true);
        }
        catch (Exception e)
        {
            Debugger.LogWarning("Analytics client did not start: " + e.Message);
        }

        // Raised before it is reported, so the property and the session start below both carry the
        // number of this session.
        _sessionNumber.Value += 1;
        Property("Current_session_number", _sessionNumber.Value);
        // Covers the scene that is already active; the subscription below only hears of later
        // changes.
        Property("CurrentLocation", _world.Scenes.ActiveScene.Name);
        // Megabytes to whole gigabytes, halves to even: 6144 gives 6, 7800 (about 7.6) gives 8 and
        // 2560 (2.5) gives 2.
        Property("RAM", (float)Math.Round(_world.AppInfo.SystemMemoryMb / 1024.0, MidpointRounding.ToEven));
        // Fills the day counts that the next line puts into attribution event names; in the other
        // order they would still be zero.
        SetTimeSinceFirstOpen();
        SendSessionStart(NotificationIntent.GetNotificationIntent());

        // The instance itself is kept, so that UnSubscribeEvents removes the handler from the same
        // counter. Without a counter the scenes' frame statistics go unreported, but the rest
        // works.
        _frameStats = _frameStatsPlace.Instance;
        if (_frameStats != null) _frameStats.OnSceneFrameTimeStats += OnFrameTimeStats;
        else Debugger.LogError("FPSCounter is null");

        _world.Scenes.ActiveSceneChanged += OnActiveSceneChanged;
        _sceneSubscribed = true;
    }

    private void OnActiveSceneChanged(Orv.Engine.Scene? previous, Orv.Engine.Scene current) => Property("CurrentLocation", current.Name);

    private void SendSessionStart(string pushId)
    {
        var n = _sessionNumber.Value;
        Debugger.Log(string.Format(CultureInfo.InvariantCulture, "Session number: {0}", n));
        Event("Session_start", P("Session_number", n), P("PushId", pushId));
        // The first ten sessions each get their own event: session 3 sends "Session_start_03",
        // session 11 sends none.
        if (n <= 10) Attribution("Session_start_" + n.ToString("00", CultureInfo.InvariantCulture));
        // Sent at every session start up to day 30, so two sessions on one day send the same name
        // twice. The day of first opening gives "dayNcalendar_00".
        if (_calendarDays <= 30) Attribution("dayNcalendar_" + _calendarDays.ToString("00", CultureInfo.InvariantCulture));
        if (_fullDays <= 30) Attribution("dayN24hours_" + _fullDays.ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Passes the values on as they come, without converting units; SendLowFpsEvent is a separate
    /// event and does not feed this one.
    /// </summary>
    private void OnFrameTimeStats(FrameTimeSceneStats stats) =>
        Event("FPS_stats",
            P("SceneName", stats.SceneName), P("Time", stats.Time), P("Avg", stats.MeanMs),
            P("P005", stats.P005), P("P01", stats.P01), P("P05", stats.P05), P("P10", stats.P10), P("P50", stats.P50),
            P("P90", stats.P90), P("P95", stats.P95), P("P99", stats.P99), P("P995", stats.P995));

    public void SetUserId(string userId)
    {
        Property("ZO_ID", userId);
        _crashReportUser.Id = userId;
        // Writes each counter out again even though its value has not changed. A new counter that
        // should be rewritten with the user id needs its own line here.
        _playTime.Save();
        _sessionNumber.Save();
        _playedMinutes.Save();
        _lastSendPlayTime.Save();
        _missionCompleted.Save();
        _lastPlayedMissionNumber.Save();
        _currentPlayerRankLevel.Save();
        _lastPlayedQuestNumber.Save();
        _lastPlayedQuestName.Save();
        _firstOpenDate.Save();
    }

    public void SetCompletedMission()
    {
        _missionCompleted.Value += 1;
        // The count with this mission in it (the first completed mission reads 1).
        Debugger.Log(string.Format(CultureInfo.InvariantCulture, "MISSIONS COMPLETED {0}", _missionCompleted.Value));
        Property("Missions_completed", _missionCompleted.Value);
    }

    public void SetLastStartedMission(int missionId)
    {
        _lastPlayedMissionNumber.Value = missionId;
        Property("Mission_id", missionId);
    }

    public void SetLastStartedQuest(int questNumber, string questName)
    {
        // Kept beyond the property because SendFollowerDeathEvent later reads this number.
        _lastPlayedQuestNumber.Value = questNumber;
        _lastPlayedQuestName.Value = questName;
        // "Quest_id" carries the quest's name; the number goes out under "Quest_number".
        Property("Quest_id", questName);
        Property("Quest_number", questNumber);
    }

    public void MinutesTick()
    {
        _playedMinutes.Value += 1;
        var minutes = _playedMinutes.Value;
        // Minute 5 goes on to send "total_minutes_5", while minute 6 ends here. The count is
        // stored, so milestones add up over several sessions.
        if (Array.IndexOf(MinuteMilestones, minutes) < 0) return;
        var name = "total_minutes_" + minutes.ToString(CultureInfo.InvariantCulture);
        Attribution(name);
        Debugger.Log("Attribution event " + name);
    }

    public void SetPlayerRank(int rankLevel)
    {
        // With 7 stored, a call with 5 leaves 7 and reports 7 again.
        _currentPlayerRankLevel.Value = Math.Max(_currentPlayerRankLevel.Value, rankLevel);
        Property("Reputation_level", _currentPlayerRankLevel.Value);
    }

    /// <summary>
    /// A value outside the two named kinds gives the empty text rather than an exception, so the
    /// advertisement event is still sent.
    /// </summary>
    private static string AdTypeName(AdType type) => type switch
    {
        AdType.Interstitial => "inter_ad",
        AdType.Rewarded => "reward_ad",
        _ => "",
    };

    public void SendVideoAdAvailable(string placement, AdType type, string result, PlacementType placementType) =>
        Event("video_ads_available", P("ad_type", AdTypeName(type)), P("placement", placement), P("placement_type", placementType), P("result", result));

    public void SendVideoAdWatched(string placement, AdType type, PlacementType placementType) =>
        Event("video_ads_watch", P("ad_type", AdTypeName(type)), P("placement", placement), P("placement_type", placementType), P("result", "watched"));

    public void SendAgreePolicyEvent(bool isAgree) => Event("Agree_Policy", P("Agree", Flag(isAgree)));

    /// <summary>The consent form's optional choice: kept beside the stored consent (<see cref="AnalyticsConsent"/>), then reported.</summary>
    public void SendTransferDataEvent(bool isAgree)
    {
        // Stored before the event goes out, so the choice is already in place for AllowsTransfer
        // when the client is called, and a failing client does not lose it.
        _transferData.Value = isAgree;
        Event("Transfer_Data", P("Agree", Flag(isAgree)));
    }

    public void SendDeleteDataEvent() => Event("DeleteData");

    /// <summary>
    /// May be called repeatedly or without Initialize, since each subscription is dropped only
    /// while held. It leaves _initialized set, so a later Initialize does not subscribe again.
    /// </summary>
    public void UnSubscribeEvents()
    {
        if (_frameStats != null)
        {
            _frameStats.OnSceneFrameTimeStats -= OnFrameTimeStats;
            _frameStats = null;
        }

        if (_sceneSubscribed)
        {
            _world.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;
            _sceneSubscribed = false;
        }
    }

    public void SetTimeSinceFirstOpen()
    {
        var now = UtcNow;
        // Brought to UTC like now, because subtracting two DateTime values ignores their kind and
        // would otherwise mix time zones.
        var first = _firstOpenDate.Value.ToUniversalTime();
        // Completed spans of 24 hours, unlike the calendar days below, which count UTC midnights
        // passed. First opened at 23:00 and seen again at 01:00 the next day, this gives 0 and the
        // calendar count 1.
        _fullDays = (int)Math.Truncate((now - first).TotalDays);
        _calendarDays = (now.Date - first.Date).Days;
        Property("dayNcalendar", _calendarDays);
        Property("dayN24hours", _fullDays);
    }

    public void SetTotalPlayedTime()
    {
        _playTime.Value += _world.Time.UnscaledDeltaTime;
        // The cast applies before the division, so this is a whole-number division of whole
        // seconds: 125.9 becomes 125, then 2 minutes.
        var minutes = (int)Math.Truncate(_playTime.Value) / 60;
        // Runs every frame but lets only a changed minute through, which keeps the property and
        // the event to one per played minute.
        if (minutes == _lastSendPlayTime.Value) return;
        _lastSendPlayTime.Value = minutes;
        Property("Total_played_minutes", minutes);
        Event("Total_played_time", P("Minutes", minutes));
    }

    public void SendWindowEvent(string type, string actionType) =>
        Event("Window", P("Action_type", actionType), P("Window_type", type));

    /// <summary>
    /// Shares the "Window" event with opening and closing, told apart by "Action_type". Both times
    /// are plain integers, so swapping the arguments would compile unnoticed; the load time comes
    /// first.
    /// </summary>
    public void SendWindowLoadEvent(string windowName, int loadTime, int fullTime) =>
        Event("Window", P("Action_type", "Load"), P("Window_type", windowName), P("FullTime", fullTime), P("LoadTime", loadTime));

    public void SendUpgradeEvent(int level, string unitId, UnitType unitType) =>
        Event("Upgrade", P("Level", level), P("Unit_id", unitId), P("Unit_type", unitType));

    public void SendArenaEvent(string arenaId, int currentGlobalRound, string actionType, bool isRewarded) =>
        Event("Arena", P("Action_type", actionType), P("Arena_id", arenaId), P("Round_id", currentGlobalRound), P("Rewarded_ads", Flag(isRewarded)));

    /// <summary>
    /// The amount is sent as text in the invariant culture, so 12.5 reads "12.5" whatever the
    /// device's language.
    /// </summary>
    public void SendTakeMoneyEvent(bool isRewarded, double moneyValue) =>
        Event("TakeMoneyForAd", P("Rewarded_ads", Flag(isRewarded)), P("Money_value", moneyValue.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Small actions share one event and differ only in this name, so a new one needs no event of
    /// its own.
    /// </summary>
    private void Custom(string name) => Event("CustomEvent", P("Custom_event_name", name));

    public void SendKickEvent() => Custom("kick");

    public void SendUseMedkit() => Custom("medkit_used");

    public void SendPickupWeapon(string weaponType) => Custom("pickup_" + weaponType);

    public void SendPickupMedkit() => Custom("pickup_medkit");

    public void SendJumpOver() => Custom("jump_over_obstacle");

    public void SendCollectMoney() => Custom("collect_money");

    public void SendOpenRating() => Custom("open_rating");

    public void SendOpenLockedBusiness() => Custom("locked_business");

    /// <summary>
    /// Sends the value as a bool, unlike the events that turn theirs into 1 or 0 with Flag.
    /// </summary>
    public void SendSettingsEvent(string settingType, bool settingValue) =>
        Event("Settings", P("Setting_type", settingType), P("Setting_value", settingValue));

    public void SendMissionEvent(long missionId, int missionNumber, ActionType actionType, int missionTime, MissionType missionType, int playerPower, int enemyPower)
    {
        Event("Mission", P("Mission_id", missionId), P("Action_type", actionType), P("Mission_time_sec", missionTime),
            P("Mission_number", missionNumber), P("Mission_type", missionType), P("Player_power", playerPower), P("Enemy_power", enemyPower));
        // Only a completed mission reaches attribution, named by its id and not its order number:
        // id 12 gives "mission_12". Completing it again sends the name again.
        if (actionType == ActionType.Complete)
            Attribution(string.Format(CultureInfo.InvariantCulture, "mission_{0}", missionId));
    }

    public void SendQuestEvent(string questName, int questNumber, int missionId, ActionType actionType, int currentMissionTime, string failType) =>
        Event("Quest", P("Quest_name", questName), P("Quest_number", questNumber), P("Mission_id", missionId), P("Action_type", actionType),
            P("Mission_time_sec", currentMissionTime), P("Failed_Type", failType));

    public void SendCutsceneSkipped(string csName, int missionId, ActionType actionType, int currentMissionTime) =>
        Event("Skip_Cutscene", P("Cutscene_name", csName), P("Mission_id", missionId), P("Action_type", actionType), P("Mission_time_sec", currentMissionTime));

    public void SendDialogueEvent(long missionId, ActionType actionType, int dialogueTime, string dialogueId) =>
        Event("Dialogue", P("Action_type", actionType), P("Dialog_time_sec", dialogueTime), P("Mission_id", missionId), P("Dialog_id", dialogueId));

    public void SendButtonClicked(string buttonType) => Event("ButtonClicked", P("Button_type", buttonType));

    public void SendTutorEvent(string tutorScenarioName, int tutorScenarioNumber, string tutorStepName) =>
        Event("Tutorial Step", P("Scenario_name", tutorScenarioName), P("Scenario_number", tutorScenarioNumber), P("Step_name", tutorStepName));

    public void SendBridgeSkipTime(string unitType, bool isRewarded) =>
        Event("Skip_Time", P("Unit_type", unitType), P("Rewarded_ads", Flag(isRewarded)));

    /// <summary>
    /// Positions are rounded to whole units: 2.5 gives 2, 3.5 gives 4, and NaN or infinity gives 0.
    /// </summary>
    public void SendPlayerDeathEvent(long missionId, float xPosition, float yPosition) =>
        Event("PlayerDeath", P("MissionId", missionId), P("X", RoundToInt(xPosition)), P("Y", RoundToInt(yPosition)));

    /// <summary>
    /// The quest number is not an argument but the one stored by the latest SetLastStartedQuest,
    /// possibly in an earlier session.
    /// </summary>
    public void SendFollowerDeathEvent(long missionId, string heroName, float xPosition, float yPosition) =>
        Event("FollowerDeath", P("Mission_id", missionId), P("Quest_number", _lastPlayedQuestNumber.Value), P("Hero_name", heroName),
            P("X", RoundToInt(xPosition)), P("Y", RoundToInt(yPosition)));

    public void SendLowFpsEvent(int currentFps) => Event("LowFPS", P("FPS", currentFps));

    public void SendRankUpgrade(ActionType action, int level, bool useGems) =>
        Event("LevelUp", P("Action_type", action), P("Level", level), P("Use_gems", Flag(useGems)));

    /// <summary>
    /// The reason goes out under "Action_type" as free text, not as an ActionType value.
    /// </summary>
    public void SendResourceEvent(string resourceId, long currentValue, string reason, long resourceInc) =>
        Event("ChangeResource", P("Resource_id", resourceId), P("Resource_value", currentValue), P("Resource_inc", resourceInc), P("Action_type", reason));

    public void SendShopBuy(int lotId) => Event("Buy", P("Unit_id", lotId));

    public void SendUpgradeBuilding(ActionType action, bool useGems, int level, int turfId) =>
        Event("Build", P("Action_type", action), P("Use_gems", Flag(useGems)), P("Level", level), P("Unit_id", turfId));

    public void SendMainQuest(ActionType action, MainQuestType questType, string questText, int questId) =>
        Event("Main_Quest", P("Action_type", action), P("Quest_type", questType), P("Quest_name", questText), P("Quest_id", questId));

    public void SendGachaChest(GachaChetType type, int count) => Event("Chest_Open", P("Unit_type", type), P("Quantity", count));

    public void SendUpgradeCharacter(int unitId, int level, CharacterUpgradeType upgradeType) =>
        Event("Upgrade_Hero", P("Unit_id", unitId), P("Level", level), P("Stats_id", upgradeType));

    public void SendServerError() => _enterAfterError.Value = true;

    public void SendAppLoadingStep(LoadingStep step, int downloadedFiles, long downloadedSize)
    {
        var now = UtcNow;
        // The first match wins: a long pause hides the other causes, and an unfinished first
        // loading hides a server error. The flags change only at Finish, a server error or a long
        // pause, so the steps between keep one reason.
        var reason = _afterLongPause ? LoadingReason.AfterLongPause
            : !_registrationCompleted.Value ? LoadingReason.Start
            : _enterAfterError.Value ? LoadingReason.AfterError
            : LoadingReason.Common;
        var reasonName = reason.ToString();
        // The first step, or a step whose reason differs from the one before, begins a new
        // timeline; the same reason continues the numbering and the times.
        if (_loadingReasonName.Length == 0 || _loadingReasonName != reasonName)
        {
            _loadingStart = now;
            _stepStart = now;
            _stepNumber = 0;
            _loadingReasonName = reasonName;
        }

        // Seconds since the timeline began, while stepTime counts from the step before. Steps at
        // 0, 1.5 and 4 seconds give times 0, 1.5, 4 and step times 0, 1.5, 2.5.
        var time = (float)Math.Round((now - _loadingStart).TotalSeconds, 2, MidpointRounding.ToEven);
        var stepTime = (float)Math.Round((now - _stepStart).TotalSeconds, 2, MidpointRounding.ToEven);
        _stepNumber++;
        var parameters = new List<KeyValuePair<string, object?>>
        {
            P("Reason", reason), P("Step", step.ToString()), P("Step_number", _stepNumber), P("Time", time), P("StepTime", stepTime),
        };
        // The download figures are left out only when both are zero; one non-zero value sends
        // both.
        if (downloadedFiles != 0 || downloadedSize != 0)
        {
            parameters.Add(P("Downloaded_files", downloadedFiles));
            parameters.Add(P("Downloaded_size", downloadedSize));
        }
        Event("AppLoading", parameters.ToArray());
        // Moved after the event is built, since stepTime needs the previous step's moment.
        _stepStart = now;

        // The flags must outlast the steps before Finish; clearing them earlier would change the
        // reason midway and restart the timeline.
        if (step != LoadingStep.Finish) return;
        // Nothing in this class sets it back, so later loadings on these stored settings are no
        // longer reported as Start.
        _registrationCompleted.Value = true;
        _enterAfterError.Value = false;
        _afterLongPause = false;
    }

    /// <summary>
    /// Kept in memory only, so it affects a loading in this process and is gone after a restart.
    /// </summary>
    public void SendLongPause() => _afterLongPause = true;

    public void SendEventFromScenarioGraph(string eventName) => Custom(eventName);

    public void SendRaceCoordinates(float x, float y, float z) =>
        Event("Coordinates", P("X", RoundToInt(x)), P("Y", RoundToInt(y)), P("Z", RoundToInt(z)));

    public void SendRaceTurn(string id) => Custom("race_turn_" + id);
}
