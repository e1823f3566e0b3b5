/*
 * Checks how speed-up items turn into time through a StrategicSpeedUpCalculator built over a fake
 * inventory. Calculator stocks that inventory with one-, five- and sixty-minute items and
 * registers their descriptions. The first two tests pass their items in directly, so their
 * inventory stays empty; the theory leaves the choice to the calculator, which draws on the held
 * amounts. Durations are compared in milliseconds.
 */
using Com.Morvale.Tessel.Strategic.SpeedUps;
using Com.Morvale.Tessel.Strategic.SpeedUps.Configs;

namespace Orv.Outpost.Tests;

public sealed class SpeedUpItemTests
{
    private static readonly SpeedUpDescription Minute = new(1, 1, "Construction", TimeSpan.FromMinutes(1));
    private static readonly SpeedUpDescription Five = new(2, 2, "Construction", TimeSpan.FromMinutes(5));
    private static readonly SpeedUpDescription Hour = new(3, 3, "Construction", TimeSpan.FromHours(1));

    private static StrategicSpeedUpCalculator Calculator(long minutes, long fives, long hours)
    {
        var inventory = new FakeInventory().With("Construction", 1, minutes).With("Construction", 2, fives).With("Construction", 3, hours);
        var lib = new StrategicSpeedUpsLib();
        lib.SetTables([new SpeedUpDurationCostConfig(1, 1, "premium", 0.01)], []);
        var calculator = new StrategicSpeedUpCalculator(inventory, lib);
        calculator.AddSupportedDescriptions("Construction", [Minute, Five, Hour]);
        return calculator;
    }

    /// <summary>
    /// Converts to the milliseconds the calculator works in, so 12.5 minutes becomes 750000.
    /// </summary>
    private static long Min(double minutes) => (long)TimeSpan.FromMinutes(minutes).TotalMilliseconds;

    /// <summary>
    /// Reduces each choice to an (id, amount) tuple; tuples compare by value, and the array
    /// comparison also pins the order of the choice.
    /// </summary>
    private static (int Id, long Amount)[] Chosen(IEnumerable<(SpeedUpDescription Description, SpeedUpItem Item)> chosen) =>
        chosen.Select(c => (c.Item.id, c.Item.amount)).ToArray();

    [Fact]
    public void Items_add_up_their_durations_and_unknown_kinds_count_nothing()
    {
        var calculator = Calculator(0, 0, 0);
        Assert.Equal(["Construction"], calculator.GetSupportedTypes());
        Assert.Equal([Minute, Five, Hour], calculator.GetSpeedUpDescriptions());
        // 3 x 1 + 1 x 5 = 8 minutes; id 9 and the type Research have no registered description, so
        // they add nothing.
        Assert.Equal(Min(8), calculator.GetSpeedUpsDuration([new("Construction", 1, 3), new("Construction", 2, 1), new("Construction", 9, 4), new("Research", 1, 2)]));
    }

    [Fact]
    public void Applying_items_covers_at_most_the_time_and_gives_the_surplus_back_as_smaller_items()
    {
        var calculator = Calculator(0, 0, 0);
        // Two fives make 10 minutes against 7 needed: the result is capped at 7 and the surplus of
        // 3 returns as three one-minute items.
        Assert.Equal(Min(7), calculator.GetSpeedUpTime(Min(7), [new("Construction", 2, 2)], out var surplus));
        Assert.Equal([(1, 3L)], surplus.Select(i => (i.id, i.amount)));
        Assert.Equal(Min(2), calculator.GetSpeedUpTime(Min(7), [new("Construction", 1, 2)], out surplus));
        Assert.Empty(surplus);
    }

    [Theory]
    // Whole items longest first, then the rest rounded up with the shortest held item.
    [InlineData(12.5, 10, 2, 0, new[] { 2, 2, 1, 3 }, 13)]
    // Only what is held is used; nothing held chooses nothing.
    [InlineData(30, 1, 1, 0, new[] { 2, 1, 1, 1 }, 6)]
    [InlineData(30, 0, 0, 0, new int[0], 0)]
    // A longer item rounds up when the short ones run out, and the short ones it makes needless are given back.
    [InlineData(4, 2, 1, 0, new[] { 2, 1 }, 5)]
    public void The_held_items_that_cover_a_time_are_chosen_with_the_least_overshoot(double minutes, long ones, long fives, long hours, int[] expected, double covered)
    {
        var chosen = Calculator(ones, fives, hours).GetSpeedUpsToCompleteTime(Min(minutes), out var time);
        // Attribute arguments cannot hold tuples, so expected is a flat list of id, amount pairs:
        // { 2, 2, 1, 3 } means two of item 2, then three of item 1.
        var pairs = Enumerable.Range(0, expected.Length / 2).Select(i => (expected[2 * i], (long)expected[2 * i + 1])).ToArray();
        Assert.Equal(pairs, Chosen(chosen));
        Assert.Equal(Min(covered), time);
    }
}
