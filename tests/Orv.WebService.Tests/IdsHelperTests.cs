/*
 * Checks how IdsHelper turns analytics identifiers into the metadata records sent to the gateway,
 * both from hand-made inputs and from the device running the test. The conversions are compared as
 * whole records, so a value landing in the wrong position fails the test.
 */
using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Common;
using Orv.Utils.Runtime;
using Orv.WebService.Runtime;

namespace Orv.WebService.Tests;

public sealed class IdsHelperTests
{
    /// <summary>
    /// Besides the mapping, this pins the JSON form: missing iOS ids must leave no property behind,
    /// while a zero width, height or memory size must still be written. An options change that
    /// skipped default values would break the second half.
    /// </summary>
    [Fact]
    public void An_android_identity_is_sent_without_ios_ids_and_with_zero_screen_and_memory()
    {
        var device = IdsHelper.GeDeviceInfo(new AnalyticsIds.DeviceInfo { Model = "Pixel", OSName = "Android OS ", OSVersion = "14", Ram = 0, Width = 0, Height = 0 });
        var user = IdsHelper.GetUserInfo(new AnalyticsIds.UserInfo { AndroidId = "a-id", AndroidGpsId = "gps", AndroidOaid = "oaid", FirebaseId = "fb", AppsflyerId = "af" });
        var app = IdsHelper.GetAppInfo(new AnalyticsIds.AppInfo { Language = "de", Store = "Google Play" });

        Assert.Equal(new UserInfo(null, null, "oaid", "a-id", "gps", "fb", "af", null), user);
        Assert.Equal(new DeviceOs("14", "Android OS "), device.Os);
        Assert.Equal(new AppDescription("de", "Google Play"), app);

        var json = JsonSerializer.Serialize(new Metadata(device, user, app), ApiJson.SerializerOptions);
        Assert.DoesNotContain("idfv", json, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("idfa", json, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("\"att\"", json, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("\"width\":0", json, StringComparison.Ordinal);
        Assert.Contains("\"height\":0", json, StringComparison.Ordinal);
        Assert.Contains("\"ram\":0", json, StringComparison.Ordinal);
    }

    [Fact]
    public void Each_description_of_this_device_is_new_and_complete()
    {
        // Two calls are compared by reference, so a cached shared instance would fail even if its
        // values were equal.
        var first = IdsHelper.CreateMetadata();
        var second = IdsHelper.CreateMetadata();

        Assert.NotSame(first, second);
        Assert.NotNull(first.DeviceInfo.Width);
        Assert.NotNull(first.DeviceInfo.Ram);
        Assert.NotNull(first.DeviceInfo.Os);
        Assert.Equal(AnalyticsIds.StoreName, first.AppInfo.Store);
    }

    /// <summary>
    /// IosAtt is a number, and 3 has to arrive unchanged in the last position, with the Android and
    /// service ids left null.
    /// </summary>
    [Fact]
    public void The_ios_tracking_state_is_kept()
    {
        var user = IdsHelper.GetUserInfo(new AnalyticsIds.UserInfo { IosIdfv = "v", IosIdfa = "a", IosAtt = 3 });
        Assert.Equal(new UserInfo("v", "a", null, null, null, null, null, 3), user);
    }
}
