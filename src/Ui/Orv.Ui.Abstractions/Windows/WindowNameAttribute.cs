using System.Collections.Concurrent;
using System.Reflection;

namespace Orv.Ui.Runtime.Windows;

/// <summary>
/// The window key of a window class. The key is also the content key of the window's template.
/// It is deliberately not inherited: an abstract window class that callers name carries the key itself,
/// and its concrete subclass on the template carries none.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class WindowNameAttribute : Attribute
{
    public WindowNameAttribute(string name) => Name = name;

    public string Name { get; }

    // Type metadata never changes at run time, so this cache holds no game state.
    private static readonly ConcurrentDictionary<Type, string?> Keys = new();

    /// <summary>The key declared on exactly this class (not on a base class), or null.</summary>
    public static string? GetName(Type type) =>
        Keys.GetOrAdd(type, static t => t.GetCustomAttribute<WindowNameAttribute>(inherit: false)?.Name);

    public static bool TryGetName(Type type, out string name)
    {
        var key = GetName(type);
        name = key ?? string.Empty;
        return key != null;
    }

    /// <summary>Reads the key of a window object's own class.</summary>
    public static bool TryGetName(object window, out string name)
    {
        if (window == null)
        {
            name = string.Empty;
            return false;
        }
        return TryGetName(window.GetType(), out name);
    }
}
