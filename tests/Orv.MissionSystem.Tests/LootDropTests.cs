/*
 * Checks how loot becomes dropped views, from the rules that choose it to the point where it
 * lands. LootService runs without a scene: the Service helper hands it a Pool, a Positioner and
 * optionally a Player, and the tests read back what those doubles recorded. A plain DropLoot fills
 * Pool.Made within the call, while a burst needs Tick calls to make progress. The rule tests call
 * GetLoot directly, with a fixed roll where chance matters, and the landing test passes delegates
 * to LootViewPositioner.TryFind in place of its random, mesh and visibility steps.
 */
using System.Numerics;
using Orv.Core.Abstractions;
using Orv.DirectControlMissionLoot.Rules;
using Orv.DirectControlMissionLoot.Runtime;
using Orv.Engine.Animation;
using Orv.MissionSystem.Abstractions;

namespace Orv.MissionSystem.Tests;

public sealed class LootDropTests
{
    /// <summary>
    /// Stores the arguments of the last Drop and does not move or time anything. A pickup happens
    /// when a test calls Collect, which raises Collected to whoever subscribed.
    /// </summary>
    private sealed class View(string id) : ILootView
    {
        public string ItemId => id;
        public long Count { get; private set; }
        public Vector3 DropPos { get; private set; }
        public Vector3 Source { get; private set; }
        public event Action<ILootView>? Collected;

        public void Drop(Vector3 srcPos, Vector3 dstPos, long count, LootViewConfig config)
        {
            Source = srcPos;
            DropPos = dstPos;
            Count = count;
        }

        public void Collect() => Collected?.Invoke(this);
    }

    /// <summary>Views for "cash" and "medkit"; any other id has no template.</summary>
    private sealed class Pool : ILootViewPool
    {
        public List<View> Made { get; } = new();
        public List<ILootView> Released { get; } = new();

        public ILootView? Get(string lootId)
        {
            // Returning null for other ids is what drives the "unknown" case, and such a request
            // leaves Made untouched.
            if (lootId is not ("cash" or "medkit")) return null;
            var view = new View(lootId);
            Made.Add(view);
            return view;
        }

        public void Release(ILootView view) => Released.Add(view);
    }

    private sealed class Positioner(bool finds) : ILootViewPositioner
    {
        public bool TryFindDropDstPos(Vector3 srcPos, LootViewConfig config, out Vector3 dstPos)
        {
            // On failure the out value is the origin rather than the source, so a caller that
            // ignored the return value would be caught by a wrong DropPos.
            dstPos = finds ? srcPos + new Vector3(2, 0, 0) : Vector3.Zero;
            return finds;
        }
    }

    /// <summary>
    /// Supplies the health ratio to the med kit rule. The combat members do nothing, as the loot
    /// code under test works from CurrentHealth and MaxHealth.
    /// </summary>
    private sealed class Player(float current, float max) : ICombatPlayer
    {
        public CombatTeam TeamId => CombatTeam.Allies;
        public Orv.Engine.Transform? HitPoint => null;
        public Orv.Engine.Transform? TargetPoint => null;
        public void ApplyDamage(Damage damage) { }
        public bool IsFatalDamage(float damage) => false;
        public bool IsDead => current <= 0;
        public int ModifierPriority => 0;
        public Damage ModifyDamage(Damage damage) => damage;
        public bool IsAttack(IDamageable damageable) => false;
        public void SetAttackState(bool canAttack) { }
        public void AttackTo(IDamageable damageable) { }
#pragma warning disable CS0067
        /// <summary>
        /// The interface demands these events, but nothing raises them here, hence the suppressed
        /// warning.
        /// </summary>
        public event Action? Died;
        public event Action? Attack;
#pragma warning restore CS0067
        public float CurrentHealth => current;
        public float MaxHealth => max;
    }

    /// <summary>
    /// Must differ from the origin, otherwise landing at the source could not be told from the zero
    /// vector that a failed Positioner gives out.
    /// </summary>
    private static readonly Vector3 Point = new(10, 0, 5);

    /// <summary>
    /// A missing player is passed on as null on purpose; the null-forgiving mark merely quiets the
    /// compiler so that the case without a player can be tested.
    /// </summary>
    private static (LootService Service, Pool Pool) Service(bool finds = true, ICombatPlayer? player = null, LootViewConfig? fallback = null)
    {
        var pool = new Pool();
        var service = new LootService { DefaultLootViewConfig = fallback };
        service.Inject(pool, new Positioner(finds), player!);
        return (service, pool);
    }

    private static Curve Linear() => new([new CurveKey(0, Vector4.Zero), new CurveKey(1, Vector4.One)]);

    /// <summary>
    /// Seven in batches of 3 gives 3, 3 and a remainder of 1. A batch size of 0 counts as 1, and
    /// zero or negative amounts make no view.
    /// </summary>
    [Theory]
    [InlineData(7L, 3, new long[] { 3, 3, 1 })]
    [InlineData(3L, 0, new long[] { 1, 1, 1 })]
    [InlineData(0L, 3, new long[0])]
    [InlineData(-4L, 3, new long[0])]
    public void An_amount_drops_at_once_as_views_of_the_batch_size_that_wait_for_the_player(long value, int batch, long[] counts)
    {
        var (service, pool) = Service();

        // No burst is configured, so the views exist as soon as the call returns and no Tick is
        // needed.
        service.DropLoot("cash", value, Point, new LootViewConfig { MaxQuantityInBatch = batch });

        Assert.Equal(counts, pool.Made.Select(v => v.Count));
        Assert.All(pool.Made, v => Assert.Equal((Point, Point + new Vector3(2, 0, 0)), (v.Source, v.DropPos)));
        Assert.Equal(pool.Made, service.GetLootsById("cash"));
        Assert.Empty(service.GetLootsById("medkit"));
    }

    /// <summary>
    /// "_None_" counts as an empty id just as null and "" do, while "unknown" is an ordinary id
    /// that fails because the pool has no view for it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("_None_")]
    [InlineData("unknown")]
    public void An_empty_id_or_an_id_without_a_view_drops_nothing(string? id)
    {
        var (service, pool) = Service();

        service.DropLoot(id!, 5, Point, new LootViewConfig());

        Assert.Empty(pool.Made);
        Assert.Empty(service.GetLootsById(id ?? string.Empty));
    }

    [Fact]
    public void A_drop_without_a_config_takes_the_default_and_without_either_drops_nothing()
    {
        var (withDefault, pool) = Service(fallback: new LootViewConfig { MaxQuantityInBatch = 5 });
        var (without, nothing) = Service();

        // Six split by the default's batch size of 5 gives 5 and 1, which shows that the fallback
        // config was really used.
        withDefault.DropLoot("cash", 6, Point, null);
        without.DropLoot("cash", 6, Point, null);

        Assert.Equal([5L, 1L], pool.Made.Select(v => v.Count));
        Assert.Empty(nothing.Made);
    }

    [Fact]
    public void Without_a_landing_point_a_view_lands_at_its_source()
    {
        var (service, pool) = Service(finds: false);

        service.DropLoot("cash", 1, Point, new LootViewConfig());

        Assert.Equal(Point, Assert.Single(pool.Made).DropPos);
    }

    /// <summary>
    /// Three cash make three views here, so the default batch size is 1. The second Collect on the
    /// same view must change nothing: Released holds it once.
    /// </summary>
    [Fact]
    public void A_collected_view_leaves_the_waiting_list_and_goes_back_to_the_pool()
    {
        var (service, pool) = Service();
        service.DropLoot("cash", 3, Point, new LootViewConfig());
        var (first, second, third) = (pool.Made[0], pool.Made[1], pool.Made[2]);

        first.Collect();
        first.Collect();

        // The order shows removal by swapping: the last view, third, takes the slot of first,
        // turning [first, second, third] into [third, second]. Callers can't rely on drop order
        // after a pickup.
        Assert.Equal([third, second], service.GetLootsById("cash"));
        Assert.Equal([first], pool.Released);
    }

    [Fact]
    public void A_burst_drops_its_batches_along_its_curve_one_frame_behind_and_the_rest_when_its_time_is_up()
    {
        var (service, pool) = Service();
        service.DropLoot("cash", 10, Point, new LootViewConfig { LootBurstDuration = 1f, LootBurstCurve = Linear() });
        Assert.Empty(pool.Made);

        var dropped = new List<int>();
        for (var frame = 0; frame < 4; frame++)
        {
            service.Tick(0.4f);
            // With a batch size of 1 the number of views equals the amount dropped so far.
            dropped.Add(pool.Made.Count);
        }

        // Frames see 0, 0.4, 0.8 and then the end: 0, 4, 8, then all 10.
        Assert.Equal([0, 4, 8, 10], dropped);
        Assert.Equal(0, service.RunningBursts);
    }

    /// <summary>
    /// The flat burst sees 0, 0.6 and then 1.2 seconds, so the third Tick passes its duration of 1
    /// and releases all 4 as two views of 2. The medkit config has a duration but no curve, and
    /// drops inside DropLoot.
    /// </summary>
    [Fact]
    public void A_burst_whose_curve_stays_at_zero_drops_everything_at_its_end_and_one_without_keys_drops_at_once()
    {
        var (service, pool) = Service();
        var flat = new Curve([new CurveKey(0, Vector4.Zero), new CurveKey(1, Vector4.Zero)]);
        service.DropLoot("cash", 4, Point, new LootViewConfig { LootBurstDuration = 1f, LootBurstCurve = flat, MaxQuantityInBatch = 2 });
        service.DropLoot("medkit", 2, Point, new LootViewConfig { LootBurstDuration = 1f });

        Assert.Equal(["medkit", "medkit"], pool.Made.Select(v => v.ItemId));
        service.Tick(0.6f);
        service.Tick(0.6f);
        // The two views counted here are the medkits; no cash has appeared yet.
        Assert.Equal(2, pool.Made.Count);
        service.Tick(0.6f);
        Assert.Equal([2L, 2L], pool.Made.Where(v => v.ItemId == "cash").Select(v => v.Count));
    }

    /// <summary>
    /// Cash adds up to 5 + 3 = 8. One zero amount or "_None_" id voids the whole rule, including
    /// its valid entries. Repeated calls return the same dictionary instance, so a caller that
    /// changed it would change later results too.
    /// </summary>
    [Fact]
    public void A_fixed_rule_sums_its_entries_per_loot_id_and_an_empty_or_zero_entry_makes_it_yield_nothing()
    {
        var config = new LootViewConfig();
        var rule = new FixedLootRule { Loot = [new("cash", 5), new("medkit", 1), new("cash", 3)], LootViewConfig = config };

        Assert.Equal(new Dictionary<string, int> { ["cash"] = 8, ["medkit"] = 1 }, rule.GetLoot(null, null, Point));
        Assert.Same(rule.GetLoot(null, null, Point), rule.GetLoot(null, null, Point));
        Assert.Same(config, rule.GetLootViewConfig());
        Assert.Null(new FixedLootRule { Loot = [new("cash", 5), new("medkit", 0)] }.GetLoot(null, null, Point));
        Assert.Null(new FixedLootRule { Loot = [new("_None_", 5)] }.GetLoot(null, null, Point));
    }

    /// <summary>
    /// Probability runs from 1 at no health to 0 at full health, and the fixed roll takes the place
    /// of chance.
    /// </summary>
    private static MedKitByPlayerHpLootRule MedKit(float roll, float radius = 0) => new()
    {
        LootId = "medkit", Amount = 1, DropProbabilityIf0 = 1f, DropProbabilityIf100 = 0f, DontDropRadius = radius, Random = () => roll,
    };

    /// <summary>
    /// Initialized without a mission, so the medkit limit of 3 comes from the catalog, which has to
    /// be injected first.
    /// </summary>
    private static LootStorage Storage()
    {
        var storage = new LootStorage();
        storage.Inject(new Catalog());
        storage.Initialize(null);
        return storage;
    }

    /// <summary>
    /// At half health the probability is 0.5, so 0.49 drops and 0.51 does not. A roll equal to the
    /// probability still drops, as the row with 0 health and roll 1 shows. Health of 150 counts as
    /// full: unclamped, the probability would be -0.5 and a roll of 0 would fail.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.49f, true)]
    [InlineData(50f, 0.51f, false)]
    [InlineData(0f, 1f, true)]
    [InlineData(100f, 0.001f, false)]
    [InlineData(150f, 0f, true)]
    public void A_med_kit_drops_with_a_probability_that_falls_as_the_player_health_rises(float health, float roll, bool drops)
    {
        var (service, _) = Service(player: new Player(health, 100f));

        var loot = MedKit(roll).GetLoot(service, Storage(), Point);

        Assert.Equal(drops, loot != null);
        if (drops) Assert.Equal(new Dictionary<string, int> { ["medkit"] = 1 }, loot);
    }

    [Fact]
    public void A_med_kit_is_not_dropped_near_an_uncollected_one_nor_beyond_its_budget_nor_without_a_player()
    {
        var (service, pool) = Service(player: new Player(10f, 100f));
        var storage = Storage();
        service.DropLoot("medkit", 1, Point, new LootViewConfig());
        var lying = pool.Made[0].DropPos;

        // Distance is measured to where the waiting view landed, not to where it was dropped from:
        // 2.9 is inside the radius of 3 and 3.1 is outside. A roll of 0 keeps chance from being
        // the reason for a null.
        Assert.Null(MedKit(0f, radius: 3f).GetLoot(service, storage, lying + new Vector3(0, 0, 2.9f)));
        Assert.NotNull(MedKit(0f, radius: 3f).GetLoot(service, storage, lying + new Vector3(0, 0, 3.1f)));
        storage.IncrementValue("medkit", 3);
        Assert.Null(MedKit(0f).GetLoot(service, storage, Point));
        // This call and the next take a fresh storage, since the shared one has just used up its
        // three medkits and would give null by itself. A maximum health of 0 yields nothing.
        Assert.Null(MedKit(0f).GetLoot(Service(player: new Player(10f, 0f)).Service, Storage(), Point));
        Assert.Null(MedKit(0f).GetLoot(Service().Service, Storage(), Point));
        Assert.Null(MedKit(0f).GetLoot(null, storage, Point));
    }

    [Fact]
    public void The_landing_search_takes_the_first_visible_point_the_ninth_sample_unseen_and_fails_off_the_mesh()
    {
        var config = new LootViewConfig { SpreadRadiusMin = 2f, SpreadRadiusMax = 2f };
        var samples = 0;
        // Accepts a sample just when the search passes its own alignment distance, and lifts the
        // point to Y = 1 so the result can be told from the raw candidate.
        LootViewPositioner.MeshSample onMesh = (Vector3 candidate, float distance, out Vector3 point) =>
        {
            samples++;
            point = candidate with { Y = 1f };
            return distance == LootViewPositioner.MAX_ALIGNMENT_DISTANCE;
        };

        // Both radii are 2 and the random value is 0, which puts the candidate at (0, 0, 2).
        // Nothing hides it, so one sample is enough.
        Assert.True(LootViewPositioner.TryFind(Vector3.Zero, config, () => 0f, onMesh, (_, _) => false, out var seen));
        Assert.Equal((new Vector3(0, 1, 2), 1), (seen, samples));

        samples = 0;
        // Every point is reported as hidden here. The search still succeeds by accepting its ninth
        // sample without regard to sight, so loot lands somewhere on the mesh.
        Assert.True(LootViewPositioner.TryFind(Vector3.Zero, config, () => 0.25f, onMesh, (_, _) => true, out var unseen));
        Assert.Equal(9, samples);
        Assert.Equal(2f, new Vector2(unseen.X, unseen.Z).Length(), 3);

        LootViewPositioner.MeshSample noMesh = (Vector3 _, float _, out Vector3 point) =>
        {
            point = Vector3.One;
            return false;
        };
        // The sampler writes Vector3.One before failing and the source is Vector3.One as well, so
        // a zero result proves that neither leaks out.
        Assert.False(LootViewPositioner.TryFind(Vector3.One, config, () => 0.5f, noMesh, (_, _) => false, out var none));
        Assert.Equal(Vector3.Zero, none);
    }
}
