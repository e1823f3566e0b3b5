/*
 * Turns mechanic unlock records into requirement lists and answers from them whether a mechanic is
 * open. The provider empties its map in PreInitialize and registers a callback that passes each
 * row to Add. The service holds no state of its own: IsUnlocked goes through GetRequirements,
 * which asks the provider on each call. Queries made before the rows arrive therefore find nothing
 * and read as locked.
 */
using Orv.Game.Abstractions;
using Orv.MechanicUnlocking.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.MechanicUnlocking.Runtime;

/// <summary>
/// Holds, per mechanic key, the requirements that open it (the first record of a key decides), bound to the visitor
/// factory once when the record is read.
/// </summary>
public class MechanicUnlockDataProvider : ModelBase, IService
{
    private readonly Dictionary<string, IReadOnlyList<IRequirement>> _unlocks = new(StringComparer.Ordinal);
    private readonly IDataCache _dataCache;
    private readonly IRequirementsFactory _requirements;

    public MechanicUnlockDataProvider(IDataCache dataCache, IRequirementsFactory requirements)
    {
        _dataCache = dataCache;
        _requirements = requirements;
    }

    public override void PreInitialize()
    {
        base.PreInitialize();
        _unlocks.Clear();
        _dataCache.Register(MechanicUnlockTables.MechanicUnlock, rows =>
        {
            foreach (var record in rows.Values) Add(record);
        });
    }

    public void Add(MechanicUnlockModel record)
    {
        // A dictionary key can't be null, so a record without a mechanic name gets a substitute
        // key.
        var key = record.Mechanic ?? string.Empty;
        if (_unlocks.ContainsKey(key))
        {
            Debugger.LogError("Can't add mechanic unlock " + key);
            return;
        }
        // Null requirements become an empty collection, so the mechanic still gets an entry and
        // GetUnlocks doesn't report it as missing.
        _unlocks[key] = _requirements.Create(record.Requirements ?? []).Items;
    }

    public override void CleanUp()
    {
        base.CleanUp();
        _unlocks.Clear();
    }

    public IReadOnlyList<IRequirement>? GetUnlocks(string mechanicId)
    {
        if (_unlocks.TryGetValue(mechanicId, out var list)) return list;
        Debugger.LogError("Can't find unlock requirements for mechanic " + mechanicId);
        return null;
    }
}

/// <summary>Whether a mechanic is open; each query builds a new list over the mechanic's requirement objects.</summary>
public class MechanicUnlockService : ServiceBase, IMechanicUnlockService, IService
{
    private readonly MechanicUnlockDataProvider _provider;

    public MechanicUnlockService(MechanicUnlockDataProvider provider) => _provider = provider;

    /// <summary>
    /// An unknown mechanic counts as locked, and each such query also logs the provider's error.
    /// </summary>
    public bool IsUnlocked(string mechanic) => GetRequirements(mechanic)?.Check() ?? false;

    /// <summary>
    /// ToList gives Requirements its own list, so adding or removing entries there can't alter the
    /// provider's stored one.
    /// </summary>
    public IRequirements? GetRequirements(string mechanic) =>
        _provider.GetUnlocks(mechanic) is { } list ? new Requirements(list.ToList()) : null;
}
