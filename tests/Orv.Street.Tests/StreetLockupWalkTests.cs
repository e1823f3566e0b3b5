using System.Globalization;
using System.Numerics;
using Orv.Combat.SkipCutscenes;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Street.Tests;

/// <summary>
/// The lock-up behind the hot street, on the fake clock: it opens with a look round the room that the HUD's skip button
/// skips, and the hero walks it with the stick on the navigation mesh.
/// </summary>
public sealed class StreetLockupWalkTests : IDisposable
{
    private readonly StreetRig _rig;

    public StreetLockupWalkTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _rig = new StreetRig(StreetInterior.Layout.SceneName);
        // The mesh is baked once the scene has loaded.
        _rig.Host.RunFrames(5);
    }

    public void Dispose() => _rig.Dispose();

    private ClipCutscenePlayer LookRound => _rig.World.Find(StreetInterior.LookRoundName)!.GetComponent<ClipCutscenePlayer>()!;

    private HeroControllerNavAgent Walk => _rig.Player.SceneObject.GetComponent<HeroControllerNavAgent>()!;

    [Fact]
    public void The_look_round_holds_the_walk_until_it_ends_by_itself_or_at_once_when_skipped()
    {
        var look = LookRound;
        var skip = _rig.World.FindObjectOfType<CombatHubCutsceneSkipButton>()!;
        var shot = look.SceneObject.Transform.Find("Shot")!.SceneObject;
        Assert.False(look.Finished);
        Assert.True(shot.ActiveSelf);
        Assert.True(skip.Button!.SceneObject.ActiveSelf);
        // The stick does nothing while the camera looks round.
        var start = _rig.Player.Transform.Position;
        _rig.Input.PressKey(Key.W);
        _rig.Host.RunFrames(30);
        Assert.False(Walk.Enabled);
        Assert.True(Vector3.Distance(start, _rig.Player.Transform.Position) < 0.05f);

        skip.OnClick();
        _rig.Host.RunFrames(2);
        Assert.True(look.Finished);
        Assert.True(look.GetComponent<ClipSkippableCutscene>()!.IsSkipped());
        Assert.False(shot.ActiveSelf);
        Assert.False(skip.Button.SceneObject.ActiveSelf);
        // The stick walks again at once, the key still held.
        Assert.True(Walk.Enabled);
        _rig.Host.RunFrames(30);
        _rig.Input.ReleaseKey(Key.W);
        Assert.True(Vector3.Distance(start, _rig.Player.Transform.Position) > 0.5f);
        Assert.Empty(_rig.Errors);
    }

    /// <summary>
    /// The look round ends looking into the room from the open front, as the gameplay camera does: "up" held as the
    /// walk is handed back, while the view still blends, walks the hero into the room and not out through the front.
    /// </summary>
    [Fact]
    public void Up_held_as_the_look_round_ends_walks_into_the_room()
    {
        _rig.Input.PressKey(Key.W);
        _rig.Host.RunUntil(() => LookRound.Finished, (int)(StreetInterior.LookRoundSeconds * 60) + 10);
        var start = _rig.Player.Transform.Position;
        _rig.Host.RunFrames(40);
        _rig.Input.ReleaseKey(Key.W);
        var moved = _rig.Player.Transform.Position - start;
        Assert.True(moved.Z > 0.8f, "moved " + moved);
        Assert.True(MathF.Abs(moved.X) < moved.Z * 0.5f, "moved " + moved);
        Assert.Empty(_rig.Errors);
    }

    /// <summary>
    /// The room is a scene of the mission it is entered from: the mission's HUD (its name, health, cash, the goal list,
    /// pause and the controls) is put away while the look round plays and is there once it has ended; the goals lead to
    /// the workbench, then to the open front, and the room never ends the mission.
    /// </summary>
    [Fact]
    public void The_missions_HUD_is_away_for_the_look_round_and_then_leads_to_the_bench_and_out()
    {
        var hud = _rig.World.FindObjectOfType<Orv.ScenarioNodeGraph.Runtime.DirectControlMissionHud>(includeInactive: true)!;
        Assert.NotNull(hud);
        Assert.False(hud.IsActive);
        Assert.All(hud.Controls, c => Assert.Equal(0f, c.Alpha));
        _rig.Host.RunUntil(() => LookRound.Finished, (int)(StreetInterior.LookRoundSeconds * 60) + 10);
        _rig.Host.RunFrames(2);
        Assert.True(hud.IsActive);
        Assert.Equal(2, hud.Controls.Count);
        Assert.All(hud.Controls, c => Assert.Equal(1f, c.Alpha));
        foreach (var shown in new Component?[]
                 {
                     _rig.World.FindObjectOfType<Orv.ScenarioNodeGraph.UI.Hud.DirectControlMissionHealthPanel>(),
                     _rig.World.FindObjectOfType<Orv.ScenarioNodeGraph.UI.Hud.DirectControlMissionCashPanel>(),
                     _rig.World.FindObjectOfType<Orv.ScenarioNodeGraph.UI.Hud.DirectControlMissionPauseButton>(),
                 })
            Assert.True(shown is { SceneObject.ActiveInHierarchy: true }, "missing or hidden: " + shown);
        // The title names the mission that goes on in here, the hot street.
        var title = hud.SceneObject.Transform.Find("Goals/Title/Text")!.SceneObject.GetComponent<Orv.Engine.Ui.Label>()!;
        Assert.Equal("HOT STREET", title.Text);
        Assert.Null(_rig.World.FindObjectOfType<Orv.Content.Scenes.Street.PracticeRules>());

        var goals = _rig.World.FindObjectOfType<Orv.ScenarioNodeGraph.Runtime.ScenarioSceneGraph>()!.Graph!.GoalSystem!;
        var target = _rig.World.FindObjectOfType<Orv.ScenarioNodeGraph.Runtime.Goals.GoalTargetProvider>()!;
        Assert.Equal("UI_Street_LockupLookRound", goals.CurrentGoalContainer!.PrimaryGoal!.LocKey);
        _rig.Host.RunFrames(30);
        // The goal's row is the same dark pill as in the yards, its light edge showing it against the dark round the room.
        var row = _rig.World.FindObjectOfType<Orv.ScenarioNodeGraph.UI.Hud.GoalView.DirectControlMissionGoalView>()!.ContentHolder!;
        var edge = row.Find("Edge")!.SceneObject.GetComponent<Orv.Engine.Ui.Image>()!;
        var fill = row.Find("Body")!.SceneObject.GetComponent<Orv.Engine.Ui.Image>()!;
        Assert.True(edge.SceneObject.ActiveInHierarchy && fill.SceneObject.ActiveInHierarchy);
        static float Light(Orv.Engine.Ui.Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        var ground = StreetInterior.Layout.GroundColor;
        var dark = 0.2126f * ground.R / 255f + 0.7152f * ground.G / 255f + 0.0722f * ground.B / 255f;
        Assert.True(Light(edge.Color) * edge.Color.A - dark > 0.3f, "the goal pill's edge stands out from the dark ground");
        Assert.True(Light(fill.Color) < Light(edge.Color) - 0.3f, "the pill is dark within its edge");
        Assert.True(Vector3.Distance(target.PriorityTarget!.Position, StreetInterior.BenchPlace) < 0.1f);

        _rig.Teleport(StreetInterior.BenchPlace + new Vector3(0f, 0f, -1f));
        _rig.Host.RunFrames(30);
        Assert.Equal("UI_Street_LockupBackOut", goals.CurrentGoalContainer!.PrimaryGoal!.LocKey);
        Assert.True(Vector3.Distance(target.PriorityTarget!.Position, StreetInterior.ExitPotPlace) < 0.1f);
        Assert.False(goals.IsEnded);
        Assert.Empty(_rig.Errors);
    }

    /// <summary>The gun's range ring, wider than the room, is drawn nowhere in it: not as the hero comes in, nor once
    /// the gun in hand has switched the ring on again.</summary>
    [Fact]
    public void The_guns_range_ring_is_not_drawn_in_the_room()
    {
        _rig.Host.RunUntil(() => LookRound.Finished, (int)(StreetInterior.LookRoundSeconds * 60) + 10);
        var zone = _rig.Player.ZoneDistance!;
        Assert.True(_rig.Player.PlayerWeaponView is { HasWeapon: true });
        Assert.True(zone.SceneObject.ActiveSelf);
        zone.SetTargetMode();
        _rig.Host.RunFrames(2);
        var drawn = zone.SceneObject.GetComponentsInChildren<Orv.Engine.Rendering.MeshRenderer>()
            .Where(r => r.Enabled && r.SceneObject.ActiveInHierarchy).Select(r => r.SceneObject.Name);
        Assert.Empty(drawn);
        Assert.Empty(_rig.Errors);
    }

    [Theory]
    // key held, frames held: a short walk into the room, and long ones that end against the side walls and the back wall
    [InlineData(Key.W, 45)]
    [InlineData(Key.A, 180)]
    [InlineData(Key.D, 180)]
    [InlineData(Key.W, 240)]
    public void The_stick_walks_the_hero_a_step_ahead_on_the_mesh_and_never_off_it(Key key, int frames)
    {
        // Left alone, the look round ends after its length and hands the stick back.
        _rig.Host.RunUntil(() => LookRound.Finished, (int)(StreetInterior.LookRoundSeconds * 60) + 10);
        Assert.True(LookRound.Finished);
        // The stick is read along the view: the blend back to the gameplay camera settles first.
        _rig.Host.RunFrames(90);
        var player = _rig.Player;
        var walk = Walk;
        Assert.True(walk.Enabled);
        // The combat movement has handed the agent over: only the stick's walk steers it.
        Assert.False(player.SceneObject.GetComponent<PlayerMoveController>()!.IsActive);
        var nav = NavMeshSystem.Of(_rig.World);
        var start = player.Transform.Position;

        _rig.Input.PressKey(key);
        var wanted = Vector3.Zero;
        var offMesh = 0;
        for (var i = 0; i < frames; i++)
        {
            _rig.Host.RunFrames(1);
            if (walk!.hasInput) wanted = walk.inputWorldDir;
            if (!nav.SamplePosition(player.Transform.Position, out _, 0.3f)) offMesh++;
        }
        _rig.Input.ReleaseKey(key);
        _rig.Host.RunFrames(60);

        Assert.NotEqual(Vector3.Zero, wanted);
        var moved = (player.Transform.Position - start) with { Y = 0f };
        Assert.True(moved.Length() > 1.5f, "moved " + moved.Length().ToString("0.00", CultureInfo.InvariantCulture));
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), wanted) > 0.9f, "moved along " + moved + " for " + wanted);
        Assert.Equal(0, offMesh);
        var at = player.Transform.Position;
        Assert.InRange(at.X, -5.7f, 5.7f);
        Assert.InRange(at.Z, -6.6f, 4.7f);
        // Let go, the hero finishes its last short step and stands.
        Assert.False(walk!.hasInput);
        Assert.True(walk.agent!.Velocity.Length() < 0.1f, "still walking at " + walk.agent.Velocity + " at " + player.Transform.Position);
        Assert.Empty(_rig.Errors);
    }
}
