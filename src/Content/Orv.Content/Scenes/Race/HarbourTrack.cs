using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Splines;

namespace Orv.Content.Scenes.Race;

/// <summary>
/// The harbour circuit: a four-lane loop round a block of warehouses and stacked containers on the quay, open water
/// beyond the far side, cranes over the docks. The race runs anticlockwise seen from above: north along the east
/// straight, west along the waterfront, south along the west straight and east back along the south straight to the
/// line. Walls keep the cars on the road.
/// </summary>
public static class HarbourTrack
{
    public const int Lanes = 4;
    public const float LaneWidth = 3.5f;
    public const float RoadWidth = Lanes * LaneWidth;
    public const float HalfRoad = RoadWidth * 0.5f;

    /// <summary>The corners of the loop's centre line (x, z), in driving order from the south-east corner.</summary>
    public static readonly Vector2[] Corners = [new(0, 0), new(0, 170), new(-110, 170), new(-110, 0)];

    /// <summary>Corner radius of the racing line, metres.</summary>
    public const float CornerRadius = 14;

    /// <summary>
    /// Along the east straight: the line, where the path ends (past the line, so that cars crossing it run on and stop
    /// clear of it) and where it starts (the grid, just beyond its end).
    /// </summary>
    public const float FinishZ = 14;
    public const float EndZ = 24;
    public const float StartZ = 28;

    /// <summary>The lane centres across the road (0 the leftmost seen in driving direction).</summary>
    public static float LaneOffset(int lane) => -HalfRoad + (lane + 0.5f) * LaneWidth;

    /// <summary>
    /// The racing line as world points: from the grid round the loop to the finish line, the corners rounded.
    /// </summary>
    public static Vector3[] PathPoints()
    {
        var points = new List<Vector3> { new(0, 0, StartZ) };
        for (var c = 1; c <= 4; c++)
        {
            var corner = Corners[c % 4];
            var before = Corners[c - 1];
            var after = Corners[(c + 1) % 4];
            var inDir = Vector2.Normalize(corner - before);
            var outDir = Vector2.Normalize(after - corner);
            if (c == 4)
            {
                // The last corner leads onto the east straight and up to the line.
                Arc(points, corner, inDir, outDir);
                points.Add(new Vector3(0, 0, EndZ));
                break;
            }
            var fromStart = points[^1];
            var straightEnd = corner - inDir * CornerRadius;
            var length = Vector2.Distance(new Vector2(fromStart.X, fromStart.Z), straightEnd);
            for (var d = 20f; d < length - 5; d += 20f)
            {
                var p = new Vector2(fromStart.X, fromStart.Z) + inDir * d;
                points.Add(new Vector3(p.X, 0, p.Y));
            }
            Arc(points, corner, inDir, outDir);
        }
        return points.ToArray();
    }

    private static void Arc(List<Vector3> points, Vector2 corner, Vector2 inDir, Vector2 outDir)
    {
        var a = corner - inDir * CornerRadius;
        var b = corner + outDir * CornerRadius;
        for (var i = 0; i <= 4; i++)
        {
            var t = i / 4f;
            // A quadratic bend through the corner: close to a quarter circle at this size.
            var p = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * corner + t * t * b;
            points.Add(new Vector3(p.X, 0, p.Y));
        }
    }

    /// <summary>A point on the loop: <paramref name="along"/> metres along the east straight from the line, in <paramref name="lane"/>.</summary>
    public static Vector3 OnEastStraight(float along, int lane) => new(LaneOffset(lane), 0, along);

    /// <summary>The race path of the scene: the centre line, or a line <paramref name="offset"/> metres to its right (a lane of one car).</summary>
    public static SplinePath Path(Scene scene, float offset = 0)
    {
        var path = scene.CreateObject(offset == 0 ? "Race path" : "Lane path").AddComponent<SplinePath>();
        path.SetPoints(Offset(PathPoints(), offset));
        return path;
    }

    /// <summary>The points moved <paramref name="offset"/> metres to the right of the way they run.</summary>
    public static Vector3[] Offset(Vector3[] points, float offset)
    {
        if (offset == 0) return points;
        var moved = new Vector3[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var before = points[Math.Max(0, i - 1)];
            var after = points[Math.Min(points.Length - 1, i + 1)];
            var along = Vector3.Normalize(after - before);
            var right = new Vector3(along.Z, 0, -along.X);
            moved[i] = points[i] + right * offset;
        }
        return moved;
    }

    public static void Build(Scene scene, KitMaterials kit)
    {
        var world = scene.World;
        var city = scene.CreateObject("Harbour");
        var quay = world.CreateObject("Quay", city);
        var quayRenderer = quay.AddComponent<MeshRenderer>();
        quayRenderer.Mesh = PrimitiveMeshes.Plane(260, 240);
        quayRenderer.Material = new Material("quay") { BaseColor = new Rgba(150, 148, 140) };
        quayRenderer.IsStatic = true;
        quay.Transform.Position = new Vector3(-55, -0.02f, 85);

        var water = world.CreateObject("Water", city);
        var waterRenderer = water.AddComponent<MeshRenderer>();
        waterRenderer.Mesh = PrimitiveMeshes.Plane(420, 160);
        waterRenderer.Material = new Material("harbour water") { BaseColor = new Rgba(46, 96, 128) };
        waterRenderer.IsStatic = true;
        water.Transform.Position = new Vector3(-55, -1.2f, 290);

        // The road: one straight per side, each running past both corners so the corners are paved.
        for (var c = 0; c < 4; c++)
        {
            var from = Corners[c];
            var to = Corners[(c + 1) % 4];
            var dir = Vector2.Normalize(to - from);
            var length = Vector2.Distance(from, to) + RoadWidth;
            var start = from - dir * HalfRoad;
            var yaw = MathF.Atan2(dir.X, dir.Y) * MathEx.Rad2Deg;
            Roads.Street(kit, length, Lanes, LaneWidth, 0).Spawn(world, new Vector3(start.X, 0.004f * (c + 1), start.Y), yaw, city, isStatic: true);
        }
        // The line: a chequered band across the east straight.
        var line = new ModelBuilder("finish line");
        for (var i = 0; i < 14; i++)
        for (var j = 0; j < 2; j++)
        {
            var x = -HalfRoad + i + 0.5f;
            line.Box(kit.Paint, new Vector3(x, 0.02f, FinishZ + (j + 0.5f) * 1f), new Vector3(1, 0.01f, 1), (i + j) % 2 == 0 ? Rgba.White : new Rgba(24, 24, 28));
        }
        line.Build().Spawn(world, Vector3.Zero, 0, city, isStatic: true);

        Dressing(world, kit, city);
        StaticBatching.Combine(city);
        Colliders(scene);
    }

    private static readonly Rgba[] ContainerPaints =
        [new(186, 58, 44), new(38, 98, 160), new(222, 160, 40), new(60, 128, 84), new(120, 124, 132), new(196, 96, 34)];

    /// <summary>How high a container stands; stacked, each sits right on the one under it.</summary>
    public const float ContainerHeight = 2.6f;

    /// <summary>
    /// The containers stacked in rows inside the loop (its inner edge runs 7 m in from the centre lines), one to three
    /// high, with a walkway between the stacks of a row: each box's centre, size and paint (an index of its colours).
    /// </summary>
    public static IReadOnlyList<(Vector3 Centre, Vector3 Size, int Paint)> ContainerBoxes()
    {
        var list = new List<(Vector3, Vector3, int)>();
        var seed = new Random(11);
        var size = new Vector3(2.4f, ContainerHeight, 6.1f);
        for (var row = 0; row < 5; row++)
        {
            var x = -22f - row * 16f;
            for (var z = 24f; z < 150f; z += 6.6f)
            {
                if (seed.NextDouble() < 0.18) continue;
                var high = 1 + seed.Next(3);
                for (var h = 0; h < high; h++) list.Add((new Vector3(x, ContainerHeight / 2f + h * ContainerHeight, z), size, seed.Next(ContainerPaints.Length)));
            }
        }
        return list;
    }

    /// <summary>The quay: warehouses and container stacks in the middle, cranes and bollards along the water, sheds outside.</summary>
    private static void Dressing(World world, KitMaterials kit, SceneObject city)
    {
        var inner = new ModelBuilder("containers");
        foreach (var (centre, size, paint) in ContainerBoxes())
            inner.Box(kit.Metal, centre, size, ContainerPaints[paint]);
        inner.Build().Spawn(world, Vector3.Zero, 0, city, isStatic: true);

        Buildings.Create(kit, BuildingKind.Warehouse, 3, Buildings.DefaultStyle(BuildingKind.Warehouse) with { Seed = 4 })
            .Spawn(world, new Vector3(-30, 0, 160 - 22), 180, city, isStatic: true);
        Buildings.Create(kit, BuildingKind.Warehouse, 2, Buildings.DefaultStyle(BuildingKind.Warehouse) with { Seed = 9 })
            .Spawn(world, new Vector3(-80, 0, 18), 0, city, isStatic: true);
        // Sheds and offices outside the east and west straights and south of the loop.
        var outside = new (BuildingKind Kind, int Level, Vector3 At, float Yaw)[]
        {
            (BuildingKind.Warehouse, 3, new(22, 0, 40), -90), (BuildingKind.Garage, 2, new(19, 0, 78), -90), (BuildingKind.Office, 3, new(22, 0, 112), -90),
            (BuildingKind.Warehouse, 2, new(22, 0, 148), -90), (BuildingKind.Warehouse, 3, new(-132, 0, 48), 90), (BuildingKind.Garage, 3, new(-129, 0, 92), 90),
            (BuildingKind.Warehouse, 2, new(-132, 0, 132), 90), (BuildingKind.Office, 2, new(-30, 0, -22), 0), (BuildingKind.Warehouse, 3, new(-78, 0, -24), 0),
        };
        foreach (var (kind, level, at, yaw) in outside)
            Buildings.Create(kit, kind, level, Buildings.DefaultStyle(kind) with { Seed = (int)at.Z }).Spawn(world, at, yaw, city, isStatic: true);

        // Cranes over the waterfront, bollards along its edge.
        var crane = Crane(kit);
        foreach (var x in new[] { -10f, -55f, -100f })
            crane.Spawn(world, new Vector3(x, 0, 190), 0, city, isStatic: true);
        var bollards = new ModelBuilder("bollards");
        for (var x = 12f; x > -125f; x -= 6f)
            bollards.Cylinder(kit.Metal, new Vector3(x, 0, 181), 0.22f, 0.7f, new Rgba(40, 42, 48), 8);
        bollards.Build().Spawn(world, Vector3.Zero, 0, city, isStatic: true);
    }

    private static Model Crane(KitMaterials kit)
    {
        var b = new ModelBuilder("crane");
        var yellow = new Rgba(230, 176, 38);
        foreach (var x in new[] { -4f, 4f })
        foreach (var z in new[] { -3f, 3f })
            b.Box(kit.Metal, new Vector3(x, 9, z), new Vector3(0.7f, 18, 0.7f), yellow);
        b.Box(kit.Metal, new Vector3(0, 18.6f, 6), new Vector3(9.4f, 1.4f, 30), yellow);
        b.Box(kit.Metal, new Vector3(0, 21, -3), new Vector3(4, 3, 5), new Rgba(210, 60, 40));
        b.Box(kit.Metal, new Vector3(0, 14, 16), new Vector3(0.12f, 8, 0.12f), new Rgba(40, 40, 44));
        b.Box(kit.Metal, new Vector3(0, 9.6f, 16), new Vector3(2.4f, 1f, 6f), ContainerPaints[1]);
        return b.Build();
    }

    /// <summary>The road surface and the walls along both edges of the loop (the quay's kerbs and fences).</summary>
    private static void Colliders(Scene scene)
    {
        Box(scene, "Ground", Layers.Ground, new Vector3(-55, -0.5f, 85), new Vector3(320, 1, 320));
        const float wall = 1f;
        // Outer walls.
        Box(scene, "East wall", Layers.Borders, new Vector3(HalfRoad + wall * 0.5f + 0.6f, 1.5f, 85), new Vector3(wall, 3, 200));
        Box(scene, "West wall", Layers.Borders, new Vector3(-110 - HalfRoad - wall * 0.5f - 0.6f, 1.5f, 85), new Vector3(wall, 3, 200));
        Box(scene, "Water wall", Layers.Borders, new Vector3(-55, 1.5f, 170 + HalfRoad + wall * 0.5f + 0.6f), new Vector3(150, 3, wall));
        Box(scene, "South wall", Layers.Borders, new Vector3(-55, 1.5f, -HalfRoad - wall * 0.5f - 0.6f), new Vector3(150, 3, wall));
        // The inner block, its corners cut back so that cars on the inside line do not catch them.
        var innerW = 110 - RoadWidth - 1.2f;
        var innerD = 170 - RoadWidth - 1.2f;
        const float cut = 12;
        Box(scene, "Inner block", Layers.Borders, new Vector3(-55, 1.5f, 85), new Vector3(innerW, 3, innerD - 2 * cut));
        Box(scene, "Inner block ends", Layers.Borders, new Vector3(-55, 1.5f, 85), new Vector3(innerW - 2 * cut, 3, innerD));
    }

    private static void Box(Scene scene, string name, int layer, Vector3 centre, Vector3 size)
    {
        var o = scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }
}
