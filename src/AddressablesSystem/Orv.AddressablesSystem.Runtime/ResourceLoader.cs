/*
 * Loads templates and assets from the world's catalogue and turns load failures into a log entry
 * and null, so callers check for null instead of catching. InstantiateAsync loads a template,
 * places it in a scene container and attaches an AutoReleaser. An instance ends either through
 * ReleaseInstance, which marks the releaser before destroying, or by plain destruction, where the
 * releaser marks itself in OnDestroy.
 */
using System.Numerics;
using Orv.Engine;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.AddressablesSystem.Runtime;

/// <summary>
/// Template objects and assets by content key. Failures are logged and yield null. Every instance it makes
/// carries an <see cref="AutoReleaser"/>, so callers may simply destroy what they instantiated.
/// </summary>
public class ResourceLoader : IService, Orv.AddressablesSystem.Abstractions.IResourceLoader
{
    private readonly World _world;

    public ResourceLoader(World world) => _world = world ?? throw new ArgumentNullException(nameof(world));

    /// <summary>
    /// Governs success messages only; errors are logged regardless.
    /// </summary>
    public bool WriteDebugLogs { get; set; }

    /// <summary>
    /// Read from the world on each use, so a replaced catalogue takes effect at the next call.
    /// </summary>
    private IContentCatalogue Catalogue => _world.Catalogue;

    /// <summary>
    /// Returns null for an empty or unknown address, a failed load or a null instance. The instance
    /// is handed out only after its AutoReleaser is attached.
    /// </summary>
    public virtual async Task<SceneObject?> InstantiateAsync(string address, Vector3 position, Quaternion rotation, Transform? parentTransform)
    {
        if (string.IsNullOrEmpty(address) || !Catalogue.Contains(address))
        {
            Debugger.LogError("Address not found: " + address);
            return null;
        }
        Template template;
        try
        {
            template = await Catalogue.LoadAssetAsync<Template>(address);
        }
        catch (Exception exception)
        {
            Debugger.LogError(string.Format("SceneObject {0} was not instantiated, reason {1}", address, exception));
            return null;
        }
        // Picks the parent's scene, so that child and parent share a container. Without a parent,
        // or with one outside a scene, the active scene is used, read after the load and so
        // possibly not the one active at the call.
        var container = parentTransform?.SceneObject.Scene?.Container ?? _world.Scenes.ActiveScene.Container;
        var instance = container.Instantiate(template, position, rotation, parentTransform);
        if (instance == null)
        {
            Debugger.LogError("Instance of " + address + " is NULL");
            return null;
        }
        if (WriteDebugLogs) Debugger.Message("Object instantiated " + instance.Name, instance);
        instance.AddComponent<AutoReleaser>().Setup(address);
        return instance;
    }

    /// <summary>
    /// Starts at the zero position with no rotation.
    /// </summary>
    public virtual Task<SceneObject?> InstantiateAsync(string address, Transform? parentTransform) =>
        InstantiateAsync(address, Vector3.Zero, Quaternion.Identity, parentTransform);

    /// <summary>Gives back an instance made by <see cref="InstantiateAsync(string, Transform?)"/>: the catalogue destroys it.</summary>
    public virtual void ReleaseInstance(SceneObject instance)
    {
        // A null or already destroyed instance is accepted and ignored, so a second release does
        // nothing.
        if (instance == null || instance.IsDestroyed) return;
        // Must come before Destroy: it sets the flag by which OnDestroy knows that the release has
        // been handled. Objects without a releaser are simply destroyed.
        instance.GetComponent<AutoReleaser>()?.OnHandleDestroyed();
        instance.Destroy();
    }

    /// <summary>
    /// Skips the address check that the other loads make, so an unknown address is handled by
    /// whatever the catalogue does, with exceptions logged and turned into null.
    /// </summary>
    public virtual async Task<Template?> LoadPrefabAsync(string address)
    {
        try
        {
            return await Catalogue.LoadAssetAsync<Template>(address);
        }
        catch (Exception exception)
        {
            Debugger.LogError(string.Format("Can't load prefab {0}, reason {1}", address, exception.Message));
            return null;
        }
    }

    /// <summary>Templates of the local catalogue stay in memory; there is nothing to give back.</summary>
    public virtual void UnloadPrefab(Template template)
    {
    }

    /// <summary>
    /// Checks the address first, so an unknown one is logged as such and not as a failed load. A
    /// load that succeeds with null is also logged.
    /// </summary>
    public virtual async Task<T?> Load<T>(string address) where T : class
    {
        if (string.IsNullOrEmpty(address) || !Catalogue.Contains(address))
        {
            Debugger.LogError("Handle is not valid for address " + address);
            return null;
        }
        T? asset;
        try
        {
            asset = await Catalogue.LoadAssetAsync<T>(address);
        }
        catch (Exception exception)
        {
            Debugger.LogError(string.Format("Object {0} was not instantiated, reason {1}", address, exception.Message));
            return null;
        }
        if (asset == null)
        {
            Debugger.LogError("Instance of " + address + " is NULL");
            return null;
        }
        if (WriteDebugLogs) Debugger.Log("Object loaded " + address);
        return asset;
    }

    /// <summary>
    /// Leaves the object as it is, so it stays usable after the call.
    /// </summary>
    public virtual void Release<T>(T obj) where T : class
    {
    }
}

/// <summary>Added to every instance the resource loader makes: gives the instance back once, however it ends.</summary>
public sealed class AutoReleaser : Component
{
    private string? _handle;
    /// <summary>
    /// Set once by whichever ending comes first, the loader's release or the object's own
    /// destruction.
    /// </summary>
    private bool _destroyed;

    public bool Released => _destroyed;

    public void Setup(string handle) => _handle = handle;

    /// <summary>The catalogue released the instance (through the loader).</summary>
    internal void OnHandleDestroyed()
    {
        _destroyed = true;
        Debugger.Log("Handle of " + SceneObject.Name + " was destroyed");
    }

    /// <summary>
    /// After ReleaseInstance the flag is already set and only a message is written. When the object
    /// was destroyed directly, this marks the release itself, so Released is true on both paths.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_destroyed)
        {
            Debugger.Log("Object " + Name + " already released");
            return;
        }
        Debugger.Log("Releasing object " + Name);
        _destroyed = true;
        _handle = null;
    }
}
