using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Content.ModelKit;

/// <summary>
/// The kit's shared materials. Models built with one <see cref="KitMaterials"/> share materials, so the renderer
/// merges and instances them together. Colours come from vertex colours; the materials differ in texture, blend
/// mode and glow. Make one per world (materials are not thread-safe) and pass it to the builders.
/// </summary>
public sealed class KitMaterials
{
    public KitMaterials()
    {
        Paint = new Material("paint");
        Brick = new Material("brick") { Texture = KitTextures.Brick() };
        Plaster = new Material("plaster") { Texture = KitTextures.Plaster() };
        Roof = new Material("roof") { Texture = KitTextures.RoofTiles() };
        Glass = new Material("glass") { BlendMode = BlendMode.Transparent, BaseColor = new Rgba(190, 225, 255, 150) };
        Glass.SetColor(MaterialProperty.RimColor, new Vector4(0.8f, 0.9f, 1f, 0.6f));
        WindowPane = new Material("window pane");
        WindowPane.SetColor(MaterialProperty.RimColor, new Vector4(0.8f, 0.9f, 1f, 0.4f));
        LitWindow = new Material("lit window");
        LitWindow.SetColor(MaterialProperty.EmissionColor, new Vector4(0.55f, 0.42f, 0.2f, 1));
        // Panes lie flat on their walls: the wall behind casts the same shadow, so they stay out of the shadow map.
        FlatOnWalls.AddOrUpdate(WindowPane, FlatOnWalls);
        FlatOnWalls.AddOrUpdate(LitWindow, FlatOnWalls);
        Glow = new Material("glow") { Shader = Shaders.Unlit };
        Asphalt = new Material("asphalt") { Texture = KitTextures.Asphalt() };
        Pavement = new Material("pavement") { Texture = KitTextures.PavingTiles() };
        Metal = new Material("metal");
        Metal.SetColor(MaterialProperty.RimColor, new Vector4(1f, 1f, 1f, 0.35f));
        CarPaint = new Material("car paint");
        CarPaint.SetColor(MaterialProperty.RimColor, new Vector4(1f, 1f, 1f, 0.45f));
        Wood = new Material("wood") { Texture = KitTextures.WoodPlanks() };
        Foliage = new Material("foliage");
        Skin = new Material("skin");
        Cloth = new Material("cloth");
        Rubber = new Material("rubber");
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, object> FlatOnWalls = new();

    /// <summary>Whether surfaces of <paramref name="material"/> cast shadows: not when see-through, nor when they lie
    /// flat on a wall that casts the shadow anyway.</summary>
    public static bool CastsShadows(Material material) => !material.IsTransparent && !FlatOnWalls.TryGetValue(material, out _);

    /// <summary>Plain painted surfaces (trims, doors, signs' boards, props).</summary>
    public Material Paint { get; }
    public Material Brick { get; }
    public Material Plaster { get; }
    public Material Roof { get; }
    /// <summary>See-through window glass (transparent, with a rim shine).</summary>
    public Material Glass { get; }
    /// <summary>Opaque window bands of distant buildings (cheap to draw by the hundred; a rim shine reads as glass).</summary>
    public Material WindowPane { get; }
    /// <summary>Windows lit from inside (warm emission).</summary>
    public Material LitWindow { get; }
    /// <summary>Self-lit signs and lamp globes (unlit: the vertex colour at full strength).</summary>
    public Material Glow { get; }
    public Material Asphalt { get; }
    public Material Pavement { get; }
    public Material Metal { get; }
    public Material CarPaint { get; }
    public Material Wood { get; }
    public Material Foliage { get; }
    public Material Skin { get; }
    public Material Cloth { get; }
    public Material Rubber { get; }
}

/// <summary>Small procedural textures (greyscale-ish, tinted by vertex colours), made in code.</summary>
public static class KitTextures
{
    public static TextureData Brick() => TextureData.Create(64, 64, (x, y) =>
    {
        var row = y / 8;
        var shift = row % 2 == 0 ? 0 : 8;
        var mortar = y % 8 == 0 || (x + shift) % 16 == 0;
        var n = Hash(x / 16 + row * 7, row) * 30;
        var v = mortar ? 215 : 170 + (int)n;
        return new Rgba((byte)v, (byte)(mortar ? v : v * 0.92f), (byte)(mortar ? v : v * 0.88f));
    }, "brick");

    public static TextureData Plaster() => TextureData.Create(64, 64, (x, y) =>
    {
        var v = (byte)(225 + Hash(x, y) * 25 - Hash(x / 4, y / 4) * 12);
        return new Rgba(v, v, v);
    }, "plaster");

    public static TextureData RoofTiles() => TextureData.Create(64, 64, (x, y) =>
    {
        var row = y / 8;
        var shade = 1f - (y % 8) / 8f * 0.35f;
        var edge = (x + (row % 2) * 4) % 8 == 0;
        var v = (byte)(Math.Clamp((edge ? 150 : 225) * shade + Hash(x / 8, row) * 20, 0, 255));
        return new Rgba(v, v, v);
    }, "roof tiles");

    public static TextureData Asphalt() => TextureData.Create(128, 128, (x, y) =>
    {
        var v = (byte)(150 + Hash(x, y) * 50 + Hash(x / 8, y / 8) * 25);
        return new Rgba(v, v, v);
    }, "asphalt");

    public static TextureData PavingTiles() => TextureData.Create(64, 64, (x, y) =>
    {
        var seam = x % 32 == 0 || y % 32 == 0;
        var v = (byte)(seam ? 150 : 215 + Hash(x / 32 + (y / 32) * 3, 5) * 30 + Hash(x, y) * 10);
        return new Rgba(v, v, v);
    }, "paving");

    public static TextureData WoodPlanks() => TextureData.Create(64, 64, (x, y) =>
    {
        var seam = y % 16 == 0;
        var grain = MathF.Sin(x * 0.35f + Hash(0, y / 16) * 6f) * 12f;
        var v = (byte)Math.Clamp(seam ? 120 : 210 + grain + Hash(x, y) * 14, 0, 255);
        return new Rgba(v, (byte)(v * 0.9f), (byte)(v * 0.8f));
    }, "wood");

    /// <summary>0..1 from two integers (stable).</summary>
    private static float Hash(int x, int y)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }
}
