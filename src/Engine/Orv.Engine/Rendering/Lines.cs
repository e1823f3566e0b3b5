using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>How a line's ribbon is turned about its points.</summary>
public enum LineAlignment
{
    /// <summary>Faces the camera (aim lines, beams).</summary>
    View,

    /// <summary>Lies flat, facing world up (marks on the ground).</summary>
    Ground,
}

/// <summary>
/// A ribbon through <see cref="Positions"/> (world space, or the object's space when <see cref="UseWorldSpace"/> is
/// false), its width and colour running from start to end, facing the camera (aim lines, laser beams, route previews)
/// or lying on the ground (<see cref="Alignment"/>, for skid marks).
/// </summary>
public sealed class LineRenderer : Component
{
    internal int RegistryIndex = -1;

    public List<Vector3> Positions { get; } = [];
    public bool UseWorldSpace { get; set; } = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = Rgba.White;
    public bool Additive { get; set; }
    public LineAlignment Alignment { get; set; }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        Positions.Clear();
        foreach (var p in points) Positions.Add(p);
    }

    public Vector3 WorldPoint(int index) => UseWorldSpace ? Positions[index] : Transform.TransformPoint(Positions[index]);

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}

/// <summary>
/// A ribbon left behind the moving object: a point is recorded whenever the object has moved
/// <see cref="MinVertexDistance"/> since the last one, and each point lives <see cref="Time"/> seconds, the ribbon
/// narrowing and fading from the object (start) to the oldest point (end).
/// </summary>
public sealed class TrailRenderer : Component
{
    internal int RegistryIndex = -1;
    internal int DrawIndex = -1;
    private readonly List<(Vector3 Position, float Born)> _points = [];
    private float _now;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 1f;
    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.3f;
    public float EndWidth { get; set; }
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = new(255, 255, 255, 0);
    /// <summary>While false no new points are added (the trail fades out).</summary>
    public bool Emitting { get; set; } = true;
    public bool Additive { get; set; }
    /// <summary>The trail's shared material (null: plain vertex colours); its "_dissolve" and the property block's fade the ribbon.</summary>
    public Material? Material { get; set; }

    private MaterialPropertyBlock? _block;

    /// <summary>Copies <paramref name="block"/>'s values to this trail (null or empty clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            _block = null;
            return;
        }
        _block ??= new MaterialPropertyBlock();
        _block.CopyFrom(block);
    }

    /// <summary>Fills <paramref name="block"/> with this trail's values (clears it when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (_block is null) block.Clear();
        else block.CopyFrom(_block);
    }

    /// <summary>A float of the trail as drawn: the property block's value, else the material's, else <paramref name="fallback"/>.</summary>
    public float GetFloat(string name, float fallback = 0f)
    {
        if (_block != null && _block.HasProperty(name)) return _block.GetFloat(name);
        return Material?.GetFloat(name, fallback) ?? fallback;
    }

    /// <summary>How much of the ribbon's opacity is left: 1 − "_dissolve" (0 to 1).</summary>
    public float Opacity => 1f - Math.Clamp(GetFloat(MaterialProperty.Dissolve), 0f, 1f);

    public int PointCount => _points.Count;

    /// <summary>Removes every recorded point (after a teleport, so no ribbon joins the two places).</summary>
    public void Clear() => _points.Clear();

    /// <summary>The recorded point <paramref name="index"/> (0 = oldest) and its age in seconds.</summary>
    public (Vector3 Position, float Age) GetPoint(int index) => (_points[index].Position, _now - _points[index].Born);

    internal void Record(float now)
    {
        _now = now;
        var life = MathF.Max(Time, 0f);
        var drop = 0;
        while (drop < _points.Count && now - _points[drop].Born > life) drop++;
        if (drop > 0) _points.RemoveRange(0, drop);
        if (!Emitting) return;
        var p = Transform.Position;
        if (_points.Count == 0 || Vector3.DistanceSquared(_points[^1].Position, p) >= MinVertexDistance * MinVertexDistance)
            _points.Add((p, now));
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.Of(World).Add(this);
        EffectsSimulation.Of(World).Add(this);
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Of(World).Remove(this);
        EffectsSimulation.Of(World).Remove(this);
    }
}

/// <summary>Text in the world, facing the camera (name plates, damage numbers); <see cref="Height"/> in world units.</summary>
public sealed class WorldText : Component
{
    internal int RegistryIndex = -1;

    public string Text { get; set; } = "";
    public float Height { get; set; } = 0.5f;
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Colour of a one-pixel outline; alpha 0 for none.</summary>
    public Rgba Outline { get; set; } = new(0, 0, 0, 200);
    public Vector3 Offset { get; set; }
    /// <summary>Drawn moved in, whole, where it would run off the picture's left or right side (a caption over a figure
    /// standing near the edge); off by default, so a label keeps to its place in the world.</summary>
    public bool KeepOnScreen { get; set; }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}

/// <summary>A textured quad in the world facing the camera (markers, icons over heads); size in world units.</summary>
public sealed class WorldSprite : Component
{
    internal int RegistryIndex = -1;

    public TextureData? Texture { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public Rgba Color { get; set; } = Rgba.White;
    public bool Additive { get; set; }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
