/*
 * Describes a mission's start, end and interruption as EventBus payloads. Each event has one
 * constructor without powers and one with them; the second marks the mission as a battle, through
 * MissionType or IsHeroesBattle. The properties have no setters, so handlers sharing an instance
 * see the same values.
 */
using Orv.EventBus.Runtime;

namespace Orv.GameEvents.Runtime;

/// <summary>The analytics mission kind.</summary>
public enum MissionType
{
    Battle = 0,
    Map = 1,
    Race = 2,
}

public class MissionStartEvent : IEvent
{
    public MissionStartEvent(int missionId, int missionOrder, MissionType missionType)
    {
        MissionId = missionId;
        MissionOrder = missionOrder;
        MissionType = missionType;
    }

    /// <summary>
    /// Four ints select this overload, so no type is passed and Battle is assigned; the arguments
    /// share one type, so swapping two of them still compiles.
    /// </summary>
    public MissionStartEvent(int missionId, int missionOrder, int playerPower, int enemyPower)
    {
        MissionId = missionId;
        MissionOrder = missionOrder;
        MissionType = MissionType.Battle;
        PlayerPower = playerPower;
        EnemyPower = enemyPower;
    }

    public int MissionId { get; }
    public int MissionOrder { get; }
    public MissionType MissionType { get; }
    public int PlayerPower { get; }
    public int EnemyPower { get; }
}

/// <summary>
/// MissionId is a long, wider than the int of the start and interrupted events.
/// </summary>
public class MissionEndEvent : IEvent
{
    public MissionEndEvent(bool isMissionCompleted, long missionId, int missionOrder, float missionTimeInSeconds, MissionType missionType)
    {
        IsMissionCompleted = isMissionCompleted;
        MissionId = missionId;
        MissionOrder = missionOrder;
        MissionTimeInSeconds = missionTimeInSeconds;
        MissionType = missionType;
    }

    /// <summary>
    /// The chained constructor runs first and sets Battle; a lost battle with powers 80 and 95
    /// stores false, Battle, 80 and 95.
    /// </summary>
    public MissionEndEvent(bool isMissionCompleted, long missionId, int missionOrder, float missionTimeInSeconds, int playerPower, int enemyPower)
        : this(isMissionCompleted, missionId, missionOrder, missionTimeInSeconds, MissionType.Battle)
    {
        PlayerPower = playerPower;
        EnemyPower = enemyPower;
    }

    public bool IsMissionCompleted { get; }
    public long MissionId { get; }
    public int MissionOrder { get; }
    public float MissionTimeInSeconds { get; }
    public MissionType MissionType { get; }
    public int PlayerPower { get; }
    public int EnemyPower { get; }
}

public class MissionInterruptedEvent : IEvent
{
    public MissionInterruptedEvent(int missionId, int missionOrder, float missionTimeInSeconds)
    {
        MissionId = missionId;
        MissionOrder = missionOrder;
        MissionTimeInSeconds = missionTimeInSeconds;
    }

    public MissionInterruptedEvent(int missionId, int missionOrder, float missionTimeInSeconds, int playerPower, int enemyPower)
        : this(missionId, missionOrder, missionTimeInSeconds)
    {
        IsHeroesBattle = true;
        PlayerPower = playerPower;
        EnemyPower = enemyPower;
    }

    public int MissionId { get; }
    public int MissionOrder { get; }
    public float MissionTimeInSeconds { get; }
    /// <summary>
    /// False unless the overload with powers was used, so check it before reading a power of 0 as a
    /// real value.
    /// </summary>
    public bool IsHeroesBattle { get; }
    public int PlayerPower { get; }
    public int EnemyPower { get; }
}
