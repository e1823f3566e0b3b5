/*
 * Holds the player's guns, each with its own level, price and conditions, and reports their
 * upgrades. PreInitialize registers loaders for the gun and level rows, and Initialize joins those
 * rows with the login state to build one Weapon per gun. An upgrade, whether called directly or
 * through a gun reward, runs inside the Weapon, whose event leads to the system's HandleUpgrade;
 * that sends analytics and the server request, tells outside listeners and equips a gun that has
 * just been unlocked. The system also answers reward display queries from the same map of guns.
 */
using ApiGateway.Api.Feature;
using Gun.View;
using Gun.View.Rpc;
using Orv.AddressablesSystem.Abstractions;
using Orv.Analytics.Abstractions;
using Orv.Game.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.WeaponSystem.Abstractions;
using Orv.WeaponSystem.Models;
using Orv.WebService.Abstractions;

namespace Orv.WeaponSystem.Runtime;

using Cost = global::Orv.Cost.Abstractions.Cost;

/// <summary>One gun: its level (0 locked), the values of that level and the price and conditions of the next.</summary>
public sealed class Weapon : IWeapon
{
    public const string UpgradeReason = "Upgrade_Weapon";

    /// <summary>
    /// Keyed by level number: the highest key becomes MaxLvl, and Level + 1 finds the row of the
    /// next level.
    /// </summary>
    private Dictionary<long, WeaponLevelModel> _levels = new();
    private IInventory _inventory = null!;
    private IRequirementsFactory _requirementsFactory = null!;

    public event Action<IWeapon>? UpgradeWeapon;

    public long Id { get; private set; }
    public int Level { get; private set; }
    public RarityColor RarityColor { get; private set; }
    public string Label { get; private set; } = string.Empty;
    public string Name { get; private set; } = string.Empty;
    public string AssetId { get; private set; } = string.Empty;
    public ICost? UpgradeCost { get; private set; }
    public long MaxLvl { get; private set; }
    public long CurrentDamage { get; private set; }
    public long CurrentCritPercentage { get; private set; }
    public float CurrentSpeed { get; private set; }
    public bool IsUnlock => Level > 0;
    public WeaponLevelModel? CurrentLevelModel { get; private set; }
    public WeaponLevelModel? NextLevelModel { get; private set; }
    public WeaponLevelModel? LastLevelModel { get; private set; }
    public IRequirements? Requirements { get; private set; }

    public void Initialize(int level, GunModel weaponModel, Dictionary<long, WeaponLevelModel> levelModels, IInventory inventory,
        ILocalizationService localizationService, IRequirementsFactory requirementsFactory)
    {
        _levels = levelModels;
        _inventory = inventory;
        _requirementsFactory = requirementsFactory;
        Id = weaponModel.Id;
        Label = weaponModel.Label ?? string.Empty;
        Name = localizationService.Translate(weaponModel.Name ?? string.Empty);
        AssetId = weaponModel.AssetId ?? string.Empty;
        RarityColor = (RarityColor)weaponModel.RarityId;
        // A gun without rows gets MaxLvl 0, so at level 0 it already counts as being at the top
        // and IsCanUpgrade returns false.
        MaxLvl = levelModels.Count == 0 ? 0 : levelModels.Keys.Max();
        UpdateLvl(level);
    }

    /// <summary>
    /// Derives everything that depends on the level. With MaxLvl 5, level 0 gives row 1 as both
    /// current and next, level 2 gives rows 2 and 3, and level 5 gives row 5 twice. A missing row
    /// does not throw: it leaves a null model, and with it zero stats or an empty price and an
    /// empty list of conditions.
    /// </summary>
    private void UpdateLvl(int level)
    {
        Level = level;
        long next;
        if (level > 0)
        {
            CurrentLevelModel = _levels.GetValueOrDefault(level);
            next = level < MaxLvl ? level + 1 : level;
        }
        else
        {
            // A locked gun presents the stats of level 1, and the same row is its next level, so
            // UpgradeCost and Requirements are those of unlocking it.
            CurrentLevelModel = _levels.GetValueOrDefault(1);
            next = 1;
        }
        NextLevelModel = _levels.GetValueOrDefault(next);
        LastLevelModel = _levels.GetValueOrDefault(MaxLvl);
        UpgradeCost = new Cost(_inventory, NextLevelModel?.Cost ?? new List<CostItemModel>());
        Requirements = _requirementsFactory.Create(NextLevelModel?.Requirements ?? new List<Requirement>());
        var stats = CurrentLevelModel?.Stats;
        CurrentDamage = stats?.Damage ?? 0;
        CurrentCritPercentage = stats?.CritPercentage ?? 0;
        CurrentSpeed = stats?.Speed ?? 0f;
    }

    public bool IsMaxLvl() => Level == MaxLvl;

    /// <summary>
    /// True when a next level exists with its own row, its conditions hold and the inventory holds its price. A
    /// missing row for the next level blocks the upgrade, so no price is taken for a level that cannot be applied.
    /// </summary>
    public bool IsCanUpgrade()
    {
        if (Level == MaxLvl) return false;
        if (!_levels.ContainsKey(Level + 1)) return false;
        if (Requirements != null && !Requirements.Check()) return false;
        return _inventory.CheckNotEnoughResources(UpgradeCost!, true, out _);
    }

    public void Upgrade()
    {
        if (!IsCanUpgrade()) return;
        // The price has to be taken before UpdateLvl, which replaces UpgradeCost with that of the
        // following level. The event comes last so that handlers read the new level and stats.
        _inventory.RemoveItem(UpgradeCost!, UpgradeReason);
        UpdateLvl(Level + 1);
        UpgradeWeapon?.Invoke(this);
    }

    public void CleanUp() => UpgradeWeapon = null;
}

/// <summary>Grants the reward type "gun": the gun's first level, when its price and conditions allow.</summary>
public sealed class WeaponRewardProvider : IRewardProvider
{
    private readonly IWeaponSystem _weaponSystem;

    public WeaponRewardProvider(IWeaponSystem weaponSystem) => _weaponSystem = weaponSystem;

    public IEnumerable<string> GetSupportedRewardTypes() => [RewardTypeName.Gun];

    /// <summary>
    /// An unknown gun id is ignored, and a gun already unlocked only logs a warning, so a repeated
    /// reward does not raise its level. A locked gun goes through the normal Upgrade from 0 to 1,
    /// which still checks conditions, takes the price and raises the event that reports and equips
    /// the gun.
    /// </summary>
    public void ClaimReward(IReward reward, string analReason)
    {
        if (!_weaponSystem.WeaponsMap.TryGetValue(reward.Id, out var weapon)) return;
        if (weapon.IsUnlock)
        {
            Debugger.LogWarning("Weapon is already unlocked.");
            return;
        }
        weapon.Upgrade();
    }
}

/// <summary>The main character's guns: levels from the login state, upgrades, the equipped gun, and gun rewards.</summary>
public sealed class WeaponSystem : ModelBase, IWeaponSystem, IRewardInfoHelper
{
    private readonly Dictionary<long, GunModel> _guns = new();
    private readonly Dictionary<long, WeaponLevelModel> _gunLevels = new();
    private readonly Dictionary<long, IWeapon> _weaponsMap = new();
    private readonly IGameServer _gameServer;
    private readonly IDataCache _dataCache;
    private readonly ITimeSystem _timeSystem;
    private readonly IAnalytics _analytics;
    private readonly IInventory _inventory;
    private readonly ILocalizationService _localizationService;
    private readonly IRewardDataManager _rewardDataManager;
    private readonly IRequirementsFactory _requirementsFactory;
    private IReadOnlyList<GunView>? _gunViews;
    private WeaponRewardProvider? _rewardProvider;

    public event Action<IWeapon>? OnUpgradedWeapon;
    public event Action<IWeapon>? OnEquipedWeapon;

    public IReadOnlyDictionary<long, IWeapon> WeaponsMap => _weaponsMap;
    public long EquipedWeaponID { get; private set; }
    public bool IsInitialized { get; private set; }

    public WeaponSystem(IGameServer gameServer, IDataCache dataCache, ITimeSystem timeSystem, IInventory inventory,
        ILocalizationService localizationService, IRewardDataManager rewardDataManager, IRequirementsFactory requirementsFactory, IAnalytics analytics)
    {
        _gameServer = gameServer;
        _dataCache = dataCache;
        _timeSystem = timeSystem;
        _analytics = analytics;
        _inventory = inventory;
        _localizationService = localizationService;
        _rewardDataManager = rewardDataManager;
        _requirementsFactory = requirementsFactory;
    }

    public override void PreInitialize()
    {
        base.PreInitialize();
        _guns.Clear();
        _gunLevels.Clear();
        _dataCache.Register(GunTables.Gun, rows =>
        {
            foreach (var (id, row) in rows) _guns[id] = row;
        });
        _dataCache.Register(GunTables.GunLevel, rows =>
        {
            foreach (var (id, row) in rows) _gunLevels[id] = row;
        });
        // Created here because Initialize hands it to the reward manager; PreInitialize therefore
        // has to run first.
        _rewardProvider = new WeaponRewardProvider(this);
    }

    public override void Initialize()
    {
        base.Initialize();
        // The system registers itself beside the provider as the helper that supplies asset,
        // rarity and label for gun rewards.
        _rewardDataManager.RegisterProvider(_rewardProvider!, this);
        _weaponsMap.Clear();
        _gunViews = _gameServer.InitState?.Guns;
        // Without an equipped gun from the login state, the id falls back to 1; no request or
        // event is sent for this starting value.
        EquipedWeaponID = _gameServer.InitState?.EquippedGun ?? 1;
        foreach (var (key, row) in _guns)
        {
            // A gun missing from the login list, or a login state without a list, gives level 0,
            // which means locked.
            var level = _gunViews?.FirstOrDefault(g => g.GunId == key)?.Level ?? 0;
            var weapon = new Weapon();
            weapon.Initialize(level, row, GunTables.LevelsOf(_gunLevels.Values, key), _inventory, _localizationService, _requirementsFactory);
            // This subscription connects a gun to the server: without it an upgrade would take the
            // price and change the level locally, with no request sent.
            weapon.UpgradeWeapon += HandleUpgrade;
            _weaponsMap[row.Id] = weapon;
        }
        IsInitialized = true;
    }

    public override void CleanUp()
    {
        base.CleanUp();
        // Each gun drops its handlers before the map is emptied, so a gun still referenced
        // elsewhere no longer calls back into this system.
        foreach (var weapon in _weaponsMap.Values) weapon.CleanUp();
        _weaponsMap.Clear();
        IsInitialized = false;
        _guns.Clear();
        _gunLevels.Clear();
        _gunViews = null;
        OnUpgradedWeapon = null;
        OnEquipedWeapon = null;
    }

    /// <summary>
    /// The gun has already paid and moved its level, so the request carries the level reached. It
    /// is sent before listeners run and before any equip request.
    /// </summary>
    private void HandleUpgrade(IWeapon weapon)
    {
        _analytics.SendUpgradeEvent(weapon.Level, weapon.Name, UnitType.Weapon);
        Send(GunRpc.UpgradeGunLevel, new UpgradeGunLevelArgs(weapon.Id, weapon.Level));
        OnUpgradedWeapon?.Invoke(weapon);
        // Level 1 can only be reached from 0 here, so this equips a gun at the moment it is
        // unlocked; going from 1 to 2 leaves the equipped gun alone.
        if (weapon.Level == 1) EquipWeapon(weapon);
    }

    /// <summary>
    /// Evaluates the guns afresh on each call and stops at the first that can be upgraded; with no
    /// guns the result is false.
    /// </summary>
    public bool IsCanUpgradeOneWeapon()
    {
        foreach (var weapon in _weaponsMap.Values)
        {
            if (weapon.IsCanUpgrade()) return true;
        }
        return false;
    }

    /// <summary>
    /// A locked gun is refused without a message. Otherwise the id is set before the request and
    /// the event, so listeners already see the new EquipedWeaponID.
    /// </summary>
    public void EquipWeapon(IWeapon weapon)
    {
        if (!weapon.IsUnlock) return;
        EquipedWeaponID = weapon.Id;
        Send(GunRpc.EquipGun, new EquipGunArgs(weapon.Id));
        OnEquipedWeapon?.Invoke(weapon);
    }

    /// <summary>
    /// Gives each request a fresh id and the time system's current time, under the gun feature's
    /// name.
    /// </summary>
    private void Send(string name, object arguments) =>
        _gameServer.SendRequest(new RpcRequest(Guid.NewGuid(), GunRpc.FeatureName, name, arguments), _timeSystem.CurrentDateTime);

    /// <summary>
    /// The reward lookups go by gun id alone, whatever the type, and an unknown id gives an empty
    /// or None result, not an exception. They depend on the map, so they find guns only between
    /// Initialize and CleanUp.
    /// </summary>
    public string GetAssetId(long id, string type) => _weaponsMap.TryGetValue(id, out var w) ? w.AssetId : string.Empty;

    public RarityColor GetRarity(long id, string type) => _weaponsMap.TryGetValue(id, out var w) ? w.RarityColor : RarityColor.None;

    public string GetLabel(long id, string type) => _weaponsMap.TryGetValue(id, out var w) ? w.Label : string.Empty;

    public string GetNameLocale(long id, string type) => _weaponsMap.TryGetValue(id, out var w) ? w.Label : string.Empty;

    public string GetDescriptionLocale(long id, string type)
    {
        Debugger.LogError("Description locale for weapon not implemented.");
        return string.Empty;
    }

    public string? GetResourceAmountText(long id, string type) => null;
}
