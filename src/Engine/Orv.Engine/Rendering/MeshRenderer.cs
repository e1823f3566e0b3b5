namespace Orv.Engine.Rendering;

/// <summary>
/// Draws a mesh at its transform: a built-in <see cref="Shape"/>, or <see cref="Mesh"/> when one is set,
/// coloured by its vertex colours times <see cref="Color"/>. A colour with alpha below 255 draws blended, after
/// the opaque meshes.
/// </summary>
public sealed class MeshRenderer : Component
{
    internal int RegistryIndex = -1;

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>A run-time mesh; when set it replaces <see cref="Shape"/>.</summary>
    public MeshData? Mesh { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The mesh that will be drawn.</summary>
    public MeshData EffectiveMesh => Mesh ?? PrimitiveMeshes.Get(Shape);

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
