/*
 * Listens to the event bus on behalf of analytics and keeps its time-based counters running.
 * Inject must come before Start, whose routine waits for the application context, subscribes the
 * handlers and gives the attribution client the product client's device and session ids. Update
 * drives the clocks from the first frame, without waiting for that routine. OnDestroy takes back
 * the subscriptions of the service and of this component.
 */
using System.Collections;
using Orv.Analytics.Abstractions;
using Orv.Engine;
using Orv.EventBus.Runtime;
using Orv.GameEvents.Runtime;
using Orv.MissionSystem.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.Analytics.Runtime;

/// <summary>
/// Connects the event bus to analytics: mission, dialogue and tutorial events become analytics calls, and the
/// service's clocks are driven every frame (played time, played minutes, day counts). Routing starts once the
/// application context is initialised; events published before that are not reported.
/// </summary>
public sealed class AnalyticsProvider : Component, IService
{
    private IAnalytics _analytics = null!;
    private IProductAnalyticsClient _product = null!;
    private IAttributionClient _attribution = null!;
    private IContextReadiness _context = null!;
    private IMissionSystem _missions = null!;
    private EventBus.Runtime.EventBus _bus = null!;
    /// <summary>
    /// Null until Route subscribes, then the bus that was subscribed to, which is the one OnDestroy
    /// must unsubscribe from.
    /// </summary>
    private EventBus.Runtime.EventBus? _eventBus;
    private float _minuteTimer;
    private bool _subscribed;

    /// <summary>The provider follows the event bus once the application context has initialised; a dialogue is reported
    /// against the mission system's current mission.</summary>
    public void Inject(IAnalytics analytics, IProductAnalyticsClient product, IAttributionClient attribution, IContextReadiness context,
        EventBus.Runtime.EventBus bus, IMissionSystem missions)
    {
        _missions = missions;
        _analytics = analytics;
        _product = product;
        _attribution = attribution;
        _context = context;
        _bus = bus;
    }

    /// <summary>Unscaled seconds towards the next played minute.</summary>
    public float MinuteTimer => _minuteTimer;

    protected override void Start() => StartRoutine(Route());

    /// <summary>
    /// Checks once per frame and subscribes in the first frame that finds the context ready. Each
    /// subscription here needs its counterpart in OnDestroy.
    /// </summary>
    private IEnumerator Route()
    {
        while (!_context.IsInitialized) yield return null;
        _eventBus = _bus;
        _eventBus.Subscribe<MissionStartEvent>(OnMissionStart);
        _eventBus.Subscribe<MissionEndEvent>(OnMissionEnd);
        _eventBus.Subscribe<MissionInterruptedEvent>(OnMissionInterrupted);
        _eventBus.Subscribe<DialogueStartEvent>(OnDialogueStart);
        _eventBus.Subscribe<DialogueCompletedEvent>(OnDialogueCompleted);
        _eventBus.Subscribe<TutorStepCompletedEvent>(OnTutorStepCompleted);
        _subscribed = true;
        _attribution.SetAdditionalData(new Dictionary<string, string>
        {
            ["LocalAnalyticsDeviceId"] = _product.DeviceId,
            ["LocalAnalyticsSessionId"] = _product.SessionId.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
    }

    protected override void Update()
    {
        var sinceStart = World.Time.RealtimeSinceStartup;
        // True throughout the first second of each hour, from 0 to 1 and from 3600 to 3601, so the
        // day counts are refreshed on every frame in it. The finite check keeps NaN and infinity
        // out of the cast.
        if (double.IsFinite(sinceStart) && (long)Math.Floor(sinceStart) % 3600 == 0) _analytics.SetTimeSinceFirstOpen();
        _minuteTimer += World.Time.UnscaledDeltaTime;
        if (_minuteTimer >= 60)
        {
            // Subtracting keeps the remainder, so 60.4 leaves 0.4 and no time is lost. A frame of
            // 130 seconds gives one tick now and, with 70 left, another in the next frame.
            _minuteTimer -= 60;
            _analytics.MinutesTick();
        }
        _analytics.SetTotalPlayedTime();
    }

    protected override void OnDestroy()
    {
        // Comes before the early return, because the service holds its own subscriptions even if
        // Route never got as far as the bus.
        _analytics.UnSubscribeEvents();
        var bus = _eventBus;
        if (bus == null || !_subscribed) return;
        bus.Unsubscribe<MissionStartEvent>(OnMissionStart);
        bus.Unsubscribe<MissionEndEvent>(OnMissionEnd);
        bus.Unsubscribe<MissionInterruptedEvent>(OnMissionInterrupted);
        bus.Unsubscribe<DialogueStartEvent>(OnDialogueStart);
        bus.Unsubscribe<DialogueCompletedEvent>(OnDialogueCompleted);
        bus.Unsubscribe<TutorStepCompletedEvent>(OnTutorStepCompleted);
        _subscribed = false;
    }

    private static int Seconds(float value) => Analytics.RoundToInt(value);

    private void OnMissionStart(MissionStartEvent e)
    {
        // Sets the "Mission_id" property first, so it already names this mission when the start
        // event goes out.
        _analytics.SetLastStartedMission(e.MissionId);
        _analytics.SendMissionEvent(e.MissionId, e.MissionOrder, ActionType.Start, 0, e.MissionType, e.PlayerPower, e.EnemyPower);
    }

    private void OnMissionEnd(MissionEndEvent e)
    {
        _analytics.SendMissionEvent(e.MissionId, e.MissionOrder, e.IsMissionCompleted ? ActionType.Complete : ActionType.Failed,
            Seconds(e.MissionTimeInSeconds), e.MissionType, e.PlayerPower, e.EnemyPower);
        // Counted after the event, so the "Missions_completed" property rises only once the
        // completion has been sent. Failed missions leave the count alone.
        if (e.IsMissionCompleted) _analytics.SetCompletedMission();
    }

    /// <summary>
    /// Reported as Exit and never counted as completed. The type is derived from the battle flag:
    /// Battle when it is set, otherwise Map.
    /// </summary>
    private void OnMissionInterrupted(MissionInterruptedEvent e) =>
        _analytics.SendMissionEvent(e.MissionId, e.MissionOrder, ActionType.Exit, Seconds(e.MissionTimeInSeconds),
            e.IsHeroesBattle ? MissionType.Battle : MissionType.Map, e.PlayerPower, e.EnemyPower);

    /// <summary>
    /// Asked anew at each dialogue event, so a dialogue's start and completion can be reported
    /// against different missions.
    /// </summary>
    private IMission? CurrentMission => _missions.CurrentMission;

    private void OnDialogueStart(DialogueStartEvent e)
    {
        // A dialogue that starts outside a mission is not reported.
        if (CurrentMission is not { } mission) return;
        _analytics.SendDialogueEvent(mission.Id, ActionType.Start, Seconds(e.DialogueTime), e.DialogueId);
    }

    /// <summary>
    /// Sent even without a current mission, with 0 as the mission id, unlike the start above.
    /// </summary>
    private void OnDialogueCompleted(DialogueCompletedEvent e) =>
        _analytics.SendDialogueEvent(CurrentMission?.Id ?? 0, ActionType.Complete, Seconds(e.DialogueTime), e.DialogueId);

    private void OnTutorStepCompleted(TutorStepCompletedEvent e) =>
        _analytics.SendTutorEvent(e.TutorScenarioName, e.TutorScenarioNumber, e.TutorStepName);
}
