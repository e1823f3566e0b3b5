using Orv.CharacterService.Abstractions;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>The three gradients of a hero card.</summary>
public enum CardGradient
{
    Blue = 0,
    Purple = 1,
    Orange = 2,
}

public static class CardGradients
{
    /// <summary>The gradient of a hero card by rarity; the common rarities (None, C, B) share the blue one.</summary>
    public static CardGradient For(CharacterRarityType rarity) => rarity switch
    {
        CharacterRarityType.A => CardGradient.Purple,
        CharacterRarityType.S => CardGradient.Orange,
        _ => CardGradient.Blue,
    };
}
