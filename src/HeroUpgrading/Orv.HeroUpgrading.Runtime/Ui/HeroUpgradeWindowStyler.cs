using Orv.CharacterService.Abstractions;
using Orv.Engine.Ui;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>A picture for one rarity.</summary>
public sealed record RaritySprites(CharacterRarityType Rarity, Sprite? Sprite);

/// <summary>The active and inactive pictures of a tab for one rarity.</summary>
public sealed record RarityTabSprites(CharacterRarityType Rarity, Sprite? ActiveSprite, Sprite? InactiveSprite);

/// <summary>Images that take the picture of the shown hero's rarity.</summary>
public sealed record ImageStyle(Image?[] Images, RaritySprites[] Sprites)
{
    /// <summary>The first entry for the rarity wins; a rarity without an entry leaves the images as they are.</summary>
    public void Apply(CharacterRarityType rarity)
    {
        var entry = Array.Find(Sprites, s => s.Rarity == rarity);
        if (entry is null)
            return;
        foreach (var image in Images)
            if (image is not null)
                image.Sprite = entry.Sprite;
    }
}

/// <summary>Tab buttons that take the pictures of the shown hero's rarity.</summary>
public sealed record TabStyle(TabView?[] Tabs, RarityTabSprites[] Sprites)
{
    public void Apply(CharacterRarityType rarity)
    {
        var entry = Array.Find(Sprites, s => s.Rarity == rarity);
        if (entry is null)
            return;
        foreach (var tab in Tabs)
            tab?.UpdateSprite(entry.ActiveSprite, entry.InactiveSprite);
    }
}

/// <summary>Dresses the hero upgrade window in the colours of the shown hero's rarity.</summary>
public sealed class HeroUpgradeWindowStyler
{
    public HeroUpgradeWindowStyler(ImageStyle[] imageStyles, TabStyle[] tabStyles)
    {
        ImageStyles = imageStyles;
        TabStyles = tabStyles;
    }

    public ImageStyle[] ImageStyles { get; }
    public TabStyle[] TabStyles { get; }

    public void ApplyPreset(CharacterRarityType rarity)
    {
        foreach (var style in ImageStyles)
            style.Apply(rarity);
        foreach (var style in TabStyles)
            style.Apply(rarity);
    }
}
