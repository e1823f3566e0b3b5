/*
 * Battle tables are kept as the data cache delivers them and later joined into levels that callers
 * look up by id. Building the provider registers one callback per table, and each callback only
 * stores its rows. The join runs in Initialize, so a table counts only if it arrived after
 * PreInitialize and before Initialize. Locations are built first because each level takes its
 * location from that dictionary. CleanUp drops the provider and both dictionaries, so
 * PreInitialize must run again before Initialize can find any rows.
 */
using Orv.BattleService.Abstractions;
using Orv.Commons.Configs;
using Orv.Game.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.BattleService.Runtime;

/// <summary>The three battle tables as they arrived (each empty until its table has been delivered).</summary>
public sealed class BattleDataProvider
{
    public const string MISSION_BATTLE_CONFIG = BattleTables.MISSION_BATTLE_CONFIG;
    public const string BATTLER_MISSION_ALLY_HERO = BattleTables.BATTLER_MISSION_ALLY_HERO;
    public const string BATTLER_LOCATION = BattleTables.BATTLER_LOCATION;

    /// <summary>
    /// Each callback replaces the whole table. Rows delivered after the join change these
    /// properties but not the levels already built; those change only when Initialize runs again.
    /// </summary>
    public BattleDataProvider(IDataCache dataCache)
    {
        dataCache.Register(BattleTables.Missions, rows => BattlerMissions = rows);
        dataCache.Register(BattleTables.Allies, rows => BattlerMissionAlly = rows);
        dataCache.Register(BattleTables.Locations, rows => BattlerLocations = rows);
    }

    public ConfigRows<int, MissionBattleModel>? BattlerMissions { get; private set; }
    public ConfigRows<int, BattlerMissionAllyHeroModel>? BattlerMissionAlly { get; private set; }
    public ConfigRows<int, BattleLocationModel>? BattlerLocations { get; private set; }

    /// <summary>The first ally record, in table order, of that battle mission.</summary>
    public bool TryGetAllies(int battleId, out BattlerMissionAllyHeroModel? model)
    {
        // Both failing exits, no table yet and no matching record, leave the model null.
        model = null;
        if (BattlerMissionAlly == null) return false;
        // Several records may name the same battle mission. The scan stops at the first match, so
        // with two records for mission 7 the later one is never used.
        foreach (var (_, record) in BattlerMissionAlly.Ordered)
        {
            if (record.BattlerMissionId != battleId) continue;
            model = record;
            return true;
        }
        return false;
    }
}

/// <summary>
/// The model that owns every battle level: it registers the battle tables in pre-initialisation and joins
/// them into locations and levels in initialisation.
/// </summary>
public sealed class BattleService : ModelBase, IService, IBattleService
{
    private readonly IDataCache _dataCache;
    private BattleDataProvider? _provider;
    private readonly Dictionary<long, IBattleLevel> _battleLevels = new();
    private readonly Dictionary<int, IBattleLocation> _battleLocations = new();

    public ServiceStatus Status { get; private set; }

    /// <summary>Looks up the dialogue actor who leads an enemy side: its name and portrait name, or none.</summary>
    public Func<int, (string Name, string IconPersonName)?>? EnemyActors { get; set; }

    public BattleService(IDataCache dataCache) => _dataCache = dataCache;

    public override void PreInitialize()
    {
        base.PreInitialize();
        Status = ServiceStatus.Initializing;
        _provider = new BattleDataProvider(_dataCache);
    }

    public override void Initialize()
    {
        base.Initialize();
        // Emptying both dictionaries lets Initialize be repeated without keeping levels or
        // locations that the tables no longer hold.
        _battleLocations.Clear();
        _battleLevels.Clear();
        if (_provider?.BattlerLocations is { } scenes)
        {
            foreach (var (_, record) in scenes.Ordered) _battleLocations[record.Id] = new BattleLocation(record);
        }
        if (_provider?.BattlerMissions is { } missions)
        {
            foreach (var (_, record) in missions.Ordered)
            {
                var level = new BattleLevel();
                level.SetModel(record);
                // An unknown location id gives the level a null location and does not stop the
                // join.
                level.SetLocation(_battleLocations.GetValueOrDefault(record.LocationId));
                // The actor lookup happens only here, so EnemyActors has to be assigned before
                // Initialize. Without an enemy id, a lookup or a found actor, SetEnemy is not
                // called.
                if (record.EnemyId is { } enemyId && EnemyActors?.Invoke(enemyId) is { } actor) level.SetEnemy(actor.Name, actor.IconPersonName);
                if (_provider.TryGetAllies(record.Id, out var allies)) level.SetAllies(allies!.EnumerateAllies());
                _battleLevels[level.Id] = level;
            }
        }
        Status = ServiceStatus.Initialized;
    }

    public override void CleanUp()
    {
        base.CleanUp();
        Status = ServiceStatus.None;
        _battleLevels.Clear();
        _battleLocations.Clear();
        _provider = null;
    }

    public IBattleLevel? GetBattleLevel(long id) => _battleLevels.GetValueOrDefault(id);

    /// <summary>
    /// The list is a new one that the caller may change, but the levels in it are the service's own
    /// objects.
    /// </summary>
    public List<IBattleLevel> GetAllBattleLevels() => _battleLevels.Values.ToList();
}
