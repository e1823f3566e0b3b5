using System.Collections;
using System.Numerics;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime;

/// <summary>
/// Pool of scene objects made from templates. A reclaimed copy is deactivated and kept in the free
/// queue of its template; the next request for that template reuses it. Objects the pool did not make
/// are destroyed when reclaimed. Free copies wait inactive under the pool's own inactive holder.
/// </summary>
public class PrefabsPool : Component
{
    public const string ObjectName = "PrefabsPool";

    /// <summary>The live pools of one world and the one handed out as its shared pool, kept with the world.</summary>
    private sealed class PoolsOfWorld
    {
        public readonly List<PrefabsPool> Live = new();
        public PrefabsPool? Default;
    }

    private PoolsOfWorld? _pools;

    private static PoolsOfWorld PoolsOf(World world) => world.Services.GetOrAdd(() => new PoolsOfWorld());

    private readonly Dictionary<Template, Queue<SceneObject>> _queues = new();
    private readonly Dictionary<SceneObject, Queue<SceneObject>> _origins = new();
    private SceneObject? _holder;

    /// <summary>
    /// The shared pool of <paramref name="world"/>: the cached one, or any live pool of that world, or a
    /// new scene object "PrefabsPool" carrying a new pool.
    /// </summary>
    public static PrefabsPool GetDefault(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var pools = PoolsOf(world);
        var cached = pools.Default;
        if (cached != null && !cached.IsDestroying) return cached;
        var pool = pools.Live.FirstOrDefault(p => !p.IsDestroying) ?? world.CreateObject(ObjectName).AddComponent<PrefabsPool>();
        pools.Default = pool;
        return pool;
    }

    protected override void Awake()
    {
        _pools = PoolsOf(World);
        _pools.Live.Add(this);
    }

    protected override void OnDestroy()
    {
        if (_pools == null) return;
        _pools.Live.Remove(this);
        if (ReferenceEquals(_pools.Default, this)) _pools.Default = null;
    }

    /// <summary>Makes <paramref name="count"/> inactive copies of the template in advance.</summary>
    public void Preload(Template template, int count)
    {
        var queue = QueueOf(template);
        for (var i = 0; i < count; i++)
        {
            var copy = World.Instantiate(template, Holder.Transform);
            copy.SetActive(false);
            _origins[copy] = queue;
            queue.Enqueue(copy);
        }
    }

    public SceneObject? Get(Template template) => Get(template, (Transform?)null);

    /// <summary>
    /// A copy under <paramref name="parent"/> (the scene's root when null) at the parent's own place, as a copy made
    /// there from the template stands (templates carry no pose of their own): rows, icons and other interface
    /// elements, which their parent then lays out.
    /// </summary>
    public SceneObject? Get(Template template, Transform? parent)
    {
        var queue = QueueOf(template);
        if (queue.Count == 0) return Made(World.Instantiate(template, parent), queue);
        if (Reused(queue) is not { } pooled) return null;
        pooled.Transform.SetParent(parent, keepWorldPose: false);
        pooled.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        pooled.SetActive(true);
        return pooled;
    }

    /// <summary>
    /// With <paramref name="instantiateInWorldSpace"/> false the copy is placed at the parent's position
    /// with the parent's rotation (templates carry no pose of their own), with it true at the world's origin.
    /// </summary>
    public SceneObject? Get(Template template, Transform? parent, bool instantiateInWorldSpace) =>
        instantiateInWorldSpace ? Get(template, Vector3.Zero, Quaternion.Identity, parent) : Get(template, parent);

    /// <summary>A copy under <paramref name="parent"/> at a pose in world space.</summary>
    public SceneObject? Get(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var queue = QueueOf(template);
        if (queue.Count == 0) return Made(World.Instantiate(template, position, rotation, parent), queue);
        if (Reused(queue) is not { } pooled) return null;
        // Parented as a new copy is, so its scale is the template's under any parent, whichever it came back from.
        pooled.Transform.SetParent(parent, keepWorldPose: false);
        pooled.Transform.SetPositionAndRotation(position, rotation);
        pooled.SetActive(true);
        return pooled;
    }

    private SceneObject Made(SceneObject copy, Queue<SceneObject> queue)
    {
        _origins[copy] = queue;
        return copy;
    }

    private static SceneObject? Reused(Queue<SceneObject> queue)
    {
        var pooled = queue.Dequeue();
        if (!pooled.IsDestroying) return pooled;
        Debugger.Sink.Write(DebugLogLevel.Warning, "Dequeued object is null", null);
        return null;
    }

    public T? Get<T>(Template template) where T : class => Get(template)?.GetComponent<T>();
    public T? Get<T>(Template template, Transform? parent) where T : class => Get(template, parent)?.GetComponent<T>();
    public T? Get<T>(Template template, Transform? parent, bool instantiateInWorldSpace) where T : class
        => Get(template, parent, instantiateInWorldSpace)?.GetComponent<T>();
    public T? Get<T>(Template template, Vector3 position, Quaternion rotation, Transform? parent) where T : class
        => Get(template, position, rotation, parent)?.GetComponent<T>();

    /// <summary>Gives a copy back at once, or after <paramref name="delay"/> seconds of scaled game time.</summary>
    public void Reclaim(SceneObject go, float delay = 0)
    {
        if (delay >= float.Epsilon)
        {
            StartRoutine(ReclaimLater(go, delay));
            return;
        }
        if (go.IsDestroying) return;
        if (_origins.TryGetValue(go, out var queue))
        {
            go.SetActive(false);
            // Its local pose is kept: the next request places it afresh under its new parent.
            go.Transform.SetParent(Holder.Transform, keepWorldPose: false);
            if (!queue.Contains(go)) queue.Enqueue(go);
        }
        else
        {
            go.Destroy();
        }
    }

    public void Reclaim<T>(T component, float delay = 0) where T : Component => Reclaim(component.SceneObject, delay);

    private IEnumerator ReclaimLater(SceneObject go, float delay)
    {
        yield return Wait.Seconds(delay);
        if (!go.IsDestroying) Reclaim(go, 0);
    }

    private Queue<SceneObject> QueueOf(Template template)
    {
        if (!_queues.TryGetValue(template, out var queue))
        {
            queue = new Queue<SceneObject>();
            _queues.Add(template, queue);
        }
        return queue;
    }

    private SceneObject Holder
    {
        get
        {
            if (_holder == null || _holder.IsDestroying)
            {
                _holder = SceneObject.CreateChild("Free");
                _holder.SetActive(false);
            }
            return _holder;
        }
    }
}
