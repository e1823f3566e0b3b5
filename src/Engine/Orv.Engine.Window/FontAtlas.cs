using Raylib_cs;

namespace Orv.Engine.Window;

/// <summary>
/// Builds a face's glyph atlas as a one-channel coverage texture, packed in shelves of glyphs of like height. The
/// window library's own atlas is two-channel, square or half-square to a power of two and gives every row the nominal
/// height plus eight pixels; this one takes about a quarter of its memory (the GL driver keeps every atlas for the
/// whole run, in system memory under a software renderer).
/// </summary>
internal static unsafe class FontAtlas
{
    /// <summary>Clear pixels around each glyph: the text draw samples the glyph's box grown by this much.</summary>
    public const int Padding = 2;

    private const int MaxWidth = 4096;

    /// <summary>
    /// Where each box of <paramref name="sizes"/> goes, each with <see cref="Padding"/> clear pixels on every side:
    /// the tallest first, in rows left to right. The width is about the square root of the padded area (a multiple of
    /// 4, at least the widest padded box); the height is what the rows take.
    /// </summary>
    public static (int Width, int Height, (int X, int Y)[] At) Pack(ReadOnlySpan<(int Width, int Height)> sizes)
    {
        var order = new int[sizes.Length];
        var widths = new int[sizes.Length];
        var heights = new int[sizes.Length];
        long area = 0;
        var widest = 1;
        for (var i = 0; i < sizes.Length; i++)
        {
            order[i] = i;
            (widths[i], heights[i]) = (Math.Max(0, sizes[i].Width), Math.Max(0, sizes[i].Height));
            area += (long)(widths[i] + 2 * Padding) * (heights[i] + 2 * Padding);
            widest = Math.Max(widest, widths[i] + 2 * Padding);
        }
        Array.Sort(order, (a, b) => heights[b] != heights[a] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));

        var width = (int)Math.Ceiling(Math.Sqrt(area) * 1.05);
        width = Math.Clamp((Math.Max(width, widest) + 3) / 4 * 4, 4, Math.Max(MaxWidth, widest));
        var at = new (int X, int Y)[sizes.Length];
        int x = 0, y = 0, row = 0;
        foreach (var i in order)
        {
            var (w, h) = (widths[i] + 2 * Padding, heights[i] + 2 * Padding);
            if (x + w > width)
            {
                y += row;
                x = 0;
                row = 0;
            }
            at[i] = (x + Padding, y + Padding);
            x += w;
            row = Math.Max(row, h);
        }
        return (width, Math.Max(1, y + row), at);
    }

    /// <summary>
    /// Rasterises <paramref name="codepoints"/> of the font file at <paramref name="path"/> at <paramref name="pixels"/>
    /// and uploads the atlas; the glyphs' own images are freed. A font whose texture could not be made has no glyphs
    /// and texture id 0 (the caller refuses it).
    /// </summary>
    public static Font Load(string path, int pixels, int[] codepoints)
    {
        var size = 0;
        var file = Raylib.LoadFileData(path, ref size);
        if (file == null || size <= 0) return default;
        GlyphInfo* glyphs;
        try
        {
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(file, size, pixels, cps, codepoints.Length, FontType.Default);
        }
        finally
        {
            Raylib.UnloadFileData(file);
        }
        if (glyphs == null) return default;

        var count = codepoints.Length;
        var sizes = new (int, int)[count];
        for (var i = 0; i < count; i++)
        {
            ref var image = ref glyphs[i].Image;
            sizes[i] = image.Data == null ? (0, 0) : (image.Width, image.Height);
        }
        var (width, height, at) = Pack(sizes);
        var atlas = (byte*)Raylib.MemAlloc((uint)(width * height));
        new Span<byte>(atlas, width * height).Clear();
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            ref var glyph = ref glyphs[i];
            var (w, h) = sizes[i];
            var (gx, gy) = at[i];
            var source = (byte*)glyph.Image.Data;
            for (var row = 0; row < h; row++)
                new ReadOnlySpan<byte>(source + row * w, w).CopyTo(new Span<byte>(atlas + (gy + row) * width + gx, w));
            recs[i] = new Rectangle(gx, gy, w, h);
            if (glyph.Image.Data != null) Raylib.UnloadImage(glyph.Image);
            glyph.Image = default;
        }

        var texture = Raylib.LoadTextureFromImage(new Image
        {
            Data = atlas, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale,
        });
        Raylib.MemFree(atlas);
        // One channel reads as grey on opaque; text wants white with the coverage as alpha, as the two-channel atlas gave.
        if (texture.Id != 0 && !Gl.SwizzleCoverageToAlpha(texture.Id))
        {
            Raylib.UnloadTexture(texture);
            texture = default;
        }
        return new Font
        {
            BaseSize = pixels, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs,
        };
    }
}
