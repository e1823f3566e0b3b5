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
        var read = Load(table, "styles", out IReadOnlyList<string> problems);
        skipped = problems.Count(p => !p.Contains("defined again", StringComparison.Ordinal));
        return read;
    }

    /// <summary>
    /// Reads a style table (see <see cref="Load(string, out int)"/>) and reports every problem with the source
    /// name and line: malformed lines (skipped), empty names (skipped) and names defined again (the later one wins).
    /// </summary>
    public int Load(string table, string source, out IReadOnlyList<string> problems)
    {
        ArgumentNullException.ThrowIfNull(table);
        var found = new List<string>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var read = 0;
        var lines = table.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split('|');
            var where = $"{source} line {n + 1}";
            if (parts.Length != 3)
            {
                found.Add($"{where}: expected 'name | opening | closing', found {parts.Length} field(s); skipped");
                continue;
            }
            var name = parts[0].Trim();
            if (name.Length == 0)
            {
                found.Add($"{where}: empty style name; skipped");
                continue;
            }
            if (!seen.Add(name)) found.Add($"{where}: style \"{name}\" defined again; the later one is used");
            Add(name, parts[1].Trim(), parts[2].Trim());
            read++;
        }
        problems = found;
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
