using Hero.View;
using Inventory.View;
using StateFusion.View.Rpc;
using Subscription.View;

namespace Orv.DevServer.Features;

/// <summary>Applies granted rewards to a stored player state: heroes join the roster, reward plans start, the rest is inventory.</summary>
internal static class ServerRewards
{
    public static GetStateResponse Apply(GetStateResponse state, IEnumerable<(string Type, long Id, long Amount)> rewards,
        DateTime now, Func<long, int>? planDays = null)
    {
        var items = (state.Inventory?.Items ?? []).ToList();
        var heroes = (state.Heroes ?? []).ToList();
        var plans = (state.RewardPlans ?? []).ToList();
        foreach (var (type, id, amount) in rewards)
        {
            switch (type)
            {
                case "hero":
                    if (heroes.All(h => h.Id != id)) heroes.Add(new HeroView(id, 1, 0, 0, []));
                    break;
                case "rewardPlan":
                    var days = planDays?.Invoke(id) ?? 0;
                    if (days <= 0 || plans.Any(p => p.RewardPlanId == id)) break;
                    var start = now.Date;
                    plans.Add(new RewardPlanView(id, Enumerable.Range(1, days)
                        .Select(n => new RewardPlanDayView(n, false, start.AddDays(n - 1))).ToList()));
                    break;
                default:
                    var index = items.FindIndex(i => i.Type == type && i.Id == id);
                    if (index < 0) items.Add(new InventoryItemView(type, id, amount));
                    else items[index] = items[index] with { Quantity = items[index].Quantity + amount };
                    break;
            }
        }
        return state with { Inventory = new InventoryView(items), Heroes = heroes, RewardPlans = plans };
    }

    public static long Quantity(GetStateResponse state, string type, long id) =>
        state.Inventory?.Items?.FirstOrDefault(i => i.Type == type && i.Id == id)?.Quantity ?? 0;

    public static GetStateResponse Take(GetStateResponse state, string type, long id, long amount)
    {
        var items = (state.Inventory?.Items ?? []).Select(i => i.Type == type && i.Id == id ? i with { Quantity = Math.Max(0, i.Quantity - amount) } : i).ToList();
        return state with { Inventory = new InventoryView(items) };
    }
}
