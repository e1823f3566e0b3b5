/*
 * Prices finishing a timed process early and works out which speed-up items cover its remaining
 * time. The manager registers the config tables with the data cache in PreInitialize and builds
 * the Construction calculator in Initialize. That calculator reads the price of time once, when it
 * is constructed, but asks the shared library for exchange rates on each pricing call. Its item
 * methods work only with descriptions registered through AddSupportedDescriptions, so that call
 * has to come before them. Times are in milliseconds, and the calculator reports costs and items
 * without changing the inventory itself.
 */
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
    /// <summary>
    /// Starts empty rather than null, and is swapped as a whole list by the Init callback or by
    /// SetTables.
    /// </summary>
    private IReadOnlyList<SpeedUpDurationCostConfig> _costs = [];
    private IReadOnlyList<SpeedUpExchangeRateConfig> _rates = [];

    public void Init(IDataCache dataCache)
    {
        // The rows are copied into a new list on each delivery, so a reload replaces the table
        // instead of adding to it.
        dataCache.Register(SpeedUpTables.DurationCost, rows => _costs = rows.Values.ToList());
        dataCache.Register(SpeedUpTables.ExchangeRate, rows => _rates = rows.Values.ToList());
    }

    /// <summary>Replaces the tables (tests and tools).</summary>
    public void SetTables(IEnumerable<SpeedUpDurationCostConfig> costs, IEnumerable<SpeedUpExchangeRateConfig> rates)
    {
        _costs = costs.ToList();
        _rates = rates.ToList();
    }

    /// <summary>
    /// The return value tells a missing price from a configured price of zero, because the out
    /// value is 0 in both cases.
    /// </summary>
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
    private readonly IInventory _inventory;
    private readonly IStrategicSpeedUpsLib _lib;
    /// <summary>
    /// Null means the library had no price of time when this calculator was built. Tables that
    /// arrive later do not change it; a new calculator is needed.
    /// </summary>
    private readonly double? _costPerSecond;
    private readonly Dictionary<string, Dictionary<int, SpeedUpDescription>> _speedUpByType = new(StringComparer.Ordinal);
    /// <summary>
    /// Flat list across the types in registration order. It can hold the same description more than
    /// once.
    /// </summary>
    private readonly List<SpeedUpDescription> _speedUpDescriptions = new();
    /// <summary>
    /// Types in the order they were first registered, which is also the order in which
    /// GetSpeedUpsToCompleteTime uses them up.
    /// </summary>
    private readonly List<string> _speedUpOrderedTypes = new();

    public StrategicSpeedUpCalculator(IInventory inventory, IStrategicSpeedUpsLib lib)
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

    /// <summary>
    /// Splits the resource cost into what the player can pay and what is short, then prices the
    /// shortfall together with the time. Null means the price was refused, not that finishing is
    /// free.
    /// </summary>
    public ICostItem? GetFinishCost(long timeLeftMs, IEnumerable<ICostItem> resourceCost, out IEnumerable<ICostItem> costToSpend)
    {
        var held = new List<ICostItem>();
        var missing = new List<(string, int, long)>();
        foreach (var item in resourceCost)
        {
            if (_inventory.IsHasItem(item))
            {
                held.Add(item);
                continue;
            }
            // An item absent from the inventory counts as 0 held. With a cost of 100 and 30 held,
            // 70 goes to the missing list for conversion and 30 stays in the cost to spend.
            var have = _inventory.GetItemByTypeAndId(item.Type, item.Id)?.Quantity ?? 0;
            missing.Add((item.Type, item.Id, item.Amount - have));
            held.Add(new CostItem(_inventory, item.Type, item.Id, have));
        }
        // Assigned before the price checks, so the caller gets the payable part even when the
        // result is null.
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

    /// <summary>Makes the calculator offer these speed-up items for processes of <paramref name="resourceType"/>.</summary>
    public void AddSupportedDescriptions(string resourceType, IReadOnlyList<SpeedUpDescription> descriptions)
    {
        ArgumentNullException.ThrowIfNull(descriptions);
        if (!_speedUpByType.TryGetValue(resourceType, out var byId))
        {
            _speedUpByType[resourceType] = byId = new Dictionary<int, SpeedUpDescription>();
            _speedUpOrderedTypes.Add(resourceType);
        }
        // Within a type the id is the key, so a later description with the same id replaces the
        // earlier one for lookups.
        foreach (var description in descriptions) byId[description.Id] = description;
        _speedUpDescriptions.AddRange(descriptions);
    }

    public IReadOnlyList<SpeedUpDescription> GetSpeedUpDescriptions() => _speedUpDescriptions;

    public IReadOnlyList<string> GetSupportedTypes() => _speedUpOrderedTypes;

    /// <summary>
    /// Sums amount times duration, so two items of 60000 ms give 120000. Items whose type or id is
    /// not registered add nothing.
    /// </summary>
    public long GetSpeedUpsDuration(IEnumerable<SpeedUpItem> applyingSpeedUps)
    {
        var total = 0L;
        foreach (var item in applyingSpeedUps)
            if (Describe(item) is { } description) total += item.amount * description.DurationMs;
        return total;
    }

    public long GetSpeedUpTime(long timeToSpeedUpMs, IEnumerable<SpeedUpItem> applyingSpeedUps, out IEnumerable<SpeedUpItem> exchangedSpeedUps)
    {
        var pairs = applyingSpeedUps.Select(i => (Item: i, Description: Describe(i))).Where(p => p.Description != null)
            .Select(p => (p.Item, Description: p.Description!)).ToList();
        exchangedSpeedUps = [];
        if (pairs.Count == 0) return timeToSpeedUpMs;
        // GroupBy keeps types in the order they first appear in the input, and each group is
        // sorted shortest first. The last entry is therefore the longest item of the last type,
        // and that type receives any exchange.
        var ordered = pairs.GroupBy(p => p.Description.Type).SelectMany(g => g.OrderBy(p => p.Description.DurationMs)).ToList();
        var remaining = timeToSpeedUpMs;
        foreach (var (item, description) in ordered) remaining -= (long)(description.Duration.TotalMilliseconds * item.amount);
        // A negative rest is time the items supply beyond the need. Two 60 s items on a 100 s
        // process leave 20 s over, which comes back as two 10 s items if the type has just 60 s
        // and 10 s kinds.
        if (remaining < 0) exchangedSpeedUps = Exchange(ordered[^1].Description.Type, -remaining);
        // Overshoot counts as a rest of zero, which caps the result at the requested time: for 100
        // s, items worth 120 s give 100 s and items worth 60 s give 60 s.
        return timeToSpeedUpMs - Math.Max(remaining, 0);
    }

    /// <summary>
    /// Picks items from the player's holding in three passes: fill without overshooting, round up,
    /// then give back what became superfluous. The reported time can fall short of the request when
    /// the holding is too small, or exceed it when no chosen item fits inside the excess.
    /// </summary>
    public IReadOnlyList<(SpeedUpDescription Description, SpeedUpItem Item)> GetSpeedUpsToCompleteTime(long timeToSpeedUpMs, out long speedUpTimeMs)
    {
        var chosen = new List<(SpeedUpDescription Description, SpeedUpItem Item)>();
        // Distinct is needed because ToDictionary throws on a repeated key. The counts are a
        // working copy of the holdings that the passes draw down.
        var counts = _speedUpDescriptions.Distinct().ToDictionary(d => d, Available);
        var speedUpTime = 0L;
        speedUpTimeMs = 0;
        // Whole items, longest first: never past the time.
        foreach (var type in _speedUpOrderedTypes)
        {
            foreach (var description in _speedUpByType[type].Values.OrderByDescending(d => d.DurationMs))
            {
                var remaining = timeToSpeedUpMs - speedUpTime;
                if (remaining <= 0)
                {
                    speedUpTimeMs = speedUpTime;
                    return chosen;
                }
                var count = counts.GetValueOrDefault(description);
                if (count < 1 || description.DurationMs <= 0) continue;
                // Limited both by the whole items that fit and by those held: 150 s left with five
                // 60 s items takes two.
                var n = Math.Min(remaining / description.DurationMs, count);
                if (n < 1) continue;
                chosen.Add((description, new SpeedUpItem(type, description.Id, n)));
                speedUpTime += n * description.DurationMs;
                counts[description] = count - n;
            }
        }
        // What is left is rounded up with the shortest items.
        if (speedUpTime < timeToSpeedUpMs)
        {
            foreach (var description in counts.Where(c => c.Value >= 1).Select(c => c.Key).OrderBy(d => d.DurationMs).ToList())
            {
                var remaining = timeToSpeedUpMs - speedUpTime;
                if (remaining <= 0) break;
                if (description.DurationMs <= 0) continue;
                // Rounds up so that the last item may pass the target: 10 s left with 60 s items
                // takes one.
                var n = Math.Min((long)Math.Ceiling(remaining / (double)description.DurationMs), counts[description]);
                if (n < 1) continue;
                // An entry the first pass made for the same type and id is topped up instead of
                // being listed twice.
                var at = chosen.FindIndex(c => c.Item.type == description.Type && c.Item.id == description.Id);
                if (at >= 0) chosen[at] = (description, new SpeedUpItem(description.Type, description.Id, chosen[at].Item.amount + n));
                else chosen.Add((description, new SpeedUpItem(description.Type, description.Id, n)));
                counts[description] -= n;
                speedUpTime += n * description.DurationMs;
            }
        }
        // Then the overshoot is given back, shortest items first.
        if (speedUpTime > timeToSpeedUpMs)
        {
            // Rounding up can make earlier picks unnecessary. For 100 s with two 60 s items and
            // one 30 s item, the first pass takes 60 and 30, and rounding up adds the other 60 for
            // 150 s. The excess of 50 s lets the 30 s item go, leaving 120 s.
            var excess = speedUpTime - timeToSpeedUpMs;
            foreach (var entry in chosen.OrderBy(c => c.Description.DurationMs).ToList())
            {
                if (excess < 1 || entry.Description.DurationMs <= 0) break;
                var k = excess / entry.Description.DurationMs;
                // Entries run shortest first, so if this one does not fit in the excess, no later
                // one does.
                if (k < 1) break;
                k = Math.Min(k, entry.Item.amount);
                // Looked up again on each turn, since removals shift the positions in the list.
                var at = chosen.FindIndex(c => c.Description.Id == entry.Description.Id);
                if (at < 0) continue;
                if (chosen[at].Item.amount - k >= 1)
                {
                    var kept = chosen[at];
                    chosen[at] = (kept.Description, new SpeedUpItem(kept.Item.type, kept.Item.id, kept.Item.amount - k));
                    speedUpTime -= k * entry.Description.DurationMs;
                    // Some items of this entry remain, so the count given back was set by the
                    // excess. What is left of it is shorter than this duration, and the later
                    // entries are no shorter.
                    break;
                }
                chosen.RemoveAt(at);
                speedUpTime -= k * entry.Description.DurationMs;
                excess -= k * entry.Description.DurationMs;
            }
        }
        speedUpTimeMs = speedUpTime;
        return chosen;
    }

    // The exchange of a time into items of one type, longest first; a rest shorter than the shortest item is dropped.
    private List<SpeedUpItem> Exchange(string type, long timeMs)
    {
        var items = new List<SpeedUpItem>();
        if (!_speedUpByType.TryGetValue(type, out var byId)) return items;
        foreach (var description in byId.Values.OrderByDescending(d => d.DurationMs))
        {
            if (timeMs < 1) break;
            // A duration of zero or less yields no items, which also avoids a division by zero.
            // With 60 s and 20 s kinds, 150 s becomes two of 60 s and one of 20 s, and 10 s is
            // dropped.
            var n = description.DurationMs <= 0 ? 0 : timeMs / description.DurationMs;
            if (n < 1) continue;
            items.Add(new SpeedUpItem(type, description.Id, n));
            timeMs -= n * description.DurationMs;
        }
        return items;
    }

    /// <summary>
    /// Null for an item with no type, or with a type or id that was never registered; callers leave
    /// such items out.
    /// </summary>
    private SpeedUpDescription? Describe(SpeedUpItem item) =>
        item.type != null && _speedUpByType.TryGetValue(item.type, out var byId) && byId.TryGetValue(item.id, out var d) ? d : null;

    // How many items of a kind may be used: the player's holding of that kind.
    private long Available(SpeedUpDescription description) =>
        _inventory.GetItemByTypeAndId(description.Type, description.Id)?.Quantity ?? 0;

    /// <summary>
    /// The missing resource is the source and the premium currency the destination. Null, not 0,
    /// marks an absent rate.
    /// </summary>
    private double? Rate(string type, int id) =>
        _lib.TryGetSpeedUpExchangeRate(type, id, SpeedUpPricing.CurrencyType, SpeedUpPricing.CurrencyId, out var rate) ? rate : null;

    private CostItem Premium(long amount) => new(_inventory, SpeedUpPricing.CurrencyType, SpeedUpPricing.CurrencyId, amount);
}

/// <summary>Root of the speed-ups module.</summary>
public sealed class StrategicSpeedUpsManager : ModelBase, IStrategicSpeedUpsManager, IService
{
    private readonly StrategicSpeedUpsLib _lib = new();
    private readonly Dictionary<StrategicSpeedUpProcessType, IStrategicSpeedUpCalculator> _calculators = new();
    private readonly IInventory _inventory;
    private readonly IDataCache _dataCache;

    public StrategicSpeedUpsManager(IDataCache dataCache, IInventory inventory)
    {
        _dataCache = dataCache;
        _inventory = inventory;
    }

    public IStrategicSpeedUpsLib Lib => _lib;

    /// <summary>
    /// The same instance as Lib, exposed as the concrete type so that SetTables can be reached.
    /// </summary>
    public StrategicSpeedUpsLib SpeedUpsLib => _lib;

    public override void PreInitialize()
    {
        base.PreInitialize();
        _lib.Init(_dataCache);
    }

    public override void Initialize()
    {
        base.Initialize();
        // Runs after PreInitialize has registered the tables, because a calculator takes its price
        // of time from the library as it is constructed.
        InitCalculators();
    }

    /// <summary>
    /// Calling this again replaces the calculator. The new one picks up the current price of time
    /// but starts without descriptions, so they have to be registered again.
    /// </summary>
    public void InitCalculators() => _calculators[StrategicSpeedUpProcessType.Construction] = new StrategicSpeedUpCalculator(_inventory, _lib);

    public override void CleanUp()
    {
        base.CleanUp();
        _calculators.Clear();
    }

    /// <summary>
    /// Null, with a warning, for a type that has no calculator, which includes Construction before
    /// Initialize and after CleanUp.
    /// </summary>
    public IStrategicSpeedUpCalculator? GetSpeedUpCalculatorByType(StrategicSpeedUpProcessType type)
    {
        if (_calculators.TryGetValue(type, out var calculator)) return calculator;
        Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Cannot find speed up calculator for type {0}", type));
        return null;
    }
}
