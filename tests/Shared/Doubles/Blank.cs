using System.Reflection;

namespace Orv.Tests.Shared;

/// <summary>
/// A stand-in for a service a test does not exercise: every member answers its default value, collections answer
/// empty ones and texts the empty text.
/// </summary>
public class Blank<T> : DispatchProxy where T : class
{
    public static T Create() => Create<T, Blank<T>>();

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => Empty(targetMethod?.ReturnType);

    private static object? Empty(Type? type)
    {
        if (type == null || type == typeof(void)) return null;
        if (type.IsValueType) return Activator.CreateInstance(type);
        if (type == typeof(string)) return string.Empty;
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 0);
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        var args = type.GetGenericArguments();
        if (def == typeof(IReadOnlyDictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(Dictionary<,>))
            return Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(args));
        if (def == typeof(IEnumerable<>) || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>)
            || def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(List<>))
            return Activator.CreateInstance(typeof(List<>).MakeGenericType(args));
        return null;
    }
}

/// <summary>
/// Stand-ins for every service a test world does not bind (scene tests that build whole maps, windows whose pages
/// take more than the test looks at): a blank for an interface, a new object for a plain class.
/// </summary>
public static class Blanks
{
    public static Orv.Engine.HeadlessHost StandInFor(Orv.Engine.HeadlessHost host)
    {
        host.World.Container.StandInForMissing(type =>
            type.IsInterface ? Create(type)
            : type.IsClass && !type.IsAbstract && !typeof(Orv.Engine.Component).IsAssignableFrom(type) ? Construct(type)
            : null);
        return host;
    }

    /// <summary>A new object of a plain class: by its parameterless constructor, or by its widest constructor when that
    /// takes only interfaces (each given a blank); otherwise none.</summary>
    private static object? Construct(Type type)
    {
        if (type.GetConstructor(Type.EmptyTypes) != null) return Activator.CreateInstance(type);
        var ctor = type.GetConstructors().OrderByDescending(c => c.GetParameters().Length).FirstOrDefault();
        if (ctor == null || ctor.GetParameters().Any(p => !p.ParameterType.IsInterface)) return null;
        return ctor.Invoke(ctor.GetParameters().Select(p => Create(p.ParameterType)).ToArray());
    }

    public static object Create(Type type) =>
        typeof(Blank<>).MakeGenericType(type).GetMethod(nameof(Blank<object>.Create))!.Invoke(null, null)!;
}
