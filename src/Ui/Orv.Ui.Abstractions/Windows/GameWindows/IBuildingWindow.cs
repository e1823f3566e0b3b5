using Orv.Engine;

namespace Orv.Ui.GameWindows;

public enum FrameType
{
    Residents = 0,
    BuildingUpgrade = 1,
    Armory = 2,
    Gym = 3,
    Enemy = 4,
}

/// <summary>What guidance needs of the building window (window key "TurfInfoWindow").</summary>
public interface IBuildingWindow
{
    int BuildingId { get; }
    /// <summary>Shows the building <paramref name="buildingId"/>; the window's opener calls it in the set-up action.</summary>
    void SetBuildingId(int buildingId);
    void SelectFrame(FrameType frameType);
    Transform? UpgradeFrameUpgradeButton { get; }
    Transform? GymFrameUpgradeButton { get; }
    Transform? EnemyFrameStartMissionButton { get; }
    void ArmoryOffScrollRect();
    /// <summary>Scrolls the armory to the gun and returns its item's upgrade button, or null when the gun has no item.</summary>
    Transform? ArmoryScrollToElement(int gunId);
    /// <summary>A free resident slot of the residents frame, or null.</summary>
    Transform? ResidentsGetFreeSlot();
}
