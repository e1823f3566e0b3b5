using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Tests.Core;

/// <summary>Tests that attach the process's logger take turns with each other (beside every other test): only one
/// host can be the attached one.</summary>
[CollectionDefinition(Name)]
public sealed class ProcessLoggerCollection
{
    public const string Name = "Process logger";
}

/// <summary>Tests of the platform services, which the process starts once, take turns with each other.</summary>
[CollectionDefinition(Name)]
public sealed class PlatformServicesCollection
{
    public const string Name = "Platform services";
}

/// <summary>How a <see cref="RecordingHost"/> receives lines.</summary>
public enum LogRoute
{
    /// <summary>The lines of the test's own flow of work (tests beside it keep theirs).</summary>
    Capture,
    /// <summary>Every line of the process, as the attached logger.</summary>
    Attach,
    /// <summary>None until the test routes them itself.</summary>
    None,
}

/// <summary>A logger host that records every line; both switches on unless told otherwise.</summary>
public sealed class RecordingHost : IDebuggerHost, IDisposable
{
    private readonly IDisposable? _capture;
    private readonly bool _attached;

    public RecordingHost(DebuggerConfig? config = null, LogRoute route = LogRoute.Capture)
    {
        Config = config ?? new DebuggerConfig { EnableDebugMessage = true, ShowMessagesInBuild = true };
        if (route == LogRoute.Capture) _capture = Debugger.Capture(this);
        if (route == LogRoute.Attach)
        {
            Debugger.Attach(this);
            _attached = true;
        }
    }

    public DebuggerConfig? Config { get; set; }
    public int Loads { get; private set; }
    public List<(DebugLogLevel Level, string Text, object? Context)> Lines { get; } = new();
    public int FrameCount { get; set; } = 7;
    public double RealtimeSinceStartup { get; set; } = 1.5;
    public DateTime LocalNow { get; set; } = new(2025, 3, 4, 5, 6, 7);

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    /// <summary>Message bodies without the rich-text header and colour tags.</summary>
    public IEnumerable<string> Bodies => Lines.Select(l => Body(l.Text));

    /// <summary>Flows of work on several threads may write at once: the list is added to under its lock.</summary>
    public void Write(DebugLogLevel level, string text, object? context)
    {
        lock (Lines) Lines.Add((level, text, context));
    }

    public DebuggerConfig? LoadConfig()
    {
        Loads++;
        return Config;
    }

    public void Dispose()
    {
        _capture?.Dispose();
        if (_attached) Debugger.Detach(this);
    }

    public static string Body(string line)
    {
        var header = line.IndexOf("</b> ", StringComparison.Ordinal);
        if (header < 0) return line;
        var rest = line[(header + 5)..];
        var open = rest.IndexOf('>');
        return rest.StartsWith("<color=", StringComparison.Ordinal) && rest.EndsWith("</color>", StringComparison.Ordinal)
            ? rest[(open + 1)..^"</color>".Length]
            : rest;
    }
}
