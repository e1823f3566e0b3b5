using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.GameEvents.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Platform;
using EventBusService = Orv.EventBus.Runtime.EventBus;

namespace Orv.Core.Runtime.DestroyObjects;

/// <summary>The camera shake of a blast, from its object (the street scene binds the combat's shaker as this).</summary>
public interface IExplosionCameraShake
{
    void Shake(SceneObject source);
}

/// <summary>
/// A charge with a countdown: <see cref="InitExplode"/> starts it (the marker grows to the blast radius meanwhile);
/// when it runs out (and no hold is set) the blast damages every damage receiver within <see cref="RadiusExpl"/> once,
/// pushes loose bodies away, shakes the camera, vibrates and sounds as its switches say, and a strong one is announced
/// on the event bus (the car alarms count them). With <see cref="DamageFalloff"/> above 0 a receiver at the edge of the
/// blast takes that share less than one at its centre.
/// </summary>
public sealed class ExplosionObject : Component, Orv.CityLife.Abstractions.IExplosiveProp
{
    public const int MaxColliders = 64;

    private readonly Collider[] _colliders = new Collider[MaxColliders];
    private readonly HashSet<IDamageable> _hit = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<RigidBody> _pushed = new(ReferenceEqualityComparer.Instance);
    private IExplosionCameraShake _shake = null!;
    private IVibrationService _vibration = null!;
    private IAudioManager _audio = null!;
    private EventBusService _eventBus = null!;
    private float _timerDetonation;
    private bool _detonatorIsWorking;
    private bool _isPauseBeforeExposion;
    private Tween? _markerTween;

    public void Inject(IExplosionCameraShake shake, IVibrationService vibration, IAudioManager audio, EventBusService eventBus)
    {
        _shake = shake;
        _vibration = vibration;
        _audio = audio;
        _eventBus = eventBus;
    }

    /// <summary>The layers the blast reaches.</summary>
    public int LayerMask { get; set; } = Layers.Everything;

    /// <summary>The marker of the blast area, scaled to the radius during the countdown (optional).</summary>
    public SceneObject? ExplosionZone { get; set; }

    /// <summary>The blast sound.</summary>
    public string SfxEx { get; set; } = SoundIds.BarrelExplosion;

    /// <summary>Given to each damage receiver hit.</summary>
    public Damage Damage { get; set; } = new() { HitPoints = 50f, Source = DamageSource.Grenade };

    public float RadiusExpl { get; set; } = 4f;

    /// <summary>Force factor: the push is 100 times this.</summary>
    public float ImpactExpl { get; set; } = 5f;

    public float TimeDetonation { get; set; } = 1f;

    /// <summary>Share of the damage lost at the edge of the blast, falling linearly from the centre (0: the same everywhere).</summary>
    public float DamageFalloff { get; set; }

    public bool WithDamage { get; set; } = true;
    public bool WithVibro { get; set; } = true;
    public bool WithCameraShake { get; set; } = true;
    public bool WithSound { get; set; } = true;
    public bool StrongExplosion { get; set; }
    public bool DetonateOnEnable { get; set; }

    public bool IsCountingDown => _detonatorIsWorking;

    public float TimeLeft => _timerDetonation;

    /// <summary>Raised first thing at the blast (the scene binds the wreck's look and effects to it).</summary>
    public event Action? OnExplodeEvent;

    protected override void OnEnable()
    {
        if (DetonateOnEnable && !_detonatorIsWorking) InitExplode();
    }

    /// <summary>Starts the countdown (again from the full time when one runs).</summary>
    public void InitExplode()
    {
        _detonatorIsWorking = true;
        _timerDetonation = TimeDetonation;
        if (!WithDamage || ExplosionZone == null) return;
        _markerTween?.Kill();
        ExplosionZone.SetActive(true);
        ExplosionZone.Transform.LocalScale = Vector3.Zero;
        _markerTween = ExplosionZone.Transform.ScaleTo(new Vector3(RadiusExpl), MathF.Max(TimeDetonation, 0.01f)).SetEase(Ease.OutSine).SetLink(SceneObject);
    }

    /// <summary>Holds the blast back after the countdown (true) or lets it go (false).</summary>
    public void PauseBeforeExplosion(bool state) => _isPauseBeforeExposion = state;

    protected override void Update() => Tick(World.Time.DeltaTime);

    public void Tick(float dt)
    {
        if (!_detonatorIsWorking) return;
        _timerDetonation -= dt;
        if (_timerDetonation <= 0f && !_isPauseBeforeExposion) Explode();
    }

    public void Explode()
    {
        OnExplodeEvent?.Invoke();
        Debugger.Log("Explode");
        _detonatorIsWorking = false;
        _markerTween?.Kill();
        ExplosionZone?.SetActive(false);
        if (WithCameraShake) _shake.Shake(SceneObject);
        if (WithVibro) _vibration.PlayVibration(VibrationType.Explosion);
        if (WithSound) _audio.Play(SfxEx, Transform.Position);

        var centre = Transform.Position;
        var count = PhysicsWorld.Of(World).OverlapSphere(centre, RadiusExpl, _colliders, LayerMask, QueryTriggerInteraction.Collide);
        _hit.Clear();
        _pushed.Clear();
        for (var i = 0; i < count; i++)
        {
            var collider = _colliders[i];
            _colliders[i] = null!;
            if (WithDamage)
            {
                // One blast hits a receiver once, however many of its colliders lie in reach.
                var receiver = collider.SceneObject.GetComponent<IDamageable>();
                if (receiver == null && collider.SceneObject.Layer == Layers.DestroyObject) receiver = collider.SceneObject.GetComponentInParent<IDamageable>();
                if (receiver != null && _hit.Add(receiver)) receiver.ApplyDamage(DamageAt(collider, centre));
            }
            var body = collider.AttachedBody;
            if (body != null && !body.IsKinematic && _pushed.Add(body)) body.AddExplosionForce(100f * ImpactExpl, centre, RadiusExpl);
        }
        _hit.Clear();
        _pushed.Clear();
        if (StrongExplosion) _eventBus.Fire<ObjectExploded>();
    }

    /// <summary>The damage a receiver takes, by its distance from the centre when the blast falls off.</summary>
    public Damage DamageAt(Collider collider, Vector3 centre)
    {
        var damage = Damage;
        damage.SourcePosition = centre;
        if (DamageFalloff <= 0f || RadiusExpl <= 0f) return damage;
        var bounds = collider.Bounds;
        var nearest = Vector3.Clamp(centre, bounds.Min, bounds.Max);
        var share = MathEx.Clamp01(Vector3.Distance(centre, nearest) / RadiusExpl);
        damage.HitPoints *= 1f - MathEx.Clamp01(DamageFalloff) * share;
        return damage;
    }
}

/// <summary>
/// A trigger area that hurts the player and the enemies standing in it: a hit on entering, then one every
/// <see cref="TimeTick"/> seconds, for <see cref="TimeWork"/> seconds from its activation.
/// </summary>
public sealed class DamageZone : Component, ITriggerHandler
{
    private readonly List<IDamageable> _damageablesInZone = new();
    private int _countTick;
    private float _timerWork;
    private bool _isWork;

    public ParticleSystem? Fx { get; set; }

    public Damage DamageTick { get; set; } = new() { HitPoints = 5f, Source = DamageSource.Grenade };

    public float TimeWork { get; set; } = 3f;

    public float TimeTick { get; set; } = 0.5f;

    /// <summary>Give the zone back to the default pool when it ends.</summary>
    public bool ReclaimToPoolOnEnd { get; set; }

    public bool IsWork => _isWork;

    public IReadOnlyList<IDamageable> DamageablesInZone => _damageablesInZone;

    protected override void OnEnable() => ActivateZone();

    public void ActivateZone()
    {
        _countTick = 0;
        _timerWork = 0f;
        _isWork = true;
        Fx?.Play();
    }

    public void DeactivateZone()
    {
        _damageablesInZone.Clear();
        _isWork = false;
        Fx?.Stop();
        if (ReclaimToPoolOnEnd) PrefabsPool.GetDefault(World).Reclaim(SceneObject);
    }

    private static bool Counts(Collider other) => other.SceneObject.Layer is Layers.Player or Layers.Enemy;

    public void OnTriggerEnter(Collider other)
    {
        if (!_isWork || !Counts(other)) return;
        var receiver = other.SceneObject.GetComponent<IDamageable>();
        if (receiver == null || receiver.IsDead) return;
        _damageablesInZone.Add(receiver);
        receiver.ApplyDamage(DamageTick);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!_isWork || !Counts(other)) return;
        var receiver = other.SceneObject.GetComponent<IDamageable>();
        if (receiver != null) _damageablesInZone.Remove(receiver);
    }

    protected override void Update() => Tick(World.Time.DeltaTime);

    public void Tick(float dt)
    {
        if (!_isWork) return;
        _timerWork += dt;
        if (_timerWork >= TimeWork)
        {
            DeactivateZone();
            return;
        }
        if (_timerWork < TimeTick * _countTick) return;
        _countTick++;
        for (var i = 0; i < _damageablesInZone.Count; i++)
            if (!_damageablesInZone[i].IsDead) _damageablesInZone[i].ApplyDamage(DamageTick);
    }
}
