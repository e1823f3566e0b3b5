namespace Orv.Engine;

/// <summary>
/// Loads and unloads the scenes of one world. Loads are asynchronous: a requested scene is built at the end of
/// the frame (or over several frames with an asynchronous builder), then activated at the end of a frame once
/// <see cref="SceneLoadOperation.AllowSceneActivation"/> is true. Activation of a single load first destroys
/// every other loaded scene (objects kept alive stay); then all objects of the new scene wake together.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _loads = new();
    private readonly List<(Scene Scene, TaskCompletionSource Done)> _unloads = new();
    private Scene? _active;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene(world, "KeepAlive", persistent: true) { IsLive = true };
        var first = new Scene(world, "Untitled", persistent: false) { IsLive = true };
        _loaded.Add(first);
        _active = first;
    }

    /// <summary>The scene that holds objects kept alive across loads.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene new objects go to. Never null while the world runs.</summary>
    public Scene ActiveScene => _active ?? Persistent;

    /// <summary>Loaded scenes in load order (the persistent scene is not listed).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Raised with the previous and the new active scene.</summary>
    public event Action<Scene?, Scene>? ActiveSceneChanged;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public void Register(SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        _definitions[definition.Name] = definition;
    }

    public void Register(string name, Action<Scene> build) => Register(new SceneDefinition(name, build));

    public void Register(string name, Func<Scene, CancellationToken, Task> buildAsync) => Register(new SceneDefinition(name, buildAsync));

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
        {
            if (s.Name == name) return s;
        }
        return null;
    }

    /// <summary>Starts loading a registered scene. Fails the operation (not the call) when the name is unknown.</summary>
    public SceneLoadOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_definitions.TryGetValue(name, out var def))
        {
            var failed = new SceneLoadOperation(new SceneDefinition(string.IsNullOrWhiteSpace(name) ? "?" : name, _ => { }), mode, activateOnLoad);
            failed.Fail(new KeyNotFoundException($"No scene named '{name}' is registered."));
            return failed;
        }
        return LoadAsync(def, mode, activateOnLoad);
    }

    public SceneLoadOperation LoadAsync(SceneDefinition definition, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var op = new SceneLoadOperation(definition, mode, activateOnLoad);
        _loads.Add(op);
        return op;
    }

    /// <summary>Unloads a scene at the end of the frame: its objects are destroyed and its container disposed.</summary>
    public Task UnloadAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.IsPersistent) throw new InvalidOperationException("The scene of kept-alive objects cannot be unloaded.");
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _unloads.Add((scene, done));
        return done.Task;
    }

    public bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLive || scene.IsPersistent || !_loaded.Contains(scene)) return false;
        if (ReferenceEquals(_active, scene)) return true;
        var previous = _active;
        _active = scene;
        RaiseActiveChanged(previous, scene);
        return true;
    }

    /// <summary>Creates an empty scene at once, beside the loaded ones.</summary>
    public Scene CreateScene(string name)
    {
        var s = new Scene(_world, name, persistent: false) { IsLive = true };
        _loaded.Add(s);
        return s;
    }

    internal void KeepAlive(SceneObject o)
    {
        o.ThrowIfDestroyed();
        if (o.Transform.ParentValue != null) throw new InvalidOperationException($"Only a root object can be kept alive; '{o.Name}' has a parent.");
        if (ReferenceEquals(o.SceneRef, Persistent)) return;
        var wasInPlay = o.InPlay;
        o.SceneRef?.RootList.Remove(o.Transform);
        o.Transform.SetSceneRecursive(Persistent);
        Persistent.RootList.Add(o.Transform);
        if (!wasInPlay) _world.Lifecycle.EnterPlay(o);
    }

    internal bool HasPendingWork => _loads.Count > 0 || _unloads.Count > 0;

    /// <summary>End-of-frame step: builds requested scenes, activates the ones ready, performs unloads.</summary>
    internal void Process()
    {
        if (_unloads.Count > 0)
        {
            var unloads = _unloads.ToArray();
            _unloads.Clear();
            foreach (var (scene, done) in unloads)
            {
                try
                {
                    Unload(scene);
                    done.TrySetResult();
                }
                catch (Exception e)
                {
                    done.TrySetException(e);
                }
            }
        }
        if (_loads.Count == 0) return;
        // Begin every new load (building may complete at once).
        for (var i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (op.Started) continue;
            op.Started = true;
            var scene = new Scene(_world, op.Definition.Name, persistent: false);
            op.Scene = scene;
            try
            {
                op.BuildTask = op.Definition.BuildAsync(scene, CancellationToken.None) ?? Task.CompletedTask;
            }
            catch (Exception e)
            {
                op.BuildTask = Task.FromException(e);
            }
        }
        // Activate in request order; a load that is not ready holds back the ones after it.
        while (_loads.Count > 0)
        {
            var op = _loads[0];
            var build = op.BuildTask!;
            if (!build.IsCompleted)
            {
                op.Progress = 0.45f;
                break;
            }
            if (build.IsFaulted || build.IsCanceled)
            {
                _loads.RemoveAt(0);
                var error = build.Exception?.InnerException ?? new OperationCanceledException("The scene build was cancelled.");
                DiscardBuilt(op.Scene!);
                _world.ReportError(error, null);
                op.Fail(error);
                continue;
            }
            if (!op.Checked)
            {
                op.Checked = true;
                if (CheckInjection(op.Scene!) is { } refused)
                {
                    _loads.RemoveAt(0);
                    DiscardBuilt(op.Scene!);
                    _world.ReportError(refused, null);
                    op.Fail(refused);
                    continue;
                }
            }
            op.Progress = 0.9f;
            if (!op.AllowSceneActivation) break;
            _loads.RemoveAt(0);
            Activate(op);
        }
    }

    /// <summary>
    /// Checks, before anything of a built scene wakes, that every component its build made can be injected from the
    /// container it will be injected from (the scene's own bindings included); the failure names each consumer and the
    /// type it lacks, and the scene is not activated.
    /// </summary>
    private static ContainerException? CheckInjection(Scene scene)
    {
        var types = new HashSet<Type>();
        var pending = new Stack<SceneObject>(scene.GetRootObjects());
        while (pending.Count > 0)
        {
            var o = pending.Pop();
            foreach (var c in o.Components) types.Add(c.GetType());
            foreach (var child in o.Transform.ChildList) pending.Push(child.SceneObject);
        }
        try
        {
            scene.Container.Verify(types, withParents: false);
            return null;
        }
        catch (ContainerException e)
        {
            return new ContainerException($"The scene '{scene.Name}' cannot start: {e.Message}", e)
            {
                Consumer = e.Consumer, Missing = e.Missing, Problems = e.Problems,
            };
        }
    }

    private void DiscardBuilt(Scene scene)
    {
        foreach (var root in scene.GetRootObjects()) _world.Lifecycle.DestroyNow(root);
        scene.Unloaded = true;
        if (scene.HasOwnContainer) scene.Container.Dispose();
    }

    private void Activate(SceneLoadOperation op)
    {
        var scene = op.Scene!;
        var previous = _active;
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var old in _loaded.ToArray()) Unload(old, raiseActiveChange: false);
            _world.Lifecycle.CompactDetached();
        }
        scene.IsLive = true;
        _loaded.Add(scene);
        foreach (var root in scene.GetRootObjects())
        {
            if (!root.IsDestroyed) _world.Lifecycle.EnterPlay(root);
        }
        var becomesActive = op.Mode == LoadSceneMode.Single || _active == null;
        if (becomesActive) _active = scene;
        try { SceneLoaded?.Invoke(scene, op.Mode); } catch (Exception e) { _world.ReportError(e, null); }
        if (becomesActive) RaiseActiveChanged(previous, scene);
        op.Complete(scene);
    }

    private void Unload(Scene scene, bool raiseActiveChange = true)
    {
        if (scene.Unloaded || !_loaded.Remove(scene)) return;
        foreach (var root in scene.GetRootObjects()) _world.Lifecycle.DestroyNow(root);
        scene.IsLive = false;
        scene.Unloaded = true;
        if (scene.HasOwnContainer)
        {
            try { scene.Container.Dispose(); } catch (Exception e) { _world.ReportError(e, null); }
        }
        try { SceneUnloaded?.Invoke(scene); } catch (Exception e) { _world.ReportError(e, null); }
        if (ReferenceEquals(_active, scene))
        {
            _active = _loaded.Count > 0 ? _loaded[0] : null;
            if (raiseActiveChange && _active != null) RaiseActiveChanged(scene, _active);
        }
    }

    private void RaiseActiveChanged(Scene? previous, Scene current)
    {
        try { ActiveSceneChanged?.Invoke(previous, current); } catch (Exception e) { _world.ReportError(e, null); }
    }

    /// <summary>Unloads every scene (used when the world shuts down).</summary>
    internal void UnloadAll()
    {
        foreach (var s in _loaded.ToArray()) Unload(s, raiseActiveChange: false);
        foreach (var root in Persistent.GetRootObjects()) _world.Lifecycle.DestroyNow(root);
    }
}
