using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>How a material's colour is combined with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Replaces what is behind; writes depth.</summary>
    Opaque,
    /// <summary>Opaque, but fragments whose alpha is below the cut-off ("_Cutoff", 0.5 by default) are discarded.</summary>
    Cutout,
    /// <summary>Alpha-blended over what is behind; drawn back to front after the opaque queue; no depth write.</summary>
    Transparent,
    /// <summary>Added to what is behind (glows, sparks); drawn with the transparent queue.</summary>
    Additive,
}

/// <summary>Well-known render queues; lower draws first. Queues below <see cref="Transparent"/> draw front to back.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int Transparent = 3000;
    public const int Overlay = 4000;

    public static int For(BlendMode mode) => mode switch
    {
        BlendMode.Cutout => AlphaTest,
        BlendMode.Transparent or BlendMode.Additive => Transparent,
        _ => Geometry,
    };
}

/// <summary>The shaders the window host provides.</summary>
public static class Shaders
{
    /// <summary>Lit by the sun (with shadows), ambient light, point lights and fog; understands the properties of <see cref="MaterialProperty"/>.</summary>
    public const string Lit = "Orv/Lit";
    /// <summary>Base colour × texture × vertex colour, no lighting (fog still applies).</summary>
    public const string Unlit = "Orv/Unlit";
}

/// <summary>Property names the lit shader gives a meaning to.</summary>
public static class MaterialProperty
{
    /// <summary>Colour added to the lit colour (glow); its alpha is ignored.</summary>
    public const string EmissionColor = "_EmissionColor";
    /// <summary>Multiplier of the emission colour (default 1).</summary>
    public const string Intencity = "_Intencity";
    /// <summary>Arc fill 0..1: only the part of the surface whose angle about the object's up axis lies inside the arc is drawn (radial gauges).</summary>
    public const string Arc2 = "_Arc2";
    /// <summary>A floor's progress 0..1, drawn as the same arc fill as <see cref="Arc2"/> (a ring on the ground that fills round).</summary>
    public const string Progress = "_Progress";
    /// <summary>Dissolve 0..1: fragments whose noise value lies below it are cut away, with a glowing edge.</summary>
    public const string Dissolve = "_dissolve";
    /// <summary>Colour of the rim light at grazing angles; its alpha is the rim's strength.</summary>
    public const string RimColor = "_RimColor";
    /// <summary>0..1: how far the colour is turned into grey tinted by <see cref="MonochromeTint"/>.</summary>
    public const string Monochrome = "_Monochrome";
    /// <summary>Tint of the monochrome colour (default white).</summary>
    public const string MonochromeTint = "_MonochromeTint";
    /// <summary>Alpha cut-off of <see cref="BlendMode.Cutout"/> (default 0.5).</summary>
    public const string Cutoff = "_Cutoff";
}

/// <summary>The shading inputs of one draw, resolved from a material and an optional property block.</summary>
public struct ShadingParams
{
    public Vector3 Emission;
    public Vector4 Rim;
    public float Monochrome;
    public Vector3 MonochromeTint;
    public float Dissolve;
    /// <summary>Arc fill (1 = whole).</summary>
    public float Arc;
    public float Cutoff;

    public static ShadingParams Default => new() { MonochromeTint = Vector3.One, Arc = 1f, Cutoff = 0.5f };
}

/// <summary>
/// Named float and colour values (materials and property blocks share this store). Colours are linear floats
/// (r, g, b, a), so emission can exceed 1. Every change raises <see cref="Version"/>.
/// </summary>
public abstract class PropertyStore
{
    private readonly List<(string Name, Vector4 Value, bool IsColor)> _values = [];

    public int Version { get; private set; }

    public IEnumerable<string> PropertyNames
    {
        get
        {
            foreach (var v in _values) yield return v.Name;
        }
    }

    public void SetFloat(string name, float value) => Set(name, new Vector4(value, 0, 0, 0), isColor: false);

    public void SetColor(string name, Vector4 color) => Set(name, color, isColor: true);

    public void SetColor(string name, Rgba color) => SetColor(name, new Vector4(color.RFloat, color.GFloat, color.BFloat, color.A / 255f));

    public bool HasProperty(string name) => IndexOf(name) >= 0;

    /// <summary>The float of <paramref name="name"/>, or <paramref name="fallback"/> when it is not set.</summary>
    public float GetFloat(string name, float fallback = 0f) => IndexOf(name) is var i and >= 0 ? _values[i].Value.X : fallback;

    public Vector4 GetColor(string name, Vector4 fallback = default) => IndexOf(name) is var i and >= 0 ? _values[i].Value : fallback;

    public bool Remove(string name)
    {
        var i = IndexOf(name);
        if (i < 0) return false;
        _values.RemoveAt(i);
        Version++;
        return true;
    }

    public void Clear()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Version++;
    }

    public bool IsEmpty => _values.Count == 0;

    protected void CopyPropertiesFrom(PropertyStore other)
    {
        _values.Clear();
        _values.AddRange(other._values);
        Version++;
    }

    protected void Touch() => Version++;

    private void Set(string name, Vector4 value, bool isColor)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W))
            throw new ArgumentOutOfRangeException(nameof(value), $"Property '{name}' must be finite.");
        var i = IndexOf(name);
        if (i >= 0) _values[i] = (name, value, isColor);
        else _values.Add((name, value, isColor));
        Version++;
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < _values.Count; i++)
            if (string.Equals(_values[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Writes the values this store sets over <paramref name="p"/>; emission and its intensity are kept apart
    /// so either store may set either of them.</summary>
    private void ApplyTo(ref ShadingParams p, ref Vector3 emission, ref float intensity)
    {
        foreach (var (name, v, _) in _values)
        {
            switch (name)
            {
                case MaterialProperty.EmissionColor: emission = new Vector3(v.X, v.Y, v.Z); break;
                case MaterialProperty.Intencity: intensity = v.X; break;
                case MaterialProperty.Arc2:
                case MaterialProperty.Progress: p.Arc = Math.Clamp(v.X, 0f, 1f); break;
                case MaterialProperty.Dissolve: p.Dissolve = Math.Clamp(v.X, 0f, 1f); break;
                case MaterialProperty.RimColor: p.Rim = v; break;
                case MaterialProperty.Monochrome: p.Monochrome = Math.Clamp(v.X, 0f, 1f); break;
                case MaterialProperty.MonochromeTint: p.MonochromeTint = new Vector3(v.X, v.Y, v.Z); break;
                case MaterialProperty.Cutoff: p.Cutoff = Math.Clamp(v.X, 0f, 1f); break;
            }
        }
    }

    internal static ShadingParams Resolve(PropertyStore material, PropertyStore? block)
    {
        var p = ShadingParams.Default;
        var emission = Vector3.Zero;
        var intensity = 1f;
        material.ApplyTo(ref p, ref emission, ref intensity);
        if (block is { IsEmpty: false }) block.ApplyTo(ref p, ref emission, ref intensity);
        p.Emission = emission * MathF.Max(intensity, 0f);
        return p;
    }
}

/// <summary>
/// Per-renderer overrides of material properties (<see cref="MeshRenderer.SetPropertyBlock"/>): the renderer keeps its
/// shared material (so merged and instanced drawing still apply) and draws with these values on top.
/// </summary>
public sealed class MaterialPropertyBlock : PropertyStore
{
    /// <summary>Base colour override (null keeps the material's).</summary>
    public Rgba? BaseColor
    {
        get => _baseColor;
        set { _baseColor = value; Touch(); }
    }

    private Rgba? _baseColor;

    /// <summary>Makes this block a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(MaterialPropertyBlock other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) return;
        CopyPropertiesFrom(other);
        _baseColor = other._baseColor;
    }
}

/// <summary>
/// How a surface is drawn: the shader, base colour, an optional texture (sampled with the mesh's UVs scaled by
/// <see cref="TextureScale"/> and moved by <see cref="TextureOffset"/>), the blend mode and queue, and named float and
/// colour properties (<see cref="MaterialProperty"/>). Many renderers share one material; per-renderer values go in a
/// <see cref="MaterialPropertyBlock"/>. Not thread-safe.
/// </summary>
public sealed class Material : PropertyStore
{
    private string _shader = Shaders.Lit;
    private Rgba _baseColor = Rgba.White;
    private TextureData? _texture;
    private RenderTexture? _renderTexture;
    private Vector2 _textureScale = Vector2.One;
    private Vector2 _textureOffset;
    private BlendMode _blend;
    private int? _queue;
    private ShadingParams _resolved;
    private int _resolvedVersion = -1;

    public Material(string name = "material") => Name = name;

    /// <summary>A copy of <paramref name="source"/> (all settings and properties).</summary>
    public Material(Material source, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = name ?? source.Name;
        _shader = source._shader;
        _baseColor = source._baseColor;
        _texture = source._texture;
        _renderTexture = source._renderTexture;
        _textureScale = source._textureScale;
        _textureOffset = source._textureOffset;
        _blend = source._blend;
        _queue = source._queue;
        CopyPropertiesFrom(source);
    }

    public string Name { get; set; }

    public string Shader
    {
        get => _shader;
        set { ArgumentException.ThrowIfNullOrEmpty(value); _shader = value; Touch(); }
    }

    public Rgba BaseColor
    {
        get => _baseColor;
        set { _baseColor = value; Touch(); }
    }

    public TextureData? Texture
    {
        get => _texture;
        set { _texture = value; Touch(); }
    }

    /// <summary>A camera's render texture to sample instead of <see cref="Texture"/> (screens, mirrors).</summary>
    public RenderTexture? RenderTexture
    {
        get => _renderTexture;
        set { _renderTexture = value; Touch(); }
    }

    /// <summary>True when drawing reads texture coordinates: a <see cref="Texture"/> or a <see cref="RenderTexture"/> is set.</summary>
    public bool SamplesTexture => _texture is not null || _renderTexture is not null;

    public Vector2 TextureScale
    {
        get => _textureScale;
        set { _textureScale = value; Touch(); }
    }

    public Vector2 TextureOffset
    {
        get => _textureOffset;
        set { _textureOffset = value; Touch(); }
    }

    public BlendMode BlendMode
    {
        get => _blend;
        set { _blend = value; Touch(); }
    }

    /// <summary>Draw queue; defaults to the blend mode's (<see cref="Rendering.RenderQueue.For"/>).</summary>
    public int RenderQueue
    {
        get => _queue ?? Rendering.RenderQueue.For(_blend);
        set { _queue = value; Touch(); }
    }

    public bool IsTransparent => RenderQueue >= Rendering.RenderQueue.Transparent;

    /// <summary>The shading inputs of this material with <paramref name="block"/> on top.</summary>
    public ShadingParams Resolve(MaterialPropertyBlock? block = null)
    {
        if (block is { IsEmpty: false }) return Resolve(this, block);
        if (_resolvedVersion != Version)
        {
            _resolved = Resolve(this, null);
            _resolvedVersion = Version;
        }
        return _resolved;
    }

    public override string ToString() => $"Material {Name} ({_shader}, {_blend})";
}
