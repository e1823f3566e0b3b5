/*
 * Turns label markup into plain characters plus, for each one, an index into a list of distinct
 * looks. Parse clears the document and the parser's state, then Run walks the string: TryTag
 * handles a '<', mostly by changing the set of open tags, and other characters go to Emit, which
 * stores them with the look those tags give. A style tag feeds its own markup back into Run, so it
 * acts on the same state as the label's text. Because that state lives in the parser's fields, one
 * parser handles one parse at a time, and a document passed in again loses its former content.
 */
using System.Globalization;
using System.Text;
using Orv.Engine.Ui.Rendering;

namespace Orv.Engine.Ui.Text;

/// <summary>The look of a stretch of characters after markup is applied.</summary>
public readonly record struct RichFormat(
    string Font,
    float Size,
    Color Color,
    UiFontStyle Style,
    string? SpriteAsset = null,
    int SpriteIndex = -1,
    string? SpriteName = null,
    bool SpriteTint = false,
    bool HasColor = false)
{
    /// <summary>
    /// Either a frame number or a name marks a sprite; the defaults of −1 and null keep ordinary
    /// text formats out.
    /// </summary>
    public bool IsSprite => SpriteIndex >= 0 || SpriteName != null;
}

/// <summary>Base look of a label before any markup.</summary>
public readonly record struct RichTextBase(string Font, float Size, Color Color, UiFontStyle Style = UiFontStyle.Normal);

/// <summary>
/// Markup parsed into plain characters, each with an index into <see cref="Formats"/>. Inline sprites are the
/// character U+FFFC with a sprite format. Reused between parses.
/// </summary>
public sealed class RichTextDocument
{
    /// <summary>The character standing for an inline sprite.</summary>
    public const char SpriteChar = '\uFFFC';

    internal readonly StringBuilder Chars = new();
    /// <summary>
    /// Runs parallel to Chars: entry i is the format index of character i, line breaks included.
    /// Append adds to both, and adding to only one would shift the look of all later characters.
    /// </summary>
    internal readonly List<int> CharFormats = new();
    /// <summary>
    /// Distinct looks in order of first use. "a&amp;lt;b&amp;gt;b&amp;lt;/b&amp;gt;c" gives two
    /// entries and the character indexes 0, 1, 0, so equal indexes mean equal looks and a painter
    /// can group runs by comparing integers.
    /// </summary>
    internal readonly List<RichFormat> FormatList = new();
    /// <summary>
    /// Cached result of Text. Reset and Seal replace it, since a string built before the characters
    /// changed would be stale.
    /// </summary>
    private string? _text;

    /// <summary>The characters without markup (upper-casing applied, line breaks as '\n').</summary>
    public string Text => _text ??= Chars.ToString();
    public int Length => Chars.Length;
    public IReadOnlyList<RichFormat> Formats => FormatList;
    /// <summary>
    /// The index must lie in 0..Length−1; a document without characters has no format to ask for.
    /// </summary>
    public RichFormat FormatAt(int charIndex) => FormatList[CharFormats[charIndex]];
    public int FormatIndexAt(int charIndex) => CharFormats[charIndex];

    /// <summary>
    /// Characters a typewriter reveals one by one: every character and inline sprite except line breaks and
    /// zero-width spaces.
    /// </summary>
    public int VisibleCharacterCount { get; internal set; }

    /// <summary>
    /// Empties the collections without replacing them, so a label that parses again into the same
    /// document reuses their storage.
    /// </summary>
    internal void Reset()
    {
        Chars.Clear();
        CharFormats.Clear();
        FormatList.Clear();
        VisibleCharacterCount = 0;
        _text = null;
    }

    /// <summary>Done parsing <paramref name="source"/>: a text without markup is its own plain text, kept as it is.</summary>
    internal void Seal(string? source) =>
        _text = source != null && Chars.Length == source.Length && Chars.Equals(source.AsSpan()) ? source : null;
}

/// <summary>
/// Parses label markup: &lt;b&gt; &lt;i&gt; &lt;u&gt; &lt;s&gt;, &lt;color=#RRGGBB[AA]&gt; / &lt;color="name"&gt; and the short
/// &lt;#RRGGBB&gt;, &lt;alpha=#AA&gt;, &lt;size=N&gt; / &lt;size=N%&gt; / &lt;size=+N&gt;, &lt;font=Name&gt;, &lt;style=Name&gt; from a
/// <see cref="TextStyleSheet"/>, &lt;sprite="asset" index=N&gt; / &lt;sprite=N&gt; / &lt;sprite name="x"&gt;,
/// &lt;uppercase&gt; / &lt;allcaps&gt; / &lt;lowercase&gt;, &lt;br&gt;, &lt;noparse&gt;, each with its closing tag.
/// Anything that is not a known, well-formed tag stays in the text as written; unmatched closing tags are dropped.
/// </summary>
public sealed class RichTextParser
{
    /// <summary>
    /// Limits how deep style markup may open further styles. A style whose opening markup names
    /// itself would otherwise recurse without end.
    /// </summary>
    private const int MaxStyleDepth = 8;
    /// <summary>
    /// Counts both angle brackets. It also bounds the search for '&gt;' after each stray '&lt;', so
    /// a long text with many of them is not scanned to its end each time.
    /// </summary>
    private const int MaxTagLength = 256;
    private static readonly TextStyle EmptyStyle = new("", "", "");

    /// <summary>
    /// Stacks of open tags: the last entry is in force, and an empty stack means the base look
    /// applies. A closing tag removes the last entry, which brings back the enclosing one.
    /// </summary>
    private readonly List<Color> _colors = new();
    private readonly List<float> _sizes = new();
    private readonly List<string> _fonts = new();
    private readonly List<TextStyle> _styles = new();
    /// <summary>
    /// Finds the index of a look already in the document's format list. The indexes hold for one
    /// document only, so it is cleared with each parse.
    /// </summary>
    private readonly Dictionary<RichFormat, int> _formatIndex = new();
    private RichTextBase _base;
    /// <summary>
    /// Counts of open tags rather than flags, so in nested bold tags the inner closing tag does not
    /// end the outer one.
    /// </summary>
    private int _bold, _italic, _underline, _strike, _upper, _lower;
    /// <summary>
    /// A single value, not a stack: a second alpha tag replaces the first, and one closing tag
    /// removes the override altogether.
    /// </summary>
    private float? _alpha;
    private bool _noParse;
    private RichTextDocument _doc = null!;
    private TextStyleSheet? _sheet;
    private int _currentFormat = -1;
    /// <summary>
    /// Set when an open tag changes the look; Emit then works out the format once for the next
    /// character instead of for each one.
    /// </summary>
    private bool _formatDirty;

    public RichTextParser(TextStyleSheet? styleSheet = null) => _sheet = styleSheet;

    /// <summary>
    /// Read when a style tag is met. Parsed documents hold finished formats, so a new sheet shows
    /// only after the text is parsed again.
    /// </summary>
    public TextStyleSheet? StyleSheet { get => _sheet; set => _sheet = value; }

    /// <summary>Default sprite asset for &lt;sprite=N&gt; and &lt;sprite name="x"&gt;.</summary>
    public string DefaultSpriteAsset { get; set; } = "";

    /// <summary>When set, the two characters '\' 'n' become a line break (texts from tables often carry them).</summary>
    public bool ParseEscapes { get; set; } = true;

    public RichTextDocument Parse(string? markup, RichTextBase @base)
    {
        var doc = new RichTextDocument();
        Parse(markup, @base, doc);
        return doc;
    }

    /// <summary>
    /// Null or empty markup gives an empty document. Tags left open at the end need no closing,
    /// because the next parse starts from cleared state.
    /// </summary>
    public void Parse(string? markup, RichTextBase @base, RichTextDocument into)
    {
        ArgumentNullException.ThrowIfNull(into);
        _doc = into;
        into.Reset();
        _base = @base;
        _colors.Clear(); _sizes.Clear(); _fonts.Clear(); _styles.Clear(); _formatIndex.Clear();
        _bold = _italic = _underline = _strike = _upper = _lower = 0;
        _alpha = null;
        _noParse = false;
        _currentFormat = -1;
        // The first character must look up its format: the list is empty now, and an index left
        // from the last parse would point to nothing.
        _formatDirty = true;
        if (!string.IsNullOrEmpty(markup)) Run(markup, 0);
        // Must follow Run, as it compares the finished characters with the markup; when they
        // match, Text returns the markup string itself and builds no copy.
        into.Seal(markup);
        _doc = null!;
    }

    /// <summary>
    /// Also runs the opening and closing markup of styles, with depth counting that nesting. Tags
    /// it leaves open stay in force after it returns, which is how a style's opening markup shapes
    /// the text behind it.
    /// </summary>
    private void Run(string s, int depth)
    {
        var i = 0;
        while (i < s.Length)
        {
            var c = s[i];
            // When TryTag refuses, only the '<' is emitted and the scan goes on with the next
            // character, so the rest of a malformed tag appears as ordinary text.
            if (c == '<' && TryTag(s, i, depth, out var end))
            {
                i = end;
                continue;
            }
            if (c == '\\' && ParseEscapes && !_noParse && i + 1 < s.Length && s[i + 1] == 'n')
            {
                Emit('\n');
                i += 2;
                continue;
            }
            // Dropped so that "\r\n" counts as one line break.
            if (c == '\r')
            {
                i++;
                continue;
            }
            Emit(c);
            i++;
        }
    }

    /// <summary>
    /// Returns true when the tag is consumed and the caller must jump to end; on false the caller
    /// ignores end.
    /// </summary>
    private bool TryTag(string s, int start, int depth, out int end)
    {
        end = start;
        var close = -1;
        var limit = Math.Min(s.Length, start + MaxTagLength);
        for (var k = start + 1; k < limit; k++)
        {
            if (s[k] == '>') { close = k; break; }
            // A second '<' before any '>' makes the first one plain text. In "1 < 2 &lt;b&gt;x"
            // the bold tag is therefore still found when the scan reaches it.
            if (s[k] == '<') return false;
        }
        if (close < 0) return false;
        var body = s.AsSpan(start + 1, close - start - 1);
        end = close + 1;
        // Space just inside a bracket marks prose such as "a < b > c", not a tag.
        if (body.Length == 0 || char.IsWhiteSpace(body[0]) || char.IsWhiteSpace(body[^1])) return false;
        if (_noParse)
        {
            // Inside noparse just this closing tag is recognised, and it must be written without
            // spaces; other tags fall through as text.
            if (!body.Equals("/noparse", StringComparison.OrdinalIgnoreCase)) return false;
            _noParse = false;
            return true;
        }
        return body[0] == '/' ? Closing(body[1..].Trim()) : Opening(body, depth);
    }

    private bool Opening(ReadOnlySpan<char> body, int depth)
    {
        // The short colour form pushes onto the same stack as the long one, so the ordinary
        // closing colour tag ends it.
        if (body[0] == '#')
        {
            if (!Color.TryParseHex(body, out var hex)) return false;
            PushColor(hex);
            return true;
        }

        SplitNameValue(body, out var name, out var value, out var rest, out var hasValue);
        var lname = Lower(name);
        if (hasValue && lname is "style" or "font")
        {
            // names may hold spaces: an unquoted value runs to the end of the tag
            var eq = body.IndexOf('=');
            var whole = body[(eq + 1)..].Trim();
            // A quoted value was already cut at its closing quote. For an unquoted "font=Open
            // Sans" the split gave just "Open", and this restores "Open Sans".
            if (whole.Length == 0 || whole[0] is not ('"' or '\'')) value = whole;
        }
        switch (lname)
        {
            case "b": _bold++; Dirty(); return !hasValue;
            case "i": _italic++; Dirty(); return !hasValue;
            case "u": _underline++; Dirty(); return !hasValue;
            case "s": _strike++; Dirty(); return !hasValue;
            // Case tags change characters as they are emitted, not their format, so the cached
            // format stays valid and Dirty is not called.
            case "uppercase":
            case "allcaps": _upper++; return !hasValue;
            case "lowercase": _lower++; return !hasValue;
            case "br": Emit('\n'); return true;
            case "noparse": _noParse = true; return true;
            case "color":
                {
                    if (!hasValue || !TryParseColor(value, out var col)) return false;
                    PushColor(col);
                    return true;
                }
            case "alpha":
                {
                    if (!hasValue || value.Length != 3 || value[0] != '#') return false;
                    var hi = Color.HexDigit(value[1]);
                    var lo = Color.HexDigit(value[2]);
                    if (hi < 0 || lo < 0) return false;
                    // Two hex digits scaled to 0..1: "#80" gives 8 × 16 + 0 = 128, and 128 / 255
                    // is about 0.5.
                    _alpha = (hi * 16 + lo) / 255f;
                    Dirty();
                    return true;
                }
            case "size":
                {
                    if (!hasValue || !TryParseSize(value, out var size)) return false;
                    _sizes.Add(size);
                    Dirty();
                    return true;
                }
            case "font":
                {
                    if (!hasValue || value.Length == 0) return false;
                    _fonts.Add(value.ToString());
                    Dirty();
                    return true;
                }
            case "style":
                {
                    if (!hasValue) return false;
                    if (value.Length == 0) return true;
                    if (_sheet is null || !_sheet.TryGet(value, out var style))
                    {
                        // An unknown style shows the text plain; it still pairs with its closing tag.
                        _styles.Add(EmptyStyle);
                        return true;
                    }
                    _styles.Add(style);
                    // The style is pushed even at the depth limit, where its opening markup is
                    // skipped, so its closing tag still finds its own entry.
                    if (depth < MaxStyleDepth) Run(style.Opening, depth + 1);
                    return true;
                }
            case "sprite":
                return Sprite(value, hasValue, rest);
            default:
                return false;
        }
    }

    private bool Closing(ReadOnlySpan<char> name)
    {
        switch (Lower(name))
        {
            case "b": if (_bold > 0) { _bold--; Dirty(); } return true;
            case "i": if (_italic > 0) { _italic--; Dirty(); } return true;
            case "u": if (_underline > 0) { _underline--; Dirty(); } return true;
            case "s": if (_strike > 0) { _strike--; Dirty(); } return true;
            case "uppercase":
            case "allcaps": if (_upper > 0) _upper--; return true;
            case "lowercase": if (_lower > 0) _lower--; return true;
            case "color": Pop(_colors); return true;
            case "alpha": _alpha = null; Dirty(); return true;
            case "size": Pop(_sizes); return true;
            case "font": Pop(_fonts); return true;
            case "style":
                if (_styles.Count == 0) return true;
                var style = _styles[^1];
                // Removed before its closing markup runs, so a closing style tag in that markup
                // acts on the enclosing style rather than on this one again.
                _styles.RemoveAt(_styles.Count - 1);
                // Starting at the depth limit means a style opened inside closing markup is
                // recorded but its own opening markup is not expanded.
                Run(style.Closing, MaxStyleDepth);
                return true;
            case "noparse": return true;
            default:
                // "</#>" is not a thing; other unknown closings stay visible like unknown openings.
                return false;
        }
    }

    /// <summary>
    /// Checks the whole tag before writing anything, so a false return leaves the document
    /// untouched and the tag can appear as text.
    /// </summary>
    private bool Sprite(ReadOnlySpan<char> value, bool hasValue, ReadOnlySpan<char> rest)
    {
        var asset = DefaultSpriteAsset;
        var index = -1;
        string? spriteName = null;
        var tint = false;
        if (hasValue)
        {
            // A number picks a frame of the default asset, as in "sprite=3"; other values name the
            // asset.
            if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) index = n;
            else asset = value.ToString();
        }
        while (NextAttribute(ref rest, out var an, out var av))
        {
            switch (Lower(an))
            {
                case "index":
                    if (!int.TryParse(av, NumberStyles.Integer, CultureInfo.InvariantCulture, out index) || index < 0) return false;
                    break;
                case "name": spriteName = av.ToString(); break;
                case "tint": tint = av.SequenceEqual("1"); break;
                case "color": break; // tint colour comes from the running colour
                default: return false;
            }
        }
        if (index < 0 && spriteName is null)
        {
            // <sprite="asset"> alone shows the first frame of the asset.
            if (!hasValue) return false;
            index = 0;
        }
        // Takes the running size and colour, so the icon follows the text around it. The format is
        // appended directly and the cached one stays as it is, so text after the icon returns to
        // its former look.
        var f = CurrentFormatValue() with { SpriteAsset = asset, SpriteIndex = index, SpriteName = spriteName, SpriteTint = tint };
        Append(RichTextDocument.SpriteChar, IndexOf(f));
        _doc.VisibleCharacterCount++;
        return true;
    }

    private void PushColor(Color c)
    {
        _colors.Add(c);
        Dirty();
    }

    private void Pop<T>(List<T> stack)
    {
        if (stack.Count == 0) return;
        stack.RemoveAt(stack.Count - 1);
        Dirty();
    }

    private void Dirty() => _formatDirty = true;

    private void Emit(char c)
    {
        // Upper case wins when both kinds of tag are open. Conversion goes one character at a
        // time, so the count never changes and the format list stays in step.
        if (_upper > 0) c = char.ToUpperInvariant(c);
        else if (_lower > 0) c = char.ToLowerInvariant(c);
        if (_formatDirty)
        {
            _currentFormat = IndexOf(CurrentFormatValue());
            _formatDirty = false;
        }
        Append(c, _currentFormat);
        // Counts UTF-16 units, so a character stored as a surrogate pair counts as two.
        if (c is not ('\n' or '\u200B')) _doc.VisibleCharacterCount++;
    }

    private void Append(char c, int format)
    {
        _doc.Chars.Append(c);
        _doc.CharFormats.Add(format);
    }

    private int IndexOf(RichFormat f)
    {
        if (_formatIndex.TryGetValue(f, out var idx)) return idx;
        idx = _doc.FormatList.Count;
        _doc.FormatList.Add(f);
        _formatIndex[f] = idx;
        return idx;
    }

    private RichFormat CurrentFormatValue()
    {
        var color = _colors.Count > 0 ? _colors[^1] : _base.Color;
        // Applied after the colour, so an alpha tag overrides the alpha of a colour tag whichever
        // was opened first.
        if (_alpha is { } a) color = color.WithAlpha(a);
        var style = _base.Style;
        if (_bold > 0) style |= UiFontStyle.Bold;
        if (_italic > 0) style |= UiFontStyle.Italic;
        if (_underline > 0) style |= UiFontStyle.Underline;
        if (_strike > 0) style |= UiFontStyle.Strikethrough;
        // HasColor follows colour tags alone. Label.TextColor uses it to choose between the tag's
        // colour and the label's tint, so an alpha tag by itself keeps the tint.
        return new RichFormat(_fonts.Count > 0 ? _fonts[^1] : _base.Font, _sizes.Count > 0 ? _sizes[^1] : _base.Size, color, style,
            HasColor: _colors.Count > 0);
    }

    private bool TryParseSize(ReadOnlySpan<char> v, out float size)
    {
        size = 0;
        var current = _sizes.Count > 0 ? _sizes[^1] : _base.Size;
        if (v.Length == 0) return false;
        if (v[^1] == '%')
        {
            if (!TryFloat(v[..^1], out var pct) || pct < 0) return false;
            // Percentages refer to the base size, not the enclosing tag: with a base of 36, "150%"
            // gives 54 even inside "size=20".
            size = _base.Size * pct / 100f;
            return true;
        }
        if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryFloat(v[..^2], out var em) || em < 0) return false;
            size = _base.Size * em;
            return true;
        }
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        // A sign makes the number a change to the size in force, so "+4" on 36 gives 40 and a
        // nested "+4" gives 44. Results below zero are held at 0.
        if (v[0] is '+' or '-')
        {
            if (!TryFloat(v, out var delta)) return false;
            size = MathF.Max(0, current + delta);
            return true;
        }
        if (!TryFloat(v, out size) || size < 0) return false;
        return true;
    }

    /// <summary>
    /// The invariant culture keeps '.' as the decimal point on every system, and the finite check
    /// keeps NaN and infinity out of layout sizes.
    /// </summary>
    private static bool TryFloat(ReadOnlySpan<char> v, out float f) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    private static bool TryParseColor(ReadOnlySpan<char> v, out Color c)
    {
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHex(v, out c);
        c = Lower(v) switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "orange" => new Color(1f, 0.5f, 0f),
            "purple" => new Color(0.63f, 0.13f, 0.94f),
            "grey" or "gray" => Color.Grey,
            _ => default,
        };
        return c != default;
    }

    /// <summary>Splits "name=value rest…" or "name rest…"; the value may be quoted.</summary>
    private static void SplitNameValue(ReadOnlySpan<char> body, out ReadOnlySpan<char> name, out ReadOnlySpan<char> value,
        out ReadOnlySpan<char> rest, out bool hasValue)
    {
        var i = 0;
        while (i < body.Length && body[i] != '=' && !char.IsWhiteSpace(body[i])) i++;
        name = body[..i];
        value = default;
        hasValue = false;
        // Spaces around '=' are allowed. 'sprite="ui" index=3' splits into the name "sprite", the
        // value "ui" and the rest "index=3".
        var r = body[i..].TrimStart();
        if (r.Length > 0 && r[0] == '=')
        {
            hasValue = true;
            r = r[1..].TrimStart();
            value = TakeValue(r, out r);
        }
        rest = r;
    }

    private static ReadOnlySpan<char> TakeValue(ReadOnlySpan<char> input, out ReadOnlySpan<char> remaining)
    {
        var r = input;
        var value = Take(ref r);
        remaining = r;
        return value;
    }

    private static ReadOnlySpan<char> Take(scoped ref ReadOnlySpan<char> r)
    {
        ReadOnlySpan<char> value;
        if (r.Length > 0 && r[0] is '"' or '\'')
        {
            var q = r[0];
            var e = r[1..].IndexOf(q);
            // Without a closing quote the value takes all that remains. Otherwise e counts from
            // after the opening quote, so the closing one sits at e + 1 and the rest begins at e +
            // 2.
            if (e < 0) { value = r[1..]; r = default; }
            else { value = r.Slice(1, e); r = r[(e + 2)..].TrimStart(); }
            return value;
        }
        var j = 0;
        while (j < r.Length && !char.IsWhiteSpace(r[j])) j++;
        value = r[..j];
        r = r[j..].TrimStart();
        return value;
    }

    private static bool NextAttribute(ref ReadOnlySpan<char> rest, out ReadOnlySpan<char> name, out ReadOnlySpan<char> value)
    {
        name = value = default;
        rest = rest.TrimStart();
        if (rest.Length == 0) return false;
        var i = 0;
        while (i < rest.Length && rest[i] != '=' && !char.IsWhiteSpace(rest[i])) i++;
        name = rest[..i];
        var r = rest[i..].TrimStart();
        if (r.Length > 0 && r[0] == '=')
        {
            r = r[1..].TrimStart();
            value = TakeValue(r, out r);
        }
        rest = r;
        // An empty name, as when the rest starts with '=', ends the caller's loop just as running
        // out of attributes does.
        return name.Length > 0;
    }

    /// <summary>
    /// Returns the table's own string for a known name, so matching a tag allocates nothing.
    /// Unknown or overlong names come back empty and reach the default branch of the tag switches.
    /// </summary>
    private static string Lower(ReadOnlySpan<char> s)
    {
        // Tag names are short; keep the switch on strings readable.
        Span<char> buf = stackalloc char[Math.Min(s.Length, 32)];
        if (s.Length > 32) return "";
        for (var k = 0; k < s.Length; k++) buf[k] = char.ToLowerInvariant(s[k]);
        return KnownName(buf);
    }

    /// <summary>
    /// A tag or attribute missing here never reaches its case in Opening, Closing or Sprite, so a
    /// new one must be added in both places.
    /// </summary>
    private static readonly string[] Known =
    {
        "b", "i", "u", "s", "uppercase", "allcaps", "lowercase", "br", "noparse", "color", "alpha", "size", "font",
        "style", "sprite", "index", "name", "tint",
    };

    private static string KnownName(ReadOnlySpan<char> lower)
    {
        foreach (var k in Known)
            if (lower.SequenceEqual(k)) return k;
        return "";
    }
}
