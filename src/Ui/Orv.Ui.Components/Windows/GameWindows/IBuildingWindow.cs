using Orv.Engine;
using Orv.Engine.Ui;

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
    /// <summary>The page on show.</summary>
    FrameType CurrentFrameType { get; }
    Transform? UpgradeFrameUpgradeButton { get; }
    Transform? GymFrameUpgradeButton { get; }
    Transform? EnemyFrameStartMissionButton { get; }
    void ArmoryOffScrollRect();
    /// <summary>Scrolls the armory to the gun and returns its item's upgrade button, or null when the gun has no item.</summary>
    Transform? ArmoryScrollToElement(int gunId);
    /// <summary>A free resident slot of the residents frame, or null.</summary>
    Transform? ResidentsGetFreeSlot();
    /// <summary>The upgrade page shows the building's furniture rather than the building itself.</summary>
    bool IsFurnitureUpgrade { get; }
    /// <summary>Raised when every furniture upgrade of the building is done and the page offers the building's upgrade.</summary>
    event Action? ReadyToUpgrade;
    /// <summary>The go buttons of the upgrade page's requirement rows, in row order (null for a row without one).</summary>
    IReadOnlyList<Button?> UpgradeRequirementGoButtons { get; }
}

/// <summary>What guidance needs of the hero upgrade window (window key "HeroUpgradeWindow").</summary>
public interface IHeroUpgradeWindow
{
    /// <summary>Sets the window up for the hero of that template id (its set-up action); false when the roster has no such hero.</summary>
    bool ShowHero(long heroId);
    /// <summary>The attributes page's button that raises the shown hero's level, or recruits a hero not owned yet.</summary>
    Transform? LevelUpButton { get; }
}

/// <summary>What tutorial scripts need of the quests window (window key "NewQuestWindow").</summary>
public interface IQuestsWindow
{
    /// <summary>Shows a quest list: 0 the chapter's quests, 1 the growth quests, 2 the daily quests.</summary>
    void SelectQuestList(int list);
    /// <summary>The go button of the quest's row in a list (0 chapter, 1 growth, any other daily), or null without a row.</summary>
    Button? GetQuestGoButton(int list, int questId);
    /// <summary>Makes the go buttons of every chapter quest not pressable.</summary>
    void LockChapterQuests();
}

/// <summary>What tutorial scripts need of the income window (window key "TurfIncomeWindow").</summary>
public interface IBuildingIncomeWindow
{
    /// <summary>With a non-empty list the window shows those rewards instead of the income, and its claim gives them.</summary>
    void SetExternalRewards(IReadOnlyList<Orv.Reward.Abstractions.IReward>? rewards);
}

/// <summary>A game feature the unlock window presents.</summary>
public enum GameFeatureType
{
    Income = 0,
    Quest = 1,
    Ranking = 2,
    Gym = 3,
    Guns = 4,
    BattleHeroes = 5,
    SugarOfferQuest = 6,
}

/// <summary>What tutorial scripts need of the unlock-feature window (window key "UnlockGameFeature").</summary>
public interface IUnlockGameFeatureWindow
{
    /// <summary>The button that sends the feature's icon flying.</summary>
    Button? ContinueButton { get; }
    /// <summary>Presents the feature; its icon flies to <paramref name="target"/> after the continue button.</summary>
    void SetFeature(GameFeatureType feature, Transform? target);
    /// <summary>Raised when the icon has reached its target (the window then hides).</summary>
    event Action? FinishFlyIcon;
}

/// <summary>What tutorial scripts need of the new-chapter window (window key "NewChapterWindow").</summary>
public interface INewChapterWindow
{
    void SetChapter(int chapter);
}

/// <summary>The income button's indicator on the turf HUD.</summary>
public interface IClaimIncomeIndicator
{
    /// <summary>Shows or hides the red notification, the lit case and its effect (the dim case the other way).</summary>
    void UpdateState(bool isActive);
    /// <summary>Allows one claim.</summary>
    void CanClaimOnes();
}
