using System.Reflection;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.ScenarioNodeGraph.Attributes;
using Orv.SimpleDebugger.Runtime;

namespace Orv.ScenarioNodeGraph.Runtime;

/// <summary>
/// One scene reference of a node: a component (or transform) given directly by the code that built the scene, or the
/// path of its object in the scene with the name of its type (from <see cref="SceneComponentTypes"/>).
/// </summary>
public readonly record struct NodeComponentReference(object? DirectReference, string ScenePath, string ComponentTypeName)
{
    public NodeComponentReference(object component, bool isExternal)
        : this(component, string.Empty, ComponentName(component))
    {
    }

    public static NodeComponentReference ByPath(string scenePath, string componentTypeName) => new(null, scenePath, componentTypeName);

    private static string ComponentName(object component) => component.GetType().Name;

    /// <summary>The component, or null (logged) when the reference cannot be resolved.</summary>
    public object? Resolve(World world, SceneComponentTypes types)
    {
        if (DirectReference != null) return DirectReference;
        if (string.IsNullOrEmpty(ScenePath) || string.IsNullOrEmpty(ComponentTypeName))
        {
            Debugger.LogError("Invalid reference\nScenePath: " + ScenePath + "\nComponentType: " + ComponentTypeName);
            return null;
        }
        var known = types.TryGet(ComponentTypeName, out var type);
        var sceneObject = ScenarioDataCacheUtils.FindObjectInScene(world, ScenePath, SceneComponentTypes.IsPatternNameComponentType(ComponentTypeName));
        if (sceneObject == null) return null;
        if (!known)
        {
            Debugger.LogError("Invalid type " + ComponentTypeName);
            return null;
        }
        return SceneComponentTypes.ComponentOf(sceneObject, type);
    }
}

/// <summary>The scene references of one node, under its Guid.</summary>
public sealed class ScenarioData
{
    public ScenarioData(string guid, IReadOnlyList<NodeComponentReference> references)
    {
        Guid = guid;
        References = references;
    }

    /// <summary>One direct reference per component, in the node's order.</summary>
    public ScenarioData(string guid, IEnumerable<object?> components)
        : this(guid, components.Select(c => c == null ? default : new NodeComponentReference(c, false)).ToArray())
    {
    }

    public string Guid { get; }

    public IReadOnlyList<NodeComponentReference> References { get; }

    /// <summary>One resolved component (or an empty slot) per reference.</summary>
    public IReadOnlyList<object?> GetRestoreData(World world, SceneComponentTypes types) =>
        References.Select(r => r.Resolve(world, types)).ToArray();
}

/// <summary>
/// The scene's store of the scene references of a graph's nodes, on the holder's object. Before the graph is prepared
/// it waits for the loaded scenes and hands each node its components (<see cref="RestoreData"/>).
/// </summary>
public sealed class ScenarioDataCache : Component
{
    private ScenarioData[] _miniScenarioData = [];

    public IReadOnlyList<ScenarioData> Data => _miniScenarioData;

    /// <summary>The types references may name; the default list unless set.</summary>
    public SceneComponentTypes Types { get; set; } = SceneComponentTypes.Default;

    public void SetData(IEnumerable<ScenarioData> data) => _miniScenarioData = data.ToArray();

    /// <summary>Waits until the open scenes are loaded, then hands every entry's components to its node.</summary>
    public async Task RestoreData(IBaseScenarioSceneGraph sceneGraph)
    {
        await ScenarioDataCacheUtils.WaitAllSceneLoaded(World);
        var graph = sceneGraph.GraphBase ?? throw new InvalidOperationException("Can't RestoreData for sceneGraph.GraphBase == null");
        foreach (var data in _miniScenarioData)
        {
            try
            {
                graph.ToDeserialize((data.Guid, data.GetRestoreData(World, Types)));
            }
            catch (Exception exception)
            {
                Debugger.LogError("Exception when deserializing " + data.Guid + ":\n" + exception.Message + "\n" + exception.StackTrace);
            }
        }
    }

    /// <summary>Fills the store from the graph's current references (one direct reference per component).</summary>
    public void CollectData(IBaseScenarioSceneGraph sceneGraph)
    {
        var graph = sceneGraph.GraphBase;
        if (graph == null) return;
        var list = new List<ScenarioData>();
        foreach (var (guid, components) in graph.ToSerialize())
        {
            if (components.Count == 0) continue;
            try
            {
                list.Add(new ScenarioData(guid, components));
            }
            catch (Exception exception)
            {
                Debugger.LogError("Exception when serializing " + guid + ":\n" + exception.Message + "\n" + exception.StackTrace);
            }
        }
        _miniScenarioData = list.ToArray();
    }
}

public static class ScenarioDataCacheUtils
{
    /// <summary>Waits, frame by frame, until every scene open now has loaded (scenes opened meanwhile are not waited for).</summary>
    public static async Task WaitAllSceneLoaded(World world)
    {
        var scenes = world.Scenes.LoadedScenes.ToArray();
        foreach (var scene in scenes)
        {
            while (!scene.IsLoaded) await world.NextFrame();
        }
    }

    /// <summary>The object at a scene path in the first open scene that has it, or null (logged).</summary>
    public static SceneObject? FindObjectInScene(World world, string path, bool objectNameIsPattern)
    {
        foreach (var scene in world.Scenes.LoadedScenes)
        {
            if (TryFindObjectInScene(scene, path, objectNameIsPattern, out var found)) return found;
        }
        if (TryFindObjectInScene(world.Scenes.Persistent, path, objectNameIsPattern, out var kept)) return kept;
        Debugger.Sink.Write(DebugLogLevel.Error, "Can't find game object with path " + path, null);
        return null;
    }

    /// <summary>
    /// Follows the path's segments from a root object of the scene through children (first match by name each time; the
    /// last segment, when it is a pattern, matches a name that contains it).
    /// </summary>
    public static bool TryFindObjectInScene(Scene scene, string path, bool objectNameIsPattern, out SceneObject? found)
    {
        found = null;
        var segments = path.Split('/');
        SceneObject? current = null;
        foreach (var root in scene.GetRootObjects())
        {
            if (root.Name != segments[0]) continue;
            current = root;
            break;
        }
        if (current == null) return false;
        for (var i = 1; i < segments.Length; i++)
        {
            var last = i == segments.Length - 1;
            SceneObject? next = null;
            for (var c = 0; c < current.ChildCount; c++)
            {
                var child = current.GetChild(c);
                if (child.Name == segments[i] || (last && objectNameIsPattern && child.Name.Contains(segments[i], StringComparison.Ordinal)))
                {
                    next = child;
                    break;
                }
            }
            if (next == null) return false;
            current = next;
        }
        found = current;
        return true;
    }

    /// <summary>The path of an object from its scene's root.</summary>
    public static string GetObjectScenePath(SceneObject? sceneObject)
    {
        if (sceneObject == null)
        {
            Debugger.Sink.Write(DebugLogLevel.Error, "Trying to pass null object to BuildObjectScenePath", null);
            throw new ArgumentNullException(nameof(sceneObject));
        }
        var names = new List<string>();
        for (var o = sceneObject; o != null; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}

public enum NodeParamType
{
    String = 0,
    Int = 1,
    Float = 2,
    Bool = 3,
    Enum = 4,
    Weapon = 5,
}

/// <summary>One per-scene value of an overridable node setting; only the value of <see cref="ParamType"/> is used.</summary>
public readonly record struct NodeFieldOverride(string Guid, string FieldName, NodeParamType ParamType, string? StringValue = null, int IntValue = 0,
    float FloatValue = 0f, bool BoolValue = false, WeaponData? WeaponDataValue = null);

/// <summary>
/// The per-scene values of a mini graph's overridable settings (those marked <see cref="ExposeAsParameterAttribute"/>),
/// applied after the scene references are restored and before the graph is prepared. A bad override is logged and
/// skipped; the others still apply.
/// </summary>
public sealed class MiniScenarioDataOverride : Component
{
    private readonly List<NodeFieldOverride> _overrides = new();

    public List<NodeFieldOverride> Overrides => _overrides;

    public void RestoreData() => RestoreData(GetComponent<MiniScenarioSceneGraph>()?.GraphBase, _overrides, SceneObject);

    public static void RestoreData(BaseScenarioGraph? graph, IEnumerable<NodeFieldOverride> overrides, SceneObject? context)
    {
        if (graph == null) return;
        foreach (var o in overrides)
        {
            if (string.IsNullOrEmpty(o.Guid) || string.IsNullOrEmpty(o.FieldName)) continue;
            if (graph.GetNodeByGuid(o.Guid) is not { } node)
            {
                Debugger.LogError("Can't find node with guid " + o.Guid, context);
                continue;
            }
            var field = NodeSettings.FindOverridable(node.GetType(), o.FieldName);
            if (field == null)
            {
                Debugger.LogError("Can't find field " + o.FieldName + " in node " + o.Guid, context);
                continue;
            }
            if (!TryValue(o, field.FieldType, out var value, out var suffix))
            {
                if (suffix == null)
                {
                    Debugger.LogError(string.Format("Unknown param type {0}", (int)o.ParamType), context);
                    continue;
                }
                Debugger.LogError("Type mismatch: field '" + o.FieldName + "' is " + field.FieldType.Name + suffix, context);
            }
            if (value != null ? !field.FieldType.IsInstanceOfType(value) : field.FieldType.IsValueType)
            {
                // The setting cannot hold the value (a mismatch): only this override is skipped.
                continue;
            }
            field.SetValue(node, value);
        }
    }

    private static bool TryValue(NodeFieldOverride o, Type fieldType, out object? value, out string? mismatchSuffix)
    {
        mismatchSuffix = null;
        switch (o.ParamType)
        {
            case NodeParamType.String:
                return Check(fieldType == typeof(string), o.StringValue ?? string.Empty, string.Empty, ", not string", out value, out mismatchSuffix);
            case NodeParamType.Int:
                return Check(fieldType == typeof(int), o.IntValue, 0, ", not int", out value, out mismatchSuffix);
            case NodeParamType.Float:
                return Check(fieldType == typeof(float), o.FloatValue, 0f, ", not float", out value, out mismatchSuffix);
            case NodeParamType.Bool:
                return Check(fieldType == typeof(bool), o.BoolValue, false, ", not bool", out value, out mismatchSuffix);
            case NodeParamType.Enum:
                if (fieldType.IsEnum)
                {
                    value = Enum.ToObject(fieldType, o.IntValue);
                    return true;
                }
                value = 0;
                mismatchSuffix = ", not enum";
                return false;
            case NodeParamType.Weapon:
                return Check(fieldType == typeof(WeaponData), o.WeaponDataValue, null, ", not WeaponData", out value, out mismatchSuffix);
            default:
                value = null;
                return false;
        }
    }

    private static bool Check(bool matches, object? good, object? fallback, string suffix, out object? value, out string? mismatchSuffix)
    {
        value = matches ? good : fallback;
        mismatchSuffix = matches ? null : suffix;
        return matches;
    }
}
