using System.Numerics;
using Orv.BattlerFramework.InputModels;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattlerFramework.InputModels.Objects;

namespace Orv.BattlerFramework;

/// <summary>
/// One deterministic squad battle as its host sees it: call <see cref="Run"/> once, then
/// <see cref="MoveNextFrame"/> once per fixed step while <see cref="State"/> is Running.
/// </summary>
public interface IBattleCore
{
    BattleState State { get; }

    /// <summary>Raised after every change of <see cref="State"/>.</summary>
    event Action? OnStateChanged;

    /// <summary>Everything that happens inside a frame, in the order it happens, stamped with the frame.</summary>
    event Action<BattleSimulationEvent>? OnEvent;

    /// <summary>The remaining battle time.</summary>
    TimeSpan LifeTime { get; }

    /// <summary>The frames simulated so far (it stands still while the battle is paused).</summary>
    uint CurrentFrame { get; }

    /// <summary>The objects of the battle in field order: the first team's characters first.</summary>
    IReadOnlyList<IBattleUnit> BattleObjects { get; }

    void Run();
    void MoveNextFrame();
    void SetPause(bool paused);

    /// <summary>Schedules a use of that ability by that object for the next frame.</summary>
    void InjectAbilityUse(long ownerId, AbilityType abilityType);

    /// <summary>The field's ultra freeze, when the field has one.</summary>
    IUltraFreeze? UltraFreeze { get; }

    /// <summary>Adds a character to the team of that id while the battle runs; null when the model is no character or there is no such team.</summary>
    IBattleUnit? AddObject(ObjectModel? model, int teamId);

    /// <summary>Stops or resumes one object of the battle (the rest goes on).</summary>
    void SetObjectPause(IBattleUnit unit, bool paused);

    /// <summary>Sends a character to a point: it takes the point as its priority position and walks there.</summary>
    void MoveObject(IBattleFighter character, Vector3 position);

    /// <summary>The character applies its ability of that type to the targets at once (also to none).</summary>
    void AttackObjects(IBattleFighter character, AbilityType abilityType, IReadOnlyList<IBattleUnit> targets);
}

/// <summary>What a view reads of one battle object.</summary>
public interface IBattleUnit
{
    long Id { get; }

    /// <summary>The mark a battle's configuration (or a tutorial script) gave the object; null for none.</summary>
    string? Tag { get; }

    int TeamId { get; }
    bool IsHostTeam { get; }
    Vector3 Position { get; }
    BattleObjectState State { get; }

    /// <summary>False while frozen by another character's ultra.</summary>
    bool IsActive { get; }
    bool TryGetCurrentStat(CharacterStatType stat, out float value);
    bool TryGetDefaultStat(CharacterStatType stat, out float value);

    /// <summary>The number of modifiers of that stat a view shows (buff icons).</summary>
    int VisibleModifierCount(CharacterStatType stat);

    /// <summary>Raised inside the frame whenever the object moved.</summary>
    event Action<IBattleUnit>? OnPositionChanged;

    /// <summary>Raised after every change of <see cref="State"/>.</summary>
    event Action<IBattleUnit>? OnStateChanged;

    /// <summary>The object turned to the other object.</summary>
    event Action<IBattleUnit, IBattleUnit>? OnLookAt;

    /// <summary>A behaviour was applied to the object by the hit of that index (a stat change, a buff).</summary>
    event Action<IBattleUnit, IBattleBehavior, int>? OnBuffAdded;

    /// <summary>A held buff ran out or was cancelled.</summary>
    event Action<IBattleUnit, IBattleBehavior>? OnBuffRemoved;
}

/// <summary>Builds a battle from its configuration (frame time and seed already set).</summary>
public interface IBattleCoreFactory
{
    IBattleCore Create(BattleConfigModel config);
}

public enum BattleSimulationEventKind
{
    StateChanged = 0,
    PositionChanged = 1,
    LookAt = 2,
    BuffAdded = 3,
    BuffRemoved = 4,
    AbilityUsed = 5,
    HitStarted = 6,
    HitReached = 7,
    EnterStun = 8,
    ExitStun = 9,
    Death = 10,
    Win = 11,
    Lose = 12,
    AllFrozen = 13,
}

/// <summary>
/// One event of a battle. <see cref="Detail"/> carries the new object state, the ability type, the buff
/// type or the hit index, by kind; <see cref="Value"/> the change of a stat change (negative for damage).
/// </summary>
public readonly record struct BattleSimulationEvent(uint Frame, BattleSimulationEventKind Kind, long ObjectId, long OtherId, int Detail, float Value);
