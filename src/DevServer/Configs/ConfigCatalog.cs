using System.Collections.Concurrent;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using ApiGateway.Api;
using Microsoft.Extensions.Logging;
using Orv.Commons.Configs;

namespace Orv.DevServer.Configs;

/// <summary>One configuration table file as served.</summary>
internal sealed record ConfigFile(string Key, string FileName, byte[] Content);

/// <summary>The tables published at one moment, with the archive that packs them.</summary>
internal sealed class ConfigSnapshot
{
    private readonly Lazy<byte[]> _archive;

    public ConfigSnapshot(string id, IReadOnlyList<ConfigFile> files, ConfigTableSet tables)
    {
        Id = id;
        Files = files;
        Tables = tables;
        ArchiveFileName = "configs-" + id + ".zip";
        _archive = new Lazy<byte[]>(BuildArchive, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Id { get; }

    public IReadOnlyList<ConfigFile> Files { get; }

    /// <summary>The typed tables of this snapshot that passed their checks; command handlers read their rules here.</summary>
    public ConfigTableSet Tables { get; }

    public string ArchiveFileName { get; }

    public byte[] Archive => _archive.Value;

    private byte[] BuildArchive()
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var file in Files)
            {
                var entry = zip.CreateEntry(file.FileName, CompressionLevel.Optimal);
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var stream = entry.Open();
                stream.Write(file.Content);
            }
        }

        return buffer.ToArray();
    }
}

/// <summary>
/// The configuration tables of the "configs" content folder: one JSON object per file, the file name
/// (without ".json") being the table key. Each table is published under a name that carries a hash of
/// its content, so a changed table gets a new URL. Files already published stay downloadable for the
/// whole run, also after they changed on disk.
/// </summary>
internal sealed class ConfigCatalog
{
    private readonly string _folder;
    private readonly ILogger _logger;
    private readonly Lazy<IReadOnlyList<IConfigTable>> _definitions;
    private readonly ConcurrentDictionary<string, ConfigFile> _published = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ConfigSnapshot> _archives = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private string _signature = "";
    private ConfigSnapshot? _current;

    public ConfigCatalog(string folder, ILogger logger, IEnumerable<IConfigTable>? definitions = null)
    {
        _folder = folder;
        _logger = logger;
        // The game's table definitions are made on the first read (one instance of each record's table type, tens of
        // milliseconds), which the server's start leaves to a pool thread, not here on the start's own path.
        _definitions = new Lazy<IReadOnlyList<IConfigTable>>(() => (definitions ?? Orv.Configs.GameTables.All).ToList(),
            LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>
    /// The tables as last read: what the latest session start was given. Commands are judged by these without
    /// looking at the folder again (listing it per batch cost more than the batch itself).
    /// </summary>
    public ConfigSnapshot Latest() => Volatile.Read(ref _current) ?? Current();

    /// <summary>The tables as they are on disk now (re-read only when the folder changed).</summary>
    public ConfigSnapshot Current()
    {
        var files = ListFiles();
        var signature = string.Join("|", files.Select(f => f.Name + ":" + f.Length + ":" + f.LastWriteTimeUtc.Ticks));
        lock (_gate)
        {
            if (_current is not null && signature == _signature)
            {
                return _current;
            }

            var read = new List<ConfigFile>();
            foreach (var file in files)
            {
                var table = ReadTable(file);
                if (table is not null) read.Add(table);
            }

            // A table that fails the same checks the client runs is not served.
            var (checkedTables, refused) = Check(read);
            var tables = new List<ConfigFile>();
            foreach (var table in read)
            {
                if (refused.Contains(table.Key)) continue;
                tables.Add(table);
                _published[table.FileName] = table;
            }

            var id = Hash(string.Join("\n", tables.Select(t => t.FileName)), 16);
            var snapshot = new ConfigSnapshot(id, tables, checkedTables);
            _archives[snapshot.ArchiveFileName] = snapshot;
            _current = snapshot;
            _signature = signature;
            return snapshot;
        }
    }

    public ConfigFile? FindFile(string fileName) => _published.GetValueOrDefault(fileName);

    public ConfigSnapshot? FindArchive(string fileName) => _archives.GetValueOrDefault(fileName);

    private List<FileInfo> ListFiles()
    {
        var directory = new DirectoryInfo(_folder);
        if (!directory.Exists)
        {
            return [];
        }

        return directory.EnumerateFiles("*.json", SearchOption.TopDirectoryOnly)
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Checks the defined tables together; returns the tables that passed and the keys of those that failed.</summary>
    private (ConfigTableSet Tables, HashSet<string> Refused) Check(List<ConfigFile> files)
    {
        var texts = files.ToDictionary(f => f.Key, f => f.Content, StringComparer.Ordinal);
        var definitions = _definitions.Value;
        var present = definitions.Where(d => texts.ContainsKey(d.Key)).ToList();
        foreach (var missing in definitions.Where(d => !texts.ContainsKey(d.Key)))
        {
            _logger.LogError("Configuration table {Key} is missing from the configs folder", missing.Key);
        }

        var issues = new List<ConfigIssue>();
        var loaded = ConfigTableLoader.Load(present, texts, ApiJson.SerializerOptions, issues);
        var refused = new HashSet<string>(StringComparer.Ordinal);
        foreach (var issue in issues)
        {
            if (issue.IsError)
            {
                refused.Add(issue.Table);
                _logger.LogError("Not serving configuration table {Key}: {Issue}", issue.Table, issue.ToString());
            }
            else
            {
                _logger.LogWarning("Configuration table {Key}: {Issue}", issue.Table, issue.ToString());
            }
        }

        var passed = new ConfigTableSet();
        foreach (var key in loaded.Keys)
        {
            if (!refused.Contains(key) && loaded.TryGet(key, out var rows)) passed.Add(rows);
        }
        return (passed, refused);
    }

    /// <summary>Logs why <paramref name="file"/> is not served; null, for the caller to return.</summary>
    private ConfigFile? Skip(FileInfo file, string reason)
    {
        _logger.LogWarning("Skipping configuration file {File}: {Reason}", file.Name, reason);
        return null;
    }

    private ConfigFile? ReadTable(FileInfo file)
    {
        var key = Path.GetFileNameWithoutExtension(file.Name);
        if (!IsValidKey(key))
        {
            return Skip(file, "the table key may hold only letters, digits, '_' and '-'");
        }

        byte[] content;
        try
        {
            content = File.ReadAllBytes(file.FullName);
        }
        catch (IOException e)
        {
            return Skip(file, e.Message);
        }

        try
        {
            if (!IsOneObject(content))
            {
                return Skip(file, "a table must be one JSON object");
            }
        }
        catch (JsonException e)
        {
            return Skip(file, e.Message);
        }

        var fileName = key + "." + Hash(content, 16) + ".json";
        return new ConfigFile(key, fileName, content);
    }

    /// <summary>
    /// Whether the text is one well-formed JSON value that is an object; malformed text throws the reader's
    /// <see cref="JsonException"/>. One pass of the reader, without building a document: the tables are read again,
    /// typed, by their definitions.
    /// </summary>
    internal static bool IsOneObject(ReadOnlySpan<byte> content)
    {
        var reader = new Utf8JsonReader(content, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        reader.Read();
        var isObject = reader.TokenType == JsonTokenType.StartObject;
        while (reader.Read()) { }
        return isObject;
    }

    internal static bool IsValidKey(string key) =>
        key.Length is > 0 and <= 100 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    private static string Hash(string text, int length) => Hash(System.Text.Encoding.UTF8.GetBytes(text), length);

    private static string Hash(byte[] content, int length) =>
        Convert.ToHexStringLower(SHA256.HashData(content))[..length];
}
