namespace Orv.Engine;

/// <summary>
/// Where a part that a scene builds is found by what was made before the scene (a game state, a model): one per world
/// and part type, bound in the world's container and injected. The part, or its scene's builder, sets it when the scene
/// is built; <see cref="Instance"/> is empty again once the part is destroyed or its scene unloaded, or once it is cleared.
/// </summary>
public sealed class ScenePart<T> where T : class
{
    private T? _instance;
    private Scene? _scene;

    /// <summary>The live part, or null while none is set (no such scene is loaded).</summary>
    public T? Instance
    {
        get
        {
            if (_instance == null) return null;
            if (_instance is Component { IsDestroying: true } || _scene is { IsLoaded: false })
            {
                _instance = null;
                _scene = null;
            }
            return _instance;
        }
    }

    /// <summary>Sets the part; with <paramref name="scene"/> (a loaded one), the part lasts only while that scene is
    /// loaded. A component part lasts until it is destroyed.</summary>
    public void Set(T part, Scene? scene = null)
    {
        _instance = part ?? throw new ArgumentNullException(nameof(part));
        _scene = scene;
    }

    /// <summary>Empties the part when it is <paramref name="part"/>.</summary>
    public void Clear(T part)
    {
        if (!ReferenceEquals(_instance, part)) return;
        _instance = null;
        _scene = null;
    }
}
