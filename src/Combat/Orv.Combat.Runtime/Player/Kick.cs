using System.Collections;
using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.Player;

/// <summary>The kick's animation: its clip marks the moment of the hit and the end.</summary>
public interface IKickAnimation
{
    event Action? OnKickAnimationKickMoment;

    event Action? OnKickAnimationFinish;

    Vector3 KickerPosition { get; }

    void PlayKickAnimation();

    void SetKickAnimationSpeedCoefficient(float value);

    void AnimationEvent_KickAnimationKickMoment();

    void AnimationEvent_KickAnimationFinish();
}

/// <summary>The kick's effects: the ring shown while the kick is ready, the burst at the hit.</summary>
public interface IKickView
{
    void ReloadKickAbility(float time);

    void KickAbilityKickMoment();
}

/// <summary>The player's configured kick hit.</summary>
public sealed class KickDamageConfig : Component
{
    public Damage Damage { get; set; } = new()
    {
        HitPoints = 0f,
        EnableImpact = true,
        Impact = 45f,
        ImpactForRagdoll = 50f,
        EnableStun = true,
        Stun = 1.8f,
        IsCrit = false,
        IsFatal = false,
        Source = DamageSource.Kick,
        WithoutTeleAgro = false,
    };
}

/// <summary>
/// The player's kick: the kick animation plays; at the clip's kick moment the target takes the configured hit plus the
/// bonus (the main character's strength) from the kicker's position; at its finish (or after <see cref="EMERGENCY_EXIT_TIME"/>
/// seconds if the clip never finishes) the kick ends and reloads for <see cref="RELOAD_TIME"/> seconds. Both timers run
/// on unscaled time.
/// </summary>
public sealed class KickAbility : IDisposable
{
    public const float RELOAD_TIME = 2f;
    public const float ACTIVATION_DISTANCE = 2.2f;
    public const float ANIMATION_SPEED_COEFFICIENT = 35f;
    public const float EMERGENCY_EXIT_TIME = 5f;

    private readonly SceneObject _owner;
    private readonly IAudioManager _audio;
    private int _viewPlaceVariant;
    private float _bonusDamage;
    private readonly Damage _damage;
    private bool _isKicking;
    private bool _isReloading;
    private IDamageable? _target;
    private IKickAnimation? _animationController;
    private readonly IKickView? _vfx;
    private Action? _onComplete;
    private Tween? _emergencyExitTween;
    private Tween? _reloadTween;

    public KickAbility(IKickAnimation animationController, IKickView? vfx, Damage damage, SceneObject owner, IAudioManager audio)
    {
        _animationController = animationController;
        _vfx = vfx;
        _damage = damage;
        _owner = owner;
        _audio = audio;
        animationController.OnKickAnimationKickMoment += Hit;
        animationController.OnKickAnimationFinish += EndOfKick;
        animationController.SetKickAnimationSpeedCoefficient(ANIMATION_SPEED_COEFFICIENT);
    }

    public bool IsAvailable => !_isKicking && !_isReloading;

    public bool IsKicking => _isKicking;

    public bool IsReloading => _isReloading;

    public float ActivationDistance => ACTIVATION_DISTANCE;

    public float BonusDamage => _bonusDamage;

    public int ViewPlaceVariant
    {
        get => _viewPlaceVariant;
        set => _viewPlaceVariant = value;
    }

    public void SetBonusDamage(float value) => _bonusDamage = value;

    public void Kick(IDamageable target, Action? onComplete)
    {
        if (_isReloading)
        {
            onComplete?.Invoke();
            return;
        }
        _isKicking = true;
        _target = target;
        _onComplete = onComplete;
        _animationController?.PlayKickAnimation();
        _emergencyExitTween?.Kill();
        _emergencyExitTween = _owner.DelayedCall(EMERGENCY_EXIT_TIME, EndOfKick, unscaled: true);
    }

    private void Hit()
    {
        var hit = _damage with
        {
            HitPoints = _damage.HitPoints + _bonusDamage,
            SourcePosition = _animationController?.KickerPosition ?? _owner.Transform.Position,
        };
        _target?.ApplyDamage(hit);
        _audio.PlayKick();
        _vfx?.KickAbilityKickMoment();
    }

    private void EndOfKick()
    {
        _target = null;
        _isKicking = false;
        _isReloading = true;
        _vfx?.ReloadKickAbility(RELOAD_TIME);
        _reloadTween?.Kill();
        _reloadTween = _owner.DelayedCall(RELOAD_TIME, () => _isReloading = false, unscaled: true);
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
        _emergencyExitTween?.Kill();
        _emergencyExitTween = null;
    }

    public void Dispose()
    {
        if (_animationController != null)
        {
            _animationController.OnKickAnimationKickMoment -= Hit;
            _animationController.OnKickAnimationFinish -= EndOfKick;
        }
        _animationController = null;
        _emergencyExitTween?.Kill();
        _reloadTween?.Kill();
    }
}

/// <summary>The kick's effects: the ability objects (a ring under the player) show while the kick is ready; the burst plays at the hit.</summary>
public sealed class KickVFXManager : Component, IKickView
{
    private bool _isActive = true;
    private bool _isReloading;

    public ParticleSystem? KickEffect { get; set; }

    public List<SceneObject> ActiveAbilityObjects { get; } = new();

    public bool IsReloading => _isReloading;

    public void SetKickAbilityViewActive(bool value)
    {
        _isActive = value;
        if (_isReloading) return;
        foreach (var o in ActiveAbilityObjects) o.SetActive(value);
    }

    /// <summary>Kept for the scenes that call it; the view shows by its own rules.</summary>
    public void SetKickAbilityViewVisibleMode(bool visibleWhenReady, bool visibleWhenReloading)
    {
    }

    public void ReloadKickAbility(float time)
    {
        _isReloading = true;
        foreach (var o in ActiveAbilityObjects) o.SetActive(false);
        StartRoutine(ShowAfter(time));
    }

    private IEnumerator ShowAfter(float time)
    {
        yield return Wait.Seconds(time);
        if (IsDestroying) yield break;
        _isReloading = false;
        if (!_isActive) yield break;
        foreach (var o in ActiveAbilityObjects) o.SetActive(true);
    }

    public void KickAbilityKickMoment()
    {
        if (_isActive) KickEffect?.Play();
    }
}

/// <summary>
/// The wall slam of a classic enemy: a kick opens a window of <see cref="AFTER_IMPACT_PERIOD"/> seconds (unscaled) in
/// which every contact with a wall hits the body again with the wall's hit.
/// </summary>
public sealed class HitAbility
{
    public const float AFTER_IMPACT_PERIOD = 0.5f;

    public static readonly IReadOnlyList<int> AvailableHitLayers = [Layers.Walls];

    public static readonly IReadOnlyList<DamageSource> AvailableHitSources = [DamageSource.Kick];

    public static readonly Damage Damage = new()
    {
        HitPoints = 20f,
        EnableImpact = true,
        Impact = -20f,
        ImpactForRagdoll = 0f,
        EnableStun = true,
        Stun = 3f,
        IsCrit = false,
        IsFatal = false,
        Source = DamageSource.Wall,
        WithoutTeleAgro = false,
    };

    private readonly SceneObject _owner;
    private bool _afterImpactState;
    private Tween? _afterImpactTween;

    public HitAbility(SceneObject owner) => _owner = owner;

    public bool IsWindowOpen => _afterImpactState;

    /// <summary>Every hit with knock-back; a kick opens (or reopens) the slam window.</summary>
    public void RegisterImpact(Damage hit)
    {
        if (!AvailableHitSources.Contains(hit.Source)) return;
        _afterImpactState = true;
        _afterImpactTween?.Kill();
        _afterImpactTween = _owner.DelayedCall(AFTER_IMPACT_PERIOD, () => _afterImpactState = false, unscaled: true);
    }

    /// <summary>A contact of the kicked body: with a wall inside the window, the wall's hit.</summary>
    public bool TryHitAfterCollision(IDamageable target, Collision collision) => TryHitAfterContact(target, collision.SceneObject.Layer);

    public bool TryHitAfterContact(IDamageable target, int layer)
    {
        if (!_afterImpactState || !AvailableHitLayers.Contains(layer)) return false;
        target.ApplyDamage(Damage);
        return true;
    }
}

/// <summary>The thud of an enemy body against another, once the body has been in the scene for its slam time.</summary>
public sealed class BodyImpactTrigger : Component, ICollisionHandler
{
    public const string BodyImpactSound = "sound_enemy_body_impact";

    private IAudioManager _audio = null!;
    private float _timer;

    public void Inject(IAudioManager audio) => _audio = audio;

    public float BodySlamTime { get; set; } = 0.5f;

    protected override void Update() => _timer += World.Time.DeltaTime;

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.Layer != Layers.Enemy || _timer < BodySlamTime) return;
        _audio.Play(BodyImpactSound);
    }
}
