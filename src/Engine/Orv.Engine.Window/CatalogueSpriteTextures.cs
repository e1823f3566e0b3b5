using Raylib_cs;

namespace Orv.Engine.Window;

/// <summary>
/// Sprite textures loaded on first use from the content catalogue's packaged resources (PNG, JPEG, BMP, TGA, QOI),
/// keyed by the sprite's texture key. Keys that do not resolve are remembered as missing so they are looked up once.
/// </summary>
internal sealed class CatalogueSpriteTextures(IContentCatalogue catalogue) : ISpriteTextures, IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    /// <summary>The keys looked up (loaded or missing).</summary>
    public int Count => _textures.Count;

    public bool TryGet(string key, int index, out Texture2D texture, out Rectangle frame)
    {
        if (!_textures.TryGetValue(key, out var cached))
        {
            cached = Load(key);
            _textures[key] = cached;
        }
        texture = cached ?? default;
        frame = cached is { } t ? new Rectangle(0, 0, t.Width, t.Height) : default;
        return cached is not null;
    }

    private Texture2D? Load(string key)
    {
        byte[]? bytes;
        try
        {
            bytes = catalogue.LoadBytesResource(key);
        }
        catch (ArgumentException)
        {
            return null; // a key that tries to leave the content folder
        }
        if (bytes is null || bytes.Length == 0) return null;
        var type = ImageType(bytes, key);
        if (type is null) return null;

        var image = Raylib.LoadImageFromMemory(type, bytes);
        unsafe
        {
            if (image.Data == null) return null;
        }
        try
        {
            var texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id == 0) return null;
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Raylib's file-type hint (".png") from the data's signature, else from the key's extension.</summary>
    internal static string? ImageType(ReadOnlySpan<byte> data, string key)
    {
        if (data.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47])) return ".png";
        if (data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])) return ".jpg";
        if (data.StartsWith("BM"u8)) return ".bmp";
        if (data.StartsWith("qoif"u8)) return ".qoi";
        var ext = Path.GetExtension(key).ToLowerInvariant();
        return ext is ".tga" ? ext : null;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
