/*
 * Looks up small packaged assets synchronously and keeps the results in one map that both paths
 * share. GetAsset builds a key from kind prefix and id, and on a miss calls LoadPackaged and
 * stores whatever comes back, null included. PrewarmAsset fills the same map one frame later, so
 * that a later GetAsset finds its entry ready. GetSprite and GetClassIcon only build ids and go
 * through GetAsset.
 */
using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.AssetsManager.Runtime;

/// <summary>
/// Small assets packaged with the application (icons, backgrounds, hero class icons), by directory, kind
/// prefix, id and size suffix. Every lookup is cached by key for the application's life, absent ones too.
/// </summary>
public class AssetsManager : Component, IAssetsManager
{
    public const string BruiserIcon = "Bruiser_hero_class";
    public const string KillerIcon = "Killer_hero_class";
    public const string BomberIcon = "Bomber_hero_class";

    /// <summary>
    /// Keyed by prefix plus id, without directory or type, so an id must be unique across
    /// directories. A null value records an asset that was looked for and not found.
    /// </summary>
    private readonly Dictionary<string, object?> _assetsMap = new(StringComparer.Ordinal);
    /// <summary>
    /// Prewarms still running, by the same key; an entry leaves when its load ends, whatever the
    /// outcome.
    /// </summary>
    private readonly Dictionary<string, Task> _loadingTasks = new(StringComparer.Ordinal);
    private IContentCatalogue? _catalogue;

    /// <summary>Number of lookups in the packaged resources (for checks that an absent asset is looked for once).</summary>
    public int ResourceLookups { get; private set; }

    /// <summary>Uses <paramref name="catalogue"/> instead of the world's (before the component is in play).</summary>
    public void UseCatalogue(IContentCatalogue catalogue) => _catalogue = catalogue;

    /// <summary>
    /// Settled on first use: after that a change of the world's catalogue is not noticed, though
    /// UseCatalogue still replaces it.
    /// </summary>
    private IContentCatalogue Catalogue => _catalogue ??= World.Catalogue;

    public static string GetAssetTypePrefix(AssetType assetType) => (int)assetType switch
    {
        0 => string.Empty,
        1 => "Img_",
        2 => "Anim_",
        _ => throw new ArgumentOutOfRangeException(nameof(assetType)),
    };

    public static string GetSizeSuffix(SpriteType type) => (int)type switch
    {
        0 => "small",
        1 => "medium",
        2 => "big",
        3 => "card",
        4 => "card_mask",
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    public static string JoinPath(string? directory, string key)
    {
        if (string.IsNullOrEmpty(directory)) return key;
        return directory.EndsWith('/') ? directory + key : directory + "/" + key;
    }

    /// <summary>
    /// Does not wait for a running prewarm of the same key but loads at once. A cached asset of
    /// another type throws InvalidCastException rather than passing for an absent one.
    /// </summary>
    public T? GetAsset<T>(string id, string featureDirectory, AssetType assetType) where T : class
    {
        var key = GetAssetTypePrefix(assetType) + id;
        // TryGetValue tells a cached null from a key never asked for, so an absent asset costs one
        // lookup only.
        if (!_assetsMap.TryGetValue(key, out var asset))
        {
            asset = LoadPackaged<T>(JoinPath(featureDirectory, key));
            _assetsMap[key] = asset;
        }
        if (asset == null) return null;
        return asset as T ?? throw new InvalidCastException($"The asset '{key}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>
    /// With id "sword", size value 1, kind value 1 and directory "Icons", the key is
    /// "Img_sword_medium" and the path "Icons/Img_sword_medium".
    /// </summary>
    public Sprite? GetSprite(string id, SpriteType type, string directoryPath, AssetType assetType) =>
        GetAsset<Sprite>(id + "_" + GetSizeSuffix(type), directoryPath, assetType);

    public string GetClassIconName(int classType)
    {
        switch (classType)
        {
            case 0:
            case 1:
                return BruiserIcon;
            case 2:
                return KillerIcon;
            case 3:
                return BomberIcon;
            // Falls back to a real icon name, so callers get a usable name for any number.
            default:
                Debugger.LogWarning("Unknown class type: " + classType);
                return BruiserIcon;
        }
    }

    public Sprite? GetClassIcon(int classType) => GetAsset<Sprite>(GetClassIconName(classType), string.Empty, AssetType.None);

    public async void PrewarmAsset<T>(string id, string featureDirectory, AssetType assetType) where T : class
    {
        var key = GetAssetTypePrefix(assetType) + id;
        // Covers cached assets, known absences and prewarms under way, so repeated calls start no
        // second load.
        if (_assetsMap.ContainsKey(key) || _loadingTasks.ContainsKey(key)) return;
        var task = LoadAssetAsync<T>(key, featureDirectory);
        _loadingTasks[key] = task;
        try
        {
            // Nobody can await an async void method, so a failure has to be caught here or it
            // would surface as an unhandled exception.
            await task;
        }
        catch (Exception exception)
        {
            Debugger.LogError("Failed to prewarm asset " + key + ": " + exception.Message);
        }
        finally
        {
            _loadingTasks.Remove(key);
        }
    }

    internal async Task LoadAssetAsync<T>(string id, string featureDirectory) where T : class
    {
        // Puts the blocking load into the next frame instead of the caller's.
        await World.NextFrame();
        var asset = LoadPackaged<T>(JoinPath(featureDirectory, id));
        // Unlike GetAsset, a miss is not stored, so a later request looks again.
        if (asset != null) _assetsMap[id] = asset;
        else Debugger.LogWarning("Failed to load asset: " + id);
    }

    /// <summary>A packaged resource of type T: a registered catalogue asset, a text or bytes file, or an image file as a sprite.</summary>
    private object? LoadPackaged<T>(string path) where T : class
    {
        ResourceLookups++;
        var catalogue = Catalogue;
        if (typeof(T) == typeof(string)) return catalogue.LoadTextResource(path);
        if (typeof(T) == typeof(byte[])) return catalogue.LoadBytesResource(path);
        if (catalogue.Contains(path))
        {
            // This path cannot wait, so a registered asset counts only if its task has already
            // finished; otherwise the search goes on to image files.
            var registered = catalogue.LoadAssetAsync<object>(path);
            if (registered.IsCompletedSuccessfully) return registered.Result;
        }
        if (typeof(T) == typeof(Sprite))
        {
            foreach (var extension in new[] { ".png", ".jpg" })
            {
                // The size is given as 0 by 0 because the image is not opened here; ".png" wins
                // when both files exist.
                if (catalogue.ResourceExists(path + extension)) return new Sprite(path + extension, 0, 0, name: path);
            }
        }
        return null;
    }
}
