/*
 * Checks what a street mission's scene holds besides its goals: fires and a gas cloud that hurt, a
 * case that pays cash, regions that switch once the mission is won, and a painted route with an
 * exit ring. Mission builds a rig for a named scene and returns it once the scenario graph is
 * initialised. Teleport then moves the player, and the frames it runs let the scene react before a
 * test reads any state. Each scene test makes and disposes its own rig. The chevron theory needs
 * no scene: it calls RouteGuide's static calculations on a plain array of points.
 */
using System.Globalization;
using System.Numerics;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Runtime.DestroyObjects;
using Orv.Core.Runtime.RegionSystem;
using Orv.DialogueSystem.Abstractions;
using Orv.DialogueSystem.Runtime;
using Orv.DialogueSystem.Runtime.Models;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.MissionSystem.Abstractions;
using Orv.ScenarioNodeGraph.Runtime;

namespace Orv.Street.Tests;

public sealed class StreetMissionDressingTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one of them and number
    /// formatting does not vary with the machine's locale.
    /// </summary>
    public StreetMissionDressingTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    /// <summary>
    /// The caller's bindings run after the text service is bound. Returning before the graph is
    /// initialised would let a test read a scene that is still being set up.
    /// </summary>
    private static StreetRig Mission(string sceneName, Action<Container>? bind = null)
    {
        var rig = new StreetRig(sceneName, bind: c =>
        {
            c.Bind<Orv.AddressablesSystem.Abstractions.ILocalizationService>().FromInstance(new Orv.Tests.Shared.UiServices.KeyTexts());
            bind?.Invoke(c);
        });
        rig.Host.RunUntil(() => rig.World.FindObjectOfType<ScenarioSceneGraph>()?.Graph is { IsInitialized: true }, 600);
        rig.Host.RunFrames(10);
        return rig;
    }

    /// <summary>
    /// TeleportTo takes a transform, so an empty object carries the position; it is left in the
    /// world afterwards. The frame count is the time the scene gets to notice the move, and tests
    /// on timing pass their own.
    /// </summary>
    private static void Teleport(StreetRig rig, Vector3 to, int frames = 5)
    {
        var point = rig.World.CreateObject("Teleport point");
        point.Transform.Position = to;
        ((Orv.Core.Runtime.Player.IMovable)rig.Player).TeleportTo(point.Transform);
        rig.Host.RunFrames(frames);
    }

    /// <summary>
    /// Inactive zones are searched too, so a zone that is switched off is still found. Single makes
    /// the lookup fail when no zone, or more than one, lies within 0.1 of the place.
    /// </summary>
    private static DamageZone ZoneAt(StreetRig rig, Vector3 place) =>
        rig.World.FindObjectsOfType<DamageZone>(includeInactive: true).Single(z => Vector3.Distance(z.Transform.Position, place) < 0.1f);

    [Fact]
    public void The_hot_streets_fire_burns_the_player_standing_in_it_and_the_gas_main_warns_before_its_cloud_hurts()
    {
        using var rig = Mission(StreetSupplyMissions.HotStreet.SceneName);
        var health = rig.Player.PlayerHealth!;
        var fire = ZoneAt(rig, StreetMissionDressing.FirePlaces[1]);
        Assert.True(fire.IsWork);

        // Read before the move, because the first hit lands on entering.
        var before = health.CurrentHealth;
        // At 60 frames a second, 120 frames are two seconds: the entry hit and four ticks, at 0.5,
        // 1, 1.5 and 2 seconds.
        Teleport(rig, StreetMissionDressing.FirePlaces[1] + new Vector3(0.6f, 0f, 0f), 120);
        Assert.Contains(rig.Player, fire.DamageablesInZone);
        // The hit on entering and a tick every half second: a few burns, nothing that kills. The player dodges a burn
        // now and then (as any grenade-kind hit), so only some of the five land.
        Assert.InRange(before - health.CurrentHealth, 3f, 20f);
        Teleport(rig, new Vector3(0f, 0f, -10f));
        Assert.DoesNotContain(rig.Player, fire.DamageablesInZone);

        var leak = rig.World.FindObjectOfType<GasLeak>()!;
        var cloud = leak.Cloud!.GetComponent<DamageZone>()!;
        // The player stands in the gas's place before the warning starts, so the later check shows
        // that a zone switched on around a standing player picks him up without his walking in.
        Teleport(rig, StreetMissionDressing.GasPlace + new Vector3(0.8f, 0f, 0f), 1);
        rig.Host.RunUntil(() => leak.IsWarning, 60 * 10);
        // The ring grows over the warning; the cloud is not out yet.
        var ring = leak.Alert!.Zone!;
        rig.Host.RunFrames(30);
        Assert.True(ring.ActiveSelf);
        // The upper bound is the cloud's own radius: the ring may reach it but must not promise a
        // wider danger.
        Assert.InRange(ring.Transform.LocalScale.X, 0.1f, GasLeak.Radius);
        Assert.False(cloud.IsWork);
        rig.Host.RunUntil(() => cloud.IsWork, 60 * 3);
        // No frame is run in between: the ring must be gone in the same frame in which the cloud
        // starts to work.
        Assert.False(ring.ActiveSelf);
        rig.Host.RunFrames(10);
        Assert.Contains(rig.Player, cloud.DamageablesInZone);
        // The puff ends by itself, and the main goes quiet until its next warning.
        rig.Host.RunUntil(() => !cloud.IsWork, 60 * 4);
        // The player has not moved, so the list must be emptied by the zone switching off, not by
        // his leaving.
        Assert.Empty(cloud.DamageablesInZone);
        Assert.False(leak.IsWarning);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Knows one dialogue with a single line, and answers null for other ids. It reports itself
    /// initialised from the start, so the event's empty accessors can drop subscribers without
    /// anyone waiting in vain.
    /// </summary>
    private sealed class Dialogues : IDialogueSystem
    {
        private readonly IActorData _player = new ActorData(new DialogueActorConfigModel(1, StreetMissionSetup.PlayerSpeaker, "Boss", null));

        public event Action? OnInitialized { add { } remove { } }
        public bool IsInitialized => true;

        public IDialogue? GetDialogueById(string id) => id == StreetMissionDressing.FireDialogue
            ? new Dialogue(id, [new DialogueMessage("Mind the fire.", _player, string.Empty, string.Empty)], false)
            : null;

        public IActorData? GetActorByLabel(string label) => label == _player.Label ? _player : null;
        public IActorData? GetActorById(int id) => id == 1 ? _player : null;
        public string[] GetAvailableDialogueIds() => [StreetMissionDressing.FireDialogue];
    }

    [Fact]
    public void The_hot_streets_money_case_pays_into_the_missions_loot_with_its_count_up_and_its_spot_speaks_over_the_player()
    {
        using var rig = Mission(StreetSupplyMissions.HotStreet.SceneName, c => c.Bind<IDialogueSystem>().FromInstance(new Dialogues()));
        var loot = rig.World.Scenes.ActiveScene.Container.Resolve<ILootStorage>();
        // The balance is compared as a difference, so it has to be read before the case is
        // touched.
        var cash = loot.GetValue(Orv.Combat.CombatLootId.CombatLootIds.CASH);
        Assert.NotNull(rig.World.FindObjectOfType<Orv.Core.Runtime.Items.MoneyCase>());

        // The spot across the street is on the way to the case: the player says a word about the fire.
        Teleport(rig, new Vector3(0f, 0f, -2f), 20);
        var bubble = Assert.Single(rig.World.FindObjectsOfType<BubbleView>(), b => b.SceneObject.ActiveSelf);
        Assert.Equal("Mind the fire.", bubble.TextLabel!.Text);

        // Three frames are enough to pick the case up but too few for the count-up to end, which
        // the counter checks below depend on.
        Teleport(rig, StreetMissionDressing.MoneyCasePlace, 3);
        Assert.Null(rig.World.FindObjectOfType<Orv.Core.Runtime.Items.MoneyCase>());
        Assert.Equal(cash + StreetMissionDressing.MoneyCaseAmount, loot.GetValue(Orv.Combat.CombatLootId.CombatLootIds.CASH));
        var counter = rig.World.FindObjectOfType<CounterScript>()!;
        rig.Host.RunFrames(30);
        // Both ends are left out: the loot already holds the full sum while the shown number is
        // still on its way, neither at zero nor at the total.
        Assert.InRange(counter.CurrentNumber, 1, StreetMissionDressing.MoneyCaseAmount - 1);
        rig.Host.RunFrames(60);
        Assert.False(counter.SceneObject.ActiveSelf);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_hot_street_burns_until_its_mission_is_won_and_is_burnt_out_after_on_this_device()
    {
        using var rig = Mission(StreetSupplyMissions.HotStreet.SceneName);
        var regions = rig.World.FindObjectOfType<Regions>()!;
        var (burning, burnt) = (regions.RegionList[0].SceneObject, regions.RegionList[1].SceneObject);
        Assert.True(burning.ActiveSelf);
        Assert.False(burnt.ActiveSelf);

        // The win is announced on the scene's event bus instead of being played out; the regions
        // switch in answer to that event.
        rig.World.Scenes.ActiveScene.Container.Resolve<Orv.EventBus.Runtime.EventBus>().Fire<Orv.GameEvents.Runtime.DirectControlMissionCompletedEvent>();
        rig.Host.RunFrames(2);
        Assert.False(burning.ActiveSelf);
        Assert.True(burnt.ActiveSelf);
        // The stored number matches the burnt region's index in RegionList, 1.
        Assert.Equal(1, rig.World.KeyValueStore.GetInt(Regions.CurrentRegionKey));
        // Unlike ZoneAt, this search does not ask for inactive objects, so it shows that the fires
        // stop hurting along with the burning region.
        Assert.Empty(rig.World.FindObjectsOfType<DamageZone>());
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_runs_route_is_painted_ahead_of_the_player_and_the_exit_ring_fills_with_the_way_come()
    {
        using var rig = Mission(StreetMissionScenes.Run.SceneName);
        var guide = rig.World.FindObjectOfType<RouteGuide>()!;
        var floor = rig.World.FindObjectOfType<FloorProgress>()!;
        var start = rig.Player.Transform.Position.Z;
        var exit = StreetLayouts.BackStreet.Markers.Single(m => m.Name == "Exit").Position;

        // Marks with three positions are the chevrons in use; the filter drops the rest, and their
        // count must match what the guide says it shows. Position 1 is the tip, and its distance
        // to the player is measured flat, without height.
        void PaintedAhead(Vector3 player)
        {
            var marks = guide.Marks.Where(m => m.Positions.Count == 3).ToList();
            Assert.Equal(guide.Shown.Count, marks.Count);
            Assert.NotEmpty(marks);
            foreach (var m in marks)
            {
                // Lying on the ground, half see-through, well clear of the player's feet.
                Assert.All(m.Positions, p => Assert.InRange(p.Y, 0f, 0.06f));
                Assert.InRange(m.StartColor.A, 1, 150);
                var tip = m.Positions[1];
                Assert.True(Vector2.Distance(new Vector2(tip.X, tip.Z), new Vector2(player.X, player.Z)) > 1.5f, $"a chevron at {tip} by the player's feet");
            }
            // The first one ahead is the faintest: the row fades in.
            Assert.True(marks[0].StartColor.A < marks.Max(m => m.StartColor.A));
        }

        PaintedAhead(rig.Player.Transform.Position);
        Teleport(rig, new Vector3(-1f, 0f, 15f));
        PaintedAhead(rig.Player.Transform.Position);
        Assert.All(guide.Shown, c => Assert.True(c.Position.Z > 15f));
        var block = new MaterialPropertyBlock();
        floor.targetRenderer!.GetPropertyBlock(block);
        // The share is taken along Z alone, so the sideways step to X = -1 does not count. With a
        // start at -10 and an exit at 30, for example, Z = 15 would give 25 / 40 = 0.625.
        Assert.Equal((15f - start) / (exit.Z - start), block.GetFloat(MaterialProperty.Progress), 2);
        Assert.Equal(floor.progress, floor.targetRenderer.Material!.Resolve(block).Arc, 3);

        // Walking back does not empty the ring; the route is painted again from where the player is.
        Teleport(rig, new Vector3(0f, 0f, -5f));
        // The expected share is still the one for Z = 15 although the player is at -5: progress
        // keeps the furthest point reached, while the chevrons follow him back.
        Assert.Equal((15f - start) / (exit.Z - start), floor.progress, 2);
        Assert.Contains(guide.Shown, c => c.Position.Z < 15f);
        Assert.Empty(rig.Errors);
    }

    [Theory]
    // A walker at the start, part way along, off to the side of the route, and near the end.
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 7f)]
    [InlineData(-3f, 12f)]
    [InlineData(0f, 21f)]
    public void A_routes_chevrons_start_ahead_fade_in_and_out_and_point_along_it(float x, float z)
    {
        // The legs measure 10, about 5.66 and 16, so the route is about 31.66 long, with a
        // diagonal between two straight parts to test the corners.
        Vector3[] path = [new(0f, 0f, 0f), new(0f, 0f, 10f), new(4f, 0f, 14f), new(4f, 0f, 30f)];
        var chevrons = new List<RouteGuide.Chevron>();
        RouteGuide.Chevrons(path, new Vector3(x, 0f, z), chevrons);
        Assert.NotEmpty(chevrons);
        var from = RouteGuide.Progress(path, new Vector3(x, 0f, z)) + RouteGuide.Lead;
        var to = RouteGuide.Length(path) - RouteGuide.EndGap;
        var along = chevrons.Select(c => RouteGuide.Progress(path, c.Position)).ToList();
        for (var i = 0; i < chevrons.Count; i++)
        {
            var c = chevrons[i];
            Assert.InRange(along[i], from, to);
            Assert.Equal(RouteGuide.GroundLift, c.Position.Y, 4);
            Assert.InRange(c.Alpha, 0.01f, RouteGuide.MaxAlpha);
            // Pointing the way: along the route, onwards.
            var next = RouteGuide.Progress(path, c.Position + c.Direction * 0.2f);
            Assert.True(next > along[i], $"chevron {i} points back");
            Assert.Equal(1f, c.Direction.Length(), 3);
            // Fading in over the first metres, out over the last, full between.
            var expected = RouteGuide.MaxAlpha * Math.Clamp((along[i] - from) / RouteGuide.FadeIn, 0f, 1f) * Math.Clamp((to - along[i]) / RouteGuide.FadeOut, 0f, 1f);
            Assert.Equal(expected, c.Alpha, 2);
            // The gap is measured along the route, not in a straight line, so it stays the same
            // round a corner.
            if (i > 0) Assert.InRange(along[i] - along[i - 1], RouteGuide.Spacing - 0.01f, RouteGuide.Spacing + 0.01f);
        }
        Assert.True(chevrons[0].Alpha < RouteGuide.MaxAlpha);
        Assert.True(chevrons[^1].Alpha < RouteGuide.MaxAlpha);
    }
}
