using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>The colours the hero screens dress themselves in, by rarity, class and price item.</summary>
public static class HeroLook
{
    public static Color Rarity(CharacterRarityType rarity) => rarity switch
    {
        CharacterRarityType.S => Color.FromBytes(0xE8, 0x8A, 0x1A),
        CharacterRarityType.A => Color.FromBytes(0x8E, 0x4F, 0xD6),
        CharacterRarityType.B => Color.FromBytes(0x2F, 0x7F, 0xD0),
        CharacterRarityType.C => Color.FromBytes(0x3E, 0x9A, 0x5A),
        _ => Color.FromBytes(0x50, 0x58, 0x6C),
    };

    /// <summary>The dark backdrop of a card or figure of the rarity.</summary>
    public static Color RarityDark(CharacterRarityType rarity)
    {
        var c = Rarity(rarity);
        return new Color(c.R * 0.35f, c.G * 0.35f, c.B * 0.35f, 1f);
    }

    /// <summary>The icon of a rarity badge.</summary>
    public static string RarityIcon(CharacterRarityType rarity) => rarity switch
    {
        CharacterRarityType.S => IconIds.RarityS,
        CharacterRarityType.A => IconIds.RarityA,
        CharacterRarityType.B => IconIds.RarityB,
        CharacterRarityType.C => IconIds.RarityC,
        _ => IconIds.RarityNone,
    };

    public static Color Class(CharacterClassType heroClass) => heroClass switch
    {
        CharacterClassType.Bruiser => Color.FromBytes(0xD0, 0x4A, 0x3A),
        CharacterClassType.Killer => Color.FromBytes(0x3A, 0xA8, 0xD8),
        CharacterClassType.Bomber => Color.FromBytes(0xE0, 0xA0, 0x2A),
        _ => Color.FromBytes(0x70, 0x78, 0x88),
    };

    /// <summary>The icon of a class badge.</summary>
    public static string ClassIcon(CharacterClassType heroClass) => IconIds.HeroClass(heroClass);

    /// <summary>The colour of a price item's round icon, by its item type.</summary>
    public static Color Item(string type) => type switch
    {
        "material" => Color.FromBytes(0xF2, 0xB1, 0x3C),
        "premium" => Color.FromBytes(0x4F, 0xC3, 0xF7),
        "heroShard" => Color.FromBytes(0xB0, 0x6A, 0xF0),
        "heroShardUniversal" => Color.FromBytes(0x5C, 0xD6, 0x8A),
        _ => Color.FromBytes(0xA9, 0xB0, 0xC2),
    };

    /// <summary>The letter on a price item's icon.</summary>
    public static string ItemLetter(string type, int id) => type switch
    {
        "material" => id switch { 1 => "$", 2 => "G", _ => "M" },
        "premium" => "P",
        "heroShard" => "S",
        "heroShardUniversal" => "U",
        _ => "?",
    };

    /// <summary>A value as the hero screens print it: invariant culture, shortest form.</summary>
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Text helpers of the hero screens.</summary>
internal static class HeroServices
{
    /// <summary>The translation of a key when the localization has it, else the key itself.</summary>
    public static string Text(ILocalizationService? localization, string key) =>
        localization != null && localization.HasIdent(key) ? localization.Translate(key) : key;
}
