namespace Orv.Engine;

/// <summary>
/// Content addressed by string keys (templates, scenes, sprites, data files), grouped under labels, plus packaged
/// resources read from the content folder by relative path. Every key and path is checked so that it cannot reach
/// outside the content folder.
/// </summary>
public interface IContentCatalogue
{
    /// <summary>Folder of packaged content, or null when none was found.</summary>
    string? ContentRoot { get; }

    /// <summary>Registers an asset under a key with optional labels (a later registration replaces the asset).</summary>
    void Register(string key, object asset, params string[] labels);

    bool Contains(string key);

    /// <summary>Keys registered under a label, in registration order.</summary>
    IReadOnlyList<string> GetKeys(string label);

    /// <summary>The asset of a key. A key not registered but naming a packaged file gives its text (for
    /// <see cref="string"/>) or bytes (for <see cref="byte"/>[]). Fails with <see cref="KeyNotFoundException"/> when
    /// absent, <see cref="InvalidCastException"/> when of another type, <see cref="ArgumentException"/> when refused.</summary>
    Task<T> LoadAssetAsync<T>(string key, CancellationToken cancellationToken = default) where T : class;

    /// <summary>Every asset of type <typeparamref name="T"/> under a label.</summary>
    Task<IReadOnlyList<T>> LoadAssetsAsync<T>(string label, CancellationToken cancellationToken = default) where T : class;

    /// <summary>Bytes still to download for a key or label: always 0, all content is local.</summary>
    Task<long> GetDownloadSizeAsync(string keyOrLabel, CancellationToken cancellationToken = default);

    /// <summary>Downloads the content of a key or label (nothing to do for local content); reports progress 1.</summary>
    Task DownloadAsync(string keyOrLabel, IProgress<float>? progress = null, CancellationToken cancellationToken = default);

    /// <summary>Whether a packaged resource exists at a relative path, with or without its extension.</summary>
    bool ResourceExists(string path);

    /// <summary>Text of a packaged resource (for example "DebuggerConfig" or "Tutorials/tutorial"), or null when absent.</summary>
    string? LoadTextResource(string path);

    byte[]? LoadBytesResource(string path);

    Task<string?> LoadTextResourceAsync(string path, CancellationToken cancellationToken = default);

    /// <summary>Loads the scene registered under <paramref name="key"/> (a <see cref="SceneDefinition"/> asset).</summary>
    SceneLoadOperation LoadSceneAsync(string key, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true);
}

/// <summary>Finds the packaged content folder.</summary>
public static class ContentLocator
{
    public const string FolderName = "content";
    public const string EnvironmentVariable = "ORV_CONTENT";
    private const string RepositoryMarker = "Orv.slnx";

    /// <summary>
    /// In order: the folder named by the ORV_CONTENT environment variable; a "content" folder beside the
    /// application (content copied to the output); the "content" folder of the repository, found by walking up from
    /// the application's folder to the directory that holds Orv.slnx. Null when none exists.
    /// </summary>
    public static string? Find() => Find(AppContext.BaseDirectory, Environment.GetEnvironmentVariable(EnvironmentVariable));

    public static string? Find(string startDirectory, string? overridePath = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath) && Directory.Exists(overridePath)) return Path.GetFullPath(overridePath);
        var beside = Path.Combine(startDirectory, FolderName);
        if (Directory.Exists(beside)) return Path.GetFullPath(beside);
        for (var dir = new DirectoryInfo(startDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, RepositoryMarker))) continue;
            var candidate = Path.Combine(dir.FullName, FolderName);
            return Directory.Exists(candidate) ? candidate : null;
        }
        return null;
    }
}
