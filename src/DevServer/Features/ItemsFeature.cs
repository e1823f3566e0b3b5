/*
 * Answers three inventory commands: opening loot boxes, making an exchange and using a combat
 * consumable. Register ties each operation name to its handler. A handler reads its arguments,
 * looks up the served rows and loads the stored inventory into a Stock, where Take and Give do the
 * arithmetic. The stored state is written by a single Replace after the last check, so an early
 * return drops the working copy and leaves the state as it was.
 */
using ApiGateway.Api.Feature;
using Inventory.View;
using Inventory.View.Rpc;
using Menjachnica.View;
using Menjachnica.View.Rpc;
using Orv.Commons.Configs;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Reward.Abstractions;
using StateFusion.View.Rpc;

namespace Orv.DevServer.Features;

/// <summary>
/// Loot box openings and exchanges. Each command is repeated against the served tables and the stored state: the
/// same draw from the same seed and operation id, the boxes held, the variant, the use limit and the price. A command
/// that fails a check gets a feature error and changes nothing.
/// </summary>
internal static class ItemsFeature
{
    public const string UnknownLootBox = "unknownLootBox";
    /// <summary>
    /// Also returned when a box entry asks for fewer than one box.
    /// </summary>
    public const string NotEnoughLootBoxes = "notEnoughLootBoxes";
    public const string DrawFailed = "lootBoxDrawFailed";
    public const string RewardMismatch = "lootBoxRewardMismatch";
    public const string UnknownExchange = "unknownExchange";
    public const string LimitReached = "exchangeLimitReached";
    public const string NotEnoughResources = "notEnoughResources";
    public const string BadArguments = "badArguments";
    public const string UnknownConsumable = "unknownCombatConsumable";
    public const string NotEnoughConsumables = "notEnoughCombatConsumables";

    public static void Register(FeatureHandlers handlers)
    {
        handlers.Register(InventoryRpc.FeatureName, InventoryRpc.OpenLootBoxes, OpenLootBoxes);
        handlers.Register(MenjachnicaRpc.FeatureName, MenjachnicaRpc.Exchange, Exchange);
        handlers.Register(InventoryRpc.FeatureName, InventoryRpc.UseCombatConsumable, UseCombatConsumable);
    }

    /// <summary>A street mission's consumable used: a row of the consumables' table, and that many of its material held.</summary>
    private static FeatureResult UseCombatConsumable(FeatureCall call)
    {
        var args = call.ReadArguments<UseCombatConsumableArgs>();
        // The lower bound matters to Take: with 5 held, an amount of -2 would pass its check and
        // leave 7.
        if (args == null || args.Amount < 1) return FeatureResult.Failure(BadArguments);
        var rows = call.Tables.Get(InventoryTables.CombatConsumable);
        // The range test must come before the cast, which could otherwise wrap a large id onto an
        // existing row, such as 4294967297 onto 1.
        if (rows == null || args.ConsumableId is < int.MinValue or > int.MaxValue || !rows.TryGetValue((int)args.ConsumableId, out var row))
            return FeatureResult.Failure(UnknownConsumable);
        var state = call.State.Read();
        var items = new Stock(state.Inventory);
        // The consumable id only finds the row; what is held and spent is the material the row
        // names.
        if (!items.Take(RewardTypeName.Material, row.MaterialId, args.Amount)) return FeatureResult.Failure(NotEnoughConsumables);
        call.State.Replace(state with { Inventory = items.ToView() });
        return FeatureResult.Success();
    }

    private static FeatureResult OpenLootBoxes(FeatureCall call)
    {
        var args = call.ReadArguments<OpenLootBoxesArgs>();
        if (args == null) return FeatureResult.Failure(BadArguments);
        var state = call.State.Read();
        var items = new Stock(state.Inventory);
        var seed = state.Seed?.CurrentSeed ?? 0;
        // Collects chance rewards first, then choice rewards, each in request order. The reported
        // list is compared in this same order.
        var drawn = new List<IReward>();

        var dropTables = call.Tables.Get(InventoryTables.RewardDropTable)?.ToDictionary();
        foreach (var box in args.ChanceBasedLootBoxes ?? [])
        {
            var rows = call.Tables.Get(InventoryTables.LootboxChanced);
            if (rows == null || !rows.TryGetValue((int)box.LootBoxId, out var record)) return FeatureResult.Failure(UnknownLootBox);
            // Boxes leave the working copy entry by entry, so repeated entries for one box share
            // its count: with 5 held, entries of 3 and 3 fail on the second, which finds 2.
            if (box.Amount < 1 || !items.Take(RewardTypeName.LootboxChanced, box.LootBoxId, box.Amount)) return FeatureResult.Failure(NotEnoughLootBoxes);
            try
            {
                drawn.AddRange(LootBoxDraw.ChanceRewards(seed, call.Request.OperationId, (int)box.LootBoxId, box.Amount, record, dropTables) ?? []);
            }
            catch (LootBoxOpeningException)
            {
                return FeatureResult.Failure(DrawFailed);
            }
        }
        foreach (var box in args.ChoiceBasedLootBoxes ?? [])
        {
            var rows = call.Tables.Get(InventoryTables.LootboxChoiced);
            if (rows == null || !rows.TryGetValue((int)box.LootBoxId, out var record)) return FeatureResult.Failure(UnknownLootBox);
            if (box.Amount < 1 || !items.Take(RewardTypeName.LootboxChoiced, box.LootBoxId, box.Amount)) return FeatureResult.Failure(NotEnoughLootBoxes);
            try
            {
                // No seed goes into this draw; it follows from the row, the amount and the choice
                // sent with the box.
                drawn.AddRange(LootBoxDraw.ChoiceRewards(record, box.Amount, box.Choice) ?? []);
            }
            catch (LootBoxOpeningException)
            {
                return FeatureResult.Failure(DrawFailed);
            }
        }

        // The client reports what it drew; it must be the server's own draw.
        var reported = args.Reward ?? [];
        // Equal counts keep the index below valid for both lists. No report at all counts as an
        // empty one and matches only an empty draw.
        if (reported.Count != drawn.Count) return FeatureResult.Failure(RewardMismatch);
        for (var i = 0; i < drawn.Count; i++)
        {
            // Compared position by position, so the same rewards in another order are refused.
            if (reported[i].Type != drawn[i].Type || reported[i].Id != drawn[i].Id || reported[i].Amount != drawn[i].Amount)
                return FeatureResult.Failure(RewardMismatch);
        }

        // Given only after every box has been taken, so a box won here cannot pay for another
        // entry of the same command.
        foreach (var reward in drawn) items.Give(reward);
        call.State.Replace(state with { Inventory = items.ToView() });
        return FeatureResult.Success();
    }

    private static FeatureResult Exchange(FeatureCall call)
    {
        var args = call.ReadArguments<ExchangeArgs>();
        if (args == null) return FeatureResult.Failure(BadArguments);
        var rows = call.Tables.Get(ExchangeTables.Exchange);
        if (rows == null || args.ExchangeId is < int.MinValue or > int.MaxValue || !rows.TryGetValue((int)args.ExchangeId, out var row))
            return FeatureResult.Failure(UnknownExchange);

        var state = call.State.Read();
        var now = call.ReceivedAt.UtcDateTime;
        var limits = (state.ExchangeLimits ?? []).ToList();
        var at = limits.FindIndex(l => l.ExchangeId == args.ExchangeId);
        // With no stored entry the window starts at zero uses and no reset time.
        var window = at >= 0 ? new ExchangeLimitWindow(limits[at].CurrentCount, limits[at].ResetAt) : new ExchangeLimitWindow(0, null);
        if (!window.CanApply(row.LimitAmount, now)) return FeatureResult.Failure(LimitReached);

        var items = new Stock(state.Inventory);
        foreach (var price in row.Cost ?? [])
        {
            // Price lines draw on one working copy, so two lines for the same resource need their
            // sum. A zero price passes with nothing held.
            if (price.Amount < 0 || !items.Take(price.Type, price.Id, price.Amount)) return FeatureResult.Failure(NotEnoughResources);
        }
        // Rewards come after the whole cost is taken, so they cannot help pay for it.
        foreach (var reward in row.Rewards ?? []) items.Give(reward);

        window.CountUse(row.LimitAmount, row.LimitPeriod, now);
        // Built after CountUse so that it stores the updated count and reset time.
        var view = new ExchangeLimitView(args.ExchangeId, window.ResetUseCountTime, window.UseCount);
        // An existing entry is overwritten in place; a new one is added only for an exchange that
        // has a limit.
        if (at >= 0) limits[at] = view;
        else if (row.LimitAmount != null) limits.Add(view);
        state = state with { Inventory = items.ToView(), ExchangeLimits = limits };
        // A bonus (a builder for a while, say) becomes active as the game's bonus service makes it.
        var bonuses = ServerRewards.BonusRows(call.Tables);
        // Runs on the updated state, because GrantBonus returns a new state built from the one
        // passed in. A bonus id without a row is skipped.
        foreach (var reward in row.Rewards ?? [])
            if (reward.Type == ServerRewards.BonusReward && bonuses(reward.Id) is { } bonus) state = ServerRewards.GrantBonus(state, bonus, now);
        call.State.Replace(state);
        return FeatureResult.Success();
    }

    /// <summary>The stored inventory as a working copy.</summary>
    private sealed class Stock
    {
        private readonly List<InventoryItemView> _items;

        /// <summary>
        /// ToList makes a separate list, so changes here do not touch the stored view's list. A
        /// missing view gives an empty stock.
        /// </summary>
        public Stock(InventoryView? view) => _items = (view?.Items ?? []).ToList();

        private int Find(string type, long id) => _items.FindIndex(i => i.Type == type && i.Id == id);

        /// <summary>
        /// Takes the full amount or nothing. The amount must not be negative; callers check that
        /// first.
        /// </summary>
        public bool Take(string type, long id, long amount)
        {
            var at = Find(type, id);
            var held = at >= 0 ? _items[at].Quantity : 0;
            if (held < amount) return false;
            // Returns before the write because an item that is not held has index -1, which a zero
            // amount would otherwise reach.
            if (amount == 0) return true;
            // An item used up stays in the list with quantity 0, and a later Give adds to that
            // entry.
            _items[at] = _items[at] with { Quantity = held - amount };
            return true;
        }

        /// <summary>Adds a reward of one of the inventory's types; other types belong to their own features.</summary>
        public void Give(IReward reward)
        {
            if (!InventoryTables.InventoryTypes.Contains(reward.Type)) return;
            var at = Find(reward.Type, reward.Id);
            if (at >= 0) _items[at] = _items[at] with { Quantity = _items[at].Quantity + reward.Amount };
            else _items.Add(new InventoryItemView(reward.Type, reward.Id, reward.Amount));
        }

        /// <summary>
        /// Passes on the working list itself, so call it after the last Take or Give.
        /// </summary>
        public InventoryView ToView() => new(_items);
    }
}
