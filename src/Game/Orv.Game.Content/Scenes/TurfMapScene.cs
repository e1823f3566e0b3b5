using Orv.Content.TurfMap;
using Orv.Game.Content.TurfMap;
using Orv.Engine;

namespace Orv.Game.Content.Scenes;

/// <summary>
/// The turf map, packaged scene number 1: the outpost's district drawn from the player's buildings (see
/// <see cref="TurfMapBuilder"/>).
/// </summary>
public static class TurfMapScene
{
    public const string Name = "TurfMap";
    public const int Number = 1;

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(Scene scene)
    {
        TurfMapBuilder.Build(scene);
        Orv.WebService.Runtime.DynamicResolutionComponent.AddTo(scene);
        Orv.Game.Content.GameUi.Hud.TurfMapHudTemplates.Instantiate(scene);
        Orv.AudioSystem.Runtime.LocationSoundStartup.AddTo(scene, Orv.AudioSystem.Abstractions.SoundIds.Music.Turf);
    }
}
