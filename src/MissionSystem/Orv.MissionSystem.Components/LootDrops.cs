using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Engine.Animation;

namespace Orv.MissionSystem.Abstractions;

/// <summary>Timings and distances of dropped loot views; the defaults are those of a new settings asset.</summary>
public sealed class LootViewConfig
{
    /// <summary>Flight time from start to landing, seconds.</summary>
    public float AnimDropDt { get; init; } = 1f;
    public float JumpHeight { get; init; } = 0.03f;
    /// <summary>Height profile over the normalised flight time (first component).</summary>
    public Curve? JumpCurve { get; init; }
    public int JumpCurveStopRotationKeyIndex { get; init; } = 1;
    public float StartPosRange { get; init; } = 0.3f;
    public float SpreadRadiusMin { get; init; } = 1f;
    public float SpreadRadiusMax { get; init; } = 4f;
    public float CollectDropSpeed { get; init; } = 40f;
    public float DelayBeforeCollect { get; init; } = 0.5f;
    /// <summary>Largest amount one view carries; below 1 counts as 1.</summary>
    public int MaxQuantityInBatch { get; init; } = 1;
    /// <summary>Duration of a burst of views, seconds; 0 drops all at once.</summary>
    public float LootBurstDuration { get; init; }
    /// <summary>Share of the batches dropped over the normalised burst time, 0 to 1 (first component).</summary>
    public Curve? LootBurstCurve { get; init; }
}

/// <summary>One dropped batch of loot, lying or flying until the player collects it.</summary>
public interface ILootView
{
    string ItemId { get; }
    long Count { get; }
    /// <summary>The landing point.</summary>
    Vector3 DropPos { get; }
    event Action<ILootView>? Collected;
    void Drop(Vector3 srcPos, Vector3 dstPos, long count, LootViewConfig config);
}

/// <summary>Loot views pooled per loot id.</summary>
public interface ILootViewPool
{
    /// <summary>A view of the loot id, or null when the id has no view template.</summary>
    ILootView? Get(string lootId);
    void Release(ILootView view);
}

/// <summary>Chooses where a dropped view lands.</summary>
public interface ILootViewPositioner
{
    bool TryFindDropDstPos(Vector3 srcPos, LootViewConfig config, out Vector3 dstPos);
}

/// <summary>Drops loot views at a point and tracks those waiting to be collected.</summary>
public interface ILootService
{
    /// <summary>Drops <paramref name="value"/> of the loot in batches; budgets are the caller's concern.</summary>
    void DropLoot(string id, long value, Vector3 srcPos, LootViewConfig? config);
    ICombatPlayer? Player { get; }
    /// <summary>The uncollected views of the loot id (empty when none).</summary>
    IReadOnlyList<ILootView> GetLootsById(string lootId);
}

/// <summary>Decides which loot drops where a mob is defeated.</summary>
public interface ILootDropRule
{
    /// <summary>Loot id → amount, or null when nothing drops.</summary>
    IReadOnlyDictionary<string, int>? GetLoot(ILootService? lootService, ILootStorage? lootStorage, Vector3 point);
    LootViewConfig? GetLootViewConfig();
}

/// <summary>Base of the drop rule assets.</summary>
public abstract class ALootDropRule : ILootDropRule
{
    public abstract IReadOnlyDictionary<string, int>? GetLoot(ILootService? lootService, ILootStorage? lootStorage, Vector3 point);
    public abstract LootViewConfig? GetLootViewConfig();
}
