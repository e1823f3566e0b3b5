/*
 * Times two item paths: a requirement dispatcher checking 1,000 listeners, and the drawing of
 * 10,000 loot boxes. Setup registers a visitor that compares progress with operands, fills the
 * dispatcher and runs one check, then builds the box and its drop tables as plain models. After
 * that the requirements' progress and the models stay unchanged, so each measured call gets the
 * same input.
 */
using BenchmarkDotNet.Attributes;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementFactoty.Runtime;
using Orv.RequirementSystem.Abstractions;
using Orv.RequirementSystem.Runtime;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.Bench;

/// <summary>
/// The items module's hot paths: one dispatcher pass over 1,000 listeners of 3 requirements each (target: under
/// 0.5 ms, no allocation once sorted) and the opening of 10,000 random loot boxes whose entries draw from a
/// three-level drop table (target: under 20 ms).
/// </summary>
[MemoryDiagnoser]
public class ItemsBenchmarks
{
    private sealed class CountVisitor : RequirementVisitorBase<IRequirement>
    {
        /// <summary>
        /// Args may be absent, in which case the operator and operands go to Evaluate as null.
        /// </summary>
        public override bool Check(IRequirement requirement) =>
            RequirementOperator.Evaluate(requirement.Progress, requirement.Args?.Operator, requirement.Args?.Operands);
    }

    private Orv.Engine.HeadlessHost _host = null!;
    private RequirementDispatcher _dispatcher = null!;
    private int _calls;
    private LootBoxRandomModel _box = null!;
    private Dictionary<int, RewardDropTableModel> _tables = null!;
    /// <summary>
    /// A fixed id, since it is an input to the draw; a new one for each run would change what is
    /// being timed.
    /// </summary>
    private readonly Guid _operation = Guid.Parse("6d1f0a5e-0b7e-4a7e-9d55-2f2f6b0f3c11");

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [GlobalSetup]
    public void Setup()
    {
        _host = new Orv.Engine.HeadlessHost();
        _dispatcher = new RequirementDispatcher(_host.World.Scheduler);
        var factory = new RequirementVisitorFactory();
        factory.RegisterVisitor(RequirementKinds.GachaUse, () => new CountVisitor());
        var args = new RequirementArgs { Operator = "ge", Operands = [1] };
        for (var i = 0; i < 1000; i++)
        {
            var list = new List<IRequirement>();
            for (var r = 0; r < 3; r++)
            {
                var requirement = new Requirement(RequirementKinds.GachaUse, args).UseFactory(factory);
                // Every fourth listener has its last requirement at 0 against an operand of 1, and
                // the other 750 have all three at 1. Placing the unmet one last means that a
                // front-to-back check still has to visit all three.
                requirement.SetProgress(i % 4 == 0 && r == 2 ? 0 : 1);
                list.Add(requirement);
            }
            // Priorities are added in the order 0, 1, 2, 0, 1, 2, so the listeners don't arrive
            // grouped by priority.
            _dispatcher.AddListener(new Requirements(list), () => _calls++, (Priority)(i % 3));
        }
        // The first check takes the one-time sorting out of the measured passes.
        _dispatcher.Check();

        // A next of 0 means that the outcome ends the chain; other values name the table to draw
        // from afterwards.
        static WeightedRewardModel Outcome(int weight, int id, int next) => new()
        {
            Weight = weight,
            Rewards = [new RewardValue("material", id, 1)],
            RewardDropTables = next == 0 ? [] : [new RewardIdAmount { Id = next, Amount = 1 }],
        };
        // Table 1 leads to 2, and 2 to 3, whose outcomes all end, so the chain can't loop. In
        // table 1, outcomes with 8 of the 10 weight go on to table 2 and the last one, with weight
        // 2, stops there.
        _tables = new Dictionary<int, RewardDropTableModel>
        {
            [1] = new() { Id = 1, Reward = [Outcome(5, 1, 2), Outcome(3, 2, 2), Outcome(2, 3, 0)] },
            [2] = new() { Id = 2, Reward = [Outcome(5, 4, 3), Outcome(5, 5, 3)] },
            [3] = new() { Id = 3, Reward = [Outcome(1, 6, 0), Outcome(1, 7, 0), Outcome(2, 8, 0)] },
        };
        // The three entries cover different shapes: a reward plus the full chain from table 1, a
        // reward alone, and a shorter chain that starts at table 2.
        _box = new LootBoxRandomModel
        {
            Id = 1,
            Reward =
            [
                new LootBoxRandomReward { Chance = 1, Rewards = [new RewardValue("premium", 1, 1)], RewardDropTables = [new RewardIdAmount { Id = 1, Amount = 1 }] },
                new LootBoxRandomReward { Chance = 0.5f, Rewards = [new RewardValue("material", 9, 2)], RewardDropTables = [] },
                new LootBoxRandomReward { Chance = 0.1f, Rewards = [], RewardDropTables = [new RewardIdAmount { Id = 2, Amount = 1 }] },
            ],
        };
    }

    [Benchmark]
    public void DispatcherPass_1000x3() => _dispatcher.Check();

    [Benchmark]
    public int OpenLootBoxes_10000() =>
        LootBoxDraw.ChanceRewards(12345, _operation, 1, 10_000, _box, _tables)!.Count;
}
