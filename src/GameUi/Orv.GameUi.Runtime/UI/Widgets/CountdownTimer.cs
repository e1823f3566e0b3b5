using System.Globalization;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.UI;

/// <summary>
/// Counts a duration down on game time and keeps its state in the device store, so a countdown goes on across
/// restarts from the time that passed while the game was closed.
/// </summary>
public class CountdownTimer : Component
{
    public const string FullTimerKeyMark = "CountdownTimer_FullTime";
    public const string TimerKeyMark = "CountdownTimer_RemainingTime";
    public const string TimerRunningKeyMark = "CountdownTimer_IsRunning";
    public const string TimerStartTimeKeyMark = "CountdownTimer_StartTime";

    private float _countdownTime;
    private float _remainingTime;
    private bool _isTimerRunning;
    private string _keyword = string.Empty;
    private Action<bool>? _timerFinished;

    /// <summary>True when the run was stopped by hand; false when it ran out or a stopped timer was loaded.</summary>
    public event Action<bool>? TimerFinished;
    public event Action<float>? TimerStarted;

    /// <summary>The device store; the world's store unless a test gives its own.</summary>
    public IKeyValueStore? Store { get; set; }
    /// <summary>The local clock; the world's clock unless a test gives its own.</summary>
    public IClock? Clock { get; set; }

    public float CountdownTime => _countdownTime;
    public float RemainingTime => _remainingTime;
    /// <summary>Remaining over full time; 0 while the full time is 0.</summary>
    public float NormalizedRemainingTime => ProgressEasing.Fraction(_remainingTime, _countdownTime);
    public bool IsRunning => _isTimerRunning;
    public string Keyword => _keyword;

    public string FullTimeKey => FullTimerKeyMark + "_" + _keyword;
    public string TimerKey => TimerKeyMark + "_" + _keyword;
    public string TimerRunningKey => TimerRunningKeyMark + "_" + _keyword;
    public string TimerStartTimeKey => TimerStartTimeKeyMark + "_" + _keyword;

    private IKeyValueStore StoreOrWorld => Store ??= World.KeyValueStore;
    private IClock ClockOrWorld => Clock ??= World.Clock;

    public void Initialize(string firstWord, string secondWord, Action<bool>? timerFinished)
    {
        _timerFinished = timerFinished;
        _keyword = firstWord + "_" + secondWord;
        Load();
    }

    public void StartTimer(float seconds)
    {
        TimerStarted?.Invoke(seconds);
        _countdownTime = seconds;
        _remainingTime = seconds;
        _isTimerRunning = true;
        Save();
    }

    public void StopTimer()
    {
        if (!_isTimerRunning) return;
        Debugger.Log("CountdownTime.StopTimer");
        _isTimerRunning = false;
        TimerFinished?.Invoke(true);
        _timerFinished?.Invoke(true);
        Save();
    }

    protected override void Update()
    {
        if (!_isTimerRunning) return;
        _remainingTime -= World.Time.DeltaTime;
        if (_remainingTime <= 0f) Finish("Update.Timer finished!");
    }

    protected override void OnDisable()
    {
        if (_keyword.Length > 0) Save();
    }

    private void Finish(string line)
    {
        _remainingTime = 0f;
        _isTimerRunning = false;
        TimerFinished?.Invoke(false);
        _timerFinished?.Invoke(false);
        Debugger.Log(line);
    }

    private void Load()
    {
        var store = StoreOrWorld;
        if (!store.HasKey(TimerKey))
        {
            _remainingTime = 0f;
            _isTimerRunning = false;
            return;
        }
        _countdownTime = store.GetFloat(FullTimeKey);
        _remainingTime = store.GetFloat(TimerKey);
        _isTimerRunning = store.GetInt(TimerRunningKey) == 1;
        var saved = store.GetString(TimerStartTimeKey);
        if (string.IsNullOrEmpty(saved)) return;
        if (!long.TryParse(saved, NumberStyles.Integer, CultureInfo.InvariantCulture, out var binary) || !TryFromBinary(binary, out var savedAt))
        {
            // A damaged entry cannot say how long the game was closed: the timer goes on from what it stored.
            Debugger.LogWarning("CountdownTimer: unreadable saved time for " + _keyword);
            return;
        }
        var elapsed = ClockOrWorld.UtcNow.UtcDateTime - savedAt.ToUniversalTime();
        if (!_isTimerRunning)
        {
            TimerFinished?.Invoke(false);
            _timerFinished?.Invoke(false);
            return;
        }
        TimerStarted?.Invoke(_countdownTime);
        _remainingTime -= (float)elapsed.TotalSeconds;
        if (_remainingTime <= 0f) Finish("Timer finished!");
    }

    private static bool TryFromBinary(long binary, out DateTime value)
    {
        try
        {
            value = DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            value = default;
            return false;
        }
    }

    private void Save()
    {
        var store = StoreOrWorld;
        store.SetFloat(FullTimeKey, _countdownTime);
        store.SetFloat(TimerKey, _remainingTime);
        store.SetInt(TimerRunningKey, _isTimerRunning ? 1 : 0);
        var now = ClockOrWorld.UtcNow.LocalDateTime;
        store.SetString(TimerStartTimeKey, now.ToBinary().ToString(CultureInfo.InvariantCulture));
        store.Save();
    }
}

/// <summary>Shows a countdown timer as a fill and an "hours:minutes:seconds" text; hours go past 24.</summary>
public class CountdownTimerUI : Component
{
    public CountdownTimer? Timer { get; set; }
    public Label? TimerText { get; set; }
    public Image? Fill { get; set; }

    protected override void Update()
    {
        if (Timer == null) return;
        if (Fill != null) Fill.FillAmount = Timer.NormalizedRemainingTime;
        if (TimerText != null) TimerText.Text = FormatTime(Timer.RemainingTime);
    }

    /// <summary>The whole hours (not wrapped at 24), minutes and seconds of <paramref name="seconds"/>, each at least two digits.</summary>
    public static string FormatTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        return Orv.Utils.Runtime.FormatUtils.FormatClock((long)Math.Floor(seconds));
    }
}
