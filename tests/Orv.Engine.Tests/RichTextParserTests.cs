/*
 * Tests how RichTextParser turns markup into plain text plus a format for each character, and how
 * TextStyleSheet loads and finds the named styles it expands. Most tests go through Parse, which
 * gives each call a fresh sheet and parser, then read Text or ask FormatAt for the format at an
 * index into the plain text, not into the markup. Others keep one parser and document across calls
 * to show that nothing is left over from the text before. The last two feed in broken and random
 * markup, which must parse without an exception.
 */
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;

namespace Orv.Engine.Tests;

public class RichTextParserTests
{
    /// <summary>
    /// The format that untagged text gets. Relative sizes are worked out from its 20, and closed
    /// tags return to it.
    /// </summary>
    private static readonly RichTextBase Base = new("NotoSans", 20, Color.White);

    /// <summary>
    /// A line holds a name, an opening and a closing part, separated by bars. The line starting
    /// with # is passed over without being counted, so only the line without separators makes up
    /// the one skipped.
    /// </summary>
    private static TextStyleSheet Sheet()
    {
        var sheet = new TextStyleSheet();
        sheet.Load("""
            # name | opening | closing
            Style 1 Oswald | <font=Oswald><size=40><color=#FFCC00> | </color></size></font>
            Style 15 NotoSans | <font=NotoSans><b> | </b></font>
            Style 17 Oswald | <font=Oswald><uppercase> | </uppercase></font>
            broken line without separators
            """, out var skipped);
        Assert.Equal(1, skipped);
        return sheet;
    }

    private static RichTextDocument Parse(string s) => new RichTextParser(Sheet()).Parse(s, Base);

    /// <summary>
    /// A tag the parser knows is removed even when it closes nothing or names no style. What it
    /// cannot read stays as text: unknown names, missing brackets and bad values. A bad colour thus
    /// leaves its opening tag in the text while its closing tag is still removed.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold</b> text", "bold text")]
    [InlineData("a<br>b", "a\nb")]
    [InlineData("a\\nb", "a\nb")]
    [InlineData("<uppercase>shout</uppercase>ed", "SHOUTed")]
    [InlineData("x<unknown>y", "x<unknown>y")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("open <b", "open <b")]
    [InlineData("</b>stray</color>", "stray")]
    [InlineData("<noparse><b>raw</b></noparse>", "<b>raw</b>")]
    [InlineData("<color=#zzzzzz>bad</color>", "<color=#zzzzzz>bad")]
    [InlineData("<style=Style 17 Oswald>loud</style>", "LOUD")]
    [InlineData("<style=\"Style 1 Oswald\">a</style>", "a")]
    [InlineData("<style=>empty</style>", "empty")]
    [InlineData("<style=No Such Style>plain</style>", "plain")]
    [InlineData("zero\u200Bwidth", "zero\u200Bwidth")]
    public void Tags_are_removed_and_the_rest_stays(string markup, string text) =>
        Assert.Equal(text, Parse(markup).Text);

    // A label whose figures change every frame lays out a new text each time: a text without markup is its own plain
    // text, not a copy; one with markup, escapes or case changes gets its plain characters.
    [Theory]
    [InlineData("12.34", true)]
    [InlineData("open <b", true)]
    [InlineData("a < b > c", true)]
    [InlineData("<b>12</b>", false)]
    [InlineData("a\\nb", false)]
    [InlineData("<uppercase>abc</uppercase>", false)]
    public void A_text_without_markup_is_kept_as_its_own_plain_text(string markup, bool same)
    {
        var parser = new RichTextParser(Sheet());
        var doc = new RichTextDocument();
        // Fills the document first, so the next parse has to replace both its text and any buffer
        // behind it.
        parser.Parse("<b>before</b>", Base, doc);
        Assert.Equal("before", doc.Text);
        parser.Parse(markup, Base, doc);
        // Reference equality shows that no copy was made. A bracket that opens no tag does not
        // count as markup, so those texts are kept as they are too.
        Assert.Equal(same, ReferenceEquals(markup, doc.Text));
        Assert.Equal(same ? markup : Parse(markup).Text, doc.Text);
    }

    [Fact]
    public void Colours_alpha_and_short_hex_stack_and_unwind()
    {
        // The plain text is r, g, r, 2, w, a at indices 0 to 5. The short form with only a hash
        // opens a colour like the long one, so the first closing tag ends green and returns to
        // red.
        var d = Parse("<color=#FF0000>r<#00FF0080>g</color>r2</color>w<alpha=#40>a</alpha>");
        Assert.Equal("rgr2wa", d.Text);
        Assert.Equal(Color.Red, d.FormatAt(0).Color);
        // The last pair of digits is alpha: hex 80 is 128.
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), d.FormatAt(1).Color);
        Assert.Equal(Color.Red, d.FormatAt(2).Color);
        Assert.Equal(Color.White, d.FormatAt(4).Color);
        Assert.Equal(64 / 255f, d.FormatAt(5).Color.A, 4);
    }

    /// <summary>
    /// All relative forms start from the base size of 20. The last row shows it: 50% inside size 30
    /// gives 10, not 15.
    /// </summary>
    [Theory]
    [InlineData("<size=30>x", 30f)]
    [InlineData("<size=150%>x", 30f)]
    [InlineData("<size=+5>x", 25f)]
    [InlineData("<size=-5>x", 15f)]
    [InlineData("<size=2em>x", 40f)]
    [InlineData("<size=30><size=50%>x", 10f)]
    public void Sizes_absolute_relative_and_percent(string markup, float size) =>
        Assert.Equal(size, Parse(markup).FormatAt(0).Size, 4);

    [Fact]
    public void Size_closing_returns_to_the_previous_size()
    {
        var d = Parse("<size=30>a<size=40>b</size>c</size>d");
        Assert.Equal(new[] { 30f, 40f, 30f, 20f }, Enumerable.Range(0, 4).Select(i => d.FormatAt(i).Size));
    }

    [Fact]
    public void Styles_expand_from_the_sheet_and_nest_with_other_tags()
    {
        var d = Parse("<style=Style 1 Oswald>Big <b>bold</b></style> tail");
        var big = d.FormatAt(0);
        Assert.Equal(("Oswald", 40f), (big.Font, big.Size));
        Assert.Equal(Color.FromBytes(255, 204, 0), big.Color);
        // Index 4 is the b of the inner word, after the three letters and the space before it.
        Assert.Equal(UiFontStyle.Bold, d.FormatAt(4).Style);
        // The last character has to be back at the base in every respect, since the style's
        // closing part undoes font, size and colour together.
        var tail = d.FormatAt(d.Length - 1);
        Assert.Equal(("NotoSans", 20f, Color.White, UiFontStyle.Normal), (tail.Font, tail.Size, tail.Color, tail.Style));
    }

    [Fact]
    public void Loading_a_style_table_names_the_source_and_line_of_each_problem()
    {
        var sheet = new TextStyleSheet();
        var read = sheet.Load("A | <b> | </b>\nbroken\n | <i> | </i>\na | <u> | </u>", "ui_styles.txt", out IReadOnlyList<string> problems);
        Assert.Equal(2, read);
        Assert.Equal(3, problems.Count);
        Assert.StartsWith("ui_styles.txt line 2:", problems[0]);
        Assert.StartsWith("ui_styles.txt line 3:", problems[1]);
        Assert.Contains("defined again", problems[2]);
        Assert.True(sheet.TryGet("A", out var a));
        Assert.Equal("<u>", a.Opening);
    }

    [Fact]
    public void Style_lookup_by_name_is_case_insensitive_and_by_hash_is_stable()
    {
        var sheet = Sheet();
        Assert.True(sheet.TryGet("style 15 notosans", out var s));
        Assert.True(sheet.TryGet(s.HashCode, out var again));
        Assert.Same(s, again);
        // The hash ignores case as the name lookup does, so a hash taken from any spelling finds
        // the same style.
        Assert.Equal(TextStyleSheet.HashName("STYLE 15 NOTOSANS"), s.HashCode);
    }

    [Fact]
    public void Inline_sprites_are_one_character_each_with_their_asset_and_index()
    {
        // DefaultSpriteAsset supplies the asset when a tag gives only a number, as the second
        // sprite does. No style sheet is needed for sprites.
        var p = new RichTextParser { DefaultSpriteAsset = "icons" };
        var d = p.Parse("Cost: <sprite=\"coins\" index=3> 50 <sprite=2><sprite name=\"gem\">", Base);
        // Each sprite stands in the text as one placeholder character, which puts the three at
        // indices 6, 11 and 12.
        Assert.Equal("Cost: \uFFFC 50 \uFFFC\uFFFC", d.Text);
        var coin = d.FormatAt(6);
        Assert.Equal(("coins", 3), (coin.SpriteAsset, coin.SpriteIndex));
        Assert.Equal(("icons", 2), (d.FormatAt(11).SpriteAsset, d.FormatAt(11).SpriteIndex));
        Assert.Equal("gem", d.FormatAt(12).SpriteName);
        Assert.False(d.FormatAt(0).IsSprite);
    }

    [Fact]
    public void Visible_count_skips_line_breaks_and_zero_width_spaces_but_counts_sprites()
    {
        var d = new RichTextParser().Parse("<b>ab</b>\nc\u200Bd<sprite=\"x\" index=0>", Base);
        // The letters a, b, c and d and the sprite make five.
        Assert.Equal(5, d.VisibleCharacterCount);
    }

    [Fact]
    public void Hostile_input_parses_without_throwing()
    {
        var p = new RichTextParser(Sheet());
        // Six thousand tags are opened and none closed, so nesting depth must not exhaust the
        // stack or leave tag text behind.
        var deep = string.Concat(Enumerable.Repeat("<b><color=#123456><size=10%>", 2000)) + "x";
        Assert.Equal("x", p.Parse(deep, Base).Text);
        // The style opens itself before adding its letter. Expansion stops after eight levels,
        // each adding one a, and the tag beyond the limit disappears without text.
        var loop = new TextStyleSheet().Add("A", "<style=A>a", "</style>");
        Assert.Equal(new string('a', 8), new RichTextParser(loop).Parse("<style=A></style>", Base).Text);
        // Only the absence of an exception is checked here. The list includes empty and unfinished
        // tags, a negative index and a size too large for a float.
        foreach (var s in new[] { "<", ">", "<>", "</>", "<=>", "<size=>", "<size=abc>", "<sprite>", "<sprite index=-1>", "<#>", "<alpha=#1>", "<size=1e40>", "<color=\"unterminated>" })
            _ = p.Parse(s, Base);
    }

    [Fact]
    public void Random_markup_always_parses_and_lays_out()
    {
        string[] pieces = ["<b>", "</b>", "<color=#FF00FF>", "</color>", "<#abc>", "<size=50%>", "</size>", "<style=Style 1 Oswald>",
            "</style>", "<sprite=1>", "<sprite=\"a\" index=2>", "<uppercase>", "</uppercase>", "<br>", "\n", "\u200B", " ", "word",
            "<", ">", "=", "\"", "<noparse>", "</noparse>", "<alpha=#80>", "</alpha>", "\\n", "\uFFFC"];
        // A fixed seed makes each run build the same 500 texts, so a failure can be repeated.
        var rng = new Random(1234);
        var parser = new RichTextParser(Sheet());
        // The document and the layout are reused in every round, so leftovers from a longer text
        // would show up in a shorter one.
        var doc = new RichTextDocument();
        var layout = new TextLayout();
        var m = new FixedAdvanceTextMeasurer();
        for (var round = 0; round < 500; round++)
        {
            var sb = new System.Text.StringBuilder();
            var count = rng.Next(1, 30);
            for (var k = 0; k < count; k++) sb.Append(pieces[rng.Next(pieces.Length)]);
            parser.Parse(sb.ToString(), Base, doc);
            // The upper bounds are exclusive, so width runs from 0 to 299 and height from 0 to 99.
            // Boxes without any room are part of the test.
            layout.Layout(doc, m, rng.Next(0, 300), rng.Next(0, 100), wrap: true, TextAlignment.Center, TextOverflow.Truncate);
            Assert.InRange(doc.VisibleCharacterCount, 0, doc.Length);
            // Even a text with no characters left must give one line.
            Assert.True(layout.LineCount >= 1);
        }
    }
}
