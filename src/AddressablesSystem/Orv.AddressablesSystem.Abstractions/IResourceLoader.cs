namespace Orv.AddressablesSystem.Abstractions;

/// <summary>Loads resources packaged with the application by path (texts, bytes, catalogue assets).</summary>
public interface IAssetsLoadService
{
    /// <summary>Loads with callbacks; a load still running when the service stops calls neither.</summary>
    void LoadAsync<T>(string path, Action<T>? onComplete, Action<string>? onError) where T : class;

    Task<T> LoadAsync<T>(string path) where T : class;
}
