/*
 * Pins down how loot box contents follow from a seed, an operation id and a running counter, so
 * that an opening can be repeated exactly. Reference computes the random number independently, and
 * the tests on chance rolls and drop tables use it to predict the winners while counting the
 * counters by hand. Entry, Outcome and R build small configurations, and Text flattens a result
 * into a string such as "material:1x3" for comparison. Other tests cover weighted picks, merging,
 * nesting depth, choice boxes and failed openings.
 */
using System.Text;
using Orv.Inventory.Abstractions;
using Randomizer.Random.Generator;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.Items.Tests;

public class LootBoxDrawTests
{
    /// <summary>
    /// Goes into the entity id and so into the hash: another value changes the draws, including the
    /// literal totals expected for seed 77.
    /// </summary>
    private static readonly Guid Operation = Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e");

    /// <summary>The generator written out from its definition: FNV-1a of the UTF-8 id, then one SplitMix64 step.</summary>
    private static double Reference(long seed, string entityId, long counter)
    {
        ulong h = 0xCBF29CE484222325UL;
        // FNV-1a mixes the byte in before multiplying; swapping the two gives a different hash.
        // The multiplication is meant to wrap at 64 bits.
        foreach (var b in Encoding.UTF8.GetBytes(entityId)) h = unchecked((h ^ b) * 0x100000001B3UL);
        // The shift keeps the low 32 bits of the hash and puts them in the upper half, away from
        // the low bits where small seeds and counters differ.
        var x = unchecked((ulong)seed ^ (ulong)counter ^ (h << 32));
        var z = unchecked(x + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        // Dropping 11 bits leaves 53, as many as a double holds exactly, so the result lies in [0,
        // 1) without rounding up to 1.
        return (z >> 11) * (1.0 / (1UL << 53));
    }

    private static RewardValue R(string type, int id, long amount) => new(type, id, amount);

    /// <summary>
    /// Each table pair is a drop table id and how many times that table is drawn when the entry
    /// wins.
    /// </summary>
    private static LootBoxRandomReward Entry(float chance, RewardValue[]? rewards = null, params (int Id, long Amount)[] tables) => new()
    {
        Chance = chance,
        Rewards = rewards ?? [],
        RewardDropTables = tables.Select(t => new RewardIdAmount { Id = t.Id, Amount = t.Amount }).ToList(),
    };

    private static WeightedRewardModel Outcome(int weight, RewardValue[]? rewards = null, params (int Id, long Amount)[] tables) => new()
    {
        Weight = weight,
        Rewards = rewards ?? [],
        RewardDropTables = tables.Select(t => new RewardIdAmount { Id = t.Id, Amount = t.Amount }).ToList(),
    };

    /// <summary>
    /// A null result and an empty one both become an empty string, so tests that care about the
    /// difference check it separately.
    /// </summary>
    private static string Text(IEnumerable<Orv.Reward.Abstractions.IReward>? rewards) => string.Join(" ", rewards?.Select(r => r.ToString()) ?? []);

    [Theory]
    [InlineData(0L, "0f8fad5b-d9cb-469f-a165-70867728950e:1", 1L)]
    [InlineData(123456789L, "0f8fad5b-d9cb-469f-a165-70867728950e:42", 7L)]
    [InlineData(-5L, "ключ:3", long.MaxValue)]
    public void Draws_follow_the_generator_definition(long seed, string entity, long counter)
    {
        // The doubles are compared without tolerance, because a difference in the last bit could
        // already flip a roll. The Cyrillic id has two-byte UTF-8 letters, which a hash over
        // characters would get wrong.
        var expected = Reference(seed, entity, counter);
        Assert.Equal(expected, CounterBasedRandomGenerator.NextDouble(seed, entity, counter));
        // The second entry point takes an id already hashed by StringToLong and must give the same
        // number as the string form.
        Assert.Equal(expected, LootBoxDraw.NextDouble(seed, CounterBasedRandomGenerator.StringToLong(entity), counter));
    }

    [Fact]
    public void The_entity_id_is_the_guid_and_the_box_id() =>
        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e:12", LootBoxDraw.EntityId(Operation, 12));

    [Fact]
    public void Chance_rolls_number_their_draws_box_by_box_and_a_zero_chance_uses_up_its_counter()
    {
        const long seed = 987654321;
        // The first entry can't win, yet it takes counters 1 and 4; if it were skipped, the later
        // entries would read other numbers.
        var box = new LootBoxRandomModel { Id = 5, Reward = [Entry(0, [R("material", 1, 1)]), Entry(0.5f, [R("material", 2, 1)]), Entry(0.25f, [R("premium", 1, 1)])] };
        var content = LootBoxDraw.ChanceRewards(seed, Operation, 5, 2, box, null)!;

        var entity = LootBoxDraw.EntityId(Operation, 5);
        long bricks = 0, gems = 0;
        for (var b = 0; b < 2; b++)
        {
            // With three entries per box, entry n of box b (from zero) uses counter b * 3 + n:
            // bricks read 2 and 5, gems 3 and 6. The comparison is strict, so a roll equal to the
            // chance loses.
            if (Reference(seed, entity, b * 3 + 2) < 0.5) bricks++;
            if (Reference(seed, entity, b * 3 + 3) < 0.25) gems++;
        }
        // Entries without a win are left out instead of appearing with amount zero.
        var expected = new List<string>();
        if (bricks > 0) expected.Add($"material:2x{bricks}");
        if (gems > 0) expected.Add($"premium:1x{gems}");
        Assert.Equal(string.Join(" ", expected), Text(content));
    }

    [Fact]
    public void Drop_tables_draw_after_the_last_chance_roll_level_by_level()
    {
        const long seed = 31337;
        // Two boxes of three entries use counters 1 to 6; entry 1 of every box refers to table A twice, entry 3 to table B once.
        var box = new LootBoxRandomModel { Id = 9, Reward = [Entry(1, null, (10, 2)), Entry(0), Entry(1, null, (20, 1))] };
        // Table 10 either ends with material 1 or gives material 2 and refers on to table 30,
        // which makes a second level of draws.
        var tables = new Dictionary<int, RewardDropTableModel>
        {
            [10] = new() { Id = 10, Reward = [Outcome(1, [R("material", 1, 1)]), Outcome(1, [R("material", 2, 1)], (30, 1))] },
            [20] = new() { Id = 20, Reward = [Outcome(1, [R("premium", 1, 1)])] },
            [30] = new() { Id = 30, Reward = [Outcome(1, [R("material", 3, 1)]), Outcome(3, [R("material", 4, 1)])] },
        };
        var content = LootBoxDraw.ChanceRewards(seed, Operation, 9, 2, box, tables)!;

        var entity = LootBoxDraw.EntityId(Operation, 9);
        // The six chance rolls come first, so the first table draw uses counter 7.
        var counter = 6L;
        var level1 = new List<(int Table, double R)>();
        // Level one runs box by box in entry order: counters 7 to 9 for the first box, 10 to 12
        // for the second.
        foreach (var table in new[] { 10, 10, 20, 10, 10, 20 }) level1.Add((table, Reference(seed, entity, ++counter)));
        var totals = new Dictionary<string, long>();
        var order = new List<string>();
        // Records first occurrence as well as totals, since the merged content is listed in that
        // order.
        void Add(string key) { if (!totals.ContainsKey(key)) { totals[key] = 0; order.Add(key); } totals[key]++; }
        var next = 0;
        foreach (var (table, r) in level1)
        {
            if (table == 20) Add("premium:1");
            else if (r * 2 <= 1) Add("material:1");
            else { Add("material:2"); next++; }
        }
        // Level two starts at counter 13, after the whole first level. Going depth first would
        // give table 30 other counters. Its weights are 1 and 3, hence the factor 4.
        for (var i = 0; i < next; i++) Add(Reference(seed, entity, ++counter) * 4 <= 1 ? "material:3" : "material:4");
        Assert.Equal(string.Join(" ", order.Select(k => $"{k}x{totals[k]}")), Text(content));
    }

    [Fact]
    public void Fixed_seed_and_operation_give_the_same_content_every_time()
    {
        var box = new LootBoxRandomModel { Id = 1, Reward = [Entry(0.5f, [R("material", 1, 1)]), Entry(0.5f, [R("material", 2, 1)])] };
        var first = Text(LootBoxDraw.ChanceRewards(77, Operation, 1, 50, box, null));
        Assert.Equal(first, Text(LootBoxDraw.ChanceRewards(77, Operation, 1, 50, box, null)));
        Assert.NotEqual(first, Text(LootBoxDraw.ChanceRewards(78, Operation, 1, 50, box, null)));
        // Literal totals from 50 boxes, 23 and 20 wins at chance 0.5, catch a change in the
        // numbering that comparing two runs with each other would miss.
        Assert.Equal("material:1x23 material:2x20", first);
    }

    [Fact]
    public void Won_entries_merge_by_type_and_id_in_order_of_first_occurrence()
    {
        var box = new LootBoxRandomModel { Id = 1, Reward = [Entry(1, [R("premium", 2, 5), R("material", 1, 3)]), Entry(1, [R("premium", 2, 7)])] };
        // Premium 2 is won twice, 5 + 7 = 12, and keeps the place of its first win ahead of
        // material 1.
        Assert.Equal("premium:2x12 material:1x3", Text(LootBoxDraw.ChanceRewards(1, Operation, 1, 1, box, null)));
    }

    [Fact]
    public void An_invalid_chance_is_logged_and_pays_nothing()
    {
        var warnings = new List<string>();
        var box = new LootBoxRandomModel { Id = 1, Reward = [Entry(1.5f, [R("material", 1, 1)]), Entry(-0.1f, [R("material", 1, 1)])] };
        // The content is empty, not null, and the opening goes on: the second bad entry is still
        // reported.
        Assert.Empty(LootBoxDraw.ChanceRewards(1, Operation, 1, 1, box, null, warnings.Add)!);
        Assert.Equal(["Invalid reward chance [1.5]. Must be between 0 and 1", "Invalid reward chance [-0.1]. Must be between 0 and 1"], warnings);
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.5, 1)]
    [InlineData(0.50001, 2)]
    [InlineData(0.9999999, 2)]
    public void Weighted_pick_takes_the_first_outcome_whose_running_sum_reaches_the_target(double r, int expected)
    {
        // The total is 10, so r = 0.5 gives target 5, reached by the second outcome, while 0.50001
        // passes to the third. At r = 0 the target is 0, which even the leading zero weight
        // reaches.
        var outcomes = new[] { Outcome(0), Outcome(5), Outcome(5) };
        Assert.Same(outcomes[expected], LootBoxDraw.PickWeighted(outcomes, r));
    }

    [Fact]
    public void Weights_that_add_up_to_nothing_fail_the_opening() =>
        Assert.Equal("Total weight must be positive",
            Assert.Throws<LootBoxOpeningException>(() => LootBoxDraw.PickWeighted([Outcome(0), Outcome(0)], 0.3)).Message);

    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void Drop_tables_nest_nine_levels_deep_and_no_deeper(int levels, bool opens)
    {
        var tables = new Dictionary<int, RewardDropTableModel>();
        // Table i gives one material and refers to table i + 1, except for the last, so a full
        // opening pays one material per level.
        for (var i = 1; i <= levels; i++)
            tables[i] = new() { Id = i, Reward = [i < levels ? Outcome(1, [R("material", 1, 1)], (i + 1, 1)) : Outcome(1, [R("material", 1, 1)])] };
        var box = new LootBoxRandomModel { Id = 1, Reward = [Entry(1, null, (1, 1))] };
        if (opens) Assert.Equal($"material:1x{levels}", Text(LootBoxDraw.ChanceRewards(3, Operation, 1, 1, box, tables)));
        else Assert.Equal("Max opening depth drop tables has been reached",
            Assert.Throws<LootBoxOpeningException>(() => LootBoxDraw.ChanceRewards(3, Operation, 1, 1, box, tables)).Message);
    }

    [Fact]
    public void A_missing_drop_table_fails_the_opening() =>
        Assert.Equal("Failed to load config reward drop table with id = 4",
            Assert.Throws<LootBoxOpeningException>(() => LootBoxDraw.ChanceRewards(3, Operation, 1, 1,
                new LootBoxRandomModel { Id = 1, Reward = [Entry(1, null, (4, 1))] }, new Dictionary<int, RewardDropTableModel>())).Message);

    [Fact]
    public void A_choice_box_multiplies_each_reward_and_keeps_them_apart()
    {
        var box = new LootBoxChoiceModel { Id = 3, RewardVariants = [new LootBoxChoiceReward { Rewards = [R("material", 1, 10), R("material", 1, 5)] }] };
        // Two boxes double 10 and 5 separately; unlike chance rewards, equal type and id are not
        // merged into 30.
        Assert.Equal("material:1x20 material:1x10", Text(LootBoxDraw.ChoiceRewards(box, 2, 0)));
        Assert.Null(LootBoxDraw.ChoiceRewards(null, 2, 0));
        // The single variant has index 0, so choosing index 1 fails the opening.
        Assert.Throws<LootBoxOpeningException>(() => LootBoxDraw.ChoiceRewards(box, 2, 1));
    }
}
