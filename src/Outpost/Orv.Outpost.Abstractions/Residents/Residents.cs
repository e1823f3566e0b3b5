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
        IReadOnlyList<StrategicResidentModel> GetResidents();
        bool TryGetResident(int residentId, out StrategicResidentModel? resident);
    }

    public interface IStrategicResidentService
    {
        void AddResident(int residentId);
        void SetReadyToWorkResident(int residentId);
    }

    public interface IStrategicResidentManager
    {
        IStrategicResidentMechanicModel Model { get; }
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
    public sealed record ResidentDecorationConfig(int Id, int ResidentId, float? CostReadiness, float? CostLoyalty, int Age, string? Lable, string? IconAssetName);

    public static class ResidentTables
    {
        public static readonly ConfigTable<int, ResidentDecorationConfig> ResidentDecoration = new ConfigTable<int, ResidentDecorationConfig>("residentDecoration")
            .Range("residentId", r => r.ResidentId, 1);

        public static IReadOnlyList<IConfigTable> All { get; } = [ResidentDecoration];
    }
}
