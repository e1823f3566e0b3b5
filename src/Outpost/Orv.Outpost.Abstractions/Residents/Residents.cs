/*
 * Holds the resident contracts, the per-resident bonus formula, and the descriptions and table
 * behind the residents' display data. IStrategicResidentManager groups the model for reading state
 * and signals, the library for descriptions and the service for changes by resident id.
 * ResidentRules spreads bonus sums over the residents: an absolute sum of 200 with 50 percent and
 * 10 residents gives 200 × 1.5 / 10 = 30, so more residents lower the result while the sums stay
 * put. A description is fixed by its constructor except for its display number, which lives in the
 * device's key-value store.
 */
using observe.signal;
using Orv.Commons.Configs;

namespace Com.Morvale.Tessel.Strategic.Residents
{
    /// <summary>A resident the player owns.</summary>
    public sealed class StrategicResidentModel
    {
        public StrategicResidentModel(int id, bool isReadyToWork)
        {
            Id = id;
            IsReadyToWork = isReadyToWork;
        }

        public int Id { get; }

        /// <summary>
        /// The private setter leaves SetReadyToWork as the one way to change this after
        /// construction; calling it again has no further effect.
        /// </summary>
        public bool IsReadyToWork { get; private set; }

        /// <summary>Marks the resident ready to work; there is no way back.</summary>
        public void SetReadyToWork() => IsReadyToWork = true;
    }

    public interface IStrategicResidentMechanicModel
    {
        observe.expectant.IExpectant Ready { get; }
        ISignal Updated { get; }
        float Loyalty { get; }
        float Readiness { get; }
        int TotalResidentsCount { get; }
        int ResidentsReadyToWorkCount { get; }
        /// <summary>A resident joined the player (the resident id).</summary>
        ISignal<int> AddedResident { get; }
        /// <summary>A resident was set ready to work (the resident id).</summary>
        ISignal<int> ReadyToWorkResident { get; }
        IReadOnlyList<StrategicResidentModel> GetResidents();
        bool TryGetResident(int residentId, out StrategicResidentModel? resident);
    }

    public interface IStrategicResidentService
    {
        void AddResident(int residentId);
        void RemoveResident(int residentId);
        void SetReadyToWorkResident(int residentId);
    }

    public interface IStrategicResidentManager
    {
        IStrategicResidentMechanicModel Model { get; }
        Lib.IStrategicResidentLib Lib { get; }
        IStrategicResidentService Service { get; }
    }

    /// <summary>Per-resident values from bonus sums.</summary>
    public static class ResidentRules
    {
        public const string LoyaltyBonus = "residentLoyaltyIncrease";
        public const string ReadinessBonus = "residentCombatReadinessIncrease";

        /// <summary>A × (P / 100 + 1) / N; 0 without residents.</summary>
        public static float PerResident(float absolute, float percentage, int residents) =>
            residents <= 0 ? 0f : absolute * (percentage / 100f + 1f) / residents;
    }
}

namespace Com.Morvale.Tessel.Strategic.Residents.Lib
{
    /// <summary>One resident's joined description: name key, portrait, age and the costs the residents window shows.</summary>
    public sealed class StrategicResidentDescription
    {
        /// <summary>
        /// Resident 7 gets the key "Number_Resident_7". Changing this format would leave stored
        /// numbers behind under their old keys and give residents new ones.
        /// </summary>
        public const string NumberKeyFormat = "Number_Resident_{0}";
        private readonly Orv.Engine.IKeyValueStore _store;

        public StrategicResidentDescription(int id, string label, string iconAssetName, int age, float costLoyalty, float costReadiness,
            Orv.Engine.IKeyValueStore store)
        {
            Id = id;
            Label = label;
            IconAssetName = iconAssetName;
            Age = age;
            CostLoyalty = costLoyalty;
            CostReadiness = costReadiness;
            // Checked here because Number uses the store only when first read, far from the place
            // where a null would have been passed in.
            _store = store ?? throw new ArgumentNullException(nameof(store));
        }

        public int Id { get; }
        public string Label { get; }
        public string IconAssetName { get; }
        public int Age { get; }
        public float CostLoyalty { get; }
        public float CostReadiness { get; }

        /// <summary>The resident's display number on this device: drawn once at random and kept on the device.</summary>
        public int Number
        {
            get
            {
                // The invariant culture keeps the key the same when the device's language settings
                // change.
                var key = string.Format(System.Globalization.CultureInfo.InvariantCulture, NumberKeyFormat, Id);
                // A stored number takes precedence, so later reads return the same value as long
                // as the store keeps the key.
                if (_store.HasKey(key)) return _store.GetInt(key);
                // The upper bound is exclusive, so the draw runs from 1000000000 to 2147483646 and
                // has ten digits whichever value comes up.
                var number = Random.Shared.Next(1_000_000_000, int.MaxValue);
                // The first read of this property therefore writes to the store, and Save follows
                // at once so that the number is not left to a later save.
                _store.SetInt(key, number);
                _store.Save();
                return number;
            }
        }
    }

    /// <summary>The residents' descriptions, built from the "residentDecoration" table.</summary>
    public interface IStrategicResidentLib
    {
        observe.expectant.IExpectant Ready { get; }
        bool TryGetResidentDescriptionById(int residentId, out StrategicResidentDescription? description);
    }

    /// <summary>
    /// Both costs may be missing here, while StrategicResidentDescription takes plain floats, so
    /// code joining the two must choose a value for null.
    /// </summary>
    public sealed record ResidentDecorationConfig(int Id, int ResidentId, float? CostReadiness, float? CostLoyalty, int Age, string? Lable, string? IconAssetName);

    public static class ResidentTables
    {
        /// <summary>
        /// The lower bound of 1 rejects a ResidentId of 0, the value an int has when nothing sets
        /// it.
        /// </summary>
        public static readonly ConfigTable<int, ResidentDecorationConfig> ResidentDecoration = new ConfigTable<int, ResidentDecorationConfig>("residentDecoration")
            .Range("residentId", r => r.ResidentId, 1);

        /// <summary>
        /// Must stay below ResidentDecoration, which has to be initialized before the list reads
        /// it.
        /// </summary>
        public static IReadOnlyList<IConfigTable> All { get; } = [ResidentDecoration];
    }
}
