/*
 * Runs tutorial scripts in a headless world and records what they do to the hand, the camera and
 * the windows. ActionRig binds its doubles into the world's container, then builds the action
 * factory over that container and its own element registry. A test registers elements, starts a
 * script with Run or a single action with RunOne, steps frames, and reads the logs, the Finished
 * list or the result. Registering an element also raises the registrator's event, which is how
 * waiting actions can hear of it.
 */
using System.Numerics;
using Action = System.Action;
using Orv.ActionSystem.Abstractions;
using Orv.ActionSystem.Runtime;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Hints.Runtime;
using Orv.LocalMapSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Layers;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;
using Orv.Cost.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Tests.Shared;

namespace Orv.TutorialSystem.Tests;

/// <summary>The pointing hand, as lines ("target NAME 2", "pos 1,2 3", "hide").</summary>
internal sealed class HandDouble : IUILayersManager, IService
{
    /// <summary>
    /// One list takes the calls in order, so a test can check that a hide came after a move.
    /// </summary>
    public List<string> Calls { get; } = new();
    /// <summary>
    /// A script that reaches for the hints layer fails at once instead of passing unnoticed.
    /// </summary>
    public IHintsLayer HintsLayer => throw new NotSupportedException();
    public void SetMovieEffectLayerVisible(bool isVisible) { }
    public void AddResourceTargetProvider(IResourceTargetProvider provider) { }
    public void RemoveResourceTargetProvider(IResourceTargetProvider provider) { }
    public void FlyFxResource(Vector3 positionFrom, ICostItem cost) { }
    public void FlyFxResource(Vector3 positionFrom, IReward reward, Transform? toTransform) { }
    public void StopAllFlyResources() { }
    public void HideFinger() => Calls.Add("hide");
    /// <summary>
    /// A null target leaves its name empty: a time of 2 gives "target  2", with two spaces.
    /// </summary>
    public void MoveToTarget(Transform? target, float timeShow) => Calls.Add($"target {target?.SceneObject.Name} {timeShow}");
    /// <summary>
    /// The function is asked once, at the call, so the line names the target of that moment and not
    /// a later one.
    /// </summary>
    public void MoveToTarget(Func<Transform?>? getTargetFunc, float timeShow) => Calls.Add($"follow {getTargetFunc?.Invoke()?.SceneObject.Name} {timeShow}");
    public void MoveToTarget(Transform? target, float timeShow, string? hintKey) => Calls.Add($"target {target?.SceneObject.Name} {timeShow} hint {hintKey}");
    public void MoveToTarget(Func<Transform?>? getTargetFunc, float timeShow, string? hintKey) =>
        Calls.Add($"follow {getTargetFunc?.Invoke()?.SceneObject.Name} {timeShow} hint {hintKey}");
    public void MoveToPos(Vector3 pos, float timeShow) => Calls.Add($"pos {pos.X},{pos.Y} {timeShow}");
    public void PlayVsEffect(float? delay = null) { }
}

/// <summary>
/// Logs the camera calls as lines and keeps the on/off state, so that code listening to OnChanged
/// reacts as the state changes.
/// </summary>
internal sealed class CameraDouble(SceneObject cameraObject) : IMapCameraController, IService
{
    public List<string> Calls { get; } = new();
    public event Action? OnChanged;
    /// <summary>
    /// It starts active, so the first switch off counts as a change and raises OnChanged.
    /// </summary>
    public bool IsActiveController { get; private set; } = true;
    public int? ExceptionBuildingId { get; private set; }
    public void DeactivateController() => Set(false, null, "off");
    public void ActivateController() => Set(true, null, "on");
    public void DeactivateControllerExcept(int buildingId) => Set(false, buildingId, "off except " + buildingId);
    public SceneObject CameraObject => cameraObject;
    public void SetPositionCameraTarget(Vector3 position, float time) => Calls.Add($"move {position.X},{position.Z} {time}");
    public void SetZoomDistance(float distance, float time) => Calls.Add($"zoom {distance} {time}");

    /// <summary>
    /// The log and the exception id are updated before the early return. Going from "off" to "off
    /// except 5" therefore logs a line and sets the id to 5, but raises no event because the
    /// controller was already off.
    /// </summary>
    private void Set(bool on, int? except, string call)
    {
        Calls.Add(call);
        ExceptionBuildingId = except;
        if (IsActiveController == on) return;
        IsActiveController = on;
        OnChanged?.Invoke();
    }
}

/// <summary>A window manager over real window objects: it opens and closes what the test asks, in a stack.</summary>
internal sealed class StackWindows : IWindowManager, IService
{
    /// <summary>
    /// The order is the stack: the last window is the top one.
    /// </summary>
    private readonly List<WindowBase> _open = new();
    /// <summary>
    /// Turns a key into a window. While it is unset, or when it returns null, ShowAsync only
    /// records the key.
    /// </summary>
    public Func<string, WindowBase?>? Create { get; set; }
    /// <summary>
    /// Holds the keys asked for, including those refused or without a window.
    /// </summary>
    public List<string> Shown { get; } = new();
    public event Action<WindowBase>? OnOpenWindow;
    public event Action<WindowBase>? OnCloseWindow;
    public bool IsAllClosed => _open.Count == 0;
    public IReadOnlyList<WindowBase> OpenedWindows => _open;
    public WindowBase? LastOpenedWindow => _open.Count > 0 ? _open[^1] : null;
    public string? TutorialAllowedWindow { get; set; }
    public Task InitializeAsync() => Task.CompletedTask;
    /// <summary>
    /// Showing by type does nothing here, and initAction is not run; tests open windows by key or
    /// through Open.
    /// </summary>
    public Task ShowAsync<T>(Action<T>? initAction = null) where T : WindowBase => Task.CompletedTask;

    public Task ShowAsync(string key, Action<WindowBase>? initAction = null)
    {
        Shown.Add(key);
        if (TutorialAllowedWindow != null && TutorialAllowedWindow != key) return Task.CompletedTask;
        if (Create?.Invoke(key) is not { } window) return Task.CompletedTask;
        // The window is set up before it is shown, so its first display already has its data.
        initAction?.Invoke(window);
        Open(window);
        return Task.CompletedTask;
    }

    /// <summary>Shows the window on top; the window's own hide closes it.</summary>
    public void Open(WindowBase window)
    {
        // A window already open is taken out and put back on top. It keeps its one subscription,
        // so Closed is not attached twice.
        if (!_open.Remove(window)) window.OnWindowHid += Closed;
        _open.Add(window);
        window.Show();
        OnOpenWindow?.Invoke(window);
    }

    /// <summary>
    /// This only asks the window to hide. It leaves the list when its OnWindowHid event reaches
    /// Closed, the same path as when the window hides itself.
    /// </summary>
    public void Close(WindowBase window) => window.Hide();

    private void Closed(WindowBase window)
    {
        // Dropping the subscription lets a later Open of the same window attach it afresh.
        window.OnWindowHid -= Closed;
        if (_open.Remove(window)) OnCloseWindow?.Invoke(window);
    }

    public bool TryGetOpenedWindow<T>(out T? window) where T : WindowBase
    {
        // With several windows of the type open, the topmost one is returned.
        window = _open.OfType<T>().LastOrDefault();
        return window != null;
    }

    public bool TryGetOpenedWindow(string key, out WindowBase? window)
    {
        // The key is compared with the name from the window's attribute; windows without one are
        // passed over.
        window = _open.LastOrDefault(w => WindowNameAttribute.TryGetName(w, out var k) && k == key);
        return window != null;
    }

    public bool Hide<T>() where T : WindowBase => TryGetOpenedWindow<T>(out var w) && HideWindow(w!);
    public bool Hide(string key) => TryGetOpenedWindow(key, out var w) && HideWindow(w!);
    private bool HideWindow(WindowBase window)
    {
        Close(window);
        return true;
    }
    public bool IsWindowOpened(string key) => TryGetOpenedWindow(key, out _);
    /// <summary>
    /// Closing a window edits the open list, so the loop runs over a copy; changing the list while
    /// walking it would throw.
    /// </summary>
    public void HideAllWindows() { foreach (var w in _open.ToList()) Close(w); }
    public void CloseAll() => HideAllWindows();
}

/// <summary>
/// A headless world with a tutorial component registry, the real input filter, a hand and a camera double and a
/// window stack, and a queue over the game's key table: scripts run on the stepped clock.
/// </summary>
internal sealed class ActionRig : IDisposable
{
    /// <summary>
    /// One id may have several elements; ids are compared exactly, case included.
    /// </summary>
    private readonly Dictionary<string, HashSet<ITutorialComponent>> _registry = new(StringComparer.Ordinal);

    public ActionRig()
    {
        Host = new HeadlessHost();
        Host.AppInfo.SetScreen(1280, 720);
        Input = World.CreateObject("Intercept").AddComponent<InterceptInputService>();
        Camera = new CameraDouble(World.CreateObject("Camera"));
        var c = World.Container;
        Orv.Tests.Shared.UiServices.BindQuiet(c);
        c.BindInstance<IInterceptInputService>(Input);
        c.BindInstance<IUILayersManager>(Hand);
        var camera = new TurfMapCamera();
        camera.Set(Camera);
        c.BindInstance(camera);
        // The turf map's live parts: empty until a test puts its double there.
        c.BindInstance(new ScenePart<IBuildingViewsManager>());
        c.BindInstance(new ScenePart<Orv.MissionSystem.Abstractions.IMapObjectsManager>());
        c.BindInstance(new ScenePart<IMapCutScenes>());
        c.BindInstance(new ScenePart<IMapResidents>());
        c.BindInstance<IWindowManager>(Windows);
        c.BindInstance<ITutorialComponentRegistrator>(Registrator);
        // The factory finds elements through Get and adds new ones through Register, whose
        // arguments come in the other order.
        Factory = new QuestActionFactory(Get, (so, id) => Register(id, so), c);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Container Container => World.Container;
    public InterceptInputService Input { get; }
    public HandDouble Hand { get; } = new();
    public CameraDouble Camera { get; }
    public StackWindows Windows { get; } = new();
    public RegistratorDouble Registrator { get; } = new();
    public QuestActionFactory Factory { get; }
    public List<string> Finished { get; } = new();

    private IReadOnlyCollection<ITutorialComponent>? Get(string id) => _registry.TryGetValue(id, out var set) && set.Count > 0 ? set : null;

    /// <summary>The elements registered under an id (null for none), as actions look them up.</summary>
    public IReadOnlyCollection<ITutorialComponent>? Elements(string id) => Get(id);

    /// <summary>
    /// The event is raised only after the element is in the set, so a handler that looks the id up
    /// finds it.
    /// </summary>
    public ITutorialComponent Register(string id, SceneObject sceneObject)
    {
        if (!_registry.TryGetValue(id, out var set)) _registry[id] = set = new HashSet<ITutorialComponent>();
        var element = new TutorialElement(sceneObject, id);
        set.Add(element);
        Registrator.Raise(id);
        return element;
    }

    /// <summary>A screen canvas for the test's buttons.</summary>
    public SceneObject Canvas => _canvas ??= CreateCanvas();
    /// <summary>
    /// Made on first use, so a test without buttons has no canvas in its world.
    /// </summary>
    private SceneObject? _canvas;

    private SceneObject CreateCanvas()
    {
        var root = World.CreateObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        return root;
    }

    /// <summary>A button on the canvas, registered under <paramref name="id"/> when one is given.</summary>
    public Button Button(string name, string? id = null, bool active = true)
    {
        var o = Canvas.CreateChild(name);
        var rect = o.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(100, 60);
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        // Registration comes before the active flag is set, so a hidden button can be found by its
        // id too.
        if (id != null) Register(id, o);
        o.SetActive(active);
        return button;
    }

    /// <summary>Starts a script; the finished ones are listed in <see cref="Finished"/> by their text.</summary>
    public ActionQueue Run(string script)
    {
        var queue = new ActionQueue(Factory);
        // Subscribing before the start catches a script that completes at once.
        queue.OnComplete += () => Finished.Add(script);
        queue.Parse(script);
        World.Run(() =>
        {
            queue.Start();
            return Task.CompletedTask;
        });
        return queue;
    }

    /// <summary>
    /// Scripts are told apart by their exact text only, so two runs of the same script share one
    /// answer.
    /// </summary>
    public bool Done(string script) => Finished.Contains(script);

    /// <summary>Runs one action and tells its result (null while it has not completed).</summary>
    public Func<bool?> RunOne(string text)
    {
        bool? result = null;
        // This queue is never started; it is there because the factory needs one to create the
        // action.
        var queue = new ActionQueue(Factory);
        var action = Factory.Create(text, queue) ?? throw new InvalidOperationException("no action for " + text);
        action.OnComplete += (_, ok) => result = ok;
        World.Run(() =>
        {
            action.Activate();
            return Task.CompletedTask;
        });
        Last = action;
        // The returned function reads the captured variable at each call, so a test can keep it,
        // step frames and ask again.
        return () => result;
    }

    public Orv.ActionSystem.Abstractions.Action? Last { get; private set; }

    public void Frames(int count) => Host.RunFrames(count);

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// Passes on registrations as events and stores nothing; lookups go through the rig's own registry,
/// so GetQuestComponent has none to give.
/// </summary>
internal sealed class RegistratorDouble : ITutorialComponentRegistrator
{
    public event Action<string>? OnRegisteredComponent;
    public void Raise(string id) => OnRegisteredComponent?.Invoke(id);
    public void RegisterQuestComponent(string key, ITutorialComponent component) => Raise(key);
    public void UnregisterQuestComponent(string key, ITutorialComponent component) { }
    public IReadOnlyCollection<ITutorialComponent>? GetQuestComponent(string key) => null;
}
