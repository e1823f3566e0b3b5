using System.Numerics;
using Orv.Combat.Config.DamageModifier;
using Orv.Combat.Config.Weapon;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Weapon.Projectile;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Core.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.Weapon;

/// <summary>Hears a reload start and a reload end (the player's weapon view).</summary>
public interface IWeaponReloadDispatcher
{
    void InvokeReloadStateChanged();
}

/// <summary>
/// One gun as rules, without a scene presence: whether a shot may be fired now (fire rate, first-shot delay, magazine,
/// reload), the damage of each projectile (critical roll, then the holder's damage modifiers) and the launch of pooled
/// projectiles from a muzzle towards a target, fanned and deviated as the spread says. It counts time only in <see cref="Tick"/>.
/// A new logic refuses every shot until <see cref="SetData"/>.
/// </summary>
public sealed class WeaponLogic : IWeaponLogic
{
    private WeaponIdentityConfig _identityData = new();
    private WeaponViewConfig _viewData = new();
    private WeaponAttackConfig _attackConfig = new();
    private WeaponProjectileConfig _projectileData = new();
    private WeaponSpreadConfig _spreadData = new();
    private WeaponMagazineConfig _magazineData = new();
    private WeaponAudioConfig _audioData = new();
    private readonly IDamageModifier[] _damageModifiers;
    private readonly WeaponMuzzleLogic _muzzle;
    private readonly WeaponMagazineLogic _magazine;
    private WeaponFireRateController? _fireRate;
    private bool _valid;
    private EventInstance? _lastShotSound;

    /// <param name="damageModifiers">The holder's modifiers, already in the order they apply.</param>
    /// <param name="reloadListener">Told when a reload starts and ends; may be none.</param>
    /// <param name="pool">The object pool projectiles come from.</param>
    /// <param name="random">The critical rolls and the random spread; shared randomness when none.</param>
    public WeaponLogic(IDamageModifier[] damageModifiers, IWeaponReloadDispatcher? reloadListener, PrefabsPool pool, Random? random = null)
    {
        _damageModifiers = damageModifiers;
        _muzzle = new WeaponMuzzleLogic(pool, random ?? Random.Shared);
        _magazine = new WeaponMagazineLogic(reloadListener);
    }

    public bool IsValid => _valid;
    public bool IsMagazineEmpty => _magazine.IsMagazineEmpty;
    public bool IsReloading => _magazine.IsReloading;
    public int CurrentBulletsInMagazine => _magazine.CurrentBulletsInMagazine;
    public int MagazineCapacity => _magazineData.Capacity;
    public float Range => _attackConfig.Range;
    public float ReloadTime => _magazineData.ReloadTime;
    public int WeaponAnimationId => _viewData.WeaponAnimationId;
    public WeaponType Type => _identityData.WeaponType;
    public float FiringSlowdown => _attackConfig.FiringSlowdown;
    public Template? WeaponPrefab => (Template?)_viewData.WeaponViewPrefab;
    public WeaponAttackConfig AttackConfig => _attackConfig;
    public WeaponMagazineConfig MagazineConfig => _magazineData;
    public WeaponFireRateController? FireRate => _fireRate;
    public WeaponMuzzleLogic Muzzle => _muzzle;

    /// <summary>Takes the gun's records, fills the magazine and, with fire-rate control on, starts its cool-downs afresh.</summary>
    public void SetData(WeaponData data)
    {
        _identityData = data.Identity;
        _viewData = data.View;
        _attackConfig = data.Attack;
        _projectileData = data.Projectile;
        _spreadData = data.Spread;
        _magazineData = data.Magazine;
        _audioData = data.Audio;
        _valid = true;
        _muzzle.Init(_attackConfig, _projectileData, _spreadData, _damageModifiers);
        _magazine.Init(_attackConfig, _magazineData);
        if (_fireRate != null) _fireRate = new WeaponFireRateController(_attackConfig);
    }

    /// <summary>Attack values from elsewhere (account stats, a mob's record); projectile and spread stay; cool-downs run on.</summary>
    public void Reset(WeaponAttackConfig attackConfig)
    {
        _attackConfig = attackConfig;
        _muzzle.Init(_attackConfig, _projectileData, _spreadData, _damageModifiers);
        _fireRate?.SetAttackConfig(attackConfig);
    }

    /// <summary>Magazine values from elsewhere; the magazine is filled.</summary>
    public void Reset(WeaponMagazineConfig magazineConfig)
    {
        _magazineData = magazineConfig;
        _magazine.Init(_attackConfig, _magazineData);
    }

    public void EnableFireRateControl(bool enable)
    {
        if (!enable) _fireRate = null;
        else _fireRate ??= new WeaponFireRateController(_attackConfig);
    }

    /// <summary>The player's upgraded gun: its damage, fire rate and critical chance in whole percent over the data's other values.</summary>
    public void ApplyAccountStats(float hitPoints, float shootPerSecond, long critPercentage)
    {
        var crit = _attackConfig.CritModifier.CreateCopy();
        crit.SetCritPercentage(critPercentage);
        Reset(_attackConfig with
        {
            Damage = _attackConfig.Damage with { HitPoints = hitPoints },
            ShootPerSecond = shootPerSecond,
            CritModifier = crit,
        });
    }

    /// <summary>
    /// A shot, if one may be fired now: refused without data or fire rate, by the fire-rate control (whose cool-down then
    /// already runs) and by the magazine. A fan of pellets takes one bullet and one cool-down.
    /// </summary>
    public bool TryShoot(Vector3 muzzlePoint, Vector3 targetPoint, IAttackable owner)
    {
        if (_attackConfig.ShootPerSecond <= 0f || !_valid) return false;
        if (_fireRate != null && !_fireRate.CanShoot()) return false;
        if (!_magazine.TryUseBullet()) return false;
        return _muzzle.TryShoot(muzzlePoint, targetPoint, owner);
    }

    /// <summary>Runs the reload countdown and, with fire-rate control, both cool-downs.</summary>
    public void Tick(float dt)
    {
        _magazine.Tick(dt);
        _fireRate?.Tick(dt);
    }

    public bool TryStartReload() => _magazine.TryStartReload();
    public void CancelReloading() => _magazine.CancelReloading();
    public void ForceInstantReload() => _magazine.ForceInstantReload();
    public void ForceInstantEmpty() => _magazine.ForceInstantEmpty();
    public void SetUnstoppableShooting(bool on) => _magazine.SetUnstoppableShooting(on);

    public void ResetNextShootCooldown(float newTime) => _fireRate?.SetNextShotCooldown(newTime);

    /// <summary>The first shot of an attack waits the attack's first-shot delay (with fire-rate control).</summary>
    public void StartFirstShootCooldown() => _fireRate?.StartFirstShootCooldown();

    /// <summary>The shot sound of a player's gun or of another character's gun.</summary>
    public string? GetShootSfx(bool isPlayerWeapon) => isPlayerWeapon ? _audioData.ShotSfxReference : _audioData.EnemyShotSfxReference;

    /// <summary>Plays one shot sound at <paramref name="soundSource"/>, to its end (nothing for an empty event or one no bank has).</summary>
    public void PlayShootSfx(SceneObject soundSource, bool isPlayerWeapon = false)
    {
        var path = GetShootSfx(isPlayerWeapon);
        if (string.IsNullOrEmpty(path)) return;
        var sounds = SoundSystem.Of(soundSource.World);
        if (!sounds.TryCreateInstance(path, out var instance)) return;
        instance.Position = soundSource.Transform.Position;
        instance.Start();
        instance.Release();
        _lastShotSound = instance;
    }

    public EventInstance? LastShotSound => _lastShotSound;
}

/// <summary>The rounds of a gun and its reload.</summary>
public sealed class WeaponMagazineLogic(IWeaponReloadDispatcher? reloadListener)
{
    private readonly IWeaponReloadDispatcher? _reloadListener = reloadListener;
    private WeaponAttackConfig _attackData = new();
    private WeaponMagazineConfig _magazineData = new();
    private bool _valid;
    private int _currentBulletsInMagazine;
    private float _reloadingCooldown;
    private bool _isReloading;
    private bool _isUnstoppableShootingMode;

    public bool IsMagazineEmpty => _currentBulletsInMagazine == 0;
    public bool IsReloading => _isReloading;
    public int CurrentBulletsInMagazine => _currentBulletsInMagazine;
    public float ReloadingCooldown => _reloadingCooldown;
    public bool IsUnstoppableShootingMode => _isUnstoppableShootingMode;
    public bool IsValid => _valid;

    /// <summary>Takes both records and fills the magazine; a running reload goes on.</summary>
    public void Init(WeaponAttackConfig attack, WeaponMagazineConfig magazine)
    {
        _attackData = attack;
        _magazineData = magazine;
        _valid = true;
        _currentBulletsInMagazine = magazine.Capacity;
    }

    public bool TryUseBullet()
    {
        if (_attackData.ShootPerSecond == 0f) return false;
        if (_isUnstoppableShootingMode) return true;
        if (_isReloading || _currentBulletsInMagazine <= 0) return false;
        _currentBulletsInMagazine--;
        return true;
    }

    public bool TryStartReload()
    {
        if (_isReloading || _currentBulletsInMagazine >= _magazineData.Capacity) return false;
        _isReloading = true;
        _reloadingCooldown = _magazineData.ReloadTime;
        _reloadListener?.InvokeReloadStateChanged();
        return true;
    }

    public void FinalizeReload()
    {
        _isReloading = false;
        _currentBulletsInMagazine = _magazineData.Capacity;
        _reloadListener?.InvokeReloadStateChanged();
    }

    public void ForceInstantReload()
    {
        _isReloading = false;
        _currentBulletsInMagazine = _magazineData.Capacity;
    }

    public void CancelReloading() => _isReloading = false;

    public void ForceInstantEmpty() => _currentBulletsInMagazine = 0;

    /// <summary>Shots use no rounds while on; switching it on also finishes a reload (full, with notice).</summary>
    public void SetUnstoppableShooting(bool on)
    {
        _isUnstoppableShootingMode = on;
        if (on) FinalizeReload();
    }

    public void Tick(float dt)
    {
        _reloadingCooldown -= dt;
        if (_isReloading && _reloadingCooldown <= 0f) FinalizeReload();
    }
}

/// <summary>Paces a gun: one shot per 1 / fire rate seconds, and the first shot of an attack after the first-shot delay.</summary>
public sealed class WeaponFireRateController(WeaponAttackConfig attackData)
{
    private WeaponAttackConfig? _attackData = attackData;
    private float _nextShootCooldown;
    private float _firstShootCooldown;

    public float NextShootCooldown => _nextShootCooldown;
    public float FirstShootCooldown => _firstShootCooldown;

    /// <summary>Paces by another attack record; the cool-downs run on.</summary>
    public void SetAttackConfig(WeaponAttackConfig attackData) => _attackData = attackData;

    /// <summary>A shot may be fired now; a yes starts the next-shot cool-down.</summary>
    public bool CanShoot()
    {
        if (_attackData == null || _attackData.ShootPerSecond <= 0f) return false;
        if (_firstShootCooldown > 0f || _nextShootCooldown > 0f) return false;
        _nextShootCooldown = 1f / _attackData.ShootPerSecond;
        return true;
    }

    public void SetNextShotCooldown(float cooldown) => _nextShootCooldown = cooldown;

    public void StartFirstShootCooldown() => _firstShootCooldown = _attackData?.ShootDelay ?? 0f;

    public void Tick(float dt)
    {
        _nextShootCooldown -= dt;
        _firstShootCooldown -= dt;
    }
}

/// <summary>The muzzle of a gun: the damage of each projectile and the launch of one projectile or a fan of pellets.</summary>
public sealed class WeaponMuzzleLogic
{
    private readonly PrefabsPool _pool;
    private readonly Random _random;
    private WeaponAttackConfig _attack = new();
    private WeaponProjectileConfig _projectile = new();
    private WeaponSpreadConfig _spread = new();
    private IDamageModifier[] _damageModifiers = [];
    private bool _valid;

    public WeaponMuzzleLogic(PrefabsPool pool, Random random)
    {
        _pool = pool;
        _random = random;
    }

    public void Init(WeaponAttackConfig attack, WeaponProjectileConfig projectile, WeaponSpreadConfig spread, IDamageModifier[] damageModifiers)
    {
        _attack = attack;
        _projectile = projectile;
        _spread = spread;
        _damageModifiers = damageModifiers;
        _valid = true;
    }

    public bool TryShoot(Vector3 muzzlePoint, Vector3 targetPoint, IAttackable owner)
    {
        if (!_valid) return false;
        if (_spread.Enabled) SpreadShoot(muzzlePoint, targetPoint, owner);
        else ShootImmediately(muzzlePoint, targetPoint, owner);
        return true;
    }

    /// <summary>The hit of one projectile: the attack's hit, its critical roll, then every damage modifier in order.</summary>
    public Damage GetDamage()
    {
        var damage = _attack.CritModifier.ModifyDamage(_attack.Damage, _random);
        var modifiers = _damageModifiers;
        for (var i = 0; i < modifiers.Length; i++) damage = modifiers[i].ModifyDamage(damage);
        return damage;
    }

    /// <summary>The target turned about the world's up axis by a random angle within ±<paramref name="maxDegrees"/>, at the same distance.</summary>
    public Vector3 ApplyHorizontalSpread(Vector3 muzzlePoint, Vector3 targetPoint, float maxDegrees)
    {
        if (maxDegrees <= 0f) return targetPoint;
        var offset = targetPoint - muzzlePoint;
        var distance = offset.Length();
        if (distance <= float.Epsilon) return targetPoint;
        var angle = (_random.NextSingle() * 2f - 1f) * maxDegrees;
        return muzzlePoint + distance * Rotate(offset / distance, angle);
    }

    private void ShootImmediately(Vector3 muzzlePoint, Vector3 targetPoint, IAttackable owner)
    {
        var aim = ApplyHorizontalSpread(muzzlePoint, targetPoint, _spread.RandomSpreadAngle);
        var projectile = TakeProjectile(muzzlePoint);
        if (projectile == null) return;
        projectile.Transform.LookAt(aim);
        Launch(projectile, muzzlePoint, aim, owner);
    }

    private void SpreadShoot(Vector3 muzzlePoint, Vector3 targetPoint, IAttackable owner)
    {
        var direction = targetPoint - muzzlePoint;
        if (direction.LengthSquared() <= float.Epsilon)
        {
            Debugger.LogError("can't calc shoot direction");
            return;
        }
        var count = _spread.Projectiles;
        // Enabled only with more than one pellet, so the step never divides by zero.
        var step = _spread.Angle / (count - 1);
        for (var i = 0; i < count; i++)
        {
            var v = Rotate(direction, step * i - _spread.Angle / 2f);
            var projectile = TakeProjectile(muzzlePoint);
            if (projectile == null) return;
            var aim = ApplyHorizontalSpread(muzzlePoint, muzzlePoint + v, _spread.RandomSpreadAngle);
            Launch(projectile, muzzlePoint, aim, owner);
            projectile.SetActive(true);
        }
    }

    private SceneObject? TakeProjectile(Vector3 muzzlePoint)
    {
        var template = _projectile.ProjectilePrefab;
        if (template == null)
        {
            Debugger.LogError("Weapon has no projectile template" + (_projectile.ProjectilePrefabKey is { } key ? " '" + key + "'" : string.Empty));
            return null;
        }
        return _pool.Get((Template)template, muzzlePoint, Quaternion.Identity, null);
    }

    private void Launch(SceneObject projectile, Vector3 muzzlePoint, Vector3 aim, IAttackable owner)
    {
        var launcher = projectile.GetComponent<IProjectileLauncher>();
        if (launcher == null)
        {
            Debugger.LogError("Projectile " + projectile.Name + " has no launcher", projectile);
            return;
        }
        var damage = GetDamage();
        damage.SourcePosition = muzzlePoint;
        launcher.Launch(damage, aim, _attack.ProjectileSpeed, owner);
    }

    /// <summary>Turns a direction about the world's up axis; positive angles turn from +z towards +x.</summary>
    public static Vector3 Rotate(Vector3 direction, float degrees) =>
        Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f)));
}
