using Com.Morvale.Tessel.Strategic.Bonuses;
using Com.Morvale.Tessel.Strategic.ResourceProduction.Lib;
using Orv.Inventory.Abstractions;
using Orv.Outpost.Abstractions;

namespace Orv.Core.Runtime.UI.BuildingWindow;

/// <summary>The income preview of the upgrade page: the producer's speed now and the increase the next level grants.</summary>
public static class BuildingIncome
{
    public const string BonusRewardType = "bonus";

    /// <summary>One income row: the produced resource's label and the values per minute.</summary>
    public readonly record struct Row(string ResourceLabel, float CurrentPerMinute, float NextPerMinute);

    /// <summary>
    /// The row of a built building whose next level has rewards and which runs a producer with a speed-up type;
    /// null otherwise. Speeds are per second and are shown per minute.
    /// </summary>
    public static Row? Preview(IStrategicOutpostBuildingDetails building, IStrategicResourceProductionManager? production,
        IBonusesManager? bonuses, IInventory? inventory)
    {
        if (building.CurrentLevel <= 0 || building.UpgradeReward is not { Count: > 0 } rewards || production == null) return null;
        if (!production.TryGetProducerOfBuilding(building.BuildingId, out var producer) || producer == null) return null;
        if (producer.SpeedBonuses is not { Count: > 0 } speeds || string.IsNullOrEmpty(speeds[0])) return null;
        var speedType = speeds[0];
        var next = 0f;
        if (building.HasNextLevel && bonuses != null)
        {
            foreach (var reward in rewards)
            {
                if (!string.Equals(reward.Type, BonusRewardType, StringComparison.Ordinal)) continue;
                if (bonuses.Lib.TryGetBonusDescriptionById(reward.Id, out var description) && description != null
                    && string.Equals(description.BonusType, speedType, StringComparison.Ordinal))
                    next += description.Value;
            }
        }
        // The producer's own speed is what the building makes (residents and global bonuses counted); the building's
        // speed bonuses stand in only where the production model has no producer for it.
        var current = production.ProductionSpeedOfBuilding(building.BuildingId)
            ?? bonuses?.Model.CalcValueBonuses(building.CurrentBonusIds.ToList(), speedType) ?? 0f;
        return new Row(ResourceLabel(producer, inventory), current * 60f, next * 60f);
    }

    private static string ResourceLabel(ResourceProducerConfig producer, IInventory? inventory) =>
        inventory?.GetItemByTypeAndId(producer.ResourceType, producer.ResourceId)?.Label is { Length: > 0 } label ? label : producer.ResourceType;
}
