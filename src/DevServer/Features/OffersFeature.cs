using ApiGateway.Api.Feature;
using Offer.View.Rpc;
using Orv.Offers.Abstractions;
using StateFusion.View.Rpc;
using Subscription.View;

namespace Orv.DevServer.Features;

/// <summary>
/// Offers and reward plans: a taken offer must be active in the stored state, its price held and paid, and it is
/// counted down there; a claimed
/// reward-plan day must be unlocked by the server's clock and not claimed yet. Pushed offers updates are checked
/// before they are stored, and no grant may leave an inventory quantity negative or out of range.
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
        var index = offers.FindIndex(o => o?.OfferId == args.OfferId);
        if (index < 0 || now >= offers[index].ExpiresAt) return FeatureResult.Failure("offer_not_active");
        var offer = offers[index];
        // An offer stored before updates were checked, or brought by the new player's state, is checked again here.
        if (OfferProblem(offer) is not null) return FeatureResult.Failure("offer_bad_reward");
        // The price is paid in the game's own currencies, all of it or nothing.
        foreach (var price in offer.Price ?? [])
        {
            if (ServerRewards.Quantity(state, price.Type!, price.Id) < price.Amount) return FeatureResult.Failure("offer_not_enough_resources");
            state = ServerRewards.Take(state, price.Type!, price.Id, price.Amount);
        }
        var rewards = offer.Reward!.Select(r => (r.Type!, r.Id, r.Amount)).ToList();
        if (!FitsInventory(state, rewards)) return FeatureResult.Failure("offer_bad_reward");
        var bonuses = ServerRewards.BonusRows(call.Tables);
        if (rewards.Any(r => r.Item1 == ServerRewards.BonusReward && bonuses(r.Id) is null)) return FeatureResult.Failure("offer_bad_reward");
        if (offer.Remaining == 1) offers.RemoveAt(index);
        else if (offer.Remaining > 1) offers[index] = offer with { Remaining = offer.Remaining - 1 };
        var plans = call.Tables.Get(OfferTables.RewardPlan);
        state = ServerRewards.Apply(state with { Offers = offers }, rewards, now,
            id => plans is not null && id is >= 0 and <= int.MaxValue && plans.TryGetValue((int)id, out var plan) ? plan.Plan?.Count ?? 0 : 0,
            heroes: ServerRewards.HeroRows(call.Tables), bonuses: bonuses,
            serverDayStart: Orv.TimeSystem.Abstractions.TimeTables.DayStartOf(call.Tables.Get(Orv.TimeSystem.Abstractions.TimeTables.ServerDay)?.Values));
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
        var data = args.PlanId is >= 0 and <= int.MaxValue && call.Tables.Get(OfferTables.RewardPlan) is { } rows
            && rows.TryGetValue((int)args.PlanId, out var d) ? d : null;
        if (index < 0 || data is null) return FeatureResult.Failure("reward_plan_not_active");
        var plan = plans[index];
        var claimed = new HashSet<int>((plan.Days ?? []).Where(x => x.IsClaimed).Select(x => x.DayNumber));
        if (!RewardPlanRules.IsClaimable(plan, claimed, data, args.DayNumber, call.ReceivedAt.UtcDateTime))
            return FeatureResult.Failure("reward_plan_day_not_claimable");
        var day = data.Plan![args.DayNumber - 1];
        if (day.Requirements is { Count: > 0 }) return FeatureResult.Failure("reward_plan_day_requirements");
        var rewards = (day.Reward ?? []).Select(r => (r.Type, (long)r.Id, r.Amount)).ToList();
        if (rewards.Any(r => r.Amount < 0) || !FitsInventory(state, rewards)) return FeatureResult.Failure("reward_plan_bad_reward");
        var days = plan.Days!.Select(x => x.DayNumber == args.DayNumber ? x with { IsClaimed = true } : x).ToList();
        if (days.All(x => x.IsClaimed)) plans.RemoveAt(index);
        else plans[index] = plan with { Days = days };
        state = ServerRewards.Apply(state with { RewardPlans = plans }, rewards, call.ReceivedAt.UtcDateTime, heroes: ServerRewards.HeroRows(call.Tables));
        call.State.Replace(state);
        return FeatureResult.Success();
    }

    /// <summary>
    /// What is wrong with a pushed offers update, or null when it may be stored: every listed offer must be an
    /// object with an id the client can key (1 to 2147483647, as it keeps the low 32 bits), a remaining count of 0
    /// (no limit) or more, a reward list whose entries each have a reward type, an id within 32 bits and an
    /// amount of at least 1, and a price (when it has one) of inventory items with the same bounds.
    /// </summary>
    public static string? ValidateOffersUpdate(OffersUpdateEvent update)
    {
        var offers = update.UpdatedOffers ?? [];
        for (var i = 0; i < offers.Count; i++)
        {
            if (OfferProblem(offers[i]) is { } problem) return Text($"updatedOffers[{i}]: {problem}");
        }
        return null;
    }

    /// <summary>
    /// The reward types an offer may carry: those the server grants on taking it (the inventory's types, heroes,
    /// reward plans and bonuses). A resident from an offer would be stored as an inventory item nobody reads.
    /// </summary>
    private static readonly HashSet<string> RewardTypes =
        Orv.Inventory.Abstractions.InventoryTables.InventoryTypes.Append("hero").Append("rewardPlan").Append(ServerRewards.BonusReward)
            .ToHashSet(StringComparer.Ordinal);

    /// <summary>What an offer may cost: items of the inventory (currencies, tickets, materials).</summary>
    private static readonly HashSet<string> PriceTypes = Orv.Inventory.Abstractions.InventoryTables.InventoryTypes.ToHashSet(StringComparer.Ordinal);

    private static string? OfferProblem(OfferView? offer)
    {
        if (offer is null) return "an offer must be an object, not null";
        if (offer.OfferId is < 1 or > int.MaxValue) return Text($"offerId {offer.OfferId} is outside 1..{int.MaxValue}");
        if (offer.Remaining < 0) return Text($"offer {offer.OfferId}: remaining {offer.Remaining} is negative (0 means no limit)");
        if (offer.Reward is null) return Text($"offer {offer.OfferId}: reward must be a list");
        for (var i = 0; i < offer.Reward.Count; i++)
        {
            var reward = offer.Reward[i];
            var at = Text($"offer {offer.OfferId}: reward[{i}]");
            if (reward is null) return at + " must be an object, not null";
            if (reward.Type is null || !RewardTypes.Contains(reward.Type)) return at + ": type '" + reward.Type + "' is not a reward an offer can give";
            if (reward.Id is < 0 or > int.MaxValue) return at + Text($": id {reward.Id} is outside 0..{int.MaxValue}");
            if (reward.Amount < 1) return at + Text($": amount {reward.Amount} must be at least 1");
        }
        for (var i = 0; i < (offer.Price?.Count ?? 0); i++)
        {
            var price = offer.Price![i];
            var at = Text($"offer {offer.OfferId}: price[{i}]");
            if (price is null) return at + " must be an object, not null";
            if (price.Type is null || !PriceTypes.Contains(price.Type)) return at + ": type '" + price.Type + "' is not an item the player can pay with";
            if (price.Id is < 0 or > int.MaxValue) return at + Text($": id {price.Id} is outside 0..{int.MaxValue}");
            if (price.Amount < 1) return at + Text($": amount {price.Amount} must be at least 1");
        }
        return null;
    }

    private static string Text(FormattableString text) => FormattableString.Invariant(text);

    /// <summary>True when granting the rewards leaves every inventory quantity within range and not negative.</summary>
    private static bool FitsInventory(GetStateResponse state, IEnumerable<(string Type, long Id, long Amount)> rewards)
    {
        var totals = new Dictionary<(string, long), long>();
        foreach (var (type, id, amount) in rewards)
        {
            if (type is "hero" or "rewardPlan") continue;
            var key = (type, id);
            if (!totals.TryGetValue(key, out var quantity)) quantity = ServerRewards.Quantity(state, type, id);
            try
            {
                quantity = checked(quantity + amount);
            }
            catch (OverflowException)
            {
                return false;
            }
            if (quantity < 0) return false;
            totals[key] = quantity;
        }
        return true;
    }

    /// <summary>
    /// Stores a pushed offers update (checked with <see cref="ValidateOffersUpdate"/>): offers still active are added
    /// or replaced, expired ones are removed.
    /// </summary>
    public static GetStateResponse ApplyOffersUpdate(GetStateResponse state, OffersUpdateEvent update, DateTime now)
    {
        var offers = (state.Offers ?? []).ToList();
        foreach (var offer in update.UpdatedOffers ?? [])
        {
            if (offer is null) continue;
            var index = offers.FindIndex(o => o?.OfferId == offer.OfferId);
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
        // Pack ids are 32-bit keys: an id outside that range names no pack (it must not alias one by its low bits).
        if (args is null || packs is null || args.TimedPackId is < int.MinValue or > int.MaxValue
            || !packs.TryGetValue((int)args.TimedPackId, out var pack)) return FeatureResult.Failure("timed_pack_unknown");
        var state = call.State.Read();
        var completed = (state.CompletedTimedPacks ?? []).ToList();
        if (completed.Contains(args.TimedPackId)) return FeatureResult.Failure("timed_pack_completed");
        var rewards = (pack.Rewards ?? []).Select(r => (r.Type, (long)r.Id, r.Amount)).ToList();
        if (rewards.Any(r => r.Amount < 0)) return FeatureResult.Failure("timed_pack_bad_reward");
        completed.Add(args.TimedPackId);
        state = ServerRewards.Apply(state with { CompletedTimedPacks = completed }, rewards, call.ReceivedAt.UtcDateTime, heroes: ServerRewards.HeroRows(call.Tables));
        call.State.Replace(state);
        return FeatureResult.Success();
    }
}
