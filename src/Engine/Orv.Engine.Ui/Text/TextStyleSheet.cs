namespace Orv.Engine.Ui.Text;

/// <summary>
/// A named text style: markup put in place of <c>&lt;style=Name&gt;</c> and of the matching <c>&lt;/style&gt;</c>.
/// Example: opening "&lt;font=Oswald&gt;&lt;size=36&gt;&lt;color=#FFFFFF&gt;", closing "&lt;/color&gt;&lt;/size&gt;&lt;/font&gt;".
/// </summary>
public sealed record TextStyle(string Name, string Opening, string Closing)
{
    /// <summary>Stable hash of the name (case-insensitive), the same in every run.</summary>
    public int HashCode { get; } = TextStyleSheet.HashName(Name);
}

/// <summary>
/// The style sheet of all labels: named styles looked up case-insensitively by name or by
/// <see cref="TextStyle.HashCode"/>. Filled from data (code or a table loaded at start-up).
/// </summary>
public sealed class TextStyleSheet
{
    private readonly Dictionary<string, TextStyle> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<int, TextStyle> _byHash = new();

    public IReadOnlyCollection<TextStyle> Styles => _byName.Values;

    /// <summary>Adds or replaces a style.</summary>
    public TextStyleSheet Add(TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        _byName[style.Name] = style;
        _byHash[style.HashCode] = style;
        return this;
    }

    public TextStyleSheet Add(string name, string opening, string closing) => Add(new TextStyle(name, opening, closing));

    public bool TryGet(ReadOnlySpan<char> name, out TextStyle style)
    {
        var lookup = _byName.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(name, out var s)) { style = s; return true; }
        style = null!;
        return false;
    }

    public bool TryGet(int hashCode, out TextStyle style)
    {
        if (_byHash.TryGetValue(hashCode, out var s)) { style = s; return true; }
        style = null!;
        return false;
    }

    /// <summary>
    /// Reads a plain table, one style a line: <c>name | opening | closing</c>. Blank lines and lines starting with
    /// '#' are skipped. Returns the number of styles read; malformed lines are skipped and counted in
    /// <paramref name="skipped"/>.
    /// </summary>
    public int Load(string table, out int skipped)
    {
        ArgumentNullException.ThrowIfNull(table);
        var read = 0;
        skipped = 0;
        foreach (var raw in table.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split('|');
            if (parts.Length != 3 || parts[0].Trim().Length == 0) { skipped++; continue; }
            Add(parts[0].Trim(), parts[1].Trim(), parts[2].Trim());
            read++;
        }
        return read;
    }

    /// <summary>FNV-1a over the upper-cased name: deterministic across runs and processes.</summary>
    public static int HashName(ReadOnlySpan<char> name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var c in name)
            {
                h ^= char.ToUpperInvariant(c);
                h *= 16777619u;
            }
            return (int)h;
        }
    }
}
