/*
 * Runs SplineAnimateStops on a headless world of 0.02 s frames to check how a traveller stops
 * along its loop. Traveller builds the tram, then the stepped tests run frames until the
 * component's state changes and compare loop time, game time and effects at that moment. Stops are
 * placed as fractions of the loop, so 0.25 of 20 s is 5 s. HasCrossed is checked by itself,
 * without frames.
 */
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Splines;

namespace Orv.SceneDressing.Tests;

public sealed class SplineStopTests : IDisposable
{
    private readonly HeadlessHost _host = Hosts.Create(0.02);

    public void Dispose() => _host.Dispose();

    private (SplineAnimateStops Stops, SplineAnimate Animate, ParticleSystem Moving, ParticleSystem Idle) Traveller(
        Action<SplineAnimateStops>? setup = null, float duration = 20f)
    {
        var o = _host.World.CreateObject("tram");
        // Kept inactive while it is put together, so the stops component is switched on only with
        // its effect roots and setup in place.
        o.SetActive(false);
        var animate = o.AddComponent<SplineAnimate>();
        animate.Duration = duration;
        var moving = _host.World.CreateObject("exhaust", o).AddComponent<ParticleSystem>();
        var idle = _host.World.CreateObject("hazards", o).AddComponent<ParticleSystem>();
        var stops = o.AddComponent<SplineAnimateStops>();
        stops.movingFxRoot = moving.SceneObject;
        stops.idleFxRoot = idle.SceneObject;
        setup?.Invoke(stops);
        o.SetActive(true);
        return (stops, animate, moving, idle);
    }

    [Fact]
    public void A_traveller_eases_out_to_the_stop_waits_its_time_there_with_its_idle_effects_and_eases_back_in()
    {
        var (stops, animate, moving, idle) = Traveller();
        var start = _host.World.Time.Time;
        _host.RunFrames(1);
        // SplineAnimate's own playback is off although ElapsedTime goes on growing, so progress
        // must be read from ElapsedTime.
        Assert.False(animate.IsPlaying);
        Assert.True(moving.IsPlaying);
        Assert.False(idle.IsPlaying);
        _host.RunUntil(() => stops.state != SplineAnimateStops.State.Cruise, 1000);
        // The stop's window opens at 0.24 of the loop: 4.8 s into a 20 s loop.
        Assert.Equal(SplineAnimateStops.State.EasingOut, stops.state);
        Assert.InRange(animate.ElapsedTime, 4.8f, 4.83f);
        Assert.Equal(5f, stops.easeEndElapsed);
        _host.RunUntil(() => stops.state == SplineAnimateStops.State.Waiting, 1000);
        Assert.Equal(5f, animate.ElapsedTime);
        var waitStart = _host.World.Time.Time;
        // The last 0.2 s of loop before the stop is spread over 0.8 s of easing, so the wait
        // begins about 5.6 s after the start.
        Assert.InRange(waitStart - start, 4.8 + 0.8 - 0.03, 4.8 + 0.8 + 0.05);
        Assert.False(moving.IsEmitting);
        Assert.True(idle.IsPlaying);

        // It stands exactly on the stop for its two seconds, then speeds up over 0.8 s.
        _host.RunUntil(() => stops.state != SplineAnimateStops.State.Waiting, 1000);
        Assert.InRange(_host.World.Time.Time - waitStart, 2.0 - 0.001, 2.0 + 0.03);
        Assert.Equal(5f, animate.ElapsedTime);
        Assert.True(moving.IsPlaying);
        Assert.False(idle.IsEmitting);
        _host.RunUntil(() => stops.state == SplineAnimateStops.State.Cruise, 1000);
        Assert.InRange(_host.World.Time.Time - waitStart, 2.0 + 0.8 - 0.05, 2.0 + 0.8 + 0.08);
        Assert.Equal(-1, stops.activeStopIndex);
        Assert.Equal(1f, stops.speedMultiplier);

        // The second stop, at 0.7, waits three seconds.
        _host.RunUntil(() => stops.state == SplineAnimateStops.State.Waiting, 2000);
        Assert.Equal(14f, animate.ElapsedTime);
        waitStart = _host.World.Time.Time;
        _host.RunUntil(() => stops.state != SplineAnimateStops.State.Waiting, 1000);
        Assert.InRange(_host.World.Time.Time - waitStart, 3.0 - 0.001, 3.0 + 0.03);
    }

    [Fact]
    public void A_frame_that_jumps_past_a_stop_puts_the_traveller_back_on_it_and_waits_at_once()
    {
        var (stops, animate, _, _) = Traveller(s => s.stops = [new SplineAnimateStops.Stop(0.25f, 2f, 0.01f)]);
        _host.RunFrames(1);
        animate.ElapsedTime = 4.5f;
        _host.RunFrames(1);
        // The traveller goes from about 4.52 s to 6.02 s, over the whole window of 4.8 to 5.2 s,
        // so neither frame's position lies inside it. Hosts.Create sets the longest frame to 5 s,
        // which leaves room for this one.
        _host.RunFrame(TimeSpan.FromSeconds(1.5));
        Assert.Equal(SplineAnimateStops.State.Waiting, stops.state);
        Assert.Equal(5f, animate.ElapsedTime);
        Assert.Equal(2f, stops.waitTimer, 1);
    }

    /// <summary>
    /// The window reaches 0.01 to each side of the stop, from 0.99 round to 0.01 for a stop at 0. A
    /// current value below the previous one means the loop restarted: 0.98 to 0.005 covers 0.98 to
    /// 1, then 0 to 0.005.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.2f, 0.3f, true)]    // passes through
    [InlineData(0.25f, 0.1f, 0.2f, false)]   // not there yet
    [InlineData(0.25f, 0.9f, 0.05f, false)]  // the loop wrapped but the window lies elsewhere
    [InlineData(0.0f, 0.98f, 0.005f, true)]  // a window around 0 is met as the loop restarts
    [InlineData(0.0f, 0.3f, 0.4f, false)]
    [InlineData(0.995f, 0.99f, 0.999f, true)] // the window wraps past 1
    public void Crossing_a_stop_is_found_across_the_end_of_the_loop(float t, float previous, float current, bool crossed) =>
        Assert.Equal(crossed, SplineAnimateStops.HasCrossed(previous, current, t, 0.01f));

    [Fact]
    public void Without_repeats_a_stop_is_used_once_until_reset_and_a_negative_wait_waits_nothing()
    {
        var (stops, animate, _, _) = Traveller(s =>
        {
            s.stops = [new SplineAnimateStops.Stop(0.5f, -3f, 0.01f)];
            s.repeatEachLoop = false;
        }, duration: 4f);
        _host.RunUntil(() => stops.state == SplineAnimateStops.State.Waiting, 1000);
        _host.RunFrames(1);
        Assert.NotEqual(SplineAnimateStops.State.Waiting, stops.state);
        // NormalizedTime counts whole loops too, so by 2.6 the used stop has been passed again at
        // 1.5 and 2.5.
        _host.RunUntil(() => animate.NormalizedTime > 2.6f, 2000);
        Assert.Equal(SplineAnimateStops.State.Cruise, stops.state);
        Assert.True(stops.stopTriggered[0]);
        stops.ResetStops();
        _host.RunUntil(() => stops.state == SplineAnimateStops.State.EasingOut, 1000);
        // Fraction01 drops the whole loops, so 3.49 becomes 0.49, where the window opens; one
        // frame moves 0.005 of this 4 s loop.
        Assert.InRange(SplineAnimateStops.Fraction01(animate.NormalizedTime), 0.48f, 0.5f);
    }
}
