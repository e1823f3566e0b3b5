using Orv.Engine;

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
        host.RunUntil(() => host.World.Time.Time >= seconds - 1e-6);
    }
}
