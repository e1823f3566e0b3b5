/*
 * Answers the income and resident windows' questions by combining the production manager, the
 * buildings manager and the resident decoration table. PreInitialize must run first, because it
 * registers the callback that fills the decoration rows; until that has run, no resident card is
 * found. Producers are handed out through small wrappers that read their model on each access, so
 * the windows see current values without holding the model type.
 */
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Com.Morvale.Tessel.Strategic.ResourceProduction;
using Com.Morvale.Tessel.Strategic.Residents;
using Com.Morvale.Tessel.Strategic.Residents.Lib;
using Orv.Game.Abstractions;
using Orv.GameUi.Abstractions.TurfWindows;
using Orv.Outpost.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.Game.Runtime.TurfWindows;

/// <summary>
/// Reads the outpost model for the income and resident windows, which see the outpost through its abstractions only.
/// </summary>
public sealed class OutpostWindowsData : ModelBase, IOutpostWindowsData, IService
{
    private readonly Dictionary<int, ResidentDecorationConfig> _decorations = new();
    /// <summary>
    /// One wrapper per producer model, made on first read and reused, so repeated reads of
    /// ResidentProducers return the same objects until CleanUp.
    /// </summary>
    private readonly Dictionary<StrategicResidentResourceProducerModel, ProducerInfo> _infos = new();
    private readonly StrategicResourceProductionManager _production;
    private readonly IStrategicOutpostBuildingsManager _buildings;
    private readonly IDataCache _dataCache;

    public OutpostWindowsData(StrategicResourceProductionManager production, IStrategicOutpostBuildingsManager buildings, IDataCache dataCache)
    {
        _production = production;
        _buildings = buildings;
        _dataCache = dataCache;
    }

    public override void PreInitialize()
    {
        base.PreInitialize();
        _dataCache.Register(ResidentTables.ResidentDecoration, rows =>
        {
            // Each delivery of the table replaces the earlier rows. If two rows share a
            // ResidentId, TryAdd keeps the first and ignores the second without throwing.
            _decorations.Clear();
            foreach (var row in rows.Values) _decorations.TryAdd(row.ResidentId, row);
        });
    }

    public override void CleanUp()
    {
        base.CleanUp();
        // Drops the wrappers, which would otherwise keep the old producer models alive.
        _infos.Clear();
    }

    public IReadOnlyList<IResidentProducerInfo> ResidentProducers
    {
        // Builds a new list on each read, in the model's order, so a caller's list does not follow
        // later changes in which producers exist.
        get
        {
            var list = new List<IResidentProducerInfo>();
            foreach (var producer in _production.Model.ResidentProducers)
            {
                if (!_infos.TryGetValue(producer, out var info)) _infos[producer] = info = new ProducerInfo(producer);
                list.Add(info);
            }
            return list;
        }
    }

    public IStrategicResourceProductionService? Production => _production.Service;

    /// <summary>
    /// Returns false when the producer has no building or the building has no context. In the
    /// second case buildingId already holds the id that was found, so callers should go by the
    /// result. A context of another type still gives true, with the name and icon left empty.
    /// </summary>
    public bool TryGetProducerBuilding(int producerId, out int buildingId, out string name, out string iconName)
    {
        name = string.Empty;
        iconName = string.Empty;
        buildingId = 0;
        if (!_production.TryGetBuildingIdByProducer(producerId, out buildingId)) return false;
        if (!_buildings.Model.TryGetBuildingContextById(buildingId, out var context) || context == null) return false;
        if (context is StrategicOutpostBuildingContext building)
        {
            name = building.Name;
            iconName = building.IconName ?? string.Empty;
        }
        return true;
    }

    public bool TryGetResidentCard(int residentId, out ResidentCard? card)
    {
        if (!_decorations.TryGetValue(residentId, out var row))
        {
            card = null;
            return false;
        }
        // Missing texts become empty strings and missing costs become 0, so a sparse row still
        // yields a card.
        card = new ResidentCard(residentId, row.Lable ?? string.Empty, row.IconAssetName ?? string.Empty, row.Age, residentId,
            row.CostLoyalty ?? 0f, row.CostReadiness ?? 0f);
        return true;
    }

    /// <summary>
    /// An unknown building id counts as locked.
    /// </summary>
    public bool IsBuildingUnlocked(int buildingId) =>
        _buildings.Model.TryGetBuildingContextById(buildingId, out var context) && context != null && context.IsUnlocked();

    private sealed class ProducerInfo(StrategicResidentResourceProducerModel producer) : IResidentProducerInfo
    {
        public int Id => producer.Description.Id;
        public string Label => producer.Description.Config.Label ?? string.Empty;
        public string ResourceType => producer.Description.StrategicResourceType;
        public long ResourceId => producer.Description.ResourceId;
        public IReadOnlyList<StrategicResidentModel> Residents => producer.Residents;
        public int ResidentCapacity => producer.ResidentCapacity;
        /// <summary>
        /// A producer with a capacity below 1 reports speed 0 without asking the model; with a
        /// capacity of 3 the model's own figure is returned.
        /// </summary>
        public float GetSpeedForCountResidents(int countResidents) =>
            producer.ResidentCapacity < 1 ? 0f : producer.GetSpeedForCountResidents(countResidents);
    }
}
