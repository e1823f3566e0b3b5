using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.GameEvents.Runtime;
using EventBusService = Orv.EventBus.Runtime.EventBus;

namespace Orv.Core.Runtime.DestroyObjects;

/// <summary>
/// A prop of the street that can be shot or blown up (a crate, a barrel, a parked car): a neutral damage receiver with
/// hit points, offered to the aiming system while its targeting setting is on. Hits from sources outside its damage
/// filter are dropped; each accepted hit raises <see cref="OnHit"/>; at 0 hit points it is destroyed once: its
/// explosion (when it has one) starts its countdown and <see cref="ObjectDestroyedEvent"/> goes out on the event bus,
/// so mission scenarios can wait for it. The look changes in <see cref="DestroyView"/>, which the scene binds (to the
/// explosion's blast, or to the last hit): the intact model hides, the wreck shows, and its pieces fly apart, shrink
/// and are gone. <see cref="Died"/> is never raised.
/// </summary>
public class DestroyObject : Component, IDamageable, ITeamMemberNeutral, Orv.CityLife.Abstractions.IDestroyableProp
{
    private ITargetingSceneCache _targetingSceneCache = null!;
    private IAudioManager _audio = null!;
    private EventBusService _eventBus = null!;
    private float _currentHp;
    private bool _isDestroyed;
    private bool _viewShown;

    public void Inject(ITargetingSceneCache targetingSceneCache, IAudioManager audio, EventBusService eventBus)
    {
        _targetingSceneCache = targetingSceneCache;
        _audio = audio;
        _eventBus = eventBus;
    }

    /// <summary>Raised after every accepted hit, with the object.</summary>
    public event Action<DestroyObject>? OnHit;

    public float MaxHp { get; set; } = 60f;

    /// <summary>Enabled when the wreck is shown (optional).</summary>
    public Animator? Animator { get; set; }

    /// <summary>Played when the wreck is shown (optional).</summary>
    public ParticleSystem? FxDestroy { get; set; }

    /// <summary>The intact look.</summary>
    public SceneObject? FullModel { get; set; }

    /// <summary>The wrecked look (inactive until then); its children are the pieces thrown apart.</summary>
    public SceneObject? DestroyedModel { get; set; }

    /// <summary>Where shots aim and hit; the object itself when none is set.</summary>
    public Transform? PosForHitBullet { get; set; }

    /// <summary>Detonated on destruction (optional).</summary>
    public ExplosionObject? ExplosionObject { get; set; }

    /// <summary>Registers in the targeting cache (so that the player and enemies may aim at it).</summary>
    public bool IsTargeting { get; set; } = true;

    /// <summary>Plays the shot-hit sound on each accepted hit.</summary>
    public bool HitSound { get; set; }

    /// <summary>The sources that hurt it; empty accepts every source.</summary>
    public DamageSource[] DamageFilter { get; set; } = [];

    /// <summary>Played when the wreck shows.</summary>
    public string BreakSound { get; set; } = SoundIds.WoodenUnitsDestroy;

    public float CurrentHp => _currentHp;

    public Transform? HitPoint { get; private set; }

    public Transform? TargetPoint { get; private set; }

    public bool IsDead => _isDestroyed;

    public event Action? Died
    {
        add { }
        remove { }
    }

    protected override void Start() => Initialize();

    public void Initialize()
    {
        _currentHp = MaxHp;
        HitPoint = PosForHitBullet ?? Transform;
        TargetPoint = Transform;
        if (IsTargeting) _targetingSceneCache.TryAddToDamageableList(this, CombatTeam.Neutral);
    }

    protected override void OnDestroy() => _targetingSceneCache?.RemoveFromDamageableList(this);

    /// <summary>Sets the hit points (raising the maximum when the value is larger).</summary>
    public void SetHp(float value)
    {
        _currentHp = value;
        if (value > MaxHp) MaxHp = value;
    }

    public bool IsFatalDamage(float damage) => damage >= _currentHp;

    public void ApplyDamage(Damage damage)
    {
        if (DamageFilter.Length > 0 && Array.IndexOf(DamageFilter, damage.Source) < 0) return;
        if (_isDestroyed) return;
        if (damage.IsFatal) damage.HitPoints = _currentHp;
        _currentHp -= damage.HitPoints;
        if (HitSound) _audio.PlayShotHit();
        var shaken = FullModel?.Transform ?? Transform;
        shaken.KillTweens(complete: true);
        shaken.PunchScale(new Vector3(0.12f), 0.25f, 8);
        _lastHitFrom = damage.SourcePosition;
        OnHit?.Invoke(this);
        if (_currentHp <= 0f) Destroy();
    }

    private Vector3 _lastHitFrom;

    /// <summary>Destroys the object once: its explosion starts and the destruction is announced.</summary>
    public new void Destroy()
    {
        if (_isDestroyed) return;
        _currentHp = 0f;
        _isDestroyed = true;
        ExplosionObject?.InitExplode();
        _eventBus.Fire(new ObjectDestroyedEvent { Object = this });
    }

    /// <summary>
    /// Shows the look of the state: the intact model while intact; once destroyed the wreck, whose pieces fly apart
    /// away from the last hit, the destruction effect and the animator, and the colliders switched off (the wreck
    /// stops nothing).
    /// </summary>
    public void DestroyView()
    {
        FullModel?.SetActive(!_isDestroyed);
        DestroyedModel?.SetActive(_isDestroyed);
        if (!_isDestroyed || _viewShown) return;
        _viewShown = true;
        FxDestroy?.Play();
        if (Animator != null) Animator.Enabled = true;
        foreach (var collider in SceneObject.GetComponentsInChildren<Collider>()) collider.Enabled = false;
        _audio.Play(BreakSound, Transform.Position);
        if (DestroyedModel == null) return;
        var away = (Transform.Position - _lastHitFrom).Flat();
        away = away.LengthSquared() > 1e-6f && _lastHitFrom != Vector3.Zero ? Vector3.Normalize(away) : Transform.Forward.Flat();
        if (away.LengthSquared() < 1e-6f) away = Vector3.UnitZ;
        away = Vector3.Normalize(away);
        var pieces = DestroyedModel.Transform;
        var count = pieces.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var piece = pieces.GetChild(i);
            var spread = MathEx.AngleAxis(-70f + 140f * (i + 0.5f) / count, Vector3.UnitY).Rotate(away);
            var land = piece.Position.Flat() + spread * (0.9f + 0.35f * (i % 3)) + new Vector3(0f, 0.08f, 0f);
            piece.JumpTo(land, 0.7f, 1, 0.55f).SetEase(Ease.OutQuad).SetLink(SceneObject);
            piece.LocalRotateBy(new Vector3(200f + 40f * i, 90f * i, 60f), 0.55f).SetLink(SceneObject);
            piece.ScaleTo(Vector3.Zero, 0.4f).SetDelay(1.6f).SetEase(Ease.InBack).SetLink(SceneObject);
        }
    }

    /// <summary>Has no effect.</summary>
    public void BlinkMaterial()
    {
    }
}

/// <summary>Makes a car body jump and settle when a blast hits it (the scene binds <see cref="Explosion"/>).</summary>
public sealed class CarShake : Component
{
    public RigidBody? WeelR { get; set; }
    public RigidBody? WeelL { get; set; }

    /// <summary>Ease of the final tilt back.</summary>
    public EaseCurve? AnimationCurve { get; set; }

    /// <summary>Seconds per movement.</summary>
    public float Time { get; set; } = 0.3f;

    /// <summary>Height of the jump, local units.</summary>
    public float OffsetY { get; set; } = 0.5f;

    /// <summary>Tilt about the local x axis, degrees.</summary>
    public float OffsetR { get; set; } = -8f;

    public void Explosion()
    {
        WeelR?.AddForce(WeelR.Transform.Forward, ForceMode.Impulse);
        WeelL?.AddForce(WeelL.Transform.Forward, ForceMode.Impulse);
        Transform.KillTweens();
        Transform.LocalRotateTo(MathEx.FromEulerDegrees(OffsetR, 0f, 0f), Time).SetEase(Ease.OutCubic).SetLink(SceneObject);
        var start = Transform.LocalPosition;
        Transform.LocalMoveTo(start with { Y = OffsetY }, Time).SetEase(Ease.OutCubic).SetLink(SceneObject).OnComplete(() =>
        {
            Transform.LocalMoveTo(start with { Y = 0f }, Time).SetEase(Ease.InCubic).SetLink(SceneObject);
            var back = Transform.LocalRotateTo(Quaternion.Identity, Time).SetDelay(0.7f * Time).SetLink(SceneObject);
            if (AnimationCurve != null) back.SetEase(AnimationCurve);
        });
    }
}
