using Orv.Game.Abstractions;
using Orv.MechanicUnlocking.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.MechanicUnlocking.Runtime;

/// <summary>Holds, per mechanic key, the requirements that open it (the first record of a key decides).</summary>
public class MechanicUnlockDataProvider : ModelBase, IService
{
    private readonly Dictionary<string, List<Requirement>> _unlocks = new(StringComparer.Ordinal);
    private IDataCache? _dataCache;

    public void Inject(IDataCache dataCache) => _dataCache = dataCache;

    public override void PreInitialize()
    {
        base.PreInitialize();
        _unlocks.Clear();
        _dataCache?.Register(MechanicUnlockTables.MechanicUnlock, rows =>
        {
            foreach (var record in rows.Values) Add(record);
        });
    }

    public void Add(MechanicUnlockModel record)
    {
        var key = record.Mechanic ?? string.Empty;
        if (!_unlocks.TryAdd(key, record.Requirements?.ToList() ?? new List<Requirement>()))
            Debugger.LogError("Can't add mechanic unlock " + key);
    }

    public override void CleanUp()
    {
        base.CleanUp();
        _unlocks.Clear();
    }

    public List<Requirement>? GetUnlocks(string mechanicId)
    {
        if (_unlocks.TryGetValue(mechanicId, out var list)) return list;
        Debugger.LogError("Can't find unlock requirements for mechanic " + mechanicId);
        return null;
    }
}

/// <summary>Whether a mechanic is open; each query builds a new list over the configured requirement objects.</summary>
public class MechanicUnlockService : ServiceBase, IMechanicUnlockService, IService
{
    private MechanicUnlockDataProvider? _provider;

    public void Inject(MechanicUnlockDataProvider provider) => _provider = provider;

    public bool IsUnlocked(string mechanic) => GetRequirements(mechanic)?.Check() ?? false;

    public IRequirements? GetRequirements(string mechanic) =>
        _provider?.GetUnlocks(mechanic) is { } list ? new Requirements(list) : null;
}
