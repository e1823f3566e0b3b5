/*
 * Fills a world's container with simple services so that windows and UI layers can run with no
 * game behind them. Bind goes through the services one at a time and checks the container before
 * each, so it can follow other setup code without replacing what that bound. Only the template
 * loader reaches real content, through the world's catalogue; the other private classes answer
 * with fixed values and keep no state.
 */
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.Analytics.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.ServiceLocator.Runtime;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;

namespace Orv.Game.Content.Demos;

/// <summary>
/// What the windows and UI layers of a platform demo take when no game runs in the world: an application context,
/// templates from the world's catalogue, no packaged icons, rewards without providers, texts as their keys, the
/// engine's audio, no analytics and no requirement kinds. Binds each one the world does not bind yet.
/// </summary>
public static class DemoServices
{
    public static void Bind(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var c = world.Container;
        if (!c.HasBinding<GameContext>()) world.CreateObject("GameContext").AddComponent<GameContext>();
        if (!c.HasBinding<IResourceLoader>()) c.Bind<IResourceLoader>().FromInstance(new CatalogueTemplates(world));
        if (!c.HasBinding<IAssetsManager>()) c.Bind<IAssetsManager>().FromInstance(new NoIcons());
        // The reward manager is handed its own KeyTexts, which is not bound in the container, so a
        // text service already bound in the world does not reach it through this call.
        if (!c.HasBinding<Orv.Reward.Abstractions.IRewardDataManager>())
            c.Bind<Orv.Reward.Abstractions.IRewardDataManager>().FromInstance(new Orv.Reward.Runtime.RewardDataManager(new KeyTexts()));
        if (!c.HasBinding<IWindowAnalytics>()) c.Bind<IWindowAnalytics>().FromInstance(new NoWindowAnalytics());
        if (!c.HasBinding<Orv.AudioSystem.Abstractions.IAudioManager>()) Orv.AudioSystem.Runtime.AudioSetup.Install(world);
        if (!c.HasBinding<Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry>())
            c.Bind<Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry>().FromInstance(new NoRequirementKinds());
    }

    /// <summary>No requirement is checked in a demo: the kinds registered in it are dropped.</summary>
    private sealed class NoRequirementKinds : Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry
    {
        /// <summary>
        /// The creator is neither kept nor called; true reports success to the code that registers
        /// the kind.
        /// </summary>
        public bool RegisterVisitor(string kind, Func<Orv.RequirementSystem.Abstractions.IRequirementVisitor> creator) => true;
    }

    private sealed class CatalogueTemplates(World world) : IResourceLoader
    {
        /// <summary>
        /// An address the catalogue does not hold comes back from LoadPrefabAsync as null and gives
        /// null here too, not an exception. A template that is found is instantiated through the
        /// world's container.
        /// </summary>
        public async Task<SceneObject?> InstantiateAsync(string address, Vector3 position, Quaternion rotation, Transform? parentTransform) =>
            await LoadPrefabAsync(address) is { } template ? world.Container.Instantiate(template, position, rotation, parentTransform) : null;

        public Task<SceneObject?> InstantiateAsync(string address, Transform? parentTransform) =>
            InstantiateAsync(address, Vector3.Zero, Quaternion.Identity, parentTransform);

        /// <summary>
        /// Destroys the scene object only; the template it was made from is left alone.
        /// </summary>
        public void ReleaseInstance(SceneObject instance) => instance.Destroy();

        /// <summary>
        /// Asks Contains first, so an unknown address is an ordinary null result and the
        /// catalogue's own load is never tried for it.
        /// </summary>
        public async Task<Template?> LoadPrefabAsync(string address) =>
            world.Catalogue.Contains(address) ? await world.Catalogue.LoadAssetAsync<Template>(address) : null;

        /// <summary>
        /// This class counts and caches nothing, so unloading has nothing to undo; Release below is
        /// empty for the same reason.
        /// </summary>
        public void UnloadPrefab(Template template) { }

        public async Task<T?> Load<T>(string address) where T : class =>
            world.Catalogue.Contains(address) ? await world.Catalogue.LoadAssetAsync<T>(address) : null;

        public void Release<T>(T obj) where T : class { }
    }

    /// <summary>
    /// Internal rather than private because DemoMissionUi binds it too, for mission scenes. Each
    /// lookup gives null, so users of the icons must cope with a missing picture.
    /// </summary>
    internal sealed class NoIcons : IAssetsManager
    {
        public void PrewarmAsset<T>(string id, string featureDirectory, AssetType assetType) where T : class { }
        public T? GetAsset<T>(string id, string featureDirectory, AssetType assetType) where T : class => null;
        public Sprite? GetSprite(string id, SpriteType type, string directoryPath, AssetType assetType) => null;
        public string GetClassIconName(int classType) => string.Empty;
        public Sprite? GetClassIcon(int classType) => null;
    }

    /// <summary>Every text is its key.</summary>
    private sealed class KeyTexts : ILocalizationService
    {
        public event Action? OnUpdated { add { } remove { } }
        public bool IsInitialized => true;
        public string this[string table, string key] => key;
        public string this[string key] => key;
        public string Translate(string table, string key) => key;
        public string Translate(string key) => key;
        /// <summary>
        /// The arguments are ignored: a format key comes out bare, with no values filled in.
        /// </summary>
        public string TranslateFormat(LocalizationTable table, string key, params object[] args) => key;
        public string TranslateFormat(string key, params object[] args) => key;
        /// <summary>
        /// False for every key although Translate still returns the key, so code that asks first
        /// takes its no-text branch.
        /// </summary>
        public bool HasIdent(string table, string key) => false;
        public bool HasIdent(string key) => false;
    }

    private sealed class NoWindowAnalytics : IWindowAnalytics
    {
        public void SendWindowEvent(string type, string actionType) { }
        public void SendWindowLoadEvent(string windowName, int loadTime, int fullTime) { }
    }
}
