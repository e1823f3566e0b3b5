using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Orv.Engine.Window;

/// <summary>
/// The host's text faces: DejaVu Sans (or the font given) rasterised by raylib at each whole pixel size asked for,
/// with Latin, Cyrillic and common punctuation glyphs. A size's atlas is built on first use with the common glyphs
/// (Basic Latin, Latin-1, punctuation and symbols); its other glyphs (Latin Extended-A, Cyrillic) go into a second
/// atlas of that size, built the first time text of that size needs one of them, so an English screen never holds or
/// rasterises them. Atlases are kept until the library is disposed. Needs a live window (atlases are GPU textures).
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const int MinPixelSize = 4;
    /// <summary>Larger text is drawn from this size's atlas, scaled up.</summary>
    public const int MaxPixelSize = 128;

    private readonly string _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<int, FontFace> _faces = new();
    private readonly Dictionary<int, FontFace> _extended = new();
    private bool _disposed;

    public FontLibrary(string regularPath, string? boldPath)
    {
        _regularPath = regularPath;
        _boldPath = boldPath;
        Metrics = TrueTypeMetrics.Read(regularPath);
    }

    public TrueTypeMetrics Metrics { get; }
    public bool HasBold => _boldPath is not null;
    public int LoadedFaceCount => _faces.Count;
    /// <summary>Every atlas built: the faces and their second atlases.</summary>
    public int AtlasCount => _faces.Count + _extended.Count;

    /// <summary>The face to draw <paramref name="fontSize"/> with; bold falls back to regular when no bold file exists.</summary>
    public FontFace Get(float fontSize, bool bold)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var pixels = PixelSize(fontSize);
        bold &= _boldPath is not null;
        if (_faces.TryGetValue(bold ? -pixels : pixels, out var face)) return face;
        // A face up to a fifth larger draws this size as well (scaled down): text whose size animates, or that sits a
        // pixel or two from a size already built, builds no atlas of its own.
        return Nearby(pixels, bold) ?? Exact(pixels, bold);
    }

    /// <summary>The face of exactly <paramref name="pixels"/>, built when missing.</summary>
    private FontFace Exact(int pixels, bool bold)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var key = bold ? -pixels : pixels;
        if (_faces.TryGetValue(key, out var face)) return face;
        face = pixels > FullSetMaxPixelSize
            ? Load(pixels, bold, GlyphSet.LargeCommon,
                new FaceFallback(GlyphSet.LargeExtendedSet, () => Extended(key, pixels, bold)),
                new FaceFallback(GlyphSet.All, () => Exact(FullSetMaxPixelSize, bold)))
            : Load(pixels, bold, GlyphSet.Common, new FaceFallback(GlyphSet.ExtendedSet, () => Extended(key, pixels, bold)));
        _faces.Add(key, face);
        return face;
    }

    /// <summary>The second atlas of a size (a large size's holds the Russian alphabet; the other glyphs of a large size
    /// come from the largest full size, scaled up).</summary>
    private FontFace Extended(int key, int pixels, bool bold)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_extended.TryGetValue(key, out var face)) return face;
        face = Load(pixels, bold, pixels > FullSetMaxPixelSize ? GlyphSet.LargeExtended : GlyphSet.Extended);
        _extended.Add(key, face);
        return face;
    }

    /// <summary>The smallest loaded face of this weight from <paramref name="pixels"/> to 1.2 times as large, if any.</summary>
    private FontFace? Nearby(int pixels, bool bold)
    {
        FontFace? best = null;
        var limit = pixels * 6 / 5;
        foreach (var face in _faces.Values)
        {
            if (face.IsBold != bold || face.PixelSize < pixels || face.PixelSize > limit) continue;
            if (best is null || face.PixelSize < best.PixelSize) best = face;
        }
        return best;
    }

    /// <summary>
    /// The atlas size that draws <paramref name="fontSize"/>: exact up to 32 px, then in steps of 2 up to 64 and of 8
    /// above, so that animated sizes do not build an atlas per pixel.
    /// </summary>
    public static int PixelSize(float fontSize)
    {
        if (!float.IsFinite(fontSize)) return 16;
        var size = (int)MathF.Round(Math.Clamp(fontSize, MinPixelSize, MaxPixelSize));
        if (size > 64) size = (size + 4) / 8 * 8;
        else if (size > 32) size = (size + 1) / 2 * 2;
        return Math.Clamp(size, MinPixelSize, MaxPixelSize);
    }

    private FontFace Load(int pixels, bool bold, int[] codepoints, params FaceFallback[] fallbacks)
    {
        var path = bold ? _boldPath! : _regularPath;
        // Raylib warns about every glyph taller than the nominal size (accents, historic Cyrillic); that is expected.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Font font;
        try
        {
            font = FontAtlas.Load(path, pixels, codepoints);
        }
        finally
        {
            Raylib.SetTraceLogLevel(WindowHostLog.Level);
        }
        unsafe
        {
            if (font.Glyphs == null || font.Texture.Id == 0)
            {
                var glyphs = font.GlyphCount;
                if (font.Glyphs != null) Raylib.UnloadFont(font);
                throw new FontNotFoundException($"Font '{path}' could not be loaded at {pixels} px (raylib returned {glyphs} glyphs).");
            }
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new FontFace(font, pixels, bold, fallbacks);
    }

    /// <summary>Sizes up to this one hold every glyph of <see cref="GlyphSet.Codepoints"/>; larger ones the common
    /// Latin and Russian ones.</summary>
    public const int FullSetMaxPixelSize = 64;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var face in _faces.Values) Raylib.UnloadFont(face.Font);
        foreach (var face in _extended.Values) Raylib.UnloadFont(face.Font);
        _faces.Clear();
        _extended.Clear();
    }
}

/// <summary>A face to fall back to for the code points it covers, made when first needed.</summary>
internal readonly record struct FaceFallback(IReadOnlySet<int> Covers, Func<FontFace> Make);

/// <summary>One rasterised size of a font: the raylib font and its glyph advances by code point.</summary>
internal sealed class FontFace
{
    private readonly Dictionary<int, float> _advances;
    private readonly float _fallbackAdvance;

    private readonly FaceFallback[] _fallbacks;
    private readonly FontFace?[] _fallbackFaces;

    /// <param name="fallbacks">The faces that draw the glyphs this one lacks, in order, each made the first time one of
    /// its code points is needed; glyphs of none draw as '?'s advance.</param>
    public FontFace(Font font, int pixelSize, bool bold, params FaceFallback[] fallbacks)
        : this(font, Advances(font), pixelSize, bold, fallbacks)
    {
    }

    /// <param name="advances">The advance of every glyph of <paramref name="font"/>'s atlas, by code point.</param>
    internal FontFace(Font font, Dictionary<int, float> advances, int pixelSize, bool bold, params FaceFallback[] fallbacks)
    {
        _fallbacks = fallbacks;
        _fallbackFaces = new FontFace?[fallbacks.Length];
        Font = font;
        PixelSize = pixelSize;
        IsBold = bold;
        _advances = advances;
        _fallbackAdvance = _advances.TryGetValue('?', out var q) ? q : pixelSize * 0.5f;
    }

    private static unsafe Dictionary<int, float> Advances(Font font)
    {
        var advances = new Dictionary<int, float>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width + glyph.OffsetX;
        }
        return advances;
    }

    public Font Font { get; }
    public int PixelSize { get; }
    public bool IsBold { get; }

    /// <summary>The face that draws <paramref name="codepoint"/>: this one or one it falls back to; null when none does.</summary>
    public FontFace? Resolve(int codepoint)
    {
        if (_advances.ContainsKey(codepoint)) return this;
        for (var i = 0; i < _fallbacks.Length; i++)
        {
            if (!_fallbacks[i].Covers.Contains(codepoint)) continue;
            if ((_fallbackFaces[i] ??= _fallbacks[i].Make()).Resolve(codepoint) is { } face) return face;
        }
        return null;
    }

    /// <summary>Advance of a code point when drawn at <paramref name="fontSize"/> pixels.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        if (GlyphSet.IsZeroWidth(codepoint)) return 0f;
        // A no-break space is as wide as a space: fonts rasterise it as an empty glyph without an advance.
        if (GlyphSet.IsNoBreakSpace(codepoint)) codepoint = ' ';
        if (_advances.TryGetValue(codepoint, out var a)) return a * fontSize / PixelSize;
        if (Resolve(codepoint) is { } other) return other._advances[codepoint] * fontSize / other.PixelSize;
        return _fallbackAdvance * fontSize / PixelSize;
    }

    /// <summary>Width of a string drawn at <paramref name="fontSize"/>.</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes()) width += Advance(rune.Value, fontSize);
        return width;
    }

    /// <summary>
    /// The factor on every advance that makes <paramref name="text"/> drawn at <paramref name="fontSize"/> span
    /// <paramref name="width"/>, the width its layout gave it. The UI lays text out at its own size and draws it at that
    /// size times the screen's scale, where another atlas's whole-pixel advances run longer or shorter: drawn unscaled, a
    /// run would eat the space before the next run (or leave a wider one). Kept near 1; a run with no width of its own
    /// (spaces only) is drawn as it measures.
    /// </summary>
    public float AdvanceScale(ReadOnlySpan<char> text, float fontSize, float width)
    {
        var natural = Measure(text, fontSize);
        if (!(natural > 0f) || !(width > 0f) || !float.IsFinite(width)) return 1f;
        return Math.Clamp(width / natural, MinAdvanceScale, MaxAdvanceScale);
    }

    private const float MinAdvanceScale = 0.75f;
    private const float MaxAdvanceScale = 1.33f;

    /// <summary>Draws glyph by glyph with the pen starting at <paramref name="origin"/> (top of the line box), each
    /// advance times <paramref name="advanceScale"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 origin, float fontSize, Color tint, float advanceScale = 1f)
    {
        var pen = origin;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp != ' ' && !GlyphSet.IsNoBreakSpace(cp) && !GlyphSet.IsZeroWidth(cp))
            {
                var font = Resolve(cp)?.Font ?? Font;
                Raylib.DrawTextCodepoint(font, cp, pen, fontSize, tint);
            }
            pen.X += Advance(cp, fontSize) * advanceScale;
        }
    }
}

/// <summary>The code points the faces are rasterised with.</summary>
internal static class GlyphSet
{
    /// <summary>Every code point a face of at most <see cref="FontLibrary.FullSetMaxPixelSize"/> draws.</summary>
    public static int[] Codepoints() => [.. Common, .. Extended];

    /// <summary>The glyphs of a size's first atlas: Basic Latin, Latin-1, punctuation and symbols.</summary>
    public static readonly int[] Common =
    [
        .. Range(0x20, 0x7E),       // Basic Latin
        .. Range(0xA0, 0xFF),       // Latin-1 Supplement
        .. Range(0x2010, 0x2027),   // dashes, quotes, bullets, ellipsis
        .. Range(0x2030, 0x203A),   // per mille, primes, guillemets
        .. Range(0x2190, 0x2193),   // arrows
        0x20AC, 0x20BD, 0x2116, 0x2122, 0x221E, 0x2212, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2605, 0x2713,
    ];

    /// <summary>The glyphs of a size's second atlas, built when first needed: Latin Extended-A and Cyrillic.</summary>
    public static readonly int[] Extended = [.. Range(0x100, 0x17F), .. Range(0x400, 0x4FF)];

    /// <summary>
    /// The first atlas of a large face (headings, logos): Basic Latin and common punctuation. A large atlas of every
    /// glyph would take tens of megabytes for a few big words.
    /// </summary>
    public static readonly int[] LargeCommon = [.. Range(0x20, 0x7E), 0xAB, 0xBB, 0x2013, 0x2014, 0x2026, 0x20AC, 0x20BD, 0x2116];

    /// <summary>The second atlas of a large face: the Russian alphabet.</summary>
    public static readonly int[] LargeExtended = [0x401, .. Range(0x410, 0x44F), 0x451];

    internal static readonly IReadOnlySet<int> All = new HashSet<int>(Codepoints());
    internal static readonly IReadOnlySet<int> ExtendedSet = new HashSet<int>(Extended);
    internal static readonly IReadOnlySet<int> LargeExtendedSet = new HashSet<int>(LargeExtended);

    public static bool IsZeroWidth(int codepoint) =>
        codepoint is '\n' or '\r' or 0x200B or 0x200C or 0x200D or 0xAD or 0xFEFF;

    /// <summary>The no-break spaces (plain, figure, narrow): they hold two words on one line and measure as a space.</summary>
    public static bool IsNoBreakSpace(int codepoint) => codepoint is 0xA0 or 0x2007 or 0x202F;

    private static IEnumerable<int> Range(int first, int last) => Enumerable.Range(first, last - first + 1);
}
