namespace Orv.ScenarioNodeGraph.Attributes
{
    /// <summary>Marks a node setting that a scene may override for one placement of a mini graph.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class ExposeAsParameterAttribute : Attribute
    {
    }

    /// <summary>A node setting's earlier name: graph files saved under it still load into the setting.</summary>
    [AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
    public sealed class FormerlyNamedAttribute(string name) : Attribute
    {
        public string Name { get; } = name;
    }
}

namespace Orv.ScenarioNodeGraph.NavMeshAreaTools
{
    /// <summary>Marks an integer node setting as the index of a navigation area (graph authors pick it by the area's name).</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class NavMeshAreaAttribute : Attribute
    {
    }
}
