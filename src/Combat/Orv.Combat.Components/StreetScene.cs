using Orv.Engine;

namespace Orv.Core.Abstractions;

/// <summary>
/// What a street-mission scene offers the modules that dress it while it is built: the scene, its container (bind
/// scene services there), the root that holds the actors, the player's object, and the named points of the layout
/// ("SpawnPoints/Enemy_1", "Markers/Arena", ...).
/// </summary>
public sealed class StreetSceneContext
{
    public StreetSceneContext(Scene scene, SceneObject actors, SceneObject player, IReadOnlyDictionary<string, Transform> points)
    {
        Scene = scene;
        Actors = actors;
        Player = player;
        Points = points;
    }

    public Scene Scene { get; }

    public string SceneName => Scene.Name;

    public Container Container => Scene.Container;

    public World World => Scene.World;

    /// <summary>The root of everything that moves (the player, mobs, drops).</summary>
    public SceneObject Actors { get; }

    public SceneObject Player { get; }

    public IReadOnlyDictionary<string, Transform> Points { get; }

    /// <summary>The named points whose name starts with <paramref name="prefix"/> ("SpawnPoints/Enemy_"), in layout order.</summary>
    public IEnumerable<Transform> PointsStartingWith(string prefix) => Points.Where(p => p.Key.StartsWith(prefix, StringComparison.Ordinal)).Select(p => p.Value);
}

/// <summary>
/// Adds something to street scenes as they are built (mobs, enemies, traffic, doors, a scenario graph): bind one in the
/// game's container; every street scene asks each bound dressing whether it dresses that scene.
/// </summary>
public interface IStreetSceneDressing
{
    bool Dresses(string sceneName);

    void Dress(StreetSceneContext context);
}
