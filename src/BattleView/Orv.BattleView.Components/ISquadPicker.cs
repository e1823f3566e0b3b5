using Orv.CharacterService.Abstractions;
using Orv.HeroUpgrading.Abstractions;

namespace Orv.BattleView.Abstractions;

/// <summary>
/// The squad picker shown before a squad battle, as guidance follows it: its hero entries in display order (each with
/// its one button), the player's picks and the two ways off it.
/// </summary>
public interface ISquadPicker : IHeroCards
{
    event Action<ICharacterInstance>? OnCharacterSelected;

    event Action<ICharacterInstance>? OnCharacterDeselect;

    event Action? OnBackButtonClicked;

    event Action? OnStartButtonClicked;
}
