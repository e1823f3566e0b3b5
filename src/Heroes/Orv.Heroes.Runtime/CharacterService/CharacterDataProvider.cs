/*
 * Collects the hero configuration tables from the data cache so that the roster can be built from
 * them. The constructor registers a callback for each table, and each callback hands its table to
 * OnConfigLoaded under that table's key, where a switch stores it in the matching property.
 * CharacterService creates the object in PreInitialize and reads the properties in Initialize, so
 * the deliveries have to happen between those two steps. A property still null by then is read
 * there as an empty table.
 */
using Orv.CharacterService.Abstractions;
using Orv.CharacterService.Abstractions.Models;
using Orv.Commons.Configs;
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.CharacterService.Runtime;

/// <summary>Receives and holds the eleven hero tables for the roster; it joins and checks nothing.</summary>
public sealed class CharacterDataProvider
{
    /// <summary>
    /// Deliveries still awaited. It counts calls of OnConfigLoaded, not filled properties, so a
    /// table of the wrong type or an unknown key lowers it as well.
    /// </summary>
    private int _requestedCount;

    public CharacterDataProvider(IDataCache dataCache)
    {
        RegisterConfigParsers(dataCache);
    }

    public ConfigRows<string, HeroCoreModel>? HeroCoreConfig { get; set; }
    public ConfigRows<string, HeroModel>? HeroConfig { get; set; }
    public ConfigRows<string, HeroClassModel>? HeroClassConfig { get; set; }
    public ConfigRows<string, HeroStatModel>? HeroStatsConfig { get; set; }
    public ConfigRows<string, HeroBaseStatModel>? HeroBaseStatsConfig { get; set; }
    public ConfigRows<string, HeroLevelModel>? HeroLevelConfig { get; set; }
    public ConfigRows<string, HeroLevelCurveModel>? HeroLevelCurveConfig { get; set; }
    public ConfigRows<string, HeroStarSegmentCostModel>? HeroStarSegmentCostConfig { get; set; }
    public ConfigRows<string, HeroStarStatProgressionModel>? HeroStarStatProgressionConfig { get; set; }
    public ConfigRows<string, HeroUiModel>? HeroUiConfig { get; set; }
    /// <summary>
    /// Keyed by int, unlike the string-keyed tables above, so a long reward id has to be
    /// range-checked before a lookup; CharacterService.TryGetHeroConvertModel does that.
    /// </summary>
    public ConfigRows<int, HeroConvertModel>? HeroConversion { get; set; }

    /// <summary>True once every asked table has arrived.</summary>
    public bool IsReady => _requestedCount < 1;

    private void RegisterConfigParsers(IDataCache dataCache)
    {
        // Set before the first Register call, so that a cache which answers during registration
        // counts down from the full number instead of having its deliveries overwritten here.
        _requestedCount = HeroTables.All.Count;
        // Each callback passes its descriptor's own key, and that key has to equal the constant
        // used in the OnConfigLoaded switch. A new table needs a registration here, a case there
        // and a property, or its rows end in the default branch.
        dataCache.Register(HeroTables.HeroCore, rows => OnConfigLoaded(HeroTables.HeroCore.Key, rows));
        dataCache.Register(HeroTables.Hero, rows => OnConfigLoaded(HeroTables.Hero.Key, rows));
        dataCache.Register(HeroTables.HeroClass, rows => OnConfigLoaded(HeroTables.HeroClass.Key, rows));
        dataCache.Register(HeroTables.HeroStats, rows => OnConfigLoaded(HeroTables.HeroStats.Key, rows));
        dataCache.Register(HeroTables.HeroBaseStats, rows => OnConfigLoaded(HeroTables.HeroBaseStats.Key, rows));
        dataCache.Register(HeroTables.HeroLevel, rows => OnConfigLoaded(HeroTables.HeroLevel.Key, rows));
        dataCache.Register(HeroTables.HeroLevelCurve, rows => OnConfigLoaded(HeroTables.HeroLevelCurve.Key, rows));
        dataCache.Register(HeroTables.HeroStarSegmentCost, rows => OnConfigLoaded(HeroTables.HeroStarSegmentCost.Key, rows));
        dataCache.Register(HeroTables.HeroStarStatProgression, rows => OnConfigLoaded(HeroTables.HeroStarStatProgression.Key, rows));
        dataCache.Register(HeroTables.HeroUi, rows => OnConfigLoaded(HeroTables.HeroUi.Key, rows));
        dataCache.Register(HeroTables.HeroConversion, rows => OnConfigLoaded(HeroTables.HeroConversion.Key, rows));
    }

    /// <summary>Keeps a delivered table; a table of another type leaves its property empty.</summary>
    public void OnConfigLoaded(string key, object? data)
    {
        // The casts use "as", so a mismatched row type stores null without an exception, and a
        // second delivery of the same key replaces the earlier table.
        switch (key)
        {
            case CharacterStaticVars.HeroCore: HeroCoreConfig = data as ConfigRows<string, HeroCoreModel>; break;
            case CharacterStaticVars.Hero: HeroConfig = data as ConfigRows<string, HeroModel>; break;
            case CharacterStaticVars.HeroClass: HeroClassConfig = data as ConfigRows<string, HeroClassModel>; break;
            case CharacterStaticVars.HeroStats: HeroStatsConfig = data as ConfigRows<string, HeroStatModel>; break;
            case CharacterStaticVars.HeroBaseStats: HeroBaseStatsConfig = data as ConfigRows<string, HeroBaseStatModel>; break;
            case CharacterStaticVars.HeroLevel: HeroLevelConfig = data as ConfigRows<string, HeroLevelModel>; break;
            case CharacterStaticVars.HeroLevelCurve: HeroLevelCurveConfig = data as ConfigRows<string, HeroLevelCurveModel>; break;
            case CharacterStaticVars.HeroStarSegmentCost: HeroStarSegmentCostConfig = data as ConfigRows<string, HeroStarSegmentCostModel>; break;
            case CharacterStaticVars.HeroStarStatProgression: HeroStarStatProgressionConfig = data as ConfigRows<string, HeroStarStatProgressionModel>; break;
            case CharacterStaticVars.HeroUi: HeroUiConfig = data as ConfigRows<string, HeroUiModel>; break;
            case HeroTables.HeroConversionKey: HeroConversion = data as ConfigRows<int, HeroConvertModel>; break;
            default: Debugger.LogError("Unknown config type: " + key); break;
        }
        // Runs after every case, the default included, so an unknown key is logged but does not
        // hold IsReady back.
        _requestedCount--;
    }
}
