/*
 * Stores a user's client version and geo country in the operation context, each under its own key
 * type. PutItem only adds, so a later set does not replace an earlier one.
 */
using OPlatform.Commons.Entity;

namespace OPlatform.Commons.Context;

public static class MobileClientExtensions
{
    public static void SetMobileClientVersion(this OperationContext context, UniversalId userId, Version? version)
        => context.PutItem(new VersionKey(userId), version);

    public static Version? GetMobileClientVersion(this OperationContext context, UniversalId userId)
        => context.GetItemRef<VersionKey, Version>(new VersionKey(userId));

    /// <summary>
    /// A null country is not stored, leaving the key free for a later call; a null version, by
    /// contrast, does take its key.
    /// </summary>
    public static void SetGeoCountry(this OperationContext context, UniversalId userId, string? geoCountry)
    {
        if (geoCountry != null) context.PutItem(new GeoCountryKey(userId), geoCountry);
    }

    public static string? GetGeoCountry(this OperationContext context, UniversalId userId)
        => context.GetItemRef<GeoCountryKey, string>(new GeoCountryKey(userId));
}
