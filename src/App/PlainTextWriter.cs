using System.Text;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;

namespace Orv.App;

/// <summary>
/// Writes log lines to a console without their rich-text markup (colours, bold and the like are for the in-game
/// console); text that is not a known tag stays as written. Safe to call from several threads.
/// </summary>
public sealed class PlainTextWriter : TextWriter
{
    private readonly TextWriter _inner;
    private readonly RichTextParser _parser = new() { ParseEscapes = false };
    private readonly RichTextDocument _document = new();
    private readonly object _gate = new();

    public PlainTextWriter(TextWriter inner) => _inner = inner ?? throw new ArgumentNullException(nameof(inner));

    public override Encoding Encoding => _inner.Encoding;

    /// <summary>The text of <paramref name="markup"/> with its markup removed.</summary>
    public string Strip(string? markup)
    {
        if (string.IsNullOrEmpty(markup) || !markup.Contains('<')) return markup ?? string.Empty;
        lock (_gate)
        {
            _parser.Parse(markup, new RichTextBase("", 16f, Color.White), _document);
            return _document.Text;
        }
    }

    public override void Write(char value)
    {
        lock (_gate) _inner.Write(value);
    }

    public override void Write(string? value)
    {
        var text = Strip(value);
        lock (_gate) _inner.Write(text);
    }

    public override void WriteLine(string? value)
    {
        var text = Strip(value);
        lock (_gate) _inner.WriteLine(text);
    }

    public override void Flush()
    {
        lock (_gate) _inner.Flush();
    }
}
