/*
 * Wraps the live game models in read-only properties and a few commands, so the HUD gets current
 * values on each read instead of copies. Label data is made per building on first request and kept
 * until the model returns another context object for that id. Income and resident counters each
 * exist once and offer a Changed event. They listen to the models only while that event has a
 * handler, so a HUD must unsubscribe to let the models release them. Changed carries no values: a
 * handler reads the properties again.
 */
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Com.Morvale.Tessel.Strategic.Residents;
using Com.Morvale.Tessel.Strategic.ResourceProduction;
using observe.signal;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Cost.Abstractions;
using Orv.Game.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using CostValue = Orv.Cost.Abstractions.Cost;

namespace Orv.Game.Runtime.Hud;

/// <summary>
/// The turf-map HUD's view of the outpost, production, resident and mission models. The HUD finds it in the
/// application context by <see cref="ITurfHudSources"/>.
/// </summary>
public sealed class TurfHudSources : ServiceBase, IService, ITurfHudSources
{
    /// <summary>
    /// Label data by building id. An entry counts only while its IsCurrent holds; a later
    /// successful lookup overwrites a stale one.
    /// </summary>
    private readonly Dictionary<int, BuildingLabelData> _buildings = new();
    private readonly StrategicOutpostBuildingsManager _buildingsManager;
    private readonly IMissionSystem _missions;
    private readonly StrategicResourceProductionManager _production;
    private readonly IInventory _inventory;
    private readonly IncomeState _income;
    private readonly ResidentsCount _residents;
    private readonly Orv.StatsSystem.Abstractions.ICharacterStats _stats;

    /// <summary>
    /// Nothing is subscribed here: the two counters only store their managers and reach for the
    /// models when first read or listened to.
    /// </summary>
    public TurfHudSources(StrategicOutpostBuildingsManager buildings, StrategicResourceProductionManager production,
        StrategicResidentManager residents, IMissionSystem missions, IInventory inventory,
        Orv.StatsSystem.Abstractions.ICharacterStats characterStats)
    {
        _stats = characterStats;
        _buildingsManager = buildings;
        _production = production;
        _missions = missions;
        _inventory = inventory;
        _income = new IncomeState(production);
        _residents = new ResidentsCount(production, residents);
    }

    public ITurfIncomeState? Income => _income;
    public ITurfResidentsCount? Residents => _residents;
    public int PlayerLevel => _stats.Level;

    public bool TryGetBuilding(int buildingId, out ITurfBuildingLabelData? building)
    {
        building = null;
        // Returning the same object matters beyond saving an allocation, since it carries the
        // upgrade cost it has already built.
        if (_buildings.TryGetValue(buildingId, out var known) && known.IsCurrent)
        {
            building = known;
            return true;
        }
        if (_buildingsManager.Model is not { } model || !model.TryGetBuildingContextById(buildingId, out var context) || context == null) return false;
        // Reached on the first request for this id, or when the model has swapped the context; the
        // new wrapper starts with an empty cost cache.
        var data = new BuildingLabelData(context, _buildingsManager, _missions, _inventory, _production);
        _buildings[buildingId] = data;
        building = data;
        return true;
    }

    private sealed class BuildingLabelData(StrategicOutpostBuildingContext context, StrategicOutpostBuildingsManager manager,
        IMissionSystem missions, IInventory inventory, StrategicResourceProductionManager production) : ITurfBuildingLabelData
    {
        /// <summary>
        /// The next level that _cost was built for; a different NextLevel makes the cached cost out
        /// of date.
        /// </summary>
        private int _costLevel = -1;
        private CostValue? _cost;

        /// <summary>
        /// Compares by reference, not by id: a new context object under the same id makes this
        /// wrapper stale, as does an id the model no longer finds.
        /// </summary>
        public bool IsCurrent => manager.Model.TryGetBuildingContextById(context.BuildingId, out var now) && ReferenceEquals(now, context);
        public int BuildingId => context.BuildingId;
        public Orv.Outpost.Abstractions.IStrategicOutpostBuildingContext Context => context;
        public string Name => context.Name;
        public int Level => context.CurrentLevel;
        public int MaxLevel => context.MaxLevel;
        /// <summary>
        /// Passes the enum's numeric value, so renumbering the construction states changes what the
        /// HUD receives.
        /// </summary>
        public int ConstructionState => (int)context.ConstructionState;
        /// <summary>
        /// Without a timer the progress is 0 and the remaining time zero, so these two values alone
        /// cannot tell an idle building from one whose timer has just started or run out.
        /// </summary>
        public float ConstructionProgress => context.Timer?.NormalizedProgress ?? 0f;
        public TimeSpan ConstructionRemaining => context.Timer?.RemainingTime ?? TimeSpan.Zero;
        public IRequirements? NextLevelRequirements => context.Requirements;
        /// <summary>
        /// A building with no requirements object counts as meeting them.
        /// </summary>
        public bool NextLevelRequirementsHold => context.Requirements?.Check() ?? true;
        public IReadOnlyList<IReward>? NextLevelRewards => context.UpgradeReward;

        public bool CanAffordUpgrade
        {
            get
            {
                // No cost list means "cannot afford", not "free".
                if (context.UpgradeCost is not { } items) return false;
                // The cost is rebuilt only when the next level moves, say from 4 to 5; the
                // inventory check below still runs on every read, so spent or gained items show at
                // once.
                if (_cost == null || _costLevel != context.NextLevel)
                {
                    _costLevel = context.NextLevel;
                    _cost = new CostValue(items.Select(i => (ICostItem)new CostItem(inventory, i)).ToList());
                }
                return inventory.IsHasItems(_cost);
            }
        }

        public bool HasMissions => missions.GetMissionsByBuildingId(BuildingId).Count > 0;

        /// <summary>
        /// With 3 missions and 2 completed this is false. With no missions it is true, because 0
        /// &gt;= 0, so HasMissions is needed to tell "all won" from "none to win".
        /// </summary>
        public bool MissionsWon =>
            missions.GetCompletedMissionsByBuildingId(BuildingId).Count >= missions.GetMissionsByBuildingId(BuildingId).Count;

        public bool CanConstructInstantly => manager.Model.CheckBuildingCanBeConstructedInstantly(BuildingId);

        public bool ResidentSlotsFree
        {
            get
            {
                // Two steps lead from building to producer: the library maps the building id to a
                // producer id, then the model must hold a resident producer under it. Buildings
                // that house no workers drop out here with false.
                if (!production.Lib.TryGetProducerIdByBuildingId(BuildingId, out var producerId)) return false;
                if (!production.Model.TryGetProducerById<StrategicResidentResourceProducerModel>(producerId, out var producer) || producer == null) return false;
                // Both a place and a person are needed: 2 residents of 3 places with one free
                // resident ready gives true; 3 of 3, or nobody ready, gives false.
                return producer.Residents.Count < producer.ResidentCapacity && production.Service.GetFreeResidentsReadyToWork().Count > 0;
            }
        }
        public ISignal OnUpdated => context.OnUpdated;
        public void EnterFocus() => context.EnterFocus();
        public void StartConstruction() => manager.Service.StartConstruction(BuildingId);
        public void ConstructInstantly() => manager.Service.ConstructInstantly(BuildingId);
    }

    private sealed class IncomeState : ITurfIncomeState
    {
        private readonly StrategicResourceProductionManager _production;
        private Action? _changed;
        /// <summary>
        /// Kept in a field so that Hook removes the very delegate it added. It reads _changed when
        /// it fires, so handlers that join later are reached without hooking again.
        /// </summary>
        private readonly Action _raise;

        public IncomeState(StrategicResourceProductionManager production)
        {
            _production = production;
            _raise = () => _changed?.Invoke();
        }

        public event Action? Changed
        {
            add
            {
                // Only the first handler hooks the service; further ones just join the delegate,
                // so one signal raises Changed once.
                if (_changed == null) Hook(true);
                _changed += value;
            }
            remove
            {
                _changed -= value;
                // The delegate becomes null when its last handler leaves, which is the moment to
                // let go of the service.
                if (_changed == null) Hook(false);
            }
        }

        private void Hook(bool on)
        {
            var service = _production.Service;
            if (on)
            {
                service.StartTickIncome.add(_raise);
                service.FinishTickIncome.add(_raise);
                service.ChangeFreeResidents.add(_raise);
            }
            else
            {
                service.StartTickIncome.remove(_raise);
                service.FinishTickIncome.remove(_raise);
                service.ChangeFreeResidents.remove(_raise);
            }
        }

        public bool IsCanClaim() => _production.Service.IsCanClaim();
        public bool HasResidentsInOnceProducer() => _production.Service.HasResidentsInOnceProducer();
        public TimeSpan RemainingTimeForCanClaim() => _production.Service.RemainingTimeForCanCLaim();
    }

    /// <summary>
    /// Residents ready to work against the places of all resident producers. Producers added later are followed
    /// too, so a capacity change of a new producer refreshes the counter as well.
    /// </summary>
    private sealed class ResidentsCount : ITurfResidentsCount
    {
        private readonly StrategicResourceProductionManager _production;
        private readonly StrategicResidentManager _residents;
        private readonly Action _raise;
        private readonly Action<StrategicResourceProducerModel> _added;
        /// <summary>
        /// Producers whose capacity signal is currently hooked. It prevents a double subscription
        /// and records exactly what has to be unhooked later.
        /// </summary>
        private readonly HashSet<StrategicResidentResourceProducerModel> _followed = new();
        private Action? _changed;

        public ResidentsCount(StrategicResourceProductionManager production, StrategicResidentManager residents)
        {
            _production = production;
            _residents = residents;
            _raise = () => _changed?.Invoke();
            _added = producer =>
            {
                // Other kinds of producer become null in the cast and are not followed, yet
                // Changed is still raised for them.
                Follow(producer as StrategicResidentResourceProducerModel);
                _changed?.Invoke();
            };
        }

        public int ResidentsReadyToWork => _residents.Model.ResidentsReadyToWorkCount;

        public int ResidentPlaces
        {
            get
            {
                // Summed afresh on each read: capacities 2 and 3 give 5, and no resident producers
                // give 0.
                var sum = 0;
                foreach (var producer in _production.Model.ResidentProducers) sum += producer.ResidentCapacity;
                return sum;
            }
        }

        public event Action? Changed
        {
            add
            {
                if (_changed == null) Hook(true);
                _changed += value;
            }
            remove
            {
                _changed -= value;
                if (_changed == null) Hook(false);
            }
        }

        private void Follow(StrategicResidentResourceProducerModel? producer)
        {
            // Add returns false for a producer already in the set, so its signal is hooked once
            // however often it is announced.
            if (producer != null && _followed.Add(producer)) producer.ResidentCapacityChanged.add(_raise);
        }

        private void Hook(bool on)
        {
            if (on)
            {
                _residents.Model.Updated.add(_raise);
                _production.Model.OnProducerAdded.add(_added);
                // Producers that already exist are not announced by the signal above, so they are
                // followed here.
                foreach (var producer in _production.Model.ResidentProducers) Follow(producer);
                return;
            }
            _residents.Model.Updated.remove(_raise);
            _production.Model.OnProducerAdded.remove(_added);
            foreach (var producer in _followed) producer.ResidentCapacityChanged.remove(_raise);
            // Must be emptied after unhooking: a producer left in the set would be skipped by
            // Follow at the next subscription, and its capacity changes would go unnoticed.
            _followed.Clear();
        }
    }
}
