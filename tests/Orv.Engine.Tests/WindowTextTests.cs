/*
 * Covers text measurement and what it rests on: reading font metrics from raw bytes, finding a
 * font file, splitting glyphs between two atlases, scaling advances and choosing atlas sizes, plus
 * the display check on Linux. FakeFont builds a font of just two tables, faces get their advances
 * from a dictionary, and file lookups are passed in as functions, so no installed font or open
 * window is needed. Some metrics tests patch FakeFont's bytes in place and so depend on its
 * layout.
 */
using System.Buffers.Binary;
using Orv.Engine.Window;

namespace Orv.Engine.Tests;

public class WindowTextTests
{
    [Fact]
    public void Metrics_are_read_from_head_and_hhea_tables()
    {
        var font = FakeFont(unitsPerEm: 2048, ascender: 1901, descender: -483, lineGap: 0);
        var m = TrueTypeMetrics.Parse(font);
        Assert.Equal(new TrueTypeMetrics(2048, 1901, -483, 0), m);
        // Ascender minus descender is 1901 + 483 = 2384, and the factor is a share of that height,
        // not of the 2048 units per em.
        Assert.Equal(1901f / 2384f, m.AscentFactor, 5);
        Assert.Equal(1f, m.LineHeightFactor, 5);

        var gap = TrueTypeMetrics.Parse(FakeFont(1000, 800, -200, 100));
        // The gap counts on top of that height: (800 + 200 + 100) / 1000 = 1.1.
        Assert.Equal(1.1f, gap.LineHeightFactor, 5);
    }

    [Fact]
    public void Metrics_of_a_font_collection_come_from_its_first_font()
    {
        var inner = FakeFont(1000, 750, -250, 0);
        var ttc = new byte[16 + inner.Length];
        BinaryPrimitives.WriteUInt32BigEndian(ttc, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), 16);
        // Table offsets inside the inner font are relative to the file, so shift them.
        inner.CopyTo(ttc, 16);
        for (var i = 0; i < 2; i++)
        {
            // 16 for the collection header, 12 for the font's own, 16 per earlier record and 8 to
            // reach the offset field: positions 36 and 52. Their values move from 44 and 98 to 60
            // and 114.
            var record = 16 + 12 + 16 * i + 8;
            BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(record), BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(record)) + 16);
        }
        Assert.Equal(750, TrueTypeMetrics.Parse(ttc).Ascender);
    }

    public static TheoryData<string, byte[]> BrokenFonts()
    {
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not a font", "GIF89a this is not a font at all"u8.ToArray() },
        };
        // The header and two records need 12 + 32 = 44 bytes, so 40 cut the second record short.
        var truncated = FakeFont(1000, 800, -200, 0)[..40];
        data.Add("truncated directory", truncated);
        var outOfRange = FakeFont(1000, 800, -200, 0);
        // Overwrites the first record's offset. Adding the table's length of 54 to this value
        // would pass int.MaxValue, so the case also covers a range check done in 32 bits.
        BinaryPrimitives.WriteUInt32BigEndian(outOfRange.AsSpan(12 + 8), 0x7FFFFFF0);
        data.Add("table offset out of range", outOfRange);
        data.Add("zero units per em", FakeFont(0, 800, -200, 0));
        // Ascender minus descender is -100 here, which cannot serve as a height to divide by.
        data.Add("ascender below descender", FakeFont(1000, -300, -200, 0));
        var ttc = new byte[16];
        BinaryPrimitives.WriteUInt32BigEndian(ttc, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), 9999);
        data.Add("collection offset out of range", ttc);
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void Broken_font_data_is_rejected_cleanly(string what, byte[] font)
    {
        _ = what;
        // Assert.Throws wants exactly this type, so an index or overflow exception from the parser
        // would fail the case.
        Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Parse(font));
    }

    [Fact]
    public void Locator_takes_the_first_existing_candidate()
    {
        var found = FontLocator.Locate(fileExists: p => p.EndsWith("b.ttf"), candidates: ["/x/a.ttf", "/x/b.ttf", "/y/b.ttf"]);
        Assert.Equal("/x/b.ttf", found);
    }

    [Fact]
    public void Missing_default_font_fails_naming_the_font_the_places_and_the_fix()
    {
        var error = Assert.Throws<FontNotFoundException>(() => FontLocator.Locate(fileExists: _ => false));
        Assert.Contains("DejaVu Sans", error.Message);
        Assert.Contains(FontLocator.DefaultCandidates[0], error.Message);
        Assert.Contains("fonts-dejavu-core", error.Message);
    }

    [Fact]
    public void Explicit_font_path_is_the_only_candidate()
    {
        // The default font exists in this lookup, yet the call fails: a given path has no
        // fallback.
        var error = Assert.Throws<FontNotFoundException>(() =>
            FontLocator.Locate("/fonts/Mine.ttf", fileExists: p => p == FontLocator.DefaultCandidates[0]));
        Assert.Contains("Mine.ttf", error.Message);
        Assert.Equal("/fonts/Mine.ttf", FontLocator.Locate("/fonts/Mine.ttf", fileExists: p => p == "/fonts/Mine.ttf"));
    }

    [Fact]
    public void Bold_face_is_looked_for_beside_the_regular_one()
    {
        Assert.Equal("/f/DejaVuSans-Bold.ttf", FontLocator.BoldBeside("/f/DejaVuSans.ttf", p => p == "/f/DejaVuSans-Bold.ttf"));
        Assert.Null(FontLocator.BoldBeside("/f/DejaVuSans.ttf", _ => false));
    }

    [Fact]
    public void Glyph_set_covers_english_and_russian_text_once()
    {
        var set = GlyphSet.Codepoints();
        Assert.Equal(set.Length, set.Distinct().Count());
        foreach (var c in "Hello, world! Привет, мир! Ёлка ёж — «ёлочка» №5 €10 ₽100 …")
            Assert.Contains((int)c, set);
        Assert.True(GlyphSet.IsZeroWidth('\n'));
        Assert.True(GlyphSet.IsZeroWidth(0x200B));
        Assert.False(GlyphSet.IsZeroWidth(' '));
    }

    [Fact]
    public void A_size_keeps_its_common_glyphs_in_one_atlas_and_the_rest_in_a_second()
    {
        var common = new HashSet<int>(GlyphSet.Common);
        Assert.DoesNotContain(GlyphSet.Extended, common.Contains);
        // Sorted and compared in full, so a glyph missing from both halves or held twice would
        // show.
        Assert.Equal(GlyphSet.Codepoints().Order(), GlyphSet.Common.Concat(GlyphSet.Extended).Order());
        foreach (var c in "Hello, world! Café — «naïve» €10 № ™ ✓ … NEXT ▶ ◀ BACK") Assert.Contains((int)c, GlyphSet.Common);
        foreach (var c in "ПриветЁлкаёжŁźő") Assert.Contains((int)c, GlyphSet.Extended);
        // A large face draws headings in English from its first atlas and in Russian from its second.
        foreach (var c in "SALE! -50% «Top» — …") Assert.Contains((int)c, GlyphSet.LargeCommon);
        foreach (var c in "АБВЁабвё") Assert.Contains((int)c, GlyphSet.LargeExtended);
    }

    [Theory]
    [InlineData('\u00A0')]
    [InlineData('\u202F')]
    public void A_no_break_space_measures_as_a_space_even_where_the_atlas_gives_it_no_advance(char noBreak)
    {
        // The no-break space has an advance of 0 in the table, yet the text measures 11 + 6 + 11 =
        // 28, with the 6 taken from the space.
        var face = new FontFace(default, new Dictionary<int, float> { [' '] = 6f, ['a'] = 11f, [noBreak] = 0f, ['?'] = 10f }, 20, false);

        Assert.Equal(face.Measure("a a", 20f), face.Measure("a" + noBreak + "a", 20f));
        Assert.Equal(28f, face.Measure("a" + noBreak + "a", 20f));
    }

    [Fact]
    public void A_second_atlas_is_made_only_for_a_glyph_it_draws_and_then_measures_like_the_first()
    {
        var made = 0;
        var extended = new FontFace(default, new Dictionary<int, float> { ['Ж'] = 15f }, 20, false);
        // The set says what the second atlas can draw without making it; the function runs only
        // when such a glyph is asked for.
        var face = new FontFace(default, new Dictionary<int, float> { ['A'] = 12f, ['?'] = 10f }, 20, false,
            new FaceFallback(new HashSet<int> { 'Ж' }, () => { made++; return extended; }));

        // Advances are held for size 20 and scale with the requested size: 12 * 40 / 20 = 24.
        Assert.Equal(24f, face.Advance('A', 40f));
        Assert.Equal(20f, face.Advance('\u263A', 40f)); // drawn by no atlas: '?'s advance, nothing made
        Assert.Null(face.Resolve('\u263A'));
        Assert.Equal(0, made);

        Assert.Equal(30f, face.Measure("Ж", 40f));
        Assert.Same(extended, face.Resolve('Ж'));
        Assert.Equal(1, made);
    }

    /// <summary>
    /// A run laid out at the text's own size (a small atlas's whole-pixel advances, here rounded down) and drawn at
    /// twice that size on a large screen (a larger atlas's, relatively wider): drawn as the large atlas measures it,
    /// the word runs into the space before the next run; spread over its laid-out width, the space stays.
    /// </summary>
    [Theory]
    [InlineData("deals ")]
    [InlineData("наносит ")]
    public void A_run_drawn_larger_than_it_was_laid_out_keeps_its_trailing_space_before_the_next_run(string run)
    {
        var small = new Dictionary<int, float>();
        var large = new Dictionary<int, float>();
        foreach (var c in run)
        {
            // True advances of 0.56 em (letters) and 0.25 em (the space), whole pixels as the atlases hold them.
            var em = c == ' ' ? 0.25f : 0.56f;
            // For "deals " this gives 11 per letter and 5 for the space at size 21, against 24 and
            // 10 at size 42.
            small[c] = MathF.Floor(em * 21f);
            large[c] = MathF.Round(em * 42f);
        }
        var layoutFace = new FontFace(default, small, 21, false);
        var drawFace = new FontFace(default, large, 42, false);
        const float scale = 2f;
        // 60 * 2 = 120 for "deals ", exactly the width of its five letters in the larger face, so
        // no space is left.
        var laidOutWidth = layoutFace.Measure(run, 21f) * scale;
        var word = run.TrimEnd();
        var space = drawFace.Measure(" ", 42f);

        // Unscaled, the word's last letter ends less than half a space before the next run.
        Assert.True(laidOutWidth - drawFace.Measure(word, 42f) < space * 0.5f);

        // For "deals " this is 120 / 130 = 0.923, which shrinks the word to about 110.8 and leaves
        // 9.2 of the space's 10.
        var advanceScale = drawFace.AdvanceScale(run, 42f, laidOutWidth);
        Assert.Equal(laidOutWidth, drawFace.Measure(run, 42f) * advanceScale, 3);
        Assert.True(laidOutWidth - drawFace.Measure(word, 42f) * advanceScale > space * 0.8f);

        // Drawn at the size it was laid out at, a run is drawn as it measures.
        Assert.Equal(1f, layoutFace.AdvanceScale(run, 21f, layoutFace.Measure(run, 21f)), 5);
        // A laid-out width of zero gives 1, not 0.
        Assert.Equal(1f, layoutFace.AdvanceScale("   ", 21f, 0f));
    }

    /// <summary>A minimal sfnt with just the head and hhea tables.</summary>
    private static byte[] FakeFont(int unitsPerEm, short ascender, short descender, short lineGap)
    {
        // Two table records follow the 12-byte header, so the tables start at 44: 54 bytes of
        // head, then 36 of hhea, 134 in all.
        const int dir = 12 + 2 * 16;
        var data = new byte[dir + 54 + 36];
        BinaryPrimitives.WriteUInt32BigEndian(data, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(4), 2);
        WriteRecord(0, 0x68656164, dir, 54);
        WriteRecord(1, 0x68686561, dir + 54, 36);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(dir + 18), (ushort)unitsPerEm);
        BinaryPrimitives.WriteInt16BigEndian(data.AsSpan(dir + 54 + 4), ascender);
        BinaryPrimitives.WriteInt16BigEndian(data.AsSpan(dir + 54 + 6), descender);
        BinaryPrimitives.WriteInt16BigEndian(data.AsSpan(dir + 54 + 8), lineGap);
        return data;

        // A record is tag, checksum, offset and length, four bytes each; the checksum stays zero,
        // and the offset counts from the start of the data.
        void WriteRecord(int i, uint tag, int offset, int length)
        {
            var r = data.AsSpan(12 + 16 * i);
            BinaryPrimitives.WriteUInt32BigEndian(r, tag);
            BinaryPrimitives.WriteUInt32BigEndian(r[8..], (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(r[12..], (uint)length);
        }
    }
}

public class WindowDisplayCheckTests
{
    /// <summary>
    /// The lookup finds no file, so a local display number must lead to a missing socket; the
    /// screen part of ":7.0" is dropped, giving X7 again.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":7", "X7 is missing")]
    [InlineData(":7.0", "X7 is missing")]
    public void Missing_displays_are_reported_before_raylib_is_asked(string? display, string message)
    {
        var problem = DisplayCheck.Problem(isLinux: true, _ => display, _ => false);
        Assert.Contains(message, problem);
    }

    /// <summary>
    /// The lookup knows only X0. ":weird" has no display number and so no socket to look for, and
    /// it is let through instead of reported.
    /// </summary>
    [Theory]
    [InlineData(":0")]
    [InlineData("otherhost:0")]
    [InlineData(":weird")]
    public void Displays_that_exist_or_cannot_be_checked_pass(string display) =>
        Assert.Null(DisplayCheck.Problem(isLinux: true, _ => display, p => p == "/tmp/.X11-unix/X0"));

    [Fact]
    public void Other_systems_are_not_checked() => Assert.Null(DisplayCheck.Problem(isLinux: false, _ => null, _ => false));
}

public class WindowFontSizeTests
{
    /// <summary>
    /// Above 32 the results skip values: 33 goes up to 34, while 65 goes down to 64 and 69 up to
    /// 72. Sizes outside the range are clamped, and NaN gets 16.
    /// </summary>
    [Theory]
    [InlineData(12f, 12)]
    [InlineData(12.4f, 12)]
    [InlineData(32.4f, 32)]
    [InlineData(33f, 34)]
    [InlineData(47f, 48)]
    [InlineData(65f, 64)]
    [InlineData(69f, 72)]
    [InlineData(500f, FontLibrary.MaxPixelSize)]
    [InlineData(0.5f, FontLibrary.MinPixelSize)]
    [InlineData(float.NaN, 16)]
    public void Atlas_sizes_are_exact_for_small_text_and_stepped_for_large(float requested, int atlas) =>
        Assert.Equal(atlas, FontLibrary.PixelSize(requested));

    [Fact]
    public void Animating_a_size_builds_few_atlases()
    {
        var sizes = new HashSet<int>();
        // These 769 requests in quarter steps must fall on fewer than 60 atlas sizes.
        for (var s = 8f; s <= 200f; s += 0.25f) sizes.Add(FontLibrary.PixelSize(s));
        Assert.True(sizes.Count < 60, $"{sizes.Count} atlases");
    }
}
