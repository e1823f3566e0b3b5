/*
 * Checks the debug labels for frame freezes and frame rate by feeding them frame times directly,
 * and an audio cutter by playing a clip on a headless host. The labels need no host: a test
 * injects their options and texts, then steps them by seconds, so each hold and fade can be worked
 * out by hand. The cutter tests run real frames and read the source's play position.
 */
using Tools.CheatFpsLabel.Runtime;

namespace Orv.GameUi.Tests;

public sealed class CheatLabelTests
{
    /// <summary>
    /// Steps a fresh label through each pair in order, Count times with a frame of Frame seconds,
    /// and hands it back for inspection.
    /// </summary>
    private static CheatFreezeLabel Run(params (float Frame, int Count)[] frames)
    {
        var label = new CheatFreezeLabel();
        label.Inject(new Orv.Core.Runtime.UI.TestAndDebug.DebugOptions(true), new Orv.Tests.Shared.UiServices.KeyTexts());
        foreach (var (frame, count) in frames)
            for (var i = 0; i < count; i++) label.Step(frame);
        return label;
    }

    [Fact]
    public void Short_frames_never_show_a_freeze() => Assert.False(Run((0.05f, 200)).IsActive);

    [Fact]
    public void A_freeze_shows_fully_until_its_last_second_then_fades()
    {
        var label = Run((0.2f, 1));
        Assert.Equal(("FREEZE: 200 ms", 1f), (label.Text, label.Alpha));
        Assert.Equal(2f, label.HoldTimeLeft, 0.001f);
        label.Step(0.05f);
        // With the step above this makes 19 × 0.05 = 0.95 s, leaving 1.05 s of the 2 s hold: just
        // before the fade. The next two steps leave 0.95 s, inside it.
        for (var i = 0; i < 18; i++) label.Step(0.05f);
        Assert.Equal(1f, label.Alpha);
        label.Step(0.05f);
        label.Step(0.05f);
        Assert.True(label.Alpha is > 0f and < 1f);
        // One more second takes the total to 2.05 s, past the hold, so the label switches off and
        // clears its text.
        for (var i = 0; i < 20; i++) label.Step(0.05f);
        Assert.Equal((false, string.Empty), (label.IsActive, label.Text));
    }

    /// <summary>
    /// Half of the shown 1 s freeze is too short to replace it; nine tenths is enough.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.9f, 0.9f)]
    public void A_shorter_freeze_replaces_the_shown_one_only_from_its_share(float next, float shown)
    {
        var label = Run((1f, 1), (next, 1));
        Assert.Equal(shown, label.CurrentFreeze);
    }

    [Fact]
    public void A_long_freeze_is_held_at_most_five_seconds() => Assert.Equal(5f, Run((1f, 1)).HoldTimeLeft);

    [Fact]
    public void The_frame_rate_is_the_smoothed_frame_time_rounded()
    {
        // Smoothing of 1 gives the newest frame full weight, so 0.25 s reads as 4 at once, with
        // nothing left of the earlier 60.
        var fps = new CheatFpsLabel { Smoothing = 1f };
        fps.Inject(new Orv.Core.Runtime.UI.TestAndDebug.DebugOptions(true), new Orv.Tests.Shared.UiServices.KeyTexts());
        Assert.Equal("FPS: 60", fps.Next(1f / 60f));
        Assert.Equal("FPS: 4", fps.Next(0.25f));
    }
}

public sealed class AudioCutterTests
{
    private static (Orv.Engine.HeadlessHost Host, Orv.Engine.Audio.AudioSource Source, Orv.Tools.AudioCutter.Runtime.AudioCutter Cutter) Rig(float start, float finish, bool loop)
    {
        var host = new Orv.Engine.HeadlessHost();
        var holder = host.World.CreateObject("Clip");
        // The holder stays inactive until clip, loop flag and section times are set, so the
        // components first wake with their final values. The caller owns the returned host and
        // must dispose it.
        holder.SetActive(false);
        var source = holder.AddComponent<Orv.Engine.Audio.AudioSource>();
        source.Clip = new Orv.Engine.Audio.SoundBuffer(new float[Orv.Engine.Audio.SoundBuffer.DefaultSampleRate * 5]);
        source.Loop = loop;
        var cutter = holder.AddComponent<Orv.Tools.AudioCutter.Runtime.AudioCutter>();
        cutter.StartTime = start;
        cutter.FinishTime = finish;
        holder.SetActive(true);
        return (host, source, cutter);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cutter_keeps_the_clip_within_its_section(bool loop)
    {
        var (host, source, cutter) = Rig(1f, 2f, loop);
        using var _ = host;
        Assert.True(cutter.IsValid);
        source.Play();
        var times = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            host.RunFrame();
            if (source.IsPlaying) times.Add(source.Time);
        }
        // The first two readings are skipped to give the cutter time to move the source into the
        // section; 0.05 s of overrun past the finish is allowed.
        Assert.All(times.Skip(2), t => Assert.InRange(t, 1f, 2.05f));
        Assert.Equal(!loop, !source.IsPlaying);
    }

    [Fact]
    public void A_cutter_whose_section_ends_before_it_starts_leaves_the_source_alone()
    {
        var (host, source, cutter) = Rig(2f, 1f, loop: true);
        using var _ = host;
        Assert.False(cutter.IsValid);
        source.Play();
        host.RunFrames(30);
        // An invalid section is ignored: after 30 frames the source is about half a second in, as
        // if played from the beginning without a cutter.
        Assert.InRange(source.Time, 0.4f, 0.55f);
    }
}
