using System.Globalization;
using System.Numerics;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;

namespace Orv.Engine.Ui;

/// <summary>Turns text keys into display texts (the localization module implements it).</summary>
public interface ITextTranslator
{
    /// <summary>Changes whenever the language or the tables change, so labels translate again.</summary>
    int Version { get; }
    string Translate(string key);
    string TranslateFormat(string key, params object?[] args);
}

/// <summary>Finds the picture of an inline text icon (&lt;sprite&gt; tags).</summary>
public interface IInlineSpriteResolver
{
    bool TryResolve(string asset, int index, string? name, out Sprite sprite);
}

/// <summary>
/// A rich-text label: markup (see <see cref="RichTextParser"/>) with named styles from the UI's style sheet, word
/// wrap, alignment, inline icons, and a typewriter limit. It can show a translated key with format values through
/// the UI's <see cref="ITextTranslator"/>; it translates again when the translator's version changes.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private string _font = "";
    private float _fontSize = 36;
    private bool _dirtyParse = true;
    private bool _dirtyLayout = true;
    private RichTextDocument? _doc;
    private TextLayout? _layout;
    private Vector2 _laidOutSize = new(-1, -1);
    private ITextMeasurer? _laidOutWith;
    private string? _key;
    private object?[]? _args;
    private int _translatedVersion = int.MinValue;
    private TextAlignment _alignment = TextAlignment.TopLeft;
    private bool _wrap = true;
    private TextOverflow _overflow = TextOverflow.Overflow;
    private UiFontStyle _style;
    private bool _richText = true;
    private float _lineSpacing;

    public Label()
    {
        RaycastTarget = false;
    }

    /// <summary>The markup shown. Setting it drops a localization key.</summary>
    public string Text
    {
        get { EnsureTranslated(); return _text; }
        set
        {
            _key = null;
            _args = null;
            SetTextCore(value ?? "");
        }
    }

    public string Font { get => _font; set { if (_font != value) { _font = value ?? ""; _dirtyParse = true; } } }
    public float FontSize { get => _fontSize; set { if (_fontSize != value && float.IsFinite(value) && value > 0) { _fontSize = value; _dirtyParse = true; } } }

    /// <summary>Shrinks (or grows) the font between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/> to the
    /// largest size at which the text fits the rectangle.</summary>
    public bool AutoSize { get => _autoSize; set { if (_autoSize != value) { _autoSize = value; _dirtyParse = true; } } }
    public float FontSizeMin { get => _sizeMin; set { if (_sizeMin != value && value > 0) { _sizeMin = value; _dirtyParse = true; } } }
    public float FontSizeMax { get => _sizeMax; set { if (_sizeMax != value && value > 0) { _sizeMax = value; _dirtyParse = true; } } }

    /// <summary>The base font size in use (differs from <see cref="FontSize"/> when auto-sizing).</summary>
    public float FontSizeUsed { get { EnsureLayout(); return _usedSize; } }

    private bool _autoSize;
    private float _sizeMin = 10;
    private float _sizeMax = 72;
    private float _usedSize = 36;
    public UiFontStyle FontStyle { get => _style; set { if (_style != value) { _style = value; _dirtyParse = true; } } }
    public TextAlignment Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; _dirtyLayout = true; } } }
    public bool WordWrap { get => _wrap; set { if (_wrap != value) { _wrap = value; _dirtyLayout = true; _prefValid = false; } } }
    public TextOverflow Overflow { get => _overflow; set { if (_overflow != value) { _overflow = value; _dirtyLayout = true; } } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; _dirtyLayout = true; _prefValid = false; } } }
    /// <summary>Off: markup is shown as written.</summary>
    public bool RichText { get => _richText; set { if (_richText != value) { _richText = value; _dirtyParse = true; } } }

    /// <summary>Draws every letter in capitals, whatever case the text is written in (a style, not an edit of the text).</summary>
    public bool AllCaps { get => _allCaps; set { if (_allCaps != value) { _allCaps = value; _dirtyParse = true; } } }
    private bool _allCaps;

    /// <summary>Characters shown, for typewriter reveals; −1 shows all.</summary>
    public int MaxVisibleCharacters { get; set; } = -1;

    /// <summary>Localization key shown (null when the label shows plain text).</summary>
    public string? Key => _key;

    /// <summary>Shows the translation of <paramref name="key"/>, formatted with <paramref name="args"/> when given.</summary>
    public void SetKey(string key, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(key);
        _key = key;
        _args = args is { Length: > 0 } ? args : null;
        _translatedVersion = int.MinValue;
        EnsureTranslated();
    }

    /// <summary>The parsed text (tags removed).</summary>
    public RichTextDocument Document { get { EnsureParsed(); return _doc!; } }

    /// <summary>Characters a typewriter can reveal (tags, line breaks and zero-width spaces excluded).</summary>
    public int VisibleCharacterCount => Document.VisibleCharacterCount;

    /// <summary>The plain characters shown (tags removed).</summary>
    public string PlainText => Document.Text;

    /// <summary>Size the text needs without wrapping limits on width (for layout and fitters).</summary>
    public Vector2 GetPreferredSize(float widthLimit = 0f)
    {
        EnsureParsed();
        var m = Ui.Measurer;
        if (_prefValid && _prefLimit == widthLimit && ReferenceEquals(_prefWith, m)) return _prefSize;
        _prefLayout ??= new TextLayout();
        // A text shrunk to fit its box still asks for the room of its own size (text scales with its size).
        var scale = !_autoSize && _usedSize > 0 && _usedSize < _fontSize ? _fontSize / _usedSize : 1f;
        _prefLayout.Layout(_doc!, m, widthLimit / scale, 0, _wrap && widthLimit > 0, TextAlignment.TopLeft, TextOverflow.Overflow, _lineSpacing);
        _prefSize = new Vector2(_prefLayout.Width, _prefLayout.Height) * scale;
        _prefLimit = widthLimit;
        _prefWith = m;
        _prefValid = true;
        return _prefSize;
    }

    private TextLayout? _prefLayout;
    private Vector2 _prefSize;
    private float _prefLimit;
    private ITextMeasurer? _prefWith;
    private bool _prefValid;

    internal override Vector2 PreferredSize => GetPreferredSize(_wrap ? RectTransform.Rect.Width : 0f);

    /// <summary>Width of the text on one line (line breaks kept).</summary>
    internal override float PreferredWidth() => GetPreferredSize(0f).X;

    /// <summary>Height of the text wrapped at the current width.</summary>
    internal override float PreferredHeight() => GetPreferredSize(_wrap ? RectTransform.Size.X : 0f).Y;

    /// <summary>The laid-out lines for the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout!;
        }
    }

    private void SetTextCore(string value)
    {
        if (_text == value) return;
        _text = value;
        _dirtyParse = true;
    }

    private void EnsureTranslated()
    {
        if (_key is null) return;
        var tr = World is null ? null : Ui.Translator;
        var version = tr?.Version ?? 0;
        if (version == _translatedVersion) return;
        _translatedVersion = version;
        string text;
        if (tr is null) text = _args is null ? _key : SafeFormat(_key, _args);
        else text = _args is null ? tr.Translate(_key) : tr.TranslateFormat(_key, _args);
        SetTextCore(text ?? _key);
    }

    private static string SafeFormat(string format, object?[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }

    private void EnsureParsed()
    {
        EnsureTranslated();
        if (!_dirtyParse && _doc is not null) return;
        _doc ??= new RichTextDocument();
        var ui = Ui;
        var parser = ui.Parser;
        var markup = _richText ? _text : "<noparse>" + _text.Replace("</noparse>", "</noparse\u200B>", StringComparison.OrdinalIgnoreCase) + "</noparse>";
        if (_allCaps) markup = "<allcaps>" + markup;
        // Colour comes in at paint time: parse with white and tint later keeps the parse independent of tweens.
        _markup = markup;
        _usedSize = _fontSize;
        parser.Parse(markup, new RichTextBase(_font, _fontSize, Color.White, _style), _doc);
        _dirtyParse = false;
        _dirtyLayout = true;
        _prefValid = false;
    }

    private void EnsureLayout()
    {
        EnsureParsed();
        var size = RectTransform.Size;
        var m = Ui.Measurer;
        if (!_dirtyLayout && _layout is not null && size == _laidOutSize && ReferenceEquals(m, _laidOutWith)) return;
        _layout ??= new TextLayout();
        if (_autoSize && size.X > 0 && size.Y > 0) FitSize(size, m, _sizeMin, _sizeMax, checkHeight: true);
        else if (_usedSize != _fontSize) Reparse(_fontSize);
        _layout.Layout(_doc!, m, size.X, size.Y, _wrap, _alignment, _overflow, _lineSpacing);
        if (!_autoSize && size.X > 0 && Overflows(_layout, size))
        {
            // A text that does not fit its box (a word or an unwrapped line wider than it, or wrapped lines taller than
            // it) shrinks until it fits, down to half its size, rather than run out of the box or break inside a word.
            FitSize(size, m, MathF.Max(MinShrunkSize, _fontSize * MinShrinkFactor), _fontSize, checkHeight: _layout.LineCount > 1 && size.Y > 0);
            _layout.Layout(_doc!, m, size.X, size.Y, _wrap, _alignment, _overflow, _lineSpacing);
        }
        _laidOutSize = size;
        _laidOutWith = m;
        _dirtyLayout = false;
    }

    private string _markup = "";

    /// <summary>The smallest share of its size a text that does not fit its box shrinks to.</summary>
    public const float MinShrinkFactor = 0.5f;
    private const float MinShrunkSize = 6f;

    /// <summary>Whether laid-out text runs out of its box: wider than it, or wrapped onto lines taller than it (one line a
    /// little taller than a snug box is how boxes are drawn, not an overflow).</summary>
    private static bool Overflows(TextLayout layout, Vector2 box) =>
        layout.Width > box.X + 0.01f || (layout.LineCount > 1 && box.Y > 0 && layout.Height > box.Y + 0.01f);

    private void Reparse(float size)
    {
        Ui.Parser.Parse(_markup, new RichTextBase(_font, size, Color.White, _style), _doc!);
        _usedSize = size;
        _prefValid = false;
    }

    /// <summary>Finds the largest base size in range whose text fits the box (a few halving steps) and parses at it.</summary>
    private void FitSize(Vector2 box, ITextMeasurer m, float min, float max, bool checkHeight)
    {
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        var parser = Ui.Parser;
        bool Fits(float s)
        {
            parser.Parse(_markup, new RichTextBase(_font, s, Color.White, _style), _doc!);
            _layout!.Layout(_doc!, m, box.X, box.Y, _wrap, _alignment, TextOverflow.Overflow, _lineSpacing);
            return (!checkHeight || _layout.Height <= box.Y + 0.01f) && _layout.Width <= box.X + 0.01f;
        }
        var best = lo;
        if (Fits(hi)) best = hi;
        else
        {
            for (var i = 0; i < 8 && hi - lo > 0.5f; i++)
            {
                var mid = (lo + hi) * 0.5f;
                if (Fits(mid)) { best = mid; lo = mid; }
                else hi = mid;
            }
            best = MathF.Floor(best * 2f) / 2f;
            if (best < MathF.Min(min, max)) best = MathF.Min(min, max);
        }
        Reparse(best);
    }

    internal override void Paint(UiPainter painter, in UiQuadMapper quad, float alpha)
    {
        EnsureLayout();
        var doc = _doc!;
        var layout = _layout!;
        var text = doc.Text;
        if (text.Length == 0) return;
        var rect = RectTransform.Rect;
        var tint = PaintColor;
        var limit = MaxVisibleCharacters < 0 ? int.MaxValue : MaxVisibleCharacters;
        var visible = 0;
        var sprites = Ui.InlineSprites;
        for (var li = 0; li < layout.LineCount; li++)
        {
            var line = layout.Lines[li];
            var i = line.Start;
            while (i < line.End && visible < limit)
            {
                var c = text[i];
                if (c is '\n' or '\u200B' or ' ' or '\t')
                {
                    if (c is ' ' or '\t') visible++;
                    i++;
                    continue;
                }
                var fi = doc.FormatIndexAt(i);
                var f = doc.Formats[fi];
                var top = rect.YMax - line.Y;
                if (f.IsSprite)
                {
                    visible++;
                    PaintSprite(painter, quad, f, rect.XMin + layout.CharX(i), top - (line.Ascent - f.Size * 0.8f), alpha, tint, sprites);
                    i++;
                    continue;
                }
                // one run: same format, on this line, no spaces inside kept out (spaces are part of runs)
                var start = i;
                var width = 0f;
                while (i < line.End && visible < limit && doc.FormatIndexAt(i) == fi && text[i] is not ('\n' or '\u200B'))
                {
                    width += layout.CharAdvance(i);
                    visible++;
                    i++;
                }
                if (i == start) { i++; continue; } // nothing to draw here; never stall
                var ascent = Ui.Measurer.Ascent(f.Font, f.Size);
                var runTop = top - (line.Ascent - ascent);
                var runLocal = new RectF(rect.XMin + layout.CharX(start), runTop - Ui.Measurer.LineHeight(f.Font, f.Size), width, Ui.Measurer.LineHeight(f.Font, f.Size));
                var color = TextColor(f, tint);
                ref var cmd = ref painter.Quad(UiDrawKind.Text, runLocal, quad, color.WithAlpha(color.A * alpha));
                if (painter.LastCulled) continue;
                cmd.TextRun = painter.List.AddRun(new UiTextRun
                {
                    Text = text,
                    Start = start,
                    Length = i - start,
                    Font = f.Font,
                    FontSize = f.Size * quad.Scale,
                    Style = f.Style,
                    Ascent = ascent * quad.Scale,
                });
            }
        }
    }

    /// <summary>A colour tag replaces the label's colour; alphas multiply.</summary>
    private static Color TextColor(in RichFormat f, Color tint) =>
        f.HasColor ? f.Color.WithAlpha(f.Color.A * tint.A) : tint.WithAlpha(tint.A * f.Color.A);

    private static void PaintSprite(UiPainter painter, in UiQuadMapper quad, RichFormat f, float x, float top, float alpha, Color tint,
        IInlineSpriteResolver? resolver)
    {
        var local = new RectF(x, top - f.Size, f.Size, f.Size);
        var color = f.SpriteTint ? TextColor(f, tint) : Color.White.WithAlpha(tint.A * f.Color.A);
        ref var c = ref painter.Quad(UiDrawKind.Sprite, local, quad, color.WithAlpha(color.A * alpha));
        if (painter.LastCulled) return;
        if (resolver is not null && resolver.TryResolve(f.SpriteAsset ?? "", Math.Max(0, f.SpriteIndex), f.SpriteName, out var sprite))
        {
            c.SpriteKey = sprite.TextureKey;
            c.Uv = painter.Uv(sprite.Uv);
        }
        else
        {
            c.SpriteKey = f.SpriteName ?? f.SpriteAsset ?? "";
            c.SpriteIndex = Math.Max(0, f.SpriteIndex);
        }
    }
}
