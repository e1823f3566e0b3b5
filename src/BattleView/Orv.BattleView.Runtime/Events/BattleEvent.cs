using System.Numerics;
using System.Text;
using Orv.BattlerFramework;

namespace Orv.BattleService.Runtime.BattleView.Events;

/// <summary>What happened to a battle object in the simulation, as the view replays it.</summary>
public enum BattleEventType
{
    ChangePos = 0,
    Move = 1,
    ApplyBuff = 2,
    RemoveBuff = 3,
    Win = 4,
    Lose = 5,
    Stun = 6,
    ExitStun = 7,
    Death = 8,
    UseAbility = 9,
    LookAt = 10,
}

/// <summary>
/// One event of the simulation turned into a value for the presenters, stamped with the engine's game time at which
/// the simulation raised it. Attack effects may be held by the target's presenter until the hit with the same source
/// and hit index lands, at most <see cref="ExpirationTime"/> seconds.
/// </summary>
public struct BattleEvent
{
    public const float DEFAULT_LIFETIME = 1.0f;

    public BattleEventType EventType;
    public long ObjectId;
    public IBattleBehavior? AbilityBehavior;
    public Vector3 Position;
    public IBattleSkill? Ability;
    public IBattleUnit? LookAtTarget;
    public long SourceId;
    public float Time;
    public float ExpirationTime;
    public int HitIndex;

    private static BattleEvent Make(BattleEventType type, long objectId, float time) =>
        new() { EventType = type, ObjectId = objectId, Time = time, ExpirationTime = DEFAULT_LIFETIME };

    private static long SourceOf(IBattleBehavior? behaviour) => behaviour?.Source?.Id ?? 0;

    public static BattleEvent CreateChangePos(long objectId, Vector3 position, float time)
    {
        var e = Make(BattleEventType.ChangePos, objectId, time);
        e.Position = position;
        return e;
    }

    public static BattleEvent CreateMove(long objectId, float time) => Make(BattleEventType.Move, objectId, time);

    public static BattleEvent CreateApplyBuf(long objectId, IBattleBehavior behaviour, int hitIndex, float time)
    {
        var e = Make(BattleEventType.ApplyBuff, objectId, time);
        e.AbilityBehavior = behaviour;
        e.HitIndex = hitIndex;
        e.SourceId = SourceOf(behaviour);
        return e;
    }

    public static BattleEvent CreateRemoveBuf(long objectId, IBattleBehavior behaviour, float time)
    {
        var e = Make(BattleEventType.RemoveBuff, objectId, time);
        e.AbilityBehavior = behaviour;
        e.SourceId = SourceOf(behaviour);
        return e;
    }

    public static BattleEvent CreateWin(long objectId, float time) => Make(BattleEventType.Win, objectId, time);

    public static BattleEvent CreateLose(long objectId, float time) => Make(BattleEventType.Lose, objectId, time);

    public static BattleEvent CreateStun(long objectId, IBattleBehavior behaviour, int hitIndex, float time)
    {
        var e = Make(BattleEventType.Stun, objectId, time);
        e.AbilityBehavior = behaviour;
        e.HitIndex = hitIndex;
        e.SourceId = SourceOf(behaviour);
        return e;
    }

    public static BattleEvent CreateExitStun(long objectId, float time) => Make(BattleEventType.ExitStun, objectId, time);

    public static BattleEvent CreateDeath(long objectId, IBattleBehavior behaviour, int hitIndex, float time)
    {
        var e = Make(BattleEventType.Death, objectId, time);
        e.AbilityBehavior = behaviour;
        e.HitIndex = hitIndex;
        e.SourceId = SourceOf(behaviour);
        return e;
    }

    public static BattleEvent CreateUseAbility(long objectId, IBattleSkill ability, float time)
    {
        var e = Make(BattleEventType.UseAbility, objectId, time);
        e.Ability = ability;
        return e;
    }

    public static BattleEvent CreateLookAt(long objectId, IBattleUnit target, float time)
    {
        var e = Make(BattleEventType.LookAt, objectId, time);
        e.LookAtTarget = target;
        return e;
    }

    /// <summary>Plays the event on a presenter; every type but <see cref="BattleEventType.ChangePos"/> needs a character presenter.</summary>
    public readonly void Apply(BattleObjectPresenter presenter)
    {
        if (EventType == BattleEventType.ChangePos)
        {
            presenter.RunTo(Position);
            return;
        }
        if (presenter is not BattleCharacterPresenter character) return;
        switch (EventType)
        {
            case BattleEventType.Move: character.ApplyState(BattleObjectState.Move); break;
            case BattleEventType.ApplyBuff: character.ApplyBuff(AbilityBehavior); break;
            case BattleEventType.RemoveBuff: character.RemoveBuff(AbilityBehavior); break;
            case BattleEventType.Win: character.ApplyState(BattleObjectState.Win); break;
            case BattleEventType.Lose: character.ApplyState(BattleObjectState.Lose); break;
            case BattleEventType.Stun: character.ApplyState(BattleObjectState.Stun); break;
            case BattleEventType.ExitStun: character.ApplyState(BattleObjectState.Idle); break;
            case BattleEventType.Death: character.ApplyState(BattleObjectState.Dead); break;
            case BattleEventType.UseAbility:
                if (Ability != null) character.UseAbility(Ability);
                break;
        }
    }
}

/// <summary>Rules over battle events shared by the presenters.</summary>
public static class BattleEventExtensions
{
    private static readonly StringBuilder _stringBuilder = new();

    /// <summary>True when the behaviour, or one wrapping it, repeats over time.</summary>
    public static bool IsDot(IBattleBehavior? behaviour) => behaviour is { IsDamageOverTime: true };

    /// <summary>An attack's result that the target's presenter holds until the weapon lands the hit (or it expires).</summary>
    public static bool IsAttackEffect(this BattleEvent e)
    {
        var behaviour = e.AbilityBehavior;
        if (behaviour == null || e.EventType == BattleEventType.RemoveBuff) return false;
        if (IsDot(behaviour) && e.HitIndex < 0) return false;
        return behaviour.AbilityType is BattlerFramework.InputModels.Enums.AbilityType.Default or BattlerFramework.InputModels.Enums.AbilityType.Ultra;
    }

    /// <summary>"id.Type", with " Behaviour from source, hit n" for an event with a sourced behaviour (one shared builder: main thread only).</summary>
    public static string AsString(this BattleEvent e)
    {
        _stringBuilder.Clear();
        _stringBuilder.Append(e.ObjectId).Append('.').Append(e.EventType.ToString());
        if (e.AbilityBehavior?.Source is { } source)
        {
            _stringBuilder.Append(' ').Append(e.AbilityBehavior.GetType().Name).Append(" from ").Append(source.Id).Append(", hit ").Append(e.HitIndex);
        }
        return _stringBuilder.ToString();
    }
}
