/*
 * Builds one model and one context per building id from the building library, and holds the timers
 * of the upgrades now running. Init must run before lookups find anything; it fills the tables and
 * then sets Ready, while Reset empties them and puts a fresh Ready in place. The number of entries
 * in the timer table, measured against the builder limit, decides whether another upgrade may
 * begin. The upgrade policy at the end reads this shared state to allow or refuse a command and
 * changes none of these tables itself. Commands that pass it come back here to set levels and to
 * add or remove timers.
 */
using System.Globalization;
using Com.Morvale.Tessel.Strategic.Bonuses;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib;
using observe.expectant;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Runtime;

namespace Com.Morvale.Tessel.Strategic.Outpost.Buildings;

public interface IStrategicOutpostUpgradePolicy
{
    /// <summary>
    /// In the policy below, reason is None exactly when the result is true, so a caller may look at
    /// either one.
    /// </summary>
    bool CanStartConstruction(int buildingId, out CantConstructReason reason);
    bool CanCompleteConstruction(int buildingId);
    bool CanConstructWithResources(int buildingId);
    bool CanCompleteWithResources(int buildingId);
    bool CanConstructInstantly(int buildingId);
    bool IsUnlocked(StrategicOutpostBuildingContext context, out IExpectant? expectant);
}

public interface IStrategicOutpostBuildingsMechanicModel
{
    IExpectant Ready { get; }
    bool HasAvailableBuildingQueues { get; }
    IReadOnlyDictionary<int, OneShotTimer> BuildingsInQueue { get; }
    int BuildersQueuesLimit();
    bool TryGetBuildingContextBySlot(int slot, out StrategicOutpostBuildingContext? context);
    bool TryGetBuildingContextById(int buildingId, out StrategicOutpostBuildingContext? context);
    bool TryGetSlotIdByBuildingId(int buildingId, out int slotId);
    void SetBuildingLevel(int buildingId, int level);
    void SetDurationCalcFunc(Func<long, long>? function);
    void SetQueueLimitCalcFunc(Func<int, int>? function);
    void AddBuildingTimer(int buildingId, OneShotTimer timer);
    void AddBuildingTimerWithoutCheckQueue(int buildingId, OneShotTimer timer);
    void RemoveBuildingTimer(int buildingId);
    bool CheckBuildingCanBeConstructedInstantly(int buildingId);
    IReadOnlyDictionary<int, StrategicBuildingModel> BuildingModels { get; }
    IReadOnlyDictionary<int, StrategicOutpostBuildingContext> BuildingContexts { get; }
}

/// <summary>The runtime buildings by id and slot, and the builder queue.</summary>
public sealed class StrategicOutpostBuildingsMechanicModel : IStrategicOutpostBuildingsMechanicModel, IOutpostBuildingsModel, IStrategicOutpostBuildQueues
{

    /// <summary>
    /// Holds the same ids as _buildingModelsById; each context is constructed with the model stored
    /// there under its id, so both tables must be filled and cleared together.
    /// </summary>
    private readonly Dictionary<int, StrategicOutpostBuildingContext> _buildingContextById = new();
    private readonly Dictionary<int, StrategicBuildingModel> _buildingModelsById = new();
    /// <summary>
    /// One timer per building id. The entry count is the number of busy builders, so an entry that
    /// is not removed keeps a builder occupied.
    /// </summary>
    private readonly Dictionary<int, OneShotTimer> _activeBuildingQueuesCache = new();
    /// <summary>
    /// The same contexts as in _buildingContextById, kept as a list because IOutpostBuildingsModel
    /// exposes them by interface type. Whatever adds to or clears the dictionary must do the same
    /// here.
    /// </summary>
    private readonly List<IStrategicOutpostBuildingContext> _contextList = new();
    private readonly StrategicOutpostBuildingsLib _lib;
    private readonly BuildingQueueBonusController _bonusController = new();
    private readonly BuildingBuildDurationBonusController _durationBonusController = new();
    /// <summary>
    /// Maps slot to building id, and is null until Init has found a slot table and again after
    /// Reset. Both slot lookups treat null as not found.
    /// </summary>
    private IReadOnlyDictionary<int, int>? _buildingIdBySlot;
    private StrategicOutpostBuildingsSettings? _settings;
    private Func<int, int>? _timersLimitCalcFunc;
    private Func<long, long>? _durationCalcFunc;
    private Expectant _ready = new();
    private IStrategicOutpostUpgradePolicy? _upgradePolicy;
    private readonly IBonusesManager _bonusesManager;
    private readonly IInventory _inventory;

    public StrategicOutpostBuildingsMechanicModel(StrategicOutpostBuildingsLib lib, IBonusesManager bonusesManager, IInventory inventory)
    {
        _lib = lib;
        _bonusesManager = bonusesManager;
        _inventory = inventory;
    }

    private Func<string, bool>? _hasText;

    /// <summary>Installs the text check the building names fall back by, on every context made or to come.</summary>
    public void SetTextLookup(Func<string, bool>? hasText)
    {
        _hasText = hasText;
        foreach (var context in _buildingContextById.Values) context.SetTextLookup(hasText);
    }

    /// <summary>
    /// Reset swaps the object behind this property, so code that waits again after a Reset has to
    /// read it anew instead of keeping the old reference.
    /// </summary>
    public IExpectant Ready => _ready;
    /// <summary>
    /// With a limit of 1 and one running timer, 1 &lt; 1 is false and no builder is free.
    /// </summary>
    public bool HasAvailableBuildingQueues => _activeBuildingQueuesCache.Count < BuildersQueuesLimit();
    public IReadOnlyDictionary<int, OneShotTimer> BuildingsInQueue => _activeBuildingQueuesCache;
    public IReadOnlyDictionary<int, StrategicBuildingModel> BuildingModels => _buildingModelsById;
    public IReadOnlyDictionary<int, StrategicOutpostBuildingContext> BuildingContexts => _buildingContextById;
    IReadOnlyList<IStrategicOutpostBuildingContext> IOutpostBuildingsModel.BuildingContexts => _contextList;

    public void Init(IStrategicOutpostUpgradePolicy upgradePolicy)
    {
        _upgradePolicy = upgradePolicy;
        _bonusController.Init(this, _bonusesManager);
        _durationBonusController.Init(this, _bonusesManager);
        if (_lib.TryGetBuildingIds(out var ids) && ids != null)
        {
            foreach (var id in ids)
            {
                // Skips an id that already has a context, so a repeated id or a second Init
                // without Reset keeps the existing objects and adds no double to the list. An id
                // without level descriptions gets neither a model nor a context, and later lookups
                // for it fail.
                if (_buildingContextById.ContainsKey(id) || !_lib.TryGetBuildingLevelDescriptions(id, out var descriptions) || descriptions == null) continue;
                var model = new StrategicBuildingModel(id);
                var context = new StrategicOutpostBuildingContext(model, descriptions, upgradePolicy, _inventory, this);
                // SetDurationCalcFunc reaches only contexts that exist when it is called. A
                // function set before this loop is therefore passed to the new context here.
                if (_durationCalcFunc != null) context.SetDurationCalculateFunc(_durationCalcFunc);
                context.SetTextLookup(_hasText);
                _buildingModelsById[id] = model;
                _buildingContextById[id] = context;
                _contextList.Add(context);
                Debugger.Message(string.Format(CultureInfo.InvariantCulture, "Building Model {0} Added", id));
            }
        }
        // Without settings the field becomes null, and BuildersQueuesLimit then starts from 1.
        _settings = _lib.TryGetBuildingSettings(out var settings) ? settings : null;
        _buildingIdBySlot = _lib.TryGetOutpostBuildingSlots(out var slots) ? slots : null;
        // Set last, so that whoever waits on Ready finds the contexts, settings and slots already
        // in place.
        _ready.setReady();
    }

    /// <summary>
    /// The base limit comes from the settings, or is 1 without them, and the installed function may
    /// then replace it. For example, a setting of 2 and a function that adds 1 give 3. It is worked
    /// out at each call, so a changed function takes effect at once.
    /// </summary>
    public int BuildersQueuesLimit()
    {
        var count = _settings?.BuildingQueueLimit ?? 1;
        if (_timersLimitCalcFunc != null) count = _timersLimitCalcFunc(count);
        return count;
    }

    public bool TryGetBuildingContextBySlot(int slot, out StrategicOutpostBuildingContext? context)
    {
        // The chain below can stop before the second lookup assigns context, so the out value
        // needs a start value.
        context = null;
        return _buildingIdBySlot != null && _buildingIdBySlot.TryGetValue(slot, out var id) && _buildingContextById.TryGetValue(id, out context);
    }

    public bool TryGetBuildingContextById(int buildingId, out StrategicOutpostBuildingContext? context) =>
        _buildingContextById.TryGetValue(buildingId, out context);

    /// <summary>
    /// An out parameter must match the interface type exactly, so the public method with the
    /// concrete context type cannot serve this interface. The result goes through a local of the
    /// concrete type instead.
    /// </summary>
    bool IOutpostBuildingsModel.TryGetBuildingContextById(int id, out IStrategicOutpostBuildingContext? context)
    {
        var found = _buildingContextById.TryGetValue(id, out var c);
        context = c;
        return found;
    }

    /// <summary>
    /// Searches the slot table backwards and stops at the first slot that holds the building. Zero
    /// stands for not found, both in slotId and in the result, so only a nonzero slot is reported
    /// as a match.
    /// </summary>
    public bool TryGetSlotIdByBuildingId(int buildingId, out int slotId)
    {
        slotId = 0;
        if (_buildingIdBySlot == null) return false;
        foreach (var (slot, id) in _buildingIdBySlot)
        {
            if (id != buildingId) continue;
            slotId = slot;
            break;
        }
        return slotId != 0;
    }

    public void SetBuildingLevel(int buildingId, int level)
    {
        // An unknown id is ignored without a message; the saved-state loader checks the id itself
        // to be able to warn.
        if (_buildingModelsById.TryGetValue(buildingId, out var model)) model.SetNewLevel(level);
    }

    /// <summary>
    /// Keeps the function for contexts made later and hands it to the present ones. Null is passed
    /// on as well, to take a function away.
    /// </summary>
    public void SetDurationCalcFunc(Func<long, long>? function)
    {
        _durationCalcFunc = function;
        foreach (var c in _buildingContextById.Values) c.SetDurationCalculateFunc(function);
    }

    public void SetQueueLimitCalcFunc(Func<int, int>? function) => _timersLimitCalcFunc = function;

    public void AddBuildingTimer(int buildingId, OneShotTimer timer)
    {
        // With no free builder the timer is dropped silently, so callers check the limit before
        // they create one.
        if (!HasAvailableBuildingQueues) return;
        AddBuildingTimerWithoutCheckQueue(buildingId, timer);
    }

    /// <summary>
    /// Ignores the builder limit so that saved upgrades can be restored. Two of them under a limit
    /// of 1 are both kept, and no new upgrade starts until the count falls below the limit.
    /// </summary>
    public void AddBuildingTimerWithoutCheckQueue(int buildingId, OneShotTimer timer)
    {
        // TryAdd keeps the timer already running for a building. The context gets its timer only
        // after the entry is in, which keeps the two in step.
        if (!_buildingContextById.TryGetValue(buildingId, out var context) || !_activeBuildingQueuesCache.TryAdd(buildingId, timer)) return;
        context.SetTimer(timer);
    }

    /// <summary>
    /// Frees the builder and clears the context's timer. It does not touch the time system, where
    /// the timer has to be removed separately.
    /// </summary>
    public void RemoveBuildingTimer(int buildingId)
    {
        if (!_buildingContextById.TryGetValue(buildingId, out var context) || !_activeBuildingQueuesCache.Remove(buildingId)) return;
        context.SetTimer(null);
    }

    /// <summary>
    /// True only for a known building still at level 0 that the construction rules name as built at
    /// once.
    /// </summary>
    public bool CheckBuildingCanBeConstructedInstantly(int buildingId) =>
        _buildingContextById.TryGetValue(buildingId, out var c) && c.CurrentLevel == 0 && ConstructionRules.IsFirstLevelBuiltAtOnce(buildingId);

    /// <summary>A price list as the inventory sees it.</summary>
    public ICost MakeCost(IReadOnlyList<CostItemModel>? items) => new Orv.Cost.Abstractions.Cost(_inventory, items);

    public void Reset()
    {
        // Contexts and models are disposed while the tables still list them; clearing first would
        // leave nothing to go through.
        foreach (var c in _buildingContextById.Values) c.Dispose();
        foreach (var m in _buildingModelsById.Values) m.Dispose();
        _buildingContextById.Clear();
        _buildingModelsById.Clear();
        _activeBuildingQueuesCache.Clear();
        _contextList.Clear();
        _buildingIdBySlot = null;
        // The old expectant is destroyed before a new one takes its place, so readiness has to be
        // earned by another Init.
        _ready.destroy();
        _ready = new Expectant();
        _bonusController.Reset();
        _durationBonusController.Reset();
    }
}

/// <summary>Decides whether each building command may run and why an upgrade cannot start.</summary>
public sealed class StrategicOutpostUpgradePolicy : IStrategicOutpostUpgradePolicy
{
    private readonly StrategicOutpostBuildingsMechanicModel _mechanic;
    private readonly IInventory _inventory;

    public StrategicOutpostUpgradePolicy(StrategicOutpostBuildingsMechanicModel mechanic, IInventory inventory)
    {
        _mechanic = mechanic;
        _inventory = inventory;
    }

    public bool CanStartConstruction(int buildingId, out CantConstructReason reason)
    {
        reason = Decide(buildingId);
        return reason == CantConstructReason.None;
    }

    // A building whose upgrade already runs cannot start another one (the price would be taken twice).
    private CantConstructReason Decide(int buildingId)
    {
        // The first failing test names the reason, so the order matters. A building at its top
        // level gives MaxLevel even when the builders are busy. One that is already upgrading
        // gives Error, not QueueIsBusy, which keeps the service from offering another builder for
        // it.
        if (!_mechanic.TryGetBuildingContextById(buildingId, out var c) || c == null) return CantConstructReason.Error;
        if (!c.HasNextLevel) return CantConstructReason.MaxLevel;
        // A context without requirements counts as meeting them.
        if (!(c.Requirements?.Check() ?? true)) return CantConstructReason.Locked;
        if (c.Timer != null) return CantConstructReason.Error;
        if (!_mechanic.HasAvailableBuildingQueues) return CantConstructReason.QueueIsBusy;
        if (!Holds(c)) return CantConstructReason.NotEnoughResources;
        return CantConstructReason.None;
    }

    private bool Holds(StrategicOutpostBuildingContext c) => _inventory.IsHasItems(_mechanic.MakeCost(c.UpgradeCost));

    /// <summary>
    /// Needs a timer that has run out; with no timer the pattern is false. Once completion has
    /// cleared the timer, a second call is refused.
    /// </summary>
    public bool CanCompleteConstruction(int buildingId) =>
        _mechanic.TryGetBuildingContextById(buildingId, out var c) && c!.HasNextLevel && c.Timer is { IsCompleted: true };

    /// <summary>
    /// Tests neither the builder limit nor the player's resources. The price of this route is
    /// worked out and checked by the service.
    /// </summary>
    public bool CanConstructWithResources(int buildingId) =>
        _mechanic.TryGetBuildingContextById(buildingId, out var c) && c!.HasNextLevel && c.Timer == null && (c.Requirements?.Check() ?? true);

    /// <summary>
    /// The counterpart of CanCompleteConstruction: the timer must still be running, so for one
    /// building at most one of the two is true at a time.
    /// </summary>
    public bool CanCompleteWithResources(int buildingId) =>
        _mechanic.TryGetBuildingContextById(buildingId, out var c) && c!.HasNextLevel && c.Timer is { IsCompleted: false };

    /// <summary>
    /// Requires the normal upgrade cost to be held, but no free builder, as this route starts no
    /// timer.
    /// </summary>
    public bool CanConstructInstantly(int buildingId) =>
        _mechanic.TryGetBuildingContextById(buildingId, out var c) && c!.HasNextLevel && c.Timer == null && (c.Requirements?.Check() ?? true) && Holds(c);

    public bool IsUnlocked(StrategicOutpostBuildingContext context, out IExpectant? expectant)
    {
        expectant = null;
        return true;
    }
}
