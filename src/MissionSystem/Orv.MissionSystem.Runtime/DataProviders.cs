/*
 * Keeps the street-mission and race records in memory for lookup by id. In both providers
 * PreInitialize empties the dictionary and registers a callback with the data cache, which copies
 * the table's rows in when it runs; TryGetModel reads only that dictionary. A lookup before then
 * returns false with a null model, unless Add supplied the record, and CleanUp empties the
 * dictionary again.
 */
using Orv.Game.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.ScenarioNodeGraph.Model;

/// <summary>The street-mission records ("scenarioMission") by id.</summary>
public sealed class DirectControlMissionDataProvider : ModelBase, IDirectControlMissionDataProvider
{
    private readonly Dictionary<long, DirectControlMissionModel> _loadedConfigs = new();
    private readonly IDataCache _dataCache;

    public DirectControlMissionDataProvider(IDataCache dataCache) => _dataCache = dataCache;

    public override void PreInitialize()
    {
        base.PreInitialize();
        _loadedConfigs.Clear();
        _dataCache.Register(MissionTables.ScenarioMissions, rows =>
        {
            // The indexer overwrites an id already present, where Dictionary.Add would throw, so
            // the callback can run more than once; ids absent from the new rows stay.
            foreach (var pair in rows.Ordered) _loadedConfigs[pair.Key] = pair.Value;
        });
    }

    public override void CleanUp()
    {
        base.CleanUp();
        _loadedConfigs.Clear();
    }

    public bool TryGetModel(long id, out DirectControlMissionModel? model) => _loadedConfigs.TryGetValue(id, out model);

    /// <summary>Adds records directly, for tools and tests.</summary>
    public void Add(DirectControlMissionModel model) => _loadedConfigs[model.Id] = model;
}

/// <summary>The race records ("raceMission") by id.</summary>
public sealed class RaceMissionDataProvider : ModelBase, IRaceMissionDataProvider
{
    private readonly Dictionary<long, RaceMissionModel> _loadedConfigs = new();
    private readonly IDataCache _dataCache;

    public RaceMissionDataProvider(IDataCache dataCache) => _dataCache = dataCache;

    public override void PreInitialize()
    {
        base.PreInitialize();
        _loadedConfigs.Clear();
        _dataCache.Register(MissionTables.RaceMissions, rows =>
        {
            foreach (var pair in rows.Ordered) _loadedConfigs[pair.Key] = pair.Value;
        });
    }

    public override void CleanUp()
    {
        base.CleanUp();
        _loadedConfigs.Clear();
    }

    public bool TryGetModel(long id, out RaceMissionModel? model) => _loadedConfigs.TryGetValue(id, out model);

    /// <summary>
    /// Replaces a record with the same id; PreInitialize clears the dictionary, so call this after
    /// it.
    /// </summary>
    public void Add(RaceMissionModel model) => _loadedConfigs[model.Id] = model;
}
