using Orv.Core.Runtime.Weapon;
using Orv.Engine;

namespace Orv.ScenarioNodeGraph.Runtime;

/// <summary>The scenes a graph's references may point into, by scene name.</summary>
public interface IScenePathIndex
{
    bool HasScene(string sceneName);

    /// <summary>Whether the scene has an object at the path (with <paramref name="lastIsPattern"/>, one whose name contains the last segment).</summary>
    bool HasObject(string sceneName, string path, bool lastIsPattern);
}

/// <summary>An index over built scenes (the street scenes as the game builds them).</summary>
public sealed class ScenePathIndex : IScenePathIndex
{
    private readonly Dictionary<string, Scene> _scenes = new(StringComparer.Ordinal);

    public ScenePathIndex(IEnumerable<(string Name, Scene Scene)> scenes)
    {
        foreach (var (name, scene) in scenes) _scenes[name] = scene;
    }

    public bool HasScene(string sceneName) => _scenes.ContainsKey(sceneName);

    public bool HasObject(string sceneName, string path, bool lastIsPattern) =>
        _scenes.TryGetValue(sceneName, out var scene) && ScenarioDataCacheUtils.TryFindObjectInScene(scene, path, lastIsPattern, out _);
}

/// <summary>
/// Checks a graph file whole: what reading and building it reports (unknown node class, setting or value, bad Guid,
/// dangling connection, wrong port type, a goal container naming no goal), then every scene's references (a node that
/// does not exist, a component type outside the allowed list, a path the scene does not have) and its overrides (only
/// overridable settings of a mini graph, with values of the setting's type). Each error names the file, node and field.
/// </summary>
public static class ScenarioGraphChecker
{
    /// <summary>The errors of a file; <paramref name="scenes"/> null leaves the scene names and paths unchecked.</summary>
    public static IReadOnlyList<GraphError> Check(string file, string text, IScenePathIndex? scenes, SceneComponentTypes? types = null,
        Func<string, WeaponData?>? weapons = null)
    {
        types ??= SceneComponentTypes.Default;
        var errors = new List<GraphError>();
        var document = ScenarioGraphFile.Parse(file, text, errors);
        if (document == null) return errors;
        var loaded = ScenarioGraphFile.Build(document, errors, weapons);
        foreach (var (sceneName, scene) in document.Scenes)
        {
            var knownScene = scenes == null || scenes.HasScene(sceneName);
            if (!knownScene) errors.Add(new GraphError(file, "-", "scenes." + sceneName, "unknown scene '" + sceneName + "'"));
            foreach (var (guid, references) in scene.References)
            {
                var label = loaded.Nodes.TryGetValue(guid, out var node) ? guid + " (" + node.Name + ")" : guid;
                var field = "scenes." + sceneName + ".references";
                if (node is not ISerializedNode)
                {
                    errors.Add(new GraphError(file, label, field, node == null ? "references of a node that does not exist" : node.Name + " takes no scene references"));
                    continue;
                }
                for (var i = 0; i < references.Count; i++)
                {
                    if (references[i] is not { } reference) continue;
                    var where = field + "[" + i + "]";
                    if (!types.TryGet(reference.Type, out _))
                    {
                        errors.Add(new GraphError(file, label, where, "unknown component type '" + reference.Type + "' (allowed: " + string.Join(", ", types.Names) + ")"));
                        continue;
                    }
                    if (scenes != null && knownScene
                        && !scenes.HasObject(sceneName, reference.Path, SceneComponentTypes.IsPatternNameComponentType(reference.Type)))
                        errors.Add(new GraphError(file, label, where, "unknown scene path '" + reference.Path + "' in scene " + sceneName));
                }
            }
            ScenarioGraphFile.OverridesFor(loaded, sceneName, errors, weapons);
        }
        loaded.Graph.Dispose();
        return errors;
    }
}
