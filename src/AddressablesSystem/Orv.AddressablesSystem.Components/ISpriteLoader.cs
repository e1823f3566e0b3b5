using Orv.Engine.Ui;

namespace Orv.AddressablesSystem.Abstractions;

/// <summary>
/// Reference-counted sprites by content key: one loaded copy per key, given back when the last holder unloads it.
/// </summary>
public interface ISpriteLoader
{
    /// <summary>The sprite under <paramref name="address"/>, counting one reference; null on failure.</summary>
    Task<Sprite?> LoadSpriteAsync(string address);

    /// <summary>Gives back one reference to a sprite obtained from <see cref="LoadSpriteAsync"/>.</summary>
    void UnloadSprite(Sprite sprite);
}
