/*
 * Runs the player character of a street mission: Player joins weapon, health, movement, HUD and
 * the movement and attack state machines, PlayerAttackable holds the targets, and SpawnerPlayer
 * places the character. Inject must come before Start, which calls Initialize to build the parts
 * and enter the first states. From then on Step drives each frame: the attack machine first, then
 * reloading, then the range ring. Targets come from the shared targeting cache, into which the
 * player also puts itself. Weapon and health events come back through handlers that update the
 * HUD, the animations and the speed.
 */
using System.Numerics;
using Orv.Analytics.Abstractions;
using Orv.AudioSystem.Abstractions;
using Orv.CityLife.Abstractions;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player.AttackStates;
using Orv.Core.Runtime.Player.PlayerStates;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Tweens;
using Orv.MissionSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.StatsSystem.Abstractions;

namespace Orv.Core.Runtime.Player;

/// <summary>The teams the player shoots: the secondary one only when the primary gives nothing, never when it is <see cref="CombatTeam.None"/>.</summary>
public sealed class PlayerInitConfig : Component
{
    public CombatTeam PrimaryTargetTeam { get; set; } = CombatTeam.Enemies;

    /// <summary>
    /// This default counts only when a config exists; with no config at all, Player.Initialize
    /// falls back to None and only the primary team is searched.
    /// </summary>
    public CombatTeam SecondaryTargetTeam { get; set; } = CombatTeam.Neutral;
}

/// <summary>
/// The street-mission player character (see <see cref="IPlayer"/>). It wires its parts together when it starts: the weapon
/// view with the equipped gun, the kick, the movement and attack state machines, the damage entry in front of its
/// health, the target holder, the HUD panel and the range ring.
/// <para>Each frame: the switch timer grows, the attack machine runs its state, the automatic reload is looked after
/// and the ring takes its mode. Shooting needs no button: the attack state fires at the current target while it is
/// within range and inside the aiming cone, and a shot fired <see cref="SwitchTime"/> or more seconds after the timer
/// was reset releases the target, so that a nearer one may be taken.</para>
/// </summary>
public sealed class Player : Component, IPlayer, IService
{
    /// <summary>
    /// Seconds of unscaled time, so slowing or pausing the game clock does not stretch the wait.
    /// </summary>
    public const float AUTO_RELOAD_DELAT_TIME = 3f;
    /// <summary>
    /// Factor given to the movement while the gun reloads; OnReloadStateChanged puts it back to 1
    /// when the reload ends or is cancelled.
    /// </summary>
    public const float RELOADING_SPEED_COEFFICIENT = 0.85f;
    public const float FIRING_SLOWDOWN_DT = 0.3f;

    private ITargetingSceneCache _cache = null!;
    private ICharacterStats _characterStats = null!;
    private IAnalytics _analytics = null!;
    private IMissionSystem _missionSystem = null!;
    private PlayerMoveController? _moveController;
    private KickAbility? _kickAbility;
    // When the idle reload check comes (real time), NaN while none waits: a plain timer, as it restarts every few seconds.
    private double _autoReloadAt = double.NaN;
    /// <summary>
    /// Kept so that a new turn can kill the one still running; otherwise both would drive the
    /// rotation.
    /// </summary>
    private Tween? _rotatePlayerTween;
    private PlayerStateMachine? _playerStateMachine;
    private AttackStateMachine? _attackStateMachine;
    private PlayerDamageable? _playerDamageable;
    private RigidBody? _body;
    /// <summary>
    /// Grows in every Step, with or without a target, and goes back to 0 only in Shooting. Finding
    /// a new target does not reset it.
    /// </summary>
    private float _switchTargetTimer;
    private float _damageBonus;

    /// <summary>Hit points added to every hit of the player's guns (nothing in the game raises it yet).</summary>
    public float DamageBonus
    {
        get => _damageBonus;
        set => _damageBonus = value;
    }
    private bool _initialized;
    /// <summary>
    /// Keeps OnEnable from announcing the weapon before Start has done it for the first time.
    /// </summary>
    private bool _started;

    /// <summary>
    /// Must run before Start: Initialize uses the cache and the stats without a null check.
    /// </summary>
    public void Inject(ITargetingSceneCache cache, ICharacterStats characterStats, IAnalytics analytics, IMissionSystem missionSystem, IAudioManager audio)
    {
        Audio = audio;
        _cache = cache;
        _characterStats = characterStats;
        _analytics = analytics;
        _missionSystem = missionSystem;
    }

    // ---- scene settings ----

    public Transform? RangeHitPoint { get; set; }
    public Transform? TargetPointTransform { get; set; }
    public float PickupTimeSetting { get; set; } = 1f;
    public PlayerInitConfig? InitConfig { get; set; }
    public PlayerAnimationController? PlayerAnimationController { get; set; }
    public IPlayerUiPanel? CharacterUiPanel { get; set; }
    public Health? PlayerHealth { get; set; }
    public WeaponView? PlayerWeaponView { get; set; }
    public PlayerWeaponTarget? WeaponTargetMarker { get; set; }
    public Template? WeaponTargetTemplate { get; set; }
    public PlayerShootingZone? ZoneDistance { get; set; }
    /// <summary>The full width of the aiming cone, degrees.</summary>
    public float Angle { get; set; } = 90f;
    public float SwitchTime { get; set; } = 5f;
    public Transform? CameraPointTransform { get; set; }
    public KickVFXManager? KickVfxManager { get; set; }
    public PlayerFxManager? FxManager { get; set; }
    public Transform? PanelPoint { get; set; }

    // ---- runtime parts ----

    public IAudioManager Audio { get; private set; } = null!;

    /// <summary>
    /// Null until Initialize has run, so the members that forward to it do nothing or give false or
    /// null before then.
    /// </summary>
    public PlayerAttackable? PlayerAttackable { get; private set; }
    public PlayerStateMachine? PlayerStateMachine => _playerStateMachine;
    public AttackStateMachine? AttackStateMachine => _attackStateMachine;
    public KickAbility? KickAbility => _kickAbility;
    public PlayerDamageable? PlayerDamageable => _playerDamageable;
    public bool AimingEnabled { get; private set; }
    public float SwitchTargetTimer => _switchTargetTimer;
    /// <summary>
    /// NaN is not equal to itself, so the "none waits" mark has to be tested with IsNaN; a plain
    /// comparison would not find it.
    /// </summary>
    public bool IsAutoReloadPending => !double.IsNaN(_autoReloadAt);

    public event Action<Damage>? OnPlayerHit;
    public event Action<WeaponType>? WeaponChanged;
    public event Action? OnDodge;
    public event Action? Died;
    public event Action? AggroStarted;
    public event Action? AggroStopped;
    public event Action? Attack;

    // ---- IPlayer parts ----

    public IWeaponView? WeaponView => PlayerWeaponView;
    public Transform? CameraPoint => CameraPointTransform;
    public IHealth? Health => PlayerHealth;
    public PlayerFxManager? PlayerFxManager => FxManager;
    /// <summary>
    /// Looked up on first use and then kept. A null result is not kept, so a controller added later
    /// is still found.
    /// </summary>
    public PlayerMoveController? Movement => _moveController ??= GetComponent<PlayerMoveController>();
    public IPlayerMoveController? MoveController => Movement;
    public IPlayerAnimation? AnimationController => PlayerAnimationController;

    public IPlayerWeaponTarget? PlayerWeaponTarget => Marker;

    /// <summary>
    /// Reading this can create the marker from its template, so a read has a side effect. It gives
    /// null when there is neither a marker nor a template.
    /// </summary>
    private PlayerWeaponTarget? Marker
    {
        get
        {
            // A marker under a target whose object was destroyed went with it: a new one is made.
            if (WeaponTargetMarker is { IsDestroying: true }) WeaponTargetMarker = null;
            if (WeaponTargetMarker == null && WeaponTargetTemplate != null)
            {
                WeaponTargetMarker = World.Instantiate(WeaponTargetTemplate, Transform).GetComponent<PlayerWeaponTarget>();
                if (WeaponTargetMarker != null)
                {
                    WeaponTargetMarker.Home = Transform;
                    // Scale zero keeps the new marker out of sight until something gives it a
                    // size.
                    WeaponTargetMarker.Transform.LocalScale = Vector3.Zero;
                }
            }
            return WeaponTargetMarker;
        }
    }

    public float PickupTime => PickupTimeSetting;

    /// <summary>
    /// Before Initialize there is nowhere to store a target: the getter gives null and the setter
    /// drops the value.
    /// </summary>
    public IDamageable? CurrentTarget
    {
        get => PlayerAttackable?.CurrentTarget;
        set
        {
            if (PlayerAttackable != null) PlayerAttackable.CurrentTarget = value;
        }
    }

    public IDamageable? PriorityTarget => PlayerAttackable?.PriorityTarget;

    public bool IsTransferring => _playerStateMachine?.IsStateActive<TransferState>() ?? false;
    public bool IsMoving => _playerStateMachine?.IsStateActive<MoveState>() ?? false;
    public bool IsIdling => _playerStateMachine?.IsStateActive<IdleState>() ?? false;
    /// <summary>
    /// A kick counts as attacking here, while PlayerAttackable.IsAttack accepts only the shooting
    /// state.
    /// </summary>
    public bool IsAttacking => _attackStateMachine != null && (_attackStateMachine.IsStateActive<AttackState>() || _attackStateMachine.IsStateActive<KickState>());

    // ---- IDamageable, ITeamMember, IHealthReadonly, IDamageModifier ----

    public CombatTeam TeamId => CombatTeam.Allies;
    public Transform? HitPoint => RangeHitPoint;
    public Transform? TargetPoint => TargetPointTransform;
    public bool IsDead => PlayerHealth?.IsDied ?? false;
    public float TargetIndicatorScale => 1f;
    public float CurrentHealth => PlayerHealth?.CurrentHealth ?? 0f;
    public float MaxHealth => PlayerHealth?.MaxHealth ?? 0f;
    public int ModifierPriority => 0;

    /// <summary>
    /// Damage goes through PlayerDamageable and not straight to the health, so that the hit and
    /// dodge events are raised. Without a health part, or before Initialize, it is dropped.
    /// </summary>
    public void ApplyDamage(Damage damage) => _playerDamageable?.ApplyDamage(damage);

    public bool IsFatalDamage(float amount) => false;

    /// <summary>
    /// Gives a changed copy and leaves the argument as it was: 10 hit points with a bonus of 5 come
    /// out as 15.
    /// </summary>
    public Damage ModifyDamage(Damage damage) => damage with { HitPoints = damage.HitPoints + _damageBonus };

    // ---- life cycle ----

    protected override void Start()
    {
        Initialize();
        if (PlayerHealth != null) PlayerHealth.Died += Death;
        // Set only after Initialize, so an OnEnable that comes earlier does not run the weapon
        // handler on unwired parts.
        _started = true;
        Debugger.Log("PLAYER START");
        if (PlayerWeaponView is { HasWeapon: true } view) HandleWeaponChanged(view.WeaponType);
    }

    /// <summary>Wires the parts together (once; <see cref="Start"/> calls it).</summary>
    public void Initialize()
    {
        if (_initialized) return;
        // Set before the work, so a call that comes back here during the wiring returns at once
        // and does not subscribe twice.
        _initialized = true;
        _cache.TryAddToDamageableList(this, TeamId);
        var view = PlayerWeaponView;
        if (view != null)
        {
            Layers.SetLayerRecursively(view.SceneObject, SceneObject.Layer);
            // The handlers are attached before InitializeForPlayer below, so that events raised
            // while the gun is being equipped reach them. The state machines do not exist yet at
            // that point; the handlers do not touch them.
            view.WeaponChanged += OnWeaponViewChanged;
            view.Shoot += OnShoot;
            view.OnReloadStateChanged += OnReloadStateChanged;
        }
        if (ZoneDistance != null)
        {
            // The ring becomes a sibling of the player and follows it by FollowTransform. It is
            // therefore not switched off along with the player's object, which is why OnEnable and
            // OnDisable switch it themselves.
            ZoneDistance.Transform.SetParent(Transform.Parent, keepWorldPose: true);
            ZoneDistance.FollowTransform = Transform;
        }
        // The kick needs both the damage config and the animation controller. If either is absent,
        // _kickAbility stays null and the attack machine is built without it.
        if (GetComponent<KickDamageConfig>() is { } kickConfig && PlayerAnimationController != null)
            _kickAbility = new KickAbility(PlayerAnimationController, KickVfxManager, kickConfig.Damage, SceneObject, Audio);
        else
            Debugger.LogError("Player error: can't find KickDamageConfig");
        view?.InitializeForPlayer();
        // Comes after the kick is made, or the strength bonus would have nothing to go to, and
        // after the weapon is set up, as the ammo count and the ring's range are read from it.
        RefreshStats();
        var movement = Movement;
        _playerStateMachine = new PlayerStateMachine(this, PlayerAnimationController, movement);
        _attackStateMachine = new AttackStateMachine(this, PlayerAnimationController, movement, _kickAbility);
        if (PlayerHealth != null)
        {
            _playerDamageable = new PlayerDamageable(PlayerHealth);
            // The part's events are passed on through the player's own, so listeners can subscribe
            // to the player before this part exists.
            _playerDamageable.PlayerHit += hit => OnPlayerHit?.Invoke(hit);
            _playerDamageable.Dodge += () => OnDodge?.Invoke();
        }
        // The config set on the player wins over one found on its object. With neither, the teams
        // are Enemies and None.
        var teams = InitConfig ?? GetComponent<PlayerInitConfig>();
        // Made before the machines enter their first states, because TryToFindTarget gives false
        // while it is null.
        PlayerAttackable = new PlayerAttackable(_attackStateMachine, _cache, teams?.PrimaryTargetTeam ?? CombatTeam.Enemies, teams?.SecondaryTargetTeam ?? CombatTeam.None);
        _playerStateMachine.Enter<IdleState>();
        _attackStateMachine.Enter<FindTargetState>();
        if (PanelPoint != null) CharacterUiPanel?.SetupFollowTransform(PanelPoint);
        // The health gets a function, not a value: each time it is asked, it gives true unless the
        // player is in the attack state at that moment.
        PlayerHealth?.Initialize(CharacterUiPanel, () => !_attackStateMachine.IsStateActive<AttackState>());
    }

    /// <summary>
    /// Pushes the current character stats into health, movement and kick. Nothing here listens for
    /// stat changes, so new values arrive when Initialize or ResetPlayer calls this.
    /// </summary>
    private void RefreshStats()
    {
        if (PlayerWeaponView is { HasWeapon: true } view) CharacterUiPanel?.UpdateAmmo(view.CurrentBulletsInMagazine, view.MagazineCapacity);
        PlayerHealth?.SetMaxHealth(_characterStats.CurrentHp);
        Movement?.UpdateSpeed(_characterStats.CurrentSpeed);
        _kickAbility?.SetBonusDamage(_characterStats.CurrentStrength);
        UpdateZone();
    }

    private void UpdateZone()
    {
        if (ZoneDistance == null) return;
        // The ring is shown only while the player holds a gun and its object is active; the range
        // is read only then, so the view is known to be there.
        var on = PlayerWeaponView is { HasWeapon: true } && SceneObject.ActiveInHierarchy;
        ZoneDistance.SceneObject.SetActive(on);
        if (on) ZoneDistance.Distance = PlayerWeaponView!.Range;
    }

    private void OnWeaponViewChanged(WeaponType type) => HandleWeaponChanged(type);

    /// <summary>
    /// Brings HUD, animation, ring and layers in line with the gun now in the view. It serves the
    /// view's event and is also called directly by Start and OnEnable, so WeaponChanged can be
    /// raised again for the same gun.
    /// </summary>
    private void HandleWeaponChanged(WeaponType type)
    {
        Debugger.Message(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Weapon changed to {0}", type));
        var view = PlayerWeaponView;
        PlayerAnimationController?.ChangeWeapon(view?.WeaponType ?? WeaponType.None);
        // Clears what a previous gun's reload left on the HUD and in the animation, unless the gun
        // now held is itself reloading.
        if (view is not { IsReloading: true })
        {
            CharacterUiPanel?.StopReloadAmmo();
            PlayerAnimationController?.SetReload(false);
        }
        if (view != null)
        {
            CharacterUiPanel?.UpdateAmmo(view.CurrentBulletsInMagazine, view.MagazineCapacity);
            CharacterUiPanel?.EnableAmmoBar(view.HasWeapon);
            UpdateZone();
            // The gun's objects may have changed with the weapon, so the player's layer is given
            // to the whole view again.
            Layers.SetLayerRecursively(view.SceneObject, SceneObject.Layer);
        }
        WeaponChanged?.Invoke(type);
    }

    protected override void OnEnable()
    {
        // Before Initialize the ring is left as the scene has it, since it has not yet been
        // attached to the player.
        if (ZoneDistance != null && _initialized) ZoneDistance.SceneObject.SetActive(PlayerWeaponView is { HasWeapon: true });
        if (_started && PlayerWeaponView is { HasWeapon: true } view) HandleWeaponChanged(view.WeaponType);
    }

    protected override void OnDisable()
    {
        ZoneDistance?.SceneObject.SetActive(false);
        if (PlayerAttackable != null) PlayerAttackable.CurrentTarget = null;
    }

    protected override void OnDestroy()
    {
        if (PlayerHealth != null) PlayerHealth.Died -= Death;
        if (PlayerWeaponView != null)
        {
            PlayerWeaponView.WeaponChanged -= OnWeaponViewChanged;
            PlayerWeaponView.Shoot -= OnShoot;
            PlayerWeaponView.OnReloadStateChanged -= OnReloadStateChanged;
        }
        _kickAbility?.Dispose();
        _autoReloadAt = double.NaN;
        // Only Initialize adds the player to the cache, so there is nothing to remove if it did
        // not run.
        if (_initialized) _cache.RemoveFromDamageableList(this);
    }

    protected override void Update() => Step(World.Time.DeltaTime);

    /// <summary>One frame of <paramref name="dt"/> seconds: the switch timer, the attack machine, the reload and the ring.</summary>
    public void Step(float dt)
    {
        if (!_initialized) return;
        _switchTargetTimer += dt;
        // Runs before ReloadHandling, so a shot that empties the magazine can lead to a reload in
        // the same frame.
        _attackStateMachine?.Update();
        // Comes before ReloadHandling, which sets the timer again if things are still quiet. A
        // wait begun at 10 s is checked at 13 s, and if no reload starts, the next check is set
        // for about 16 s.
        if (!double.IsNaN(_autoReloadAt) && World.Time.UnscaledTime >= _autoReloadAt) AutoReloadCheck();
        ReloadHandling();
        RingHandling();
    }

    // ---- aiming and shooting ----

    public void EnableAiming() => AimingEnabled = true;

    public void DisableAiming() => AimingEnabled = false;

    /// <summary>
    /// An event can be raised only from inside its own class, so other classes use this method; the
    /// two below do the same for their events.
    /// </summary>
    public void InvokeAttack() => Attack?.Invoke();

    public void StartAgro() => AggroStarted?.Invoke();

    public void StopAgro() => AggroStopped?.Invoke();

    /// <summary>
    /// One attempt to fire. With no target it goes back to searching; with a target outside the
    /// cone it waits and keeps it; a dead, inactive or too distant one is released, and the next
    /// call then finds none and starts the search.
    /// </summary>
    public void Shooting()
    {
        var target = CurrentTarget;
        if (target == null)
        {
            _attackStateMachine?.Enter<FindTargetState>();
            return;
        }
        var view = PlayerWeaponView;
        // A target whose object is gone or switched off (a despawned enemy) is let go like a dead one.
        if (!target.IsDead && target.TargetPoint is { SceneObject.ActiveInHierarchy: true } point && view != null && Vector3.Distance(Transform.Position, point.Position) <= view.Range)
        {
            if (!IsInAimingCone(target)) return;
            view.TryShoot(target, this);
            // Checked after the attempt, whatever TryShoot did. With SwitchTime 5, a timer at 3
            // keeps the target; at 5.2 it goes back to 0 and the target is released below. As the
            // timer also runs without a target, the first attempt after a long quiet spell
            // releases at once.
            if (_switchTargetTimer < SwitchTime) return;
            _switchTargetTimer = 0f;
        }
        ReleaseTarget();
    }

    /// <summary>Whether the target lies within half the cone's width of the player's forward, on the ground plane.</summary>
    public bool IsInAimingCone(IDamageable target)
    {
        if (target.TargetPoint is not { } point) return false;
        var d = point.Position - Transform.Position;
        d.Y = 0f;
        // A target straight above or below has no direction on the ground. It becomes a zero
        // vector and is settled by the test on lengths, which accepts it for any cone wider than 0
        // and keeps a zero vector out of the angle calculation.
        if (d.Length() < 0.00001f) d = Vector3.Zero;
        var forward = Transform.Forward;
        var half = Angle / 2f;
        if (forward.Length() * d.Length() < 1e-15f) return half > 0f;
        // Strictly less: with Angle 90 the half is 45, so a target 44 degrees off counts and one
        // at exactly 45 does not.
        return MathEx.Angle(forward, d) < half;
    }

    private void ReleaseTarget()
    {
        CurrentTarget = null;
        Marker?.Hide();
    }

    /// <summary>
    /// Without a weapon view the range is 0, and as no distance is below 0 the answer is false.
    /// </summary>
    public bool CanReachPriorityTarget() => PlayerAttackable?.CanReachPriorityTarget(Transform.Position, PlayerWeaponView?.Range ?? 0f) ?? false;

    /// <summary>
    /// Replaces the current target with whatever the search gives, so finding nothing also clears
    /// the old one. The overload below keeps the old target in that case.
    /// </summary>
    public bool TryToFindTarget()
    {
        if (PlayerAttackable == null) return false;
        if (PlayerWeaponView == null)
        {
            CurrentTarget = null;
            return false;
        }
        CurrentTarget = PlayerAttackable.FindNearestDamageable(Transform.Position, PlayerWeaponView.Range);
        return CurrentTarget != null;
    }

    public bool TryToFindTarget(float maxDistance, bool checkWalls)
    {
        var found = PlayerAttackable?.TryToFindTarget(Transform.Position, maxDistance, checkWalls);
        if (found == null) return false;
        CurrentTarget = found;
        return true;
    }

    public void LookToCurrentTarget(float time)
    {
        // The running turn is stopped even when there is no target to turn to, so the player does
        // not go on turning toward a former one.
        _rotatePlayerTween?.Kill();
        if (CurrentTarget?.TargetPoint is not { } point) return;
        // Flattened to the ground, so the player turns without tilting toward a higher or lower
        // target.
        var d = (point.Position - Transform.Position).Flat();
        // Closer than 0.00001 units there is no usable direction, and normalizing would divide by
        // a length near zero.
        if (d.LengthSquared() < 1e-10f) return;
        _rotatePlayerTween = Transform.RotateTo(MathEx.LookRotation(Vector3.Normalize(d)), time).SetLink(SceneObject);
    }

    // ---- reloading and the ring ----

    private void ReloadHandling()
    {
        var view = PlayerWeaponView;
        if (IsDead || view == null || view.IsReloadProhibited) return;
        var machine = _playerStateMachine;
        if (view.IsReloading)
        {
            // A gun that needs the player to stand still loses its reload as soon as the player
            // moves or is in a transfer.
            if (view.NeedStopToReload && machine != null && (machine.IsStateActive<MoveState>() || machine.IsStateActive<TransferState>()))
            {
                view.CancelReloading();
                PlayerAnimationController?.BreakReload();
            }
            return;
        }
        // During a kick no reload is started, and the idle timer is neither set nor cleared.
        if (_attackStateMachine?.IsStateActive<KickState>() == true) return;
        if (_attackStateMachine?.IsStateActive<AttackState>() == true) CharacterUiPanel?.UpdateAmmo(view.CurrentBulletsInMagazine, view.MagazineCapacity);
        if (view.IsMagazineEmpty)
        {
            // An empty temporary weapon is given back first, so the reload test after it reads the
            // view as it stands after the change.
            if (view.IsTemporaryInUse) view.RestoreWeapon();
            if (!(view.NeedStopToReload && IsMoving)) view.TryStartReload();
        }
        // A fight or a temporary weapon cancels the wait. Otherwise the timer is set only if none
        // is running; setting it every frame would push the moment away and it would never come.
        if (PlayerAttackable?.HasAnyEnemyInAgro() == true || view.IsTemporaryInUse)
        {
            _autoReloadAt = double.NaN;
        }
        else if (double.IsNaN(_autoReloadAt))
        {
            _autoReloadAt = World.Time.UnscaledTime + AUTO_RELOAD_DELAT_TIME;
        }
    }

    private void AutoReloadCheck()
    {
        _autoReloadAt = double.NaN;
        var view = PlayerWeaponView;
        // Tested again here because ReloadHandling returns early while reloading or kicking and
        // then leaves the timer as it was, so it may come due after the situation has changed.
        if (PlayerAttackable?.HasAnyEnemyInAgro() == true || view == null || view.IsTemporaryInUse || view.IsReloading || view.IsReloadProhibited) return;
        var machine = _playerStateMachine;
        if (machine == null) return;
        // "And" binds tighter than "or": an idle player may reload any gun, a moving one only a
        // gun that does not need standing still. In other states, death among them, nothing
        // starts.
        if (machine.IsStateActive<IdleState>() || machine.IsStateActive<MoveState>() && !view.NeedStopToReload) view.TryStartReload();
    }

    private void OnReloadStateChanged()
    {
        var view = PlayerWeaponView;
        if (view == null) return;
        Movement?.SetReloadSpeedCoefficient(view.IsReloading ? RELOADING_SPEED_COEFFICIENT : 1f);
        if (view.IsReloading)
        {
            CharacterUiPanel?.StartReloadAmmo(view.ReloadTime);
            PlayerAnimationController?.SetReload(true);
        }
        else
        {
            CharacterUiPanel?.StopReloadAmmo();
            // A reload can end by completing or by being cancelled, so the bullet count is read
            // from the view and not taken as full.
            CharacterUiPanel?.UpdateAmmo(view.CurrentBulletsInMagazine, view.MagazineCapacity);
            PlayerAnimationController?.SetReload(false);
        }
    }

    private void OnShoot()
    {
        Movement?.SetFiringSlowdown(PlayerWeaponView?.FiringSlowdown ?? 1f, FIRING_SLOWDOWN_DT);
        PlayerAnimationController?.Shot();
    }

    private void RingHandling()
    {
        var view = PlayerWeaponView;
        var zone = ZoneDistance;
        if (IsDead || view == null || zone == null) return;
        // Reloading comes before a target, and a target before the default look. The walk over the
        // enemies is made only when there is no current target.
        if (view.IsReloading) zone.SetReloadingMode(view.ReloadTime);
        else if (CurrentTarget != null || PlayerAttackable?.HasAnyEnemyInShootingZone(Transform.Position, view.Range) == true) zone.SetTargetMode();
        else zone.SetDefaultMode();
    }

    // ---- impact, death, respawn ----

    public void ApplyImpact(float power, Transform point)
    {
        var d = Transform.Position - point.Position;
        // With the point on the player itself there is no direction to push in, so the impulse
        // becomes zero instead of an invalid vector.
        d = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
        var body = _body ??= GetComponent<RigidBody>();
        if (body == null) return;
        // A kinematic body does not respond to forces, so it is made dynamic for the 0.3 seconds
        // of the push.
        body.IsKinematic = false;
        body.AddForce(d * power, ForceMode.Impulse);
        SceneObject.DelayedCall(0.3f, () =>
        {
            // The body may have been destroyed during the delay.
            if (!body.IsDestroying) body.IsKinematic = true;
        });
    }

    /// <summary>
    /// Runs on the health's Died event, subscribed in Start. The HUD panel and the ring hidden here
    /// are brought back by Respawn or ResetPlayer.
    /// </summary>
    private void Death()
    {
        CharacterUiPanel?.HidePanel();
        _playerStateMachine?.Enter<DeathState>();
        PlayerWeaponView?.CancelReloading();
        ZoneDistance?.SceneObject.SetActive(false);
        Died?.Invoke();
        var p = Transform.Position;
        // With no mission running, the id sent is 0.
        _analytics.SendPlayerDeathEvent(_missionSystem.CurrentMission?.Id ?? 0, p.X, p.Z);
    }

    /// <summary>
    /// Revives the player where it stands: the position is not changed here, so a caller that wants
    /// another place must also teleport it.
    /// </summary>
    public void Respawn()
    {
        Debugger.Log("Respawn");
        ReleaseTarget();
        PlayerHealth?.Reset();
        CharacterUiPanel?.ShowPanel();
        _playerStateMachine?.Enter<IdleState>();
        _attackStateMachine?.Enter<FindTargetState>();
        PlayerAnimationController?.StopAiming();
        PlayerAnimationController?.Respawn();
        // A death in the middle of a jump kept the jump's request: it goes back too, or the joystick would stay dead.
        _playerStateMachine?.GetState<TransferState>().GiveBack();
        Movement?.RequestActivation();
        // Death switched the ring off, so it is switched on again here if the player holds a gun.
        UpdateZone();
    }

    /// <summary>
    /// Goes further than Respawn: it also puts the model back to its neutral local pose, sets the
    /// weapon up anew and reads the stats again. Unlike Respawn, it does not ask for the movement
    /// to be activated.
    /// </summary>
    public void ResetPlayer()
    {
        ReleaseTarget();
        PlayerHealth?.Reset();
        CharacterUiPanel?.ShowPanel();
        _playerStateMachine?.Enter<IdleState>();
        _attackStateMachine?.Enter<FindTargetState>();
        PlayerAnimationController?.StopAiming();
        if (PlayerAnimationController?.Model is { } model)
        {
            model.LocalRotation = Quaternion.Identity;
            model.LocalPosition = Vector3.Zero;
        }
        PlayerAnimationController?.Respawn();
        _playerStateMachine?.GetState<TransferState>().GiveBack();
        PlayerWeaponView?.InitializeForPlayer();
        // After the weapon's setup, so that the HUD and the ring show the renewed gun; this also
        // brings the ring back.
        RefreshStats();
    }

    // ---- IAttackable ----

    public void SetAttackState(bool canAttack) => PlayerAttackable?.SetAttackState(canAttack);

    public void AttackTo(IDamageable damageable) => PlayerAttackable?.AttackTo(damageable);

    public bool IsAttack(IDamageable damageable) => PlayerAttackable?.IsAttack(damageable) ?? false;

    // ---- ITransferable, IMovable ----

    public bool TryTransfer(TransferPot from, TransferPot to)
    {
        if (IsDead || !from.IsAvailable || _playerStateMachine == null) return false;
        _playerStateMachine.Enter<TransferState, TransferData>(new TransferData(from, to));
        return true;
    }

    public void SetMoveState(bool isActive)
    {
        if (isActive) Movement?.RequestActivation();
        else Movement?.DeactivateControllerAndStop();
    }

    public void MoveTo(Vector3 position, Action? onComplete) => Movement?.MoveTo(position, onComplete);

    /// <summary>
    /// Goes to where the target is at the time of the call; the path does not follow it if it moves
    /// later.
    /// </summary>
    public void MoveTo(IDamageable target)
    {
        if (target.TargetPoint is { } point) Movement?.MoveTo(point.Position, null);
    }

    public void TeleportTo(Transform point) => Movement?.TP_Player(point.Position, point.Rotation);

    public void SetSpeed(float speed) => Movement?.SetSpeed(speed);

    public void ResetSpeed()
    {
        if (Movement is { } movement) movement.SetSpeed(movement.DefaultMaxSpeed);
    }

    internal void SendJumpOver() => _analytics.SendJumpOver();

    internal void SendKick() => _analytics.SendKickEvent();

    /// <summary>
    /// Takes the player out of play without destroying it: switching it off hides the ring and
    /// drops the target through OnDisable, and leaving the cache keeps searches there from finding
    /// it. Unshelf undoes both.
    /// </summary>
    public void Shelf()
    {
        SceneObject.SetActive(false);
        _cache.RemoveFromDamageableList(this);
    }

    public void Unshelf()
    {
        SceneObject.SetActive(true);
        _cache.TryAddToDamageableList(this, TeamId);
    }
}

/// <summary>The player's targets: the current one, the one the scenario imposed, and the searches of the targeting cache.</summary>
public sealed class PlayerAttackable
{
    private readonly ITargetingSceneCache _cache;
    private readonly AttackStateMachine _attackStateMachine;
    private readonly CombatTeam _primaryTeam;
    private readonly CombatTeam _secondaryTeam;

    public PlayerAttackable(AttackStateMachine attackStateMachine, ITargetingSceneCache cache, CombatTeam primaryTeam, CombatTeam secondaryTeam)
    {
        _attackStateMachine = attackStateMachine;
        _cache = cache;
        _primaryTeam = primaryTeam;
        _secondaryTeam = secondaryTeam;
    }

    /// <summary>
    /// A plain store with no checks: Player.Shooting decides when a target is no longer good and
    /// clears it.
    /// </summary>
    public IDamageable? CurrentTarget { get; set; }

    public IDamageable? PriorityTarget { get; private set; }

    /// <summary>The nearest target of the primary team within range (walls respected), else of the secondary team.</summary>
    public IDamageable? FindNearestDamageable(Vector3 playerPosition, float weaponRange)
    {
        // The team matters more than the distance: a primary target 9 units away is taken before a
        // secondary one at 2, as long as 9 is within range.
        var found = _cache.FindNearest(playerPosition, weaponRange, _primaryTeam, checkWalls: true);
        if (found == null && _secondaryTeam != CombatTeam.None) found = _cache.FindNearest(playerPosition, weaponRange, _secondaryTeam, checkWalls: true);
        return found;
    }

    /// <summary>Whether the imposed target is alive, active and closer than the range; a lost one is cleared.</summary>
    public bool CanReachPriorityTarget(Vector3 playerPosition, float weaponRange)
    {
        var target = PriorityTarget;
        if (target == null) return false;
        if (target.TargetPoint is not { } point || !point.SceneObject.ActiveInHierarchy || target.IsDead)
        {
            // Only a dead, inactive or pointless target is forgotten. One that is merely too far
            // gives false but stays, so it can be reached later.
            PriorityTarget = null;
            return false;
        }
        return Vector3.Distance(playerPosition, point.Position) < weaponRange;
    }

    /// <summary>
    /// Searches the Enemies team whatever teams the player was set up with.
    /// </summary>
    public IDamageable? TryToFindTarget(Vector3 playerPosition, float maxDistance, bool checkWalls) =>
        _cache.FindNearest(playerPosition, maxDistance, CombatTeam.Enemies, checkWalls);

    /// <summary>A current target, or a classic enemy of the scene in agro.</summary>
    public bool HasAnyEnemyInAgro()
    {
        // A current target of any team counts, so holding one also stops the idle reload.
        if (CurrentTarget != null) return true;
        // Asked every frame: the scene cache's set is walked with its own enumerator, which the interface would box.
        if (_cache.Enemies is HashSet<IDamageable> set)
        {
            foreach (var enemy in set)
                if (IsAgro(enemy)) return true;
            return false;
        }
        foreach (var enemy in _cache.Enemies)
            if (IsAgro(enemy)) return true;
        return false;
    }

    /// <summary>
    /// An enemy that does not implement IAgroEnemy is not counted, however close it is.
    /// </summary>
    private bool IsAgro(IDamageable? enemy) =>
        enemy != null && !enemy.IsDead && !_cache.IsInBlackList(enemy) && enemy is IAgroEnemy { IsAgro: true };

    /// <summary>Some live enemy closer than the range on the ground plane.</summary>
    public bool HasAnyEnemyInShootingZone(Vector3 playerPosition, float weaponRange)
    {
        // The same split as in HasAnyEnemyInAgro, for the same reason; both loops must apply the
        // same test.
        if (_cache.Enemies is HashSet<IDamageable> set)
        {
            foreach (var enemy in set)
                if (IsWithin(enemy, playerPosition, weaponRange)) return true;
            return false;
        }
        foreach (var enemy in _cache.Enemies)
            if (IsWithin(enemy, playerPosition, weaponRange)) return true;
        return false;
    }

    /// <summary>
    /// Height is ignored here, while Player.Shooting measures the full distance. With range 4.5, an
    /// enemy 3 away on the ground and 4 higher is inside the zone, yet its full distance is 5, out
    /// of the gun's reach.
    /// </summary>
    private bool IsWithin(IDamageable? enemy, Vector3 playerPosition, float weaponRange) =>
        enemy?.TargetPoint is { } point && !enemy.IsDead && !_cache.IsInBlackList(enemy)
        && MathEx.GroundDistance(playerPosition, point.Position) < weaponRange;

    /// <summary>
    /// Only stores the target, replacing an earlier one; whether it is alive and near enough is
    /// tested in CanReachPriorityTarget.
    /// </summary>
    public void AttackTo(IDamageable damageable) => PriorityTarget = damageable;

    /// <summary>
    /// Compares by reference, so the very same object must be passed, and only the shooting state
    /// counts.
    /// </summary>
    public bool IsAttack(IDamageable damageable) =>
        _attackStateMachine.IsStateActive<AttackState>() && (ReferenceEquals(damageable, PriorityTarget) || ReferenceEquals(damageable, CurrentTarget));

    public void SetAttackState(bool canAttack)
    {
        // Allowing the attack starts with a new search, not with a shot.
        if (canAttack) _attackStateMachine.Enter<FindTargetState>();
        else _attackStateMachine.Enter<IdleAttackState>();
    }
}

/// <summary>Where the player appears: the movement controller warps it here when the spawner starts.</summary>
public sealed class SpawnerPlayer : Component
{
    private IPlayer _player = null!;

    public void Inject(IPlayer player) => _player = player;

    public Transform? SpawnPosition { get; set; }

    protected override void Start() => SpawnPlayer();

    public void SpawnPlayer()
    {
        // Without a set position, the spawner's own place and rotation are used.
        var point = SpawnPosition ?? Transform;
        _player.MoveController?.TP_Player(point.Position, point.Rotation);
    }
}
