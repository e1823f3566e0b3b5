using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.ScenarioNodeGraph.Runtime;

/// <summary>
/// The scene component that brings a scenario graph to life. When it is enabled it restores the nodes' scene references
/// from the <see cref="ScenarioDataCache"/> on its object (after every open scene has loaded), runs
/// <see cref="BeforePrepareGraph"/>, prepares the graph with the scene's container and from then on advances it after
/// every other update of each frame. A failure is logged with the holder's object and leaves the graph unprepared (never
/// advanced). A graph prepares once; enabling the holder again does not prepare it again. The graph is disposed with
/// the holder.
/// </summary>
public abstract class BaseScenarioSceneGraph<T> : Component, IBaseScenarioSceneGraph where T : BaseScenarioGraph
{
    private bool _initialized;
    private bool _preparing;

    public T? Graph { get; set; }

    public BaseScenarioGraph? GraphBase => Graph;

    public bool IsInitialized => _initialized;

    protected override void OnEnable()
    {
        if (_initialized || _preparing) return;
        _ = RestoreGraphDataAndPrepare();
    }

    private async Task RestoreGraphDataAndPrepare()
    {
        if (Graph == null)
        {
            Debugger.LogError("Error: in '" + Name + "', can't RestoreGraphDataAndPrepare for graph == null", SceneObject);
            return;
        }
        _preparing = true;
        try
        {
            var cache = GetComponent<ScenarioDataCache>() ?? throw new InvalidOperationException("No ScenarioDataCache on " + Name);
            await cache.RestoreData(this);
            BeforePrepareGraph();
            Graph.Prepare(SceneObject.Scene?.Container ?? World.Container);
            _initialized = true;
        }
        catch (Exception exception)
        {
            Debugger.LogError(exception.Message + "\n" + exception.StackTrace, SceneObject);
        }
        finally
        {
            _preparing = false;
        }
    }

    protected abstract void BeforePrepareGraph();

    protected override void LateUpdate()
    {
        if (_initialized) Graph!.Update();
    }

    protected override void OnDestroy() => Graph?.Dispose();
}

/// <summary>Holds a street mission's graph.</summary>
public sealed class ScenarioSceneGraph : BaseScenarioSceneGraph<ScenarioGraph>
{
    protected override void BeforePrepareGraph()
    {
    }
}

/// <summary>Holds a small scene script; the per-scene overrides on its object apply before it is prepared.</summary>
public sealed class MiniScenarioSceneGraph : BaseScenarioSceneGraph<MiniScenarioGraph>
{
    protected override void BeforePrepareGraph() =>
        (GetComponent<MiniScenarioDataOverride>() ?? throw new InvalidOperationException("No MiniScenarioDataOverride on " + Name)).RestoreData();
}

/// <summary>Puts a graph from content into a scene: the holder, its scene data store and (mini graphs) its overrides.</summary>
public static class ScenarioGraphPlacement
{
    public const string ObjectName = "ScenarioGraph";

    /// <summary>Reads a graph file from the content catalogue; every error is logged. Null when there is no such file.</summary>
    public static LoadedGraph? Load(World world, string graphKey, Func<string, WeaponData?>? weapons = null)
    {
        var path = ScenarioGraphFile.PathOf(graphKey);
        var text = world.Catalogue.LoadTextResource(path);
        if (text == null)
        {
            Debugger.LogError("No scenario graph " + path);
            return null;
        }
        var errors = new List<GraphError>();
        var document = ScenarioGraphFile.Parse(path, text, errors);
        var loaded = document == null ? null : ScenarioGraphFile.Build(document, errors, weapons);
        foreach (var error in errors) Debugger.LogError(error.ToString());
        return loaded;
    }

    /// <summary>A holder for a loaded graph under <paramref name="parent"/> (or at the scene's root), with the graph's data of <paramref name="sceneName"/>.</summary>
    public static IBaseScenarioSceneGraph Place(Scene scene, LoadedGraph loaded, string sceneName, SceneObject? parent = null, Func<string, WeaponData?>? weapons = null,
        SceneComponentTypes? types = null)
    {
        var o = scene.CreateObject(ObjectName, parent);
        o.SetActive(false);
        var cache = o.AddComponent<ScenarioDataCache>();
        cache.Types = types ?? SceneComponentTypes.Default;
        cache.SetData(ScenarioGraphFile.SceneDataFor(loaded.Document, sceneName));
        IBaseScenarioSceneGraph holder;
        if (loaded.Graph is MiniScenarioGraph mini)
        {
            var errors = new List<GraphError>();
            var overrides = o.AddComponent<MiniScenarioDataOverride>();
            overrides.Overrides.AddRange(ScenarioGraphFile.OverridesFor(loaded, sceneName, errors, weapons));
            foreach (var error in errors) Debugger.LogError(error.ToString());
            holder = o.AddComponent(new MiniScenarioSceneGraph { Graph = mini });
        }
        else
        {
            var scenarioHolder = o.AddComponent(new ScenarioSceneGraph { Graph = (ScenarioGraph)loaded.Graph });
            // The HUD, the goal indication and the mobs-to-kill cache of the scene take the scene's graph from here.
            if (!scene.Container.HasBinding<ScenarioSceneGraph>()) scene.Container.BindInstance(scenarioHolder);
            holder = scenarioHolder;
        }
        o.SetActive(true);
        return holder;
    }
}
