namespace Orv.HeroUpgrading.Abstractions;

/// <summary>A hero's card in a list (the heroes list, the pre-battle squad screen), as guidance points at it.</summary>
public interface IHeroCard
{
    /// <summary>The hero the card shows, or null while it shows none.</summary>
    Orv.CharacterService.Abstractions.ICharacterTemplate? Template { get; }
    Orv.Engine.Transform Transform { get; }
    /// <summary>The card's buttons: on the heroes list the recruit button and the open-hero button, in that order.</summary>
    Orv.Engine.Ui.Button[] GetClickButtons();
}

/// <summary>A screen that lists hero cards, in display order.</summary>
public interface IHeroCards
{
    IReadOnlyList<IHeroCard> HeroCards { get; }
}
