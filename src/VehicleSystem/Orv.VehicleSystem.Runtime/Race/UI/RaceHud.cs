using System.Globalization;
using Orv.Cameras.Abstractions;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Car = Orv.VehicleSystem.Runtime.Vehicle.Vehicle;

namespace Orv.VehicleSystem.Runtime.Race.UI;

/// <summary>The chase countdown on screen ("04.98"), faded in and out.</summary>
public sealed class PursuitTargetDistanceMessage : Component
{
    private Tween? _messageTween;
    private Action? _deactivate;
    private bool _showing;

    public CanvasGroup? CanvasGroup { get; set; }
    public Label? TimerText { get; set; }
    public float FadeDuration { get; set; } = 1;

    public bool IsShowing => _showing;

    protected override void Start()
    {
        if (CanvasGroup != null) CanvasGroup.Alpha = 0;
        _showing = false;
        SceneObject.SetActive(false);
    }

    // The countdown's text changes every frame: each of the 6,000 texts (00.00 to 59.99) is made once, when first shown.
    private static readonly string?[] Texts = new string?[60 * 100];

    /// <summary>The text of a remaining time: whole seconds and hundredths.</summary>
    public static string Format(TimeSpan time)
    {
        var seconds = time.Seconds;
        var hundredths = time.Milliseconds / 10;
        if (seconds < 0 || hundredths < 0) return string.Format(CultureInfo.InvariantCulture, "{0:00}.{1:00}", seconds, hundredths);
        ref var text = ref Texts[seconds * 100 + hundredths];
        return text ??= string.Format(CultureInfo.InvariantCulture, "{0:00}.{1:00}", seconds, hundredths);
    }

    public void Show(TimeSpan time)
    {
        if (TimerText != null) TimerText.Text = Format(time);
        if (_showing) return;
        SceneObject.SetActive(true);
        _messageTween?.Kill();
        _messageTween = CanvasGroup?.FadeTo(1, FadeDuration);
        _showing = true;
    }

    // Called every frame the chased car is near: the hidden message returns at once, with no closure made.
    public void Hide()
    {
        if (!_showing) return;
        _messageTween?.Kill();
        _messageTween = CanvasGroup?.FadeTo(0, FadeDuration).OnComplete(_deactivate ??= Deactivate);
        _showing = false;
    }

    private void Deactivate() => CanvasGroup?.SceneObject.SetActive(false);

    protected override void OnDestroy() => _messageTween?.Kill();
}

/// <summary>The wrong-way message (faded) and the darkening overlay that follows how far the car fell back.</summary>
public sealed class WrongWayMessage : Component
{
    private Tween? _messageTween;

    public CanvasGroup? MessageGroup { get; set; }
    public float MessageFadeDuration { get; set; } = 1;
    public CanvasGroup? ShadowGroup { get; set; }

    protected override void Start()
    {
        foreach (var group in new[] { MessageGroup, ShadowGroup })
        {
            if (group == null) continue;
            group.Alpha = 0;
            group.SceneObject.SetActive(false);
        }
    }

    public void ShowMessage()
    {
        if (MessageGroup == null) return;
        MessageGroup.SceneObject.SetActive(true);
        _messageTween?.Kill();
        _messageTween = MessageGroup.FadeTo(1, MessageFadeDuration);
    }

    public void HideMessage()
    {
        if (MessageGroup == null) return;
        _messageTween?.Kill();
        var group = MessageGroup;
        _messageTween = group.FadeTo(0, MessageFadeDuration).OnComplete(() => group.SceneObject.SetActive(false));
    }

    public void SetShadowValue(float value)
    {
        if (ShadowGroup == null) return;
        ShadowGroup.Alpha = value;
        var o = ShadowGroup.SceneObject;
        if (value <= 0 && o.ActiveSelf) o.SetActive(false);
        else if (value > 0 && !o.ActiveSelf) o.SetActive(true);
    }

    protected override void OnDestroy() => _messageTween?.Kill();
}

/// <summary>
/// A small health bar floating over a car: comes up when the car is hit, coloured by health level, faces the camera
/// and fades out <see cref="HideDelay"/> seconds after the last hit.
/// </summary>
public sealed class VehicleHealthBar : Component
{
    private IGameplayCamera _camera = null!;
    private Car? _target;
    private Tween? _changeHealthColorTween;
    // Every hit shows the bar again: its fades and its hide timer come from the runner's pool.
    private TweenHandle _showAnimation;
    private TweenHandle _hideTimer;
    private Action<float>? _setAlpha;
    private Action? _startHideTimer;
    private Action? _hide;
    private Action? _hidden;
    private float _hpMaxPrev = -1;
    private float _hpValPrev = -1;

    public CanvasGroup? CanvasGroup { get; set; }
    public Slider? HealthBar { get; set; }
    public Image? HealthFillImage { get; set; }
    public Color ColorNormal { get; set; } = Color.White;
    public Color ColorMiddle { get; set; } = Color.White;
    public Color ColorBad { get; set; } = Color.White;
    public bool AutoHide { get; set; } = true;
    public float HideDelay { get; set; } = 2;
    public float ShowAnimationTime { get; set; } = 0.3f;
    public float HideAnimationTime { get; set; } = 0.3f;
    public bool AutoBind { get; set; } = true;

    public Car? Target => _target;

    public void Inject(IGameplayCamera camera) => _camera = camera;

    public void Bind(Car target)
    {
        if (_target != null) _target.OnHit -= Show;
        _target = target;
        _target.OnHit += Show;
    }

    public void Release()
    {
        _showAnimation.Kill();
        _hideTimer.Kill();
        _changeHealthColorTween?.Kill();
        if (_target != null) _target.OnHit -= Show;
        if (CanvasGroup != null) CanvasGroup.Alpha = 0;
        SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        if (AutoBind && _target == null && GetComponentInParent<Car>() is { } car) Bind(car);
        if (CanvasGroup != null) CanvasGroup.Alpha = 0;
        SceneObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        Transform.Rotation = _camera.Camera.Transform.Rotation;
    }

    public void Show()
    {
        if (_target == null) return;
        SceneObject.SetActive(true);
        UpdateHp(_target.Health, _target.Stats.MaxHealth);
        _showAnimation.Kill();
        _hideTimer.Kill();
        var group = CanvasGroup;
        if (group == null) return;
        _showAnimation = Fade(group, 1, ShowAnimationTime);
        if (AutoHide) _showAnimation.OnComplete(_startHideTimer ??= () => _hideTimer = World.Tweens().PooledDelayedCall(HideDelay, _hide ??= Hide, link: SceneObject));
    }

    public void Hide()
    {
        _showAnimation.Kill();
        _hideTimer.Kill();
        var group = CanvasGroup;
        if (group == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        _showAnimation = Fade(group, 0, HideAnimationTime).OnComplete(_hidden ??= () => SceneObject.SetActive(false));
    }

    private TweenHandle Fade(CanvasGroup group, float alpha, float duration) =>
        World.Tweens().PooledValue(group.Alpha, alpha, duration, _setAlpha ??= a =>
        {
            if (CanvasGroup is { } g) g.Alpha = a;
        }, group).SetLink(group.SceneObject);

    public void UpdateHp(float currentHp, float maxHp)
    {
        if (currentHp == _hpValPrev && maxHp == _hpMaxPrev) return;
        if (HealthBar != null) HealthBar.Value = maxHp > 0 ? currentHp / maxHp : 0;
        _hpValPrev = currentHp;
        _hpMaxPrev = maxHp;
        UpdateHealthColor();
    }

    /// <summary>The fill colour of a health fraction: normal from 0.7, middle above 0.55, bad below.</summary>
    public Color ColorFor(float value) => value >= 0.7f ? ColorNormal : value > 0.55f ? ColorMiddle : ColorBad;

    public void UpdateHealthColor()
    {
        if (!SceneObject.ActiveInHierarchy || HealthFillImage == null) return;
        var color = ColorFor(HealthBar?.Value ?? 1);
        if (HealthFillImage.Color == color) return;
        _changeHealthColorTween?.Kill();
        _changeHealthColorTween = HealthFillImage.ColorTo(color, 0.5f);
    }

    protected override void OnDestroy() => Release();
}

/// <summary>
/// Cracks over the whole screen that grow as the player's car loses health: the crack value (0 intact, 1 wrecked)
/// is animated at <see cref="CracksSpeed"/> seconds per whole unit and shown through the crack layers, each
/// appearing over its share of the value.
/// </summary>
public sealed class RaceScreenCracks : Component
{
    private RaceStateController _raceStateController = null!;
    private Car? _subscribed;
    private TweenHandle _cracksTween;
    private Action<float>? _setValue;
    private float _currentValue;

    /// <summary>The crack images, from the first cracks to the last.</summary>
    public List<Graphic> CracksImages { get; } = [];

    public float CracksSpeed { get; set; } = 1;

    /// <summary>
    /// The share of health lost before any crack shows: a car lightly scratched keeps a clear screen, and the cracks
    /// spread over the rest of the way to a wreck.
    /// </summary>
    public float CracksFrom { get; set; }

    /// <summary>The share of health lost, as the cracks follow it.</summary>
    public float Value => _currentValue;

    public void Inject(RaceStateController raceStateController) => _raceStateController = raceStateController;

    protected override void Start()
    {
        _subscribed = _raceStateController.PlayerVehicle;
        if (_subscribed != null) _subscribed.OnHit += Refresh;
        SetValue(0);
    }

    public void SetValue(float value)
    {
        _currentValue = value;
        var n = CracksImages.Count;
        var shown = CracksFrom < 1 ? Math.Clamp((value - CracksFrom) / (1 - CracksFrom), 0, 1) : 0;
        for (var i = 0; i < n; i++)
        {
            var share = Math.Clamp(shown * n - i, 0, 1);
            var image = CracksImages[i];
            image.Alpha = share;
            if (image.SceneObject.ActiveSelf != share > 0) image.SceneObject.SetActive(share > 0);
        }
    }

    public void Refresh()
    {
        if (_subscribed == null) return;
        var max = _subscribed.Stats.MaxHealth;
        var target = max > 0 ? 1 - _subscribed.Health / max : 0;
        _cracksTween.Kill();
        var duration = MathF.Max(0, CracksSpeed * (target - _currentValue));
        // Every hit moves the cracks on: the tween comes from the runner's pool.
        _cracksTween = World.Tweens().PooledValue(_currentValue, target, duration, _setValue ??= SetValue, this).SetEase(Ease.Linear);
    }

    protected override void OnDestroy()
    {
        _cracksTween.Kill();
        if (_subscribed != null) _subscribed.OnHit -= Refresh;
        _subscribed = null;
    }
}

/// <summary>The race HUD's final button: the button and the final cut-scene's starter it belongs to.</summary>
public sealed class FinalButton : Component
{
    public Button? Button { get; set; }
    public CutsceneStarter? CutsceneStarter { get; set; }
}

/// <summary>The race HUD's restart button.</summary>
public sealed class RestartButton : Component
{
    public Button? Button { get; set; }
}
