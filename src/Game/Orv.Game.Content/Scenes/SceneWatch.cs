using Orv.Engine;

namespace Orv.Game.Content.Scenes;

/// <summary>
/// How unattended runs (the bot, the screenshot tour, the tests' walks), which watch a world from outside its scenes,
/// reach what the scenes hold: what a scene's builder handed over in the scene's container, and the world's rosters
/// of the kinds there are many of. Only loaded scenes count: a scene still being built, or held before its
/// activation, shows nothing yet.
/// </summary>
public static class SceneWatch
{
    /// <summary>What the first loaded scene binding a <typeparamref name="T"/> was handed by its builder; null when none does.</summary>
    public static T? Handed<T>(World world) where T : class
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var scene in world.Scenes.LoadedScenes)
        {
            if (scene.Container.TryResolve<T>(out var found)) return found;
        }
        return null;
    }

    /// <summary>The components of <typeparamref name="T"/> active in the loaded scenes, in the order they joined the world.</summary>
    public static IEnumerable<T> Active<T>(World world) where T : Component
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var c in world.Container.Resolve<SceneRoster<T>>().Active)
        {
            if (c.SceneObject.InPlay) yield return c;
        }
    }
}
