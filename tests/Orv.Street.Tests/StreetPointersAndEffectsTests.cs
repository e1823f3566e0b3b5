/*
 * Checks pointers, hints, rim flashes, a grenade's smoke trail and a mission's title against a
 * running headless scene. Mission tests go through the local Mission helper, which binds text keys
 * in place of translations and returns as soon as the scenario graph is initialised, so an opening
 * cut-scene may still be playing. The local Teleport moves the player without running a frame, and
 * the tests then run as many as they need before looking. Many expected values describe one
 * moment, so the frame counts between steps are part of the check.
 */
using System.Globalization;
using System.Numerics;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Tutor;
using Orv.Core.Runtime.Utils;
using Orv.Core.Runtime.Utils.AnimationBehaviour;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.Tools.ArtTools;

namespace Orv.Street.Tests;

/// <summary>The first mission's pointers, the rim flash of hurt characters and the smoke behind a thrown grenade.</summary>
public sealed class StreetPointersAndEffectsTests
{
    /// <summary>
    /// Number text then reads the same whatever culture the machine is set to; xUnit runs the
    /// constructor before each test.
    /// </summary>
    public StreetPointersAndEffectsTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    private static StreetRig Mission(string scene)
    {
        var rig = new StreetRig(scene, bind: c => c.Bind<Orv.AddressablesSystem.Abstractions.ILocalizationService>().FromInstance(new Orv.Tests.Shared.UiServices.KeyTexts()));
        rig.Host.RunUntil(() => rig.World.FindObjectOfType<ScenarioSceneGraph>()?.Graph is { IsInitialized: true }, 600);
        return rig;
    }

    private static void Teleport(StreetRig rig, Vector3 to)
    {
        var point = rig.World.CreateObject("Teleport point");
        point.Transform.Position = to;
        ((Orv.Core.Runtime.Player.IMovable)rig.Player).TeleportTo(point.Transform);
    }

    [Fact]
    public void The_openings_pointers_show_the_way_and_each_goes_once_its_moment_has_passed()
    {
        using var rig = Mission(StreetMissionScenes.Opening.SceneName);
        rig.Host.RunFrames(60);
        var tutor = rig.World.FindObjectOfType<MoveTutor>()!;
        Assert.Equal(1f, tutor.CanvasGroup!.Alpha, 3);
        Assert.NotNull(tutor.SceneObject.GetComponent<ShinyEffectAnimator>()!.Tween);
        var typer = tutor.SceneObject.GetComponentInChildren<TextAppearSpeedAnimator>()!;
        // The light sweeping across the hint's pill passes under its words, never over them.
        var shine = tutor.SceneObject.GetComponent<ShineBand>()!.Band!.Transform;
        // Sibling order decides drawing order, lower first, and indexes compare only among
        // children of one parent, so the parent is checked before the index.
        Assert.Equal(tutor.Transform, shine.Parent);
        Assert.True(shine.SiblingIndex < typer.Transform.SiblingIndex, "the shine is drawn before the hint's text");
        rig.Host.RunUntil(() => typer.IsFinished, 300);
        var hint = rig.World.FindObjectOfType<Arrow>()!;
        Assert.Equal(0, hint.SpriteRenderer!.Color.A);
        var quest = rig.World.FindObjectOfType<ArrowMainQuest>()!;
        Assert.True(quest.Model!.ActiveSelf, "the arrow over the head points the way to the far end");
        var forward = Vector3.Transform(-Vector3.UnitZ, quest.Transform.Rotation);
        Assert.True(forward.Z > 0.9f, "it points up the street");
        Assert.NotEmpty(rig.World.FindObjectsOfType<RotationObj>());
        Assert.NotEmpty(rig.World.FindObjectsOfType<ArrowAnimator>());
        Assert.NotEmpty(rig.World.FindObjectsOfType<ScaleAnimationBehaviour>());
        Assert.NotEmpty(rig.World.FindObjectsOfType<MoveAnimationBehaviour>());

        // With the marked point in view the hint arrow shows over it; the ring punches once, with its sparks, when the
        // player gets there, and the move hint has gone.
        var punch = rig.World.FindObjectOfType<RankUpAnimator>()!;
        Teleport(rig, new Vector3(0f, 0f, 10f));
        rig.Host.RunFrames(30);
        Assert.True(hint.SpriteRenderer.Color.A > 200, "the hint arrow shows over the marked point");
        Assert.NotNull(hint.MoveTween);
        // At z = 10 the marked point is in view but not reached; the ring must still be at rest,
        // or the punch seen at z = 21 would prove nothing.
        Assert.Null(punch.Running);
        Teleport(rig, new Vector3(0f, 0f, 21f));
        rig.Host.RunFrames(3);
        Assert.NotNull(punch.Running);
        Assert.True(punch.particlesToPlay.Single()!.IsPlaying);
        rig.Host.RunFrames(30);
        Assert.False(tutor.SceneObject.ActiveSelf);

        // Near the far end the arrow over the head hides.
        Teleport(rig, new Vector3(0f, 0f, 56f));
        rig.Host.RunFrames(3);
        Assert.False(quest.Model.ActiveSelf);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Up_the_street_the_goals_arrow_the_arrow_over_the_head_and_the_name_plate_each_keep_their_own_place()
    {
        using var rig = Mission(StreetMissionScenes.Opening.SceneName);
        rig.Host.RunFrames(60);
        var quest = rig.World.FindObjectOfType<ArrowMainQuest>()!;
        var goal = rig.World.FindObjectOfType<Orv.ScenarioNodeGraph.Runtime.Goals.GoalTargetArrow>()!.Arrow!;
        Assert.True(quest.Model!.ActiveSelf);
        Assert.True(goal.SceneObject.ActiveSelf);
        var camera = RenderRegistry.Of(rig.World).MainCamera!;
        float ScreenY(Vector3 p) => camera.WorldToScreenPoint(p).Y;

        // Screen y counts down: the goal's arrow lies ahead, past the arrow over the head, which is past the plate.
        var goalNear = ScreenY(Vector3.Transform(new Vector3(0f, 0f, 6.4f), goal.LocalToWorldMatrix));
        // The arrow over the head is measured 0.8 either side of its centre along the street, so
        // that the near end of one shape is compared with the far end of the next, and not centre
        // with centre.
        var questFar = ScreenY(quest.Model.Transform.Position + new Vector3(0f, 0f, 0.8f));
        var questNear = ScreenY(quest.Model.Transform.Position - new Vector3(0f, 0f, 0.8f));
        var plateTop = ScreenY(rig.Player.PanelPoint!.Position) - 30f;
        Assert.True(goalNear < questFar, $"goal arrow {goalNear}, arrow over the head {questFar}");
        Assert.True(questNear < plateTop, $"arrow over the head {questNear}, plate {plateTop}");
    }

    [Fact]
    public void The_yard_pick_up_sways_a_chevron_over_each_bag()
    {
        using var rig = Mission(StreetMissionScenes.Loot.SceneName);
        var chevrons = rig.World.FindObjectsOfType<MoveArrow>();
        Assert.Equal(StreetMissionScenes.Loot.Pickups.Count, chevrons.Length);
        var at = chevrons[0].Transform.Position.X;
        rig.Host.RunFrames(20);
        Assert.NotEqual(at, chevrons[0].Transform.Position.X);
        Assert.Empty(rig.Errors);
    }

    private static Vector4 Rim(DamageRimFlash flash)
    {
        // The flash is read from the property block of the first renderer that is not null; the
        // others are not looked at. First throws if there is none.
        var block = new MaterialPropertyBlock();
        flash.TargetRenderers.First(r => r != null)!.GetPropertyBlock(block);
        return block.GetColor(DamageRimFlash.RimPropName);
    }

    [Fact]
    public void A_hurt_gang_member_enemy_or_player_flashes_red_at_the_rim_and_goes_back_to_black()
    {
        using var rig = Mission(StreetMissionScenes.Gauntlet.SceneName);
        rig.Host.RunFrames(5);
        var healths = new[]
        {
            rig.World.FindObjectOfType<Orv.Core.Runtime.CombatMob.Mob>()!.Health!,
            rig.World.FindObjectOfType<Orv.Core.Runtime.Enemies.Enemy>()!.Health!,
            rig.Player.PlayerHealth!,
        };
        foreach (var health in healths)
        {
            var flash = health.SceneObject.GetComponent<DamageRimFlash>()!;
            Assert.NotEmpty(flash.TargetRenderers);
            Assert.Equal(Vector4.Zero, Rim(flash));
            // Damage goes in by reference and may be changed on the way, so each character gets a
            // fresh one.
            var damage = new Damage { HitPoints = 1f };
            health.ApplyDamage(ref damage);
            rig.Host.RunFrames(3);
            Assert.True(Rim(flash).X > 1f, "the rim glows red");
            // Twenty-three frames after the hit, under 0.4 seconds, the rim must be back at
            // exactly zero, not just dim. The same check before the hit rules out a glow that was
            // there already.
            rig.Host.RunFrames(20);
            Assert.Equal(Vector4.Zero, Rim(flash));
        }
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_thrown_grenades_smoke_trail_is_whole_in_flight_and_thins_away_after_the_landing()
    {
        using var rig = new StreetRig();
        var host = rig.Host;
        // No throw takes place: the grenade is made from its template, and launch and impact are
        // called by hand, which fixes the frame at which the fade starts.
        var grenade = host.World.Instantiate(StreetCombatContent.Templates.Find(StreetCombatContent.Grenade)!, Vector3.Zero, Quaternion.Identity);
        var fade = grenade.GetComponent<TrailFadeOnImpact>()!;
        var trail = fade.Tweener!.Trail!;
        fade.OnLaunch(default);
        host.RunFrames(2);
        Assert.Equal(1f, trail.Opacity);
        fade.OnImpact(null);
        // Half the fade in frames: a fade of one second would give 30. The wide range around 0.5
        // leaves room for a fade that is not quite linear.
        host.RunFrames((int)(StreetArtEffects.TrailFadeSeconds * 60 / 2));
        Assert.InRange(trail.Opacity, 0.3f, 0.7f);
        // The cast to int drops fractions, so two halves can fall short: 0.35 seconds gives 10.5,
        // cut to 10, twice, which is 20 of 21 frames. The two extra frames make up for it.
        host.RunFrames((int)(StreetArtEffects.TrailFadeSeconds * 60 / 2) + 2);
        Assert.Equal(0f, trail.Opacity);
    }

    [Fact]
    public void The_missions_name_types_itself_in_and_its_pill_shines_once_the_hud_is_back_from_the_cut_scene()
    {
        using var rig = Mission(StreetMissionScenes.BossFight.SceneName);
        var shining = rig.World.FindObjectOfType<Shining>()!;
        // A scene may hold several shine bands, so the one wanted is picked by the image it
        // lights. Inactive objects are searched as well, because the HUD is away during the
        // cut-scene.
        var band = rig.World.FindObjectsOfType<ShineBand>(includeInactive: true).Single(b => b.Effect == shining.Image);
        var reveal = rig.World.FindObjectOfType<TextAppearAnimatorProgress>(includeInactive: true)!;
        var cutscene = rig.World.FindObjectsOfType<Orv.Engine.Sequencing.Cutscene>().Single(c => c.SceneObject.Name == StreetBossCutscenes.IntroName);
        rig.Host.RunFrames(5);
        // This needs the local Mission helper: StreetRig.Mission waits for cut-scenes to end, and
        // the state during the intro could not be seen.
        Assert.True(cutscene.IsPlaying);
        Assert.False(shining.IsShining, "no shine while the HUD is away");
        rig.Host.RunUntil(() => !cutscene.IsPlaying, 600);
        rig.Host.RunFrames(3);
        Assert.True(shining.IsShining);
        Assert.False(reveal.IsFinished, "the name is still typing itself in");
        var lit = false;
        for (var i = 0; i < 90; i++)
        {
            // The light passes by in a sweep, so a single look could miss it. Frames are run one
            // at a time for a second and a half, and lit stays true once the band has been seen
            // above three quarters of ShineBand.Alpha.
            rig.Host.RunFrames(1);
            lit |= band.Band!.Color.A > ShineBand.Alpha * 0.75f;
        }
        Assert.True(lit, "the light sweeps across the pill");
        Assert.True(reveal.IsFinished);
        Assert.Empty(rig.Errors);
    }
}
