/*
 * Runs street scenes headlessly through StreetRig and checks what a player would see: tap sparks,
 * the hydrant's foam, the sniper's laser, shadow distance, the jukebox's settings ring and the
 * shaft of sun. Each test loads its own rig, moves the pointer, player or camera, advances a set
 * number of frames and then reads the live components. Those frames matter, because the effects
 * are updated by the running scene. Most expected places come from StreetMissionDressing
 * constants, so the tests follow the dressing when it is moved.
 */
using System.Globalization;
using System.Numerics;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Enemies;
using Orv.ScenarioNodeGraph.Runtime;

namespace Orv.Street.Tests;

/// <summary>Pieces of the street scenes a player meets: the tap flash over the HUD and the scene's dressings.</summary>
public sealed class StreetExtrasTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so this runs before every one and numbers are
    /// formatted the same way on any machine.
    /// </summary>
    public StreetExtrasTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    [Fact]
    public void A_press_on_the_street_screen_flashes_sparks_where_it_pressed_painted_over_the_hud_and_not_in_the_street()
    {
        using var rig = new StreetRig();
        var layer = rig.World.FindObjectOfType<Orv.PointClick.Runtime.PointClickLayer>()!;
        var sparks = layer.PointClickEffect!;
        var painted = rig.World.FindObjectOfType<ScreenParticles>()!;
        Assert.True(sparks.ScreenSpace);
        Assert.Equal(0, sparks.ParticleCount);

        // The pointer has to be in place before the press, because the press position is where the
        // sparks are expected.
        rig.Input.MoveTo(new Vector2(300f, 200f));
        rig.Input.Press();
        rig.Host.RunFrames(2);
        rig.Input.Release();
        rig.Host.RunFrames(2);
        // The effect's transform holds the pointer's own screen coordinates with z at 0, not a
        // point in the street.
        Assert.Equal(new Vector3(300f, 200f, 0f), sparks.Transform.Position);
        // The lower bound of 1 matters: with no particles the distance loop below would pass
        // without checking anything.
        Assert.InRange(sparks.ParticleCount, 1, 14);
        foreach (var p in sparks.Particles) Assert.InRange(Vector2.Distance(new Vector2(p.Position.X, p.Position.Y), new Vector2(300f, 200f)), 0f, 60f);

        // A second press elsewhere starts the flash again from clear.
        rig.Input.MoveTo(new Vector2(900f, 500f));
        rig.Input.Press();
        rig.Host.RunFrames(1);
        Assert.Equal(new Vector3(900f, 500f, 0f), sparks.Transform.Position);
        // Tells a cleared burst from a leftover one: a spark still near (300, 200) would be about
        // 671 units from (900, 500), far over the limit of 60.
        Assert.All(sparks.Particles.ToArray(), p => Assert.True(Vector2.Distance(new Vector2(p.Position.X, p.Position.Y), new Vector2(900f, 500f)) < 60f));
        rig.Input.Release();
        // It dies out by itself.
        rig.Host.RunFrames(40);
        Assert.Equal(0, sparks.ParticleCount);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Loads a mission scene by name; the optional callback receives the container, which lets a
    /// test bind its own service, as the jukebox test does with its recording windows.
    /// </summary>
    private static StreetRig Mission(string scene, Action<Container>? bind = null) => StreetRig.Mission(scene, bind);

    private static void Teleport(StreetRig rig, Vector3 to) => rig.Teleport(to);

    [Fact]
    public void The_hot_streets_burst_hydrant_stands_its_water_on_the_pavement_with_foam_that_breathes_at_the_edge()
    {
        using var rig = Mission(StreetSupplyMissions.HotStreet.SceneName);
        // Assert.Single also fails if the scene holds a second breathing foam, so the checks below
        // can only concern the hydrant's.
        var breathing = Assert.Single(rig.World.FindObjectsOfType<WaterFoamBreathing>());
        var foam = breathing.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.InRange(Vector3.Distance(breathing.Transform.Position, StreetMissionDressing.HydrantPlace), 0f, 1.5f);
        var block = new MaterialPropertyBlock();
        var seen = new List<float>();
        // Eight samples taken 25 frames apart span 200 frames, long enough to catch the foam at
        // different stages of its cycle.
        for (var i = 0; i < 8; i++)
        {
            rig.Host.RunFrames(25);
            // The dissolve value is read from the renderer's property block, where it is set for
            // this renderer alone, and not from the material.
            foam.GetPropertyBlock(block);
            seen.Add(block.GetFloat(MaterialProperty.Dissolve, -1f));
        }
        Assert.All(seen, v => Assert.InRange(v, StreetMissionDressing.FoamMin, StreetMissionDressing.FoamMax));
        // Over three seconds it frays and fills in again.
        Assert.True(seen.Max() - seen.Min() > 0.15f, string.Join(", ", seen));
        // Needs live particles and not just the object, so a jet that exists but emits nothing
        // fails.
        Assert.Contains(rig.World.FindObjectsOfType<ParticleSystem>(), p => p.SceneObject.Name == "Jet" && p.ParticleCount > 0);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_gauntlets_sniper_holds_his_laser_sight_on_the_player_while_he_lives()
    {
        using var rig = Mission(StreetMissionScenes.Gauntlet.SceneName);
        // Single throws unless the scene has exactly one sniper, so the laser found below is
        // certain to be his.
        var sniper = rig.World.FindObjectsOfType<Enemy>().Single(e => e.EnemyType == EnemyType.SniperEnemy);
        var laser = sniper.ArrowPointerObject!.Find("LaserSight")!.GetComponent<LineRenderer>()!;
        Assert.True(laser.IsActiveAndEnabled);
        // The laser's last point must land within 0.05 of a spot 1.25 above the player's position.
        var chest = rig.Player.Transform.Position + new Vector3(0f, 1.25f, 0f);
        Assert.InRange(Vector3.Distance(laser.WorldPoint(laser.Positions.Count - 1), chest), 0f, 0.05f);

        Teleport(rig, new Vector3(2f, 0f, 10f));
        // Worked out again because the player has moved; the old point would only prove that the
        // laser stayed where it was.
        chest = rig.Player.Transform.Position + new Vector3(0f, 1.25f, 0f);
        Assert.InRange(Vector3.Distance(laser.WorldPoint(laser.Positions.Count - 1), chest), 0f, 0.05f);
        // It starts at the sniper's rifle.
        Assert.InRange(Vector3.Distance(laser.WorldPoint(0), sniper.Transform.Position), 0.5f, 2f);

        // The damage is meant to exceed any health the sniper could have, so one hit kills him;
        // the frames after it let the death put the laser out.
        sniper.ApplyDamage(new Damage { HitPoints = 100_000f });
        rig.Host.RunFrames(3);
        Assert.False(laser.IsActiveAndEnabled);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Each scene has its own expected distance, compared exactly, so changing a scene's shadow
    /// distance means changing its row here.
    /// </summary>
    [Theory]
    [InlineData("mission_yard_boss", 62f)]
    [InlineData("mission_yard_clear", 55f)]
    public void The_showdowns_render_settings_let_the_shadows_reach_the_far_corners_its_pinned_camera_sees(string scene, float reach)
    {
        using var rig = Mission(scene);
        Assert.Equal(reach, RenderSettings.Of(rig.World).ShadowDistance);
        Assert.Empty(rig.Errors);
    }

    /// <summary>The mission windows of a test: records the settings' openings with the mission they were given.</summary>
    private sealed class SettingsWindows : Orv.GameFlow.Abstractions.IMissionWindows
    {
        /// <summary>
        /// Holds one entry per opening, in order, so its count shows whether the window opened
        /// once, twice or not at all.
        /// </summary>
        public List<Orv.GameFlow.Abstractions.IMissionStateControl> Settings { get; } = [];
        /// <summary>
        /// The empty accessors satisfy the interface: subscribers are accepted and dropped, and the
        /// event is never raised.
        /// </summary>
        public event Action? RosterWindowClosed { add { } remove { } }
        public void HideBuildingWindow() { }
        /// <summary>
        /// Completes at once with no binding, so a caller awaiting this window is not held up.
        /// </summary>
        public Task<Orv.GameFlow.Abstractions.IWindowBinding?> ShowMissionComplete(Orv.MissionSystem.Abstractions.IMission? mission, Action onBack, Action onContinue, Action onNext) => Task.FromResult<Orv.GameFlow.Abstractions.IWindowBinding?>(null);
        public Task<Orv.GameFlow.Abstractions.IWindowBinding?> ShowMissionLose(Orv.MissionSystem.Abstractions.IMission? mission, Orv.GameFlow.Abstractions.MissionLoseActions actions) => Task.FromResult<Orv.GameFlow.Abstractions.IWindowBinding?>(null);
        public Task ShowDeadWindow() => Task.CompletedTask;
        public void HideDeadWindow() { }
        public Task ShowRaceLoseMessage(string reasonKey) => Task.CompletedTask;
        public void HideRaceLoseMessage() { }
        /// <summary>
        /// The one member that records anything; it completes at once and leaves resuming to the
        /// test, which calls ResumeMission on the recorded control.
        /// </summary>
        public Task ShowSettings(Orv.GameFlow.Abstractions.IMissionStateControl control)
        {
            Settings.Add(control);
            return Task.CompletedTask;
        }
        public void HideMissionWindows() { }
        public Task ShowHeroesList() => Task.CompletedTask;
        public Task ShowGachaMain() => Task.CompletedTask;
        public void SetMovieEffectLayerVisible(bool visible) { }
    }

    [Fact]
    public void Standing_still_at_the_alleys_jukebox_pauses_the_mission_with_its_settings_and_a_passer_by_opens_nothing()
    {
        var windows = new SettingsWindows();
        // The recorder is bound in place of real windows, so opening the settings shows up as an
        // entry in its list.
        using var rig = Mission(StreetSupplyMissions.HotStreet.SceneName, c => c.Bind<Orv.GameFlow.Abstractions.IMissionWindows>().FromInstance(windows));
        var pot = rig.World.FindObjectOfType<MissionSettingsPot>()!;
        var ring = pot.RenderZone!;
        var walker = rig.World.CreateObject("Walker");
        // Starts six units off the ring, so that moving it onto the ring later is a real entry.
        walker.Transform.Position = StreetMissionDressing.JukeboxPotPlace + new Vector3(0f, 0f, -6f);
        walker.AddComponent<Orv.Engine.Physics.CapsuleCollider>();
        // Kinematic, so the walker goes only where the test puts it and does not fall or get
        // pushed.
        walker.AddComponent<Orv.Engine.Physics.RigidBody>().IsKinematic = true;
        rig.Host.RunFrames(3);

        // Somebody else crossing the ring while the player stands still far off opens nothing.
        walker.Transform.Position = StreetMissionDressing.JukeboxPotPlace;
        rig.Host.RunFrames(30);
        Assert.False(pot.IsActivePot);
        Assert.Empty(windows.Settings);
        // Takes the walker out again before the player arrives, so what follows can only be the
        // player's doing.
        walker.Transform.Position = StreetMissionDressing.JukeboxPotPlace + new Vector3(0f, 0f, -6f);
        rig.Host.RunFrames(3);

        Teleport(rig, StreetMissionDressing.JukeboxPotPlace);
        // Waits on the pot's own state, for at most 120 frames, instead of assuming how long the
        // player must stand there.
        rig.Host.RunUntil(() => pot.IsShowed, 120);
        // As the pause button does: the mission stops and the window can resume it or let the player leave.
        var mission = Assert.Single(windows.Settings);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        // The window must be given the graph's own goal system, since resuming through any other
        // control would not restart this mission.
        Assert.Same(rig.World.FindObjectOfType<ScenarioSceneGraph>()!.Graph!.GoalSystem, mission);
        mission.ResumeMission();
        rig.Host.RunFrames(30);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        // The ring stays enlarged at 1.2 while the player stands in it and returns to 1 once he
        // has left.
        Assert.Equal(1.2f, ring.LocalScale.X, 2);
        // Standing on, it does not open again.
        Assert.Single(windows.Settings);

        var completed = 0;
        // Subscribed only after the window has opened and closed, so the count of 1 below belongs
        // to the player's leaving.
        pot.OnInteractionComplete += _ => completed++;
        // About 3.9 units from the pot, which is outside its ring.
        Teleport(rig, StreetMissionDressing.JukeboxPotPlace + new Vector3(2.5f, 0f, -3f));
        rig.Host.RunFrames(30);
        Assert.Equal(1, completed);
        Assert.False(pot.IsActivePot);
        Assert.Equal(1f, ring.LocalScale.X, 2);
        Assert.Single(windows.Settings);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_lock_ups_shaft_of_sun_keeps_its_slant_to_the_live_camera_and_falls_on_the_floor_before_the_jukebox()
    {
        using var rig = Mission(StreetSupplyMissions.HotStreet.SceneName);
        var sun = rig.World.FindObjectOfType<InteriorSunFromActiveCamera>()!;
        Assert.NotNull(sun.brain?.LiveCamera);
        var cameraYaw = MathEx.ToEulerDegrees(sun.brain!.LiveCamera!.Transform.Rotation).Y;
        var angles = MathEx.ToEulerDegrees(sun.Transform.Rotation);
        Assert.Equal(StreetMissionDressing.ShaftPitch, angles.X, 1);
        Assert.Equal(Wrap(cameraYaw + StreetMissionDressing.ShaftYawOffset), Wrap(angles.Y), 1);
        // Follows the shaft from its origin along its forward direction for its full length,
        // giving the point where the light lands.
        var foot = sun.Transform.Position + sun.Transform.Forward * StreetMissionDressing.ShaftLength;
        Assert.InRange(foot.Y, -0.3f, 0.3f);
        // Compares x and z only, since the height was checked on its own just above.
        Assert.InRange(Vector2.Distance(new Vector2(foot.X, foot.Z), new Vector2(StreetMissionDressing.JukeboxPotPlace.X, StreetMissionDressing.JukeboxPotPlace.Z)), 0f, 1f);

        // The camera turns: the shaft turns with it, still as steep.
        var live = sun.brain.LiveCamera.Transform;
        // Changes pitch as well as yaw, so a shaft that copied the camera's whole rotation would
        // fail the steepness check.
        live.Rotation = MathEx.FromEulerDegrees(40f, cameraYaw + 30f, 0f);
        rig.Host.RunFrames(1);
        angles = MathEx.ToEulerDegrees(sun.Transform.Rotation);
        Assert.Equal(StreetMissionDressing.ShaftPitch, angles.X, 1);
        // Reads the yaw back from the camera after the frame, so the expectation holds for the
        // rotation the camera actually ended with.
        Assert.Equal(Wrap(MathEx.ToEulerDegrees(live.Rotation).Y + StreetMissionDressing.ShaftYawOffset), Wrap(angles.Y), 1);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Brings an angle into 0 to 360 so that equal headings compare equal: -30 gives -30 + 360 =
    /// 330, and 725 gives 5. The extra turn is needed because % keeps the sign of a negative
    /// number.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
