/*
 * Shared helpers for the engine tests. A test makes a host with a fixed 0.02 s frame, adds
 * recorders that write their life-cycle hooks to one journal, runs frames and compares the lines
 * in order. The temporary folder gives a test its own place on disk and removes it on disposal.
 */
namespace Orv.Engine.Tests;

/// <summary>Shared journal that records hooks as "name.Hook".</summary>
public sealed class Journal
{
    public readonly List<string> Lines = new();

    public void Add(string line) => Lines.Add(line);

    /// <summary>
    /// Hands over the lines so far and empties the journal, so each call returns only what happened
    /// since the one before.
    /// </summary>
    public string[] Take()
    {
        var result = Lines.ToArray();
        Lines.Clear();
        return result;
    }
}

/// <summary>Records every life-cycle hook; optional actions run inside hooks.</summary>
public class Recorder : Component
{
    /// <summary>
    /// May be left null: nothing is logged then, but the counters and actions still work.
    /// </summary>
    public Journal? Journal;
    public string Label = "?";
    public Action<Recorder>? OnAwakeDo;
    public Action<Recorder>? OnStartDo;
    public Action<Recorder>? OnUpdateDo;
    public int Updates;
    public int FixedUpdates;
    public int LateUpdates;

    private void Log(string hook) => Journal?.Add(Label + "." + hook);

    /// <summary>
    /// The hook is logged before its action runs, so lines the action causes come after it.
    /// </summary>
    protected override void Awake() { Log("Awake"); OnAwakeDo?.Invoke(this); }
    protected override void OnEnable() => Log("OnEnable");
    protected override void Start() { Log("Start"); OnStartDo?.Invoke(this); }
    protected override void FixedUpdate() { FixedUpdates++; Log("FixedUpdate"); }
    protected override void Update() { Updates++; Log("Update"); OnUpdateDo?.Invoke(this); }
    protected override void LateUpdate() { LateUpdates++; Log("LateUpdate"); }
    protected override void OnBeforeUi() => Log("OnBeforeUi");
    protected override void OnDisable() => Log("OnDisable");
    protected override void OnDestroy() => Log("OnDestroy");
}

/// <summary>Counts frame ticks and nothing else.</summary>
public sealed class Ticker : Component
{
    public int Updates;
    protected override void Update() => Updates++;
}

/// <summary>
/// Errors reported to the host are dropped unless a list is passed in, so a test that expects a
/// hook to throw must pass one.
/// </summary>
public static class TestWorlds
{
    /// <summary>A headless host whose fixed step equals its frame step, so each frame runs exactly one fixed step.</summary>
    public static HeadlessHost Host(string? dataPath = null, string? contentRoot = null, List<Exception>? errors = null) => new(new HeadlessOptions
    {
        PersistentDataPath = dataPath,
        ContentRoot = contentRoot,
        FrameDelta = TimeSpan.FromSeconds(0.02),
        FixedDeltaTime = 0.02f,
        ErrorSink = errors == null ? (_, _) => { } : (e, _) => errors.Add(e),
    });

    public static Recorder AddRecorder(this SceneObject o, Journal journal, string label)
    {
        // The journal and label are set before the component is added, so hooks that run during
        // the add are recorded under the right name.
        var r = new Recorder { Journal = journal, Label = label };
        o.AddComponent(r);
        return r;
    }
}

public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The property's initialiser runs before this body, so the path is already set.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orv-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so the folder may be left
        // behind.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
