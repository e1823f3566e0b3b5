namespace Offer.View.Rpc;

public class OfferRpc
{
    public const string FeatureName = "offer";
    public const string TakeOffer = "takeOffer";
}

/// <summary>The player took one offer once.</summary>
public record TakeOfferArgs(long OfferId);

/// <summary>
/// One offer the shop may show; active while the server time is earlier than <see cref="ExpiresAt"/>. Taking it
/// costs <see cref="Price"/>, items of the game's own currencies (none: the offer is free).
/// </summary>
public record OfferView(long OfferId, string? SkuGroupId, DateTime ExpiresAt, int Remaining, IReadOnlyList<RewardView>? Reward,
    IReadOnlyList<RewardView>? Price = null);

/// <summary>One item of an offer's content: type key, id within the type, amount.</summary>
public record RewardView(string? Type, long Id, long Amount);
