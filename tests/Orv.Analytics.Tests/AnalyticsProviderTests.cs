/*
 * Checks how AnalyticsProvider turns events fired on the event bus, and the passing of frames,
 * into calls on the analytics interface. The constructor binds recording doubles into a headless
 * world, starts a game context that holds the bus and adds the provider. Each test then fires
 * events or runs a frame and compares, in order, the text lines the analytics double wrote. The
 * tests clear that log before they act, so calls made during set-up do not count. xUnit builds a
 * new instance for each test, so host, bus and log are not shared.
 */
using Orv.Analytics.Abstractions;
using Orv.Analytics.Runtime;
using Orv.Engine;
using Orv.GameEvents.Runtime;
using Orv.ServiceLocator.Runtime;

namespace Orv.Analytics.Tests;

public sealed class AnalyticsProviderTests : IDisposable
{
    /// <summary>
    /// Writes each overridden call as one line of text, so a single list comparison checks both the
    /// calls and their order. A call that is not overridden here leaves no line in the log.
    /// </summary>
    private sealed class Calls : Orv.Tests.Shared.AnalyticsDouble
    {
        public List<string> Log { get; } = new();
        /// <summary>
        /// The line carries id, action, seconds and type. The mission number and the two powers are
        /// not part of the text, so the expected lines do not depend on them.
        /// </summary>
        public override void SendMissionEvent(long missionId, int missionNumber, ActionType actionType, int missionTime, MissionType missionType, int playerPower, int enemyPower) =>
            Log.Add($"mission {missionId} {actionType} {missionTime}s {missionType}");
        public override void SetCompletedMission() => Log.Add("completed");
        public override void SetLastStartedMission(int missionId) => Log.Add("started " + missionId);
        public override void SendDialogueEvent(long missionId, ActionType actionType, int dialogueTime, string dialogueId) =>
            Log.Add($"dialogue {dialogueId} {actionType} in {missionId} {dialogueTime}s");
        public override void SendTutorEvent(string tutorScenarioName, int tutorScenarioNumber, string tutorStepName) =>
            Log.Add($"tutor {tutorScenarioName} {tutorScenarioNumber} {tutorStepName}");
        public override void MinutesTick() => Log.Add("minute");
    }

    /// <summary>Only the current mission, which the provider reads.</summary>
    private sealed class Missions : Orv.MissionSystem.Abstractions.IMissionSystem
    {
        /// <summary>
        /// Null until a test sets it, which stands for being outside a mission.
        /// </summary>
        public Orv.MissionSystem.Abstractions.IMission? CurrentMission { get; set; }
        public bool IsInitialized => true;
        public IReadOnlyList<Orv.MissionSystem.Abstractions.IMission> AllMissions => [];
        /// <summary>
        /// The empty accessors accept a subscriber without keeping it, so this event is never
        /// raised.
        /// </summary>
        public event Action? OnCompleteAnyMission { add { } remove { } }
        public Orv.MissionSystem.Abstractions.IMission? GetBuildingMissionById(long id) => null;
        public Orv.MissionSystem.Abstractions.IMission? GetMapObjectMissionById(long id) => null;
        public Orv.MissionSystem.Abstractions.IBattleMission? GetBattlerMissionById(long battleId) => null;
        public IReadOnlyList<long> GetMissionsByBuildingId(int turfId) => [];
        public IReadOnlyList<long> GetCompletedMissionsByBuildingId(int turfId) => [];
        public IReadOnlyList<T> GetAllMissions<T>() where T : class, Orv.MissionSystem.Abstractions.IMission => [];
        public bool IsCompleteMissionByBuildingId(int buildingId) => true;
        public Orv.MissionSystem.Abstractions.IMission? GetCurrentMissionByBuildingId(int buildingId) => null;
        public (int Completed, int Total) GetProgressMissionsBuilding(int buildingId) => (0, 0);
        public Orv.MissionSystem.Abstractions.IMission? GetCurrentMissionByMapObjectId(long mapObjectId) => null;
        public (int Completed, int Total) GetProgressMissionsMapObject(long mapObjectId) => (0, 0);
        public IReadOnlyList<long> GetMissionsByMapObjectId(long mapObjectId) => [];
        public IReadOnlyList<long> GetCompletedMissionsByMapObjectId(long mapObjectId) => [];
        public bool IsCompleteMissionMapObjectId(long mapObjectId) => true;
        public bool TryGetMissionTransition(Orv.MissionSystem.Abstractions.IMission? mission, out Orv.MissionSystem.Abstractions.IMissionClientData? data)
        {
            data = null;
            return false;
        }
    }

    /// <summary>
    /// Only the id varies between instances. Rewards and requirements throw when read, so that use
    /// of them shows up as an exception rather than as an invented value.
    /// </summary>
    private sealed class Mission(long id) : Orv.MissionSystem.Abstractions.IMission
    {
        public event Action<Orv.MissionSystem.Abstractions.IMission>? OnMissionComplete { add { } remove { } }
        public event Action<Orv.MissionSystem.Abstractions.IMission>? OnMissionStart { add { } remove { } }
        public long Id => id;
        public int BuildingId => 1;
        public bool IsCompleted => false;
        public long MapObjectId => 0;
        public string NpcAssetId => "";
        public int Order => 1;
        public string Description => "";
        public Orv.Reward.Abstractions.IRewards Rewards => throw new NotSupportedException();
        public Orv.RequirementSystem.Abstractions.IRequirements Requirements => throw new NotSupportedException();
        public bool IsMapObjectMission => false;
        public void StartMission() { }
        public void DeactivateMission() { }
        public void CompleteMission() { }
        public void CleanUp() { }
    }

    private readonly Missions _missions = new();
    private readonly HeadlessHost _host = new();
    private readonly Calls _analytics = new();
    private readonly EventBus.Runtime.EventBus _bus = new();
    private readonly AnalyticsProvider _provider;

    public AnalyticsProviderTests()
    {
        // The doubles are bound before the context and the provider are created, so that lookups
        // made during start-up can find them.
        _host.World.Container.BindInstance<IAnalytics>(_analytics);
        _host.World.Container.BindInstance<IProductAnalyticsClient>(new RecordingProduct());
        _host.World.Container.BindInstance<IAttributionClient>(new RecordingAttribution());
        _host.World.Container.BindInstance<Orv.MissionSystem.Abstractions.IMissionSystem>(_missions);
        var context = _host.World.CreateObject("GameContext").AddComponent<GameContext>();
        // The tests fire on this same bus instance; a provider listening to another one would
        // leave the log empty.
        context.Bind(_bus);
        _provider = _host.World.CreateObject("Analytics").AddComponent<AnalyticsProvider>();
        _host.RunFrames(2);
        _host.World.Run(() => context.InitializeAsync());
        _host.RunFrames(2);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Mission_events_become_mission_calls_with_rounded_seconds()
    {
        _analytics.Log.Clear();
        // One start event gives two calls: the last started mission is set first, then the mission
        // event goes out with zero seconds.
        _bus.Fire(new MissionStartEvent(4, 2, MissionType.Map));
        // 12.5 and 13.5 show the rounding rule: half to even gives 12 and 14, while rounding
        // halves up would give 13 and 14.
        _bus.Fire(new MissionEndEvent(false, 4, 2, 12.5f, MissionType.Map));
        // Success adds "completed" after the mission's own line; the failed mission before it adds
        // nothing more.
        _bus.Fire(new MissionEndEvent(true, 5, 3, 13.5f, MissionType.Race));
        // The interruption that carries powers is expected as a Battle, the one without them as
        // Map. 2.4 and 2.6 go to the nearest second, 2 and 3.
        _bus.Fire(new MissionInterruptedEvent(6, 1, 2.4f, 100, 80));
        _bus.Fire(new MissionInterruptedEvent(7, 1, 2.6f));
        Assert.Equal(
            ["started 4", "mission 4 Start 0s Map", "mission 4 Failed 12s Map", "mission 5 Complete 14s Race", "completed",
             "mission 6 Exit 2s Battle", "mission 7 Exit 3s Map"],
            _analytics.Log.Where(l => l != "minute"));
    }

    [Fact]
    public void A_dialogue_outside_a_mission_reports_only_its_completion_with_mission_zero()
    {
        _analytics.Log.Clear();
        // With no current mission the start leaves no line at all, and the completion goes out
        // with mission id 0. Its 9.5 seconds become 10, the even neighbour.
        _bus.Fire(new DialogueStartEvent("intro", 1));
        _bus.Fire(new DialogueCompletedEvent("intro", 9.5f));
        _bus.Fire(new TutorStepCompletedEvent("First steps", 1, "step_1_2"));
        Assert.Equal(["dialogue intro Complete in 0 10s", "tutor First steps 1 step_1_2"], _analytics.Log);
    }

    [Fact]
    public void A_dialogue_inside_a_mission_reports_the_mission_system_current_mission()
    {
        // Neither dialogue event carries a mission id, so the 42 in the expected lines can only
        // come from here.
        _missions.CurrentMission = new Mission(42);
        _analytics.Log.Clear();
        // The second argument, 2, comes out as the seconds of the Start line.
        _bus.Fire(new DialogueStartEvent("boss", 2));
        _bus.Fire(new DialogueCompletedEvent("boss", 3.4f));
        Assert.Equal(["dialogue boss Start in 42 2s", "dialogue boss Complete in 42 3s"], _analytics.Log);
    }

    [Fact]
    public void A_frame_of_sixty_one_seconds_ticks_one_minute_and_keeps_the_rest()
    {
        _analytics.Log.Clear();
        // The set-up frames may already have moved the timer, so the test compares with its value
        // here and not with zero. A frame of 61 seconds gives one tick, uses up 60 and leaves the
        // old value plus 1.
        var before = _provider.MinuteTimer;
        _host.RunFrame(TimeSpan.FromSeconds(61));
        Assert.Equal(["minute"], _analytics.Log);
        Assert.Equal(before + 1f, _provider.MinuteTimer, 3);
    }
}
