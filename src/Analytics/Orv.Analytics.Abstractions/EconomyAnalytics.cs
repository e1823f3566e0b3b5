namespace Orv.Analytics.Abstractions;

/// <summary>The analytics events of the economy: resource changes and shop purchases.</summary>
public interface IEconomyAnalytics
{
    /// <summary>The change-resource event: "Resource_id", "Resource_value" (after the change), "Resource_inc" (signed), "Action_type" (the reason).</summary>
    void SendResourceEvent(string resourceId, long currentValue, string reason, long resourceInc);

    /// <summary>The purchase event with "Unit_id" = <paramref name="lotId"/>.</summary>
    void SendShopBuy(long lotId);
}
