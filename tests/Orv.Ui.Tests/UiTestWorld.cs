/*
 * Builds the headless world the window tests run in, with a window manager, layers, a close
 * button, a blur and recording fakes for the loader and analytics. The constructor binds services
 * and assembles the scene, then runs a frame. A test registers templates through AddWindow, opens
 * them through Manager and reads the outcome from the loader's requests, the analytics lists and
 * the log. While HoldLoads is on, a load stays pending until Release, which lets a test act in
 * between. QuietServices fills in missing services for a host built without this world.
 */
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Analytics.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.WindowBackground;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Tests;

/// <summary>Templates by key, loaded at once or held back until released.</summary>
public sealed class FakeResourceLoader : IResourceLoader
{
    /// <summary>
    /// Adding a key again replaces its template, which lets a test swap a window registered earlier
    /// for one configured differently.
    /// </summary>
    private readonly Dictionary<string, Template> _templates = new();
    /// <summary>
    /// Keeps a list for each address, since the same address can be requested again while an
    /// earlier load is still held.
    /// </summary>
    private readonly Dictionary<string, List<TaskCompletionSource<Template?>>> _held = new();

    /// <summary>
    /// Read when a load is requested. Switching it off lets later loads through but leaves those
    /// already held waiting for Release.
    /// </summary>
    public bool HoldLoads { get; set; }
    public List<string> Requests { get; } = new();

    public void Add(Template template) => _templates[template.Name] = template;

    public void Add(string key, Template template) => _templates[key] = template;

    public Task<Template?> LoadPrefabAsync(string address)
    {
        // Recorded before the lookup, so held loads and unknown addresses count too, and a test
        // can tell whether the manager asked at all.
        Requests.Add(address);
        // An unknown address gives a null template in a successful task, not an exception.
        _templates.TryGetValue(address, out var template);
        if (!HoldLoads)
            return Task.FromResult(template);
        // Created without asynchronous continuations, so SetResult can run the waiting code inline
        // and a test can assert right after Release.
        var tcs = new TaskCompletionSource<Template?>();
        if (!_held.TryGetValue(address, out var list))
            _held[address] = list = new();
        list.Add(tcs);
        return tcs.Task;
    }

    /// <summary>Completes every held load of <paramref name="address"/>.</summary>
    public void Release(string address)
    {
        // The list is taken out before its tasks complete, so a continuation that requests the
        // same address again starts a new list instead of changing the one being walked. Releasing
        // an address that is not held does nothing.
        if (!_held.Remove(address, out var list))
            return;
        // Looked up at release, so a template added or replaced after the request is the one
        // delivered.
        _templates.TryGetValue(address, out var template);
        foreach (var tcs in list)
            tcs.SetResult(template);
    }

    public Task<SceneObject?> InstantiateAsync(string address, Vector3 position, Quaternion rotation, Transform? parentTransform) => Task.FromResult<SceneObject?>(null);
    public Task<SceneObject?> InstantiateAsync(string address, Transform? parentTransform) => Task.FromResult<SceneObject?>(null);
    public void ReleaseInstance(SceneObject instance) { }
    public void UnloadPrefab(Template template) { }
    public Task<T?> Load<T>(string address) where T : class => Task.FromResult<T?>(null);
    public void Release<T>(T obj) where T : class { }
}

public sealed class FakeWindowAnalytics : IWindowAnalytics
{
    public List<(string Type, string Action)> Events { get; } = new();
    public List<(string Name, int Load, int Full)> Loads { get; } = new();
    public void SendWindowEvent(string type, string actionType) => Events.Add((type, actionType));
    public void SendWindowLoadEvent(string windowName, int loadTime, int fullTime) => Loads.Add((windowName, loadTime, fullTime));
}

/// <summary>A headless world with a window manager, its shared close button and blur, and a fake template loader.</summary>
public sealed class UiTestWorld : IDisposable
{
    public UiTestWorld()
    {
        // Drops any context the test runner has set, so awaits started by the tests are not posted
        // back to it and can go on inline.
        SynchronizationContext.SetSynchronizationContext(null);
        // Comes before any use of World, which reads through Host.
        Host = new HeadlessHost();
        // Subscribed before the scene is built, so messages written during construction are kept
        // as well.
        UiLog.Of(World).Written += (level, message) => Log.Add((level, message));
        World.Container.BindInstance<IWindowAnalytics>(Analytics);
        World.Container.BindInstance<Orv.AddressablesSystem.Abstractions.IResourceLoader>(Loader);
        Context = World.CreateObject("GameContext").AddComponent<Orv.ServiceLocator.Runtime.GameContext>();
        Orv.Tests.Shared.UiServices.BindWindowStackKinds(World.Container);
        World.Container.BindInstance<Orv.AudioSystem.Abstractions.IAudioManager>(Orv.Tests.Shared.Blank<Orv.AudioSystem.Abstractions.IAudioManager>.Create());
        var root = World.CreateObject("Windows");
        root.AddComponent<Canvas>();
        Manager = root.AddComponent<WindowManager>();
        World.Container.BindInstance<IWindowManager>(Manager);
        Orv.Tests.Shared.UiServices.BindQuiet(World.Container);
        World.Container.BindInstance<Orv.Reward.Abstractions.IRewardDataManager>(new Orv.Tests.Shared.RewardManagerDouble());
        Layers = World.Instantiate(Orv.Game.Content.Windows.UiHostTemplates.UiLayers()).GetComponent<Orv.Core.Runtime.UI.Layers.UILayersManager>()!;
        World.Container.BindInstance<Orv.Ui.Layers.IUILayersManager>(Layers);
        var close = World.CreateObject("CloseTopWindowButton", root);
        close.AddComponent<Canvas>();
        close.AddComponent<Image>();
        close.AddComponent<Button>();
        CloseButton = close.AddComponent<CloseTopWindowButton>();
        var blur = World.CreateObject("Blur", root);
        blur.AddComponent<Canvas>();
        blur.AddComponent<Image>();
        blur.AddComponent<BackdropAnimator>();
        Blur = blur.AddComponent<CommonWindowBlurBackground>();
        // The button and the blur are children of the manager's object and so are made after it;
        // the manager gets them through these properties.
        Manager.CloseTopWindowButton = CloseButton;
        Manager.BlurBackground = Blur;
        // No window is open yet, so the button starts switched off; the manager turns it on with
        // the first window.
        close.SetActive(false);
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Orv.ServiceLocator.Runtime.GameContext Context { get; }
    public Orv.Core.Runtime.UI.Layers.UILayersManager Layers { get; }
    public WindowManager Manager { get; }
    public CloseTopWindowButton CloseButton { get; }
    public CommonWindowBlurBackground Blur { get; }
    /// <summary>
    /// Property initialisers run before the constructor's body, so the loader and the analytics
    /// exist when it binds them.
    /// </summary>
    public FakeResourceLoader Loader { get; } = new();
    public FakeWindowAnalytics Analytics { get; } = new();
    public List<(UiLogLevel Level, string Message)> Log { get; } = new();

    /// <summary>
    /// Filters the live log anew at each enumeration, so a test sees errors written since it last
    /// looked.
    /// </summary>
    public IEnumerable<string> Errors => Log.Where(l => l.Level == UiLogLevel.Error).Select(l => l.Message);

    /// <summary>Registers a template of <typeparamref name="T"/> under the class's window key.</summary>
    public void AddWindow<T>(Action<T>? configure = null, string? key = null) where T : WindowBase, new()
    {
        // An explicit key wins over the attribute, and the class name is the last resort.
        // AddWindow<StackWindow>(key: "S3") registers S3, not Stack, so one class can serve
        // several keys.
        var name = key ?? WindowNameAttribute.GetName(typeof(T)) ?? typeof(T).Name;
        Loader.Add(name, new Template(name, root =>
        {
            root.AddComponent<Canvas>();
            var window = root.AddComponent<T>();
            // Runs once the window is on its object beside the canvas, so the action can reach
            // both.
            configure?.Invoke(window);
        }));
    }

    /// <summary>Binds <paramref name="service"/> as the world's <typeparamref name="T"/> in place of the quiet one.</summary>
    public void Use<T>(T service) where T : class
    {
        World.Container.Unbind<T>();
        World.Container.BindInstance(service);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>The services the layers, hints and controls take, in quiet forms, for those a test world does not bind itself.</summary>
internal static class QuietServices
{
    public static HeadlessHost BindTo(HeadlessHost host)
    {
        var c = host.World.Container;
        // Goes first, so that the checks below also see what it has bound and add just what is
        // still missing, leaving the host's own bindings in place.
        Orv.Tests.Shared.UiServices.BindQuiet(c);
        if (!c.HasBinding<Orv.AudioSystem.Abstractions.IAudioManager>()) c.BindInstance(Orv.Tests.Shared.Blank<Orv.AudioSystem.Abstractions.IAudioManager>.Create());
        if (!c.HasBinding<Orv.Reward.Abstractions.IRewardDataManager>()) c.BindInstance<Orv.Reward.Abstractions.IRewardDataManager>(new Orv.Tests.Shared.RewardManagerDouble());
        if (!c.HasBinding<Orv.Inventory.Abstractions.IInventory>()) c.BindInstance<Orv.Inventory.Abstractions.IInventory>(new Orv.Tests.Shared.InventoryDouble());
        if (!c.HasBinding<Orv.TimeSystem.Abstractions.ITimeSystem>()) c.BindInstance<Orv.TimeSystem.Abstractions.ITimeSystem>(new Orv.Tests.Shared.TimeDouble());
        return host;
    }
}
