using observe.signal;
using Orv.ServiceLocator.Runtime;

namespace Orv.TimeSystem.Abstractions;

/// <summary>
/// The server clock: started once per login with the server time, then advanced with the device's
/// elapsed time and never backwards. Also owns the timer registry and knows the next server-day start.
/// </summary>
public interface ITimeSystem : IService
{
    ITimersMechanicModel Model { get; }
    TimeSpan ElapsedTime { get; }
    DateTime CurrentDateTime { get; }
    long CurrentServerTimeMs { get; }
    void Initialize(DateTime serverTimeStart);
    void DebugTimeShift(TimeSpan seconds);
    bool IsInitialized { get; }
    void Reset();
    DateTime GetNextServerDayStart();
}

/// <summary>Something ticked with the current server time in Unix milliseconds.</summary>
public interface ITimerTicker
{
    ISignal OnUpdated { get; }
    void Tick(long currentTime);
}

/// <summary>The registry of tickers that the time system ticks on every physics step.</summary>
public interface ITimersMechanicModel
{
    void AddTimer(ITimerTicker ticker);
    void RemoveTimer(ITimerTicker ticker);
}
