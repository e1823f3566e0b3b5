/*
 * Keeps the main character's level in step with a level table and carries out its upgrades.
 * PreInitialize registers a loader for the level rows; Initialize then reads the level from the
 * login state and derives stats, price and conditions through UpdateLvl, which Upgrade uses as
 * well. Upgrade checks, pays, moves the level and raises UpgradeLevel, and the class's own handler
 * on that event reports to analytics and the server. CleanUp drops rows, handlers and derived
 * objects, so both set-up steps have to run again before reuse.
 */
using ApiGateway.Api.Feature;
using Character.View.Rpc;
using Orv.Analytics.Abstractions;
using Orv.Game.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.SimpleDebugger.Runtime;
using Orv.StatsSystem.Abstractions;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.StatsSystem.Runtime;

using Cost = global::Orv.Cost.Abstractions.Cost;

/// <summary>The main character's level: its stats, the price and conditions of the next level, and the upgrade.</summary>
public sealed class CharacterStats : ModelBase, ICharacterStats
{
    public const string UpgradeReason = "Upgrade_Main_Character";

    /// <summary>
    /// Keyed by row id. UpdateLvl looks rows up by level number while MaxLevel comes from their
    /// Level field, so a row's id has to equal its level.
    /// </summary>
    private readonly Dictionary<long, CharacterLevelModel> _levels = new();
    private readonly IInventory _inventory;
    private readonly IGameServer _gameServer;
    private readonly IDataCache _dataCache;
    private readonly ITimeSystem _timeSystem;
    private readonly IAnalytics _analytics;
    private readonly IRequirementsFactory _requirementsFactory;

    public CharacterStats(IInventory inventory, IGameServer gameServer, IDataCache dataCache, ITimeSystem timeSystem,
        IRequirementsFactory requirementsFactory, IAnalytics analytics)
    {
        _inventory = inventory;
        _gameServer = gameServer;
        _dataCache = dataCache;
        _timeSystem = timeSystem;
        _analytics = analytics;
        _requirementsFactory = requirementsFactory;
    }

    public event Action<ICharacterStats>? UpgradeLevel;

    public int Level { get; private set; }
    public string Label { get; private set; } = string.Empty;
    public ICost? CostUpgrade { get; private set; }
    public int CurrentHp { get; private set; }
    public float CurrentSpeed { get; private set; }
    public int CurrentStrength { get; private set; }
    public int MaxLevel { get; private set; }
    public CharacterLevelModel? CurrentLevelModel { get; private set; }
    public CharacterLevelModel? NextLevelModel { get; private set; }
    public IRequirements? Requirements { get; private set; }
    public bool IsInitialized { get; private set; }

    public override void PreInitialize()
    {
        base.PreInitialize();
        _levels.Clear();
        // Rows reach _levels only when the cache runs this callback, which has to happen before
        // Initialize.
        _dataCache.Register(CharacterLevelTables.CharacterLevel, rows =>
        {
            foreach (var (id, row) in rows) _levels[id] = row;
        });
    }

    public override void Initialize()
    {
        base.Initialize();
        // An empty price is set before anything in the try block can fail, so CostUpgrade is not
        // null even when the catch ends the initialization.
        CostUpgrade = new Cost(_inventory, new List<CostItemModel>());
        try
        {
            if (_levels.Count == 0) throw new InvalidOperationException("The character level table is empty");
            MaxLevel = _levels.Values.Max(r => r.Level);
            var character = _gameServer.InitState?.Character ?? throw new InvalidOperationException("The login state has no character record");
            UpdateLvl(character.CharacterLevel);
            // CleanUp clears the whole event, this handler included, so it is attached here again,
            // once the level has been applied without an exception.
            UpgradeLevel += HandleUpgrade;
            IsInitialized = true;
        }
        catch (Exception e)
        {
            Debugger.LogError(e.Message);
            IsInitialized = false;
        }
    }

    public override void CleanUp()
    {
        base.CleanUp();
        IsInitialized = false;
        _levels.Clear();
        UpgradeLevel = null;
        CostUpgrade = null;
        Requirements = null;
        CurrentLevelModel = null;
        NextLevelModel = null;
    }

    private void UpdateLvl(int level)
    {
        // The lookup comes before any assignment, so a missing row throws and leaves the previous
        // level, stats and price untouched.
        var current = _levels.GetValueOrDefault(level) ?? throw new InvalidOperationException($"Character level {level} has no record");
        Level = level;
        CurrentLevelModel = current;
        // At the top the next row is the top row itself: with MaxLevel 10, level 9 gives row 10
        // and level 10 gives row 10 again. IsCanUpgrade therefore compares Level with MaxLevel and
        // does not rely on this model being null.
        NextLevelModel = Level < MaxLevel ? _levels.GetValueOrDefault(Level + 1) : _levels.GetValueOrDefault(MaxLevel);
        Label = current.Label ?? string.Empty;
        CurrentHp = current.Stats?.Hp ?? 0;
        CurrentSpeed = current.Stats?.Speed ?? 0f;
        CurrentStrength = current.Stats?.Strength ?? 0;
        CostUpgrade = new Cost(_inventory, NextLevelModel?.Cost ?? new List<CostItemModel>());
        Requirements = _requirementsFactory.Create(NextLevelModel?.Requirements ?? new List<Requirement>());
        Debugger.Message(string.Format("Current Character Stats:\n CurrentHp = {0}\n CurrentSpeed = {1}\n CurrentStrength = {2}", CurrentHp, CurrentSpeed, CurrentStrength));
    }

    public bool IsMaxLvl() => Level == MaxLevel;

    /// <summary>
    /// The price is held, the next level's conditions hold, the top is not reached, and the next level has its own
    /// record (a missing record blocks the upgrade so no price is taken for it).
    /// </summary>
    public bool IsCanUpgrade() =>
        CostUpgrade != null && _inventory.IsHasItems(CostUpgrade)
        && (Requirements == null || Requirements.Check())
        && Level != MaxLevel
        && _levels.ContainsKey(Level + 1);

    public void Upgrade()
    {
        if (!IsCanUpgrade()) return;
        // Payment comes before UpdateLvl because that call replaces CostUpgrade. Going from 3 to
        // 4, the price in row 4 is taken first, then row 5 supplies the new one.
        _inventory.RemoveItem(CostUpgrade!, UpgradeReason);
        UpdateLvl(Level + 1);
        UpgradeLevel?.Invoke(this);
    }

    /// <summary>
    /// Runs after the level has moved, so analytics and the server both receive the level reached,
    /// not the one left.
    /// </summary>
    private void HandleUpgrade(ICharacterStats stats)
    {
        _analytics.SendUpgradeEvent(Level, "Player", UnitType.Player);
        _gameServer.SendRequest(new RpcRequest(Guid.NewGuid(), CharacterRpc.FeatureName, CharacterRpc.UpgradeCharacterLevel, new UpgradeCharacterLevelArgs(Level)),
            _timeSystem.CurrentDateTime);
    }
}
