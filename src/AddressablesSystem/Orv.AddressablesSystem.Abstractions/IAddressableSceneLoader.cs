namespace Orv.AddressablesSystem.Abstractions;

/// <summary>
/// Loads a packaged scene by name or a content scene by key, replacing the loaded scenes or beside them,
/// reporting progress. A failed load fails the returned task.
/// </summary>
public interface IAddressableSceneLoader
{
    /// <summary>The scene last asked for; a packaged request for it is skipped.</summary>
    string NextActiveScene { get; set; }

    /// <summary>Forgets the scene last asked for.</summary>
    void Reset();

    Task LoadSceneAsync(string sceneName, IProgress<float>? progress);

    Task LoadFromAddressablesAsync(string sceneName, Action? onSceneLoaded, IProgress<float>? progress);

    Task LoadAdditiveFromAddressablesAsync(string sceneName, Action? onSceneLoaded, IProgress<float>? progress);
}
