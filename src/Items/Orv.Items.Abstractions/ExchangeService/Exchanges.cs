using System.Text.Json.Serialization;
using Orv.Commons.Configs;
using Orv.Cost.Abstractions;
using Orv.Reward.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.ExchangeService.Abstractions;

/// <summary>One row of "exchange": a price for rewards, optionally limited to a number of uses per period.</summary>
public sealed record ExchangeItemModel
{
    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("reward")] public IReadOnlyList<RewardValue>? Rewards { get; init; }
    [JsonPropertyName("price")] public IReadOnlyList<CostItemModel>? Cost { get; init; }
    [JsonPropertyName("limitPeriod")] public TimeSpan? LimitPeriod { get; init; }
    [JsonPropertyName("limitAmount")] public int? LimitAmount { get; init; }
}

/// <summary>Declared with the exchanges; no table feeds it.</summary>
public sealed record ExchangeItemClientData(int Id, IReadOnlyList<Requirement>? Requirements);

/// <summary>One exchange that features look up by id, check and apply.</summary>
public interface IExchangeItem
{
    int Id { get; }
    IRewards Reward { get; }
    ICost? Cost { get; }

    /// <summary>Applies the exchange when the use limit lets it and the price is held; a refused exchange uses up nothing.</summary>
    void Apply();

    /// <summary>Whether the use limit lets the exchange be applied now (it may close an expired window).</summary>
    bool CanApply();

    /// <summary>Whether the inventory holds the whole price.</summary>
    bool CanExchange();
}

public interface IExchangeService
{
    event Action? OnReady;
    ServiceStatus Status { get; }
    IExchangeItem? Get(long id);
    IEnumerable<IExchangeItem> Items { get; }
}

/// <summary>
/// The use-limit window of an exchange, shared by the client and the server. The count is reset only once the limit
/// has been reached and the window's end has passed; a window starts at the first use after a reset.
/// </summary>
public struct ExchangeLimitWindow
{
    public int UseCount;
    public DateTime? ResetUseCountTime;

    public ExchangeLimitWindow(int useCount, DateTime? resetAt)
    {
        UseCount = useCount;
        ResetUseCountTime = resetAt;
    }

    public bool CanApply(int? limitAmount, DateTime now)
    {
        if (limitAmount == null) return true;
        if (UseCount < limitAmount.Value) return true;
        if (ResetUseCountTime is { } end && now >= end)
        {
            UseCount = 0;
            ResetUseCountTime = null;
            return true;
        }
        return false;
    }

    public void CountUse(int? limitAmount, TimeSpan? limitPeriod, DateTime now)
    {
        if (limitAmount == null) return;
        if (UseCount == 0 && limitPeriod is { } period) ResetUseCountTime = now + period;
        UseCount++;
    }
}

public static class ExchangeTables
{
    public const string EXCHANGE_CONFIG_ID = "exchange";

    public static readonly ConfigTable<int, ExchangeItemModel> Exchange =
        new ConfigTable<int, ExchangeItemModel>(EXCHANGE_CONFIG_ID)
            .Check(c =>
            {
                if (c.Record.LimitAmount is < 0) c.Fail("limitAmount", "is negative");
                if (c.Record.LimitPeriod is { } p && p <= TimeSpan.Zero) c.Fail("limitPeriod", "must be longer than zero");
                foreach (var item in c.Record.Cost ?? [])
                {
                    if (item.Amount < 0) c.Fail("price", $"amount of {item.Type} {item.Id} is negative");
                    if (c.Tables.Contains(item.Type)) c.RequireReference("price", item.Type, item.Id, item.Type);
                    else c.Fail("price", $"references unknown item type '{item.Type}'");
                }
                foreach (var reward in c.Record.Rewards ?? [])
                {
                    if (c.Tables.Contains(reward.Type)) c.RequireReference("reward", reward.Type, reward.Id, reward.Type);
                }
            });

    public static IReadOnlyList<IConfigTable> All { get; } = [Exchange];
}
