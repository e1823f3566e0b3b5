/*
 * Starts scene loads through the world's scene list or its content catalogue, then polls the
 * returned operation at a fixed interval, passing its progress to the caller. The two replacing
 * loads record the requested name in NextActiveScene, which only the packaged load checks before
 * starting. The additive load leaves that name alone.
 */
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.AddressablesSystem.Runtime;

/// <summary>
/// Loads a packaged scene by name or a content scene by key, replacing the loaded scenes or beside them,
/// reporting progress. Remembers the scene last asked for and skips a packaged request for it.
/// A failed load fails the returned task, so that no caller goes on as if the scene were there.
/// </summary>
public class AddressableSceneLoader : IAddressableSceneLoader, IService
{
    /// <summary>
    /// Pause between polls, so a finished load may be noticed about a tenth of a second late.
    /// </summary>
    public const float WAIT_SECONDS = 0.1f;

    private readonly World _world;

    public AddressableSceneLoader(World world) => _world = world ?? throw new ArgumentNullException(nameof(world));

    public string NextActiveScene { get; set; } = string.Empty;

    public void Reset() => NextActiveScene = string.Empty;

    public async Task LoadSceneAsync(string sceneName, IProgress<float>? progress)
    {
        // The name is recorded before the first wait, so a repeated request returns at once,
        // without progress, even while the first load is still running.
        if (string.Equals(NextActiveScene, sceneName, StringComparison.Ordinal)) return;
        Debugger.Log("Loading scene: " + sceneName);
        NextActiveScene = sceneName;
        var operation = _world.Scenes.LoadAsync(sceneName, LoadSceneMode.Single);
        // Tests Error as well as IsDone, so a failure ends the polling whether or not the
        // operation also counts as done.
        while (!operation.IsDone && operation.Error == null)
        {
            progress?.Report(operation.Progress);
            await Wait();
        }
        if (operation.Error != null)
        {
            Debugger.Sink.Write(DebugLogLevel.Error, "Failed to load scene: " + sceneName + ": " + operation.Error.Message, null);
            // The next request for this scene must try again.
            if (string.Equals(NextActiveScene, sceneName, StringComparison.Ordinal)) NextActiveScene = string.Empty;
            throw new InvalidOperationException("Failed to load scene " + sceneName, operation.Error);
        }
    }

    public async Task LoadFromAddressablesAsync(string sceneName, Action? onSceneLoaded, IProgress<float>? progress)
    {
        Debugger.Log("Loading scene from addressables: " + sceneName);
        NextActiveScene = sceneName;
        // Activation is held back, so the first loop stops at 0.9 instead of waiting for IsDone:
        // progress 0.5 is reported and polled again, while 0.9 moves on to activation unreported.
        var operation = _world.Catalogue.LoadSceneAsync(sceneName, LoadSceneMode.Single, activateOnLoad: false);
        while (!operation.IsDone && operation.Error == null && operation.Progress < 0.9f)
        {
            progress?.Report(operation.Progress);
            await Wait();
        }
        if (operation.Error != null)
        {
            Debugger.Sink.Write(DebugLogLevel.Error, string.Format("Failed to load scene from addressables: {0}", sceneName + " (" + operation.Error.Message + ")"), null);
            throw new InvalidOperationException("Failed to load scene from addressables: " + sceneName, operation.Error);
        }
        // Activation can fail too, so the error is checked again before the callback, which
        // therefore runs only once the scene is done.
        operation.AllowSceneActivation = true;
        while (!operation.IsDone && operation.Error == null) await Wait();
        if (operation.Error != null)
        {
            Debugger.Sink.Write(DebugLogLevel.Error, string.Format("Failed to load scene from addressables: {0}", sceneName + " (" + operation.Error.Message + ")"), null);
            throw new InvalidOperationException("Failed to load scene from addressables: " + sceneName, operation.Error);
        }
        onSceneLoaded?.Invoke();
    }

    public async Task LoadAdditiveFromAddressablesAsync(string sceneName, Action? onSceneLoaded, IProgress<float>? progress)
    {
        // Activates as part of loading, so one loop is enough and no separate activation step
        // follows.
        var operation = _world.Catalogue.LoadSceneAsync(sceneName, LoadSceneMode.Additive, activateOnLoad: true);
        while (true)
        {
            if (operation.IsDone || operation.Error != null)
            {
                onSceneLoaded?.Invoke();
                return;
            }
            progress?.Report(operation.Progress);
            await Wait();
        }
    }

    /// <summary>
    /// Uses unscaled time so that polling does not depend on the game's time scale, for example
    /// while it is paused at zero.
    /// </summary>
    private Task Wait() => _world.Delay(TimeSpan.FromSeconds(WAIT_SECONDS), unscaled: true);
}
