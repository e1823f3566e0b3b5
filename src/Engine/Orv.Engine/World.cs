using System.Numerics;

namespace Orv.Engine;

/// <summary>
/// One running game instance: time, scenes, scheduler, input, content, storage and the root container.
/// A host creates it and calls <see cref="Step"/> once per frame on the thread that created it (the main thread).
/// <para>Frame phases of <see cref="Step"/>, in order:</para>
/// <list type="number">
/// <item>time and input are updated; <see cref="FrameStarted"/>;</item>
/// <item>work posted to the main thread and next-frame awaits run;</item>
/// <item>pending start hooks;</item>
/// <item>fixed steps: for each, component fixed ticks then <see cref="FixedStepped"/> (physics);</item>
/// <item>component frame ticks; routines and delays resume; <see cref="Updated"/> (tweens and other systems);</item>
/// <item>component late ticks; <see cref="LateUpdated"/>;</item>
/// <item>component before-UI ticks; <see cref="BeforeUi"/> (UI layout and draw lists);</item>
/// <item><see cref="Render"/> (the window host draws; nothing in the headless host);</item>
/// <item>end-of-frame routines; <see cref="FrameEnding"/>; deferred destruction; scene loads and unloads.</item>
/// </list>
/// </summary>
public sealed class World : IDisposable
{
    private readonly int _mainThreadId;
    private readonly MainThreadSynchronizationContext _syncContext;
    private bool _inFrame;
    private bool _disposed;

    // The world of each flow of work: tasks and continuations started from a flow see the world it made or stepped.
    // The flow holds the world's slot, not the world: a copy of the flow taken by work that outlives the world (a
    // timer a library starts once for the whole process, a pool's clean-up) would otherwise keep the whole finished
    // game alive. The teardown empties the slot.
    private static readonly AsyncLocal<FlowSlot?> _ofFlow = new();
    private readonly FlowSlot _flowSlot;

    private sealed class FlowSlot(World world)
    {
        public World? World = world;
    }

    public World(WorldOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _mainThreadId = Environment.CurrentManagedThreadId;
        _flowSlot = new FlowSlot(this);
        Clock = options.Clock ?? new SystemClock();
        ErrorSink = options.ErrorSink;
        TypeInfo = new ComponentTypeInfo();
        Census = new ComponentCensus();
        Lifecycle = new Lifecycle(this);
        Time = new FrameTime();
        PendingIo = new PendingIo();
        if (options.FixedDeltaTime is { } fixedDt) Time.FixedDeltaTime = fixedDt;
        Scheduler = new Scheduler(this);
        _syncContext = new MainThreadSynchronizationContext(this);
        Container = Container.ForWorld(this);
        Scenes = new SceneManager(this);
        Input = options.Input ?? new InputState();
        AppInfo = options.AppInfo ?? new AppInfo();
        var dataPath = options.PersistentDataPath ?? Path.Combine(Path.GetTempPath(), "orv-data");
        Storage = options.Storage ?? new FolderStorage(dataPath);
        KeyValueStore = options.KeyValueStore ?? new FileKeyValueStore(Storage.FolderPath);
        Browser = options.Browser ?? new DesktopBrowser();
        Clipboard = options.Clipboard ?? new MemoryClipboard();
        Catalogue = options.Catalogue ?? new ContentCatalogue(this, options.ContentRoot ?? ContentLocator.Find());
        Services = new ServiceRegistry();
        Systems = new Systems.WorldSystems(this);

        Container.BindInstance(this);
        Container.BindInstance(Time);
        Container.BindInstance(Scheduler);
        Container.BindInstance(PendingIo);
        Container.BindInstance(Scenes);
        Container.BindInstance(Clock);
        Container.BindInstance(Input);
        Container.BindInstance(AppInfo);
        Container.BindInstance(Storage);
        Container.BindInstance(KeyValueStore);
        Container.BindInstance(Browser);
        Container.BindInstance(Clipboard);
        Container.BindInstance(Catalogue);
        _ofFlow.Value = _flowSlot;
    }

    /// <summary>
    /// The world of the current flow of work: the one whose frame or main-thread work runs on this thread, else the
    /// world this flow (the thread and the tasks and continuations started from it) last created or stepped; null
    /// when there is none or it was disposed. Worlds of parallel hosts never see each other here.
    /// </summary>
    public static World? Current
    {
        get
        {
            if (SynchronizationContext.Current is MainThreadSynchronizationContext main && !main.World._disposed) return main.World;
            var world = _ofFlow.Value?.World;
            return world is { _disposed: false } ? world : null;
        }
    }

    /// <summary>Makes this world the current one of the calling flow; free when it already is.</summary>
    private void EnterFlow()
    {
        if (!ReferenceEquals(_ofFlow.Value, _flowSlot)) _ofFlow.Value = _flowSlot;
    }

    public IClock Clock { get; }

    public FrameTime Time { get; }

    public Scheduler Scheduler { get; }

    /// <summary>Work in flight outside the frames (requests, reads on pool threads) that a fast-stepping host waits for.</summary>
    public PendingIo PendingIo { get; }

    public SceneManager Scenes { get; }

    public IInput Input { get; }

    public IAppInfo AppInfo { get; }

    public IPersistentStorage Storage { get; }

    public IKeyValueStore KeyValueStore { get; }

    /// <summary>Opens web addresses outside the game (the desktop's browser unless told).</summary>
    public IExternalBrowser Browser { get; }

    /// <summary>The clipboard: the desktop's in a window, one of this process alone otherwise.</summary>
    public IClipboard Clipboard { get; }

    public IContentCatalogue Catalogue { get; }

    /// <summary>The application container; scene containers are its children.</summary>
    public Container Container { get; }

    /// <summary>Per-world singletons of extensions (UI, rendering, physics, audio).</summary>
    public ServiceRegistry Services { get; }

    /// <summary>The ordered world systems the frame loop runs in each phase.</summary>
    public Systems.WorldSystems Systems { get; }

    /// <summary>The main-thread synchronization context; installed while the world runs a frame.</summary>
    public SynchronizationContext SynchronizationContext => _syncContext;

    internal Lifecycle Lifecycle { get; }

    /// <summary>The last stamp given to a transform change (see <see cref="Transform.Version"/>).</summary>
    internal long TransformStamp;

    internal ComponentTypeInfo TypeInfo { get; }

    internal ComponentCensus Census { get; }

    internal Action<Exception, object?>? ErrorSink { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Scene objects and components live on the main thread; building them elsewhere would corrupt the frame's queues.</summary>
    internal void ThrowIfNotMainThread()
    {
        if (!IsMainThread)
            throw new InvalidOperationException("Scene objects and components can only be created on the world's main thread.");
    }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame => _inFrame;

    /// <summary>True while the application is paused (sent to the background); set by the host.</summary>
    public bool IsPaused { get; private set; }

    public event Action? FrameStarted;

    /// <summary>Raised after the component fixed ticks of each fixed step (the physics step hooks here).</summary>
    public event Action? FixedStepped;

    public event Action? Updated;

    public event Action? LateUpdated;

    /// <summary>Raised after the component before-UI ticks: the UI lays out and builds its draw list here.</summary>
    public event Action? BeforeUi;

    /// <summary>Raised when the frame is to be drawn (window host); after it end-of-frame work runs.</summary>
    public event Action? Render;

    public event Action? FrameEnding;

    /// <summary>Raised with true when the application is paused and false when it resumes.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>True once <see cref="RequestQuit"/> was called; the host ends its loop and disposes the world.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>Raised once, when the game first asks to quit.</summary>
    public event Action? QuitRequested;

    /// <summary>Asks the host to end the application after the current frame.</summary>
    public void RequestQuit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        try { QuitRequested?.Invoke(); } catch (Exception e) { ReportError(e, null); }
    }

    /// <summary>Raised once when the world is disposed, before scenes are torn down.</summary>
    public event Action? Quitting;

    private readonly List<Task> _exitWork = new();

    /// <summary>The longest the teardown waits, in real time, for the work handed to <see cref="FinishBeforeExit"/>.</summary>
    public static readonly TimeSpan ExitWorkLimit = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Work the teardown lets finish (a last report to the server, sent as the game closes): once every object is
    /// destroyed, <see cref="Dispose"/> goes on running what is posted to the main thread until all such work has
    /// ended, or <see cref="ExitWorkLimit"/> of real time has passed. Without it, work that resumes on the main
    /// thread would stop at its first wait when the world is gone.
    /// </summary>
    public void FinishBeforeExit(Task work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (work.IsCompleted) return;
        lock (_exitWork) _exitWork.Add(work);
    }

    private void RunExitWork()
    {
        Task[] work;
        lock (_exitWork) work = _exitWork.ToArray();
        if (work.Length == 0) return;
        var all = Task.WhenAll(work);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!all.IsCompleted && waited.Elapsed < ExitWorkLimit)
        {
            Scheduler.RunPosted();
            // Woken as soon as the work ends; otherwise it looks again for what its continuations posted.
            ((IAsyncResult)all).AsyncWaitHandle.WaitOne(TimeSpan.FromMilliseconds(5));
        }
        Scheduler.RunPosted();
    }

    /// <summary>Raised for every failure caught in a hook, routine, posted work or event handler.</summary>
    public event Action<Exception, object?>? Error;

    /// <summary>Runs one frame. <paramref name="realDeltaSeconds"/> is the real time since the previous frame.</summary>
    public void Step(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!IsMainThread) throw new InvalidOperationException("World.Step must run on the thread that created the world.");
        if (_inFrame) throw new InvalidOperationException("World.Step cannot be called from inside a frame.");
        EnterFlow();
        _inFrame = true;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try
        {
            var time = Time;
            time.BeginFrame(realDeltaSeconds);
            time.RealtimeSinceStartup = Clock.ElapsedSeconds;
            (Input as InputState)?.BeginFrame(time.UnscaledDeltaTime);
            Systems.Run(Orv.Engine.Systems.WorldPhase.FrameStart);
            Raise(FrameStarted);
            Scheduler.RunPosted();
            Lifecycle.RunStarts();

            var steps = 0;
            while (time.FixedAccumulator + 1e-6 >= time.FixedDeltaTime)
            {
                if (steps >= time.MaximumFixedStepsPerFrame)
                {
                    time.FixedAccumulator = 0;
                    break;
                }
                time.FixedAccumulator -= time.FixedDeltaTime;
                time.AdvanceFixed();
                time.InFixedStep = true;
                try
                {
                    Lifecycle.Fixed.Run(this);
                    Systems.Run(Orv.Engine.Systems.WorldPhase.FixedStep);
                    Raise(FixedStepped);
                }
                finally
                {
                    time.InFixedStep = false;
                }
                steps++;
            }
            if (time.FixedAccumulator < 0) time.FixedAccumulator = 0;

            Lifecycle.Update.Run(this);
            Scheduler.RunRoutines(endOfFrame: false);
            Scheduler.RunDelays();
            Systems.Run(Orv.Engine.Systems.WorldPhase.Update);
            Raise(Updated);
            Lifecycle.Late.Run(this);
            Systems.Run(Orv.Engine.Systems.WorldPhase.LateUpdate);
            Raise(LateUpdated);
            Lifecycle.BeforeUi.Run(this);
            Systems.Run(Orv.Engine.Systems.WorldPhase.BeforeUi);
            Raise(BeforeUi);
            Systems.Run(Orv.Engine.Systems.WorldPhase.Render);
            Raise(Render);
            Scheduler.RunRoutines(endOfFrame: true);
            Systems.Run(Orv.Engine.Systems.WorldPhase.FrameEnd);
            Raise(FrameEnding);
            Lifecycle.ProcessDestroys();
            Scenes.Process();
            Lifecycle.ProcessDestroys();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            _inFrame = false;
        }
    }

    /// <summary>Calls each handler of <paramref name="handlers"/> on its own, so one that throws does not silence the others.</summary>
    private void Raise(Action? handlers)
    {
        if (handlers == null) return;
        if (handlers.HasSingleTarget)
        {
            try { handlers(); } catch (Exception e) { ReportError(e, handlers.Target); }
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); } catch (Exception e) { ReportError(e, handler.Target); }
        }
    }

    /// <summary>Called by the host when the application is paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        try { PauseChanged?.Invoke(paused); } catch (Exception e) { ReportError(e, null); }
    }

    /// <summary>Reports a failure caught in user code (hooks, callbacks, listeners) to <see cref="Error"/> and the error sink,
    /// or to the standard error stream when nobody listens. Extensions use it for the failures they catch.</summary>
    public void ReportError(Exception error, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(error);
        var handlers = Error;
        if (handlers == null && ErrorSink == null)
        {
            Console.Error.WriteLine($"[Engine] {(context == null ? "" : context + ": ")}{error}");
            return;
        }
        try { ErrorSink?.Invoke(error, context); } catch { /* a failing sink must not stop the frame */ }
        try { handlers?.Invoke(error, context); } catch { /* as above */ }
    }

    /// <summary>Creates a root object in the active scene.</summary>
    public SceneObject CreateObject(string name) => Scenes.ActiveScene.CreateObject(name);

    /// <summary>Creates an object under <paramref name="parent"/>, or a root of the active scene when it is null.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent) =>
        parent == null ? Scenes.ActiveScene.CreateObject(name) : parent.CreateChild(name);

    /// <summary>Instantiates a template at a world position and rotation, under <paramref name="parent"/> (or as a root
    /// of the active scene). Components are injected from the scene's container and then woken.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null, bool active = true) =>
        InstantiateCore(template, position, rotation, parent, null, null, worldSpace: true, active);

    /// <summary>Instantiates a template at its own local pose under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null, bool active = true) =>
        InstantiateCore(template, Vector3.Zero, Quaternion.Identity, parent, null, null, worldSpace: false, active);

    /// <remarks>With <paramref name="active"/> false the root starts inactive, so nothing in it wakes until it is activated.</remarks>
    internal SceneObject InstantiateCore(Template template, Vector3 position, Quaternion rotation, Transform? parent, Scene? scene, Container? container, bool worldSpace, bool active = true)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (parent != null && !ReferenceEquals(parent.SceneObject.World, this)) throw new ArgumentException("The parent belongs to another world.", nameof(parent));
        var root = new SceneObject(this, template.Name, scene: null);
        template.Build(root);
        if (!active) root.ActiveSelfValue = false;
        var target = parent?.SceneObject.SceneRef ?? scene ?? Scenes.ActiveScene;
        var injector = container ?? (target.IsLive ? target.Container : null);
        if (injector != null)
        {
            // Inject before the tree is placed so a missing binding fails here, with nothing left behind.
            InjectTree(root, injector);
        }
        if (parent != null)
        {
            root.Transform.AttachTo(parent, keepWorldPose: false, notify: false);
        }
        else
        {
            root.Transform.SetSceneRecursive(target);
            target.RootList.Add(root.Transform);
        }
        if (worldSpace) root.Transform.SetPositionAndRotation(position, rotation);
        RecomputeActive(root);
        if (root.InPlay) Lifecycle.EnterPlay(root);
        return root;
    }

    private static void InjectTree(SceneObject o, Container injector)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            injector.InjectComponent(comps[i]);
            comps[i].State |= ComponentState.Injected;
        }
        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) InjectTree(children[i].SceneObject, injector);
    }

    private static void RecomputeActive(SceneObject o)
    {
        var p = o.Transform.ParentValue?.SceneObject;
        o.ActiveInHierarchyValue = o.ActiveSelfValue && (p == null || p.ActiveInHierarchyValue);
        if (p is { DestroyPending: true }) o.DestroyPending = true;
        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) RecomputeActive(children[i].SceneObject);
    }

    /// <summary>Completes after <paramref name="delay"/> of scaled time (or real time when <paramref name="unscaled"/>),
    /// checked each frame after the frame tick. Awaiting code resumes on the main thread.</summary>
    public Task Delay(TimeSpan delay, bool unscaled = false, CancellationToken cancellationToken = default) =>
        Scheduler.Delay(delay, unscaled, cancellationToken);

    /// <summary>Completes at the start of the next frame.</summary>
    public Task NextFrame() => Scheduler.NextFrame();

    /// <summary>Starts a routine owned by the world (it stops only when it ends or is stopped).</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Scheduler.Start(routine);

    /// <summary>Queues work for the main thread (safe from any thread); it runs at the start of the next frame.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Scheduler.Post(static s => ((Action)s!)(), action);
    }

    /// <summary>Runs <paramref name="action"/> now, on the main thread, with the main-thread context installed so its
    /// awaits resume in later frames. For tests and hosts that start asynchronous work outside a frame.</summary>
    public Task Run(Func<Task> action) => RunOnMainContext(action, static e => Task.FromException(e));

    public Task<T> Run<T>(Func<Task<T>> action) => RunOnMainContext(action, static e => Task.FromException<T>(e));

    /// <summary>A failure thrown before the task exists is handed back as a faulted task (<paramref name="faulted"/>).</summary>
    private TTask RunOnMainContext<TTask>(Func<TTask> action, Func<Exception, TTask> faulted) where TTask : Task
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!IsMainThread) throw new InvalidOperationException("World.Run must be called on the main thread.");
        EnterFlow();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try
        {
            return action();
        }
        catch (Exception e)
        {
            return faulted(e);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>The first object with this name in the loaded scenes (active objects only unless asked).</summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        SceneObject? found = null;
        Walk(o =>
        {
            if (o.Name != name) return false;
            found = o;
            return true;
        }, includeInactive);
        return found;
    }

    public SceneObject? FindWithTag(string tag)
    {
        SceneObject? found = null;
        Walk(o =>
        {
            if (!o.CompareTag(tag)) return false;
            found = o;
            return true;
        }, includeInactive: false);
        return found;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        Walk(o =>
        {
            if (o.CompareTag(tag)) result.Add(o);
            return false;
        }, includeInactive: false);
        return result.ToArray();
    }

    /// <summary>The first component of <typeparamref name="T"/> in the loaded scenes, in scene order and then hierarchy order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        if (!Census.MayExist(typeof(T))) return null;
        foreach (var scene in ScenesInOrder())
        {
            foreach (var root in scene.RootList)
            {
                var found = root.SceneObject.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        if (!Census.MayExist(typeof(T))) return [];
        var results = new List<T>();
        foreach (var scene in ScenesInOrder())
        {
            foreach (var root in scene.RootList) root.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
        return results.ToArray();
    }

    private IEnumerable<Scene> ScenesInOrder()
    {
        foreach (var s in Scenes.LoadedScenes) yield return s;
        yield return Scenes.Persistent;
    }

    private void Walk(Func<SceneObject, bool> visit, bool includeInactive)
    {
        foreach (var scene in ScenesInOrder())
        {
            foreach (var root in scene.RootList)
            {
                if (WalkFrom(root.SceneObject, visit, includeInactive)) return;
            }
        }
    }

    private static bool WalkFrom(SceneObject o, Func<SceneObject, bool> visit, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveInHierarchy) return false;
        if (visit(o)) return true;
        foreach (var c in o.Transform.ChildList)
        {
            if (WalkFrom(c.SceneObject, visit, includeInactive)) return true;
        }
        return false;
    }

    /// <summary>Tears the world down: raises <see cref="Quitting"/>, destroys every object, lets the work handed to
    /// <see cref="FinishBeforeExit"/> finish, saves the key-value store, disposes the containers and the extension services.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (_inFrame) throw new InvalidOperationException("The world cannot be disposed during its own frame; call RequestQuit and let the host dispose it.");
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try
        {
            Raise(Quitting);
            Scenes.UnloadAll();
            Lifecycle.ProcessDestroys();
            RunExitWork();
            try { KeyValueStore.Save(); } catch (Exception e) { ReportError(e, KeyValueStore); }
            try { Container.Dispose(); } catch (Exception e) { ReportError(e, Container); }
            try { Services.Dispose(); } catch (Exception e) { ReportError(e, Services); }
        }
        finally
        {
            _disposed = true;
            _flowSlot.World = null;
            if (ReferenceEquals(_ofFlow.Value, _flowSlot)) _ofFlow.Value = null;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}

/// <summary>What a host gives the world it creates. Anything left null gets a default.</summary>
public sealed class WorldOptions
{
    public IClock? Clock { get; init; }

    /// <summary>Folder of saved data (key-value store, caches). Defaults to a folder in the temp directory.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Folder of packaged content; defaults to <see cref="ContentLocator.Find"/>.</summary>
    public string? ContentRoot { get; init; }

    public IInput? Input { get; init; }

    public IAppInfo? AppInfo { get; init; }

    public IPersistentStorage? Storage { get; init; }

    public IKeyValueStore? KeyValueStore { get; init; }

    public IExternalBrowser? Browser { get; init; }

    /// <summary>The clipboard; defaults to one of this process alone (<see cref="MemoryClipboard"/>).</summary>
    public IClipboard? Clipboard { get; init; }

    public IContentCatalogue? Catalogue { get; init; }

    public float? FixedDeltaTime { get; init; }

    /// <summary>Receives every caught failure (besides <see cref="World.Error"/>); defaults to the standard error stream.</summary>
    public Action<Exception, object?>? ErrorSink { get; init; }
}
