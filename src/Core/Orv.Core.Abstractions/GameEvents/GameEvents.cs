/*
 * Defines payloads for EventBus: missions, dialogues, tutorial steps, scenario tags, rewards and
 * plain signals. The bus looks up handlers by an event's exact type, so a handler subscribed to a
 * base type would not receive a derived event. Types with data are passed as an instance to Fire
 * and reach the handlers that take the event; the empty ones can be fired by type alone, which
 * reaches just the parameterless handlers. One instance is shared by the handlers of a delivery.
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

/// <summary>
/// GoldenAk is zero, so a RewardTakenEvent whose RewardType is not set reports GoldenAk.
/// </summary>
public enum RewardType
{
    GoldenAk = 0,
    Money = 1,
    Tank = 2,
    EnergyDrink = 3,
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
    /// The type is fixed to Battle here: (7, 3, 120, 100) gives PlayerPower 120 and EnemyPower 100,
    /// while (7, 3, MissionType.Race) leaves both at 0.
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
/// MissionId is a long here and an int in the start and interrupted events; an int widens
/// implicitly when passed in, but reading it back into an int needs a cast.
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
    /// Chains to the first constructor with Battle, then adds the powers, which the other overload
    /// leaves at 0.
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

    /// <summary>
    /// Choosing this overload is what sets IsHeroesBattle; the event has no mission type, so that
    /// flag tells a handler whether the powers were supplied or are just 0.
    /// </summary>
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
    public bool IsHeroesBattle { get; }
    public int PlayerPower { get; }
    public int EnemyPower { get; }
}

public class DialogueStartEvent : IEvent
{
    public DialogueStartEvent(string dialogueId, float dialogueTime)
    {
        DialogueId = dialogueId;
        DialogueTime = dialogueTime;
    }

    public string DialogueId { get; }
    public float DialogueTime { get; }
}

public class DialogueCompletedEvent : IEvent
{
    public DialogueCompletedEvent(string dialogueId, float dialogueTime)
    {
        DialogueId = dialogueId;
        DialogueTime = dialogueTime;
    }

    public string DialogueId { get; }
    public float DialogueTime { get; }
}

public class TutorStepCompletedEvent : IEvent
{
    public TutorStepCompletedEvent(string tutorScenarioName, int tutorScenarioNumber, string tutorStepName)
    {
        TutorScenarioName = tutorScenarioName;
        TutorScenarioNumber = tutorScenarioNumber;
        TutorStepName = tutorStepName;
    }

    public string TutorScenarioName { get; }
    public int TutorScenarioNumber { get; }
    public string TutorStepName { get; }
}

public class ScenarioTagFiredEvent : IEvent
{
    public ScenarioTagFiredEvent(string tag) => Tag = tag;

    /// <summary>
    /// Settable, and the bus hands one instance to its handlers in turn, so a change made by one
    /// handler is seen by the later ones.
    /// </summary>
    public string Tag { get; set; }
}

public class DirectControlMissionFailedEvent : IEvent
{
    public DirectControlMissionFailedEvent(bool byPlayerDeath) => ByPlayerDeath = byPlayerDeath;

    public bool ByPlayerDeath { get; }
}

/// <summary>Fired without payload.</summary>
public class DirectControlMissionCompletedEvent : IEvent
{
}

public class RaceMissionFailedEvent : IEvent
{
    public RaceMissionFailedEvent(string reason) => Reason = reason;

    public string Reason { get; }
}

/// <summary>Fired without payload.</summary>
public class RaceMissionCompletedEvent : IEvent
{
}

public class RewardTakenEvent : IEvent
{
    /// <summary>
    /// Set through an object initializer, as no constructor takes it.
    /// </summary>
    public RewardType RewardType { get; set; }
}

public class PlayerDiedEvent : IEvent
{
}

public class ItemSoldEvent : IEvent
{
}

public class RaidStartClicked : IEvent
{
}
