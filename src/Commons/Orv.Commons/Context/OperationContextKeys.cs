/*
 * Wraps a user id in a separate record type for each kind of item. Record equality includes the
 * type, so different items of one user do not collide in OperationContext, while equal ids find
 * the same item.
 */
using OPlatform.Commons.Entity;

namespace OPlatform.Commons.Context;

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
