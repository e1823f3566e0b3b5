/*
 * Provides the test doubles and the rig that the analytics tests run on. The recording clients
 * keep in memory what the service sends, and the rig wires them, a headless host and the shared
 * frame counter slot into one service. Tests act through the host or the service, then read the
 * clients' lists and dictionaries.
 */
using Orv.Analytics.Abstractions;
using Orv.Engine;

namespace Orv.Analytics.Tests;

internal sealed class RecordingProduct : IProductAnalyticsClient
{
    public List<(string Name, Dictionary<string, object?> Params)> Events { get; } = new();
    public Dictionary<string, object?> Properties { get; } = new();
    public string DeviceId => "device";
    public long SessionId => 42;
    public void Start(Uri endpoint, string apiKey, bool automaticSessionEvents) { }
    public void SendEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        Events.Add((eventName, parameters.ToDictionary(p => p.Key, p => p.Value)));
    public void SetUserProperty(string key, object? value) => Properties[key] = value;
    public IEnumerable<Dictionary<string, object?>> Named(string name) => Events.Where(e => e.Name == name).Select(e => e.Params);
}

internal sealed class RecordingAttribution : IAttributionClient
{
    public List<string> Events { get; } = new();
    public Dictionary<string, string> Data { get; } = new();
    public void SendEvent(string eventName) => Events.Add(eventName);
    /// <summary>
    /// Only the name is recorded, so a test cannot check the values through this client.
    /// </summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> values) => Events.Add(eventName);
    public void SetAdditionalData(IReadOnlyDictionary<string, string> data) { foreach (var (k, v) in data) Data[k] = v; }
}

/// <summary>A headless world with the analytics service over recording clients.</summary>
internal sealed class AnalyticsRig : IDisposable
{
    /// <summary>
    /// A host passed in keeps its own app info, so memoryMb then has no effect. The rig disposes
    /// that host too.
    /// </summary>
    public AnalyticsRig(DateTimeOffset? start = null, int memoryMb = 4096, HeadlessHost? host = null)
    {
        var appInfo = AppInfo.CreateHeadless();
        appInfo.SystemMemoryMb = memoryMb;
        Host = host ?? new HeadlessHost(new HeadlessOptions { AppInfo = appInfo });
        if (start is { } s) Host.Clock.SetUtcNow(s);
        // The slot is bound in the container and also handed to the service, so a counter resolved
        // from the world and the service share one instance.
        Host.World.Container.BindInstance(FrameStats);
        Analytics = new Runtime.Analytics(Host.World, Product, Attribution, CrashUser, FrameStats);
    }

    public HeadlessHost Host { get; }
    public RecordingProduct Product { get; } = new();
    public RecordingAttribution Attribution { get; } = new();
    public Runtime.CrashReportUser CrashUser { get; } = new();
    public ScenePart<Runtime.FPSCounter> FrameStats { get; } = new();
    public Runtime.Analytics Analytics { get; private set; }

    /// <summary>A new process on the same device: a new service over the same stored settings.</summary>
    public void Relaunch() => Analytics = new Runtime.Analytics(Host.World, Product, Attribution, CrashUser, FrameStats);

    public void Dispose() => Host.Dispose();
}
