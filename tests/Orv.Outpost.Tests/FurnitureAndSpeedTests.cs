/*
 * Checks furniture progress, construction speed bonuses, the price of building at once, the cap on
 * autonomous production and the debug keys. A test fills a `Turf` with config rows and saved
 * state, calls `Start`, then acts through services and models or advances the turf's clock.
 * Results are read back from the models or from the calls collected in `turf.Server.Sent`. Rows
 * and state are set before `Start`, and plain numbers for durations are milliseconds.
 */
using Building.View.Model;
using Building.View.Rpc;
using Com.Morvale.Tessel.Strategic.Bonuses;
using Com.Morvale.Tessel.Strategic.Bonuses.Configs;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs;
using Com.Morvale.Tessel.Strategic.ResourceProduction;
using Orv.RequirementSystem.Abstractions;

namespace Orv.Outpost.Tests;

public sealed class FurnitureAndSpeedTests
{
    private static readonly DateTime Now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    // A requirement with no checker never holds.
    private static readonly Requirement Locked = new("neverHolds", null);

    /// <summary>
    /// The requirement list decides whether the level is open: `Locked` in it can never hold, while
    /// an empty list leaves nothing to fail.
    /// </summary>
    private static void Level(Turf turf, int building, int level, bool locked = false) =>
        turf.Levels.Add(new StrategicBuildingLevelConfig(building, level, null, [], [], level, locked ? [Locked] : []));

    [Fact]
    public void Furniture_progress_counts_the_unlocked_levels_of_required_furniture_that_is_built_or_may_be_built()
    {
        var turf = new Turf { State = Turf.Empty() with { Buildings = [Turf.Built(11, 1)] } };
        turf.Furniture.AddRange([(11, 1, 1, BuildingType.RequiredFurniture), (12, 1, 2, BuildingType.RequiredFurniture),
            (13, 1, 3, BuildingType.RequiredFurniture), (14, 1, 4, BuildingType.OptionalFurniture)]);
        // 11 is built at 1 of 1, 2 and a locked 3; 12 may be built; 13 is locked at its first level; 14 is optional.
        Level(turf, 11, 1);
        Level(turf, 11, 2);
        Level(turf, 11, 3, locked: true);
        Level(turf, 12, 1);
        Level(turf, 12, 2);
        Level(turf, 13, 1, locked: true);
        Level(turf, 14, 1);
        turf.Start();
        var hideout = turf.Context(1);

        // Building 1 is still at level 0, so its furniture counts neither as done nor as to do,
        // although 11 is already built.
        Assert.Equal((0, 0), hideout.CalculateChildrenUpgradeProgress(turf.Buildings.Model));
        turf.Buildings.Model.SetBuildingLevel(1, 1);

        // The total of 4 is two open levels of 11 plus two of 12; the 1 is the level 11 already
        // has.
        Assert.Equal((1, 4), hideout.CalculateChildrenUpgradeProgress(turf.Buildings.Model));
        Assert.True(hideout.CanUpgradeOnceChildrenFurniture());
        // Raising 11 moves only the done part, and the overload without a model must give the same
        // count.
        turf.Buildings.Model.SetBuildingLevel(11, 2);
        Assert.Equal((2, 4), hideout.CalculateChildrenUpgradeProgress());
    }

    /// <summary>
    /// The result is the duration times (1 - percent / 100): 90000 at 25 gives 67500, and 1001 at
    /// 50 gives 500.5, cut to 500. Above 100 percent it stops at 0 instead of going negative, while
    /// a negative percentage lengthens the time, so -10 gives 99000.
    /// </summary>
    [Theory]
    [InlineData(0L, 50f, 0L)]
    [InlineData(90000L, 0f, 90000L)]
    [InlineData(90000L, 25f, 67500L)]
    [InlineData(1001L, 50f, 500L)]
    [InlineData(90000L, 150f, 0L)]
    [InlineData(90000L, -10f, 99000L)]
    public void Construction_speed_shortens_a_duration_by_its_percentage_cut_to_whole_milliseconds(long configured, float percent, long expected) =>
        Assert.Equal(expected, ConstructionRules.EffectiveDurationMs(configured, percent));

    [Fact]
    public void A_construction_speed_bonus_shortens_the_upgrades_started_while_it_lasts()
    {
        var turf = new Turf { QueueLimit = 3 };
        turf.BonusRows[20] = new BonusConfig(20, "fast", BonusTypeName.ConstructionSpeed, BonusCalculationType.Percentage, 25, TimeSpan.FromMinutes(5));
        // An absolute bonus of the same type must not count: with 21 saved, the first upgrade
        // still takes the full 90000.
        turf.BonusRows[21] = new BonusConfig(21, "flat", BonusTypeName.ConstructionSpeed, BonusCalculationType.Absolute, 99, null);
        turf.State = Turf.Empty() with { PersistentBonuses = [21] };
        turf.Start();
        Assert.Equal(90000, turf.Context(1).UpgradeDurationMs);

        turf.Bonuses.Service.AddBonus(20);
        Assert.Equal(67500, turf.Context(1).UpgradeDurationMs);
        // The `TimeSpan` property keeps the configured 90 seconds; only the millisecond value
        // carries the bonus.
        Assert.Equal(TimeSpan.FromSeconds(90), turf.Context(1).UpgradeDurationTimeSpan);
        turf.Buildings.Service.StartConstruction(1);
        var start = Assert.IsType<StartConstructionArgs>(turf.Server.Sent.Single().Arguments);
        Assert.Equal(TimeSpan.FromMilliseconds(67500), start.GetDuration);

        // Five minutes cover both the 67.5 second construction and the whole life of bonus 20, so
        // the upgrade to the next level shows its unshortened 180000.
        turf.Time.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(1, turf.Context(1).CurrentLevel);
        Assert.Equal(180000, turf.Context(1).UpgradeDurationMs);
    }

    [Fact]
    public void Building_at_once_with_currency_pays_for_the_shortened_time()
    {
        var turf = new Turf();
        // At a price of 1 per second, the premium amount below equals the seconds paid for.
        turf.TimeCosts[0] = turf.TimeCosts[0] with { CostOfOneSecond = 1 };
        turf.BonusRows[20] = new BonusConfig(20, "fast", BonusTypeName.ConstructionSpeed, BonusCalculationType.Percentage, 25, null);
        turf.State = Turf.Empty() with { PersistentBonuses = [20] };
        turf.Start();

        turf.Buildings.Service.ConstructBuildingWithResources(1);

        var sent = Assert.IsType<ConstructBuildingWithResourcesArgs>(turf.Server.Sent.Single().Arguments);
        // 90000 less 25 percent is 67500, or 67.5 seconds, which rounds up to 68 premium; the 10
        // material is charged beside it, unshortened.
        Assert.Equal([new ResourceItem("material", 1, 10), new ResourceItem("premium", 1, 68)], sent.Resources!);
    }

    [Fact]
    public void Autonomous_producers_get_the_autonomous_cap_at_login_and_when_granted_later()
    {
        var turf = new Turf { State = Turf.Empty() with { ResourceProducers = [Turf.Producer(3, Now)] } }.Start();
        Assert.True(turf.Production.Model.TryGetProducerById<StrategicAutonomousResourceProducerModel>(3, out var still));
        Assert.Equal(7200000, still!.MaxProductionDuration);
        Assert.Equal(7200000, turf.Production.Model.MaxAutonomousProductionDuration);

        // Removing and granting the producer again takes the path of a late grant, which must set
        // the same cap as the login path.
        turf.Production.Model.TryRemoveProducer(3);
        turf.Production.Service.AddResourceProducer(3);
        Assert.True(turf.Production.Model.TryGetProducerById<StrategicAutonomousResourceProducerModel>(3, out var again));
        Assert.Equal(7200000, again!.MaxProductionDuration);
        // With speed 1 the amount equals the seconds counted: three hours are 10800, but the cap
        // of 7200000 ms stops it at 7200.
        again.SetMaxProductionSpeed(1f);
        turf.Time.Advance(TimeSpan.FromHours(3));
        Assert.Equal(7200, again.GetCollectedAmount(turf.Time.CurrentServerTimeMs));
    }
}

public sealed class TestBuildingTests
{
    [Fact]
    public void Debug_keys_run_the_building_and_production_commands_and_other_keys_do_nothing()
    {
        var turf = new Turf().Start();
        var keys = new TestBuilding();
        // `Press` needs both managers injected first; the last assertion shows that a fresh
        // instance answers false even to a known key.
        keys.Inject(turf.Buildings, turf.Production);

        Assert.True(keys.Press(Orv.Engine.Key.H));
        Assert.True(keys.Press(Orv.Engine.Key.E));
        Assert.True(keys.Press(Orv.Engine.Key.I));
        Assert.False(keys.Press(Orv.Engine.Key.Q));

        // The return values only say that a key was handled, so the effects are checked on the
        // models: building 1 is under construction and producer 1 exists.
        Assert.Equal(StrategicBuildingConstructionState.Constructing, turf.Context(1).ConstructionState);
        Assert.True(turf.Production.Model.TryGetProducerById<StrategicResidentResourceProducerModel>(1, out _));
        Assert.False(new TestBuilding().Press(Orv.Engine.Key.H));
    }
}
