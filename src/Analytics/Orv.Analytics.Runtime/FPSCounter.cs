using Orv.Analytics.Abstractions;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Analytics.Runtime;

/// <summary>
/// Records the unscaled duration of every frame while a scene is active and, when the active scene changes or the
/// component goes away, condenses the scene's frames into one <see cref="FrameTimeSceneStats"/> (seconds, despite
/// the names). Recording is one append to a pre-sized list; sorting happens once per finished scene, in place.
/// </summary>
public sealed class FPSCounter : Component
{
    private static readonly float[] Percentiles = [0.005f, 0.01f, 0.05f, 0.1f, 0.5f, 0.9f, 0.95f, 0.99f, 0.995f];

    private List<float> _frameTimesMs = new();
    private string _currentSceneName = "";
    private bool _subscribed;
    private ScenePart<FPSCounter> _place = null!;

    /// <summary>Where the analytics service finds the live counter of its world: the counter takes that place as it
    /// wakes and leaves it when it goes.</summary>
    public void Inject(ScenePart<FPSCounter> place) => _place = place;

    /// <summary>Initial capacity of the frame list (60 to 600000; 18000 frames are five minutes at 60 fps).</summary>
    public int initialCapacity { get; set; } = 18000;

    /// <summary>A scene's statistics are raised only when its frames add up to more than this many seconds.</summary>
    public double timeThreshold { get; set; } = 3;

    public event Action<FrameTimeSceneStats>? OnSceneFrameTimeStats;

    /// <summary>The frames recorded for the current scene.</summary>
    public int RecordedFrames => _frameTimesMs.Count;

    protected override void Awake()
    {
        if (_place.Instance is { } earlier && !ReferenceEquals(earlier, this)) Debugger.LogError("Multiple instances of FPSCounter found.");
        _place.Set(this);
        _frameTimesMs = new List<float>(Math.Max(1, initialCapacity < 2 ? 1 : initialCapacity));
        _currentSceneName = World.Scenes.ActiveScene.Name;
        Subscribe();
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void Update() => _frameTimesMs.Add(World.Time.UnscaledDeltaTime);

    protected override void OnDestroy()
    {
        EmitAndReset();
        Unsubscribe();
        _place.Clear(this);
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        World.Scenes.ActiveSceneChanged += OnActiveSceneChanged;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        World.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;
        _subscribed = false;
    }

    private void OnActiveSceneChanged(Scene? previous, Scene current)
    {
        EmitAndReset();
        _currentSceneName = current.Name;
    }

    private void EmitAndReset()
    {
        if (_frameTimesMs.Count > 0)
        {
            var stats = ComputeStats(_currentSceneName, _frameTimesMs);
            if (stats.Time > timeThreshold) OnSceneFrameTimeStats?.Invoke(stats);
        }
        _frameTimesMs.Clear();
    }

    /// <summary>Total, mean and nine percentiles of <paramref name="frameTimes"/>, which is sorted in place.</summary>
    public static FrameTimeSceneStats ComputeStats(string sceneName, List<float> frameTimes)
    {
        if (frameTimes.Count == 0) return new FrameTimeSceneStats(sceneName, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        var sum = 0f;
        foreach (var t in frameTimes) sum += t;
        frameTimes.Sort();
        Span<float> p = stackalloc float[Percentiles.Length];
        for (var i = 0; i < Percentiles.Length; i++) p[i] = PercentileLinear(frameTimes, Percentiles[i]);
        return new FrameTimeSceneStats(sceneName, sum, sum / frameTimes.Count, p[0], p[1], p[2], p[3], p[4], p[5], p[6], p[7], p[8]);
    }

    /// <summary>The linearly interpolated percentile <paramref name="p"/> of an ascending list.</summary>
    public static float PercentileLinear(IReadOnlyList<float> sortedAscending, float p)
    {
        var n = sortedAscending.Count;
        if (n == 0) return 0;
        if (p <= 0) return sortedAscending[0];
        if (p >= 1) return sortedAscending[n - 1];
        var position = (n - 1) * (double)p;
        var i = (int)Math.Floor(position);
        var j = Math.Min(i + 1, n - 1);
        var fraction = position - i;
        return (float)((1 - fraction) * sortedAscending[i] + fraction * sortedAscending[j]);
    }
}
