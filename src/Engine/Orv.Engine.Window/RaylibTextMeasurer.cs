using Orv.Engine.Ui.Rendering;

namespace Orv.Engine.Window;

/// <summary>
/// Real font metrics for the UI's text layout, from the faces the window host draws with, so that measured and
/// painted text agree. Every family name maps to the host's one face (regular, or bold when the style asks).
/// </summary>
internal sealed class RaylibTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    public float Advance(char c, string font, float fontSize, UiFontStyle style)
    {
        if (!(fontSize > 0) || !float.IsFinite(fontSize)) return 0f;
        // A surrogate pair draws as one glyph: the high half carries its advance, the low half none.
        if (char.IsLowSurrogate(c)) return 0f;
        var face = fonts.Get(fontSize, (style & UiFontStyle.Bold) != 0);
        return char.IsHighSurrogate(c) ? face.Advance(0xFFFD, fontSize) : face.Advance(c, fontSize);
    }

    public float LineHeight(string font, float fontSize) => Valid(fontSize) * fonts.Metrics.LineHeightFactor;

    public float Ascent(string font, float fontSize) => Valid(fontSize) * fonts.Metrics.AscentFactor;

    private static float Valid(float size) => size > 0 && float.IsFinite(size) ? size : 0f;
}
