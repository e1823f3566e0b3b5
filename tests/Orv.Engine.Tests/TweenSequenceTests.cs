/*
 * Checks sequences, which place tweens, pauses and callbacks on one shared time line. A tween is
 * first created on the runner and then handed to a sequence, which from then on drives it, so only
 * the sequence counts as active. Building must be finished before the first step. The tests then
 * step the runner and compare values and callback order with positions on that line, including
 * loops, backward play, delays and kills.
 */
using Orv.Engine.Tweens;

namespace Orv.Engine.Tests;

public class TweenSequenceTests
{
    private sealed class Box
    {
        public float X, Y;
    }

    /// <summary>
    /// Feeds the same delta to both clocks and rounds the step count, so a quotient just under a
    /// whole number does not lose a step.
    /// </summary>
    private static void Run(TweenRunner r, float seconds, float dt = 0.05f)
    {
        var steps = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < steps; i++) r.Step(dt, dt);
    }

    [Fact]
    public void Append_join_insert_interval_and_callbacks_land_on_one_time_line()
    {
        var r = new TweenRunner();
        var b = new Box();
        var log = new List<string>();
        // Append places an item at the current end, Join beside the last appended tween, and
        // InsertCallback at an absolute time without making the line longer. The length is
        // therefore 1 + 0.5 + 1 = 2.5.
        var seq = r.Sequence()
            .Append(r.To(() => b.X, v => b.X = v, 1, 1f).SetEase(Ease.Linear))     // 0..1
            .Join(r.To(() => b.Y, v => b.Y = v, 2, 0.5f).SetEase(Ease.Linear))     // 0..0.5
            .AppendInterval(0.5f)                                                 // 1..1.5
            .AppendCallback(() => log.Add("cb@1.5"))
            .Append(r.To(() => b.X, v => b.X = v, 3, 1f).SetEase(Ease.Linear))     // 1.5..2.5
            .InsertCallback(0.25f, () => log.Add("cb@0.25"));
        seq.OnComplete(() => log.Add("done"));
        Assert.Equal(2.5f, seq.Duration, 4);
        Assert.Equal(1, r.ActiveCount); // the items run inside the sequence only

        Run(r, 0.5f);
        Assert.Equal(0.5f, b.X, 4);
        Assert.Equal(2f, b.Y, 4);
        Assert.Equal(new[] { "cb@0.25" }, log);
        // Now at 1.05 s, inside the interval: X must hold its end value while nothing drives it.
        Run(r, 0.55f);
        Assert.Equal(1f, b.X, 4);
        Run(r, 0.5f);
        Assert.Equal(new[] { "cb@0.25", "cb@1.5" }, log);
        // At 2.0 s the second X tween is half done: 1 + (3 - 1) * 0.5 = 2. Had it read its start
        // value when it was created, it would have started from 0 and given 1.5.
        Run(r, 0.45f);
        Assert.Equal(2f, b.X, 3); // second X tween started from 1 at 1.5
        Run(r, 1f);
        Assert.Equal(3f, b.X, 4);
        Assert.Equal(new[] { "cb@0.25", "cb@1.5", "done" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Restart_loops_rewind_items_and_fire_callbacks_every_loop()
    {
        var r = new TweenRunner();
        var b = new Box();
        var calls = 0;
        var seq = r.Sequence()
            .Append(r.To(() => b.X, v => b.X = v, 1, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++);
        seq.SetLoops(3);
        // The callback sits exactly at the end of the loop, so it must fire before the items
        // rewind. At 1.25 s one loop is finished and X is 0.25 into the second.
        Run(r, 1.25f);
        Assert.Equal(0.25f, b.X, 3);
        Assert.Equal(1, calls);
        Run(r, 2f);
        Assert.Equal(1f, b.X, 4);
        Assert.Equal(3, calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void An_overshooting_ease_on_a_looped_sequence_still_fires_each_callback_once_per_loop()
    {
        var r = new TweenRunner();
        var b = new Box();
        var calls = 0;
        var seq = r.Sequence()
            .Append(r.To(() => b.X, v => b.X = v, 1, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => calls++);
        // This ease dips below 0 and rises above 1, so the position on the line sometimes moves
        // backward within a loop. Such movement must not fire the callback again or skip it.
        seq.SetEase(Ease.InOutBack).SetLoops(3);
        Run(r, 3.2f);
        Assert.Equal(3, calls);
        Assert.Equal(1f, b.X, 4);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_to_the_start()
    {
        var r = new TweenRunner();
        var b = new Box();
        var seq = r.Sequence()
            .Append(r.To(() => b.X, v => b.X = v, 1, 0.5f).SetEase(Ease.Linear))
            .Append(r.To(() => b.Y, v => b.Y = v, 1, 0.5f).SetEase(Ease.Linear));
        seq.SetLoops(2, LoopType.Yoyo);
        // The line is 1 s long, so 1.25 s is position 0.75 on the way back: Y is half undone and X
        // has not yet been touched.
        Run(r, 1.25f);
        Assert.Equal((1f, 0.5f), (b.X, MathF.Round(b.Y, 3)));
        Run(r, 0.8f);
        Assert.Equal((0f, 0f), (MathF.Round(b.X, 3), MathF.Round(b.Y, 3)));
    }

    [Fact]
    public void Sequence_delay_and_unscaled_time_apply_to_the_whole()
    {
        var r = new TweenRunner();
        var b = new Box();
        var seq = r.Sequence().Append(r.To(() => b.X, v => b.X = v, 1, 1f).SetEase(Ease.Linear));
        seq.SetDelay(0.5f).SetUpdate(unscaled: true);
        // One unscaled second passes while the scaled clock stands still. After the 0.5 s delay,
        // 0.5 s remain for the item, which has no update setting of its own and follows the
        // sequence.
        for (var i = 0; i < 30; i++) r.Step(0f, 1f / 30f);
        Assert.Equal(0.5f, b.X, 3);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_items_and_complete_kill_runs_them_to_the_end()
    {
        var r = new TweenRunner();
        var a = new Box();
        var calls = 0;
        var s1 = r.Sequence().Append(r.To(() => a.X, v => a.X = v, 1, 1f)).AppendCallback(() => calls++);
        Run(r, 0.5f);
        // The value is recorded instead of calculated because the tween uses the default ease.
        var mid = a.X;
        s1.Kill();
        Run(r, 1f);
        Assert.Equal(mid, a.X);
        Assert.Equal(0, calls);

        var b = new Box();
        var s2 = r.Sequence().Append(r.To(() => b.X, v => b.X = v, 1, 1f)).AppendCallback(() => calls++);
        Run(r, 0.2f);
        // A completing kill must run the rest of the line, including the callback that has not
        // been reached. The first sequence left calls at 0, so 1 comes from this one.
        s2.Kill(complete: true);
        Assert.Equal(1f, b.X);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_started_sequence_cannot_change_and_a_tween_cannot_join_two_sequences()
    {
        var r = new TweenRunner();
        var b = new Box();
        var t = r.To(() => b.X, v => b.X = v, 1, 1f);
        var seq = r.Sequence().Append(t);
        // The tween already belongs to seq; a second owner would drive the same value from two
        // time lines.
        Assert.Throws<InvalidOperationException>(() => r.Sequence().Append(t));
        // The first step fixes the layout, so adding an interval afterwards must throw.
        Run(r, 0.1f);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1));
    }

    [Fact]
    public void Prepend_interval_shifts_everything()
    {
        var r = new TweenRunner();
        var b = new Box();
        var seq = r.Sequence().Append(r.To(() => b.X, v => b.X = v, 1, 1f).SetEase(Ease.Linear)).PrependInterval(0.5f);
        Assert.Equal(1.5f, seq.Duration, 4);
        // X now runs from 0.5 to 1.5, so at 1 s it is half done.
        Run(r, 1f);
        Assert.Equal(0.5f, b.X, 3);
    }
}
