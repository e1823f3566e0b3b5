/*
 * Assembles buildings out of boxes whose sizes and details depend on a level from 1 to 5. Create
 * clamps the level, settles the style and opens one ModelBuilder; the method for the kind then
 * adds its pieces, largely through shared helpers for walls, roofs, doors, signs and window rows.
 * Box positions are used as centres and Block positions as the middle of the underside, so a Block
 * at y 0 stands on the ground. Details are set slightly further out than what they cover, because
 * coinciding faces would flicker. Window lighting is hashed, not random, so equal arguments give
 * equal buildings.
 */
using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Content.ModelKit;

/// <summary>The kinds of building the kit makes.</summary>
public enum BuildingKind
{
    /// <summary>A shop: shop window, awning and a sign over the door.</summary>
    Shop,
    /// <summary>Flats: a brick block of rows of windows, one floor more per level.</summary>
    Apartment,
    /// <summary>A garage: a wide roller door, a flat roof and a sign.</summary>
    Garage,
    /// <summary>A warehouse: a long shed with a gable roof, loading door and high windows.</summary>
    Warehouse,
    /// <summary>A bar: a plaster front, warm lit windows and a glowing sign.</summary>
    Bar,
    /// <summary>An office tower: glass bands between concrete floors, taller per level.</summary>
    Office,
}

/// <summary>What a building looks like; the defaults suit the kind.</summary>
public sealed record BuildingStyle
{
    /// <summary>
    /// These initial values are the same whichever kind is built. The look suited to a kind comes
    /// from DefaultStyle, used when no style is passed, so a caller who wants a small change to a
    /// bar should start from DefaultStyle(BuildingKind.Bar) and use a with expression.
    /// </summary>
    public Rgba Wall { get; init; } = new(196, 120, 92);
    public Rgba Trim { get; init; } = new(236, 230, 216);
    public Rgba Roof { get; init; } = new(120, 62, 52);
    public Rgba Door { get; init; } = new(92, 64, 48);
    public Rgba Accent { get; init; } = new(236, 72, 64);
    /// <summary>Text-free sign colour (signs glow).</summary>
    public Rgba Sign { get; init; } = new(255, 210, 80);
    /// <summary>Share of windows lit from inside (0..1).</summary>
    public float LitWindows { get; init; } = 0.35f;
    /// <summary>Varies window lighting between copies.</summary>
    public int Seed { get; init; } = 1;
}

/// <summary>
/// Buildings from the kit: walls, roof, windows (glass or lit), doors, signs and trims; higher levels are taller and
/// richer in detail. Footprints are centred on the origin with the front facing −z (towards a street on −z).
/// </summary>
public static class Buildings
{
    /// <summary>
    /// Create, WarehouseSize and WarehouseRoof clamp to this same range, level 0 becoming 1 and
    /// level 9 becoming 5, so a roof made apart still matches its walls.
    /// </summary>
    public const int MaxLevel = 5;

    /// <summary>Builds a building of <paramref name="kind"/> at <paramref name="level"/> (1..<see cref="MaxLevel"/>, clamped).</summary>
    public static Model Create(KitMaterials kit, BuildingKind kind, int level = 1, BuildingStyle? style = null) =>
        Create(kit, kind, level, style, withRoof: true);

    /// <summary>
    /// As <see cref="Create(KitMaterials, BuildingKind, int, BuildingStyle?)"/>; a warehouse built without its roof
    /// is an open shell (four walls and a floor) whose roof comes from <see cref="WarehouseRoof"/> as a piece of its own.
    /// </summary>
    public static Model Create(KitMaterials kit, BuildingKind kind, int level, BuildingStyle? style, bool withRoof)
    {
        ArgumentNullException.ThrowIfNull(kit);
        level = Math.Clamp(level, 1, MaxLevel);
        style ??= DefaultStyle(kind);
        var b = new ModelBuilder($"{kind} {level}") { UvScale = 2f };
        switch (kind)
        {
            case BuildingKind.Shop: Shop(b, kit, level, style); break;
            case BuildingKind.Apartment: Apartment(b, kit, level, style); break;
            case BuildingKind.Garage: Garage(b, kit, level, style); break;
            // Only the warehouse looks at withRoof; the other kinds are built whole whatever its
            // value.
            case BuildingKind.Warehouse: Warehouse(b, kit, level, style, withRoof); break;
            case BuildingKind.Bar: Bar(b, kit, level, style); break;
            // A value outside the enum also ends up here as an office, in step with the last arm
            // of DefaultStyle.
            default: Office(b, kit, level, style); break;
        }
        return b.Build();
    }

    /// <summary>The look a kind gets when none is given.</summary>
    public static BuildingStyle DefaultStyle(BuildingKind kind) => kind switch
    {
        BuildingKind.Shop => new BuildingStyle { Wall = new(232, 214, 170), Accent = new(46, 150, 110), Sign = new(110, 240, 190) },
        BuildingKind.Apartment => new BuildingStyle { Wall = new(178, 96, 74), Roof = new(90, 86, 96) },
        BuildingKind.Garage => new BuildingStyle { Wall = new(150, 160, 170), Accent = new(240, 170, 40), Sign = new(255, 180, 40), Door = new(110, 116, 124) },
        BuildingKind.Warehouse => new BuildingStyle { Wall = new(120, 140, 156), Roof = new(70, 76, 84), Door = new(200, 150, 60) },
        BuildingKind.Bar => new BuildingStyle { Wall = new(120, 70, 110), Accent = new(60, 30, 60), Sign = new(255, 80, 200), LitWindows = 0.9f },
        _ => new BuildingStyle { Wall = new(196, 200, 206), Trim = new(90, 100, 112), Accent = new(60, 120, 200), Sign = new(120, 200, 255) },
    };

    /// <summary>
    /// Level 1 is 6.5 wide with one floor 3.2 high; from level 3 there are two floors, and at level
    /// 5 the width is 8.5 and the wall height 6.4.
    /// </summary>
    private static void Shop(ModelBuilder b, KitMaterials kit, int level, BuildingStyle s)
    {
        var width = 6f + level * 0.5f;
        var depth = 5f;
        var floors = level >= 3 ? 2 : 1;
        var floorH = 3.2f;
        var height = floors * floorH;
        Walls(b, kit.Plaster, width, depth, height, s.Wall);
        Plinth(b, kit, width, depth, s.Trim);
        // Shop window and door.
        var front = -depth * 0.5f;
        // Window and door are placed as fractions of the width, left and right of the middle, so
        // they stay apart as the shop widens. Smaller z is nearer the street: the frame lies 0.05
        // before the wall and the glass 0.12.
        b.Box(kit.Paint, new Vector3(-width * 0.18f, 1.5f, front - 0.05f), new Vector3(width * 0.5f, 2.1f, 0.12f), s.Trim);
        b.Box(kit.Glass, new Vector3(-width * 0.18f, 1.5f, front - 0.12f), new Vector3(width * 0.46f, 1.9f, 0.04f), Rgba.White);
        Door(b, kit, new Vector3(width * 0.28f, 0, front), s);
        // Awning.
        b.Push(new Vector3(0, 2.85f, front - 0.55f), 0, -20);
        // Drawn at the origin of the pushed frame, so the cloth tilts about its own middle;
        // without the Pop after it, the sign and everything later would be tilted too.
        b.Box(kit.Cloth, Vector3.Zero, new Vector3(width * 0.9f, 0.08f, 1.2f), s.Accent);
        b.Pop();
        Sign(b, kit, new Vector3(0, 3.35f, front - 0.1f), new Vector2(width * 0.6f, 0.55f), s);
        // The cast drops the fraction: an upper floor exists only for widths of 7.5 to 8.5, which
        // all give 4 windows. Their centres are 1.5 above that floor, at 4.7.
        if (floors > 1) WindowRow(b, kit, width, front, floorH + 1.5f, (int)(width / 1.8f), s, 1);
        FlatRoof(b, kit, width, depth, height, s);
        if (level >= 4) b.Block(kit.Metal, new Vector3(width * 0.25f, height + 0.3f, depth * 0.1f), new Vector3(1.2f, 0.8f, 1.0f), new Rgba(170, 176, 182));
        if (level >= 5) Sign(b, kit, new Vector3(0, height + 1.1f, 0), new Vector2(width * 0.7f, 1f), s);
    }

    private static void Apartment(ModelBuilder b, KitMaterials kit, int level, BuildingStyle s)
    {
        // Level 1 has 3 floors and is 9 high, level 5 has 7 and is 21 high; the footprint stays 8
        // by 7.
        var floors = 2 + level;
        var width = 8f;
        var depth = 7f;
        var floorH = 3f;
        var height = floors * floorH;
        Walls(b, kit.Brick, width, depth, height, s.Wall);
        Plinth(b, kit, width, depth, s.Trim);
        var front = -depth * 0.5f;
        Door(b, kit, new Vector3(0, 0, front), s);
        b.Block(kit.Paint, new Vector3(0, 2.55f, front - 0.5f), new Vector3(2f, 0.12f, 1f), s.Trim);
        // Starts at 1 because the ground floor shares its front with the door and gets its own row
        // after the loop.
        for (var f = 1; f < floors; f++)
        {
            WindowRow(b, kit, width, front, f * floorH + 1.4f, 4, s, f);
            // The back wall's z is -front. Adding 17 to the row gives the back its own lighting:
            // front rows run to 6 at most, back rows start at 18.
            WindowRow(b, kit, width, -front, f * floorH + 1.4f, 4, s, f + 17, back: true);
            // Floor band.
            b.Box(kit.Paint, new Vector3(0, f * floorH, front - 0.04f), new Vector3(width + 0.1f, 0.16f, 0.1f), s.Trim);
        }
        // Four windows across 8 units would be centred at -3, -1, 1 and 3; skipping the middle
        // pair leaves room for the door at 0.
        WindowRow(b, kit, width, front, 1.4f, 4, s, 0, skipMiddle: true);
        if (level >= 2)
        {
            // Balconies on the upper floors.
            for (var f = 2; f < floors; f += 2)
            {
                // Level 2 with 4 floors gets one balcony and level 5 with 7 floors gets three. The
                // slab is centred between the two left windows.
                b.Box(kit.Paint, new Vector3(-width * 0.25f, f * floorH + 0.1f, front - 0.5f), new Vector3(2.2f, 0.15f, 1f), s.Trim);
                b.Box(kit.Metal, new Vector3(-width * 0.25f, f * floorH + 0.6f, front - 0.98f), new Vector3(2.2f, 0.9f, 0.05f), new Rgba(60, 64, 70));
            }
        }
        if (level >= 3) b.GableRoof(kit.Roof, new Vector3(0, height, 0), width, depth, 2.2f, s.Roof, s.Wall);
        else FlatRoof(b, kit, width, depth, height, s);
        if (level >= 4) b.Block(kit.Brick, new Vector3(width * 0.3f, height + 0.5f, 1f), new Vector3(0.7f, 2.4f, 0.7f), s.Wall);
    }

    private static void Garage(ModelBuilder b, KitMaterials kit, int level, BuildingStyle s)
    {
        var width = 7f + level;
        var depth = 8f;
        var height = 4f + level * 0.3f;
        Walls(b, kit.Plaster, width, depth, height, s.Wall);
        var front = -depth * 0.5f;
        var doors = level >= 3 ? 2 : 1;
        // The doors share the width less a margin of 0.75 at either side, and each gives up 0.4
        // for frame and gap. Level 1 has one door of 8 - 1.5 - 0.4 = 6.1; level 3 has two of 8.5 /
        // 2 - 0.4 = 3.85.
        var doorW = (width - 1.5f) / doors - 0.4f;
        for (var i = 0; i < doors; i++)
        {
            var x = -width * 0.5f + 0.75f + (i + 0.5f) * (width - 1.5f) / doors;
            b.Block(kit.Paint, new Vector3(x, 0, front - 0.05f), new Vector3(doorW + 0.3f, 3.3f, 0.1f), s.Accent);
            // Eight slats 0.34 high at steps of 0.38 let 0.04 of the frame colour show between
            // them; the top slat ends at 3.03, under the frame's 3.3.
            for (var k = 0; k < 8; k++)
                b.Box(kit.Metal, new Vector3(x, 0.2f + k * 0.38f, front - 0.1f), new Vector3(doorW, 0.34f, 0.06f), s.Door);
        }
        // Hazard stripes over the doors.
        for (var i = 0; i < (int)(width / 0.8f); i++)
            b.Box(kit.Paint, new Vector3(-width * 0.5f + 0.4f + i * 0.8f, 3.5f, front - 0.06f), new Vector3(0.4f, 0.25f, 0.05f), i % 2 == 0 ? s.Accent : new Rgba(30, 30, 30));
        Sign(b, kit, new Vector3(0, height - 0.1f, front - 0.12f), new Vector2(width * 0.5f, 0.5f), s);
        // The workshop office's window on the side.
        b.Box(kit.Paint, new Vector3(-width * 0.5f - 0.05f, 2.2f, depth * 0.15f), new Vector3(0.1f, 1.3f, 2.1f), s.Trim);
        b.Box(kit.Glass, new Vector3(-width * 0.5f - 0.11f, 2.2f, depth * 0.15f), new Vector3(0.03f, 1.1f, 1.9f), Rgba.White);
        // Seen from behind or the other side it is a workshop too: a plinth all round, a back door between two windows,
        // and a window on the far side.
        Plinth(b, kit, width, depth, s.Wall);
        var back = depth * 0.5f;
        // Written out here instead of calling Door, whose layers step towards -z and would sink
        // into the back wall.
        b.Block(kit.Paint, new Vector3(0, 0, back + 0.05f), new Vector3(1.5f, 2.5f, 0.1f), s.Trim);
        b.Block(kit.Wood, new Vector3(0, 0, back + 0.1f), new Vector3(1.2f, 2.3f, 0.06f), s.Door);
        foreach (var x in new[] { -0.28f, 0.28f })
        {
            b.Box(kit.Paint, new Vector3(x * width, 2.2f, back + 0.05f), new Vector3(1.5f, 1.3f, 0.1f), s.Trim);
            b.Box(kit.Glass, new Vector3(x * width, 2.2f, back + 0.11f), new Vector3(1.3f, 1.1f, 0.03f), Rgba.White);
        }
        b.Box(kit.Paint, new Vector3(width * 0.5f + 0.05f, 2.2f, -depth * 0.15f), new Vector3(0.1f, 1.3f, 2.1f), s.Trim);
        b.Box(kit.Glass, new Vector3(width * 0.5f + 0.11f, 2.2f, -depth * 0.15f), new Vector3(0.03f, 1.1f, 1.9f), Rgba.White);
        FlatRoof(b, kit, width, depth, height, s);
        if (level >= 2) b.Block(kit.Metal, new Vector3(-width * 0.3f, height + 0.15f, 0), new Vector3(1.4f, 1f, 1.4f), new Rgba(160, 166, 170));
    }

    /// <summary>The outer size of a warehouse at <paramref name="level"/>: width, wall height, depth.</summary>
    public static Vector3 WarehouseSize(int level)
    {
        // Warehouse and WarehouseRoof both take their measures from here, which keeps a separate
        // roof fitting its walls. Level 1 gives 10 wide, 4.9 high and 11.5 deep; level 5 gives 14,
        // 6.5 and 17.5.
        level = Math.Clamp(level, 1, MaxLevel);
        return new Vector3(9f + level, 4.5f + level * 0.4f, 10f + level * 1.5f);
    }

    /// <summary>The gable roof of a warehouse at <paramref name="level"/>, its eaves at the origin (set it on the walls).</summary>
    public static Model WarehouseRoof(KitMaterials kit, int level, BuildingStyle? style = null)
    {
        ArgumentNullException.ThrowIfNull(kit);
        level = Math.Clamp(level, 1, MaxLevel);
        var s = style ?? DefaultStyle(BuildingKind.Warehouse);
        var size = WarehouseSize(level);
        var b = new ModelBuilder($"Warehouse roof {level}") { UvScale = 2f };
        // Apart from the position, these arguments have to match the GableRoof call in Warehouse,
        // or the separate roof would differ from the built-in one.
        b.GableRoof(kit.Roof, Vector3.Zero, size.X, size.Z, 1.6f + level * 0.2f, s.Roof, s.Wall, 0.3f);
        // The ceiling under the rafters, so the lifted roof reads as a lid.
        b.Box(kit.Paint, new Vector3(0, 0.05f, 0), new Vector3(size.X - 0.2f, 0.1f, size.Z - 0.2f), Darker(s.Roof, 0.6f));
        return b.Build();
    }

    private static void Warehouse(ModelBuilder b, KitMaterials kit, int level, BuildingStyle s, bool withRoof = true)
    {
        var size = WarehouseSize(level);
        var width = size.X;
        var depth = size.Z;
        var height = size.Y;
        if (withRoof) Walls(b, kit.Metal, width, depth, height, s.Wall);
        else
        {
            // An open shell: four walls 0.3 thick and a concrete floor, so what stands inside shows from above.
            const float t = 0.3f;
            // Each wall is moved in by half its thickness, so the outer faces lie where the solid
            // block's would be and the details added later fit both forms.
            b.Block(kit.Metal, new Vector3(0, 0, -depth * 0.5f + t * 0.5f), new Vector3(width, height, t), s.Wall);
            b.Block(kit.Metal, new Vector3(0, 0, depth * 0.5f - t * 0.5f), new Vector3(width, height, t), s.Wall);
            // The side walls are shortened by the thickness of both end walls, so they meet them
            // without overlapping at the corners: 11.5 - 0.6 = 10.9 at level 1.
            b.Block(kit.Metal, new Vector3(-width * 0.5f + t * 0.5f, 0, 0), new Vector3(t, height, depth - 2 * t), s.Wall);
            b.Block(kit.Metal, new Vector3(width * 0.5f - t * 0.5f, 0, 0), new Vector3(t, height, depth - 2 * t), s.Wall);
            // The floor's top is at 0.3, the height at which things inside have to stand.
            b.Block(kit.Plaster, new Vector3(0, 0, 0), new Vector3(width - 2 * t, 0.3f, depth - 2 * t), new Rgba(128, 124, 118));
        }
        // Ribs.
        for (var i = 0; i <= 6; i++)
            b.Box(kit.Metal, new Vector3(-width * 0.5f + i * width / 6f, height * 0.5f, -depth * 0.5f - 0.06f), new Vector3(0.15f, height, 0.12f), new Rgba(90, 104, 116));
        var front = -depth * 0.5f;
        // Ribs reach 0.12 out from the wall and the door 0.15, so the door hides the ribs that
        // would otherwise cross it.
        b.Box(kit.Paint, new Vector3(0, 1.8f, front - 0.1f), new Vector3(4f, 3.6f, 0.1f), s.Door);
        b.Box(kit.Paint, new Vector3(0, 3.75f, front - 0.4f), new Vector3(4.6f, 0.12f, 0.8f), s.Trim);
        for (var i = 0; i < 4; i++)
            b.Box(kit.Glass, new Vector3(-width * 0.35f + i * width * 0.233f, height - 0.7f, front - 0.08f), new Vector3(1.2f, 0.5f, 0.04f), Rgba.White);
        if (withRoof) b.GableRoof(kit.Roof, new Vector3(0, height, 0), width, depth, 1.6f + level * 0.2f, s.Roof, s.Wall, 0.3f);
        // A loading ramp and pallets.
        b.Block(kit.Plaster, new Vector3(0, 0, front - 1.2f), new Vector3(4.4f, 0.5f, 2.4f), new Rgba(170, 170, 165));
        if (level >= 3) Sign(b, kit, new Vector3(width * 0.3f, height - 1.4f, front - 0.15f), new Vector2(2.4f, 0.7f), s);
        ShedSides(b, kit, width, depth, height, s);
    }

    /// <summary>
    /// A shed seen from any side: corner posts, a band under the eaves and a dark plinth all round; ribs and high
    /// windows on the back and both sides; a roller door at the back and a side door.
    /// </summary>
    private static void ShedSides(ModelBuilder b, KitMaterials kit, float width, float depth, float height, BuildingStyle s)
    {
        var rib = new Rgba(90, 104, 116);
        var plinth = Darker(s.Wall, 0.6f);
        var (hx, hz) = (width * 0.5f, depth * 0.5f);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            b.Box(kit.Paint, new Vector3(x * hx, height * 0.5f, z * hz), new Vector3(0.36f, height, 0.36f), s.Trim);
        foreach (var z in new[] { -1f, 1f })
        {
            b.Box(kit.Paint, new Vector3(0, height - 0.15f, z * (hz + 0.08f)), new Vector3(width, 0.3f, 0.16f), s.Trim);
            b.Box(kit.Paint, new Vector3(0, 0.3f, z * (hz + 0.05f)), new Vector3(width, 0.6f, 0.1f), plinth);
        }
        foreach (var x in new[] { -1f, 1f })
        {
            b.Box(kit.Paint, new Vector3(x * (hx + 0.08f), height - 0.15f, 0), new Vector3(0.16f, 0.3f, depth), s.Trim);
            b.Box(kit.Paint, new Vector3(x * (hx + 0.05f), 0.3f, 0), new Vector3(0.1f, 0.6f, depth), plinth);
            // Ribs 0 and 6 would fall on the corner posts, so only 1 to 5 are drawn.
            for (var i = 1; i < 6; i++)
                b.Box(kit.Metal, new Vector3(x * (hx + 0.06f), height * 0.5f, -hz + i * depth / 6f), new Vector3(0.12f, height, 0.15f), rib);
            // The high windows between the ribs.
            foreach (var z in new[] { -0.25f, 0.25f })
                b.Box(kit.Glass, new Vector3(x * (hx + 0.08f), height - 0.8f, z * depth), new Vector3(0.04f, 0.5f, 1.4f), Rgba.White);
        }
        var back = hz;
        for (var i = 1; i < 6; i++)
            b.Box(kit.Metal, new Vector3(-hx + i * width / 6f, height * 0.5f, back + 0.06f), new Vector3(0.15f, height, 0.12f), rib);
        // Each k is a bay, a sixth of the width, counted from the middle; bays -1 and 0, above the
        // roller door, stay free. At level 1 the windows come at about -4.17, -2.5, 2.5 and 4.17.
        foreach (var k in new[] { -3, -2, 1, 2 })
            b.Box(kit.Glass, new Vector3((k + 0.5f) * width / 6f, height - 0.8f, back + 0.08f), new Vector3(1.2f, 0.5f, 0.04f), Rgba.White);
        b.Box(kit.Paint, new Vector3(0, 1.6f, back + 0.1f), new Vector3(3.4f, 3.2f, 0.1f), s.Door);
        b.Box(kit.Paint, new Vector3(0, 3.3f, back + 0.3f), new Vector3(4f, 0.12f, 0.6f), s.Trim);
        // A side door with its frame and handle, toward the back.
        b.Block(kit.Paint, new Vector3(hx + 0.05f, 0, hz * 0.5f), new Vector3(0.1f, 2.5f, 1.5f), s.Trim);
        b.Block(kit.Wood, new Vector3(hx + 0.1f, 0, hz * 0.5f), new Vector3(0.06f, 2.3f, 1.2f), s.Door);
        b.Box(kit.Metal, new Vector3(hx + 0.16f, 1.1f, hz * 0.5f - 0.4f), new Vector3(0.08f, 0.08f, 0.08f), new Rgba(220, 200, 120));
    }

    private static void Bar(ModelBuilder b, KitMaterials kit, int level, BuildingStyle s)
    {
        var width = 7f + level * 0.4f;
        var depth = 6f;
        var floors = level >= 2 ? 2 : 1;
        var height = floors * 3.3f + 0.4f;
        Walls(b, kit.Plaster, width, depth, height, s.Wall);
        Plinth(b, kit, width, depth, s.Accent);
        var front = -depth * 0.5f;
        Door(b, kit, new Vector3(0, 0, front), s);
        for (var i = -1; i <= 1; i += 2)
        {
            b.Box(kit.Paint, new Vector3(i * width * 0.3f, 1.6f, front - 0.04f), new Vector3(1.9f, 1.6f, 0.1f), s.Accent);
            b.Box(kit.LitWindow, new Vector3(i * width * 0.3f, 1.6f, front - 0.1f), new Vector3(1.7f, 1.4f, 0.04f), new Rgba(255, 190, 110));
        }
        Sign(b, kit, new Vector3(0, 3.1f, front - 0.15f), new Vector2(width * 0.55f, 0.6f), s);
        // A vertical blade sign.
        b.Box(kit.Glow, new Vector3(width * 0.5f - 0.4f, height - 1.6f, front - 0.6f), new Vector3(0.15f, 2.4f, 0.9f), s.Sign);
        if (floors > 1) WindowRow(b, kit, width, front, 4.8f, 3, s, 3);
        FlatRoof(b, kit, width, depth, height, s);
    }

    private static void Office(ModelBuilder b, KitMaterials kit, int level, BuildingStyle s)
    {
        var floors = 3 + level * 2;
        var width = 9f;
        var depth = 9f;
        var floorH = 3.2f;
        var height = floors * floorH;
        b.Block(kit.Plaster, Vector3.Zero, new Vector3(width - 0.6f, height, depth - 0.6f), new Rgba(70, 84, 100));
        // Runs through floors inclusive, one slab more than there are storeys, to close the top. A
        // slab straddles its floor line by 0.2 either way; Max keeps the lowest from sinking into
        // the ground.
        for (var f = 0; f <= floors; f++)
            b.Block(kit.Plaster, new Vector3(0, MathF.Max(0f, f * floorH - 0.2f), 0), new Vector3(width, 0.4f, depth), s.Wall);
        // Glass bands on all four sides.
        for (var f = 0; f < floors; f++)
        {
            var y = f * floorH + floorH * 0.5f + 0.1f;
            // Lighting is decided once per floor, for the front band as a whole; the other three
            // sides are plain glass.
            var lit = Lit(s, f, 0);
            b.Box(lit ? kit.LitWindow : kit.Glass, new Vector3(0, y, -depth * 0.5f + 0.25f), new Vector3(width - 0.8f, floorH - 0.5f, 0.05f), lit ? new Rgba(255, 230, 170) : Rgba.White);
            b.Box(kit.Glass, new Vector3(0, y, depth * 0.5f - 0.25f), new Vector3(width - 0.8f, floorH - 0.5f, 0.05f), Rgba.White);
            b.Box(kit.Glass, new Vector3(-width * 0.5f + 0.25f, y, 0), new Vector3(0.05f, floorH - 0.5f, depth - 0.8f), Rgba.White);
            b.Box(kit.Glass, new Vector3(width * 0.5f - 0.25f, y, 0), new Vector3(0.05f, floorH - 0.5f, depth - 0.8f), Rgba.White);
        }
        // Mullions.
        for (var i = 0; i <= 4; i++)
            b.Block(kit.Metal, new Vector3(-width * 0.5f + 0.4f + i * (width - 0.8f) / 4f, 0, -depth * 0.5f + 0.2f), new Vector3(0.12f, height, 0.12f), s.Trim);
        b.Box(kit.Glass, new Vector3(0, 1.3f, -depth * 0.5f - 0.05f), new Vector3(2.4f, 2.4f, 0.06f), Rgba.White);
        Sign(b, kit, new Vector3(0, height + 0.8f, 0), new Vector2(width * 0.6f, 1.2f), s);
        b.Block(kit.Metal, new Vector3(2f, height + 0.2f, 2f), new Vector3(2f, 1.2f, 2f), new Rgba(150, 156, 162));
    }

    /// <summary>
    /// Walls are one solid block standing on the ground; nothing is cut out, so doors and windows
    /// are thin pieces laid on its faces.
    /// </summary>
    private static void Walls(ModelBuilder b, Engine.Rendering.Material material, float width, float depth, float height, Rgba color) =>
        b.Block(material, Vector3.Zero, new Vector3(width, height, depth), color);

    private static void Plinth(ModelBuilder b, KitMaterials kit, float width, float depth, Rgba color) =>
        b.Block(kit.Paint, new Vector3(0, 0, 0), new Vector3(width + 0.12f, 0.35f, depth + 0.12f), Darker(color, 0.7f));

    private static void FlatRoof(ModelBuilder b, KitMaterials kit, float width, float depth, float height, BuildingStyle s)
    {
        // Overhangs the walls by 0.15 on each side; the grey layer above is smaller than the slab,
        // which leaves a rim of trim 0.35 wide.
        b.Block(kit.Paint, new Vector3(0, height, 0), new Vector3(width + 0.3f, 0.3f, depth + 0.3f), s.Trim);
        b.Block(kit.Paint, new Vector3(0, height + 0.3f, 0), new Vector3(width - 0.4f, 0.05f, depth - 0.4f), new Rgba(80, 82, 86));
    }

    /// <summary>
    /// The point bottomFront lies on the wall at ground level, under the door's middle. The layers
    /// step towards -z, so this suits front walls only.
    /// </summary>
    private static void Door(ModelBuilder b, KitMaterials kit, Vector3 bottomFront, BuildingStyle s)
    {
        b.Block(kit.Paint, bottomFront + new Vector3(0, 0, -0.05f), new Vector3(1.5f, 2.5f, 0.1f), s.Trim);
        b.Block(kit.Wood, bottomFront + new Vector3(0, 0, -0.1f), new Vector3(1.2f, 2.3f, 0.06f), s.Door);
        b.Box(kit.Metal, bottomFront + new Vector3(0.4f, 1.1f, -0.16f), new Vector3(0.08f, 0.08f, 0.08f), new Rgba(220, 200, 120));
    }

    private static void Sign(ModelBuilder b, KitMaterials kit, Vector3 centre, Vector2 size, BuildingStyle s)
    {
        b.Box(kit.Paint, centre, new Vector3(size.X + 0.2f, size.Y + 0.2f, 0.12f), new Rgba(40, 40, 46));
        b.Box(kit.Glow, centre + new Vector3(0, 0, -0.08f), new Vector3(size.X, size.Y, 0.05f), s.Sign);
        // Letter-like blocks.
        var n = Math.Max(3, (int)(size.X / 0.45f));
        // There is about one slot per 0.45 of width and at least 3; every fourth is left empty, so
        // the blocks read as words. A panel 3.9 wide gets 8 slots, and without 3 and 7 they form
        // two groups of three.
        for (var i = 0; i < n; i++)
        {
            if (i % 4 == 3) continue;
            var x = -size.X * 0.5f + (i + 0.5f) * size.X / n;
            b.Box(kit.Paint, centre + new Vector3(x, 0, -0.12f), new Vector3(size.X / n * 0.6f, size.Y * 0.55f, 0.03f), Darker(s.Sign, 0.35f));
        }
    }

    /// <summary>
    /// Spreads count windows evenly over the width at height y, on the wall whose plane is z. For a
    /// wall facing +z, back has to be true so that the layers step outwards. Row does not affect
    /// position; it only feeds the lighting hash.
    /// </summary>
    private static void WindowRow(ModelBuilder b, KitMaterials kit, float width, float z, float y, int count, BuildingStyle s, int row,
        bool skipMiddle = false, bool back = false)
    {
        var dir = back ? 1f : -1f;
        for (var i = 0; i < count; i++)
        {
            if (skipMiddle && count % 2 == 0 && (i == count / 2 - 1 || i == count / 2)) continue;
            var x = -width * 0.5f + (i + 0.5f) * width / count;
            b.Box(kit.Paint, new Vector3(x, y, z + dir * 0.05f), new Vector3(1.3f, 1.7f, 0.1f), s.Trim);
            b.Box(kit.Paint, new Vector3(x, y - 0.95f, z + dir * 0.15f), new Vector3(1.5f, 0.12f, 0.3f), s.Trim);
            var lit = Lit(s, row, i);
            b.Box(lit ? kit.LitWindow : kit.Glass, new Vector3(x, y, z + dir * 0.11f), new Vector3(1.1f, 1.5f, 0.03f),
                lit ? new Rgba(255, 214, 150) : Rgba.White);
            b.Box(kit.Paint, new Vector3(x, y, z + dir * 0.13f), new Vector3(0.06f, 1.5f, 0.03f), s.Trim);
        }
    }

    /// <summary>
    /// Gives the same answer each time for the same seed, row and column, so rebuilding a model
    /// does not change its lights, while another Seed varies the pattern between copies.
    /// </summary>
    private static bool Lit(BuildingStyle s, int row, int column)
    {
        // The products can overflow; unchecked lets them wrap even in a build that checks
        // arithmetic.
        unchecked
        {
            var h = (uint)(s.Seed * 73856093 ^ row * 19349663 ^ column * 83492791);
            h = (h ^ (h >> 15)) * 2246822519u;
            // One byte of the hash becomes a share from 0 to 1. With 0.35 the bytes 0 to 89 count
            // as lit, 90 of 256; with 0 none do.
            return ((h >> 8) & 0xFF) / 255f < s.LitWindows;
        }
    }

    /// <summary>
    /// The factor has to lie between 0 and 1, because a channel above 255 would not fit a byte. The
    /// cast drops fractions and alpha is kept: (120, 140, 156) at 0.6 gives (72, 84, 93).
    /// </summary>
    internal static Rgba Darker(Rgba c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
