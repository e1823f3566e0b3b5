/*
 * Collects named numbers for a load, either timings or plain values, and writes them out as a
 * dictionary or one line of text. A caller takes a timestamp from Begin and passes it to End,
 * which adds the elapsed time under a name; Set and Add take values directly. All of them work on
 * one list searched by name, so a name occurs once and keeps the place of its first use. The
 * remaining types describe a table, where it came from and its download time.
 */
using System.Globalization;
using System.Text;

namespace Orv.WebService.Runtime;

/// <summary>Names of the configuration load's measurements.</summary>
public static class MetricKeys
{
    public const string FilesDownloaded = "FilesDownloaded";
    public const string Load = "Load";
    public const string LoadFromCache = "LoadFromCache";
    public const string JsonParse = "JsonParse";
    public const string FullParse = "FullParse";
    public const string Decompress = "Decompress";
    public const string Save = "Save";
    public const string Delete = "Delete";
    public const string Total = "Total";
}

/// <summary>Accumulated measurements of one configuration load, in insertion order.</summary>
public sealed class Metrics
{
    /// <summary>
    /// A list rather than a dictionary, because ToString relies on insertion order; lookups scan it
    /// from the start.
    /// </summary>
    private readonly List<KeyValuePair<string, float>> _entries = new();
    private readonly Func<double> _now;

    public Metrics(Func<double> now)
    {
        _now = now ?? throw new ArgumentNullException(nameof(now));
    }

    public float this[string name]
    {
        get
        {
            var index = IndexOf(name);
            // A name that was never recorded reads as 0, the same as one recorded with 0.
            return index < 0 ? 0 : _entries[index].Value;
        }
    }

    /// <summary>A timestamp to pass to <see cref="End"/>.</summary>
    public double Begin() => _now();

    /// <summary>
    /// Repeated intervals under one name sum up: 1.5 and then 2 give 3.5.
    /// </summary>
    public void End(string name, double start) => Add(name, (float)(_now() - start));

    public void Set(string name, float value)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            _entries.Add(new(name, value));
        }
        else
        {
            _entries[index] = new(name, value);
        }
    }

    public void Add(string name, float value)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            _entries.Add(new(name, value));
        }
        else
        {
            _entries[index] = new(name, _entries[index].Value + value);
        }
    }

    public void Merge(Metrics other)
    {
        // The other instance must not be this one, since Add changes the list being enumerated.
        foreach (var (name, value) in other._entries)
        {
            Add(name, value);
        }
    }

    /// <summary>
    /// Set and Add look a name up before appending, so no duplicate key can make this throw.
    /// </summary>
    public Dictionary<string, float> ToDictionary() => _entries.ToDictionary(e => e.Key, e => e.Value);

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var (name, value) in _entries)
        {
            if (text.Length > 0)
            {
                text.Append(", ");
            }

            // G4 keeps four significant digits, so 0.123456 is written as 0.1235.
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0}: {1:G4}", name, value));
        }

        return text.ToString();
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Key == name)
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>Where a table came from.</summary>
public enum LoadingSource
{
    ServerArchive = 0,
    ServerSingleFile = 1,
    Cache = 2,
}

/// <summary>The download statistics record of the configuration cache.</summary>
public sealed class AssetLoadingStats : IAssetLoadingStats
{
    public float DownloadTime { get; set; }
}

/// <summary>One table of the current load.</summary>
public sealed record ConfigContainer(string Type, string Url, string? FileName, Metrics Stats);
