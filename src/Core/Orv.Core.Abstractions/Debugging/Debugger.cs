using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Orv.SimpleDebugger.Runtime;

public enum DebugLogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>Where debug lines go and where the logger reads its settings, frame counter and clocks.</summary>
public interface IDebuggerHost
{
    /// <summary>Writes one line to the log of that severity, linked to <paramref name="context"/> (a scene object, named by its text).</summary>
    void Write(DebugLogLevel level, string text, object? context);

    /// <summary>Loads the packaged "DebuggerConfig" settings; null when they cannot be loaded.</summary>
    DebuggerConfig? LoadConfig();

    int FrameCount { get; }

    /// <summary>Real seconds since the application started.</summary>
    double RealtimeSinceStartup { get; }

    /// <summary>The device's current local date and time.</summary>
    DateTime LocalNow { get; }
}

/// <summary>
/// The game's logger. <see cref="Message"/> writes one rich-text line naming the calling file and
/// member, optionally stamped and coloured per caller; <see cref="Log(object)"/>, <see cref="LogWarning(object)"/>
/// and <see cref="LogError(object)"/> forward plain messages. Both switches of the settings must be on
/// for anything to be written. Until a host is attached nothing is written. A <see cref="Capture"/> routes the lines of
/// one flow of work to a host of its own while other flows keep the attached one.
/// </summary>
public static class Debugger
{
    /// <summary>A host and the settings loaded from it.</summary>
    private sealed class Route(IDebuggerHost host)
    {
        public readonly IDebuggerHost Host = host;
        public DebuggerConfig? Config;
    }

    private static Route? _attached;
    private static readonly AsyncLocal<Route?> _captured = new();
    private static int _captures;

    [ThreadStatic]
    private static StringBuilder? _builder;

    /// <summary>
    /// Direct access to the engine's log, outside the switches: for lines that must always be written.
    /// Falls back to the standard error stream while no host is attached.
    /// </summary>
    public static IDebugSink Sink { get; } = new DirectSink();

    /// <summary>Routes the logger to <paramref name="host"/> and forgets cached settings.</summary>
    public static void Attach(IDebuggerHost host) => _attached = new Route(host);

    /// <summary>Detaches <paramref name="host"/> if it is the attached one.</summary>
    public static void Detach(IDebuggerHost host)
    {
        if (ReferenceEquals(_attached?.Host, host)) _attached = null;
    }

    /// <summary>
    /// Routes the lines written by the current flow of work (this call's thread and the tasks, continuations and
    /// frames started from it) to <paramref name="host"/> until the result is disposed, with the settings it loads;
    /// every other flow keeps the attached host. Tests that read the log capture it so that they can run beside
    /// others. Disposing restores the flow's previous route.
    /// </summary>
    public static IDisposable Capture(IDebuggerHost host)
    {
        var previous = _captured.Value;
        _captured.Value = new Route(host);
        Interlocked.Increment(ref _captures);
        return new CaptureScope(previous);
    }

    private sealed class CaptureScope(Route? previous) : IDisposable
    {
        private int _disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
            _captured.Value = previous;
            Interlocked.Decrement(ref _captures);
        }
    }

    /// <summary>The flow's captured route, else the attached one (no flow look-up while nothing is captured).</summary>
    private static Route? Current => Volatile.Read(ref _captures) == 0 ? _attached : _captured.Value ?? _attached;

    /// <summary>The cached settings, loaded on first use; null while they cannot be loaded.</summary>
    public static DebuggerConfig? DebuggerConfig => ConfigOf(Current);

    private static DebuggerConfig? ConfigOf(Route? route)
    {
        if (route == null) return null;
        var config = route.Config;
        if (config != null) return config;
        config = route.Host.LoadConfig();
        if (config != null) route.Config = config;
        return config;
    }

    public static void Message(
        string body,
        object? context = null,
        [CallerMemberName] string member = "",
        [CallerFilePath] string path = "")
    {
        var route = Current;
        var config = route?.Config ?? ConfigOf(route);
        if (config == null || !config.EnableDebugMessage || !config.ShowMessagesInBuild) return;
        WriteMessage(route!.Host, config, body, context, member, path);
    }

    public static void Log(object? message) => Forward(DebugLogLevel.Info, message, null);
    public static void Log(object? message, object? context) => Forward(DebugLogLevel.Info, message, context);
    public static void LogWarning(object? message) => Forward(DebugLogLevel.Warning, message, null);
    public static void LogWarning(object? message, object? context) => Forward(DebugLogLevel.Warning, message, context);
    public static void LogError(object? message) => Forward(DebugLogLevel.Error, message, null);
    public static void LogError(object? message, object? context) => Forward(DebugLogLevel.Error, message, context);

    private static void Forward(DebugLogLevel level, object? message, object? context)
    {
        var route = Current;
        var config = route?.Config ?? ConfigOf(route);
        if (config == null || !config.EnableDebugMessage || !config.ShowMessagesInBuild) return;
        route!.Host.Write(level, message?.ToString() ?? "Null", context);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WriteMessage(IDebuggerHost host, DebuggerConfig config, string body, object? context, string member, string path)
    {
        var file = FileName(path);

        var filter = FindFilter(config.ContextFilters, file, member);
        if (filter is { Show: false }) return;
        var bodyColor = filter?.Color ?? config.BaseMessageColor;

        var builder = _builder ??= new StringBuilder(256);
        builder.Clear();
        var anyStamp = config.FrameStamp || config.TimeStamp || config.DeviceCurrentTimeStamp;
        if (anyStamp)
        {
            var stamp = "#" + config.DurationInfoColor.ToHex();
            builder.Append("<color=").Append(stamp).Append(">[ </color> ");
            if (config.FrameStamp)
                builder.Append("<color=").Append(stamp).Append(">Frame: ")
                    .Append(host.FrameCount.ToString(CultureInfo.InvariantCulture)).Append(". </color> ");
            if (config.TimeStamp)
                builder.Append("<color=").Append(stamp).Append(">App Time: ")
                    .Append(((float)host.RealtimeSinceStartup).ToString("G7", CultureInfo.InvariantCulture)).Append(". </color> ");
            if (config.DeviceCurrentTimeStamp)
                builder.Append("<color=").Append(stamp).Append(">Device Time: ")
                    .Append(host.LocalNow.ToString(CultureInfo.InvariantCulture)).Append(". </color> ");
            builder.Append("<color=").Append(stamp).Append(">]</color> ");
        }
        builder.Append("<b>").Append(file).Append('.').Append(member);
        if (context != null) builder.Append(" (").Append(context).Append("):</b> ");
        else builder.Append(":</b> ");
        builder.Append("<color=#").Append(bodyColor.ToHex()).Append('>').Append(body).Append("</color>");
        host.Write(DebugLogLevel.Info, builder.ToString(), context);
    }

    private static ContextFilter? FindFilter(ContextFilter[]? filters, ReadOnlySpan<char> file, string member)
    {
        if (filters == null || filters.Length == 0) return null;
        ContextFilter? best = null;
        var callerLength = file.Length + 1 + member.Length;
        foreach (var filter in filters)
        {
            var prefix = filter.ContextPath;
            if (prefix == null || prefix.Length > callerLength) continue;
            if (best != null && prefix.Length <= best.ContextPath!.Length) continue;
            if (IsPrefixOfCaller(prefix, file, member)) best = filter;
        }
        return best;
    }

    private static bool IsPrefixOfCaller(string prefix, ReadOnlySpan<char> file, string member)
    {
        var p = prefix.AsSpan();
        if (p.Length <= file.Length) return file.StartsWith(p, StringComparison.OrdinalIgnoreCase);
        if (!p[..file.Length].Equals(file, StringComparison.OrdinalIgnoreCase)) return false;
        if (p[file.Length] != '.') return false;
        return member.AsSpan().StartsWith(p[(file.Length + 1)..], StringComparison.OrdinalIgnoreCase);
    }

    private static string FileName(string path)
    {
        var start = Math.Max(path.LastIndexOf('/'), path.LastIndexOf('\\')) + 1;
        var end = path.LastIndexOf('.');
        if (end < start) end = path.Length;
        return path.Substring(start, end - start);
    }

    private sealed class DirectSink : IDebugSink
    {
        public void Write(DebugLogLevel level, string text, object? context)
        {
            var host = Current?.Host;
            if (host != null) host.Write(level, text, context);
            else Console.Error.WriteLine(text);
        }
    }
}

/// <summary>A log that writes every line it is given.</summary>
public interface IDebugSink
{
    void Write(DebugLogLevel level, string text, object? context);
}
