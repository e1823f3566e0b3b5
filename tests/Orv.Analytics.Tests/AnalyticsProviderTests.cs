using Orv.Analytics.Abstractions;
using Orv.Analytics.Runtime;
using Orv.Engine;
using Orv.GameEvents.Runtime;
using Orv.ServiceLocator.Runtime;

namespace Orv.Analytics.Tests;

public sealed class AnalyticsProviderTests : IDisposable
{
    private sealed class Calls : Orv.Tests.Shared.AnalyticsDouble
    {
        public List<string> Log { get; } = new();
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

    private readonly HeadlessHost _host = new();
    private readonly Calls _analytics = new();
    private readonly EventBus.Runtime.EventBus _bus = new();
    private readonly AnalyticsProvider _provider;

    public AnalyticsProviderTests()
    {
        _host.World.Container.BindInstance<IAnalytics>(_analytics);
        _host.World.Container.BindInstance<IProductAnalyticsClient>(new RecordingProduct());
        _host.World.Container.BindInstance<IAttributionClient>(new RecordingAttribution());
        var context = _host.World.CreateObject("GameContext").AddComponent<GameContext>();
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
        _bus.Fire(new MissionStartEvent(4, 2, MissionType.Map));
        _bus.Fire(new MissionEndEvent(false, 4, 2, 12.5f, MissionType.Map));
        _bus.Fire(new MissionEndEvent(true, 5, 3, 13.5f, MissionType.Race));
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
        _bus.Fire(new DialogueStartEvent("intro", 1));
        _bus.Fire(new DialogueCompletedEvent("intro", 9.5f));
        _bus.Fire(new TutorStepCompletedEvent("First steps", 1, "step_1_2"));
        Assert.Equal(["dialogue intro Complete in 0 10s", "tutor First steps 1 step_1_2"], _analytics.Log);
    }

    [Fact]
    public void A_frame_of_sixty_one_seconds_ticks_one_minute_and_keeps_the_rest()
    {
        _analytics.Log.Clear();
        var before = _provider.MinuteTimer;
        _host.RunFrame(TimeSpan.FromSeconds(61));
        Assert.Equal(["minute"], _analytics.Log);
        Assert.Equal(before + 1f, _provider.MinuteTimer, 3);
    }
}
