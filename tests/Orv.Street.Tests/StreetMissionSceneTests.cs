/*
 * Runs street missions headlessly and checks how they guide the player: the beam, edge arrow, way
 * arrow and blocked hint for a goal, speech bubbles, the turret's exit button and the gun's range
 * ring. Opening builds the opening mission and waits for its graph and the goal provider's first
 * picks; tests that need other bindings, or no graph, build the rig themselves. From there a test
 * moves the player, fires an event or calls a view directly, runs some frames and reads the views'
 * active flags and positions. One test reads only layout data and builds no world.
 */
using System.Numerics;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.UI.Pointers;
using Orv.DialogueSystem.Abstractions;
using Orv.DialogueSystem.Runtime;
using Orv.DialogueSystem.Runtime.Models;
using Orv.Engine;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.ScenarioNodeGraph.Runtime.Goals;
using Orv.ScenarioNodeGraph.UI.Hud;

namespace Orv.Street.Tests;

/// <summary>A street mission's scene as the game builds it: the goal's indication and what its graph's nodes are given.</summary>
public sealed class StreetMissionSceneTests
{
    /// <summary>
    /// The indicators read the provider's choice of target, so a test that looked at them as soon
    /// as the graph was initialised could find nothing picked yet.
    /// </summary>
    private static StreetRig Opening()
    {
        var rig = new StreetRig(StreetMissionScenes.Opening.SceneName);
        rig.Host.RunUntil(() => rig.World.FindObjectOfType<ScenarioSceneGraph>()?.Graph is { IsInitialized: true }, 600);
        // The provider's first picks.
        rig.Host.RunFrames(30);
        return rig;
    }

    /// <summary>
    /// Half a second of frames follows the move, so that the provider can judge the way again and
    /// the hint and arrows can follow before they are read.
    /// </summary>
    private static void Teleport(StreetRig rig, Vector3 to)
    {
        var point = rig.World.CreateObject("Teleport point");
        point.Transform.Position = to;
        ((Orv.Core.Runtime.Player.IMovable)rig.Player).TeleportTo(point.Transform);
        rig.Host.RunFrames(30);
    }

    [Fact]
    public void The_openings_marked_point_shows_a_beam_on_it_an_arrow_at_the_screens_edge_and_the_way_around_a_barrier()
    {
        using var rig = Opening();
        var provider = rig.World.FindObjectOfType<GoalTargetProvider>()!;
        var arena = provider.PriorityTarget!;
        Assert.Equal("Arena", arena.SceneObject.Name);

        // The beam stands on the marked point.
        var mark = rig.World.FindObjectOfType<GoalTargetMarker>()!.Marker!;
        Assert.True(mark.SceneObject.ActiveInHierarchy);
        Assert.Equal(arena.Position, mark.Position);

        // Up the street, out of the camera's view at the start: the arrow waits at the top edge of the screen.
        var pointer = rig.World.FindObjectsOfType<Pointer>().Single();
        // The edge pointer and the goal arrow read further down are separate indicators: the
        // pointer sits at the screen's edge, and each has its own rule for hiding, so they are
        // checked apart.
        Assert.Same(arena.SceneObject, pointer.Target);
        Assert.True(pointer.View!.ActiveSelf);
        // Positions count from the screen's centre, so a positive Y is its upper half.
        Assert.True(pointer.GetComponent<Orv.Engine.Ui.RectTransform>()!.AnchoredPosition.Y > 0f);
        var arrow = rig.World.FindObjectOfType<GoalTargetArrow>()!.Arrow!;
        Assert.True(arrow.SceneObject.ActiveSelf);
        var hint = rig.World.FindObjectOfType<DirectControlMissionBlockedHint>()!;
        Assert.False(hint.View!.ActiveSelf);

        // Just short of the point with the barrier between: the hint tells to go around and the arrow shows the way.
        Teleport(rig, new Vector3(-1.6f, 0f, 18.6f));
        Assert.True(provider.IsWayBlocked);
        Assert.True(hint.View.ActiveSelf);
        Assert.True(arrow.SceneObject.ActiveSelf);
        // The edge pointer is put away here although the goal is not reached, which leaves the way
        // arrow and the hint to guide the player.
        Assert.False(pointer.View.ActiveSelf);

        // In the open the hint goes; so close to the point the arrow is not needed either.
        Teleport(rig, new Vector3(2.5f, 0f, 16f));
        // Checked before the views, so that a failure tells a wrong blocked state from a view that
        // did not follow it.
        Assert.False(provider.IsWayBlocked);
        Assert.False(hint.View.ActiveSelf);
        Assert.False(arrow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_edge_arrow_to_a_goal_up_the_street_stays_below_the_timers()
    {
        using var rig = Opening();
        var pointer = rig.World.FindObjectsOfType<Pointer>().Single();
        Assert.True(pointer.View!.ActiveSelf);
        var hud = rig.World.FindObjectOfType<DirectControlMissionHud>()!.GetComponent<Orv.Engine.Ui.RectTransform>()!;
        var arrow = pointer.GetComponent<Orv.Engine.Ui.RectTransform>()!;

        // The arrows' frame is centred on the screen: the arrow's top edge, counted from the top of the screen.
        var arrowTop = hud.Rect.Size.Y / 2f - (arrow.AnchoredPosition.Y + arrow.Rect.Size.Y / 2f);
        Assert.True(arrowTop >= StreetMissionHud.TimersBottom, $"arrow's top {arrowTop} under the screen's top");
        // Keeps the arrow in the upper half: pushing it far down the screen would also clear the
        // timers, but would no longer point up the street.
        Assert.True(arrow.AnchoredPosition.Y > 0f);
    }

    [Fact]
    public void The_guns_range_ring_shows_only_while_there_is_something_to_shoot()
    {
        using var rig = Opening();
        var zone = rig.Player.ZoneDistance!;
        // Default comes twice, so the ring is checked both before it was ever shown and after
        // Target mode has shown it. Despite its name, DefaultSprite is the one expected to be
        // visible in Target mode.
        foreach (var (mode, shown) in new[] { (ShootingZoneMode.Default, false), (ShootingZoneMode.Target, true), (ShootingZoneMode.Default, false) })
        {
            if (mode == ShootingZoneMode.Target) zone.SetTargetMode();
            else zone.SetDefaultMode();
            Assert.Equal(mode, zone.Mode);
            Assert.Equal(shown, zone.DefaultSprite!.SceneObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void The_edge_arrow_goes_when_the_player_dies()
    {
        using var rig = Opening();
        // Makes sure there is a pointer to lose; without this, the empty result after the death
        // would prove nothing.
        Assert.Single(rig.World.FindObjectsOfType<Pointer>());

        // Far more damage than a player's health, so that one hit kills; the two frames let the
        // pointer's removal take effect.
        rig.Player.ApplyDamage(new Damage { HitPoints = 100_000f });
        rig.Host.RunFrames(2);

        Assert.True(rig.Player.IsDead);
        Assert.Empty(rig.World.FindObjectsOfType<Pointer>());
    }

    /// <summary>
    /// Knows one dialogue of two lines. The second line matters: it is what would appear later if
    /// hiding the bubbles did not stop the dialogue as well.
    /// </summary>
    private sealed class Dialogues : IDialogueSystem
    {
        private readonly IActorData _player = new ActorData(new DialogueActorConfigModel(1, StreetMissionSetup.PlayerSpeaker, "Boss", null));

        public event Action? OnInitialized { add { } remove { } }
        public bool IsInitialized => true;

        public IDialogue? GetDialogueById(string id) => id == "street_talk"
            ? new Dialogue(id, [new DialogueMessage("Keep moving.", _player, string.Empty, string.Empty), new DialogueMessage("Almost there.", _player, string.Empty, string.Empty)], false)
            : null;

        public IActorData? GetActorByLabel(string label) => label == _player.Label ? _player : null;
        public IActorData? GetActorById(int id) => id == 1 ? _player : null;
        public string[] GetAvailableDialogueIds() => ["street_talk"];
    }

    /// <summary>A graph of the test's: at its start the player speaks and the turret-exit button is pointed at; the tag "hush" hides every bubble.</summary>
    private const string TalkGraph = """
        {
          "kind": "ScenarioGraph", "name": "talk",
          "nodes": [
            { "class": "AutoConditionNode", "guid": "00000000-0000-4000-8000-000000000001" },
            { "class": "BubbleActionNode", "guid": "00000000-0000-4000-8000-000000000002", "settings": { "_dialogueId": "street_talk" } },
            { "class": "TutorialTurretActionNode", "guid": "00000000-0000-4000-8000-000000000003", "settings": { "_state": "INDICATE_BUTTON" } },
            { "class": "TagFiredConditionNode", "guid": "00000000-0000-4000-8000-000000000004", "settings": { "_tag": "hush" } },
            { "class": "HideAllBubblesActionNode", "guid": "00000000-0000-4000-8000-000000000005" }
          ],
          "connections": [
            { "from": "00000000-0000-4000-8000-000000000001/_actions", "to": "00000000-0000-4000-8000-000000000002/_condition" },
            { "from": "00000000-0000-4000-8000-000000000001/_actions", "to": "00000000-0000-4000-8000-000000000003/_condition" },
            { "from": "00000000-0000-4000-8000-000000000001/_nextCondition", "to": "00000000-0000-4000-8000-000000000004/_previousCondition" },
            { "from": "00000000-0000-4000-8000-000000000004/_actions", "to": "00000000-0000-4000-8000-000000000005/_condition" }
          ]
        }
        """;

    [Fact]
    public void A_street_missions_graph_speaks_in_bubbles_over_the_player_hides_them_and_points_at_the_turret_exit()
    {
        using var rig = new StreetRig(StreetMissionScenes.Opening.SceneName, bind: c => c.Bind<IDialogueSystem>().FromInstance(new Dialogues()));
        rig.Host.RunUntil(() => rig.World.FindObjectOfType<ScenarioSceneGraph>()?.Graph is { IsInitialized: true }, 600);
        var scene = rig.World.Scenes.ActiveScene;
        var errors = new List<GraphError>();
        // Parse and Build add to the same list, so the one check below covers both the text and
        // its nodes, before anything is placed in the scene.
        var loaded = ScenarioGraphFile.Build(ScenarioGraphFile.Parse("talk.graph.json", TalkGraph, errors)!, errors);
        Assert.Empty(errors);
        // The test's graph goes into a scene that is already running, so it starts by itself: its
        // first condition needs no trigger, and three frames are enough for the bubble to show.
        var talk = ScenarioGraphPlacement.Place(scene, loaded, StreetLayouts.BackStreet.SceneName);
        rig.Host.RunFrames(3);
        Assert.True(talk.GraphBase!.IsInitialized);

        var bubbles = scene.Container.Resolve<IBubblesSystem>();
        var shown = rig.World.FindObjectsOfType<BubbleView>().Where(b => b.SceneObject.ActiveSelf).ToList();
        var bubble = Assert.Single(shown);
        Assert.Equal("Keep moving.", bubble.TextLabel!.Text);
        // The bubble follows a child of the player's object, not the player's object itself, hence
        // the step up to the parent.
        Assert.Same(rig.Player.SceneObject, bubble.Following!.SceneObject.Parent);
        // The button is inactive off the turret, so a plain search would miss it; its tutorial
        // state is set all the same.
        var exit = rig.World.FindObjectOfType<DirectControlMissionTurretExitButton>(includeInactive: true)!;
        Assert.Equal(Orv.ScenarioNodeGraph.Abstractions.DirectControlMissionTurretExitButtonTutorState.INDICATE_BUTTON, exit.TutorState);
        // Not on a turret: the button stays hidden, pointed at or not.
        Assert.False(exit.SceneObject.ActiveSelf);

        // The tag's condition node is linked behind the first node, so it is waiting by now; the
        // tag lets it run the action that hides the bubbles.
        scene.Container.Resolve<Orv.EventBus.Runtime.EventBus>().Fire(new Orv.GameEvents.Runtime.ScenarioTagFiredEvent("hush"));
        rig.Host.RunFrames(2);
        Assert.DoesNotContain(rig.World.FindObjectsOfType<BubbleView>(), b => b.SceneObject.ActiveSelf);
        // The second line was due a second later; the dialogue was stopped with the bubbles.
        rig.Host.RunFrames(90);
        Assert.DoesNotContain(rig.World.FindObjectsOfType<BubbleView>(), b => b.SceneObject.ActiveSelf);
        Assert.IsType<BubblesSystem>(bubbles);
    }

    /// <summary>The turret's exit button pointed at for a newcomer: a gold ring breathes round it, and no second arrow
    /// stands beside the button's own.</summary>
    [Fact]
    public void The_turret_exit_is_pointed_at_by_a_ring_round_it_not_a_second_arrow()
    {
        using var rig = new StreetRig(StreetMissionScenes.Opening.SceneName);
        var exit = rig.World.FindObjectOfType<DirectControlMissionTurretExitButton>(includeInactive: true)!;
        // The button is driven directly, without a turret or a graph: it has to be shown first,
        // since the ring can be seen only while the button is.
        exit.ShowAndWait();
        exit.SetTutorState(Orv.ScenarioNodeGraph.Abstractions.DirectControlMissionTurretExitButtonTutorState.INDICATE_BUTTON);
        rig.Host.RunFrames(2);
        Assert.True(exit.SceneObject.ActiveInHierarchy);
        Assert.Equal(StreetMissionHud.TutorRingName, exit.TutorArrow!.Name);
        Assert.True(exit.TutorArrow.ActiveSelf);
        // Counts visible images by sprite name. The single match is the button's own arrow; a
        // tutorial arrow added beside it would make two.
        var arrows = exit.SceneObject.GetComponentsInChildren<Orv.Engine.Ui.Image>()
            .Where(i => i.SceneObject.ActiveInHierarchy && i.Sprite?.Name == "arrow_up").ToList();
        Assert.Single(arrows);
        var ring = exit.TutorArrow.GetComponent<Orv.Engine.Ui.RectTransform>()!.Rect;
        var button = exit.SceneObject.GetComponent<Orv.Engine.Ui.RectTransform>()!.Rect;
        Assert.True(ring.Width > button.Width && ring.Height > button.Height, "the ring does not go round the button");

        exit.Hide();
        // ActiveSelf looks at the ring's own flag, so it must be switched off itself, not merely
        // hidden along with the button.
        Assert.False(exit.TutorArrow.ActiveSelf);
    }

    /// <summary>In the yard the gun is held in, no prop stands in the gang's way from where each of them starts to the gun,
    /// where they are put down and would fall across it.</summary>
    [Fact]
    public void The_turret_yards_gang_comes_on_to_the_gun_over_open_ground()
    {
        var layout = StreetSupplyMissions.Turret.Layout;
        var gun = layout.Markers.Single(m => m.Name == "Arena").Position;
        // The entry with the turret's mount as template is not one of the gang that walks to the
        // gun, so its place is left out.
        var starts = StreetSupplyMissions.Turret.Mobs.Where(m => m.Template != StreetMobFactory.TurretMount)
            .Select(m => layout.SpawnPoints.Single(p => p.Name == m.SpawnPoint).Position).ToList();
        // With no starts the loops below would check nothing and still pass.
        Assert.NotEmpty(starts);
        // Props count only if they block, whereas destroyables all count; both are reduced to a
        // name for the message and a place.
        var standing = layout.Props.Where(p => p.Blocks).Select(p => (What: p.Kind.ToString(), p.Position))
            .Concat(layout.Destroyables.Select(d => (What: d.Barrel ? "barrel" : "crate", d.Position)));
        foreach (var (what, at) in standing)
            foreach (var start in starts)
            {
                var way = gun - start;
                // Finds the nearest point on the way from start to gun, with the clamp keeping it
                // between the two. For a start at Z = 0, a gun at Z = 10 and a crate at (3, 0, 4),
                // t = 40 / 100 = 0.4, the nearest point is Z = 4 and the crate is 3 m off, which
                // passes. A start on the gun itself would give NaN and fail the check.
                var t = Math.Clamp(Vector3.Dot(at - start, way) / way.LengthSquared(), 0f, 1f);
                var off = Vector3.Distance(at, start + way * t);
                Assert.True(off > 2f, $"the {what} at {at} stands {off:F1} m off the way from {start} to the gun");
            }
        // The yard's other missions keep their pallets and crate where they stood.
        Assert.Contains(StreetLayouts.Yard.Props, p => p.Kind == StreetPropKind.Pallets && p.Position == StreetSupplyMissions.MiddlePallets);
        Assert.Contains(StreetLayouts.Yard.Destroyables, d => d.Position == StreetSupplyMissions.CornerCrate);
    }

    [Fact]
    public void A_street_mission_shown_on_its_own_plays_the_content_folders_dialogues_in_its_bubbles()
    {
        using var rig = Opening();
        var intro = rig.World.Container.Resolve<IDialogueSystem>().GetDialogueById("first_mission_intro");
        Assert.Equal(3, intro!.Messages.Count);
        var line = rig.World.Container.Resolve<Orv.AddressablesSystem.Abstractions.ILocalizationService>().Translate("Dlg_race_start_1");
        // Getting the key back would mean that the text is missing, and the bubble check below
        // would then pass on an untranslated line.
        Assert.NotEqual("Dlg_race_start_1", line);
        // The dialogues and texts come from the world's container, the bubbles from the scene's,
        // so this also checks that the two work together.
        rig.World.Scenes.ActiveScene.Container.Resolve<IBubblesSystem>().PlayDialogue("race_start");
        rig.Host.RunFrames(2);
        Assert.Contains(rig.World.FindObjectsOfType<BubbleView>(), b => b.SceneObject.ActiveSelf && b.TextLabel!.Text == line);
    }
}
