using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.MissionSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.DirectControlMissionLoot.Runtime;

/// <summary>
/// Drops street-mission loot as views at a point: in batches of the view config's size, all at once or, with a
/// burst duration, spread over the following frames along the burst curve. Keeps the views that wait to be
/// collected per loot id and gives each collected view back to the pool. Budgets are the callers' concern.
/// The pool, the positioner and the player come from injection or, when the component starts, from the scene's
/// service locator; without a pool nothing drops. A burst stops when the component is disabled.
/// </summary>
public sealed class LootService : Component, ILootService, IService
{
    private readonly Dictionary<string, List<ILootView>> _uncollected = new(StringComparer.Ordinal);
    private readonly List<Burst> _bursts = new();
    private readonly Action<ILootView> _onCollected;
    private ILootViewPool _pool = null!;
    private ILootViewPositioner _positioner = null!;

    public LootService() => _onCollected = OnCollected;

    /// <summary>The view config of drops that name none (a setting of the scene object).</summary>
    public LootViewConfig? DefaultLootViewConfig { get; set; }

    public ICombatPlayer? Player { get; private set; }

    /// <summary>Bursts still dropping.</summary>
    public int RunningBursts => _bursts.Count;

    public void Inject(ILootViewPool pool, ILootViewPositioner positioner, ICombatPlayer player)
    {
        _pool = pool;
        _positioner = positioner;
        Player = player;
    }

    protected override void Update() => Tick(World.Time.DeltaTime);

    /// <summary>The mission is over: bursts stop and every view still on the ground or in flight goes back to the pool, uncollected.</summary>
    protected override void OnDisable()
    {
        _bursts.Clear();
        ReleaseAll();
    }

    /// <summary>Gives every uncollected view back to the pool without collecting it (a view is collected at most once).</summary>
    public void ReleaseAll()
    {
        foreach (var list in _uncollected.Values)
        {
            foreach (var view in list)
            {
                view.Collected -= _onCollected;
                _pool.Release(view);
            }
            list.Clear();
        }
    }

    public void DropLoot(string id, long value, Vector3 srcPos, LootViewConfig? config)
    {
        config ??= DefaultLootViewConfig;
        if (LootBatches.IsEmptyId(id))
        {
            Debugger.LogError("Loot id is null or empty");
            return;
        }
        if (value <= 0) return;
        if (config == null)
        {
            Debugger.LogError("LootViewConfig is null");
            return;
        }
        var batch = Math.Max(1, config.MaxQuantityInBatch);
        if (config.LootBurstDuration <= 0 || config.LootBurstCurve is not { KeyCount: > 0 })
        {
            DropBatches(id, value, srcPos, config, batch, long.MaxValue, out _);
            return;
        }
        var burst = new Burst(id, value, srcPos, config, batch);
        if (!Step(burst, 0f)) _bursts.Add(burst);
    }

    public IReadOnlyList<ILootView> GetLootsById(string lootId) =>
        _uncollected.TryGetValue(lootId, out var views) ? views : Array.Empty<ILootView>();

    /// <summary>Advances the running bursts by one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Tick(float deltaTime)
    {
        for (var i = _bursts.Count - 1; i >= 0; i--)
        {
            if (i >= _bursts.Count) continue;
            if (Step(_bursts[i], deltaTime)) _bursts.RemoveAt(i);
        }
    }

    // One frame of a burst: drops the batches the curve asks for by now; true when the burst is over.
    private bool Step(Burst burst, float deltaTime)
    {
        if (burst.Elapsed >= burst.Duration || burst.Dropped >= burst.Total || burst.Remaining <= 0)
        {
            burst.Remaining = DropBatches(burst.Id, burst.Remaining, burst.Source, burst.Config, burst.BatchSize, long.MaxValue, out _);
            return true;
        }
        var curve = burst.Config.LootBurstCurve!;
        var target = LootBatches.BurstTarget(burst.Elapsed, burst.Duration, t => curve.Evaluate(t).X, burst.Total);
        if (target > burst.Dropped)
        {
            burst.Remaining = DropBatches(burst.Id, burst.Remaining, burst.Source, burst.Config, burst.BatchSize, target - burst.Dropped, out var dropped);
            burst.Dropped += dropped;
        }
        burst.Elapsed += deltaTime;
        return false;
    }

    // Drops up to maxBatches batches of at most batchSize each; returns what remains.
    private long DropBatches(string id, long remaining, Vector3 srcPos, LootViewConfig config, int batchSize, long maxBatches, out long dropped)
    {
        for (dropped = 0; dropped < maxBatches && remaining > 0; dropped++)
        {
            var count = Math.Min(remaining, batchSize);
            DropLootView(id, count, srcPos, config);
            remaining -= count;
        }
        return remaining;
    }

    private void DropLootView(string id, long count, Vector3 srcPos, LootViewConfig config)
    {
        if (!_positioner.TryFindDropDstPos(srcPos, config, out var dstPos))
        {
            Debugger.LogError("Can't find drop position");
            dstPos = srcPos;
        }
        var view = _pool.Get(id);
        if (view == null) return;
        view.Drop(srcPos, dstPos, count, config);
        view.Collected += _onCollected;
        if (!_uncollected.TryGetValue(id, out var list)) _uncollected[id] = list = new List<ILootView>();
        list.Add(view);
    }

    private void OnCollected(ILootView view)
    {
        view.Collected -= _onCollected;
        if (_uncollected.TryGetValue(view.ItemId, out var list))
        {
            var index = list.IndexOf(view);
            if (index >= 0)
            {
                list[index] = list[^1];
                list.RemoveAt(list.Count - 1);
            }
        }
        _pool.Release(view);
    }

    private sealed class Burst(string id, long value, Vector3 source, LootViewConfig config, int batchSize)
    {
        public string Id { get; } = id;
        public Vector3 Source { get; } = source;
        public LootViewConfig Config { get; } = config;
        public int BatchSize { get; } = batchSize;
        public float Duration { get; } = Math.Max(0f, config.LootBurstDuration);
        public long Total { get; } = LootBatches.TotalBatches(value, batchSize);
        public long Remaining { get; set; } = value;
        public long Dropped { get; set; }
        public float Elapsed { get; set; }
    }
}
