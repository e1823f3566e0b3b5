using Orv.Engine;
using Orv.ServiceLocator.Runtime;

namespace Orv.Core.Runtime.StateMachine;

/// <summary>Finds a collaborator: first among the application-wide context's services, then in the container.</summary>
internal static class Locate
{
    public static T? Find<T>(BaseContext? context, Container? container) where T : class
    {
        var found = context?.GetByInterface<T>();
        if (found != null) return found;
        if (container != null && container.HasBinding<T>() && container.TryResolve<T>(out var resolved)) return resolved;
        return null;
    }

    public static IReadOnlyList<T> All<T>(Container? container) where T : class
    {
        if (container == null || !container.HasBinding<T>()) return [];
        try
        {
            return container.ResolveAll<T>();
        }
        catch (ContainerException)
        {
            return [];
        }
    }

    /// <summary>Whole seconds of <paramref name="span"/>, fraction dropped, as a float.</summary>
    public static float WholeSeconds(TimeSpan span) => (float)Math.Floor(span.TotalSeconds);
}
