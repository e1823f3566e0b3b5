using System.Numerics;
using Orv.Engine;

namespace Orv.Content.Scenes;

/// <summary>
/// The turf map, packaged scene number 1. For now it holds the ground, the map camera and a few placeholder
/// buildings: the outpost map fills it with the real turf.
/// </summary>
public static class TurfMapScene
{
    public const string Name = "TurfMap";
    public const int Number = 1;

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("TurfMap");
        var ground = scene.CreateObject("Ground", root);
        ground.Transform.LocalScale = new Vector3(60, 1, 60);
        var camera = scene.CreateObject("MapCamera", root);
        camera.Transform.LocalPosition = new Vector3(0, 22, -26);
        camera.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0.7f, 0);
        for (var i = 0; i < 4; i++)
        {
            var building = scene.CreateObject("Building " + (i + 1), root);
            building.Transform.LocalPosition = new Vector3(-12 + i * 8, 1.5f, 4 + (i % 2) * 6);
            building.Transform.LocalScale = new Vector3(4, 3 + i, 4);
        }
    }
}
