/*
 * Checks the runner at awkward moments: callbacks that kill or create tweens during a step, loops
 * without an end, finished tweens that are kept, and time values that are not numbers. Each test
 * steps its own TweenRunner by hand and then looks at the written value, the callbacks and often
 * ActiveCount.
 */
using Orv.Engine.Tweens;

namespace Orv.Engine.Tests;

public class TweenEdgeTests
{
    private sealed class Box
    {
        public float X;
    }

    [Fact]
    public void A_tween_may_kill_itself_or_start_another_from_its_callbacks()
    {
        var r = new TweenRunner();
        var b = new Box();
        Tween? self = null;
        // The lambda captures the variable, not its value, so self is set by the time the first
        // Step runs the callback. Each step adds 0.5; the range up to 5.6 allows one extra step if
        // the float sum stops just under 5.
        self = r.To(() => b.X, v => b.X = v, 10, 1f).SetEase(Ease.Linear).OnUpdate(() => { if (b.X >= 5) self!.Kill(); });
        var chained = false;
        // The empty setter leaves b.X to the first tween. Its completion adds a new call to the
        // runner while Step is still running.
        r.To(() => b.X, v => { }, 1, 0.2f).OnComplete(() => r.DelayedCall(0.1f, () => chained = true));
        for (var i = 0; i < 40; i++) r.Step(0.05f, 0.05f);
        Assert.InRange(b.X, 5f, 5.6f);
        Assert.True(chained);
        Assert.Equal(0, r.ActiveCount);
    }

    [Fact]
    public void Complete_on_endless_loops_ends_the_current_loop()
    {
        var r = new TweenRunner();
        var b = new Box();
        var done = 0;
        // A loop count of -1 never finishes by itself, so done can only come from Complete.
        var t = r.To(() => b.X, v => b.X = v, 1, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done++);
        for (var i = 0; i < 15; i++) r.Step(0.1f, 0.1f); // in the second (backward) loop
        t.Complete();
        Assert.Equal(1, done);
        Assert.Equal(0f, b.X, 4); // a backward loop ends at the start value
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_all_and_kill_by_id()
    {
        var r = new TweenRunner();
        var b = new Box();
        r.To(() => b.X, v => b.X = v, 1, 1f).SetId("fade");
        r.To(() => b.X, v => b.X = v, 1, 1f).SetId("fade");
        r.To(() => b.X, v => b.X = v, 1, 1f);
        Assert.Equal(2, r.KillById("fade"));
        r.KillAll();
        // ActiveCount is read after a further step, which gives the runner a chance to drop killed
        // tweens.
        r.Step(0.1f, 0.1f);
        Assert.Equal(0, r.ActiveCount);
    }

    [Fact]
    public void Auto_kill_off_keeps_a_completed_tween_for_restart_and_rewind()
    {
        var r = new TweenRunner();
        var b = new Box();
        var t = r.To(() => b.X, v => b.X = v, 4, 0.5f).SetEase(Ease.Linear).SetAutoKill(false);
        for (var i = 0; i < 10; i++) r.Step(0.1f, 0.1f);
        Assert.True(t.IsComplete && t.IsActive);
        t.Rewind();
        Assert.Equal(0f, b.X);
        t.Restart();
        // Restart begins again from the start value 0: 4 * 0.3 / 0.5 = 2.4. Goto then writes
        // without a step, and 0.25 s is half the duration, giving 2.
        for (var i = 0; i < 3; i++) r.Step(0.1f, 0.1f);
        Assert.Equal(2.4f, b.X, 3);
        t.Goto(0.25f);
        Assert.Equal(2f, b.X, 3);
    }

    [Fact]
    public void Zero_duration_and_bad_numbers_complete_at_once_without_throwing()
    {
        var r = new TweenRunner();
        var b = new Box();
        var done = 0;
        r.To(() => b.X, v => b.X = v, 3, 0f).OnComplete(() => done++);
        // A NaN duration or delay must act like zero; otherwise comparisons with NaN would stay
        // false and the tween might never end.
        r.To(() => b.X, v => b.X = v, 3, float.NaN).SetDelay(float.NaN).OnComplete(() => done++);
        var t = r.To(() => b.X, v => b.X = v, 3, 1f);
        t.TimeScale = float.NaN;
        r.Step(0.1f, 0.1f);
        r.Step(float.NaN, float.NaN);
        Assert.Equal(2, done);
        Assert.True(float.IsFinite(b.X));
    }
}
