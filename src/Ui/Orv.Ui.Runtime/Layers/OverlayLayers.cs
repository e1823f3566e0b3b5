using Orv.Engine;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Tools;

namespace Orv.Core.Runtime.UI.Layers;

/// <summary>
/// The versus splash that opens a squad battle: shown at once or after a delay (scaled time), and hidden after its
/// lifetime. The splash hides after its lifetime whether or not its sound could be played.
/// </summary>
public sealed class VsEffectLayer : Component
{
    private Orv.Engine.Tweens.Tween? _vsTween;
    private bool _isInited;
    private bool _vsSoundIsValid;
    private Orv.AudioSystem.Abstractions.IAudioManager _audioManager = null!;

    /// <summary>The audio manager that plays the splash's sound.</summary>
    public void Inject(Orv.AudioSystem.Abstractions.IAudioManager audioManager) => _audioManager = audioManager;

    public SceneObject? VsEffect { get; set; }
    public float VsEffectLifetime { get; set; } = 2f;
    /// <summary>Sound id of the splash; empty when it has none.</summary>
    public string? VsSoundReference { get; set; }

    public bool IsVisible => VsEffect is { ActiveSelf: true };

    protected override void Awake() => VsEffect?.SetActive(false);

    private void Init()
    {
        _vsSoundIsValid = !string.IsNullOrEmpty(VsSoundReference);
        _isInited = true;
    }

    public void Play(float? delay = null)
    {
        if (!_isInited)
            Init();
        VsEffect?.SetActive(false);
        if (delay is not { } seconds)
        {
            Show();
            return;
        }
        KillPending();
        _vsTween = DelayedCall.After(SceneObject, seconds, Show, unscaled: false);
    }

    private void Show()
    {
        _vsTween = null;
        VsEffect?.SetActive(true);
        if (_vsSoundIsValid)
            _audioManager.Play(VsSoundReference!);
        Hide();
    }

    private void Hide()
    {
        KillPending();
        _vsTween = DelayedCall.After(SceneObject, VsEffectLifetime, () =>
        {
            _vsTween = null;
            VsEffect?.SetActive(false);
        }, unscaled: false);
    }

    private void KillPending()
    {
        if (_vsTween != null)
        {
            _vsTween.Kill();
            _vsTween = null;
        }
    }

    protected override void OnDestroy() => KillPending();
}

/// <summary>The letterbox bars of a cinematic moment; each bar's animator draws and removes it on "IsVisible".</summary>
public sealed class MovieEffectLayer : Component
{
    public const string IsVisibleParameter = "IsVisible";

    /// <summary>One animator per bar (the top and the bottom one).</summary>
    public List<Orv.Ui.Runtime.WindowBackground.BackdropAnimator> Animators { get; } = new();

    public bool IsVisible { get; private set; }

    public void Show()
    {
        IsVisible = true;
        foreach (var animator in Animators) animator.SetBool(IsVisibleParameter, true);
    }

    public void Hide()
    {
        IsVisible = false;
        foreach (var animator in Animators) animator.SetBool(IsVisibleParameter, false);
    }
}
