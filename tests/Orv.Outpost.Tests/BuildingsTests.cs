/*
 * Runs the outpost's building service against a stepped clock, an inventory and a server that
 * record what happens. Each test prepares a Turf by changing its state or config rows, calls
 * Start, drives the service and then reads levels, queue, inventory changes and sent requests.
 * Preparation comes before Start because the service takes its login state there. Time moves only
 * through Advance, so upgrades and temporary bonuses end at exact moments.
 */
using Building.View.Model;
using Building.View.Rpc;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs;
using Orv.Outpost.Abstractions;

namespace Orv.Outpost.Tests;

public sealed class BuildingsTests
{
    /// <summary>
    /// Building 1 goes from level 3 to 4 for 40 of material 1 and takes 360000 ms. The price and
    /// the start request come at once; the level and its reward come only with the timer.
    /// </summary>
    [Fact]
    public void An_upgrade_takes_the_price_runs_its_timer_and_completes_with_the_level_rewards()
    {
        var turf = new Turf { State = Turf.Empty() with { Buildings = [Turf.Built(1, 3)] } }.Start();
        var hideout = turf.Context(1);

        turf.Buildings.Service.StartConstruction(1);

        Assert.Equal(StrategicBuildingConstructionState.Constructing, hideout.ConstructionState);
        Assert.Contains(("build-start", "material", 1L, -40L), turf.Inventory.Changes);
        var start = Assert.IsType<StartConstructionArgs>(turf.Server.Sent.Single().Arguments);
        Assert.Equal((1, 4, TimeSpan.FromMilliseconds(360000)), (start.BuildingId, start.NextLevel, start.GetDuration));
        Assert.Single(turf.Buildings.Model.BuildingsInQueue);

        // One second short of the 360 the level must still be 3; the next step lands exactly on
        // the end, which already counts as finished.
        turf.Time.Advance(TimeSpan.FromSeconds(359));
        Assert.Equal(3, hideout.CurrentLevel);
        turf.Time.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(4, hideout.CurrentLevel);
        Assert.Equal(StrategicBuildingConstructionState.Constructed, hideout.ConstructionState);
        Assert.Empty(turf.Buildings.Model.BuildingsInQueue);
        Assert.Contains(("build-reward", "material", 2L, 4L), turf.Inventory.Changes);
        var complete = Assert.IsType<CompleteConstructionArgs>(turf.Server.Sent.Last().Arguments);
        Assert.Equal(4, complete.NextLevel);
    }

    /// <summary>
    /// The same building object turns from locked to unlocked without a restart, so requirements
    /// are judged at each question and not once at Start.
    /// </summary>
    [Fact]
    public void A_levels_requirements_are_judged_by_the_checkers_of_the_injected_factory()
    {
        var turf = new Turf();
        // Config rows are records, so the row is replaced by a changed copy, and this has to
        // happen before Start.
        var first = turf.Levels.FindIndex(l => l.BuildingId == 3 && l.Level == 1);
        turf.Levels[first] = turf.Levels[first] with { Requirements = [new Orv.RequirementSystem.Abstractions.Requirement("characterLevel", null)] };
        turf.Start();
        var building = turf.Context(3);
        Assert.True(building.IsLocked());
        Assert.Equal(CantConstructReason.Locked, building.GetCantConstructReason());

        turf.Requirements.Holding.Add("characterLevel");

        Assert.True(building.IsUnlocked());
        Assert.Equal(CantConstructReason.None, building.GetCantConstructReason());
    }

    /// <summary>
    /// The limit of 3 leaves builders idle, so the refusal can only come from building 2 already
    /// being under construction, not from a full queue.
    /// </summary>
    [Fact]
    public void A_second_start_of_a_running_upgrade_is_refused_and_takes_no_second_price()
    {
        var turf = new Turf { QueueLimit = 3 }.Start();
        turf.Buildings.Service.StartConstruction(2);
        var cash = turf.Inventory.Count("material", 1);

        turf.Buildings.Service.StartConstruction(2);

        Assert.Equal(cash, turf.Inventory.Count("material", 1));
        // One recorded call shows that the refused start did not reach the server either.
        Assert.Equal(["startConstruction"], turf.Calls);
    }

    /// <summary>
    /// Level 5 is the last one of building 2, so it has nothing left to buy even with 1000 cash.
    /// From level 0, 5 cash is too little and 1000 is enough.
    /// </summary>
    [Theory]
    [InlineData(5, 1000L, CantConstructReason.MaxLevel)]
    [InlineData(0, 5L, CantConstructReason.NotEnoughResources)]
    [InlineData(0, 1000L, CantConstructReason.None)]
    public void The_policy_names_why_an_upgrade_cannot_start(int level, long cash, CantConstructReason expected)
    {
        var turf = new Turf { State = Turf.Empty() with { Buildings = [Turf.Built(2, level)] } };
        turf.Inventory.With("material", 1, cash);
        turf.Start();

        Assert.Equal(expected, turf.Context(2).GetCantConstructReason());
    }

    /// <summary>
    /// Without a queue setting the limit is 1, and building 1 takes that builder. Buildings 2 and 4
    /// then meet the same full queue, but building 4 stands at its last level and reports that
    /// first: waiting for a builder would not help it.
    /// </summary>
    [Fact]
    public void With_every_builder_busy_the_start_is_refused_for_the_queue_but_a_last_level_still_says_max_level()
    {
        var turf = new Turf { QueueLimit = null, State = Turf.Empty() with { Buildings = [Turf.Built(4, 5)] } }.Start();
        turf.Buildings.Service.StartConstruction(1);

        Assert.Equal(1, turf.Buildings.Model.BuildersQueuesLimit());
        Assert.Equal(CantConstructReason.QueueIsBusy, turf.Context(2).GetCantConstructReason());
        Assert.Equal(CantConstructReason.MaxLevel, turf.Context(4).GetCantConstructReason());
    }

    /// <summary>
    /// The base is 1 builder and each of the bonuses 1 and 2 adds one, so both together give 3.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 1 }, 2)]
    [InlineData(new[] { 1, 2 }, 3)]
    public void Builder_count_is_the_setting_plus_the_queue_bonuses(int[] bonuses, int expected)
    {
        var turf = new Turf { State = Turf.Empty() with { PersistentBonuses = bonuses } }.Start();
        Assert.Equal(expected, turf.Buildings.Model.BuildersQueuesLimit());
    }

    /// <summary>
    /// The bonus lasts 60 seconds while both upgrades need 90, so they are still running when the
    /// second builder goes. The limit drops to 1 with 2 upgrades in the queue; that blocks new
    /// starts but cancels nothing.
    /// </summary>
    [Fact]
    public void A_temporary_builder_ends_with_its_bonus_timer_and_the_running_upgrades_go_on()
    {
        var turf = new Turf();
        turf.BonusRows[2] = turf.BonusRows[2] with { Duration = TimeSpan.FromMinutes(1) };
        turf.Start();
        turf.Bonuses.Service.AddBonus(2);
        turf.Buildings.Service.StartConstruction(1);
        turf.Buildings.Service.StartConstruction(2);
        Assert.Equal(2, turf.Buildings.Model.BuildingsInQueue.Count);

        turf.Time.Advance(TimeSpan.FromMinutes(1));
        turf.Buildings.Service.StartConstruction(3);
        Assert.Equal(1, turf.Buildings.Model.BuildersQueuesLimit());
        Assert.Equal(CantConstructReason.QueueIsBusy, turf.Context(3).GetCantConstructReason());
        Assert.Equal(2, turf.Buildings.Model.BuildingsInQueue.Count);
    }

    /// <summary>
    /// The bonus is rounded before it joins the base of 1: 0.5 becomes 0 and gives 1, 1.5 becomes 2
    /// and gives 3, 2.5 becomes 2 and gives 3. Rounding the sum instead would turn 1.5 into 2 and
    /// fail the first row.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1.5f, 3)]
    [InlineData(2.5f, 3)]
    public void Fractional_builder_bonuses_round_half_to_even(float value, int expected)
    {
        var turf = new Turf();
        turf.BonusRows[1] = turf.BonusRows[1] with { Value = value };
        turf.State = Turf.Empty() with { PersistentBonuses = [1] };
        turf.Start();
        Assert.Equal(expected, turf.Buildings.Model.BuildersQueuesLimit());
    }

    [Fact]
    public void Login_skips_an_unknown_building_and_a_stale_upgrade_and_applies_the_rest()
    {
        // This is the moment at which SteppedTime starts, so the queue times below are relative to
        // the test's own clock.
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var turf = new Turf
        {
            QueueLimit = 1,
            State = Turf.Empty() with
            {
                Buildings = [Turf.Built(99, 1), Turf.Built(1, 2), Turf.Built(2, 3)],
                BuildingQueues = [new BuildingQueueInfo(1, 2, now, TimeSpan.FromMinutes(5)), new BuildingQueueInfo(2, 4, now.AddMinutes(-10), TimeSpan.FromMinutes(5)),
                    new BuildingQueueInfo(3, 1, now, TimeSpan.FromMinutes(5))],
            },
        }.Start();

        Assert.Equal(2, turf.Context(1).CurrentLevel);
        Assert.Equal(StrategicBuildingConstructionState.Constructed, turf.Context(1).ConstructionState);
        // Both remaining upgrades are restored although the limit is 1, so the limit governs new
        // starts and not the login state.
        Assert.Equal(2, turf.Buildings.Model.BuildingsInQueue.Count);

        // The overdue upgrade stays in the queue until its timer ticks; the smallest step is
        // enough to bring building 2 to level 4, while building 3 goes on.
        turf.Time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(4, turf.Context(2).CurrentLevel);
        Assert.Equal(StrategicBuildingConstructionState.Constructing, turf.Context(3).ConstructionState);
    }

    [Fact]
    public void Finishing_with_currency_prices_the_remaining_time_in_whole_seconds()
    {
        var turf = new Turf();
        turf.TimeCosts[0] = turf.TimeCosts[0] with { CostOfOneSecond = 1 };
        turf.Start();
        turf.Buildings.Service.StartConstruction(2);
        // This leaves 61001 ms of the 90 seconds. The odd millisecond makes a started second count
        // in full: 62 seconds at 1 premium each cost 62, where rounding down would give 61.
        turf.Time.Advance(TimeSpan.FromMilliseconds(90000 - 61001));

        Assert.Equal(62, turf.Context(2).CalculateSkipConstractionCost(turf.Buildings.Service.SpeedUpCalculator!)!.Amount);
        turf.Buildings.Service.CompleteConstructionWithResources(2);

        Assert.Equal(1, turf.Context(2).CurrentLevel);
        Assert.Empty(turf.Buildings.Model.BuildingsInQueue);
        Assert.Contains(("build-complete", "premium", 1L, -62L), turf.Inventory.Changes);
        var sent = Assert.IsType<CompleteWithResourcesArgs>(turf.Server.Sent.Last().Arguments);
        Assert.Equal(new ResourceItem("premium", 1, 62), Assert.Single(sent.Resources!));
    }

    [Fact]
    public void Building_at_once_with_currency_pays_the_held_part_and_premium_for_time_and_the_rest()
    {
        var turf = new Turf();
        turf.Inventory.With("material", 1, 4);
        turf.Start();

        turf.Buildings.Service.ConstructBuildingWithResources(1);

        // Level 1: 10 cash held 4, 6 missing at 0.5 premium, 90 s at 0.01 premium: ceil(3 + 0.9) = 4.
        var sent = Assert.IsType<ConstructBuildingWithResourcesArgs>(turf.Server.Sent.Single().Arguments);
        Assert.Equal([new ResourceItem("material", 1, 4), new ResourceItem("premium", 1, 4)], sent.Resources!);
        Assert.Equal(1, turf.Context(1).CurrentLevel);
        // The 4 premium came out of a starting stock of 100.
        Assert.Equal(96, turf.Inventory.Count("premium", 1));
    }

    /// <summary>
    /// Building 1 already has its initial level 1 and is left alone; building 3 stands at 0 and is
    /// raised. The single request proves that only the missing one was sent.
    /// </summary>
    [Fact]
    public void An_initial_building_below_its_level_is_built_at_once_and_only_then()
    {
        var turf = new Turf { State = Turf.Empty() with { Buildings = [Turf.Built(1, 1)] } };
        turf.Initials.Add(new(1, 1));
        turf.Initials.Add(new(3, 1));
        turf.Start();

        Assert.Equal(1, turf.Context(3).CurrentLevel);
        var sent = Assert.IsType<ConstructInstantBuildingArgs>(Assert.Single(turf.Server.Sent).Arguments);
        Assert.Equal((3, 1), (sent.BuildingId, sent.NextLevel));
    }

    /// <summary>
    /// Of the 10 cash only 4 are held, so 6 would have to be bought with premium. With no rate
    /// there is no price for them, and the whole purchase is refused: nothing is sent and the level
    /// stays 0.
    /// </summary>
    [Fact]
    public void A_missing_exchange_rate_refuses_the_purchase_instead_of_making_it_free()
    {
        var turf = new Turf();
        turf.Rates.Clear();
        turf.Inventory.With("material", 1, 4);
        turf.Start();

        turf.Buildings.Service.ConstructBuildingWithResources(1);

        Assert.Empty(turf.Server.Sent);
        Assert.Equal(0, turf.Context(1).CurrentLevel);
    }
}
