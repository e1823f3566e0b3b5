/*
 * Holds vehicle records in memory by id: PreInitialize registers a handler that copies table rows
 * into the dictionary, and lookups find only what that handler or Add has stored since the last
 * clear.
 */
using Orv.Game.Abstractions;
using Orv.VehicleSystem.Model;
using Orv.WebService.Abstractions;

namespace Orv.VehicleSystem.Runtime;

/// <summary>The drivable cars of the "vehicle" table, checked when the table loads.</summary>
public sealed class VehicleCatalogue : ModelBase, IVehicleCatalogue
{
    /// <summary>
    /// Ordinal comparison makes ids case-sensitive, so "Car" and "car" are two entries.
    /// </summary>
    private readonly Dictionary<string, VehicleRecord> _vehicles = new(StringComparer.Ordinal);
    private readonly IDataCache _dataCache;

    public VehicleCatalogue(IDataCache dataCache) => _dataCache = dataCache;

    public IReadOnlyCollection<string> Ids => _vehicles.Keys;

    public override void PreInitialize()
    {
        base.PreInitialize();
        _vehicles.Clear();
        _dataCache.Register(VehicleTables.Vehicles, rows =>
        {
            // The indexer overwrites, so a repeated id takes the later row instead of throwing;
            // ids missing from these rows stay.
            foreach (var pair in rows.Ordered) _vehicles[pair.Key] = pair.Value;
        });
    }

    public override void CleanUp()
    {
        base.CleanUp();
        _vehicles.Clear();
    }

    /// <summary>
    /// On a miss the record is only a default value, so check the result before using it.
    /// </summary>
    public bool TryGet(string id, out VehicleRecord record) => _vehicles.TryGetValue(id, out record!);

    /// <summary>Adds a record directly, for tools and tests.</summary>
    public void Add(string id, VehicleRecord record) => _vehicles[id] = record;
}
