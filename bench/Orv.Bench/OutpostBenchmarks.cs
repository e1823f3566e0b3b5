/*
 * Builds a synthetic turf in memory and measures one tick of it. Setup wires the building, bonus
 * and production models to a single hand-driven clock, whose timer model is also the one the timer
 * controller updates. Tick moves that clock on, runs the controller, then sums what the resident
 * producers have collected at the new time. The clock is not rewound between calls, so an
 * invocation works on a later moment than the one before it. Setup has to finish first, because
 * Tick relies on the initialised controller and producers.
 */
using BenchmarkDotNet.Attributes;
using Com.Morvale.Tessel.Strategic.Bonuses;
using Com.Morvale.Tessel.Strategic.Bonuses.Configs;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs;
using Com.Morvale.Tessel.Strategic.ResourceProduction;
using Com.Morvale.Tessel.Strategic.ResourceProduction.Lib;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.TimeSystem.Abstractions;
using Orv.TimeSystem.Runtime;

namespace Orv.Bench;

/// <summary>
/// One tick of a turf: 200 buildings with running upgrade timers, 50 resident producers read for the income
/// badge, and 20 active temporary bonuses with their timers, all ticked by the timer controller.
/// Target: under 0.1 ms per tick, with no allocation.
/// </summary>
[MemoryDiagnoser]
public class OutpostBenchmarks
{
    /// <summary>
    /// Time moves only when Ms is written, so the measured work does not depend on the machine's
    /// clock. CurrentDateTime and CurrentServerTimeMs both derive from Ms and therefore agree.
    /// </summary>
    private sealed class Clock : ITimeSystem
    {
        public readonly TimersMechanicModel Timers = new();
        public long Ms = 1_800_000_000_000;
        public ITimersMechanicModel Model => Timers;
        public TimeSpan ElapsedTime => TimeSpan.Zero;
        public DateTime CurrentDateTime => DateTime.UnixEpoch.AddMilliseconds(Ms);
        public long CurrentServerTimeMs => Ms;
        public bool IsInitialized => true;
        public void Initialize(DateTime serverTimeStart) { }
        public void DebugTimeShift(TimeSpan seconds) { }
        public void Reset() { }
        public DateTime GetNextServerDayStart() => CurrentDateTime.Date.AddDays(1);
    }

    private sealed class BenchBonuses(IBonusesMechanicModel model, IBonusesLib lib, IBonusesService service) : IBonusesManager
    {
        public IBonusesMechanicModel Model => model;
        public IBonusesLib Lib => lib;
        public IBonusesService Service => service;
    }

    /// <summary>An inventory that holds nothing: every count is zero and every list empty.</summary>
    public class EmptyInventory : System.Reflection.DispatchProxy
    {
        public static IInventory Create() => Create<IInventory, EmptyInventory>();

        protected override object? Invoke(System.Reflection.MethodInfo? method, object?[]? args)
        {
            // The answer depends on the return type alone: a method returning int gives 0, one
            // returning bool gives false, and one returning a read-only list of strings gives a
            // new empty list.
            var type = method?.ReturnType;
            if (type == null || type == typeof(void)) return null;
            if (type.IsValueType) return Activator.CreateInstance(type);
            if (type == typeof(string)) return string.Empty;
            // The var pattern matches whatever it is given and only names the generic definition.
            // A List implements the three interfaces tested, so one construction serves them;
            // other reference types fall through to null.
            if (type.IsGenericType && type.GetGenericTypeDefinition() is var def
                && (def == typeof(IEnumerable<>) || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>)))
                return Activator.CreateInstance(typeof(List<>).MakeGenericType(type.GetGenericArguments()));
            return null;
        }
    }

    private readonly Clock _clock = new();
    private readonly TimersController _controller = new();
    private StrategicResourceProductionMechanicModel _production = null!;
    private long _sink;

    [GlobalSetup]
    public void Setup()
    {
        var lib = new StrategicOutpostBuildingsLib();
        lib.UseRequirements(new Orv.RequirementFactoty.Runtime.RequirementVisitorFactory());
        var ids = Enumerable.Range(1, 200).ToList();
        // Each of the 200 buildings gets one slot row and five level rows, level l with a time of
        // l hours, which makes 1,000 level rows.
        lib.SetTables(ids.Select(i => new KeyValuePair<int, StrategicBuildingConfig>(i, new StrategicBuildingConfig(i, "b" + i, BuildingType.Building))),
            ids.Select(i => new StrategicBuildingSlotConfig(i, 0, i)),
            ids.SelectMany(i => Enumerable.Range(1, 5).Select(l => new StrategicBuildingLevelConfig(i, l, TimeSpan.FromHours(l), [], [new CostItemModel("material", 1, 10)], l, []))));
        lib.CreateLib();

        var bonusLib = new BonusesLib();
        var bonusRows = Enumerable.Range(1, 20).ToDictionary(i => i,
            i => new BonusConfig(i, "b" + i, "globalProducerSpeed", BonusCalculationType.Absolute, 0.1f, TimeSpan.FromDays(30)));
        bonusLib.SetTables(bonusRows, new Dictionary<string, BonusTypeConfig> { ["globalProducerSpeed"] = new("globalProducerSpeed", "g") });
        var bonuses = new BonusesMechanicModel(bonusLib);
        var service = new BonusesService(bonuses);
        // The service receives the benchmark clock here, before the first AddBonus below.
        service.InitBonuses(_clock, null, bonuses.CompleteInitialization);
        foreach (var id in bonusRows.Keys) service.AddBonus(id);

        // The buildings follow the turf's bonuses; an inventory that holds nothing prices their upgrades.
        var inventory = EmptyInventory.Create();
        var buildings = new StrategicOutpostBuildingsMechanicModel(lib, new BenchBonuses(bonuses, bonusLib, service), inventory);
        // The policy takes the buildings model in its constructor, so the model must exist first
        // and gets the policy through Init.
        buildings.Init(new StrategicOutpostUpgradePolicy(buildings, inventory));
        foreach (var id in ids)
        {
            // 30 days is 2,592,000,000 ms, more than an int can hold; dividing the long Ticks
            // keeps it whole. At 16 ms a tick that span covers 162,000,000 ticks, so the timers
            // stay running through a long measurement.
            var timer = new OneShotTimer(TimeSpan.FromDays(30).Ticks / TimeSpan.TicksPerMillisecond, _clock.Ms);
            // The same timer object goes to the clock's timer model and to the building, so what
            // the controller updates is what the building holds.
            _clock.Timers.AddTimer(timer);
            buildings.AddBuildingTimerWithoutCheckQueue(id, timer);
        }

        var productionLib = new StrategicResourceProductionLib();
        productionLib.SetTables(
            Enumerable.Range(1, 50).ToDictionary(i => i, i => new ResourceProducerConfig(i, "p", ResourceProducerType.Resident, "material", 1, [], [])),
            new Dictionary<int, ResourceProductionSettingConfig> { [1] = new(1, TimeSpan.FromHours(8), 1, TimeSpan.FromHours(8), TimeSpan.FromHours(8)) }, []);
        productionLib.CreateLib();
        _production = new StrategicResourceProductionMechanicModel(productionLib);
        // Producers are added with a time one second behind the clock. The limit on the next line,
        // 28,800,000 ms, is the eight hours of the settings row.
        for (var i = 1; i <= 50; i++) _production.TryAddProducer(i, _clock.Ms - 1000);
        _production.SetResidentMaxProductionDuration(8 * 3600_000);
        foreach (var p in _production.ResidentProducers) p.SetMaxProductionSpeed(2f);

        _controller.Init(_clock, _clock.Timers, null);
    }

    [Benchmark]
    public long Tick()
    {
        // The clock moves before the update, so the controller and the producers see the same new
        // time.
        _clock.Ms += 16;
        _controller.Update(_clock.Ms);
        long total = 0;
        var producers = _production.ResidentProducers;
        // Indexing needs no enumerator, so the loop itself adds nothing to the measured
        // allocation.
        for (var i = 0; i < producers.Count; i++) total += producers[i].GetCollectedAmount(_clock.Ms);
        // Storing and returning the total gives the reads a used result, so they cannot be dropped
        // as dead code.
        _sink += total;
        return total;
    }
}
