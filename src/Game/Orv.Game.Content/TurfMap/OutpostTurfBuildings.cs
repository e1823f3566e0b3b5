/*
 * Adapts the outpost's buildings manager to the interface the turf map reads. The constructor
 * wraps each building context the model already holds, and TryGetBuilding wraps later ones when
 * they are first asked for by id. The dictionary and the list hold the same wrappers, so both must
 * be filled together. State queries go to the model or the context, while construction orders go
 * to the manager's service.
 */
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using observe.signal;
using Orv.LocalMapSystem.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Content.TurfMap;
using Orv.Game.Content.TurfMap;

namespace Orv.Game.Content.TurfMap;

/// <summary>The outpost model's buildings as the turf map sees them.</summary>
public sealed class OutpostTurfBuildings : ITurfBuildings
{
    private readonly StrategicOutpostBuildingsManager _manager;
    private readonly Dictionary<int, Building> _byId = new();
    /// <summary>
    /// In id order for the contexts found at construction, then in order of first lookup: ids 1, 2,
    /// 5 followed by a lookup of 3 give 1, 2, 5, 3.
    /// </summary>
    private readonly List<ITurfBuilding> _all = new();

    public OutpostTurfBuildings(StrategicOutpostBuildingsManager manager)
    {
        _manager = manager;
        foreach (var (id, context) in manager.Model.BuildingContexts.OrderBy(p => p.Key))
        {
            var building = new Building(context);
            _byId[id] = building;
            _all.Add(building);
        }
    }

    /// <summary>The adapter over the manager found among <paramref name="services"/>, or null.</summary>
    public static OutpostTurfBuildings? From(IStrategicOutpostBuildingsManager? manager) =>
        manager is StrategicOutpostBuildingsManager concrete ? new OutpostTurfBuildings(concrete) : null;

    /// <summary>
    /// This is the live list, not a copy: a TryGetBuilding call that adds a building during a
    /// foreach over it makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<ITurfBuilding> Buildings => _all;

    public bool TryGetBuilding(int buildingId, out ITurfBuilding? building)
    {
        if (_byId.TryGetValue(buildingId, out var b))
        {
            building = b;
            return true;
        }
        // Contexts made after the map was built are picked up on demand.
        if (_manager.Model.TryGetBuildingContextById(buildingId, out var context) && context is not null)
        {
            // Stored before returning, so later lookups of this id give the same wrapper and the
            // list gains no second entry.
            b = new Building(context);
            _byId[buildingId] = b;
            _all.Add(b);
            building = b;
            return true;
        }
        building = null;
        return false;
    }

    public bool CheckBuildingCanBeConstructedInstantly(int buildingId) => _manager.Model.CheckBuildingCanBeConstructedInstantly(buildingId);

    public void StartConstruction(int buildingId) => _manager.Service.StartConstruction(buildingId);

    public void ConstructInstantly(int buildingId) => _manager.Service.ConstructInstantly(buildingId);

    public int LastActiveBuildingId => _manager.Service.LastActiveBuildingId;

    /// <summary>
    /// Keeps no state of its own: each read goes to the context, so a wrapper never needs
    /// refreshing.
    /// </summary>
    private sealed class Building(StrategicOutpostBuildingContext context) : ITurfBuilding
    {
        public int BuildingId => context.BuildingId;
        public int Level => context.CurrentLevel;
        public StrategicBuildingConstructionState ConstructionState => context.ConstructionState;
        public string Label => context.Label;
        public bool IsLocked() => context.IsLocked();
        public bool IsUnlocked() => context.IsUnlocked();
        public IRequirements? Requirements => context.Requirements;
        /// <summary>
        /// Without a timer this is 1 whatever the construction state, so a full value alone doesn't
        /// prove that the building is finished; ConstructionState tells that.
        /// </summary>
        public float ConstructionProgress => context.Timer is { } timer ? TurfProgress.Fraction(timer.ElapsedTime, timer.Duration) : 1f;
        public ISignal OnUpdated => context.OnUpdated;
        public ISignal OnStartConstruction => context.OnStartConstruction;
        public ISignal OnFinishConstruction => context.OnFinishConstruction;
        public ISignal OnInstantConstruction => context.OnInstantConstruction;
        public ISignal OnEnterFocus => context.OnEnterFocus;
        public ISignal OnExitFocus => context.OnExitFocus;
        public void EnterFocus() => context.EnterFocus();
        public void ExitFocus() => context.ExitFocus();
    }
}
