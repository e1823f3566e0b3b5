using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.Content.ModelKit;

public enum CarKind
{
    Hatchback,
    Sedan,
    Van,
    Sports,
}

/// <summary>Markings over a car's paint.</summary>
public enum CarLivery
{
    Plain,
    /// <summary>Dark doors and bonnet edge, a blue stripe, a push bar and a light bar on the roof.</summary>
    Police,
    /// <summary>A coloured band along the sides and a sign on the back.</summary>
    Delivery,
}

/// <summary>A car's outer size and where its wheels sit (their axles' centres, origin on the ground).</summary>
public sealed record CarLayout(float Length, float Width, float Floor, float BodyHeight, float RoofHeight, IReadOnlyList<Vector3> Wheels);

/// <summary>A spawned car: its root (on the ground, facing +z) and its four wheels (each spins about its local x).</summary>
public sealed record CarRig(SceneObject Root, IReadOnlyList<Transform> Wheels);

/// <summary>Low-poly cars: body, cabin with glass, lights, bumpers, and separate wheels.</summary>
public static class Vehicles
{
    /// <summary>The body's size and the wheels' places of a kind of car (front wheels first, left before right).</summary>
    public static CarLayout Layout(CarKind kind)
    {
        var (length, width, bodyH, cabinH, _, _) = Dimensions(kind);
        var wheels = new List<Vector3>(4);
        foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
            wheels.Add(new Vector3(x * width * 0.45f, 0.34f, z * length * 0.32f));
        return new CarLayout(length, width, 0.32f, bodyH, 0.32f + bodyH + cabinH, wheels);
    }

    /// <summary>One bumper, centred on its own origin (the body places it at the floor plus 0.06 m, at either end).</summary>
    public static Model Bumper(KitMaterials kit, CarKind kind)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var (_, width, _, _, _, _) = Dimensions(kind);
        var b = new ModelBuilder(kind + " bumper");
        b.Block(kit.Rubber, new Vector3(0, -0.11f, 0), new Vector3(width * 1.02f, 0.22f, 0.16f), new Rgba(36, 38, 42));
        return b.Build();
    }

    /// <summary>The markings of a livery over the body of <paramref name="kind"/>; null for a plain car.</summary>
    public static Model? Livery(KitMaterials kit, CarKind kind, CarLivery livery, Rgba accent)
    {
        ArgumentNullException.ThrowIfNull(kit);
        if (livery == CarLivery.Plain) return null;
        var (length, width, bodyH, cabinH, cabinLen, cabinShift) = Dimensions(kind);
        var floor = 0.32f;
        var b = new ModelBuilder(kind + " " + livery);
        if (livery == CarLivery.Police)
        {
            var dark = new Rgba(24, 28, 40);
            foreach (var side in new[] { -1f, 1f })
            {
                // Dark doors with a blue stripe over them.
                b.Box(kit.CarPaint, new Vector3(side * (width * 0.5f + 0.012f), floor + bodyH * 0.45f, cabinShift), new Vector3(0.02f, bodyH * 0.62f, cabinLen * 0.95f), dark);
                b.Box(kit.Paint, new Vector3(side * (width * 0.5f + 0.025f), floor + bodyH * 0.82f, 0), new Vector3(0.02f, 0.1f, length * 0.9f), accent);
                b.Box(kit.Paint, new Vector3(side * (width * 0.5f + 0.03f), floor + bodyH * 0.45f, cabinShift), new Vector3(0.02f, 0.16f, 0.7f), new Rgba(236, 236, 230));
            }
            b.Box(kit.CarPaint, new Vector3(0, floor + bodyH + 0.012f, length * 0.36f), new Vector3(width * 0.9f, 0.02f, length * 0.22f), dark);
            // The push bar.
            b.Block(kit.Metal, new Vector3(0, floor - 0.1f, length * 0.5f + 0.16f), new Vector3(width * 0.7f, 0.5f, 0.08f), new Rgba(30, 30, 34));
            // The light bar's base (its lamps are separate, so that they can flash).
            b.Block(kit.Metal, new Vector3(0, floor + bodyH + cabinH, cabinShift + 0.1f), new Vector3(width * 0.72f, 0.06f, 0.26f), new Rgba(40, 40, 46));
        }
        else
        {
            foreach (var side in new[] { -1f, 1f })
            {
                b.Box(kit.Paint, new Vector3(side * (width * 0.5f + 0.015f), floor + bodyH * 0.55f, -0.2f), new Vector3(0.02f, 0.22f, length * 0.88f), accent);
                b.Box(kit.Paint, new Vector3(side * (width * 0.5f + 0.02f), floor + bodyH + cabinH * 0.45f, cabinShift - cabinLen * 0.1f), new Vector3(0.02f, cabinH * 0.55f, cabinLen * 0.45f), accent);
            }
            b.Box(kit.Paint, new Vector3(0, floor + bodyH + cabinH * 0.35f, cabinShift - cabinLen * 0.5f - 0.02f), new Vector3(width * 0.6f, cabinH * 0.4f, 0.02f), accent);
        }
        return b.Build();
    }

    /// <summary>Where a police car's two roof lamps sit (left, right).</summary>
    public static (Vector3 Left, Vector3 Right) PoliceLamps(CarKind kind)
    {
        var (_, width, bodyH, cabinH, _, cabinShift) = Dimensions(kind);
        var y = 0.32f + bodyH + cabinH + 0.1f;
        return (new Vector3(-width * 0.2f, y, cabinShift + 0.1f), new Vector3(width * 0.2f, y, cabinShift + 0.1f));
    }

    /// <summary>The car's body as one model (wheels excluded), front towards +z; without bumpers when they are separate parts.</summary>
    public static Model CarBody(KitMaterials kit, CarKind kind, Rgba paint) => CarBody(kit, kind, paint, bumpers: true);

    /// <summary>The car's body as one model (wheels excluded), front towards +z; without bumpers when they are separate parts.</summary>
    public static Model CarBody(KitMaterials kit, CarKind kind, Rgba paint, bool bumpers)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var (length, width, bodyH, cabinH, cabinLen, cabinShift) = Dimensions(kind);
        var b = new ModelBuilder(kind + " body");
        var floor = 0.32f;
        b.Block(kit.CarPaint, new Vector3(0, floor, 0), new Vector3(width, bodyH, length), paint);
        b.Block(kit.CarPaint, new Vector3(0, floor + bodyH, cabinShift), new Vector3(width * 0.86f, cabinH, cabinLen), paint);
        // Glass round the cabin.
        var gy = floor + bodyH + cabinH * 0.5f;
        var glass = Rgba.White;
        b.Box(kit.Glass, new Vector3(0, gy, cabinShift + cabinLen * 0.5f + 0.01f), new Vector3(width * 0.8f, cabinH * 0.75f, 0.03f), glass);
        b.Box(kit.Glass, new Vector3(0, gy, cabinShift - cabinLen * 0.5f - 0.01f), new Vector3(width * 0.8f, cabinH * 0.75f, 0.03f), glass);
        b.Box(kit.Glass, new Vector3(-width * 0.43f - 0.01f, gy, cabinShift), new Vector3(0.03f, cabinH * 0.7f, cabinLen * 0.86f), glass);
        b.Box(kit.Glass, new Vector3(width * 0.43f + 0.01f, gy, cabinShift), new Vector3(0.03f, cabinH * 0.7f, cabinLen * 0.86f), glass);
        // Bumpers, lights, plates.
        var dark = new Rgba(36, 38, 42);
        if (bumpers)
        {
            b.Block(kit.Rubber, new Vector3(0, floor - 0.05f, length * 0.5f), new Vector3(width * 1.02f, 0.22f, 0.16f), dark);
            b.Block(kit.Rubber, new Vector3(0, floor - 0.05f, -length * 0.5f), new Vector3(width * 1.02f, 0.22f, 0.16f), dark);
        }
        for (var side = -1; side <= 1; side += 2)
        {
            b.Box(kit.Glow, new Vector3(side * width * 0.34f, floor + bodyH * 0.62f, length * 0.5f + 0.01f), new Vector3(width * 0.2f, 0.12f, 0.03f), new Rgba(255, 248, 220));
            b.Box(kit.Glow, new Vector3(side * width * 0.36f, floor + bodyH * 0.62f, -length * 0.5f - 0.01f), new Vector3(width * 0.18f, 0.1f, 0.03f), new Rgba(230, 30, 30));
            // The lamps run over the body's top edge too, so they read as lights from above (the map's view).
            b.Box(kit.Glow, new Vector3(side * width * 0.34f, floor + bodyH + 0.01f, length * 0.5f - 0.07f), new Vector3(width * 0.2f, 0.02f, 0.14f), new Rgba(255, 248, 220));
            b.Box(kit.Glow, new Vector3(side * width * 0.36f, floor + bodyH + 0.01f, -length * 0.5f + 0.06f), new Vector3(width * 0.18f, 0.02f, 0.12f), new Rgba(230, 30, 30));
            b.Box(kit.Metal, new Vector3(side * (width * 0.5f + 0.05f), floor + bodyH + 0.05f, cabinShift + cabinLen * 0.42f), new Vector3(0.08f, 0.08f, 0.12f), dark);
        }
        b.Box(kit.Paint, new Vector3(0, floor + 0.12f, length * 0.5f + 0.09f), new Vector3(0.5f, 0.12f, 0.02f), new Rgba(235, 235, 230));
        b.Box(kit.Paint, new Vector3(0, floor + 0.12f, -length * 0.5f - 0.09f), new Vector3(0.5f, 0.12f, 0.02f), new Rgba(235, 235, 230));
        if (kind == CarKind.Sports)
            b.Block(kit.CarPaint, new Vector3(0, floor + bodyH + 0.15f, -length * 0.47f), new Vector3(width * 0.9f, 0.05f, 0.3f), Buildings.Darker(paint, 0.6f));
        return b.Build();
    }

    /// <summary>One wheel (tyre and hub) as a model centred on its axle, lying along x.</summary>
    public static Model Wheel(KitMaterials kit, float radius = 0.34f)
    {
        var b = new ModelBuilder("wheel");
        b.Wheel(kit.Rubber, Vector3.Zero, radius, 0.24f, new Rgba(28, 28, 30), 12);
        b.Wheel(kit.Metal, new Vector3(0.005f, 0, 0), radius * 0.55f, 0.25f, new Rgba(190, 194, 200), 8);
        return b.Build();
    }

    /// <summary>Spawns a car at <paramref name="position"/> facing +z turned by <paramref name="yawDegrees"/>.</summary>
    public static CarRig Spawn(World world, KitMaterials kit, CarKind kind, Rgba paint, Vector3 position, float yawDegrees = 0f, SceneObject? parent = null,
        Model? wheel = null, Model? body = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = (body ?? CarBody(kit, kind, paint)).Spawn(world, position, yawDegrees, parent);
        root.Name = kind.ToString();
        var (length, width, _, _, _, _) = Dimensions(kind);
        wheel ??= Wheel(kit);
        var wheels = new List<Transform>(4);
        foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            var w = root.CreateChild("Wheel");
            w.Transform.LocalPosition = new Vector3(x * width * 0.45f, 0.34f, z * length * 0.32f);
            wheel.AddRenderers(w);
            wheels.Add(w.Transform);
        }
        return new CarRig(root, wheels);
    }

    private static (float Length, float Width, float BodyH, float CabinH, float CabinLen, float CabinShift) Dimensions(CarKind kind) => kind switch
    {
        CarKind.Sedan => (4.4f, 1.8f, 0.55f, 0.5f, 2.2f, -0.2f),
        CarKind.Van => (4.8f, 1.95f, 0.9f, 0.85f, 3.4f, -0.5f),
        CarKind.Sports => (4.3f, 1.9f, 0.45f, 0.4f, 1.7f, -0.3f),
        _ => (3.7f, 1.7f, 0.6f, 0.55f, 1.9f, -0.35f),
    };
}
