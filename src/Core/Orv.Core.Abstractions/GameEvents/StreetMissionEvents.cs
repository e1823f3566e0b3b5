using Orv.EventBus.Runtime;

namespace Orv.GameEvents.Runtime;

/// <summary>A street mission was lost: by the player's death or otherwise, and why (a localization key; empty when untold).</summary>
public class DirectControlMissionFailedEvent : IEvent
{
    public DirectControlMissionFailedEvent(bool byPlayerDeath) : this(byPlayerDeath, string.Empty)
    {
    }

    public DirectControlMissionFailedEvent(bool byPlayerDeath, string? reason)
    {
        ByPlayerDeath = byPlayerDeath;
        Reason = reason ?? string.Empty;
    }

    public bool ByPlayerDeath { get; }

    /// <summary>The localization key of the reason of the loss, shown by the defeat window; empty when none is told.</summary>
    public string Reason { get; }
}

/// <summary>The reasons a street mission is lost for, as localization keys of the common table.</summary>
public static class MissionLoseReasons
{
    public const string PlayerKilled = "mission_lose_player_killed";
    public const string TimeUp = "mission_lose_time_up";
    public const string Abandoned = "mission_lose_abandoned";
    public const string Failed = "mission_lose_failed";
    public const string SquadBeaten = "mission_lose_squad_beaten";
}

/// <summary>Fired without payload.</summary>
public class DirectControlMissionCompletedEvent : IEvent
{
}
