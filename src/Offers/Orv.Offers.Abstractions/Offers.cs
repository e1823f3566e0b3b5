using Offer.View.Rpc;
using Orv.Commons.Configs;
using Orv.RequirementSystem.Abstractions;
using Subscription.View;

namespace Orv.Offers.Abstractions;

/// <summary>Where an offer is presented.</summary>
public enum OfferPlacement
{
    None = 0,
    TurfMap = 1,
    Bank = 2,
    Gacha = 3,
    Hero = 4,
}

/// <summary>The kind of game entity an offer is tied to.</summary>
public enum OfferEntityType
{
    None = 0,
    RewardPlan = 1,
    Hero = 2,
    Exchange = 3,
}

/// <summary>One row of "offerClientData": where and how a server offer is presented.</summary>
public sealed record OfferClientData
{
    public int OfferId { get; init; }
    public OfferPlacement? Placement { get; init; }
    public ViewData? Data { get; init; }
    public IReadOnlyList<Requirement>? ViewRequirement { get; init; }

    /// <summary>How an offer is presented.</summary>
    public sealed record ViewData
    {
        public string? Prefab { get; init; }
        public int? Benefit { get; init; }
        public float? Timeout { get; init; }
        public int? EntityId { get; init; }
        public OfferEntityType? EntityType { get; init; }
        public bool? ShowOnStart { get; init; }
    }
}

/// <summary>One row of "rewardPlan": day N of the plan is element N-1.</summary>
public sealed record RewardPlanData
{
    public int Id { get; init; }
    public IReadOnlyList<Day>? Plan { get; init; }

    public sealed record Day
    {
        public IReadOnlyList<Orv.Reward.Model.Reward>? Reward { get; init; }
        public IReadOnlyList<Requirement>? Requirements { get; init; }
    }
}

/// <summary>A reward plan the player owns, with the day numbers claimed so far.</summary>
public sealed class ActiveRewardPlanData
{
    public ActiveRewardPlanData(RewardPlanView rewardPlan)
    {
        RewardPlan = rewardPlan;
        ClaimedDays = new HashSet<int>((rewardPlan.Days ?? []).Where(d => d.IsClaimed).Select(d => d.DayNumber));
    }

    public RewardPlanView RewardPlan { get; }

    public HashSet<int> ClaimedDays { get; }
}

/// <summary>The body of a pushed "offersUpdate" message.</summary>
public sealed record OffersUpdateEvent(IReadOnlyList<OfferView>? UpdatedOffers);

/// <summary>The offers the server granted the player; a window gives one with <see cref="TakeOffer"/>.</summary>
public interface IOffersModel
{
    event Action? OnReady;
    event Action<int>? OnOfferChanged;
    bool IsReady { get; }

    /// <summary>Grants an active offer's rewards, counts it down and claims day 1 of a plan it brings.</summary>
    bool TakeOffer(int offerId);

    bool TryGetActiveOffer(int offerId, out OfferView? offer);
    bool TryGetOfferClientData(int offerId, out OfferClientData? data);
    IEnumerable<OfferClientData> GetOfferClientDataForEntity(int entityId, OfferEntityType type);
    IEnumerable<OfferView> GetAllActiveOffers();
}

/// <summary>The player's reward plans: day N unlocks at the start of the N-th server day.</summary>
public interface IRewardPlanModel
{
    event Action? OnReady;
    event Action<int>? OnRewardPlanChanged;
    bool IsReady { get; }
    IEnumerable<ActiveRewardPlanData> GetAllActiveRewardPlans();
    bool TryGetActiveRewardPlan(int planId, out ActiveRewardPlanData? plan);
    bool TryGetData(int planId, out RewardPlanData? data);
    void ClaimReward(int planId, int day, Action<bool>? callback = null);
}

/// <summary>The price of an offer as a cost the inventory and the buy buttons understand.</summary>
public static class OfferPrices
{
    /// <summary>One cost item per price entry, in order, bound to <paramref name="inventory"/>; empty for a free offer.</summary>
    public static Orv.Cost.Abstractions.ICost Cost(OfferView offer, Orv.Inventory.Abstractions.IInventory? inventory) =>
        new Orv.Cost.Abstractions.Cost(inventory, (offer.Price ?? [])
            .Where(p => p.Type != null && p.Id is >= 0 and <= int.MaxValue)
            .Select(p => new Orv.Cost.Abstractions.CostItemModel(p.Type!, (int)p.Id, p.Amount)));
}

/// <summary>Pure rules of reward plans, shared by the client and the server.</summary>
public static class RewardPlanRules
{
    /// <summary>The days of a plan added at <paramref name="dayStart"/>: day N unlocks N-1 days later.</summary>
    public static IReadOnlyList<RewardPlanDayView> Days(int count, DateTime dayStart) =>
        Enumerable.Range(1, Math.Max(0, count)).Select(n => new RewardPlanDayView(n, false, dayStart.AddDays(n - 1))).ToList();

    /// <summary>The day of the plan may be claimed at <paramref name="now"/>.</summary>
    public static bool IsClaimable(RewardPlanView plan, IReadOnlySet<int> claimed, RewardPlanData? data, int day, DateTime now)
    {
        var view = plan.Days?.FirstOrDefault(d => d.DayNumber == day);
        return view != null && !claimed.Contains(day) && now >= view.UnlockedAt
            && data?.Plan != null && day >= 1 && day <= data.Plan.Count;
    }
}

public static class OfferTables
{
    public static readonly ConfigTable<int, OfferClientData> OfferClientData =
        new ConfigTable<int, OfferClientData>("offerClientData")
            .Check(c =>
            {
                if (c.Record.Data?.EntityType == OfferEntityType.RewardPlan && c.Record.Data.EntityId is { } plan)
                    c.RequireReference("data", "rewardPlan", plan, "reward plan");
            });

    public static readonly ConfigTable<int, RewardPlanData> RewardPlan =
        new ConfigTable<int, RewardPlanData>("rewardPlan")
            .Check(c => { if (c.Record.Id != c.Id) c.Fail("id", $"differs from its key {c.Id}"); });

    public static IReadOnlyList<IConfigTable> All { get; } = [OfferClientData, RewardPlan];
}

/// <summary>A window or view that presents one offer; initialised with the offer id before it shows.</summary>
public interface IOfferInitializable
{
    void Init(int offerId);
}

/// <summary>A scene view of one quest-offer chain, made from the template its client record names; initialised with
/// the chain id before it shows.</summary>
public interface IHeroOfferQuestView
{
    void Init(int questChainId);
}

/// <summary>
/// Opens the windows of one more builder for the outpost model when the player wants to build and no builder is
/// free: the builder offer (with its try exchange) and the free temporary builder.
/// </summary>
public interface IOfferWindowsPresenter
{
    /// <summary>Opens "SecondBuilderOfferWindow" for the offer; <paramref name="buildingId"/> is built once a builder is gained.</summary>
    void ShowSecondBuilderOfferWindow(int offerId, Orv.ExchangeService.Abstractions.IExchangeItem? freeBuilder, int? buildingId);

    /// <summary>Opens "SecondBuilderFreeWindow" for the free-builder exchange; <paramref name="buildingId"/> is built once it is taken.</summary>
    void ShowSecondBuilderFreeWindow(Orv.ExchangeService.Abstractions.IExchangeItem? freeBuilder, int? buildingId);
}
