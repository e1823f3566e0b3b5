namespace Orv.Engine;

/// <summary>Small settings kept on the device: one value (int, float or string) per key.
/// Reading a key with another type than it was written with gives the default.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes the values to disk now (they are also written when the world shuts down).</summary>
    void Save();
}
