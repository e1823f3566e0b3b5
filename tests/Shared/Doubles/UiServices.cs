using Orv.Analytics.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Tests.Shared;

/// <summary>
/// The services nearly every window and widget takes, in forms that answer nothing: packaged assets without any,
/// localization that shows the keys, window analytics that record nothing. A test binds the ones its world lacks.
/// </summary>
public static class UiServices
{
    public static HeadlessHost BindQuiet(HeadlessHost host)
    {
        BindQuiet(host.World.Container);
        return host;
    }

    /// <summary>Binds each of the three that <paramref name="container"/> does not bind yet.</summary>
    public static Container BindQuiet(Container container)
    {
        if (!container.HasBinding<IAssetsManager>()) container.Bind<IAssetsManager>().FromInstance(new NoAssets());
        if (!container.HasBinding<Orv.AddressablesSystem.Abstractions.ILocalizationService>())
            container.Bind<Orv.AddressablesSystem.Abstractions.ILocalizationService>().FromInstance(new KeyTexts());
        if (!container.HasBinding<IWindowAnalytics>()) container.Bind<IWindowAnalytics>().FromInstance(new NoWindowAnalytics());
        return container;
    }

    public sealed class NoAssets : IAssetsManager
    {
        public void PrewarmAsset<T>(string id, string featureDirectory, AssetType assetType) where T : class { }
        public T? GetAsset<T>(string id, string featureDirectory, AssetType assetType) where T : class => null;
        public Sprite? GetSprite(string id, SpriteType type, string directoryPath, AssetType assetType) => null;
        public string GetClassIconName(int classType) => string.Empty;
        public Sprite? GetClassIcon(int classType) => null;
    }

    /// <summary>A registry of requirement kinds that keeps nothing: a window stack registers "allPopupsClosed" in it.</summary>
    public sealed class NoVisitorKinds : Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry
    {
        public bool RegisterVisitor(string kind, Func<Orv.RequirementSystem.Abstractions.IRequirementVisitor> creator) => true;
    }

    /// <summary>Binds the registry a window stack registers its requirement kind in, unless <paramref name="container"/> has one.</summary>
    public static Container BindWindowStackKinds(Container container)
    {
        if (!container.HasBinding<Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry>())
            container.BindInstance<Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry>(new NoVisitorKinds());
        return container;
    }

    public sealed class NoWindowAnalytics : IWindowAnalytics
    {
        public void SendWindowEvent(string type, string actionType) { }
        public void SendWindowLoadEvent(string windowName, int loadTime, int fullTime) { }
    }

    /// <summary>A player's language fixed at <paramref name="code"/>.</summary>
    public sealed class Language(string code) : Orv.AddressablesSystem.Abstractions.ILanguageSelection
    {
        public IReadOnlyList<string> Languages => ["en", "ru"];
        public string CurrentLanguage => code;
        public void SetLanguage(string language) { }
    }

    /// <summary>The texts given (none by default); every other key is its own text. Texts are formatted with their arguments.</summary>
    public sealed class KeyTexts(IReadOnlyDictionary<string, string>? texts = null) : Orv.AddressablesSystem.Abstractions.ILocalizationService
    {
        public event Action? OnUpdated { add { } remove { } }
        public bool IsInitialized => false;
        public string this[string table, string key] => Translate(key);
        public string this[string key] => Translate(key);
        public string Translate(string table, string key) => Translate(key);
        public string Translate(string key) => key != null && texts != null && texts.TryGetValue(key, out var text) ? text : key ?? string.Empty;
        public string TranslateFormat(Orv.AddressablesSystem.Abstractions.LocalizationTable table, string key, params object[] args) => TranslateFormat(key, args);
        public string TranslateFormat(string key, params object[] args)
        {
            var text = Translate(key);
            if (text.Length == 0) return text;
            try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args); }
            catch (FormatException) { return text; }
        }
        public bool HasIdent(string table, string key) => HasIdent(key);
        public bool HasIdent(string key) => texts != null && key != null && texts.ContainsKey(key);
    }
}
