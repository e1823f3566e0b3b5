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

/// <summary>
/// Where UI components find the game's services: the world's own registry first, then the application-wide
/// context registered for the world.
/// </summary>
public static class UiServices
{
    /// <summary>Registers the application-wide context of <paramref name="world"/>.</summary>
    public static void SetContext(World world, BaseContext context) => world.Services.Set(new UiContextHolder(context));

    /// <summary>The application-wide context of the world: the registered one, else the game context.</summary>
    public static BaseContext? FindContext(World world)
    {
        if (world.Services.Find<UiContextHolder>() is { } holder)
            return holder.Context;
        var game = GameContext.Instance;
        return game != null && !game.IsDestroying && ReferenceEquals(game.World, world) ? game : null;
    }

    public static T? Find<T>(World world) where T : class =>
        world.Services.Find<T>() ?? FindContext(world)?.GetByInterface<T>();

    private sealed record UiContextHolder(BaseContext Context);
}
