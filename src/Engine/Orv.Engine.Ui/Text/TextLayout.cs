using Orv.Engine.Ui.Rendering;

namespace Orv.Engine.Ui.Text;

public enum TextAlignment : byte
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

public enum TextOverflow : byte
{
    /// <summary>Lines beyond the box are drawn anyway.</summary>
    Overflow,
    /// <summary>Lines that do not fit entirely in the box's height are dropped.</summary>
    Truncate,
}

/// <summary>One laid-out line: characters [Start, End) with its box relative to the text rectangle's top-left.</summary>
public readonly record struct TextLine(int Start, int End, float X, float Y, float Width, float Height, float Ascent);

/// <summary>
/// Places the characters of a <see cref="RichTextDocument"/> in a box: word wrap at spaces and zero-width spaces only
/// (a word longer than the box overflows it whole rather than break between its letters; a one- or two-letter word
/// never ends a line unless the line cannot break anywhere else), '\n' line breaks,
/// alignment, and truncation. Coordinates are in text units relative to the box's top-left, y downwards. Buffers are reused.
/// </summary>
public sealed class TextLayout
{
    private float[] _x = new float[64];
    private float[] _advance = new float[64];
    private int[] _lineOf = new int[64];
    private readonly List<TextLine> _lines = new();

    public IReadOnlyList<TextLine> Lines => _lines;
    public int LineCount => _lines.Count;
    /// <summary>Size of the laid-out text (widest line, total height).</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }
    /// <summary>Number of characters placed (lines dropped by truncation excluded).</summary>
    public int PlacedLength { get; private set; }

    /// <summary>X of a character relative to the box (after alignment).</summary>
    public float CharX(int i) => _x[i];
    public float CharAdvance(int i) => _advance[i];
    public int LineOf(int i) => _lineOf[i];

    public void Layout(RichTextDocument doc, ITextMeasurer measurer, float boxWidth, float boxHeight, bool wrap,
        TextAlignment alignment, TextOverflow overflow, float lineSpacing = 0f)
    {
        ArgumentNullException.ThrowIfNull(doc);
        ArgumentNullException.ThrowIfNull(measurer);
        var text = doc.Text;
        var n = text.Length;
        if (_x.Length < n)
        {
            var size = Math.Max(n, _x.Length * 2);
            _x = new float[size];
            _advance = new float[size];
            _lineOf = new int[size];
        }
        _lines.Clear();
        for (var i = 0; i < n; i++)
        {
            var f = doc.FormatAt(i);
            _advance[i] = f.IsSprite ? f.Size : measurer.Advance(text[i], f.Font, f.Size, f.Style);
        }

        var canWrap = wrap && boxWidth > 0;
        var lineStart = 0;
        var y = 0f;
        while (lineStart <= n)
        {
            // Find the end of this line.
            var end = lineStart;
            var width = 0f;
            var lastBreak = -1; // index after which the line may break
            var lastGluedBreak = -1; // a space after a short word: a break only where the line has no other
            var hardBreak = false;
            while (end < n)
            {
                var c = text[end];
                if (c == '\n') { hardBreak = true; break; }
                var adv = _advance[end];
                // A line breaks only where a word ends: a word wider than the box stays whole on its own line (the
                // label shrinks its text to fit), never split between its letters.
                if (canWrap && width + adv > boxWidth && end > lineStart && c != ' ' && (lastBreak >= lineStart || lastGluedBreak >= lineStart))
                {
                    end = (lastBreak >= lineStart ? lastBreak : lastGluedBreak) + 1;
                    break;
                }
                width += adv;
                if (c is ' ' or '\u200B' or '\t')
                {
                    if (c == ' ' && EndsShortWord(text, end, lineStart)) lastGluedBreak = end;
                    else lastBreak = end;
                }
                end++;
            }
            AddLine(doc, measurer, lineStart, end, ref y, lineSpacing);
            if (end >= n && !hardBreak) break;
            lineStart = hardBreak ? end + 1 : end;
            if (hardBreak && lineStart == n)
            {
                AddLine(doc, measurer, n, n, ref y, lineSpacing);
                break;
            }
        }

        // Truncate lines that fall below the box.
        if (overflow == TextOverflow.Truncate && boxHeight > 0)
        {
            var keep = _lines.Count;
            while (keep > 1 && _lines[keep - 1].Y + _lines[keep - 1].Height > boxHeight + 0.001f) keep--;
            if (keep < _lines.Count) _lines.RemoveRange(keep, _lines.Count - keep);
        }

        var totalH = _lines.Count > 0 ? _lines[^1].Y + _lines[^1].Height : 0f;
        var maxW = 0f;
        foreach (var l in _lines) maxW = MathF.Max(maxW, l.Width);
        Width = maxW;
        Height = totalH;
        PlacedLength = _lines.Count > 0 ? _lines[^1].End : 0;

        // Alignment.
        var h = (int)alignment % 3;
        var v = (int)alignment / 3;
        var dy = v switch { 1 => (boxHeight - totalH) * 0.5f, 2 => boxHeight - totalH, _ => 0f };
        for (var li = 0; li < _lines.Count; li++)
        {
            var l = _lines[li];
            var dx = h switch { 1 => (boxWidth - l.Width) * 0.5f, 2 => boxWidth - l.Width, _ => 0f };
            var x = dx;
            for (var i = l.Start; i < l.End; i++)
            {
                _x[i] = x;
                _lineOf[i] = li;
                x += _advance[i];
            }
            _lines[li] = l with { X = dx, Y = l.Y + dy };
        }
        for (var i = PlacedLength; i < n; i++) _lineOf[i] = -1;
    }

    /// <summary>The longest word that never ends a line: a one- or two-letter preposition or conjunction ("в", "на",
    /// "и", "a", "to") stays on the line of the word it belongs to.</summary>
    public const int GluedWordLength = 2;

    /// <summary>Whether the space at <paramref name="space"/> follows a word of letters no longer than <see cref="GluedWordLength"/>.</summary>
    private static bool EndsShortWord(string text, int space, int lineStart)
    {
        var start = space;
        while (start > lineStart && char.IsLetter(text[start - 1]))
        {
            start--;
            if (space - start > GluedWordLength) return false;
        }
        if (start == space) return false;
        return start == 0 || text[start - 1] is ' ' or '\u200B' or '\t' or '\n' or '(' or '«' or '"';
    }

    private void AddLine(RichTextDocument doc, ITextMeasurer m, int start, int end, ref float y, float spacing)
    {
        var height = 0f;
        var ascent = 0f;
        var width = 0f;
        var visibleEnd = end;
        var text = doc.Text;
        while (visibleEnd > start && text[visibleEnd - 1] is ' ' or '\u200B' or '\t') visibleEnd--;
        for (var i = start; i < end; i++)
        {
            var f = doc.FormatAt(i);
            height = MathF.Max(height, f.IsSprite ? f.Size : m.LineHeight(f.Font, f.Size));
            ascent = MathF.Max(ascent, f.IsSprite ? f.Size * 0.8f : m.Ascent(f.Font, f.Size));
            if (i < visibleEnd) width += _advance[i];
        }
        if (start == end || height == 0)
        {
            // An empty line takes the height of the character before it (or the first format).
            var fi = Math.Min(Math.Max(start - 1, 0), doc.Length - 1);
            if (fi >= 0)
            {
                var f = doc.FormatAt(fi);
                height = m.LineHeight(f.Font, f.Size);
                ascent = m.Ascent(f.Font, f.Size);
            }
        }
        _lines.Add(new TextLine(start, end, 0, y, width, height, ascent));
        y += height + spacing;
    }
}
