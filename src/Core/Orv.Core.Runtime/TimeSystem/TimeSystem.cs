using observe.signal;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.TimeSystem.Runtime;

/// <summary>
/// The server clock. <see cref="Initialize"/> starts it with the server time of the session answer;
/// every read first advances it with the device's elapsed UTC time, and it never runs backwards: when
/// the device clock is set back the server clock stands still until the device catches up.
/// The configuration cache arrives through <see cref="Inject"/>: the cache is made over the server
/// connection, which itself needs this clock, so the clock must exist first.
/// </summary>
public sealed class TimeSystem : ITimeSystem
{
    private TimeSpan _elapsedTime;
    private IDataCache? _dataCache;
    private TimersController _controller = new();
    private TimersMechanicModel _model = new();
    private readonly TimeDataProvider _dataProvider = new();
    private readonly IClock _clock;
    private readonly ISignal _fixedStep;

    /// <param name="clock">The device clock the server clock advances with.</param>
    /// <param name="fixedStep">The world's physics-step signal, which ticks the timers.</param>
    public TimeSystem(IClock clock, ISignal fixedStep)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _fixedStep = fixedStep ?? throw new ArgumentNullException(nameof(fixedStep));
    }

    /// <summary>The configuration cache that gives the server-day table; read at every <see cref="Initialize"/>.</summary>
    public void Inject(IDataCache dataCache) => _dataCache = dataCache ?? throw new ArgumentNullException(nameof(dataCache));

    public DateTime LocalTimeStart { get; private set; }
    public DateTime ServerTimeStart { get; private set; }
    public TimeSpan TimeShift { get; private set; }
    public bool IsInitialized { get; private set; }

    /// <summary>The UTC time of day at which a server day starts.</summary>
    public TimeSpan ServerDayStart => _dataProvider.ServerDayStart;

    public ITimersMechanicModel Model => _model;

    public TimeSpan ElapsedTime
    {
        get
        {
            Advance();
            return _elapsedTime;
        }
    }

    public DateTime CurrentDateTime
    {
        get
        {
            Advance();
            return ServerTimeStart + _elapsedTime;
        }
    }

    public long CurrentServerTimeMs => new DateTimeOffset(DateTime.SpecifyKind(CurrentDateTime, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    public void Initialize(DateTime serverTimeStart)
    {
        ServerTimeStart = serverTimeStart.Kind == DateTimeKind.Local
            ? serverTimeStart.ToUniversalTime()
            : DateTime.SpecifyKind(serverTimeStart, DateTimeKind.Utc);
        LocalTimeStart = DeviceUtcNow;
        _elapsedTime = TimeSpan.Zero;
        IsInitialized = true;
        TimeShift = TimeSpan.Zero;
        _model = new TimersMechanicModel();
        _controller = new TimersController();
        _controller.Init(this, _model, _fixedStep);
        if (_dataCache != null) _dataProvider.Init(_dataCache);
        else Debugger.LogWarning("TimeSystem: no configuration cache; the server day starts at midnight UTC");
    }

    public void DebugTimeShift(TimeSpan seconds)
    {
        _elapsedTime += seconds;
        TimeShift += seconds;
    }

    public void Reset()
    {
        _model.Reset();
        _controller.Reset();
        IsInitialized = false;
    }

    public DateTime GetNextServerDayStart() => TimeTables.NextDayStart(CurrentDateTime, ServerDayStart);

    private DateTime DeviceUtcNow => _clock.UtcNow.UtcDateTime;

    private void Advance()
    {
        var candidate = DeviceUtcNow - LocalTimeStart + TimeShift;
        if (candidate - _elapsedTime >= TimeSpan.Zero) _elapsedTime = candidate;
    }
}

/// <summary>Ticks the registered timers once per physics step with the current server time.</summary>
public sealed class TimersController
{
    private TimersMechanicModel? _mechanicModel;
    private readonly List<ITimerTicker> _timerTickers = new();
    private ITimeSystem? _timeSystem;
    private ISignal? _updateSignal;
    private readonly Action _onStep;

    public TimersController() => _onStep = OnStep;

    public void Init(ITimeSystem timeSystem, TimersMechanicModel mechanicModel, ISignal? updateSignal)
    {
        _timeSystem = timeSystem;
        _mechanicModel = mechanicModel;
        _updateSignal = updateSignal;
        updateSignal?.add(_onStep);
    }

    public void Update(long currentTime)
    {
        if (_mechanicModel == null) return;
        _timerTickers.Clear();
        _timerTickers.AddRange(_mechanicModel.Timers);
        foreach (var ticker in _timerTickers) ticker.Tick(currentTime);
    }

    public void Reset() => _updateSignal?.remove(_onStep);

    private void OnStep()
    {
        if (_timeSystem != null) Update(_timeSystem.CurrentServerTimeMs);
    }
}

/// <summary>Knows the UTC time of day at which a server day starts, from the table "serverDay".</summary>
public sealed class TimeDataProvider
{
    public const string SERVER_DAY_CONFIG_NAME = TimeTables.SERVER_DAY_CONFIG_NAME;

    /// <summary>Midnight UTC until the table arrives.</summary>
    public TimeSpan ServerDayStart { get; private set; }

    public void Init(IDataCache dataCache)
    {
        dataCache.Register(TimeTables.ServerDay, Apply);
    }

    private void Apply(Orv.Commons.Configs.ConfigRows<int, ServerDayData> table)
    {
        // The table holds one valid record; a text that is not a time of day leaves the start unchanged.
        ServerDayStart = TimeTables.DayStartOf(table.Values, ServerDayStart);
    }
}
