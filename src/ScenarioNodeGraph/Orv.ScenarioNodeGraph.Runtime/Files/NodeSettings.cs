using System.Collections.Concurrent;
using System.Reflection;
using Orv.Engine.NodeGraphs;
using Orv.ScenarioNodeGraph.Attributes;

namespace Orv.ScenarioNodeGraph.Runtime;

/// <summary>One setting of a node class: a field saved with the graph, and whether a scene may override it.</summary>
public sealed record NodeSetting(string Name, FieldInfo Field, bool Overridable)
{
    public Type Type => Field.FieldType;
}

/// <summary>
/// The settings of node classes: their fields marked <see cref="NodeSettingAttribute"/> (or
/// <see cref="ExposeAsParameterAttribute"/>, which makes one overridable), the class's own and its bases', found once
/// per class.
/// </summary>
public static class NodeSettings
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, NodeSetting>> Cache = new();

    public static IReadOnlyDictionary<string, NodeSetting> Of(Type type) => Cache.GetOrAdd(type, Build);

    /// <summary>The overridable setting of that name, or null.</summary>
    public static FieldInfo? FindOverridable(Type type, string name) =>
        Of(type).TryGetValue(name, out var setting) && setting.Overridable ? setting.Field : null;

    private static IReadOnlyDictionary<string, NodeSetting> Build(Type type)
    {
        var settings = new Dictionary<string, NodeSetting>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(Fields))
            {
                var overridable = field.IsDefined(typeof(ExposeAsParameterAttribute), false);
                if (!overridable && !field.IsDefined(typeof(NodeSettingAttribute), false)) continue;
                var setting = new NodeSetting(field.Name, field, overridable && !field.IsPublic);
                settings.TryAdd(field.Name, setting);
                foreach (var former in field.GetCustomAttributes<FormerlyNamedAttribute>(false)) settings.TryAdd(former.Name, setting);
            }
        }
        return settings;
    }
}
