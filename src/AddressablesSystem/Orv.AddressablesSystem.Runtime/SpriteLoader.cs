/*
 * Shares sprites between holders by counting references per key. The first LoadSpriteAsync adds a
 * node and starts the load; later calls raise its count and take the finished sprite or await the
 * same task. Each successful load needs one UnloadSprite, by key or by sprite, and the last one
 * removes the node. Dispose lists what is still held and empties the cache. The dictionary has no
 * lock, so calls must not overlap on different threads.
 */
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.AddressablesSystem.Runtime;

/// <summary>
/// Reference-counted sprites by content key: one load per key however many holders; the sprite is given back
/// to the catalogue when the last holder unloads it. Concurrent requests for one key share one load.
/// </summary>
public class SpriteLoader : IService, IDisposable, Orv.AddressablesSystem.Abstractions.ISpriteLoader
{
    private readonly IContentCatalogue _catalogue;
    private readonly Dictionary<string, Node> _preloadedSprites = new(StringComparer.Ordinal);

    /// <summary>
    /// The catalogue is fixed here for the loader's whole life.
    /// </summary>
    public SpriteLoader(IContentCatalogue catalogue) => _catalogue = catalogue ?? throw new ArgumentNullException(nameof(catalogue));

    public bool WriteDebugLog { get; set; }

    /// <summary>The reference count of a key, or null when it is not cached.</summary>
    public int? GetCount(string address) => _preloadedSprites.TryGetValue(address, out var node) ? node.Count : null;

    /// <summary>Number of catalogue loads started (for checks that a key is loaded once).</summary>
    public int CatalogueLoads { get; private set; }

    /// <summary>
    /// Moves through two states: while loading, Task is set and Sprite is null; once loaded, Sprite
    /// is set and Task is null. A failed load removes the node from the cache.
    /// </summary>
    public sealed class Node
    {
        public int Count;
        public Sprite? Sprite;
        public Task<Sprite?>? Task;
    }

    public virtual async Task<Sprite?> LoadSpriteAsync(string address)
    {
        if (_preloadedSprites.TryGetValue(address, out var node))
        {
            if (node.Sprite != null)
            {
                if (WriteDebugLog) Debugger.Log("Sprite " + address + " loaded already");
                // Each caller is counted as a holder, so each has to unload once.
                node.Count++;
                return node.Sprite;
            }
            if (node.Task != null)
            {
                // Counted before the wait, so that the node already includes this holder when the
                // load ends.
                node.Count++;
                try
                {
                    // If the shared load fails, this returns null as well; the first caller
                    // removes the node, so waiters have nothing to unload.
                    return await node.Task;
                }
                catch (Exception exception)
                {
                    Debugger.LogError("Exception in LoadSpriteAsync(" + address + "): " + exception);
                    return null;
                }
            }
            Debugger.LogError("Sprite is null & task is null");
            return null;
        }
        node = new Node { Count = 1 };
        // Added before the load starts, so that requests arriving during it find this node and do
        // not start their own.
        _preloadedSprites.Add(address, node);
        node.Task = LoadSprite(address);
        Sprite? sprite;
        try
        {
            sprite = await node.Task;
        }
        catch (Exception exception)
        {
            Debugger.LogError("Exception in LoadSpriteAsync(" + address + "): " + exception);
            Remove(address, node);
            return null;
        }
        // Cleared on success and failure alike; from here on the sprite field alone says whether
        // the node is usable.
        node.Task = null;
        if (sprite == null)
        {
            Debugger.LogError("Can't load sprite \"" + address + "\"");
            // Forgets the failed key, so the next request tries the catalogue again.
            Remove(address, node);
            return null;
        }
        if (WriteDebugLog) Debugger.Log("Sprite preloaded: " + address);
        node.Sprite = sprite;
        return sprite;
    }

    private void Remove(string address, Node node)
    {
        // Removes only its own node. If Dispose emptied the cache during the load and a new
        // request added another node under this key, that one stays.
        if (_preloadedSprites.TryGetValue(address, out var current) && ReferenceEquals(current, node)) _preloadedSprites.Remove(address);
    }

    /// <summary>
    /// Runs once per new node. Exceptions are logged and become null, so the first caller and the
    /// waiters see a failure as a null result.
    /// </summary>
    private async Task<Sprite?> LoadSprite(string address)
    {
        CatalogueLoads++;
        try
        {
            var sprite = await _catalogue.LoadAssetAsync<Sprite>(address);
            // The sprite carries its key as its name, so that it can be given back by object.
            return sprite.Name == address ? sprite : new Sprite(sprite.TextureKey, sprite.Width, sprite.Height, sprite.Uv, sprite.Border, address);
        }
        catch (Exception exception)
        {
            Debugger.LogError("Can't load sprite \"" + address + "\"");
            Debugger.LogError("Exception when loading sprite " + address + ": " + exception.Message);
            return null;
        }
    }

    public virtual void UnloadSprite(Sprite sprite)
    {
        if (sprite == null)
        {
            Debugger.LogWarning("Trying to unload NULL sprite");
            return;
        }
        if (WriteDebugLog) Debugger.Log("Unloading sprite " + sprite.Name);
        // Relies on the name being the key, which LoadSprite ensures; a sprite from elsewhere
        // whose name is not cached ends in the "is not loaded" error.
        UnloadSprite(sprite.Name);
    }

    /// <summary>
    /// Three loads give a count of 3: two unloads bring it to 1 and keep the sprite, and the third
    /// reaches 0 and removes the entry. An unknown key is logged and changes nothing.
    /// </summary>
    public void UnloadSprite(string address)
    {
        if (!_preloadedSprites.TryGetValue(address, out var node))
        {
            Debugger.LogError("Sprite \"" + address + "\" is not loaded");
            return;
        }
        node.Count--;
        if (node.Count > 0)
        {
            if (WriteDebugLog) Debugger.Log(string.Format("Sprite {0} ref count = {1}", address, node.Count));
            return;
        }
        if (node.Sprite != null)
        {
            ReleaseSprite(node.Sprite);
            if (WriteDebugLog) Debugger.Log("Sprite " + address + " unloaded");
            // With the entry gone, the next request for this key starts a new catalogue load.
            _preloadedSprites.Remove(address);
            return;
        }
        Debugger.LogError("Sprite \"" + address + "\" in NULL. Looks like its not loaded yet");
    }

    /// <summary>
    /// Ends the cache whatever the counts are. Entries left at this point are listed with their
    /// counts, which shows which holders did not unload.
    /// </summary>
    public virtual void Dispose()
    {
        if (_preloadedSprites.Count > 0)
        {
            Debugger.LogWarning("These sprites are still in memory:");
            foreach (var pair in _preloadedSprites) Debugger.LogWarning(string.Format("Name: {0}, refcount: {1}", pair.Key, pair.Value.Count));
        }
        foreach (var node in _preloadedSprites.Values)
        {
            // Nodes still loading have no sprite yet and are only dropped from the cache.
            if (node.Sprite != null) ReleaseSprite(node.Sprite);
        }
        _preloadedSprites.Clear();
    }

    /// <summary>Local catalogue sprites share their texture; giving one back only drops the cache entry.</summary>
    private static void ReleaseSprite(Sprite sprite)
    {
    }
}
