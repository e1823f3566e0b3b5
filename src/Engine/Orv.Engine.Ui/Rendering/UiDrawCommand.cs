using System.Numerics;

namespace Orv.Engine.Ui.Rendering;

/// <summary>What one draw command paints.</summary>
public enum UiDrawKind : byte
{
    /// <summary>A solid quad in <see cref="UiDrawCommand.Color"/> (no texture).</summary>
    Rect = 0,
    /// <summary>A textured quad: <see cref="UiDrawCommand.SpriteKey"/> (catalogue key), sampled at <see cref="UiDrawCommand.Uv"/>, tinted.</summary>
    Sprite = 1,
    /// <summary>A run of text: <see cref="UiDrawCommand.TextRun"/> indexes <see cref="UiDrawList.TextRuns"/>.</summary>
    Text = 2,
}

/// <summary>How an image is partly filled (progress bars, radial cool-downs).</summary>
public enum UiFillMethod : byte
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Radial90 = 3,
    Radial180 = 4,
    Radial360 = 5,
}

/// <summary>
/// One paint operation in screen pixels: origin at the top-left corner of the window, x to the right, y downwards.
/// <para><see cref="Rect"/>: X,Y is the quad's top-left corner (after rotation), Width/Height its unrotated size;
/// the quad is rotated by <see cref="Rotation"/> degrees clockwise about (X,Y). With Raylib: DrawTexturePro(tex, src,
/// new Rectangle(X, Y, W, H), Vector2.Zero, Rotation, tint).</para>
/// <para>Clipping: when <see cref="Clipped"/> is set the command is scissored to <see cref="Clip"/>
/// (screen pixels, axis-aligned; nested masks are already intersected).</para>
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public RectF Rect;
    public float Rotation;
    /// <summary>Tint, alpha already multiplied by every enclosing canvas group.</summary>
    public Color Color;

    /// <summary>Catalogue key of the sprite (Sprite kind). A key the host cannot resolve paints a visible placeholder.</summary>
    public string? SpriteKey;
    /// <summary>Frame of a sprite sheet (inline text icons); 0 for plain sprites.</summary>
    public int SpriteIndex;
    /// <summary>Normalised texture rectangle to sample (0..1, v downwards from the top of the texture).</summary>
    public RectF Uv;
    /// <summary>9-slice borders in source pixels (left, bottom, right, top) or zero for a plain stretch.</summary>
    public Vector4 Border;
    /// <summary>Screen-pixel size of the borders when sliced (scaled with the canvas).</summary>
    public float BorderScale;

    public UiFillMethod Fill;
    /// <summary>0..1, only meaningful when <see cref="Fill"/> is not None.</summary>
    public float FillAmount;
    /// <summary>Start edge / corner of the fill (0 = left/bottom, 1 = right/top, … as for the method).</summary>
    public byte FillOrigin;
    public bool FillClockwise;

    /// <summary>Index into <see cref="UiDrawList.TextRuns"/> (Text kind).</summary>
    public int TextRun;

    public bool Clipped;
    public RectF Clip;
}

[Flags]
public enum UiFontStyle : byte
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    Underline = 4,
    Strikethrough = 8,
}

/// <summary>
/// A run of characters with one look, already laid out: draw <c>Text[Start..Start+Length]</c> with its top-left at
/// the command's Rect.X/Y (baseline = Y + <see cref="Ascent"/>), rotated like the command.
/// </summary>
public struct UiTextRun
{
    public string Text;
    public int Start;
    public int Length;
    /// <summary>Font family name as used by the style sheet ("Oswald", "NotoSans", …); empty = host default.</summary>
    public string Font;
    public float FontSize;
    public UiFontStyle Style;
    public float Ascent;

    public readonly ReadOnlySpan<char> Chars => Text.AsSpan(Start, Length);
}
