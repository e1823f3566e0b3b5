using System.Numerics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;

namespace Orv.Content.Boot;

/// <summary>
/// The load screen's picture, drawn in code: a dusk sky over the city's skyline with lit windows and a street in front.
/// Drawn once (the picture depends on nothing) and registered in each world's UI textures.
/// </summary>
public static class LoadScreenArt
{
    public const string Key = "art:load-screen";
    public const int Width = 1280;
    public const int Height = 720;

    private static readonly Lazy<TextureData> Picture = new(Draw);

    /// <summary>The picture's sprite, registered in <paramref name="textures"/>.</summary>
    public static Sprite Register(UiTextures textures) =>
        textures.TryGet(Key, out _) ? new Sprite(Key, Width, Height, name: Key) : textures.Register(Key, Picture.Value);

    private static TextureData Draw()
    {
        var c = new VectorCanvas(Width, Height);
        // The sky: navy at the top to a warm glow at the horizon, in bands a few pixels high.
        Rgba top = new(0x0C, 0x10, 0x26), middle = new(0x3A, 0x1E, 0x52), low = new(0xE0, 0x6A, 0x3C);
        const float horizon = 470f;
        for (var y = 0; y < horizon; y += 4)
        {
            var t = y / horizon;
            var color = t < 0.6f ? Mix(top, middle, t / 0.6f) : Mix(middle, low, (t - 0.6f) / 0.4f);
            c.FillPolygon([new Vector2(0f, y), new Vector2(Width, y), new Vector2(Width, y + 4.5f), new Vector2(0f, y + 4.5f)], color);
        }
        c.FillCircle(new Vector2(1010f, 372f), 130f, new Rgba(0xFF, 0x9A, 0x4A, 70));
        c.FillCircle(new Vector2(1010f, 372f), 74f, new Rgba(0xFF, 0xC2, 0x6A));
        var random = new Random(7);
        // Stars in the upper sky.
        for (var i = 0; i < 70; i++)
            c.FillCircle(new Vector2(random.Next(Width), random.Next(260)), 0.8f + (float)random.NextDouble() * 1.4f, new Rgba(255, 255, 255, (byte)random.Next(90, 220)));
        // Two rows of buildings: a paler far row, then a dark near row with lit windows.
        Skyline(c, random, horizon + 10f, 90f, 200f, new Rgba(0x2A, 0x1C, 0x3E), windows: false);
        Skyline(c, random, horizon + 60f, 80f, 230f, new Rgba(0x12, 0x10, 0x1E), windows: true);
        // The street with its kerb and lane marks.
        c.FillPolygon([new Vector2(0f, horizon + 60f), new Vector2(Width, horizon + 60f), new Vector2(Width, Height), new Vector2(0f, Height)], new Rgba(0x1A, 0x1C, 0x26));
        c.FillPolygon([new Vector2(0f, horizon + 60f), new Vector2(Width, horizon + 60f), new Vector2(Width, horizon + 70f), new Vector2(0f, horizon + 70f)], new Rgba(0x3A, 0x3E, 0x4E));
        for (var x = 20f; x < Width; x += 140f)
            c.FillRoundedRect(x, horizon + 200f, 80f, 8f, 3f, new Rgba(0xE8, 0xC0, 0x50, 160));
        return c.ToTexture(Key, TextureFilterMode.Bilinear, TextureWrapMode.Clamp);
    }

    private static void Skyline(VectorCanvas c, Random random, float ground, float minHeight, float maxHeight, Rgba color, bool windows)
    {
        var x = -20f;
        while (x < Width)
        {
            var w = random.Next(70, 150);
            var h = minHeight + (float)random.NextDouble() * (maxHeight - minHeight);
            c.FillPolygon([new Vector2(x, ground - h), new Vector2(x + w, ground - h), new Vector2(x + w, ground), new Vector2(x, ground)], color);
            if (random.Next(3) == 0) c.FillPolygon([new Vector2(x + w * 0.7f, ground - h - 24f), new Vector2(x + w * 0.8f, ground - h - 24f), new Vector2(x + w * 0.8f, ground - h), new Vector2(x + w * 0.7f, ground - h)], color);
            if (windows)
            {
                for (var wy = ground - h + 16f; wy < ground - 24f; wy += 26f)
                for (var wx = x + 12f; wx < x + w - 18f; wx += 22f)
                    if (random.Next(5) < 2) c.FillRoundedRect(wx, wy, 10f, 14f, 1.5f, random.Next(4) == 0 ? new Rgba(0x9E, 0xD8, 0xFF, 200) : new Rgba(0xFF, 0xD2, 0x7A, 220));
            }
            x += w + random.Next(2, 14);
        }
    }

    private static Rgba Mix(Rgba a, Rgba b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));
}
