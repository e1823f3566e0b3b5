/*
 * Defines how bonuses are described, configured and queried. BonusConfig rows name a type from the
 * bonusType table, a calculation kind, a value and an optional duration; BonusDescription carries
 * the same data at run time, and a BonusModel wraps one for each active bonus. IBonusesManager
 * joins the three sides: the library looks descriptions up by id, the service adds and removes by
 * id, and the model answers queries and signals changes.
 */
using observe.signal;
using Orv.Commons.Configs;
using Orv.TimeSystem.Runtime;

namespace Com.Morvale.Tessel.Strategic.Bonuses
{
    /// <summary>How a bonus value counts.</summary>
    public enum BonusCalculationType : byte
    {
        Percentage = 0,
        Absolute = 1,
    }

    /// <summary>Bonus type keys the outpost modules read.</summary>
    public static class BonusTypeName
    {
        /// <summary>
        /// Read as a percentage sum by ConstructionRules.EffectiveDurationMs: a sum of 25 cuts
        /// 60000 ms to 45000, and a negative sum lengthens the work.
        /// </summary>
        public const string ConstructionSpeed = "constructionSpeed";
        public const string ResourceProductionDurationCapacity = "resourceProductionDurationCapacity";
        /// <summary>
        /// Read as an absolute sum by ConstructionRules.QueueLimit: a base of 2 with a sum of 1.5
        /// gives 4, because 1.5 rounds to 2.
        /// </summary>
        public const string BuildingQueueLimit = "buildingQueueLimit";
    }

    /// <summary>The joined description every active instance of one bonus points to.</summary>
    public sealed class BonusDescription
    {
        public BonusDescription(int bonusId, string bonusType, BonusCalculationType calculationType, float value, TimeSpan? duration)
        {
            BonusId = bonusId;
            BonusType = bonusType;
            CalculationType = calculationType;
            Value = value;
            Duration = duration;
        }

        public int BonusId { get; }
        public string BonusType { get; }
        public BonusCalculationType CalculationType { get; }
        public float Value { get; }
        public TimeSpan? Duration { get; }
        /// <summary>
        /// Only a missing duration makes a bonus permanent; a zero TimeSpan still counts as timed.
        /// </summary>
        public bool IsPermanent => Duration == null;
    }

    /// <summary>One active bonus.</summary>
    public sealed class BonusModel
    {
        public BonusModel(BonusDescription description) => Description = description;

        public BonusDescription Description { get; }
    }

    public interface IBonusesLib
    {
        bool TryGetBonusDescriptionById(int bonusId, out BonusDescription? description);
    }

    public interface IBonusesMechanicModel
    {
        observe.expectant.IExpectant Ready { get; }
        ISignal<BonusModel> BonusAdded { get; }
        ISignal<BonusModel> BonusRemoved { get; }
        IReadOnlyCollection<BonusModel> GetBonusesOfType(string bonusType);
        float GetBonusesSumOfType(string bonusType, BonusCalculationType type);
        bool TryGetTimerOfBonus(int bonusId, out OneShotTimer? timer);
        float CalcValueBonuses(List<int> bonussesId, string bonusType);
    }

    public interface IBonusesService
    {
        void AddBonus(int bonusId);
        void RemoveBonus(int bonusId);
    }

    public interface IBonusesManager
    {
        IBonusesMechanicModel Model { get; }
        IBonusesLib Lib { get; }
        IBonusesService Service { get; }
    }
}

namespace Com.Morvale.Tessel.Strategic.Bonuses.Configs
{
    public sealed record BonusConfig(int Id, string Label, string BonusType, BonusCalculationType CalculationType, float Value, TimeSpan? Duration)
    {
        public bool IsPermanent => Duration == null;
    }

    public sealed record BonusTypeConfig(string Id, string Label);

    public static class BonusTables
    {
        public const string BonusLibIdent = "bonus";
        public const string BonusTypeLibIdent = "bonusType";

        /// <summary>
        /// Rows point at the bonusType table by its string key, so renaming a type there means
        /// changing these rows and any matching BonusTypeName constant together.
        /// </summary>
        public static readonly ConfigTable<int, BonusConfig> Bonus = new ConfigTable<int, BonusConfig>(BonusLibIdent)
            .Required("bonusType", r => r.BonusType)
            .Reference("bonusType", BonusTypeLibIdent, r => r.BonusType, "bonus type")
            .Check(c =>
            {
                // A null duration fails the pattern and is accepted as permanent; zero also
                // passes, and only values below it are reported.
                if (c.Record.Duration is { } d && d < TimeSpan.Zero) c.Fail("duration", "must not be negative");
            });

        public static readonly ConfigTable<string, BonusTypeConfig> BonusType = new ConfigTable<string, BonusTypeConfig>(BonusTypeLibIdent);

        /// <summary>
        /// Static initializers run in textual order, so this list must stay below both tables or it
        /// would capture nulls.
        /// </summary>
        public static IReadOnlyList<IConfigTable> All { get; } = [Bonus, BonusType];
    }
}
