using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Engine.Splines;

/// <summary>Meshes that show a spline in the window host: a flat ribbon (a road) or a thin line.</summary>
public static class SplineMeshes
{
    /// <summary>
    /// A flat ribbon of <paramref name="width"/> along the path, one cross-section every <paramref name="spacing"/> world
    /// units, lifted by <paramref name="lift"/> along the path's up. Its vertices are in world space (draw it at the origin).
    /// </summary>
    public static MeshData Ribbon(SplinePath path, float width, float spacing = 1f, float lift = 0.02f, Rgba? color = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!(width > 0)) throw new ArgumentOutOfRangeException(nameof(width), width, "A ribbon needs a positive width.");
        var length = path.Length;
        var sections = Math.Clamp((int)MathF.Ceiling(length / MathF.Max(spacing, 0.05f)), 1, MeshData.MaxVertices / 2 - 1);
        var positions = new Vector3[(sections + 1) * 2];
        var normals = new Vector3[positions.Length];
        var indices = new int[sections * 6];
        var sample = new SplineSample();
        for (var i = 0; i <= sections; i++)
        {
            path.Evaluate(path.Travel(0, length * i / sections), ref sample);
            var centre = sample.Position + sample.Up * lift;
            positions[i * 2] = centre - sample.Right * (width * 0.5f);
            positions[i * 2 + 1] = centre + sample.Right * (width * 0.5f);
            normals[i * 2] = normals[i * 2 + 1] = sample.Up;
        }
        for (var i = 0; i < sections; i++)
        {
            int l0 = i * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            // Counter-clockwise seen from above.
            indices[i * 6] = l0; indices[i * 6 + 1] = l1; indices[i * 6 + 2] = r0;
            indices[i * 6 + 3] = r0; indices[i * 6 + 4] = l1; indices[i * 6 + 5] = r1;
        }
        var colors = color is { } c ? Enumerable.Repeat(c, positions.Length).ToArray() : null;
        return new MeshData(positions, indices, normals, colors, path.Name + " ribbon");
    }
}
