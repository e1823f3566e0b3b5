using System.Globalization;
using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Street.Tests;

/// <summary>Every street mission's figures start apart: from each other and from the walls, props, parked cars and breakables.</summary>
public sealed class StreetSpawnTests
{
    /// <summary>A figure's reach on the ground (the player's agent is 0.4 m, a mob's a little less).</summary>
    private const float FigureRadius = 0.45f;

    /// <summary>Two figures' bodies side by side: the player's 0.35 m and a man's 0.38 m, a little less for the walk's give.</summary>
    private const float BodiesTouch = 0.7f;

    public static TheoryData<string> Missions => new(StreetMissionScenes.All.Select(m => m.SceneName));

    [Theory]
    [MemberData(nameof(Missions))]
    public void No_two_figures_start_inside_each_other_or_inside_the_scenery(string sceneName)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var mission = StreetMissionScenes.Find(sceneName)!;
        var figures = mission.Figures();
        var footprints = StreetLevel.Footprints(new KitMaterials(), mission.Layout);
        var faults = new List<string>();
        for (var i = 0; i < figures.Count; i++)
        {
            var at = new Vector2(figures[i].Position.X, figures[i].Position.Z);
            for (var j = i + 1; j < figures.Count; j++)
            {
                var apart = Vector2.Distance(at, new Vector2(figures[j].Position.X, figures[j].Position.Z));
                if (apart < 2f * FigureRadius) faults.Add($"{figures[i].Name} and {figures[j].Name} are {apart:0.00} m apart");
            }
            foreach (var f in footprints)
                if (f.DistanceTo(at) < FigureRadius) faults.Add($"{figures[i].Name} at {at} stands in a {f.Kind} at {f.Centre}");
        }
        Assert.Empty(faults);
    }

    /// <summary>Half a car's width and a little: what the traffic's lane must keep clear on either side of its line.</summary>
    private const float CarReach = 1.05f;

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_traffic_drives_clear_of_every_figures_start_and_of_the_scenery(string sceneName)
    {
        var mission = StreetMissionScenes.Find(sceneName)!;
        var plan = StreetCityLife.PlanOf(sceneName);
        if (plan == null || mission.Layout.SceneName != StreetLayouts.BackStreet.SceneName) return;
        var footprints = StreetLevel.Footprints(new KitMaterials(), mission.Layout);
        var faults = new List<string>();
        foreach (var lane in plan.Lanes)
            for (var i = 1; i < lane.Points.Count; i++)
            {
                var (a, b) = (lane.Points[i - 1], lane.Points[i]);
                for (var t = 0f; t <= 1f; t += 0.02f)
                {
                    var p = Vector3.Lerp(a, b, t);
                    var at = new Vector2(p.X, p.Z);
                    foreach (var f in footprints)
                        if (f.DistanceTo(at) < CarReach) faults.Add($"{lane.Name} at {at} runs into a {f.Kind} at {f.Centre}");
                    foreach (var figure in mission.Figures())
                        if (Vector2.Distance(at, new Vector2(figure.Position.X, figure.Position.Z)) < CarReach + FigureRadius)
                            faults.Add($"{lane.Name} at {at} runs over {figure.Name}'s start");
                }
            }
        Assert.Empty(faults.Distinct());
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(2.5f, 0f, 0.5f)]
    [InlineData(0f, 3f, 2f)]
    [InlineData(3f, 4f, 3.162f)]
    public void A_footprints_distance_counts_from_its_turned_edges(float x, float z, float expected)
    {
        // A 2 m by 4 m box turned a quarter round: 4 m along x, 2 m along z.
        var box = new StreetFootprint("Car", Vector2.Zero, new Vector2(1f, 2f), 90f);
        Assert.Equal(expected, box.DistanceTo(new Vector2(x, z)), 3);
    }

    [Fact]
    public void The_walk_at_the_bat_man_stops_in_front_of_him_not_inside_him()
    {
        using var rig = StreetRig.Mission(StreetMissionScenes.BossFight.SceneName);
        var bat = rig.World.FindObjectsOfType<Orv.Core.Runtime.Enemies.Enemy>().Single(e => e.SceneObject.Name == "Bat_1");
        // The walk at a figure ends short of it on the player's side; the walk to a place ends on it.
        var from = rig.Player.Transform.Position;
        var end = StreetMissionAutopilot.WalkTarget(bat.Transform, from);
        Assert.Equal(StreetMissionAutopilot.FigureStandOff, Vector3.Distance(end with { Y = 0f }, bat.Transform.Position with { Y = 0f }), 3);
        Assert.True(Vector3.Distance(end, from) < Vector3.Distance(bat.Transform.Position, from));
        var place = rig.World.CreateObject("Place");
        place.Transform.Position = new Vector3(3f, 0f, 3f);
        Assert.Equal(place.Transform.Position, StreetMissionAutopilot.WalkTarget(place.Transform, from));

        var nearest = float.MaxValue;
        for (var frame = 0; frame < 60 * 12 && !bat.IsDead; frame++)
        {
            StreetMissionAutopilot.Step(rig.World);
            rig.Host.RunFrame();
            if (rig.Player.PlayerHealth is { } health) health.SetCurrentHealth(health.MaxHealth);
            var apart = (bat.Transform.Position - rig.Player.Transform.Position) with { Y = 0f };
            nearest = MathF.Min(nearest, apart.Length());
        }
        Assert.True(nearest < 4f, "the player never came up to the bat man");
        Assert.True(nearest >= BodiesTouch, $"the player came {nearest:0.00} m from the bat man's middle");
    }
}
