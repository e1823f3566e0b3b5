namespace ApiGateway.Api.Common;

/// <summary>Device, user and app description (language and store) sent at account creation and session start.</summary>
public sealed record Metadata(DeviceInfo DeviceInfo, UserInfo UserInfo, AppDescription AppInfo);

public sealed record DeviceInfo(string? Model, int? Width, int? Height, int? Ram, DeviceOs? Os);

public sealed record DeviceOs(string? Version, string? Name);

public record UserInfo(
    string? Idfv,
    string? Idfa,
    string? Oaid,
    string? AndroidId,
    string? GpsAdId,
    string? FirebaseId,
    string? AppsflyerId,
    int? Att);

public sealed record AppDescription(string? Language, string? Store);
