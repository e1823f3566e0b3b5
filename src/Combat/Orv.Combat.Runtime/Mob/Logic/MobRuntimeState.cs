using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.StateId;
using Orv.Combat.Mob.Variables;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Combat.Mob.Logic;

/// <summary>What every component of one mob shares: the mob, its tuning records and its live state. Never replaced.</summary>
public sealed class MobContext
{
    public readonly IMob Mob;
    public readonly MobRuntimeState State;
    public readonly ICombatConfigProvider Data;

    public MobContext(IMob mob, ICombatConfigProvider data, MobRuntimeState state)
    {
        Mob = mob;
        Data = data;
        State = state;
    }
}

/// <summary>The live data of a mob, made once by its host.</summary>
public sealed class MobRuntimeState
{
    private readonly IMob _mob;
    private readonly MobStateMachine _stateMachine;
    private readonly MobStateCatalog? _stateCatalog;

    public MobRuntimeState(IMob mob, IDamageable? player, Animator? animator, NavMeshAgent? agent, IHealth? health,
        MobStateMachine stateMachine, Collider? collider, RigidBody? rigidbody, ICombatWeaponHandler? weapon,
        IMobComponentDispatcher dispatcher, ITargetingSceneCache targetingCache, MobStateCatalog? stateCatalog)
    {
        _mob = mob;
        Player = player;
        Animator = animator;
        Agent = agent;
        Health = health;
        _stateMachine = stateMachine;
        Collider = collider;
        Rigidbody = rigidbody;
        Weapon = weapon;
        Dispatcher = dispatcher;
        TargetingCache = targetingCache;
        _stateCatalog = stateCatalog;
        if (player == null) Debugger.LogError("Can't find Player in context");
    }

    public Animator? Animator { get; }
    public NavMeshAgent? Agent { get; }
    public IHealth? Health { get; }
    public Collider? Collider { get; }
    public RigidBody? Rigidbody { get; }
    public IMobComponentDispatcher Dispatcher { get; }
    public ICombatWeaponHandler? Weapon { get; }
    public IDamageable? Player { get; }
    public ITargetingSceneCache TargetingCache { get; }

    public Transform Transform => _mob.Transform;
    public Vector3 Position => _mob.Transform.Position;

    public MobActRuntimeState ActState { get; } = new();
    public MobFlagsRuntimeState Flags { get; } = new();
    public MobVarsRuntimeState Vars { get; } = new();

    public string StateId => _stateMachine.StateId;

    /// <summary>The current state is one of the catalogue's death states.</summary>
    public bool IsDied => _stateCatalog != null && _stateCatalog.IsDeathState(_stateMachine.StateId);

    /// <summary>The scripted attack target when one is set, else the mob's agro target in the targeting cache.</summary>
    public IDamageable? CurrentTarget =>
        ActState.AttackTarget ?? (TargetingCache.TryGetAgroTarget(_mob, out var target) ? target : null);

    /// <summary>Switches the mob's state at once.</summary>
    public void ForceSwitchTo(string stateId, IMobStateExtraArgs? args) => _stateMachine.ForceSwitchTo(stateId, args, immediate: true);
}

/// <summary>The target of a scripted attack, kept until cleared.</summary>
public sealed class MobActRuntimeState
{
    public IDamageable? AttackTarget { get; private set; }

    public void SetAttackTarget(IDamageable? target) => AttackTarget = target;

    public void Clear() => AttackTarget = null;
}

/// <summary>The mob's flags: a set of names.</summary>
public sealed class MobFlagsRuntimeState
{
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);

    public void Set(string flag, bool value)
    {
        if (value) _flags.Add(flag);
        else _flags.Remove(flag);
    }

    public bool Check(string flag) => _flags.Contains(flag);
}

/// <summary>The mob's variables: numbers by name; a missing one reads 0.</summary>
public sealed class MobVarsRuntimeState
{
    /// <summary>Two values closer than this are equal.</summary>
    public const double EPSILON = 1e-9;

    private readonly Dictionary<string, double> _vars = new(StringComparer.Ordinal);

    public void Set(string name, double value) => _vars[name] = value;

    public double Get(string name) => _vars.TryGetValue(name, out var value) ? value : 0d;

    public bool TryGet(string name, out double value) => _vars.TryGetValue(name, out value);

    public bool Clear(string name) => _vars.Remove(name);

    public void Add(string name, double value) => _vars[name] = Get(name) + value;

    public void Sub(string name, double value) => Add(name, -value);

    public void Inc(string name) => Add(name, 1d);

    public void Dec(string name) => Add(name, -1d);

    public bool Compare(string name, double other, MobVarComparison comparison)
    {
        var a = Get(name);
        var equal = Math.Abs(a - other) < EPSILON;
        return comparison switch
        {
            MobVarComparison.Equal => equal,
            MobVarComparison.NotEqual => !equal,
            MobVarComparison.Greater => a > other,
            MobVarComparison.GreaterOrEqual => a > other || equal,
            MobVarComparison.Less => a < other,
            MobVarComparison.LessOrEqual => a < other || equal,
            _ => throw new ArgumentOutOfRangeException(nameof(comparison), comparison, null),
        };
    }
}

/// <summary>The state ids of the scene's mobs, with the states that count as death and as attacking.</summary>
public sealed class MobStateCatalog
{
    public const string DEFAULT_ASSET_NAME = "StateIdCatalog";

    public List<string> StateIds { get; } = new(MobStateIds.REQUIRED);

    public List<string> DeathStates { get; } = new();

    public List<string> AttackStates { get; } = new();

    public bool IsDeathState([NotNullWhen(true)] string? stateId)
    {
        if (stateId == null) return false;
        for (var i = 0; i < DeathStates.Count; i++)
        {
            if (string.Equals(DeathStates[i], stateId, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}

/// <summary>The flag names offered to the scene data.</summary>
public sealed class MobFlagCatalog
{
    public const string DEFAULT_ASSET_NAME = "MobFlagCatalog";

    public List<string> Flags { get; } = [MobFlagId.NONE, "UltimateAttackReady"];
}

/// <summary>The variable names offered to the scene data.</summary>
public sealed class MobVarCatalog
{
    public const string DEFAULT_ASSET_NAME = "MobVarIdCatalog";

    public List<string> VarIds { get; } = new(MobVarIds.REQUIRED);
}

/// <summary>The animator trigger names offered to the scene data.</summary>
public sealed class MobAnimationTriggerCatalog
{
    public const string DEFAULT_ASSET_NAME = "MobAnimationTriggerCatalog";

    public List<string> Triggers { get; } =
        ["DoAttack1", "DoStun", "ExitStun", "DoDeath", "ExitDeath", "DoReload", "DoInteraction", "ExitInteraction", "ExitCustomAnimation"];
}

/// <summary>The scene's state catalogue, which the mob hosts receive.</summary>
public sealed class MobStateIdDataProvider : Component
{
    public MobStateCatalog StateIds { get; set; } = new();
}
