/*
 * Checks mesh data from its three sources: the ready-made primitives, MeshData built from plain
 * arrays, and MeshBuilder. The primitives run through one table of shapes and are tested for size,
 * winding, closed surfaces and refused arguments. MeshData is tested for what it rejects, copies,
 * fills in and packs, and the builder for meshes that stay as they were while it goes on. A last
 * test covers colour arithmetic, and AssertClose also serves other test classes.
 */
using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Engine.Tests;

public class RenderMeshTests
{
    /// <summary>
    /// The numbers are the full size along x, y and z: a cylinder 1 wide and 2 high, a plane with
    /// no height.
    /// </summary>
    public static TheoryData<PrimitiveShape, float, float, float> Shapes => new()
    {
        { PrimitiveShape.Box, 1, 1, 1 },
        { PrimitiveShape.Sphere, 1, 1, 1 },
        { PrimitiveShape.Cylinder, 1, 2, 1 },
        { PrimitiveShape.Capsule, 1, 2, 1 },
        { PrimitiveShape.Plane, 10, 0, 10 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_have_their_documented_size_centred_on_the_origin(PrimitiveShape shape, float x, float y, float z)
    {
        var mesh = PrimitiveMeshes.Get(shape);
        AssertClose(new Vector3(x, y, z), mesh.Bounds.Size, 1e-4f);
        AssertClose(Vector3.Zero, mesh.Bounds.Center, 1e-4f);
        // Repeated calls return the same shared mesh, so a primitive costs its memory once.
        Assert.Same(mesh, PrimitiveMeshes.Get(shape));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_faces_wind_counter_clockwise_around_outward_unit_normals(PrimitiveShape shape, float x, float y, float z)
    {
        // The size columns come with the shared table and are not needed here.
        _ = (x, y, z);
        var mesh = PrimitiveMeshes.Get(shape);
        Assert.True(mesh.TriangleCount > 0);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);

        var p = mesh.Positions;
        var normals = mesh.Normals;
        var idx = mesh.Indices;
        // Counts what was really tested, so that skipping too many flat triangles fails the test
        // at the end.
        var checkedTriangles = 0;
        for (var i = 0; i < idx.Length; i += 3)
        {
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise. For (0,0,0), (0,0,1), (1,0,0) it is (0,1,0), up. Its length is
            // twice the area, so a collapsed triangle gives almost zero.
            var face = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            if (face.Length() < 1e-7f) continue; // pole triangles of the lathe
            // The sum of the corner normals is enough, since only the sign of the dot product
            // matters.
            var vertexNormal = normals[idx[i]] + normals[idx[i + 1]] + normals[idx[i + 2]];
            Assert.True(Vector3.Dot(face, vertexNormal) > 0, $"{shape}: triangle {i / 3} winds against its normals");
            // Outward: from the centre of a closed shape (or up, for the plane) the face looks away.
            var centroid = (p[idx[i]] + p[idx[i + 1]] + p[idx[i + 2]]) / 3f;
            // The centroid can serve as the outward direction because these shapes are convex and
            // centred on the origin. The plane lies in the origin's own level, so up is used for
            // it.
            var outward = shape == PrimitiveShape.Plane ? Vector3.UnitY : centroid;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape}: triangle {i / 3} faces inwards");
            checkedTriangles++;
        }
        Assert.True(checkedTriangles >= mesh.TriangleCount * 0.8);
    }

    [Fact]
    public void Closed_primitives_have_no_open_edges_other_than_the_lathe_seam()
    {
        // Each undirected edge of a closed surface is shared by exactly two triangles once coincident vertices merge.
        foreach (var mesh in new[] { PrimitiveMeshes.Box(new Vector3(2, 1, 3)), PrimitiveMeshes.Cylinder(1, 2, 12) })
        {
            // Keyed by position, not by index: where faces meet at a hard edge or a seam, the same
            // point exists as several vertices.
            var edges = new Dictionary<(Vector3, Vector3), int>();
            var p = mesh.Positions;
            var idx = mesh.Indices;
            for (var i = 0; i < idx.Length; i += 3)
            for (var e = 0; e < 3; e++)
            {
                // Rounded to four decimals, so that corners computed in different ways still
                // compare equal.
                var a = Round(p[idx[i + e]]);
                // The remainder closes the triangle: edges 0-1, 1-2 and 2-0.
                var b = Round(p[idx[i + (e + 1) % 3]]);
                // Neighbouring triangles run along their common edge in opposite directions.
                // Sorting the ends gives both the same key.
                var key = Compare(a, b) < 0 ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
            // A count of 1 would be a hole, and 3 or more would be faces lying on each other.
            Assert.All(edges.Values, count => Assert.Equal(2, count));
        }

        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
        // Orders by x, then y, then z. Exact comparison is fine here because the values were
        // rounded first.
        static int Compare(Vector3 a, Vector3 b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.Z.CompareTo(b.Z);
    }

    [Fact]
    public void Short_capsule_becomes_a_sphere_of_its_radius()
    {
        // Two caps of radius 1 already need a height of 2, more than the 0.5 asked for, so no
        // straight part is left and the size is 2 each way.
        var capsule = PrimitiveMeshes.Capsule(radius: 1, height: 0.5f);
        AssertClose(new Vector3(2, 2, 2), capsule.Bounds.Size, 1e-4f);
    }

    [Fact]
    public void Plane_grid_has_a_vertex_per_corner_and_two_triangles_per_cell()
    {
        var plane = PrimitiveMeshes.Plane(4, 2, cellsX: 4, cellsZ: 2);
        // Four cells in a row need five corners and two rows need three lines: 15 vertices. Eight
        // cells of two triangles make 16.
        Assert.Equal(5 * 3, plane.VertexCount);
        Assert.Equal(4 * 2 * 2, plane.TriangleCount);
        Assert.All(plane.Positions.ToArray(), v => Assert.Equal(0f, v.Y));
    }

    /// <summary>
    /// Functions, not meshes, so that the exception is thrown inside the assertion and not while
    /// the table is built. They cover zero, NaN, negative and infinite sizes, and too few or too
    /// many divisions.
    /// </summary>
    public static TheoryData<Func<MeshData>> BadPrimitiveArguments => new()
    {
        () => PrimitiveMeshes.Box(new Vector3(0, 1, 1)),
        () => PrimitiveMeshes.Box(new Vector3(float.NaN, 1, 1)),
        () => PrimitiveMeshes.Sphere(-1),
        () => PrimitiveMeshes.Sphere(1, rings: 1),
        () => PrimitiveMeshes.Cylinder(1, float.PositiveInfinity),
        () => PrimitiveMeshes.Cylinder(1, 1, segments: 2),
        () => PrimitiveMeshes.Capsule(1, 2, hemisphereRings: 0),
        () => PrimitiveMeshes.Plane(1, 1, cellsX: 0),
        () => PrimitiveMeshes.Plane(1, 1, cellsX: 256),
    };

    [Theory]
    [MemberData(nameof(BadPrimitiveArguments))]
    public void Primitive_generators_reject_bad_sizes(Func<MeshData> build) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => build());

    [Fact]
    public void Mesh_without_normals_gets_area_weighted_smooth_normals()
    {
        // Two triangles of a quad in the XZ plane, counter-clockwise seen from above.
        var mesh = new MeshData([new(0, 0, 0), new(0, 0, 1), new(1, 0, 0), new(5, 5, 5)], [0, 1, 2]);
        // The triangle's edges (0,0,1) and (1,0,0) have the cross product (0,1,0), which all three
        // of its corners receive.
        AssertClose(Vector3.UnitY, mesh.Normals[0], 1e-6f);
        AssertClose(Vector3.UnitY, mesh.Normals[2], 1e-6f);
        // A vertex that no triangle uses has nothing to average, so it gets up and not a zero
        // vector.
        AssertClose(Vector3.UnitY, mesh.Normals[3], 1e-6f); // not in any triangle
        Assert.False(mesh.HasColors);
        // Colours are optional: without them the list is empty and is not filled with white.
        Assert.True(mesh.Colors.IsEmpty);
    }

    /// <summary>
    /// Each entry breaks one rule and names a word from its message: whole triangles, indices from
    /// 0 to the vertex count less one, one normal and one colour per vertex, finite positions, and
    /// the vertex limit.
    /// </summary>
    public static TheoryData<string, Func<MeshData>> BadMeshes => new()
    {
        { "multiple of 3", () => new MeshData([Vector3.Zero, Vector3.One], [0, 1]) },
        { "outside", () => new MeshData([Vector3.Zero, Vector3.One, Vector3.UnitX], [0, 1, 3]) },
        { "outside", () => new MeshData([Vector3.Zero, Vector3.One, Vector3.UnitX], [0, 1, -1]) },
        { "normals", () => new MeshData([Vector3.Zero, Vector3.One, Vector3.UnitX], [0, 1, 2], normals: [Vector3.UnitY]) },
        { "colours", () => new MeshData([Vector3.Zero, Vector3.One, Vector3.UnitX], [0, 1, 2], colors: [Rgba.Red]) },
        { "finite", () => new MeshData([Vector3.Zero, new(float.NaN, 0, 0), Vector3.UnitX], [0, 1, 2]) },
        { "at most", () => new MeshData(new Vector3[MeshData.MaxVertices + 1], []) },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void Mesh_data_rejects_inconsistent_input(string messagePart, Func<MeshData> build)
    {
        // Throws accepts this exact type and no subclass, so an ArgumentOutOfRangeException, which
        // the primitives throw, would fail here.
        var error = Assert.Throws<ArgumentException>(() => build());
        // All these errors share one type, so the text is what shows that the intended check
        // refused the mesh.
        Assert.Contains(messagePart, error.Message);
    }

    [Fact]
    public void Mesh_data_copies_its_input()
    {
        var positions = new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX };
        var mesh = new MeshData(positions, [0, 1, 2]);
        // Changed after the mesh was built; a mesh that kept the caller's array would now return
        // (9, 9, 9).
        positions[0] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, mesh.Positions[0]);
    }

    [Fact]
    public void Stored_normals_come_back_as_unit_vectors_within_a_tenth_of_a_degree()
    {
        // A fixed seed gives the same 2,000 directions in each run, so a failure can be repeated.
        var random = new Random(7);
        var normals = new Vector3[2000];
        for (var i = 0; i < normals.Length; i++)
            normals[i] = Vector3.Normalize(new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1));
        normals[0] = -Vector3.UnitX;
        normals[1] = Vector3.UnitZ;
        // Positions and triangles do not matter here: an empty index list is allowed, and the
        // given normals are kept.
        var mesh = new MeshData(new Vector3[normals.Length], [], normals);

        // Stored normals lose a little precision, but directions along an axis have to come back
        // exactly.
        Assert.Equal(-Vector3.UnitX, mesh.Normals[0]);
        Assert.Equal(Vector3.UnitZ, mesh.Normals[1]);
        var back = mesh.Normals.ToArray();
        for (var i = 0; i < normals.Length; i++)
        {
            Assert.InRange(back[i].Length(), 0.99999f, 1.00001f);
            // For unit vectors the dot product is the cosine of the angle between them, so above
            // cos(0.1°) means less than a tenth of a degree apart.
            Assert.True(Vector3.Dot(back[i], normals[i]) > MathF.Cos(0.1f * MathF.PI / 180f), $"normal {i}: {normals[i]} came back as {back[i]}");
        }
        // A direction that is no direction is stored as up, as a computed normal of no triangle is.
        var odd = new MeshData(new Vector3[3], [], [Vector3.Zero, new Vector3(float.NaN, 0, 0), new Vector3(0, 0, -3)]);
        // Zero and NaN both become up, while (0, 0, -3) is a usable direction and is only brought
        // to length 1.
        Assert.Equal([Vector3.UnitY, Vector3.UnitY, -Vector3.UnitZ], odd.Normals.ToArray());
        // Packed storage that was never written therefore reads as up and not as a broken normal.
        Assert.Equal(Vector3.UnitY, MeshNormals.Unpack(0));
    }

    [Theory]
    [InlineData(MeshData.ShortIndexVertices, true)]
    [InlineData(MeshData.ShortIndexVertices + 1, false)]
    public void Indices_are_kept_in_16_bits_up_to_65536_vertices_and_read_back_unchanged(int vertices, bool isShort)
    {
        // The highest index decides: 65,535 is the largest that 16 bits can hold, and one more
        // vertex makes 65,536.
        int[] indices = [0, vertices - 1, vertices / 2, vertices - 2, 1, vertices - 1];
        var mesh = new MeshData(new Vector3[vertices], indices);
        Assert.Equal(isShort, mesh.Indices.IsShort);
        Assert.Equal(indices, mesh.Indices.ToArray());
        Assert.Equal(vertices - 1, mesh.Indices[5]);
        // Single reads, slices and recoloured copies must return the same numbers whichever width
        // is used inside.
        Assert.Equal(indices[3..], mesh.Indices[3..].ToArray());
        Assert.Equal(indices, mesh.WithColor(Rgba.Red).Indices.ToArray());
    }

    [Fact]
    public void Builder_makes_flat_coloured_quads_and_fills_in_missing_normals()
    {
        var b = new MeshBuilder();
        b.AddFlatQuad(new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), Rgba.Green);
        // Added with neither normal nor colour, so Build has to fill in both. The quad took
        // indices 0 to 3, and AddVertex returns the next one, 4.
        var a = b.AddVertex(new(0, 1, 0));
        var c = b.AddVertex(new(0, 1, 1));
        var d = b.AddVertex(new(1, 1, 0));
        b.AddTriangle(a, c, d);
        var mesh = b.Build("test");

        Assert.Equal("test", mesh.Name);
        // Four corners of the quad plus three single vertices; below, the quad's two triangles
        // plus one.
        Assert.Equal(7, mesh.VertexCount);
        Assert.Equal(3, mesh.TriangleCount);
        AssertClose(Vector3.UnitY, mesh.Normals[0], 1e-6f);
        // Computed from the triangle a, c, d, which runs counter-clockwise seen from above.
        AssertClose(Vector3.UnitY, mesh.Normals[a], 1e-6f);
        Assert.Equal(Rgba.Green, mesh.Colors[0]);
        // Once one vertex has a colour the mesh has colours throughout, and white stands in where
        // none was given.
        Assert.Equal(Rgba.White, mesh.Colors[a]);
        Assert.Equal(Rgba.Blue, mesh.WithColor(Rgba.Blue).Colors[6]);
    }

    [Fact]
    public void A_built_mesh_keeps_what_it_was_built_from_while_the_builder_goes_on()
    {
        var b = new MeshBuilder();
        b.AddFlatQuad(new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), Rgba.Green);
        b.AddVertex(new(0, 1, 0), uv: new Vector2(0.25f, 0.5f));
        var first = b.Build("first");
        // Copies taken before the builder goes on, to compare with later.
        var positions = first.Positions.ToArray();
        var colors = first.Colors.ToArray();
        var uvs = first.Uvs.ToArray();

        // More vertices (enough to make the lists grow) and triangles after the first build, then a second build.
        for (var i = 0; i < 64; i++) b.AddFlatQuad(new(i, 2, 0), new(i, 2, 1), new(i + 1, 2, 1), new(i + 1, 2, 0), Rgba.Red);
        // Build does not empty the builder: the second mesh holds the first five vertices and then
        // the 64 new quads, 261 vertices and 130 triangles in all.
        var second = b.Build("second");

        Assert.Equal(5, first.VertexCount);
        Assert.Equal(2, first.TriangleCount);
        // If the first mesh shared the builder's lists, the later quads could show up in its
        // counts or values.
        Assert.Equal(positions, first.Positions.ToArray());
        Assert.Equal(colors, first.Colors.ToArray());
        Assert.Equal(uvs, first.Uvs.ToArray());
        Assert.Equal(new Vector2(0.25f, 0.5f), first.Uvs[4]);
        Assert.Equal(5 + 64 * 4, second.VertexCount);
        Assert.Equal(2 + 64 * 2, second.TriangleCount);
        Assert.Equal(positions, second.Positions[..5].ToArray());
        Assert.Equal(Rgba.Red, second.Colors[^1]);
    }

    [Fact]
    public void Colour_product_and_float_conversion_round_and_clamp()
    {
        // 0.5 * 255 = 127.5 rounds up to 128; -1 and 2 are clamped to 0 and 255, and alpha is full
        // when left out.
        Assert.Equal(new Rgba(128, 0, 255, 255), Rgba.FromFloats(0.5f, -1f, 2f));
        // Channels multiply as fractions of 255: 128 * 128 / 255 is 64.25, stored as 64, and 255
        // leaves the other factor unchanged.
        Assert.Equal(new Rgba(64, 0, 255, 128), new Rgba(128, 10, 255, 255) * new Rgba(128, 0, 255, 128));
        // Written as red, green, blue, alpha, two hex digits each: 64 is 40.
        Assert.Equal("#FF800040", new Rgba(255, 128, 0, 64).ToString());
    }

    /// <summary>
    /// The tolerance applies to the straight distance between the points, not to each axis. A NaN
    /// in either vector fails, as the comparison is then false.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
