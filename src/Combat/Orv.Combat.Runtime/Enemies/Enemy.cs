/*
 * Runs the base behaviour of a classic enemy, plus the patrol route, loot roll and progress disc
 * around it. A spawner hands over a record through SetData, Inject supplies the services, and
 * Initialize then copies the record into live stats, picks the player as target and subscribes to
 * deaths. After that Update drives LifeCycle, which dispatches on CurrentState, the one field that
 * movement, attack, stun and death code all read and write. Hits enter through ApplyDamage, may
 * push, stun or kill, and Death starts a timed chain of falling, sinking and destroying that
 * ResetEnemy can call off. The attack, animation and stun-pose hooks are empty here, so derived
 * kinds supply them.
 */
using System.Collections;
using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.Combat.Config.DamageModifier;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Managers;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.Resistances;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.EventBus.Runtime;
using Orv.GameEvents.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Tools.FloatTextManager.Runtime;
using Orv.Extensions.Runtime;
using Bus = Orv.EventBus.Runtime.EventBus;

namespace Orv.Core.Runtime.Enemies;

/// <summary>The record a spawner gives each enemy it makes: its stats, weapon, grenades, resistances and size.</summary>
public sealed class EnemyDataItem
{
    public EnemyType enemyType { get; set; }
    public Damage damageValue { get; set; }
    public Damage secondDamageValue { get; set; }
    public CritModifier critModifier { get; set; } = new();
    public float speedAttack { get; set; } = 1f;
    public float speedRun { get; set; } = 4f;
    public float distanceAttack { get; set; } = 2f;
    public float regenHp { get; set; }
    public float maxHp { get; set; } = 100f;
    public float agroDistance { get; set; } = 8f;
    /// <summary>
    /// Zero switches the alerting of neighbours off altogether, because ActivateAgroNearEnemy tests
    /// for it before making its physics query.
    /// </summary>
    public float agroDistanceNearEnemy { get; set; } = 6f;
    public bool withouPatrolling { get; set; }
    public float speedBullet { get; set; } = 20f;
    public float SniperAimingTime { get; set; } = 3f;
    public float WeaponReloadTime { get; set; } = 1.5f;
    public int WeaponCapacitySize { get; set; } = 6;
    public float timeFlyGrenade { get; set; } = 1f;
    public float radiusGrenade { get; set; } = 2f;
    public float timeDetonationGrenade { get; set; } = 0.5f;
    public float DamageResistance { get; set; }
    public float StunResistance { get; set; }
    public float ImpactResistance { get; set; }
    public float DropWeaponProbability { get; set; }
    public float SizeScale { get; set; } = 1f;
    public bool ShowTutorialArrow { get; set; }

    /// <summary>
    /// A shallow copy: changing a number or flag on the copy leaves the source alone, but any
    /// member that is a reference type is shared by both records.
    /// </summary>
    public EnemyDataItem Copy() => (EnemyDataItem)MemberwiseClone();
}

/// <summary>
/// A classic enemy of the street missions: a small state machine run every frame that idles, patrols, notices its
/// target, chases, attacks through the kinds' hooks, is stunned and knocked back by hits, falls over dead, drops loot
/// and announces its death. The kinds (melee, ranged, sniper, grenade) and the bosses derive from it.
/// </summary>
public class Enemy : Component, IRagdollable, IMovable, IAttackable, ITeamMemberEnemy, IEnemy, IDamageable, IAgroEnemy, ICollisionHandler
{
    public const string EmissionColorKey = MaterialProperty.EmissionColor;
    public const string WoundHitSound = "sound_enemy_wound_hit";
    public const float BlinkStrength = 0.4f;
    public const float DeadBodyTime = Balance.DEAD_BODY_TIME;
    public const float SinkTime = 3f;
    /// <summary>
    /// An absolute world height, not an offset: a body lying at y = 0 sinks 3 units, one on a floor
    /// at y = 5 sinks 8 units in the same SinkTime.
    /// </summary>
    public const float SinkHeight = -3f;
    /// <summary>
    /// Limits CheckLookTarget, so a target beyond 30 units is out of sight even when AttackDistance
    /// is larger.
    /// </summary>
    public const float SightLength = 30f;

    /// <summary>
    /// MoveToTarget and GoingAroundPlayer stand in this list and in the attack list, so blocking
    /// either movement or attacks is enough to stop a chase.
    /// </summary>
    private static readonly EnemyState[] MoveStatesList = [EnemyState.WalkToPatrolPoint, EnemyState.MoveToTarget, EnemyState.RunToPatrolPoint, EnemyState.GoingAroundPlayer];
    /// <summary>
    /// Stun belongs here too, so IsAttack stays true for the current target of a stunned enemy as
    /// long as attacks are not blocked.
    /// </summary>
    private static readonly EnemyState[] AttackStatesList = [EnemyState.MoveToTarget, EnemyState.Attack, EnemyState.RechargeWeapon, EnemyState.SecondAttack,
        EnemyState.Aiming, EnemyState.CommitAim, EnemyState.GoingAroundPlayer, EnemyState.Stun];

    /// <summary>
    /// Reused by each neighbour query to avoid an allocation per hit. Its size caps one alert at 32
    /// colliders, not 32 enemies, since one enemy may own several.
    /// </summary>
    private readonly Collider[] _near = new Collider[32];
    /// <summary>
    /// Scratch storage for SetEmission, refilled from each renderer before use, so its content
    /// means nothing between calls.
    /// </summary>
    private readonly MaterialPropertyBlock _block = new();
    private ITargetingSceneCache _targetingSceneCache = null!;
    private ICombatPlayer? _player;
    private IAudioManager _audioManager = null!;
    private IFloatTextManager _floatTextManager = null!;
    private IGameDataCenter _gameDataCenter = null!;
    private Bus _eventBus = null!;
    private EnemySpawner? _enemySpawner;
    private PatrolPath? _patrolPath;
    private AdditiveSpawnPoint? _additiveSpawnPoint;
    /// <summary>
    /// Without a SetData call this default record is what InitializeData applies, so it also
    /// replaces stats that were set directly on the properties.
    /// </summary>
    private EnemyDataItem _currentEnemyData = new();
    // The hit, stun and death tweens come from the runner's pool, with callbacks made once per enemy: a wave of
    // deaths and returns allocates nothing once the pool has warmed up.
    private TweenHandle _blink;
    private TweenHandle _stunDelayTween;
    private TweenHandle _stunAnimTween;
    private TweenHandle _moveDownAfterDeath;
    private TweenHandle _deathAnimation;
    private TweenHandle _fall;
    /// <summary>
    /// Made at the first death and fired again at later ones, so a listener should not treat two
    /// deliveries as two distinct objects.
    /// </summary>
    private EnemyDiedEvent? _diedEvent;
    private HitText _hitText;
    private Routine? _moveTo;
    private EnemyState _stateBeforeStun;
    private bool _initialized;
    /// <summary>
    /// Keeps the agro sound to once per life: ActivateAgro clears it, Death sets it again for an
    /// enemy that gets revived.
    /// </summary>
    private bool _isFirstAgro = true;
    private float _agroTimer;
    private float _idleTimer;
    private Vector3 _animatorStartLocal;
    private Vector3 _fallDirection = Vector3.UnitZ;
    private HitAbility? _hitAbility;
    private readonly Action _deactivateAgro;
    private readonly Action _death;

    public Enemy()
    {
        _deactivateAgro = DeactivateAgro;
        _death = Death;
    }

    /// <summary>
    /// Has to run before Start, since Initialize uses the targeting cache and the player without
    /// fetching them anywhere else. Only the player may be null, which leaves the enemy without a
    /// target.
    /// </summary>
    public void Inject(ITargetingSceneCache targetingSceneCache, ICombatPlayer player, IAudioManager audioManager, IFloatTextManager floatTextManager,
        IGameDataCenter gameDataCenter, Bus eventBus)
    {
        _targetingSceneCache = targetingSceneCache;
        _player = player;
        _audioManager = audioManager;
        _floatTextManager = floatTextManager;
        _gameDataCenter = gameDataCenter;
        _eventBus = eventBus;
    }

    /// <summary>
    /// Raised as the last step of Death, when the state, collider, agent and loot have already been
    /// dealt with.
    /// </summary>
    public event Action? Died;
#pragma warning disable CS0067 // the classic enemy never raises it
    public event Action? Attack;
#pragma warning restore CS0067
    public event Action<IDamageable>? OnHit;

    // Settings of the template or the scene.
    public EnemyType EnemyType { get; set; }
    /// <summary>The state it starts in.</summary>
    public EnemyState StartState { get; set; } = EnemyState.Idle;
    /// <summary>The layers of the sight ray towards the player.</summary>
    public int AvailableTargetMask { get; set; } = Layers.Mask(Layers.Default, Layers.Walls, Layers.Player, Layers.NavMeshBake);
    public IHealthBar? UiPanel { get; set; }
    /// <summary>The HP panel's object, shown exactly while the enemy is on screen.</summary>
    public SceneObject? UiPanelObject { get; set; }
    public Health? Health { get; set; }
    public Resistance? Resistance { get; set; }
    public CritModifier CritModifier { get; set; } = new();
    public Animator? Animator { get; set; }
    public NavMeshAgent? NavMeshAgent { get; set; }
    public RigidBody? Rigidbody { get; set; }
    public Collider? Collider { get; set; }
    public Transform? PosForHitBullet { get; set; }
    public bool AddToPlayerDamagableList { get; set; } = true;
    public float AttackDistance { get; set; } = 2f;
    public float AttackSpeed { get; set; } = 1f;
    public float AgroDistance { get; set; } = 8f;
    public float AgroDistanceNearEnemy { get; set; } = 6f;
    public float AttackCooldown { get; set; } = 2f;
    public float RunSpeed { get; set; } = 4f;
    public float RadiusZoneForRandomPatrol { get; set; } = 5f;
    public float AgroDuration { get; set; } = 8f;
    public float IdleDuration { get; set; } = 2f;
    public float WalkSpeed { get; set; } = 1.5f;
    public Damage Damage { get; set; }
    /// <summary>The renderers the x-ray layer and the hit blink cover; the first decides whether the enemy is on screen.</summary>
    public List<MeshRenderer> MeshRenderers { get; } = new();
    public SceneObject? ArrowPointerObject { get; set; }
    public SceneObject? RedCircle { get; set; }
    public SceneObject? FxDifficult { get; set; }
    public SceneObject? StunVfx { get; set; }
    public SceneObject? GetKickVfx { get; set; }
    public Orv.Engine.Rendering.ParticleSystem? FxImpact { get; set; }
    public RagdollCharacter? RagdollCharacter { get; set; }
    /// <summary>The body that tips over when the enemy dies (the kit's figures have no jointed ragdoll).</summary>
    public Transform? FallingBody { get; set; }
    public EnemyLoot? Loot { get; set; }
    public WeaponDropper? WeaponDropper { get; set; }
    public Random Random { get; set; } = Random.Shared;

    // Run-time state.
    public EnemyState CurrentState { get; protected set; }
    public Transform? HitPoint { get; private set; }
    public Transform? TargetPoint { get; private set; }
    public bool IsAgro { get; protected set; }
    public IDamageable? CurrentTarget { get; private set; }
    public Vector3 CurrentPatrolPointPosition { get; private set; }
    public Vector3 CenterPatrolCircle { get; private set; }
    public bool WithoutPatrolling { get; protected set; }
    public bool ShowTutorArrow { get; protected set; }
    public float IdleTimer => _idleTimer;
    public float AgroTimer => _agroTimer;
    public EnemySpawner? Spawner => _enemySpawner;
    public EnemyDataItem CurrentEnemyData => _currentEnemyData;
    public bool BlockMoveStates { get; protected set; }
    public bool BlockAttackStates { get; protected set; }
    public bool IsBoss { get; protected set; }
    public bool IsBlinking => _blink.IsActive;
    /// <summary>
    /// Covers both phases after death: the wait of DeadBodyTime with the body on the ground, then
    /// the downward movement itself.
    /// </summary>
    public bool IsSinking => _moveDownAfterDeath.IsActive || _deathAnimation.IsActive;
    public CombatTeam TeamId => CombatTeam.Enemies;
    public bool IsDead => CurrentState == EnemyState.Death;
    public ICombatPlayer? Player => _player;
    protected IAudioManager AudioManager => _audioManager;
    protected ITargetingSceneCache TargetingCache => _targetingSceneCache;

    protected static bool IsMoveState(EnemyState s) => Array.IndexOf(MoveStatesList, s) >= 0;
    protected static bool IsAttackState(EnemyState s) => Array.IndexOf(AttackStatesList, s) >= 0;

    protected float DeltaTime => World.Time.DeltaTime;

    /// <summary>
    /// Set before Start so that the state is valid for code that reads it ahead of Initialize.
    /// </summary>
    protected override void Awake() => CurrentState = StartState;

    protected override void Start() => Initialize();

    protected override void OnEnable() => OnEnableCallback();

    protected override void OnDisable() => OnDisableCallback();

    protected virtual void OnEnableCallback() { }

    protected virtual void OnDisableCallback() { }

    /// <summary>
    /// A scripted moment (a boss's opening cut-scene) holds the enemy where it stands: its machine does not run, so it
    /// neither moves nor strikes, until it is let go.
    /// </summary>
    public bool IsHeld { get; set; }

    protected override void Update()
    {
        // Holding skips the whole of LifeCycle, including health regeneration, while the panel's
        // visibility below is still kept up to date.
        if (!IsHeld) LifeCycle();
        // A dead enemy is left out because Death has hidden the panel, and this check would
        // otherwise show it again over a visible corpse.
        if (UiPanelObject != null && MeshRenderers.Count > 0 && !IsDead)
        {
            var camera = RenderRegistry.Of(World).MainCamera;
            var visible = camera != null && camera.IsRendererVisible(MeshRenderers[0]);
            // Switches the object only when the answer changes, rather than calling SetActive on
            // it in each frame.
            if (UiPanelObject.ActiveSelf != visible) UiPanelObject.SetActive(visible);
        }
    }

    /// <summary>
    /// Collisions before Initialize are ignored, as the ability does not exist yet. Afterwards it
    /// judges them against the impacts that ApplyDamage registered.
    /// </summary>
    public void OnCollisionEnter(Collision collision) => _hitAbility?.TryHitAfterCollision(this, collision);

    protected override void OnDestroy() => Teardown();

    /// <summary>When the object is destroyed: the listeners, the death tweens and the targeting entry go.</summary>
    protected virtual void Teardown()
    {
        // The target can outlive this enemy, and its event would otherwise keep the enemy
        // referenced and call DeactivateAgro on a destroyed object.
        if (CurrentTarget != null) CurrentTarget.Died -= _deactivateAgro;
        if (Health != null) Health.Died -= _death;
        _moveDownAfterDeath.Kill();
        _deathAnimation.Kill();
        _targetingSceneCache.RemoveFromDamageableList(this);
    }

    /// <summary>Once, at start: the parts, the data record, the patrol centre, the target and the targeting entry.</summary>
    public virtual void Initialize()
    {
        // Makes a second call harmless, so a spawner may initialize the enemy early and Start will
        // then do nothing.
        if (_initialized) return;
        _initialized = true;
        // Parts assigned beforehand win; the components of the object are searched only for those
        // still null.
        Resistance ??= GetComponent<Resistance>();
        _additiveSpawnPoint ??= GetComponent<AdditiveSpawnPoint>();
        _patrolPath ??= GetComponent<PatrolPath>();
        Loot ??= GetComponent<EnemyLoot>();
        WeaponDropper ??= GetComponent<WeaponDropper>();
        HitPoint = PosForHitBullet ?? Transform;
        TargetPoint = Transform;
        SetXRay(true);
        // Reads the record, so SetData has to come first. A record set later changes nothing until
        // InitializeData is called again.
        InitializeData();
        // Remembered because sinking moves the animator's transform itself; ResetEnemy puts this
        // position back.
        if (Animator != null) _animatorStartLocal = Animator.Transform.LocalPosition;
        ArrowPointerObject?.SetActive(ShowTutorArrow);
        _hitAbility = new HitAbility(SceneObject);
        FxDifficult?.SetActive(false);
        // With a spawner the patrol centre was already set in SetData. Without one the enemy
        // patrols around the place where it was put, and the centre must be stored before
        // StartRunToPatrolZone, which picks its point around it.
        if (_enemySpawner == null)
        {
            CenterPatrolCircle = Transform.Position;
            if (_additiveSpawnPoint != null && NavMeshAgent != null)
            {
                NavMeshAgent.Warp(_additiveSpawnPoint.GetPointZone());
                StartRunToPatrolZone();
            }
        }
        AttackTo(_player);
        if (Health != null)
        {
            // Removing the handler before adding it keeps a single subscription, so one health
            // event cannot call Death twice.
            Health.Died -= _death;
            Health.Died += _death;
        }
        if (AddToPlayerDamagableList) _targetingSceneCache.TryAddToDamageableList(this, TeamId);
    }

    /// <summary>Applies the data record: stats, health, resistances, size and the weapon drop.</summary>
    public virtual void InitializeData()
    {
        // Overwrites the live stats from the record, including any set earlier through SetStats.
        // The record's enemyType, second damage, bullet, grenade and reload values are not applied
        // here.
        var d = _currentEnemyData;
        AttackSpeed = d.speedAttack;
        Damage = d.damageValue;
        CritModifier = d.critModifier;
        RunSpeed = d.speedRun;
        AttackDistance = d.distanceAttack;
        // Both clocks start full: with the default IdleDuration of 2, the first patrol begins
        // after two seconds of idling.
        _agroTimer = AgroDuration;
        _idleTimer = IdleDuration;
        AgroDistance = d.agroDistance;
        AgroDistanceNearEnemy = d.agroDistanceNearEnemy;
        WithoutPatrolling = d.withouPatrolling;
        Transform.LocalScale = new Vector3(d.SizeScale);
        ShowTutorArrow = d.ShowTutorialArrow;
        if (Health != null)
        {
            Health.SetMaxHealth(d.maxHp);
            Health.SetRegenerationSpeed(d.regenHp);
            Health.Initialize(UiPanel, static () => false);
        }
        if (Resistance != null)
        {
            Debugger.Message(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Set resistance {0} - {1}, {2}, {3}",
                SceneObject.Name, d.DamageResistance, d.ImpactResistance, d.StunResistance));
            Resistance.SetResistance(DamageType.Damage, d.DamageResistance);
            Resistance.SetResistance(DamageType.Impact, d.ImpactResistance);
            Resistance.SetResistance(DamageType.Stun, d.StunResistance);
        }
        if (WeaponDropper != null) WeaponDropper.DropWeaponProbability = d.DropWeaponProbability;
    }

    public void SetData(EnemyDataItem data, EnemySpawner? spawner)
    {
        // Keeps the reference rather than a copy, so enemies given the same record share it; Copy
        // gives each its own. A null record throws before anything is changed.
        _currentEnemyData = data ?? throw new ArgumentNullException(nameof(data));
        _enemySpawner = spawner;
        if (spawner != null) CenterPatrolCircle = spawner.Transform.Position;
    }

    public void SetStats(float maxHp, Damage damage, float distanceAttack, float speedAttack)
    {
        // Changes the live values only. The record keeps its old numbers, and a later
        // InitializeData brings them back.
        Health?.SetMaxHealth(maxHp);
        Damage = damage;
        AttackDistance = distanceAttack;
        AttackSpeed = speedAttack;
    }

    public void SetCenterPatrolCircle(Vector3 center) => CenterPatrolCircle = center;

    // ---- The per-frame machine ----------------------------------------------------------------------------------

    public virtual void LifeCycle()
    {
        if (IsDead) return;
        // Comes before the blocking test, so health also regenerates while the enemy is stunned or
        // its states are blocked.
        Health?.Regeneration();
        if (Blocked(CurrentState)) return;
        RunState(CurrentState);
    }

    /// <summary>
    /// One frame of <paramref name="state"/>: idle, patrol, chase and return here; the attack states of the classic
    /// enemy here too. A kind with states of its own takes those and hands the others to this.
    /// </summary>
    protected virtual void RunState(EnemyState state)
    {
        // States without a case, such as Stun, do nothing per frame. A stunned enemy therefore
        // stands still until the delayed call to EndStun changes its state.
        switch (state)
        {
            case EnemyState.Idle: Idle(); break;
            case EnemyState.WalkToPatrolPoint: WalkToPatrolPoint(); break;
            case EnemyState.MoveToTarget: MoveToTarget(); break;
            case EnemyState.RunToPatrolPoint: RunToPatrolPoint(); break;
            case EnemyState.Attack: AttackImpl(); break;
            case EnemyState.SecondAttack: SecondAttack(); break;
        }
    }

    /// <summary>
    /// Idle is in neither list, so a blocked enemy still runs its idle step; that is why
    /// SetMoveState and SetAttackState drop to it.
    /// </summary>
    protected bool Blocked(EnemyState state) => (BlockMoveStates && IsMoveState(state)) || (BlockAttackStates && IsAttackState(state));

    protected bool TargetAlive => CurrentTarget is { IsDead: false };

    /// <summary>The ground-plane distance to the target's target point (infinite without one).</summary>
    protected float TargetDistance
    {
        get
        {
            var point = CurrentTarget?.TargetPoint;
            // Infinity makes the range comparisons against finite distances fail, so callers need
            // no null check of their own.
            return point == null ? float.PositiveInfinity : GetDistanceWithoutY(Transform.Position, point.Position);
        }
    }

    /// <summary>
    /// Judges by distance alone: a target behind a wall is noticed as well, and sight is tested
    /// only before an attack.
    /// </summary>
    protected bool NoticesTarget() => !BlockAttackStates && TargetAlive && TargetDistance <= AgroDistance;

    public virtual void Idle()
    {
        if (NoticesTarget())
        {
            ActivateAgro();
            return;
        }
        // The clock is refilled in each such frame, so a full IdleDuration passes once movement is
        // allowed again. IdleAnim is called just as often, so an override must tolerate repeats.
        if (BlockMoveStates || WithoutPatrolling)
        {
            _idleTimer = IdleDuration;
            IdleAnim();
            return;
        }
        _idleTimer -= DeltaTime;
        if (_idleTimer > 0f) return;
        // A route gives its next point in order; without one the point is random within the patrol
        // radius around the centre.
        CurrentPatrolPointPosition = _patrolPath != null ? _patrolPath.GetNextPosition() : GetRandomPositionInCircle(CenterPatrolCircle);
        CurrentState = EnemyState.WalkToPatrolPoint;
        NavMeshAgent?.SetDestination(CurrentPatrolPointPosition);
        Walk();
    }

    public virtual void WalkToPatrolPoint()
    {
        if (NoticesTarget())
        {
            ActivateAgro();
            return;
        }
        // Arrival leads to Idle, whose timer then chooses the next point, so patrol alternates
        // between walking and pausing.
        if (AtPatrolPoint()) ToIdle();
    }

    public virtual void RunToPatrolPoint()
    {
        // Does not look for the target, unlike walking. An enemy that has just given up a chase
        // thus reaches its patrol point first, even with the target still inside AgroDistance.
        if (AtPatrolPoint()) ToIdle();
    }

    /// <summary>
    /// Height is ignored, and the tolerance is the agent's own radius, or 0.5 without an agent,
    /// since an agent seldom stops exactly on its destination.
    /// </summary>
    private bool AtPatrolPoint() => GetDistanceWithoutY(Transform.Position, CurrentPatrolPointPosition) <= (NavMeshAgent?.Radius ?? 0.5f);

    protected void ToIdle()
    {
        CurrentState = EnemyState.Idle;
        _idleTimer = IdleDuration;
        IdleAnim();
    }

    /// <summary>The chase of the melee and ranged kinds: gives up after the agro duration; attacks in range and in sight.</summary>
    public virtual void MoveToTarget()
    {
        // Set again in each frame because the target moves. Without an agent the chase only turns
        // and waits for the target to come into range.
        if (CurrentTarget?.TargetPoint is { } point) NavMeshAgent?.SetDestination(point.Position);
        // Must return at once when true: the tick has already changed target and state, and going
        // on could overwrite them with Attack.
        if (TickAgroTimerOut()) return;
        if (!BlockAttackStates && TargetDistance <= AttackDistance && CheckLookTarget())
        {
            CurrentState = EnemyState.Attack;
            AttackAnim();
            // Gives the attack one second on its timer. Nothing here counts it down; that is left
            // to the AttackImpl of the kind.
            AttackTimer = 1f;
            return;
        }
        LookToTarget(false);
    }

    /// <summary>
    /// ActivateAgro does not refill the chase clock, so a kind that starts or prolongs a chase
    /// calls this.
    /// </summary>
    protected void ResetAgroTimer() => _agroTimer = AgroDuration;

    /// <summary>The chase's clock: true (after giving up) when the agro time is out or the target is dead.</summary>
    protected bool TickAgroTimerOut()
    {
        _agroTimer -= DeltaTime;
        // With the default AgroDuration of 8 the chase lasts eight seconds after a refill, but
        // ends in the same frame if the target dies or is missing.
        if (_agroTimer > 0f && TargetAlive) return false;
        DeactivateAgro();
        return true;
    }

    /// <summary>Seconds left of the attack's wind-up or cooldown, kept by the kinds.</summary>
    public float AttackTimer { get; protected set; }

    public void StartRunToPatrolZone()
    {
        // DeactivateAgro can arrive here through the target's death event while this enemy is
        // itself dead; without the check it would leave the Death state and run.
        if (IsDead) return;
        CurrentState = EnemyState.RunToPatrolPoint;
        // Takes the route's current point without advancing, so the enemy resumes the route where
        // the chase interrupted it.
        CurrentPatrolPointPosition = _patrolPath != null ? _patrolPath.CurrentPatrolPosition : GetRandomPositionInCircle(CenterPatrolCircle);
        NavMeshAgent?.SetDestination(CurrentPatrolPointPosition);
        Run();
    }

    /// <summary>A random navigable point of the disc of the patrol radius around <paramref name="center"/>.</summary>
    public Vector3 GetRandomPositionInCircle(Vector3 center)
    {
        var angle = Random.NextSingle() * MathF.PI * 2f;
        // The square root spreads points evenly over the area. A roll of 0.25 with radius 5 gives
        // 2.5, so a quarter of the points fall in the inner half, which is a quarter of the disc;
        // without the root they would crowd the centre.
        var r = MathF.Sqrt(Random.NextSingle()) * RadiusZoneForRandomPatrol;
        var raw = new Vector3(center.X + MathF.Cos(angle) * r, center.Y, center.Z + MathF.Sin(angle) * r);
        // The raw point is the fallback when no navigable place is found within the search
        // distance, which is held at 0.01 or more for a tiny or zero radius.
        return NavMeshSystem.Of(World).SamplePosition(raw, out var hit, MathF.Max(RadiusZoneForRandomPatrol, 0.01f)) ? hit.Position : raw;
    }

    // ---- Agro ---------------------------------------------------------------------------------------------------

    public virtual void ActivateAgro()
    {
        // Guards only the sound. Idle calls this in each frame in which a target is noticed, so
        // without the first-agro flag it would play over and over.
        if (CurrentTarget != null && !IsDead && _isFirstAgro && Health is not { IsDied: true } && !IsItBoss())
        {
            _isFirstAgro = false;
            _audioManager.PlayEnemyAgro(Transform.Position);
            Debugger.Log("ENEMY AGRO");
        }
        // Only the flag changes here, not CurrentState; the switch to a chase belongs to the
        // overrides of the kinds.
        IsAgro = true;
    }

    public virtual bool IsItBoss() => false;

    public virtual void DeactivateAgro()
    {
        IsAgro = false;
        // Whoever was being fought, the player becomes the target again, which also moves the
        // death subscription over to the player.
        AttackTo(_player);
        if (BlockMoveStates) Idle();
        else StartRunToPatrolZone();
    }

    /// <summary>Alerts the idle and patrolling enemies of the cache within the near radius.</summary>
    protected void ActivateAgroNearEnemy()
    {
        if (EnemyType is EnemyType.JumpBoss or EnemyType.ShotgunBoss or EnemyType.ChargerBoss || AgroDistanceNearEnemy == 0f) return;
        var n = PhysicsWorld.Of(World).OverlapSphere(Transform.Position, AgroDistanceNearEnemy, _near, Layers.Mask(Layers.Enemy), QueryTriggerInteraction.Collide);
        for (var i = 0; i < n; i++)
        {
            var other = _near[i].SceneObject.GetComponentInParent<Enemy>();
            // Clears the slot after reading, so the buffer does not keep colliders of destroyed
            // enemies alive.
            _near[i] = null!;
            if (other == null || ReferenceEquals(other, this) || !other.AddToPlayerDamagableList) continue;
            // Enemies already chasing, attacking, stunned or dead are left as they are. The alert
            // goes one step only, since the base ActivateAgro does not pass it on.
            if (other.CurrentState is EnemyState.Idle or EnemyState.WalkToPatrolPoint) other.ActivateAgro();
        }
    }

    // ---- Sight and facing ---------------------------------------------------------------------------------------

    /// <summary>A ray of 30 from the hit point to the target's hit point meets the target first.</summary>
    public bool CheckLookTarget()
    {
        if (!TargetAlive || HitPoint == null || CurrentTarget!.HitPoint is not { } aim) return false;
        var physics = PhysicsWorld.Of(World);
        var from = HitPoint.Position;
        var dir = aim.Position - from;
        // The two points coincide: a zero vector cannot be normalized, and a target at this
        // distance counts as seen.
        if (dir.LengthSquared() < 1e-10f) return true;
        dir = Vector3.Normalize(dir);
        switch (CurrentTarget)
        {
            case ICombatPlayer:
                // The mask includes walls as well as the player, so the nearest hit decides: a
                // wall in between returns a different layer and the result is false.
                return physics.Raycast(from, dir, out var hit, SightLength, AvailableTargetMask, QueryTriggerInteraction.Ignore) && hit.Layer == Layers.Player;
            case Enemy:
                return physics.Raycast(from, dir, out var enemyHit, SightLength, Layers.Mask(Layers.Enemy), QueryTriggerInteraction.Ignore) && enemyHit.Layer == Layers.Enemy;
            case ITeamMemberNeutral:
                // Neutral targets are accepted on either of two layers, Default being tried first
                // and DestroyObject only if that ray meets nothing.
                if (physics.Raycast(from, dir, out var plain, SightLength, Layers.Mask(Layers.Default), QueryTriggerInteraction.Ignore)) return plain.Layer == Layers.Default;
                return physics.Raycast(from, dir, out var box, SightLength, Layers.Mask(Layers.DestroyObject), QueryTriggerInteraction.Ignore) && box.Layer == Layers.DestroyObject;
            default:
                return false;
        }
    }

    /// <summary>Turns about the vertical towards the target's point, at once or by frame time × 10.</summary>
    public void LookToTarget(bool immediate)
    {
        if (CurrentTarget?.TargetPoint is not { } point) return;
        var dir = new Vector3(point.Position.X - Transform.Position.X, 0f, point.Position.Z - Transform.Position.Z);
        // A target straight above or below gives no horizontal direction, so the present facing is
        // kept.
        if (dir.LengthSquared() < 1e-8f) return;
        var want = MathEx.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        // Turns by a share of the remaining angle: at 60 frames a second that is about 0.17 per
        // frame, fast at first and then easing. A frame of 0.1 seconds or longer reaches the goal
        // at once, and the clamp prevents overshooting.
        Transform.Rotation = immediate ? want : Quaternion.Slerp(Transform.Rotation, want, Math.Clamp(DeltaTime * 10f, 0f, 1f));
    }

    public static float GetDistanceWithoutY(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    // ---- Hits ---------------------------------------------------------------------------------------------------

    public bool IsFatalDamage(float amount) => Health != null && amount >= Health.CurrentHealth;

    public virtual void ApplyDamage(Damage damage)
    {
        if (IsDead) return;
        // Raised before the damage is applied, so listeners still see the health from before the
        // hit.
        OnHit?.Invoke(this);
        var hit = damage;
        // Passed by reference, so what Health changes in the hit carries over to the push, the
        // stun and the floating number below.
        if (Health != null) Health.ProcessAndApplyDamage(ref hit);
        if (hit.EnableImpact && Rigidbody != null && CurrentTarget?.HitPoint is { } from)
        {
            var away = Transform.Position - from.Position;
            // Pushes away from the current target's hit point, whoever dealt the damage. An Impact
            // of 2 gives a force of 1000.
            if (away.LengthSquared() > 1e-10f) Rigidbody.AddForce(Vector3.Normalize(away) * hit.Impact * 500f);
            _hitAbility?.RegisterImpact(hit);
        }
        if (CurrentTarget?.HitPoint is { } source)
        {
            var away = Transform.Position - source.Position;
            // Flattened, unlike the push above, because the body should tip along the ground. With
            // no usable direction the previous one stays.
            away.Y = 0f;
            if (away.LengthSquared() > 1e-8f) _fallDirection = Vector3.Normalize(away);
        }
        TryApplyStun(hit);
        FxImpact?.Play();
        _audioManager.Play(WoundHitSound);
        _floatTextManager.ShowNumbers(Transform, NumberType.Damage, _hitText.Of(hit.HitPoints));
        Blink();
        ActivateAgroNearEnemy();
    }

    private void Blink()
    {
        // A hit during a running flash does not restart it. Four passes of 0.05 seconds, up and
        // down twice, last 0.2 seconds and end dark.
        if (_blink.IsActive || MeshRenderers.Count == 0) return;
        var color = _gameDataCenter.uIConfig.hitColorEnemy;
        // A flash of the hit colour over the figure, not a white-out: under half its strength.
        _blinkTarget = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, 1f) * BlinkStrength;
        // The callbacks are made once per enemy: every hit blinks.
        _blink = World.Tweens().PooledValue(0f, 1f, 0.05f, _blinkStep ??= k => SetEmission(_blinkTarget * k)).SetLoops(4, LoopType.Yoyo).SetLink(SceneObject)
            .OnComplete(_blinkDone ??= () => SetEmission(Vector4.Zero));
    }

    private Vector4 _blinkTarget;
    private Action<float>? _blinkStep;
    private Action? _blinkDone;

    private void SetEmission(Vector4 color)
    {
        foreach (var renderer in MeshRenderers)
        {
            if (renderer.SceneObject.IsDestroyed) continue;
            // Reads the renderer's block first, so its other overrides survive when the block is
            // written back.
            renderer.GetPropertyBlock(_block);
            // Zero removes the override instead of writing black, which lets the material's own
            // emission show again after the flash.
            if (color == Vector4.Zero) _block.Remove(EmissionColorKey);
            else _block.SetColor(EmissionColorKey, color);
            renderer.SetPropertyBlock(_block);
        }
    }

    /// <summary>A stunning hit: the state is saved, the stun plays, and after the stun's seconds (real time) the saved state returns with agro.</summary>
    private void TryApplyStun(Damage hit)
    {
        // The hit may just have killed the enemy, and a stun would then replace the Death state.
        if (!hit.EnableStun || hit.Stun <= 0f || IsDead) return;
        _stunAnimTween.Kill();
        _stunAnimTween = default;
        // Finishing the earlier stun first runs EndStun, which puts the saved state back.
        // Otherwise a second hit would save Stun as the state to return to, and the enemy would
        // stay stunned for good.
        if (_stunDelayTween.IsActive) _stunDelayTween.Complete();
        _stateBeforeStun = CurrentState;
        CurrentState = EnemyState.Stun;
        var kick = hit.Source == DamageSource.Kick;
        StunAnimOn(kick);
        if (kick && GetKickVfx != null)
        {
            GetKickVfx.SetActive(true);
            SceneObject.PooledDelayedCall(0.3f, _kickVfxOff ??= () => GetKickVfx?.SetActive(false), unscaled: true);
        }
        var stun = hit.Stun;
        // The stun pose ends 0.9 seconds before the stun does: a stun of 2 releases the pose at
        // 1.1 and the state at 2. Stuns of 0.9 or less keep the pose until EndStun.
        if (stun > 0.9f) _stunAnimTween = SceneObject.PooledDelayedCall(stun - 0.9f, _stunAnimOff ??= StunAnimOff, unscaled: true);
        _stunDelayTween = SceneObject.PooledDelayedCall(stun, _stunEnd ??= EndStun, unscaled: true);
    }

    private Action? _kickVfxOff;
    private Action? _stunAnimOff;
    private Action? _stunEnd;

    /// <summary>The stun's time is up: the state from before it returns, with agro.</summary>
    private void EndStun()
    {
        // Called again even if the pose has already ended, since short stuns have no earlier call.
        // Overrides of SetStunState must accept a repeated false.
        StunAnimOff();
        if (IsDead) return;
        CurrentState = _stateBeforeStun;
        ActivateAgro();
    }

    public virtual void StunAnimOn(bool withVfx)
    {
        SetStunState(true);
        if (withVfx) StunVfx?.SetActive(true);
    }

    public virtual void StunAnimOff()
    {
        SetStunState(false);
        StunVfx?.SetActive(false);
    }

    public virtual void SetStunState(bool isStunned) { }

    /// <summary>Seconds the running stun has left, or 0.</summary>
    public bool IsStunned => CurrentState == EnemyState.Stun;

    // ---- Death and revival --------------------------------------------------------------------------------------

    public virtual void Death()
    {
        // Keeps a second call from dropping loot or announcing the death again. The state is set
        // further down, before any listener is told, so listeners already find IsDead true.
        if (IsDead) return;
        RagdollCharacter?.ActivateRagdoll();
        if (Animator != null) Animator.Enabled = false;
        if (!IsBoss && Transform.IsInFrustum()) _audioManager.Play(SoundIds.EnemyDied1);
        if (Collider != null) Collider.Enabled = false;
        if (Rigidbody != null) Rigidbody.IsKinematic = true;
        SetXRay(false);
        CurrentState = EnemyState.Death;
        UiPanelObject?.SetActive(false);
        Fall();
        _moveDownAfterDeath.Kill();
        _deathAnimation.Kill();
        // Starts the removal: after DeadBodyTime Sink moves the body down for SinkTime, and its
        // completion destroys the object. ResetEnemy has to come before that.
        _moveDownAfterDeath = SceneObject.PooledDelayedCall(DeadBodyTime, _sink ??= Sink, unscaled: true);
        if (NavMeshAgent != null) NavMeshAgent.Enabled = false;
        Loot?.Drop();
        FxDifficult?.SetActive(false);
        ArrowPointerObject?.SetActive(false);
        // Otherwise a stun still running would switch the pose of the corpse when it ends.
        _stunDelayTween.Kill();
        _stunAnimTween.Kill();
        DisableRedCircle();
        _isFirstAgro = true;
        // The event names no more than this enemy: one instance serves all its deaths.
        _eventBus.Fire(_diedEvent ??= new EnemyDiedEvent { Enemy = this });
        Died?.Invoke();
    }

    /// <summary>The figure tips over away from the last hit with a bounce, as a body knocked off its feet.</summary>
    private void Fall()
    {
        if (FallingBody is not { } body) return;
        // The axis lies flat and square to the fall, in the enemy's own space. A fall along local
        // (0, 0, 1) gives (1, 0, 0), and turning about that carries the head towards +Z.
        var axis = Vector3.Cross(Vector3.UnitY, Transform.InverseTransformDirection(_fallDirection));
        // A vertical direction gives no axis, so the body tips about X instead of normalizing a
        // zero vector.
        if (axis.LengthSquared() < 1e-6f) axis = Vector3.UnitX;
        _fall.Kill();
        // The angle is 97 percent of a right angle, about 87.3 degrees, so the body ends just
        // short of flat.
        _fall = body.PooledLocalRotateTo(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI / 2f * 0.97f), 0.55f).SetEase(Ease.OutBounce).SetLink(SceneObject);
    }

    private Action? _sink;
    private Action<float>? _sinkStep;
    private Action? _sunk;
    /// <summary>
    /// Held in a field because the step callback is made once and reused, so it cannot capture the
    /// body of a particular death.
    /// </summary>
    private Transform? _sinkingBody;

    private void Sink()
    {
        RagdollCharacter?.DeactivateRagdoll();
        // Moves the model alone where there is one and leaves the enemy's root in place; the whole
        // object sinks only without animator and falling body.
        var body = Animator?.Transform ?? FallingBody ?? Transform;
        _sinkingBody = body;
        _deathAnimation = World.Tweens().PooledValue(body.Position.Y, SinkHeight, SinkTime, _sinkStep ??= SinkStep).SetEase(Ease.Linear)
            .SetLink(SceneObject).OnComplete(_sunk ??= () => SceneObject.Destroy());
    }

    private void SinkStep(float y)
    {
        if (_sinkingBody is { } body) body.Position = body.Position with { Y = y };
    }

    /// <summary>
    /// Health back; a dead enemy also stands up again at its patrol point with its body, agent, collider, panel and
    /// animator back, and its sinking and removal called off.
    /// </summary>
    public virtual void ResetEnemy()
    {
        FxDifficult?.SetActive(false);
        Health?.Reset();
        // A living enemy gets its health back and nothing else: position, state and target stay as
        // they are.
        if (!IsDead) return;
        SetXRay(true);
        var point = _patrolPath != null ? _patrolPath.CurrentPatrolPosition : GetRandomPositionInCircle(CenterPatrolCircle);
        // Without this the pending removal would still run and destroy the revived enemy.
        _moveDownAfterDeath.Kill();
        _deathAnimation.Kill();
        _moveDownAfterDeath = default;
        _deathAnimation = default;
        if (NavMeshAgent != null)
        {
            // Enabled before the warp, so that the agent is active when it is placed.
            NavMeshAgent.Enabled = true;
            NavMeshAgent.Warp(point);
        }
        else Transform.Position = point;
        if (Collider != null) Collider.Enabled = true;
        if (Animator != null)
        {
            Animator.Transform.LocalPosition = _animatorStartLocal;
            Animator.Enabled = true;
        }
        if (FallingBody != null)
        {
            // The fall may still be running and would keep turning the body after it has been set
            // upright.
            _fall.Kill();
            FallingBody.KillTweens();
            FallingBody.LocalRotation = Quaternion.Identity;
            // When the falling body is the animator's own transform, its start position has
            // already been restored above, and setting y to 0 could spoil it.
            if (!ReferenceEquals(FallingBody, Animator?.Transform)) FallingBody.LocalPosition = FallingBody.LocalPosition with { Y = 0f };
        }
        // Shown unconditionally; the next Update hides it again if the enemy is off screen.
        UiPanelObject?.SetActive(true);
        CurrentState = EnemyState.Idle;
        Animator?.Play("Idle");
        IdleAnim();
        if (Rigidbody != null) Rigidbody.IsKinematic = false;
    }

    // ---- Interfaces ---------------------------------------------------------------------------------------------

    public bool IsAttack(IDamageable damageable) => IsAttackState(CurrentState) && !BlockAttackStates && ReferenceEquals(damageable, CurrentTarget);

    public void SetAttackState(bool canAttack)
    {
        if (IsDead) return;
        BlockAttackStates = !canAttack;
        // An attack or chase in progress is cut off at once. Allowing attacks again only clears
        // the flag, and the enemy has to notice its target anew from Idle.
        if (!canAttack && IsAttackState(CurrentState)) ToIdle();
    }

    public void AttackTo(IDamageable? target)
    {
        // Unsubscribes from the old target first, so only the death of the present one ends the
        // agro; giving the same target twice still leaves one subscription.
        if (CurrentTarget != null) CurrentTarget.Died -= _deactivateAgro;
        CurrentTarget = target;
        if (target != null) target.Died += _deactivateAgro;
    }

    public void SetMoveState(bool isActive)
    {
        if (IsDead) return;
        BlockMoveStates = !isActive;
        if (!isActive && IsMoveState(CurrentState)) ToIdle();
    }

    public void MoveTo(Vector3 position, Action? onComplete)
    {
        // On an inactive object nothing starts and onComplete is not called. A newer order
        // likewise drops the callback of the one it replaces.
        if (!SceneObject.ActiveInHierarchy) return;
        StopRoutine(_moveTo);
        _moveTo = StartRoutine(MoveToRoutine(position, onComplete));
    }

    private IEnumerator MoveToRoutine(Vector3 position, Action? onComplete)
    {
        // Shrinks the patrol disc to almost a point, so the random choice around the new centre
        // yields the position itself. Radius and centre keep these values after arrival, so the
        // enemy goes on patrolling at that spot.
        RadiusZoneForRandomPatrol = 0.01f;
        CenterPatrolCircle = position;
        StartRunToPatrolZone();
        while (GetDistanceWithoutY(Transform.Position, position) > 0.5f) yield return null;
        onComplete?.Invoke();
    }

    public void MoveTo(IDamageable target)
    {
        // Comes before the agro, because ActivateAgro plays its sound only when a target is set.
        AttackTo(target);
        ActivateAgro();
    }

    public void SetSpeed(float speed)
    {
        if (NavMeshAgent != null) NavMeshAgent.Speed = speed;
    }

    public void ResetSpeed() => SetSpeed(RunSpeed);

    public void TeleportTo(Transform point)
    {
        // An agent has to be warped, since it governs the position itself; the transform is
        // written directly only without one.
        NavMeshAgent?.Warp(point.Position);
        if (NavMeshAgent == null) Transform.Position = point.Position;
        Transform.Rotation = point.Rotation;
    }

    public void RagdollHit(Vector3 force, Vector3 hitPosition)
    {
        var flat = force with { Y = 0f };
        // A purely vertical force has no ground direction and leaves the one from the last hit for
        // the fall.
        if (flat.LengthSquared() > 1e-8f) _fallDirection = Vector3.Normalize(flat);
        RagdollCharacter?.Hit(force, hitPosition);
    }

    /// <summary>The model's animation event of a blow.</summary>
    public virtual void DealDamage() { }

    public void SetXRay(bool on)
    {
        foreach (var renderer in MeshRenderers) renderer.SceneObject.Layer = on ? Layers.Enemy : Layers.Default;
    }

    public void EnableRedCircle(float minDistanceToPlayer)
    {
        if (RedCircle == null) return;
        // Scales all three axes by the distance, so the circle's size on the ground equals it only
        // if the model is one unit at scale 1.
        RedCircle.Transform.LocalScale = new Vector3(minDistanceToPlayer);
        RedCircle.SetActive(true);
    }

    public void DisableRedCircle()
    {
        if (RedCircle == null) return;
        RedCircle.SetActive(false);
        RedCircle.Transform.LocalScale = Vector3.One;
    }

    // The kinds fill these in.
    public virtual void AttackImpl() { }
    public virtual void SecondAttack() { }
    public virtual void IdleAnim() { }
    public virtual void AttackAnim() { }
    public virtual void Run() { }
    public virtual void Walk() { }
}

/// <summary>The model's forwarder of the blow animation event.</summary>
public sealed class ModelEnemy : Component
{
    public Enemy? Enemy { get; set; }

    public void DealDamage() => Enemy?.DealDamage();
}

/// <summary>A patrol route through the children of <see cref="Path"/>: round (CYCLE) or there and back (QUEUE).</summary>
public sealed class PatrolPath : Component
{
    public enum PatrolPattern
    {
        CYCLE = 0,
        QUEUE = 1,
    }

    private readonly List<Transform> _pathPoint = new();
    private int _numberPoint;
    /// <summary>
    /// Matters only for QUEUE: true while walking back towards the first point.
    /// </summary>
    private bool _decreaseStep;

    public PatrolPattern Pattern { get; set; }
    public SceneObject? Path { get; set; }
    public IReadOnlyList<Transform> Points => _pathPoint;
    public int NumberPoint => _numberPoint;

    protected override void Awake() => Collect();

    /// <summary>The route points: every transform below the path, in hierarchy order.</summary>
    public void Collect()
    {
        _pathPoint.Clear();
        if (Path != null) Add(Path);
    }

    private void Add(SceneObject o)
    {
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            // Adds a child before its own children: a path holding A, with A1 beneath it, and then
            // B gives A, A1, B.
            _pathPoint.Add(child.Transform);
            Add(child);
        }
    }

    /// <summary>
    /// Does not move the route on. An empty route answers with the component's own position.
    /// </summary>
    public Vector3 CurrentPatrolPosition => _pathPoint.Count == 0 ? Transform.Position : _pathPoint[_numberPoint].Position;

    public Vector3 GetNextPosition()
    {
        if (_pathPoint.Count == 0) return Transform.Position;
        // Advances before answering, so the first call gives the second point. With three points
        // CYCLE visits 1, 2, 0, 1, while QUEUE visits 1, 2, 1, 0, 1.
        if (Pattern == PatrolPattern.CYCLE) _numberPoint = (_numberPoint + 1) % _pathPoint.Count;
        else
        {
            // The clamp keeps the index within the route, also for a single point, which is then
            // returned each time; the direction flips on reaching either end.
            _numberPoint = Math.Clamp(_numberPoint + (_decreaseStep ? -1 : 1), 0, _pathPoint.Count - 1);
            if (_numberPoint == 0) _decreaseStep = false;
            else if (_numberPoint == _pathPoint.Count - 1) _decreaseStep = true;
        }
        return _pathPoint[_numberPoint].Position;
    }
}

/// <summary>The old loot of a classic enemy: cash and a med kit by their chances, dropped where it died.</summary>
/// <remarks>The older loot of the classic enemies; the combat loot tables of the mobs replace it.</remarks>
public sealed class EnemyLoot : Component
{
    private Orv.MissionSystem.Abstractions.ILootService _lootService = null!;

    public void Inject(Orv.MissionSystem.Abstractions.ILootService lootService) => _lootService = lootService;

    public float CashDropProbability { get; set; } = 1f;
    public int CashDropMin { get; set; }
    public int CashDropMax { get; set; }
    public float MedkitDropProbability { get; set; } = 1f;
    public Random Random { get; set; } = Random.Shared;

    public void Drop()
    {
        // The roll is at least 0 and below 1, so a probability of 1 always drops and 0 never does.
        // Cash and med kit are rolled separately, so both, one or neither may fall.
        if (Random.NextSingle() < CashDropProbability)
        {
            // The upper bound of Next is exclusive, hence the + 1. A maximum below the minimum is
            // raised to it: 5 and 3 give 5 rather than an exception.
            var cash = Random.Next(CashDropMin, Math.Max(CashDropMin, CashDropMax) + 1);
            // With both limits left at zero the amount is 0 and nothing is dropped.
            if (cash > 0) _lootService.DropLoot("cash", cash, Transform.Position, null);
        }
        if (Random.NextSingle() < MedkitDropProbability) _lootService.DropLoot("med_kit", 1, Transform.Position, null);
    }
}

/// <summary>The revive progress disc of a fallen follower: an arc that closes as the revival goes.</summary>
public sealed class ProgressIndicatorZone : Component
{
    public MeshRenderer? Sprite { get; set; }
    public Rgba Color { get; set; } = new(80, 220, 120);

    public void SetProgress(float p)
    {
        Transform.LocalScale = new Vector3(1.2f);
        Transform.LocalRotation = Quaternion.Identity;
        if (Sprite == null) return;
        var block = new MaterialPropertyBlock { BaseColor = Color };
        Sprite.GetPropertyBlock(block);
        // Set again after the read, which may have replaced the colour with the one stored on the
        // renderer.
        block.BaseColor = Color;
        // The value is the open part of the circle in whole degrees: progress 0.25 gives 270 and 1
        // gives 0. Progress outside 0 to 1 is clamped first.
        block.SetFloat(MaterialProperty.Arc2, (int)((1f - Math.Clamp(p, 0f, 1f)) * 360f));
        Sprite.SetPropertyBlock(block);
    }
}
