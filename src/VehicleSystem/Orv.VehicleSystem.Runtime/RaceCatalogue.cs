using Orv.Game.Abstractions;
using Orv.VehicleSystem.Model;
using Orv.WebService.Abstractions;

namespace Orv.VehicleSystem.Runtime;

/// <summary>
/// The race definitions of the "raceDefinition" table as the game server sends them, read and checked with the other
/// tables of the load (the race missions' scene names are checked against them there).
/// </summary>
public sealed class RaceCatalogue : ModelBase, IRaceCatalogue
{
    private readonly Dictionary<string, RaceDefinition> _races = new(StringComparer.Ordinal);
    private readonly IDataCache _dataCache;

    public RaceCatalogue(IDataCache dataCache) => _dataCache = dataCache;

    public override void PreInitialize()
    {
        base.PreInitialize();
        _races.Clear();
        _dataCache.Register(RaceDefinitions.Races, rows =>
        {
            foreach (var pair in rows.Ordered) _races[pair.Key] = pair.Value;
        });
    }

    public override void CleanUp()
    {
        base.CleanUp();
        _races.Clear();
    }

    public bool TryGet(string sceneName, out RaceDefinition definition) => _races.TryGetValue(sceneName, out definition!);
}
