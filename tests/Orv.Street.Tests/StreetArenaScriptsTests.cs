using System.Globalization;
using System.Numerics;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Abstractions;
using Orv.Core.Runtime;
using Orv.Core.Runtime.Enemies;
using Orv.Core.Runtime.Enemies.Bosses;
using Orv.Core.Runtime.Managers;
using Orv.Core.Runtime.Utils;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Sequencing;
using Orv.ScenarioNodeGraph.Runtime;

namespace Orv.Street.Tests;

/// <summary>The fight scripts the street missions place: the gun shop yard's arena, camera and fire, the gauntlet's pointers, hint and exit light.</summary>
public sealed class StreetArenaScriptsTests
{
    public StreetArenaScriptsTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    private static StreetRig Mission(string scene) => StreetRig.Mission(scene);

    private static void Teleport(StreetRig rig, Vector3 to) => rig.Teleport(to);

    private static SceneObject Scripts(StreetRig rig, string name) =>
        rig.World.Scenes.ActiveScene.GetRootObjects().Single(o => o.Name == StreetArenaScripts.Root).Find(name)!;

    private static bool Live(StreetRig rig, string camera) => Scripts(rig, camera).GetComponent<VirtualCamera>()!.IsLive;

    [Fact]
    public void The_gun_shop_yard_pulls_the_camera_back_at_the_gate_closes_the_tape_behind_the_player_and_opens_it_when_both_groups_are_down()
    {
        using var rig = Mission(StreetMissionScenes.BossFight.SceneName);
        var tape = Scripts(rig, "ArenaTape");
        var edge = Scripts(rig, "ArenaEdge");
        var area = Scripts(rig, "FixCameraArea").GetComponent<FixCameraArea>()!;

        // At the gate: the wide view and the arena's edge lit; the tape is down.
        Teleport(rig, new Vector3(0f, 0f, -12f));
        Assert.True(Live(rig, "GateCamera"));
        Assert.True(edge.ActiveSelf);
        Assert.False(tape.ActiveSelf);

        // Across the edge: the tape closes, the edge goes out, the boss camera shows for four seconds, then the pinned view.
        Teleport(rig, new Vector3(0f, 0f, -5f));
        Assert.True(area.IsEntered);
        Assert.True(tape.ActiveSelf);
        Assert.False(edge.ActiveSelf);
        Assert.True(Live(rig, "BossCamera"));
        rig.Host.RunFrames(60 * 4 + 10);
        Assert.False(Scripts(rig, "BossCamera").ActiveSelf);
        Assert.True(Live(rig, "ArenaCamera"));

        // Back towards the gate: the tape holds the player on the arena's side.
        Teleport(rig, new Vector3(3f, 0f, -12f));
        Assert.True(rig.Player.Transform.Position.Z >= StreetArenaScripts.YardArenaEdge, "the player was let through the tape");

        // The bat man down, the boss standing: still closed; both down: the tape opens and the camera is the player's again.
        var bat = rig.World.FindObjectsOfType<Enemy>().Single(e => e.SceneObject.Name == "Bat_1");
        bat.ApplyDamage(new Damage { HitPoints = 100_000f });
        rig.Host.RunFrames(5);
        Assert.True(tape.ActiveSelf);
        rig.World.FindObjectOfType<BeholderBoss>()!.ApplyDamage(new Damage { HitPoints = 100_000f });
        rig.Host.RunFrames(5);
        Assert.True(area.SpawnersAreDone);
        Assert.False(tape.ActiveSelf);
        Assert.False(Scripts(rig, "ArenaCamera").ActiveSelf);
        Assert.Empty(rig.Errors);
    }

    /// <summary>The look at the boss as the tape closes keeps the player in the picture, however far into the arena
    /// the player walks from the boss meanwhile.</summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(-3f, 13f)]
    [InlineData(12f, 9f)]
    public void The_look_at_the_boss_keeps_the_player_in_the_picture(float x, float z)
    {
        using var rig = Mission(StreetMissionScenes.BossFight.SceneName);
        var boss = rig.World.FindObjectOfType<BeholderBoss>()!;
        Teleport(rig, new Vector3(0f, 0f, -5f));
        Assert.True(Live(rig, "BossCamera"));
        Teleport(rig, new Vector3(x, 0f, z));
        rig.Host.RunFrames(60);
        Assert.True(Live(rig, "BossCamera"));
        var camera = RenderRegistry.Of(rig.World).MainCamera!;
        Assert.True(Orv.Combat.Mob.Reactors.MobContextExtensions.IsInViewport(camera, rig.Player.Transform.Position), "the player is out of the picture");
        Assert.True(Orv.Combat.Mob.Reactors.MobContextExtensions.IsInViewport(camera, boss.Transform.Position), "the boss is out of the picture");
        // Nor under the boss's bar and the goal list across the top of the HUD, head and name plate included.
        var head = camera.WorldToViewportPoint(rig.Player.Transform.Position + new Vector3(0f, 2.2f, 0f));
        Assert.True(head.Y < 0.78f, $"the player's head is at {head.Y:F2} of the picture's height, under the HUD's top");
        Assert.Empty(rig.Errors);
    }

    /// <summary>In a boss mission the "Blocked! Go around." hint stands under the boss's bar, not behind it.</summary>
    [Fact]
    public void The_blocked_hint_stands_under_the_bosss_bar()
    {
        using var rig = Mission(StreetMissionScenes.BossFight.SceneName);
        var ui = Orv.Engine.Ui.UiSystem.Of(rig.World);
        Orv.Engine.Ui.RectF Screen(SceneObject o)
        {
            var rect = o.GetComponent<Orv.Engine.Ui.RectTransform>()!;
            Assert.True(ui.LocalToScreen(rect, new System.Numerics.Vector2(rect.Rect.XMin, rect.Rect.YMin), out var a));
            Assert.True(ui.LocalToScreen(rect, new System.Numerics.Vector2(rect.Rect.XMax, rect.Rect.YMax), out var b));
            return Orv.Engine.Ui.RectF.FromMinMax(System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
        }
        var objects = rig.World.FindObjectsOfType<Orv.Engine.Ui.RectTransform>(includeInactive: true).Select(r => r.SceneObject).ToList();
        var plate = Screen(objects.Single(o => o.Name == "BossPlate"));
        var hint = Screen(objects.Single(o => o.Name == "BlockedHint"));
        Assert.False(hint.Overlaps(plate), $"the hint ({hint.YMin:F0} to {hint.YMax:F0} px) runs behind the bar ({plate.YMin:F0} to {plate.YMax:F0} px)");
    }

    [Fact]
    public void The_bosss_call_for_the_air_strike_shakes_the_camera_and_the_fire_by_the_arena_crackles_where_it_burns()
    {
        using var rig = Mission(StreetMissionScenes.BossFight.SceneName);
        var shakes = rig.World.FindObjectOfType<CameraShakingManager>()!;
        var sources = new List<SceneObject>();
        shakes.ImpulseEmitted += s => sources.Add(s.SceneObject);
        var boss = rig.World.FindObjectOfType<BeholderBoss>()!;
        boss.SecondAttack();
        rig.Host.RunUntil(() => sources.Count > 0, 120);
        Assert.Contains(sources, s => s.Name == "AirStrikeShake" && s.Parent == boss.SceneObject);

        var fire = Scripts(rig, "FireBarrel").GetComponent<LoopSfx>()!;
        // The test's sounds are loaded after the scene was built (the game's at its start): the drum is lit again.
        fire.SceneObject.SetActive(false);
        fire.SceneObject.SetActive(true);
        Assert.True(fire.Instance is { IsPlaying: true });
        Assert.Same(fire.Transform, fire.Instance!.AttachedTo);
        Assert.True(fire.Instance.Description.Loop && fire.Instance.Description.Is3D);
        var instance = fire.Instance;
        fire.SceneObject.SetActive(false);
        Assert.Null(fire.Instance);
        Assert.False(instance.IsValid);
    }

    [Fact]
    public void The_gauntlets_shooters_are_marked_the_first_fight_shows_the_hint_and_the_exit_light_turns_green_once_they_are_down()
    {
        using var rig = Mission(StreetMissionScenes.Gauntlet.SceneName);
        var shooters = rig.World.Scenes.ActiveScene.GetRootObjects().Single(o => o.Name == "Actors").Find(StreetMissionSetup.EnemiesRoot)!.GetComponent<EnemySpawner>()!;
        Assert.Equal(2, shooters.Enemies.Count);
        foreach (var enemy in shooters.Enemies) Assert.True(enemy.ArrowPointerObject!.ActiveSelf, enemy.SceneObject.Name + " is not marked");
        var arrow = shooters.Enemies[0].ArrowPointerObject!.GetComponent<ArrowPointer>()!.AnimatedTransform!;
        var ring = shooters.Enemies[0].ArrowPointerObject!.GetComponent<EnemyPointer>()!.PointerTransform!;
        var (height, turn) = (arrow.LocalPosition.Y, ring.LocalRotation);
        rig.Host.RunFrames(20);
        Assert.NotEqual(height, arrow.LocalPosition.Y);
        Assert.NotEqual(turn, ring.LocalRotation);

        var hint = rig.World.FindObjectOfType<HelpHint>()!.Bubble!;
        Assert.False(hint.ActiveSelf);
        Teleport(rig, new Vector3(0f, 0f, 8f));
        Assert.True(hint.ActiveSelf);
        // Opaque and edged, over the street's glowing signs.
        var faces = hint.GetComponentsInChildren<Orv.Engine.Ui.Image>();
        Assert.Contains(faces, i => i.Color.Equals(StreetArenaScripts.HintFill) && i.Color.A >= 1f);
        Assert.Contains(faces, i => i.Color.Equals(Orv.Content.GameUi.Hud.HudArt.Border));
        Teleport(rig, new Vector3(0f, 0f, 24f));
        Assert.False(hint.ActiveSelf);

        var red = Scripts(rig, "ExitSignal/Red");
        var green = Scripts(rig, "ExitSignal/Green");
        shooters.Enemies[0].ApplyDamage(new Damage { HitPoints = 100_000f });
        rig.Host.RunFrames(3);
        Assert.False(shooters.Enemies[0].ArrowPointerObject!.ActiveSelf);
        Assert.True(red.ActiveSelf);
        shooters.Enemies[1].ApplyDamage(new Damage { HitPoints = 100_000f });
        rig.Host.RunFrames(3);
        Assert.False(red.ActiveSelf);
        Assert.True(green.ActiveSelf);
        Assert.Empty(rig.Errors);
    }
    [Theory]
    [InlineData("Walk up to them: your gun aims and fires by itself")]
    [InlineData("Подойди ближе: оружие само целится и стреляет")]
    [InlineData("Walk up to them")]
    public void The_gauntlets_hint_pill_takes_its_texts_size_in_even_lines_with_no_word_left_alone(string text)
    {
        using var rig = Mission(StreetMissionScenes.Gauntlet.SceneName);
        var bubble = rig.World.FindObjectOfType<HelpHint>()!.Bubble!;
        Teleport(rig, new Vector3(0f, 0f, 8f));
        var label = bubble.Find("Text")!.GetComponent<Orv.Engine.Ui.Label>()!;
        label.Text = text;
        rig.Host.RunFrames(2);

        var pill = bubble.GetComponent<Orv.Engine.Ui.RectTransform>()!.Rect;
        var box = label.RectTransform.Rect;
        var layout = label.Layout;
        // The text fits its box at its own size, the box fits the pill, and neither runs wider than the hint may.
        Assert.Equal(21f, label.FontSizeUsed);
        Assert.True(layout.Width <= box.Width + 0.01f && layout.Height <= box.Height + 0.01f, $"{layout.Width}x{layout.Height} in {box.Width}x{box.Height}");
        Assert.True(box.Width < pill.Width && box.Height <= pill.Height, $"{box.Width}x{box.Height} on {pill.Width}x{pill.Height}");
        Assert.True(box.Width <= StreetArenaScripts.HintTextWidth + 4f, $"{box.Width} wide");
        // The pill hugs its text rather than keep a fixed width.
        Assert.InRange(pill.Width - layout.Width, 0f, 60f);
        var plain = label.PlainText;
        if (layout.LineCount > 1)
            foreach (var line in layout.Lines)
                Assert.True(plain[line.Start..line.End].Split(' ', StringSplitOptions.RemoveEmptyEntries).Length >= 2,
                    $"\"{plain[line.Start..line.End]}\" stands alone");
        else
            Assert.True(layout.Width <= StreetArenaScripts.HintTextWidth);
    }
}
