/*
 * Defines the config rows and tables of resource production, and the arithmetic that turns elapsed
 * time, residents and bonuses into whole produced units. The tables validate the rows, and
 * ResourceProductionSettingDescription.From converts a settings row into the milliseconds that
 * ResidentCap and Places work with. MaxSpeed gives the speed of a fully staffed producer, Speed
 * scales it by the occupied places, and Amount turns a speed and a time span into units. The rules
 * hold no state: bonus sums arrive through a delegate taking a bonus key and a calculation type,
 * so the caller decides which bonuses count.
 */
using observe.signal;
using Orv.Commons.Configs;
using Orv.Reward.Abstractions;

namespace Com.Morvale.Tessel.Strategic.ResourceProduction.Lib
{
    public enum ResourceProducerType
    {
        Resident = 0,
        Autonomous = 1,
    }

    /// <summary>
    /// Both bonus lists may be null. MaxSpeed treats null SpeedBonuses as empty, and Places returns
    /// null for a null or empty ResidentCapacityBonuses.
    /// </summary>
    public sealed record ResourceProducerConfig(
        int Id, string? Label, ResourceProducerType ProducerType, string ResourceType, long ResourceId,
        IReadOnlyList<string>? SpeedBonuses, IReadOnlyList<string>? ResidentCapacityBonuses);

    public sealed record ResourceProductionSettingConfig(
        int Id, TimeSpan ProductionCapDuration, int InitialResidentCapacity, TimeSpan ResidentProductionCapDuration, TimeSpan AutonomousProductionCapDuration);

    public sealed record ResourceProducingBuildingConfig(int Id, string? Label, int BuildingId, int ProducerId);

    /// <summary>The joined settings of production.</summary>
    public sealed record ResourceProductionSettingDescription(long ResidentProductionMaxDuration, long AutonomousProductionMaxDuration, int InitialResidentCapacity)
    {
        /// <summary>
        /// Integer division drops any part of a millisecond: 15,000 ticks (1.5 ms) become 1.
        /// </summary>
        public static ResourceProductionSettingDescription From(ResourceProductionSettingConfig row) => new(
            row.ResidentProductionCapDuration.Ticks / TimeSpan.TicksPerMillisecond,
            row.AutonomousProductionCapDuration.Ticks / TimeSpan.TicksPerMillisecond,
            row.InitialResidentCapacity);
    }

    public static class ResourceProductionTables
    {
        /// <summary>
        /// ProducingBuilding refers to the producer table by this same constant, which keeps the
        /// table and the reference in step.
        /// </summary>
        public const string ProducerConfigStorage = "resourceProducer";
        public const string SettingsConfigStorage = "resourceProductionSettings";
        public const string ResourceProducingBuildingConfigStorage = "resourceProducingBuilding";

        public static readonly ConfigTable<int, ResourceProducerConfig> Producer = new ConfigTable<int, ResourceProducerConfig>(ProducerConfigStorage)
            .Required("resourceType", r => r.ResourceType);

        public static readonly ConfigTable<int, ResourceProductionSettingConfig> Settings = new ConfigTable<int, ResourceProductionSettingConfig>(SettingsConfigStorage)
            .Range("initialResidentCapacity", r => r.InitialResidentCapacity, 1)
            .Check(c =>
            {
                // Zero passes both checks. A cap of zero handed to Amount makes it return 0.
                if (c.Record.ResidentProductionCapDuration < TimeSpan.Zero) c.Fail("residentProductionCapDuration", "must not be negative");
                if (c.Record.AutonomousProductionCapDuration < TimeSpan.Zero) c.Fail("autonomousProductionCapDuration", "must not be negative");
            });

        public static readonly ConfigTable<int, ResourceProducingBuildingConfig> ProducingBuilding = new ConfigTable<int, ResourceProducingBuildingConfig>(ResourceProducingBuildingConfigStorage)
            .Reference("producerId", ProducerConfigStorage, r => (int?)r.ProducerId, "producer")
            .Reference("buildingId", "building", r => (int?)r.BuildingId, "building");

        /// <summary>
        /// Must stay below the three tables: static initialisers run in textual order, so placed
        /// above them the list would hold nulls.
        /// </summary>
        public static IReadOnlyList<IConfigTable> All { get; } = [Producer, Settings, ProducingBuilding];
    }
}

namespace Com.Morvale.Tessel.Strategic.ResourceProduction
{
    using Com.Morvale.Tessel.Strategic.Bonuses;
    using Com.Morvale.Tessel.Strategic.ResourceProduction.Lib;

    /// <summary>The production rules shared by the client and the server.</summary>
    public static class ProductionRules
    {
        /// <summary>
        /// MaxSpeed reads this key for every producer, so a producer that also lists it in
        /// SpeedBonuses counts it twice.
        /// </summary>
        public const string GlobalProductionSpeed = "globalProducerSpeed";

        /// <summary>
        /// Whole units produced from <paramref name="lastCollect"/> to <paramref name="now"/> at <paramref name="speed"/>
        /// units per second, the accumulating time capped at <paramref name="capMs"/>; a time before the last
        /// collection gives 0.
        /// </summary>
        public static int Amount(float speed, long lastCollect, long now, long capMs)
        {
            // Capping before the sign test lets one check cover a clock behind the last
            // collection, an empty span and a cap of zero or less.
            var counted = Math.Min(now - lastCollect, capMs);
            if (counted <= 0) return 0;
            // The division by 1000 turns milliseconds into seconds, and the fraction of a unit is
            // dropped. With speed 0.5, 10,000 ms elapsed and a cap of 4,000, the result is 0.5 ×
            // 4000 / 1000 = 2.
            return (int)MathF.Floor(speed * counted / 1000f);
        }

        /// <summary>(A × (P / 100 + 1)) over the global key and the producer's own keys.</summary>
        public static float MaxSpeed(ResourceProducerConfig producer, Func<string, BonusCalculationType, float> sum)
        {
            // Both sums are complete before they are multiplied, so percentages add up instead of
            // compounding. Absolute 2 and 3 with percentages 20 and 30 give 5 × 1.5 = 7.5. Without
            // an absolute part the speed is 0 whatever the percentage.
            var a = sum(GlobalProductionSpeed, BonusCalculationType.Absolute);
            var p = sum(GlobalProductionSpeed, BonusCalculationType.Percentage);
            foreach (var key in producer.SpeedBonuses ?? [])
            {
                a += sum(key, BonusCalculationType.Absolute);
                p += sum(key, BonusCalculationType.Percentage);
            }
            return a * (p / 100f + 1f);
        }

        /// <summary>The resident producers' cap: (P + 1) × (base + A), milliseconds.</summary>
        public static long ResidentCap(ResourceProductionSettingDescription settings, Func<string, BonusCalculationType, float> sum)
        {
            var a = (long)sum(BonusTypeName.ResourceProductionDurationCapacity, BonusCalculationType.Absolute);
            // P is used as a fraction here, while MaxSpeed divides its percentage by 100. With P =
            // 0.5, a base of 3,600,000 and A = 600,000 the cap is 6,300,000 ms. The double matters
            // because a float cannot hold every whole number above 16,777,216, which is under five
            // hours in milliseconds.
            double p = sum(BonusTypeName.ResourceProductionDurationCapacity, BonusCalculationType.Percentage);
            return (long)((p + 1.0) * (settings.ResidentProductionMaxDuration + a));
        }

        /// <summary>Places of a resident producer, or null when it has no capacity key (it keeps its places).</summary>
        public static int? Places(ResourceProducerConfig producer, ResourceProductionSettingDescription settings, Func<string, BonusCalculationType, float> sum)
        {
            // Only the first key counts; further keys are ignored.
            if (producer.ResidentCapacityBonuses is not { Count: > 0 } keys) return null;
            var a = sum(keys[0], BonusCalculationType.Absolute);
            // Halves go to the even neighbour: a bonus of 2.5 adds 2 places and 3.5 adds 4.
            return settings.InitialResidentCapacity + (int)MathF.Round(a, MidpointRounding.ToEven);
        }

        /// <summary>Speed with <paramref name="residents"/> of <paramref name="capacity"/> places.</summary>
        public static float Speed(float maxSpeed, int residents, int capacity) => capacity < 1 ? 0f : maxSpeed * residents / capacity;
    }

    public interface IStrategicResourceProductionService
    {
        IReward? GetCollectedResourceOfProducer(int producerId);
        IReward? CollectResourceFromProducer(int producerId);
        void SetResidents(int producerId, List<Com.Morvale.Tessel.Strategic.Residents.StrategicResidentModel> residents);
        void AddResourceProducer(int producerId);
        void RemoveResourceProducer(int producerId);
        ISignal StartTickIncome { get; }
        ISignal FinishTickIncome { get; }
        void StartFirstIncomeTick();
        List<Com.Morvale.Tessel.Strategic.Residents.StrategicResidentModel> GetFreeResidentsReadyToWork();
        bool IsCanClaim();
        TimeSpan RemainingTimeForCanCLaim();
        TimeSpan TimeFromLastCollect();
        float GetProgressCap();
        ISignal ChangeFreeResidents { get; }
        bool HasResourceForClaim();
        bool HasResidentsInOnceProducer();
    }
}
