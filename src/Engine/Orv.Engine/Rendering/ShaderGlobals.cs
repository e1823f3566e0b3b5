using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>
/// Values every shader of a world can read, by name: floats, vectors, colours and textures that scene components set
/// once for everything drawn (the light-map intensity of the day and night, the fog's colour and centre, the shadow
/// pattern). Names are turned into ids once (<see cref="PropertyToId"/>); reads and writes by id do not allocate.
/// The renderer reads <see cref="FogColorName"/>: once set, it is the colour of the fog (over
/// <see cref="RenderSettings.FogColor"/>) and of the sky of cameras that clear to the fog
/// (<see cref="Camera.ClearWithFogColor"/>). The others are kept for the components that read them.
/// </summary>
public sealed class ShaderGlobals
{
    /// <summary>The global colour the renderer's fog takes.</summary>
    public const string FogColorName = "FogColor";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);

    private readonly Dictionary<int, Vector4> _vectors = new();
    private readonly Dictionary<int, TextureData?> _textures = new();

    /// <summary>The id of a global value's name: the same for every world and every call.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (!Ids.TryGetValue(name, out var id)) Ids[name] = id = Ids.Count + 1;
            return id;
        }
    }

    public static int FogColorId { get; } = PropertyToId(FogColorName);

    public static ShaderGlobals Of(World world) =>
        world.Services.TryGet<ShaderGlobals>(out var g) ? g : world.Services.GetOrAdd(static () => new ShaderGlobals());

    public void SetFloat(int id, float value) => _vectors[id] = new Vector4(value, 0, 0, 0);
    public void SetFloat(string name, float value) => SetFloat(PropertyToId(name), value);

    public void SetVector(int id, Vector4 value) => _vectors[id] = value;
    public void SetVector(string name, Vector4 value) => SetVector(PropertyToId(name), value);

    public void SetColor(int id, Rgba value) => _vectors[id] = new Vector4(value.R, value.G, value.B, value.A) / 255f;
    public void SetColor(string name, Rgba value) => SetColor(PropertyToId(name), value);

    public void SetTexture(int id, TextureData? value) => _textures[id] = value;
    public void SetTexture(string name, TextureData? value) => SetTexture(PropertyToId(name), value);

    /// <summary>The float of that id; 0 while it was never set.</summary>
    public float GetFloat(int id) => _vectors.TryGetValue(id, out var v) ? v.X : 0f;
    public float GetFloat(string name) => GetFloat(PropertyToId(name));

    /// <summary>The vector of that id; zero while it was never set.</summary>
    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out var v) ? v : Vector4.Zero;
    public Vector4 GetVector(string name) => GetVector(PropertyToId(name));

    public bool TryGetColor(int id, out Rgba color)
    {
        if (!_vectors.TryGetValue(id, out var v))
        {
            color = default;
            return false;
        }
        var c = Vector4.Clamp(v, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        color = new Rgba((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
        return true;
    }

    public Rgba GetColor(string name) => TryGetColor(PropertyToId(name), out var c) ? c : default;

    public bool HasValue(int id) => _vectors.ContainsKey(id) || _textures.ContainsKey(id);

    public TextureData? GetTexture(int id) => _textures.TryGetValue(id, out var t) ? t : null;
    public TextureData? GetTexture(string name) => GetTexture(PropertyToId(name));
}
