/*
 * Configures and runs counters that regain amount over time. RefillableTables describes the config
 * rows, whose text rate becomes a TimeSpan, and RefillableModel keeps the live amount and the time
 * from which periods are counted. The model has no timer: the amount grows only when a caller
 * passes the current time to TryRefill. Cap, refill amount and rate come through setters after
 * construction and must be set before refills can happen.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Orv.Commons.Configs;
using Orv.ServiceLocator.Runtime;

namespace Orv.Refillables.Abstractions;

public static class RefillableId
{
    public const long FREE_GACHA_TICKET = 1;
}

/// <summary>One row of "refillable"; <see cref="Rate"/> is read from "rate" ([-]{d | [d.]hh:mm[:ss[.fffffff]]}), zero when it does not parse.</summary>
public sealed record RefillableConfig
{
    [JsonIgnore] public TimeSpan Rate => ParseRate(RateStr);
    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("label")] public string? Label { get; init; }
    [JsonPropertyName("rate")] public string? RateStr { get; init; }
    [JsonPropertyName("capAmount")] public int CapAmount { get; init; }
    [JsonPropertyName("rateBonuses")] public IReadOnlyList<string>? RateBonuses { get; init; }
    [JsonPropertyName("refillAmount")] public int RefillAmount { get; init; }

    /// <summary>
    /// Null or unparsable text gives zero, which RefillableModel treats as no refilling. A bare
    /// number counts days, so "2" is two days while "00:05:00" is five minutes.
    /// </summary>
    public static TimeSpan ParseRate(string? text) =>
        text != null && TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out var rate) ? rate : TimeSpan.Zero;
}

/// <summary>An amount that grows back by whole periods up to a cap.</summary>
public interface IRefillableModel
{
    event Action<int>? OnRefilled;
    event Action<int>? OnConsumed;
    long Id { get; }
    int CurrentAmount { get; }
    bool TryRefill(DateTime now);
    TimeSpan GetTimeUntilNextRefill(DateTime now);
    bool TryConsume(int amount);
}

public interface IRefillablesSystem : IService
{
    IRefillableModel? Get(long id);
    bool TryConsume(long id, int amount);
    IReadOnlyDictionary<long, IRefillableModel> GetAllModels();
    bool IsInitialized { get; }
}

/// <summary>
/// A refillable counter: every whole period since the last refill time adds the refill amount until the cap is
/// reached (the last refill may pass the cap by less than one refill amount); consuming restarts the period.
/// </summary>
public sealed class RefillableModel : IRefillableModel
{
    private readonly Func<DateTime> _now;
    private DateTime _lastRefillTime;
    private int _capAmount;
    private int _refillAmount;
    private TimeSpan _rate;

    /// <param name="now">The server clock, read when the counter is consumed.</param>
    public RefillableModel(long id, int currentAmount, DateTime lastRefillTime, Func<DateTime> now)
    {
        Id = id;
        CurrentAmount = currentAmount;
        _lastRefillTime = lastRefillTime;
        _now = now;
    }

    /// <summary>
    /// Carries the amount gained, whereas OnConsumed carries the amount left.
    /// </summary>
    public event Action<int>? OnRefilled;
    public event Action<int>? OnConsumed;

    public long Id { get; }

    public int CurrentAmount { get; private set; }

    public DateTime LastRefillTime => _lastRefillTime;

    public void SetCapAmount(int cap) => _capAmount = cap;

    public void SetRefillAmount(int amount) => _refillAmount = amount;

    public void SetRate(TimeSpan rate) => _rate = rate;

    public bool TryRefill(DateTime now)
    {
        // A full counter returns without moving the refill time; TryConsume restarts it, so time
        // spent full earns nothing.
        if (CurrentAmount >= _capAmount) return false;
        if (_rate.Ticks == 0 || _refillAmount <= 0) return false;
        var periods = (int)((now - _lastRefillTime).Ticks / _rate.Ticks);
        if (periods < 1) return false;
        // Rounds up so that the last refill reaches the cap: with cap 10, amount 3 and refill 5,
        // needed is 2 and the amount ends at 13, even if four periods have passed.
        var needed = (int)Math.Ceiling((_capAmount - CurrentAmount) / (double)_refillAmount);
        periods = Math.Min(periods, needed);
        var before = CurrentAmount;
        CurrentAmount += periods * _refillAmount;
        // Advances by the credited periods, not to now, so a started period is kept: from 12:00 at
        // a 10-minute rate, a call at 12:25 moves this to 12:20.
        _lastRefillTime = _lastRefillTime.AddMilliseconds(Math.Round(_rate.TotalSeconds * periods * 1000));
        OnRefilled?.Invoke(CurrentAmount - before);
        return true;
    }

    public TimeSpan GetTimeUntilNextRefill(DateTime now)
    {
        if (CurrentAmount >= _capAmount || _rate.Ticks == 0) return TimeSpan.Zero;
        // The remainder is the part of the current period already elapsed: 23 minutes at a
        // 10-minute rate leaves 7. On an exact multiple the result is a whole period.
        return TimeSpan.FromTicks(_rate.Ticks - (now - _lastRefillTime).Ticks % _rate.Ticks);
    }

    public bool TryConsume(int amount)
    {
        if (CurrentAmount < amount) return false;
        CurrentAmount -= amount;
        // Drops elapsed periods not yet credited, so call TryRefill first to keep them.
        _lastRefillTime = _now();
        OnConsumed?.Invoke(CurrentAmount);
        return true;
    }
}

public static class RefillableTables
{
    public const string REFILLABLE_CONFIG = "refillable";

    public static readonly ConfigTable<int, RefillableConfig> Refillable =
        new ConfigTable<int, RefillableConfig>(REFILLABLE_CONFIG)
            .Range("capAmount", r => r.CapAmount, 0)
            .Range("refillAmount", r => r.RefillAmount, 1)
            .Check(c =>
            {
                // Missing or unparsable text reads as zero, so this one comparison catches it
                // along with negative periods.
                if (c.Record.Rate <= TimeSpan.Zero) c.Warn("rate", $"'{c.Record.RateStr}' is not a period; the counter never refills");
            });

    public static IReadOnlyList<IConfigTable> All { get; } = [Refillable];
}
