using System.Numerics;
using Orv.Combat.Config.Mob;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.CombatMob;

/// <summary>
/// The host of one component-based mob (an enemy, a squad follower, a turret) on its root object: the damageable,
/// enemy, attacker and team member the rest of the game sees, and the <see cref="IMob"/> its components talk to. At start
/// it makes the mob's runtime state and context, sets up the dispatcher and the state machine, enters the start state at
/// once and applies the mob's visual and health records; every frame it steps the state machine, then the mob's tick
/// listeners. Hits go to the dispatcher (the hit pipeline); the host has no behaviour of its own.
/// </summary>
public class Mob : Component, IMovable, IMob
{
    private MobContext? _context;
    private MobRuntimeState? _runtimeState;
    private CombatTeam? _team;
    private string? _mobName;
    private MobStateCatalog? _stateIds;
    private MobProvider _mobProvider = null!;
    private ITargetingSceneCache _targetingSceneCache = null!;
    private IDamageable _player = null!;
    private IDamageModifier[]? _damageModifier;
    private float _targetIndicatorScale;
    private bool _initialized;

    public event Action? Died;

    public event Action? Attack;

    /// <summary>The state the mob starts in (a state id of the catalogue).</summary>
    public string StartState { get; set; } = Orv.Combat.Mob.StateId.MobStateIds.Idle;

    public Health? Health { get; set; }

    public AWeaponHandler? Weapon { get; set; }

    public MobStateMachine? StateMachine { get; set; }

    public MobComponentDispatcher? ComponentDispatcher { get; set; }

    public Animator? Animator { get; set; }

    public NavMeshAgent? NavMeshAgent { get; set; }

    public RigidBody? Rigidbody { get; set; }

    public Collider? Collider { get; set; }

    /// <summary>Where bullets aim.</summary>
    public Transform? PosForHitBullet { get; set; }

    public CombatConfigProvider? MobConfig { get; set; }

    /// <summary>The name shown for the mob (a follower's hero name); the object's name when not set.</summary>
    public string? DisplayName
    {
        get => _mobName;
        set => _mobName = value;
    }

    public MobContext? Context => _context;

    public MobRuntimeState? RuntimeState => _runtimeState;

    public bool IsInitialized => _initialized;

    public void Inject(MobProvider mobProvider, ITargetingSceneCache targetingSceneCache, ICombatPlayer player, MobStateIdDataProvider stateIds)
    {
        _mobProvider = mobProvider;
        _targetingSceneCache = targetingSceneCache;
        _player = player;
        _stateIds = stateIds.StateIds;
    }

    protected override void OnEnable() => _mobProvider.RegisterMob(this);

    protected override void OnDisable() => _mobProvider.UnregisterMob(this);

    protected override void Start() => Initialize();

    protected override void Update() => Tick(World.Time.DeltaTime);

    protected override void OnDestroy() => ComponentDispatcher?.Teardown();

    /// <summary>Builds the runtime state and context and enters the start state; the engine calls it at start.</summary>
    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        if (string.IsNullOrEmpty(_mobName)) _mobName = SceneObject.Name;
        StateMachine ??= GetComponent<MobStateMachine>();
        ComponentDispatcher ??= GetComponent<MobComponentDispatcher>();
        MobConfig ??= GetComponent<CombatConfigProvider>();
        if (StateMachine == null || ComponentDispatcher == null || MobConfig == null)
        {
            Debugger.LogError("Mob " + SceneObject.Name + " misses its state machine, dispatcher, configs or scene services", SceneObject);
            return;
        }
        _runtimeState = new MobRuntimeState(this, _player, Animator, NavMeshAgent, Health, StateMachine, Collider, Rigidbody, Weapon,
            ComponentDispatcher, _targetingSceneCache, _stateIds);
        _context = new MobContext(this, MobConfig, _runtimeState);
        ComponentDispatcher.Init(_context);
        StateMachine.Init(_context);
        StateMachine.ForceSwitchTo(StartState, null, immediate: true);
        if (MobConfig.TryGet<MobVisualConfig>(out var visual))
        {
            Transform.LocalScale = new Vector3(visual.SizeScale);
            _targetIndicatorScale = visual.TargetIndicatorScale;
        }
        if (MobConfig.TryGet<MobHealthConfig>(out var health) && Health != null)
        {
            Health.SetMaxHealth(health.MaxHp);
            Health.SetRegenerationSpeed(health.RegenHp);
            Health.Initialize(null, static () => false);
        }
    }

    /// <summary>One frame: the state machine's step, then the mob's tick listeners.</summary>
    public void Tick(float dt)
    {
        if (!_initialized || _context == null) return;
        StateMachine!.LifeCycle(dt);
        ComponentDispatcher!.OnTick(dt);
    }

    // ---- IDamageable, IEnemy ----

    public Transform? HitPoint => PosForHitBullet;

    public Transform? TargetPoint => Transform;

    public bool IsDead => _runtimeState?.IsDied ?? false;

    public float TargetIndicatorScale => _targetIndicatorScale;

    public CombatTeam TeamId => _team ??= MobConfig != null && MobConfig.TryGet<MobTeamConfig>(out var team) ? team.TeamId : CombatTeam.None;

    public void ApplyDamage(Damage damage)
    {
        if (IsDead || ComponentDispatcher == null || !_initialized) return;
        ComponentDispatcher.ApplyDamage(damage);
    }

    public bool IsFatalDamage(float amount) => Health != null && amount >= Health.CurrentHealth;

    // ---- IMob ----

    public IDamageModifier[] GetDamageModifiers()
    {
        if (_damageModifier != null) return _damageModifier;
        var found = SceneObject.GetComponents<IDamageModifier>().ToList();
        // A stable sort: equal priorities keep the component order.
        _damageModifier = found.Select((m, i) => (m, i)).OrderBy(p => p.m.ModifierPriority).ThenBy(p => p.i).Select(p => p.m).ToArray();
        return _damageModifier;
    }

    public ICombatConfigProvider GetConfigProvider() => MobConfig!;

    public string MobName => _mobName ?? SceneObject.Name;

    public string StateId => StateMachine?.StateId ?? string.Empty;

    public void InvokeAttack() => Attack?.Invoke();

    public void InvokeDied() => Died?.Invoke();

    // ---- IAttackable, IMovable: a mob takes no orders through them ----

    public bool IsAttack(IDamageable damageable) => false;

    public void SetAttackState(bool canAttack) => Unimplemented(nameof(SetAttackState));

    public void AttackTo(IDamageable damageable) => Unimplemented(nameof(AttackTo));

    public void SetMoveState(bool isActive) => Unimplemented(nameof(SetMoveState));

    public void MoveTo(Vector3 position, Action? onComplete) => Unimplemented(nameof(MoveTo));

    public void MoveTo(IDamageable target) => Unimplemented(nameof(MoveTo));

    public void SetSpeed(float speed) => Unimplemented(nameof(SetSpeed));

    public void ResetSpeed() => Unimplemented(nameof(ResetSpeed));

    public void SetStats(object? stats) => Unimplemented(nameof(SetStats));

    /// <summary>Warps the agent to the point and takes its rotation.</summary>
    public void TeleportTo(Transform point)
    {
        if (NavMeshAgent != null) NavMeshAgent.Warp(point.Position);
        else Transform.Position = point.Position;
        Transform.Rotation = point.Rotation;
    }

    public void BlinkMaterial()
    {
    }

    public void RagdollHit()
    {
    }

    private static void Unimplemented(string action) => Debugger.LogError("Unimplemented action: " + action);
}
