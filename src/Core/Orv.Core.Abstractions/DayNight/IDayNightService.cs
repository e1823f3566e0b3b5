namespace Orv.DayNight.Abstraction;

public enum DayNightState
{
    Day = 0,
    Night = 1,
}

public enum DayNightPhase
{
    Day = 0,
    Night = 1,
    Morning = 2,
    Evening = 3,
}

/// <summary>
/// The city's day-and-night cycle: 240 seconds of scaled game time in four phases of 60 seconds
/// (Morning, Day, Evening, Night), stepped on the frame tick while the game runs.
/// </summary>
public interface IDayNightService
{
    event Action<DayNightState> StateChanged;
    DayNightState CurrentState { get; }
    void ResetCycle(DayNightState state);
    DayNightPhase CurrentPhase { get; }
    event Action<DayNightPhase> PhaseChanged;
    float FullDayToSec { get; }
}
