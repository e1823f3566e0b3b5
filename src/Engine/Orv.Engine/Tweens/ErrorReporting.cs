namespace Orv.Engine.Tweens;

/// <summary>Lets extension systems (tweens, UI) report a failure of user code the way engine hooks do.</summary>
public static class EngineErrorReporting
{
    /// <summary>Sends the failure to <see cref="World.Error"/> (or the console when nobody listens).</summary>
    public static void ReportError(this World world, Exception error, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(error);
        world.ReportError(error, context);
    }
}
