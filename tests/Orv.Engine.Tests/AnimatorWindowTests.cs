/*
 * Pins how a WindowAnimator samples its clips: on time that ignores the time scale, found by a
 * loosely matched name, and held while disabled. Clips write their normalised position into a
 * list, and the tests compare that list after running frames of 0.02 s.
 */
using Orv.Engine.Animation;
using Orv.Ui.Runtime.Windows;

namespace Orv.Engine.Tests;

public class AnimatorWindowTests
{
    [Fact]
    public void Window_clips_play_on_real_time_through_the_legacy_player_and_end_posed_at_one()
    {
        using var host = TestWorlds.Host();
        // Scaled time stands still at 0, so the samples below can advance on unscaled time alone.
        host.World.Time.TimeScale = 0f;
        var samples = new List<float>();
        var animator = host.World.CreateObject("Window").AddComponent<WindowAnimator>();
        animator.AddClip(new WindowAnimationClip("Window_Show", 0.1f, samples.Add));
        animator.AddClip(new WindowAnimationClip("Window_Hide", 0f, t => samples.Add(-t)));
        Assert.NotNull(animator.GetComponent<LegacyAnimation>());

        animator.Play("show");
        Assert.Equal(new[] { 0f }, samples);
        Assert.True(animator.IsPlaying);
        // Two frames are 0.04 s of a 0.1 s clip, hence 0.4; three more reach the end at 1.
        host.RunFrames(2);
        Assert.Equal(0.4f, samples[^1], 0.001f);
        host.RunFrames(3);
        Assert.Equal(1f, samples[^1]);
        Assert.False(animator.IsPlaying);
        Assert.Equal("Window_Show", animator.CurrentState);

        animator.Play("Hide");
        // A zero-length clip is posed at its end inside Play, before a frame runs; its callback
        // negates the 1.
        Assert.Equal(-1f, samples[^1]);
        Assert.False(animator.IsPlaying);
        Assert.Equal(0.1f, animator.GetClipLengthByStateName("show"));
    }

    [Fact]
    public void A_switched_off_window_animator_holds_its_clip()
    {
        using var host = TestWorlds.Host();
        var samples = new List<float>();
        var animator = host.World.CreateObject("Window").AddComponent<WindowAnimator>();
        animator.AddClip(new WindowAnimationClip("Show", 1f, samples.Add));
        animator.Play("Show");
        animator.Enabled = false;
        host.RunFrames(10);
        Assert.Equal(new[] { 0f }, samples);
        animator.Enabled = true;
        // The ten disabled frames add nothing: 10 x 0.02 s of a 1 s clip gives 0.2, not 0.4.
        host.RunFrames(10);
        Assert.Equal(0.2f, samples[^1], 0.001f);
    }
}
