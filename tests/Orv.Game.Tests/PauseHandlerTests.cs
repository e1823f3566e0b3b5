/*
 * Checks when PauseHandler treats a resume as a long pause and when a pause flushes queued
 * commands. A fake clock moved by hand supplies the time, and a fake server counts the flushes.
 */
using Orv.Boot.Abstractions;
using Orv.Boot.Runtime;
using Orv.Engine;
using Orv.Game.Tests.Support;

namespace Orv.Game.Tests;

public sealed class PauseHandlerTests
{
    private sealed class Analytics : Orv.Tests.Shared.AnalyticsDouble
    {
        public int LongPauses;
        public override void SendLongPause() => LongPauses++;
    }

    /// <summary>
    /// The limit is inclusive: 119 seconds do nothing, while exactly 120 raise the event and report
    /// to analytics once.
    /// </summary>
    [Theory]
    [InlineData(119, false)]
    [InlineData(120, true)]
    [InlineData(3600, true)]
    public void A_resume_restarts_the_game_only_after_two_minutes(int seconds, bool restarts)
    {
        var clock = new FakeClock();
        var server = new FakeGameServer();
        var analytics = new Analytics();
        var handler = new PauseHandler(clock, server, analytics);
        var restarted = 0;
        handler.OnResumeAfterLongPause += () => restarted++;

        // True means the application is being paused, false that it resumes.
        handler.HandleApplicationPause(true);
        clock.Advance(TimeSpan.FromSeconds(seconds));
        handler.HandleApplicationPause(false);

        Assert.Equal(restarts ? 1 : 0, restarted);
        Assert.Equal(restarts ? 1 : 0, analytics.LongPauses);
    }

    [Fact]
    public void A_resume_without_a_pause_measures_from_creation_and_a_resume_keeps_the_pause_time()
    {
        var clock = new FakeClock();
        var handler = new PauseHandler(clock, new FakeGameServer());
        var restarted = 0;
        handler.OnResumeAfterLongPause += () => restarted++;
        // Three minutes since construction exceed the limit even though no pause was recorded.
        clock.Advance(TimeSpan.FromMinutes(3));
        handler.HandleResume();
        Assert.Equal(1, restarted);
        // The clock has not moved, yet the event fires again, because a resume does not reset the
        // time it measures from.
        handler.HandleResume();
        Assert.Equal(2, restarted);
    }

    [Fact]
    public void A_pause_flushes_the_queued_commands_only_while_the_server_runs()
    {
        var server = new FakeGameServer();
        var handler = new PauseHandler(new FakeClock(), server);
        handler.HandlePause();
        Assert.Equal(0, server.Flushes);
        server.IsInitialized = true;
        handler.HandlePause();
        Assert.Equal(1, server.Flushes);
    }
}
