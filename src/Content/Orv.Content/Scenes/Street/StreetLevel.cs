/*
 * Turns a street layout into static scenery under one parent object, and separately works out the
 * ground outlines of its obstacles without spawning anything. Build goes through streets, paving,
 * buildings, walls and props; what blocks ends in Blocker, mostly by way of Place, which reads the
 * box from the model's bounds. Footprints makes the prop models again just for their bounds and
 * repeats the direction arithmetic of Wall, so a change to either side has to be made on the other
 * too. StreetFootprint then answers distance and overlap questions on the ground plane. No state
 * is kept between calls.
 */
using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;

namespace Orv.Content.Scenes.Street;

/// <summary>
/// The static level of a street scene, from its layout: every model of the kit with, for whatever stops walkers and
/// bullets, a box on the wall layer (a collider for bullets, the wall cutter and sight, and an obstacle cut out of the
/// navigation mesh), taken from the model's bounds.
/// </summary>
public static class StreetLevel
{
    /// <summary>
    /// Lamp positions are appended to the caller's list, which is not cleared here, so a second
    /// call with the same list adds to what it already holds.
    /// </summary>
    public static void Build(World world, KitMaterials kit, SceneObject level, StreetLayout layout, List<(Vector3 Position, float Yaw)> lamps)
    {
        var streets = world.CreateObject("Streets", level);
        foreach (var s in layout.Streets)
            Roads.Street(kit, s.Length, s.Lanes, s.LaneWidth, s.Pavement).Spawn(world, s.Start, s.Yaw, streets, isStatic: true);
        foreach (var p in layout.Paved)
            Paved(kit, p).Spawn(world, p.Centre, 0f, streets, isStatic: true);

        var buildings = world.CreateObject("Buildings", level);
        foreach (var row in layout.BuildingRows) Row(world, kit, buildings, row);
        foreach (var b in layout.Buildings)
        {
            var model = Buildings.Create(kit, b.Kind, b.Level, Buildings.DefaultStyle(b.Kind) with { Seed = b.Seed });
            Place(world, buildings, model, b.Position, b.Yaw, blocks: true);
        }

        var walls = world.CreateObject("Walls", level);
        foreach (var w in layout.Walls) Wall(world, kit, walls, w);

        var props = world.CreateObject("Props", level);
        // Equal props share one model. Position and yaw are left out of the key because they are
        // applied at spawning; whatever else Prop reads from a placement has to be in it, or props
        // that differ would come out alike.
        var cache = new Dictionary<(StreetPropKind, Rgba?, float), Model>();
        var wheel = Vehicles.Wheel(kit);
        foreach (var p in layout.Props)
        {
            // Vehicles skip the model cache and Place: Vehicles.Spawn assembles them from a body
            // and the shared wheel, so the static flag and the blocker are added by hand
            // afterwards. The placement's Size has no effect on them.
            if (p.Kind is StreetPropKind.Car or StreetPropKind.Van)
            {
                var kind = p.Kind == StreetPropKind.Van ? CarKind.Van : CarKind.Sedan;
                var body = Vehicles.CarBody(kit, kind, p.Color ?? new Rgba(40, 90, 170));
                var car = Vehicles.Spawn(world, kit, kind, p.Color ?? new Rgba(40, 90, 170), p.Position, p.Yaw, props, wheel, body);
                foreach (var r in car.Root.GetComponentsInChildren<MeshRenderer>()) r.IsStatic = true;
                // The box comes from the body's bounds alone, the same bounds Footprints uses for
                // a vehicle.
                if (p.Blocks) Blocker(car.Root, body.Bounds.Center, body.Bounds.Size);
                continue;
            }
            if (!cache.TryGetValue((p.Kind, p.Color, p.Size), out var model)) cache[(p.Kind, p.Color, p.Size)] = model = Prop(kit, p);
            Place(world, props, model, p.Position, p.Yaw, p.Blocks);
            if (p.Kind == StreetPropKind.Lamp) lamps.Add((p.Position, p.Yaw));
        }
    }

    /// <summary>
    /// The ground footprints of whatever the level builds to stop walkers: each blocking prop's and parked car's box, each
    /// wall's and each breakable's, as they stand (the same boxes the blockers take from the models' bounds).
    /// </summary>
    public static IReadOnlyList<StreetFootprint> Footprints(KitMaterials kit, StreetLayout layout)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(layout);
        var list = new List<StreetFootprint>();
        foreach (var p in layout.Props.Where(p => p.Blocks))
        {
            // The model is made only to be measured. Kind, default colour and the call to Prop
            // follow Build, so the measured bounds are those of the model that gets spawned.
            var bounds = p.Kind is StreetPropKind.Car or StreetPropKind.Van
                ? Vehicles.CarBody(kit, p.Kind == StreetPropKind.Van ? CarKind.Van : CarKind.Sedan, p.Color ?? new Rgba(40, 90, 170)).Bounds
                : Prop(kit, p).Bounds;
            list.Add(StreetFootprint.Of(p.Kind.ToString(), bounds, p.Position, p.Yaw));
        }
        foreach (var w in layout.Walls)
        {
            var d = (w.To - w.From).Flat();
            // Such a short wall has no usable direction, and Wall builds nothing for it either.
            if (d.Length() < 0.01f) continue;
            var yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI) - 90f;
            // The height stays 0 because StreetFootprint.Of reads only x and z. The least
            // thickness of 0.2 is the one a fence's blocker gets.
            var half = new Vector3(d.Length() * 0.5f, 0f, MathF.Max(w.Thickness, 0.2f) * 0.5f);
            list.Add(StreetFootprint.Of("Wall " + w.Style, new MeshBounds(-half, half), (w.From + w.To) * 0.5f, yaw));
        }
        // Measured once and shared by all breakables, since their bounds do not depend on the
        // placement; position and yaw come in with each footprint.
        var crate = Props.Crate(kit).Bounds;
        var barrel = Barrel(kit).Bounds;
        foreach (var d in layout.Destroyables)
            list.Add(StreetFootprint.Of(d.Barrel ? "Barrel" : "Crate", d.Barrel ? barrel : crate, d.Position, d.Yaw));
        return list;
    }

    /// <summary>The model spawned as static scenery; a blocking one gets its box on the wall layer.</summary>
    public static SceneObject Place(World world, SceneObject parent, Model model, Vector3 position, float yaw, bool blocks)
    {
        var o = model.Spawn(world, position, yaw, parent, isStatic: true);
        if (blocks) Blocker(o, model.Bounds.Center, model.Bounds.Size);
        return o;
    }

    /// <summary>A box in the object's space that stops bullets and walkers and hides the player from the camera.</summary>
    public static void Blocker(SceneObject o, Vector3 centre, Vector3 size)
    {
        // The box sits on a child so that the wall layer is set there and the object's own layer
        // stays as it was. The child moves and turns with its parent, so centre and size are in
        // the parent's space. Collider and obstacle must get the same values, or walkers and
        // bullets would be stopped at different places.
        var blocker = o.CreateChild("Blocker");
        blocker.Layer = Layers.Walls;
        var collider = blocker.AddComponent<BoxCollider>();
        collider.Center = centre;
        collider.Size = size;
        var obstacle = blocker.AddComponent<NavMeshObstacle>();
        obstacle.Center = centre;
        obstacle.Size = size;
    }

    private static void Row(World world, KitMaterials kit, SceneObject parent, BuildingRow row)
    {
        var z = row.StartZ;
        var index = 0;
        // Fronts face −z at yaw 0, so −90 turns them to +x and 90 to −x. Either way the model's
        // width then runs along z and its depth along x.
        var yaw = row.FacingPlusX ? -90f : 90f;
        foreach (var (kind, level) in row.Kinds)
        {
            // Each building gets the next seed, so a row with Seed 5 uses 5, 6, 7 and two
            // neighbours of the same kind do not share one.
            var model = Buildings.Create(kit, kind, level, Buildings.DefaultStyle(kind) with { Seed = row.Seed + index++ });
            var width = model.Bounds.Size.X;
            var depth = model.Bounds.Size.Z;
            // The first building that does not fit ends the row, even if a narrower one follows.
            // The 0.01 lets rounding pass on an exact fit. With StartZ 0, EndZ 20, gap 1.2 and two
            // widths of 9, the first is centred at z 4.5, the second starts at 10.2 and ends at
            // 19.2, so both stand.
            if (z + width > row.EndZ + 0.01f) break;
            // The centre lies half a depth behind the front line: FrontX 10, depth 8 and facing +x
            // give x 6, so the building covers x 2 to 10.
            var x = row.FacingPlusX ? row.FrontX - depth * 0.5f : row.FrontX + depth * 0.5f;
            Place(world, parent, model, new Vector3(x, 0f, z + width * 0.5f), yaw, blocks: true);
            z += width + row.Gap;
        }
    }

    /// <summary>
    /// The slab is only 0.02 or 0.04 high and Build spawns it without a blocker, so it is ground to
    /// look at and no obstacle.
    /// </summary>
    private static Model Paved(KitMaterials kit, PavedArea p)
    {
        var b = new ModelBuilder("paved") { UvScale = 3f };
        if (p.Asphalt)
            b.Block(kit.Asphalt, Vector3.Zero, new Vector3(p.Size.X, 0.02f, p.Size.Y), new Rgba(122, 122, 128));
        else
            b.Block(kit.Pavement, Vector3.Zero, new Vector3(p.Size.X, 0.04f, p.Size.Y), new Rgba(186, 182, 174));
        return b.Build();
    }

    private static void Wall(World world, KitMaterials kit, SceneObject parent, WallPlacement w)
    {
        var d = (w.To - w.From).Flat();
        var length = d.Length();
        if (length < 0.01f) return;
        // The wall models run along their own x, while Atan2(x, z) measures from +z, hence the
        // −90. A wall towards +x gets 90 − 90 = 0; one towards +z gets −90, which turns the
        // model's x axis onto +z.
        var yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI) - 90f;
        // The midpoint averages the heights too: ends at different heights give a level wall at
        // their mean, not a sloping one.
        var centre = (w.From + w.To) * 0.5f;
        var b = new ModelBuilder("wall") { UvScale = 2f };
        switch (w.Style)
        {
            case WallStyle.Fence:
                var fence = Props.Fence(kit, length, new Rgba(170, 150, 120));
                var o = fence.Spawn(world, centre, yaw, parent, isStatic: true);
                // A fence takes its box from the placement, not from its model as Place would do:
                // Height sets only how high it blocks, and a thin fence still blocks 0.2 deep.
                Blocker(o, new Vector3(0f, w.Height * 0.5f, 0f), new Vector3(length, w.Height, MathF.Max(w.Thickness, 0.2f)));
                return;
            case WallStyle.Concrete:
                b.Block(kit.Plaster, Vector3.Zero, new Vector3(length, w.Height, w.Thickness), new Rgba(168, 166, 160));
                b.Block(kit.Plaster, new Vector3(0f, w.Height, 0f), new Vector3(length + 0.04f, 0.08f, w.Thickness + 0.08f), new Rgba(140, 138, 134));
                // Pillars stand every 3 m, starting 1.5 m from one end and staying more than 0.5 m
                // from the other. A 6 m wall gets them at −1.5 and 1.5; one of 2 m or less gets
                // none. They are slightly thicker than the wall so that their faces do not
                // coincide with its own.
                for (var x = -length * 0.5f + 1.5f; x < length * 0.5f - 0.5f; x += 3f)
                    b.Block(kit.Plaster, new Vector3(x, 0f, 0f), new Vector3(0.2f, w.Height + 0.02f, w.Thickness + 0.06f), new Rgba(152, 150, 146));
                break;
            default:
                b.Block(kit.Brick, Vector3.Zero, new Vector3(length, w.Height, w.Thickness), new Rgba(168, 92, 70));
                b.Block(kit.Plaster, new Vector3(0f, w.Height, 0f), new Vector3(length + 0.06f, 0.1f, w.Thickness + 0.1f), new Rgba(150, 140, 128));
                break;
        }
        Place(world, parent, b.Build(), centre, yaw, blocks: true);
    }

    /// <summary>
    /// Color matters only to the trash can, dumpster and container, and Size only to the barrier;
    /// other kinds ignore them. Cars and vans are handled by both callers beforehand and would come
    /// out as a crate here.
    /// </summary>
    private static Model Prop(KitMaterials kit, PropPlacement p) => p.Kind switch
    {
        StreetPropKind.Lamp => Props.Lamp(kit),
        StreetPropKind.Tree => Props.Tree(kit, 4.6f, 2),
        StreetPropKind.Bench => Props.Bench(kit),
        StreetPropKind.TrashCan => Props.TrashCan(kit, p.Color),
        StreetPropKind.Hydrant => Props.Hydrant(kit),
        StreetPropKind.Barrier => Props.Barrier(kit, p.Size),
        StreetPropKind.Crate => Props.Crate(kit),
        StreetPropKind.CrateStack => CrateStack(kit),
        StreetPropKind.Dumpster => Dumpster(kit, p.Color ?? new Rgba(52, 110, 70)),
        StreetPropKind.Container => ShippingContainer(kit, p.Color ?? new Rgba(170, 64, 44)),
        StreetPropKind.Pallets => Pallets(kit),
        _ => Props.Crate(kit),
    };

    private static Model CrateStack(KitMaterials kit)
    {
        var b = new ModelBuilder("crate stack");
        var wood = new Rgba(186, 140, 88);
        var edge = Buildings.Darker(wood, 0.7f);
        // Each entry is x, y, z and edge length. The upper crate starts at y 0.95, the top of the
        // taller of the two below it.
        foreach (var (x, y, z, s) in new[] { (-0.5f, 0f, 0f, 0.95f), (0.5f, 0f, 0.1f, 0.9f), (0f, 0.95f, 0.05f, 0.85f) })
        {
            b.Block(kit.Wood, new Vector3(x, y, z), new Vector3(s, s, s), wood);
            // The trim is centred at 0.51 of the edge length, just past the crate's −z face at
            // 0.5, so it shows in front of the wood.
            b.Block(kit.Wood, new Vector3(x, y + s * 0.45f, z - s * 0.51f), new Vector3(s * 0.96f, s * 0.1f, 0.02f), edge);
        }
        return b.Build();
    }

    private static Model Dumpster(KitMaterials kit, Rgba color)
    {
        var b = new ModelBuilder("dumpster");
        b.Block(kit.Metal, new Vector3(0f, 0.15f, 0f), new Vector3(1.9f, 1f, 1.1f), color);
        b.Box(kit.Metal, new Vector3(0f, 1.2f, -0.1f), new Vector3(1.95f, 0.08f, 1.2f), Buildings.Darker(color, 0.75f), 0f);
        // The wheels are 0.15 high, which is where the body starts; change the two together.
        foreach (var x in new[] { -0.8f, 0.8f })
        foreach (var z in new[] { -0.4f, 0.4f })
            b.Cylinder(kit.Rubber, new Vector3(x, 0f, z), 0.08f, 0.15f, new Rgba(30, 30, 30), 6);
        return b.Build();
    }

    private static Model ShippingContainer(KitMaterials kit, Rgba color)
    {
        var b = new ModelBuilder("container") { UvScale = 1.5f };
        b.Block(kit.Metal, Vector3.Zero, new Vector3(6f, 2.6f, 2.45f), color);
        var rib = Buildings.Darker(color, 0.8f);
        // Thirteen ribs a side, from −2.7 to 2.7. The limit is 2.71 because repeated adding of
        // 0.45 gathers rounding errors that could otherwise drop the last rib.
        for (var x = -2.7f; x <= 2.71f; x += 0.45f)
        {
            b.Block(kit.Metal, new Vector3(x, 0.05f, -1.24f), new Vector3(0.12f, 2.5f, 0.04f), rib);
            b.Block(kit.Metal, new Vector3(x, 0.05f, 1.24f), new Vector3(0.12f, 2.5f, 0.04f), rib);
        }
        b.Block(kit.Metal, new Vector3(0f, 2.6f, 0f), new Vector3(6.05f, 0.06f, 2.5f), rib);
        return b.Build();
    }

    private static Model Pallets(KitMaterials kit)
    {
        var b = new ModelBuilder("pallets");
        var wood = new Rgba(170, 132, 86);
        for (var i = 0; i < 4; i++)
        {
            // A layer is a 0.04 deck with 0.1 bearers on it, 0.14 in all, so the step of 0.15
            // leaves a gap of 0.01 between layers.
            var y = i * 0.15f;
            b.Block(kit.Wood, new Vector3(0f, y, 0f), new Vector3(1.2f, 0.04f, 1f), i % 2 == 0 ? wood : Buildings.Darker(wood, 0.9f));
            foreach (var z in new[] { -0.4f, 0f, 0.4f }) b.Block(kit.Wood, new Vector3(0f, y + 0.04f, z), new Vector3(1.2f, 0.1f, 0.12f), Buildings.Darker(wood, 0.8f));
        }
        return b.Build();
    }

    /// <summary>A steel barrel, painted.</summary>
    public static Model Barrel(KitMaterials kit)
    {
        var b = new ModelBuilder("barrel");
        var paint = new Rgba(70, 96, 150);
        b.Cylinder(kit.Metal, Vector3.Zero, 0.32f, 0.95f, paint, 12);
        // The hoops' radius of 0.335 exceeds the barrel's 0.32, so they stand out, and they count
        // in the bounds that Footprints reads.
        b.Cylinder(kit.Metal, new Vector3(0f, 0.3f, 0f), 0.335f, 0.05f, Buildings.Darker(paint, 0.7f), 12);
        b.Cylinder(kit.Metal, new Vector3(0f, 0.65f, 0f), 0.335f, 0.05f, Buildings.Darker(paint, 0.7f), 12);
        return b.Build();
    }

    /// <summary>A broken piece of a crate (or of a barrel's steel).</summary>
    public static Model Plank(KitMaterials kit, bool steel)
    {
        var b = new ModelBuilder("piece");
        // The steel has the same colour as the paint in Barrel; keep both alike so that the pieces
        // match what broke.
        if (steel) b.Box(kit.Metal, Vector3.Zero, new Vector3(0.32f, 0.3f, 0.05f), new Rgba(70, 96, 150), 0f);
        else b.Box(kit.Wood, Vector3.Zero, new Vector3(0.7f, 0.06f, 0.16f), new Rgba(196, 150, 96), 0f);
        return b.Build();
    }

    /// <summary>The painted pad of a transfer pot: two chevrons pointing over the obstacle.</summary>
    public static Model JumpPad(KitMaterials kit)
    {
        var b = new ModelBuilder("jump pad");
        var yellow = new Rgba(246, 200, 60);
        for (var i = 0; i < 2; i++)
        {
            // The chevrons point along +z, with arms at z − 0.18 and the tip at z + 0.28. With z
            // at −0.2 and 0.12, the tips lie at 0.08 and 0.4.
            var z = -0.2f + i * 0.32f;
            // Left and right halves mirror each other in shape but list their corners in the same
            // turning direction, so that both face the same way.
            b.Quad(kit.Glow, new Vector3(-0.45f, 0.03f, z - 0.18f), new Vector3(0f, 0.03f, z + 0.1f), new Vector3(0f, 0.03f, z + 0.28f), new Vector3(-0.45f, 0.03f, z), yellow);
            b.Quad(kit.Glow, new Vector3(0f, 0.03f, z + 0.1f), new Vector3(0.45f, 0.03f, z - 0.18f), new Vector3(0.45f, 0.03f, z), new Vector3(0f, 0.03f, z + 0.28f), yellow);
        }
        return b.Build();
    }
}

/// <summary>A box standing on the ground: its centre, its half extents along its own x and z, and its yaw in degrees.</summary>
public readonly record struct StreetFootprint(string Kind, Vector2 Centre, Vector2 HalfSize, float Yaw)
{
    /// <summary>The footprint of <paramref name="bounds"/> (in the model's space) spawned at <paramref name="position"/> turned by <paramref name="yaw"/>.</summary>
    public static StreetFootprint Of(string kind, MeshBounds bounds, Vector3 position, float yaw)
    {
        // The model's centre may lie off its origin, so that offset is turned before it is added.
        // An offset of (1, 0, 0) at yaw 90 becomes (0, 0, −1): spawned at (5, 0, 5), the footprint
        // is centred on x 5, z 4.
        var centre = position + Vector3.Transform(bounds.Center with { Y = 0f }, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f)));
        return new StreetFootprint(kind, new Vector2(centre.X, centre.Z), new Vector2(bounds.Extents.X, bounds.Extents.Z), yaw);
    }

    /// <summary>How far a point on the ground (x, z) stands outside the box: 0 on or inside it.</summary>
    public float DistanceTo(Vector2 point)
    {
        // Turning the point back by the yaw brings it into the box's own axes, where each axis can
        // be checked alone. With half sizes 1 and 0.5, a local point (4, 4.5) is 3 and 4 outside,
        // so the distance is 5.
        var local = Vector3.Transform(new Vector3(point.X - Centre.X, 0f, point.Y - Centre.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -Yaw * (MathF.PI / 180f)));
        var dx = MathF.Max(MathF.Abs(local.X) - HalfSize.X, 0f);
        var dz = MathF.Max(MathF.Abs(local.Z) - HalfSize.Y, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>How deep two boxes on the ground run into each other (the least push that parts them): 0 when apart or only touching.</summary>
    public float Overlap(StreetFootprint other)
    {
        // Separating axis test: two rectangles are apart exactly when their projections are apart
        // on one of their four edge directions, so the first such axis settles it. Otherwise the
        // smallest overlap is the answer. Two unturned boxes with half sizes of 1, centred 1.5
        // apart in x, overlap by 2 − 1.5 = 0.5 on x and 2 on z, which gives 0.5.
        var depth = float.MaxValue;
        foreach (var axis in (ReadOnlySpan<Vector2>)[Axis(Yaw, 0), Axis(Yaw, 1), Axis(other.Yaw, 0), Axis(other.Yaw, 1)])
        {
            var gap = MathF.Abs(Vector2.Dot(other.Centre - Centre, axis));
            var reach = Reach(axis) + other.Reach(axis);
            depth = MathF.Min(depth, reach - gap);
            if (depth <= 0f) return 0f;
        }
        return depth;
    }

    // The box's own axes on the ground (x, z), turned by its yaw the way the level turns its models.
    private static Vector2 Axis(float yaw, int which)
    {
        // Unit vectors stay unit length when turned, which Overlap needs for its depths to be in
        // metres.
        var v = Vector3.Transform(which == 0 ? Vector3.UnitX : Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f)));
        return new Vector2(v.X, v.Z);
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis. Half sizes 2 and 1 seen along a 45° axis
    /// give (2 + 1) × 0.707, about 2.12.
    /// </summary>
    private float Reach(Vector2 axis) => HalfSize.X * MathF.Abs(Vector2.Dot(Axis(Yaw, 0), axis)) + HalfSize.Y * MathF.Abs(Vector2.Dot(Axis(Yaw, 1), axis));
}
