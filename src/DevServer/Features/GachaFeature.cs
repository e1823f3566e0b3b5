/*
 * Checks gacha spins and bonus claims on the server and writes their result into the player's
 * state. Spin and FreeSpin each validate their own arguments and means of payment, then hand the
 * payment to Apply as a function; Apply repeats the draws and only pays and grants once the whole
 * claim matches. CollectBonus follows its own path, walking the chain of bonuses from the last one
 * collected. The handlers share no state of their own: they work on the record read from
 * call.State and write it back with one Replace at the end, so a failure returned earlier leaves
 * the player unchanged.
 */
using ApiGateway.Api.Feature;
using Gacha.View;
using Gacha.View.Rpc;
using Orv.GachaSystem.Abstractions;
using StateFusion.View;
using StateFusion.View.Rpc;

namespace Orv.DevServer.Features;

/// <summary>
/// The gacha commands: each spin is drawn again here from the player's seed, the gacha's spin counter and the served
/// tables, and refused unless the client's rewards are the same draw.
/// </summary>
internal static class GachaFeature
{
    public const string PremiumType = "premium";
    /// <summary>
    /// Together with PremiumType this names the inventory entry that pays for spins, one ticket per
    /// spin.
    /// </summary>
    public const long PremiumTicketId = 2;
    /// <summary>
    /// Selects both the player's stored counter and its row in the Refillable table, so the two
    /// must keep the same id.
    /// </summary>
    public const long FreeSpinRefillableId = 1;
    public const int MaxChests = 10;

    /// <summary>
    /// Must run before calls are dispatched: a call without a handler is answered with an empty
    /// success and none of the checks below.
    /// </summary>
    public static void Register(FeatureHandlers handlers)
    {
        handlers.Register(GachaRpc.FeatureName, GachaRpc.Spin, Spin);
        handlers.Register(GachaRpc.FeatureName, GachaRpc.FreeSpin, FreeSpin);
        handlers.Register(GachaRpc.FeatureName, GachaRpc.CollectBonus, CollectBonus);
    }

    private static FeatureResult Spin(FeatureCall call)
    {
        var args = call.ReadArguments<GachaSpinArgs>();
        // The claimed rewards must number exactly SpinCount, because Apply takes the number of
        // spins from the claim while the payment uses SpinCount.
        if (args is null || args.SpinCount < 1 || args.SpinCount > MaxChests || args.Rewards?.Count != args.SpinCount)
            return FeatureResult.Failure("gacha_bad_arguments");
        var state = call.State.Read();
        if (ServerRewards.Quantity(state, PremiumType, PremiumTicketId) < args.SpinCount) return FeatureResult.Failure("gacha_no_ticket");
        // The tickets are taken inside the function, which Apply runs only after every draw has
        // matched.
        return Apply(call, state, args.GachaId, args.Rewards, s => ServerRewards.Take(s, PremiumType, PremiumTicketId, args.SpinCount));
    }

    private static FeatureResult FreeSpin(FeatureCall call)
    {
        var args = call.ReadArguments<GachaFreeSpinArgs>();
        if (args?.Reward is null) return FeatureResult.Failure("gacha_bad_arguments");
        var state = call.State.Read();
        var free = state.Refillables?.FirstOrDefault(r => r.RefillableId == FreeSpinRefillableId);
        // Without a configuration row config stays null, and RefilledAmount then falls back to the
        // stored amount alone.
        var config = call.Tables.Get(Orv.Refillables.Abstractions.RefillableTables.Refillable) is { } rows
            && rows.TryGetValue((int)FreeSpinRefillableId, out var c) ? c : null;
        if (free is null || RefilledAmount(free, config, call.ReceivedAt.UtcDateTime) < 1) return FeatureResult.Failure("gacha_no_free_spin");
        var left = RefilledAmount(free, config, call.ReceivedAt.UtcDateTime) - 1;
        // Stores the amount left with the arrival time as the new refill moment; keeping the old
        // moment would count the periods already included in left a second time.
        return Apply(call, state, args.GachaId, [args.Reward], s => s with
        {
            Refillables = s.Refillables!.Select(r => r.RefillableId == FreeSpinRefillableId
                ? new RefillableView(r.RefillableId, left, call.ReceivedAt.UtcDateTime) : r).ToList(),
        });
    }

    /// <summary>
    /// Draws the claimed spins again, then pays, grants and stores the new counters. The state
    /// argument must be the one the caller checked the payment against.
    /// </summary>
    private static FeatureResult Apply(FeatureCall call, GetStateResponse state, long gachaId,
        IReadOnlyList<GachaRewardView> claimed, Func<GetStateResponse, GetStateResponse> pay)
    {
        if (Gacha(call, gachaId) is null) return FeatureResult.Failure("gacha_unknown");
        var tables = Tables(call);
        var view = GachaState(state, gachaId);
        var seed = state.Seed?.CurrentSeed ?? 0;
        var granted = new List<(string, long, long)>();
        for (var i = 0; i < claimed.Count; i++)
        {
            // Spins are numbered from 1 over the gacha's lifetime: with a stored total of 7 and
            // three claimed rewards, the draws are numbers 8, 9 and 10. The seed stays the same
            // within the loop, so the spin number is what tells the draws apart.
            var draw = GachaDraw.Draw(tables, seed, gachaId, view.TotalSpinCount + i + 1, ServerEligible);
            // A missing draw counts as a mismatch too, and one mismatch refuses the whole claim
            // before anything is paid.
            if (draw is not { } d || d.Reward.PoolId != claimed[i].PoolId || d.Reward.Id != claimed[i].RewardId)
                return FeatureResult.Failure("gacha_rewards_mismatch");
            // Only the first entry of the drawn reward's list is granted, taken from the server's
            // draw and not from the client's claim.
            var first = d.Reward.Reward![0];
            granted.Add((first.Type, first.Id, first.Amount));
        }
        view = view with
        {
            TotalSpinCount = view.TotalSpinCount + claimed.Count,
            SpinCountSinceLastBonus = view.SpinCountSinceLastBonus + claimed.Count,
        };
        // Payment comes first, so the rewards are added to a state from which the price is already
        // gone.
        state = ServerRewards.Apply(pay(state), granted, call.ReceivedAt.UtcDateTime, heroes: ServerRewards.HeroRows(call.Tables));
        call.State.Replace(WithGacha(state, view));
        return FeatureResult.Success();
    }

    private static FeatureResult CollectBonus(FeatureCall call)
    {
        var args = call.ReadArguments<GachaCollectBonusArgs>();
        if (args is null) return FeatureResult.Failure("gacha_bad_arguments");
        if (Gacha(call, args.GachaId) is not { } gacha) return FeatureResult.Failure("gacha_unknown");
        var state = call.State.Read();
        var view = GachaState(state, args.GachaId);
        var ids = args.BonusIds ?? [];
        // The floor of 1 keeps the division below from failing on a threshold of zero.
        var threshold = Math.Max(1, gacha.BonusThreshold);
        // Whole thresholds count: 25 spins at a threshold of 10 allow two bonuses, and collecting
        // both leaves 25 - 20 = 5 spins towards the next.
        if (ids.Count > view.SpinCountSinceLastBonus / threshold) return FeatureResult.Failure("gacha_bonus_not_ready");
        var bonuses = call.Tables.Get(GachaTables.GachaBonus)?.Values.ToList() ?? [];
        var loops = call.Tables.Get(GachaTables.GachaBonusLoop)?.Values.ToList() ?? [];
        var last = view.LastBonusId;
        var granted = new List<(string, long, long)>();
        foreach (var id in ids)
        {
            // Each id must be the bonus that follows the previous one, so bonuses can be neither
            // skipped nor reordered; last moves along with the loop and is stored at the end.
            var next = GachaBonusRules.Next(bonuses, loops, args.GachaId, last);
            if (next is null || next.Id != id) return FeatureResult.Failure("gacha_bonus_mismatch");
            var first = next.Reward![0];
            granted.Add((first.Type, first.Id, first.Amount));
            last = next.Id;
        }
        view = view with { LastBonusId = last, SpinCountSinceLastBonus = view.SpinCountSinceLastBonus - ids.Count * threshold };
        call.State.Replace(WithGacha(ServerRewards.Apply(state, granted, call.ReceivedAt.UtcDateTime,
            heroes: ServerRewards.HeroRows(call.Tables)), view));
        return FeatureResult.Success();
    }

    /// <summary>
    /// The configured gacha of a requested id, or null. The table is keyed by 32-bit ids while the commands carry 64-bit
    /// ones: an id outside that range names no gacha (it is never narrowed onto another gacha's key).
    /// </summary>
    private static GachaConfigModel? Gacha(FeatureCall call, long gachaId) =>
        gachaId is >= int.MinValue and <= int.MaxValue && call.Tables.Get(GachaTables.Gacha) is { } rows
            && rows.TryGetValue((int)gachaId, out var gacha) ? gacha : null;

    /// <summary>The counter's amount at <paramref name="at"/>: whole periods since its last refill add up to the cap.</summary>
    private static int RefilledAmount(RefillableView view, Orv.Refillables.Abstractions.RefillableConfig? config, DateTime at)
    {
        // The stored amount stands when nothing can be added; an amount already above the cap is
        // kept, not cut down to it.
        if (config is null || config.Rate <= TimeSpan.Zero || view.Amount >= config.CapAmount || at <= view.LastRefillAt) return view.Amount;
        // The division drops an unfinished period: at a rate of 8 hours, 20 hours give 2 periods.
        var periods = (at - view.LastRefillAt).Ticks / config.Rate.Ticks;
        return (int)Math.Min(config.CapAmount, view.Amount + periods * config.RefillAmount);
    }

    /// <summary>The draw tables in their served order.</summary>
    public static GachaTableView Tables(FeatureCall call) => new(
        call.Tables.Get(GachaTables.GachaPool)?.Values.ToList() ?? [],
        call.Tables.Get(GachaTables.GachaPoolReward)?.Values.ToList() ?? [],
        call.Tables.Get(GachaTables.GachaTutorialReward)?.Values.ToList() ?? []);

    /// <summary>The server takes part only pool rewards without requirements; it does not judge client-side conditions.</summary>
    private static bool ServerEligible(GachaRewardModel reward) => reward.Requirements is not { Count: > 0 };

    /// <summary>
    /// A gacha the player has no entry for starts with zeros, so its first spin is number 1.
    /// </summary>
    private static GachaView GachaState(GetStateResponse state, long gachaId) =>
        state.Gachas?.FirstOrDefault(g => g.GachaId == gachaId) ?? new GachaView(gachaId, 0, 0, 0);

    /// <summary>
    /// Drops the old entry and appends the new one, which keeps one entry per gacha but moves it to
    /// the end of the list.
    /// </summary>
    private static GetStateResponse WithGacha(GetStateResponse state, GachaView view) => state with
    {
        Gachas = (state.Gachas ?? []).Where(g => g.GachaId != view.GachaId).Append(view).ToList(),
    };
}
