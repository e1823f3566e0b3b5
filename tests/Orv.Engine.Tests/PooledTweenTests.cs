/*
 * Checks tweens that a TweenRunner takes from a pool and hands out through handles. As an ended
 * tween is used again by a later call, a handle may reach only the life it was made for, however
 * that life ended. Tests of plain values step a bare runner with Run; those with scene objects let
 * the frames of a HeadlessHost step the world's runner. Repeated calls are also measured, to show
 * that the pool really saves allocation.
 */
using System.Numerics;
using Orv.Engine.Tweens;

namespace Orv.Engine.Tests;

public class PooledTweenTests
{
    /// <summary>
    /// Passes one dt for both times that Step takes, so the time played is simply steps * dt.
    /// </summary>
    private static void Run(TweenRunner r, int steps, float dt = 0.1f)
    {
        for (var i = 0; i < steps; i++) r.Step(dt, dt);
    }

    [Fact]
    public void A_pooled_value_plays_its_ease_and_completes_once()
    {
        var r = new TweenRunner();
        var seen = new List<float>();
        var completed = 0;
        var h = r.PooledValue(2f, 4f, 1f, seen.Add).SetEase(Ease.Linear).OnComplete(() => completed++);
        // Half of the 1 s duration: linear from 2 to 4 gives 3.
        Run(r, 5);
        Assert.Equal(3f, seen[^1], 4);
        Assert.True(h.IsPlaying);
        // Runs well past the end, so a second completion or a value beyond 4 would show.
        Run(r, 10);
        Assert.Equal(4f, seen[^1], 4);
        Assert.Equal(1, completed);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void A_yoyo_of_even_loops_ends_where_it_began()
    {
        var r = new TweenRunner();
        // A value the tween cannot produce, so a later 0 must have been written by it.
        var last = -1f;
        r.PooledValue(0f, 1f, 0.05f, v => last = v).SetLoops(4, LoopType.Yoyo);
        // Two of the four legs, up and back down. The next run plays the other two and then goes
        // on past the end.
        Run(r, 2, 0.05f);
        Assert.Equal(0f, last, 4);
        Run(r, 10, 0.05f);
        Assert.Equal(0f, last, 4);
    }

    public enum End { Completed, Killed, KilledCompleting, LinkDestroyed }

    /// <summary>However a life ends, the handle of that life no longer reaches the tween once the next call reuses it.</summary>
    [Theory]
    [InlineData(End.Completed)]
    [InlineData(End.Killed)]
    [InlineData(End.KilledCompleting)]
    [InlineData(End.LinkDestroyed)]
    public void A_handle_kept_after_the_end_leaves_the_next_user_alone(End end)
    {
        using var host = new HeadlessHost();
        var r = host.World.Tweens();
        var owner = host.World.CreateObject("Owner");
        var firstFired = 0;
        // The link ties the call to its owner: destroying the owner ends it without firing.
        var first = r.PooledDelayedCall(0.5f, () => firstFired++, link: owner);
        host.RunFrame();
        switch (end)
        {
            // Ten steps of 0.1 s, played by hand, pass the delay of 0.5 s.
            case End.Completed: Run(r, 10); break;
            case End.Killed: first.Kill(); break;
            case End.KilledCompleting: first.Kill(complete: true); break;
            case End.LinkDestroyed: owner.Destroy(); break;
        }
        // Gives a destroyed owner time to go, since that happens at the end of a frame, and the
        // runner time to notice.
        host.RunFrames(2);
        Assert.False(first.IsActive);
        Assert.Equal(end is End.Completed or End.KilledCompleting ? 1 : 0, firstFired);

        var secondFired = 0;
        var second = r.PooledDelayedCall(0.5f, () => secondFired++);
        // The handles must differ even when both calls used the same pooled tween.
        Assert.NotEqual(first, second);
        // These calls on the old handle must do nothing. A callback attached by mistake would add
        // 100, and a kill or pause would keep the second call from firing.
        first.Kill();
        first.Complete();
        first.Pause();
        first.OnComplete(() => secondFired += 100);
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        host.RunFrames(60);
        Assert.Equal(1, secondFired);
        Assert.Equal(end is End.Completed or End.KilledCompleting ? 1 : 0, firstFired);
    }

    [Fact]
    public void Pooled_calls_made_again_and_again_allocate_nothing_once_warm()
    {
        var r = new TweenRunner();
        var sum = 0f;
        // Both delegates are made once, outside Round: a lambda written at the call would allocate
        // each time and hide what the runner does.
        Action<float> onValue = v => sum += v;
        Action done = () => sum += 1f;
        void Round()
        {
            for (var i = 0; i < 8; i++)
            {
                r.PooledValue(0f, 1f, 0.2f, onValue).SetEase(Ease.OutBounce).OnComplete(done);
                r.PooledDelayedCall(0.1f, done);
            }
            // 0.4 s outlasts both durations, so the tweens are back in the pool before the next
            // round asks for them.
            Run(r, 4);
        }
        for (var i = 0; i < 4; i++) Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(sum > 0f);
    }

    [Fact]
    public void Killing_by_target_reaches_a_pooled_value()
    {
        var r = new TweenRunner();
        var target = new object();
        var h = r.PooledValue(0f, 1f, 1f, _ => { }, target);
        Assert.True(r.IsTweening(target));
        Assert.Equal(1, r.Kill(target));
        Assert.False(h.IsActive);
    }

    [Fact]
    public void A_pooled_transform_tween_reads_its_start_when_it_starts_and_dies_with_its_object()
    {
        using var host = new HeadlessHost();
        var o = host.World.CreateObject("Marker");
        o.Transform.LocalScale = Vector3.One;
        var grow = o.Transform.PooledScaleTo(new Vector3(3f), 0.5f).SetEase(Ease.Linear);
        o.Transform.LocalScale = new Vector3(2f);
        host.RunUntil(() => !grow.IsActive, 120);
        Assert.Equal(new Vector3(3f), o.Transform.LocalScale);

        var turn = o.Transform.PooledLocalRotateTo(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), 10f);
        host.RunFrames(3);
        Assert.True(turn.IsPlaying);
        // The count is 1: the finished scale tween no longer belongs to the transform.
        Assert.Equal(1, o.Transform.KillTweens());
        Assert.False(turn.IsActive);

        // Ten seconds long, so within these few frames it can only end through the destruction of
        // its object.
        var move = o.Transform.PooledLocalMoveTo(new Vector3(0f, 5f, 0f), 10f);
        host.RunFrames(3);
        o.Destroy();
        host.RunFrames(2);
        Assert.False(move.IsActive);
    }
}
