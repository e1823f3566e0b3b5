/*
 * Runs two car-mounted weapons, a gunner and a rocket launcher, which both look for cars through
 * TargetSearch. The gunner's Update only switches between aiming and resting; its shots come from
 * calls to Shoot, which check the target again before showing effects. The launcher's Update does
 * the whole cycle itself: it holds a target, turns, launches the rocket at _rocketIndex and
 * reloads once that index has passed the last launch point. A launched RocketProjectile then moves
 * itself from FixedUpdate until it explodes or is loaded again. Its SetParams must run before a
 * launch, which the launcher's Start sees to.
 */
using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.VehicleSystem.Runtime.Vehicle.Parts;
using Car = Orv.VehicleSystem.Runtime.Vehicle.Vehicle;

namespace Orv.VehicleSystem.Runtime.Race.Features.Shooters;

/// <summary>A muzzle of a gunner: its flash, its transform and the impact effect.</summary>
public sealed record ShootPointRow(ParticleSystem? ShootVfx, Transform? ShootPoint, ParticleSystem? HitVfx);

/// <summary>Shared target search of the in-car gunners: the first valid car within a sphere around the shooter.</summary>
internal static class TargetSearch
{
    /// <summary>
    /// Takes the first match in the order the overlap reports, not the nearest car. The length of
    /// hits caps the colliders looked at, and a car with five colliders can use up five of those
    /// places.
    /// </summary>
    public static Car? Find(Component self, Span<Collider> hits, int mask, float range, Func<Car, bool> valid)
    {
        var count = PhysicsWorld.Of(self.World).OverlapSphere(self.Transform.Position, range, hits, mask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            // Going through the attached body lets a collider on any child object lead to its car;
            // colliders without a body are skipped.
            if (hits[i].AttachedBody?.GetComponent<Car>() is { } car && valid(car)) return car;
        }
        return null;
    }

    /// <summary>
    /// The pattern also rejects null, so a true result proves the target is set. Range is measured
    /// to the body's position and includes the limit: with range 30, a car whose collider reaches
    /// into the search sphere but whose body is 31 away fails.
    /// </summary>
    public static bool IsLive(Car? target, Vector3 from, float range) =>
        target is { IsDead: false, IsActiveAndEnabled: true } && Vector3.DistanceSquared(target.Rigidbody.Position, from) <= range * range;
}

/// <summary>
/// A gunner riding in a car: looks for an enemy car around it, aims for <see cref="ShootStateDuration"/> seconds
/// (the animation's shooting moments call <see cref="Shoot"/>), rests <see cref="ShootStateInterval"/> seconds and
/// looks again. Presentation only: it deals no damage; <see cref="TargetHit"/> tells whoever does where a shot struck.
/// </summary>
public sealed class InVehicleShooter : Component
{
    private Collider[] _hitsCache = [];
    private bool _isAiming;
    private float _aimTimer;
    private float _aimCooldownTimer;
    /// <summary>
    /// Kept when aiming stops, so a non-null value does not mean that the gunner is aiming;
    /// _isAiming tells that.
    /// </summary>
    private Car? _target;

    /// <summary>
    /// Which cars count is narrowed by this mask alone, since TargetIsValid tests only the car's
    /// state and its range.
    /// </summary>
    public int TargetsSearchMask { get; set; } = Layers.Everything;
    public float AimRange { get; set; } = 30;
    public int SearchCacheSize { get; set; } = 15;
    public float ShootStateDuration { get; set; } = 5;
    public float ShootStateInterval { get; set; } = 3;
    public Animator? Animator { get; set; }
    public string AimAnimatorParameterName { get; set; } = "Aim";
    public string ForwardDirectionAnimatorParameterName { get; set; } = "AimForward";
    public string SideDirectionAnimatorParameterName { get; set; } = "AimSide";
    public List<SceneObject?> DisableOnAim { get; } = [];
    public List<ShootPointRow> ShootPoints { get; } = [];

    public bool IsAiming => _isAiming;
    public Car? Target => _target;

    /// <summary>A shot whose ray reached the target: the hit on the target's collider.</summary>
    public event Action<RaycastHit>? TargetHit;

    /// <summary>The last direction handed to the animator (forward, side).</summary>
    public Vector2 AimDirection { get; private set; }

    protected override void Awake() => _hitsCache = new Collider[Math.Max(1, SearchCacheSize)];

    /// <summary>
    /// With the defaults, a found target gives 5 seconds of aiming, then 3 of rest, then a search
    /// every frame until one succeeds. The frame in which a timer runs out still returns, so the
    /// next phase begins one frame later.
    /// </summary>
    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (_isAiming)
        {
            _aimTimer -= dt;
            if (_aimTimer <= 0) StopAiming();
            return;
        }
        if (_aimCooldownTimer > 0)
        {
            _aimCooldownTimer -= dt;
            return;
        }
        if (TryGetTarget(out var target))
        {
            _target = target;
            StartAiming();
        }
    }

    public bool TryGetTarget(out Car? target)
    {
        // Follows a change of SearchCacheSize made after Awake. The lower limit of 1 keeps zero or
        // negative sizes from giving an empty or failing array, and must match the one in Awake.
        if (_hitsCache.Length != Math.Max(1, SearchCacheSize)) _hitsCache = new Collider[Math.Max(1, SearchCacheSize)];
        target = TargetSearch.Find(this, _hitsCache, TargetsSearchMask, AimRange, TargetIsValid);
        return target != null;
    }

    public bool TargetIsValid(Car? target) => TargetSearch.IsLive(target, Transform.Position, AimRange);

    /// <summary>
    /// Set _target first: the direction refresh at the end reads it and does nothing when it is
    /// null.
    /// </summary>
    public void StartAiming()
    {
        _isAiming = true;
        Animator?.SetBool(AimAnimatorParameterName, true);
        _aimTimer = ShootStateDuration;
        foreach (var o in DisableOnAim) o?.SetActive(false);
        RefreshAnimationDirection();
    }

    /// <summary>
    /// Called when the aim time is up and also by Shoot when the target is lost, so the rest period
    /// can begin early.
    /// </summary>
    public void StopAiming()
    {
        _isAiming = false;
        Animator?.SetBool(AimAnimatorParameterName, false);
        _aimCooldownTimer = ShootStateInterval;
    }

    /// <summary>
    /// The target's direction as the animation's (forward, side) pair; a target behind and to the left is snapped to
    /// straight behind or straight left, whichever it is nearer to.
    /// </summary>
    public static Vector2 AnimationDirection(Vector3 direction, Vector3 forward, Vector3 right)
    {
        var f = Vector3.Dot(direction, forward);
        var s = Vector3.Dot(direction, right);
        // Only the quarter where both values are negative is snapped. For f = -0.3 and s = -0.8, f
        // is greater, so the result is (0, -1), straight left; f = -0.8 and s = -0.3 gives (-1,
        // 0), straight behind, as does a tie.
        if (f < 0 && s < 0) (f, s) = f > s ? (0f, -1f) : (-1f, 0f);
        return new Vector2(f, s);
    }

    public void RefreshAnimationDirection()
    {
        if (_target == null) return;
        var d = _target.Rigidbody.Position - Transform.Position;
        // Normalizing a vector of almost no length gives no usable direction, so the previous
        // AimDirection stays.
        if (d.LengthSquared() < 1e-6f) return;
        AimDirection = AnimationDirection(Vector3.Normalize(d), Transform.Forward, Transform.Right);
        Animator?.SetFloat(ForwardDirectionAnimatorParameterName, AimDirection.X);
        Animator?.SetFloat(SideDirectionAnimatorParameterName, AimDirection.Y);
    }

    /// <summary>A shooting moment of the aiming animation, for muzzle <paramref name="index"/>.</summary>
    public void Shoot(int index)
    {
        // The car may have died or driven out of range since aiming began, because Update does not
        // check it again while the aim timer runs.
        if (!TargetIsValid(_target))
        {
            StopAiming();
            return;
        }
        RefreshAnimationDirection();
        ShowEffects(index);
    }

    /// <summary>
    /// Quietly does nothing for an index outside ShootPoints. The launch flash needs only a muzzle
    /// transform, while the ray, and with it TargetHit, also needs a HitVfx on the row.
    /// </summary>
    public void ShowEffects(int index)
    {
        if (index < 0 || index >= ShootPoints.Count || _target == null) return;
        var row = ShootPoints[index];
        if (row.ShootPoint == null) return;
        var from = row.ShootPoint.Position;
        if (row.ShootVfx != null)
        {
            row.ShootVfx.Transform.SetPositionAndRotation(from, row.ShootPoint.Rotation);
            row.ShootVfx.Play();
        }
        var to = _target.HitPoint.Position - from;
        var distance = to.Length();
        if (distance < 1e-4f || row.HitVfx == null) return;
        var direction = to / distance;
        var hits = new RaycastHit[Math.Max(1, SearchCacheSize)];
        // The ray ends at the target's HitPoint, so nothing beyond it is reported. All layers are
        // included because hits are filtered by body afterwards.
        var count = PhysicsWorld.Of(World).RaycastAll(from, direction, hits, distance, Layers.Everything, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            // Hits on other bodies are passed over, so an object between muzzle and target does
            // not stop the shot.
            if (hits[i].Collider?.AttachedBody != _target.Rigidbody) continue;
            // Detached so that the impact stays at its place in the world instead of moving with
            // the gunner's car; the effect then faces back along the ray.
            row.HitVfx.Transform.SetParent(null);
            row.HitVfx.Transform.SetPositionAndRotation(hits[i].Point, MathEx.LookRotation(-direction, Vector3.UnitY));
            row.HitVfx.Play();
            TargetHit?.Invoke(hits[i]);
            return;
        }
    }
}

/// <summary>A loaded rocket's place on the launcher, with its launch flash.</summary>
public sealed class RocketLaunchPoint : Component
{
    public ParticleSystem? ShootVfx { get; set; }
    public RocketProjectile? Projectile { get; set; }
    public Transform Point => Transform;

    public void PlayShootVfx()
    {
        if (ShootVfx == null) return;
        // HideShootVfx deactivates this object, so it has to be made active again before playing.
        ShootVfx.SceneObject.SetActive(true);
        ShootVfx.Play();
    }

    public void HideShootVfx()
    {
        if (ShootVfx == null) return;
        ShootVfx.Stop();
        ShootVfx.SceneObject.SetActive(false);
    }
}

/// <summary>
/// A rocket turret on a car: finds an enemy car in its sector (behind or beside its own car by default), turns to
/// it, fires its loaded rockets one per <see cref="ShootInterval"/>, reloads for <see cref="ReloadTime"/> and starts again.
/// </summary>
public sealed class InVehicleRocketLauncher : Component
{
    public const float ZERO_TOLERANCE = 0.01f;

    private Collider[] _hitsCache = [];
    private int _rocketIndex;
    private float _searchTargetTimer;
    private float _reloadingTimer;
    private float _shootTimer;
    /// <summary>
    /// Restarted only when a search finds a target. A target kept through a reload is therefore
    /// fired at without a new delay.
    /// </summary>
    private float _firstShootTimer;
    private Car? _target;

    public int TargetsSearchMask { get; set; } = Layers.Everything;
    public float AimRange { get; set; } = 30;
    public int SearchCacheSize { get; set; } = 15;
    public int SearchTargetInterval { get; set; } = 1;

    /// <summary>Allowed (min, max) of the dot between the own car's forward and the direction to the target.</summary>
    public Vector2 ValidTargetPositionAngleDot { get; set; } = new(-1, 0);

    /// <summary>
    /// When false, the turret keeps its target through the reload and HasTarget checks it again
    /// afterwards.
    /// </summary>
    public bool ResetTargetOnReload { get; set; }
    public Car? SelfVehicle { get; set; }
    public float RotationSpeed { get; set; } = 360;
    public float ReloadTime { get; set; } = 3;
    public float ShootInterval { get; set; } = 1;
    public float FirstShootDelay { get; set; } = 0.5f;
    public List<RocketLaunchPoint> RocketLaunchPoints { get; } = [];
    public float Damage { get; set; } = 30;
    public float ExplosionRadius { get; set; } = 4;
    public float ExplosionForce { get; set; } = 4000;
    public float FlySpeed { get; set; } = 40;
    public Animator? Animator { get; set; }
    public string AimParameterName { get; set; } = "Aim";
    public string ShootTriggerName { get; set; } = "Shoot";
    public string ReloadTriggerName { get; set; } = "Reload";

    public Car? Target => _target;
    public int RocketIndex => _rocketIndex;
    public bool IsReloading => _reloadingTimer > 0;

    protected override void Start()
    {
        _hitsCache = new Collider[Math.Max(1, SearchCacheSize)];
        if (RocketLaunchPoints.Count == 0) RocketLaunchPoints.AddRange(GetComponentsInChildren<RocketLaunchPoint>());
        // The values are copied into the rockets once, so later changes to Damage or FlySpeed do
        // not reach them. The search mask also becomes the blast mask: layers the turret cannot
        // find are not hit by the explosion either.
        foreach (var point in RocketLaunchPoints)
            point.Projectile?.SetParams(Damage, ExplosionRadius, ExplosionForce, FlySpeed, TargetsSearchMask);
        SelfVehicle ??= GetComponentInParent<Car>();
        LoadRocketsToLauncher();
    }

    /// <summary>
    /// Takes back every rocket, including one still in flight, and resets the index so that firing
    /// starts again at the first launch point.
    /// </summary>
    public void LoadRocketsToLauncher()
    {
        foreach (var point in RocketLaunchPoints)
        {
            point.Projectile?.LoadToLauncher(point.Point);
            point.HideShootVfx();
        }
        _rocketIndex = 0;
    }

    /// <summary>
    /// The timers are tested in order of priority: the pause after a shot, then the reload, then
    /// search and fire. Only one of these phases runs in a frame.
    /// </summary>
    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (_shootTimer > 0)
        {
            _shootTimer -= dt;
            // The reload starts as the pause after the last shot runs out, so that rocket also
            // gets its full ShootInterval. With the defaults, the rockets are back 1 + 3 = 4
            // seconds after the last launch.
            if (_shootTimer <= 0 && _rocketIndex >= RocketLaunchPoints.Count)
            {
                Reload();
                return;
            }
            // Called for its turning and not for its result, so the turret keeps following the
            // target between shots.
            if (_target != null) IsAimed(dt);
            return;
        }
        if (_reloadingTimer > 0)
        {
            _reloadingTimer -= dt;
            if (_reloadingTimer <= 0) LoadRocketsToLauncher();
            return;
        }
        if (!HasTarget(dt))
        {
            Animator?.SetBool(AimParameterName, false);
            return;
        }
        // Runs down while the turret is still turning, so the delay and the turn overlap and the
        // later of the two decides the first shot.
        _firstShootTimer -= dt;
        Animator?.SetBool(AimParameterName, true);
        if (IsAimed(dt) && _firstShootTimer <= 0) Shoot();
    }

    /// <summary>
    /// Keeps a target that is still valid and otherwise searches at intervals. It also changes
    /// state, restarting the first-shot delay for a new target, so call it once a frame.
    /// </summary>
    public bool HasTarget(float dt)
    {
        if (_target != null)
        {
            if (TargetIsValid(_target)) return true;
            _target = null;
        }
        if (_searchTargetTimer > 0)
        {
            _searchTargetTimer -= dt;
            return false;
        }
        // Set on success too, and it does not run down while a target is held. After losing a
        // target the turret thus waits a whole interval before it searches again.
        _searchTargetTimer = SearchTargetInterval;
        _target = TargetSearch.Find(this, _hitsCache, TargetsSearchMask, AimRange, TargetIsValid);
        if (_target == null) return false;
        _firstShootTimer = FirstShootDelay;
        return true;
    }

    public bool TargetIsValid(Car? target)
    {
        if (!TargetSearch.IsLive(target, Transform.Position, AimRange) || target == SelfVehicle) return false;
        var forward = SelfVehicle?.Transform.Forward ?? Transform.Forward;
        var to = target!.Rigidbody.Position - Transform.Position;
        if (to.LengthSquared() < 1e-6f) return false;
        // With the default limits of -1 and 0, forward (0, 0, 1) and a target offset of (3, 0,
        // -4), the dot is -0.8 and the car is accepted; at (3, 0, 4) it is 0.8 and the car is
        // refused.
        var dot = Vector3.Dot(forward, Vector3.Normalize(to));
        return dot >= ValidTargetPositionAngleDot.X && dot <= ValidTargetPositionAngleDot.Y;
    }

    /// <summary>Turns the turret towards the target, flat, by at most its turning speed; true when on target.</summary>
    public bool IsAimed(float dt)
    {
        if (_target == null) return false;
        var parent = Transform.Parent;
        var local = parent != null ? parent.InverseTransformPoint(_target.Rigidbody.Position) : _target.Rigidbody.Position;
        // Dropping the height in the parent's space keeps the turret level with its mount, whether
        // the target is above or below it.
        local.Y = 0;
        if (local.LengthSquared() < 1e-6f) return true;
        var desired = MathEx.LookRotation(Vector3.Normalize(local), Vector3.UnitY);
        var current = Transform.LocalRotation;
        Transform.LocalRotation = MathEx.RotateTowards(current, desired, RotationSpeed * dt);
        // Measured after the turn, so the call that completes the turn already returns true and
        // may fire in the same frame.
        return MathEx.Angle(Transform.LocalRotation, desired) < ZERO_TOLERANCE;
    }

    public void Shoot()
    {
        // Set before the early return because Update reaches Reload only through this timer
        // running down; an empty launcher depends on that as well.
        _shootTimer = ShootInterval;
        if (_rocketIndex >= RocketLaunchPoints.Count || _target == null) return;
        var point = RocketLaunchPoints[_rocketIndex];
        point.Projectile?.Launch(_target.Transform);
        point.PlayShootVfx();
        _rocketIndex++;
        Animator?.SetTrigger(ShootTriggerName);
    }

    public void Reload()
    {
        _reloadingTimer = ReloadTime;
        if (ResetTargetOnReload)
        {
            _target = null;
            Animator?.SetBool(AimParameterName, false);
        }
        Animator?.SetTrigger(ReloadTriggerName);
    }
}

/// <summary>
/// A rocket: loaded at its launch point, it flies straight at its target's current position and explodes there,
/// sharing its damage among the hit parts of each car in the blast and pushing each such car once.
/// </summary>
public sealed class RocketProjectile : Component
{
    private Vector3 _target;
    private Transform? _targetTransform;
    private bool _flying;
    private float _damage;
    private float _explosionRadius;
    private float _explosionForce;
    private float _speed;
    private int _explosionHitMask = Layers.Everything;

    public SceneObject? Rocket { get; set; }
    public TrailRenderer? Trail { get; set; }
    public SceneObject? Explosion { get; set; }
    public float RotationSpeed { get; set; } = 360;
    public bool ShowRocketOnLoad { get; set; } = true;

    public bool IsFlying => _flying;

    /// <summary>Raised at each explosion with the cars it damaged.</summary>
    public event Action<IReadOnlyList<Car>>? Exploded;

    public void SetParams(float damage, float explosionRadius, float explosionForce, float speed, int explosionHitMask)
    {
        _damage = damage;
        _explosionRadius = explosionRadius;
        _explosionForce = explosionForce;
        _speed = speed;
        _explosionHitMask = explosionHitMask;
    }

    public void LoadToLauncher(Transform point)
    {
        Explosion?.SetActive(false);
        if (Trail != null)
        {
            // Clears the old path before the rocket moves back, so that it leaves no streak from
            // the blast to the launcher.
            Trail.Clear();
            Trail.SceneObject.SetActive(false);
        }
        Rocket?.SetActive(ShowRocketOnLoad);
        _flying = false;
        // The rocket rides on the launch point from here on, and the zeroed local pose puts it
        // exactly there.
        Transform.SetParent(point, keepWorldPose: false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }

    public void Launch(Transform target)
    {
        _targetTransform = target;
        _target = target.Position;
        Launch();
    }

    public void Launch(Vector3 target)
    {
        // Forgets the transform of an earlier launch; otherwise Fly would overwrite this fixed
        // point with that target's position.
        _targetTransform = null;
        _target = target;
        Launch();
    }

    /// <summary>
    /// Both public overloads set the target before calling this, since the first step of flight is
    /// taken at once and can already end in an explosion.
    /// </summary>
    private void Launch()
    {
        _flying = true;
        Transform.SetParent(null, keepWorldPose: true);
        Rocket?.SetActive(true);
        Trail?.SceneObject.SetActive(true);
        Fly(World.Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (_flying) Fly(World.Time.DeltaTime);
    }

    public void Fly(float dt)
    {
        if (_targetTransform != null) _target = _targetTransform.Position;
        // Compared with a squared distance, so the rocket counts as arrived within speed times the
        // square root of dt. At speed 40 and dt 0.02 that is the root of 32, about 5.7, while one
        // step covers 0.8.
        var threshold = _speed * _speed * dt;
        if ((Transform.Position - _target).LengthSquared() < threshold)
        {
            Transform.Position = _target;
            Explode();
            return;
        }
        var to = _target - Transform.Position;
        var direction = Vector3.Normalize(to);
        // Only the look of the rocket turns gradually. The movement below follows the direct line
        // to the target, whatever way the rocket is facing.
        Transform.Rotation = MathEx.RotateTowards(Transform.Rotation, MathEx.LookRotation(direction, Vector3.UnitY), RotationSpeed * dt);
        Transform.Position += direction * _speed * dt;
        // Tested again after the move, so that arriving explodes the rocket in this step and not
        // in the next.
        if ((Transform.Position - _target).LengthSquared() < threshold)
        {
            Transform.Position = _target;
            Explode();
        }
    }

    public void Explode()
    {
        Explosion?.SetActive(true);
        Explosion?.GetComponentInChildren<ParticleSystem>()?.Play();
        Rocket?.SetActive(false);
        _flying = false;
        var at = Transform.Position;
        // At most 64 colliders take part in one blast.
        var hits = new Collider[64];
        var count = PhysicsWorld.Of(World).OverlapSphere(at, _explosionRadius, hits, _explosionHitMask, QueryTriggerInteraction.Ignore);
        var parts = new List<(Car Car, List<VehicleHitPart> Parts)>();
        for (var i = 0; i < count; i++)
        {
            if (hits[i].AttachedBody?.GetComponent<Car>() is not { } car || hits[i].GetComponent<VehicleHitPart>() is not { } part) continue;
            var entry = parts.FindIndex(p => p.Car == car);
            if (entry < 0)
            {
                parts.Add((car, [part]));
                continue;
            }
            // A part with several colliders appears several times among the hits but must count
            // once, or the shares would come out too small.
            if (!parts[entry].Parts.Contains(part)) parts[entry].Parts.Add(part);
        }
        foreach (var (car, carParts) in parts)
        {
            // Splitting keeps the total per car the same however many parts are hit: 30 damage
            // over three parts is 10 each. IsFatalDamage is asked about the share, not the total.
            var share = _damage / carParts.Count;
            foreach (var part in carParts)
                part.Hit(new Damage { HitPoints = share, IsFatal = car.IsFatalDamage(share), Source = DamageSource.Gun }, null);
            car.Rigidbody.AddExplosionForce(_explosionForce, at, _explosionRadius);
        }
        // Raised after the damage and the push, and with an empty list when no car was hit.
        Exploded?.Invoke(parts.Select(p => p.Car).ToList());
    }
}
