/*
 * Holds typed settings in memory and mirrors them to a JSON file. The constructor loads the file
 * once; after that the getters and setters work on a dictionary alone, and nothing reaches the
 * disk until Save is called. One lock guards the dictionary and a dirty flag, which the mutators
 * raise and Save consults to skip needless writes. Each entry remembers its kind, so a value is
 * returned only through the getter of the kind it was stored with.
 */
using System.Globalization;
using System.Text.Json;

namespace Orv.Engine;

/// <summary>
/// Key-value store kept as one JSON file in the persistent data folder, written atomically on <see cref="Save"/>.
/// A file that cannot be read is moved aside (".corrupt") and the store starts empty.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    public const string DefaultFileName = "settings.json";
    /// <summary>
    /// Guards _values and _dirty together; Serialize relies on its caller holding it.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Ordinal comparison makes "Volume" and "volume" two separate keys.
    /// </summary>
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// True while memory may differ from the file. Setting a key to the value it already has raises
    /// it too.
    /// </summary>
    private bool _dirty;

    public FileKeyValueStore(string folderPath, string fileName = DefaultFileName)
    {
        // FilePath must be set before Load, which reads it. A refused file name throws here,
        // before the disk is touched.
        ArgumentException.ThrowIfNullOrEmpty(folderPath);
        FilePath = SafePath.Resolve(folderPath, fileName);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Set when the file on disk could not be read at start-up.</summary>
    public string? LoadProblem { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        // A key stored as another kind counts as missing: after SetFloat("x", 2f), GetInt("x", 7)
        // returns 7, with no conversion.
        lock (_gate) return _values.TryGetValue(Check(key), out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _values.TryGetValue(Check(key), out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(Check(key), out var e) && e.Kind == Kind.String ? e.String! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>
    /// Null is stored as an empty string, so GetString can rely on a String entry having text.
    /// </summary>
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? string.Empty));

    private void Set(string key, Entry entry)
    {
        lock (_gate)
        {
            _values[Check(key)] = entry;
            _dirty = true;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(Check(key));
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(Check(key))) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            // With no entries and no file there is nothing to erase. If a file does exist, the
            // store is marked dirty even when empty, so that the next Save replaces the file with
            // an empty object.
            if (_values.Count == 0 && !File.Exists(FilePath)) return;
            _values.Clear();
            _dirty = true;
        }
    }

    public void Save()
    {
        byte[] bytes;
        // The bytes are taken under the lock but written outside it, so other callers don't wait
        // for the disk. The flag is cleared before the write: a Set that arrives meanwhile raises
        // it again and is picked up by the next Save.
        lock (_gate)
        {
            if (!_dirty) return;
            bytes = Serialize();
            _dirty = false;
        }
        try
        {
            AtomicFile.Write(FilePath, bytes);
        }
        catch
        {
            // The changes didn't reach the file, so the flag is raised again and a later Save
            // retries even without a new Set.
            lock (_gate) _dirty = true;
            throw;
        }
    }

    /// <summary>
    /// Refuses null but lets an empty key through.
    /// </summary>
    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, because disposing flushes its
        // pending output into the stream.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // The keys in ordinal order, sorted as plain strings: the first save of a start (during the boot) then
            // needs no sorting code made for the store's entries.
            var keys = new string[_values.Count];
            _values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var key in keys)
            {
                var e = _values[key];
                // Each entry is an object whose single property names the kind, for example
                // "lives": { "i": 3 }. Load depends on these letters.
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int:
                        w.WriteNumber("i", e.Int);
                        break;
                    case Kind.Float:
                        // Text keeps NaN and infinities, and round-trips every float exactly.
                        w.WriteString("f", e.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("s", e.String);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The root is not an object.");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Entries of an unknown shape are skipped, not treated as corruption; they
                // disappear from the file at the next Save that writes.
                if (p.Value.ValueKind != JsonValueKind.Object) continue;
                // The first matching kind wins. A number outside the int range, such as
                // 3000000000, fails this test and falls through to the next ones. A repeated name
                // keeps its last readable value.
                if (p.Value.TryGetProperty("i", out var i) && i.TryGetInt32(out var iv))
                    _values[p.Name] = new Entry(Kind.Int, iv, 0f, null);
                else if (p.Value.TryGetProperty("f", out var f) && f.ValueKind == JsonValueKind.String
                         && float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var fv))
                    _values[p.Name] = new Entry(Kind.Float, 0, fv, null);
                else if (p.Value.TryGetProperty("s", out var s) && s.ValueKind == JsonValueKind.String)
                    _values[p.Name] = new Entry(Kind.String, 0, 0f, s.GetString());
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            LoadProblem = e.Message;
            // Replaces an earlier ".corrupt" copy. If the move fails for one of these reasons, the
            // file stays in place and construction still succeeds.
            try { File.Move(FilePath, FilePath + ".corrupt", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private enum Kind { Int, Float, String }

    /// <summary>
    /// Only the field that matches Kind carries the value; the setters and Load leave the others at
    /// zero or null.
    /// </summary>
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
