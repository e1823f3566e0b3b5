/*
 * Builds the resident, bonus, speed-up, building and production managers over shared fakes, so
 * that a test can drive them as one system. A test first adjusts the public tables, State and
 * doubles, then calls Start, which hands State to the server, fills each module's tables and
 * initialises the modules. Managers are created when their property is first read, and reading one
 * also creates those it depends on. They share the same server, clock, inventory, rewards and
 * visitor kinds, so an effect in one module can be observed through another. The static helpers at
 * the end build entries for a server state.
 */
using Bonus.View.Model;
using Building.View.Model;
using Com.Morvale.Tessel.Strategic.Bonuses;
using Com.Morvale.Tessel.Strategic.Bonuses.Configs;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs;
using Com.Morvale.Tessel.Strategic.ResourceProduction;
using Com.Morvale.Tessel.Strategic.ResourceProduction.Lib;
using Com.Morvale.Tessel.Strategic.Residents;
using Com.Morvale.Tessel.Strategic.Residents.Lib;
using Com.Morvale.Tessel.Strategic.SpeedUps;
using Com.Morvale.Tessel.Strategic.SpeedUps.Configs;
using Orv.Cost.Abstractions;
using ResourceProduction.View.Model;
using StateFusion.View.Rpc;
using RewardItem = Orv.Reward.Model.Reward;

namespace Orv.Outpost.Tests;

/// <summary>The five outpost modules wired together over doubles, with a small turf.</summary>
public sealed class Turf
{
    public SteppedTime Time { get; } = new();
    public FakeInventory Inventory { get; } = new FakeInventory().With("material", 1, 1000).With("material", 2, 0).With("premium", 1, 100);
    /// <summary>
    /// Set in the constructor because it needs Inventory, and a property initialiser cannot refer
    /// to another instance property.
    /// </summary>
    public FakeRewards Rewards { get; }
    public RecordingServer Server { get; } = new();
    // The modules are built on first use, from the doubles as the object initialiser left them.
    private StrategicResidentManager? _residents;
    private BonusesManager? _bonuses;
    private StrategicSpeedUpsManager? _speedUps;
    private StrategicOutpostBuildingsManager? _buildings;
    private StrategicResourceProductionManager? _production;

    // What these tests do not exercise stays out (the tables' cache); analytics, the dispatcher, offers and windows are quiet doubles.
    public StrategicResidentManager Residents => _residents ??= new(Server, null!, Rewards, Bonuses, Store);
    /// <summary>The device's settings; a restart of the client keeps them.</summary>
    public MemoryKeyValueStore Store { get; init; } = new();
    /// <summary>The residents the residents' table describes.</summary>
    public List<int> ResidentIds { get; } = [1, 2, 3, 4, 5];
    /// <summary>
    /// Each manager is stored only after its constructor arguments have been evaluated, so the
    /// dependencies must stay free of cycles: if Bonuses came to need Residents, each getter would
    /// call the other until the stack overflowed.
    /// </summary>
    public BonusesManager Bonuses => _bonuses ??= new(Server, null!, Time, Rewards);
    public StrategicSpeedUpsManager SpeedUps => _speedUps ??= new(null!, Inventory);
    /// <summary>
    /// The same Windows object fills two parameters, so BuilderWindows gathers what the module
    /// sends through either of them.
    /// </summary>
    public StrategicOutpostBuildingsManager Buildings => _buildings ??= new(Inventory, Time, null!, Server, Rewards, Bonuses, SpeedUps, new QuietAnalytics(), Dispatcher,
        new Offers([]), new Exchanges(), BuilderWindows, BuilderWindows, Visitors, Requirements, new KeyTexts());

    /// <summary>The dispatcher the initial buildings wait on.</summary>
    internal ListeningDispatcher Dispatcher { get; } = new();
    /// <summary>The builder windows the buildings module opened.</summary>
    internal Windows BuilderWindows { get; } = new();
    /// <summary>
    /// Sits at the end of the dependency chain: reading it first also builds Residents, Bonuses,
    /// Buildings and, through Buildings, SpeedUps.
    /// </summary>
    public StrategicResourceProductionManager Production => _production ??= new(Server, null!, Time, Rewards, Bonuses, Residents, Visitors, Buildings);
    public KindRequirements Requirements { get; } = new();
    /// <summary>The requirement kinds the modules register.</summary>
    public VisitorKinds Visitors { get; } = new();

    /// <summary>
    /// Already holds levels 1 to 5 of buildings 1 to 4 after construction; a test can add to it or
    /// clear it before Start.
    /// </summary>
    public List<StrategicBuildingLevelConfig> Levels { get; } = new();
    /// <summary>
    /// Null makes Start pass no settings table at all, which is a different case from a row with a
    /// limit of 0.
    /// </summary>
    public int? QueueLimit { get; set; } = 1;
    public List<StrategicBuildingInitialConfig> Initials { get; } = new();
    /// <summary>Furniture beside the four turf buildings: id, parent, slot inside the parent, kind.</summary>
    public List<(int Id, int Parent, int Slot, BuildingType Type)> Furniture { get; } = new();
    public List<SpeedUpDurationCostConfig> TimeCosts { get; } = [new(1, 1, "premium", 0.01)];
    public List<SpeedUpExchangeRateConfig> Rates { get; } = [new(1, 1, "material", 1, "premium", 0.5)];

    /// <summary>
    /// Start derives the bonus type table from these rows but leaves out the type "unlisted", so
    /// row 9 refers to a type without an entry. Rows 1 and 2 share a type and differ in that only
    /// row 2 has a time span. The types of rows 4 and 5 are named by producer 1 in Start, so both
    /// places must be renamed together.
    /// </summary>
    public Dictionary<int, BonusConfig> BonusRows { get; } = new()
    {
        [1] = new(1, "b1", "buildingQueueLimit", BonusCalculationType.Absolute, 1, null),
        [2] = new(2, "b2", "buildingQueueLimit", BonusCalculationType.Absolute, 1, TimeSpan.FromMinutes(10)),
        [3] = new(3, "b3", "globalProducerSpeed", BonusCalculationType.Absolute, 2, null),
        [4] = new(4, "b4", "producerSpeed_cash_bar", BonusCalculationType.Percentage, 50, null),
        [5] = new(5, "b5", "residentCapacity_bar", BonusCalculationType.Absolute, 2, null),
        [6] = new(6, "b6", "resourceProductionDurationCapacity", BonusCalculationType.Absolute, 600000, null),
        [7] = new(7, "b7", "residentLoyaltyIncrease", BonusCalculationType.Absolute, 10, null),
        [8] = new(8, "b8", "residentLoyaltyIncrease", BonusCalculationType.Percentage, 20, null),
        [9] = new(9, "b9", "unlisted", BonusCalculationType.Absolute, 1, null),
        [10] = new(10, "b10", "residentCombatReadinessIncrease", BonusCalculationType.Absolute, 8, null),
        [11] = new(11, "b11", "residentCombatReadinessIncrease", BonusCalculationType.Percentage, 50, null),
    };

    public Turf()
    {
        Rewards = new FakeRewards(Inventory);
        // Gives 4 x 5 = 20 rows whose values grow with the level: level 3 has a span of 270
        // seconds, a cost of 30 of material 1 and a reward of 3 of material 2.
        for (var b = 1; b <= 4; b++)
            for (var l = 1; l <= 5; l++)
                Levels.Add(new StrategicBuildingLevelConfig(b, l, TimeSpan.FromSeconds(90 * l),
                    [new RewardItem("material", 2, l)], [new CostItemModel("material", 1, 10 * l)], l, []));
    }

    /// <summary>
    /// Read once, by Start; a state assigned after that no longer reaches Server.InitState.
    /// </summary>
    public GetStateResponse State { get; set; } = Empty();

    /// <summary>
    /// The arguments are positional, so a member added to or moved in GetStateResponse has to be
    /// matched at the same place here. Each call builds a new response.
    /// </summary>
    public static GetStateResponse Empty() => new(null, null, null, null, null, null, null, null, null, null, null, null, null, null, null,
        [], [], [], [], [], null, null, null, [], null, null);

    /// <summary>
    /// Call it after the tables, State and doubles are set. All tables are loaded before the first
    /// Initialize, and the turf itself is returned so that the call can follow the object
    /// initialiser.
    /// </summary>
    public Turf Start()
    {
        Server.InitState = State;
        // Buildings 1 to 4 come first, each in the slot of its own number with 0 in the parent's
        // place; furniture is appended to both tables. Furniture ids should therefore start above
        // 4 to stay distinct.
        Buildings.Lib.SetTables(
            Enumerable.Range(1, 4).Select(i => new KeyValuePair<int, StrategicBuildingConfig>(i, new StrategicBuildingConfig(i, "b" + i, BuildingType.Building)))
                .Concat(Furniture.Select(f => new KeyValuePair<int, StrategicBuildingConfig>(f.Id, new StrategicBuildingConfig(f.Id, "f" + f.Id, f.Type)))),
            Enumerable.Range(1, 4).Select(i => new StrategicBuildingSlotConfig(i, 0, i))
                .Concat(Furniture.Select(f => new StrategicBuildingSlotConfig(f.Id, f.Parent, f.Slot))),
            Levels, Initials, QueueLimit is { } q ? [new StrategicBuildingSettingConfig(1, "s", q)] : null);
        // Distinct is needed because ToDictionary throws on a repeated key, and rows 1 and 2 both
        // have the type buildingQueueLimit.
        Bonuses.BonusesLib.SetTables(BonusRows,
            BonusRows.Values.Select(b => b.BonusType).Where(t => t != "unlisted").Distinct().ToDictionary(t => t, t => new BonusTypeConfig(t, t)));
        SpeedUps.SpeedUpsLib.SetTables(TimeCosts, Rates);
        // Only producer 1 names bonus types, so producers 2 and 3 serve as cases without a bonus
        // of their own.
        Production.Lib.SetTables(
            new Dictionary<int, ResourceProducerConfig>
            {
                [1] = new(1, "bar", ResourceProducerType.Resident, "material", 1, ["producerSpeed_cash_bar"], ["residentCapacity_bar"]),
                [2] = new(2, "diner", ResourceProducerType.Resident, "material", 2, [], []),
                [3] = new(3, "still", ResourceProducerType.Autonomous, "material", 3, [], []),
            },
            new Dictionary<int, ResourceProductionSettingConfig> { [1] = new(1, TimeSpan.FromHours(1), 1, TimeSpan.FromHours(1), TimeSpan.FromHours(2)) },
            [new ResourceProducingBuildingConfig(1, "bar", 2, 1), new ResourceProducingBuildingConfig(2, "diner", 3, 2)]);

        Residents.ResidentLib.SetRecords(ResidentIds.Select(id => new ResidentDecorationConfig(id, id, null, null, 20 + id, "resident_" + id, "resident_" + id)));
        // Buildings starts after the Bonuses and SpeedUps it was built with, and Production last,
        // after Residents, Bonuses and Buildings. Residents goes first although it holds Bonuses,
        // so Bonuses is not yet initialised at that point.
        Residents.Initialize();
        Bonuses.Initialize();
        SpeedUps.Initialize();
        Buildings.Initialize();
        Production.Initialize();
        return this;
    }

    public StrategicOutpostBuildingContext Context(int id)
    {
        // Fails the test here when the id is unknown, instead of letting a null context surface
        // later.
        Assert.True(Buildings.Model.TryGetBuildingContextById(id, out var c));
        return c!;
    }

    /// <summary>
    /// Builds a new list on each read, in the order of Server.Sent; a list taken before an action
    /// does not grow with it.
    /// </summary>
    public List<string> Calls => Server.Sent.Select(r => r.Name).ToList();

    public static BuildingInfo Built(int id, int level) => new(id, level, DateTime.UnixEpoch);

    /// <summary>
    /// The residents come last here so that they can be params, while ProducerInfo takes them
    /// second.
    /// </summary>
    public static ProducerInfo Producer(int id, DateTime last, params int[] residents) => new(id, residents, last, 1);

    public static ResidentInfo Resident(int id) => new(id, ResidentState.Released);

    /// <summary>
    /// The last value is one hour after activation whatever time span BonusRows gives the id, such
    /// as the ten minutes of row 2.
    /// </summary>
    public static TemporaryBonusInfo Temporary(int id, DateTime activated) => new(id, activated, activated.AddHours(1));
}
