/*
 * Serves combat lookups from three tables filled by callbacks that PreInitialize registers with
 * the data cache. Each delivery replaces its whole table, and a lookup before delivery simply
 * misses. The weapon-per-type map is derived from the weapon and keeper tables, so it is built on
 * first read and dropped when either one changes. CleanUp empties everything again.
 */
using System.Diagnostics.CodeAnalysis;
using Orv.Combat.Config;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Weapon;
using Orv.Game.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.Combat.Runtime;

/// <summary>
/// The combat tables as they arrived: every gun ("weaponData"), the gun of each weapon type ("weaponKeeper") and the
/// tuning sets of the combat characters ("combatConfig"). Empty until the tables are delivered.
/// </summary>
public sealed class CombatDataProvider : ModelBase, ICombatDataProvider
{
    private static readonly WeaponsKeeper EmptyKeeper = new(new Dictionary<WeaponType, WeaponData>());

    private readonly IDataCache _dataCache;
    private IReadOnlyDictionary<string, WeaponData> _weapons = new Dictionary<string, WeaponData>();
    private IReadOnlyDictionary<string, CombatConfigSet> _configs = new Dictionary<string, CombatConfigSet>();
    private IReadOnlyDictionary<string, WeaponKeeperEntry> _keeperRows = new Dictionary<string, WeaponKeeperEntry>();
    /// <summary>
    /// Null means not built since the last weapon or keeper delivery. A keeper fetched earlier does
    /// not follow later deliveries, so read the property again.
    /// </summary>
    private WeaponsKeeper? _keeper;

    public CombatDataProvider(IDataCache dataCache) => _dataCache = dataCache;

    public override void PreInitialize()
    {
        base.PreInitialize();
        // Cleared before registering, so rows handed over during Register would not be wiped.
        Clear();
        _dataCache.Register(CombatTables.Weapons, rows =>
        {
            _weapons = rows.ToDictionary();
            _keeper = null;
        });
        _dataCache.Register(CombatTables.Keeper, rows =>
        {
            _keeperRows = rows.ToDictionary();
            _keeper = null;
        });
        // Nothing is derived from the configs, so there is no cache to drop here.
        _dataCache.Register(CombatTables.Configs, rows => _configs = rows.ToDictionary());
    }

    public override void CleanUp()
    {
        base.CleanUp();
        Clear();
    }

    /// <summary>The weapon of each type the keeper table names (types it does not name have no entry).</summary>
    public WeaponsKeeper WeaponsKeeper => _keeper ??= BuildKeeper();

    public bool TryGetWeapon(string id, [NotNullWhen(true)] out WeaponData? data) => _weapons.TryGetValue(id, out data);

    public bool TryGetConfig(string id, [NotNullWhen(true)] out CombatConfigSet? config) => _configs.TryGetValue(id, out config);

    public IReadOnlyDictionary<string, WeaponData> Weapons => _weapons;

    public IReadOnlyDictionary<string, CombatConfigSet> Configs => _configs;

    private WeaponsKeeper BuildKeeper()
    {
        if (_keeperRows.Count == 0) return EmptyKeeper;
        var map = new Dictionary<WeaponType, WeaponData>();
        foreach (var (type, entry) in _keeperRows)
        {
            // A row with an unknown type, no weapon or an id missing from the weapons is skipped
            // silently. If the keeper rows arrive first, a read gives an empty map; the weapon
            // delivery then drops it and the next read fills it.
            if (CombatTables.TryParseType(type, out var weaponType) && entry.Weapon != null && _weapons.TryGetValue(entry.Weapon, out var data))
                map[weaponType] = data;
        }
        return new WeaponsKeeper(map);
    }

    private void Clear()
    {
        _weapons = new Dictionary<string, WeaponData>();
        _configs = new Dictionary<string, CombatConfigSet>();
        _keeperRows = new Dictionary<string, WeaponKeeperEntry>();
        _keeper = null;
    }
}
