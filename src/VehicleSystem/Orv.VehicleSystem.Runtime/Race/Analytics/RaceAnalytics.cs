/*
 * Sends race telemetry to the injected analytics: positions polled by a countdown, turn ids pushed
 * by trigger events. TurnsSender subscribes at start to the triggers it finds and keeps no record
 * of sent turns, because each trigger fires only once. Inject must run before the first send, as
 * the injected fields start out null.
 */
using Orv.Analytics.Abstractions;
using Orv.Engine;
using Orv.Engine.Physics;

namespace Orv.VehicleSystem.Runtime.Race.Analytics;

/// <summary>Reports the player's car's position every <see cref="Interval"/> seconds of game time, from <see cref="FirstSendDelay"/>.</summary>
public sealed class CoordinatesSender : Component
{
    private IAnalytics _analytics = null!;
    private RaceStateController _raceStateController = null!;
    private float _timer;

    public float Interval { get; set; } = 5;
    public float FirstSendDelay { get; set; }

    public void Inject(IAnalytics analytics, RaceStateController raceStateController)
    {
        _analytics = analytics;
        _raceStateController = raceStateController;
    }

    protected override void Start() => _timer = FirstSendDelay;

    protected override void Update()
    {
        _timer -= World.Time.DeltaTime;
        if (_timer > 0) return;
        Send();
        // Restarts from the full interval, dropping any overshoot: at 5, a timer that ended at
        // -0.1 gives a 5.1 second gap.
        _timer = Interval;
    }

    public void Send()
    {
        // Without a player car nothing is sent, yet Update still restarts the timer.
        if (_raceStateController.PlayerVehicle is not { } car) return;
        var p = car.Rigidbody.Position;
        _analytics.SendRaceCoordinates(p.X, p.Y, p.Z);
    }
}

/// <summary>Reports each marked turn the first time something drives through it.</summary>
public sealed class TurnsSender : Component
{
    private IAnalytics _analytics = null!;
    /// <summary>
    /// Empty until Start, so OnDestroy can loop over it even if Start never ran.
    /// </summary>
    private TurnsTrigger[] _triggers = [];

    public void Inject(IAnalytics analytics) => _analytics = analytics;

    protected override void Start()
    {
        _triggers = GetComponentsInChildren<TurnsTrigger>();
        foreach (var t in _triggers) t.OnTrigger += Send;
    }

    public void Send(string id) => _analytics.SendRaceTurn(id);

    protected override void OnDestroy()
    {
        foreach (var t in _triggers) t.OnTrigger -= Send;
    }
}

/// <summary>A one-shot turn zone.</summary>
public sealed class TurnsTrigger : Component, ITriggerHandler
{
    private bool _isTriggered;

    public string Id { get; set; } = string.Empty;

    public event Action<string>? OnTrigger;

    public void OnTriggerEnter(Collider other)
    {
        if (_isTriggered) return;
        // Set even when nobody is subscribed, so that entry still uses up the trigger.
        _isTriggered = true;
        OnTrigger?.Invoke(Id);
    }
}
