/*
 * Provides an inert player for code that needs an IPlayer but hardly uses it. CurrentTarget and
 * WeaponView are the only state, set from outside and never changed by the methods here. Commands
 * have empty bodies, queries give fixed answers, and derived doubles override the virtual members
 * or call RaiseDied to act out a death.
 */
using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Engine;

namespace Orv.Tests.Shared;

/// <summary>
/// An IPlayer that only keeps a current target and a weapon view; every other member does nothing (for the checks that
/// read only those). A component, so that a test may stand it in a scene; a test double that records more overrides
/// the members it needs.
/// </summary>
public class StreetPlayerDouble : Component, Orv.Core.Runtime.Player.IPlayer
{
    public IDamageable? CurrentTarget { get; set; }
    public CombatTeam TeamId => CombatTeam.Allies;
    public virtual Transform? HitPoint => null;
    public virtual Transform? TargetPoint => null;
    /// <summary>
    /// Damage changes nothing: CurrentHealth stays 1 and IsDead false unless a derived class
    /// overrides them.
    /// </summary>
    public void ApplyDamage(Damage damage) { }
    public bool IsFatalDamage(float amount) => false;
    public virtual bool IsDead => false;
    public virtual float CurrentHealth => 1f;
    public virtual float MaxHealth => 1f;
    public int ModifierPriority => 0;
    /// <summary>
    /// Hands the damage back unchanged, so the player has no effect as a modifier.
    /// </summary>
    public Damage ModifyDamage(Damage damage) => damage;
    public bool IsAttack(IDamageable damageable) => false;
    public virtual void SetAttackState(bool canAttack) { }
    public virtual void AttackTo(IDamageable damageable) { }
    /// <summary>
    /// Stands outside the warning suppression below because RaiseDied uses it; the events inside
    /// that block are never raised, and the compiler would report them as CS0067.
    /// </summary>
    public event Action? Died;
#pragma warning disable CS0067
    public event Action? Attack;
    public event Action<Orv.Core.Runtime.Weapon.WeaponType>? WeaponChanged;
    public event Action? AggroStarted;
    public event Action? AggroStopped;
    public event Action<Damage>? OnPlayerHit;
    public event Action? OnDodge;
#pragma warning restore CS0067
    /// <summary>
    /// Needed because only the declaring class can raise an event. It does not touch IsDead, so a
    /// derived double that acts out a death must override that as well.
    /// </summary>
    protected void RaiseDied() => Died?.Invoke();
    public Orv.Core.Runtime.Weapon.IWeaponView? WeaponView { get; set; }
    public virtual Transform? CameraPoint => null;
    public virtual IHealth? Health => null;
    public virtual IPlayerMoveController? MoveController => null;
    public virtual IPlayerAnimation? AnimationController => null;
    public void ApplyImpact(float power, Transform point) { }
    public bool AimingEnabled => false;
    public void EnableAiming() { }
    public void DisableAiming() { }
    /// <summary>
    /// Does not raise Attack, so subscribers hear nothing.
    /// </summary>
    public void InvokeAttack() { }
    public void StartAgro() { }
    public void StopAgro() { }
    public void Shooting() { }
    public IDamageable? PriorityTarget => null;
    public bool IsTransferring => false;
    public bool IsMoving => false;
    /// <summary>
    /// Agrees with IsMoving and IsAttacking, which are both false.
    /// </summary>
    public bool IsIdling => true;
    public bool IsAttacking => false;
    public bool CanReachPriorityTarget() => false;
    public IPlayerWeaponTarget? PlayerWeaponTarget => null;
    /// <summary>
    /// Reports no target and leaves CurrentTarget alone, even if a test has set one.
    /// </summary>
    public bool TryToFindTarget() => false;
    public bool TryToFindTarget(float maxDistance, bool checkWalls) => false;
    public void LookToCurrentTarget(float time) { }
    public void ResetPlayer() { }
    public void Respawn() { }
    public float PickupTime => 1f;
    public void Shelf() { }
    public void Unshelf() { }
    public bool TryTransfer(Orv.CityLife.Abstractions.TransferPot from, Orv.CityLife.Abstractions.TransferPot to) => false;
    public void SetMoveState(bool isActive) { }
    /// <summary>
    /// onComplete is never called, so code waiting for the arrival does not go on; override this to
    /// finish the move.
    /// </summary>
    public virtual void MoveTo(Vector3 position, Action? onComplete) { }
    public void MoveTo(IDamageable target) { }
    public virtual void TeleportTo(Transform point) { }
    public void SetSpeed(float speed) { }
    public void ResetSpeed() { }
}
