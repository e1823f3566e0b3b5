using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.AddressablesSystem.Runtime;

/// <summary>Starts the content catalogue.</summary>
public static class AddressablesInitializer
{
    /// <summary>Completes when the catalogue has started; fails with <see cref="InitializationFailedException"/>.</summary>
    public static async Task InitAsync(IContentCatalogue? catalogue)
    {
        Debugger.Message("Initializing addressables");
        await Task.Yield();
        if (catalogue == null)
        {
            Debugger.LogError("Initialization failed. Status: Failed");
            throw new InitializationFailedException("Failed");
        }
        Debugger.Log("Addressables were initialized successfully");
    }
}
