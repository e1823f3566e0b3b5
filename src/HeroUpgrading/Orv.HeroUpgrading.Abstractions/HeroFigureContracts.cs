namespace Orv.HeroUpgrading.Abstractions;

/// <summary>
/// Draws hero figures into textures the hero screens show: the lit, idling 3D figure of a hero by its asset id.
/// Without one the screens show their frames without a figure.
/// </summary>
public interface IHeroPortraitStudio
{
    /// <summary>
    /// The sprite key and the normalised rectangle of a small portrait of the hero, shared by every card that shows
    /// the same hero; null when the hero has no figure.
    /// </summary>
    HeroPortrait? GetPortrait(string assetId);

    /// <summary>Stops drawing the card portraits (their screen closed); the next <see cref="GetPortrait"/> starts again.</summary>
    void ReleasePortraits();

    /// <summary>The sprite key of the large live figure, now showing the hero; one figure is shared by every screen.</summary>
    string? ShowFigure(string assetId);

    /// <summary>Stops drawing the large figure.</summary>
    void HideFigure();

    /// <summary>The hero the large figure shows (or showed last), or null.</summary>
    string? FigureAssetId { get; }

    /// <summary>Whether the large figure is being drawn.</summary>
    bool FigureDrawing { get; }
}

/// <summary>A picture inside a texture: its sprite key and its rectangle (x, y, width, height from the top left, 0 to 1).</summary>
public sealed record HeroPortrait(string SpriteKey, float X, float Y, float Width, float Height, float PixelWidth, float PixelHeight);
