using System.Numerics;
using Orv.CityLife.Abstractions;
using Orv.Combat.Mob.Core;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Managers;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Platform;

namespace Orv.Core.Runtime.Weapon.Projectile;

/// <summary>Lets through walls (when <see cref="WithWalls"/>) and damageables of another team than the attacker's.</summary>
public sealed class ProjectileImpactFilterWallsAndEnemies : Component, IProjectileLaunchListener, IProjectileImpactFilter
{
    private IAttackable? _attacker;

    public bool WithWalls { get; set; } = true;

    public void OnLaunch(in ProjectileContext ctx) => _attacker = ctx.Attacker;

    public bool IsCanHit(Collider? hit)
    {
        if (hit == null) return false;
        var damageable = ProjectileUtils.DamageableOf(hit);
        if (damageable == null) return WithWalls;
        return _attacker == null || damageable.TeamId != _attacker.TeamId;
    }
}

/// <summary>
/// Flies straight along its forward at the launch speed until any impact stops it. Each tick it sweeps the stretch it
/// covers against <see cref="HitLayerMask"/>, nearest first, and reports what it meets, so a fast bullet never passes
/// through a thin target between two physics steps.
/// </summary>
public sealed class ProjectileMoverLinear : Component, IProjectileImpactListener, IProjectileTickListener, IProjectileLaunchListener, IProjectileHandler
{
    public const int DefaultHitLayers = (1 << Layers.Walls) | (1 << Layers.Player) | (1 << Layers.Enemy) | (1 << Layers.DestroyObject) | (1 << Layers.Civil) | (1 << Layers.NavMeshBake);

    private readonly RaycastHit[] _hits = new RaycastHit[8];
    private Projectile? _projectile;
    private float _speed;
    private bool _moving;

    /// <summary>Layers the sweep meets; 0 leaves contacts to the projectile's own collider.</summary>
    public int HitLayerMask { get; set; } = DefaultHitLayers;

    /// <summary>Radius of the sweep.</summary>
    public float Radius { get; set; } = 0.12f;

    public bool IsMoving => _moving;

    public void Bind(Projectile projectile) => _projectile = projectile;

    public void OnLaunch(in ProjectileContext ctx)
    {
        ProjectileUtils.LookAt(Transform, ctx.TargetPos);
        _speed = ctx.Speed;
        _moving = true;
    }

    public void Tick(float dt)
    {
        if (!_moving) return;
        var step = _speed * dt;
        var from = Transform.Position;
        var forward = Transform.Forward;
        if (HitLayerMask != 0 && _projectile != null && step > 0f)
        {
            var count = PhysicsWorld.Of(World).SphereCastAll(from, Radius, forward, _hits, step, HitLayerMask, QueryTriggerInteraction.Ignore);
            for (var i = 0; i < count && _moving; i++)
            {
                var hit = _hits[i];
                Transform.Position = from + forward * hit.Distance;
                _projectile.HandleHit(hit.Collider);
            }
            if (!_moving) return;
        }
        Transform.Position = from + forward * step;
    }

    public void OnImpact(Collider? hit) => _moving = false;
}

/// <summary>
/// Flies an arc to the target (raised a little) over a time from its distance and speed, peaking
/// <see cref="ArcHeight"/> above the straight line at half time, and lands as an impact without collider. A warning zone
/// may show where it lands, growing over the flight.
/// </summary>
public sealed class ProjectileMoverBallistic : Component, IProjectileTickListener, IProjectileLaunchListener, IProjectileHandler
{
    private Projectile? _projectile;
    private Vector3 _start;
    private Vector3 _target;
    private float _duration;
    private float _elapsed;
    private bool _moving;

    public float ArcHeight { get; set; } = 3f;
    public float MinFlightTime { get; set; } = 0.15f;
    public float MaxFlightTime { get; set; } = 1.5f;
    public float TargetShiftUp { get; set; } = 0.1f;
    public Template? ZonePrefab { get; set; }
    public float ZoneRad { get; set; }
    public bool PlaceZoneOnNavmesh { get; set; }
    public float ZoneYShift { get; set; }

    public float Duration => _duration;

    public bool IsMoving => _moving;

    public void Bind(Projectile projectile) => _projectile = projectile;

    public void OnLaunch(in ProjectileContext ctx)
    {
        ProjectileUtils.LookAt(Transform, ctx.TargetPos);
        _start = Transform.Position;
        _target = ctx.TargetPos + new Vector3(0f, TargetShiftUp, 0f);
        _duration = CalcDuration(ctx.Speed);
        _elapsed = 0f;
        _moving = true;
        ShowZone();
    }

    public float CalcDuration(float speed)
    {
        if (speed < float.Epsilon) return MaxFlightTime;
        return Math.Clamp(Vector3.Distance(_start, _target) / speed, MinFlightTime, MaxFlightTime);
    }

    public float ArcHeightAt(float t) => 4f * ArcHeight * t * (1f - t);

    public void Tick(float dt)
    {
        if (!_moving) return;
        _elapsed += dt;
        if (_elapsed >= _duration)
        {
            _moving = false;
            _projectile?.HandleHit(null);
            return;
        }
        var t = MathF.Min(1f, _elapsed / _duration);
        Transform.Position = _start + (_target - _start) * MathEx.Clamp01(t) + new Vector3(0f, ArcHeightAt(t), 0f);
    }

    private void ShowZone()
    {
        if (ZonePrefab == null || ZoneRad <= 0f) return;
        var position = _target;
        if (PlaceZoneOnNavmesh && NavMeshSystem.Of(World).SamplePosition(position, out var hit, 5f))
            position = hit.Position + new Vector3(0f, ZoneYShift, 0f);
        var zone = PrefabsPool.GetDefault(World).Get(ZonePrefab, position, Quaternion.Identity, null);
        if (zone == null) return;
        zone.SetActive(true);
        zone.GetComponent<ExplosionZoneAlert>()?.ShowAlert(_duration, ZoneRad, true);
    }
}

/// <summary>
/// A widening sweep in front of the projectile (a shotgun blast, a flame): each tick a box from the distance covered so
/// far to the new distance, as wide as the cone's angle, reports every collider it meets for the first time since the
/// launch. The projectile itself stays where it is and lives until the sweep has covered its range.
/// </summary>
public sealed class ProjectileMoverWave : Component, IProjectileHandler, IProjectileTickListener, IProjectileLaunchListener, IProjectileLifeGuard
{
    private readonly RaycastHit[] _hits = new RaycastHit[10];
    private readonly HashSet<Collider> _hitColliders = new(10, ReferenceEqualityComparer.Instance);
    private Projectile? _projectile;
    private float _covered;
    private float _sin;
    private bool _finished = true;

    public float Range { get; set; } = 5f;
    public float WaveSpeed { get; set; } = 15f;
    /// <summary>Full width of the cone, degrees.</summary>
    public float Angle { get; set; } = 30f;
    public float Height { get; set; } = 2f;
    public int HitLayerMask { get; set; } = ProjectileMoverLinear.DefaultHitLayers;

    public void Bind(Projectile projectile) => _projectile = projectile;

    public void OnLaunch(in ProjectileContext ctx)
    {
        ProjectileUtils.LookAt(Transform, ctx.TargetPos);
        _covered = 0f;
        _sin = MathF.Sin(Angle * 0.5f * (MathF.PI / 180f));
        _finished = false;
        _hitColliders.Clear();
    }

    public void Tick(float dt)
    {
        if (_finished) return;
        var next = _covered + WaveSpeed * dt;
        _finished = Range <= next;
        var end = MathF.Min(Range, next);
        var forward = Transform.Forward;
        var centre = Transform.Position + forward * _covered;
        var half = new Vector3(_sin * end, Height / 2f, MathF.Max(0f, (end - _covered) / 2f));
        var count = PhysicsWorld.Of(World).BoxCastAll(centre, half, forward, _hits, Transform.Rotation, end - _covered, HitLayerMask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            var collider = _hits[i].Collider;
            if (collider != null && _hitColliders.Add(collider)) _projectile?.HandleHit(collider);
        }
        _covered = end;
    }

    public bool IsLive() => !_finished;
}

/// <summary>
/// Damage on contact: people take the launch hit (and a fatal one knocks their body over), walls and the navigation
/// ground show the hit-wall effect, destroyable objects both.
/// </summary>
public sealed class ProjectileImpactListenerDamageCollider : Component, IProjectileImpactListener, IProjectileLaunchListener
{
    private readonly HashSet<IDamageable> _hitThisShot = new(ReferenceEqualityComparer.Instance);
    private IAttackable? _attacker;
    private Damage _damage;

    /// <summary>The particles shown where the projectile meets a wall.</summary>
    public Template? ParticleSystemPrefabHitWall { get; set; }

    public void OnLaunch(in ProjectileContext ctx)
    {
        _attacker = ctx.Attacker;
        _damage = ctx.Damage;
        _hitThisShot.Clear();
    }

    public void OnImpact(Collider? hit)
    {
        if (hit == null) return;
        var damageable = ProjectileUtils.DamageableOf(hit);
        if (damageable == null)
        {
            WallEffect();
            return;
        }
        // A body of several colliders (a figure's parts, a shield) is hit once per shot.
        if (!_hitThisShot.Add(damageable)) return;
        switch (hit.SceneObject.Layer)
        {
            case Layers.Walls:
            case Layers.NavMeshBake:
                WallEffect();
                break;
            case Layers.Player:
            case Layers.Enemy:
            case Layers.Civil:
                PersonHit(damageable);
                break;
            case Layers.DestroyObject:
                WallEffect();
                damageable.ApplyDamage(_damage);
                break;
        }
    }

    private void PersonHit(IDamageable damageable)
    {
        if (_attacker is ICombatPlayer && damageable is IMob mob && Debugger.DebuggerConfig is { EnableDebugMessage: true, ShowMessagesInBuild: true })
            Debugger.Message(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Player will damage {0} for {1}hp", mob.MobName, _damage.HitPoints), mob.SceneObject);
        damageable.ApplyDamage(_damage);
        ProjectileUtils.HitRagdollIfFatal(damageable, _damage.ImpactForRagdoll * 100f, Transform);
    }

    private void WallEffect() => HitWallEffects.Play(this, ParticleSystemPrefabHitWall, Transform.Position, realtime: false);
}

/// <summary>The hit-wall particles: one from the pool where a projectile meets a wall, back to the pool 2 s later.</summary>
public static class HitWallEffects
{
    public const float LIFETIME = 2f;

    public static void Play(Component owner, Template? prefab, Vector3 position, bool realtime)
    {
        if (prefab == null) return;
        var pool = PrefabsPool.GetDefault(owner.World);
        var effect = pool.Get(prefab, position, Quaternion.Identity, null);
        if (effect == null) return;
        var played = effect.GetComponent<PlayedHitEffect>() ?? effect.AddComponent<PlayedHitEffect>();
        played.Play(pool);
        // Gone with the owner: the effect is not reclaimed (the pool's scene destroys it later).
        owner.SceneObject.PooledDelayedCall(LIFETIME, played.Reclaim, unscaled: realtime);
    }
}

/// <summary>
/// Kept on a pooled hit effect: its particle systems, found once, and its way back to its pool, made once, so that a
/// hit played again from the pool allocates nothing.
/// </summary>
public sealed class PlayedHitEffect : Component
{
    private ParticleSystem[]? _particles;
    private PrefabsPool? _pool;
    private Action? _reclaim;

    /// <summary>Gives the effect back to the pool it was played from (nothing once it is destroyed).</summary>
    public Action Reclaim => _reclaim ??= () =>
    {
        if (!SceneObject.IsDestroying) _pool?.Reclaim(SceneObject);
    };

    public void Play(PrefabsPool pool)
    {
        _pool = pool;
        _particles ??= SceneObject.GetComponentsInChildren<ParticleSystem>();
        foreach (var particles in _particles) particles.Play();
    }
}

/// <summary>
/// Area damage: an impact (a landing too) arms it; <see cref="DetonationDelay"/> later every damageable of another team
/// whose collider lies within <see cref="Radius"/> on the player, enemy or destroyable layers takes the hit once. A
/// further impact before the explosion restarts the delay. No line of sight, no fall-off.
/// </summary>
public sealed class ProjectileImpactListenerAreaDamage : Component, IProjectileLaunchListener, IProjectileImpactListener, IProjectileTickListener, IProjectileLifeGuard
{
    public const int LayerMask = (1 << Layers.Player) | (1 << Layers.Enemy) | (1 << Layers.DestroyObject);

    private readonly OverlapSphereChecker _checker = new(16);
    private CombatTeam _team;
    private Damage _damage;
    private bool _armed;
    private bool _exploded;
    private float _elapsed;

    public float DetonationDelay { get; set; } = 0.25f;
    public float Radius { get; set; } = 2.8f;

    public int Explosions { get; private set; }

    public void OnLaunch(in ProjectileContext ctx)
    {
        _team = ctx.Attacker?.TeamId ?? CombatTeam.None;
        _damage = ctx.Damage;
        _armed = false;
    }

    public void OnImpact(Collider? hit)
    {
        _armed = true;
        _elapsed = 0f;
        _exploded = false;
    }

    public void Tick(float dt)
    {
        if (!_armed) return;
        _elapsed += dt;
        if (_elapsed < DetonationDelay) return;
        if (!_exploded) Explode();
        _armed = false;
    }

    private void Explode()
    {
        _exploded = true;
        Explosions++;
        var targets = _checker.GetDamageableAtSphere(PhysicsWorld.Of(World), Transform.Position, Radius, LayerMask);
        foreach (var target in targets)
        {
            if (target.TeamId == _team) continue;
            target.ApplyDamage(_damage);
            ProjectileUtils.HitRagdollIfFatal(target, _damage.ImpactForRagdoll * 40f, Transform);
        }
    }

    public bool IsLive() => _armed;
}

/// <summary>
/// The effects of an impact: after <see cref="EffectsDelay"/> the explosion particles play (scaled, upright), the camera
/// shakes, the device vibrates and the sound plays; a warning zone shows during the delay.
/// </summary>
public sealed class ProjectileImpactListenerPlayEffects : Component, IProjectileLaunchListener, IProjectileImpactListener, IProjectileTickListener, IProjectileLifeGuard
{
    private CameraShakingManager _shaker = null!;
    private IVibrationService _vibration = null!;
    private Vector3? _vfxScale;
    private bool _alive;
    private bool _played;
    private float _elapsed;

    public void Inject(CameraShakingManager shaker, IVibrationService vibration)
    {
        _shaker = shaker;
        _vibration = vibration;
    }

    public SceneObject? Vfx { get; set; }
    public float AdditionalScale { get; set; } = 1f;
    public SoundEmitter? SfxEmitter { get; set; }
    public ExplosionZoneAlert? ExplosionZoneAlert { get; set; }
    public float EffectsDelay { get; set; } = 0.25f;
    public float PostEffectsDelay { get; set; } = 0.5f;
    public bool WithVibro { get; set; } = true;
    public bool WithCameraShake { get; set; } = true;

    public bool Played => _played;

    public void OnLaunch(in ProjectileContext ctx)
    {
        if (Vfx != null) _vfxScale ??= Vfx.Transform.LocalScale;
        _alive = false;
    }

    public void OnImpact(Collider? hit)
    {
        _alive = true;
        _played = false;
        _elapsed = 0f;
        ExplosionZoneAlert?.ShowAlert(EffectsDelay, AdditionalScale, false);
    }

    public void Tick(float dt)
    {
        if (!_alive) return;
        _elapsed += dt;
        if (_elapsed < EffectsDelay) return;
        if (!_played) Play();
        if (_elapsed > EffectsDelay + PostEffectsDelay) _alive = false;
    }

    private void Play()
    {
        _played = true;
        if (Vfx != null)
        {
            Vfx.Transform.LocalScale = (_vfxScale ?? Vector3.One) * AdditionalScale;
            Vfx.Transform.Rotation = Quaternion.Identity;
            Vfx.SetActive(true);
            foreach (var particles in Vfx.GetComponentsInChildren<ParticleSystem>()) particles.Play();
        }
        if (WithCameraShake) _shaker.Shake(SceneObject, ShakeType.Grenade, 999, 0f);
        if (WithVibro) _vibration.PlayVibration(VibrationType.Explosion);
        SfxEmitter?.Play();
    }

    public bool IsLive() => _alive;
}

/// <summary>Spawns an object from the pool where the projectile hit, <see cref="SpawnDelay"/> after the impact.</summary>
public sealed class ProjectileImpactListenerSpawnObject : Component, IProjectileLaunchListener, IProjectileImpactListener, IProjectileTickListener, IProjectileLifeGuard
{
    private bool _alive;
    private bool _spawned;
    private float _elapsed;

    public float SpawnDelay { get; set; } = 0.25f;
    public Template? Prefab { get; set; }
    public bool PlaceOnNavmesh { get; set; }
    public float NavmeshYShift { get; set; }

    public void OnLaunch(in ProjectileContext ctx) => _alive = false;

    public void OnImpact(Collider? hit)
    {
        _alive = true;
        _elapsed = 0f;
        _spawned = false;
    }

    public void Tick(float dt)
    {
        if (!_alive) return;
        _elapsed += dt;
        if (_elapsed < SpawnDelay) return;
        if (!_spawned) Spawn();
        _alive = false;
    }

    private void Spawn()
    {
        _spawned = true;
        try
        {
            if (Prefab == null) return;
            var position = Transform.Position;
            if (PlaceOnNavmesh && NavMeshSystem.Of(World).SamplePosition(position, out var hit, 5f))
                position = hit.Position + new Vector3(0f, NavmeshYShift, 0f);
            PrefabsPool.GetDefault(World).Get(Prefab, position, Quaternion.Identity, null)?.SetActive(true);
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), SceneObject);
        }
    }

    public bool IsLive() => _alive;
}

/// <summary>Ends the projectile <see cref="KillAfter"/> seconds after its launch, whatever its guards say.</summary>
public sealed class ProjectileKillByTimer : Component, IProjectileLaunchListener, IProjectileTickListener, IProjectileLifeTerminator
{
    private float _timer;

    public float KillAfter { get; set; } = 5f;

    public void OnLaunch(in ProjectileContext ctx) => _timer = KillAfter;

    public void Tick(float dt) => _timer -= dt;

    public bool IsTerminateImmediately() => _timer <= 0f;
}

/// <summary>Keeps the projectile alive from its launch until its first impact.</summary>
public sealed class ProjectileLiveUntilImpact : Component, IProjectileImpactListener, IProjectileLaunchListener, IProjectileLifeGuard
{
    private bool _alive;

    public void OnLaunch(in ProjectileContext ctx) => _alive = true;

    public void OnImpact(Collider? hit) => _alive = false;

    public bool IsLive() => _alive;
}

/// <summary>Keeps the projectile alive until <see cref="KillAfter"/> seconds after its first impact.</summary>
public sealed class ProjectileLiveUntilImpactDelayed : Component, IProjectileImpactListener, IProjectileLaunchListener, IProjectileLifeGuard, IProjectileTickListener
{
    private float _timer;
    private bool _impacted;

    public float KillAfter { get; set; } = 0.3f;

    public void OnLaunch(in ProjectileContext ctx)
    {
        _timer = KillAfter;
        _impacted = false;
    }

    public void OnImpact(Collider? hit) => _impacted = true;

    public void Tick(float dt)
    {
        if (_impacted) _timer -= dt;
    }

    public bool IsLive() => !_impacted || _timer > 0f;
}

/// <summary>Raises its event list at every impact (after the filters).</summary>
public sealed class ProjectileEngineEventOnImpact : Component, IProjectileImpactListener
{
    public List<Action> OnImpactEvent { get; } = new();

    public void OnImpact(Collider? hit)
    {
        foreach (var action in OnImpactEvent) action();
    }
}

/// <summary>Raises its event list at every launch.</summary>
public sealed class ProjectileEngineEventOnLaunch : Component, IProjectileLaunchListener
{
    public List<Action> OnEnableEvent { get; } = new();

    public void OnLaunch(in ProjectileContext ctx)
    {
        foreach (var action in OnEnableEvent) action();
    }
}
