/*
 * Animates what an attack shows on screen: bullets, grenades, hit effects and timed effects, all
 * built on tweens or particle systems. Run places a projectile on a timed flight; on arrival it
 * hides its flying parts, plays its explosion if it has one, and finally switches its own object
 * off so that it can be used again. Activation restores the hidden parts for the next flight.
 * Freeze and Unfreeze halt and resume an effect in place, and tweens still held are killed when a
 * projectile is destroyed.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;

namespace Orv.BattleService.Runtime.BattleView.Weapon;

/// <summary>
/// A bullet, pellet or rocket: flies in a straight line (optionally spiralling, optionally homing on its target) and
/// arrives after exactly the flight time it is given, at chest height, then explodes or vanishes. Pooled: it
/// deactivates itself when done.
/// </summary>
public sealed class RangeBullet : Component
{
    /// <summary>
    /// Height added to the target's position, so a target at (0, 0, 5) is hit at (0, 1.4, 5).
    /// </summary>
    public const float TargetY = 1.4f;

    private Vector3 _direction;
    private Tween? _explosionTween;
    private Tween? _spiralSequence;
    private Tween? _moveTween;
    private Tween? _disableMoveObjTween;
    /// <summary>
    /// The point on the straight flight line, without the spiral offset. The move tween writes it
    /// and the spiral tween reads it.
    /// </summary>
    private Vector3 _flightPosition;

    public bool IsSpiral { get; set; }
    public float SpiralTurns { get; set; } = 2f;
    public float SpiralRadius { get; set; } = 1f;
    public ParticleSystem? ExplosionEffect { get; set; }
    public List<SceneObject> SetOffWhenMoveComplete { get; set; } = new();
    /// <summary>
    /// At zero or below the parts vanish on arrival; otherwise the delay runs in unscaled time.
    /// </summary>
    public float SetOffWhenMoveCompleteDelay { get; set; }
    public BattleSound ExplosionSound { get; } = new();
    public List<Action> OnEnableEvent { get; } = new();
    public List<Action> OnDisableEvent { get; } = new();
    public List<Action> OnTargetReachEvent { get; } = new();

    public BattleObjectPresenter? Target { get; set; }
    public Vector3 Direction => _direction;
    public bool IsFlying => _moveTween is { IsActive: true };

    /// <summary>
    /// Raised last on arrival, after the OnTargetReachEvent callbacks; a bullet with neither
    /// explosion nor delayed hiding is already inactive by then.
    /// </summary>
    public event Action<RangeBullet>? Reached;

    /// <summary>
    /// Starts a flight from the object's current position, so place the bullet first. The duration
    /// is fixed and the speed follows from it: 10 units in 0.5 seconds means 20 units per second.
    /// </summary>
    public void Run(BattleObjectPresenter? target, Vector3 targetPosition, bool needFollowTarget, float duration)
    {
        Target = target;
        var end = targetPosition + new Vector3(0f, TargetY, 0f);
        _direction = BattleViewUtils.Direction(Transform.Position, end);
        // A reused bullet may still have an old flight, which would pull it along a second path.
        _moveTween?.Kill();
        var start = Transform.Position;
        _flightPosition = start;
        if (needFollowTarget)
        {
            _moveTween = World.Tweens().Value(0f, 1f, duration, p =>
            {
                // When the target disappears in mid-flight the bullet is switched off where it is,
                // as there is no longer a point to home on.
                if (Target == null || Target.IsDestroying)
                {
                    SceneObject.SetActive(false);
                    _moveTween?.Kill();
                    return;
                }
                var followed = (Target.BattleObject?.Position ?? Target.Transform.Position).ToEngineVector3() + new Vector3(0f, TargetY, 0f);
                // Interpolates from the fixed start to where the target is now, so the bullet
                // still arrives on time. Halfway, with the target moved from x = 10 to x = 12 and
                // a start at 0, it stands at 6.
                _flightPosition = start + (followed - start) * Math.Clamp(p, 0f, 1f);
                Transform.Position = _flightPosition;
                _direction = BattleViewUtils.Direction(start, followed);
            }).SetEase(Ease.Linear).SetLink(SceneObject);
        }
        else
        {
            _moveTween = World.Tweens().Value(0f, 1f, duration, p =>
            {
                _flightPosition = start + (end - start) * Math.Clamp(p, 0f, 1f);
                Transform.Position = _flightPosition;
            }).SetEase(Ease.Linear).SetLink(SceneObject);
        }
        _moveTween.OnComplete(OnTargetReach);
        // Comes after the direction and flight position are set, since the spiral is built around
        // both.
        if (IsSpiral) CreateSpiralRotation(duration, SpiralTurns, SpiralRadius);
        // Activating runs OnEnable, which brings back the flying parts and hides the explosion of
        // the previous use.
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Circles the bullet around its flight line while the move tween advances that line. The two
    /// axes are perpendicular to the direction; for a vertical flight the cross product is zero, so
    /// both axes vanish and the bullet flies straight.
    /// </summary>
    private void CreateSpiralRotation(float duration, float turns, float radius)
    {
        _spiralSequence?.Kill();
        var previous = Transform.Position;
        var right = Normalized(Vector3.Cross(_direction, Vector3.UnitY));
        var up = Normalized(Vector3.Cross(_direction, right));
        // Total angle in radians: 2 turns give about 12.57.
        var full = turns * 2f * MathF.PI;
        _spiralSequence = World.Tweens().Value(0f, full, duration, a =>
        {
            var q = full > 0f ? a / full : 1f;
            // The radius grows to its full value at mid-flight and shrinks back, so the bullet
            // starts and ends on the line. With radius 1 it is 0.5 at a quarter, 1 at half and 0.5
            // at three quarters.
            var r = radius * 2f * (q <= 0.5f ? q : 1f - q);
            var position = _flightPosition + right * MathF.Cos(a) * r + up * MathF.Sin(a) * r;
            Transform.Position = position;
            var change = position - previous;
            // Points the bullet along its actual last step. Steps shorter than 0.00001 keep the
            // old rotation, since a zero vector has no direction to normalise.
            if (change.LengthSquared() >= 1e-10f) Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(change), Vector3.UnitY);
            previous = position;
        }).SetEase(Ease.Linear).SetLink(SceneObject);
    }

    private static Vector3 Normalized(Vector3 v) => v.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(v);

    private void OnTargetReach()
    {
        _moveTween = null;
        _spiralSequence = null;
        // Must precede the branches below, which check whether it left a delayed hide pending.
        HideSetOff();
        foreach (var callback in OnTargetReachEvent) callback();
        if (ExplosionEffect != null)
        {
            Explode();
        }
        else if (_disableMoveObjTween is { IsActive: true } pending)
        {
            // The object stays active until the delayed hide has run; switching it off now would
            // cut the parts' remaining time short.
            pending.OnComplete(() => SceneObject.SetActive(false));
        }
        else
        {
            SceneObject.SetActive(false);
        }
        Reached?.Invoke(this);
    }

    private void HideSetOff()
    {
        if (SetOffWhenMoveCompleteDelay > 0f)
        {
            _disableMoveObjTween?.Kill();
            _disableMoveObjTween = World.Tweens().DelayedCall(SetOffWhenMoveCompleteDelay, () =>
            {
                foreach (var o in SetOffWhenMoveComplete) o.SetActive(false);
            }, unscaled: true).SetLink(SceneObject);
        }
        else
        {
            foreach (var o in SetOffWhenMoveComplete) o.SetActive(false);
        }
    }

    private void Explode()
    {
        // Drops the flight orientation so that the explosion does not start tilted.
        Transform.Rotation = Quaternion.Identity;
        ExplosionEffect!.SceneObject.SetActive(true);
        ExplosionEffect.Play();
        ExplosionSound.Play(SceneObject);
        _explosionTween?.Kill();
        // Waits for the emission time plus the longest particle lifetime, so the last particle can
        // finish: 1 second plus 0.5 gives 1.5.
        _explosionTween = World.Tweens().DelayedCall(ExplosionEffect.Duration + ExplosionEffect.StartLifetimeMax, () => SceneObject.SetActive(false), unscaled: true).SetLink(SceneObject);
    }

    protected override void OnEnable()
    {
        foreach (var callback in OnEnableEvent) callback();
        foreach (var o in SetOffWhenMoveComplete) o.SetActive(true);
        ExplosionEffect?.SceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        foreach (var callback in OnDisableEvent) callback();
        ExplosionEffect?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Pauses the flight and the particles only; the timers for hiding and for the end of the
    /// explosion keep running. Each active particle system is visited itself, hence withChildren is
    /// false.
    /// </summary>
    public void Freeze()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (_moveTween is { IsPlaying: true }) _moveTween.Pause();
        if (_spiralSequence is { IsPlaying: true }) _spiralSequence.Pause();
        foreach (var particles in GetComponentsInChildren<ParticleSystem>()) particles.Pause(withChildren: false);
    }

    public void Unfreeze()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        _moveTween?.Play();
        _spiralSequence?.Play();
        foreach (var particles in GetComponentsInChildren<ParticleSystem>())
        {
            // Resumes only paused systems, so one that had already stopped does not start again.
            if (particles.IsPaused) particles.Play(withChildren: false);
        }
    }

    protected override void OnDestroy()
    {
        _explosionTween?.Kill();
        _spiralSequence?.Kill();
        ExplosionSound.Kill();
        _moveTween?.Kill();
        _disableMoveObjTween?.Kill();
    }
}

/// <summary>A grenade: flies on an arc to a point and explodes there with an effect scaled to the hit's area.</summary>
public sealed class GrenadeBullet : Component
{
    /// <summary>
    /// Peak height above the straight line from start to target, reached at half the progress.
    /// </summary>
    public const float ArcHeight = 3f;

    private float _explosionRadius = 1f;
    /// <summary>
    /// The effect's own scale, read once before an explosion changes it, so that areas do not
    /// multiply from one use to the next.
    /// </summary>
    private Vector3 _originalScale = Vector3.One;
    private bool _scaleKnown;
    private Tween? _jumpTween;
    private Tween? _explosionTween;
    private Tween? _disableMoveObjTween;

    /// <summary>
    /// Maps elapsed time from 0 to 1 onto progress along the path. Without it progress is even, and
    /// results outside 0 to 1 are clamped.
    /// </summary>
    public Func<float, float>? FlyCurve { get; set; }
    public ParticleSystem? ExplosionEffect { get; set; }
    public List<SceneObject> SetOffWhenMoveComplete { get; set; } = new();
    public float SetOffWhenMoveCompleteDelay { get; set; }
    public BattleSound Sound { get; } = new();

    public float ExplosionRadius => _explosionRadius;
    public bool IsFlying => _jumpTween is { IsActive: true };

    protected override void Start() => RememberScale();

    private void RememberScale()
    {
        if (_scaleKnown || ExplosionEffect == null) return;
        _originalScale = ExplosionEffect.Transform.LocalScale;
        _scaleKnown = true;
    }

    protected override void OnEnable()
    {
        foreach (var o in SetOffWhenMoveComplete) o.SetActive(true);
    }

    /// <summary>
    /// Flies to the exact point given, with no chest height added. The scale is remembered here as
    /// well as in Start, because Run may come first on an inactive pooled object.
    /// </summary>
    public void Run(Vector3 targetPosition, float duration, float explosionRadius)
    {
        RememberScale();
        _explosionRadius = explosionRadius;
        _jumpTween?.Kill();
        var start = Transform.Position;
        var curve = FlyCurve;
        _jumpTween = World.Tweens().Value(0f, 1f, duration, t =>
        {
            var k = Math.Clamp(curve?.Invoke(t) ?? t, 0f, 1f);
            var p = Vector3.Lerp(start, targetPosition, k);
            // A parabola that is zero at both ends: progress 0.25 adds 2.25, 0.5 adds 3 and 1 adds
            // 0.
            p.Y += ArcHeight * 4f * k * (1f - k);
            Transform.Position = p;
        }).SetEase(Ease.Linear).SetLink(SceneObject).OnComplete(InitDetonation);
        SceneObject.SetActive(true);
    }

    private void InitDetonation()
    {
        _jumpTween?.Kill();
        _jumpTween = null;
        if (SetOffWhenMoveCompleteDelay > 0f)
        {
            _disableMoveObjTween = World.Tweens().DelayedCall(SetOffWhenMoveCompleteDelay, () =>
            {
                foreach (var o in SetOffWhenMoveComplete) o.SetActive(false);
                _disableMoveObjTween = null;
            }, unscaled: true).SetLink(SceneObject);
        }
        else
        {
            foreach (var o in SetOffWhenMoveComplete) o.SetActive(false);
        }
        Explode();
    }

    private void Explode()
    {
        Transform.Rotation = Quaternion.Identity;
        var effect = ExplosionEffect;
        if (effect != null)
        {
            // Scales from the remembered size rather than the current one: an original scale of 1
            // and a radius of 2.5 give 2.5.
            effect.Transform.LocalScale = _originalScale * _explosionRadius;
            effect.Transform.Rotation = Quaternion.Identity;
            effect.SceneObject.SetActive(true);
            effect.Play();
        }
        Sound.Play(SceneObject);
        _explosionTween?.Kill();
        // Without an effect the wait is zero, and the grenade is switched off by the same delayed
        // call.
        var length = effect != null ? effect.Duration + effect.StartLifetimeMax : 0f;
        _explosionTween = World.Tweens().DelayedCall(length, () =>
        {
            if (effect != null) effect.Transform.LocalScale = _originalScale;
            SceneObject.SetActive(false);
            _explosionTween = null;
        }, unscaled: true).SetLink(SceneObject);
    }

    /// <summary>
    /// Halts the flight only; an explosion that has begun plays on.
    /// </summary>
    public void Freeze()
    {
        if (SceneObject.ActiveInHierarchy && _jumpTween is { IsPlaying: true }) _jumpTween.Pause();
    }

    public void Unfreeze()
    {
        if (SceneObject.ActiveInHierarchy) _jumpTween?.Play();
    }

    protected override void OnDestroy()
    {
        _explosionTween?.Kill();
        _jumpTween?.Kill();
        Sound.Kill();
        _disableMoveObjTween?.Kill();
    }
}

/// <summary>A hit effect that follows a point on its target until its particles have finished.</summary>
public sealed class VFX : Component
{
    private ParticleSystem[] _particles = [];
    private bool _isPlaying;
    private Transform? _hitFxTransform;

    public bool IsPlaying => _isPlaying;

    protected override void Awake() => _particles = GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    public void PlayAt(Transform hitFxTransform)
    {
        // Covers a call made before Awake has collected the particle systems, as on an object that
        // is still inactive.
        if (_particles.Length == 0) _particles = GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        _hitFxTransform = hitFxTransform;
        Transform.SetPositionAndRotation(hitFxTransform.Position, hitFxTransform.Rotation);
        SceneObject.SetActive(true);
        foreach (var particles in _particles) particles.Play(withChildren: false);
        _isPlaying = true;
    }

    /// <summary>
    /// Follows the target point each frame and ends when that point is gone or no particle system
    /// is alive; a single living one keeps the effect going.
    /// </summary>
    protected override void Update()
    {
        if (!_isPlaying) return;
        if (_hitFxTransform == null || _hitFxTransform.SceneObject.IsDestroying)
        {
            Stop();
            return;
        }
        Transform.SetPositionAndRotation(_hitFxTransform.Position, _hitFxTransform.Rotation);
        foreach (var particles in _particles)
        {
            if (particles.IsAlive) return;
        }
        Stop();
    }

    public void Stop()
    {
        _hitFxTransform = null;
        foreach (var particles in _particles) particles.Stop(withChildren: false);
        _isPlaying = false;
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// The playing flag stays set, so a frozen effect still follows its target point.
    /// </summary>
    public void Freeze()
    {
        if (!_isPlaying) return;
        foreach (var particles in _particles) particles.Pause(withChildren: false);
    }

    public void Unfreeze()
    {
        if (!_isPlaying) return;
        foreach (var particles in _particles) particles.Play(withChildren: false);
    }
}

/// <summary>A particle effect shown for a given time.</summary>
public sealed class DotEffect : Component
{
    private Tween? _tween;

    public ParticleSystem? Effect { get; set; }

    public void Play(float duration)
    {
        // A repeated Play restarts the full duration. The old timer is killed before the new one
        // is stored, because its OnKill sets _tween to null.
        _tween?.Kill();
        _tween = World.Tweens().DelayedCall(duration, () => SceneObject.SetActive(false), unscaled: true).SetLink(SceneObject)
            .OnKill(() => _tween = null);
        SceneObject.SetActive(true);
        Effect?.Play();
    }

    public void Stop()
    {
        _tween?.Kill();
        Effect?.Stop();
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => _tween?.Kill();
}

/// <summary>Clears the trail of a pooled object when it is deactivated, so a reused bullet draws no streak from where it was.</summary>
public sealed class TrailAutoClear : Component
{
    private TrailRenderer? _trail;

    protected override void OnDisable()
    {
        _trail ??= GetComponent<TrailRenderer>();
        _trail?.Clear();
    }
}

/// <summary>Hides an effect rig when its animator leaves the state "helicopter_exit".</summary>
public sealed class HelicopterAnimatorStateHandler : StateMachineBehaviour
{
    public static readonly int Exit = AnimatorHash.Of("helicopter_exit");

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // Switches off the parent of the animator's object, which takes the whole rig with it;
        // without a parent nothing happens.
        if (stateInfo.ShortNameHash == Exit) animator.SceneObject.Transform.Parent?.SceneObject.SetActive(false);
    }
}
