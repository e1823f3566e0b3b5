using System.Globalization;
using Orv.Combat.SkipCutscenes;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Enemies;
using Orv.Engine;
using Orv.Engine.Sequencing;
using Orv.Engine.Ui;
using Orv.ScenarioNodeGraph.Runtime;

namespace Orv.Street.Tests;

/// <summary>The boss missions' opening and closing cut-scenes, played with the HUD put away (the opening paused on the boss for a beat) and skipped from the HUD's skip button.</summary>
public sealed class StreetBossCutsceneTests
{
    public StreetBossCutsceneTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    private sealed class Mission : IDisposable
    {
        public Mission(string scene, IReadOnlyDictionary<string, string>? texts = null)
        {
            Rig = new StreetRig(scene, bind: c => c.Bind<Orv.AddressablesSystem.Abstractions.ILocalizationService>().FromInstance(new Orv.Tests.Shared.UiServices.KeyTexts(texts)));
            Rig.Host.RunUntil(() => Rig.World.FindObjectOfType<ScenarioSceneGraph>()?.Graph is { IsInitialized: true }, 600);
            Rig.Host.RunFrames(5);
            Graph = Rig.World.FindObjectOfType<ScenarioSceneGraph>()!.Graph!;
            Intro = Cutscene(StreetBossCutscenes.IntroName);
            Outro = Cutscene(StreetBossCutscenes.OutroName);
            Hud = Rig.World.FindObjectOfType<DirectControlMissionHud>(includeInactive: true)!;
            Skip = Rig.World.FindObjectOfType<CombatHubCutsceneSkipButton>(includeInactive: true)!.Button!;
            Boss = Rig.World.FindObjectsOfType<Enemy>().Single(e => e.IsItBoss());
            BossPlace = Boss.Transform.Position;
            BossBar = Rig.World.FindObjectOfType<BossHealthBar>()!.GetComponent<CanvasGroup>()!;
        }

        /// <summary>The boss's bar across the top of the HUD.</summary>
        public CanvasGroup BossBar { get; }

        public Enemy Boss { get; }
        /// <summary>Where the boss waited as the mission opened.</summary>
        public System.Numerics.Vector3 BossPlace { get; }

        public StreetRig Rig { get; }
        public ScenarioGraph Graph { get; }
        public Cutscene Intro { get; }
        public Cutscene Outro { get; }
        public DirectControlMissionHud Hud { get; }
        public Button Skip { get; }

        private Cutscene Cutscene(string name) =>
            Rig.World.FindObjectsOfType<Cutscene>(includeInactive: true).Single(c => c.SceneObject.Name == name);

        /// <summary>Presses and releases the skip button where it shows on the screen, as a player taps it.</summary>
        public void TapSkip()
        {
            var ui = UiSystem.Of(Rig.World);
            var rect = Skip.GetComponent<RectTransform>()!;
            Assert.True(ui.LocalToScreen(rect, rect.Rect.Center, out var at));
            Rig.Input.MoveTo(at);
            Rig.Host.RunFrames(2);
            Rig.Input.Press();
            Rig.Host.RunFrames(2);
            Rig.Input.Release();
        }

        public void Dispose() => Rig.Dispose();
    }

    private static void AssertPlaying(Mission m, Cutscene cutscene)
    {
        Assert.True(cutscene.IsPlaying);
        Assert.True(cutscene.SceneObject.GetComponentsInChildren<Orv.Engine.Rendering.VirtualCamera>(true).Single().IsLive, "the cut-scene's camera shows it");
        Assert.False(m.Hud.IsActive, "the HUD is put away");
        Assert.True(m.Skip.SceneObject.ActiveInHierarchy, "the skip button shows");
        Assert.True(m.Rig.Player.MoveController!.DeactivationCount > 0, "the player stands");
        AssertControls(m, shown: false);
    }

    /// <summary>The joysticks and the weapon switch show and take touches exactly while the HUD does.</summary>
    private static void AssertControls(Mission m, bool shown)
    {
        Assert.Equal(2, m.Hud.Controls.Count);
        foreach (var group in m.Hud.Controls)
        {
            Assert.Equal(shown ? 1f : 0f, group.Alpha);
            Assert.Equal(shown, group.BlocksRaycasts);
            Assert.Equal(shown, group.Interactable);
        }
    }

    /// <summary>The boss stands where he waited, held, through the whole intro.</summary>
    private static void AssertBossHeld(Mission m)
    {
        Assert.True(m.Boss.IsHeld);
        Assert.True(System.Numerics.Vector3.Distance(m.BossPlace, m.Boss.Transform.Position) < 0.01f, "the boss keeps his place");
        Assert.Equal(0f, m.BossBar.Alpha);
    }

    private static void AssertFight(Mission m)
    {
        Assert.False(m.Intro.IsPlaying);
        Assert.True(m.Hud.IsActive, "the HUD is back");
        Assert.False(m.Skip.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, m.Rig.Player.MoveController!.DeactivationCount);
        Assert.False(m.Graph.GoalSystem!.IsEnded);
        AssertControls(m, shown: true);
        Assert.False(m.Boss.IsHeld, "the boss is let go as the fight starts");
        Assert.Equal(1f, m.BossBar.Alpha);
    }

    [Fact]
    public void The_skip_button_ends_the_opening_cut_scene_at_once_and_the_fight_starts()
    {
        using var m = new Mission(StreetBossMissions.ChargerFight.SceneName);
        var paused = 0;
        m.Intro.MessageSent += (message, _) => { if (message == Cutscene.PausedMessage) paused++; };
        AssertPlaying(m, m.Intro);
        m.TapSkip();
        m.Rig.Host.RunFrames(3);
        AssertFight(m);
        Assert.True(m.Intro.GetComponent<SequencerSkippableCutscene>()!.IsSkipped());
        // Sped through, it passed its hold without stopping there.
        Assert.Equal(0, paused);
        Assert.False(m.Intro.IsPaused);
    }

    /// <summary>How long the boss missions' graphs hold the intro paused on the boss.</summary>
    private const float HoldSeconds = 0.4f;

    public static TheoryData<string> Missions() => new() { StreetBossMissions.ChargerFight.SceneName, StreetBossMissions.JumpFight.SceneName, StreetMissionScenes.BossFight.SceneName };

    [Theory]
    [MemberData(nameof(Missions))]
    public void A_boss_mission_opens_on_its_cut_scene_and_ends_after_the_closing_one(string scene)
    {
        using var m = new Mission(scene);
        AssertPlaying(m, m.Intro);
        AssertBossHeld(m);
        // Its camera arrived, the intro pauses on the boss: nothing to skip meanwhile, the HUD stays away.
        m.Rig.Host.RunUntil(() => m.Intro.IsPaused, (int)(StreetBossCutscenes.HoldAt * 60) + 30);
        AssertBossHeld(m);
        Assert.InRange(m.Intro.Time, StreetBossCutscenes.HoldAt - 0.001f, StreetBossCutscenes.HoldAt + 0.05f);
        m.Rig.Host.RunFrames((int)(HoldSeconds * 60) - 12);
        Assert.True(m.Intro.IsPaused);
        Assert.InRange(m.Intro.Time, StreetBossCutscenes.HoldAt - 0.001f, StreetBossCutscenes.HoldAt + 0.05f);
        Assert.False(m.Skip.SceneObject.ActiveInHierarchy);
        Assert.False(m.Hud.IsActive);
        // The mission's graph resumes it a beat later, and the skip button is back for the rest.
        m.Rig.Host.RunUntil(() => !m.Intro.IsPaused, 30);
        m.Rig.Host.RunFrames(2);
        AssertPlaying(m, m.Intro);
        Assert.True(m.Intro.Time > StreetBossCutscenes.HoldAt);
        m.Rig.Host.RunUntil(() => !m.Intro.IsPlaying, (int)((StreetBossCutscenes.IntroSeconds - StreetBossCutscenes.HoldAt) * 60) + 30);
        AssertBossHeld(m);
        m.Rig.Host.RunFrames(2);
        AssertFight(m);
        Assert.False(m.Intro.GetComponent<SequencerSkippableCutscene>()!.IsSkipped());

        // Every fighter of the step down: the closing cut-scene plays, and the mission ends with it.
        foreach (var enemy in m.Rig.World.FindObjectsOfType<Enemy>()) enemy.ApplyDamage(new Damage { HitPoints = 100_000f });
        m.Rig.Host.RunUntil(() => m.Outro.IsPlaying, 120);
        m.Rig.Host.RunFrames(2);
        AssertPlaying(m, m.Outro);
        Assert.False(m.Graph.GoalSystem!.IsEnded);
        m.Rig.Host.RunUntil(() => m.Graph.GoalSystem.IsEnded, (int)(StreetBossCutscenes.OutroSeconds * 60) + 60);
        Assert.True(m.Graph.GoalSystem.IsEnded);
        Assert.False(m.Outro.IsPlaying);
    }

    /// <summary>Every figure's panel is faded out and every mark in the scene (rings, aim marker, head bars) put away, or all are back.</summary>
    private static void AssertMarks(Mission m, bool shown, string when)
    {
        var panels = m.Rig.World.FindObjectsOfType<Orv.Core.Runtime.UI.CharacterPanels.BaseCharacterUiPanel>(includeInactive: true);
        Assert.Contains(panels, p => p is Orv.Core.Runtime.UI.CharacterPanels.PlayerUiPanel);
        foreach (var panel in panels)
            if (shown) Assert.True(panel is not Orv.Core.Runtime.UI.CharacterPanels.PlayerUiPanel || panel.CanvasGroup!.Alpha == 1f, $"the player's plate is back {when}");
            else Assert.True(panel.CanvasGroup!.Alpha == 0f, $"{panel.SceneObject.Name} shows {when}");
        var marks = m.Rig.World.FindObjectsOfType<FigureMarks>(includeInactive: true);
        Assert.Contains(marks, f => f.SceneObject == m.Rig.Player.SceneObject);
        Assert.Contains(marks, f => f.GetComponent<HeadHealthBar>() != null);
        // A head bar comes on as its figure comes into the shot: with its look still away while the marks are.
        foreach (var bar in marks.Where(f => !shown && f.GetComponent<HeadHealthBar>() != null && !f.SceneObject.ActiveSelf && f.SceneObject.Parent is { ActiveInHierarchy: true }))
            bar.SceneObject.SetActive(true);
        // A figure whose marks' holder is off (a bar put away with its fallen figure) shows none of them anyway.
        foreach (var f in marks.Where(f => f.SceneObject.ActiveInHierarchy))
        foreach (var mark in f.Marks)
            Assert.True(mark.ActiveSelf == shown, $"{f.SceneObject.Name}'s {mark.Name} {(shown ? "is still away" : "shows")} {when}");
        // The range ring, which follows the player outside his marks, goes away by its drawing.
        var ring = m.Rig.Player.ZoneDistance!.SceneObject.GetComponentsInChildren<Orv.Engine.Rendering.MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(ring);
        Assert.All(ring, r => Assert.True(r.Enabled == shown, $"the range ring's {r.SceneObject.Name} {(shown ? "is still away" : "is drawn")} {when}"));
        var aim = m.Rig.Player.PlayerWeaponTarget as Orv.Core.Runtime.Weapon.PlayerWeaponTarget;
        Assert.NotNull(aim);
        m.Rig.Host.RunFrames(1);
        Assert.True(aim!.RotateObj!.SceneObject.ActiveSelf == shown, $"the aim marker {(shown ? "is still away" : "shows")} {when}");
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_boss_cut_scenes_put_away_every_plate_bar_ring_and_aim_marker_and_the_intro_names_the_boss(string scene)
    {
        var name = StreetMissionScenes.All.Single(s => s.SceneName == scene).Boss!.Title;
        using var m = new Mission(scene, new Dictionary<string, string> { [name] = "Хозяин", [StreetBossCutscenes.TitleKey] = "БОСС" });
        var card = m.Intro.SceneObject.Find(StreetBossCutscenes.TitleCardName)!;
        m.Rig.Host.RunUntil(() => m.Intro.IsPaused, 60 * 4);
        AssertMarks(m, shown: false, "over the intro");
        // The title card, over the letterbox's bottom bar, names the boss in the player's language.
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal(1f, card.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(card.GetComponent<Canvas>()!.SortingOrder > Orv.Game.Content.Windows.UiHostTemplates.LetterboxSortingOrder);
        var texts = card.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Contains("Хозяин", texts);
        Assert.Contains("БОСС", texts);
        var ui = UiSystem.Of(m.Rig.World);
        var camera = Orv.Engine.Rendering.RenderRegistry.Of(m.Rig.World).MainCamera!;
        var screenHeight = camera.WorldToScreenPoint(camera.Transform.Position + camera.Transform.Forward * 10f).Y * 2f;
        foreach (var label in card.GetComponentsInChildren<Label>())
        {
            var rect = label.GetComponent<RectTransform>()!;
            Assert.True(ui.LocalToScreen(rect, new System.Numerics.Vector2(rect.Rect.XMin, rect.Rect.YMin), out var a));
            Assert.True(ui.LocalToScreen(rect, new System.Numerics.Vector2(rect.Rect.XMax, rect.Rect.YMax), out var b));
            Assert.True(MathF.Min(a.Y, b.Y) >= screenHeight * 5f / 6f - 1f, $"{label.SceneObject.Name} stands in the letterbox's bottom bar");
            Assert.True(MathF.Max(a.Y, b.Y) <= screenHeight + 1f);
        }

        m.Rig.Host.RunUntil(() => !m.Intro.IsPlaying && m.Hud.IsActive, 60 * 4);
        m.Rig.Host.RunFrames(30);
        Assert.False(card.ActiveInHierarchy);
        AssertMarks(m, shown: true, "in the fight");

        foreach (var enemy in m.Rig.World.FindObjectsOfType<Enemy>()) enemy.ApplyDamage(new Damage { HitPoints = 100_000f });
        m.Rig.Host.RunUntil(() => m.Outro.IsPlaying && m.Outro.Time >= StreetBossCutscenes.CheerAt + 0.3f, 300);
        AssertMarks(m, shown: false, "over the outro");
        Assert.Empty(m.Rig.Errors);
    }

    [Fact]
    public void The_showdowns_cut_scenes_bind_to_the_brains_camera_close_a_ring_burst_dust_and_cheer_the_knock_out()
    {
        using var m = new Mission(StreetMissionScenes.BossFight.SceneName);
        var brainCamera = Orv.Engine.Rendering.CameraBrain.Active(m.Rig.World)!.GetComponent<Orv.Engine.Rendering.Camera>();
        Assert.NotNull(brainCamera);
        Assert.Same(brainCamera, m.Intro.DirectorCamera);
        Assert.Same(brainCamera, m.Outro.DirectorCamera);

        // The ring closes round the boss as its arc is driven through the ring's material.
        var ring = m.Intro.SceneObject.Find(StreetBossCutscenes.RingName)!;
        var driver = ring.GetComponent<UIProgressDriver>()!;
        Assert.True(ring.ActiveSelf);
        m.Rig.Host.RunUntil(() => m.Intro.Time >= StreetBossCutscenes.IntroSeconds * 0.4f, 300);
        m.Rig.Host.RunFrames(1);
        Assert.InRange(driver.progress, 0.4f, 0.7f);
        // The driver writes in the update, the cut-scene moves on after it: a frame behind at most.
        Assert.InRange(driver.targetMaterial!.GetFloat(Orv.Engine.Rendering.MaterialProperty.Arc2), driver.progress - 0.02f, driver.progress);

        // The dust bursts at his feet as the camera arrives.
        var dust = m.Intro.GetComponent<AnimationFXPlayer>()!.fxSystem!;
        Assert.False(dust.IsPlaying);
        m.Rig.Host.RunUntil(() => m.Intro.Time >= StreetBossCutscenes.DustAt + 0.05f, 300);
        Assert.True(dust.IsPlaying);
        m.Rig.Host.RunUntil(() => !m.Intro.IsPlaying, 300);
        Assert.False(ring.ActiveSelf);

        // The outro: notes burst over the player (a copy that goes by itself) and the "K.O.!" pops up.
        foreach (var enemy in m.Rig.World.FindObjectsOfType<Enemy>()) enemy.ApplyDamage(new Damage { HitPoints = 100_000f });
        m.Rig.Host.RunUntil(() => m.Outro.IsPlaying && m.Outro.Time >= StreetBossCutscenes.CheerAt + 0.1f, 300);
        var notes = Assert.Single(m.Rig.World.FindObjectsOfType<GoneAfter>());
        Assert.True(System.Numerics.Vector3.Distance(notes.Transform.Position, m.Rig.Player.Transform.Position) < 0.01f);
        Assert.True(notes.GetComponent<Orv.Engine.Rendering.ParticleSystem>()!.ParticleCount > 0);
        var sign = m.Outro.SceneObject.Find(StreetBossCutscenes.KnockOutName)!;
        Assert.True(sign.ActiveSelf);
        Assert.True(sign.GetComponentInChildren<Orv.Engine.Animation.LegacyAnimation>()!.IsPlaying);
        m.Rig.Host.RunFrames(150);
        Assert.Empty(m.Rig.World.FindObjectsOfType<GoneAfter>());
        Assert.Empty(m.Rig.Errors);
    }

    /// <summary>The outro's knock-out is the key's text in the player's language, and it stays clear of the player's
    /// name plate and health bar under it and of the letterbox's top bar over it while the outro's camera circles.</summary>
    [Fact]
    public void The_knock_out_reads_in_the_players_language_clear_of_the_plate_under_it_and_the_bar_over_it()
    {
        using var m = new Mission(StreetMissionScenes.BossFight.SceneName, new Dictionary<string, string> { [StreetBossCutscenes.KnockOutKey] = "НОКАУТ!" });
        m.Rig.Host.RunUntil(() => !m.Intro.IsPlaying && m.Hud.IsActive, 60 * 12);
        foreach (var enemy in m.Rig.World.FindObjectsOfType<Enemy>()) enemy.ApplyDamage(new Damage { HitPoints = 100_000f });
        m.Rig.Host.RunUntil(() => m.Outro.IsPlaying && m.Outro.Time >= StreetBossCutscenes.CheerAt + 0.1f, 300);
        var sign = m.Outro.SceneObject.Find(StreetBossCutscenes.KnockOutName)!;
        var label = sign.GetComponentInChildren<Orv.Engine.Rendering.WorldText>()!;
        Assert.Equal("НОКАУТ!", label.Text);
        Assert.True(label.KeepOnScreen, "a long word over a player near the picture's side is moved in, not cut");

        var plate = m.Rig.World.FindObjectOfType<Orv.Core.Runtime.UI.CharacterPanels.PlayerUiPanel>(includeInactive: true)!.PanelTransform!;
        var ui = UiSystem.Of(m.Rig.World);
        var checkedFrames = 0;
        // From the end of its pop to the end of the outro.
        m.Rig.Host.RunUntil(() => m.Outro.Time >= StreetBossCutscenes.CheerAt + 0.5f, 120);
        while (m.Outro.IsPlaying && m.Outro.Time < StreetBossCutscenes.OutroSeconds - 0.05f)
        {
            var camera = Orv.Engine.Rendering.RenderRegistry.Of(m.Rig.World).MainCamera!;
            var at = camera.WorldToScreenPoint(label.Transform.Position + label.Offset);
            var screenHeight = camera.WorldToScreenPoint(camera.Transform.Position + camera.Transform.Forward * 10f).Y * 2f;
            var pixels = label.Height / (2f * at.Z * MathF.Tan(camera.FieldOfView * MathF.PI / 360f)) * screenHeight;
            Assert.True(ui.LocalToScreen(plate, new System.Numerics.Vector2(plate.Rect.Center.X, plate.Rect.YMax), out var plateTop));
            Assert.True(ui.LocalToScreen(plate, new System.Numerics.Vector2(plate.Rect.Center.X, plate.Rect.YMin), out var plateBottom));
            var top = MathF.Min(plateTop.Y, plateBottom.Y);
            Assert.True(at.Y + pixels / 2f < top - 4f, $"the knock-out (to {at.Y + pixels / 2f:F0} px) runs into the plate (from {top:F0} px to {MathF.Max(plateTop.Y, plateBottom.Y):F0}, label at {at.Y:F0} size {pixels:F0}, screen {screenHeight:F0}) at {m.Outro.Time:F2} s");
            Assert.True(at.Y - pixels / 2f > screenHeight / 6f + 4f, $"the knock-out (from {at.Y - pixels / 2f:F0} px) runs under the letterbox's bar at {m.Outro.Time:F2} s");
            checkedFrames++;
            m.Rig.Host.RunFrames(1);
        }
        Assert.True(checkedFrames > 60);
        Assert.Empty(m.Rig.Errors);
    }

    /// <summary>The letterbox's bars: both fully up (or both gone), the top one along the screen's top edge and the bottom one as high along its bottom edge.</summary>
    private static void AssertLetterbox(Mission m, bool shown)
    {
        var layer = m.Rig.World.FindObjectOfType<Orv.Core.Runtime.UI.Layers.MovieEffectLayer>()!;
        var ui = UiSystem.Of(m.Rig.World);
        Assert.Equal(2, layer.Animators.Count);
        var edges = new List<float>();
        foreach (var bar in layer.Animators)
        {
            Assert.Equal(shown ? 1f : 0f, bar.Alpha);
            var rect = bar.GetComponent<RectTransform>()!;
            Assert.True(ui.LocalToScreen(rect, new System.Numerics.Vector2(rect.Rect.XMin, rect.Rect.YMin), out var a));
            Assert.True(ui.LocalToScreen(rect, new System.Numerics.Vector2(rect.Rect.XMax, rect.Rect.YMax), out var b));
            Assert.InRange(MathF.Min(a.X, b.X), -1f, 1f);
            Assert.InRange(MathF.Max(a.X, b.X), ui.ScreenWidth - 1f, ui.ScreenWidth + 1f);
            edges.Add(MathF.Min(a.Y, b.Y));
            edges.Add(MathF.Max(a.Y, b.Y));
        }
        edges.Sort();
        var h = ui.ScreenHeight;
        Assert.InRange(edges[0], -1f, 1f);
        Assert.InRange(edges[3], h - 1f, h + 1f);
        Assert.InRange(edges[1], h / 12f, h / 4f);
        Assert.InRange(edges[3] - edges[2], edges[1] - 1f, edges[1] + 1f);
    }

    /// <summary>
    /// While a boss mission's cut-scene plays, both letterbox bars are up and nothing of the mission's HUD shows, the
    /// boss's bar included; the bars sort over the scene's HUD canvases and under the window stack and its blur, so a
    /// dialogue read meanwhile shows over them, and the skip button shows over the top bar. Between the cut-scenes the bars are gone and the HUD and boss bar are back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Missions))]
    public void A_cut_scene_plays_between_two_letterbox_bars_over_the_hud_and_under_the_windows_with_the_boss_bar_put_away(string scene)
    {
        using var m = new Mission(scene);
        var layer = m.Rig.World.FindObjectOfType<Orv.Core.Runtime.UI.Layers.MovieEffectLayer>()!.GetComponent<Canvas>()!;
        Assert.True(layer.SortsOnItsOwn);
        foreach (var hud in new[] { m.Hud.GetComponentInParent<Canvas>()!.RootCanvas, m.BossBar.GetComponent<Canvas>()! })
            Assert.True(layer.SortingOrder > hud.SortingOrder, $"the letterbox sorts over {hud.SceneObject.Name}");
        Assert.True(layer.SortingOrder < Orv.Ui.Runtime.Windows.WindowManager.WINDOWS_SORT_ORDER - 1, "the letterbox sorts under the first window and its blur");
        var skip = m.Skip.GetComponentInParent<Canvas>()!;
        Assert.True(skip.SortsOnItsOwn && skip.SortingOrder > layer.SortingOrder, "the skip button shows over the letterbox");

        m.Rig.Host.RunFrames(30);
        AssertLetterbox(m, shown: true);
        Assert.Equal(0f, m.BossBar.Alpha);
        m.Rig.Host.RunUntil(() => !m.Intro.IsPlaying && !m.Intro.IsPaused, 60 * 8);
        m.Rig.Host.RunFrames(30);
        AssertLetterbox(m, shown: false);
        Assert.Equal(1f, m.BossBar.Alpha);

        foreach (var enemy in m.Rig.World.FindObjectsOfType<Enemy>()) enemy.ApplyDamage(new Damage { HitPoints = 100_000f });
        m.Rig.Host.RunUntil(() => m.Outro.IsPlaying, 120);
        m.Rig.Host.RunFrames(30);
        Assert.True(m.Outro.IsPlaying);
        AssertLetterbox(m, shown: true);
        Assert.False(m.Hud.IsActive);
        Assert.Equal(0f, m.BossBar.Alpha);
        Assert.Empty(m.Rig.Errors);
    }

    /// <summary>
    /// The outro frames the player over the fallen boss from outside both, with nothing of the arena between the camera
    /// and either, and the player's plate just over his head. The player stands where the former outro's camera, circling
    /// him alone, would have come down on the boss.
    /// </summary>
    [Theory]
    [MemberData(nameof(Missions))]
    public void The_outro_frames_the_player_and_the_fallen_boss_from_outside_both_with_the_plate_on_the_players_head(string scene)
    {
        using var m = new Mission(scene);
        m.Rig.Host.RunUntil(() => !m.Intro.IsPlaying && !m.Intro.IsPaused, 60 * 8);
        m.Rig.Host.RunFrames(5);
        m.Rig.Teleport(m.Boss.Transform.Position + new System.Numerics.Vector3(-5.2f, 0f, 3f));
        foreach (var enemy in m.Rig.World.FindObjectsOfType<Enemy>()) enemy.ApplyDamage(new Damage { HitPoints = 100_000f });
        m.Rig.Host.RunUntil(() => m.Outro.IsPlaying && m.Outro.Time > 0.8f, 300);
        var plate = m.Rig.World.FindObjectOfType<Orv.Core.Runtime.UI.CharacterPanels.PlayerUiPanel>(includeInactive: true)!.PanelTransform!;
        var ui = UiSystem.Of(m.Rig.World);
        var physics = Orv.Engine.Physics.PhysicsWorld.Of(m.Rig.World);
        var up = System.Numerics.Vector3.UnitY;
        var checkedFrames = 0;
        while (m.Outro.IsPlaying && m.Outro.Time < StreetBossCutscenes.OutroSeconds - 0.05f)
        {
            var camera = Orv.Engine.Rendering.RenderRegistry.Of(m.Rig.World).MainCamera!;
            var eye = camera.Transform.Position;
            var player = m.Rig.Player.Transform.Position;
            var boss = m.Boss.Transform.Position;
            foreach (var (point, what) in new[] { (player + up * 0.2f, "the player's feet"), (player + up * 1.9f, "the player's head"), (boss + up * 0.4f, "the fallen boss") })
            {
                Assert.True(System.Numerics.Vector3.Distance(eye, point) > 3f, $"the camera keeps out of {what} at {m.Outro.Time:F2} s");
                Assert.True(Orv.Combat.Mob.Reactors.MobContextExtensions.IsInViewport(camera, point), $"{what} is in the frame at {m.Outro.Time:F2} s");
                var to = point - eye;
                Assert.False(physics.Raycast(eye, System.Numerics.Vector3.Normalize(to), out var hit, to.Length(), (1 << Layers.Walls) | (1 << Layers.DestroyObject),
                    Orv.Engine.Physics.QueryTriggerInteraction.Ignore), $"{hit.Collider?.SceneObject.Name} stands between the camera and {what} at {m.Outro.Time:F2} s");
            }
            var head = camera.WorldToScreenPoint(player + up * 1.9f);
            Assert.True(ui.LocalToScreen(plate, new System.Numerics.Vector2(plate.Rect.Center.X, plate.Rect.YMin), out var a));
            Assert.True(ui.LocalToScreen(plate, new System.Numerics.Vector2(plate.Rect.Center.X, plate.Rect.YMax), out var b));
            var plateBottom = MathF.Max(a.Y, b.Y);
            Assert.InRange(head.Y - plateBottom, 0f, ui.ScreenHeight / 20f);
            checkedFrames++;
            m.Rig.Host.RunFrames(1);
        }
        Assert.True(checkedFrames > 60);
        Assert.Empty(m.Rig.Errors);
    }
    /// <summary>
    /// Hemmed in by walls taller than the outro's camera stands, where none of its usual places round the two sees them,
    /// the outro still finds a shot that sees the fallen boss past the walls, holds him in the frame, and keeps the
    /// "K.O.!" over the player, at its pop's fullest, in the picture between the letterbox's bars, at each screen size.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(2560, 1440)]
    public void Walled_in_the_outro_still_sees_the_fallen_boss_and_keeps_the_knock_out_between_the_bars(int width, int height)
    {
        using var host = new HeadlessHost();
        host.AppInfo.SetScreen(width, height);
        var up = System.Numerics.Vector3.UnitY;
        Pen(host.World, roofed: false);
        var player = new System.Numerics.Vector3(-1f, 0f, 0.5f);
        var boss = new System.Numerics.Vector3(1f, 0f, -0.5f);
        var shot = StreetBossCutscenes.FrameOutro(host.World, player, boss);

        var camera = host.World.CreateObject("Camera").AddComponent<Orv.Engine.Rendering.Camera>();
        camera.FieldOfView = 60f;
        var bar = height * Orv.Game.Content.Windows.UiHostTemplates.LetterboxBarHeight / StreetHud.ReferenceHeight;
        var physics = Orv.Engine.Physics.PhysicsWorld.Of(host.World);
        foreach (var swing in new[] { -0.5f, 0f, 0.5f })
        {
            var eye = StreetBossCutscenes.Eye(shot, shot.Heading + swing * shot.Sweep);
            camera.Transform.Position = eye;
            camera.Transform.LookAt(shot.Centre + up * StreetBossCutscenes.OutroLookHeight);
            foreach (var point in new[] { boss + up * 0.3f, boss + up * 0.7f })
            {
                var to = point - eye;
                Assert.False(physics.Raycast(eye, System.Numerics.Vector3.Normalize(to), out _, to.Length(), StreetBossCutscenes.SightMask, Orv.Engine.Physics.QueryTriggerInteraction.Ignore),
                    $"a wall stands between the camera at {eye} and the fallen boss");
                var seen = camera.WorldToScreenPoint(point);
                Assert.True(seen.Z > 0f && seen.X >= 0f && seen.X <= width && seen.Y >= bar && seen.Y <= height - bar, $"the fallen boss at {seen} is out of the picture");
            }
            // The "K.O.!" popped to its fullest: its middle over the player's head, its top and bottom half its height each side.
            var half = 0.8f * 1.3f / 2f;
            foreach (var edge in new[] { StreetBossCutscenes.KnockOutHeight - half, StreetBossCutscenes.KnockOutHeight + half })
            {
                var y = camera.WorldToScreenPoint(player + up * edge).Y;
                Assert.InRange(y, bar, height - bar);
            }
        }
    }
    /// <summary>Four walls 4 m high round a floor 8 m square about the origin, and a roof over them when told.</summary>
    private static void Pen(World world, bool roofed)
    {
        var walls = new List<(System.Numerics.Vector3 At, System.Numerics.Vector3 Size)>
        {
            (new(0f, 2f, 4.2f), new(9f, 4f, 0.4f)), (new(0f, 2f, -4.2f), new(9f, 4f, 0.4f)),
            (new(4.2f, 2f, 0f), new(0.4f, 4f, 9f)), (new(-4.2f, 2f, 0f), new(0.4f, 4f, 9f)),
        };
        if (roofed) walls.Add((new(0f, 4.2f, 0f), new(9f, 0.4f, 9f)));
        foreach (var (at, size) in walls)
        {
            var wall = world.CreateObject("Wall");
            wall.Layer = Layers.Walls;
            wall.Transform.Position = at;
            wall.AddComponent<Orv.Engine.Physics.BoxCollider>().Size = size;
        }
    }

    /// <summary>Shut in under a roof where no shot frames the two, the outro's camera still comes to where it sees the fallen boss.</summary>
    [Fact]
    public void Roofed_in_the_outro_still_sees_the_fallen_boss()
    {
        using var host = new HeadlessHost();
        Pen(host.World, roofed: true);
        var boss = new System.Numerics.Vector3(1f, 0f, -0.5f);
        var shot = StreetBossCutscenes.FrameOutro(host.World, new System.Numerics.Vector3(-1f, 0f, 0.5f), boss);
        var eye = StreetBossCutscenes.Eye(shot, shot.Heading);
        Assert.InRange(eye.Y, 0.5f, 4f);
        var to = boss + System.Numerics.Vector3.UnitY * 0.5f - eye;
        Assert.True(to.Length() > 1f, $"the camera at {eye} stands in the boss");
        Assert.False(Orv.Engine.Physics.PhysicsWorld.Of(host.World).Raycast(eye, System.Numerics.Vector3.Normalize(to), out _, to.Length(), StreetBossCutscenes.SightMask,
            Orv.Engine.Physics.QueryTriggerInteraction.Ignore), $"a wall stands between the camera at {eye} and the fallen boss");
    }
}
