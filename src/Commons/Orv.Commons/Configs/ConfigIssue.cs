namespace Orv.Commons.Configs;

/// <summary>How bad a finding in a configuration table is: an error fails the load, a warning is logged.</summary>
public enum ConfigIssueSeverity
{
    Error = 0,
    Warning = 1,
}

/// <summary>
/// One finding in a configuration table, printed as "table: id 12: field price: message" (the id and the
/// field are left out when the finding concerns the whole table or the whole record).
/// </summary>
public sealed record ConfigIssue(string Table, string? Id, string? Field, string Message, ConfigIssueSeverity Severity = ConfigIssueSeverity.Error)
{
    public bool IsError => Severity == ConfigIssueSeverity.Error;

    public override string ToString()
    {
        var text = Table;
        if (Id is not null) text += ": id " + Id;
        if (Field is not null) text += ": field " + Field;
        return text + ": " + Message;
    }
}

/// <summary>Thrown when configuration tables fail their checks; the message lists the first errors.</summary>
public sealed class ConfigTableException : Exception
{
    public ConfigTableException(IReadOnlyList<ConfigIssue> issues)
        : base(Describe(issues))
    {
        Issues = issues;
    }

    public IReadOnlyList<ConfigIssue> Issues { get; }

    /// <summary>The first errors, one per line, with a count of the rest.</summary>
    public static string Describe(IReadOnlyList<ConfigIssue> issues)
    {
        const int shown = 5;
        var errors = issues.Where(i => i.IsError).ToList();
        var text = string.Join("\n", errors.Take(shown).Select(i => i.ToString()));
        if (errors.Count > shown) text += $"\n(and {errors.Count - shown} more)";
        return text;
    }
}
