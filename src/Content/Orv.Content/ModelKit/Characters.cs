using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.Content.ModelKit;

/// <summary>How a character looks.</summary>
public sealed record CharacterLook
{
    public Rgba Skin { get; init; } = new(224, 172, 132);
    public Rgba Shirt { get; init; } = new(52, 110, 190);
    public Rgba Trousers { get; init; } = new(46, 50, 62);
    public Rgba Shoes { get; init; } = new(30, 30, 34);
    public Rgba Hair { get; init; } = new(60, 40, 28);
    /// <summary>A cap instead of hair when set.</summary>
    public Rgba? Cap { get; init; }
    /// <summary>Dark glasses across the eyes when set.</summary>
    public Rgba? Glasses { get; init; }
    /// <summary>Overall height in world units (about 1.8 for an adult).</summary>
    public float Height { get; init; } = 1.8f;
    /// <summary>Broader shoulders and arms (fighters, bouncers).</summary>
    public bool Heavy { get; init; }
}

/// <summary>
/// A spawned character: a root object on the ground with the parts as children, each pivoted where it joins the
/// body (hips for the legs, shoulders for the arms, neck for the head) so an animator turns them about their joints.
/// </summary>
public sealed record CharacterRig(SceneObject Root, Transform Body, Transform Head, Transform LeftArm, Transform RightArm, Transform LeftLeg, Transform RightLeg)
{
    /// <summary>The parts the animator moves, in a fixed order (body, head, left arm, right arm, left leg, right leg).</summary>
    public IReadOnlyList<Transform> Parts => [Body, Head, LeftArm, RightArm, LeftLeg, RightLeg];
}

/// <summary>Low-poly people with separate body, head, arm and leg parts.</summary>
public static class Characters
{
    /// <summary>Creates a character standing at <paramref name="position"/>, facing +z turned by <paramref name="yawDegrees"/>.</summary>
    /// <param name="cache">When given, characters of one look share their part meshes (drawn instanced).</param>
    public static CharacterRig Spawn(World world, KitMaterials kit, CharacterLook look, Vector3 position, float yawDegrees = 0f, SceneObject? parent = null,
        CharacterModelCache? cache = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(look);
        var s = look.Height / 1.8f;
        var wide = look.Heavy ? 1.25f : 1f;
        var root = world.CreateObject("Character", parent);
        root.Transform.Position = position;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * (MathF.PI / 180f));

        var hipY = 0.9f * s;
        var shoulderY = 1.42f * s;
        Transform Part(SceneObject p, string name, Vector3 pivot, Action<ModelBuilder> build) => PartOf(p, name, pivot, build, cache, look, kit);
        var body = Part(root, "Body", new Vector3(0, hipY, 0), b =>
        {
            b.Block(kit.Cloth, new Vector3(0, 0, 0), new Vector3(0.42f * wide * s, 0.14f * s, 0.24f * s), look.Trousers);
            b.Block(kit.Cloth, new Vector3(0, 0.12f * s, 0), new Vector3(0.46f * wide * s, 0.44f * s, 0.26f * s), look.Shirt);
            b.Block(kit.Cloth, new Vector3(0, 0.52f * s, 0), new Vector3(0.52f * wide * s, 0.06f * s, 0.28f * s), Buildings.Darker(look.Shirt, 0.85f));
            b.Block(kit.Skin, new Vector3(0, 0.56f * s, 0), new Vector3(0.12f * s, 0.08f * s, 0.12f * s), look.Skin);
        });
        var head = Part(body.SceneObject, "Head", new Vector3(0, shoulderY + 0.06f * s - hipY, 0), b =>
        {
            b.Block(kit.Skin, Vector3.Zero, new Vector3(0.24f * s, 0.28f * s, 0.26f * s), look.Skin);
            // Eyes and nose on the front (+z).
            b.Box(kit.Paint, new Vector3(-0.055f * s, 0.16f * s, 0.131f * s), new Vector3(0.04f * s, 0.04f * s, 0.01f * s), new Rgba(30, 30, 36));
            b.Box(kit.Paint, new Vector3(0.055f * s, 0.16f * s, 0.131f * s), new Vector3(0.04f * s, 0.04f * s, 0.01f * s), new Rgba(30, 30, 36));
            b.Box(kit.Skin, new Vector3(0, 0.11f * s, 0.14f * s), new Vector3(0.04f * s, 0.06f * s, 0.04f * s), Buildings.Darker(look.Skin, 0.92f));
            if (look.Glasses is { } glasses)
                b.Box(kit.Metal, new Vector3(0, 0.16f * s, 0.135f * s), new Vector3(0.22f * s, 0.06f * s, 0.015f * s), glasses);
            if (look.Cap is { } cap)
            {
                b.Block(kit.Cloth, new Vector3(0, 0.25f * s, 0), new Vector3(0.27f * s, 0.08f * s, 0.28f * s), cap);
                b.Block(kit.Cloth, new Vector3(0, 0.25f * s, 0.17f * s), new Vector3(0.24f * s, 0.03f * s, 0.12f * s), cap);
            }
            else
            {
                b.Block(kit.Cloth, new Vector3(0, 0.24f * s, -0.01f * s), new Vector3(0.26f * s, 0.07f * s, 0.28f * s), look.Hair);
                b.Block(kit.Cloth, new Vector3(0, 0.12f * s, -0.12f * s), new Vector3(0.26f * s, 0.16f * s, 0.05f * s), look.Hair);
            }
        });
        Transform Arm(string name, float side) => Part(body.SceneObject, name, new Vector3(side * 0.29f * wide * s, shoulderY - hipY, 0), b =>
        {
            b.Box(kit.Cloth, new Vector3(0, -0.14f * s, 0), new Vector3(0.13f * wide * s, 0.3f * s, 0.14f * wide * s), look.Shirt);
            b.Box(kit.Skin, new Vector3(0, -0.42f * s, 0), new Vector3(0.1f * wide * s, 0.28f * s, 0.11f * wide * s), look.Skin);
            b.Box(kit.Skin, new Vector3(0, -0.6f * s, 0.01f * s), new Vector3(0.11f * wide * s, 0.1f * s, 0.12f * s), Buildings.Darker(look.Skin, 0.95f));
        });
        Transform Leg(string name, float side) => Part(root, name, new Vector3(side * 0.11f * wide * s, hipY, 0), b =>
        {
            b.Box(kit.Cloth, new Vector3(0, -0.4f * s, 0), new Vector3(0.17f * wide * s, 0.8f * s, 0.19f * s), look.Trousers);
            b.Box(kit.Rubber, new Vector3(0, -0.85f * s, 0.04f * s), new Vector3(0.18f * s, 0.1f * s, 0.28f * s), look.Shoes);
        });
        return new CharacterRig(root, body, head, Arm("LeftArm", -1f), Arm("RightArm", 1f), Leg("LeftLeg", -1f), Leg("RightLeg", 1f));
    }

    private static Transform PartOf(SceneObject parent, string name, Vector3 pivot, Action<ModelBuilder> build, CharacterModelCache? cache, CharacterLook look,
        KitMaterials kit)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = pivot;
        Model Make()
        {
            var b = new ModelBuilder(name);
            build(b);
            return MergePlain(b.Build(), kit);
        }
        (cache != null ? cache.Get(look, name, Make) : Make()).AddRenderers(o);
        if (cache != null && name is "Head" or "LeftArm" or "RightArm")
        {
            // A crowd's figures cast their shadows with the trunk and the legs: the shadow reads the same and costs half.
            foreach (var r in o.GetComponentsInChildren<MeshRenderer>()) r.CastShadows = false;
        }
        return o.Transform;
    }

    /// <summary>
    /// The part's plain vertex-coloured surfaces (cloth, skin, paint, rubber: one and the same shading) in one mesh, so
    /// a limb draws in one call instead of one per surface.
    /// </summary>
    internal static Model MergePlain(Model model, KitMaterials kit)
    {
        var plain = new List<(MeshData Mesh, Matrix4x4 Matrix, Rgba Tint)>();
        var others = new List<(Material Material, MeshData Mesh)>();
        foreach (var (material, mesh) in model.Parts)
        {
            if (IsPlain(material, kit)) plain.Add((mesh, Matrix4x4.Identity, Rgba.White));
            else others.Add((material, mesh));
        }
        if (plain.Count < 2 || model.Levels.Count > 0) return model;
        others.Insert(0, (kit.Cloth, StaticBatching.Merge(plain, model.Name + " plain")));
        return new Model(model.Name, others);
    }

    private static bool IsPlain(Material m, KitMaterials kit) =>
        ReferenceEquals(m, kit.Cloth) || ReferenceEquals(m, kit.Skin) || ReferenceEquals(m, kit.Paint) || ReferenceEquals(m, kit.Rubber);
}

/// <summary>The part models of the characters made so far, by look and part: a crowd of few looks draws in few instanced calls.</summary>
public sealed class CharacterModelCache
{
    private readonly Dictionary<(CharacterLook Look, string Part), Model> _models = new();

    public int Count => _models.Count;

    public Model Get(CharacterLook look, string part, Func<Model> make)
    {
        if (!_models.TryGetValue((look, part), out var model)) _models[(look, part)] = model = make();
        return model;
    }
}
