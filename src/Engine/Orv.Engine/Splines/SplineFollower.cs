namespace Orv.Engine.Splines;

/// <summary>What a follower does at the ends of its spline.</summary>
public enum SplineWrapMode
{
    /// <summary>Stops at the end (or the beginning when going back).</summary>
    Default,
    /// <summary>Goes on from the other end.</summary>
    Loop,
    /// <summary>Turns round.</summary>
    PingPong,
}

/// <summary>How a follower's speed is read.</summary>
public enum SplineFollowMode
{
    /// <summary><see cref="SplineFollower.FollowSpeed"/> is world units per second.</summary>
    Uniform,
    /// <summary>The whole spline takes <see cref="SplineFollower.FollowDuration"/> seconds.</summary>
    Time,
}

/// <summary>
/// Moves its object along a spline every frame at <see cref="FollowSpeed"/> (negative moves it back) in its
/// <see cref="Direction"/>, within the clip range, and places it at the sample (position and rotation, facing the way it
/// travels). Reports, in this order within a frame: the junction nodes it passed (in passing order), then the end or the
/// beginning when reached (not when a node's handler moved it on), then that the motion was applied.
/// </summary>
public sealed class SplineFollower : Component
{
    private SplinePath? _spline;
    private double _percent;
    private SplineSample _sample;
    private readonly List<JunctionPass> _passed = new(4);
    private double _clipFrom;
    private double _clipTo = 1;

    public SplinePath? Spline
    {
        get => _spline;
        set
        {
            _spline = value;
            Rebuild();
        }
    }

    /// <summary>World units per second in <see cref="SplineFollowMode.Uniform"/>; a negative speed travels against <see cref="Direction"/>.</summary>
    public float FollowSpeed { get; set; } = 5f;

    /// <summary>Seconds for the whole spline in <see cref="SplineFollowMode.Time"/>.</summary>
    public float FollowDuration { get; set; } = 10f;

    public SplineDirection Direction { get; set; } = SplineDirection.Forward;
    public SplineWrapMode WrapMode { get; set; }
    public SplineFollowMode FollowMode { get; set; }

    /// <summary>Whether the follower moves on its own each frame.</summary>
    public bool Follow { get; set; } = true;

    /// <summary>Whether the follower sets its object's rotation too.</summary>
    public bool ApplyRotation { get; set; } = true;

    /// <summary>The current percent on the spline.</summary>
    public double Percent => _percent;

    /// <summary>The sample at the current percent.</summary>
    public SplineSample Result => _sample;

    /// <summary>Start of the range the follower keeps to, as a percent of the spline.</summary>
    public double ClipFrom
    {
        get => _clipFrom;
        set { _clipFrom = Math.Clamp(value, 0, 1); if (_clipTo < _clipFrom) _clipTo = _clipFrom; }
    }

    public double ClipTo
    {
        get => _clipTo;
        set { _clipTo = Math.Clamp(value, 0, 1); if (_clipFrom > _clipTo) _clipFrom = _clipTo; }
    }

    /// <summary>Raised with the junction nodes passed in one move, in passing order (the list is reused: read it in the handler).</summary>
    public event Action<IReadOnlyList<JunctionPass>>? JunctionsPassed;

    /// <summary>Raised after each move has been applied to the object.</summary>
    public event Action? MotionApplied;

    /// <summary>Raised with the percent when the follower reaches the end of its range.</summary>
    public event Action<double>? EndReached;

    /// <summary>Raised with the percent when the follower reaches the beginning of its range.</summary>
    public event Action<double>? BeginningReached;

    /// <summary>Maps a spline percent into the clip range (0 at <see cref="ClipFrom"/>, 1 at <see cref="ClipTo"/>).</summary>
    public double ClipPercent(double percent)
    {
        var span = _clipTo - _clipFrom;
        return span > 0 ? Math.Clamp((percent - _clipFrom) / span, 0, 1) : 0;
    }

    /// <summary>Maps a percent of the clip range back onto the spline.</summary>
    public double UnclipPercent(double clipped) => _clipFrom + Math.Clamp(clipped, 0, 1) * (_clipTo - _clipFrom);

    /// <summary>The percent reached by travelling <paramref name="distance"/> from <paramref name="from"/> (see <see cref="SplinePath.Travel"/>).</summary>
    public double Travel(double from, float distance, SplineDirection direction) =>
        _spline == null ? from : _spline.Travel(from, distance, direction);

    /// <summary>Re-reads the spline and places the object at the current percent.</summary>
    public void Rebuild()
    {
        if (_spline == null) return;
        _percent = Math.Clamp(_percent, _clipFrom, _clipTo);
        Apply();
    }

    /// <summary>Jumps to <paramref name="percent"/>; only with <paramref name="checkTriggers"/> are the junctions on the way reported.</summary>
    public void SetPercent(double percent, bool checkTriggers = false)
    {
        var target = Math.Clamp(percent, _clipFrom, _clipTo);
        if (checkTriggers && _spline != null) CollectJunctions(_percent, target, target >= _percent ? 1 : -1);
        _percent = target;
        Apply();
        if (checkTriggers) RaiseJunctions();
    }

    /// <summary>Jumps to the point <paramref name="distance"/> world units from the start, without events.</summary>
    public void SetDistance(float distance)
    {
        if (_spline == null) return;
        SetPercent(_spline.Travel(0, distance));
    }

    protected internal override void Update()
    {
        if (!Follow || _spline == null || _spline.PointCount < 2) return;
        var dt = World.Time.DeltaTime;
        if (dt <= 0 || FollowSpeed == 0 && FollowMode == SplineFollowMode.Uniform) return;
        Move(dt);
    }

    /// <summary>Moves the follower as one frame of <paramref name="dt"/> seconds would.</summary>
    public void Move(float dt)
    {
        var spline = _spline;
        if (spline == null) return;
        var sign = (int)Direction * (FollowSpeed < 0 ? -1 : 1);
        var from = _percent;
        double to;
        var reachedEnd = false;
        var reachedBeginning = false;
        var length = spline.Length;
        if (FollowMode == SplineFollowMode.Uniform && length > 0)
        {
            // Uniform speed: walk the arc length, not the percent.
            var at = spline.CalculateLength(0, from) + sign * MathF.Abs(FollowSpeed) * dt;
            var lo = spline.CalculateLength(0, _clipFrom);
            var hi = spline.CalculateLength(0, _clipTo);
            to = Wrap(spline, at, lo, hi, sign, ref reachedEnd, ref reachedBeginning);
        }
        else
        {
            var p = from + sign * (dt / Math.Max(FollowDuration, 1e-4f));
            var lo = _clipFrom;
            var hi = _clipTo;
            if (p >= hi) { reachedEnd = true; p = WrapMode == SplineWrapMode.Loop ? lo + (p - hi) : hi; }
            else if (p <= lo) { reachedBeginning = true; p = WrapMode == SplineWrapMode.Loop ? hi - (lo - p) : lo; }
            to = Math.Clamp(p, lo, hi);
        }
        if (spline.HasJunctions)
        {
            if ((reachedEnd && sign > 0 || reachedBeginning && sign < 0) && WrapMode == SplineWrapMode.Loop)
            {
                CollectJunctions(from, sign > 0 ? _clipTo : _clipFrom, sign, append: false);
                CollectJunctions(sign > 0 ? _clipFrom : _clipTo, to, sign, append: true, inclusiveStart: true);
            }
            else CollectJunctions(from, to, sign);
        }
        if (WrapMode == SplineWrapMode.PingPong && (reachedEnd || reachedBeginning)) Direction = Direction == SplineDirection.Forward ? SplineDirection.Backward : SplineDirection.Forward;
        _percent = to;
        Apply();
        RaiseJunctions();
        // A node's handler that moved the follower (onto another spline, or elsewhere on this one) has taken it on from the end.
        if (!ReferenceEquals(_spline, spline) || _percent != to) reachedEnd = reachedBeginning = false;
        if (reachedEnd) EndReached?.Invoke(_percent);
        if (reachedBeginning) BeginningReached?.Invoke(_percent);
        MotionApplied?.Invoke();
    }

    private double Wrap(SplinePath spline, float at, float lo, float hi, int sign, ref bool reachedEnd, ref bool reachedBeginning)
    {
        if (at >= hi && sign > 0 || at > hi)
        {
            reachedEnd = true;
            at = WrapMode == SplineWrapMode.Loop && hi > lo ? lo + (at - hi) % (hi - lo) : hi;
        }
        else if (at <= lo && sign < 0 || at < lo)
        {
            reachedBeginning = true;
            at = WrapMode == SplineWrapMode.Loop && hi > lo ? hi - (lo - at) % (hi - lo) : lo;
        }
        return Math.Clamp(spline.Curve.PercentAt(at), _clipFrom, _clipTo);
    }

    private void CollectJunctions(double from, double to, int sign, bool append = false, bool inclusiveStart = false)
    {
        if (!append) _passed.Clear();
        var spline = _spline!;
        var count = spline.PointCount;
        if (sign > 0)
        {
            for (var i = 0; i < count; i++)
            {
                var p = spline.GetPointPercent(i);
                if ((inclusiveStart ? p >= from : p > from) && p <= to) AddPass(spline, i);
            }
        }
        else
        {
            for (var i = count - 1; i >= 0; i--)
            {
                var p = spline.GetPointPercent(i);
                if ((inclusiveStart ? p <= from : p < from) && p >= to) AddPass(spline, i);
            }
        }
    }

    private void AddPass(SplinePath spline, int index)
    {
        var node = spline.GetJunction(index);
        if (node != null) _passed.Add(new JunctionPass(node, index));
    }

    private void RaiseJunctions()
    {
        if (_passed.Count == 0) return;
        JunctionsPassed?.Invoke(_passed);
        _passed.Clear();
    }

    private void Apply()
    {
        if (_spline == null || _spline.PointCount == 0) return;
        _spline.Evaluate(_percent, ref _sample);
        var forward = _sample.Forward;
        if (Direction == SplineDirection.Backward) forward = -forward;
        if (ApplyRotation) Transform.SetPositionAndRotation(_sample.Position, MathEx.LookRotation(forward, _sample.Up));
        else Transform.Position = _sample.Position;
    }

    protected internal override void OnDisable() => _passed.Clear();
}
