using System.Globalization;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Offers.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Windows;

namespace Orv.Offers.Runtime;

/// <summary>Countdown texts of the map widgets.</summary>
public static class WidgetTime
{
    /// <summary>
    /// "hh:mm:ss" with the hours counted in full, so a pack of three days reads "72:00:00" rather than wrapping
    /// to the hour of its last day; a time at or below zero reads "00:00:00".
    /// </summary>
    public static string Format(TimeSpan time) => Orv.Utils.Runtime.FormatUtils.FormatClock(time);
}

/// <summary>
/// Pulses the alpha of its canvas group between 1 and <see cref="MinAlpha"/> on unscaled time, without end,
/// once <see cref="Blink"/> is called. Disabled, it rests at full alpha and resumes when enabled again.
/// </summary>
public sealed class TimerBlink : Component
{
    private CanvasGroup? _group;
    private double _phase;
    private bool _running;

    public float HalfPeriod { get; set; } = 0.35f;
    public float MinAlpha { get; set; } = 0.15f;
    public bool IsBlinking { get; private set; }

    protected override void Awake()
    {
        _group = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        _group.Alpha = 1f;
    }

    public void Blink()
    {
        IsBlinking = true;
        _running = true;
        _phase = 0;
        if (_group != null) _group.Alpha = 1f;
    }

    protected override void OnEnable()
    {
        if (IsBlinking) Blink();
    }

    protected override void OnDisable()
    {
        _running = false;
        if (_group != null) _group.Alpha = 1f;
    }

    protected override void Update() => Step(World.Time.UnscaledDeltaTime);

    /// <summary>Advances the pulse: down over one half period, up over the next, with an in-out sine ease.</summary>
    public void Step(float unscaledDelta)
    {
        if (!_running || _group == null || HalfPeriod <= 0f) return;
        _phase = (_phase + unscaledDelta) % (2 * HalfPeriod);
        var t = _phase < HalfPeriod ? _phase / HalfPeriod : 2 - _phase / HalfPeriod;
        var eased = (1 - Math.Cos(Math.PI * t)) / 2;
        _group.Alpha = (float)(1 - (1 - MinAlpha) * eased);
    }
}

/// <summary>
/// The map widget of one started timed pack: the countdown to the end of the pack's duration, the complete look
/// once the pack can be completed, the blinking timer once time has run out, the time-finish dialogue shown once,
/// and the button that opens the pack window.
/// </summary>
public sealed class TimedPackWidget : Component, ITimedPackInitializable
{
    public const double UPDATE_FREQUENCY = 0.3;

    private ITimeSystem _time = null!;
    private ITimedPackService _service = null!;
    private ITimedPackDialoguePresenter _dialogues = null!;
    private ITutorialSystem _tutorial = null!;
    private IWindowManager _windowManager = null!;
    private TimedPackLocalData? _local;
    private TimedPackClientModel? _model;
    private double _nextUpdate;
    private bool _bound;

    public Button? Button { get; set; }
    public SceneObject? ActiveObject { get; set; }
    public SceneObject? CompleteObject { get; set; }
    public Label? TimerText { get; set; }
    public TimerBlink? TimerBlink { get; set; }

    public TimedPackClientModel? Model => _model;

    public void Inject(ITimeSystem time, ITimedPackService service, ITimedPackDialoguePresenter dialogues,
        ITutorialSystem tutorial, IWindowManager windowManager)
    {
        _windowManager = windowManager;
        _time = time;
        _service = service;
        _dialogues = dialogues;
        _tutorial = tutorial;
    }

    public void Init(TimedPackLocalData localData, TimedPackClientModel model)
    {
        _local = localData;
        _model = model;
        UpdateTimer();
        _nextUpdate = World.Time.Time + UPDATE_FREQUENCY;
        var complete = _service.CanComplete(model.TimedPackId);
        CompleteObject?.SetActive(complete);
        ActiveObject?.SetActive(!complete);
        if (!_bound && Button != null)
        {
            _bound = true;
            Button.OnClick.AddListener(OpenWindow);
        }
        if (_tutorial.ActiveScenario is not { IsActive: true }) TryShowDialogue();
    }

    protected override void Update()
    {
        if (_model == null || World.Time.Time < _nextUpdate) return;
        UpdateTimer();
        _nextUpdate = World.Time.Time + UPDATE_FREQUENCY;
    }

    private void UpdateTimer()
    {
        if (TimerText == null || _local == null || _model == null || !TimerText.SceneObject.ActiveInHierarchy) return;
        var now = _time.CurrentDateTime;
        var end = _local.StartTime + _model.Duration;
        if (now >= end)
        {
            TimerText.Text = WidgetTime.Format(TimeSpan.Zero);
            if (TimerBlink is { IsBlinking: false }) TimerBlink.Blink();
            return;
        }
        TimerText.Text = WidgetTime.Format(end - now);
    }

    private void TryShowDialogue()
    {
        if (_model == null || !_service.MustShowDialogue(_model.TimedPackId)) return;
        _service.DialogueShown(_model.TimedPackId);
        _dialogues.ShowDialogue(_model.TimeFinishDialogueId ?? string.Empty);
    }

    private void OpenWindow()
    {
        try
        {
            var local = _local;
            var model = _model;
            if (local == null || model == null) return;
            _ = _windowManager.ShowAsync(WindowKeys.TimedPackWindow, window =>
            {
                TryShowDialogue();
                (window as ITimedPackInitializable)?.Init(local, model);
            });
        }
        catch (Exception e)
        {
            Debugger.LogError("Exception when showing timed pack window: " + e.Message + "\n" + e.StackTrace);
        }
    }

    protected override void OnDestroy() => Button?.OnClick.RemoveListener(OpenWindow);
}
