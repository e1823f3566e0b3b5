using System.Numerics;
using Orv.Engine;

namespace Orv.AddressablesSystem.Abstractions;

/// <summary>
/// Template objects and assets by content key. Failures are logged and yield null; nothing is thrown for a
/// missing or failed asset.
/// </summary>
public interface IResourceLoader
{
    /// <summary>Instantiates the template under <paramref name="address"/>; null on failure.</summary>
    Task<SceneObject?> InstantiateAsync(string address, Vector3 position, Quaternion rotation, Transform? parentTransform);

    /// <summary>Instantiates the template under <paramref name="address"/> at the origin with no rotation.</summary>
    Task<SceneObject?> InstantiateAsync(string address, Transform? parentTransform);

    /// <summary>Gives back an instance made by <c>InstantiateAsync</c>.</summary>
    void ReleaseInstance(SceneObject instance);

    /// <summary>Loads the template object under <paramref name="address"/>; null on failure. It stays loaded until <see cref="UnloadPrefab"/>.</summary>
    Task<Template?> LoadPrefabAsync(string address);

    void UnloadPrefab(Template template);

    /// <summary>Loads an asset of type <typeparamref name="T"/>; null on failure.</summary>
    Task<T?> Load<T>(string address) where T : class;

    void Release<T>(T obj) where T : class;
}
