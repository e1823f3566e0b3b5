using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.Content.ModelKit;

/// <summary>A built model: one mesh per material, in the model's own space (y up, +z forward, origin on the ground).</summary>
public sealed class Model
{
    internal Model(string name, IReadOnlyList<(Material Material, MeshData Mesh)> parts)
    {
        Name = name;
        Parts = parts;
        var bounds = parts.Count > 0 ? parts[0].Mesh.Bounds : default;
        foreach (var (_, mesh) in parts) bounds = bounds.Encapsulate(mesh.Bounds);
        Bounds = bounds;
    }

    public string Name { get; }
    public IReadOnlyList<(Material Material, MeshData Mesh)> Parts { get; }
    public MeshBounds Bounds { get; }
    public int TriangleCount => Parts.Sum(p => p.Mesh.TriangleCount);

    /// <summary>Simpler versions of this model drawn from a distance on, nearest first (empty when it has none).</summary>
    public IReadOnlyList<(Model Model, float FromDistance)> Levels { get; private init; } = [];

    /// <summary>This model with <paramref name="levels"/> as its simpler versions for the distance.</summary>
    public Model WithLevels(params (Model Model, float FromDistance)[] levels)
    {
        foreach (var (model, from) in levels)
        {
            ArgumentNullException.ThrowIfNull(model);
            if (!(from >= 0)) throw new ArgumentOutOfRangeException(nameof(levels), "A level's distance must be 0 or more.");
        }
        return new Model(Name, Parts) { Levels = levels.OrderBy(l => l.FromDistance).ToArray() };
    }

    /// <summary>The levels of detail of the part of <paramref name="material"/>: its mesh in each simpler version that has it.</summary>
    public IReadOnlyList<(MeshData Mesh, float FromDistance)> LevelsOf(Material material)
    {
        var result = new List<(MeshData, float)>();
        foreach (var (model, from) in Levels)
            foreach (var (m, mesh) in model.Parts)
                if (ReferenceEquals(m, material)) result.Add((mesh, from));
        return result;
    }

    /// <summary>Creates an object holding one renderer per material under <paramref name="parent"/> (or as a root of the active scene).</summary>
    public SceneObject Spawn(World world, Vector3 position, float yawDegrees = 0f, SceneObject? parent = null, bool isStatic = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.CreateObject(Name, parent);
        root.Transform.Position = position;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * (MathF.PI / 180f));
        AddRenderers(root, isStatic);
        return root;
    }

    /// <summary>Adds the model's renderers to <paramref name="target"/> (on child objects when it has several materials).</summary>
    public void AddRenderers(SceneObject target, bool isStatic = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var (material, mesh) in Parts)
        {
            var holder = Parts.Count == 1 ? target : target.CreateChild(material.Name);
            var r = holder.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            r.IsStatic = isStatic;
            r.CastShadows = KitMaterials.CastsShadows(material);
            r.SetLevelsOfDetail(LevelsOf(material));
        }
    }
}

/// <summary>
/// Builds low-poly models from primitives: every piece goes into the mesh of its material, placed by the current
/// transform (<see cref="Push"/>/<see cref="Pop"/> nest placements), coloured by its vertex colour (so one material
/// serves many colours and the whole model draws in a few calls). <see cref="Build"/> makes the <see cref="Model"/>.
/// Box faces get texture coordinates in world units (one texture repeat per <see cref="UvScale"/> units), so textured
/// materials tile at the same density on any size.
/// </summary>
public sealed class ModelBuilder
{
    private readonly Dictionary<Material, MeshBuilder> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Material> _order = [];
    private readonly Stack<Matrix4x4> _stack = new();
    private Matrix4x4 _current = Matrix4x4.Identity;

    public ModelBuilder(string name = "model") => Name = name;

    public string Name { get; }

    /// <summary>World units per texture repeat on box faces.</summary>
    public float UvScale { get; set; } = 1f;

    /// <summary>
    /// How far the pieces are simplified, for a model's versions drawn from a distance: 0 in full; 1 takes three
    /// quarters of the segments and leaves out the undersides of upright boxes and cylinders; 2 half the segments (at
    /// least four) and a ring less on balls.
    /// </summary>
    public int Detail { get; init; }

    private int Segments(int segments) => Detail switch
    {
        <= 0 => segments,
        1 => Math.Max(4, (segments * 3 + 2) / 4),
        _ => Math.Max(4, segments / 2),
    };

    /// <summary>Places the following pieces at <paramref name="offset"/>, turned by <paramref name="yawDegrees"/>, inside the current placement.</summary>
    public ModelBuilder Push(Vector3 offset, float yawDegrees = 0f, float pitchDegrees = 0f, float rollDegrees = 0f)
    {
        _stack.Push(_current);
        var rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * Deg, pitchDegrees * Deg, rollDegrees * Deg);
        _current = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(offset) * _current;
        return this;
    }

    public ModelBuilder Pop()
    {
        if (_stack.Count == 0) throw new InvalidOperationException("Pop without a matching Push.");
        _current = _stack.Pop();
        return this;
    }

    private const float Deg = MathF.PI / 180f;

    private MeshBuilder For(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (!_meshes.TryGetValue(material, out var b))
        {
            _meshes[material] = b = new MeshBuilder();
            _order.Add(material);
        }
        return b;
    }

    private Vector3 P(Vector3 p) => Vector3.Transform(p, _current);
    private Vector3 N(Vector3 n) => Vector3.Normalize(Vector3.TransformNormal(n, _current));

    /// <summary>A box centred at <paramref name="centre"/> (its bottom at centre.y − size.y/2).</summary>
    public ModelBuilder Box(Material material, Vector3 centre, Vector3 size, Rgba color, float yawDegrees = 0f)
    {
        var b = For(material);
        var h = size * 0.5f;
        var turn = Matrix4x4.CreateRotationY(yawDegrees * Deg) * Matrix4x4.CreateTranslation(centre);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h.Z, h.X, h.Y);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h.Z, h.X, h.Y);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h.Y, h.X, h.Z);
        // From a distance nobody sees under an upright box.
        if (Detail <= 0 || N(Vector3.UnitY).Y < 0.99f) Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h.Y, h.X, h.Z);
        return this;

        void Face(Vector3 n, Vector3 u, Vector3 v, float dn, float du, float dv)
        {
            var c = n * dn;
            var normal = N(Vector3.TransformNormal(n, turn));
            var s = UvScale;
            int Add(float a, float bb) =>
                b.AddVertex(P(Vector3.Transform(c + u * (a * du) + v * (bb * dv), turn)), normal, color,
                    new Vector2((a * du + du) / s, (dv - bb * dv) / s));
            // Corners counter-clockwise seen from outside: u × v points along n.
            var i0 = Add(-1, -1);
            var i1 = Add(1, -1);
            var i2 = Add(1, 1);
            var i3 = Add(-1, 1);
            if (Vector3.Dot(Vector3.Cross(u, v), n) > 0) b.AddQuad(i0, i1, i2, i3);
            else b.AddQuad(i0, i3, i2, i1);
        }
    }

    /// <summary>A box standing on <paramref name="bottomCentre"/>.</summary>
    public ModelBuilder Block(Material material, Vector3 bottomCentre, Vector3 size, Rgba color, float yawDegrees = 0f) =>
        Box(material, bottomCentre + new Vector3(0, size.Y * 0.5f, 0), size, color, yawDegrees);

    /// <summary>A flat quad of four corners in counter-clockwise order seen from its front.</summary>
    public ModelBuilder Quad(Material material, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color, Vector2 uvSize = default)
    {
        var mb = For(material);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? N(Vector3.Normalize(n)) : Vector3.UnitY;
        var uv = uvSize == default ? Vector2.One : uvSize;
        var i = mb.AddVertex(P(a), n, color, new Vector2(0, uv.Y));
        mb.AddVertex(P(b), n, color, new Vector2(uv.X, uv.Y));
        mb.AddVertex(P(c), n, color, new Vector2(uv.X, 0));
        mb.AddVertex(P(d), n, color, new Vector2(0, 0));
        mb.AddQuad(i, i + 1, i + 2, i + 3);
        return this;
    }

    /// <summary>A flat quad whose colour runs from corner to corner (a glow fading out to black on an additive
    /// material); corners counter-clockwise seen from its front.</summary>
    public ModelBuilder Quad(Material material, (Vector3 Point, Rgba Color) a, (Vector3 Point, Rgba Color) b, (Vector3 Point, Rgba Color) c,
        (Vector3 Point, Rgba Color) d)
    {
        var mb = For(material);
        var n = Vector3.Cross(b.Point - a.Point, c.Point - a.Point);
        n = n.LengthSquared() > 0 ? N(Vector3.Normalize(n)) : Vector3.UnitY;
        var i = mb.AddVertex(P(a.Point), n, a.Color, new Vector2(0, 1));
        mb.AddVertex(P(b.Point), n, b.Color, new Vector2(1, 1));
        mb.AddVertex(P(c.Point), n, c.Color, new Vector2(1, 0));
        mb.AddVertex(P(d.Point), n, d.Color, new Vector2(0, 0));
        mb.AddQuad(i, i + 1, i + 2, i + 3);
        return this;
    }

    /// <summary>A triangle, counter-clockwise seen from its front.</summary>
    public ModelBuilder Triangle(Material material, Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        var mb = For(material);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? N(Vector3.Normalize(n)) : Vector3.UnitY;
        var i = mb.AddVertex(P(a), n, color, Vector2.Zero);
        mb.AddVertex(P(b), n, color, Vector2.UnitX);
        mb.AddVertex(P(c), n, color, Vector2.One);
        mb.AddTriangle(i, i + 1, i + 2);
        return this;
    }

    /// <summary>A gable roof over a <paramref name="width"/> (x) × <paramref name="depth"/> (z) base at <paramref name="baseY"/>, ridge along z.</summary>
    public ModelBuilder GableRoof(Material material, Vector3 baseCentre, float width, float depth, float height, Rgba color, Rgba gableColor, float overhang = 0.25f)
    {
        var w = width * 0.5f + overhang;
        var d = depth * 0.5f + overhang;
        var y = baseCentre.Y;
        var top = y + height;
        var o = baseCentre with { Y = 0 };
        // Slopes (counter-clockwise seen from outside).
        Quad(material, o + new Vector3(0, top, d), o + new Vector3(0, top, -d), o + new Vector3(-w, y, -d), o + new Vector3(-w, y, d), color);
        Quad(material, o + new Vector3(0, top, -d), o + new Vector3(0, top, d), o + new Vector3(w, y, d), o + new Vector3(w, y, -d), color);
        // Gables.
        var gw = width * 0.5f;
        var apex = top - overhang * height / w;
        Triangle(material, o + new Vector3(0, apex, -depth * 0.5f), o + new Vector3(gw, y, -depth * 0.5f), o + new Vector3(-gw, y, -depth * 0.5f), gableColor);
        Triangle(material, o + new Vector3(0, apex, depth * 0.5f), o + new Vector3(-gw, y, depth * 0.5f), o + new Vector3(gw, y, depth * 0.5f), gableColor);
        return this;
    }

    /// <summary>An upright cylinder standing on <paramref name="bottomCentre"/>, optionally tapering to <paramref name="topRadius"/> (a cone at 0).</summary>
    public ModelBuilder Cylinder(Material material, Vector3 bottomCentre, float radius, float height, Rgba color, int segments = 10, float? topRadius = null, bool caps = true)
    {
        var b = For(material);
        segments = Segments(segments);
        // From a distance nobody sees under an upright cylinder.
        var bottom = Detail <= 0 || N(Vector3.UnitY).Y < 0.99f;
        var rt = topRadius ?? radius;
        var slope = (radius - rt) / MathF.Max(height, 1e-4f);
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var (s0, c0) = MathF.SinCos(a0);
            var (s1, c1) = MathF.SinCos(a1);
            var (sm, cm) = MathF.SinCos((a0 + a1) * 0.5f);
            var n = N(Vector3.Normalize(new Vector3(sm, slope, cm)));
            var p0 = b.AddVertex(P(bottomCentre + new Vector3(s0 * radius, 0, c0 * radius)), n, color, new Vector2(i / (float)segments, 1));
            var p1 = b.AddVertex(P(bottomCentre + new Vector3(s1 * radius, 0, c1 * radius)), n, color, new Vector2((i + 1) / (float)segments, 1));
            var p2 = b.AddVertex(P(bottomCentre + new Vector3(s1 * rt, height, c1 * rt)), n, color, new Vector2((i + 1) / (float)segments, 0));
            var p3 = b.AddVertex(P(bottomCentre + new Vector3(s0 * rt, height, c0 * rt)), n, color, new Vector2(i / (float)segments, 0));
            b.AddQuad(p0, p1, p2, p3);
        }
        if (!caps) return this;
        for (var cap = 0; cap < 2; cap++)
        {
            var top = cap == 1;
            if (!top && !bottom) continue;
            var r = top ? rt : radius;
            if (r <= 1e-4f) continue;
            var y = top ? height : 0f;
            var n = N(top ? Vector3.UnitY : -Vector3.UnitY);
            var centre = b.AddVertex(P(bottomCentre + new Vector3(0, y, 0)), n, color, new Vector2(0.5f));
            for (var i = 0; i <= segments; i++)
            {
                var (s, c) = MathF.SinCos(MathF.Tau * i / segments);
                b.AddVertex(P(bottomCentre + new Vector3(s * r, y, c * r)), n, color, new Vector2(0.5f + s * 0.5f, 0.5f + c * 0.5f));
            }
            for (var i = 0; i < segments; i++)
            {
                if (top) b.AddTriangle(centre, centre + 1 + i, centre + 2 + i);
                else b.AddTriangle(centre, centre + 2 + i, centre + 1 + i);
            }
        }
        return this;
    }

    /// <summary>A cylinder lying along x (wheels, pipes), centred on <paramref name="centre"/>.</summary>
    public ModelBuilder Wheel(Material material, Vector3 centre, float radius, float width, Rgba color, int segments = 12)
    {
        Push(centre - new Vector3(width * 0.5f, 0, 0), 0, 0, -90);
        Cylinder(material, Vector3.Zero, radius, width, color, segments);
        Pop();
        return this;
    }

    /// <summary>A faceted ball (foliage, heads, lamp globes).</summary>
    public ModelBuilder Ball(Material material, Vector3 centre, float radius, Rgba color, int rings = 4, int segments = 7)
    {
        var b = For(material);
        segments = Segments(segments);
        if (Detail >= 2) rings = Math.Max(2, rings - 1);
        for (var i = 0; i < rings; i++)
        for (var j = 0; j < segments; j++)
        {
            Vector3 At(int ri, int sj)
            {
                var (st, ct) = MathF.SinCos(MathF.PI * ri / rings);
                var (sp, cp) = MathF.SinCos(MathF.Tau * sj / segments + (ri % 2) * 0.3f);
                return centre + new Vector3(st * sp, ct, st * cp) * radius;
            }
            var a = At(i, j);
            var bb = At(i + 1, j);
            var c = At(i + 1, j + 1);
            var d = At(i, j + 1);
            var n = Vector3.Cross(bb - a, c - a);
            if (n.LengthSquared() < 1e-10f) n = Vector3.Cross(c - a, d - a);
            n = N(Vector3.Normalize(n));
            var k = b.AddVertex(P(a), n, color);
            b.AddVertex(P(bb), n, color);
            b.AddVertex(P(c), n, color);
            b.AddVertex(P(d), n, color);
            if (i != rings - 1) b.AddTriangle(k, k + 1, k + 2);
            if (i != 0) b.AddTriangle(k, k + 2, k + 3);
        }
        return this;
    }

    /// <summary>Builds the model: one mesh per material, in the order the materials were first used. Only the meshes of
    /// textured materials keep texture coordinates; the others never read them.</summary>
    public Model Build()
    {
        if (_stack.Count != 0) throw new InvalidOperationException("Build with an unmatched Push.");
        var parts = new List<(Material, MeshData)>(_order.Count);
        foreach (var m in _order)
        {
            var mb = _meshes[m];
            if (mb.VertexCount > 0) parts.Add((m, mb.Build(Name + " " + m.Name, withUvs: m.SamplesTexture)));
        }
        return new Model(Name, parts);
    }
}
