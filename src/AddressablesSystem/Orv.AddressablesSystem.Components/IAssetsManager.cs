using Orv.Engine.Ui;

namespace Orv.AssetsManager.Abstractions;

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
