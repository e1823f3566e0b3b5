using System.Globalization;
using System.Numerics;
using Orv.Content.Scenes.Street;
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

        rig.Input.MoveTo(new Vector2(300f, 200f));
        rig.Input.Press();
        rig.Host.RunFrames(2);
        rig.Input.Release();
        rig.Host.RunFrames(2);
        Assert.Equal(new Vector3(300f, 200f, 0f), sparks.Transform.Position);
        Assert.InRange(sparks.ParticleCount, 1, 14);
        foreach (var p in sparks.Particles) Assert.InRange(Vector2.Distance(new Vector2(p.Position.X, p.Position.Y), new Vector2(300f, 200f)), 0f, 60f);

        // A second press elsewhere starts the flash again from clear.
        rig.Input.MoveTo(new Vector2(900f, 500f));
        rig.Input.Press();
        rig.Host.RunFrames(1);
        Assert.Equal(new Vector3(900f, 500f, 0f), sparks.Transform.Position);
        Assert.All(sparks.Particles.ToArray(), p => Assert.True(Vector2.Distance(new Vector2(p.Position.X, p.Position.Y), new Vector2(900f, 500f)) < 60f));
        rig.Input.Release();
        // It dies out by itself.
        rig.Host.RunFrames(40);
        Assert.Equal(0, sparks.ParticleCount);
        Assert.Empty(rig.Errors);
    }

    private static StreetRig Mission(string scene)
    {
        var rig = new StreetRig(scene, bind: c => c.Bind<Orv.AddressablesSystem.Abstractions.ILocalizationService>().FromInstance(new Orv.Tests.Shared.UiServices.KeyTexts()));
        rig.Host.RunUntil(() => rig.World.FindObjectOfType<ScenarioSceneGraph>()?.Graph is { IsInitialized: true }, 600);
        rig.Host.RunUntil(() => !rig.World.FindObjectsOfType<Orv.Engine.Sequencing.Cutscene>(includeInactive: true).Any(c => c.IsPlaying), 60 * 12);
        rig.Host.RunFrames(5);
        return rig;
    }

    private static void Teleport(StreetRig rig, Vector3 to)
    {
        var point = rig.World.CreateObject("Teleport point");
        point.Transform.Position = to;
        ((Orv.Core.Runtime.Player.IMovable)rig.Player).TeleportTo(point.Transform);
        rig.Host.RunFrames(3);
    }

    [Fact]
    public void The_hot_streets_burst_hydrant_stands_its_water_on_the_pavement_with_foam_that_breathes_at_the_edge()
    {
        using var rig = Mission(StreetSupplyMissions.HotStreet.SceneName);
        var breathing = Assert.Single(rig.World.FindObjectsOfType<WaterFoamBreathing>());
        var foam = breathing.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.InRange(Vector3.Distance(breathing.Transform.Position, StreetMissionDressing.HydrantPlace), 0f, 1.5f);
        var block = new MaterialPropertyBlock();
        var seen = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            rig.Host.RunFrames(25);
            foam.GetPropertyBlock(block);
            seen.Add(block.GetFloat(MaterialProperty.Dissolve, -1f));
        }
        Assert.All(seen, v => Assert.InRange(v, StreetMissionDressing.FoamMin, StreetMissionDressing.FoamMax));
        // Over three seconds it frays and fills in again.
        Assert.True(seen.Max() - seen.Min() > 0.15f, string.Join(", ", seen));
        Assert.Contains(rig.World.FindObjectsOfType<ParticleSystem>(), p => p.SceneObject.Name == "Jet" && p.ParticleCount > 0);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_gauntlets_sniper_holds_his_laser_sight_on_the_player_while_he_lives()
    {
        using var rig = Mission(StreetMissionScenes.Gauntlet.SceneName);
        var sniper = rig.World.FindObjectsOfType<Enemy>().Single(e => e.EnemyType == EnemyType.SniperEnemy);
        var laser = sniper.ArrowPointerObject!.Find("LaserSight")!.GetComponent<LineRenderer>()!;
        Assert.True(laser.IsActiveAndEnabled);
        var chest = rig.Player.Transform.Position + new Vector3(0f, 1.25f, 0f);
        Assert.InRange(Vector3.Distance(laser.WorldPoint(laser.Positions.Count - 1), chest), 0f, 0.05f);

        Teleport(rig, new Vector3(2f, 0f, 10f));
        chest = rig.Player.Transform.Position + new Vector3(0f, 1.25f, 0f);
        Assert.InRange(Vector3.Distance(laser.WorldPoint(laser.Positions.Count - 1), chest), 0f, 0.05f);
        // It starts at the sniper's rifle.
        Assert.InRange(Vector3.Distance(laser.WorldPoint(0), sniper.Transform.Position), 0.5f, 2f);

        sniper.ApplyDamage(new Damage { HitPoints = 100_000f });
        rig.Host.RunFrames(3);
        Assert.False(laser.IsActiveAndEnabled);
        Assert.Empty(rig.Errors);
    }

    [Theory]
    [InlineData("mission_yard_boss", 62f)]
    [InlineData("mission_yard_clear", 55f)]
    public void The_showdowns_render_settings_let_the_shadows_reach_the_far_corners_its_pinned_camera_sees(string scene, float reach)
    {
        using var rig = Mission(scene);
        Assert.Equal(reach, RenderSettings.Of(rig.World).ShadowDistance);
        Assert.Empty(rig.Errors);
    }
}
