using System.Collections.Concurrent;
using OPlatform.Commons.Entity;

namespace OPlatform.Commons.Context;

/// <summary>A bag of items that travels with one operation, under typed keys. Safe for concurrent use.</summary>
public sealed class OperationContext
{
    private readonly ConcurrentDictionary<object, object?> _items = new();

    public bool PutItem<TKey, TValue>(TKey key, TValue? value) where TKey : notnull => _items.TryAdd(key, value);

    public TValue? GetItemRef<TKey, TValue>(TKey key) where TKey : notnull where TValue : class
        => _items.TryGetValue(key, out var value) ? AsRef<TValue>(value) : null;

    public TValue? GetItemVal<TKey, TValue>(TKey key) where TKey : notnull where TValue : struct
        => _items.TryGetValue(key, out var value) ? AsVal<TValue>(value) : null;

    public TValue? RemoveItemRef<TKey, TValue>(TKey key) where TKey : notnull where TValue : class
        => _items.TryRemove(key, out var value) ? AsRef<TValue>(value) : null;

    public TValue? RemoveItemVal<TKey, TValue>(TKey key) where TKey : notnull where TValue : struct
        => _items.TryRemove(key, out var value) ? AsVal<TValue>(value) : null;

    private static TValue? AsRef<TValue>(object? value) where TValue : class => value == null ? null : (TValue)value;

    private static TValue AsVal<TValue>(object? value) where TValue : struct
        => value is null ? throw new InvalidCastException($"Stored value is null, {typeof(TValue).FullName} expected") : (TValue)value;
}

public sealed record VersionKey(UniversalId UserId)
{
    public static implicit operator VersionKey(UniversalId userId) => new(userId);
}

public sealed record GeoCountryKey(UniversalId UserId)
{
    public static implicit operator GeoCountryKey(UniversalId userId) => new(userId);
}

public sealed record RcIndexIdKey(UniversalId UserId)
{
    public static implicit operator RcIndexIdKey(UniversalId userId) => new(userId);
}

public sealed record UserTimeShiftKey(UniversalId UserId)
{
    public static implicit operator UserTimeShiftKey(UniversalId userId) => new(userId);
}

public static class MobileClientExtensions
{
    public static void SetMobileClientVersion(this OperationContext context, UniversalId userId, Version? version)
        => context.PutItem(new VersionKey(userId), version);

    public static Version? GetMobileClientVersion(this OperationContext context, UniversalId userId)
        => context.GetItemRef<VersionKey, Version>(new VersionKey(userId));

    public static void SetGeoCountry(this OperationContext context, UniversalId userId, string? geoCountry)
    {
        if (geoCountry != null) context.PutItem(new GeoCountryKey(userId), geoCountry);
    }

    public static string? GetGeoCountry(this OperationContext context, UniversalId userId)
        => context.GetItemRef<GeoCountryKey, string>(new GeoCountryKey(userId));
}

public static class RemoteConfigExtensions
{
    public static void SetRcIndexId(this OperationContext context, UniversalId userId, string? rcIndexId)
    {
        if (rcIndexId != null) context.PutItem(new RcIndexIdKey(userId), rcIndexId);
        else context.RemoveItemRef<RcIndexIdKey, string>(new RcIndexIdKey(userId));
    }

    public static string? GetRcIndexId(this OperationContext context, UniversalId userId)
        => context.GetItemRef<RcIndexIdKey, string>(new RcIndexIdKey(userId));
}

public static class TimeExtensions
{
    public static void SetUserTimeShift(this OperationContext context, UniversalId userId, TimeSpan userTimeShift)
        => context.PutItem(new UserTimeShiftKey(userId), userTimeShift);

    public static TimeSpan? GetUserTimeShift(this OperationContext context, UniversalId userId)
        => context.GetItemVal<UserTimeShiftKey, TimeSpan>(new UserTimeShiftKey(userId));
}
