using Orv.Engine;
using Orv.ServiceLocator.Runtime;

namespace Orv.AddressablesSystem.Runtime;

/// <summary>
/// Starts the content catalogue when the application context initialises, downloads the content labelled
/// "DownloadOnStart" when asked (a failure is logged and start-up goes on), then registers the resource,
/// sprite and scene loaders in the application context.
/// </summary>
public class AssetInitializerService : Component, IService, IInitialized, IDisposable
{
    private SpriteLoader? _spriteLoader;
    private GameContext? _context;
    private ResourceLoader? _resourceLoader;
    private AddressableSceneLoader _sceneLoader = null!;

    public void Inject(GameContext context, ResourceLoader resourceLoader, AddressableSceneLoader sceneLoader)
    {
        _context = context;
        _resourceLoader = resourceLoader;
        _sceneLoader = sceneLoader;
    }

    public bool DownloadContentOnStart { get; set; } = true;

    public string DownloadAddressablesTag { get; set; } = BundleDownloader.DOWNLOAD_TAG;

    public virtual async Task InitializeAsync()
    {
        await AddressablesInitializer.InitAsync(World.Catalogue);
        if (DownloadContentOnStart) await BundleDownloader.TryDownloadContent(World, null, DownloadAddressablesTag);
        var context = _context ?? throw new InvalidOperationException("The asset initialiser was not injected");
        context.Bind(_resourceLoader ?? throw new InvalidOperationException("The asset initialiser was not injected"));
        _spriteLoader = new SpriteLoader(World.Catalogue);
        context.Bind(_spriteLoader);
        context.Bind(_sceneLoader);
    }

    public virtual void Dispose() => _spriteLoader?.Dispose();
}
