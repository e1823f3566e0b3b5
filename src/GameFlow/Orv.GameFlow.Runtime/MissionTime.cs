namespace Orv.Core.Runtime.StateMachine;

internal static class MissionTime
{
    /// <summary>Whole seconds of <paramref name="span"/>, fraction dropped, as a float.</summary>
    public static float WholeSeconds(TimeSpan span) => (float)Math.Floor(span.TotalSeconds);
}
