/*
 * Advances a two-part cycle from the world's frame signal and reports each change through events.
 * StartService resets the half-cycle to day and subscribes the tick, which adds each frame's delta
 * to a timer that counts within the current half only. The tick derives the phase from that timer,
 * then flips the half when its duration is reached. Nothing advances before StartService or after
 * StopService.
 */
using observe.signal;
using Orv.DayNight.Abstraction;
using Orv.Game.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Runtime;

namespace Orv.DayNight.Runtime;

/// <summary>
/// Keeps the local, unsaved day-and-night time and announces changes of half-cycle and phase. The
/// cycle restarts at the beginning of the day whenever the service starts.
/// </summary>
public class DayNightService : ServiceBase, IDayNightService, IService
{
    public const float DayDuration = 120;
    public const float NightDuration = 120;

    /// <summary>
    /// Seconds since the current half began, not since the full cycle began.
    /// </summary>
    private float _timer;
    private readonly float _nightPhaseTime = 60;
    private readonly float _morningPhaseTime = 0;
    private readonly float _eveningPhaseTime = 0;
    private readonly float _dayPhaseTime = 60;
    private readonly ISignal<float> _frameSignal;
    /// <summary>
    /// Kept in a field so that add and remove pass the same delegate.
    /// </summary>
    private readonly Action<float> _tick;

    /// <param name="frame">The world's per-frame signal carrying the scaled delta time.</param>
    public DayNightService(WorldFrameStep frame)
    {
        _frameSignal = frame.Signal;
        _tick = Tick;
    }

    public virtual event Action<DayNightState>? StateChanged;
    public virtual event Action<DayNightPhase>? PhaseChanged;

    public virtual DayNightPhase CurrentPhase { get; private set; } = DayNightPhase.Day;
    public virtual DayNightState CurrentState { get; private set; } = DayNightState.Day;
    public virtual float FullDayToSec => DayDuration + NightDuration;

    public override void StartService()
    {
        base.StartService();
        CurrentState = DayNightState.Day;
        _timer = 0;
        StateChanged?.Invoke(DayNightState.Day);
        _frameSignal.add(_tick);
    }

    public override void StopService()
    {
        base.StopService();
        _frameSignal.remove(_tick);
    }

    /// <summary>
    /// Raises StateChanged even when the state is unchanged. The phase is left alone until the next
    /// tick; a reset to night normally gives Evening there, as the timer is below 60.
    /// </summary>
    public virtual void ResetCycle(DayNightState state)
    {
        CurrentState = state;
        _timer = 0;
        StateChanged?.Invoke(state);
    }

    private void Tick(float delta)
    {
        _timer += delta;
        if (CurrentState == DayNightState.Day)
        {
            if (_morningPhaseTime <= _timer && _timer < _dayPhaseTime && CurrentPhase != DayNightPhase.Morning) SetPhase(DayNightPhase.Morning);
            if (_timer >= _dayPhaseTime && CurrentPhase != DayNightPhase.Day) SetPhase(DayNightPhase.Day);
            if (_timer >= DayDuration)
            {
                CurrentState = DayNightState.Night;
                // The overshoot is dropped: a timer at 119.9 plus a delta of 0.3 restarts at 0,
                // not 0.2. One tick therefore flips at most one half, and Evening follows on the
                // next tick.
                _timer = 0;
                StateChanged?.Invoke(DayNightState.Night);
            }
        }
        else
        {
            if (_eveningPhaseTime <= _timer && _timer < _nightPhaseTime && CurrentPhase != DayNightPhase.Evening) SetPhase(DayNightPhase.Evening);
            if (_timer >= _nightPhaseTime && CurrentPhase != DayNightPhase.Night) SetPhase(DayNightPhase.Night);
            if (_timer >= NightDuration)
            {
                CurrentState = DayNightState.Day;
                _timer = 0;
                StateChanged?.Invoke(DayNightState.Day);
            }
        }
    }

    private void SetPhase(DayNightPhase phase)
    {
        Debugger.Log(string.Format("{0}.{1}({2})", "DayNightService", "SetPhase", phase));
        // Stored before the event, so handlers that read CurrentPhase see the new phase.
        CurrentPhase = phase;
        PhaseChanged?.Invoke(phase);
    }
}
