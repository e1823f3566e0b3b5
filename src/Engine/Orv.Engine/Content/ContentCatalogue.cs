/*
 * Finds content by key in two places: objects registered in memory and files under the content
 * root. A registered asset wins over a file, and labels cover registered assets alone. The lock
 * guards the two dictionaries; file reads and calls into the world's scenes happen after it is
 * released. Both the root and the world are optional: without a root no file is found, and without
 * a world scenes cannot be loaded.
 */
namespace Orv.Engine;

/// <summary>Catalogue of in-memory assets registered by code plus packaged files of the content folder.</summary>
public sealed class ContentCatalogue : IContentCatalogue
{
    /// <summary>
    /// Order is priority: when a path without extension matches several files, the earliest entry
    /// here wins.
    /// </summary>
    private static readonly string[] PreferredExtensions = [".json", ".txt", ".bytes", ".csv", ".xml"];
    private readonly World? _world;
    private readonly object _gate = new();
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _labels = new(StringComparer.Ordinal);

    public ContentCatalogue(World? world, string? contentRoot)
    {
        _world = world;
        // Made absolute once, so a later change of the current directory does not move the root.
        ContentRoot = contentRoot == null ? null : Path.GetFullPath(contentRoot);
    }

    public string? ContentRoot { get; }

    public void Register(string key, object asset, params string[] labels)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(asset);
        lock (_gate)
        {
            // Registering a key again replaces its asset but keeps the labels it already had; the
            // new labels are added to them.
            _assets[key] = asset;
            foreach (var label in labels ?? [])
            {
                if (string.IsNullOrEmpty(label)) continue;
                if (!_labels.TryGetValue(label, out var keys)) _labels[label] = keys = new List<string>();
                if (!keys.Contains(key)) keys.Add(key);
            }
        }
        // A definition whose name equals its key is also made known to the world's scenes, unless
        // that key is already taken there. Under any other key it is still found by
        // LoadSceneAsync, which looks in the assets first.
        if (asset is SceneDefinition def && _world != null && !_world.Scenes.IsRegistered(key) && def.Name == key)
            _world.Scenes.Register(def);
    }

    public bool Contains(string key)
    {
        // A refused key answers false here, where the loading methods throw.
        if (!SafePath.IsValid(key)) return false;
        lock (_gate)
        {
            if (_assets.ContainsKey(key)) return true;
        }
        return ResourceExists(key);
    }

    public IReadOnlyList<string> GetKeys(string label)
    {
        // The array is a copy made under the lock, so callers can walk it while other keys are
        // registered.
        lock (_gate) return _labels.TryGetValue(label, out var keys) ? keys.ToArray() : [];
    }

    public async Task<T> LoadAssetAsync<T>(string key, CancellationToken cancellationToken = default) where T : class
    {
        CheckKey(key);
        cancellationToken.ThrowIfCancellationRequested();
        object? asset;
        lock (_gate) _assets.TryGetValue(key, out asset);
        if (asset == null)
        {
            // Only text and raw bytes fall back to files. For any other T, an unregistered key
            // ends in KeyNotFoundException even when a file of that name exists.
            if (typeof(T) == typeof(string)) asset = await LoadTextResourceAsync(key, cancellationToken).ConfigureAwait(true);
            else if (typeof(T) == typeof(byte[])) asset = LoadBytesResource(key);
        }
        if (asset == null) throw new KeyNotFoundException($"No content under the key '{key}'.");
        return asset as T ?? throw new InvalidCastException($"The content '{key}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
    }

    public Task<IReadOnlyList<T>> LoadAssetsAsync<T>(string label, CancellationToken cancellationToken = default) where T : class
    {
        var result = new List<T>();
        lock (_gate)
        {
            if (_labels.TryGetValue(label, out var keys))
            {
                foreach (var k in keys)
                {
                    // Assets of another type are passed over, not reported, so the result may be
                    // shorter than GetKeys for the same label; an unknown label gives an empty
                    // list.
                    if (_assets.TryGetValue(k, out var a) && a is T t) result.Add(t);
                }
            }
        }
        return Task.FromResult<IReadOnlyList<T>>(result);
    }

    /// <summary>The templates registered so far, in key order.</summary>
    public IReadOnlyList<Template> Templates()
    {
        lock (_gate) return _assets.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => a.Value).OfType<Template>().ToList();
    }

    /// <summary>
    /// Content is in memory or already on disk, so there is never anything to download, whatever
    /// the key.
    /// </summary>
    public Task<long> GetDownloadSizeAsync(string keyOrLabel, CancellationToken cancellationToken = default) => Task.FromResult(0L);

    public Task DownloadAsync(string keyOrLabel, IProgress<float>? progress = null, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        progress?.Report(1f);
        return Task.CompletedTask;
    }

    public bool ResourceExists(string path) => ResolveResource(path, throwOnRefused: false) != null;

    public string? LoadTextResource(string path)
    {
        var file = ResolveResource(path, throwOnRefused: true);
        return file == null ? null : File.ReadAllText(file);
    }

    public byte[]? LoadBytesResource(string path)
    {
        var file = ResolveResource(path, throwOnRefused: true);
        return file == null ? null : File.ReadAllBytes(file);
    }

    public async Task<string?> LoadTextResourceAsync(string path, CancellationToken cancellationToken = default)
    {
        var file = ResolveResource(path, throwOnRefused: true);
        if (file == null) return null;
        // Held until the read ends or throws, so the world's pending I/O spans the whole await.
        // Without a world this is null, which using ignores.
        using var reading = _world?.PendingIo.Begin();
        return await File.ReadAllTextAsync(file, cancellationToken).ConfigureAwait(true);
    }

    public SceneLoadOperation LoadSceneAsync(string key, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true)
    {
        CheckKey(key);
        var world = _world ?? throw new InvalidOperationException("This catalogue belongs to no world.");
        object? asset;
        lock (_gate) _assets.TryGetValue(key, out asset);
        // A registered definition is loaded directly; any other key, including one registered for
        // a different kind of asset, is passed on as a scene name.
        if (asset is SceneDefinition def) return world.Scenes.LoadAsync(def, mode, activateOnLoad);
        return world.Scenes.LoadAsync(key, mode, activateOnLoad);
    }

    /// <summary>The packaged file for a path: the exact file, or else the file of that name with a known
    /// (or, failing that, any) extension. Null when absent.</summary>
    private string? ResolveResource(string path, bool throwOnRefused)
    {
        if (ContentRoot == null)
        {
            // Even with no root, a malformed key throws for callers that asked for it, as it would
            // with one.
            if (throwOnRefused) CheckKey(path);
            return null;
        }
        if (!SafePath.TryResolve(ContentRoot, path, out var full, out var problem))
        {
            if (throwOnRefused) throw new ArgumentException($"Refused content key: {problem}.", nameof(path));
            return null;
        }
        if (File.Exists(full)) return full;
        var dir = Path.GetDirectoryName(full)!;
        // Directory.GetFiles below throws on a missing folder, so absence is answered here.
        if (!Directory.Exists(dir)) return null;
        foreach (var ext in PreferredExtensions)
        {
            // The extension is appended, not swapped: "maps/level" tries level.json, then
            // level.txt, and "level.v2" tries level.v2.json.
            if (File.Exists(full + ext)) return full + ext;
        }
        var name = Path.GetFileName(full);
        // Sorting by ordinal makes the choice independent of the order in which the file system
        // lists files: with level.dat and level.png, level.dat is taken. Files ending in .meta are
        // never chosen this way, only by their exact name.
        var any = Directory.GetFiles(dir, name + ".*").Where(f => !f.EndsWith(".meta", StringComparison.OrdinalIgnoreCase)).OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault();
        return any;
    }

    private static void CheckKey(string key)
    {
        var problem = SafePath.Problem(key);
        if (problem != null) throw new ArgumentException($"Refused content key: {problem}.", nameof(key));
    }
}
