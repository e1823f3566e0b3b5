using System.Numerics;

namespace Orv.Engine.Splines;

/// <summary>
/// A spline held by its object, addressed by a normalised position t from 0 to 1 along its length (arc length, unlike
/// the percent of <see cref="SplinePath"/>). Points are in the object's local space; results are in world space.
/// </summary>
public sealed class SplineContainer : Component
{
    private SplinePath? _path;

    private SplinePath Path => _path ??= GetComponent<SplinePath>() ?? SceneObject.AddComponent<SplinePath>();

    public bool Closed
    {
        get => Path.Closed;
        set => Path.Closed = value;
    }

    public int PointCount => Path.PointCount;

    public void SetPoints(ReadOnlySpan<Vector3> localPoints) => Path.SetPoints(localPoints);

    public float CalculateLength() => Path.Length;

    private double PercentOf(float t)
    {
        var length = Path.Length;
        if (Closed) t -= MathF.Floor(t);
        return Path.Curve.PercentAt(Math.Clamp(t, 0, 1) * length);
    }

    public Vector3 EvaluatePosition(float t) => Path.EvaluatePosition(PercentOf(t));

    /// <summary>World position, unit tangent and up at normalised position <paramref name="t"/> (wrapped on a closed spline, clamped otherwise).</summary>
    public void Evaluate(float t, out Vector3 position, out Vector3 tangent, out Vector3 up)
    {
        var s = Path.Evaluate(PercentOf(t));
        position = s.Position;
        tangent = s.Forward;
        up = s.Up;
    }

    /// <summary>
    /// The normalised position of the spline point nearest to <paramref name="point"/> (world space) and that point;
    /// returns the distance. More refinement <paramref name="iterations"/> after the coarse search give a closer point.
    /// </summary>
    public float GetNearestPoint(Vector3 point, out Vector3 nearest, out float t, int iterations = 2)
    {
        var percent = Path.Curve.Project(point, Math.Max(0, iterations));
        var length = Path.Length;
        t = length > 0 ? Path.Curve.DistanceAt(percent) / length : 0;
        nearest = Path.EvaluatePosition(percent);
        return Vector3.Distance(point, nearest);
    }
}

/// <summary>How a spline animation goes on after its duration.</summary>
public enum SplineAnimationLoop
{
    Once,
    Loop,
    PingPong,
}

/// <summary>
/// Moves its object along a <see cref="SplineContainer"/> over <see cref="Duration"/> seconds, facing along it. The
/// elapsed time may be set (the object is placed at once); <see cref="NormalizedTime"/> grows past 1 across loops.
/// </summary>
public sealed class SplineAnimate : Component
{
    private float _elapsed;
    private bool _playing;

    public SplineContainer? Container { get; set; }

    public float Duration { get; set; } = 10f;

    public SplineAnimationLoop Loop { get; set; } = SplineAnimationLoop.Loop;

    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying => _playing;

    public float ElapsedTime
    {
        get => _elapsed;
        set { _elapsed = MathF.Max(0, value); Place(); }
    }

    /// <summary>Elapsed time over duration.</summary>
    public float NormalizedTime
    {
        get => _elapsed / MathF.Max(Duration, 1e-4f);
        set => ElapsedTime = value * MathF.Max(Duration, 1e-4f);
    }

    public void Play() => _playing = true;

    public void Pause() => _playing = false;

    /// <summary>Back to the start, paused.</summary>
    public void Restart(bool autoplay)
    {
        _elapsed = 0;
        _playing = autoplay;
        Place();
    }

    protected internal override void Awake()
    {
        Container ??= GetComponent<SplineContainer>();
        _playing = PlayOnAwake;
        Place();
    }

    protected internal override void Update()
    {
        if (!_playing) return;
        _elapsed += World.Time.DeltaTime;
        if (Loop == SplineAnimationLoop.Once && _elapsed >= Duration)
        {
            _elapsed = Duration;
            _playing = false;
        }
        Place();
    }

    private void Place()
    {
        if (Container == null || Container.PointCount == 0) return;
        var n = NormalizedTime;
        var t = Loop switch
        {
            SplineAnimationLoop.Once => Math.Clamp(n, 0, 1),
            SplineAnimationLoop.Loop => n - MathF.Floor(n),
            _ => ((int)MathF.Floor(n) & 1) == 0 ? n - MathF.Floor(n) : 1 - (n - MathF.Floor(n)),
        };
        Container.Evaluate(t, out var position, out var tangent, out var up);
        Transform.SetPositionAndRotation(position, MathEx.LookRotation(tangent, up));
    }
}
