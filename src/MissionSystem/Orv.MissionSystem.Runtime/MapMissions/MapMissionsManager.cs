/*
 * Builds the turf map's objects from table rows and answers lookups by id. PreInitialize empties
 * the row list and registers a callback that fills it, Initialize turns the rows into objects with
 * translated names and created requirements, and CleanUp drops both. Rows therefore have to
 * arrive, or be added through AddRecords, after PreInitialize and before Initialize. Focus
 * bypasses the manager: a caller invokes it on the object, whose subscribers react.
 */
using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.Game.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.MissionSystem.Models;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.MapMissions.Runtime;

/// <summary>One map object of the turf map: its translated name, icon and requirements; a focus raises <see cref="EnterFocus"/>.</summary>
public sealed class MapMissionObject : IMapMissionObject
{
    public MapMissionObject(long id, string label, string name, IRequirements requirements, string iconPrefab)
    {
        Id = id;
        Label = label;
        Name = name;
        Requirements = requirements;
        IconPrefab = iconPrefab;
    }

    public long Id { get; }
    public string Label { get; }
    public string Name { get; }
    public IRequirements Requirements { get; }
    public string IconPrefab { get; }

    /// <summary>
    /// Subscriptions belong to this instance. When Initialize runs again it builds new objects, so
    /// listeners have to look theirs up and subscribe again.
    /// </summary>
    public event Action? EnterFocus;

    public void Focus() => EnterFocus?.Invoke();
}

/// <summary>
/// The map objects of the "mapObject" table: one <see cref="MapMissionObject"/> per record, in table order, named in
/// the player's language when they are built.
/// </summary>
public sealed class MapMissionsManager : ModelBase, IMapMissionsManager, IService
{
    /// <summary>
    /// Kept after Initialize, so running that again rebuilds the objects from the same rows, with
    /// names translated afresh.
    /// </summary>
    private readonly List<MapMissionObjectModel> _records = new();
    private readonly Dictionary<long, MapMissionObject> _objects = new();
    private readonly IDataCache _dataCache;
    private readonly ILocalizationService _localization;
    private readonly IRequirementsFactory _requirements;

    public MapMissionsManager(IDataCache dataCache, ILocalizationService localization, IRequirementsFactory requirements)
    {
        _dataCache = dataCache;
        _localization = localization;
        _requirements = requirements;
    }

    public IReadOnlyDictionary<long, MapMissionObject> Objects => _objects;

    public override void PreInitialize()
    {
        base.PreInitialize();
        // Without this, a second round would append the same rows again and Initialize would throw
        // on the first repeated id.
        _records.Clear();
        _dataCache.Register(MapObjectTables.MapObjects, rows => _records.AddRange(rows.Values));
    }

    /// <summary>Adds records directly, for tools and tests.</summary>
    public void AddRecords(IEnumerable<MapMissionObjectModel> records) => _records.AddRange(records);

    public override void Initialize()
    {
        base.Initialize();
        _objects.Clear();
        foreach (var record in _records)
        {
            var label = record.Label ?? string.Empty;
            var name = _localization.Translate(label);
            var requirements = _requirements.Create(record.Requirements);
            var mapObject = new MapMissionObject(record.Id, label, name, requirements, record.IconPrefab ?? string.Empty);
            // Stops at the first repeated id instead of letting one row silently replace another;
            // objects built before it stay in the dictionary.
            if (!_objects.TryAdd(record.Id, mapObject))
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "mapObject: id {0} is repeated", record.Id));
        }
    }

    public override void CleanUp()
    {
        base.CleanUp();
        _records.Clear();
        _objects.Clear();
    }

    /// <summary>
    /// A miss logs a warning as well as returning false, so probing for ids that may not exist
    /// fills the log.
    /// </summary>
    public bool TryGetMapMissionObject(long id, out IMapMissionObject? mapObject)
    {
        if (_objects.TryGetValue(id, out var found))
        {
            mapObject = found;
            return true;
        }
        Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Map Mission Object {0} not found", id));
        mapObject = null;
        return false;
    }

    /// <summary>The concrete object, for the map's scene objects that subscribe to its focus.</summary>
    public bool TryGetObject(long id, out MapMissionObject? mapObject)
    {
        var found = TryGetMapMissionObject(id, out var any);
        // The dictionary holds MapMissionObject values, so the cast gives null just when the
        // lookup itself failed.
        mapObject = any as MapMissionObject;
        return found && mapObject != null;
    }
}
