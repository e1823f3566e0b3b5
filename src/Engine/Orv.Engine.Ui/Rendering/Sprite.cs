using System.Numerics;

namespace Orv.Engine.Ui;

/// <summary>
/// A picture for images: a rectangle of a texture that the host finds by catalogue key. Immutable; loaders create
/// one per asset and share it.
/// </summary>
public sealed class Sprite
{
    public Sprite(string textureKey, float width, float height, RectF? uv = null, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(textureKey);
        TextureKey = textureKey;
        Width = width;
        Height = height;
        Uv = uv ?? RectF.UnitUv;
        Border = border;
        Name = name ?? textureKey;
    }

    /// <summary>Catalogue key of the texture (or atlas page) that holds the picture.</summary>
    public string TextureKey { get; }
    public string Name { get; }
    /// <summary>Size of the picture in pixels (the native size of an image showing it).</summary>
    public float Width { get; }
    public float Height { get; }
    /// <summary>Normalised rectangle of the picture inside its texture (v downwards from the top).</summary>
    public RectF Uv { get; }
    /// <summary>9-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => Name;
}
