/*
 * Runs a looping or one-off highlight over a group of graphics by writing a position between 0 and
 * 1 into each effect. Enabling the controller gathers the effects, turns their horizontal centres
 * into offsets and starts a cycle. After that, Update refreshes the offsets when the layout
 * changes and calls Step, which moves between delay, playing and idle and hands the progress to
 * SetProgress. Offsets are matched to Targets by index, so the two lists have to stay in step.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Ui.Runtime.Tools
{
    /// <summary>A highlight that sweeps across a graphic; the sweep position runs 0..1.</summary>
    public sealed class UiShineEffect : Component
    {
        private float _location;

        public float Location
        {
            get => _location;
            set
            {
                _location = Math.Clamp(value, 0f, 1f);
                // Counts each assignment, even one that leaves the clamped value as it was.
                RedrawCount++;
            }
        }

        /// <summary>The graphic the shine lies on.</summary>
        public RectTransform? Graphic { get; set; }

        public int RedrawCount { get; private set; }
    }
}

/// <summary>
/// Runs one highlight across several shine effects in the order of their horizontal position: each target's sweep
/// is shifted by its place from left (0) to right (1).
/// </summary>
public sealed class ShinySinglePassController : Component
{
    public enum State
    {
        Idle = 0,
        Delay = 1,
        Playing = 2,
    }

    private readonly List<float> _offsets = new();
    private RectTransform? _parentRt;
    private State _state;
    private float _t;
    private float _delayTimer;
    private Vector2 _lastSize;
    private int _lastChildCount = -1;

    public float Duration { get; set; } = 1.2f;
    public float Delay { get; set; } = 0.5f;
    public bool Loop { get; set; } = true;
    public bool AutoCollect { get; set; } = true;
    public List<Orv.Ui.Runtime.Tools.UiShineEffect> Targets { get; } = new();

    public IReadOnlyList<float> Offsets => _offsets;
    public State CurrentState => _state;
    /// <summary>
    /// May end a little above 1 after a single pass, because only the value handed to SetProgress
    /// is clamped.
    /// </summary>
    public float Progress => _t;

    protected override void OnEnable()
    {
        // Target positions are measured in this rectangle's space; the canvas's rectangle serves
        // when the object has none of its own.
        _parentRt = GetComponent<RectTransform>() ?? GetComponentInParent<Canvas>()?.GetComponent<RectTransform>();
        if (AutoCollect)
            Collect();
        RecomputeOffsets();
        StartCycle();
    }

    public void Collect()
    {
        Targets.Clear();
        Targets.AddRange(GetComponentsInChildren<Orv.Ui.Runtime.Tools.UiShineEffect>(includeInactive: true));
        // New entries start at 0, so a target has a usable offset even when RecomputeOffsets
        // returns early.
        while (_offsets.Count < Targets.Count)
            _offsets.Add(0f);
        if (_offsets.Count > Targets.Count)
            _offsets.RemoveRange(Targets.Count, _offsets.Count - Targets.Count);
        _lastChildCount = Transform.ChildCount;
    }

    public void RecomputeOffsets()
    {
        if (Targets.Count == 0 || _parentRt == null)
            return;
        while (_offsets.Count < Targets.Count)
            _offsets.Add(0f);
        Span<Vector3> corners = stackalloc Vector3[4];
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = 0; i < Targets.Count; i++)
        {
            var graphic = Targets[i]?.Graphic;
            if (graphic == null)
            {
                // A target without a graphic gets offset 0 and is left out of the minimum and
                // maximum.
                _offsets[i] = 0f;
                continue;
            }
            graphic.GetWorldCorners(corners);
            var a = _parentRt.Transform.InverseTransformPoint(corners[0]);
            var c = _parentRt.Transform.InverseTransformPoint(corners[2]);
            var x = (a.X + c.X) / 2f;
            _offsets[i] = x;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        // min stays above max only when no target has a graphic, and then there is nothing to
        // normalize.
        if (min > max)
            return;
        // Centres at -100, 0 and 300 become 0, 0.25 and 1. The lower limit on the divisor avoids
        // dividing by zero when the centres coincide.
        for (var i = 0; i < Targets.Count; i++)
            if (Targets[i]?.Graphic != null)
                _offsets[i] = (_offsets[i] - min) / MathF.Max(max - min, 0.00001f);
        _lastSize = _parentRt.Size;
    }

    private void StartCycle()
    {
        _t = 0f;
        _delayTimer = 0f;
        _state = Delay > 0f ? State.Delay : State.Playing;
        SetProgress(0f);
    }

    public void PlayOnce()
    {
        Loop = false;
        _t = 0f;
        _delayTimer = 0f;
        // Enters Delay even when the delay is 0; the next step then moves straight on to Playing.
        _state = State.Delay;
        SetProgress(0f);
    }

    public void RestartLoop()
    {
        Loop = true;
        StartCycle();
    }

    public void Stop() => _state = State.Idle;

    public void SetProgress(float k)
    {
        for (var i = 0; i < Targets.Count; i++)
        {
            var target = Targets[i];
            if (target == null)
                continue;
            var offset = i < _offsets.Count ? _offsets[i] : 0f;
            var v = k - offset;
            // Keeps only the fraction: progress 0.1 with offset 0.25 gives -0.15, which wraps to
            // 0.85. Progress 0 and 1 therefore put a target in the same place.
            target.Location = Math.Clamp(v - MathF.Floor(v), 0f, 1f);
        }
    }

    public void Step(float dt)
    {
        if (Targets.Count == 0)
            return;
        switch (_state)
        {
            case State.Playing:
                // Guards the division below: a duration this short completes the pass in one step.
                if (Duration <= 0.0001f)
                {
                    SetProgress(1f);
                    EndPass();
                    return;
                }
                _t += dt / Duration;
                SetProgress(Math.Clamp(_t, 0f, 1f));
                if (_t >= 1f)
                    EndPass();
                break;
            case State.Delay:
                _delayTimer += dt;
                // Time beyond the delay is dropped; the sweep starts at 0 here and first advances
                // on the next step.
                if (_delayTimer >= MathF.Max(Delay, 0f))
                {
                    _state = State.Playing;
                    _t = 0f;
                    SetProgress(0f);
                }
                break;
            default:
                // While Loop is set, Idle lasts only until the next step, which begins a new
                // cycle.
                if (Loop)
                    StartCycle();
                break;
        }
    }

    private void EndPass()
    {
        if (Loop)
        {
            _t = 0f;
            _delayTimer = 0f;
            _state = Delay > 0f ? State.Delay : State.Playing;
            if (_state == State.Playing)
                SetProgress(0f);
        }
        else
        {
            _state = State.Idle;
        }
    }

    protected override void Update()
    {
        if (_parentRt != null && (_parentRt.Size != _lastSize || Transform.ChildCount != _lastChildCount))
        {
            // Collecting has to come before the offsets are recomputed, since they are worked out
            // per entry of Targets.
            if (AutoCollect && Transform.ChildCount != _lastChildCount)
                Collect();
            RecomputeOffsets();
        }
        Step(World.Time.DeltaTime);
    }
}
