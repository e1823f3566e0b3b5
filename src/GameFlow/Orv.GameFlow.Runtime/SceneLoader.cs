using Orv.AddressablesSystem.Abstractions;
using Orv.Boot.Abstractions;
using Orv.GameFlow.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.Core.Runtime.StateMachine;

/// <summary>
/// Loads game scenes behind the load screen: packaged scenes by number (through the scene table) and
/// content scenes by key. A failed load hides the load screen and fails the returned task.
/// </summary>
public sealed class SceneLoader : ISceneLoader, IService
{
    private readonly Func<BaseContext?> _context;
    private readonly IReadOnlyDictionary<int, string> _scenes;
    private IAddressableSceneLoader? _loader;

    /// <param name="scenes">The scene table: location number to packaged scene name.</param>
    /// <param name="context">Gives the application-wide context (its load screen and scene loader).</param>
    public SceneLoader(Func<BaseContext?> context, IReadOnlyDictionary<int, string> scenes)
    {
        _context = context;
        _scenes = scenes;
    }

    public int CurrentLocation { get; private set; }

    public string? CurrentSceneName { get; private set; }

    public event Action? OnChangeLocation;

    public async Task LoadScene(int sceneId, string? background, Action? callback)
    {
        if (!_scenes.TryGetValue(sceneId, out var name)) throw new KeyNotFoundException("No scene with the number " + sceneId);
        CurrentLocation = sceneId;
        await Load(name, progress => Loader.LoadSceneAsync(name, progress), callback);
    }

    public Task LoadFromAddressables(string scene, string? background, Action? callback)
    {
        CurrentLocation = -1;
        return Load(scene, progress => Loader.LoadFromAddressablesAsync(scene, null, progress), callback);
    }

    private async Task Load(string name, Func<IProgress<float>, Task> load, Action? callback)
    {
        var screens = _context()?.GetByInterface<IBootScreens>();
        var progress = new Progress<float>();
        if (screens != null) await screens.ShowLoadScreen(progress);
        try
        {
            await load(progress);
        }
        finally
        {
            screens?.HideLoadScreen();
        }
        CurrentSceneName = name;
        callback?.Invoke();
        OnChangeLocation?.Invoke();
    }

    private IAddressableSceneLoader Loader =>
        _loader ??= _context()?.GetByInterface<IAddressableSceneLoader>() ?? throw new InvalidOperationException("The scene loader is not registered");
}
