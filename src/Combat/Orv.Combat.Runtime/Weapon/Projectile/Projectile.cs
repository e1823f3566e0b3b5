using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.Weapon.Projectile;

/// <summary>What a projectile was launched with: who fired it, its hit, where it flies and how fast.</summary>
public readonly record struct ProjectileContext(IAttackable Attacker, Damage Damage, Vector3 TargetPos, float Speed);

/// <summary>Hears every launch of its projectile.</summary>
public interface IProjectileLaunchListener
{
    void OnLaunch(in ProjectileContext ctx);
}

/// <summary>Runs every frame of the flight.</summary>
public interface IProjectileTickListener
{
    void Tick(float dt);
}

/// <summary>Hears every impact that passed the filters; <paramref name="hit"/> is none for a landing.</summary>
public interface IProjectileImpactListener
{
    void OnImpact(Collider? hit);
}

/// <summary>Decides whether a contact counts as an impact.</summary>
public interface IProjectileImpactFilter
{
    bool IsCanHit(Collider? hit);
}

/// <summary>A part that reports back to its projectile.</summary>
public interface IProjectileHandler
{
    void Bind(Projectile projectile);
}

/// <summary>"Keep me alive": a projectile lives while at least one guard says so.</summary>
public interface IProjectileLifeGuard
{
    bool IsLive();
}

/// <summary>"End now", whatever the guards say.</summary>
public interface IProjectileLifeTerminator
{
    bool IsTerminateImmediately();
}

/// <summary>A projectile template's root component: the weapon logic launches it.</summary>
public abstract class ProjectileLauncher : Component, IProjectileLauncher
{
    public abstract void Launch(Damage damage, Vector3 targetPos, float speedFly, IAttackable attacker);
}

/// <summary>
/// A projectile composed of small parts on its own object, each filling roles (mover, impact listener, impact filter,
/// life guard, life terminator, handler); found once per pooled instance, in component order, at its first launch.
/// <para>Each frame: back to the pool at once when a terminator says so or no guard keeps it alive (so a projectile
/// without guards lives one frame); otherwise every tick listener runs. An impact passes when there is no filter or one
/// filter accepts it, and then reaches every impact listener in order.</para>
/// </summary>
public sealed class Projectile : ProjectileLauncher
{
    private IProjectileLaunchListener[] _launchListeners = [];
    private IProjectileTickListener[] _tickers = [];
    private IProjectileImpactListener[] _impactors = [];
    private IProjectileImpactFilter[] _impactFilters = [];
    private IProjectileHandler[] _handler = [];
    private IProjectileLifeGuard[] _lifeGuards = [];
    private IProjectileLifeTerminator[] _lifeTerminators = [];
    private ProjectileContext _context;
    private bool _isInitialised;

    public ProjectileContext Context => _context;

    public bool IsInitialised => _isInitialised;

    public override void Launch(Damage damage, Vector3 targetPos, float speedFly, IAttackable attacker)
    {
        if (!_isInitialised) Initialise();
        SceneObject.SetActive(true);
        _context = new ProjectileContext(attacker, damage, targetPos, speedFly);
        foreach (var listener in _launchListeners) listener.OnLaunch(in _context);
    }

    private void Initialise()
    {
        try
        {
            var parts = new List<Component>();
            foreach (var c in SceneObject.Components)
            {
                if (c.Enabled && !c.IsDestroying) parts.Add(c);
            }
            _launchListeners = Of<IProjectileLaunchListener>(parts);
            _tickers = Of<IProjectileTickListener>(parts);
            _impactors = Of<IProjectileImpactListener>(parts);
            _impactFilters = Of<IProjectileImpactFilter>(parts);
            _handler = Of<IProjectileHandler>(parts);
            _lifeGuards = Of<IProjectileLifeGuard>(parts);
            _lifeTerminators = Of<IProjectileLifeTerminator>(parts);
            foreach (var handler in _handler) handler.Bind(this);
            _isInitialised = true;
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), SceneObject);
        }
    }

    private static T[] Of<T>(List<Component> parts) where T : class
    {
        var list = new List<T>();
        foreach (var part in parts)
        {
            if (part is T role) list.Add(role);
        }
        return list.ToArray();
    }

    /// <summary>A contact: the impact listeners hear it when it passes the filters.</summary>
    public void HandleHit(Collider? hit)
    {
        try
        {
            if (!CanHit(hit)) return;
            foreach (var impactor in _impactors) impactor.OnImpact(hit);
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), SceneObject);
        }
    }

    private bool CanHit(Collider? hit)
    {
        if (_impactFilters.Length == 0) return true;
        foreach (var filter in _impactFilters)
        {
            if (filter.IsCanHit(hit)) return true;
        }
        return false;
    }

    private bool IsTimeToDespawn()
    {
        foreach (var terminator in _lifeTerminators)
        {
            if (terminator.IsTerminateImmediately()) return true;
        }
        foreach (var guard in _lifeGuards)
        {
            if (guard.IsLive()) return false;
        }
        return true;
    }

    protected override void Update()
    {
        if (!_isInitialised) return;
        if (IsTimeToDespawn())
        {
            PrefabsPool.GetDefault(World).Reclaim(SceneObject);
            return;
        }
        try
        {
            var dt = World.Time.DeltaTime;
            foreach (var ticker in _tickers) ticker.Tick(dt);
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), SceneObject);
        }
    }
}

/// <summary>Hands the trigger contacts of the projectile's own collider to the projectile.</summary>
public sealed class ProjectileCollisionsDispatcher : Component, IProjectileHandler, ITriggerHandler
{
    private Projectile? _projectile;

    public void Bind(Projectile projectile) => _projectile = projectile;

    public void OnTriggerEnter(Collider other)
    {
        if (other == null || other.IsDestroyed) return;
        _projectile?.HandleHit(other);
    }
}

/// <summary>Helpers shared by the projectile parts.</summary>
public static class ProjectileUtils
{
    /// <summary>Turns <paramref name="tr"/> to face the target, world up as up; a target on its position keeps the facing.</summary>
    public static void LookAt(Transform tr, Vector3 targetPos)
    {
        var d = targetPos - tr.Position;
        var squared = d.LengthSquared();
        if (squared <= float.Epsilon) d = tr.Forward;
        else if (MathF.Sqrt(squared) <= 0.00001f) return;
        if (d.LengthSquared() < 1e-12f) return;
        tr.Rotation = MathEx.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }

    /// <summary>Knocks the target's body over along the projectile when the hit has made it fatal.</summary>
    public static void HitRagdollIfFatal(IDamageable target, float force, Transform projectileTr)
    {
        if (target.IsFatalDamage(10f) && target is IRagdollable ragdoll)
            ragdoll.RagdollHit(projectileTr.Forward * force, projectileTr.Position);
    }

    /// <summary>The damageable on the collider's object or its nearest parent.</summary>
    public static IDamageable? DamageableOf(Collider collider) => collider.GetComponentInParent<IDamageable>();
}

/// <summary>
/// The damageables near a point, by the layers of their colliders: one collider buffer (grown up to three times when a
/// query fills it) and one set of damageables per checker, reused by every query.
/// </summary>
public sealed class OverlapSphereChecker
{
    private Collider[] _cache;
    private readonly HashSet<IDamageable> _damageableCache = new(ReferenceEqualityComparer.Instance);
    private int _count;

    public OverlapSphereChecker(int capacity = 16) => _cache = new Collider[Math.Max(1, capacity)];

    public ReadOnlySpan<Collider> GetColliderAtSphere(PhysicsWorld physics, Vector3 pos, float radius, int layerMask)
    {
        _count = physics.OverlapSphere(pos, radius, _cache, layerMask, QueryTriggerInteraction.Collide);
        for (var grow = 0; grow < 3 && _count == _cache.Length; grow++)
        {
            _cache = new Collider[_cache.Length * 2];
            _count = physics.OverlapSphere(pos, radius, _cache, layerMask, QueryTriggerInteraction.Collide);
        }
        return _cache.AsSpan(0, _count);
    }

    public IReadOnlyCollection<IDamageable> GetDamageableAtSphere(PhysicsWorld physics, Vector3 pos, float radius, int layerMask)
    {
        _damageableCache.Clear();
        foreach (var collider in GetColliderAtSphere(physics, pos, radius, layerMask))
        {
            if (ProjectileUtils.DamageableOf(collider) is { } damageable) _damageableCache.Add(damageable);
        }
        return _damageableCache;
    }

    public int Capacity => _cache.Length;
}
