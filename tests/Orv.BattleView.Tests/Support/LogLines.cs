using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.BattleView.Tests.Support;

/// <summary>
/// The battle scenes' worlds all write to the game's one logger: the tests that play battle scenes run one after the other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProcessLog
{
    public const string Name = "Process log";
}

/// <summary>
/// Collects the log lines of the test's own flow of work (its thread and the frames and tasks it starts) while alive;
/// other tests' lines go where they went.
/// </summary>
internal sealed class LogLines : IDebuggerHost, IDisposable
{
    private readonly List<string> _lines;
    private readonly IDisposable _capture;

    public LogLines(List<string> lines)
    {
        _lines = lines;
        _capture = Debugger.Capture(this);
    }

    public int FrameCount => 0;
    public double RealtimeSinceStartup => 0;
    public DateTime LocalNow => new(2025, 1, 1);

    public void Write(DebugLogLevel level, string text, object? context)
    {
        lock (_lines) _lines.Add(text);
    }

    public DebuggerConfig? LoadConfig() => new() { EnableDebugMessage = true, ShowMessagesInBuild = true };
    public void Dispose() => _capture.Dispose();
}
