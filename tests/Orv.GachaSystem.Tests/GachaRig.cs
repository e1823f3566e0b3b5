/*
 * Builds a working gacha system over test doubles for the other tests in this namespace. The
 * constructor sets up the ticket, the free spin and the login state, creates the system, then
 * delivers the tables as JSON text and initializes it. Tests act through Gacha and afterwards read
 * the doubles, such as the requests sent, rewards given and chests reported.
 */
using Orv.Tests.Shared;

namespace Orv.GachaSystem.Tests;

internal sealed class RecordingAnalytics : AnalyticsDouble
{
    public List<(Orv.Analytics.Abstractions.GachaChetType Type, int Count)> Chests { get; } = new();
    public override void SendGachaChest(Orv.Analytics.Abstractions.GachaChetType type, int count) => Chests.Add((type, count));
}

/// <summary>A gacha system over doubles, with the tables delivered from JSON text.</summary>
internal sealed class GachaRig
{
    /// <summary>Gacha 1 with pools A (10, weight 70) then B (11, weight 30); rewards of weight 5: A holds 3 then 4, B holds 1 then 2.</summary>
    public const string Pools = """
        { "10": { "id": 10, "gachaId": 1, "weight": 70, "name": "pool_a" },
          "11": { "id": 11, "gachaId": 1, "weight": 30, "name": "pool_b" } }
        """;

    /// <summary>
    /// Each item id is the row id plus 100, so row 2 gives heroShard 102. GachaRequirementTests
    /// replaces part of row 2 by its exact text, so a change of spacing or field order there breaks
    /// that test.
    /// </summary>
    public const string PoolRewards = """
        { "3": { "id": 3, "poolId": 10, "weight": 5, "reward": [ { "type": "hero", "id": 103, "amount": 1 } ] },
          "4": { "id": 4, "poolId": 10, "weight": 5, "reward": [ { "type": "heroShard", "id": 104, "amount": 5 } ] },
          "1": { "id": 1, "poolId": 11, "weight": 5, "reward": [ { "type": "hero", "id": 101, "amount": 1 } ] },
          "2": { "id": 2, "poolId": 11, "weight": 5, "reward": [ { "type": "heroShard", "id": 102, "amount": 10 } ] } }
        """;

    public TableCacheDouble Cache { get; } = new();
    public GameServerDouble Server { get; } = new();
    public TimeDouble Time { get; } = new();
    public InventoryDouble Inventory { get; } = new();
    public RefillablesDouble Refillables { get; } = new();
    public RewardManagerDouble Rewards { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public Runtime.GachaSystem Gacha { get; }
    public InventoryItemDouble Ticket { get; }
    public Orv.Refillables.Abstractions.RefillableModel FreeSpin { get; }

    /// <summary>
    /// The string arguments are pasted into JSON unquoted, so each must be valid JSON: an array for
    /// gachas and requirements, an object keyed by row for the tables. The expected draws in the
    /// tests depend on the default seed.
    /// </summary>
    public GachaRig(long tickets = 0, int freeSpins = 0, long seed = 12345, string gachas = "[]", int threshold = 10,
        string pools = Pools, string poolRewards = PoolRewards, string tutor = "{}", string bonuses = "{}", string loops = "{}",
        string requirements = "[]", (Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry Visitors, Orv.RequirementFactoty.Abstraction.IRequirementsFactory Factory)? kinds = null)
    {
        // Premium item 2 is the ticket. The refillable's id 1 must match freeSpinRefillableId in
        // the gacha table below.
        Ticket = Inventory.Add("premium", 2, tickets);
        FreeSpin = Refillables.Add(1, freeSpins);
        Server.InitState = GameServerDouble.State($$"""{ "seed": { "userId": "{{Guid.Empty}}", "currentSeed": {{seed}} }, "gachas": {{gachas}} }""");
        var requirementsFactory = new Orv.RequirementFactoty.Runtime.RequirementVisitorFactory(new Orv.Engine.Container());
        // Without kinds, one factory object serves as both visitor registry and requirements
        // factory. A caller's own pair replaces both together.
        Gacha = new Runtime.GachaSystem(Inventory, Refillables, Server, Cache, Time, Analytics, Rewards, new UiServices.KeyTexts(),
            kinds?.Visitors ?? requirementsFactory, kinds?.Factory ?? requirementsFactory);
        Gacha.PreInitialize();
        // The tables arrive after PreInitialize and before Initialize; keep new tables inside that
        // window.
        Cache.Deliver("gacha", $$"""{ "1": { "id": 1, "label": "heroes", "bonusThreshold": {{threshold}}, "freeSpinRefillableId": 1, "requirements": {{requirements}} } }""");
        Cache.Deliver("gachaPool", pools);
        Cache.Deliver("gachaPoolReward", poolRewards);
        Cache.Deliver("gachaTutorialReward", tutor);
        Cache.Deliver("gachaBonus", bonuses);
        Cache.Deliver("gachaBonusLoop", loops);
        Gacha.Initialize();
    }

    /// <summary>
    /// Read anew from the server double on each access. Free spins go out as gachaFreeSpin and so
    /// do not appear here.
    /// </summary>
    public List<Gacha.View.Rpc.GachaSpinArgs> Spins => Server.Args<Gacha.View.Rpc.GachaSpinArgs>("gachaSpin").ToList();
}
