/*
 * Runs the production side of the outpost: which building has which producer, what each has
 * accumulated, who works there and when income can be claimed. The library turns the tables into
 * lookups, and the model holds the player's producers and announces new ones. Two bonus
 * controllers answer that signal and write caps, places and speeds into the producers. The service
 * restores the saved state, collects, assigns residents, reports to the server and gives the
 * rewards. At start the manager loads the library, restores the producers and only then starts the
 * controllers; the resident module must be initialised before it.
 */
using System.Globalization;
using Com.Morvale.Tessel.Strategic.Bonuses;
using Com.Morvale.Tessel.Strategic.ResourceProduction.Lib;
using Com.Morvale.Tessel.Strategic.Residents;
using observe.expectant;
using observe.signal;
using ApiGateway.Api.Feature;
using Orv.Game.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.TimeSystem.Runtime;
using Orv.WebService.Abstractions;
using ResourceProduction.View.Rpc;
using RewardItem = Orv.Reward.Model.Reward;

namespace Com.Morvale.Tessel.Strategic.ResourceProduction;

/// <summary>The production tables with the building-to-producer lookups.</summary>
public sealed class StrategicResourceProductionLib
{
    /// <summary>
    /// Filled on demand by TryGetProducerDescriptionById, so a producer nobody asks for gets no
    /// description.
    /// </summary>
    private readonly Dictionary<int, StrategicResourceProducerDescription> _descriptions = new();
    /// <summary>
    /// Built from the building rows by CreateLib; until then no building has a producer here.
    /// </summary>
    private readonly Dictionary<int, int> _resourceProducersByBuildingId = new();
    private IReadOnlyDictionary<int, ResourceProducerConfig> _producers = new Dictionary<int, ResourceProducerConfig>();
    private IReadOnlyDictionary<int, ResourceProductionSettingConfig> _settings = new Dictionary<int, ResourceProductionSettingConfig>();
    private IReadOnlyList<ResourceProducingBuildingConfig> _buildings = [];

    /// <summary>
    /// Null until CreateLib finds the settings row with key 1. The bonus controllers then leave
    /// caps and places untouched.
    /// </summary>
    public ResourceProductionSettingDescription? Settings { get; private set; }

    /// <summary>
    /// Each callback stores its table when it arrives. Lookups by building and Settings are derived
    /// later by CreateLib, so the tables have to be in place before that call.
    /// </summary>
    public void Init(IDataCache dataCache)
    {
        dataCache.Register(ResourceProductionTables.Producer, rows => _producers = rows);
        dataCache.Register(ResourceProductionTables.Settings, rows => _settings = rows);
        dataCache.Register(ResourceProductionTables.ProducingBuilding, rows => _buildings = rows.Values.ToList());
    }

    /// <summary>Replaces the tables (tests and tools).</summary>
    public void SetTables(IReadOnlyDictionary<int, ResourceProducerConfig> producers, IReadOnlyDictionary<int, ResourceProductionSettingConfig> settings,
        IEnumerable<ResourceProducingBuildingConfig> buildings)
    {
        _producers = producers;
        _settings = settings;
        _buildings = buildings.ToList();
    }

    public void CreateLib()
    {
        if (_settings.TryGetValue(1, out var row)) Settings = ResourceProductionSettingDescription.From(row);
        // TryAdd keeps the first row when a building is listed twice and does not throw.
        foreach (var b in _buildings) _resourceProducersByBuildingId.TryAdd(b.BuildingId, b.ProducerId);
    }

    /// <summary>
    /// Returns the same description object on each call until Reset. An id without a row gives
    /// false and a null description, and the miss is not remembered.
    /// </summary>
    public bool TryGetProducerDescriptionById(int producerId, out StrategicResourceProducerDescription? description)
    {
        if (_descriptions.TryGetValue(producerId, out description)) return true;
        if (!_producers.TryGetValue(producerId, out var config)) return false;
        description = new StrategicResourceProducerDescription(config);
        _descriptions[producerId] = description;
        return true;
    }

    public bool TryGetProducerIdByBuildingId(int buildingId, out int producerId) => _resourceProducersByBuildingId.TryGetValue(buildingId, out producerId);

    /// <summary>The configuration of the producer a building runs; false when it runs none.</summary>
    public bool TryGetProducerOfBuilding(int buildingId, out ResourceProducerConfig? producer)
    {
        // Set first because the second lookup is skipped when the building has no producer, and
        // the out value must still be assigned.
        producer = null;
        return TryGetProducerIdByBuildingId(buildingId, out var producerId) && _producers.TryGetValue(producerId, out producer);
    }

    /// <summary>
    /// The reverse lookup walks the rows in table order, so a producer shared by several buildings
    /// yields the first of them. The 0 handed out with false is only a filler.
    /// </summary>
    public bool TryGetBuildingIdByProducer(int producerId, out int buildingId)
    {
        foreach (var b in _buildings)
        {
            if (b.ProducerId != producerId) continue;
            buildingId = b.BuildingId;
            return true;
        }
        buildingId = 0;
        return false;
    }

    /// <summary>
    /// Clears what was derived and keeps the table rows, so CreateLib can run again without a new
    /// delivery.
    /// </summary>
    public void Reset()
    {
        _descriptions.Clear();
        _resourceProducersByBuildingId.Clear();
    }
}

/// <summary>The player's producers by id, in the order they were added.</summary>
public sealed class StrategicResourceProductionMechanicModel
{
    private readonly StrategicResourceProductionLib _lib;
    /// <summary>
    /// The dictionary and the three lists describe the same producers. Adding, removing and
    /// resetting must change them together, or lookups and bonus updates would disagree.
    /// </summary>
    private readonly Dictionary<int, StrategicResourceProducerModel> _byId = new();
    private readonly List<StrategicResourceProducerModel> _producers = new();
    private readonly List<StrategicResidentResourceProducerModel> _residentProducers = new();
    private readonly List<StrategicAutonomousResourceProducerModel> _autonomousProducers = new();
    private readonly Signal<StrategicResourceProducerModel> _producerAdded = new();
    private Expectant _ready = new();

    public StrategicResourceProductionMechanicModel(StrategicResourceProductionLib lib) => _lib = lib;

    public IExpectant Ready => _ready;
    public ISignal<StrategicResourceProducerModel> OnProducerAdded => _producerAdded;
    public IReadOnlyList<StrategicResourceProducerModel> Producers => _producers;
    public IReadOnlyList<StrategicResidentResourceProducerModel> ResidentProducers => _residentProducers;
    public IReadOnlyList<StrategicAutonomousResourceProducerModel> AutonomousProducers => _autonomousProducers;
    public long ResidentMaxProductionDuration { get; private set; }
    public long MaxAutonomousProductionDuration { get; private set; }

    public void SetReady() => _ready.setReady();

    /// <summary>
    /// T also filters: the result is false when the id is unknown and when the producer is of
    /// another kind. Asking for the resident type with an autonomous producer's id gives false and
    /// null.
    /// </summary>
    public bool TryGetProducerById<T>(int producerId, out T? producer) where T : StrategicResourceProducerModel
    {
        producer = _byId.TryGetValue(producerId, out var p) ? p as T : null;
        return producer != null;
    }

    public bool TryAddProducer(int producerId, long lastCollectDate)
    {
        // An owned id and an id missing from the table are both refused, before anything is
        // changed.
        if (_byId.ContainsKey(producerId) || !_lib.TryGetProducerDescriptionById(producerId, out var description) || description == null)
            return false;
        StrategicResourceProducerModel producer;
        if (description.ProducerType == ResourceProducerType.Resident)
        {
            var resident = new StrategicResidentResourceProducerModel(description, lastCollectDate);
            // Takes over the cap last set, which is 0 if no update has run yet.
            resident.SetMaxProductionDuration(ResidentMaxProductionDuration);
            _residentProducers.Add(resident);
            producer = resident;
        }
        else
        {
            var autonomous = new StrategicAutonomousResourceProducerModel(description, lastCollectDate);
            // No cap is set here, so it stays 0 until the autonomous cap controller answers the
            // signal below or runs its first update.
            _autonomousProducers.Add(autonomous);
            producer = autonomous;
        }
        _byId[producerId] = producer;
        _producers.Add(producer);
        // Comes after all collections are filled, because the bonus controllers react by walking
        // those lists and would miss the new producer.
        _producerAdded.dispatch(producer);
        return true;
    }

    /// <summary>
    /// Takes the producer out of the dictionary and its lists. No signal is raised for a removal.
    /// </summary>
    public bool TryRemoveProducer(int producerId)
    {
        if (!_byId.Remove(producerId, out var producer)) return false;
        _producers.Remove(producer);
        if (producer is StrategicResidentResourceProducerModel r) _residentProducers.Remove(r);
        if (producer is StrategicAutonomousResourceProducerModel a) _autonomousProducers.Remove(a);
        return true;
    }

    public void SetResidentMaxProductionDuration(long cap)
    {
        // Remembered as well as applied, so that a producer added later starts with the same cap.
        ResidentMaxProductionDuration = cap;
        foreach (var p in _residentProducers) p.SetMaxProductionDuration(cap);
    }

    /// <summary>The cap on accumulating time of every autonomous producer.</summary>
    public void SetAutonomousMaxProductionDuration(long cap)
    {
        MaxAutonomousProductionDuration = cap;
        foreach (var p in _autonomousProducers) p.SetMaxProductionDuration(cap);
    }

    /// <summary>
    /// Tells whether a resident works in any producer other than the excepted one, comparing by id.
    /// Passing null checks them all.
    /// </summary>
    public bool IsBusy(StrategicResidentModel resident, StrategicResidentResourceProducerModel? except)
    {
        foreach (var p in _residentProducers)
        {
            // Leaving out the target lets an assignment keep people who already work there. With
            // residents 1 and 2 in a producer, a new list of 1 and 3 is not refused because of 1.
            if (p == except) continue;
            foreach (var r in p.Residents) if (r.Id == resident.Id) return true;
        }
        return false;
    }

    /// <summary>
    /// Listeners of OnProducerAdded stay attached and have to be removed by their owners. Ready is
    /// replaced, so a wait on the old object does not carry over.
    /// </summary>
    public void Reset()
    {
        _byId.Clear();
        _producers.Clear();
        _residentProducers.Clear();
        _autonomousProducers.Clear();
        ResidentMaxProductionDuration = 0;
        MaxAutonomousProductionDuration = 0;
        _ready.destroy();
        _ready = new Expectant();
    }
}

/// <summary>Turns bonus sums into producer speeds, the resident cap and resident places.</summary>
public sealed class ResourceProductionBonusController
{
    private readonly StrategicResourceProductionLib _lib;
    private readonly StrategicResourceProductionMechanicModel _model;
    private readonly IBonusesManager _bonuses;
    private GroupExpectant.And? _wait;
    private readonly Action<BonusModel> _onBonus;
    private readonly Action<StrategicResourceProducerModel> _onProducer;
    /// <summary>
    /// Asks the bonus model at each call instead of holding sums, so the production rules see the
    /// bonuses as they are at that moment.
    /// </summary>
    private readonly Func<string, BonusCalculationType, float> _sum;

    public ResourceProductionBonusController(StrategicResourceProductionLib lib, StrategicResourceProductionMechanicModel model, IBonusesManager bonuses)
    {
        _lib = lib;
        _model = model;
        _bonuses = bonuses;
        // Stored once so that Reset removes exactly the delegates that OnReady added.
        _onBonus = OnBonusesChanged;
        _onProducer = _ => UpdateValue();
        _sum = (type, calc) => _bonuses.Model.GetBonusesSumOfType(type, calc);
    }

    /// <summary>The speed bonus keys of the producers, each with the resource it speeds up (1 cash, 2 ammo, 3 plant, 4 food).</summary>
    public static IReadOnlyList<(string Key, int ResourceId)> SpeedBonuses { get; } =
    [
        ("producerSpeed_cash_bar", 1), ("producerSpeed_food_diner", 4), ("producerSpeed_ammo_gun_shop", 2), ("producerSpeed_cash_club", 1),
        ("producerSpeed_plant_tobacco_store", 3), ("producerSpeed_cash_garage", 1), ("producerSpeed_cash_radio_station", 1),
        ("producerSpeed_cash_tea_house", 1), ("producerSpeed_cash_street_food", 1), ("producerSpeed_cash_techno_center", 1),
        ("producerSpeed_cash_fight_club", 1), ("producerSpeed_cash_mall", 1), ("producerSpeed_cash_casino", 1), ("producerSpeed_cash_bank", 1),
        ("producerSpeed_ammo", 2), ("producerSpeed_cash", 1), ("producerSpeed_food", 4), ("producerSpeed_plant", 3),
    ];

    /// <summary>The resident-place bonus keys of the producers, each with the resource of its producer.</summary>
    public static IReadOnlyList<(string Key, int ResourceId)> CapacityBonuses { get; } =
    [
        ("residentCapacity_bar", 1), ("residentCapacity_diner", 4), ("residentCapacity_gun_shop", 2), ("residentCapacity_club", 1),
        ("residentCapacity_tobacco_store", 3), ("residentCapacity_garage", 1), ("residentCapacity_radio_station", 1),
        ("residentCapacity_tea_house", 1), ("residentCapacity_street_food", 1), ("residentCapacity_techno_center", 1),
        ("residentCapacity_fight_club", 1), ("residentCapacity_mall", 1), ("residentCapacity_casino", 1), ("residentCapacity_bank", 1),
    ];

    /// <summary>The bonus types whose change recomputes speeds, the cap and places: speed keys, the global speed, the cap, place keys.</summary>
    public static IReadOnlyList<string> TrackBonusTypes { get; } =
    [
        .. SpeedBonuses.Select(b => b.Key), ProductionRules.GlobalProductionSpeed,
        BonusTypeName.ResourceProductionDurationCapacity, .. CapacityBonuses.Select(b => b.Key),
    ];

    /// <summary>
    /// Static fields are initialised in the order they are written, so this has to stay below
    /// TrackBonusTypes, and that below the two key lists. Moved higher, it would be built from null
    /// and throw.
    /// </summary>
    private static readonly HashSet<string> Tracked = new(TrackBonusTypes, StringComparer.Ordinal);

    // A producer's own configured keys count too, so that a key missing from the lists above never leaves a stale value.
    private void OnBonusesChanged(BonusModel bonus)
    {
        var type = bonus.Description.BonusType;
        // Bonuses of other types are skipped, which saves a pass over the producers each time an
        // unrelated bonus changes.
        if (Tracked.Contains(type) || _model.ResidentProducers.Any(p => Names(p, type))) UpdateValue();
    }

    /// <summary>
    /// Looks for the type in the producer's speed and place keys. A missing list counts as not
    /// naming it.
    /// </summary>
    private static bool Names(StrategicResidentResourceProducerModel producer, string type) =>
        producer.Description.Config.SpeedBonuses?.Contains(type) == true || producer.Description.Config.ResidentCapacityBonuses?.Contains(type) == true;

    /// <summary>Follows the bonuses and the producers once both models are ready.</summary>
    public void Init()
    {
        // Kept in a field so that Reset can destroy a wait that has not fired yet; otherwise it
        // could subscribe after clean-up.
        _wait = new GroupExpectant.And().with(_bonuses.Model.Ready).with(_model.Ready);
        _wait.build();
        _wait.isReady(OnReady, true);
    }

    private void OnReady()
    {
        _bonuses.Model.BonusAdded.add(_onBonus);
        _bonuses.Model.BonusRemoved.add(_onBonus);
        _model.OnProducerAdded.add(_onProducer);
        // The service restores the saved producers before this controller starts, so their signals
        // were not heard. This first pass covers them.
        UpdateValue();
    }

    /// <summary>
    /// Recalculates everything from the current sums instead of applying a difference, so it can
    /// run any number of times and a removed bonus needs no undoing.
    /// </summary>
    public void UpdateValue()
    {
        var settings = _lib.Settings;
        // Without settings the cap and the places stay as they are, while the speeds below are
        // still updated.
        if (settings != null) _model.SetResidentMaxProductionDuration(ProductionRules.ResidentCap(settings, _sum));
        foreach (var producer in _model.ResidentProducers)
        {
            // A null result means the rules give no number of places for this producer, and it
            // keeps the capacity it has.
            if (settings != null && ProductionRules.Places(producer.Description.Config, settings, _sum) is { } places)
                producer.SetResidentCapacity(places);
            // This setter and SetResidentCapacity each recalculate the speed, so it ends up
            // matching both. With 1 resident, 2 places and a full speed of 60 the producer runs at
            // 30.
            producer.SetMaxProductionSpeed(ProductionRules.MaxSpeed(producer.Description.Config, _sum));
        }
    }

    /// <summary>
    /// Detaches the listeners and drops the wait. Init has to be called again before bonuses have
    /// any effect.
    /// </summary>
    public void Reset()
    {
        _bonuses.Model.BonusAdded.remove(_onBonus);
        _bonuses.Model.BonusRemoved.remove(_onBonus);
        _model.OnProducerAdded.remove(_onProducer);
        _wait?.destroy();
        _wait = null;
    }
}

/// <summary>
/// Gives every autonomous producer the configured autonomous cap on accumulating time, at start and for each
/// producer added later. No bonus raises this cap. Without a settings row the producers keep a cap of 0.
/// </summary>
public sealed class AutonomousResourceProductionMaxDurationBonusController
{
    private readonly StrategicResourceProductionLib _lib;
    private readonly Action<StrategicResourceProducerModel> _onProducer;
    private readonly StrategicResourceProductionMechanicModel _model;
    /// <summary>
    /// Needed only for its Ready; no bonus sum is read here.
    /// </summary>
    private readonly IBonusesManager _bonuses;
    private GroupExpectant.And? _wait;

    public AutonomousResourceProductionMaxDurationBonusController(StrategicResourceProductionLib lib, StrategicResourceProductionMechanicModel model, IBonusesManager bonuses)
    {
        _lib = lib;
        _model = model;
        _bonuses = bonuses;
        _onProducer = _ => UpdateValue();
    }

    /// <summary>Sets the cap once both models are ready, and again for each producer added later.</summary>
    public void Init()
    {
        // Clears a former wait and listener, so calling Init twice does not leave two
        // subscriptions.
        Reset();
        _wait = new GroupExpectant.And().with(_bonuses.Model.Ready).with(_model.Ready);
        _wait.build();
        _wait.isReady(OnReady, true);
    }

    private void OnReady()
    {
        _model.OnProducerAdded.add(_onProducer);
        UpdateValue();
    }

    public void UpdateValue()
    {
        // Sets the cap on all autonomous producers, not just the new one, which is harmless
        // because the value comes straight from the settings.
        if (_lib.Settings is { } settings) _model.SetAutonomousMaxProductionDuration(settings.AutonomousProductionMaxDuration);
    }

    public void Reset()
    {
        _model.OnProducerAdded.remove(_onProducer);
        _wait?.destroy();
        _wait = null;
    }
}

/// <summary>Collects, assigns residents and paces the turf's income button.</summary>
public sealed class StrategicResourceProductionService : IStrategicResourceProductionService
{
    /// <summary>
    /// In milliseconds: one minute between the start of an income tick and its end.
    /// </summary>
    public const long DURATION_TICK_CLAIM = 60000;
    public const string CollectReason = "Collect_idle";

    private readonly StrategicResourceProductionLib _lib;
    private readonly StrategicResourceProductionMechanicModel _model;
    private readonly Signal _startTickIncome = new();
    private readonly Signal _finishTickIncome = new();
    private readonly Signal _changeFreeResidents = new();
    private readonly ITimeSystem _timeSystem;
    private readonly IGameServer _gameServer;
    private readonly IRewardDataManager _rewardDataManager;
    /// <summary>
    /// Null until Init. Until then no resident can be assigned and the list of free residents is
    /// empty.
    /// </summary>
    private IStrategicResidentMechanicModel? _residents;
    private IStrategicResidentService? _residentService;
    /// <summary>
    /// Server time in milliseconds at the start of the latest tick. It keeps its value when the
    /// tick ends.
    /// </summary>
    private long _startTickTime;
    /// <summary>
    /// Doubles as the running flag: not null means a tick is under way and claiming is blocked.
    /// </summary>
    private OneShotTimer? _claimTickTimer;

    public StrategicResourceProductionService(StrategicResourceProductionLib lib, StrategicResourceProductionMechanicModel model,
        IGameServer gameServer, ITimeSystem timeSystem, IRewardDataManager rewardDataManager)
    {
        _lib = lib;
        _model = model;
        _gameServer = gameServer;
        _timeSystem = timeSystem;
        _rewardDataManager = rewardDataManager;
    }

    public ISignal StartTickIncome => _startTickIncome;
    public ISignal FinishTickIncome => _finishTickIncome;
    public ISignal ChangeFreeResidents => _changeFreeResidents;

    /// <summary>
    /// Read afresh at each use, so code that compares several producers takes it once into a local.
    /// </summary>
    private long Now => _timeSystem.CurrentServerTimeMs;

    /// <summary>Takes the residents once the resident model is initialised and restores the saved production.</summary>
    public void Init(IStrategicResidentMechanicModel? residentMechanicModel, IStrategicResidentService? residentService)
    {
        _residents = residentMechanicModel;
        _residentService = residentService;
        // Has to follow the two assignments above, because saved workers are looked up among the
        // residents.
        InitSavesData();
    }

    /// <summary>
    /// A preview of what collecting would give now. The producer is not changed and nothing is
    /// sent; an unknown id gives null.
    /// </summary>
    public IReward? GetCollectedResourceOfProducer(int producerId)
    {
        if (!_model.TryGetProducerById<StrategicResourceProducerModel>(producerId, out var producer) || producer == null)
        {
            Debugger.LogWarning("Failed to get collected resource from producer. Producer not found.");
            return null;
        }
        return MakeReward(producer, producer.GetCollectedAmount(Now));
    }

    /// <summary>
    /// Empties a producer, reports it to the server and gives the player the reward. An unknown id
    /// gives null and sends nothing, while an amount of 0 is still sent and given.
    /// </summary>
    public IReward? CollectResourceFromProducer(int producerId)
    {
        if (!_model.TryGetProducerById<StrategicResourceProducerModel>(producerId, out var producer) || producer == null)
        {
            Debugger.LogWarning("Failed to collect resource from producer. Producer not found.");
            return null;
        }
        // One reading serves both the amount and the request, so the server is told the same
        // moment the amount was worked out for.
        var date = _timeSystem.CurrentDateTime;
        var amount = producer.Collect(ToUnixMs(date));
        Send(ResourceProductionRpc.CollectResource, new CollectResourceArgs(producerId, date, amount), date);
        var reward = MakeReward(producer, amount);
        Debugger.Message(string.Format(CultureInfo.InvariantCulture, "CollectResourceFromProducer {0}, reward: {1} {2} {3}",
            producerId, reward.Type, reward.Id, reward.Amount));
        _rewardDataManager.GiveReward(reward, CollectReason);
        // A separate object for the caller to show; the reward was already given above and must
        // not be given again.
        return MakeReward(producer, amount);
    }

    /// <summary>
    /// Replaces the whole crew of a producer with the given list, and an empty list sends everyone
    /// away. The checks come first, so a refused list leaves the producer and its accumulated
    /// amount untouched.
    /// </summary>
    public void SetResidents(int producerId, List<StrategicResidentModel> residents)
    {
        if (!_model.TryGetProducerById<StrategicResidentResourceProducerModel>(producerId, out var producer) || producer == null
            || !ValidateResidents(producer, residents))
        {
            Debugger.LogWarning("Failed to set resident to producer. Producer not found.");
            return;
        }
        // Collected before the crew changes, because the amount uses the current speed for the
        // whole span. An hour worked by one resident would otherwise be paid at the speed of the
        // new crew.
        var amount = producer.Collect(Now);
        // The request gets its own list of ids, independent of the list the producer keeps.
        var ids = residents.Select(r => r.Id).ToList();
        producer.SetResidents(residents);
        _rewardDataManager.GiveReward(MakeReward(producer, amount), CollectReason);
        var date = _timeSystem.CurrentDateTime;
        Send(ResourceProductionRpc.SetResidents, new SetResidentsArgs(producerId, ids, date, amount), date);
        // Starts the minute only when somebody works and no resident producer has anything to
        // claim. If another producer still holds an amount, the player can claim at once and no
        // tick is needed.
        if (!HasResourceForClaim() && HasResidentsInOnceProducer()) StartFirstIncomeTick();
        // Raised last, so listeners such as the building badge see the new crew.
        _changeFreeResidents.dispatch();
    }

    // Residents must be owned and free elsewhere; a list with repeats or more residents than places is refused.
    private bool ValidateResidents(StrategicResidentResourceProducerModel target, List<StrategicResidentModel> residents)
    {
        // An equal count is allowed: 3 residents fit 3 places, and 4 are refused.
        if (residents.Count > target.ResidentCapacity)
        {
            Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "Residents refused: {0} residents for {1} places of producer {2}", residents.Count, target.ResidentCapacity, target.Description.Id));
            return false;
        }
        var seen = new HashSet<int>();
        foreach (var resident in residents)
        {
            if (!seen.Add(resident.Id))
            {
                Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture,
                    "Residents refused: resident {0} is listed twice for producer {1}", resident.Id, target.Description.Id));
                return false;
            }
            // Owning the id is not enough: the object passed in must match the one the resident
            // model holds for it.
            if (_residents == null || !_residents.TryGetResident(resident.Id, out var owned) || owned != resident) return false;
            // The target is excepted, so residents already working there may be named again.
            if (_model.IsBusy(resident, target)) return false;
        }
        return true;
    }

    /// <summary>
    /// The last collection is set to the present, so a new producer starts empty and accumulates
    /// from here.
    /// </summary>
    public void AddResourceProducer(int producerId)
    {
        if (!_model.TryAddProducer(producerId, Now))
            Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Failed to add producer with id: {0}", producerId));
    }

    public void RemoveResourceProducer(int producerId)
    {
        if (!_model.TryRemoveProducer(producerId))
            Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Failed to remove producer with id: {0}", producerId));
    }

    public void StartFirstIncomeTick()
    {
        // A running tick is left alone, so several assignments in a row do not push its end
        // further away.
        if (_claimTickTimer != null) return;
        _startTickTime = Now;
        var timer = new OneShotTimer(DURATION_TICK_CLAIM, _startTickTime);
        _claimTickTimer = timer;
        _timeSystem.Model.AddTimer(timer);
        timer.OnCompleted.addOnce(() =>
        {
            // The timer is cleared before the signal, because IsCanClaim is false while it is set
            // and listeners would still find the claim blocked.
            ResetTickTimer();
            _finishTickIncome.dispatch();
        });
        _startTickIncome.dispatch();
    }

    /// <summary>
    /// Ends a tick early without raising FinishTickIncome; without a tick it does nothing.
    /// </summary>
    public void ResetTickTimer()
    {
        if (_claimTickTimer == null) return;
        _timeSystem.Model.RemoveTimer(_claimTickTimer);
        _claimTickTimer = null;
    }

    public List<StrategicResidentModel> GetFreeResidentsReadyToWork()
    {
        var list = new List<StrategicResidentModel>();
        if (_residents == null) return list;
        foreach (var r in _residents.GetResidents())
            if (r.IsReadyToWork && !_model.IsBusy(r, null)) list.Add(r);
        return list;
    }

    public bool HasResourceForClaim()
    {
        // One reading for all producers, so they are judged at the same moment.
        var now = Now;
        foreach (var p in _model.ResidentProducers) if (p.GetCollectedAmount(now) > 0) return true;
        return false;
    }

    /// <summary>
    /// True as soon as one resident producer employs anybody; autonomous producers do not count.
    /// </summary>
    public bool HasResidentsInOnceProducer()
    {
        foreach (var p in _model.ResidentProducers) if (p.Residents.Count > 0) return true;
        return false;
    }

    /// <summary>
    /// Claiming needs something accumulated, no running tick and at least one resident at work. An
    /// amount left in producers that nobody works in any more cannot be claimed this way.
    /// </summary>
    public bool IsCanClaim() => HasResourceForClaim() && _claimTickTimer == null && HasResidentsInOnceProducer();

    /// <summary>
    /// Counted from the latest tick: 20 seconds after its start, 40 seconds remain. The result is
    /// not limited at zero and turns negative once the minute has passed.
    /// </summary>
    public TimeSpan RemainingTimeForCanCLaim() => TimeSpan.FromMilliseconds(_startTickTime + DURATION_TICK_CLAIM - Now);

    /// <summary>
    /// Uses the first producer with residents, in the order they were added. When nobody works it
    /// falls back to producer 1, and without that one to zero.
    /// </summary>
    public TimeSpan TimeFromLastCollect()
    {
        foreach (var p in _model.ResidentProducers)
            if (p.Residents.Count > 0) return TimeSpan.FromMilliseconds(Now - p.LastCollectDate);
        return _model.TryGetProducerById<StrategicResourceProducerModel>(1, out var first) && first != null
            ? TimeSpan.FromMilliseconds(Now - first.LastCollectDate)
            : TimeSpan.Zero;
    }

    /// <summary>
    /// The share of the configured duration still left for producer 1: 1 just after collecting, 0
    /// when the time is used up and negative after that. With a duration of 100000 and 25000
    /// milliseconds gone it gives 0.75.
    /// </summary>
    public float GetProgressCap()
    {
        // A duration of zero or less is caught here, since it is the divisor below.
        if (!_model.TryGetProducerById<StrategicResourceProducerModel>(1, out var p) || p == null || _lib.Settings is not { } s
            || s.ResidentProductionMaxDuration <= 0) return 0f;
        // The cast applies before the division; dividing whole numbers would cut the fraction off.
        return (float)(p.LastCollectDate + s.ResidentProductionMaxDuration - Now) / s.ResidentProductionMaxDuration;
    }

    private void InitSavesData()
    {
        // A missing login state or list counts as empty, so a new player starts without producers.
        foreach (var info in _gameServer.InitState?.ResourceProducers ?? [])
        {
            // The saved collection date is kept, so production since the last session still
            // counts. A repeated or unknown id is logged and the remaining entries go on.
            if (!_model.TryAddProducer(info.Id, ToUnixMs(info.LastCollectDate)))
            {
                Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Failed to add producer from init result. Producer id: {0}", info.Id));
                continue;
            }
            // Only resident producers have a crew to restore; an autonomous one is finished once
            // it is added.
            if (!_model.TryGetProducerById<StrategicResidentResourceProducerModel>(info.Id, out var producer) || producer == null) continue;
            var list = new List<StrategicResidentModel>();
            var complete = true;
            foreach (var id in info.Residents ?? [])
            {
                if (_residents == null || !_residents.TryGetResident(id, out var r) || r == null)
                {
                    // One resident who cannot be found drops the whole saved crew. The producer
                    // itself stays, with nobody in it.
                    complete = false;
                    break;
                }
                list.Add(r);
            }
            if (!complete) continue;
            // Whoever is at work must count as ready, even on a device that has no flag stored for
            // them.
            foreach (var r in list) _residentService?.SetReadyToWorkResident(r.Id);
            // Goes straight to the producer instead of through the service method, which would
            // collect and send a request for a state the server already has. That method would
            // also measure the crew against the capacity, still 1 until the bonus controller has
            // run.
            producer.SetResidents(list);
        }
    }

    /// <summary>
    /// Each request gets an id of its own, and the date passed along is the one already used in its
    /// arguments.
    /// </summary>
    private void Send(string call, object args, DateTime date) =>
        _gameServer.SendRequest(new RpcRequest(Guid.NewGuid(), ResourceProductionRpc.FeatureName, call, args), date);

    /// <summary>
    /// The resource id is wider in the tables than in a reward. Unchecked keeps the lower 32 bits
    /// and does not throw if it is too large.
    /// </summary>
    private static RewardItem MakeReward(StrategicResourceProducerModel p, long amount) =>
        new(p.Description.StrategicResourceType, unchecked((int)p.Description.ResourceId), amount);

    /// <summary>
    /// Takes the clock value as UTC without shifting it, whatever kind the date carries. One minute
    /// past the Unix epoch gives 60000 in any time zone of the device.
    /// </summary>
    internal static long ToUnixMs(DateTime date) =>
        new DateTimeOffset(DateTime.SpecifyKind(date, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
}

/// <summary>Grants rewards of type "resourceProducer".</summary>
public sealed class ResourceProductionRewardProvider : IRewardProvider
{
    private static readonly string[] SupportedTypes = ["resourceProducer"];
    private readonly StrategicResourceProductionManager _manager;

    public ResourceProductionRewardProvider(StrategicResourceProductionManager manager) => _manager = manager;

    public IEnumerable<string> GetSupportedRewardTypes() => SupportedTypes;

    /// <summary>
    /// The reward's id is the producer id and its amount is not used. A producer the player already
    /// has is refused by the model and only logged.
    /// </summary>
    public void ClaimReward(IReward reward, string analReason) => _manager.Service.AddResourceProducer(reward.Id);
}

/// <summary>Root of the resource production module.</summary>
public sealed class StrategicResourceProductionManager : ModelBase, IStrategicResourceProductionManager, IStrategicResidentProducers, IService
{
    private readonly StrategicResourceProductionLib _lib = new();
    private readonly StrategicResourceProductionMechanicModel _model;
    private readonly StrategicResourceProductionService _service;
    private readonly ResourceProductionRewardProvider _rewardProvider;
    private readonly ResourceProductionBonusController _bonusController;
    private readonly AutonomousResourceProductionMaxDurationBonusController _autonomousCapController;
    private readonly IGameServer _gameServer;
    private readonly IDataCache _dataCache;
    private readonly ITimeSystem _timeSystem;
    private readonly IRewardDataManager _rewardDataManager;
    private readonly IStrategicResidentManager _residentManager;

    public StrategicResourceProductionManager(IGameServer gameServer, IDataCache dataCache, ITimeSystem timeSystem, IRewardDataManager rewardDataManager,
        IBonusesManager bonusesManager, IStrategicResidentManager residentManager,
        Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry visitors, IStrategicOutpostBuildingsManager buildings)
    {
        // The visitor receives the manager through a function because the fields below are not set
        // yet at this point.
        var self = this;
        visitors.RegisterVisitor(Com.Morvale.Tessel.Strategic.Outpost.Buildings.OutpostRequirementVisitors.ResidentsCount,
            () => new Com.Morvale.Tessel.Strategic.Outpost.Buildings.ResourceProductionResidentsCountVisitor(
                buildings as Com.Morvale.Tessel.Strategic.Outpost.Buildings.StrategicOutpostBuildingsManager, () => self));
        _gameServer = gameServer;
        _dataCache = dataCache;
        _timeSystem = timeSystem;
        _rewardDataManager = rewardDataManager;
        _residentManager = residentManager;
        _model = new StrategicResourceProductionMechanicModel(_lib);
        _service = new StrategicResourceProductionService(_lib, _model, gameServer, timeSystem, rewardDataManager);
        _rewardProvider = new ResourceProductionRewardProvider(this);
        _bonusController = new ResourceProductionBonusController(_lib, _model, bonusesManager);
        _autonomousCapController = new AutonomousResourceProductionMaxDurationBonusController(_lib, _model, bonusesManager);
    }

    public StrategicResourceProductionMechanicModel Model => _model;
    public StrategicResourceProductionService Service => _service;
    public StrategicResourceProductionLib Lib => _lib;

    public bool TryGetBuildingIdByProducer(int producerId, out int buildingId) => _lib.TryGetBuildingIdByProducer(producerId, out buildingId);

    public bool TryGetProducerOfBuilding(int buildingId, out ResourceProducerConfig? producer) => _lib.TryGetProducerOfBuilding(buildingId, out producer);

    /// <summary>
    /// Null means the building has no producer, while 0 means it has one that stands still.
    /// </summary>
    public float? ProductionSpeedOfBuilding(int buildingId) =>
        _lib.TryGetProducerIdByBuildingId(buildingId, out var producerId) && _model.TryGetProducerById<StrategicResourceProducerModel>(producerId, out var producer) && producer != null
            ? producer.ProductionSpeed
            : null;

    public bool HasProducerForBuilding(int buildingId) =>
        _lib.TryGetProducerIdByBuildingId(buildingId, out var producerId) && _model.TryGetProducerById<StrategicResourceProducerModel>(producerId, out _);

    /// <summary>
    /// Null for a building without a producer and also for one with an autonomous producer.
    /// </summary>
    public IStrategicResidentProducer? GetResidentProducerByBuildingId(int buildingId) =>
        _lib.TryGetProducerIdByBuildingId(buildingId, out var producerId) && _model.TryGetProducerById<StrategicResidentResourceProducerModel>(producerId, out var producer)
            ? producer
            : null;

    IStrategicResourceProductionService IStrategicResidentProducers.ProductionService => _service;

    IReadOnlyList<IStrategicResidentProducer> IStrategicResidentProducers.ResidentProducers => _model.ResidentProducers;

    public override void PreInitialize()
    {
        base.PreInitialize();
        _lib.Init(_dataCache);
    }

    public override void Initialize()
    {
        base.Initialize();
        // Comes first because the controllers started below read Settings, and the building
        // lookups are filled here.
        _lib.CreateLib();
        _model.SetReady();
        // Relies on the resident manager having loaded its residents. Otherwise every saved crew
        // would be found incomplete and dropped.
        _service.Init(_residentManager.Model, _residentManager.Service);
        _rewardDataManager.RegisterProvider(_rewardProvider, null);
        // Both controllers start after the saved producers are restored, and their first pass
        // gives those producers speeds, places and caps.
        _bonusController.Init();
        _autonomousCapController.Init();
    }

    public override void CleanUp()
    {
        base.CleanUp();
        // Stops a running tick, so that it does not raise its finish signal after the producers
        // are gone.
        _service.ResetTickTimer();
        _model.Reset();
        _lib.Reset();
        // The controllers detach themselves here. The model keeps its listeners on Reset, so a
        // skipped call would leave them attached and the next Initialize would add them again.
        _bonusController.Reset();
        _autonomousCapController.Reset();
    }
}
