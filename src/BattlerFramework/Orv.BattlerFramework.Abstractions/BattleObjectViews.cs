using System.Numerics;
using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.BattlerFramework;

/// <summary>A hero or enemy of a battle as a view follows it: its side, its abilities and what happens to it.</summary>
public interface IBattleFighter : IBattleUnit
{
    IBattleSide Team { get; }

    bool TryGetAbility(AbilityType type, out IBattleSkill ability);

    /// <summary>An ability was used (an attack begins, a buff at the start of the battle is applied).</summary>
    event Action<IBattleSkill>? OnAbilityUse;

    /// <summary>The character was stunned by that behaviour of the hit of that index.</summary>
    event Action<IBattleUnit, IBattleBehavior, int>? OnEnterStun;

    event Action<IBattleUnit>? OnExitStun;

    /// <summary>The character died of that behaviour of the hit of that index.</summary>
    event Action<IBattleUnit, IBattleBehavior, int>? OnDeath;

    event Action<IBattleUnit>? OnWin;

    event Action<IBattleUnit>? OnLose;
}

/// <summary>One side of a battle.</summary>
public interface IBattleSide
{
    int Id { get; }
    bool IsHostTeam { get; }

    /// <summary>True when every member is dead (also for a side without members).</summary>
    bool IsDead { get; }

    IReadOnlyList<IBattleUnit> Members { get; }
}

/// <summary>One ability of one character: its cycle and the hits it schedules.</summary>
public interface IBattleSkill
{
    AbilityType Type { get; }
    BattleAbilityState State { get; }
    IBattleUnit Owner { get; }
    TimeSpan DefaultCooldown { get; }

    /// <summary>The cooldown still to run.</summary>
    TimeSpan CurrentCooldown { get; }
    TargetSelectorModel TargetSelectorModel { get; }

    /// <summary>A scheduled hit starts (a swing, a shot leaves), for the main entry and each linked entry.</summary>
    event Action<IBattleHit>? OnHitStart;

    /// <summary>A scheduled hit lands and is applied.</summary>
    event Action<IBattleHit>? OnHitReach;

    /// <summary>The hits of one use on its main target were scheduled, each with its linked entries.</summary>
    event Action<IReadOnlyList<IBattleHit>>? OnHitsCreated;
}

/// <summary>One scheduled hit on one target; its times count down with the battle clock.</summary>
public interface IBattleHit
{
    IBattleUnit? Target { get; }

    /// <summary>The entries of the same hit on additional targets.</summary>
    IReadOnlyList<IBattleHit> LinkedTargetData { get; }
    Vector3 TargetPosition { get; }
    TimeSpan StartTime { get; }
    TimeSpan ReachTime { get; }
    bool IsAdditional { get; }

    /// <summary>The hit's number within one use of its ability, from 0.</summary>
    int HitIndex { get; }
}

/// <summary>What kind of behaviour a hit applied; a view shows each kind its own way.</summary>
public enum BattleBehaviorKind
{
    Other = 0,
    StatChange = 1,
    Stun = 2,
    BlockStun = 3,
    Speed = 4,
    OnFire = 5,
    Skull = 6,
    Bleed = 7,
    ModifyStat = 8,
    DamageOverTime = 9,
    Condition = 10,
}

/// <summary>A behaviour a hit applies, as a view reads it.</summary>
public interface IBattleBehavior
{
    BattleBehaviorKind Kind { get; }

    /// <summary>The type of the ability the behaviour belongs to.</summary>
    AbilityType AbilityType { get; }

    /// <summary>The object whose hit applied it, when known.</summary>
    IBattleUnit? Source { get; }

    /// <summary>True when the behaviour or one of the behaviours wrapping it repeats over time.</summary>
    bool IsDamageOverTime { get; }

    /// <summary>The stat a stat change changes or a stat buff modifies; None for the rest.</summary>
    CharacterStatType Stat { get; }

    /// <summary>A stat change's change at its latest application (negative for damage); a buff's value.</summary>
    float Value { get; }
    AbilityDamageType DamageType { get; }

    /// <summary>A stat change whose random multiplier applied.</summary>
    bool IsCrit { get; }

    /// <summary>A buff's duration; zero for the rest.</summary>
    TimeSpan Duration { get; }
}

/// <summary>The field's ultra freeze: while a hero's ultra plays every other object stands still.</summary>
public interface IUltraFreeze
{
    /// <summary>A freeze started: every object but that character is frozen for that long.</summary>
    event Action<IBattleFighter, TimeSpan>? AllFrozenExcept;
}
