using System.Collections;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Splines;

/// <summary>
/// Makes a traveller on a looping spline animation halt at chosen points of its route: it eases out to a standstill
/// exactly at a stop, waits there, eases back in to full speed, and switches between its moving and its idle
/// effects. It drives the animation itself: the spline animation's own playback is paused and its elapsed time is
/// advanced here every frame. One stop is handled at a time; a frame that jumps past a stop still finds it, and one
/// that overshoots it puts the traveller back on the stop and waits at once.
/// </summary>
public sealed class SplineAnimateStops : Component
{
    /// <summary>A stop: where on the loop (0 to 1), how long to wait there, and the tolerance of its crossing.</summary>
    public struct Stop
    {
        public float t;
        public float seconds;
        public float epsilon;

        public Stop(float t, float seconds, float epsilon)
        {
            this.t = t;
            this.seconds = seconds;
            this.epsilon = epsilon;
        }
    }

    public enum State
    {
        Cruise = 0,
        EasingOut = 1,
        Waiting = 2,
        EasingIn = 3,
    }

    private Routine? _ramp;

    public Stop[] stops { get; set; } = [new Stop(0.25f, 2f, 0.01f), new Stop(0.7f, 3f, 0.01f)];
    public float easeOutSeconds { get; set; } = 0.8f;
    public float easeInSeconds { get; set; } = 0.8f;
    /// <summary>The shape of both eases, 0 to 1 over 0 to 1 (an ease-in-out by default).</summary>
    public Func<float, float> easeCurve { get; set; } = EaseInOut;
    public bool repeatEachLoop { get; set; } = true;
    public SceneObject? movingFxRoot { get; set; }
    public SceneObject? idleFxRoot { get; set; }
    public SplineAnimate? splineAnimate { get; set; }

    public bool[] stopTriggered { get; private set; } = [];
    public State state { get; private set; } = State.Cruise;
    public float speedMultiplier { get; private set; } = 1f;
    public float previousT { get; private set; }
    public int activeStopIndex { get; private set; } = -1;
    public float targetElapsedTime { get; private set; }
    public float waitTimer { get; private set; }
    public float easeStartElapsed { get; private set; }
    public float easeEndElapsed { get; private set; }
    public float easeProgress { get; private set; }

    /// <summary>The standard ease-in-out curve: 3t² − 2t³.</summary>
    public static float EaseInOut(float t) => t * t * (3f - 2f * t);

    public static float Fraction01(float x) => x - MathF.Floor(x);

    protected override void Awake()
    {
        splineAnimate ??= GetComponent<SplineAnimate>();
        stopTriggered = new bool[stops.Length];
        splineAnimate?.Pause();
        previousT = splineAnimate != null ? Fraction01(splineAnimate.NormalizedTime) : 0f;
        ApplyStateFx();
    }

    // The spline animation and the effects wake with their own playback on: the animation stays paused and the
    // effects follow the state.
    protected override void Start()
    {
        splineAnimate?.Pause();
        ApplyStateFx();
    }

    public void ResetStops()
    {
        for (var i = 0; i < stopTriggered.Length; i++) stopTriggered[i] = false;
    }

    protected override void Update()
    {
        if (splineAnimate == null) return;
        var dt = World.Time.DeltaTime;
        if (repeatEachLoop && Fraction01(splineAnimate.NormalizedTime) < previousT - 0.5f) ResetStops();
        if (state is State.Cruise or State.EasingIn) splineAnimate.ElapsedTime += dt * speedMultiplier;
        var current = Fraction01(splineAnimate.NormalizedTime);
        switch (state)
        {
            case State.Cruise:
                CheckForStop(previousT, current);
                break;
            case State.EasingOut:
                easeProgress += dt / MathF.Max(easeOutSeconds, 0.0001f);
                splineAnimate.ElapsedTime = easeStartElapsed + Clamp01(easeCurve(Clamp01(easeProgress))) * (easeEndElapsed - easeStartElapsed);
                if (easeProgress >= 1f)
                {
                    splineAnimate.ElapsedTime = easeEndElapsed;
                    BeginWaiting();
                }
                break;
            case State.Waiting:
                waitTimer -= dt;
                if (waitTimer <= 0f)
                {
                    state = State.EasingIn;
                    SetFxActive(movingFxRoot, true);
                    SetFxActive(idleFxRoot, false);
                    if (_ramp != null) StopRoutine(_ramp);
                    _ramp = StartRoutine(RampSpeedMultiplier(0f, 1f, easeInSeconds));
                }
                break;
            case State.EasingIn:
                if (speedMultiplier >= 0.9995f)
                {
                    state = State.Cruise;
                    speedMultiplier = 1f;
                    SetFxActive(movingFxRoot, true);
                    SetFxActive(idleFxRoot, false);
                    activeStopIndex = -1;
                }
                break;
        }
        previousT = current;
    }

    private void CheckForStop(float previous, float current)
    {
        for (var i = 0; i < stops.Length; i++)
        {
            if (i < stopTriggered.Length && stopTriggered[i]) continue;
            var stop = stops[i];
            if (!HasCrossed(previous, current, stop.t, MathF.Max(stop.epsilon, 0.0001f))) continue;
            if (i < stopTriggered.Length) stopTriggered[i] = true;
            activeStopIndex = i;
            easeProgress = 0f;
            speedMultiplier = 0f;
            var d = MathF.Max(splineAnimate!.Duration, 0.0001f);
            var c = splineAnimate.ElapsedTime;
            var target = Clamp01(stop.t) * d + d * MathF.Floor(c / d);
            targetElapsedTime = target;
            easeStartElapsed = c;
            easeEndElapsed = target;
            if (c > target)
            {
                splineAnimate.ElapsedTime = target;
                BeginWaiting();
            }
            else
            {
                state = State.EasingOut;
            }
            return;
        }
    }

    private void BeginWaiting()
    {
        state = State.Waiting;
        SetFxActive(movingFxRoot, false);
        SetFxActive(idleFxRoot, true);
        waitTimer = activeStopIndex >= 0 && activeStopIndex < stops.Length ? MathF.Max(0f, stops[activeStopIndex].seconds) : 0f;
    }

    /// <summary>Whether the loop fraction moved over the window of <paramref name="target"/> ± <paramref name="epsilon"/>, wrapping at 1.</summary>
    public static bool HasCrossed(float previous, float current, float target, float epsilon)
    {
        var lo = target - epsilon;
        if (lo < 0f) lo += 1f;
        var hi = target + epsilon;
        if (hi >= 1f) hi -= 1f;
        if (lo <= hi)
            return previous <= current ? current >= lo && previous <= hi : current >= lo || previous <= hi;
        return previous > current || current >= lo || previous <= hi;
    }

    /// <summary>Eases the speed from one value to another over <paramref name="duration"/> seconds, frame by frame.</summary>
    public IEnumerator RampSpeedMultiplier(float from, float to, float duration)
    {
        if (duration <= 0f)
        {
            speedMultiplier = to;
            yield break;
        }
        var t = 0f;
        while (true)
        {
            if (t >= 1f)
            {
                speedMultiplier = to;
                yield break;
            }
            t += World.Time.DeltaTime / duration;
            speedMultiplier = from + (to - from) * Clamp01(easeCurve(Clamp01(t)));
            yield return null;
        }
    }

    /// <summary>Shows a root of effects and plays its particles, or stops their emitting.</summary>
    public static void SetFxActive(SceneObject? root, bool active)
    {
        if (root == null) return;
        if (!root.ActiveSelf) root.SetActive(true);
        foreach (var particles in root.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            if (active) particles.Play(withChildren: true);
            else particles.Stop(withChildren: true);
        }
    }

    private void ApplyStateFx()
    {
        var waiting = state == State.Waiting;
        SetFxActive(movingFxRoot, !waiting);
        SetFxActive(idleFxRoot, waiting);
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
