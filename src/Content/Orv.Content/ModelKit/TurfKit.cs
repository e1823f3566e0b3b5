using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Content.ModelKit;

/// <summary>Turf-map pieces: a ruined lot, scaffolding sections, a tower crane and a few lot props.</summary>
public static class TurfKit
{
    /// <summary>A burnt-out lot: broken walls, rubble heaps, a boarded door and scattered planks (footprint about w × d).</summary>
    public static Model Ruin(KitMaterials kit, float width = 9f, float depth = 8f, int seed = 1)
    {
        var b = new ModelBuilder("Ruin") { UvScale = 2f };
        var brick = new Rgba(132, 92, 78);
        var dark = new Rgba(70, 60, 58);
        var rnd = new Random(seed);
        b.Block(kit.Pavement, Vector3.Zero, new Vector3(width, 0.12f, depth), new Rgba(96, 92, 88));
        // Broken walls: the back wall tall and jagged, the sides lower, the front almost gone.
        for (var i = 0; i < 6; i++)
        {
            var x = -width / 2 + 0.75f + i * (width - 1.5f) / 5f;
            var h = 1.2f + (float)rnd.NextDouble() * 2.6f;
            b.Block(kit.Brick, new Vector3(x, 0, depth / 2 - 0.3f), new Vector3((width - 1.5f) / 5f + 0.05f, h, 0.5f), brick);
        }
        for (var i = 0; i < 4; i++)
        {
            var z = -depth / 2 + 1f + i * (depth - 2f) / 3f;
            var h = 0.6f + (float)rnd.NextDouble() * 1.8f;
            b.Block(kit.Brick, new Vector3(-width / 2 + 0.3f, 0, z), new Vector3(0.5f, h, (depth - 2f) / 3f + 0.05f), brick);
            b.Block(kit.Brick, new Vector3(width / 2 - 0.3f, 0, z), new Vector3(0.5f, h * 0.8f, (depth - 2f) / 3f + 0.05f), brick);
        }
        b.Block(kit.Brick, new Vector3(-width / 2 + 1.2f, 0, -depth / 2 + 0.3f), new Vector3(2f, 0.9f, 0.5f), brick);
        b.Block(kit.Wood, new Vector3(width / 4, 0, depth / 2 - 0.62f), new Vector3(1.6f, 2.2f, 0.12f), new Rgba(120, 86, 54));
        for (var i = 0; i < 7; i++)
        {
            var p = new Vector3(((float)rnd.NextDouble() - 0.5f) * width * 0.7f, 0.05f, ((float)rnd.NextDouble() - 0.5f) * depth * 0.6f);
            b.Cylinder(kit.Brick, p, 0.5f + (float)rnd.NextDouble() * 0.7f, 0.4f + (float)rnd.NextDouble() * 0.5f, dark, 7, 0.1f);
        }
        for (var i = 0; i < 4; i++)
        {
            var p = new Vector3(((float)rnd.NextDouble() - 0.5f) * width * 0.6f, 0.14f, ((float)rnd.NextDouble() - 0.5f) * depth * 0.5f);
            b.Box(kit.Wood, p, new Vector3(2.2f, 0.08f, 0.25f), new Rgba(150, 112, 70), rnd.Next(0, 180));
        }
        b.Block(kit.Metal, new Vector3(-width / 3, 0.12f, -depth / 4), new Vector3(0.9f, 1.1f, 0.9f), new Rgba(60, 72, 90));
        return b.Build();
    }

    /// <summary>One section of scaffolding: two standards, ledgers, a plank deck and a diagonal brace (width × height, along x).</summary>
    public static Model ScaffoldSection(KitMaterials kit, float width = 3f, float height = 2.4f, float depth = 1.2f)
    {
        var b = new ModelBuilder("Scaffold section");
        var pole = new Rgba(196, 200, 206);
        var orange = new Rgba(236, 140, 40);
        foreach (var x in new[] { -width / 2, width / 2 })
            foreach (var z in new[] { -depth / 2, depth / 2 })
                b.Block(kit.Metal, new Vector3(x, 0, z), new Vector3(0.09f, height, 0.09f), pole);
        b.Box(kit.Metal, new Vector3(0, height - 0.05f, -depth / 2), new Vector3(width, 0.07f, 0.07f), orange);
        b.Box(kit.Metal, new Vector3(0, height * 0.5f, -depth / 2), new Vector3(width, 0.06f, 0.06f), pole);
        b.Box(kit.Wood, new Vector3(0, height - 0.12f, 0), new Vector3(width, 0.08f, depth), new Rgba(170, 128, 76));
        b.Push(new Vector3(0, height / 2, -depth / 2 - 0.02f), 0, 0, (float)(Math.Atan2(height, width) * 180 / Math.PI));
        b.Box(kit.Metal, Vector3.Zero, new Vector3(MathF.Sqrt(width * width + height * height), 0.05f, 0.05f), pole);
        b.Pop();
        b.Box(kit.Cloth, new Vector3(0, height * 0.75f, -depth / 2 - 0.06f), new Vector3(width * 0.96f, height * 0.35f, 0.03f), new Rgba(46, 120, 200));
        return b.Build();
    }

    /// <summary>A tower crane: lattice-like mast, cab, long jib with a counterweight and a hanging hook.</summary>
    public static Model Crane(KitMaterials kit, float height = 16f, float jib = 12f)
    {
        var b = new ModelBuilder("Crane");
        var yellow = new Rgba(246, 190, 40);
        var dark = new Rgba(54, 58, 66);
        b.Block(kit.Metal, Vector3.Zero, new Vector3(1.6f, 0.6f, 1.6f), dark);
        b.Block(kit.Paint, new Vector3(0, 0.6f, 0), new Vector3(0.9f, height, 0.9f), yellow);
        for (var y = 1.6f; y < height; y += 1.6f) b.Box(kit.Metal, new Vector3(0, y, 0), new Vector3(1.05f, 0.12f, 1.05f), dark);
        b.Block(kit.Paint, new Vector3(0, height + 0.6f, 0), new Vector3(1.4f, 1.2f, 1.4f), new Rgba(236, 236, 230));
        b.Box(kit.Glass, new Vector3(0, height + 1.25f, -0.72f), new Vector3(1.1f, 0.6f, 0.05f), new Rgba(160, 210, 240));
        b.Box(kit.Paint, new Vector3(jib / 2 - 1.5f, height + 1.5f, 0), new Vector3(jib, 0.5f, 0.6f), yellow);
        b.Box(kit.Metal, new Vector3(-3.4f, height + 1.3f, 0), new Vector3(1.6f, 1f, 1f), dark);
        b.Cylinder(kit.Paint, new Vector3(0, height + 1.2f, 0), 0.12f, 2.6f, yellow, 6);
        b.Box(kit.Metal, new Vector3(jib - 3f, height - 1.2f, 0), new Vector3(0.05f, 5f, 0.05f), dark);
        b.Box(kit.Metal, new Vector3(jib - 3f, height - 3.8f, 0), new Vector3(0.5f, 0.4f, 0.5f), new Rgba(220, 60, 50));
        return b.Build();
    }

    /// <summary>The furniture arrow: a glowing downward chevron.</summary>
    public static Model Arrow(KitMaterials kit)
    {
        var b = new ModelBuilder("Arrow");
        var gold = new Rgba(255, 200, 60);
        b.Cylinder(kit.Glow, new Vector3(0, 0.6f, 0), 0.25f, 1f, gold, 8);
        b.Cylinder(kit.Glow, new Vector3(0, -0.1f, 0), 0.02f, 0.7f, gold, 8, 0.6f);
        return b.Build();
    }

    /// <summary>
    /// The city beyond a district: paved blocks with two or three towers each, taller farther out, and a tree at each
    /// block's corner, over a square of <paramref name="reach"/> around the clear area. Each block is a model of its
    /// own, placed at its centre, so the renderer can cull and simplify the blocks out of view or far away; the towers'
    /// windows are one opaque band per floor and side.
    /// </summary>
    public static IReadOnlyList<(Vector3 At, Model Block)> Outskirts(KitMaterials kit, Vector2 keepClearMin, Vector2 keepClearMax, float reach = 190f, float cell = 26f)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var walls = new[] { new Rgba(150, 140, 132), new Rgba(120, 126, 140), new Rgba(176, 150, 120), new Rgba(96, 104, 120), new Rgba(140, 100, 90) };
        var centre = (keepClearMin + keepClearMax) * 0.5f;
        var blocks = new List<(Vector3, Model)>();
        for (var x = -reach; x <= reach; x += cell)
        for (var z = -reach + centre.Y; z <= reach + centre.Y; z += cell)
        {
            var half = (cell - 7f) * 0.5f;
            if (x + half > keepClearMin.X && x - half < keepClearMax.X && z + half > keepClearMin.Y && z - half < keepClearMax.Y)
                continue;
            var b = new ModelBuilder("outskirts block") { UvScale = 4f };
            var h = Hash((int)(x * 7), (int)(z * 13));
            var far = Vector2.Distance(new Vector2(x, z), centre) / reach;
            // The block's paving, then two or three towers on it.
            b.Block(kit.Pavement, new Vector3(0, -0.02f, 0), new Vector3(cell - 7f, 0.06f, cell - 7f), new Rgba(150, 148, 142));
            var towers = 2 + (int)(h % 2);
            for (var t = 0; t < towers; t++)
            {
                var ht = Hash((int)h, t);
                var w = 7f + ht % 6;
                var d = 7f + (ht >> 4) % 6;
                var floors = (int)(2 + far * 9 + (ht >> 8) % (3 + (int)(far * 8)));
                var height = floors * 3.2f;
                var ox = (t - (towers - 1) * 0.5f) * (cell - 7f) / towers;
                var oz = ((ht >> 12) % 5 - 2f) * 1.2f;
                var at = new Vector3(ox, 0, oz);
                var wall = walls[(ht >> 16) % (uint)walls.Length];
                b.Block(kit.Plaster, at, new Vector3(w, height, d), wall);
                b.Block(kit.Paint, at + new Vector3(0, height, 0), new Vector3(w + 0.3f, 0.35f, d + 0.3f), Buildings.Darker(wall, 0.7f));
                for (var f = 0; f < floors; f++)
                {
                    var y = f * 3.2f + 1.7f;
                    var lit = Hash((int)ht, f) % 5 == 0;
                    var glass = lit ? kit.LitWindow : kit.WindowPane;
                    var tint = lit ? new Rgba(255, 214, 150) : new Rgba(92, 116, 146);
                    WindowBand(b, glass, at + new Vector3(0, y, -d * 0.5f - 0.03f), new Vector3(-1, 0, 0), w - 1f, tint);
                    WindowBand(b, glass, at + new Vector3(0, y, d * 0.5f + 0.03f), new Vector3(1, 0, 0), w - 1f, tint);
                    WindowBand(b, glass, at + new Vector3(-w * 0.5f - 0.03f, y, 0), new Vector3(0, 0, 1), d - 1f, tint);
                    WindowBand(b, glass, at + new Vector3(w * 0.5f + 0.03f, y, 0), new Vector3(0, 0, -1), d - 1f, tint);
                }
            }
            // A tree at the block's corner.
            var green = new Rgba(70, (byte)(120 + h % 30), 60);
            b.Cylinder(kit.Wood, new Vector3(cell * 0.5f - 3.5f, 0, cell * 0.5f - 3.5f), 0.25f, 2.2f, new Rgba(110, 78, 52), 6);
            b.Ball(kit.Foliage, new Vector3(cell * 0.5f - 3.5f, 3.4f, cell * 0.5f - 3.5f), 1.9f, green, 3, 6);
            blocks.Add((new Vector3(x, 0, z), b.Build()));
        }
        return blocks;
    }

    /// <summary>A window band 1.3 high centred on <paramref name="centre"/>, running along <paramref name="along"/>
    /// (its front faces along <c>along × up</c>, out of the wall).</summary>
    private static void WindowBand(ModelBuilder b, Material material, Vector3 centre, Vector3 along, float width, Rgba tint)
    {
        var u = along * (width * 0.5f);
        var v = new Vector3(0, 0.65f, 0);
        b.Quad(material, centre - u - v, centre + u - v, centre + u + v, centre - u + v, tint);
    }

    private static uint Hash(int a, int b)
    {
        unchecked
        {
            var h = (uint)(a * 73856093 ^ b * 19349663);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            return h ^ (h >> 15);
        }
    }
}
