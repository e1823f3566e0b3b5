/*
 * Tests two calculations behind texts of the building window: the income row from
 * BuildingIncome.Preview and the gym stat text from GymFrame.StatText. The income tests give
 * Preview a FakeBuilding, a Production that says what the building makes, and a Bonuses table that
 * sums bonuses by id and type. Speeds go in per second and come out per minute, and a row holds
 * the current amount and the increase, not the new total. The gym tests are tables of value,
 * language and expected string.
 */
using Com.Morvale.Tessel.Strategic.Bonuses;
using Com.Morvale.Tessel.Strategic.ResourceProduction.Lib;
using observe.expectant;
using observe.signal;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.BuildingWindow;
using Orv.Outpost.Abstractions;
using Orv.TimeSystem.Runtime;
using RewardItem = Orv.Reward.Model.Reward;

namespace Orv.GameUi.Tests.BuildingWindow;

public sealed class BuildingIncomeTests
{
    /// <summary>
    /// Knows one building: for another id there is no producer and no speed, which is how a test
    /// gets a building that makes nothing. The speeds are the bonus types put in the producer's
    /// config, and may be empty.
    /// </summary>
    private sealed class Production(int buildingId, params string[] speeds) : IStrategicResourceProductionManager
    {
        /// <summary>What the producer makes now, per second; null for a model that does not know it.</summary>
        public float? Speed { get; init; }

        public float? ProductionSpeedOfBuilding(int id) => id == buildingId ? Speed : null;

        public bool TryGetBuildingIdByProducer(int producerId, out int id)
        {
            // The producer id is not looked at, so the one building is the answer for any
            // producer.
            id = buildingId;
            return true;
        }

        public bool TryGetProducerOfBuilding(int id, out ResourceProducerConfig? producer)
        {
            producer = id == buildingId ? new ResourceProducerConfig(1, "bar", ResourceProducerType.Resident, "material", 1, speeds, null) : null;
            return producer != null;
        }
    }

    /// <summary>
    /// One object plays the manager, model, library and service, so they share one table. Ready and
    /// the two signals throw, so a Preview that came to read them would fail its test at once.
    /// </summary>
    private sealed class Bonuses(params BonusDescription[] all) : IBonusesManager, IBonusesLib, IBonusesMechanicModel, IBonusesService
    {
        public IBonusesMechanicModel Model => this;
        public IBonusesLib Lib => this;
        public IBonusesService Service => this;

        public bool TryGetBonusDescriptionById(int bonusId, out BonusDescription? description)
        {
            description = all.FirstOrDefault(d => d.BonusId == bonusId);
            return description != null;
        }

        /// <summary>
        /// A bonus counts when both its id and its type match: ids 4 and 6 with the type Speed give
        /// 0.5, as bonus 6 has another type. An empty id list gives 0.
        /// </summary>
        public float CalcValueBonuses(List<int> bonussesId, string bonusType) =>
            all.Where(d => bonussesId.Contains(d.BonusId) && d.BonusType == bonusType).Sum(d => d.Value);

        public IExpectant Ready => throw new NotSupportedException();
        public ISignal<BonusModel> BonusAdded => throw new NotSupportedException();
        public ISignal<BonusModel> BonusRemoved => throw new NotSupportedException();
        public IReadOnlyCollection<BonusModel> GetBonusesOfType(string bonusType) => [];
        public float GetBonusesSumOfType(string bonusType, BonusCalculationType type) => 0f;
        public bool TryGetTimerOfBonus(int bonusId, out OneShotTimer? timer) { timer = null; return false; }
        public void AddBonus(int bonusId) { }
        public void RemoveBonus(int bonusId) { }
    }

    private const string Speed = "producerSpeed_cash_bar";

    /// <summary>
    /// The tests can share this table because AddBonus and RemoveBonus leave it unchanged.
    /// </summary>
    private static readonly Bonuses Table = new(
        new BonusDescription(4, Speed, BonusCalculationType.Absolute, 0.5f, null),
        new BonusDescription(5, Speed, BonusCalculationType.Absolute, 0.25f, null),
        new BonusDescription(6, "residentCapacity_bar", BonusCalculationType.Absolute, 2f, null));

    [Fact]
    public void The_row_shows_the_current_speed_and_the_next_levels_increase_per_minute()
    {
        var bar = new FakeBuilding(2, 2)
        {
            CurrentBonusIds = [4, 6],
            // The next level grants a speed bonus, a capacity bonus (another type) and cash (not a bonus).
            UpgradeReward = [new RewardItem("bonus", 5, 1), new RewardItem("bonus", 6, 1), new RewardItem("material", 1, 100)],
        };
        var row = BuildingIncome.Preview(bar, new Production(2, Speed, "other"), Table, null);
        // Bonus 4 gives 0.5 a second, so 30 a minute, and bonus 5 adds 0.25 a second, so 15. No
        // bonus in the table has the second speed type, so it adds nothing.
        Assert.Equal(new BuildingIncome.Row("material", 30f, 15f), row);
        // ValueText adds the increase to the current amount, so 30 and 15 read as 30 and 45.
        Assert.Equal("30 → <color=#57B300>45</color>/min", DescIncomeItem.ValueText(row!.Value.CurrentPerMinute, row.Value.NextPerMinute));
    }

    /// <summary>
    /// Each case breaks one condition and keeps the other three, so a missing row points to that
    /// condition.
    /// </summary>
    [Theory]
    [InlineData(0, true, true, true)]   // not built yet
    [InlineData(2, false, true, true)]  // the next level grants nothing
    [InlineData(2, true, false, true)]  // the building runs no producer
    [InlineData(2, true, true, false)]  // the producer has no speed-up type
    public void No_row_without_a_level_rewards_a_producer_or_a_speed_type(int level, bool rewards, bool producer, bool speedType)
    {
        var building = new FakeBuilding(2, level) { UpgradeReward = rewards ? [new RewardItem("bonus", 5, 1)] : [] };
        // Handing the producer to building 9 leaves building 2 without one.
        var production = new Production(producer ? 2 : 9, speedType ? [Speed] : []);
        Assert.Null(BuildingIncome.Preview(building, production, Table, null));
    }

    [Fact]
    public void The_row_shows_what_the_producer_makes_now_where_the_building_holds_no_speed_bonus_of_its_own()
    {
        // A first-level bar worked by its residents makes one a minute; its speed is no bonus the building holds.
        var bar = new FakeBuilding(2, 1) { UpgradeReward = [new RewardItem("bonus", 5, 1)] };
        // The building holds no bonuses, so the current amount comes from Production.Speed: 1/60 a
        // second is 1 a minute, and bonus 5 adds 15 to make 16.
        var row = BuildingIncome.Preview(bar, new Production(2, Speed) { Speed = 1f / 60f }, Table, null);
        Assert.Equal("1 → <color=#57B300>16</color>/min", DescIncomeItem.ValueText(row!.Value.CurrentPerMinute, row.Value.NextPerMinute));
    }

    [Fact]
    public void Without_bonuses_the_row_shows_zero_and_no_increase()
    {
        var bar = new FakeBuilding(2, 1) { UpgradeReward = [new RewardItem("bonus", 5, 1)] };
        // A missing bonus manager still gives a row, with zeros, unlike the cases above that give
        // null.
        Assert.Equal(new BuildingIncome.Row("material", 0f, 0f), BuildingIncome.Preview(bar, new Production(2, Speed), null, null));
    }
}

public sealed class GymStatTextTests
{
    [Theory]
    // A fractional speed keeps its decimals, so a level that raises it shows the change.
    [InlineData(4f, "4")]
    [InlineData(4.05f, "4.05")]
    [InlineData(0.5f, "0.5")]
    // Whole and large values read as the short counts.
    [InlineData(120f, "120")]
    [InlineData(25300f, "25.3k")]
    public void A_gym_stat_shows_its_decimals_unless_it_is_whole_or_large(float value, string expected) =>
        Assert.Equal(expected, GymFrame.StatText(value, "en"));

    /// <summary>
    /// The language sets the decimal separator, in short counts too, while the k stays the same.
    /// </summary>
    [Theory]
    [InlineData("ru", 4.05f, "4,05")]
    [InlineData("en", 4.05f, "4.05")]
    [InlineData("ru", 25300f, "25,3k")]
    [InlineData("en", 25300f, "25.3k")]
    public void A_gym_stat_is_written_as_the_players_language_writes_it(string language, float value, string expected) =>
        Assert.Equal(expected, GymFrame.StatText(value, language));
}
