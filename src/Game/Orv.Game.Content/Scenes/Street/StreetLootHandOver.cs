using Orv.Engine;
using Orv.MissionSystem.Abstractions;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// Puts a street scene's loot storage in the world's scene part once the scene is live, where it stands while the
/// scene is loaded: the mission's state readies it for the mission and the mission system pays from it.
/// </summary>
public sealed class StreetLootHandOver : Component
{
    public void Inject(ScenePart<ILootStorage> part, ILootStorage storage) => part.Set(storage, SceneObject.Scene);

    /// <summary>
    /// Adds the hand-over to <paramref name="scene"/>, whose container holds its loot storage. A world without the
    /// part (a street shown on its own) has nobody to take the storage and gets none.
    /// </summary>
    public static void AddTo(Scene scene)
    {
        if (scene.World.Container.HasBinding<ScenePart<ILootStorage>>())
            scene.CreateObject("LootHandOver").AddComponent<StreetLootHandOver>();
    }
}
