/*
 * Keeps an operation's items in one concurrent dictionary, as objects found by key equality.
 * Callers pick the Ref or Val method by whether the stored type is a class or a struct. Either
 * gives null for a missing key and casts what it finds, so asking for the wrong type throws
 * InvalidCastException.
 */
using System.Collections.Concurrent;

namespace OPlatform.Commons.Context;

/// <summary>A bag of items that travels with one operation, under typed keys. Safe for concurrent use.</summary>
public sealed class OperationContext
{
    private readonly ConcurrentDictionary<object, object?> _items = new();

    /// <summary>
    /// Adds only: when the key is present the old value stays and the result is false. A null value
    /// also occupies its key.
    /// </summary>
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

    /// <summary>
    /// A missing key has already given null before this point; a stored null has no struct value,
    /// so it throws.
    /// </summary>
    private static TValue AsVal<TValue>(object? value) where TValue : struct
        => value is null ? throw new InvalidCastException($"Stored value is null, {typeof(TValue).FullName} expected") : (TValue)value;
}
