using Orv.Commons.Configs;
using Orv.Cost.Abstractions;

namespace Com.Morvale.Tessel.Strategic.SpeedUps
{
    /// <summary>Processes that can be finished early.</summary>
    public enum StrategicSpeedUpProcessType
    {
        Construction = 0,
        Research = 1,
        UnitTraining = 2,
    }

    /// <summary>Prices of time and of missing resources, in the premium currency.</summary>
    public interface IStrategicSpeedUpCalculator
    {
        /// <summary>The premium item for the remaining time, or null when the price of time is unknown.</summary>
        ICostItem? GetFinishCost(long timeLeftMs);

        /// <summary>The premium item for the time and the missing part of <paramref name="resourceCost"/>; null when a price is unknown.</summary>
        ICostItem? GetFinishCost(long timeLeftMs, IEnumerable<ICostItem> resourceCost, out IEnumerable<ICostItem> costToSpend);

        /// <summary>Every kind of speed-up item the calculator knows, in the order given.</summary>
        IReadOnlyList<SpeedUpDescription> GetSpeedUpDescriptions();

        /// <summary>The held items that cover <paramref name="timeToSpeedUpMs"/> with the least overshoot, and the time they cover.</summary>
        IReadOnlyList<(SpeedUpDescription Description, SpeedUpItem Item)> GetSpeedUpsToCompleteTime(long timeToSpeedUpMs, out long speedUpTimeMs);

        /// <summary>The part of <paramref name="timeToSpeedUpMs"/> the items cover; a surplus comes back as smaller items.</summary>
        long GetSpeedUpTime(long timeToSpeedUpMs, IEnumerable<SpeedUpItem> applyingSpeedUps, out IEnumerable<SpeedUpItem> exchangedSpeedUps);

        /// <summary>The time the items remove together; items of an unknown kind remove none.</summary>
        long GetSpeedUpsDuration(IEnumerable<SpeedUpItem> applyingSpeedUps);

        /// <summary>The process types with speed-up items, in the order added.</summary>
        IReadOnlyList<string> GetSupportedTypes();
    }

    /// <summary>One kind of speed-up item: a consumable that shortens a process of <see cref="Type"/> by <see cref="Duration"/>.</summary>
    public sealed class SpeedUpDescription
    {
        public SpeedUpDescription(int id, int rarityId, string type, TimeSpan duration)
        {
            Id = id;
            RarityId = rarityId;
            Type = type ?? string.Empty;
            Duration = duration;
            Icon = "item_" + Type.ToLowerInvariant() + "_icon.png";
        }

        public int Id { get; }
        public int RarityId { get; }
        public string Type { get; }
        public TimeSpan Duration { get; }
        public string Icon { get; }

        /// <summary>The duration in whole milliseconds.</summary>
        public long DurationMs => (long)Duration.TotalMilliseconds;
    }

    /// <summary>An amount of one kind of speed-up item.</summary>
    public sealed class SpeedUpItem
    {
        public SpeedUpItem(string type, int id, long amount)
        {
            this.type = type;
            this.id = id;
            this.amount = amount;
        }

#pragma warning disable IDE1006 // the item's fields keep the lower-case names its records use
        public string type { get; set; }
        public int id { get; set; }
        public long amount { get; set; }
#pragma warning restore IDE1006
    }

    public interface IStrategicSpeedUpsLib
    {
        bool TryGetSpeedUpDurationCost(string type, int id, out double costPerSecond);
        bool TryGetSpeedUpExchangeRate(string sourceType, int sourceId, string destinationType, int destinationId, out double exchangeRate);
    }

    public interface IStrategicSpeedUpsManager
    {
        IStrategicSpeedUpsLib Lib { get; }
        IStrategicSpeedUpCalculator? GetSpeedUpCalculatorByType(StrategicSpeedUpProcessType type);
    }

    /// <summary>The price rules shared by the client and the server.</summary>
    public static class SpeedUpPricing
    {
        public const string CurrencyType = "premium";
        public const int CurrencyId = 1;

        /// <summary>Remaining time counted in whole seconds rounded up, in milliseconds.</summary>
        public static long RoundUpToSeconds(long leftMs) => leftMs <= 0 ? 0 : (leftMs + 999) / 1000 * 1000;

        /// <summary>ceil(costPerSecond × ms / 1000), the price of time alone.</summary>
        public static int TimePrice(double costPerSecond, long timeLeftMs) =>
            (int)Math.Ceiling(costPerSecond * Math.Max(0, timeLeftMs) / 1000.0);

        /// <summary>The price of time plus the exchanged missing resources, rounded up once over the whole.</summary>
        /// <returns>False when a missing resource has no exchange rate.</returns>
        public static bool TotalPrice(double costPerSecond, long timeLeftMs, IEnumerable<(string Type, int Id, long Missing)> missing,
            Func<string, int, double?> rate, out int amount)
        {
            var sum = 0.0;
            foreach (var (type, id, count) in missing)
            {
                if (count <= 0) continue;
                if (rate(type, id) is not { } r)
                {
                    amount = 0;
                    return false;
                }
                sum += r * count;
            }
            amount = (int)Math.Ceiling(sum + costPerSecond * Math.Max(0, timeLeftMs) / 1000.0);
            return true;
        }
    }
}

namespace Com.Morvale.Tessel.Strategic.SpeedUps.Configs
{
    public sealed record SpeedUpDurationCostConfig(int Id, int ResourceId, string ResourceType, double CostOfOneSecond);

    public sealed record SpeedUpExchangeRateConfig(int Id, int SourceId, string SourceType, int DestinationId, string DestinationType, double ExchangeRate);

    public static class SpeedUpTables
    {
        public static readonly ConfigTable<int, SpeedUpDurationCostConfig> DurationCost = new ConfigTable<int, SpeedUpDurationCostConfig>("speedUpDurationCost")
            .Required("resourceType", r => r.ResourceType)
            .Range("costOfOneSecond", r => r.CostOfOneSecond, 0);

        public static readonly ConfigTable<int, SpeedUpExchangeRateConfig> ExchangeRate = new ConfigTable<int, SpeedUpExchangeRateConfig>("speedUpExchangeRate")
            .Required("sourceType", r => r.SourceType)
            .Required("destinationType", r => r.DestinationType)
            .Range("exchangeRate", r => r.ExchangeRate, 0);

        public static IReadOnlyList<IConfigTable> All { get; } = [DurationCost, ExchangeRate];

        /// <summary>The price of one second in the given currency from the rows (the first row of a currency wins).</summary>
        public static double? CostPerSecond(IEnumerable<SpeedUpDurationCostConfig> rows, string type, int id)
        {
            foreach (var row in rows)
                if (row.ResourceType == type && row.ResourceId == id) return row.CostOfOneSecond;
            return null;
        }

        public static double? Rate(IEnumerable<SpeedUpExchangeRateConfig> rows, string sourceType, int sourceId, string destinationType, int destinationId)
        {
            foreach (var row in rows)
                if (row.SourceType == sourceType && row.SourceId == sourceId && row.DestinationType == destinationType && row.DestinationId == destinationId)
                    return row.ExchangeRate;
            return null;
        }
    }
}
