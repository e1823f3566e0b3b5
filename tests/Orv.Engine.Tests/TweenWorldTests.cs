/*
 * Checks tweens as used inside a running world, where the host's frames step the world's runner
 * instead of the test. Extension methods on transforms, objects and UI parts create the tweens,
 * and World.Tweens() gives the runner behind them. The tests cover what this adds: the world's
 * time scale, tweens that end with their object, error reporting, routines that wait for a tween,
 * and UI values.
 */
using System.Numerics;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;

namespace Orv.Engine.Tests;

public class TweenWorldTests
{
    [Fact]
    public void Transform_tweens_run_on_the_frame_step_and_stand_still_at_time_scale_zero_unless_unscaled()
    {
        using var host = new HeadlessHost();
        var a = host.World.CreateObject("a");
        var b = host.World.CreateObject("b");
        a.Transform.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        b.Transform.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        host.World.Time.TimeScale = 0;
        // 30 frames are half a second, so the unscaled tween is at 5 while the scaled one has not
        // moved.
        host.RunFrames(30);
        Assert.Equal(0f, a.Transform.Position.X);
        Assert.Equal(5f, b.Transform.Position.X, 2);
        host.World.Time.TimeScale = 1;
        // One frame more than a full second absorbs float error in the summed frame times.
        host.RunFrames(61);
        Assert.Equal(10f, a.Transform.Position.X, 3);
    }

    [Fact]
    public void Tweens_die_with_their_object_and_kill_by_transform_finds_them()
    {
        using var host = new HeadlessHost();
        var o = host.World.CreateObject("o");
        var completed = false;
        o.Transform.ScaleTo(2f, 1f).OnComplete(() => completed = true);
        var called = false;
        o.DelayedCall(0.5f, () => called = true);
        host.RunFrames(10);
        o.Destroy();
        // Runs past the end of both the scale tween and the delayed call, so either would have
        // fired if destroying the object had not removed it.
        host.RunFrames(60);
        Assert.False(completed);
        Assert.False(called);
        Assert.Equal(0, host.World.Tweens().ActiveCount);

        var p = host.World.CreateObject("p");
        p.Transform.LocalMoveTo(Vector3.One, 1f);
        // No frame runs after this tween is created, so KillTweens must find it by its transform
        // and write the end value itself.
        Assert.Equal(1, p.Transform.KillTweens(complete: true));
        Assert.Equal(Vector3.One, p.Transform.LocalPosition);
    }

    [Fact]
    public void Click_punch_yoyo_on_unscaled_time_returns_the_scale()
    {
        using var host = new HeadlessHost();
        var o = host.World.CreateObject("button");
        o.Transform.LocalScale = Vector3.One;
        var min = 1f;
        o.Transform.ScaleTo(0.9f, 0.1f).SetLoops(2, LoopType.Yoyo).SetUpdate(true).OnUpdate(() => min = MathF.Min(min, o.Transform.LocalScale.X));
        host.World.Time.TimeScale = 0;
        // Down and back take 0.2 s, or 12 frames, and 15 leave some slack. The scale must return
        // to exactly one although the time scale is 0; min proves that it really shrank in
        // between.
        host.RunFrames(15);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.True(min < 0.92f);
    }

    [Fact]
    public void Failing_callbacks_are_reported_and_kill_only_their_tween()
    {
        using var host = new HeadlessHost();
        var errors = 0;
        host.World.Error += (_, _) => errors++;
        var a = host.World.CreateObject("a");
        var b = host.World.CreateObject("b");
        // The callback would throw on every frame, so a single reported error after 60 frames
        // shows that the tween was killed at the first one. The other tween must still finish.
        a.Transform.MoveTo(Vector3.One, 1f).OnUpdate(() => throw new InvalidOperationException());
        b.Transform.MoveTo(Vector3.One, 0.5f);
        host.RunFrames(60);
        Assert.Equal(1, errors);
        Assert.Equal(Vector3.One, b.Transform.Position);
    }

    /// <summary>
    /// Starts a tween from a routine and sets Done only after the wait ends, so the flag shows when
    /// the routine resumed.
    /// </summary>
    private sealed class Waiter : Component
    {
        public bool Done;
        public Tween? Tween;
        protected override void Start() => StartRoutine(Run());
        private System.Collections.IEnumerator Run()
        {
            Tween = Transform.ScaleTo(2f, 0.5f);
            yield return Tween.WaitForCompletion();
            Done = true;
        }
    }

    [Fact]
    public void Routines_can_wait_for_a_tween()
    {
        using var host = new HeadlessHost();
        var w = host.World.CreateObject("w").AddComponent<Waiter>();
        // The tween lasts 30 frames: after 20 the routine must still be waiting, and after 40 it
        // has had time to resume even if that happens some frames after the tween ends.
        host.RunFrames(20);
        Assert.False(w.Done);
        host.RunFrames(20);
        Assert.True(w.Done);
        Assert.Equal(2f, w.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Ui_shortcuts_fade_groups_and_move_rectangles()
    {
        using var f = new UiFixture();
        var rt = f.Rect("panel", f.Canvas, Vector2.Zero, new Vector2(100, 100));
        var group = rt.SceneObject.AddComponent<CanvasGroup>();
        group.FadeTo(0, 0.5f);
        rt.AnchorPosTo(new Vector2(100, 0), 0.5f).SetEase(Ease.Linear);
        // A quarter of a second is half of the linear move, about 50, compared to whole units. The
        // fade uses the default ease, so it is checked only at the end.
        f.Frame(15);
        Assert.Equal(50f, rt.AnchoredPosition.X, 0);
        f.Frame(20);
        Assert.Equal((0f, 100f), (group.Alpha, rt.AnchoredPosition.X));
    }

    [Fact]
    public void Window_sequence_with_delays_and_callbacks_on_the_world_clock()
    {
        using var host = new HeadlessHost();
        var o = host.World.CreateObject("w");
        var log = new List<string>();
        var r = host.World.Tweens();
        // On the time line the growth ends and "shown" fires at 0.2 s, the pause lasts until 0.5 s
        // and the shrink until 0.7 s. The checks at 0.25 s and 0.85 s fall clearly after the two
        // log entries, so small frame differences do not matter.
        var seq = r.Sequence()
            .Append(o.Transform.ScaleTo(1.2f, 0.2f))
            .AppendCallback(() => log.Add("shown"))
            .AppendInterval(0.3f)
            .Append(o.Transform.ScaleTo(1f, 0.2f))
            .SetLink(o)
            .OnComplete(() => log.Add("done"));
        host.Advance(TimeSpan.FromSeconds(0.25));
        Assert.Equal(new[] { "shown" }, log);
        host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.Equal(new[] { "shown", "done" }, log);
        Assert.Equal(1f, o.Transform.LocalScale.X, 4);
        Assert.False(seq.IsActive);
    }
}
