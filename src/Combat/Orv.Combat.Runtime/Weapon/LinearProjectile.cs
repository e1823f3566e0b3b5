/*
 * Flies a pooled bullet in a straight line and settles its single hit by the layer it touches.
 * Launch aims it and resets its state, Update moves it and counts its life down, and
 * OnTriggerEnter applies the hit. Contact and timeout both end in Return, which hands the object
 * to the pool. The active flag gates Update and contacts between Launch and Return.
 */
using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.Weapon.Projectile;
using Orv.Engine;
using Orv.Engine.Physics;

namespace Orv.Core.Runtime.Weapon;

/// <summary>
/// The old self-contained straight bullet, still accepted as a template: it flies along its forward for at most 10 s
/// and goes back to the pool at its first trigger contact, whatever it touched. Composed <see cref="Projectile.Projectile"/>s replace it.
/// </summary>
[Obsolete("Compose a Projectile of parts instead")]
public sealed class LinearProjectile : ProjectileLauncher, ITriggerHandler
{
    public const float LIFETIME = 10f;

    private float _speed;
    private Damage _damage;
    private bool _isActive;
    private float _lifeTime;
    private IAttackable? _owner;
    private bool _isPlayerOwner;

    public Template? ParticleSystemPrefabHitWall { get; set; }

    public bool IsActive => _isActive;

    public bool IsPlayerOwner => _isPlayerOwner;

    public float Speed => _speed;

    public override void Launch(Damage damage, Vector3 targetPos, float speedFly, IAttackable attacker)
    {
        // The heading is fixed here; a target that moves later is not followed.
        ProjectileUtils.LookAt(Transform, targetPos);
        SceneObject.SetActive(true);
        _speed = speedFly;
        _owner = attacker;
        _damage = damage;
        _isActive = true;
        _lifeTime = LIFETIME;
        _isPlayerOwner = attacker is IPlayer;
    }

    protected override void Update()
    {
        if (!_isActive) return;
        var dt = World.Time.DeltaTime;
        _lifeTime -= dt;
        // At speed 20 and a 0.05 s frame this moves 1 unit, so a full life covers about 200.
        Transform.Position += Transform.Forward * (_speed * dt);
        if (_lifeTime <= 0f) Return();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!_isActive || other == null) return;
        switch (other.SceneObject.Layer)
        {
            case Layers.Walls:
                HitWall();
                break;
            case Layers.Player:
            case Layers.Enemy:
            case Layers.Civil:
                PersonHit(ProjectileUtils.DamageableOf(other));
                break;
            case Layers.DestroyObject:
                HitWall();
                ProjectileUtils.DamageableOf(other)?.ApplyDamage(_damage);
                break;
        }
        // Reached for layers without a case too, so those contacts also end the flight.
        Return();
    }

    private void PersonHit(IDamageable? damageable)
    {
        // Touching the shooter does no damage, yet the caller still returns the bullet.
        if (damageable == null || ReferenceEquals(damageable, _owner)) return;
        damageable.ApplyDamage(_damage);
        // Asked after the damage is applied, so the target answers in its state after the hit.
        if (damageable.IsFatalDamage(_damage.HitPoints) && damageable is IRagdollable ragdoll)
            ragdoll.RagdollHit(Transform.Forward * _damage.ImpactForRagdoll * 100f, Transform.Position);
    }

    public void HitWall() => HitWallEffects.Play(this, ParticleSystemPrefabHitWall, Transform.Position, realtime: true);

    /// <summary>
    /// Calls compound: 20 becomes 18, then 16.2, until the next Launch sets the speed afresh.
    /// </summary>
    public void SlowBullet() => _speed *= 0.9f;

    private void Return()
    {
        // Cleared before reclaiming, so a further contact in the same step is ignored.
        _isActive = false;
        PrefabsPool.GetDefault(World).Reclaim(SceneObject);
    }
}
