using Orv.AddressablesSystem.Abstractions;
using Orv.Boot.Abstractions;
using Orv.Engine;
using Orv.GameFlow.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.StateMachine;

/// <summary>
/// Loads game scenes behind the load screen: packaged scenes by number (through the scene table) and content scenes
/// by key, with the load screen's custom background when one is given. After a load it calls the caller back, then
/// raises <see cref="OnChangeLocation"/>. A failed load fails the returned task: the callback is not called and the
/// event is not raised (the load screen is taken down so that the caller's way back shows its own).
/// </summary>
public sealed class SceneLoader : ISceneLoader, IService, IInitialized
{
    private readonly World _world;
    private readonly BootHost _boot;
    private readonly IReadOnlyDictionary<int, string> _scenes;
    private readonly IAddressableSceneLoader _loader;

    /// <param name="world">The world whose scenes are loaded.</param>
    /// <param name="boot">Where the start-up screens (the load screen) are, once the first scene has built them.</param>
    /// <param name="loader">Loads the scenes by name.</param>
    /// <param name="scenes">The scene table: location number to packaged scene name.</param>
    public SceneLoader(World world, BootHost boot, IAddressableSceneLoader loader, IReadOnlyDictionary<int, string> scenes)
    {
        _world = world;
        _boot = boot;
        _loader = loader;
        _scenes = scenes;
    }

    public IReadOnlyDictionary<int, string> ScenesDic => _scenes;

    public int CurrentLocation { get; private set; }

    /// <summary>The name of the engine's active scene now.</summary>
    public string? CurrentSceneName => _world.Scenes.ActiveScene.Name;

    /// <summary>The scene the last load asked for (a number's packaged scene, or a content key).</summary>
    public string? RequestedScene { get; private set; }

    [Obsolete("Use CurrentSceneName instead")]
    public int CurrentNumberLocation() => CurrentLocation;

    public event Action? OnChangeLocation;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task LoadScene(int sceneId, string? background, Action? callback)
    {
        Debugger.Message("LoadScene");
        var progress = ShowLoadScreen(background);
        CurrentLocation = sceneId;
        try
        {
            if (!_scenes.TryGetValue(sceneId, out var name)) throw new KeyNotFoundException("No scene with the number " + sceneId);
            RequestedScene = name;
            await Loader.LoadSceneAsync(name, progress);
        }
        finally
        {
            HideLoadScreen();
        }
        Completed(callback);
    }

    public async Task LoadFromAddressables(string scene, string? background, Action? callback)
    {
        Debugger.Message("LoadScene");
        var progress = ShowLoadScreen(background);
        CurrentLocation = -1;
        RequestedScene = scene;
        try
        {
            await Loader.LoadFromAddressablesAsync(scene, null, progress);
        }
        finally
        {
            HideLoadScreen();
        }
        Completed(callback);
    }

    private void Completed(Action? callback)
    {
        Debugger.Message("Load screen completed");
        callback?.Invoke();
        OnChangeLocation?.Invoke();
    }

    /// <summary>Puts the load screen up with the background and the load's progress; loading goes on while its window is still being made.</summary>
    private Progress<float> ShowLoadScreen(string? background)
    {
        var progress = new Progress<float>();
        if (_boot.Screens is { } screens) _ = Shown(screens.ShowLoadScreen(progress, background));
        return progress;
    }

    private static async Task Shown(Task show)
    {
        try
        {
            await show;
        }
        catch (Exception e)
        {
            Debugger.LogError("Failed to show the load screen: " + e.Message);
        }
    }

    private void HideLoadScreen() => _boot.Screens?.HideLoadScreen();

    private IAddressableSceneLoader Loader => _loader;
}
