/*
 * Turns agro decisions into states, animator flags and movement speeds for melee, gun, sniper and
 * grenade enemies. ActivateAgro picks CurrentState, through DecideOnAgro or the sniper's own
 * version, and that state's handler, such as AttackImpl, MoveToTarget or Aiming, calls it again
 * when range or sight is lost. Handlers share CurrentState, AttackTimer and the animator flags, so
 * a state change goes with its animation method. Other transitions arrive as events: the weapon
 * reports shots and reloads, and animation clips trigger blows, throws and the sniper's end of
 * reload. InitializeData must run before combat, because it loads weapon, timing and blast values
 * from CurrentEnemyData.
 */
using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.Combat.Config.Weapon;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Enemies.Bosses;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Navigation;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.Enemies;

/// <summary>The animator parameters the classic enemies set.</summary>
public static class EnemyAnimator
{
    /// <summary>
    /// The parameter names are hashed once when the type is initialised, so the setters below pass
    /// an int on each call instead of a string.
    /// </summary>
    public static readonly int Walk = AnimatorHash.Of("Walk");
    public static readonly int Run = AnimatorHash.Of("Run");
    public static readonly int Attack = AnimatorHash.Of("Attack");
    public static readonly int SpeedRun = AnimatorHash.Of("SpeedRun");
    public static readonly int SpeedAttack = AnimatorHash.Of("SpeedAttack");
    public static readonly int Stun = AnimatorHash.Of("Stun");
    public static readonly int Death = AnimatorHash.Of("Death");
    public static readonly int Impact = AnimatorHash.Of("Impact");
    public static readonly int IsReloading = AnimatorHash.Of("IsReloading");
    public static readonly int WeaponType = AnimatorHash.Of("WeaponType");
    public static readonly int Aiming = AnimatorHash.Of("Aiming");
    /// <summary>
    /// Stays a string because StunAnimOn passes the state's name to Animator.Play.
    /// </summary>
    public const string StunStartState = "StunStart";
}

/// <summary>
/// What the melee, ranged and grenade kinds share: the animator settings of each state and the agro decision (attack
/// in range and in sight, else chase when free to, else stop attacking).
/// </summary>
public abstract class EnemyKind : Enemy
{
    /// <summary>"SpeedRun" = run speed × this (the melee clip's pace; the ranged kinds use 1 / 6.9).</summary>
    protected virtual float RunAnimationFactor => 0.25f;

    /// <summary>
    /// With no animator the call does nothing, so an enemy without a model still changes state and
    /// speed.
    /// </summary>
    protected void SetBool(int hash, bool value) => Animator?.SetBool(hash, value);

    public override void Run()
    {
        SetBool(EnemyAnimator.Run, true);
        SetBool(EnemyAnimator.Walk, false);
        SetBool(EnemyAnimator.Attack, false);
        // Scales the clip to the ground speed so the feet keep pace: with the factor 0.25, a
        // RunSpeed of 4 plays the clip parameter at 1.
        Animator?.SetFloat(EnemyAnimator.SpeedRun, RunSpeed * RunAnimationFactor);
        SetSpeed(RunSpeed);
    }

    public override void Walk()
    {
        SetBool(EnemyAnimator.Walk, true);
        SetBool(EnemyAnimator.Run, false);
        SetBool(EnemyAnimator.Attack, false);
        SetSpeed(WalkSpeed);
    }

    /// <summary>
    /// Sets the speed to 0 as well as the flags, so an enemy that leaves the attack moves again
    /// only after Run, Walk or another SetSpeed call.
    /// </summary>
    public override void AttackAnim()
    {
        SetBool(EnemyAnimator.Walk, false);
        SetBool(EnemyAnimator.Run, false);
        SetBool(EnemyAnimator.Attack, true);
        Animator?.SetFloat(EnemyAnimator.SpeedAttack, AttackSpeed);
        SetSpeed(0f);
    }

    public override void IdleAnim()
    {
        SetBool(EnemyAnimator.Walk, false);
        SetBool(EnemyAnimator.Run, false);
        SetBool(EnemyAnimator.Attack, false);
        SetSpeed(0f);
    }

    public virtual void DeathAnim()
    {
        SetBool(EnemyAnimator.Walk, false);
        SetBool(EnemyAnimator.Run, false);
        SetBool(EnemyAnimator.Attack, false);
        Animator?.SetTrigger(EnemyAnimator.Death);
        SetSpeed(0f);
    }

    public override void StunAnimOn(bool withVfx)
    {
        base.StunAnimOn(withVfx);
        SetBool(EnemyAnimator.Stun, true);
        SetBool(EnemyAnimator.Attack, false);
        SetSpeed(0f);
        // Jumps straight to the stun state by name, so the reaction does not depend on a
        // transition out of the clip that is playing.
        Animator?.Play(EnemyAnimator.StunStartState);
    }

    public override void StunAnimOff()
    {
        base.StunAnimOff();
        SetBool(EnemyAnimator.Stun, false);
    }

    public void Impact() => Animator?.SetTrigger(EnemyAnimator.Impact);

    /// <summary>The common decision: in range and in sight attack, out of sight turn, else chase when free to, else stop attacking.</summary>
    protected void DecideOnAgro(bool meleeChasesFirst)
    {
        base.ActivateAgro();
        // A dead or stunned enemy keeps its state. This check comes after the base call, so the
        // base part of the activation still runs for it, but the agro timer is not restarted.
        if (CurrentState is EnemyState.Death or EnemyState.Stun) return;
        ResetAgroTimer();
        var inRange = !BlockAttackStates && TargetDistance <= AttackDistance;
        // With meleeChasesFirst the direct attack is taken only while movement is blocked. A melee
        // enemy already in range and free to move falls through to the chase branch and enters
        // MoveToTarget; a ranged one in the same place attacks at once.
        if (inRange && (!meleeChasesFirst || BlockMoveStates))
        {
            if (!CheckLookTarget())
            {
                // Only turns here and leaves CurrentState as it was, so the attack starts on a
                // later call, once the target is in sight.
                LookToTarget(false);
                return;
            }
            OnAttackInSight();
            return;
        }
        if (!BlockMoveStates && !BlockAttackStates)
        {
            CurrentState = EnemyState.MoveToTarget;
            OnChase();
            return;
        }
        // Reached when attacks are blocked, or when movement is blocked and no attack was
        // possible. An enemy still in Attack would otherwise keep playing its attack with nothing
        // to hit.
        if (CurrentState == EnemyState.Attack) ToIdle();
    }

    /// <summary>
    /// Starts the attack and holds it for one second: AttackImpl in the melee and gun kinds counts
    /// AttackTimer down and does not react to a target out of range until it reaches 0. Overrides
    /// that use another timer must set it themselves.
    /// </summary>
    protected virtual void OnAttackInSight()
    {
        CurrentState = EnemyState.Attack;
        AttackAnim();
        AttackTimer = 1f;
    }

    protected virtual void OnChase() => Run();
}

/// <summary>Hits in close range when its blow animation lands; chases as soon as it notices the target.</summary>
public sealed class MeleeEnemy : EnemyKind
{
    public override void InitializeData()
    {
        base.InitializeData();
        Animator?.SetFloat(EnemyAnimator.SpeedAttack, AttackSpeed);
    }

    public override void ActivateAgro() => DecideOnAgro(meleeChasesFirst: true);

    public override void AttackImpl()
    {
        if (AttackTimer > 0f) AttackTimer -= DeltaTime;
        if (!TargetAlive)
        {
            DeactivateAgro();
            return;
        }
        LookToTarget(false);
        // Leaves the attack only when the hold has run out and the target is out of range, so a
        // target hovering at the edge does not flip the enemy between attack and chase on each
        // tick.
        if (AttackTimer <= 0f && TargetDistance > AttackDistance) ActivateAgro();
    }

    public override void AttackAnim()
    {
        AudioManager.Play(SoundIds.HitMelee);
        base.AttackAnim();
    }

    /// <summary>The blow's animation event: the target within reach + 0.3 takes the damage through the crit roll.</summary>
    public override void DealDamage()
    {
        if (CurrentTarget is not { } target || IsDead) return;
        // The extra 0.3 forgives a small step back during the swing: with an AttackDistance of 2,
        // a target at 2.2 is hit and one at 2.4 is not. The crit roll is made only for a blow that
        // lands.
        if (TargetDistance <= AttackDistance + 0.3f) target.ApplyDamage(CritModifier.ModifyDamage(Damage, Random));
    }

    public override void ApplyDamage(Damage damage)
    {
        base.ApplyDamage(damage);
        // Checked after the damage is applied, so a killing hit does not wake the enemy. An enemy
        // with no Health counts as alive here, and one already attacking is not interrupted.
        if (CurrentState != EnemyState.Attack && Health is not { IsDied: true }) ActivateAgro();
    }
}

/// <summary>Shoots with its weapon view; reloads when the magazine is empty.</summary>
public class RangeEnemy : EnemyKind
{
    public WeaponView? WeaponView { get; set; }

    /// <summary>
    /// At a RunSpeed of 6.9 the run clip parameter is exactly 1.
    /// </summary>
    protected override float RunAnimationFactor => 1f / 6.9f;

    public override void InitializeData()
    {
        base.InitializeData();
        InitWeapon();
    }

    /// <summary>
    /// Builds the weapon from CurrentEnemyData, so it has to follow the base InitializeData. It may
    /// run again on the same enemy: the renderer check and the event handling below keep a second
    /// run from adding duplicates.
    /// </summary>
    protected void InitWeapon()
    {
        if (WeaponView == null) return;
        var d = CurrentEnemyData;
        var attack = new WeaponAttackConfig(d.damageValue, d.critModifier, d.distanceAttack, d.speedAttack, d.speedBullet, 0f, 1f);
        var magazine = new WeaponMagazineConfig(d.WeaponCapacitySize, d.WeaponReloadTime);
        WeaponView.InitializeForNpc(attack, magazine);
        if (WeaponView.CurrentWeaponView is { } model)
        {
            model.Transform.LocalRotation = Quaternion.Identity;
            // Adds the weapon's renderers, inactive ones included, to the enemy's own list, so
            // whatever is applied to MeshRenderers also covers the gun.
            foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true)) if (!MeshRenderers.Contains(r)) MeshRenderers.Add(r);
            Layers.SetLayerRecursively(model, Layers.Enemy);
        }
        // Removing each handler before adding it keeps one subscription after repeated
        // initialisation; otherwise one shot would trigger Impact several times. Removing a
        // handler that was never added does nothing.
        WeaponView.Shoot -= Impact;
        WeaponView.Shoot += Impact;
        WeaponView.OnReloadStateChanged -= OnWeaponReloadStateChanged;
        WeaponView.OnReloadStateChanged += OnWeaponReloadStateChanged;
        Animator?.SetInteger(EnemyAnimator.WeaponType, WeaponView.WeaponAnimationId);
    }

    public override void ActivateAgro() => DecideOnAgro(meleeChasesFirst: false);

    public override void AttackImpl()
    {
        if (AttackTimer > 0f) AttackTimer -= DeltaTime;
        if (!TargetAlive)
        {
            DeactivateAgro();
            return;
        }
        if (WeaponView == null) return;
        // An empty magazine ends the tick here, before aiming or range checks. The move to
        // RechargeWeapon comes from OnWeaponReloadStateChanged, not from this method.
        if (WeaponView.IsMagazineEmpty)
        {
            WeaponView.TryStartReload();
            return;
        }
        WeaponView.TryShoot(CurrentTarget, this, false);
        LookToTarget(false);
        // Losing sight triggers a new decision at once, while losing range waits until the
        // one-second hold in AttackTimer is over.
        if (!CheckLookTarget()) ActivateAgro();
        else if (AttackTimer <= 0f && TargetDistance > AttackDistance) ActivateAgro();
    }

    /// <summary>
    /// Runs when the weapon enters and when it leaves its reload, and tells the two apart by
    /// IsReloading. On entry the enemy stands still in RechargeWeapon; on exit it goes back to
    /// Attack with a one-second shot cooldown and a fresh AttackTimer.
    /// </summary>
    public virtual void OnWeaponReloadStateChanged()
    {
        if (IsDead || WeaponView == null) return;
        if (WeaponView.IsReloading)
        {
            CurrentState = EnemyState.RechargeWeapon;
            Animator?.SetBool(EnemyAnimator.IsReloading, true);
            SetSpeed(0f);
            return;
        }
        if (BlockAttackStates) return;
        CurrentState = EnemyState.Attack;
        WeaponView.ResetNextShootCooldown(1f);
        WeaponView.ForceInstantReload();
        Animator?.SetBool(EnemyAnimator.IsReloading, false);
        AttackAnim();
        AttackTimer = 1f;
    }

    public override void ApplyDamage(Damage damage)
    {
        base.ApplyDamage(damage);
        // RechargeWeapon is excluded along with Attack, since a new decision during a reload could
        // replace that state and send the enemy running with its reload unfinished.
        if (CurrentState is not (EnemyState.Attack or EnemyState.RechargeWeapon) && Health is not { IsDied: true }) ActivateAgro();
    }

    /// <summary>
    /// Unsubscribes so that the weapon does not hold a reference to this enemy or call into it
    /// after teardown.
    /// </summary>
    protected override void Teardown()
    {
        if (WeaponView != null)
        {
            WeaponView.Shoot -= Impact;
            WeaponView.OnReloadStateChanged -= OnWeaponReloadStateChanged;
        }
        base.Teardown();
    }
}

/// <summary>A ranged enemy with one bullet a magazine that aims with a visible laser line before every shot.</summary>
public sealed class SniperEnemy : RangeEnemy
{
    public const float LineDelay = 0.2f;
    public const float SteadyTime = 0.5f;

    /// <summary>
    /// Seconds spent in the current aim. It is set to 0 by the first Aiming tick and again when the
    /// aim is complete.
    /// </summary>
    private float _aimingTimer;
    private bool _isAimingInitialized;
    private bool _lineIsShowed;
    private TweenHandle _delayShowLine;
    /// <summary>
    /// Created on first use and kept, so repeated aims do not allocate a new delegate.
    /// </summary>
    private Action? _showLine;

    public Transform? AimStartPoint { get; set; }
    public LineRenderer? AimRenderer { get; set; }
    public float AimingTime { get; set; } = 3f;
    public bool LineVisible => AimRenderer is { Enabled: true };

    public override void InitializeData()
    {
        var d = CurrentEnemyData;
        // The capacity is corrected before base.InitializeData, because InitWeapon reads it there
        // to build the magazine. The aim, shoot, reload cycle in CommitAim relies on one bullet
        // per magazine.
        if (d.WeaponCapacitySize != 1)
        {
            Debugger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Sniper's magazine size was {0} and fixed to 1", d.WeaponCapacitySize));
            d.WeaponCapacitySize = 1;
        }
        base.InitializeData();
        AimingTime = d.SniperAimingTime;
        HideLine();
    }

    public override void Run()
    {
        base.Run();
        SetBool(EnemyAnimator.Aiming, false);
    }

    /// <summary>
    /// Leaves the Attack flag alone, unlike the base version: here the method only brings the
    /// sniper to a halt for aiming, and Aiming raises the flag when the shot is due.
    /// </summary>
    public override void AttackAnim()
    {
        SetBool(EnemyAnimator.Walk, false);
        SetBool(EnemyAnimator.Run, false);
        Animator?.SetFloat(EnemyAnimator.SpeedAttack, AttackSpeed);
        SetSpeed(0f);
        AttackTimer = 1f;
    }

    /// <summary>
    /// Makes the same decision as DecideOnAgro but enters Aiming where that would enter Attack, so
    /// a change to the shared rules has to be repeated here.
    /// </summary>
    public override void ActivateAgro()
    {
        IsAgro = true;
        if (CurrentState is EnemyState.Death or EnemyState.Stun) return;
        ResetAgroTimer();
        var inRange = !BlockAttackStates && TargetDistance <= AttackDistance;
        if (inRange)
        {
            if (!CheckLookTarget())
            {
                LookToTarget(false);
                return;
            }
            CurrentState = EnemyState.Aiming;
            AttackAnim();
            return;
        }
        if (!BlockMoveStates && !BlockAttackStates)
        {
            CurrentState = EnemyState.MoveToTarget;
            Run();
            return;
        }
        if (CurrentState == EnemyState.Attack) ToIdle();
    }

    /// <summary>The sniper's attack is its aim: it has no plain attack states.</summary>
    protected override void RunState(EnemyState state)
    {
        switch (state)
        {
            case EnemyState.Aiming: Aiming(); break;
            case EnemyState.CommitAim: CommitAim(); break;
            // Swallows both attack states so the base dispatch does not handle them; the sniper
            // fires from CommitAim instead.
            case EnemyState.Attack or EnemyState.SecondAttack: break;
            default: base.RunState(state); break;
        }
    }

    public override void MoveToTarget()
    {
        if (TickAgroTimerOut()) return;
        // Sight is required as well as range, so a sniper in range behind cover keeps walking
        // towards the target until it can see it.
        if (!BlockAttackStates && TargetDistance <= AttackDistance && CheckLookTarget())
        {
            CurrentState = EnemyState.Aiming;
            AttackAnim();
            return;
        }
        if (CurrentTarget?.TargetPoint is { } point) NavMeshAgent?.SetDestination(point.Position);
    }

    /// <summary>
    /// Runs once per tick while in Aiming. The first tick sets the flags and zeroes the timer,
    /// later ticks track the target, and when AimingTime is reached the state moves to CommitAim,
    /// which fires.
    /// </summary>
    private void Aiming()
    {
        if (!_isAimingInitialized)
        {
            _isAimingInitialized = true;
            SetBool(EnemyAnimator.Walk, false);
            SetBool(EnemyAnimator.Run, false);
            SetBool(EnemyAnimator.Attack, false);
            SetBool(EnemyAnimator.Aiming, true);
            SetSpeed(0f);
            _aimingTimer = 0f;
            _lineIsShowed = false;
        }
        if (!TargetAlive)
        {
            DeactivateAgro();
            HideLine();
            SetBool(EnemyAnimator.Attack, true);
            SetBool(EnemyAnimator.Aiming, false);
            return;
        }
        // Updated even while the line is hidden, so it already points at the target when it is
        // switched on.
        DrawLine();
        _aimingTimer += DeltaTime;
        LookToTarget(_aimingTimer >= SteadyTime);
        // The line appears LineDelay after the steady point, about 0.5 + 0.2 = 0.7 seconds into
        // the aim. With an AimingTime of 3 it is visible for about 2.3 seconds. _lineIsShowed
        // keeps the delayed call from being restarted on each later tick.
        if (_aimingTimer >= SteadyTime && !_lineIsShowed)
        {
            _lineIsShowed = true;
            if (AimRenderer != null)
            {
                AimRenderer.StartWidth = 0.1f;
                _delayShowLine.Kill();
                _delayShowLine = SceneObject.PooledDelayedCall(LineDelay, _showLine ??= () =>
                {
                    // Reads AimRenderer when the delay ends rather than when it was scheduled, so
                    // a renderer removed in between is skipped.
                    if (AimRenderer is { } line) line.Enabled = true;
                });
            }
        }
        if (_aimingTimer >= AimingTime)
        {
            _aimingTimer = 0f;
            _isAimingInitialized = false;
            CurrentState = EnemyState.CommitAim;
            SetBool(EnemyAnimator.Attack, true);
            SetBool(EnemyAnimator.Aiming, false);
        }
    }

    private void DrawLine()
    {
        if (AimRenderer == null || AimStartPoint == null || CurrentTarget?.HitPoint is not { } aim) return;
        var local = AimRenderer.Transform;
        // The points are stored in the renderer's local space, hence the inverse transforms. With
        // an unrotated, unscaled renderer at x = 1, a target at x = 5 is stored as x = 4.
        AimRenderer.UseWorldSpace = false;
        AimRenderer.Positions.Clear();
        AimRenderer.Positions.Add(local.InverseTransformPoint(AimStartPoint.Position));
        AimRenderer.Positions.Add(local.InverseTransformPoint(aim.Position));
    }

    /// <summary>
    /// Clears the shot cooldown, fires the single bullet and asks for a reload straight away. It
    /// does not change the state itself: the weapon's reload event does that in
    /// OnWeaponReloadStateChanged.
    /// </summary>
    private void CommitAim()
    {
        HideLine();
        if (WeaponView == null) return;
        WeaponView.ResetNextShootCooldown(0f);
        WeaponView.TryShoot(CurrentTarget, this, false);
        WeaponView.TryStartReload();
    }

    public void HideLine()
    {
        // Also cancels a line that is scheduled but not yet shown; without this it would light up
        // after the shot, the death or the loss of agro.
        _delayShowLine.Kill();
        _delayShowLine = default;
        if (AimRenderer != null) AimRenderer.Enabled = false;
    }

    public override void OnWeaponReloadStateChanged()
    {
        if (IsDead || WeaponView == null) return;
        if (WeaponView.IsReloading)
        {
            CurrentState = EnemyState.RechargeWeapon;
            Animator?.SetBool(EnemyAnimator.IsReloading, true);
            SetSpeed(0f);
            return;
        }
        // The end of the weapon's reload only clears the animator flag. The sniper stays in
        // RechargeWeapon until the reload clip's own event calls FinishReload, so it does not aim
        // before the animation is over.
        WeaponView.ForceInstantReload();
        Animator?.SetBool(EnemyAnimator.IsReloading, false);
    }

    /// <summary>The reload clip's end: aim again or chase.</summary>
    public void FinishReload()
    {
        if (!TargetAlive)
        {
            DeactivateAgro();
            HideLine();
            return;
        }
        if (!IsDead) ActivateAgro();
    }

    /// <summary>The shot clip's event.</summary>
    public void Shoot() => SetBool(EnemyAnimator.Attack, false);

    public override void ApplyDamage(Damage damage)
    {
        if (CurrentState is not (EnemyState.RechargeWeapon or EnemyState.Aiming or EnemyState.CommitAim)) ActivateAgro();
        base.ApplyDamage(damage);
    }

    public override void Death()
    {
        base.Death();
        HideLine();
    }

    public override void DeactivateAgro()
    {
        base.DeactivateAgro();
        HideLine();
    }
}

/// <summary>Throws grenades on an arc at a spot it marks with a circle that follows the target, then walks around the target.</summary>
public sealed class GrenadeEnemy : EnemyKind
{
    public const int AroundPointTries = 101;

    private readonly NavMeshPath _path = new();
    private bool _isTargetMoving;
    /// <summary>
    /// Follow strength of the circle, raised from 0 to 15 by _speedTween and read in LateUpdate.
    /// </summary>
    private float _speedFollowTarget;
    private Tween? _speedTween;
    private Tween? _scaleTween;
    private TweenHandle _delayTween;
    private Action? _hideTargetCircle;
    private Tween? _jumpTween;
    private Tween? _rotationTween;
    /// <summary>
    /// Destination of the walk after a throw; GoingAroundPlayer replaces it when no complete path
    /// leads there.
    /// </summary>
    private Vector3 _posAroundPlayer;

    public Template? GrenadeTemplate { get; set; }
    public EaseCurve FlyGranade { get; set; } = EaseCurve.Linear();
    public Transform? GrenadeSpawnPoint { get; set; }
    public float ExplosionRadius { get; set; } = 2f;
    public SceneObject? TargetCircle { get; set; }
    public float TimeFlyGrenade { get; set; } = 1f;
    public float TimeDetonation { get; set; }
    public Vector3 PosAroundPlayer => _posAroundPlayer;
    public bool IsTargetMoving => _isTargetMoving;
    public Grenade? LastGrenade { get; private set; }
    public Vector3 LastLandingPoint { get; private set; }

    public override void Initialize()
    {
        base.Initialize();
        Animator?.SetFloat(EnemyAnimator.SpeedRun, RunSpeed * 0.25f);
    }

    public override void InitializeData()
    {
        base.InitializeData();
        var d = CurrentEnemyData;
        TimeDetonation = d.timeDetonationGrenade;
        TimeFlyGrenade = d.timeFlyGrenade;
        ExplosionRadius = d.radiusGrenade;
        Animator?.SetFloat(EnemyAnimator.SpeedAttack, AttackSpeed);
    }

    public override void ActivateAgro() => DecideOnAgro(meleeChasesFirst: false);

    /// <summary>
    /// Does not set AttackTimer, since for this kind it holds the throw cooldown that ThrowGrenade
    /// starts.
    /// </summary>
    protected override void OnAttackInSight()
    {
        CurrentState = EnemyState.Attack;
        AttackAnim();
        ShowTargetCircle();
    }

    protected override void OnChase()
    {
        Run();
        SetSpeed(RunSpeed);
    }

    public override void LifeCycle()
    {
        // Counted here rather than in AttackImpl, so the throw cooldown also runs down while the
        // enemy walks or chases. It is lowered before the base call, so the state logic sees the
        // new value.
        if (AttackTimer > 0f) AttackTimer -= DeltaTime;
        base.LifeCycle();
    }

    /// <summary>The bomber walks round the player instead of a second attack.</summary>
    protected override void RunState(EnemyState state)
    {
        switch (state)
        {
            case EnemyState.GoingAroundPlayer: GoingAroundPlayer(); break;
            case EnemyState.SecondAttack: break;
            default: base.RunState(state); break;
        }
    }

    public override void MoveToTarget()
    {
        if (CurrentTarget?.TargetPoint is { } point) NavMeshAgent?.SetDestination(point.Position);
        if (TickAgroTimerOut()) return;
        // Range alone is enough here, with no sight check; AttackImpl turns the enemy to the
        // target while the throw clip plays.
        if (!BlockAttackStates && TargetDistance <= AttackDistance)
        {
            CurrentState = EnemyState.Attack;
            SetSpeed(0f);
            AttackAnim();
            ShowTargetCircle();
        }
    }

    /// <summary>
    /// Only turns and watches for the target's death. The grenade itself is released by the clip's
    /// event through ThrowGrenade.
    /// </summary>
    public override void AttackImpl()
    {
        LookToTarget(false);
        if (TargetAlive) return;
        StopCircle();
        HideTargetCircle();
        DeactivateAgro();
    }

    private void ShowTargetCircle()
    {
        if (TargetCircle == null) return;
        _isTargetMoving = true;
        // Moved out from under the enemy so that the circle does not turn or travel with it;
        // HideTargetCircle puts it back.
        TargetCircle.Transform.SetParent(Transform.Parent, keepWorldPose: true);
        TargetCircle.Transform.LocalScale = Vector3.Zero;
        TargetCircle.Transform.Position = Transform.Position + new Vector3(0f, 0.1f, 0f);
        TargetCircle.SetActive(true);
        _speedFollowTarget = 0f;
        _speedTween?.Kill();
        // The cubic ease makes the circle slow at first: halfway through the second the value is
        // 15 × 0.125 = 1.875, so the target has a moment to see it and move.
        _speedTween = World.Tweens().Value(0f, 15f, 1f, v => _speedFollowTarget = v).SetEase(Ease.InCubic).SetLink(SceneObject);
        _scaleTween?.Kill();
        // The scale is the blast diameter: an ExplosionRadius of 2 ends at a scale of 4.
        _scaleTween = TargetCircle.Transform.ScaleTo(new Vector3(2f * ExplosionRadius), 1f).SetEase(Ease.InSine).SetLink(SceneObject);
    }

    protected override void LateUpdate()
    {
        if (!_isTargetMoving || TargetCircle == null || CurrentTarget?.TargetPoint is not { } point) return;
        var to = point.Position + new Vector3(0f, 0.1f, 0f);
        // Share of the remaining gap covered this frame, clamped so the circle cannot overshoot.
        // With a frame of 0.02 s, a follow speed of 15 and an AttackSpeed of 1, it covers 30
        // percent.
        var k = Math.Clamp(DeltaTime * _speedFollowTarget * AttackSpeed, 0f, 1f);
        TargetCircle.Transform.Position = Vector3.Lerp(TargetCircle.Transform.Position, to, k);
    }

    /// <summary>The throw's animation event: the grenade flies on an arc to where the target stands now.</summary>
    public void ThrowGrenade()
    {
        // Set before the null check, so the cooldown starts even when there is no template or
        // target and nothing is thrown.
        AttackTimer = AttackCooldown;
        if (GrenadeTemplate == null || CurrentTarget?.TargetPoint is not { } point) return;
        var at = GrenadeSpawnPoint?.Position ?? Transform.Position + new Vector3(0f, 1.6f, 0f);
        var o = World.Container.Instantiate(GrenadeTemplate, at, Quaternion.Identity, null);
        var grenade = o.GetComponent<Grenade>();
        grenade?.SetDamage(CritModifier.ModifyDamage(Damage, Random));
        LastGrenade = grenade;
        var landing = point.Position + new Vector3(0f, 0.1f, 0f);
        LastLandingPoint = landing;
        // The circle stops wherever it has got to, while the landing point was taken from the
        // target itself.
        _isTargetMoving = false;
        _rotationTween?.Kill();
        _rotationTween = o.Transform.LocalRotateBy(new Vector3(0f, Random.Next(0, 360), Random.Next(0, 360)), 0.8f).SetLink(o);
        _delayTween.Kill();
        // Uses the flight time, so the circle disappears as the grenade lands.
        _delayTween = SceneObject.PooledDelayedCall(TimeFlyGrenade, _hideTargetCircle ??= HideTargetCircle);
        _jumpTween?.Kill();
        var name = SceneObject.Name;
        _jumpTween = o.Transform.JumpTo(landing, 3f, 1, TimeFlyGrenade).SetEase(FlyGranade).SetLink(o).OnComplete(() =>
        {
            Debugger.Log("Detonate grenade! " + name);
            // Uses the local grenade rather than LastGrenade, so a landing arms the grenade it
            // belongs to even if another has been thrown since. The fuse time and radius are read
            // at landing.
            grenade?.InitDetonation(TimeDetonation, ExplosionRadius, true);
        });
    }

    /// <summary>The animation event after the throw: chase again, or walk to a point around a target that is too near.</summary>
    public void OnThrew()
    {
        // A target at exactly AttackDistance takes this branch, and DecideOnAgro still counts it
        // as in range.
        if (TargetDistance >= AttackDistance)
        {
            ActivateAgro();
            return;
        }
        CurrentState = EnemyState.GoingAroundPlayer;
        _posAroundPlayer = GetPosAroundPlayer();
        NavMeshAgent?.SetDestination(_posAroundPlayer);
        // Needed to move at all, because AttackAnim left the speed at 0.
        Run();
    }

    /// <summary>A point 2 away from the enemy and farther than 0.6 × the attack distance from the target; the 102nd draw is taken untested.</summary>
    public Vector3 GetPosAroundPlayer()
    {
        var target = CurrentTarget?.TargetPoint?.Position ?? Transform.Position;
        // The cap ends a search that may have no answer. With no target the enemy's own position
        // is used, and at an AttackDistance of 10 a point must then be more than 6 away, while a
        // draw reaches 5 at most.
        for (var i = 0; i < AroundPointTries; i++)
        {
            var p = Draw();
            if (GetDistanceWithoutY(p, Transform.Position) > 2f && GetDistanceWithoutY(p, target) > 0.6f * AttackDistance) return p;
        }
        return Draw();
    }

    /// <summary>
    /// Flattens a random point in the unit ball onto the ground: its X and Y become offsets of up
    /// to 5 along X and Z, at the enemy's own height.
    /// </summary>
    private Vector3 Draw()
    {
        var u = RandomInUnitSphere();
        return new Vector3(Transform.Position.X + u.X * 5f, Transform.Position.Y, Transform.Position.Z + u.Y * 5f);
    }

    private Vector3 RandomInUnitSphere()
    {
        // Draws from the surrounding cube and rejects points outside the ball. About 52 percent
        // pass, so it takes about two tries on average.
        while (true)
        {
            var v = new Vector3(Random.NextSingle() * 2f - 1f, Random.NextSingle() * 2f - 1f, Random.NextSingle() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    private void GoingAroundPlayer()
    {
        if (!TargetAlive)
        {
            DeactivateAgro();
            return;
        }
        // Arrival means being within the agent's radius, or 0.5 without an agent. If attacks are
        // still blocked on arrival, the enemy stays in this state and tests again next tick.
        if (!BlockAttackStates && GetDistanceWithoutY(Transform.Position, _posAroundPlayer) <= (NavMeshAgent?.Radius ?? 0.5f))
        {
            CurrentState = EnemyState.Attack;
            AttackAnim();
            ShowTargetCircle();
            return;
        }
        // An unreachable point is replaced once per tick, and the new one is tested on the next
        // tick, so a bad draw cannot stall the frame.
        if (NavMeshAgent != null && (!NavMeshAgent.CalculatePath(_posAroundPlayer, _path) || _path.Status != NavMeshPathStatus.PathComplete))
            _posAroundPlayer = GetPosAroundPlayer();
        NavMeshAgent?.SetDestination(_posAroundPlayer);
    }

    public override void ApplyDamage(Damage damage)
    {
        // A hit during Attack does not restart the decision, which would call ShowTargetCircle
        // again and send the circle back to the enemy's feet.
        if (CurrentState != EnemyState.Attack) ActivateAgro();
        base.ApplyDamage(damage);
    }

    public override void StunAnimOn(bool withVfx)
    {
        base.StunAnimOn(withVfx);
        HideTargetCircle();
    }

    public override void DeathAnim()
    {
        StopCircle();
        HideTargetCircle();
        base.DeathAnim();
    }

    public override void Death()
    {
        base.Death();
        StopCircle();
        HideTargetCircle();
    }

    public override void DeactivateAgro()
    {
        base.DeactivateAgro();
        StopCircle();
        HideTargetCircle();
    }

    public void OffMovingTargetCircle() => _isTargetMoving = false;

    private void StopCircle() => _isTargetMoving = false;

    private void HideTargetCircle()
    {
        if (TargetCircle == null) return;
        TargetCircle.SetActive(false);
        TargetCircle.Transform.SetParent(Transform, keepWorldPose: true);
    }

    /// <summary>
    /// Kills the tweens because their callbacks write to this enemy's fields and to the circle,
    /// which must not happen after teardown.
    /// </summary>
    protected override void Teardown()
    {
        base.Teardown();
        _speedTween?.Kill();
        _scaleTween?.Kill();
        _delayTween.Kill();
        _jumpTween?.Kill();
        _rotationTween?.Kill();
    }
}

/// <summary>The animation events an enemy kind's model shares: the footsteps.</summary>
public abstract class EnemyAnimationHandler : Component
{
    /// <summary>
    /// Steps are silent until Inject has supplied the audio manager.
    /// </summary>
    private Orv.AudioSystem.Abstractions.IAudioManager? _audio;

    public void Inject(Orv.AudioSystem.Abstractions.IAudioManager audio) => _audio = audio;

    public void StepSound() => _audio?.Play(SoundIds.Step);
}

/// <summary>The sniper model's animation events.</summary>
public sealed class SniperAnimationHandler : EnemyAnimationHandler
{
    public SniperEnemy? SniperEnemy { get; set; }

    /// <summary>
    /// This event takes the sniper out of RechargeWeapon, so the reload clip must carry it.
    /// </summary>
    public void OnReloaded() => SniperEnemy?.FinishReload();
    public void OnShoot() => SniperEnemy?.Shoot();
}

/// <summary>The grenade model's animation events.</summary>
public sealed class GrenadeAnimationHandler : EnemyAnimationHandler
{
    public GrenadeEnemy? GrenadeEnemy { get; set; }

    /// <summary>
    /// Releases the grenade and starts the cooldown. It belongs earlier in the clip than OnThrowed,
    /// which chooses the next move.
    /// </summary>
    public void OnGrenadeThrew() => GrenadeEnemy?.ThrowGrenade();
    public void OnThrowed() => GrenadeEnemy?.OnThrew();
}
