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
/// for anything to be written. Until a host is attached nothing is written.
/// </summary>
public static class Debugger
{
    private static IDebuggerHost? _host;
    private static DebuggerConfig? _config;

    [ThreadStatic]
    private static StringBuilder? _builder;

    /// <summary>
    /// Direct access to the engine's log, outside the switches: for lines that must always be written.
    /// Falls back to the standard error stream while no host is attached.
    /// </summary>
    public static IDebugSink Sink { get; } = new DirectSink();

    /// <summary>Routes the logger to <paramref name="host"/> and forgets cached settings.</summary>
    public static void Attach(IDebuggerHost host)
    {
        _host = host;
        _config = null;
    }

    /// <summary>Detaches <paramref name="host"/> if it is the attached one.</summary>
    public static void Detach(IDebuggerHost host)
    {
        if (!ReferenceEquals(_host, host)) return;
        _host = null;
        _config = null;
    }

    /// <summary>The cached settings, loaded on first use; null while they cannot be loaded.</summary>
    public static DebuggerConfig? DebuggerConfig
    {
        get
        {
            var config = _config;
            if (config != null) return config;
            config = _host?.LoadConfig();
            if (config != null) _config = config;
            return config;
        }
    }

    public static void Message(
        string body,
        object? context = null,
        [CallerMemberName] string member = "",
        [CallerFilePath] string path = "")
    {
        var config = _config ?? DebuggerConfig;
        if (config == null || !config.EnableDebugMessage || !config.ShowMessagesInBuild) return;
        WriteMessage(config, body, context, member, path);
    }

    public static void Log(object? message) => Forward(DebugLogLevel.Info, message, null);
    public static void Log(object? message, object? context) => Forward(DebugLogLevel.Info, message, context);
    public static void LogWarning(object? message) => Forward(DebugLogLevel.Warning, message, null);
    public static void LogWarning(object? message, object? context) => Forward(DebugLogLevel.Warning, message, context);
    public static void LogError(object? message) => Forward(DebugLogLevel.Error, message, null);
    public static void LogError(object? message, object? context) => Forward(DebugLogLevel.Error, message, context);

    private static void Forward(DebugLogLevel level, object? message, object? context)
    {
        var config = _config ?? DebuggerConfig;
        if (config == null || !config.EnableDebugMessage || !config.ShowMessagesInBuild) return;
        _host?.Write(level, message?.ToString() ?? "Null", context);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WriteMessage(DebuggerConfig config, string body, object? context, string member, string path)
    {
        var host = _host;
        if (host == null) return;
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
            var host = _host;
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
