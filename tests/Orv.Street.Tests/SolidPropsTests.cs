/*
 * Checks the street layouts' props by their footprints on the ground, pair by pair, and the
 * harbour's containers as boxes in three dimensions. The layout test trusts
 * StreetFootprint.Overlap for its depths, which a separate theory checks against worked values.
 */
using System.Globalization;
using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Content.Scenes.Race;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Street.Tests;

/// <summary>Solid props stand apart: none runs into another, and stacked containers sit flush on each other.</summary>
public sealed class SolidPropsTests
{
    public SolidPropsTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    /// <summary>
    /// Metres two solids may share and still count as touching; also the height above which a
    /// container counts as raised.
    /// </summary>
    private const float Touching = 0.01f;

    public static TheoryData<string> Layouts()
    {
        var data = new TheoryData<string>();
        foreach (var l in AllLayouts()) data.Add(l.SceneName);
        return data;
    }

    /// <summary>
    /// Sources can share a layout, and the lookup by Single throws on a repeated name, so one
    /// layout is kept per name.
    /// </summary>
    private static IEnumerable<StreetLayout> AllLayouts() =>
        StreetLayouts.All.Concat(StreetBossMissions.ArenaLayouts).Concat(StreetMissionScenes.All.Select(m => m.Layout)).Append(StreetInterior.Layout)
            .DistinctBy(l => l.SceneName);

    [Theory]
    [MemberData(nameof(Layouts))]
    public void No_two_solid_props_of_a_street_run_into_each_other(string scene)
    {
        var layout = AllLayouts().Single(l => l.SceneName == scene);
        var solid = StreetLevel.Footprints(new KitMaterials(), layout).Where(f => !f.Kind.StartsWith("Wall", StringComparison.Ordinal)).ToList();
        var clashes = new List<string>();
        // Each pair is measured once, which is enough because Overlap gives the same depth both
        // ways.
        for (var i = 0; i < solid.Count; i++)
        for (var j = i + 1; j < solid.Count; j++)
        {
            var depth = solid[i].Overlap(solid[j]);
            if (depth > Touching) clashes.Add($"{solid[i].Kind} at {solid[i].Centre} and {solid[j].Kind} at {solid[j].Centre} by {depth:0.00} m");
        }
        Assert.True(clashes.Count == 0, string.Join("; ", clashes));
    }

    [Theory]
    // Apart, touching side to side, running in, turned into each other at a corner.
    [InlineData(2f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(0.8f, 0f, 0f, 0.2f)]
    [InlineData(1f, 0f, 45f, 0.207f)]
    public void A_footprints_overlap_is_how_deep_it_runs_into_the_other(float dx, float dz, float yaw, float depth)
    {
        // The sizes are half extents, so these are 1 m squares. At 0.8 m apart the depth is 0.5 +
        // 0.5 - 0.8 = 0.2; turned by 45 degrees, b reaches 0.707 towards a, giving 0.5 + 0.707 - 1
        // = 0.207.
        var a = new StreetFootprint("Crate", Vector2.Zero, new Vector2(0.5f, 0.5f), 0f);
        var b = new StreetFootprint("Crate", new Vector2(dx, dz), new Vector2(0.5f, 0.5f), yaw);
        Assert.Equal(depth, a.Overlap(b), 2);
        Assert.Equal(depth, b.Overlap(a), 2);
    }

    [Fact]
    public void The_quays_containers_stand_apart_and_each_sits_flush_on_the_ground_or_on_the_one_under_it()
    {
        var boxes = HarbourTrack.ContainerBoxes();
        Assert.NotEmpty(boxes);
        for (var i = 0; i < boxes.Count; i++)
        {
            var (c, s, _) = boxes[i];
            var bottom = c.Y - s.Y / 2f;
            // A raised container needs another whose top meets its bottom and whose centre lies
            // straight below; one sunk into the ground fails the other branch.
            if (bottom > Touching)
                Assert.Contains(boxes, o => Math.Abs(o.Centre.Y + o.Size.Y / 2f - bottom) < 1e-3f && Vector2.Distance(new(o.Centre.X, o.Centre.Z), new(c.X, c.Z)) < 1e-3f);
            else Assert.Equal(0f, bottom, 3);
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (d, t, _) = boxes[j];
                // Shared length on each axis, negative for a gap. Flush stacked boxes share X and
                // Z but about 0 in Y, so all three must exceed the tolerance.
                var over = new Vector3(
                    (s.X + t.X) / 2f - MathF.Abs(c.X - d.X),
                    (s.Y + t.Y) / 2f - MathF.Abs(c.Y - d.Y),
                    (s.Z + t.Z) / 2f - MathF.Abs(c.Z - d.Z));
                Assert.False(over.X > Touching && over.Y > Touching && over.Z > Touching, $"containers at {c} and {d} run into each other");
            }
        }
    }
}
