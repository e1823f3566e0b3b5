/*
 * Checks the loot budget of LootStorage, the batch arithmetic of LootBatches and the way
 * CombatLootUtils.DropLoot cuts a drop to that budget. The Storage helper builds a mission from
 * JSON limits, injects a catalog and then initializes the storage with the mission. Tests collect
 * through IncrementValue and read the effect through GetValue, HaveBudgetFor, the change event and
 * the mission reward.
 */
using Orv.DirectControlMissionLoot.Runtime;
using Orv.MissionSystem.Abstractions;
using Orv.MissionSystem.Runtime.Models;
using Orv.SimpleDebugger.Runtime;
using ZoServer.View;

namespace Orv.MissionSystem.Tests;

public sealed class LootTests
{
    /// <summary>
    /// The limits text is spliced unquoted into the mission JSON, so it has to be a JSON array. The
    /// default caps material 1 at 50, which is the resource that collected "cash" is paid as.
    /// </summary>
    private static LootStorage Storage(string limits = """[{"type":"material","id":1,"amount":50}]""", Catalog? catalog = null)
    {
        var model = MissionSystemTests.Read<DirectControlMissionModel>("""{"id":1,"sceneName":"s","additionalRewardLimit":""" + limits + "}");
        var mission = new DirectControlMission(new MissionInfo(1, 3, 0, 1, "", "", new Orv.RequirementSystem.Abstractions.Requirements(0), false), model,
            new MissionServices(null, new Orv.Engine.ScenePart<ILootStorage>()));
        var storage = new LootStorage();
        storage.Inject(catalog ?? new Catalog());
        storage.Initialize(mission);
        return storage;
    }

    /// <summary>
    /// The second 30 meets a remainder of 20, so 20 is accepted and returned. The event carries the
    /// capped total, 50, rather than the 60 asked for.
    /// </summary>
    [Fact]
    public void Collections_stop_at_the_mission_limit_and_the_reward_reports_the_capped_count()
    {
        var storage = Storage();
        var changes = new List<(string, long, long)>();
        storage.LootValueChanged += (id, old, now) => changes.Add((id, old, now));

        Assert.Equal(30, storage.IncrementValue("cash", 30));
        Assert.Equal(20, storage.IncrementValue("cash", 30));

        Assert.Equal(50, storage.GetValue("cash"));
        Assert.False(storage.HaveBudgetFor("cash", 10, out var allowed));
        Assert.Equal(0, allowed);
        Assert.Equal([("cash", 0L, 30L), ("cash", 30L, 50L)], changes);
        Assert.Equal([new ResourceView(1, "material", 50)], storage.GetMissionLootReward());
    }

    /// <summary>
    /// A resource that the mission limits leave out has a budget of zero, not an unlimited one. The
    /// event still fires, with 0 as both old and new value, so listeners must cope with a change
    /// that changes nothing.
    /// </summary>
    [Fact]
    public void Server_backed_loot_the_limits_do_not_name_has_no_budget_but_still_reports_the_change()
    {
        var storage = Storage();
        var changes = new List<(string, long, long)>();
        storage.LootValueChanged += (id, old, now) => changes.Add((id, old, now));

        Assert.False(storage.HaveBudgetFor("gold", 5, out var allowed));
        Assert.Equal(0, allowed);
        Assert.Equal(0, storage.IncrementValue("gold", 5));
        Assert.Equal([("gold", 0L, 0L)], changes);
        Assert.Empty(storage.GetMissionLootReward());
    }

    /// <summary>
    /// The answer is true while anything is left, even if less than asked: 45 of 50 cash collected
    /// and 20 wanted allows 5. Ammo has no limit, and medkit stops at 3.
    /// </summary>
    [Theory]
    [InlineData("cash", 45, 20, true, 5)]
    [InlineData("cash", 0, 80, true, 50)]
    [InlineData("ammo", 1000, 7, true, 7)]
    [InlineData("medkit", 2, 5, true, 1)]
    [InlineData("medkit", 3, 1, false, 0)]
    public void The_budget_allows_what_is_left_under_the_limit(string id, long collected, long value, bool expected, long expectedAllowed)
    {
        var storage = Storage();
        storage.IncrementValue(id, collected);

        Assert.Equal(expected, storage.HaveBudgetFor(id, value, out var allowed));
        Assert.Equal(expectedAllowed, allowed);
    }

    [Fact]
    public void A_consumable_limit_replaces_a_mission_limit_and_unbudgeted_loot_is_never_paid()
    {
        var catalog = new Catalog();
        // Added before Storage runs, so the entry is in place whenever the storage reads the
        // catalog. Its limit of 10 wins over the mission's 50.
        catalog.Consumables.Add(new CombatConsumable("cash", 10));
        var storage = Storage(catalog: catalog);

        storage.IncrementValue("cash", 30);
        storage.IncrementValue("ammo", 500);

        Assert.Equal(10, storage.GetValue("cash"));
        Assert.Equal(500, storage.GetValue("ammo"));
        // Ammo was collected without a limit, yet it is absent from the reward.
        Assert.Equal([new ResourceView(1, "material", 10)], storage.GetMissionLootReward());
    }

    /// <summary>
    /// Use takes from the collected count and is refused when the count is too low, so the count
    /// does not go below zero.
    /// </summary>
    [Fact]
    public void Using_loot_needs_enough_collected()
    {
        var storage = Storage();

        Assert.False(storage.TryUse("medkit", 1));
        storage.IncrementValue("medkit", 1);
        Assert.True(storage.TryUse("medkit", 1));
        Assert.Equal(0, storage.GetValue("medkit"));
        Assert.False(storage.TryUse("medkit", 1));
    }

    /// <summary>
    /// An exact multiple leaves no empty last batch, and a batch size of 0 is treated as 1 instead
    /// of looping or dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(7, 3, new long[] { 3, 3, 1 })]
    [InlineData(7, 0, new long[] { 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(6, 3, new long[] { 3, 3 })]
    [InlineData(0, 3, new long[0])]
    public void An_amount_drops_in_batches_of_the_batch_size(long value, int batch, long[] expected) =>
        Assert.Equal(expected, LootBatches.Split(value, batch));

    /// <summary>
    /// The result is the total that should have dropped by now, not the increment. Reaching the
    /// duration releases everything whatever the curve says, and a duration of 0 is over at once.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 10, 0)]
    [InlineData(1.9f, 2f, 10, 0)]
    [InlineData(2f, 2f, 10, 10)]
    [InlineData(0f, 0f, 10, 10)]
    public void A_curve_that_stays_at_zero_drops_everything_when_the_burst_ends(float elapsed, float duration, long total, long expected) =>
        Assert.Equal(expected, LootBatches.BurstTarget(elapsed, duration, _ => 0f, total));

    /// <summary>
    /// Fractions round down: 0.95 of 10 is 9.5 and gives 9. Past the end the target stays at the
    /// total.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5)]
    [InlineData(0.95f, 9)]
    [InlineData(1.5f, 10)]
    public void A_linear_curve_drops_batches_in_step_with_the_time(float elapsed, long expected) =>
        Assert.Equal(expected, LootBatches.BurstTarget(elapsed, 1f, t => t, 10));
    /// <summary>
    /// A drop is cut to the budget; a budget used up is reported, while loot the mission grants none of at all (a
    /// practice run, a mission whose limits name no such loot) drops nothing without a word.
    /// </summary>
    [Theory]
    [InlineData("cash", 45, 20, 5, false)]
    [InlineData("cash", 50, 20, 0, true)]
    [InlineData("gold", 0, 20, 0, false)]
    public void A_drop_is_cut_to_the_budget_and_only_a_used_up_budget_is_reported(string id, long collected, long amount, long dropped, bool reported)
    {
        var storage = Storage();
        storage.IncrementValue(id, collected);
        var drops = new Drops();
        var lines = new List<string>();
        // Capture covers just the drop, so anything logged while collecting above stays out of the
        // lines.
        using (Debugger.Capture(new LineHost(lines)))
            CombatLootUtils.DropLoot(drops, storage, id, amount, System.Numerics.Vector3.Zero, null);

        // Summing treats a drop of zero and no call at all alike; both count as nothing dropped.
        Assert.Equal(dropped, drops.Dropped.Where(d => d.Id == id).Sum(d => d.Value));
        Assert.Equal(reported ? ["Can't drop " + id + ", limit reached"] : [], lines);
    }

    /// <summary>
    /// Records the requested amounts without making views, which isolates the cut that
    /// CombatLootUtils applies before it calls the service.
    /// </summary>
    private sealed class Drops : ILootService
    {
        public List<(string Id, long Value)> Dropped { get; } = new();
        public void DropLoot(string id, long value, System.Numerics.Vector3 srcPos, LootViewConfig? config) => Dropped.Add((id, value));
        public Orv.Core.Abstractions.ICombatPlayer? Player => null;
        public IReadOnlyList<ILootView> GetLootsById(string lootId) => [];
    }
}
