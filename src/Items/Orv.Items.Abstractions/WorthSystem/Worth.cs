namespace Orv.WorthSystem.Abstractions;

/// <summary>One valued thing named in a worth text.</summary>
public abstract class BaseWorth
{
    public bool IsValid { get; protected set; }
    public string? Id { get; protected set; }
    public float Amount { get; protected set; }
}

/// <summary>Turns a worth text such as "money:150;weapon:7" into typed worth values.</summary>
public abstract class WorthFactory
{
    public const char WorthDelimiter = ';';
    public const char KeyParamDelimiter = ':';
    public const char ParametersDelimiter = ',';

    /// <summary>The valid worths of the text, in order; null for a null, empty or all-space text.</summary>
    public List<BaseWorth>? Create(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return null;
        var text = raw.Replace(" ", string.Empty, StringComparison.Ordinal);
        if (text.Length == 0) return null;
        var result = new List<BaseWorth>();
        foreach (var piece in text.Split(WorthDelimiter))
        {
            if (!TryParse(piece, out var key, out var parameters)) continue;
            var worth = Create(key!, parameters);
            if (worth is { IsValid: true }) result.Add(worth);
        }
        return result;
    }

    /// <summary>Splits "key:p1,p2" into its key and parameters; false for an empty text.</summary>
    public static bool TryParse(string? raw, out string? key, out string[] parameters)
    {
        key = null;
        parameters = [];
        var text = raw?.Replace(" ", string.Empty, StringComparison.Ordinal);
        if (string.IsNullOrEmpty(text)) return false;
        var pieces = text.Split(KeyParamDelimiter);
        key = pieces[0];
        if (pieces.Length > 1) parameters = pieces[1].Split(ParametersDelimiter);
        return true;
    }

    public abstract BaseWorth? Create(string key, string[] parameters);
}
