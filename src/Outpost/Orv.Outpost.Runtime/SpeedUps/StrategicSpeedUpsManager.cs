using System.Globalization;
using Com.Morvale.Tessel.Strategic.SpeedUps.Configs;
using Orv.Cost.Abstractions;
using Orv.Game.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;

namespace Com.Morvale.Tessel.Strategic.SpeedUps;

/// <summary>The price of time per currency and the exchange rates of missing resources.</summary>
public sealed class StrategicSpeedUpsLib : IStrategicSpeedUpsLib
{
    private IReadOnlyList<SpeedUpDurationCostConfig> _costs = [];
    private IReadOnlyList<SpeedUpExchangeRateConfig> _rates = [];

    public void Init(IDataCache dataCache)
    {
        dataCache.Register(SpeedUpTables.DurationCost, rows => _costs = rows.Values.ToList());
        dataCache.Register(SpeedUpTables.ExchangeRate, rows => _rates = rows.Values.ToList());
    }

    /// <summary>Replaces the tables (tests and tools).</summary>
    public void SetTables(IEnumerable<SpeedUpDurationCostConfig> costs, IEnumerable<SpeedUpExchangeRateConfig> rates)
    {
        _costs = costs.ToList();
        _rates = rates.ToList();
    }

    public bool TryGetSpeedUpDurationCost(string type, int id, out double costPerSecond)
    {
        var found = SpeedUpTables.CostPerSecond(_costs, type, id);
        costPerSecond = found ?? 0;
        return found.HasValue;
    }

    public bool TryGetSpeedUpExchangeRate(string sourceType, int sourceId, string destinationType, int destinationId, out double exchangeRate)
    {
        var found = SpeedUpTables.Rate(_rates, sourceType, sourceId, destinationType, destinationId);
        exchangeRate = found ?? 0;
        return found.HasValue;
    }
}

/// <summary>Prices finishing a process early, in the premium currency.</summary>
public sealed class StrategicSpeedUpCalculator : IStrategicSpeedUpCalculator
{
    private readonly IInventory? _inventory;
    private readonly IStrategicSpeedUpsLib _lib;
    private readonly double? _costPerSecond;

    public StrategicSpeedUpCalculator(IInventory? inventory, IStrategicSpeedUpsLib lib)
    {
        _inventory = inventory;
        _lib = lib;
        _costPerSecond = lib.TryGetSpeedUpDurationCost(SpeedUpPricing.CurrencyType, SpeedUpPricing.CurrencyId, out var cost) ? cost : null;
    }

    // A missing price of time refuses the price rather than making the time free.
    public ICostItem? GetFinishCost(long timeLeftMs)
    {
        if (_costPerSecond is not { } cps)
        {
            Debugger.LogWarning("Speed up refused: no price of time for premium 1");
            return null;
        }
        return Premium(SpeedUpPricing.TimePrice(cps, timeLeftMs));
    }

    public ICostItem? GetFinishCost(long timeLeftMs, IEnumerable<ICostItem> resourceCost, out IEnumerable<ICostItem> costToSpend)
    {
        var held = new List<ICostItem>();
        var missing = new List<(string, int, long)>();
        foreach (var item in resourceCost)
        {
            if (_inventory?.IsHasItem(item) == true)
            {
                held.Add(item);
                continue;
            }
            var have = _inventory?.GetItemByTypeAndId(item.Type, item.Id)?.Quantity ?? 0;
            missing.Add((item.Type, item.Id, item.Amount - have));
            held.Add(new CostItem(_inventory, item.Type, item.Id, have));
        }
        costToSpend = held;
        if (_costPerSecond is not { } cps)
        {
            Debugger.LogWarning("Speed up refused: no price of time for premium 1");
            return null;
        }
        if (!SpeedUpPricing.TotalPrice(cps, timeLeftMs, missing, Rate, out var amount))
        {
            Debugger.LogWarning("Speed up refused: a missing resource has no exchange rate to premium 1");
            return null;
        }
        return Premium(amount);
    }

    private double? Rate(string type, int id) =>
        _lib.TryGetSpeedUpExchangeRate(type, id, SpeedUpPricing.CurrencyType, SpeedUpPricing.CurrencyId, out var rate) ? rate : null;

    private CostItem Premium(long amount) => new(_inventory, SpeedUpPricing.CurrencyType, SpeedUpPricing.CurrencyId, amount);
}

/// <summary>Root of the speed-ups module.</summary>
public sealed class StrategicSpeedUpsManager : ModelBase, IStrategicSpeedUpsManager, IService
{
    private readonly StrategicSpeedUpsLib _lib = new();
    private readonly Dictionary<StrategicSpeedUpProcessType, IStrategicSpeedUpCalculator> _calculators = new();
    private IInventory? _inventory;
    private IDataCache? _dataCache;

    public void Inject(IDataCache dataCache, IInventory inventory)
    {
        _dataCache = dataCache;
        _inventory = inventory;
    }

    public IStrategicSpeedUpsLib Lib => _lib;

    public StrategicSpeedUpsLib SpeedUpsLib => _lib;

    public override void PreInitialize()
    {
        base.PreInitialize();
        if (_dataCache != null) _lib.Init(_dataCache);
    }

    public override void Initialize()
    {
        base.Initialize();
        InitCalculators();
    }

    public void InitCalculators() => _calculators[StrategicSpeedUpProcessType.Construction] = new StrategicSpeedUpCalculator(_inventory, _lib);

    public override void CleanUp()
    {
        base.CleanUp();
        _calculators.Clear();
    }

    public IStrategicSpeedUpCalculator? GetSpeedUpCalculatorByType(StrategicSpeedUpProcessType type)
    {
        if (_calculators.TryGetValue(type, out var calculator)) return calculator;
        Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Cannot find speed up calculator for type {0}", type));
        return null;
    }
}
