using Raylib_cs;
using Orv.Engine.Rendering;

namespace Orv.Engine.Window;

/// <summary>
/// Sprite lookup of the UI that also knows cameras' render textures (keys from <see cref="RenderTexture.SpriteKey"/>);
/// other keys go to the catalogue's textures. Render textures are stored bottom-up, so their frame is flipped.
/// </summary>
internal sealed class RenderTextureSprites(RenderRegistry registry, SceneRenderer scene, ISpriteTextures fallback) : ISpriteTextures
{
    public bool TryGet(string key, int index, out Texture2D texture, out Rectangle frame)
    {
        if (registry.TryGetRenderTexture(key, out var target) && scene.TryGetTarget(target, out texture))
        {
            frame = new Rectangle(0, 0, texture.Width, -texture.Height);
            return true;
        }
        return fallback.TryGet(key, index, out texture, out frame);
    }
}
