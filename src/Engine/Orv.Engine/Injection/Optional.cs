using System.Diagnostics.CodeAnalysis;

namespace Orv.Engine;

/// <summary>
/// A service that may be absent. A constructor or <c>Inject</c> parameter of this type receives the bound
/// <typeparamref name="T"/>, or nothing when the container binds none; every other parameter is required, and the
/// container refuses to build a consumer whose required service is not bound. Use it only where the service
/// really may be missing in a running game, never to cover a binding someone forgot.
/// </summary>
public readonly struct Optional<T> where T : class
{
    private readonly T? _value;

    public Optional(T? value) => _value = value;

    /// <summary>No service.</summary>
    public static Optional<T> None => default;

    public bool HasValue => _value != null;

    /// <summary>The service, or null when it is absent.</summary>
    public T? Value => _value;

    public bool TryGet([NotNullWhen(true)] out T? value)
    {
        value = _value;
        return value != null;
    }

    public static implicit operator Optional<T>(T? value) => new(value);

    public override string ToString() => _value == null ? $"Optional<{typeof(T).Name}>(none)" : $"Optional<{typeof(T).Name}>({_value})";
}

/// <summary>Makes <see cref="Optional{T}"/> values (an interface converts to one only through here).</summary>
public static class Optional
{
    public static Optional<T> Of<T>(T? value) where T : class => new(value);
}
