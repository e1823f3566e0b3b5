/*
 * Holds two separate loaders. AssetsLoadService fetches packaged resources: both LoadAsync
 * overloads take an id, register it as active and share LoadAsyncInternal, and StopService empties
 * the active set to silence pending callbacks. LocalLoadService reads and writes whole text files
 * on the device and reports through callbacks, with write errors turned into false.
 */
using System.Text;
using Orv.Engine;
using Orv.Game.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Tools.LoadService.Runtime;

/// <summary>
/// Loads resources packaged with the application by path, awaited or with callbacks; callbacks of loads still
/// running when the service stops are dropped.
/// </summary>
public class AssetsLoadService : ServiceBase, IService, Orv.AddressablesSystem.Abstractions.IAssetsLoadService
{
    private int _loadId;
    /// <summary>
    /// Ids of loads still entitled to a callback. Ids keep counting up after a stop, so an old load
    /// cannot be mistaken for a newer one.
    /// </summary>
    private readonly HashSet<int> _activeLoadsTasks = new();
    private readonly IContentCatalogue _catalogue;

    public AssetsLoadService(World world) => _catalogue = world.Catalogue;

    /// <summary>The id the next load takes.</summary>
    public int NextLoadId => _loadId;

    public async void LoadAsync<T>(string path, Action<T>? onComplete, Action<string>? onError) where T : class
    {
        var id = _loadId++;
        _activeLoadsTasks.Add(id);
        T result;
        try
        {
            result = await LoadAsyncInternal<T>(path);
        }
        catch (Exception exception)
        {
            // Remove doubles as the test: it returns false once StopService has cleared the set,
            // and then neither callback runs.
            if (_activeLoadsTasks.Remove(id)) onError?.Invoke(exception.Message + "\n" + exception.StackTrace);
            return;
        }
        if (_activeLoadsTasks.Remove(id)) onComplete?.Invoke(result);
    }

    /// <summary>
    /// The caller awaits the result directly, so a stop does not hold it back; errors reach the
    /// caller as exceptions.
    /// </summary>
    public async Task<T> LoadAsync<T>(string path) where T : class
    {
        var id = _loadId++;
        _activeLoadsTasks.Add(id);
        try
        {
            return await LoadAsyncInternal<T>(path);
        }
        finally
        {
            _activeLoadsTasks.Remove(id);
        }
    }

    private async Task<T> LoadAsyncInternal<T>(string path) where T : class
    {
        var catalogue = _catalogue;
        // Forces the rest to run after LoadAsync has returned, so callbacks do not fire inside the
        // caller's own call.
        await Task.Yield();
        object? resource;
        // Bytes are chosen by type alone. Otherwise a packaged text file comes before a registered
        // asset with the same path, and then T must accept a string or the final cast fails.
        if (typeof(T) == typeof(byte[])) resource = catalogue.LoadBytesResource(path);
        else if (catalogue.ResourceExists(path)) resource = await catalogue.LoadTextResourceAsync(path);
        else
        {
            resource = null;
            if (catalogue.Contains(path))
            {
                try
                {
                    resource = await catalogue.LoadAssetAsync<object>(path);
                }
                catch (Exception)
                {
                    // A failed catalogue load ends like a missing asset, with "Asset is invalid"
                    // below.
                    resource = null;
                }
            }
        }
        return resource as T ?? throw new InvalidOperationException("Asset is invalid");
    }

    /// <summary>
    /// Does not cancel anything: running loads finish, but their ids are gone.
    /// </summary>
    public override void StopService()
    {
        base.StopService();
        _activeLoadsTasks.Clear();
    }
}

/// <summary>Reads and writes whole text files of the device.</summary>
public interface ILoadService : IService
{
    void LoadString(string path, Action<string>? onComplete, Action<string>? onError);
    void SaveString(string path, string backupPath, string saveString, Action<bool>? onComplete);
}

/// <summary>Whole-file text storage that, after a successful save, writes the same text to a backup path.</summary>
public class LocalLoadService : Component, ILoadService
{
    /// <summary>
    /// Writes no byte order mark, so a file holds just the encoded text.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public virtual async void LoadString(string path, Action<string>? onComplete, Action<string>? onError)
    {
        if (!File.Exists(path))
        {
            onError?.Invoke("File not found");
            return;
        }
        try
        {
            string text;
            using (var reader = new StreamReader(path, Utf8))
            {
                text = await reader.ReadToEndAsync();
            }
            onComplete?.Invoke(text);
        }
        catch (Exception exception)
        {
            onError?.Invoke(exception.Message);
        }
    }

    public virtual async void SaveString(string path, string backupPath, string saveString, Action<bool>? onComplete)
    {
        // The backup is touched only after the main file was written, so a failed save leaves the
        // previous backup in place.
        if (!await Save(path, saveString))
        {
            onComplete?.Invoke(false);
            return;
        }
        var backup = await Save(backupPath, saveString);
        // True needs both writes; false can also mean that only the backup failed.
        onComplete?.Invoke(backup);
    }

    private static async Task<bool> Save(string path, string saveString)
    {
        try
        {
            if (!File.Exists(path))
            {
                // The new file's handle is closed at the end of this block, before the writer
                // opens the same path.
                await using (File.Create(path))
                {
                }
            }
            // Replaces the old content; disposing the writer flushes the text, so true is returned
            // only after that.
            await using (var writer = new StreamWriter(path, append: false, Utf8))
            {
                await writer.WriteAsync(saveString);
            }
            return true;
        }
        catch (Exception exception)
        {
            Debugger.Sink.Write(DebugLogLevel.Error, exception.Message, null);
            return false;
        }
    }
}
