using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Orv.Engine.Window;

/// <summary>
/// The host's text faces: DejaVu Sans (or the font given) rasterised by raylib at each whole pixel size asked for,
/// with Latin, Cyrillic and common punctuation glyphs. Glyph atlases are built on first use of a size and kept
/// until the library is disposed. Needs a live window (atlases are GPU textures).
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const int MinPixelSize = 4;
    /// <summary>Larger text is drawn from this size's atlas, scaled up.</summary>
    public const int MaxPixelSize = 128;

    private readonly string _regularPath;
    private readonly string? _boldPath;
    private readonly int[] _codepoints;
    private readonly int[] _largeCodepoints;
    private readonly Dictionary<int, FontFace> _faces = new();
    private bool _disposed;

    public FontLibrary(string regularPath, string? boldPath)
    {
        _regularPath = regularPath;
        _boldPath = boldPath;
        Metrics = TrueTypeMetrics.Read(regularPath);
        _codepoints = GlyphSet.Codepoints();
        _largeCodepoints = GlyphSet.LargeCodepoints();
    }

    public TrueTypeMetrics Metrics { get; }
    public bool HasBold => _boldPath is not null;
    public int LoadedFaceCount => _faces.Count;

    /// <summary>The face to draw <paramref name="fontSize"/> with; bold falls back to regular when no bold file exists.</summary>
    public FontFace Get(float fontSize, bool bold)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var pixels = PixelSize(fontSize);
        bold &= _boldPath is not null;
        var key = bold ? -pixels : pixels;
        if (!_faces.TryGetValue(key, out var face))
        {
            // A face up to a fifth larger draws this size as well (scaled down): text whose size animates, or that
            // sits a pixel or two from a size already built, builds no atlas of its own.
            if (Nearby(pixels, bold) is { } near) return near;
            face = Load(bold ? _boldPath! : _regularPath, pixels, bold);
            _faces.Add(key, face);
        }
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

    private unsafe FontFace Load(string path, int pixels, bool bold)
    {
        // Raylib warns about every glyph taller than the nominal size (accents, historic Cyrillic); that is expected.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Font font;
        try
        {
            font = FontAtlas.Load(path, pixels, Set(pixels));
        }
        finally
        {
            Raylib.SetTraceLogLevel(WindowHostLog.Level);
        }
        if (font.Glyphs == null || font.Texture.Id == 0)
        {
            var glyphs = font.GlyphCount;
            if (font.Glyphs != null) Raylib.UnloadFont(font);
            throw new FontNotFoundException($"Font '{path}' could not be loaded at {pixels} px (raylib returned {glyphs} glyphs).");
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // A large face holds the common glyphs only; the others come from the largest full face, scaled up.
        return new FontFace(font, pixels, bold, pixels > FullSetMaxPixelSize ? () => Get(FullSetMaxPixelSize, bold) : null);
    }

    /// <summary>Faces up to this size hold every glyph of <see cref="GlyphSet.Codepoints"/>; larger ones the common ones.</summary>
    public const int FullSetMaxPixelSize = 64;

    private int[] Set(int pixels) => pixels > FullSetMaxPixelSize ? _largeCodepoints : _codepoints;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var face in _faces.Values) Raylib.UnloadFont(face.Font);
        _faces.Clear();
    }
}

/// <summary>One rasterised size of a font: the raylib font and its glyph advances by code point.</summary>
internal sealed class FontFace
{
    private readonly Dictionary<int, float> _advances;
    private readonly float _fallbackAdvance;

    private readonly Func<FontFace>? _fallbackFace;
    private FontFace? _fallback;

    /// <param name="fallback">The face that draws the glyphs this one lacks; none draws them as '?'s advance.</param>
    public unsafe FontFace(Font font, int pixelSize, bool bold, Func<FontFace>? fallback = null)
    {
        _fallbackFace = fallback;
        Font = font;
        PixelSize = pixelSize;
        IsBold = bold;
        _advances = new Dictionary<int, float>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width + glyph.OffsetX;
            _advances[glyph.Value] = advance;
        }
        _fallbackAdvance = _advances.TryGetValue('?', out var q) ? q : pixelSize * 0.5f;
    }

    public Font Font { get; }
    public int PixelSize { get; }

    /// <summary>The face that draws the glyphs this one lacks (large faces hold the common glyphs only).</summary>
    private FontFace? Fallback => _fallback ??= _fallbackFace?.Invoke();
    public bool IsBold { get; }

    /// <summary>Advance of a code point when drawn at <paramref name="fontSize"/> pixels.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        if (GlyphSet.IsZeroWidth(codepoint)) return 0f;
        if (_advances.TryGetValue(codepoint, out var a)) return a * fontSize / PixelSize;
        if (Fallback is { } other && other.HasGlyph(codepoint)) return other.Advance(codepoint, fontSize);
        return _fallbackAdvance * fontSize / PixelSize;
    }

    public bool HasGlyph(int codepoint) => _advances.ContainsKey(codepoint);

    /// <summary>Width of a string drawn at <paramref name="fontSize"/>.</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes()) width += Advance(rune.Value, fontSize);
        return width;
    }

    /// <summary>Draws glyph by glyph with the pen starting at <paramref name="origin"/> (top of the line box).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 origin, float fontSize, Color tint)
    {
        var pen = origin;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp != ' ' && !GlyphSet.IsZeroWidth(cp))
            {
                var font = !_advances.ContainsKey(cp) && Fallback is { } other && other.HasGlyph(cp) ? other.Font : Font;
                Raylib.DrawTextCodepoint(font, cp, pen, fontSize, tint);
            }
            pen.X += Advance(cp, fontSize);
        }
    }
}

/// <summary>The code points every face is rasterised with.</summary>
internal static class GlyphSet
{
    public static int[] Codepoints()
    {
        var list = new List<int>(600);
        AddRange(list, 0x20, 0x7E);       // Basic Latin
        AddRange(list, 0xA0, 0x17F);      // Latin-1 Supplement, Latin Extended-A
        AddRange(list, 0x400, 0x4FF);     // Cyrillic
        AddRange(list, 0x2010, 0x2027);   // dashes, quotes, bullets, ellipsis
        AddRange(list, 0x2030, 0x203A);   // per mille, primes, guillemets
        AddRange(list, 0x2190, 0x2193);   // arrows
        list.AddRange([0x20AC, 0x20BD, 0x2116, 0x2122, 0x221E, 0x2212, 0x25B2, 0x25BC, 0x2605, 0x2713]);
        return list.ToArray();
    }

    /// <summary>
    /// The glyphs of the large faces (headings, logos): Basic Latin, the Russian alphabet and common punctuation.
    /// A large atlas of every glyph would take tens of megabytes for a few big words.
    /// </summary>
    public static int[] LargeCodepoints()
    {
        var list = new List<int>(200);
        AddRange(list, 0x20, 0x7E);       // Basic Latin
        AddRange(list, 0x410, 0x44F);     // А..я
        list.AddRange([0x401, 0x451, 0xAB, 0xBB, 0x2013, 0x2014, 0x2026, 0x20AC, 0x20BD, 0x2116]);
        return list.ToArray();
    }

    public static bool IsZeroWidth(int codepoint) =>
        codepoint is '\n' or '\r' or 0x200B or 0x200C or 0x200D or 0xAD or 0xFEFF;

    private static void AddRange(List<int> list, int first, int last)
    {
        for (var c = first; c <= last; c++) list.Add(c);
    }
}
