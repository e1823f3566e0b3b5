using Bonus.View.Model;
using Com.Morvale.Tessel.Strategic.Bonuses.Configs;
using Hero.View;
using Inventory.View;
using Orv.CharacterService.Abstractions.Models;
using Orv.Commons.Configs;
using Orv.Offers.Abstractions;
using Orv.Reward.Abstractions;
using StateFusion.View.Rpc;
using Subscription.View;

namespace Orv.DevServer.Features;

/// <summary>
/// Applies granted rewards to a stored player state: heroes join the roster, reward plans start, bonuses become
/// active, the rest is inventory.
/// </summary>
internal static class ServerRewards
{
    /// <summary>
    /// Applies the rewards in order. A hero reward grants the hero once, whatever its amount; a hero already owned
    /// (also one granted earlier in the same list) is turned into its duplicate shards instead, as the client does.
    /// </summary>
    /// <param name="planDays">The number of days of a reward plan by its id; a plan without days is not started.</param>
    /// <param name="heroes">
    /// The "hero" row of a hero id (<see cref="HeroRows"/>). With it, a hero the player owns gives its
    /// "duplicateShardAmount" shards and a hero without a row (not playable) gives nothing; without it a duplicate
    /// gives nothing.
    /// </param>
    /// <param name="bonuses">The "bonus" row of a bonus id; a bonus without a row is not granted.</param>
    /// <param name="serverDayStart">
    /// The time of day a server day starts ("serverDay"): a reward plan's first day is the server day of
    /// <paramref name="now"/>, each later day opens at the start of the next, as the client counts them.
    /// </param>
    public static GetStateResponse Apply(GetStateResponse state, IEnumerable<(string Type, long Id, long Amount)> rewards,
        DateTime now, Func<long, int>? planDays = null, Func<long, HeroModel?>? heroes = null, Func<long, BonusConfig?>? bonuses = null,
        TimeSpan serverDayStart = default)
    {
        var items = (state.Inventory?.Items ?? []).ToList();
        var roster = (state.Heroes ?? []).ToList();
        var plans = (state.RewardPlans ?? []).ToList();
        var bonusGrants = new List<BonusConfig>();
        foreach (var (type, id, amount) in rewards)
        {
            switch (type)
            {
                case RewardTypeName.Hero:
                    var terms = heroes?.Invoke(id);
                    if (heroes != null && terms == null) break;
                    if (roster.All(h => h.Id != id)) roster.Add(new HeroView(id, 1, 0, 0, []));
                    else if (terms is { DuplicateShardAmount: > 0 }) Add(items, RewardTypeName.HeroShard, terms.HeroShardId, terms.DuplicateShardAmount);
                    break;
                case "rewardPlan":
                    var days = planDays?.Invoke(id) ?? 0;
                    if (days <= 0 || plans.Any(p => p.RewardPlanId == id)) break;
                    var start = Orv.TimeSystem.Abstractions.TimeTables.NextDayStart(now, serverDayStart).AddDays(-1);
                    plans.Add(new RewardPlanView(id, RewardPlanRules.Days(days, start)));
                    break;
                case BonusReward:
                    if (bonuses?.Invoke(id) is { } bonus) bonusGrants.Add(bonus);
                    break;
                default:
                    Add(items, type, id, amount);
                    break;
            }
        }
        state = state with { Inventory = new InventoryView(items), Heroes = roster, RewardPlans = plans };
        foreach (var bonus in bonusGrants) state = GrantBonus(state, bonus, now);
        return state;
    }

    public const string BonusReward = "bonus";

    /// <summary>
    /// Makes a bonus active: a permanent one once (a second grant changes nothing), a temporary one from
    /// <paramref name="at"/> for its duration, beside any copies already running.
    /// </summary>
    public static GetStateResponse GrantBonus(GetStateResponse state, BonusConfig bonus, DateTime at)
    {
        if (bonus.Duration is not { } duration)
            return (state.PersistentBonuses ?? []).Contains(bonus.Id) ? state : state with { PersistentBonuses = [.. state.PersistentBonuses ?? [], bonus.Id] };
        return state with { TemporaryBonuses = [.. state.TemporaryBonuses ?? [], new TemporaryBonusInfo(bonus.Id, at, at + duration)] };
    }

    /// <summary>The "bonus" rows of the served tables by bonus id, for <see cref="Apply"/>.</summary>
    public static Func<long, BonusConfig?> BonusRows(ConfigTableSet tables)
    {
        var rows = tables.Get(BonusTables.Bonus);
        return id => rows != null && id is >= int.MinValue and <= int.MaxValue && rows.TryGetValue((int)id, out var row) ? row : null;
    }

    /// <summary>The "hero" rows of the served tables by hero id, for <see cref="Apply"/>.</summary>
    public static Func<long, HeroModel?> HeroRows(ConfigTableSet tables)
    {
        var rows = tables.Get(HeroTables.Hero)?.Values.ToList() ?? [];
        return id => rows.FirstOrDefault(h => h.Id == id);
    }

    private static void Add(List<InventoryItemView> items, string type, long id, long amount)
    {
        var index = items.FindIndex(i => i.Type == type && i.Id == id);
        if (index < 0) items.Add(new InventoryItemView(type, id, amount));
        else items[index] = items[index] with { Quantity = items[index].Quantity + amount };
    }

    public static long Quantity(GetStateResponse state, string type, long id) =>
        state.Inventory?.Items?.FirstOrDefault(i => i.Type == type && i.Id == id)?.Quantity ?? 0;

    public static GetStateResponse Take(GetStateResponse state, string type, long id, long amount)
    {
        var items = (state.Inventory?.Items ?? []).Select(i => i.Type == type && i.Id == id ? i with { Quantity = Math.Max(0, i.Quantity - amount) } : i).ToList();
        return state with { Inventory = new InventoryView(items) };
    }
}
