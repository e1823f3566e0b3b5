using Orv.CharacterService.Abstractions;

namespace Orv.HeroUpgrading.Abstractions;

/// <summary>The question one upgrade dot answers.</summary>
public enum AvailabilityUpgradeType
{
    Level = 0,
    Star = 1,
    Ability = 2,
    AnyUpgrade = 3,
    Story = 4,
}

/// <summary>
/// What the hero upgrade screens need to know of a hero's story quests. The quest system answers it; without one
/// no story can be advanced and the story dot stays off.
/// </summary>
public interface IHeroStoryProgress
{
    /// <summary>The hero has a story chain whose requirements hold, that is not complete, with a quest that can be completed now.</summary>
    bool HasCompletableStoryQuest(ICharacterTemplate template);
}

/// <summary>The dot that tells a hero can be upgraded, as other screens place it (battle cards, HP bars).</summary>
public interface IUpgradeNotificationView
{
    /// <summary>Shows the dot when its upgrade kind holds for the hero; true when it shows.</summary>
    bool TryShow(ICharacterTemplate template);

    void Hide();
}
