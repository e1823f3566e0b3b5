using Orv.Engine;

namespace Orv.ScenarioNodeGraph.Runtime;

/// <summary>Reading a node's scene references back from the list the scene's data store hands it.</summary>
public static class SceneRefs
{
    /// <summary>Entry <paramref name="index"/> when it is a <typeparamref name="T"/>, else null (also past the end).</summary>
    public static T? At<T>(IReadOnlyList<object?>? list, int index) where T : class =>
        list != null && index >= 0 && index < list.Count ? list[index] as T : null;

    /// <summary>Fails the restore of the node when the list holds fewer than <paramref name="count"/> entries.</summary>
    public static void Require(IReadOnlyList<object?>? list, int count)
    {
        if (list == null || list.Count < count)
            throw new InvalidOperationException("Expected " + count + " scene references, got " + (list?.Count ?? 0));
    }

    /// <summary>The transforms of the objects (the references a node hands over for a list of transforms).</summary>
    public static IReadOnlyList<object?> Of<T>(IEnumerable<T?>? items) where T : class => items == null ? [] : items.Cast<object?>().ToList();

    /// <summary>The world position of a transform or of a component's object.</summary>
    public static System.Numerics.Vector3 PositionOf(object? reference) => reference switch
    {
        Transform t => t.Position,
        Component c => c.Transform.Position,
        _ => System.Numerics.Vector3.Zero,
    };
}
