using System.Numerics;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;

namespace Orv.Engine.Tests;

public class RichTextLabelTests
{
    /// <summary>
    /// A translator whose texts can be edited in place. Changing Texts does not change Version, so
    /// a test has to raise Version itself to announce a new language. The generic Dictionary used
    /// inside is a different type, told apart by its type arguments.
    /// </summary>
    private sealed class Dictionary : ITextTranslator
    {
        public int Version { get; set; }
        public Dictionary<string, string> Texts { get; } = new();
        /// <summary>
        /// A missing key comes back as its own text instead of failing.
        /// </summary>
        public string Translate(string key) => Texts.TryGetValue(key, out var t) ? t : key;
        public string TranslateFormat(string key, params object?[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Translate(key), args);
    }

    /// <summary>
    /// The default box of 200 px holds exactly 20 characters at size 20, which is the figure behind
    /// most of the wrapping and shrinking cases.
    /// </summary>
    private static Label NewLabel(UiFixture f, string text, float width = 200, float height = 100, float size = 20)
    {
        var label = f.Rect("label", f.Canvas, Vector2.Zero, new Vector2(width, height)).SceneObject.AddComponent<Label>();
        label.FontSize = size;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Collects the text commands of the last painted frame in draw order, so f.Frame() has to come
    /// first. A command holds the position and colour and points by index to the run with the
    /// characters and style. Sprites and other kinds are skipped.
    /// </summary>
    private static List<(string Text, float X, float Y, Color Color, UiFontStyle Style)> Runs(UiFixture f)
    {
        var list = f.Ui.DrawList;
        var r = new List<(string, float, float, Color, UiFontStyle)>();
        foreach (var c in list.Commands)
        {
            if (c.Kind != UiDrawKind.Text) continue;
            var run = list.TextRuns[c.TextRun];
            r.Add((run.Chars.ToString(), c.Rect.X, c.Rect.Y, c.Color, run.Style));
        }
        return r;
    }

    /// <summary>
    /// Four words of four letters with their spaces take 19 characters, so the fifth moves down. A
    /// zero-width space allows a break but takes no room: five such words fill the 200 px exactly
    /// and the sixth wraps.
    /// </summary>
    [Theory]
    [InlineData("short", 1)]
    [InlineData("aaaa bbbb cccc dddd eeee", 2)]
    [InlineData("one\ntwo\nthree", 3)]
    [InlineData("one-two-three-four-five-six", 1)] // no break after a hyphen: the word shrinks to fit
    [InlineData("aaaa\u200Bbbbb\u200Bcccc\u200Bdddd\u200Beeee\u200Bffff", 2)]
    public void Words_wrap_at_the_box_width(string text, int lines)
    {
        using var f = new UiFixture();
        var label = NewLabel(f, text);
        Assert.Equal(lines, label.Layout.LineCount);
    }

    /// <summary>
    /// In the first row the short word would still fit within the 20 characters of line one, so
    /// only the rule against leaving it at the end sends it down.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbbbbbbbbbb в cccc", "в cccc")]          // a one-letter word goes down with the word after it
    [InlineData("aaaa bbbbbbbbbbb на cccc", "на cccc")]         // so does a two-letter one
    [InlineData("aaaa bbbbbbbbbb над cccc", "cccc")]           // a longer word may end a line
    [InlineData("aaaa bbbbbbbbbbbb 12 cccc", "cccc")]           // a number is not a word that leans on the next
    [InlineData("в abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwxyz")] // where there is no other break, it ends the line
    public void A_short_word_never_ends_a_wrapped_line(string text, string secondLine)
    {
        using var f = new UiFixture();
        var label = NewLabel(f, text);
        var line = label.Layout.Lines[1];
        // The range taken from the line leaves out the space at which the text was broken.
        Assert.Equal(secondLine, label.PlainText[line.Start..line.End]);
    }

    [Fact]
    public void All_caps_draws_capitals_and_keeps_the_text()
    {
        using var f = new UiFixture();
        var label = NewLabel(f, "Забрать всё");
        label.AllCaps = true;
        // Capitals appear in PlainText, the form that is laid out, while Text keeps what was
        // assigned. Switching AllCaps off can therefore bring the lower case back.
        Assert.Equal("ЗАБРАТЬ ВСЁ", label.PlainText);
        Assert.Equal("Забрать всё", label.Text);
    }

    /// <summary>
    /// At size s a character is s / 2 wide. The 26 letters fit 200 px up to size 15.4 and the 31
    /// characters of the unwrapped caption up to 12.9. The 62 characters would need about 6.5, but
    /// shrinking stops at 10, half of 20, and the text stays too wide.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopqrstuvwxyz", true, 15f)]        // one word wider than the box: whole, shrunk to 200 px
    [InlineData("aaaa abcdefghijklmnopqrstuvwxyz", true, 15f)]   // the long word moves to its own line whole
    [InlineData("a very long caption on one line", false, 12.5f)] // an unwrapped line shrinks to the box width
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789abcdefghijklmnopqrstuvwxyz", true, 10f)] // never below half its size
    [InlineData("short", true, 20f)]
    public void A_text_wider_than_its_box_shrinks_and_never_breaks_inside_a_word(string text, bool wrap, float used)
    {
        using var f = new UiFixture();
        var label = NewLabel(f, text);
        label.WordWrap = wrap;
        // A precision of 0 compares the sizes as whole numbers.
        Assert.Equal(used, label.FontSizeUsed, 0);
        var layout = label.Layout;
        foreach (var line in layout.Lines)
        {
            Assert.True(line.Start == 0 || label.PlainText[line.Start - 1] == ' ', $"a line starts inside a word at {line.Start}");
        }
        // Its room asked of a fitter is that of its own size.
        Assert.Equal(text.Length * 10f, label.GetPreferredSize().X, 0);
    }

    [Fact]
    public void A_shrunk_text_grows_back_when_its_box_widens()
    {
        using var f = new UiFixture();
        var label = NewLabel(f, "abcdefghijklmnopqrstuvwxyz");
        Assert.True(label.FontSizeUsed < 20f);
        // At 400 px the 26 letters need only 260 px. No frame runs before the next read, so the
        // resize alone must make the label lay out again.
        label.RectTransform.SizeDelta = new Vector2(400, 100);
        Assert.Equal(20f, label.FontSizeUsed, 0);
        Assert.Equal(1, label.Layout.LineCount);
    }

    [Fact]
    public void Runs_split_by_look_and_carry_colour_style_and_position()
    {
        using var f = new UiFixture();
        var label = NewLabel(f, "ab<b>cd</b><color=#FF0000>ef</color>", width: 400);
        label.Color = Color.Blue;
        f.Frame();
        var runs = Runs(f);
        Assert.Equal(new[] { "ab", "cd", "ef" }, runs.Select(r => r.Text));
        Assert.Equal(UiFontStyle.Bold, runs[1].Style);
        Assert.Equal(Color.Blue, runs[0].Color);
        Assert.Equal(Color.Red, runs[2].Color); // a colour tag replaces the label colour
        // The box is 400 px wide and centred on 960, so its left edge is at 760 and the bold run
        // starts at 780.
        Assert.Equal(960 - 200 + 20f, runs[1].X, 3); // after two 10 px characters from the box's left
        Assert.Equal(540 - 50f, runs[0].Y, 3); // top of the box
    }

    [Fact]
    public void Alignment_centres_lines()
    {
        using var f = new UiFixture();
        var label = NewLabel(f, "abcd");
        // Center works on both axes: 40 px of text starts 20 px left of the middle, and a 24 px
        // line starts 12 px above it.
        label.Alignment = TextAlignment.Center;
        f.Frame();
        var run = Runs(f)[0];
        Assert.Equal(960 - 20f, run.X, 3);
        Assert.Equal(540 - 12f, run.Y, 3);
    }

    [Fact]
    public void Typewriter_limit_cuts_runs_and_counts_sprites()
    {
        using var f = new UiFixture();
        var label = NewLabel(f, "ab<b>cd</b><sprite=\"coin\" index=1>e", width: 400);
        // Four letters, the sprite and the last letter make six. Tags do not count.
        Assert.Equal(6, label.VisibleCharacterCount);
        label.MaxVisibleCharacters = 3;
        f.Frame();
        Assert.Equal(new[] { "ab", "c" }, Runs(f).Select(r => r.Text));
        // The fifth visible item is the sprite, so this limit shows it and still hides the final
        // letter.
        label.MaxVisibleCharacters = 5;
        f.Frame();
        var sprite = f.Ui.DrawList.Commands.ToArray().Single(c => c.Kind == UiDrawKind.Sprite);
        Assert.Equal(("coin", 1), (sprite.SpriteKey, sprite.SpriteIndex));
    }

    [Fact]
    public void Typewriter_tween_reveals_over_time_and_ends_showing_all()
    {
        using var f = new UiFixture();
        var label = NewLabel(f, "<b>hello</b> you", width: 400);
        label.Typewriter(charsPerSecond: 10);
        f.Host.Advance(TimeSpan.FromSeconds(0.5));
        // Half a second at 10 characters per second gives 5. The range allows for a frame step
        // that has not quite reached it.
        Assert.InRange(label.MaxVisibleCharacters, 4, 5);
        f.Host.Advance(TimeSpan.FromSeconds(1));
        // The limit of -1 means no limit. Ending there and not at the text's length lets a later,
        // longer text show in full.
        Assert.Equal(-1, label.MaxVisibleCharacters);
    }

    [Fact]
    public void Style_sheet_styles_apply_through_the_ui()
    {
        using var f = new UiFixture();
        f.Ui.Styles.Add("Style 4 NotoSans", "<font=NotoSans><color=#FF0000>", "</color></font>");
        var label = NewLabel(f, "<style=Style 4 NotoSans>x</style>y", width: 400);
        f.Frame();
        var runs = Runs(f);
        Assert.Equal(Color.Red, runs[0].Color);
        Assert.Equal("NotoSans", f.Ui.DrawList.TextRuns[0].Font);
    }

    [Fact]
    public void Localised_label_translates_with_format_values_and_follows_language_changes()
    {
        using var f = new UiFixture();
        var tr = new Dictionary();
        tr.Texts["UI_Level"] = "Level {0}";
        f.Ui.Translator = tr;
        var label = NewLabel(f, "");
        label.SetKey("UI_Level", 7);
        Assert.Equal("Level 7", label.Text);
        tr.Texts["UI_Level"] = "Stufe {0}";
        tr.Version++;
        // The new language is picked up during the frame, by the changed Version. The value 7
        // given to SetKey is kept and formatted into the new text.
        f.Frame();
        Assert.Equal("Stufe 7", label.PlainText);
        // Assigning Text drops the key, so the version change that follows must leave the plain
        // text alone.
        label.Text = "plain";
        tr.Version++;
        f.Frame();
        Assert.Equal("plain", label.PlainText);
    }

    [Fact]
    public void Without_translator_the_key_shows_and_bad_format_values_do_not_throw()
    {
        using var f = new UiFixture();
        var label = NewLabel(f, "");
        label.SetKey("Missing_{0}_{9}", 1);
        // The key is shown unformatted: even {0}, which has a value, stays as written, and {9},
        // which has none, does not throw.
        Assert.Equal("Missing_{0}_{9}", label.Text);
    }

    [Fact]
    public void Odd_characters_in_the_text_paint_without_stalling()
    {
        using var f = new UiFixture();
        // The text mixes a sprite placeholder character with no sprite behind it, zero-width
        // spaces, blank lines, an empty tag pair and a soft hyphen. The test asks only that
        // painting finishes and draws something.
        NewLabel(f, "a\uFFFCb\u200B\u200B\n\n \t<b></b>\u00AD", width: 400);
        f.Frame();
        Assert.NotEmpty(Runs(f));
    }

    [Fact]
    public void Plain_text_mode_shows_markup_as_written()
    {
        using var f = new UiFixture();
        var label = NewLabel(f, "<b>x</b></noparse>", width: 400);
        label.RichText = false;
        // Markup is shown untouched except for a zero-width space inside the closing noparse tag,
        // which stops it from being read as that tag. PlainText is therefore not always character
        // for character the same as Text here.
        Assert.Equal("<b>x</b></noparse\u200B>", label.PlainText);
    }
}

/// <summary>
/// Covers AutoSize, which searches between FontSizeMin and FontSizeMax, unlike the shrinking above
/// that starts from FontSize.
/// </summary>
public class RichTextAutoSizeTests
{
    /// <summary>
    /// Both directions count in the 100 by 50 box: size 40 passes for two letters because 48 px is
    /// still under 50. The 36 characters are 180 px wide even at size 10 and stay too wide.
    /// </summary>
    [Theory]
    [InlineData("ab", 40f)]                 // fits at the largest size: 2 × 20 = 40 wide, 48 high
    [InlineData("abcdefghij", 20f)]         // ten characters in 100 px: 20 → 10 px each, one line of 24
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789", 10f)] // never below the minimum
    public void Auto_size_picks_the_largest_size_that_fits(string text, float expected)
    {
        using var f = new UiFixture();
        var label = f.Rect("l", f.Canvas, Vector2.Zero, new Vector2(100, 50)).SceneObject.AddComponent<Label>();
        label.WordWrap = false;
        label.AutoSize = true;
        label.FontSizeMin = 10;
        label.FontSizeMax = 40;
        label.Text = text;
        Assert.Equal(expected, label.FontSizeUsed, 0);
    }
}
