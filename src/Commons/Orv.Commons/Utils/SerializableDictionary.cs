using System.Collections;

namespace Orv.Utils.Runtime;

/// <summary>Hooks that a serialiser calls around writing and after reading an object.</summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}

/// <summary>
/// A dictionary stored as two parallel lists. The map is the run-time truth; the lists are rebuilt
/// from it before serialisation and read into it after deserialisation.
/// </summary>
[Serializable]
public class SerializableDictionary<TKey, TValue> : ISerializationCallbackReceiver, IEnumerable<KeyValuePair<TKey, TValue>>
    where TKey : notnull
{
    public List<TKey> keys = new();
    public List<TValue> values = new();
    private readonly Dictionary<TKey, TValue> dictionary = new();

    public TValue this[TKey key]
    {
        get => dictionary[key];
        set => dictionary[key] = value;
    }

    public int Count => dictionary.Count;

    public void Add(TKey key, TValue value) => dictionary.Add(key, value);
    public bool Remove(TKey key) => dictionary.Remove(key);
    public bool ContainsKey(TKey key) => dictionary.ContainsKey(key);
    public bool TryGetValue(TKey key, out TValue value) => dictionary.TryGetValue(key, out value!);
    public void Clear() => dictionary.Clear();

    public virtual void OnBeforeSerialize()
    {
        keys.Clear();
        values.Clear();
        foreach (var pair in dictionary)
        {
            keys.Add(pair.Key);
            values.Add(pair.Value);
        }
    }

    public virtual void OnAfterDeserialize()
    {
        dictionary.Clear();
        var n = Math.Min(keys.Count, values.Count);
        for (var i = 0; i < n; i++)
        {
            var key = keys[i];
            if (key is null || dictionary.ContainsKey(key)) continue;
            dictionary.Add(key, values[i]);
        }
    }

    public virtual IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
