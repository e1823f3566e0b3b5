namespace Orv.GameFlow.Abstractions;

/// <summary>Loads game scenes behind the load screen.</summary>
public interface ISceneLoader
{
    /// <summary>The location number of the last scene loaded by number, -1 after a content scene.</summary>
    int CurrentLocation { get; }

    /// <summary>The name of the engine's active scene now (a listener of <see cref="OnChangeLocation"/> reads the scene the load brought in), or null while none is active.</summary>
    string? CurrentSceneName { get; }

    /// <summary>The scene table: location number to the packaged scene's name (which the active scene then carries).</summary>
    IReadOnlyDictionary<int, string> ScenesDic { get; }

    /// <summary>Raised after every completed scene load.</summary>
    event Action? OnChangeLocation;

    /// <summary>Loads the packaged scene numbered <paramref name="sceneId"/>; fails when the scene cannot be loaded.</summary>
    Task LoadScene(int sceneId, string? background, Action? callback);

    /// <summary>Loads the content scene under <paramref name="scene"/>; fails when the scene cannot be loaded.</summary>
    Task LoadFromAddressables(string scene, string? background, Action? callback);
}

/// <summary>The application-wide camera rig.</summary>
public interface ICameraManager
{
    void SetGlobalCameraActive(bool active);
    void EnableCameraCollider(bool enabled);
}

/// <summary>Something that follows the turf map's life: entering the map, its scene ready, leaving it.</summary>
public interface IMapStateListener
{
    void OnMapEntered();
    void OnMapLoaded();
    void OnMapExited();
}
