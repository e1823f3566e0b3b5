using ApiGateway.Api.Common;
using Orv.Utils.Runtime;

namespace Orv.WebService.Runtime;

/// <summary>
/// Turns the device, app and user identity of this installation into the description sent with the account
/// creation and the session start. Absent values stay null and are not sent; the screen size and memory are
/// always sent, also when 0.
/// </summary>
public static class IdsHelper
{
    /// <summary>A new description of this device, app and user now.</summary>
    public static Metadata CreateMetadata() => CreateMetadata(null);

    /// <summary>The same, with the app-instance id of <paramref name="platform"/> when it has one.</summary>
    public static Metadata CreateMetadata(PlatformServices? platform)
    {
        var app = AnalyticsIds.GetAppInfo();
        var user = AnalyticsIds.GetUserInfo(platform);
        var device = AnalyticsIds.GetDeviceIfo();
        return new Metadata(GeDeviceInfo(device), GetUserInfo(user), GetAppInfo(app));
    }

    public static AppDescription GetAppInfo(AnalyticsIds.AppInfo analyticsIds)
    {
        ArgumentNullException.ThrowIfNull(analyticsIds);
        return new AppDescription(analyticsIds.Language, analyticsIds.Store);
    }

    public static UserInfo GetUserInfo(AnalyticsIds.UserInfo analyticsIds)
    {
        ArgumentNullException.ThrowIfNull(analyticsIds);
        return new UserInfo(
            analyticsIds.IosIdfv,
            analyticsIds.IosIdfa,
            analyticsIds.AndroidOaid,
            analyticsIds.AndroidId,
            analyticsIds.AndroidGpsId,
            analyticsIds.FirebaseId,
            analyticsIds.AppsflyerId,
            analyticsIds.IosAtt);
    }

    public static DeviceInfo GeDeviceInfo(AnalyticsIds.DeviceInfo analyticsIds)
    {
        ArgumentNullException.ThrowIfNull(analyticsIds);
        return new DeviceInfo(
            analyticsIds.Model,
            analyticsIds.Width,
            analyticsIds.Height,
            analyticsIds.Ram,
            new DeviceOs(analyticsIds.OSVersion, analyticsIds.OSName));
    }
}
