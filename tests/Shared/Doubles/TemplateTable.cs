/*
 * Serves resource requests from a dictionary the test fills by address beforehand. The tasks
 * returned are already completed, and instances are created in the world of the requested parent.
 */
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;

namespace Orv.Tests.Shared;

/// <summary>Templates from a table, loaded at once; instances are made under the parent asked for.</summary>
public sealed class TemplateTable : IResourceLoader
{
    public Dictionary<string, Template> Templates { get; } = new();
    public int Instantiations { get; private set; }
    public Task<Template?> LoadPrefabAsync(string address) => Task.FromResult(Templates.GetValueOrDefault(address));
    /// <summary>
    /// Position and rotation are ignored; only the parent decides the placement.
    /// </summary>
    public Task<SceneObject?> InstantiateAsync(string address, Vector3 position, Quaternion rotation, Transform? parentTransform) =>
        InstantiateAsync(address, parentTransform);
    public Task<SceneObject?> InstantiateAsync(string address, Transform? parentTransform)
    {
        // Counts requests, including those that yield null.
        Instantiations++;
        // Without a parent there is no world to create in, so the result is null, as for an
        // unknown address.
        return Task.FromResult(Templates.TryGetValue(address, out var t) && parentTransform != null
            ? parentTransform.SceneObject.World.Instantiate(t, parentTransform) : null);
    }
    public void ReleaseInstance(SceneObject instance) { }
    public void UnloadPrefab(Template template) { }
    public Task<T?> Load<T>(string address) where T : class => Task.FromResult<T?>(null);
    public void Release<T>(T obj) where T : class { }
}
