using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.BattleView.Tests.Support;

/// <summary>
/// The game's logger is one per process and every battle scene's world writes to it: the tests that read it and the
/// tests that play battle scenes run one after the other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProcessLog
{
    public const string Name = "Process log";
}

/// <summary>Collects every log line while alive (the logger is one per process: the tests that read it share a collection).</summary>
internal sealed class LogLines : IDebuggerHost, IDisposable
{
    private readonly List<string> _lines;

    public LogLines(List<string> lines)
    {
        _lines = lines;
        Debugger.Attach(this);
    }

    public int FrameCount => 0;
    public double RealtimeSinceStartup => 0;
    public DateTime LocalNow => new(2025, 1, 1);

    public void Write(DebugLogLevel level, string text, object? context)
    {
        lock (_lines) _lines.Add(text);
    }

    public DebuggerConfig? LoadConfig() => new() { EnableDebugMessage = true, ShowMessagesInBuild = true };
    public void Dispose() => Debugger.Detach(this);
}
