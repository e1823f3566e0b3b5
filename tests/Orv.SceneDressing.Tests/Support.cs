using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.SceneDressing.Tests;

internal static class Hosts
{
    /// <summary>A headless host stepping <paramref name="frame"/> seconds a frame, failing the test on any hook error.</summary>
    public static HeadlessHost Create(double frame = 0.01)
    {
        var host = new HeadlessHost(new HeadlessOptions
        {
            FrameDelta = TimeSpan.FromSeconds(frame),
            FixedDeltaTime = (float)frame,
            ErrorSink = (e, _) => throw new InvalidOperationException("A hook failed", e),
        });
        host.World.Time.MaximumDeltaTime = 5f;
        return host;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since the host started.</summary>
    public static void RunTo(this HeadlessHost host, double seconds)
    {
        while (host.World.Time.Time < seconds - 1e-6) host.RunFrames(1);
    }
}

/// <summary>Records the log lines this test's flow writes.</summary>
internal sealed class LogRecorder : IDebuggerHost, IDisposable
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
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == DebugLogLevel.Warning).Select(l => l.Text);
}
