using System.Numerics;

namespace Orv.Engine;

/// <summary>A set of root objects loaded together. Scenes are built in code by a <see cref="SceneDefinition"/>.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootList = new();
    private Container? _container;

    internal Scene(World world, string name, bool persistent)
    {
        World = world;
        Name = name;
        IsPersistent = persistent;
    }

    public World World { get; }

    public string Name { get; }

    /// <summary>True for the scene that holds the objects kept alive across scene loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>True once the scene is activated and until it is unloaded.</summary>
    public bool IsLoaded => IsLive;

    internal bool IsLive;

    internal bool Unloaded;

    /// <summary>The scene's container; a child of the world's container. Builders bind scene services here.</summary>
    public Container Container => _container ??= IsPersistent ? World.Container : World.Container.CreateChild("scene:" + Name);

    internal bool HasOwnContainer => _container != null && !IsPersistent;

    public int RootCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < RootList.Count; i++)
            {
                if (!RootList[i].SceneObject.DestroyedValue) n++;
            }
            return n;
        }
    }

    public SceneObject[] GetRootObjects()
    {
        var result = new List<SceneObject>(RootList.Count);
        GetRootObjects(result);
        return result.ToArray();
    }

    public void GetRootObjects(List<SceneObject> results)
    {
        for (var i = 0; i < RootList.Count; i++)
        {
            var o = RootList[i].SceneObject;
            if (!o.DestroyedValue) results.Add(o);
        }
    }

    /// <summary>Creates an object in this scene (a root unless <paramref name="parent"/> is given).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (Unloaded) throw new InvalidOperationException($"The scene '{Name}' has been unloaded.");
        World.ThrowIfNotMainThread();
        if (parent != null) return parent.CreateChild(name);
        var o = new SceneObject(World, name, this);
        RootList.Add(o.Transform);
        World.Lifecycle.ObjectCreated(o);
        return o;
    }

    /// <summary>Instantiates a template into this scene, at a world position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        World.InstantiateCore(template, position, rotation, parent?.Transform, this, null, worldSpace: true);

    public SceneObject Instantiate(Template template) =>
        World.InstantiateCore(template, Vector3.Zero, Quaternion.Identity, null, this, null, worldSpace: false);

    public override string ToString() => Name;
}

/// <summary>How a scene is built. The builder creates the scene's objects; they wake together when the scene activates.</summary>
public sealed class SceneDefinition
{
    private readonly Func<Scene, CancellationToken, Task> _build;

    public SceneDefinition(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = CheckName(name);
        _build = (s, _) => { build(s); return Task.CompletedTask; };
    }

    /// <summary>A builder that may await (for example content reads); it runs on the main thread.</summary>
    public SceneDefinition(string name, Func<Scene, CancellationToken, Task> buildAsync)
    {
        Name = CheckName(name);
        _build = buildAsync ?? throw new ArgumentNullException(nameof(buildAsync));
    }

    public string Name { get; }

    internal Task BuildAsync(Scene scene, CancellationToken ct) => _build(scene, ct);

    private static string CheckName(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A scene needs a name.", nameof(name));
        return name;
    }
}

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene (objects kept alive stay).</summary>
    Single,

    /// <summary>Adds the scene beside the loaded ones.</summary>
    Additive,
}

/// <summary>A scene load in progress: progress 0 to 0.9 while building, 0.9 while waiting for activation, 1 when done.</summary>
public sealed class SceneLoadOperation
{
    private readonly TaskCompletionSource<Scene> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneLoadOperation(SceneDefinition definition, LoadSceneMode mode, bool allowActivation)
    {
        Definition = definition;
        Mode = mode;
        AllowSceneActivation = allowActivation;
    }

    public SceneDefinition Definition { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>While false the built scene waits (progress 0.9) and is not activated.</summary>
    public bool AllowSceneActivation { get; set; }

    public float Progress { get; internal set; }

    /// <summary>The built scene's components were checked for their services.</summary>
    internal bool Checked;

    public bool IsDone { get; internal set; }

    public Exception? Error { get; internal set; }

    /// <summary>The scene being loaded (available once building has begun).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Completes with the activated scene, or fails with the builder's failure. Awaiting code resumes on the main thread.</summary>
    public Task<Scene> Task => _completion.Task;

    public System.Runtime.CompilerServices.TaskAwaiter<Scene> GetAwaiter() => _completion.Task.GetAwaiter();

    internal Task? BuildTask;

    internal bool Started;

    internal void Complete(Scene scene)
    {
        Progress = 1f;
        IsDone = true;
        _completion.TrySetResult(scene);
    }

    internal void Fail(Exception error)
    {
        Error = error;
        IsDone = true;
        _completion.TrySetException(error);
    }
}
