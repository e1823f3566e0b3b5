/*
 * Holds settings of the three types as boxed objects in one dictionary, so a new value replaces
 * the old one under its key whatever its type. Sharing one instance between two turfs plays a
 * restart on the same device.
 */
using Orv.Engine;

namespace Orv.Outpost.Tests;

/// <summary>The device's settings in memory; <see cref="Saves"/> counts the writes to disk.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    public int Saves { get; private set; }
    /// <summary>
    /// A key holding another type reads as missing and gives the default, though `HasKey` is still
    /// true for it.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    /// <summary>
    /// Values are readable as soon as they are set; saving only raises the count.
    /// </summary>
    public void Save() => Saves++;
}
