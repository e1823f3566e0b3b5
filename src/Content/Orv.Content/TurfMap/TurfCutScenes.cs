/*
 * Assembles the map's two cut scenes in code and registers them with the cut-scene manager. Each
 * is a tree under the manager's object: a root with the scene component, a group of actors that
 * starts switched off, a pose for the camera shot and a timeline whose clips act on these objects.
 * The builders wire the finished parts into the scene component's properties, and both scenes
 * share the one map camera controller. The taxi's timeline also moves its actor and unlocks the
 * controller, while the attack's only shows its gang.
 */
using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Sequencing;
using Orv.LocalMapSystem.Runtime;
using Orv.LocalMapSystem.Runtime.Views.CutScene;

namespace Orv.Content.TurfMap;

/// <summary>The map's staged scenes: the taxi bringing the first resident, and the attack on the bar.</summary>
public static class TurfCutScenes
{
    public const string ResidentTaxi = "resident_taxi";
    public const string BarAttack = "bar_attack";

    /// <summary>
    /// Call once for each manager: nothing checks for scenes already added, so a second call would
    /// build and list both again under the same names.
    /// </summary>
    public static void Build(World world, KitMaterials kit, CutSceneOnMapManager manager, MapCameraController camera)
    {
        manager.CutScenes.Add(Taxi(world, kit, manager.SceneObject, camera));
        manager.CutScenes.Add(Attack(world, kit, manager.SceneObject, camera));
    }

    private static CutSceneResidentAppearByTaxi Taxi(World world, KitMaterials kit, SceneObject parent, MapCameraController camera)
    {
        var root = world.CreateObject("Taxi scene", parent);
        var scene = root.AddComponent<CutSceneResidentAppearByTaxi>();
        scene.CutSceneName = ResidentTaxi;
        scene.MapCameraController = camera;
        var set = world.CreateObject("Taxi set", root);
        // Keeps the parked taxi out of sight on the map. No clip below switches the set on; it is
        // handed over as MainObject.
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
        // Must equal the taxi's spawn point above, or the car would jump when the clip first
        // updates it.
        var start = new Vector3(-40f, 0, -2.2f);
        // Sets the position outright from t, so a skipped frame leaves no drift. At t = 0.5 Ease
        // gives 0.75, which puts the taxi at x = -13; from t = 1 it rests at x = -4, level with
        // the spot where the resident appears.
        timeline.AddTrack("Taxi", CutsceneTrackKind.Custom).Add(new CustomClip
        {
            Start = 0, Duration = 3f,
            Updated = (_, t) => taxi.Transform.Position = Vector3.Lerp(start, new Vector3(-4f, 0, -2.2f), Ease(t)),
        });
        // Starts 0.2 after the drive ends and before the camera clip runs out at 4, so the unlock
        // comes with the taxi at rest and the shot still on. Nothing else here calls
        // UnlockController.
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
        // Three attackers in a row at x = -24, -22.4 and -20.8, around the x = -22 line the camera
        // looks along.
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
        // Covers the same 0 to 3 span as the camera clip, so the gang, inactive until now, is
        // present for the whole shot.
        timeline.AddTrack("Attackers", CutsceneTrackKind.Activation).Add(new ActivationClip { Target = gang, Start = 0, Duration = 3f });
        scene.TimeLineAttack = timeline;
        return scene;
    }

    /// <summary>
    /// Quadratic ease-out: quick at first, slowing to a stop, so 0.25 gives 0.4375 and 0.5 gives
    /// 0.75. Clamping keeps the result within 0 to 1, so the taxi cannot overshoot either end.
    /// </summary>
    private static float Ease(float t) => 1f - (1f - Math.Clamp(t, 0f, 1f)) * (1f - Math.Clamp(t, 0f, 1f));
}
