using Orv.Engine.Rendering;

namespace Orv.Engine.Ui;

/// <summary>
/// Pictures built in code (vector icons, generated art) that sprites name by key like packaged textures. The window
/// host uploads each on first use and resolves these keys before the content catalogue's.
/// </summary>
public sealed class UiTextures
{
    private readonly Dictionary<string, TextureData> _textures = new(StringComparer.Ordinal);

    public int Count => _textures.Count;

    /// <summary>Registers <paramref name="texture"/> under <paramref name="key"/>, replacing an earlier one, and returns a sprite of all of it.</summary>
    public Sprite Register(string key, TextureData texture, float? width = null, float? height = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(texture);
        _textures[key] = texture;
        return new Sprite(key, width ?? texture.Width, height ?? texture.Height, name: key);
    }

    public bool TryGet(string key, out TextureData texture) => _textures.TryGetValue(key, out texture!);

    public bool Contains(string key) => _textures.ContainsKey(key);
}
