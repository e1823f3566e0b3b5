using System.Numerics;
using Orv.Cameras.Abstractions;
using Orv.Combat.SkipCutscenes;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Sequencing;

namespace Orv.Content.Scenes.Street;

/// <summary>
/// The short cut-scenes a boss mission opens and closes with ("Cutscenes/BossIntro", "Cutscenes/BossOutro"): a camera
/// of their own, above every gameplay camera while the cut-scene plays, glides towards the boss waiting in the arena,
/// or at the end round the player standing over him. Each is skippable from the HUD's skip button, which speeds it to
/// its end at once. The mission's graph plays them and hides the HUD meanwhile.
/// </summary>
public static class StreetBossCutscenes
{
    public const string Root = "Cutscenes";
    public const string IntroName = "BossIntro";
    public const string OutroName = "BossOutro";
    public const float IntroSeconds = 3.5f;
    public const float OutroSeconds = 3f;

    /// <summary>Above the gameplay and goal cameras.</summary>
    public const int CameraPriority = CameraConstants.ACTIVE_CAMERA_PRIORITY + 10;

    /// <param name="at">Where the boss waits.</param>
    public static void Build(Scene scene, Vector3 at, Transform player)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(player);
        var root = scene.CreateObject(Root);
        // The boss faces down the arena (towards -z): the intro's camera comes in from there, low and to one side.
        var focus = at + new Vector3(0f, 1.5f, 0f);
        Make(root, IntroName, IntroSeconds, (shot, t) =>
        {
            var k = MathEx.Clamp01(t / IntroSeconds);
            k = 1f - (1f - k) * (1f - k) * (1f - k);
            shot.Position = Vector3.Lerp(at + new Vector3(7f, 3.6f, -10f), at + new Vector3(2.6f, 2f, -4.6f), k);
            shot.LookAt(focus);
        });
        Make(root, OutroName, OutroSeconds, (shot, t) =>
        {
            var centre = player.Position + new Vector3(0f, 1.2f, 0f);
            var heading = 0.6f + t / OutroSeconds * 0.9f;
            shot.Position = centre + new Vector3(MathF.Sin(heading) * 6f, 2.6f, -MathF.Cos(heading) * 6f);
            shot.LookAt(centre);
        });
    }

    private static void Make(SceneObject root, string name, float seconds, Action<Transform, float> move)
    {
        var o = root.CreateChild(name);
        var shot = o.CreateChild("Shot");
        var camera = shot.AddComponent<VirtualCamera>();
        camera.Priority = CameraPriority;
        camera.BlendIn = new CameraBlend(CameraBlendStyle.EaseInOut, 0.6f);
        shot.SetActive(false);
        var cutscene = o.AddComponent<Cutscene>();
        cutscene.AddTrack("Camera", CutsceneTrackKind.Activation).Add(new ActivationClip { Target = shot, Start = 0f, Duration = seconds });
        cutscene.AddTrack("Move", CutsceneTrackKind.Custom).Add(new CustomClip
        {
            Start = 0f, Duration = seconds,
            Entered = _ => move(shot.Transform, 0f),
            Updated = (_, t) => move(shot.Transform, t),
        });
        o.AddComponent<SequencerSkippableCutscene>();
    }
}
