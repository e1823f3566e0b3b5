namespace Orv.GachaSystem.Abstractions;

/// <summary>The hero presentation window (key "HeroUnlockedWindow").</summary>
public interface IHeroUnlockedWindow
{
    /// <summary>Shows the presentation of the hero template with that id.</summary>
    void SetHero(long id);
}
