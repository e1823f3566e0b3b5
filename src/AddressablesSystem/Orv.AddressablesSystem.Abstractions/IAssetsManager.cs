using Orv.Engine.Ui;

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

/// <summary>
/// Packaged icons and small assets by directory, kind prefix, id and size suffix, cached for the application's
/// life, and the hero class icons.
/// </summary>
public interface IAssetsManager : IService
{
    /// <summary>Starts loading an asset ahead of time; does not block.</summary>
    void PrewarmAsset<T>(string id, string featureDirectory, AssetType assetType) where T : class;

    /// <summary>The asset, or null when the packaged resources have none (remembered as absent).</summary>
    T? GetAsset<T>(string id, string featureDirectory, AssetType assetType) where T : class;

    /// <summary>The sprite of <paramref name="id"/> with the size suffix of <paramref name="type"/>, or null.</summary>
    Sprite? GetSprite(string id, SpriteType type, string directoryPath, AssetType assetType);

    /// <summary>The icon name of a hero class number (0 None, 1 Bruiser, 2 Killer, 3 Bomber).</summary>
    string GetClassIconName(int classType);

    Sprite? GetClassIcon(int classType);
}
