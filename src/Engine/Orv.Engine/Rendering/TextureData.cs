namespace Orv.Engine.Rendering;

public enum TextureFilterMode
{
    Point,
    Bilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>
/// An image held on the CPU (rows from the top, straight alpha), built in code; immutable, so any number of materials
/// share it. The window host uploads each instance once.
/// </summary>
public sealed class TextureData
{
    public const int MaxSize = 4096;
    private readonly Rgba[] _pixels;

    public TextureData(int width, int height, ReadOnlySpan<Rgba> pixels, string? name = null,
        TextureFilterMode filter = TextureFilterMode.Bilinear, TextureWrapMode wrap = TextureWrapMode.Repeat)
    {
        if (width < 1 || width > MaxSize || height < 1 || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1 to {MaxSize} pixels a side, got {width} x {height}.");
        if (pixels.Length != width * height)
            throw new ArgumentException($"Expected {width * height} pixels, got {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        _pixels = pixels.ToArray();
        Name = name ?? "texture";
        Filter = filter;
        Wrap = wrap;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public TextureFilterMode Filter { get; }
    public TextureWrapMode Wrap { get; }
    public ReadOnlySpan<Rgba> Pixels => _pixels;

    public Rgba this[int x, int y] => _pixels[y * Width + x];

    /// <summary>A texture whose pixel (x, y) is <paramref name="pixel"/>(x, y).</summary>
    public static TextureData Create(int width, int height, Func<int, int, Rgba> pixel, string? name = null,
        TextureFilterMode filter = TextureFilterMode.Bilinear, TextureWrapMode wrap = TextureWrapMode.Repeat)
    {
        ArgumentNullException.ThrowIfNull(pixel);
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1 to {MaxSize} pixels a side, got {width} x {height}.");
        var pixels = new Rgba[width * height];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            pixels[y * width + x] = pixel(x, y);
        return new TextureData(width, height, pixels, name, filter, wrap);
    }

    /// <summary>A checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    public static TextureData Checker(int size, int cells, Rgba a, Rgba b, string? name = null) =>
        Create(size, size, (x, y) => ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b, name ?? "checker", TextureFilterMode.Point);
}

/// <summary>
/// A texture a camera draws into (<see cref="Camera.TargetTexture"/>): hero portraits, screens, the blurred
/// backdrop. The UI shows it through its <see cref="SpriteKey"/> like any sprite, and a material may sample it.
/// </summary>
public sealed class RenderTexture
{
    public const string SpriteKeyPrefix = "render-texture:";

    public RenderTexture(string name, int width, int height)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (width < 1 || width > TextureData.MaxSize || height < 1 || height > TextureData.MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture is 1 to {TextureData.MaxSize} pixels a side, got {width} x {height}.");
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The key a UI image uses to show this texture.</summary>
    public string SpriteKey => SpriteKeyPrefix + Name;

    /// <summary>Frames drawn into it so far (the window host counts; headless stays 0).</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>Called by the drawing host after it drew a frame into the texture.</summary>
    public void MarkDrawn() => DrawnFrames++;
}
