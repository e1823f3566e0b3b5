using ApiGateway.Api.Feature;
using Offer.View.Rpc;
using Orv.Offers.Abstractions;
using StateFusion.View.Rpc;
using Subscription.View;

namespace Orv.DevServer.Features;

/// <summary>
/// Offers and reward plans: a taken offer must be active in the stored state and is counted down there; a claimed
/// reward-plan day must be unlocked by the server's clock and not claimed yet.
/// </summary>
internal static class OffersFeature
{
    public static void Register(FeatureHandlers handlers)
    {
        handlers.Register(OfferRpc.FeatureName, OfferRpc.TakeOffer, TakeOffer);
        handlers.Register(SubscriptionRpc.FeatureName, SubscriptionRpc.ClaimRewardPlanDay, ClaimRewardPlanDay);
    }

    private static FeatureResult TakeOffer(FeatureCall call)
    {
        var args = call.ReadArguments<TakeOfferArgs>();
        if (args is null) return FeatureResult.Failure("offer_bad_arguments");
        var now = call.ReceivedAt.UtcDateTime;
        var state = call.State.Read();
        var offers = (state.Offers ?? []).ToList();
        var index = offers.FindIndex(o => o.OfferId == args.OfferId);
        if (index < 0 || now >= offers[index].ExpiresAt) return FeatureResult.Failure("offer_not_active");
        var offer = offers[index];
        if (offer.Remaining == 1) offers.RemoveAt(index);
        else if (offer.Remaining > 1) offers[index] = offer with { Remaining = offer.Remaining - 1 };
        var plans = call.Tables.Get(OfferTables.RewardPlan);
        state = ServerRewards.Apply(state with { Offers = offers },
            (offer.Reward ?? []).Select(r => (r.Type ?? string.Empty, r.Id, r.Amount)), now,
            id => plans is not null && plans.TryGetValue((int)id, out var plan) ? plan.Plan?.Count ?? 0 : 0);
        call.State.Replace(state);
        return FeatureResult.Success();
    }

    private static FeatureResult ClaimRewardPlanDay(FeatureCall call)
    {
        var args = call.ReadArguments<ClaimRewardPlanDayArgs>();
        if (args is null) return FeatureResult.Failure("reward_plan_bad_arguments");
        var state = call.State.Read();
        var plans = (state.RewardPlans ?? []).ToList();
        var index = plans.FindIndex(p => p.RewardPlanId == args.PlanId);
        var data = call.Tables.Get(OfferTables.RewardPlan) is { } rows && rows.TryGetValue((int)args.PlanId, out var d) ? d : null;
        if (index < 0 || data is null) return FeatureResult.Failure("reward_plan_not_active");
        var plan = plans[index];
        var claimed = new HashSet<int>((plan.Days ?? []).Where(x => x.IsClaimed).Select(x => x.DayNumber));
        if (!RewardPlanRules.IsClaimable(plan, claimed, data, args.DayNumber, call.ReceivedAt.UtcDateTime))
            return FeatureResult.Failure("reward_plan_day_not_claimable");
        var day = data.Plan![args.DayNumber - 1];
        if (day.Requirements is { Count: > 0 }) return FeatureResult.Failure("reward_plan_day_requirements");
        var days = plan.Days!.Select(x => x.DayNumber == args.DayNumber ? x with { IsClaimed = true } : x).ToList();
        if (days.All(x => x.IsClaimed)) plans.RemoveAt(index);
        else plans[index] = plan with { Days = days };
        state = ServerRewards.Apply(state with { RewardPlans = plans },
            (day.Reward ?? []).Select(r => (r.Type, (long)r.Id, r.Amount)), call.ReceivedAt.UtcDateTime);
        call.State.Replace(state);
        return FeatureResult.Success();
    }

    /// <summary>Stores a pushed offers update: offers still active are added or replaced, expired ones are removed.</summary>
    public static GetStateResponse ApplyOffersUpdate(GetStateResponse state, OffersUpdateEvent update, DateTime now)
    {
        var offers = (state.Offers ?? []).ToList();
        foreach (var offer in update.UpdatedOffers ?? [])
        {
            var index = offers.FindIndex(o => o.OfferId == offer.OfferId);
            if (now < offer.ExpiresAt)
            {
                if (index < 0) offers.Add(offer);
                else offers[index] = offer;
            }
            else if (index >= 0)
            {
                offers.RemoveAt(index);
            }
        }
        return state with { Offers = offers };
    }
}

/// <summary>Timed packs: a pack completes once, and only a pack the served tables know.</summary>
internal static class TimedPacksFeature
{
    public const string QuestFeature = "quest";

    public static void Register(FeatureHandlers handlers) =>
        handlers.Register(QuestFeature, Quest.View.TimedPack.Rpc.TimedPackRpc.CompletePack, Complete);

    private static FeatureResult Complete(FeatureCall call)
    {
        var args = call.ReadArguments<Quest.View.TimedPack.Rpc.CompleteTimedPacksArgs>();
        var packs = call.Tables.Get(TimedPackTables.TimedPack);
        if (args is null || packs is null || !packs.TryGetValue((int)args.TimedPackId, out var pack)) return FeatureResult.Failure("timed_pack_unknown");
        var state = call.State.Read();
        var completed = (state.CompletedTimedPacks ?? []).ToList();
        if (completed.Contains(args.TimedPackId)) return FeatureResult.Failure("timed_pack_completed");
        completed.Add(args.TimedPackId);
        state = ServerRewards.Apply(state with { CompletedTimedPacks = completed },
            (pack.Rewards ?? []).Select(r => (r.Type, (long)r.Id, r.Amount)), call.ReceivedAt.UtcDateTime);
        call.State.Replace(state);
        return FeatureResult.Success();
    }
}
