using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>
/// Draws a mesh at its transform: a built-in <see cref="Shape"/>, or <see cref="Mesh"/> when one is set, with
/// <see cref="Material"/> (the world's default lit material when none is set), coloured by the material's base colour
/// × the mesh's vertex colours × <see cref="Color"/>. Without a material a colour with alpha below 255 draws blended,
/// after the opaque meshes. Per-renderer property values go in a <see cref="MaterialPropertyBlock"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    internal int RegistryIndex = -1;
    private MaterialPropertyBlock? _block;
    // The block last cleared, kept for the next one: hit flashes set and clear a block many times a second.
    private MaterialPropertyBlock? _spareBlock;

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    private MeshData? _mesh;

    // A merged mesh and its levels of detail still to be built (see StaticBatching.Combine): built on the first read of
    // the mesh, its levels or its bounds, which a host that draws does at its first frame and one that never draws never does.
    private Func<(MeshData Mesh, IReadOnlyList<(MeshData Mesh, float FromDistance)>? Levels)>? _deferred;

    /// <summary>A run-time mesh; when set it replaces <see cref="Shape"/>.</summary>
    public MeshData? Mesh
    {
        get
        {
            if (_deferred is not null) BuildDeferred();
            return _mesh;
        }
        set
        {
            _deferred = null;
            _mesh = value;
        }
    }

    // The bounds the deferred mesh will have, known beforehand so that reading them builds nothing.
    private MeshBounds _deferredBounds;

    /// <summary>Gives the renderer a mesh and levels of detail that <paramref name="build"/> makes when they are first
    /// read; <paramref name="bounds"/> are the bounds that mesh will have.</summary>
    internal void SetDeferredMesh(Func<(MeshData Mesh, IReadOnlyList<(MeshData Mesh, float FromDistance)>? Levels)> build, MeshBounds bounds)
    {
        _mesh = null;
        _lods = null;
        _deferred = build;
        _deferredBounds = bounds;
    }

    /// <summary>True while a merged mesh given by <see cref="StaticBatching.Combine"/> waits to be built (reading the mesh,
    /// its levels or its bounds builds it).</summary>
    public bool IsMeshPending => _deferred is not null;

    private void BuildDeferred()
    {
        var build = _deferred!;
        _deferred = null;
        var (mesh, levels) = build();
        _mesh = mesh;
        SetLevelsOfDetail(levels);
    }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The shared material; many renderers may hold the same one (and then draw together).</summary>
    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>Marks a renderer that never moves: its bounds are computed once, and
    /// <see cref="StaticBatching.Combine"/> may merge it with others of its material.</summary>
    public bool IsStatic { get; set; }

    /// <summary>True once <see cref="StaticBatching.Combine"/> merged this renderer into a combined mesh (it no longer draws
    /// itself, and its levels of detail, now in the merged mesh's, are dropped).</summary>
    public bool IsBatched { get; internal set; }

    /// <summary>The mesh that will be drawn.</summary>
    public MeshData EffectiveMesh => Mesh ?? PrimitiveMeshes.Get(Shape);

    private (MeshData Mesh, float FromDistance)[]? _lods;

    /// <summary>
    /// Coarser meshes drawn from a distance on (camera to the nearest point of the renderer's bounds), in any order;
    /// null or empty draws <see cref="EffectiveMesh"/> at every distance. The bounds stay those of the full mesh.
    /// </summary>
    public void SetLevelsOfDetail(IReadOnlyList<(MeshData Mesh, float FromDistance)>? levels)
    {
        if (_deferred is not null) BuildDeferred();
        if (levels is null || levels.Count == 0)
        {
            _lods = null;
            return;
        }
        var copy = new (MeshData Mesh, float FromDistance)[levels.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            ArgumentNullException.ThrowIfNull(levels[i].Mesh);
            if (!(levels[i].FromDistance >= 0)) throw new ArgumentOutOfRangeException(nameof(levels), "A level's distance must be 0 or more.");
            copy[i] = levels[i];
        }
        Array.Sort(copy, static (a, b) => a.FromDistance.CompareTo(b.FromDistance));
        _lods = copy;
    }

    /// <summary>The levels of detail, nearest first (empty when none).</summary>
    public IReadOnlyList<(MeshData Mesh, float FromDistance)> LevelsOfDetail => Lods ?? [];

    internal bool HasLevelsOfDetail => Lods is not null;

    private (MeshData Mesh, float FromDistance)[]? Lods
    {
        get
        {
            if (_deferred is not null) BuildDeferred();
            return _lods;
        }
    }

    /// <summary>The mesh to draw at <paramref name="distance"/>: the farthest level it has reached, else the full mesh.</summary>
    public MeshData MeshAt(float distance)
    {
        var level = LevelAt(distance);
        return level == 0 ? EffectiveMesh : _lods![level - 1].Mesh;
    }

    /// <summary>The level drawn at <paramref name="distance"/>: 0 for the full mesh, i for <see cref="LevelsOfDetail"/>[i − 1].</summary>
    internal int LevelAt(float distance)
    {
        var lods = Lods;
        if (lods is null) return 0;
        var level = 0;
        while (level < lods.Length && distance >= lods[level].FromDistance) level++;
        return level;
    }

    /// <summary>The box around the drawn mesh in the renderer's own space; a merged mesh still to be built is not built for it.</summary>
    public MeshBounds LocalBounds => _deferred is not null ? _deferredBounds : EffectiveMesh.Bounds;

    /// <summary>The world-space box around the drawn mesh.</summary>
    public MeshBounds WorldBounds => LocalBounds.Transform(Transform.LocalToWorldMatrix);

    /// <summary>Copies <paramref name="block"/>'s values to this renderer (null or empty clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || (block.IsEmpty && block.BaseColor is null))
        {
            if (_block != null) _spareBlock = _block;
            _block = null;
            return;
        }
        if (_block == null)
        {
            _block = _spareBlock ?? new MaterialPropertyBlock();
            _spareBlock = null;
        }
        _block.CopyFrom(block);
    }

    /// <summary>Fills <paramref name="block"/> with this renderer's values (clears it when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (_block is null)
        {
            block.Clear();
            block.BaseColor = null;
        }
        else block.CopyFrom(_block);
    }

    public bool HasPropertyBlock => _block is not null;

    internal MaterialPropertyBlock? PropertyBlock => _block;

    /// <summary>The shading this renderer draws with (material, then property block).</summary>
    public ShadingParams ResolveShading() => (Material ?? RenderRegistry.Of(World).DefaultMaterial).Resolve(_block);

    /// <summary>The colour this renderer draws with: base colour (block's, else material's) × <see cref="Color"/>.</summary>
    public Rgba EffectiveColor
    {
        get
        {
            var baseColor = _block?.BaseColor ?? Material?.BaseColor ?? Rgba.White;
            return baseColor * Color;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
