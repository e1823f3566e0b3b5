/*
 * Builds low-poly street furniture, hideout furniture and road surfaces by adding simple solids
 * and quads to a fresh ModelBuilder, one per build. Each public street prop wraps a private
 * overload taking a detail number in a lambda and passes it to Leveled, which runs it several
 * times and attaches the cheaper results to the full model. The hideout pieces and the roads skip
 * that path and are built once. Sizes appear as literals in the builder calls, so parts that touch
 * must be changed together: Block positions give the centre of the underside, Box positions the
 * centre of the solid.
 */
using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Content.ModelKit;

/// <summary>Street props: lamps, fences, crates, trees, benches, bins, hydrants and barriers.</summary>
public static class Props
{
    /// <summary>A street lamp; the globe glows. Its light sits at <see cref="LampLightHeight"/> above the base.</summary>
    public static Model Lamp(KitMaterials kit, float height = 4.2f) => Leveled(detail => Lamp(kit, height, detail));

    /// <summary>
    /// Runs once per detail number. The arm is 0.8 long and centred at z 0.35, so it ends at z
    /// 0.75, where shade and globe hang. The globe fills height - 0.28 to height - 0.2 and touches
    /// the shade's underside; move these together.
    /// </summary>
    private static Model Lamp(KitMaterials kit, float height, int detail)
    {
        var b = new ModelBuilder("lamp") { Detail = detail };
        var pole = new Rgba(50, 56, 62);
        b.Cylinder(kit.Metal, Vector3.Zero, 0.12f, 0.4f, pole, 8);
        b.Cylinder(kit.Metal, new Vector3(0, 0.4f, 0), 0.06f, height - 0.4f, pole, 8, 0.045f);
        b.Box(kit.Metal, new Vector3(0, height, 0.35f), new Vector3(0.08f, 0.08f, 0.8f), pole);
        b.Cylinder(kit.Metal, new Vector3(0, height - 0.2f, 0.75f), 0.26f, 0.22f, pole, 8, 0.08f);
        b.Cylinder(kit.Glow, new Vector3(0, height - 0.28f, 0.75f), 0.2f, 0.08f, new Rgba(255, 236, 180), 8);
        return b.Build();
    }

    /// <summary>
    /// Matches the default height only: at 4.2 the globe spans 3.92 to 4.0, just above this value.
    /// It does not follow the height passed to Lamp.
    /// </summary>
    public const float LampLightHeight = 3.9f;

    /// <summary>A picket fence <paramref name="length"/> long along x.</summary>
    public static Model Fence(KitMaterials kit, float length = 4f, Rgba? color = null) => Leveled(detail => Fence(kit, length, color, detail));

    private static Model Fence(KitMaterials kit, float length, Rgba? color, int detail)
    {
        var c = color ?? new Rgba(236, 232, 222);
        var b = new ModelBuilder("fence") { Detail = detail };
        // Picks a whole number of gaps so that pickets land on both ends. A length of 4 gives 13
        // gaps of about 0.31 and so 14 pickets, those at 0, 5 and 10 being taller. The minimum of
        // 2 also keeps the division by n valid for very short fences.
        var n = Math.Max(2, (int)(length / 0.3f));
        for (var i = 0; i <= n; i++)
            b.Block(kit.Wood, new Vector3(-length * 0.5f + i * length / n, 0, 0), new Vector3(0.09f, i % 5 == 0 ? 1.1f : 0.95f, 0.05f), c);
        // The rails reach from z -0.06 to -0.02 and the pickets' backs lie at -0.025, so the two
        // overlap slightly and leave no gap.
        b.Block(kit.Wood, new Vector3(0, 0.25f, -0.04f), new Vector3(length, 0.08f, 0.04f), Buildings.Darker(c, 0.9f));
        b.Block(kit.Wood, new Vector3(0, 0.7f, -0.04f), new Vector3(length, 0.08f, 0.04f), Buildings.Darker(c, 0.9f));
        return b.Build();
    }

    public static Model Crate(KitMaterials kit, float size = 0.9f) => Leveled(detail => Crate(kit, size, detail));

    private static Model Crate(KitMaterials kit, float size, int detail)
    {
        var b = new ModelBuilder("crate") { UvScale = size, Detail = detail };
        var wood = new Rgba(196, 150, 96);
        b.Block(kit.Wood, Vector3.Zero, new Vector3(size, size, size), wood);
        var edge = Buildings.Darker(wood, 0.7f);
        // Edge thickness follows the crate's size. Each corner post's outer face lands at size / 2
        // + 0.05 t, 0.4536 against the body's 0.45 at the default size, and the 1.01 height lifts
        // its top above the body. Without these margins the faces would coincide and flicker.
        var t = size * 0.08f;
        foreach (var x in new[] { -1f, 1f })
        foreach (var z in new[] { -1f, 1f })
            b.Block(kit.Wood, new Vector3(x * (size - t) * 0.5f, 0, z * (size - t) * 0.5f), new Vector3(t * 1.1f, size * 1.01f, t * 1.1f), edge);
        // The batten's centre is just outside the front face at -0.5 size, so part of its
        // thickness is sunk into the crate and the rest stands proud.
        b.Box(kit.Wood, new Vector3(0, size * 0.5f, -size * 0.505f), new Vector3(size * 0.95f, t, t * 0.4f), edge, 0);
        return b.Build();
    }

    /// <summary>A tree: trunk and two or three clumps of faceted foliage.</summary>
    public static Model Tree(KitMaterials kit, float height = 4.5f, int seed = 0) => Leveled(detail => Tree(kit, height, seed, detail));

    private static Model Tree(KitMaterials kit, float height, int seed, int detail)
    {
        var b = new ModelBuilder("tree") { Detail = detail };
        b.Cylinder(kit.Wood, Vector3.Zero, 0.16f, height * 0.55f, new Rgba(110, 78, 52), 7, 0.1f);
        // The seed changes only the colour, never the shape. Red takes one of three steps and
        // green one of five, so seeds from 0 up repeat after 15; seed 4 gives red 74 and green
        // 160. Both stay within a byte, even for negative seeds.
        var green = new Rgba((byte)(62 + seed % 3 * 12), (byte)(128 + seed % 5 * 8), 58);
        // This ball's underside is at 0.32 of the height while the trunk ends at 0.55, which hides
        // the trunk's top in the foliage. The highest clump reaches 1.02 of the height, a little
        // above the nominal size.
        b.Ball(kit.Foliage, new Vector3(0, height * 0.62f, 0), height * 0.3f, green, 4, 7);
        b.Ball(kit.Foliage, new Vector3(height * 0.12f, height * 0.8f, height * 0.06f), height * 0.22f, Buildings.Darker(green, 1.12f), 4, 6);
        b.Ball(kit.Foliage, new Vector3(-height * 0.1f, height * 0.74f, -height * 0.08f), height * 0.2f, Buildings.Darker(green, 0.9f), 3, 6);
        return b.Build();
    }

    /// <summary>Where a prop's simpler versions (<see cref="ModelBuilder.Detail"/> 1 and 2) take over: about where a
    /// facet of the full one is three pixels wide at 1280 x 720 (the round pieces are too coarse for the merged
    /// meshes' clustering to simplify).</summary>
    public static readonly float[] LevelDistances = [45f, 90f];

    /// <summary>The model built in full, with the simpler builds that save triangles as its levels of detail.</summary>
    private static Model Leveled(Func<int, Model> build)
    {
        // Detail 0 is the full build and the yardstick for the rest. The delegate is called once
        // more for each entry in LevelDistances, so it must return the same prop each time,
        // differing only in detail.
        var full = build(0);
        var levels = new List<(Model, float)>();
        var previous = full.TriangleCount;
        for (var detail = 1; detail <= LevelDistances.Length; detail++)
        {
            var simpler = build(detail);
            // Keeps a level only if it has strictly fewer triangles than the last one kept. With
            // counts 400, 400 and 250, detail 1 is dropped and detail 2 is added at 90, leaving
            // the full model in use up to there.
            if (simpler.TriangleCount >= previous) continue;
            levels.Add((simpler, LevelDistances[detail - 1]));
            previous = simpler.TriangleCount;
        }
        // A prop that no detail number makes cheaper is returned as the plain full model, without
        // a level list.
        return levels.Count == 0 ? full : full.WithLevels([.. levels]);
    }

    public static Model Bench(KitMaterials kit) => Leveled(detail => Bench(kit, detail));

    private static Model Bench(KitMaterials kit, int detail)
    {
        var b = new ModelBuilder("bench") { Detail = detail };
        var wood = new Rgba(170, 110, 64);
        var iron = new Rgba(40, 44, 48);
        // Three slats 0.12 deep at a pitch of 0.15 leave gaps of 0.03. Their underside at 0.45 is
        // also the height of the legs below.
        for (var i = 0; i < 3; i++) b.Block(kit.Wood, new Vector3(0, 0.45f, -0.15f + i * 0.15f), new Vector3(1.6f, 0.05f, 0.12f), wood);
        b.Box(kit.Wood, new Vector3(0, 0.8f, 0.24f), new Vector3(1.6f, 0.3f, 0.05f), wood);
        foreach (var x in new[] { -0.7f, 0.7f })
        {
            b.Block(kit.Metal, new Vector3(x, 0, 0), new Vector3(0.06f, 0.45f, 0.45f), iron);
            // The back post starts on top of the leg and ends at 0.95, level with the backrest's
            // upper edge.
            b.Block(kit.Metal, new Vector3(x, 0.45f, 0.24f), new Vector3(0.06f, 0.5f, 0.06f), iron);
        }
        return b.Build();
    }

    public static Model TrashCan(KitMaterials kit, Rgba? color = null) => Leveled(detail => TrashCan(kit, color, detail));

    private static Model TrashCan(KitMaterials kit, Rgba? color, int detail)
    {
        var b = new ModelBuilder("trash can") { Detail = detail };
        var c = color ?? new Rgba(60, 120, 80);
        b.Cylinder(kit.Metal, Vector3.Zero, 0.3f, 0.85f, c, 10, 0.33f);
        // The lid's radius of 0.35 exceeds the can's flared rim of 0.33, so it overhangs all
        // round.
        b.Cylinder(kit.Metal, new Vector3(0, 0.85f, 0), 0.35f, 0.08f, Buildings.Darker(c, 0.8f), 10);
        return b.Build();
    }

    public static Model Hydrant(KitMaterials kit) => Leveled(detail => Hydrant(kit, detail));

    private static Model Hydrant(KitMaterials kit, int detail)
    {
        var b = new ModelBuilder("hydrant") { Detail = detail };
        var red = new Rgba(210, 40, 36);
        b.Cylinder(kit.Metal, Vector3.Zero, 0.16f, 0.6f, red, 8);
        // Centred just above the body's top at 0.6 with the body's own radius, so the upper half
        // shows as a dome.
        b.Ball(kit.Metal, new Vector3(0, 0.62f, 0), 0.16f, red, 3, 8);
        // At 0.46 across, against a body 0.32 thick, it sticks out 0.07 on either side.
        b.Wheel(kit.Metal, new Vector3(0, 0.42f, 0), 0.07f, 0.46f, Buildings.Darker(red, 0.8f), 6);
        return b.Build();
    }

    /// <summary>A striped road barrier, <paramref name="length"/> along x.</summary>
    public static Model Barrier(KitMaterials kit, float length = 2f) => Leveled(detail => Barrier(kit, length, detail));

    private static Model Barrier(KitMaterials kit, float length, int detail)
    {
        var b = new ModelBuilder("barrier") { Detail = detail };
        // Panels fill the length exactly, each centred in its own cell, hence i + 0.5 and i < n
        // where the fence runs to n inclusive. A length of 2 gives 6 panels of 0.33, alternating
        // from white.
        var n = Math.Max(2, (int)(length / 0.3f));
        for (var i = 0; i < n; i++)
            b.Box(kit.Paint, new Vector3(-length * 0.5f + (i + 0.5f) * length / n, 0.8f, 0), new Vector3(length / n, 0.25f, 0.08f), i % 2 == 0 ? new Rgba(240, 240, 236) : new Rgba(220, 40, 36));
        foreach (var x in new[] { -length * 0.45f, length * 0.45f })
            b.Block(kit.Metal, new Vector3(x, 0, 0), new Vector3(0.08f, 0.7f, 0.4f), new Rgba(70, 72, 76));
        return b.Build();
    }

    /// <summary>The hideout's meeting table at a furniture level (1..3): bigger, with chairs, a lamp and cash as it grows.</summary>
    public static Model HideoutTable(KitMaterials kit, int level)
    {
        // Out-of-range levels are pulled in first, since the name, sizes and extras below all
        // derive from this value: 0 builds level 1 and 7 builds level 3.
        level = Math.Clamp(level, 1, 3);
        var b = new ModelBuilder("hideout table " + level);
        var wood = level >= 3 ? new Rgba(120, 64, 40) : new Rgba(170, 118, 70);
        var w = 1.8f + level * 0.5f;
        var d = 1.1f + level * 0.2f;
        b.Block(kit.Wood, new Vector3(0, 0.85f, 0), new Vector3(w, 0.12f, d), wood);
        foreach (var x in new[] { -1f, 1f })
        foreach (var z in new[] { -1f, 1f })
            b.Block(kit.Wood, new Vector3(x * (w * 0.5f - 0.12f), 0, z * (d * 0.5f - 0.12f)), new Vector3(0.12f, 0.85f, 0.12f), Buildings.Darker(wood, 0.7f));
        // Two to four chairs, spread evenly along x and alternating sides, beginning at -z. At
        // level 3 the table is 3.3 wide, so they stand at x -1.24, -0.41, 0.41 and 1.24.
        var chairs = 1 + level;
        for (var i = 0; i < chairs; i++)
        {
            var x = -w * 0.5f + (i + 0.5f) * w / chairs;
            var z = (i % 2 == 0 ? -1f : 1f) * (d * 0.5f + 0.45f);
            b.Block(kit.Wood, new Vector3(x, 0, z), new Vector3(0.55f, 0.5f, 0.55f), new Rgba(90, 60, 44));
            // The backrest shifts along the sign of z, so it stands on the side away from the
            // table.
            b.Block(kit.Wood, new Vector3(x, 0.5f, z + (z > 0 ? 0.22f : -0.22f)), new Vector3(0.55f, 0.6f, 0.1f), new Rgba(90, 60, 44));
        }
        if (level >= 2)
        {
            // A hanging lamp over the table.
            b.Cylinder(kit.Metal, new Vector3(0, 2.3f, 0), 0.03f, 0.9f, new Rgba(40, 40, 44), 6);
            b.Cylinder(kit.Glow, new Vector3(0, 2.05f, 0), 0.35f, 0.25f, new Rgba(255, 220, 140), 8, 0.12f);
        }
        // The stacks rest at 0.97, which is the top's base of 0.85 plus its thickness of 0.12; a
        // change to either must be repeated here.
        if (level >= 3)
            for (var i = 0; i < 3; i++)
                b.Block(kit.Paint, new Vector3(-0.5f + i * 0.5f, 0.97f, 0.1f * i), new Vector3(0.4f, 0.12f + i * 0.06f, 0.22f), new Rgba(90, 170, 90));
        return b.Build();
    }

    /// <summary>The hideout's safe at a furniture level (1..3): from a steel box to a gilded vault door.</summary>
    public static Model HideoutSafe(KitMaterials kit, int level)
    {
        level = Math.Clamp(level, 1, 3);
        var b = new ModelBuilder("hideout safe " + level);
        var size = 0.9f + level * 0.35f;
        var body = level >= 3 ? new Rgba(60, 64, 74) : new Rgba(96, 104, 114);
        var trim = level >= 2 ? new Rgba(230, 190, 70) : new Rgba(150, 156, 162);
        b.Block(kit.Metal, Vector3.Zero, new Vector3(size, size * 1.15f, size * 0.9f), body);
        // The body's front lies at -0.45 size and the door's centre at -0.46 size, so the 0.05
        // thick door stays partly sunk at the sizes used here, 1.25 to 1.95. Above 2.5 it would
        // come away from the body.
        b.Box(kit.Metal, new Vector3(0, size * 0.575f, -size * 0.46f), new Vector3(size * 0.8f, size * 0.95f, 0.05f), Buildings.Darker(body, 0.8f));
        b.Cylinder(kit.Metal, new Vector3(0, size * 0.575f, -size * 0.5f), size * 0.16f, 0.06f, trim, 10);
        b.Box(kit.Metal, new Vector3(size * 0.28f, size * 0.575f, -size * 0.5f), new Vector3(0.06f, size * 0.3f, 0.06f), trim);
        if (level >= 2) b.Block(kit.Metal, new Vector3(0, size * 1.15f, 0), new Vector3(size + 0.08f, 0.08f, size * 0.9f + 0.08f), trim);
        if (level >= 3)
            for (var i = 0; i < 2; i++)
                b.Block(kit.Paint, new Vector3(-size * 0.2f + i * size * 0.4f, size * 1.23f, 0), new Vector3(size * 0.3f, 0.18f, size * 0.45f), new Rgba(240, 200, 60));
        return b.Build();
    }
}

/// <summary>Roads and pavements, laid along +z from their origin, the road's centre line on x = 0.</summary>
public static class Roads
{
    /// <summary>A straight road <paramref name="length"/> long with <paramref name="lanes"/> lanes, dashed centre lines and
    /// edge lines, and kerbed pavements of <paramref name="pavement"/> width on both sides (0 for none). Where another street
    /// joins it from one side, that side is open (<paramref name="left"/> for −x, <paramref name="right"/> for +x false):
    /// no pavement, kerb or edge line there, the asphalt running on into the other street's.</summary>
    public static Model Street(KitMaterials kit, float length, int lanes = 2, float laneWidth = 3.5f, float pavement = 3f, bool left = true, bool right = true)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var b = new ModelBuilder("street") { UvScale = 4f };
        var width = lanes * laneWidth;
        var asphalt = new Rgba(128, 130, 138);
        // Corner order decides which way a quad faces. Going along +z first and then +x turns it
        // upwards, and the stripes and crossing bars use the same order.
        b.Quad(kit.Asphalt, new Vector3(-width * 0.5f, 0, 0), new Vector3(-width * 0.5f, 0, length), new Vector3(width * 0.5f, 0, length),
            new Vector3(width * 0.5f, 0, 0), asphalt, new Vector2(width / 4f, length / 4f));
        var paint = new Rgba(236, 236, 224);
        for (var lane = 1; lane < lanes; lane++)
        {
            var x = -width * 0.5f + lane * laneWidth;
            // Only an even lane count has a line exactly in the middle. Four lanes of 3.5 give
            // lines at -3.5, 0 and 3.5, with the one at 0 yellow; three lanes give two white
            // lines, and one lane none.
            var yellow = lanes % 2 == 0 && lane == lanes / 2;
            // Dashes are 2.5 long and start every 5 from z 1, so a 20 long street gets them at 1,
            // 6, 11 and 16.
            for (var z = 1f; z + 2f < length; z += 5f)
                Stripe(b, kit, x, z, z + 2.5f, 0.14f, yellow ? new Rgba(240, 200, 60) : paint);
        }
        if (left) Stripe(b, kit, -width * 0.5f + 0.3f, 0, length, 0.12f, paint);
        if (right) Stripe(b, kit, width * 0.5f - 0.3f, 0, length, 0.12f, paint);
        if (pavement > 0)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                if (!(side < 0 ? left : right)) continue;
                var inner = side * width * 0.5f;
                var outer = side * (width * 0.5f + pavement);
                // Pavement builds around the origin, so the origin is moved to the strip's middle:
                // for a 7 wide road with 3 of pavement, x is 5 or -5. Pop must come before the
                // kerb, whose position is in street coordinates.
                b.Push(new Vector3((inner + outer) * 0.5f, 0, length * 0.5f));
                Pavement(b, kit, pavement, length);
                b.Pop();
                // The kerb covers the pavement's inner 0.2 and, at 0.18 high, rises 0.03 above it.
                b.Block(kit.Paint, new Vector3(inner + side * 0.1f, 0, length * 0.5f), new Vector3(0.2f, 0.18f, length), new Rgba(176, 176, 170));
            }
        }
        return b.Build();
    }

    /// <summary>A zebra crossing <paramref name="width"/> wide (across x), 3 m deep along z.</summary>
    public static Model Crossing(KitMaterials kit, float width)
    {
        var b = new ModelBuilder("crossing");
        // About one bar per unit of width, each 0.5 wide and spaced width / n apart; 7 gives bars
        // at x -3 to 3. Below 1 the count is 0, so the loop and its division never run and no bars
        // are added.
        var n = (int)(width / 1f);
        for (var i = 0; i < n; i++)
        {
            var x = -width * 0.5f + (i + 0.5f) * width / n;
            // At 0.012 the bars lie just over the 0.01 of the lane stripes, so they cover them
            // when both models share a base height.
            b.Quad(kit.Paint, new Vector3(x - 0.25f, 0.012f, 0), new Vector3(x - 0.25f, 0.012f, 3f), new Vector3(x + 0.25f, 0.012f, 3f),
                new Vector3(x + 0.25f, 0.012f, 0), new Rgba(240, 240, 232));
        }
        return b.Build();
    }

    /// <summary>A paved square or strip <paramref name="width"/> (x) × <paramref name="depth"/> (z), 15 cm high, centred on the origin.</summary>
    public static Model Plaza(KitMaterials kit, float width, float depth)
    {
        var b = new ModelBuilder("plaza") { UvScale = 2f };
        Pavement(b, kit, width, depth);
        return b.Build();
    }

    /// <summary>
    /// Shared by Street and Plaza. The texture scale comes from the caller's builder, 4 for streets
    /// and 2 for plazas.
    /// </summary>
    private static void Pavement(ModelBuilder b, KitMaterials kit, float width, float depth) =>
        b.Block(kit.Pavement, Vector3.Zero, new Vector3(width, 0.15f, depth), new Rgba(196, 192, 184));

    /// <summary>
    /// Raised 0.01 above the asphalt at 0, since coplanar surfaces would flicker; x is the stripe's
    /// centre line.
    /// </summary>
    private static void Stripe(ModelBuilder b, KitMaterials kit, float x, float z0, float z1, float w, Rgba color) =>
        b.Quad(kit.Paint, new Vector3(x - w * 0.5f, 0.01f, z0), new Vector3(x - w * 0.5f, 0.01f, z1), new Vector3(x + w * 0.5f, 0.01f, z1),
            new Vector3(x + w * 0.5f, 0.01f, z0), color);
}
