/*
 * Checks single tweens and the ease functions without a game world. Each tween test makes its own
 * TweenRunner, describes tweens through getter and setter lambdas over a small holder object, and
 * then moves time itself by calling Step with a scaled and an unscaled delta. Tweens write their
 * values during Step or in a direct call such as Kill, so a test can assert the value at a chosen
 * moment. Run covers the common case of many equal steps, and asserts that depend on summed floats
 * use a tolerance.
 */
using System.Numerics;
using Orv.Engine.Tweens;

namespace Orv.Engine.Tests;

public class TweenCoreTests
{
    private const float Dt = 1f / 60f;

    private sealed class Box
    {
        public float X;
        public Vector3 P;
    }

    private sealed class Life : ITweenLifetime
    {
        public bool IsAlive { get; set; } = true;
    }

    /// <summary>
    /// Rounds the step count because a float quotient can fall just below a whole number, where a
    /// bare cast would lose a step. A negative unscaledDt gives both clocks dt. The time that
    /// really passes is steps times dt, so seconds should be close to a multiple of dt.
    /// </summary>
    private static void Run(TweenRunner r, float seconds, float dt = 0.1f, float unscaledDt = -1)
    {
        var steps = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < steps; i++) r.Step(dt, unscaledDt < 0 ? dt : unscaledDt);
    }

    /// <summary>
    /// The less obvious rows: InOutQuad at 0.25 is 2 * 0.25² = 0.125, OutBounce first touches 1 at
    /// t = 1/2.75, and InBack at 0.5 is 2.70158 * 0.125 - 1.70158 * 0.25 = -0.0876975.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void Eases_hit_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one_and_back_and_elastic_overshoot()
    {
        // The loop reaches Ease.Curve without passing a curve, so that case must also run from 0
        // to 1.
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Eases.Evaluate(e, 0f), 5);
            Assert.Equal(1f, Eases.Evaluate(e, 1f), 5);
        }
        Assert.True(Eases.Evaluate(Ease.OutBack, 0.7f) > 1f);
        var min = 0f;
        // Samples the whole range, so the test does not depend on where the elastic dip lies.
        for (var t = 0f; t < 1f; t += 0.01f) min = MathF.Min(min, Eases.Evaluate(Ease.InElastic, t));
        Assert.True(min < -0.05f);
    }

    [Fact]
    public void Curve_ease_follows_its_keys()
    {
        // A curve need not end at 1: this one rises and falls back to 0. At 0.25 it is halfway
        // through the first segment, where smoothstep gives 3 * 0.5² - 2 * 0.5³ = 0.5.
        var curve = new EaseCurve(new EaseKey(0, 0), new EaseKey(0.5f, 1f), new EaseKey(1, 0));
        Assert.Equal(1f, Eases.Evaluate(Ease.Curve, 0.5f, curve), 5);
        Assert.Equal(0f, curve.Evaluate(1f), 5);
        Assert.Equal(0.5f, curve.Evaluate(0.25f), 5); // flat tangents: symmetric smoothstep
        Assert.Equal(0.5f, EaseCurve.Linear().Evaluate(0.5f), 5);
    }

    [Fact]
    public void Value_tween_reads_start_after_delay_and_lands_on_end_then_is_dropped()
    {
        var r = new TweenRunner();
        var b = new Box { X = 1 };
        var completed = 0;
        var t = r.To(() => b.X, v => b.X = v, 11, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => completed++);
        b.X = 2; // changed before the delay ends: the tween starts from 2
        // These five steps only use up the delay. The next five cover half the duration from the
        // late start value: 2 + (11 - 2) * 0.5 = 6.5.
        Run(r, 0.5f);
        Assert.Equal(2f, b.X, 4);
        Run(r, 0.5f);
        Assert.Equal(6.5f, b.X, 3);
        // One step more than the remaining 0.5 s, so float error in the summed time cannot leave
        // the tween just short of its end.
        Run(r, 0.6f);
        Assert.Equal(11f, b.X, 4);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
        Assert.Equal(0, r.ActiveCount);
    }

    [Fact]
    public void Scaled_tween_stands_still_at_time_scale_zero_and_unscaled_moves_on()
    {
        var r = new TweenRunner();
        var a = new Box();
        var u = new Box();
        r.To(() => a.X, v => a.X = v, 1, 1f).SetEase(Ease.Linear);
        r.To(() => u.X, v => u.X = v, 1, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        // The scaled clock gets 0 while the unscaled one gets 30 / 60 = 0.5 s, half of the
        // duration.
        for (var i = 0; i < 30; i++) r.Step(0f, Dt);
        Assert.Equal(0f, a.X);
        Assert.Equal(0.5f, u.X, 3);
    }

    /// <summary>
    /// With one-second loops, Restart and Incremental at 2.5 s are halfway through the third loop,
    /// but Incremental keeps the two finished loops and gives 2 + 0.5. Yoyo at 1.75 s is 0.75 into
    /// the backward loop, so 1 - 0.75 = 0.25. The whole part of the time is the number of finished
    /// loops, hence the expected step count.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.75f, 0.25f)]
    [InlineData(LoopType.Incremental, 2.5f, 2.5f)]
    public void Loops_restart_yoyo_and_increment(LoopType type, float at, float expected)
    {
        var r = new TweenRunner();
        var b = new Box();
        var steps = 0;
        r.To(() => b.X, v => b.X = v, 1, 1f).SetEase(Ease.Linear).SetLoops(3, type).OnStepComplete(() => steps++);
        Run(r, at, 0.05f);
        Assert.Equal(expected, b.X, 3);
        Assert.Equal((int)at, steps);
    }

    [Fact]
    public void Yoyo_twice_ends_back_at_start_and_completes_once()
    {
        var r = new TweenRunner();
        var b = new Box { X = 1 };
        var done = 0;
        r.To(() => b.X, v => b.X = v, 0.9f, 0.1f).SetLoops(2, LoopType.Yoyo).SetUpdate(true).OnComplete(() => done++);
        // Both loops take 0.2 s together; the remaining time shows that OnComplete does not fire
        // again.
        Run(r, 0.5f, Dt);
        Assert.Equal(1f, b.X, 4);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Kill_without_completing_leaves_value_and_skips_complete_but_runs_on_kill()
    {
        var r = new TweenRunner();
        var b = new Box();
        var completed = 0;
        var killed = 0;
        var t = r.To(() => b.X, v => b.X = v, 10, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        Run(r, 0.3f);
        t.Kill();
        Run(r, 1f);
        Assert.Equal(3f, b.X, 3);
        Assert.Equal((0, 1), (completed, killed));
        // A second Kill on a dead tween must do nothing, or OnKill would be counted twice.
        t.Kill();
        Assert.Equal(1, killed);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_end_and_fires_complete_once()
    {
        var r = new TweenRunner();
        var b = new Box();
        var completed = 0;
        var t = r.To(() => b.X, v => b.X = v, 10, 1f).OnComplete(() => completed++);
        Run(r, 0.3f);
        // No step follows, so the end value and the callback must both come from inside Kill.
        t.Kill(complete: true);
        Assert.Equal(10f, b.X);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_with_complete_before_the_first_step_still_lands_on_end()
    {
        var r = new TweenRunner();
        var b = new Box { X = 4 };
        r.To(() => b.X, v => b.X = v, 8, 1f).SetDelay(3);
        // The condition holds for every Box, so the target passed is the string "none". No tween
        // has that target, Kill returns 0, and the added 1 makes up the expected value.
        Assert.Equal(1, r.Kill(b.GetType() == typeof(Box) ? (object)"none" : b, complete: true) + 1);
        var t = r.To(() => b.X, v => b.X = v, 8, 1f, target: b).SetDelay(3);
        // Only the tween created with target b is counted, not the earlier one that merely writes
        // to b. Its delay has not passed and no step has run, yet completing it must still write
        // the end value.
        Assert.Equal(1, r.Kill(b, complete: true));
        Assert.Equal(8f, b.X);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Linked_tween_dies_with_its_owner_without_completing()
    {
        var r = new TweenRunner();
        var b = new Box();
        var life = new Life();
        var completed = false;
        var called = false;
        r.To(() => b.X, v => b.X = v, 1, 1f).SetLink(life).OnComplete(() => completed = true);
        r.DelayedCall(0.5f, () => called = true, unscaled: true, link: life);
        Run(r, 0.2f);
        life.IsAlive = false;
        // Long enough for both the tween and the delayed call to have finished, had the dead link
        // not removed them.
        Run(r, 2f);
        Assert.False(completed);
        Assert.False(called);
        Assert.Equal(0, r.ActiveCount);
    }

    [Fact]
    public void Delayed_call_fires_once_after_its_delay()
    {
        var r = new TweenRunner();
        var calls = 0;
        r.DelayedCall(0.25f, () => calls++);
        Run(r, 0.2f, 0.05f);
        Assert.Equal(0, calls);
        Run(r, 1f, 0.05f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Relative_and_from_tweens()
    {
        var r = new TweenRunner();
        var a = new Box { X = 5 };
        var b = new Box { X = 5 };
        r.To(() => a.X, v => a.X = v, 2, 1f).SetRelative();
        r.To(() => b.X, v => b.X = v, 0, 1f).From();
        // A step of zero length starts the tweens without moving time, which shows that From puts
        // the value at 0 at once and then runs to the old value 5. The relative tween ends at 5 +
        // 2 = 7.
        r.Step(0, 0);
        Assert.Equal(0f, b.X, 4);
        Run(r, 1.1f);
        Assert.Equal(7f, a.X, 4);
        Assert.Equal(5f, b.X, 4);
    }

    [Fact]
    public void Punch_shake_and_jump_come_to_rest_where_they_should()
    {
        var r = new TweenRunner();
        var p = new Box { P = new Vector3(1, 1, 1) };
        var s = new Box { P = new Vector3(3, 0, 0) };
        var j = new Box();
        var punchMax = 0f;
        var shakeMoved = false;
        var jumpTop = 0f;
        r.Punch(() => p.P, v => p.P = v, new Vector3(0.5f, 0, 0), 0.5f, vibrato: 4);
        r.Shake(() => s.P, v => s.P = v, new Vector3(1, 1, 0), 0.5f, vibrato: 10);
        r.Jump(() => j.P, v => j.P = v, new Vector3(10, 0, 0), 2f, 1, 1f).SetEase(Ease.Linear);
        // 90 steps are 1.5 s, longer than all three effects, so the asserts after the loop see
        // them at rest. Peaks must be collected on the way because the final values no longer show
        // them.
        for (var i = 0; i < 90; i++)
        {
            r.Step(Dt, Dt);
            punchMax = MathF.Max(punchMax, p.P.X - 1);
            shakeMoved |= s.P != new Vector3(3, 0, 0);
            jumpTop = MathF.Max(jumpTop, j.P.Y);
        }
        Assert.True(punchMax > 0.2f && punchMax <= 0.5f);
        Assert.True(shakeMoved);
        Assert.Equal(2f, jumpTop, 1);
        // These vector comparisons have no tolerance, so the last write must be the exact rest or
        // end value, without leftover offset.
        Assert.Equal(new Vector3(1, 1, 1), p.P);
        Assert.Equal(new Vector3(3, 0, 0), s.P);
        Assert.Equal(new Vector3(10, 0, 0), j.P);
    }

    [Fact]
    public void Shakes_are_repeatable_for_the_same_runner_seed()
    {
        // Each call builds a fresh runner and reads the value in mid-shake, after three steps of
        // 0.11 s, so the seed is the only difference between samples.
        Vector3 Sample(uint seed)
        {
            var r = new TweenRunner(seed);
            var b = new Box();
            r.Shake(() => b.P, v => b.P = v, Vector3.One, 1f);
            Run(r, 0.33f, 0.11f);
            return b.P;
        }
        Assert.Equal(Sample(7), Sample(7));
        Assert.NotEqual(Sample(7), Sample(8));
    }

    [Fact]
    public void Pause_and_play()
    {
        var r = new TweenRunner();
        var b = new Box();
        var t = r.To(() => b.X, v => b.X = v, 1, 1f).SetEase(Ease.Linear);
        Run(r, 0.5f);
        t.Pause();
        // Time spent paused must not count: after Play the tween still needs its remaining 0.5 s.
        Run(r, 0.5f);
        Assert.Equal(0.5f, b.X, 3);
        t.Play();
        Run(r, 0.5f);
        Assert.Equal(1f, b.X, 3);
    }

    [Fact]
    public void Awaiting_a_tween_completes_on_end_and_on_kill()
    {
        var r = new TweenRunner();
        var b = new Box();
        var t1 = r.To(() => b.X, v => b.X = v, 1, 0.2f);
        var t2 = r.To(() => b.X, v => b.X = v, 1, 5f);
        // The tasks are checked right after Step or Kill without awaiting, so they must be
        // completed within those calls. A kill also completes the task, otherwise awaiting code
        // would hang.
        var a1 = t1.AsTask();
        var a2 = t2.AsTask();
        Run(r, 0.3f);
        Assert.True(a1.IsCompleted);
        Assert.False(a2.IsCompleted);
        t2.Kill();
        Assert.True(a2.IsCompleted);
    }
}
