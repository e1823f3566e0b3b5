namespace Orv.Engine.Ui.Rendering;

/// <summary>
/// Font metrics the host supplies (the window host from its loaded fonts, the headless host a fixed advance).
/// Sizes are in the same units as the font size asked for.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character.</summary>
    float Advance(char c, string font, float fontSize, UiFontStyle style);

    /// <summary>Distance between two baselines.</summary>
    float LineHeight(string font, float fontSize);

    /// <summary>Height of the ascender above the baseline.</summary>
    float Ascent(string font, float fontSize);
}

/// <summary>
/// Deterministic metrics for tests and the headless host: every visible character advances
/// <see cref="AdvanceFactor"/> × size (bold one tenth more), zero-width characters advance nothing.
/// </summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public float AdvanceFactor { get; init; } = 0.5f;
    public float LineHeightFactor { get; init; } = 1.2f;
    public float AscentFactor { get; init; } = 0.8f;

    public float Advance(char c, string font, float fontSize, UiFontStyle style)
    {
        if (c is '\u200B' or '\n' or '\r' or '\u00AD') return 0f;
        var a = AdvanceFactor * fontSize;
        return (style & UiFontStyle.Bold) != 0 ? a * 1.1f : a;
    }

    public float LineHeight(string font, float fontSize) => LineHeightFactor * fontSize;

    public float Ascent(string font, float fontSize) => AscentFactor * fontSize;
}
