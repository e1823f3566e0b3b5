using System.Globalization;
using System.Runtime.InteropServices;
using ApiGateway.Api.Common;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime;

/// <summary>Builds the device, user and app description sent with the account creation and the session start.</summary>
public static class IdsHelper
{
    /// <summary>A description of this device now. Absent values stay null and are not sent.</summary>
    public static Metadata CreateMetadata(IScreenMetrics? screen = null, string? store = null)
    {
        var memory = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        var device = new DeviceInfo(
            RuntimeInformation.OSArchitecture + " desktop",
            screen?.Width ?? 0,
            screen?.Height ?? 0,
            (int)Math.Clamp(memory, 0, int.MaxValue),
            new DeviceOs(Environment.OSVersion.VersionString, RuntimeInformation.OSDescription));
        var user = new UserInfo(null, null, null, null, null, null, null, null);
        var app = new AppInfo(CultureInfo.CurrentUICulture.TwoLetterISOLanguageName, store);
        return new Metadata(device, user, app);
    }
}
