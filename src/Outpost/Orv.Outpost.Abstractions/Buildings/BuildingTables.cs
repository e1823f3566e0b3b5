using System.Text.Json.Serialization;
using Orv.Commons.Configs;
using Orv.Cost.Abstractions;
using Orv.RequirementSystem.Abstractions;

namespace Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib
{
    /// <summary>Kind of an outpost building.</summary>
    public enum BuildingType
    {
        Unknown = 0,
        Building = 1,
        OptionalFurniture = 2,
        RequiredFurniture = 3,
    }
}

namespace Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs
{
    using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib;

    public sealed record StrategicBuildingConfig(int Id, string Label, BuildingType BuildingType);

    public sealed record StrategicBuildingSlotConfig(int BuildingId, int? ParentBuildingId, int Slot);

    public sealed record StrategicBuildingLevelConfig(
        int BuildingId,
        int Level,
        TimeSpan? Duration,
        IReadOnlyList<Orv.Reward.Model.Reward>? Reward,
        IReadOnlyList<CostItemModel>? Cost,
        int Power,
        IReadOnlyList<Requirement>? Requirements);

    public sealed record StrategicBuildingInitialConfig(int BuildingId, int Level);

    public sealed record StrategicBuildingDecorationConfig(int BuildingId, int Level, string? AssetName, string? IconName, string? Label);

    public sealed record StrategicBuildingSettingConfig(int Id, string? Label, int BuildingQueueLimit);

    /// <summary>Bundle and asset name of a building's 3D look.</summary>
    public sealed record StrategicBuildingAsset(string? BundleName, string? AssetName);

    public sealed record StrategicBuildingViewConfig(
        int BuildingId, int Level, string? Label, string? BuildingBundle, string? BuildingName, string? ScaffoldingBundle, string? ScaffoldingName)
    {
        [JsonIgnore]
        public StrategicBuildingAsset BuildingAsset => new(BuildingBundle, BuildingName);

        [JsonIgnore]
        public StrategicBuildingAsset ScaffoldingAsset => new(ScaffoldingBundle, ScaffoldingName);
    }

    /// <summary>The buildings module's configuration tables.</summary>
    public static class BuildingTables
    {
        public const string BuildingLibIdent = "building";
        public const string BuildingSlotLibIdent = "buildingSlot";
        public const string BuildingLevelLibIdent = "buildingLevel";
        public const string BuildingInitialLibIdent = "buildingInitial";
        public const string BuildingDecorationLibIdent = "buildingDecoration";
        public const string BuildingSettingLibIdent = "buildingSetting";
        public const string BuildingViewLibIdent = "buildingView";

        public static readonly ConfigTable<int, StrategicBuildingConfig> Building = new ConfigTable<int, StrategicBuildingConfig>(BuildingLibIdent)
            .Required("label", r => r.Label)
            .Check(c =>
            {
                if (c.Record.BuildingType == BuildingType.Unknown) c.Fail("buildingType", "must name a building kind");
            });

        public static readonly ConfigTable<int, StrategicBuildingSlotConfig> BuildingSlot = new ConfigTable<int, StrategicBuildingSlotConfig>(BuildingSlotLibIdent)
            .Reference("buildingId", BuildingLibIdent, r => (int?)r.BuildingId, "building")
            .Reference("parentBuildingId", BuildingLibIdent, r => r.ParentBuildingId is > 0 ? r.ParentBuildingId : null, "building");

        public static readonly ConfigTable<int, StrategicBuildingLevelConfig> BuildingLevel = new ConfigTable<int, StrategicBuildingLevelConfig>(BuildingLevelLibIdent)
            .Reference("buildingId", BuildingLibIdent, r => (int?)r.BuildingId, "building")
            .Range("level", r => r.Level, 1)
            .Check(c =>
            {
                if (c.Record.Duration is { } d && d < TimeSpan.Zero) c.Fail("duration", "must not be negative");
                foreach (var item in c.Record.Cost ?? [])
                    if (item.Amount < 0) c.Fail("cost", "amounts must not be negative");
            });

        public static readonly ConfigTable<int, StrategicBuildingInitialConfig> BuildingInitial = new ConfigTable<int, StrategicBuildingInitialConfig>(BuildingInitialLibIdent)
            .Reference("buildingId", BuildingLibIdent, r => (int?)r.BuildingId, "building")
            .Range("level", r => r.Level, 1);

        public static readonly ConfigTable<int, StrategicBuildingDecorationConfig> BuildingDecoration = new ConfigTable<int, StrategicBuildingDecorationConfig>(BuildingDecorationLibIdent)
            .Reference("buildingId", BuildingLibIdent, r => (int?)r.BuildingId, "building");

        public static readonly ConfigTable<int, StrategicBuildingSettingConfig> BuildingSetting = new ConfigTable<int, StrategicBuildingSettingConfig>(BuildingSettingLibIdent)
            .Range("buildingQueueLimit", r => r.BuildingQueueLimit, 1);

        public static readonly ConfigTable<int, StrategicBuildingViewConfig> BuildingView = new ConfigTable<int, StrategicBuildingViewConfig>(BuildingViewLibIdent)
            .Reference("buildingId", BuildingLibIdent, r => (int?)r.BuildingId, "building");

        public static IReadOnlyList<IConfigTable> All { get; } =
            [Building, BuildingSlot, BuildingLevel, BuildingInitial, BuildingDecoration, BuildingSetting, BuildingView];

        /// <summary>A level's construction time in whole milliseconds (cut towards zero); none is zero.</summary>
        public static long DurationMs(TimeSpan? duration) => duration is { } d ? d.Ticks / TimeSpan.TicksPerMillisecond : 0;

        /// <summary>The level row of a building, or null (the first row of a building and level wins).</summary>
        public static StrategicBuildingLevelConfig? FindLevel(IEnumerable<StrategicBuildingLevelConfig> rows, int buildingId, int level)
        {
            foreach (var row in rows)
                if (row.BuildingId == buildingId && row.Level == level) return row;
            return null;
        }
    }
}

namespace Com.Morvale.Tessel.Strategic.Outpost.Buildings
{
    /// <summary>Construction rules shared by the client and the server.</summary>
    public static class ConstructionRules
    {
        /// <summary>
        /// A configured duration shortened by a "constructionSpeed" percentage sum: 0 stays 0, otherwise
        /// d − d × P / 100, never below 0, cut to whole milliseconds. A negative sum lengthens the construction.
        /// </summary>
        public static long EffectiveDurationMs(long configuredMs, float speedPercent)
        {
            if (configuredMs == 0) return 0;
            var value = configuredMs - configuredMs * (double)speedPercent / 100.0;
            return value <= 0 ? 0 : (long)value;
        }

        /// <summary>
        /// The buildings whose first level the turf map builds at once, without a builder or a timer, when their
        /// turf is taken (the hideout, 1, is not among them).
        /// </summary>
        public static bool IsFirstLevelBuiltAtOnce(int buildingId) => buildingId is >= 2 and <= 15;

        /// <summary>The number of builders: the settings' count plus the absolute "buildingQueueLimit" bonus sum, rounded half to even.</summary>
        public static int QueueLimit(int baseLimit, float bonusSum) => baseLimit + (int)MathF.Round(bonusSum, MidpointRounding.ToEven);
    }
}
