using Orv.Engine;
using Orv.ServiceLocator.Runtime;

namespace Orv.AddressablesSystem.Runtime;

/// <summary>
/// Starts the content catalogue when the application context initialises and downloads the content labelled
/// "DownloadOnStart" when asked (a failure is logged and start-up goes on). The resource, sprite and scene loaders
/// are the installer's bindings.
/// </summary>
public class AssetInitializerService : Component, IService, IInitialized
{
    public bool DownloadContentOnStart { get; set; } = true;

    public string DownloadAddressablesTag { get; set; } = BundleDownloader.DOWNLOAD_TAG;

    public virtual async Task InitializeAsync()
    {
        await AddressablesInitializer.InitAsync(World.Catalogue);
        if (DownloadContentOnStart) await BundleDownloader.TryDownloadContent(World, null, DownloadAddressablesTag);
    }
}
