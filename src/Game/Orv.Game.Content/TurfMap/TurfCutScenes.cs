using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Sequencing;
using Orv.LocalMapSystem.Runtime;
using Orv.LocalMapSystem.Runtime.Views.CutScene;
using Orv.Cutscenes.Runtime;
using Orv.DialogueSystem.Runtime;
using Orv.Content.TurfMap;
using Orv.Game.Content.TurfMap;

namespace Orv.Game.Content.TurfMap;

/// <summary>The map's staged scenes: the taxi bringing the first resident, and the attack on the bar.</summary>
public static class TurfCutScenes
{
    public const string ResidentTaxi = "resident_taxi";
    public const string BarAttack = "bar_attack";
    public const string TurfArrival = "turf_arrival";
    public const string ArrivalBubbles = "turf_arrival_bubbles";

    /// <param name="obstacles">The boxes of the map's scenery, which the close-up shots keep out of their view.</param>
    /// <param name="movers">What moves about the map (its cars and birds): the close-up shots do not draw what of it
    /// passes between their camera and the people they show.</param>
    public static void Build(World world, KitMaterials kit, CutSceneOnMapManager manager, MapCameraController camera, IReadOnlyList<MeshBounds> obstacles,
        SceneObject movers, BubblesSystem? bubbles = null)
    {
        manager.CutScenes.Add(Taxi(world, kit, manager.SceneObject, camera));
        manager.CutScenes.Add(Attack(world, kit, manager.SceneObject, camera));
        manager.CutScenes.Add(Arrival(world, kit, manager.SceneObject, camera, obstacles, movers, bubbles));
    }

    /// <summary>
    /// The crew welcomes its boss back in front of the bar: the camera comes down the street to them, hand-held, while
    /// they speak in bubbles.
    /// </summary>
    /// <summary>How close to the crew the arrival's shot may come to see past the street's trees.</summary>
    private const float ArrivalNearest = 4f;

    /// <summary>Where the arrival's crew stands (Sam, then Lou) and where its shot starts and ends, from the bar's middle.</summary>
    public static readonly Vector3 SamFromBar = new(-0.6f, 0, -7.2f), LouFromBar = new(1.8f, 0, -7.6f);
    public static readonly Vector3 ShotStartFromBar = new(8f, 7f, -24f), ShotEndFromBar = new(3.5f, 3.2f, -15.5f);

    /// <summary>How far from the crew, and from the ground under the shot's sight lines to it, the map's trees stand: a
    /// trunk or a canopy there would stand in front of the crew or the bar behind them.</summary>
    public const float ArrivalTreeReach = 3.5f;

    /// <summary>Whether a tree at <paramref name="at"/> would stand among the arrival's crew or in its shot's view.</summary>
    public static bool InArrivalView(Vector3 at)
    {
        var bar = TurfMapLayout.PlotOf(2)!.Position;
        var ground = new Vector2(at.X, at.Z);
        foreach (var spot in new[] { SamFromBar, LouFromBar })
        foreach (var eye in new[] { ShotStartFromBar, ShotEndFromBar })
        {
            var from = new Vector2(bar.X + spot.X, bar.Z + spot.Z);
            var to = new Vector2(bar.X + eye.X, bar.Z + eye.Z);
            var along = to - from;
            var t = Math.Clamp(Vector2.Dot(ground - from, along) / along.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(ground, from + along * t) < ArrivalTreeReach) return true;
        }
        return false;
    }

    private static CutSceneTurfArrival Arrival(World world, KitMaterials kit, SceneObject parent, MapCameraController camera, IReadOnlyList<MeshBounds> obstacles,
        SceneObject movers, BubblesSystem? bubbles)
    {
        var root = world.CreateObject("Arrival scene", parent);
        var scene = root.AddComponent<CutSceneTurfArrival>();
        scene.CutSceneName = TurfArrival;
        scene.MapCameraController = camera;
        var crew = world.CreateObject("Arrival crew", root);
        // Sam stands clear of the pavement's bench, which ends 1 m short of the bar's middle.
        var bar = TurfMapLayout.PlotOf(2)!.Position;
        var sam = Characters.Spawn(world, kit, StreetPeople.Resident(1), bar + SamFromBar, 200f, crew);
        var lou = Characters.Spawn(world, kit, StreetPeople.Resident(3), bar + LouFromBar, 160f, crew);
        sam.RightArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -2.2f);
        if (bubbles != null)
        {
            Orv.Game.Content.GameUi.Story.StoryBubbles.Speaker(sam.Root, bubbles, "resident_sam");
            Orv.Game.Content.GameUi.Story.StoryBubbles.Speaker(lou.Root, bubbles, "bartender_lou");
        }
        crew.SetActive(false);
        scene.Crew = crew;

        var shot = world.CreateObject("Arrival shot", root);
        // The crew stands in front of the bar; the shot starts and ends where nothing of the street hides them.
        Vector3[] crewSpots = [sam.Root.Transform.Position, lou.Root.Transform.Position];
        var look = bar + new Vector3(0f, 1.4f, -7f);
        var from = CloseUpFraming.Clear(bar + ShotStartFromBar, look, crewSpots, obstacles, ArrivalNearest);
        var to = CloseUpFraming.Clear(bar + ShotEndFromBar, look, crewSpots, obstacles, ArrivalNearest);
        shot.Transform.Position = from;
        shot.Transform.LookAt(look);
        // The crew shows for the shot only: while it does, a car or a bird passing the lens is not drawn.
        var keeper = crew.AddComponent<CloseUpSightKeeper>();
        keeper.Eye = shot.Transform;
        keeper.Subjects = [sam.Root.Transform, lou.Root.Transform];
        keeper.Movers = movers;
        var timeline = world.CreateObject("Arrival timeline", root).AddComponent<Cutscene>();
        timeline.AddTrack("Camera", CutsceneTrackKind.Camera).Add(new CameraShotClip { Shot = new CameraShot { Pose = shot.Transform, FieldOfView = 38 }, Start = 0, Duration = 6.2f });
        timeline.AddTrack("Crew", CutsceneTrackKind.Activation).Add(new ActivationClip { Target = crew, Start = 0, Duration = 6.2f });
        // The camera glides in towards the crew and sways a little, as held by hand.
        var glide = new AnimateTransformLocal
        {
            Actor = shot, Start = 0f, Duration = 3.2f, BlendIn = 0f, BlendOut = 0f, Ease = Orv.Engine.Tweens.Ease.OutCubic, AnimateRotation = false,
            TargetPosition = to,
        };
        timeline.AddTrack("Glide", CutsceneTrackKind.Custom).Add(glide);
        var sway = new RotateNoise { Actor = shot, Start = 3.2f, Duration = 3f, BlendIn = 0.5f, BlendOut = 0.5f, Frequency = 0.6f, Amplitude = new Vector3(1.2f, 1.6f, 0f) };
        sway.OnCreated(new Random(11));
        timeline.AddTrack("Sway", CutsceneTrackKind.Custom).Add(sway);
        timeline.AddTrack("Look", CutsceneTrackKind.Custom).Add(new CustomClip
        {
            Start = 0f, Duration = 3.2f,
            Updated = (_, _) => shot.Transform.LookAt(look),
        });
        timeline.AddTrack("Bubbles", CutsceneTrackKind.Custom).Add(new CustomClip { Start = 1.4f, Duration = 0.05f, Entered = _ => bubbles?.PlayDialogue(ArrivalBubbles) });
        scene.Timeline = timeline;
        scene.Bubbles = bubbles;
        return scene;
    }

    private static CutSceneResidentAppearByTaxi Taxi(World world, KitMaterials kit, SceneObject parent, MapCameraController camera)
    {
        var root = world.CreateObject("Taxi scene", parent);
        var scene = root.AddComponent<CutSceneResidentAppearByTaxi>();
        scene.CutSceneName = ResidentTaxi;
        scene.MapCameraController = camera;
        var set = world.CreateObject("Taxi set", root);
        set.SetActive(false);
        var taxi = Vehicles.CarBody(kit, CarKind.Sedan, new Rgba(250, 200, 30)).Spawn(world, new Vector3(-40f, 0, -2.2f), 90, set);
        var spot = world.CreateObject("Resident appears", root);
        spot.Transform.Position = new Vector3(-4f, 0, -5.5f);
        scene.AppearResidentPoint = spot.Transform;
        scene.MainObject = set;

        var shot = world.CreateObject("Taxi shot", root);
        shot.Transform.Position = new Vector3(-16f, 9f, -22f);
        shot.Transform.LookAt(new Vector3(-6f, 0.5f, -2f));
        var timelineObject = world.CreateObject("Taxi timeline", root);
        var timeline = timelineObject.AddComponent<Cutscene>();
        timeline.AddTrack("Camera", CutsceneTrackKind.Camera).Add(new CameraShotClip { Shot = new CameraShot { Pose = shot.Transform, FieldOfView = 40 }, Start = 0, Duration = 4f });
        var start = new Vector3(-40f, 0, -2.2f);
        timeline.AddTrack("Taxi", CutsceneTrackKind.Custom).Add(new CustomClip
        {
            Start = 0, Duration = 3f,
            Updated = (_, t) => taxi.Transform.Position = Vector3.Lerp(start, new Vector3(-4f, 0, -2.2f), Ease(t)),
        });
        timeline.AddTrack("Hand over", CutsceneTrackKind.Custom).Add(new CustomClip { Start = 3.2f, Duration = 0.1f, Entered = _ => scene.UnlockController() });
        scene.TimeLineTaxi = timeline;
        return scene;
    }

    private static CutSceneBarAttack Attack(World world, KitMaterials kit, SceneObject parent, MapCameraController camera)
    {
        var root = world.CreateObject("Bar attack scene", parent);
        var scene = root.AddComponent<CutSceneBarAttack>();
        scene.CutSceneName = BarAttack;
        scene.MapCameraController = camera;
        var gang = world.CreateObject("Attackers", root);
        gang.SetActive(false);
        for (var i = 0; i < 3; i++)
            Characters.Spawn(world, kit, StreetPeople.GangMember(heavy: true), new Vector3(-24f + i * 1.6f, 0, 5.5f), 0, gang);
        scene.MainObject = gang;
        scene.ParentObject = root;
        var shot = world.CreateObject("Attack shot", root);
        shot.Transform.Position = new Vector3(-22f, 8f, -10f);
        shot.Transform.LookAt(new Vector3(-22f, 2f, 12f));
        var camObject = world.CreateObject("Attack cameras", root);
        camObject.SetActive(false);
        scene.CameraTimeLine = camObject;
        var timelineObject = world.CreateObject("Attack timeline", root);
        var timeline = timelineObject.AddComponent<Cutscene>();
        timeline.AddTrack("Camera", CutsceneTrackKind.Camera).Add(new CameraShotClip { Shot = new CameraShot { Pose = shot.Transform, FieldOfView = 44 }, Start = 0, Duration = 3f });
        timeline.AddTrack("Attackers", CutsceneTrackKind.Activation).Add(new ActivationClip { Target = gang, Start = 0, Duration = 3f });
        scene.TimeLineAttack = timeline;
        return scene;
    }

    private static float Ease(float t) => 1f - (1f - Math.Clamp(t, 0f, 1f)) * (1f - Math.Clamp(t, 0f, 1f));
}

/// <summary>The crew's welcome in front of the bar: the map camera rests while the scene's own shot plays.</summary>
public sealed class CutSceneTurfArrival : CutSceneBase
{
    public Cutscene? Timeline { get; set; }
    public SceneObject? Crew { get; set; }
    public BubblesSystem? Bubbles { get; set; }
    public Orv.LocalMapSystem.Abstractions.IMapCameraController? MapCameraController { get; set; }

    public override void PlayCutScene(Action? onFinish)
    {
        base.PlayCutScene(onFinish);
        MapCameraController?.DeactivateController();
        if (Timeline is not { } timeline)
        {
            Finish();
            return;
        }
        timeline.SceneObject.SetActive(true);
        OnStopped(timeline, Finish);
        timeline.Play();
    }

    private void Finish()
    {
        Bubbles?.KillAllDialogues();
        MapCameraController?.ActivateController();
        FinishCutScene();
    }
}
