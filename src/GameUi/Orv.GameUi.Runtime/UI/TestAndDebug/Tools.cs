using System.Globalization;
using Orv.Core.Runtime.UI.TestAndDebug;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.TimeSystem.Runtime;

namespace Tools.CheatFpsLabel.Runtime
{
    /// <summary>
    /// Shows the frame rate ("FPS: {0}"), from the unscaled frame time smoothed each frame. Only with the debug
    /// option: otherwise it removes its object when it starts.
    /// </summary>
    public sealed class CheatFpsLabel : Component
    {
        public const string FormatKey = "UI_Screens_Dev_Fps";

        private DebugOptions _options = null!;
        private float _smoothing = 0.1f;
        private float _deltaTime;
        private Orv.AddressablesSystem.Abstractions.ILocalizationService _texts = null!;

        private string Format => _texts.Translate(FormatKey) is var format && format != FormatKey ? format : "FPS: {0}";

        /// <summary>The debug option, and the texts (the counter's caption in the player's language).</summary>
        public void Inject(DebugOptions options, Orv.AddressablesSystem.Abstractions.ILocalizationService texts)
        {
            _options = options;
            _texts = texts;
        }

        public Label? Label { get; set; }

        /// <summary>How much of each new frame time enters the smoothed one (0.01 to 1).</summary>
        public float Smoothing
        {
            get => _smoothing;
            set => _smoothing = Math.Clamp(value, 0.01f, 1f);
        }

        protected override void Start()
        {
            if (!_options.Enabled) SceneObject.Destroy();
        }

        protected override void Update()
        {
            if (Label != null) Label.Text = Next(World.Time.UnscaledDeltaTime);
        }

        /// <summary>Takes one frame's time and gives the text to show.</summary>
        public string Next(float unscaledDelta)
        {
            _deltaTime += (unscaledDelta - _deltaTime) * _smoothing;
            var rate = _deltaTime > 0f ? (int)Math.Round(1.0 / _deltaTime, MidpointRounding.ToEven) : 0;
            return string.Format(CultureInfo.InvariantCulture, Format, rate);
        }
    }

    /// <summary>
    /// Shows a frame that took long ("FREEZE: {0:0} ms") for a while in proportion to its length, then fades it out
    /// over its last second. Only with the debug option.
    /// </summary>
    public sealed class CheatFreezeLabel : Component
    {
        public const string FormatKey = "UI_Screens_Dev_Freeze";

        private DebugOptions _options = null!;
        private Color _baseColor = Color.White;
        private bool _started;
        private Orv.AddressablesSystem.Abstractions.ILocalizationService _texts = null!;

        private string Format => _texts.Translate(FormatKey) is var format && format != FormatKey ? format : "FREEZE: {0:0} ms";

        /// <summary>The debug option, and the texts (the caption in the player's language).</summary>
        public void Inject(DebugOptions options, Orv.AddressablesSystem.Abstractions.ILocalizationService texts)
        {
            _options = options;
            _texts = texts;
        }

        public Label? Label { get; set; }

        /// <summary>A dark plate behind the text, shown and faded with it.</summary>
        public Image? Backdrop { get; set; }

        public float FreezeThresholdSeconds { get; set; } = 0.1f;
        public float HoldMultiplier { get; set; } = 10f;
        public float MaxHoldTime { get; set; } = 5f;
        public float ReplaceK { get; set; } = 0.8f;
        public float ReplaceIfAlphaBelow { get; set; } = 0.3f;

        public bool IsActive { get; private set; }
        public float CurrentFreeze { get; private set; }
        public float HoldTimeLeft { get; private set; }
        public float Alpha { get; private set; }
        public string Text { get; private set; } = string.Empty;

        protected override void Start()
        {
            if (!_options.Enabled)
            {
                SceneObject.Destroy();
                return;
            }
            Begin();
        }

        /// <summary>Remembers the label's colour and shows nothing.</summary>
        public void Begin()
        {
            _started = true;
            if (Label != null) _baseColor = Label.Color;
            IsActive = false;
            Show(string.Empty, 0f);
        }

        protected override void Update()
        {
            if (_started) Step(World.Time.UnscaledDeltaTime);
        }

        /// <summary>One frame of <paramref name="frame"/> seconds.</summary>
        public void Step(float frame)
        {
            if (frame >= FreezeThresholdSeconds && (!IsActive || Alpha < ReplaceIfAlphaBelow || frame >= CurrentFreeze * ReplaceK))
            {
                CurrentFreeze = frame;
                IsActive = true;
                HoldTimeLeft = MathF.Min(MaxHoldTime, HoldMultiplier * frame);
                Show(string.Format(CultureInfo.InvariantCulture, Format, frame * 1000f), 1f);
                return;
            }
            if (!IsActive) return;
            HoldTimeLeft -= frame;
            var alpha = Math.Clamp(HoldTimeLeft, 0f, 1f);
            if (alpha <= 0f)
            {
                IsActive = false;
                Show(string.Empty, 0f);
                return;
            }
            Show(Text, alpha);
        }

        private void Show(string text, float alpha)
        {
            Text = text;
            Alpha = alpha;
            if (Backdrop != null) Backdrop.Color = Backdrop.Color with { A = 0.55f * alpha };
            if (Label == null) return;
            Label.Text = text;
            Label.Color = _baseColor with { A = _baseColor.A * alpha };
        }
    }
}

namespace Orv.TimeSystem.Test
{
    /// <summary>
    /// A keyboard demonstration of the time system's countdowns: T starts a timer of <see cref="Duration"/> seconds and
    /// its progress, whole seconds and end are logged. Only with the debug option.
    /// </summary>
    public sealed class TimerExample : Component
    {
        private DebugOptions _options = null!;
        private ITimeSystem _timeSystem = null!;
        private OneShotTimer? _timer;

        public void Inject(DebugOptions options, ITimeSystem timeSystem)
        {
            _options = options;
            _timeSystem = timeSystem;
        }

        public int Duration { get; set; } = 30;

        public OneShotTimer? Timer => _timer;

        protected override void Update()
        {
            if (_options.Enabled && World.Input.GetKeyDown(Key.T)) StartTimer();
        }

        public void StartTimer()
        {
            var timer = new OneShotTimer(TimeSpan.FromSeconds(Duration), _timeSystem.CurrentDateTime);
            _timer = timer;
            Action progress = () => Debugger.Message(string.Format(CultureInfo.InvariantCulture, "Timer progress: {0:P1}, Lost: {1:F1}\u0441",
                timer.NormalizedProgress, timer.RemainingTime.TotalSeconds));
            Action second = () => Debugger.Message(string.Format(CultureInfo.InvariantCulture, "Timer 1sec! Lost: {0}\u0441",
                (int)timer.RemainingTime.TotalSeconds));
            Action? complete = null;
            complete = () =>
            {
                Debugger.Message("Timer Complete");
                timer.OnUpdated.remove(progress);
                timer.SecondUpdated.remove(second);
                timer.OnCompleted.remove(complete!);
                _timeSystem.Model.RemoveTimer(timer);
            };
            timer.OnUpdated.add(progress);
            timer.SecondUpdated.add(second);
            timer.OnCompleted.add(complete);
            _timeSystem.Model.AddTimer(timer);
            Debugger.Message(string.Format(CultureInfo.InvariantCulture, "Timer created: {0} sec", Duration));
        }
    }
}

namespace Orv.Tools.AudioCutter.Runtime
{
    /// <summary>Plays only a section of its audio source's clip: from <see cref="StartTime"/> to <see cref="FinishTime"/> seconds, looping back or stopping at the end.</summary>
    public sealed class AudioCutter : Component
    {
        public Orv.Engine.Audio.AudioSource? AudioSource { get; set; }

        public float StartTime { get; set; }

        public float FinishTime { get; set; }

        public bool IsValid { get; private set; }

        protected override void Awake()
        {
            AudioSource ??= GetComponent<Orv.Engine.Audio.AudioSource>();
            Validate();
        }

        protected override void Start() => Validate();

        /// <summary>Checks the settings (also after they are edited); an invalid cutter leaves its source alone.</summary>
        public void Validate()
        {
            IsValid = false;
            if (AudioSource == null)
            {
                Debugger.LogWarning("AudioCutter can't validate. AudioSource is null");
                return;
            }
            if (StartTime >= FinishTime)
            {
                Debugger.LogWarning("AudioCutter can't validate. Finish time is less than start time");
                return;
            }
            IsValid = true;
        }

        protected override void Update()
        {
            if (!IsValid || AudioSource is not { IsPlaying: true } source) return;
            if (source.Time < StartTime) source.Time = StartTime;
            if (source.Time < FinishTime) return;
            if (source.Loop) source.Time = StartTime;
            else source.Stop();
        }
    }
}
