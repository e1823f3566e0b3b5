using System.Text.Json;

namespace Orv.Commons.Configs;

/// <summary>
/// The definition of one configuration table: its key, the types of its ids and records, and the checks its
/// records must pass. The client's configuration cache, the development server and the content test read
/// tables through the same definitions.
/// </summary>
public interface IConfigTable
{
    /// <summary>The table key (the file name without ".json").</summary>
    string Key { get; }

    Type IdType { get; }

    Type RecordType { get; }

    /// <summary>True when a load may lack the table; it is then read as an empty table.</summary>
    bool MayBeAbsent { get; }

    /// <summary>Reads the table's JSON text (an object of records by id); unreadable records are reported and left out.</summary>
    IConfigRows Read(ReadOnlySpan<byte> json, JsonSerializerOptions options, ICollection<ConfigIssue> issues);

    /// <summary>Runs the record checks, resolving references against <paramref name="tables"/>.</summary>
    void Check(IConfigRows rows, ConfigTableSet tables, ICollection<ConfigIssue> issues);
}

/// <summary>What happens to a second record with an id the table already holds.</summary>
public enum DuplicateIds
{
    /// <summary>The table fails to load.</summary>
    Refuse = 0,

    /// <summary>The first record is kept; the repeat is reported as a warning and skipped.</summary>
    SkipWithWarning = 1,
}
