using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;

namespace Orv.Content.Scenes.Battle;

/// <summary>The scene squad battles are played in: a camera, a light and the plain live battle view.</summary>
public static class BattleArenaScene
{
    public const string Name = "BattleArena";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("BattleCamera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 18, -16);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>().ClearColor = new Rgba(46, 52, 64);

        var root = scene.CreateObject("BattleView");
        root.AddComponent<RectTransform>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1920, 1080);
        root.AddComponent<Canvas>().SortingOrder = 5;
        root.AddComponent<PlainBattleView>();
    }
}
