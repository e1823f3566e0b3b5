using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>The built-in shapes a <see cref="MeshRenderer"/> can draw without a mesh of its own.</summary>
public enum PrimitiveShape
{
    /// <summary>A 1 × 1 × 1 cube centred on the origin.</summary>
    Box,
    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    Sphere,
    /// <summary>An upright cylinder of diameter 1 and height 2 centred on the origin.</summary>
    Cylinder,
    /// <summary>An upright capsule of diameter 1 and total height 2 centred on the origin.</summary>
    Capsule,
    /// <summary>A 10 × 10 plane in X and Z facing +Y, centred on the origin.</summary>
    Plane,
}

/// <summary>Generators of primitive meshes, with outward normals and counter-clockwise front faces.</summary>
public static class PrimitiveMeshes
{
    // The default shapes are immutable, so sharing them across worlds is safe.
    private static readonly Lazy<MeshData> DefaultBox = new(() => Box(Vector3.One));
    private static readonly Lazy<MeshData> DefaultSphere = new(() => Sphere(0.5f));
    private static readonly Lazy<MeshData> DefaultCylinder = new(() => Cylinder(0.5f, 2f));
    private static readonly Lazy<MeshData> DefaultCapsule = new(() => Capsule(0.5f, 2f));
    private static readonly Lazy<MeshData> DefaultPlane = new(() => Plane(10f, 10f));

    /// <summary>The shared mesh of a shape at its default size.</summary>
    public static MeshData Get(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => DefaultBox.Value,
        PrimitiveShape.Sphere => DefaultSphere.Value,
        PrimitiveShape.Cylinder => DefaultCylinder.Value,
        PrimitiveShape.Capsule => DefaultCapsule.Value,
        PrimitiveShape.Plane => DefaultPlane.Value,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Unknown primitive shape."),
    };

    public static MeshData Box(Vector3 size)
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        RequirePositive(size.Z, nameof(size));
        var h = size * 0.5f;
        var b = new MeshBuilder();
        // Each face: normal n and in-plane axes u, v with u × v = n.
        Face(b, h, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(b, h, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, h, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(b, h, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, h, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(b, h, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return b.Build("box");

        static void Face(MeshBuilder b, Vector3 h, Vector3 n, Vector3 u, Vector3 v)
        {
            var i = b.AddVertex((n - u - v) * h, n, uv: new Vector2(0, 1));
            b.AddVertex((n + u - v) * h, n, uv: new Vector2(1, 1));
            b.AddVertex((n + u + v) * h, n, uv: new Vector2(1, 0));
            b.AddVertex((n - u + v) * h, n, uv: new Vector2(0, 0));
            b.AddQuad(i, i + 1, i + 2, i + 3);
        }
    }

    /// <summary>A plane in X and Z facing +Y, split into a grid of cells.</summary>
    public static MeshData Plane(float width, float depth, int cellsX = 1, int cellsZ = 1)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(depth, nameof(depth));
        RequireRange(cellsX, 1, 255, nameof(cellsX));
        RequireRange(cellsZ, 1, 255, nameof(cellsZ));
        var b = new MeshBuilder();
        for (var i = 0; i <= cellsX; i++)
        for (var k = 0; k <= cellsZ; k++)
            b.AddVertex(new Vector3(width * ((float)i / cellsX - 0.5f), 0, depth * ((float)k / cellsZ - 0.5f)), Vector3.UnitY,
                uv: new Vector2((float)i / cellsX, 1f - (float)k / cellsZ));
        for (var i = 0; i < cellsX; i++)
        for (var k = 0; k < cellsZ; k++)
        {
            var a = i * (cellsZ + 1) + k;
            var right = a + cellsZ + 1;
            b.AddTriangle(a, a + 1, right).AddTriangle(right, a + 1, right + 1);
        }
        return b.Build("plane");
    }

    public static MeshData Sphere(float radius, int rings = 16, int segments = 24)
    {
        RequirePositive(radius, nameof(radius));
        RequireRange(rings, 2, 128, nameof(rings));
        RequireRange(segments, 3, 128, nameof(segments));
        var profile = new List<(float R, float Y, Vector2 N)>(rings + 1);
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            var (s, c) = MathF.SinCos(theta);
            profile.Add((radius * s, radius * c, new Vector2(s, c)));
        }
        var b = new MeshBuilder();
        Lathe(b, profile, segments);
        return b.Build("sphere");
    }

    /// <summary>An upright cylinder centred on the origin, with flat caps.</summary>
    public static MeshData Cylinder(float radius, float height, int segments = 24)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireRange(segments, 3, 128, nameof(segments));
        var y = height * 0.5f;
        var b = new MeshBuilder();
        Lathe(b, [(radius, y, Vector2.UnitX), (radius, -y, Vector2.UnitX)], segments);
        Cap(b, radius, y, segments, top: true);
        Cap(b, radius, -y, segments, top: false);
        return b.Build("cylinder");
    }

    /// <summary>An upright capsule centred on the origin; <paramref name="height"/> includes both hemispheres and is raised to 2 × radius when smaller.</summary>
    public static MeshData Capsule(float radius, float height, int segments = 24, int hemisphereRings = 8)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireRange(segments, 3, 128, nameof(segments));
        RequireRange(hemisphereRings, 1, 64, nameof(hemisphereRings));
        var half = MathF.Max(0f, height * 0.5f - radius);
        var profile = new List<(float R, float Y, Vector2 N)>(2 * hemisphereRings + 2);
        for (var i = 0; i <= hemisphereRings; i++)
        {
            var (s, c) = MathF.SinCos(MathF.PI * 0.5f * i / hemisphereRings);
            profile.Add((radius * s, half + radius * c, new Vector2(s, c)));
        }
        for (var i = 0; i <= hemisphereRings; i++)
        {
            var (s, c) = MathF.SinCos(MathF.PI * 0.5f * (1f + (float)i / hemisphereRings));
            profile.Add((radius * s, -half + radius * c, new Vector2(s, c)));
        }
        var b = new MeshBuilder();
        Lathe(b, profile, segments);
        return b.Build("capsule");
    }

    /// <summary>
    /// Revolves a profile (radius, height and the normal's radial and vertical parts, listed from top to bottom)
    /// about the Y axis. The seam column is duplicated so each ring has segments + 1 vertices.
    /// </summary>
    private static void Lathe(MeshBuilder b, IReadOnlyList<(float R, float Y, Vector2 N)> profile, int segments)
    {
        var first = b.VertexCount;
        foreach (var (r, y, n) in profile)
        {
            for (var j = 0; j <= segments; j++)
            {
                var (s, c) = MathF.SinCos(2f * MathF.PI * j / segments);
                b.AddVertex(new Vector3(r * s, y, r * c), Vector3.Normalize(new Vector3(n.X * s, n.Y, n.X * c)));
            }
        }
        var stride = segments + 1;
        for (var i = 0; i + 1 < profile.Count; i++)
        for (var j = 0; j < segments; j++)
        {
            var a = first + i * stride + j;
            var below = a + stride;
            b.AddTriangle(a, below, a + 1).AddTriangle(a + 1, below, below + 1);
        }
    }

    private static void Cap(MeshBuilder b, float radius, float y, int segments, bool top)
    {
        var n = top ? Vector3.UnitY : -Vector3.UnitY;
        var centre = b.AddVertex(new Vector3(0, y, 0), n);
        for (var j = 0; j <= segments; j++)
        {
            var (s, c) = MathF.SinCos(2f * MathF.PI * j / segments);
            b.AddVertex(new Vector3(radius * s, y, radius * c), n);
        }
        for (var j = 0; j < segments; j++)
        {
            var p = centre + 1 + j;
            if (top) b.AddTriangle(centre, p, p + 1);
            else b.AddTriangle(centre, p + 1, p);
        }
    }

    private static void RequirePositive(float value, string name)
    {
        if (!(value > 0) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(name, value, "Must be a positive finite number.");
    }

    private static void RequireRange(int value, int min, int max, string name)
    {
        if (value < min || value > max)
            throw new ArgumentOutOfRangeException(name, value, $"Must be between {min} and {max}.");
    }
}
