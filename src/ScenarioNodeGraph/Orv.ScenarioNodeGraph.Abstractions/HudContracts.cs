namespace Orv.ScenarioNodeGraph.Abstractions;

/// <summary>How the turret-exit button shows while the tutorial points at it.</summary>
public enum DirectControlMissionTurretExitButtonTutorState
{
    NO_TUTOR = 0,
    HIDE_BUTTON = 1,
    INDICATE_BUTTON = 2,
}

/// <summary>The street-mission HUD's button that takes the player off a turret; the turret polls <see cref="IsClicked"/>.</summary>
public interface IDirectControlMissionTurretExitButton
{
    bool IsClicked { get; }

    void ShowAndWait();

    void Hide();

    void SetTutorState(DirectControlMissionTurretExitButtonTutorState state);
}

/// <summary>
/// The street-mission HUD as its owners share it: a counter of hide requests (the goal system while paused and after
/// the outcome, scenario actions around dialogues and cut-scenes, races). The HUD is visible while no request is held.
/// </summary>
public interface IDirectControlMissionHud
{
    void RequestHide();

    void RequestShow();

    /// <summary>Whether the HUD is shown.</summary>
    bool IsActive { get; }

    int HideCounter { get; }
}
