/*
 * Plays a comic as nested sequences: the view runs a page, the page runs strips, and a strip
 * reveals its image layers. Play and Reveal carry control down, and completion callbacks bring it
 * back up to move the step index, until the view raises OnPageAnimEnded and waits for a call to
 * show the next page. Initialize must come before Play, because it gives the pages the audio
 * manager they pass on to the layers. Stopping a page or strip drops its completion, so an
 * interrupted one does not report that it ended.
 */
using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.SimpleDebugger.Runtime;

namespace Orv.ComicSystem.Runtime.View.ComicComponents.Layer
{
    /// <summary>How a layer comes into view.</summary>
    public enum LayerRevealType
    {
        Fade = 0,
        ScalePop = 1,
        Slide = 2,
        Instant = 3,
    }

    /// <summary>A sound played at a time of a layer's reveal (seconds from its start).</summary>
    public sealed record SfxData(string Sound, float Time)
    {
        /// <summary>The sound has been played and is still the layer's.</summary>
        public bool Playing { get; set; }

        public void Play(IAudioManager? audio)
        {
            audio?.Play(Sound);
            // Set even when audio is null. ComicLayer.OnDisable reads the mark to choose which
            // sounds to stop, then clears it.
            Playing = true;
        }
    }

    /// <summary>A burst of particles played at a time of a layer's reveal.</summary>
    public sealed record VfxData(float Time, ComicBurst? Particles);

    /// <summary>Comic particles: an image that flashes out from the layer and fades (an impact star, speed lines).</summary>
    public sealed class ComicBurst : Component
    {
        private Tween? _tween;

        public Image? Image { get; set; }
        public float Duration { get; set; } = 0.45f;
        public float FromScale { get; set; } = 0.4f;
        public float ToScale { get; set; } = 1.25f;
        public int Plays { get; private set; }

        public void Play()
        {
            Plays++;
            // A burst replayed before it ends must drop its old tween, or two of them would drive
            // the same scale and colour.
            _tween?.Kill();
            SceneObject.SetActive(true);
            var t = Transform;
            t.LocalScale = new Vector3(FromScale);
            if (Image != null) Image.Color = Image.Color with { A = 1f };
            // Scale and fade start together: by default the image grows from 0.4 to 1.25 while its
            // alpha falls from 1 to 0 over 0.45 seconds. Without an image just the scale runs.
            var sequence = World.Tweens().Sequence().Append(t.ScaleTo(ToScale, Duration).SetEase(Ease.OutBack));
            if (Image != null) sequence.Join(Image.FadeTo(0f, Duration).SetEase(Ease.InQuad));
            _tween = sequence.SetUpdate(true).SetLink(SceneObject).OnComplete(() => SceneObject.SetActive(false));
        }
    }

    /// <summary>
    /// One image panel of a strip: hidden until revealed by a fade, a pop, a slide or at once, with its sounds and
    /// particles at their times; a sound or particle later than the motion lengthens the reveal.
    /// </summary>
    public sealed class ComicLayer : Component
    {
        private Tween? _tween;
        private IAudioManager? _audio;

        public CanvasGroup? CanvasGroup { get; set; }
        public RectTransform? RectTransform { get; set; }
        public LayerRevealType LayerRevealType { get; set; }
        public float Duration { get; set; } = 0.3f;
        public Ease Ease { get; set; } = Ease.Linear;
        public Vector2 SlideOffset { get; set; }
        public float PopStartScale { get; set; } = 0.6f;
        public List<SfxData> Sounds { get; } = new();
        public List<VfxData> Particles { get; } = new();

        public bool IsRevealing => _tween is { IsActive: true };

        public void SetAudio(IAudioManager? audio) => _audio = audio;

        /// <summary>Hidden and in place, ready to be revealed.</summary>
        public void ResetLayer()
        {
            // Killed before the values are written, since a live tween would go on moving them
            // away from the hidden state.
            _tween?.Kill();
            _tween = null;
            Set(0f, Vector2.Zero, 1f);
        }

        /// <summary>Shown whole, at once.</summary>
        public void ShowAtOnce()
        {
            _tween?.Kill();
            _tween = null;
            Set(1f, Vector2.Zero, 1f);
        }

        /// <summary>
        /// Writes alpha, position and scale in one go, so a state is replaced as a whole. A missing
        /// CanvasGroup or RectTransform is passed over.
        /// </summary>
        private void Set(float alpha, Vector2 position, float scale)
        {
            if (CanvasGroup != null) CanvasGroup.Alpha = alpha;
            if (RectTransform != null) RectTransform.AnchoredPosition = position;
            Transform.LocalScale = new Vector3(scale, scale, 1f);
        }

        /// <summary>
        /// Builds the reveal on one timeline, with sounds and particles as callbacks beside the
        /// motion, and returns it for the strip to append to its own sequence. With Duration 0.3
        /// and a sound at 0.8 the reveal lasts 0.8 seconds, and the strip's next step waits for
        /// that.
        /// </summary>
        public Sequence Reveal()
        {
            _tween?.Kill();
            var sequence = World.Tweens().Sequence().SetUpdate(true);
            foreach (var sound in Sounds)
            {
                var s = sound;
                // A negative time plays at the start. The audio manager is read when the callback
                // fires, not when the sequence is built.
                sequence.InsertCallback(Math.Max(0f, s.Time), () => s.Play(_audio));
            }
            foreach (var particle in Particles)
            {
                if (particle.Particles is not { } burst) continue;
                sequence.InsertCallback(Math.Max(0f, particle.Time), burst.Play);
            }
            switch (LayerRevealType)
            {
                case LayerRevealType.Fade:
                    // Keeps the present position, unlike the pop, slide and instant cases; after
                    // ResetLayer that is zero.
                    Set(0f, RectTransform?.AnchoredPosition ?? Vector2.Zero, 1f);
                    if (CanvasGroup != null) sequence.Insert(0f, CanvasGroup.FadeTo(1f, Duration).SetEase(Ease));
                    break;
                case LayerRevealType.ScalePop:
                    Set(1f, Vector2.Zero, PopStartScale);
                    sequence.Insert(0f, Transform.ScaleTo(1f, Duration).SetEase(Ease));
                    break;
                case LayerRevealType.Slide:
                    // SlideOffset is the starting point and zero the resting place, so an offset
                    // of (300, 0) travels 300 units back along x.
                    Set(1f, SlideOffset, 1f);
                    if (RectTransform != null) sequence.Insert(0f, RectTransform.AnchorPosTo(Vector2.Zero, Duration).SetEase(Ease));
                    break;
                case LayerRevealType.Instant:
                    Set(1f, Vector2.Zero, 1f);
                    sequence.AppendInterval(0f);
                    break;
                default:
                    // An unknown type gets no motion, but the completion set below still shows the
                    // layer whole.
                    Debugger.LogError("Unknown reveal type: " + LayerRevealType);
                    break;
            }
            // Ends the known types on the same resting state, whatever values the easing curve
            // left behind.
            sequence.OnComplete(() => Set(1f, Vector2.Zero, 1f)).SetLink(SceneObject);
            _tween = sequence;
            return sequence;
        }

        /// <summary>
        /// Turning the layer off mid-reveal must end its motion and silence what it started.
        /// Clearing the mark keeps a second disable from stopping a sound that was not played
        /// again.
        /// </summary>
        protected override void OnDisable()
        {
            _tween?.Kill();
            _tween = null;
            foreach (var sound in Sounds)
            {
                if (!sound.Playing) continue;
                sound.Playing = false;
                _audio?.Stop(sound.Sound);
            }
        }
    }
}

namespace Orv.ComicSystem.Runtime.View.ComicComponents.Strip
{
    using Orv.ComicSystem.Runtime.View.ComicComponents.Layer;

    public enum StripStepType
    {
        RevealLayer = 0,
        Wait = 1,
    }

    /// <summary>
    /// A reveal step reads LayerIndex and the two delays, a wait step just WaitDuration. A
    /// 0.3-second layer with DelayBefore 0.2 and DelayAfter 0.5 holds the strip for 1 second.
    /// </summary>
    public sealed record StripStepData(StripStepType Type, int LayerIndex = 0, float DelayBefore = 0f, float DelayAfter = 0f, float WaitDuration = 0f);

    /// <summary>A row of a page: its layers revealed one by one by its steps, with waits between them.</summary>
    public sealed class ComicStrip : Component
    {
        private Tween? _tween;
        /// <summary>
        /// Doubles as the running flag behind IsStepping: set by Play, cleared when the steps run
        /// out or on Stop.
        /// </summary>
        private Action? _completion;
        private int _stepIndex = -1;

        public List<ComicLayer?> Layers { get; } = new();
        public List<StripStepData> Steps { get; } = new();

        public bool IsStepping => _completion != null;

        /// <summary>
        /// Must run before the layers are revealed, as it hides them and gives them the manager
        /// their sounds play through; ComicPage.Play does this for its strips.
        /// </summary>
        public void ResetLayers(IAudioManager? audio)
        {
            foreach (var layer in Layers)
            {
                if (layer == null) continue;
                layer.ResetLayer();
                layer.SetAudio(audio);
            }
        }

        public void Play(Action completion)
        {
            // Comes first because Stop clears _completion and would wipe the new one.
            Stop();
            _completion = completion;
            _stepIndex = -1;
            NextStep();
        }

        private void NextStep()
        {
            _stepIndex++;
            if (_stepIndex >= Steps.Count)
            {
                // Taken out of the field before the call, because the callback may play this same
                // strip again, and clearing afterwards would erase the new completion.
                var completion = _completion;
                _completion = null;
                completion?.Invoke();
                return;
            }
            var step = Steps[_stepIndex];
            switch (step.Type)
            {
                case StripStepType.Wait:
                    _tween = SceneObject.DelayedCall(step.WaitDuration, NextStep, unscaled: true).SetId(this);
                    break;
                case StripStepType.RevealLayer:
                    // An index out of range or an empty slot is passed over at once, without its
                    // delays. With three layers, index 3 goes straight to the next step.
                    if (step.LayerIndex < 0 || step.LayerIndex >= Layers.Count || Layers[step.LayerIndex] is not { } layer)
                    {
                        NextStep();
                        return;
                    }
                    var sequence = World.Tweens().Sequence().SetUpdate(true).SetId(this);
                    if (step.DelayBefore > 0f) sequence.AppendInterval(step.DelayBefore);
                    sequence.Append(layer.Reveal());
                    if (step.DelayAfter > 0f) sequence.AppendInterval(step.DelayAfter);
                    _tween = sequence.OnComplete(NextStep).SetLink(SceneObject);
                    break;
                default:
                    Debugger.LogError("Unknown step type: " + step.Type);
                    break;
            }
        }

        /// <summary>Stops the strip and shows every layer its reveal steps name.</summary>
        public void CompleteAtOnce()
        {
            // Stop drops the completion, so the caller is not told; ComicPage.InstantCompletePage
            // reports the end itself. Layers that no reveal step names stay as they are.
            Stop();
            foreach (var step in Steps)
                if (step.Type == StripStepType.RevealLayer && step.LayerIndex >= 0 && step.LayerIndex < Layers.Count)
                    Layers[step.LayerIndex]?.ShowAtOnce();
        }

        public void Stop()
        {
            _completion = null;
            _tween?.Kill();
            _tween = null;
            World.Tweens().KillById(this);
        }

        protected override void OnDisable() => Stop();
    }
}

namespace Orv.ComicSystem.Runtime.View.ComicComponents.Page
{
    using Orv.ComicSystem.Runtime.View.ComicComponents.Strip;

    public enum PageStepType
    {
        PlayStrip = 0,
        Wait = 1,
    }

    public sealed record PageStepData(PageStepType Type, int StripIndex = 0, float WaitDuration = 0f);

    /// <summary>A page of a comic: its strips played in the order of its steps, with waits between them.</summary>
    public sealed class ComicPage : Component
    {
        private IAudioManager? _audio;
        /// <summary>
        /// The strip now playing, or null during waits; Stop needs it to halt the level below.
        /// </summary>
        private ComicStrip? _currentStrip;
        private Action? _completion;
        private int _stepIndex = -1;
        private Tween? _tween;

        public List<ComicStrip?> Strips { get; } = new();
        public List<PageStepData> Steps { get; } = new();

        /// <summary>
        /// True from Play until the steps run out, the page is stopped or it is completed at once.
        /// ComicView reads it to tell a skip from a normal move to the next page.
        /// </summary>
        public bool IsPlaying { get; private set; }
        public ComicStrip? CurrentStrip => _currentStrip;

        public void SetAudio(IAudioManager? audio) => _audio = audio;

        public void Play(Action completion)
        {
            Stop();
            _completion = completion;
            _stepIndex = -1;
            IsPlaying = true;
            // Strips that no step names are reset as well, so the page starts with its layers
            // hidden. Stopping a strip before the reset keeps an old run from revealing layers
            // afterwards.
            foreach (var strip in Strips)
            {
                if (strip == null) continue;
                strip.Stop();
                strip.ResetLayers(_audio);
            }
            NextStep();
        }

        private void NextStep()
        {
            _stepIndex++;
            if (_stepIndex >= Steps.Count)
            {
                // Lowered before the callback, since a listener that asks for the next page
                // straight away is refused while IsPlaying is true.
                IsPlaying = false;
                var completion = _completion;
                _completion = null;
                completion?.Invoke();
                return;
            }
            var step = Steps[_stepIndex];
            switch (step.Type)
            {
                case PageStepType.Wait:
                    _tween = SceneObject.DelayedCall(step.WaitDuration, NextStep, unscaled: true).SetId(this);
                    break;
                case PageStepType.PlayStrip:
                    if (step.StripIndex < 0 || step.StripIndex >= Strips.Count || Strips[step.StripIndex] is not { } strip)
                    {
                        NextStep();
                        return;
                    }
                    _currentStrip = strip;
                    strip.Play(() =>
                    {
                        // Must be cleared before NextStep, which may set it to the following
                        // strip.
                        _currentStrip = null;
                        NextStep();
                    });
                    break;
                default:
                    Debugger.LogError("Unknown step type: " + step.Type);
                    break;
            }
        }

        /// <summary>Every strip of the page shown whole at once; the page ends as usual.</summary>
        public void InstantCompletePage()
        {
            // Read before Stop, which sets the field to null. On a page that is not playing it is
            // null already, so the strips are shown but no end is reported.
            var completion = _completion;
            Stop();
            foreach (var step in Steps)
                if (step.Type == PageStepType.PlayStrip && step.StripIndex >= 0 && step.StripIndex < Strips.Count)
                    Strips[step.StripIndex]?.CompleteAtOnce();
            IsPlaying = false;
            completion?.Invoke();
        }

        /// <summary>
        /// Ends the page silently and can be called when nothing runs. The current strip is stopped
        /// too, because its completion would otherwise call NextStep here.
        /// </summary>
        public void Stop()
        {
            IsPlaying = false;
            _completion = null;
            _currentStrip?.Stop();
            _currentStrip = null;
            _tween?.Kill();
            _tween = null;
            World.Tweens().KillById(this);
        }
    }
}

namespace Orv.ComicSystem.Runtime.View.ComicComponents
{
    using Orv.ComicSystem.Runtime.View.ComicComponents.Page;

    /// <summary>A comic's view: its pages one after another, with the comic's music while it shows.</summary>
    public sealed class ComicView : Component
    {
        private IAudioManager? _audio;
        private bool _musicPlaying;

        public List<ComicPage?> Pages { get; } = new();
        /// <summary>The music played while the comic shows (a sound id), or null.</summary>
        public string? Music { get; set; }
        public ComicPage? CurrentPage { get; private set; }
        public int PageIndex { get; private set; } = -1;

        public event Action? OnPageAnimEnded;

        public void Initialize(IAudioManager? audio)
        {
            _audio = audio;
            foreach (var page in Pages)
            {
                if (page == null) continue;
                page.SetAudio(audio);
                page.SceneObject.SetActive(false);
            }
        }

        public void Play()
        {
            PageIndex = -1;
            if (!string.IsNullOrEmpty(Music))
            {
                _audio?.Play(Music);
                _musicPlaying = true;
            }
            TryPlayNext();
        }

        /// <summary>
        /// Moves to the next page that exists and returns false when none is left. With pages A,
        /// null, B and A showing, A is stopped and hidden, index 1 is passed over and B plays at
        /// index 2. From the last page it returns false before touching it, so that page stays on
        /// screen.
        /// </summary>
        public bool TryPlayNext()
        {
            while (true)
            {
                if (PageIndex + 1 >= Pages.Count) return false;
                PageIndex++;
                if (CurrentPage != null)
                {
                    // Dropping the completion here keeps a skipped page from raising
                    // OnPageAnimEnded.
                    CurrentPage.Stop();
                    CurrentPage.SceneObject.SetActive(false);
                }
                CurrentPage = Pages[PageIndex];
                if (CurrentPage == null) continue;
                CurrentPage.SceneObject.SetActive(true);
                CurrentPage.Play(PageShowCompleted);
                return true;
            }
        }

        /// <summary>The next page, when the current one has finished playing.</summary>
        public bool TryShowNextPage() => CurrentPage is { IsPlaying: false } && TryPlayNext();

        /// <summary>Leaves a page that is still playing for the next one.</summary>
        public bool TrySkipPageAnimation() => CurrentPage is { IsPlaying: true } && TryPlayNext();

        private void PageShowCompleted() => OnPageAnimEnded?.Invoke();

        protected override void OnDisable()
        {
            CurrentPage = null;
            if (!_musicPlaying || Music == null) return;
            _musicPlaying = false;
            // Music is read again here, so changing it while the comic shows would stop a
            // different sound from the one started.
            _audio?.Stop(Music);
        }
    }
}
