using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>
/// Coarser copies of meshes for drawing far away (levels of detail), by vertex clustering: vertices that fall in
/// the same grid cell and face the same way (the same dominant axis of their normal) become one, at their average
/// position, normal, colour and texture coordinate; triangles left with fewer than three distinct corners go.
/// Faces keep their orientation, so flat-shaded models keep their look; detail smaller than the cell melts away.
/// </summary>
public static class MeshSimplifier
{
    /// <summary>The mesh with its vertices clustered on a grid of <paramref name="cellSize"/> world units (the mesh itself when nothing merges).</summary>
    public static MeshData Cluster(MeshData mesh, float cellSize)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!(cellSize > 0) || !float.IsFinite(cellSize) || mesh.TriangleCount == 0) return mesh;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var uvs = mesh.Uvs;
        var inverse = 1f / cellSize;
        var clusters = new Dictionary<(int, int, int, int), int>();
        var remap = new int[positions.Length];
        var sumP = new List<Vector3>();
        var sumN = new List<Vector3>();
        var sumC = new List<Vector4>();
        var sumUv = new List<Vector2>();
        var counts = new List<int>();
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var n = normals[i];
            var key = ((int)MathF.Floor(p.X * inverse), (int)MathF.Floor(p.Y * inverse), (int)MathF.Floor(p.Z * inverse), Facing(n));
            if (!clusters.TryGetValue(key, out var c))
            {
                c = counts.Count;
                clusters.Add(key, c);
                sumP.Add(default);
                sumN.Add(default);
                sumC.Add(default);
                sumUv.Add(default);
                counts.Add(0);
            }
            remap[i] = c;
            sumP[c] += p;
            sumN[c] += n;
            if (!colors.IsEmpty) sumC[c] += new Vector4(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
            if (!uvs.IsEmpty) sumUv[c] += uvs[i];
            counts[c]++;
        }
        if (counts.Count == positions.Length) return mesh;

        var indices = mesh.Indices;
        var triangles = new List<int>(indices.Length);
        for (var t = 0; t < indices.Length; t += 3)
        {
            int a = remap[indices[t]], b = remap[indices[t + 1]], c = remap[indices[t + 2]];
            if (a == b || b == c || a == c) continue;
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }
        var count = counts.Count;
        var outP = new Vector3[count];
        var outN = new Vector3[count];
        var outC = colors.IsEmpty ? null : new Rgba[count];
        var outUv = uvs.IsEmpty ? null : new Vector2[count];
        for (var c = 0; c < count; c++)
        {
            var k = 1f / counts[c];
            outP[c] = sumP[c] * k;
            outN[c] = sumN[c].LengthSquared() > 1e-12f ? Vector3.Normalize(sumN[c]) : Vector3.UnitY;
            if (outC is not null)
            {
                var v = sumC[c] * k;
                outC[c] = new Rgba((byte)MathF.Round(v.X), (byte)MathF.Round(v.Y), (byte)MathF.Round(v.Z), (byte)MathF.Round(v.W));
            }
            if (outUv is not null) outUv[c] = sumUv[c] * k;
        }
        return new MeshData(outP, triangles.ToArray(), outN, outC, mesh.Name + " (far)", outUv);
    }

    /// <summary>Which of the six axis directions a normal is closest to.</summary>
    private static int Facing(Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z) return n.X >= 0 ? 0 : 1;
        if (a.Y >= a.Z) return n.Y >= 0 ? 2 : 3;
        return n.Z >= 0 ? 4 : 5;
    }
}
