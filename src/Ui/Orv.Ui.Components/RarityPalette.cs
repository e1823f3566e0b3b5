using Orv.Engine.Ui;
using Orv.Reward.Abstractions;

namespace Orv.Ui.Runtime;

/// <summary>
/// The game's rarity colours: the faces of the drawn rarity gems, the hero cards' rarity strips and the gun shop's
/// stage all take them from here, so a rarity reads the same on every screen.
/// </summary>
public static class RarityPalette
{
    public static Color Of(RarityColor rarity) => rarity switch
    {
        RarityColor.Gold => Color.FromBytes(0xE8, 0x8A, 0x1A),
        RarityColor.Purple => Color.FromBytes(0x8E, 0x4F, 0xD6),
        RarityColor.Blue => Color.FromBytes(0x2F, 0x7F, 0xD0),
        RarityColor.Green => Color.FromBytes(0x3E, 0x9A, 0x5A),
        _ => Color.FromBytes(0x50, 0x58, 0x6C),
    };

    /// <summary>The backing of a rarity badge: dark, so the gem's own colour reads on any ground.</summary>
    public static readonly Color BadgeBacking = Color.FromBytes(0x16, 0x1C, 0x2E);
}
