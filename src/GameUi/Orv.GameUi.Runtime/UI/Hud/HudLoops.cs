using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;

namespace Orv.Core.Runtime.UI;

/// <summary>
/// A load screen that fills by itself: while enabled the effect and interface sounds are muted and the bar runs from
/// 0 to 1 over <see cref="FakeProgressTime"/> seconds of game time; disabling it gives the sounds back and stops the bar.
/// </summary>
public sealed class FakeLoadScreenWindow : Component
{
    private IAudioManager _audio = null!;
    private Tween? _progressTween;

    public Slider? ProgressBar { get; set; }
    public float FakeProgressTime { get; set; } = 2f;

    /// <summary>The running fill, or null once it finished or was stopped.</summary>
    public Tween? ProgressTween => _progressTween;

    public void Inject(IAudioManager audioManager) => _audio = audioManager;

    protected override void OnEnable()
    {
        _audio.MuteSFX();
        RefreshValue(0f);
        var progress = 0f;
        Tween? tween = null;
        tween = World.Tweens().To(() => progress, v =>
            {
                progress = v;
                RefreshValue(v);
            }, 1f, FakeProgressTime)
            .SetLink(SceneObject)
            .OnKill(() =>
            {
                if (ReferenceEquals(_progressTween, tween)) _progressTween = null;
            });
        _progressTween = tween;
    }

    protected override void OnDisable()
    {
        _audio.UnmuteSFX();
        var running = _progressTween;
        _progressTween = null;
        running?.Kill();
    }

    public void RefreshValue(float progress)
    {
        if (ProgressBar != null) ProgressBar.Value = progress;
    }
}

/// <summary>
/// Draws the eye to its element: every <see cref="Interval"/> seconds of unscaled time the element shakes for
/// <see cref="ShakeDuration"/> and eases back to where it was placed, for as long as it is enabled.
/// </summary>
public sealed class SimpleShakingLoop : Component
{
    private RectTransform? _rect;
    private Vector2 _basePosition;
    private Sequence? _sequence;

    public float Interval { get; set; } = 2.5f;
    public float ShakeDuration { get; set; } = 0.18f;
    public float Strength { get; set; } = 6f;
    public int Vibrato { get; set; } = 20;
    /// <summary>Kept with the other settings; the engine's shake always picks its offsets at full randomness.</summary>
    public float Randomness { get; set; } = 90f;
    public float ReturnDuration { get; set; } = 0.08f;

    public Vector2 BasePosition => _basePosition;
    public bool IsLooping => _sequence is { IsActive: true };

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect != null) _basePosition = _rect.AnchoredPosition;
    }

    protected override void OnEnable() => StartLoop();

    public void StartLoop()
    {
        _sequence?.Kill();
        _sequence = null;
        if (_rect is not { } rect) return;
        var tweens = World.Tweens();
        var shake = tweens.Shake(() => new Vector3(rect.AnchoredPosition, 0f), v => rect.AnchoredPosition = new Vector2(v.X, v.Y),
            new Vector3(Strength, Strength, 0f), ShakeDuration, Vibrato, fadeOut: true, target: rect);
        var back = rect.AnchorPosTo(_basePosition, ReturnDuration).SetEase(Ease.OutQuad);
        _sequence = tweens.Sequence().AppendInterval(Interval).Append(shake).Append(back)
            .SetLoops(-1, LoopType.Restart).SetUpdate(true).SetLink(SceneObject);
    }

    protected override void OnDisable()
    {
        _sequence?.Kill();
        _sequence = null;
        if (_rect != null) _rect.AnchoredPosition = _basePosition;
    }
}
