using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Orv.Commons.Configs;

/// <summary>
/// A typed table definition: <c>new ConfigTable&lt;int, BuildingLevel&gt;("buildingLevels")</c> with its checks
/// (<see cref="Required"/>, <see cref="Range"/>, <see cref="Reference{TOther}"/>, <see cref="References{TOther}"/>,
/// <see cref="Check"/>). Record ids are the members of the table's JSON object; records are read with the
/// caller's serializer options, one at a time, so a bad record is reported with its id and field.
/// </summary>
public sealed class ConfigTable<TId, TRecord> : IConfigTable where TId : notnull
{
    private readonly List<Action<ConfigCheck<TId, TRecord>>> _checks = new();
    private DuplicateIds _duplicates = DuplicateIds.Refuse;
    private Func<TRecord, object>? _recordId;

    public ConfigTable(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Key = key;
    }

    public string Key { get; }

    public Type IdType => typeof(TId);

    public Type RecordType => typeof(TRecord);

    public bool MayBeAbsent { get; private set; }

    /// <summary>The content may leave the table out: a load without it reads it as empty (every other table must be there).</summary>
    public ConfigTable<TId, TRecord> Absent()
    {
        MayBeAbsent = true;
        return this;
    }

    /// <summary>Sets what a repeated id does (refused by default).</summary>
    public ConfigTable<TId, TRecord> WithDuplicates(DuplicateIds policy)
    {
        _duplicates = policy;
        return this;
    }

    /// <summary>
    /// For a table keyed by name whose records carry their own id: references from other tables may name a record by
    /// that id as well as by its key.
    /// </summary>
    public ConfigTable<TId, TRecord> FoundByRecordId(Func<TRecord, object> recordId)
    {
        _recordId = recordId;
        return this;
    }

    /// <summary>The field must be present: not null, and not an empty text.</summary>
    public ConfigTable<TId, TRecord> Required(string field, Func<TRecord, object?> value) =>
        Check(c =>
        {
            var v = value(c.Record);
            if (v is null || v is string { Length: 0 }) c.Fail(field, "is required");
        });

    /// <summary>The number must lie in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public ConfigTable<TId, TRecord> Range(string field, Func<TRecord, double> value, double min, double max = double.MaxValue) =>
        Check(c =>
        {
            var v = value(c.Record);
            if (double.IsNaN(v) || v < min || v > max)
                c.Fail(field, FormattableString.Invariant($"is {v}, out of range {min} to {(max == double.MaxValue ? "any" : max.ToString(System.Globalization.CultureInfo.InvariantCulture))}"));
        });

    /// <summary>The id in the field (skipped when null) must exist in <paramref name="table"/>; <paramref name="what"/> names it in the message.</summary>
    public ConfigTable<TId, TRecord> Reference<TOther>(string field, string table, Func<TRecord, TOther?> id, string what) =>
        Check(c =>
        {
            var v = id(c.Record);
            if (v is not null) c.RequireReference(field, table, v, what);
        });

    /// <summary>Every id in the field (skipped when null) must exist in <paramref name="table"/>.</summary>
    public ConfigTable<TId, TRecord> References<TOther>(string field, string table, Func<TRecord, IEnumerable<TOther>?> ids, string what) =>
        Check(c =>
        {
            var list = ids(c.Record);
            if (list is null) return;
            foreach (var v in list)
            {
                if (v is not null) c.RequireReference(field, table, v, what);
            }
        });

    /// <summary>A check of one record; it reports through <see cref="ConfigCheck{TId,TRecord}.Fail"/> and <see cref="ConfigCheck{TId,TRecord}.Warn"/>.</summary>
    public ConfigTable<TId, TRecord> Check(Action<ConfigCheck<TId, TRecord>> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        _checks.Add(check);
        return this;
    }

    /// <summary>Reads and checks the table alone (references to other tables fail unless they are in <paramref name="others"/>).</summary>
    public ConfigRows<TId, TRecord> Load(ReadOnlySpan<byte> json, JsonSerializerOptions options, ICollection<ConfigIssue> issues, ConfigTableSet? others = null)
    {
        var rows = (ConfigRows<TId, TRecord>)Read(json, options, issues);
        var set = others ?? new ConfigTableSet();
        set.Add(rows);
        Check(rows, set, issues);
        return rows;
    }

    public IConfigRows Read(ReadOnlySpan<byte> json, JsonSerializerOptions options, ICollection<ConfigIssue> issues)
    {
        var span = json;
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        // The reader checks the structure, not every text: bytes that are not UTF-8 would fail later, in some name or value.
        if (!System.Text.Unicode.Utf8.IsValid(span))
        {
            issues.Add(new ConfigIssue(Key, null, null, "is not valid UTF-8 text"));
            return new ConfigRows<TId, TRecord>(Key, [], _recordId);
        }

        if (ReadWhole(span, options) is { } whole) return whole;

        var rows = new List<KeyValuePair<TId, TRecord>>();
        var found = new List<ConfigIssue>();
        if (ReadRecords(span, options, rows, found))
        {
            foreach (var issue in found) issues.Add(issue);
            return new ConfigRows<TId, TRecord>(Key, rows, _recordId);
        }

        ReportMalformed(span, issues);
        return new ConfigRows<TId, TRecord>(Key, [], _recordId);
    }

    /// <summary>
    /// Reads the table in one call of the serializer, as a plain dictionary would be read: the serializer keeps one
    /// reading state for all the records. Null when anything is not as it should be (a record that cannot be read,
    /// an id that is not one, a repeat, a null record, a text that is not one object); the table is then read record
    /// by record, which names what is wrong.
    /// </summary>
    private ConfigRows<TId, TRecord>? ReadWhole(ReadOnlySpan<byte> span, JsonSerializerOptions options)
    {
        // The record by record reading takes the text strictly, whatever the options allow.
        if (options.AllowTrailingCommas || options.ReadCommentHandling != JsonCommentHandling.Disallow) return null;
        try
        {
            var rows = JsonSerializer.Deserialize(span, WholeTableInfo(options));
            return rows?.ById() is { } byId ? new ConfigRows<TId, TRecord>(Key, rows.Ordered, byId, _recordId) : null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    private WholeTable? _wholeTable;

    /// <summary>How the serializer reads the table as one object of records by id, for these options.</summary>
    private JsonTypeInfo<RowCollector> WholeTableInfo(JsonSerializerOptions options)
    {
        if (_wholeTable is { } known && ReferenceEquals(known.Options, options)) return known.Info;
        // The serializer reads the ids straight from the member names; a name it cannot take as an id fails the
        // whole read, and the record by record reading then names it.
        var info = JsonMetadataServices.CreateIDictionaryInfo<RowCollector, TId, TRecord>(options, new JsonCollectionInfoValues<RowCollector>
        {
            ObjectCreator = static () => new RowCollector(),
            KeyInfo = options.GetTypeInfo(typeof(TId)),
            ElementInfo = options.GetTypeInfo(typeof(TRecord)),
        });
        _wholeTable = new WholeTable(options, info);
        return info;
    }

    private sealed record WholeTable(JsonSerializerOptions Options, JsonTypeInfo<RowCollector> Info);

    /// <summary>
    /// The records of a table as the serializer hands them over, in the text's order. The records are only listed
    /// while the serializer reads; they are put by id once, when the count is known (<see cref="ById"/>), so the
    /// table's index is not built over and over as it grows.
    /// </summary>
    private sealed class RowCollector : IDictionary<TId, TRecord>
    {
        private bool _nullRecord;

        public List<KeyValuePair<TId, TRecord>> Ordered { get; } = new();

        /// <summary>The records by id; null when one is null or an id is repeated (the table is then read record by record).</summary>
        public Dictionary<TId, TRecord>? ById()
        {
            if (_nullRecord) return null;
            var byId = new Dictionary<TId, TRecord>(Ordered.Count);
            foreach (var (id, record) in Ordered)
            {
                if (!byId.TryAdd(id, record)) return null;
            }
            return byId;
        }

        public void Add(TId key, TRecord value)
        {
            if (value is null) _nullRecord = true;
            else Ordered.Add(new KeyValuePair<TId, TRecord>(key, value));
        }

        // The serializer only adds; looking a record up while it reads would find the records listed so far.
        public TRecord this[TId key]
        {
            get => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException(ConfigIds.Format(key));
            set => Add(key, value);
        }

        public bool TryGetValue(TId key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out TRecord value)
        {
            foreach (var pair in Ordered)
            {
                if (EqualityComparer<TId>.Default.Equals(pair.Key, key))
                {
                    value = pair.Value;
                    return true;
                }
            }
            value = default;
            return false;
        }

        public bool ContainsKey(TId key) => TryGetValue(key, out _);

        public int Count => Ordered.Count;

        public bool IsReadOnly => false;

        public ICollection<TId> Keys => Ordered.Select(p => p.Key).ToList();

        public ICollection<TRecord> Values => Ordered.Select(p => p.Value).ToList();

        public void Add(KeyValuePair<TId, TRecord> item) => Add(item.Key, item.Value);

        public bool Contains(KeyValuePair<TId, TRecord> item) => TryGetValue(item.Key, out var value) && EqualityComparer<TRecord>.Default.Equals(value, item.Value);

        public void CopyTo(KeyValuePair<TId, TRecord>[] array, int arrayIndex)
        {
            foreach (var pair in this) array[arrayIndex++] = pair;
        }

        public bool Remove(TId key) => throw new NotSupportedException();

        public bool Remove(KeyValuePair<TId, TRecord> item) => throw new NotSupportedException();

        public void Clear() => throw new NotSupportedException();

        public IEnumerator<KeyValuePair<TId, TRecord>> GetEnumerator() => Ordered.GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>
    /// Reads the records in one pass over the text, each straight from the reader; a record that cannot be read
    /// is noted and skipped. False when the text is not one well-formed JSON object (nothing is kept then).
    /// </summary>
    private bool ReadRecords(ReadOnlySpan<byte> span, JsonSerializerOptions options, List<KeyValuePair<TId, TRecord>> rows, List<ConfigIssue> found)
    {
        var seen = new HashSet<TId>();
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { AllowTrailingCommas = false });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) return !reader.Read();
                var name = reader.GetString()!;
                if (!reader.Read()) return false;
                if (!ConfigIds.TryParse<TId>(name, out var id))
                {
                    found.Add(new ConfigIssue(Key, name, null, "is not a valid id"));
                    reader.Skip();
                    continue;
                }

                if (!seen.Add(id))
                {
                    found.Add(new ConfigIssue(Key, name, null,
                        _duplicates == DuplicateIds.Refuse ? "is repeated" : "is repeated; the repeat is skipped",
                        _duplicates == DuplicateIds.Refuse ? ConfigIssueSeverity.Error : ConfigIssueSeverity.Warning));
                    reader.Skip();
                    continue;
                }

                var start = reader;
                TRecord? record;
                try
                {
                    record = JsonSerializer.Deserialize<TRecord>(ref reader, options);
                }
                catch (JsonException e)
                {
                    found.Add(new ConfigIssue(Key, name, FieldOf(e), Reason(e)));
                    reader = start;
                    reader.Skip();
                    continue;
                }
                catch (Exception e) when (e is NotSupportedException or InvalidOperationException or FormatException or ArgumentException or OverflowException)
                {
                    found.Add(new ConfigIssue(Key, name, null, e.Message));
                    reader = start;
                    reader.Skip();
                    continue;
                }

                if (record is null)
                {
                    found.Add(new ConfigIssue(Key, name, null, "is null"));
                    continue;
                }

                rows.Add(new KeyValuePair<TId, TRecord>(id, record));
            }

            return false;
        }
        catch (JsonException)
        {
            // The structure is broken (a record's own failure was caught above).
            return false;
        }
    }

    /// <summary>Names what is wrong with a text that is not one JSON object.</summary>
    private void ReportMalformed(ReadOnlySpan<byte> span, ICollection<ConfigIssue> issues)
    {
        try
        {
            using var document = JsonDocument.Parse(span.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = false });
            issues.Add(new ConfigIssue(Key, null, null, "must be a JSON object of records by id"));
        }
        catch (JsonException e)
        {
            issues.Add(new ConfigIssue(Key, null, null, "is not valid JSON: " + e.Message));
        }
    }

    public void Check(IConfigRows rows, ConfigTableSet tables, ICollection<ConfigIssue> issues)
    {
        if (rows is not ConfigRows<TId, TRecord> typed || _checks.Count == 0) return;
        // One check object walks the records of the table.
        var check = new ConfigCheck<TId, TRecord>(Key, tables, issues);
        foreach (var (id, record) in typed.Ordered)
        {
            check.MoveTo(id, record);
            foreach (var c in _checks)
            {
                try
                {
                    c(check);
                }
                catch (Exception e)
                {
                    check.Fail(null, "check failed: " + e.Message);
                }
            }
        }
    }

    /// <summary>The field a serializer error points at, from its path ("$.price" or "$.items[2].id").</summary>
    private static string? FieldOf(JsonException e)
    {
        var path = e.Path;
        if (string.IsNullOrEmpty(path) || path == "$") return MissingMember(e.Message);
        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
    }

    private static string? MissingMember(string message)
    {
        // "... missing required properties including: 'price'."
        var at = message.IndexOf("including: '", StringComparison.Ordinal);
        if (at < 0) return null;
        var start = at + "including: '".Length;
        var end = message.IndexOf('\'', start);
        return end > start ? message[start..end] : null;
    }

    private static string Reason(JsonException e) =>
        MissingMember(e.Message) is not null ? "is required" : "cannot be read: " + e.Message.Split(" Path:", 2)[0];
}

/// <summary>One record under check: its id, the record, the other tables of the load, and the way to report.</summary>
public sealed class ConfigCheck<TId, TRecord> where TId : notnull
{
    private readonly string _table;
    private readonly ICollection<ConfigIssue> _issues;

    internal ConfigCheck(string table, ConfigTableSet tables, ICollection<ConfigIssue> issues)
    {
        _table = table;
        Tables = tables;
        _issues = issues;
        Id = default!;
        Record = default!;
    }

    public TId Id { get; private set; }

    public TRecord Record { get; private set; }

    /// <summary>Makes <paramref name="record"/> the one under check.</summary>
    internal void MoveTo(TId id, TRecord record)
    {
        Id = id;
        Record = record;
    }

    public ConfigTableSet Tables { get; }

    /// <summary>Reports an error on <paramref name="field"/> (or the whole record when null).</summary>
    public void Fail(string? field, string message) =>
        _issues.Add(new ConfigIssue(_table, ConfigIds.Format(Id), field, message));

    /// <summary>Reports a warning: logged, the table still loads.</summary>
    public void Warn(string? field, string message) =>
        _issues.Add(new ConfigIssue(_table, ConfigIds.Format(Id), field, message, ConfigIssueSeverity.Warning));

    /// <summary>Fails unless <paramref name="table"/> is loaded and holds <paramref name="id"/>.</summary>
    public bool RequireReference(string field, string table, object id, string what)
    {
        if (!Tables.TryGet(table, out var rows))
        {
            Fail(field, $"references table '{table}', which is not loaded");
            return false;
        }
        if (rows.ContainsId(id)) return true;
        Fail(field, $"references unknown {what} '{ConfigIds.Format(id)}'");
        return false;
    }
}
