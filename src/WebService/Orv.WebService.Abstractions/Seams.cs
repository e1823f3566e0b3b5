namespace Orv.WebService.Abstractions;

/// <summary>The shared key-value settings the server connection reads and writes ("version", "LastDeployNumber").</summary>
public interface IWebServiceSettingsStore
{
    bool Has(string key);

    string GetString(string key, string defaultValue);

    void SetString(string key, string value);

    void Delete(string key);

    void DeleteAll();

    void Save();
}
