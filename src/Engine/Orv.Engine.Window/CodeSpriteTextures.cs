using Raylib_cs;
using Orv.Engine.Ui;

namespace Orv.Engine.Window;

/// <summary>
/// Sprite lookup of the pictures the UI's <see cref="UiTextures"/> holds, uploaded once on first use and kept while the
/// host runs (they are few and small); other keys go to <paramref name="fallback"/>.
/// </summary>
internal sealed class CodeSpriteTextures(UiTextures textures, ISpriteTextures fallback, bool nearestMipLevel) : ISpriteTextures, IDisposable
{
    // Never told to end a frame, so nothing it uploads is evicted.
    private readonly GpuTextureCache _uploads = new(nearestMipLevel);

    public bool TryGet(string key, int index, out Texture2D texture, out Rectangle frame)
    {
        if (textures.TryGet(key, out var data))
        {
            texture = _uploads.Get(data);
            frame = new Rectangle(0, 0, data.Width, data.Height);
            return true;
        }
        return fallback.TryGet(key, index, out texture, out frame);
    }

    public void Dispose() => _uploads.Dispose();
}
