/*
 * Collects debugger output in a list that a test can search. The constructor hands the recorder to
 * Debugger.Capture as the host and Dispose ends that capture, so create it before the code under
 * test logs and dispose it afterwards.
 */
using Orv.SimpleDebugger.Runtime;

namespace Orv.Tests.Shared;

/// <summary>Records every log line this test's flow writes while alive (tests beside it keep their own).</summary>
public sealed class LogRecorder : IDebuggerHost, IDisposable
{
    private readonly IDisposable _capture;
    public LogRecorder() => _capture = Debugger.Capture(this);
    public List<(DebugLogLevel Level, string Text)> Lines { get; } = new();
    public int FrameCount => 0;
    public double RealtimeSinceStartup => 0;
    public DateTime LocalNow => new(2025, 1, 1);
    public void Write(DebugLogLevel level, string text, object? context) => Lines.Add((level, text));
    public DebuggerConfig? LoadConfig() => new() { EnableDebugMessage = true, ShowMessagesInBuild = true };
    public void Dispose() => _capture.Dispose();
    /// <summary>
    /// The match is ordinal, so case matters: "Error" does not find "error".
    /// </summary>
    public bool Has(string part) => Lines.Exists(l => l.Text.Contains(part, StringComparison.Ordinal));
    /// <summary>
    /// Counts lines, not occurrences: a line holding the part twice adds one.
    /// </summary>
    public int Count(string part) => Lines.Count(l => l.Text.Contains(part, StringComparison.Ordinal));
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == DebugLogLevel.Warning).Select(l => l.Text);
}
