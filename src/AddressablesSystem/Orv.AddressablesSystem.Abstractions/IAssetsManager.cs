namespace Orv.AssetsManager.Abstractions;

/// <summary>Kind of a packaged asset; each adds a prefix to the asset's key.</summary>
public enum AssetType
{
    /// <summary>No prefix.</summary>
    None = 0,
    /// <summary>Prefix "Img_".</summary>
    Image = 1,
    /// <summary>Prefix "Anim_".</summary>
    Animation = 2,
}

/// <summary>Size of a sprite; each adds a suffix to the sprite's id.</summary>
public enum SpriteType
{
    /// <summary>Suffix "small".</summary>
    Small = 0,
    /// <summary>Suffix "medium".</summary>
    Medium = 1,
    /// <summary>Suffix "big".</summary>
    Big = 2,
    /// <summary>Suffix "card".</summary>
    Card = 3,
    /// <summary>Suffix "card_mask".</summary>
    CardMask = 4,
}

/// <summary>The names of the hero class icons.</summary>
public static class CharacterClassSpriteNames
{
    public const string Bruiser = "Bruiser_hero_class";
    public const string Killer = "Killer_hero_class";
    public const string Bomber = "Bomber_hero_class";
}
