using System.Numerics;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.BattleView.Tests.Support;

/// <summary>A battle object a test sets by hand: stats, state, team, abilities; it raises its events when told.</summary>
internal sealed class Unit : IBattleFighter
{
    private readonly Dictionary<CharacterStatType, float> _current = new();
    private readonly Dictionary<CharacterStatType, float> _default = new();
    private readonly Dictionary<AbilityType, IBattleSkill> _abilities = new();

    /// <summary>
    /// Without a team the unit gets a new Side of its own, so two units built that way both report
    /// team 1 but are not members of one another's side. To make them team mates, pass the same
    /// Side to both.
    /// </summary>
    public Unit(long id, Side? team = null, float hp = 1000f)
    {
        Id = id;
        Team = team ?? new Side(1, true);
        (Team as Side)!.Add(this);
        _current[CharacterStatType.HP] = hp;
        _default[CharacterStatType.HP] = hp;
    }

    public long Id { get; }
    public string? Tag => null;
    public int TeamId => Team.Id;
    public bool IsHostTeam => Team.IsHostTeam;
    public Vector3 Position { get; set; }
    public BattleObjectState State { get; set; } = BattleObjectState.Idle;
    public bool IsActive { get; set; } = true;
    public IBattleSide Team { get; }
    public Dictionary<CharacterStatType, int> Visible { get; } = new();

    public float Hp
    {
        get => _current[CharacterStatType.HP];
        // Changes the current value alone. The default stays at the constructor's hp, so Hp = 250
        // on a unit built with 1000 reads as a quarter of its health.
        set => _current[CharacterStatType.HP] = value;
    }

    /// <summary>
    /// HP is the one stat ever stored, here and in the defaults; asking for another returns false
    /// and leaves the value at 0.
    /// </summary>
    public bool TryGetCurrentStat(CharacterStatType stat, out float value) => _current.TryGetValue(stat, out value);
    public bool TryGetDefaultStat(CharacterStatType stat, out float value) => _default.TryGetValue(stat, out value);
    public int VisibleModifierCount(CharacterStatType stat) => Visible.GetValueOrDefault(stat);

    public Skill Give(AbilityType type)
    {
        var skill = new Skill(this, type);
        // A second call with the same type replaces the earlier skill, and TryGetAbility then
        // returns the new one.
        _abilities[type] = skill;
        return skill;
    }

    public bool TryGetAbility(AbilityType type, out IBattleSkill ability) => _abilities.TryGetValue(type, out ability!);

    /// <summary>
    /// Raises OnStateChanged even if the state is the same as before. Assigning State directly
    /// changes it silently, which suits setting up a scene before the listener should react; Move
    /// and Position differ in the same way.
    /// </summary>
    public void SetState(BattleObjectState state)
    {
        State = state;
        OnStateChanged?.Invoke(this);
    }

    public event Action<IBattleUnit>? OnPositionChanged;
    public event Action<IBattleUnit>? OnStateChanged;
#pragma warning disable CS0067
    /// <summary>
    /// These events are declared because the interface demands them. Apart from OnBuffAdded, which
    /// RaiseBuff fires, none in this group is raised here.
    /// </summary>
    public event Action<IBattleUnit, IBattleUnit>? OnLookAt;
    public event Action<IBattleUnit, IBattleBehavior, int>? OnBuffAdded;
    public event Action<IBattleUnit, IBattleBehavior>? OnBuffRemoved;
    public event Action<IBattleSkill>? OnAbilityUse;
    public event Action<IBattleUnit, IBattleBehavior, int>? OnEnterStun;
    public event Action<IBattleUnit>? OnExitStun;
    public event Action<IBattleUnit, IBattleBehavior, int>? OnDeath;
    public event Action<IBattleUnit>? OnWin;
    public event Action<IBattleUnit>? OnLose;
#pragma warning restore CS0067

    public void RaiseBuff(IBattleBehavior behaviour, int hitIndex) => OnBuffAdded?.Invoke(this, behaviour, hitIndex);

    public void Move(Vector3 to)
    {
        Position = to;
        OnPositionChanged?.Invoke(this);
    }
}

internal sealed class Side(int id, bool host) : IBattleSide
{
    private readonly List<IBattleUnit> _members = new();
    public int Id => id;
    public bool IsHostTeam => host;
    /// <summary>
    /// A side without members counts as dead, because All is true for an empty list.
    /// </summary>
    public bool IsDead => _members.All(m => m.State == BattleObjectState.Dead);
    public IReadOnlyList<IBattleUnit> Members => _members;
    public void Add(IBattleUnit unit) => _members.Add(unit);
}

internal sealed class Skill(IBattleUnit owner, AbilityType type) : IBattleSkill
{
    public AbilityType Type => type;
    public BattleAbilityState State { get; set; } = BattleAbilityState.Reloading;
    public IBattleUnit Owner => owner;
    public TimeSpan DefaultCooldown { get; set; } = TimeSpan.FromSeconds(8);
    /// <summary>
    /// Starts equal to the default cooldown, so a new skill has its full 8 seconds left; nothing
    /// counts it down, the test sets it.
    /// </summary>
    public TimeSpan CurrentCooldown { get; set; } = TimeSpan.FromSeconds(8);
    public TargetSelectorModel TargetSelectorModel { get; set; } = new();
    public event Action<IBattleHit>? OnHitStart;
    public event Action<IBattleHit>? OnHitReach;
    public event Action<IReadOnlyList<IBattleHit>>? OnHitsCreated;

    public void Start(IBattleHit hit) => OnHitStart?.Invoke(hit);
    public void Reach(IBattleHit hit) => OnHitReach?.Invoke(hit);
    public void Created(params IBattleHit[] hits) => OnHitsCreated?.Invoke(hits);
}

internal sealed class Hit : IBattleHit
{
    public IBattleUnit? Target { get; init; }
    /// <summary>
    /// The same list is seen through LinkedTargetData, so hits added here after construction show
    /// up there at once.
    /// </summary>
    public List<Hit> Linked { get; } = new();
    public IReadOnlyList<IBattleHit> LinkedTargetData => Linked;
    public Vector3 TargetPosition { get; init; }
    public TimeSpan StartTime { get; init; }
    public TimeSpan ReachTime { get; init; }
    public bool IsAdditional { get; init; }
    public int HitIndex { get; init; }
}

internal sealed class Behaviour : IBattleBehavior
{
    public BattleBehaviorKind Kind { get; init; } = BattleBehaviorKind.StatChange;
    public AbilityType AbilityType { get; init; } = AbilityType.Default;
    public IBattleUnit? Source { get; init; }
    public bool IsDamageOverTime { get; init; }
    public CharacterStatType Stat { get; init; } = CharacterStatType.HP;
    /// <summary>
    /// Negative values lower the stat: an untouched Behaviour describes 30 points of physical
    /// damage to HP.
    /// </summary>
    public float Value { get; init; } = -30f;
    public AbilityDamageType DamageType { get; init; } = AbilityDamageType.Physical;
    public bool IsCrit { get; init; }
    public TimeSpan Duration { get; init; }
}
