using Orv.Engine;

namespace Orv.Ui.Runtime;

public enum UiLogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>
/// The log of the window framework for one world: every line is written to the game's debugger and offered to
/// the world's listeners (which lets each test host watch its own lines).
/// </summary>
public sealed class UiLog
{
    public event Action<UiLogLevel, string>? Written;

    public static UiLog Of(World world) => world.Services.GetOrAdd(static () => new UiLog());

    public void Info(string message)
    {
        Debugger.Log(message);
        Written?.Invoke(UiLogLevel.Info, message);
    }

    public void Warning(string message)
    {
        Debugger.LogWarning(message);
        Written?.Invoke(UiLogLevel.Warning, message);
    }

    public void Error(string message)
    {
        Debugger.LogError(message);
        Written?.Invoke(UiLogLevel.Error, message);
    }
}
