/*
 * Turns show, preload and hide requests into changes of two shared collections: a stack of open
 * windows, ordered bottom to top, and a cache of preloaded ones. A show request first tries to
 * raise an entry with the same key, then to use the cache, and only then starts a load, whose
 * entry joins the stack before the template arrives. Closing runs the other way: hiding only asks
 * the window to hide, and its hide-complete event takes the entry off the stack and then destroys
 * the window or, if it is cached, switches it off. Inject must run before the first show or
 * preload, since loading relies on the services it stores.
 */
using Orv.RequirementSystem.Abstractions;
using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Ui.Runtime.WindowBackground;

namespace Orv.Ui.Runtime.Windows;

/// <summary>
/// Owns all windows: loads their templates by window key, instantiates, initialises, shows and stacks them,
/// keeps the stack's sorting orders (20, 22, 24 … for one-layer windows), places the shared close button
/// directly under the top window and the shared blur directly under the topmost window that asks for it,
/// limits the stack to <see cref="MAX_OPENED_WINDOWS"/>, and keeps preloaded windows in a cache.
/// </summary>
public class WindowManager : Component, IService, IInitialized, IWindowManager
{
    /// <summary>
    /// Sorting order of the lowest loaded window. Each next one adds the layer count of the window
    /// below plus 1, and that extra step leaves a free order where the blur or the close button can
    /// sit: with one-layer windows at 20 and 22, the upper one's helpers go to 21.
    /// </summary>
    public const int WINDOWS_SORT_ORDER = 20;
    public const int MAX_OPENED_WINDOWS = 10;

    internal const string MissingAttributeMessage = "Cant find window attribute";
    internal const string LimitMessage = "Opened windows count exceeds limit {0}";

    /// <summary>
    /// Tells a finishing load what to do with its window: show it, keep it switched off for later,
    /// or drop it before it is instantiated.
    /// </summary>
    private enum HandleState
    {
        Cache = 0,
        Show = 1,
        Hide = 2,
    }

    /// <summary>
    /// One request for a window, from the start of its load until it leaves the stack or the cache.
    /// A preloaded window that is also open has two handles, one in each collection, which share
    /// the same LoadedWindow but keep separate states.
    /// </summary>
    private sealed class WindowHandle
    {
        public WindowHandle(string key, Type windowType, HandleState state, Action<WindowBase>? initAction)
        {
            Key = key;
            WindowType = windowType;
            HandleState = state;
            InitAction = initAction;
        }

        public string Key { get; }
        public Type WindowType { get; }
        /// <summary>
        /// Stays a completed task until the load method has returned its own task, so a load that
        /// fails before its first real wait still sees a completed task here. DropFailedLoad
        /// depends on this.
        /// </summary>
        public Task LoadingTask { get; set; } = Task.CompletedTask;
        /// <summary>
        /// Read only once the window has been instantiated, so a later request for the same key can
        /// still replace it while the template loads.
        /// </summary>
        public Action<WindowBase>? InitAction { get; set; }
        public HandleState HandleState { get; set; }
        public WindowBase? LoadedWindow { get; set; }
        public WindowBase? Window => LoadedWindow;
        public bool IsLoaded => LoadedWindow != null;

        public void Hide()
        {
            // A repeated hide does nothing, so a window that is shown again must have its state
            // set back to Show, or later calls would stop here.
            if (HandleState == HandleState.Hide)
                return;
            HandleState = HandleState.Hide;
            // With no window yet, setting the state is the whole effect: the running load sees
            // Hide once its template arrives and ends there.
            LoadedWindow?.Hide();
        }
    }

    /// <summary>
    /// Bottom to top, in order of request and not of load completion. An entry stays while its
    /// window plays its hide and leaves on the hide-complete event; an entry still loading has a
    /// null LoadedWindow.
    /// </summary>
    private readonly List<WindowHandle> _openedList = new(MAX_OPENED_WINDOWS);
    /// <summary>
    /// Preloaded windows by key, whether loading, switched off or shown. These handles are not put
    /// on the stack; showing one adds a second handle there.
    /// </summary>
    private readonly Dictionary<string, WindowHandle> _cachedWindows = new();
    private IInstantiator _instantiator = null!;
    private IResourceLoader _resourceLoader = null!;

    /// <summary>The one shared blurred backdrop (set in the scene).</summary>
    public CommonWindowBlurBackground? BlurBackground { get; set; }

    /// <summary>The one shared close-on-outside-click button (set in the scene).</summary>
    public CloseTopWindowButton? CloseTopWindowButton { get; set; }

    /// <summary>
    /// Raised after the window was told to show and the sorting is done, and also when an already
    /// open window is raised to the top.
    /// </summary>
    public event Action<WindowBase>? OnOpenWindow;
    /// <summary>
    /// Raised when a hide has completed and the entry has left the stack, but before the window's
    /// object is destroyed or switched off, so listeners can still read it.
    /// </summary>
    public event Action<WindowBase>? OnCloseWindow;

    /// <summary>
    /// While not null, a show request for any other key is dropped without a log entry and returns
    /// a completed task. Preloading does not pass through this check.
    /// </summary>
    public string? TutorialAllowedWindow { get; set; }

    /// <summary>
    /// Entries still loading count as open, so this turns false as soon as a load is requested.
    /// </summary>
    public bool IsAllClosed => _openedList.Count == 0;

    /// <summary>
    /// Builds a new list on each call, bottom to top and without entries still loading, so a caller
    /// may close windows while iterating over it.
    /// </summary>
    public IReadOnlyList<WindowBase> OpenedWindows
    {
        get
        {
            var result = new List<WindowBase>(_openedList.Count);
            foreach (var handle in _openedList)
                if (handle.LoadedWindow != null)
                    result.Add(handle.LoadedWindow);
            return result;
        }
    }

    /// <summary>
    /// Null for an empty stack and also while the top entry is loading, even if loaded windows lie
    /// below it.
    /// </summary>
    public WindowBase? LastOpenedWindow => _openedList.Count == 0 ? null : _openedList[^1].LoadedWindow;

    /// <summary>Number of stack entries, windows still loading included.</summary>
    public int OpenedCount => _openedList.Count;

    /// <summary>Keys of the cached (preloaded) windows.</summary>
    public IReadOnlyCollection<string> CachedKeys => _cachedWindows.Keys;

    /// <summary>The instantiator of the window templates (each window's <c>Inject</c> methods are resolved from it before it
    /// wakes; a missing service fails naming the window and the service), the loader of the templates, and the
    /// requirement kinds' registry, where the manager registers "allPopupsClosed".</summary>
    public void Inject(IInstantiator instantiator, IResourceLoader resourceLoader,
        Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry visitors)
    {
        _instantiator = instantiator;
        _resourceLoader = resourceLoader;
        // Registers a factory, so the visitor is built on request and reads this manager's open
        // windows at the time of each check.
        visitors.RegisterVisitor(Orv.RequirementFactoty.Abstraction.RequirementKinds.AllPopupsClosed, () => new AllPopupWindowClosedVisitor(this));
    }

    public Task InitializeAsync() => Task.CompletedTask;

    // ---- showing ----------------------------------------------------------------------------------------

    public Task ShowAsync<T>(Action<T>? initAction = null) where T : WindowBase
    {
        if (!TryGetKey(typeof(T), out var key))
            return Task.CompletedTask;
        return ShowCore(key, typeof(T), Wrap(initAction));
    }

    public Task ShowAsync(string key, Action<WindowBase>? initAction = null) =>
        string.IsNullOrEmpty(key) ? Task.CompletedTask : ShowCore(key, typeof(WindowBase), initAction);

    /// <summary>
    /// The order of the attempts matters: raising comes first so that a window already open or
    /// loading gets no second entry, and the cache comes before a load so that a preloaded instance
    /// is reused.
    /// </summary>
    private Task ShowCore(string key, Type type, Action<WindowBase>? initAction)
    {
        if (TutorialAllowedWindow != null && TutorialAllowedWindow != key)
            return Task.CompletedTask;

        if (TryMoveToTopOpenedWindow(key, type, initAction, out var raised))
            return raised;

        if (TryShowCachedWindow(key, type, initAction, out var cached))
            return cached;

        if (_openedList.Count < MAX_OPENED_WINDOWS)
        {
            var handle = new WindowHandle(key, type, HandleState.Show, initAction);
            // The entry is added before the load starts, which fixes its place in the stack and
            // lets a second request for the key find it instead of loading again.
            _openedList.Add(handle);
            var task = LoadAndShowWindowAsync(handle);
            handle.LoadingTask = task;
            return task;
        }

        LogError(string.Format(CultureInfo.InvariantCulture, LimitMessage, MAX_OPENED_WINDOWS));
        return Task.CompletedTask;
    }

    /// <summary>
    /// Raises the entry with this key, or returns false to let ShowCore go on. A loaded window is
    /// shown again at once; for one still loading, the entry moves to the top and the caller gets
    /// the task of the running load.
    /// </summary>
    private bool TryMoveToTopOpenedWindow(string key, Type type, Action<WindowBase>? initAction, out Task result)
    {
        result = Task.CompletedTask;
        var index = _openedList.FindIndex(h => h.Key == key);
        if (index < 0)
            return false;
        var handle = _openedList[index];
        if (!Matches(handle, type))
        {
            LogSameKeyDifferentType(key);
            return false;
        }

        if (handle.LoadedWindow is { } window)
        {
            // Walks the entry up by swapping neighbours and hands the freed orders down. With
            // one-layer windows A 20, B 22, C 24, raising A gives B 20 and C 22, and running ends
            // at 24 for A. Entries still loading change place but use up no order.
            var running = window.CurrentSortingOder;
            for (var i = index; i < _openedList.Count - 1; i++)
            {
                (_openedList[i], _openedList[i + 1]) = (_openedList[i + 1], _openedList[i]);
                if (_openedList[i].LoadedWindow is { } moved)
                {
                    moved.SetSortingOrder(running);
                    running += moved.CanvasLayersCount + 1;
                }
            }
            // A window raised while it hides is shown again and stays in the stack.
            handle.HandleState = HandleState.Show;
            window.SetSortingOrder(running);
            initAction?.Invoke(window);
            window.Show();
            UpdateBackgroundSorting();
            OnOpenWindow?.Invoke(window);
            return true;
        }

        _openedList.RemoveAt(index);
        _openedList.Add(handle);
        // The latest request wins: its action replaces the earlier one, even with null, and the
        // running load calls it when the window exists.
        handle.InitAction = initAction;
        handle.HandleState = HandleState.Show;
        result = handle.LoadingTask;
        return true;
    }

    /// <summary>
    /// Shows a preloaded window through a new stack entry while the cache keeps its own. If the
    /// preload is still running, the entry waits without a window, and LoadAndShowWindowAsync fills
    /// it in when the instance is ready.
    /// </summary>
    private bool TryShowCachedWindow(string key, Type type, Action<WindowBase>? initAction, out Task result)
    {
        result = Task.CompletedTask;
        if (!_cachedWindows.TryGetValue(key, out var cached))
            return false;
        if (!Matches(cached, type))
        {
            LogSameKeyDifferentType(key);
            return false;
        }

        var handle = new WindowHandle(key, type, HandleState.Show, initAction) { LoadingTask = cached.LoadingTask };
        _openedList.Add(handle);
        if (cached.LoadedWindow is { } window)
        {
            // Cached windows are kept switched off, so the object is activated before the init
            // action and the show run on it.
            window.SceneObject.SetActive(true);
            handle.LoadedWindow = window;
            initAction?.Invoke(window);
            ShowAndSortWindow(window);
            return true;
        }

        result = cached.LoadingTask;
        return true;
    }

    /// <summary>
    /// Serves both shows and preloads; the handle's state decides the outcome. State is checked
    /// again after the wait because a hide, a cleanup or the end of the manager itself may have
    /// come in the meantime.
    /// </summary>
    private async Task LoadAndShowWindowAsync(WindowHandle handle)
    {
        var key = handle.Key;
        var loadStart = Now();
        var template = await _resourceLoader.LoadPrefabAsync(key);

        if (SceneObject.IsDestroyed)
            return;

        if (template == null)
        {
            LogError("Cant find window " + key);
            RemoveHandle(handle);
            return;
        }

        var loadFinish = Now();
        // Whoever set Hide has already taken the handle out of its collection, so there is nothing
        // left to remove here.
        if (handle.HandleState == HandleState.Hide)
            return;

        SceneObject instance;
        try
        {
            instance = _instantiator.Instantiate(template, Transform.Position, Transform.Rotation, Transform);
        }
        catch
        {
            // A window whose services cannot be given is not made: its entry leaves the stack (and any show waiting
            // on it), so the next show of the key loads it again, and the failure, naming the window and the
            // service, reaches the caller.
            DropFailedLoad(handle);
            throw;
        }

        // Looks for a component of the requested type. A show by string key asks for WindowBase,
        // so the first window component on the instance is taken.
        if (instance.GetComponents<WindowBase>().FirstOrDefault(handle.WindowType.IsInstanceOfType) is not { } window)
        {
            RemoveHandle(handle);
            LogError("Cant find window class on prefab " + key);
            instance.Destroy();
            return;
        }

        handle.LoadedWindow = window;
        window.Initialize(this);
        // A preloaded window must outlive its hide and is only switched off; any other is
        // destroyed. This choice is made once per instance, so later code that changes a window's
        // ownership must swap the handler too.
        if (handle.HandleState == HandleState.Cache)
            window.OnWindowHideComplete += DisableWindow;
        else
            window.OnWindowHideComplete += DestroyWindow;
        handle.InitAction?.Invoke(window);

        if (handle.HandleState == HandleState.Show)
        {
            ShowAndSortWindow(window);
        }
        else
        {
            // A preload has finished: a show request may have arrived meanwhile and left a stack
            // entry without a window. That entry takes the instance and runs its own init action
            // after the preload's; with no such entry the window is switched off until needed.
            var waiting = _openedList.FirstOrDefault(h => h != handle && h.Key == key && h.LoadedWindow == null && Matches(h, handle.WindowType));
            if (waiting != null)
            {
                waiting.LoadedWindow = window;
                waiting.InitAction?.Invoke(window);
                ShowAndSortWindow(window);
            }
            else
            {
                window.SceneObject.SetActive(false);
            }
        }

        window.SetLoadTimings(loadStart, loadFinish, Now());
    }

    /// <summary>
    /// Numbers the whole stack anew, because loads can finish out of order. If B, requested after
    /// A, loads first, it gets 20; when A arrives it takes 20 and B moves to 22, with one layer
    /// each. The window's entry must already hold it, or it would get no order.
    /// </summary>
    private void ShowAndSortWindow(WindowBase window)
    {
        var order = WINDOWS_SORT_ORDER;
        foreach (var handle in _openedList)
        {
            if (handle.LoadedWindow is not { } w)
                continue;
            w.SetSortingOrder(order);
            order += w.CanvasLayersCount + 1;
        }
        window.Show();
        UpdateBackgroundSorting();
        OnOpenWindow?.Invoke(window);
    }

    /// <summary>
    /// Walks from the top down. The first loaded window gets the close button, and the first that
    /// wants a blur gets the backdrop one order below it. Must run after the sorting orders are
    /// set, since both positions derive from them.
    /// </summary>
    private void UpdateBackgroundSorting()
    {
        var topMet = false;
        for (var i = _openedList.Count - 1; i >= 0; i--)
        {
            if (_openedList[i].LoadedWindow is not { } window)
                continue;
            if (!topMet)
            {
                topMet = true;
                CloseTopWindowButton?.Init(window);
            }
            if (window.ShowBlurBackground)
            {
                if (BlurBackground != null)
                {
                    BlurBackground.SetSortingOrder(window.CurrentSortingOder - 1);
                    // Does nothing if the backdrop is already shown, so moving it between windows
                    // neither restarts the fade nor takes a new capture.
                    BlurBackground.ShowAnimated();
                }
                return;
            }
        }
        BlurBackground?.HideAnimated();
    }

    // ---- closing ----------------------------------------------------------------------------------------

    private void DestroyWindow(WindowBase window)
    {
        // Removed first because this window is used only once; DisableWindow keeps its
        // subscription, since a cached window can be shown and hidden many times.
        window.OnWindowHideComplete -= DestroyWindow;
        if (!RemoveFromStack(window))
            return;
        window.SceneObject.Destroy();
    }

    private void DisableWindow(WindowBase window)
    {
        if (!RemoveFromStack(window))
            return;
        window.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Shared end of both hide-complete handlers. Returns false if no stack entry holds the window,
    /// as when CleanUp has already emptied the stack, and then no close event is raised.
    /// </summary>
    private bool RemoveFromStack(WindowBase window)
    {
        var index = _openedList.FindIndex(h => h.LoadedWindow == window);
        if (index < 0)
            return false;
        _openedList.RemoveAt(index);
        if (_openedList.Count == 0)
        {
            CloseTopWindowButton?.Hide();
            BlurBackground?.HideAnimated();
        }
        else
        {
            UpdateBackgroundSorting();
        }
        OnCloseWindow?.Invoke(window);
        return true;
    }

    public bool Hide<T>() where T : WindowBase => TryGetKey(typeof(T), out var key) && Hide(key);

    /// <summary>
    /// Returns whether an entry was found, not whether the hide has finished. A loaded window stays
    /// on the stack until its hide-complete event; one still loading has no such event to wait for,
    /// so its entry is removed here.
    /// </summary>
    public bool Hide(string key)
    {
        var handle = _openedList.FirstOrDefault(h => h.Key == key);
        if (handle == null)
            return false;
        handle.Hide();
        if (!handle.IsLoaded)
            _openedList.Remove(handle);
        return true;
    }

    public void HideAllWindows()
    {
        // Iterates over a copy because entries are removed during the loop, here or by a window
        // whose hide completes at once.
        foreach (var handle in _openedList.ToArray())
        {
            handle.Hide();
            if (!handle.IsLoaded)
                _openedList.Remove(handle);
        }
    }

    public void CloseAll() => HideAllWindows();

    /// <summary>Drops the cached window of <typeparamref name="T"/> and hides it; a shown one is destroyed when its hide ends.</summary>
    public bool HideAndRemovePreloaded<T>() where T : WindowBase
    {
        if (!TryGetKey(typeof(T), out var key))
            return false;
        if (!_cachedWindows.Remove(key, out var cached))
            return false;
        if (cached.LoadedWindow is { } window)
        {
            // Hands the window over from the cache to one-time use. Both handlers are removed
            // before one is added, so DestroyWindow is subscribed exactly once.
            window.OnWindowHideComplete -= DisableWindow;
            window.OnWindowHideComplete -= DestroyWindow;
            window.OnWindowHideComplete += DestroyWindow;
        }
        else
        {
            // Stack entries waiting for this preload would never get a window, because cached.Hide
            // below makes the load end before instantiating.
            _openedList.RemoveAll(h => h.Key == key);
        }
        cached.Hide();
        return true;
    }

    /// <summary>Loads and instantiates the window of <typeparamref name="T"/> into the cache without showing it.</summary>
    public Task PreloadAsync<T>(Action<T>? initAction = null) where T : WindowBase
    {
        if (!TryGetKey(typeof(T), out var key))
            return Task.CompletedTask;
        var init = Wrap(initAction);
        if (!_cachedWindows.TryGetValue(key, out var cached))
        {
            var handle = new WindowHandle(key, typeof(T), HandleState.Cache, init);
            // Cached before the load starts, so a second preload or a show of the same key joins
            // this load.
            _cachedWindows[key] = handle;
            var task = LoadAndShowWindowAsync(handle);
            handle.LoadingTask = task;
            return task;
        }
        if (!Matches(cached, typeof(T)))
        {
            LogSameKeyDifferentType(key);
            return Task.CompletedTask;
        }
        // A repeated preload replaces the stored action: a load in progress will call the new one,
        // while a window already loaded gets it at once.
        cached.InitAction = init;
        if (cached.LoadedWindow is not { } window)
            return cached.LoadingTask;
        init?.Invoke(window);
        return Task.CompletedTask;
    }

    /// <summary>Registers a window that already exists in the scene as the cached window of <typeparamref name="T"/>.</summary>
    public void AddPreloadedWindow<T>(T window) where T : WindowBase
    {
        if (!TryGetKey(typeof(T), out var key))
            return;
        if (_cachedWindows.ContainsKey(key))
            return;
        // Leaves DisableWindow as the manager's single handler, so the scene's window is switched
        // off after a hide and not destroyed.
        window.OnWindowHideComplete -= DestroyWindow;
        window.OnWindowHideComplete -= DisableWindow;
        window.OnWindowHideComplete += DisableWindow;
        _cachedWindows[key] = new WindowHandle(key, typeof(T), HandleState.Cache, null) { LoadedWindow = window };
        window.Initialize(this);
        window.SceneObject.SetActive(false);
    }

    public bool TryGetOpenedWindow<T>(out T? window) where T : WindowBase
    {
        window = null;
        if (!TryGetKey(typeof(T), out var key))
            return false;
        if (!TryGetOpenedWindow(key, out var found))
            return false;
        window = found as T;
        return true;
    }

    /// <summary>
    /// Succeeds only for a loaded window, whereas IsWindowOpened is already true while the entry
    /// loads. A window still playing its hide counts as open in both.
    /// </summary>
    public bool TryGetOpenedWindow(string key, out WindowBase? window)
    {
        window = null;
        var handle = _openedList.FirstOrDefault(h => h.Key == key);
        if (handle?.LoadedWindow == null)
            return false;
        window = handle.LoadedWindow;
        return true;
    }

    public bool IsWindowOpened(string key) => _openedList.Any(h => h.Key == key);

    /// <summary>Empties the stack and the cache, except windows marked to survive, which are hidden and kept.</summary>
    public void CleanUp()
    {
        var opened = _openedList.ToArray();
        // Emptied before any window is touched, so a hide that completes during or after the
        // cleanup finds no entry and raises no close event.
        _openedList.Clear();
        foreach (var handle in opened)
        {
            // The cache loop below decides the fate of these windows; destroying them here would
            // also destroy those marked to survive.
            if (_cachedWindows.ContainsKey(handle.Key))
                continue;
            if (handle.LoadedWindow is { } window)
                window.SceneObject.Destroy();
            else
                handle.Hide();
        }

        foreach (var (key, cached) in _cachedWindows.ToArray())
        {
            var window = cached.LoadedWindow;
            if (window == null)
            {
                // Marks the running preload as hidden, so it ends once its template arrives and
                // creates no window after the cleanup.
                cached.Hide();
                _cachedWindows.Remove(key);
            }
            else if (window.DontDestroy)
            {
                // Kept for the next show: hidden, switched off, and still a cache entry.
                window.Hide();
                window.SceneObject.SetActive(false);
            }
            else
            {
                window.SceneObject.Destroy();
                _cachedWindows.Remove(key);
            }
        }

        CloseTopWindowButton?.Hide();
        BlurBackground?.HideImmediate();
    }

    // ---- helpers ----------------------------------------------------------------------------------------

    private static Action<WindowBase>? Wrap<T>(Action<T>? initAction) where T : WindowBase =>
        initAction == null ? null : w => { if (w is T typed) initAction(typed); };

    private static bool Matches(WindowHandle handle, Type requested)
    {
        if (handle.LoadedWindow is { } window)
            return requested.IsInstanceOfType(window);
        // Before loading, only the requested types can be compared, so either may be the base of
        // the other. An entry requested by string key holds WindowBase and thus matches a later
        // typed request for MessageWindow.
        return requested.IsAssignableFrom(handle.WindowType) || handle.WindowType.IsAssignableFrom(requested);
    }

    private bool TryGetKey(Type type, out string key)
    {
        if (WindowNameAttribute.TryGetName(type, out key))
            return true;
        LogError(MissingAttributeMessage);
        return false;
    }

    private void DropFailedLoad(WindowHandle handle)
    {
        RemoveHandle(handle);
        // A failed preload also drops the show entries that share its task. The method still runs
        // inside that task, so it is incomplete unless the failure came before LoadingTask was
        // assigned; the default completed task is skipped because unrelated entries can hold it
        // too.
        if (!handle.LoadingTask.IsCompleted)
            _openedList.RemoveAll(h => h.LoadedWindow == null && h.Key == handle.Key && h.LoadingTask == handle.LoadingTask);
    }

    private void RemoveHandle(WindowHandle handle)
    {
        _openedList.Remove(handle);
        // The cache entry goes only if it is this very handle, so a failed show cannot evict a
        // preloaded window stored under the same key.
        if (_cachedWindows.TryGetValue(handle.Key, out var cached) && cached == handle)
            _cachedWindows.Remove(handle.Key);
    }

    private void LogSameKeyDifferentType(string key) =>
        LogError("Loading error. Window with same key (" + key + ") but different type");

    private void LogError(string message) => UiLog.Of(World).Error(message);

    private DateTime Now() => World.Clock.UtcNow.UtcDateTime;
}
