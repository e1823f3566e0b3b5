using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Common;
using ApiGateway.Api.Session;
using Orv.Commons.Configs;
using Orv.Commons.Utils;
using Orv.Analytics.Abstractions;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime;

/// <summary>The parsers of one table key: the type the table is read into and the callbacks.</summary>
public sealed record ConfigHandler(Type Type, List<Action<object?>> Callbacks)
{
    public override string ToString() => $"ConfigHandler {{ Type = {Type}, Callbacks = {Callbacks} }}";
}

/// <summary>
/// Brings the configuration tables of the session onto the device and hands each to the parsers that
/// modules registered for its key. Each table is kept as a file of the "ConfigsCache" folder, named after
/// its URL; a listed name found there is used unchanged, otherwise the table comes from the archive or as a
/// single download. All work runs on the main thread; loads interleave only where they wait.
/// The folder is only a cache: a cached table that cannot be read, is not a table, or (when it is a typed
/// table) fails its checks is dropped and downloaded again in the same load; anything else found where the
/// folder or a table file belongs is removed.
/// </summary>
public sealed class DataCache : IDataCache
{
    public const string ConfigsPath = "ConfigsCache";
    public const string LastDeployNumberKey = "LastDeployNumber";
    public const int MinFilesCountToLoadFromArchive = 3;
    public const bool UseZipArchive = true;
    public const string Tag = "DataCache";

    private readonly Dictionary<string, ConfigHandler> _configStructure = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _unhandledData = new(StringComparer.Ordinal);
    private readonly List<TypedRegistration> _typed = new();
    private readonly Dictionary<string, byte[]> _typedData = new(StringComparer.Ordinal);
    /// <summary>Typed tables of this load already read (on the worker that checked a cached file), by key.</summary>
    private readonly Dictionary<string, ReadTable> _typedRows = new(StringComparer.Ordinal);
    /// <summary>Typed tables of this load that came from the cache folder, by key.</summary>
    private readonly Dictionary<string, CachedTable> _typedFromCache = new(StringComparer.Ordinal);
    private ConfigTableSet _loadedTables = new();
    private readonly DataCacheServices _services;
    private string _directoryPath = string.Empty;
    private int _totalFiles;
    private int _downloadedFiles;
    private long _downloadedSize;

    public DataCache(DataCacheServices services)
    {
        _services = services ?? throw new ArgumentNullException(nameof(services));
    }

    public event Action? OnIndexDownloaded;

    public event Action<int, long>? OnConfigsLoaded;

    /// <summary>The cache folder of the last load.</summary>
    public string DirectoryPath => _directoryPath;

    private IWebServiceLog Log => _services.Log;

    public async Task InitializeAsync(IProgress<float>? progress)
    {
        var response = _services.GameServer.InitSessionResponse ?? throw new WebServiceException("Response is Null");
        OnIndexDownloaded += OnIndexDownloadedComplete;
        OnConfigsLoaded += OnConfigsProcessed;
        try
        {
            var index = response.ConfigIndex ?? throw new WebServiceException("Session answer has no configuration index");
            var configs = index.Configs ?? throw new WebServiceException("Configuration index has no tables");
            _directoryPath = Path.Combine(_services.PersistentDataPath, ConfigsPath);
            var lastDeployNumber = _services.Store.GetString(LastDeployNumberKey, string.Empty);
            PrepareCacheFolder();
            Log.Message(string.Format(CultureInfo.InvariantCulture, "LastDeployNumber local: {0} server: {1}", lastDeployNumber, index.Id));
            OnIndexDownloaded?.Invoke();

            _totalFiles = configs.Count;
            Log.Message(string.Format(CultureInfo.InvariantCulture, "Total config files to process: {0}", _totalFiles));
            _downloadedFiles = 0;
            _downloadedSize = 0;

            _typedData.Clear();
            _typedRows.Clear();
            _typedFromCache.Clear();
            // The tables of the last load are replaced by this one's: they are not held while it reads its own.
            _loadedTables = new ConfigTableSet();
            bool loaded;
            // The tables read from the cache are kept: the collector is held off while they are read (their texts
            // as well as their records) and checked.
            using (CollectionHold.Begin(CachedTableBytes(configs.Values) * (ConfigTableLoader.AllocatedPerTextByte + 1)))
            {
                loaded = await TryLoadConfigs(index, progress);
                if (loaded) await ApplyTypedTables(progress);
            }

            if (loaded)
            {
                Log.Message("All configs loaded");
                // Saving flushes the settings file to disk, which may take long on a busy disk: only a new deploy is saved.
                var deployNumber = index.Id ?? string.Empty;
                if (!string.Equals(deployNumber, lastDeployNumber, StringComparison.Ordinal))
                {
                    _services.Store.SetString(LastDeployNumberKey, deployNumber);
                    _services.Store.Save();
                }
            }
            else
            {
                Log.Error("Some configs not loaded");
                throw new WebServiceException("Some configs not loaded");
            }

            OnConfigsLoaded?.Invoke(_downloadedFiles, _downloadedSize);
        }
        finally
        {
            OnIndexDownloaded -= OnIndexDownloadedComplete;
            OnConfigsLoaded -= OnConfigsProcessed;
        }
    }

    public void Clear()
    {
        _configStructure.Clear();
        _unhandledData.Clear();
        _typed.Clear();
        _typedData.Clear();
        _typedRows.Clear();
        _typedFromCache.Clear();
        _loadedTables = new ConfigTableSet();
    }

    public void Register<TId, TRecord>(ConfigTable<TId, TRecord> table, Action<ConfigRows<TId, TRecord>> onLoaded)
        where TId : notnull
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(onLoaded);
        var other = _typed.Find(t => t.Table.Key == table.Key && !ReferenceEquals(t.Table, table));
        if (other != null)
            throw new InvalidOperationException("Table '" + table.Key + "' has two definitions (" + Describe(other.Table) + " and "
                + Describe(table) + "); each table is defined once and every reader registers that definition.");
        var registration = new TypedRegistration(table, rows => onLoaded((ConfigRows<TId, TRecord>)rows));
        _typed.Add(registration);
        if (!_unhandledData.TryGetValue(table.Key, out var data)) return;

        // The table arrived before anyone asked for it: read and check it against what is loaded now.
        var issues = new List<ConfigIssue>();
        var rows = table.Read(data, ApiJson.SerializerOptions, issues);
        _loadedTables.Add(rows);
        table.Check(rows, _loadedTables, issues);
        if (!Report(issues)) return;
        registration.Deliver(rows);
    }

    /// <summary>Reads every registered typed table of this load, checks them together, then hands them out;
    /// any error fails the load before a single table is handed out. When tables from the cache took part in
    /// a failing check, the damage may lie in any of them (an emptied table shows up as broken references in
    /// the others), so every cached typed table is downloaded again and the check repeated once: only a
    /// failure of downloaded tables is an error of their content.</summary>
    private async Task ApplyTypedTables(IProgress<float>? progress)
    {
        if (_typed.Count == 0) return;
        var issues = new List<ConfigIssue>();
        _loadedTables = ReadAndCheckTypedTables(issues);
        if (issues.Exists(i => i.IsError) && _typedFromCache.Count > 0)
        {
            await ReloadCachedTypedTables(issues, progress);
            issues.Clear();
            _loadedTables = ReadAndCheckTypedTables(issues);
        }

        if (!Report(issues)) throw new WebServiceException(ConfigTableException.Describe(issues));
        foreach (var registration in _typed.ToArray())
        {
            if (_loadedTables.TryGet(registration.Table.Key, out var rows)) registration.Deliver(rows);
        }
    }

    /// <summary>
    /// Reads every registered typed table (reusing what was read while checking a cached file; the others on
    /// all cores) and checks them together, so that references between tables resolve. A registered table
    /// missing from the load is an error, unless it may be absent (it is then empty).
    /// </summary>
    private ConfigTableSet ReadAndCheckTypedTables(List<ConfigIssue> issues)
    {
        var reads = new List<TableRead>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var table in _typed.Select(t => t.Table))
        {
            if (!seen.Add(table.Key)) continue;
            if (_typedRows.TryGetValue(table.Key, out var done) && ReferenceEquals(done.Table, table))
            {
                var read = new TableRead(table, null) { Rows = done.Rows };
                read.Issues.AddRange(done.Issues);
                reads.Add(read);
            }
            else if (_typedFromCache.TryGetValue(table.Key, out var cached) && !_typedData.ContainsKey(table.Key))
            {
                // Read from its cached file under another definition: its text was not kept.
                reads.Add(new TableRead(table, File.ReadAllBytes(ConfigFileNames.PathInside(_directoryPath, cached.Config.FileName!))));
            }
            else if (_typedData.TryGetValue(table.Key, out var json) || table.MayBeAbsent)
            {
                reads.Add(new TableRead(table, json ?? ConfigTableLoader.EmptyTable));
            }
            else
            {
                reads.Add(TableRead.Missing(table));
            }
        }

        return ConfigTableLoader.ReadAndCheck(reads, ApiJson.SerializerOptions, issues);
    }

    /// <summary>
    /// Downloads every typed table that came from the cache again. A table whose download fails keeps its
    /// cached copy, so the repeated check still names what is wrong with it.
    /// </summary>
    private async Task ReloadCachedTypedTables(List<ConfigIssue> issues, IProgress<float>? progress)
    {
        var failing = issues.Where(i => i.IsError).Select(i => i.Table).Distinct(StringComparer.Ordinal).ToList();
        var reload = _typedFromCache.Values.ToList();
        Log.Warning("[" + Tag + "] Cached configs failed their checks (" + string.Join(", ", failing) + "); downloading again: "
            + string.Join(", ", reload.Select(c => c.Config.Type)));
        await Task.WhenAll(reload.Select(async cached =>
        {
            if (await LoadConfigFromServer(cached.Config, progress))
            {
                // The download replaces the cached copy in the counters as well.
                _downloadedFiles--;
                _downloadedSize -= cached.Size;
            }
        }));
    }

    /// <summary>Deletes the cached file of a table, if it can; a later download replaces it anyway.</summary>
    private void DropCachedFile(ConfigContainer config)
    {
        try
        {
            File.Delete(ConfigFileNames.PathInside(_directoryPath, config.FileName!));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("[" + Tag + "] Could not delete the cached file of " + config.Type + ": " + exception.Message);
        }
    }

    /// <summary>The size of the cached files of the index's tables (those that will be read from the cache).</summary>
    private long CachedTableBytes(IEnumerable<ClientConfigMeta?> configs)
    {
        var listed = new HashSet<string>(configs.Select(c => ConfigFileNames.FromUrl(UrlText(c?.Url))).OfType<string>(), StringComparer.Ordinal);
        long bytes = 0;
        foreach (var file in new DirectoryInfo(_directoryPath).EnumerateFiles())
        {
            if (listed.Contains(file.Name)) bytes += file.Length;
        }

        return bytes;
    }

    /// <summary>Makes sure the cache folder exists; a file standing where it belongs is removed.</summary>
    private void PrepareCacheFolder()
    {
        if (File.Exists(_directoryPath))
        {
            Log.Warning("[" + Tag + "] A file stands where the config cache folder belongs; removing it: " + _directoryPath);
            File.Delete(_directoryPath);
        }

        Directory.CreateDirectory(_directoryPath);
    }

    private static string Describe(IConfigTable table) => "rows of " + table.RecordType.FullName + " by " + table.IdType.Name;

    /// <summary>Logs warnings and errors; true when there is no error.</summary>
    private bool Report(List<ConfigIssue> issues)
    {
        var ok = true;
        foreach (var issue in issues)
        {
            if (issue.IsError)
            {
                ok = false;
                Log.Error("[" + Tag + "] " + issue);
            }
            else
            {
                Log.Warning("[" + Tag + "] " + issue);
            }
        }
        return ok;
    }

    private sealed class TypedRegistration(IConfigTable table, Action<IConfigRows> deliver)
    {
        public IConfigTable Table { get; } = table;

        public void Deliver(IConfigRows rows) => deliver(rows);
    }

    public void AddParser(string key, Type type, Action<object?> callback)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(type);
        if (!_configStructure.TryGetValue(key, out var handler))
        {
            handler = new ConfigHandler(type, new List<Action<object?>>());
            _configStructure.Add(key, handler);
        }

        if (callback is null)
        {
            return;
        }

        handler.Callbacks.Add(callback);
        if (_unhandledData.TryGetValue(key, out var data))
        {
            callback(Deserialize(data, type));
        }
    }

    public void RegisterStorage<TKey, TValue>(ConfigStorage<TKey, TValue> storage)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(storage);
        AddParser(storage.ConfigKey, typeof(Dictionary<TKey, TValue>), storage.Initialize);
    }

    private static string UrlText(Uri? url) =>
        url is null ? string.Empty : url.IsAbsoluteUri ? url.AbsoluteUri : url.OriginalString;

    private static object? Deserialize(byte[] data, Type type)
    {
        ReadOnlySpan<byte> span = data;
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }

        return JsonSerializer.Deserialize(span, type, ApiJson.SerializerOptions);
    }

    private async Task<bool> TryLoadConfigs(ConfigIndex index, IProgress<float>? progress)
    {
        var stats = new Metrics(() => _services.Clock.RealtimeSeconds);
        stats.Set(MetricKeys.FilesDownloaded, 0);
        var total = stats.Begin();

        var cachedNames = new HashSet<string>(
            Directory.EnumerateFiles(_directoryPath).Select(Path.GetFileName).OfType<string>(),
            StringComparer.Ordinal);
        var archiveNames = new HashSet<string>(StringComparer.Ordinal);
        if (index.ConfigArchive?.Content is { } content)
        {
            foreach (var entry in content)
            {
                if (ConfigFileNames.FromUrl(entry) is { } name)
                {
                    archiveNames.Add(name);
                }
            }
        }

        var containers = index.Configs!
            .Select(pair => new ConfigContainer(pair.Key, UrlText(pair.Value?.Url), ConfigFileNames.FromUrl(UrlText(pair.Value?.Url)), stats))
            .ToList();

        var loads = new List<Task<bool>>();
        var archiveSet = new Dictionary<string, ConfigContainer>(StringComparer.Ordinal);
        foreach (var config in containers)
        {
            if (config.FileName is { } name && cachedNames.Contains(name))
            {
                loads.Add(LoadConfigFromCache(config, progress));
            }
            else if (config.FileName is { } archived && archiveNames.Contains(archived))
            {
                archiveSet[archived] = config;
            }
            else
            {
                loads.Add(LoadConfigFromServer(config, progress));
            }
        }

        loads.Add(Task.FromResult(DeleteOutdatedConfigs(containers, cachedNames, stats)));

        if (archiveSet.Count >= MinFilesCountToLoadFromArchive)
        {
            var fromArchive = new HashSet<string>(StringComparer.Ordinal);
            if (!await LoadConfigsFromArchive(index, archiveSet, fromArchive, progress, stats))
            {
                fromArchive.Clear();
            }

            // Tables the archive did not deliver (it failed, or it lacks them) come as single downloads.
            foreach (var (name, config) in archiveSet)
            {
                if (!fromArchive.Contains(name))
                {
                    loads.Add(LoadConfigFromServer(config, progress));
                }
            }
        }
        else
        {
            foreach (var config in archiveSet.Values)
            {
                loads.Add(LoadConfigFromServer(config, progress));
            }
        }

        var results = await Task.WhenAll(loads);
        stats.End(MetricKeys.Total, total);
        Log.Message("CONFIG: total loading stats: " + stats);
        return results.All(r => r);
    }

    private bool DeleteOutdatedConfigs(List<ConfigContainer> configs, HashSet<string> cachedFileNames, Metrics stats)
    {
        var start = stats.Begin();
        try
        {
            var listed = new HashSet<string>(configs.Select(c => c.FileName).OfType<string>(), StringComparer.Ordinal);
            foreach (var name in cachedFileNames)
            {
                if (listed.Contains(name))
                {
                    continue;
                }

                File.Delete(Path.Combine(_directoryPath, name));
                Log.Message("CONFIG: deleted outdated config: " + name);
            }

            stats.End(MetricKeys.Delete, start);
        }
        catch (Exception exception)
        {
            Log.Error("Failed to delete outdated configs: " + exception.Message);
        }

        return true;
    }

    private async Task<bool> LoadConfigFromCache(ConfigContainer config, IProgress<float>? progress)
    {
        try
        {
            var path = ConfigFileNames.PathInside(_directoryPath, config.FileName!);
            var type = ParserType(config.Type);
            var typed = _typed.Find(t => t.Table.Key == config.Type)?.Table;
            var limit = Math.Max(_services.Settings.MaxDownloadBytes, _services.Settings.MaxArchiveBytes);
            var start = config.Stats.Begin();

            // Reading and parsing touch nothing shared, so they run on a worker, which reads the file in one
            // blocking call (an asynchronous read would only take a second turn through the pool); the result
            // is applied (and every callback runs) back on the main thread. A typed table read here needs its
            // text no longer, so the file goes into a pooled buffer that is handed back at once.
            using var reading = _services.Clock.InFlight();
            var prepared = await Task.Run(() =>
            {
                using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                var length = RandomAccess.GetLength(handle);
                if (length > limit)
                {
                    throw new InvalidDataException("the file is larger than any table the server sends");
                }

                if (typed is not null && type is null)
                {
                    var buffer = ArrayPool<byte>.Shared.Rent((int)length);
                    try
                    {
                        var text = buffer.AsSpan(0, ReadWhole(handle, buffer, (int)length));
                        var read = ReadCachedTable(typed, text);
                        return new PreparedTable(null, text.Length, Encoding.UTF8.GetCharCount(text), null, null, 0, read);
                    }
                    finally
                    {
                        ArrayPool<byte>.Shared.Return(buffer);
                    }
                }

                var bytes = new byte[length];
                var count = ReadWhole(handle, bytes, bytes.Length);
                if (count != bytes.Length)
                {
                    Array.Resize(ref bytes, count);
                }

                var rows = typed is null ? null : ReadCachedTable(typed, bytes);
                if (typed is null && type is null)
                {
                    RequireJsonObject(bytes);
                }

                return Prepare(bytes, type) with { Rows = rows };
            });
            reading.Dispose();
            config.Stats.End(MetricKeys.LoadFromCache, start);
            ApplyConfig(config, prepared, progress, LoadingSource.Cache);
            if (typed is not null)
            {
                _typedFromCache[config.Type] = new CachedTable(config, prepared.Size);
            }

            return true;
        }
        catch (Exception exception)
        {
            // The cache is only a copy: whatever went wrong with it, the table is fetched again.
            Log.Error($"Failed to load cached config {config.Type}: {exception.Message}");
            if (config.FileName is not null)
            {
                DropCachedFile(config);
            }

            return await LoadConfigFromServer(config, progress);
        }
    }

    private async Task<bool> LoadConfigFromServer(ConfigContainer config, IProgress<float>? progress)
    {
        try
        {
            if (config.FileName is null)
            {
                throw new WebServiceException("the file name of " + config.Url + " is not a plain file name");
            }

            var stats = new AssetLoadingStats();
            var text = await _services.GameServer.LoadTextAsset(config.Url, stats);
            if (text is null || text.Size == 0)
            {
                return false;
            }

            config.Stats.Add(MetricKeys.Load, stats.DownloadTime);
            config.Stats.Add(MetricKeys.FilesDownloaded, 1);
            var type = ParserType(config.Type);
            var bytes = text.Bytes;
            PreparedTable prepared;
            using (_services.Clock.InFlight())
            {
                var parse = Task.Run(() => Prepare(bytes, type));
                await SaveConfigFile(config.FileName, bytes, config.Stats);
                prepared = await parse;
            }

            ApplyConfig(config, prepared, progress, LoadingSource.ServerSingleFile);
            return true;
        }
        catch (Exception exception)
        {
            Log.Error($"Failed to load config {config.Type}: {exception.Message}");
            return false;
        }
    }

    private async Task<bool> LoadConfigsFromArchive(ConfigIndex index, Dictionary<string, ConfigContainer> filesToLoadFromArchive, HashSet<string> loaded, IProgress<float>? progress, Metrics stats)
    {
        try
        {
            var downloadStats = new AssetLoadingStats();
            var bytes = await _services.GameServer.LoadRawBytes(UrlText(index.ConfigArchive!.Url), downloadStats);
            if (bytes is null || bytes.Length == 0)
            {
                Log.Error("Failed to load configs archive");
                return false;
            }

            stats.Add(MetricKeys.Load, downloadStats.DownloadTime);
            stats.Add(MetricKeys.FilesDownloaded, 1);

            var open = stats.Begin();
            using var archive = new ConfigArchiveReader(bytes, _services.Settings.MaxArchiveEntries, _services.Settings.MaxArchiveBytes);
            stats.End(MetricKeys.Decompress, open);

            var writes = new List<Task>();
            foreach (var entry in archive.Entries)
            {
                var name = ConfigFileNames.EntryFileName(entry.FullName);
                if (name.Length == 0 || !filesToLoadFromArchive.TryGetValue(name, out var config))
                {
                    continue;
                }

                var read = stats.Begin();
                var data = archive.Read(entry);
                stats.End(MetricKeys.Decompress, read);
                writes.Add(SaveConfigFile(name, data, stats));
                ApplyConfig(config, Prepare(data, null), progress, LoadingSource.ServerArchive);
                loaded.Add(name);
            }

            using (_services.Clock.InFlight())
            {
                await Task.WhenAll(writes);
            }

            return true;
        }
        catch (Exception exception)
        {
            Log.Error("Failed to load configs from archive: " + exception.Message);
            return false;
        }
    }

    /// <summary>
    /// Reads a cached typed table the way the load will; a file that is not readable as that table (not JSON,
    /// not an object of records, unreadable records) is damaged.
    /// </summary>
    private static ReadTable ReadCachedTable(IConfigTable table, ReadOnlySpan<byte> bytes)
    {
        var issues = new List<ConfigIssue>();
        var rows = table.Read(bytes, ApiJson.SerializerOptions, issues);
        var error = issues.Find(i => i.IsError);
        if (error is not null)
        {
            throw new InvalidDataException(error.ToString());
        }

        return new ReadTable(table, rows, issues);
    }

    /// <summary>Reads the file from its start into <paramref name="buffer"/>, at most <paramref name="length"/> bytes; the count read.</summary>
    private static int ReadWhole(Microsoft.Win32.SafeHandles.SafeFileHandle handle, byte[] buffer, int length)
    {
        var total = 0;
        while (total < length)
        {
            var read = RandomAccess.Read(handle, buffer.AsSpan(total, length - total), total);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        return total;
    }

    /// <summary>Fails unless the text is one well-formed JSON object, the shape of every table.</summary>
    private static void RequireJsonObject(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }

        var reader = new Utf8JsonReader(span);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new InvalidDataException("the file is not a JSON object");
        }

        reader.Skip();
        if (reader.Read())
        {
            throw new InvalidDataException("the file has data after its JSON object");
        }
    }

    private async Task SaveConfigFile(string fileName, byte[] data, Metrics stats)
    {
        var start = stats.Begin();
        var path = ConfigFileNames.PathInside(_directoryPath, fileName);
        // Two tables of one index may share a file name: each write has its own temporary file.
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            if (Directory.Exists(path))
            {
                Log.Warning("[" + Tag + "] A folder stands where the cached config " + fileName + " belongs; removing it");
                Directory.Delete(path, recursive: true);
            }

            await File.WriteAllBytesAsync(temp, data);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // Left behind, it is removed with the other unlisted files at the next start-up.
            }
        }

        stats.End(MetricKeys.Save, start);
    }

    /// <summary>The type the table of <paramref name="key"/> is read into now, or null without a parser.</summary>
    private Type? ParserType(string key) => _configStructure.TryGetValue(key, out var handler) ? handler.Type : null;

    /// <summary>Work on a table that needs nothing shared: its length in characters and, given a type, its parse.</summary>
    private PreparedTable Prepare(byte[] data, Type? type)
    {
        var chars = Encoding.UTF8.GetCharCount(data);
        if (type is null)
        {
            return new PreparedTable(data, data.LongLength, chars, null, null, 0, null);
        }

        var start = _services.Clock.RealtimeSeconds;
        var value = Deserialize(data, type);
        return new PreparedTable(data, data.LongLength, chars, type, value, (float)(_services.Clock.RealtimeSeconds - start), null);
    }

    private void ApplyConfig(ConfigContainer config, PreparedTable table, IProgress<float>? progress, LoadingSource source)
    {
        ParseConfig(config, table);
        _downloadedFiles++;
        _downloadedSize += table.Size;
        if (_totalFiles > 0)
        {
            progress?.Report((float)_downloadedFiles / _totalFiles);
        }

        Log.Message($"CONFIG: loaded from {source}: {config.Type}: {config.FileName}");
    }

    private void ParseConfig(ConfigContainer config, PreparedTable table)
    {
        var fullParse = config.Stats.Begin();
        Log.Message(string.Format(CultureInfo.InvariantCulture, "Parsing {0}, data.Length: {1}", config.Type, table.Chars));
        var typed = _typed.Exists(t => t.Table.Key == config.Type);
        if (typed)
        {
            // Typed tables are read and checked together once every table has arrived.
            if (table.Data is { } data)
            {
                _typedData[config.Type] = data;
            }
            else
            {
                _typedData.Remove(config.Type);
            }

            if (table.Rows is { } rows)
            {
                _typedRows[config.Type] = rows;
            }
            else
            {
                _typedRows.Remove(config.Type);
                _typedFromCache.Remove(config.Type);
            }
        }

        if (_configStructure.TryGetValue(config.Type, out var handler))
        {
            object? value;
            if (table.Type == handler.Type)
            {
                value = table.Value;
                config.Stats.Add(MetricKeys.JsonParse, table.ParseSeconds);
            }
            else
            {
                var parse = config.Stats.Begin();
                value = Deserialize(TextOf(config, table), handler.Type);
                config.Stats.End(MetricKeys.JsonParse, parse);
            }

            foreach (var callback in handler.Callbacks.ToArray())
            {
                callback?.Invoke(value);
            }

            config.Stats.End(MetricKeys.FullParse, fullParse);
        }
        else if (!typed)
        {
            _unhandledData[config.Type] = TextOf(config, table);
            Log.Warning("[" + Tag + "] No handler for " + config.Type);
        }
    }

    /// <summary>The text of a prepared table; a typed table read from the cache without keeping its text reads its file again.</summary>
    private byte[] TextOf(ConfigContainer config, PreparedTable table) =>
        table.Data ?? File.ReadAllBytes(ConfigFileNames.PathInside(_directoryPath, config.FileName!));

    /// <summary>A table ready to apply: its text (null for a typed table already read from its cached file), its size in bytes and characters, a parse and the typed read.</summary>
    private sealed record PreparedTable(byte[]? Data, long Size, int Chars, Type? Type, object? Value, float ParseSeconds, ReadTable? Rows);

    /// <summary>A typed table of this load that came from the cache folder, and its size there.</summary>
    private sealed record CachedTable(ConfigContainer Config, long Size);

    /// <summary>A typed table read through <paramref name="Table"/>, with the findings of the read.</summary>
    private sealed record ReadTable(IConfigTable Table, IConfigRows Rows, List<ConfigIssue> Issues);

    private void OnIndexDownloadedComplete() => _services.Analytics?.SendAppLoadingStep(LoadingStep.Index, 0, 0);

    private void OnConfigsProcessed(int count, long size) => _services.Analytics?.SendAppLoadingStep(LoadingStep.Configs, count, size);
}
