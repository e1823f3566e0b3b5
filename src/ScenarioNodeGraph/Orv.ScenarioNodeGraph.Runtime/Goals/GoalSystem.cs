using Orv.Analytics.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.GameEvents.Runtime;
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.ScenarioNodeGraph.Abstractions;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Goals;
using Orv.SimpleDebugger.Runtime;
using ZoServer.View;

namespace Orv.ScenarioNodeGraph.Runtime.Goals;

public static class GoalFailTypes
{
    public const string DEATH = "Death";
    public const string PAUSE = "Pause";
    public const string ACTION = "Action";
}

/// <summary>
/// The goals of a street mission: the current step (goal container) moves on when all its goals are reached, and after
/// the last step the mission is complete. The mission fails on the player's death, an abandon from the pause window or a
/// fail action. Either outcome is published once on the event bus (the HUD is hidden and the player stopped first);
/// later reports change nothing. Reached goals go to analytics once per key, with the mission time without pauses.
/// </summary>
public class GoalSystem : IDisposable, IMissionStateControl
{
    private readonly IAnalytics? _analytics;
    private readonly IDirectControlMissionHud? _missionHud;
    private readonly Orv.EventBus.Runtime.EventBus? _eventBus;
    private readonly IPlayer? _player;
    private readonly IDirectControlMission? _mission;
    private readonly FrameTime? _time;
    private readonly double _startTime;
    private readonly HashSet<string> _completedGoals = new(StringComparer.Ordinal);
    private GoalContainerNode? _currentGoalContainer;
    private double? _pauseStartTime;
    private int _pauseTime;
    private bool _ended;

    public GoalSystem(IAnalytics? analytics, IDirectControlMissionHud? missionHud, IMissionSystem? missionSystem, Orv.EventBus.Runtime.EventBus? eventBus,
        IPlayer? player, GoalContainerNode? startContainer, FrameTime? time)
    {
        _analytics = analytics;
        _missionHud = missionHud;
        _eventBus = eventBus;
        _player = player;
        _time = time;
        _currentGoalContainer = startContainer;
        ContainerUpdated?.Invoke();
        _mission = missionSystem?.CurrentMission as IDirectControlMission;
        _startTime = Now;
        if (_player != null) _player.Died += OnPlayerDied;
    }

    /// <summary>Raised after each progress report of the current step.</summary>
    public event Action? GoalUpdated;

    /// <summary>Raised when the current step changes.</summary>
    public event Action? ContainerUpdated;

    /// <summary>A goal paid its reward into the mission's loot (the reward as resource records).</summary>
    public event Action<IGoal, IReadOnlyList<ResourceView>>? GoalRewarded;

    public IGoalContainer? CurrentGoalContainer => _currentGoalContainer;

    /// <summary>The mission was completed or failed.</summary>
    public bool IsEnded => _ended;

    public bool IsPaused => _pauseStartTime.HasValue;

    /// <summary>Whole seconds paused so far.</summary>
    public int PauseTime => _pauseTime;

    private double Now => _time?.UnscaledTime ?? 0d;

    /// <summary>The mission time without pauses, whole seconds.</summary>
    public int ElapsedMissionTime => (int)Math.Floor(Now - _startTime) - _pauseTime;

    /// <summary>A step reports progress; only the current step's reports count.</summary>
    public void UpdateState(GoalContainerNode container)
    {
        if (!ReferenceEquals(container, _currentGoalContainer))
        {
            _completedGoals.Clear();
            return;
        }
        foreach (var goal in container.Goals)
        {
            if (_completedGoals.Contains(goal.LocKey) || !goal.IsCompleted) continue;
            _completedGoals.Add(goal.LocKey);
            SendGoalReached(goal);
        }
        GoalUpdated?.Invoke();
        if (!container.IsCompleted()) return;
        if (container.NextGoalContainer is { } next)
        {
            _currentGoalContainer = next;
            ContainerUpdated?.Invoke();
        }
        else
        {
            CompleteScenario();
        }
    }

    private void SendGoalReached(IGoal goal)
    {
        if (_mission == null)
        {
            Debugger.LogError("GoalSystem error: invalid _mission == null");
            return;
        }
        _analytics?.SendQuestEvent(goal.LocKey, -1, (int)_mission.Id, ActionType.Complete, ElapsedMissionTime, null!);
    }

    public void InvokeGoalRewarded(IGoal goal, IReadOnlyList<ResourceView> reward) => GoalRewarded?.Invoke(goal, reward);

    private void CompleteScenario()
    {
        if (!TryEnd()) return;
        _eventBus?.Fire<DirectControlMissionCompletedEvent>();
    }

    /// <summary>
    /// Fails the mission with one of the <see cref="GoalFailTypes"/> and the reason the defeat window tells (a
    /// localization key); without one, the fail type's own: the player killed, the mission left, or failed.
    /// </summary>
    public void FailScenario(string failType, string? reason = null)
    {
        if (!TryEnd()) return;
        if (string.IsNullOrEmpty(reason)) reason = ReasonOf(failType);
        _eventBus?.Fire(new DirectControlMissionFailedEvent(failType == GoalFailTypes.DEATH, reason));
    }

    private static string ReasonOf(string failType) => failType switch
    {
        GoalFailTypes.DEATH => MissionLoseReasons.PlayerKilled,
        GoalFailTypes.PAUSE => MissionLoseReasons.Abandoned,
        _ => MissionLoseReasons.Failed,
    };

    private bool TryEnd()
    {
        if (_ended) return false;
        _ended = true;
        _missionHud?.RequestHide();
        return true;
    }

    /// <summary>The pause button: the game stops, the HUD hides.</summary>
    public void PauseScenario()
    {
        SetTimeScale(0f);
        _missionHud?.RequestHide();
        _pauseStartTime = Now;
    }

    /// <summary>The pause window closed normally.</summary>
    public virtual void ResumeMission()
    {
        SetTimeScale(1f);
        _missionHud?.RequestShow();
        ClosePause();
    }

    /// <summary>The player left the mission from the pause window: it fails (the HUD stays hidden).</summary>
    public virtual void AbortMission()
    {
        SetTimeScale(1f);
        ClosePause();
        FailScenario(GoalFailTypes.PAUSE);
    }

    private void ClosePause()
    {
        if (_pauseStartTime is not { } start) return;
        _pauseTime += (int)Math.Floor(Now - start);
        _pauseStartTime = null;
    }

    private void SetTimeScale(float scale)
    {
        if (_time != null) _time.TimeScale = scale;
    }

    private void OnPlayerDied() => FailScenario(GoalFailTypes.DEATH);

    public virtual void Dispose()
    {
        if (_player != null) _player.Died -= OnPlayerDied;
    }
}
