/*
 * Checks what the analytics service sends to the product client, the attribution client and the
 * crash reports. Each test builds its own AnalyticsRig at a fixed time, calls the service directly
 * and reads back the recorded events and user properties. Time moves only as far as a test sets
 * the clock, advances it or runs frames, so day counts, durations and played minutes come out as
 * exact numbers. Product events are looked up by name and their values by key, so those strings
 * are part of what is checked.
 */
using Orv.Analytics.Abstractions;
using Orv.Analytics.Runtime;
using Orv.GameEvents.Runtime;

namespace Orv.Analytics.Tests;

public sealed class AnalyticsTests
{
    /// <summary>
    /// A fixed UTC instant keeps the calendar-day results independent of the machine's date and
    /// time zone.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 3, 1, 10, 0, 0, TimeSpan.Zero);

    [Fact]
    public void The_first_start_sends_session_one_with_the_day_zero_milestones()
    {
        using var rig = new AnalyticsRig(Start);
        rig.Analytics.Initialize();

        Assert.Equal(1, rig.Product.Named("Session_start").Single()["Session_number"]);
        Assert.Equal("", rig.Product.Named("Session_start").Single()["PushId"]);
        Assert.Equal(["Session_start_01", "dayNcalendar_00", "dayN24hours_00"], rig.Attribution.Events);
        Assert.Equal(1, rig.Product.Properties["Current_session_number"]);
    }

    [Fact]
    public void Milestones_stop_after_the_tenth_session_and_the_thirtieth_day()
    {
        using var rig = new AnalyticsRig(Start);
        // Ten launches use up sessions 1 to 10. The relaunch after each one leaves the rig ready
        // for the next Initialize, and the session count has to survive it for the eleventh launch
        // to report 11.
        for (var i = 0; i < 10; i++)
        {
            rig.Analytics.Initialize();
            rig.Relaunch();
        }
        // The earlier sessions did send milestones; without clearing them the check for an empty
        // list would fail.
        rig.Attribution.Events.Clear();
        // Day 31 lies past the last day milestone just as session 11 lies past the last session
        // milestone, so one launch checks both limits. The day property is still updated to 31.
        rig.Host.Clock.SetUtcNow(Start.AddDays(31).AddHours(1));
        rig.Analytics.Initialize();

        Assert.Equal(11, rig.Product.Named("Session_start").Last()["Session_number"]);
        Assert.Empty(rig.Attribution.Events);
        Assert.Equal(31, rig.Product.Properties["dayNcalendar"]);
    }

    [Fact]
    public void Day_counts_separate_full_days_from_calendar_days()
    {
        using var rig = new AnalyticsRig(new DateTimeOffset(2026, 3, 1, 23, 0, 0, TimeSpan.Zero));
        rig.Analytics.Initialize();
        // Two hours pass, from 23:00 to 01:00, and cross one midnight: one calendar day, but no
        // full 24 hours.
        rig.Host.Clock.SetUtcNow(new DateTimeOffset(2026, 3, 2, 1, 0, 0, TimeSpan.Zero));
        rig.Analytics.SetTimeSinceFirstOpen();
        Assert.Equal(1, rig.Product.Properties["dayNcalendar"]);
        Assert.Equal(0, rig.Product.Properties["dayN24hours"]);
    }

    /// <summary>
    /// Megabytes are divided by 1024 before rounding: 2560 gives 2.5 and so 2, 3584 gives 3.5 and
    /// so 4, and 4096 is exactly 4.
    /// </summary>
    [Theory]
    [InlineData(2560, 2f)]
    [InlineData(3584, 4f)]
    [InlineData(4096, 4f)]
    public void Ram_is_reported_in_gigabytes_rounded_half_to_even(int megabytes, float expected)
    {
        using var rig = new AnalyticsRig(Start, megabytes);
        rig.Analytics.Initialize();
        Assert.Equal(expected, rig.Product.Properties["RAM"]);
    }

    /// <summary>
    /// Halves go to the even neighbour on both sides of zero: 2.5 to 2, -3.5 to -4, 0.5 to 0 and
    /// 1.5 to 2. The last row covers plain rounding to the nearest number.
    /// </summary>
    [Theory]
    [InlineData(2.5f, -3.5f, 2, -4)]
    [InlineData(0.5f, 1.5f, 0, 2)]
    [InlineData(-0.4f, 7.6f, 0, 8)]
    public void Death_positions_are_rounded_half_to_even(float x, float y, int expectedX, int expectedY)
    {
        using var rig = new AnalyticsRig(Start);
        rig.Analytics.SendPlayerDeathEvent(7, x, y);
        var e = rig.Product.Named("PlayerDeath").Single();
        // Event values are held as objects, so the expected number needs the matching type: the
        // mission id is a long, the coordinates are ints.
        Assert.Equal(7L, e["MissionId"]);
        Assert.Equal(expectedX, e["X"]);
        Assert.Equal(expectedY, e["Y"]);
    }

    [Fact]
    public void Race_coordinates_are_rounded_half_to_even_and_turns_go_out_by_name()
    {
        using var rig = new AnalyticsRig(Start);
        rig.Analytics.SendRaceCoordinates(10.5f, 0.4f, -3.5f);
        rig.Analytics.SendRaceTurn("harbour_gate");
        var e = rig.Product.Named("Coordinates").Single();
        // 10.5 goes down to the even 10, -3.5 goes to the even -4, and 0.4 is simply nearest to 0.
        Assert.Equal([10, 0, -4], new[] { e["X"], e["Y"], e["Z"] });
        Assert.Equal("race_turn_harbour_gate", rig.Product.Named("CustomEvent").Single()["Custom_event_name"]);
    }

    /// <summary>
    /// Collects debug messages while it is alive: the constructor registers it as the debugger's
    /// host, and Dispose gives up that capture. A test must dispose it so that it does not go on
    /// receiving messages from later tests.
    /// </summary>
    private sealed class Lines : Orv.SimpleDebugger.Runtime.IDebuggerHost, IDisposable
    {
        private readonly IDisposable _capture;
        /// <summary>
        /// Property initializers run before the constructor body, so the list exists before the
        /// first message can arrive.
        /// </summary>
        public Lines() => _capture = Orv.SimpleDebugger.Runtime.Debugger.Capture(this);
        public List<string> Written { get; } = new();
        public int FrameCount => 0;
        public double RealtimeSinceStartup => 0;
        public DateTime LocalNow => new(2026, 3, 1);
        public void Write(Orv.SimpleDebugger.Runtime.DebugLogLevel level, string text, object? context) => Written.Add(text);
        public Orv.SimpleDebugger.Runtime.DebuggerConfig? LoadConfig() => new() { EnableDebugMessage = true, ShowMessagesInBuild = true };
        public void Dispose() => _capture.Dispose();
    }

    [Fact]
    public void The_completed_missions_count_is_logged_with_the_mission_just_completed()
    {
        using var rig = new AnalyticsRig(Start);
        using var log = new Lines();
        rig.Analytics.SetCompletedMission();
        rig.Analytics.SetCompletedMission();
        // The count is raised before it is logged, so the first line says 1 and not 0. The filter
        // drops other messages captured meanwhile.
        Assert.Equal(["MISSIONS COMPLETED 1", "MISSIONS COMPLETED 2"], log.Written.Where(l => l.StartsWith("MISSIONS", StringComparison.Ordinal)));
        Assert.Equal(2, rig.Product.Properties["Missions_completed"]);
    }

    [Fact]
    public void The_rank_only_rises()
    {
        using var rig = new AnalyticsRig(Start);
        rig.Analytics.SetPlayerRank(5);
        // A lower rank after a higher one is ignored, so the property stays at 5.
        rig.Analytics.SetPlayerRank(3);
        Assert.Equal(5, rig.Product.Properties["Reputation_level"]);
    }

    [Theory]
    [InlineData(ActionType.Complete, true)]
    [InlineData(ActionType.Failed, false)]
    [InlineData(ActionType.Exit, false)]
    public void Only_a_completed_mission_sends_its_attribution_event(ActionType action, bool attributed)
    {
        using var rig = new AnalyticsRig(Start);
        rig.Analytics.SendMissionEvent(12, 3, action, 40, MissionType.Map, 100, 90);
        // The attribution name is built from the mission id, 12, and not from the mission number,
        // 3.
        Assert.Equal(attributed, rig.Attribution.Events.Contains("mission_12"));
        // The product event goes out for all three actions, and its keys are compared in order.
        Assert.Equal(["Mission_id", "Action_type", "Mission_time_sec", "Mission_number", "Mission_type", "Player_power", "Enemy_power"],
            rig.Product.Named("Mission").Single().Keys);
    }

    [Fact]
    public void Loading_steps_count_from_one_per_reason_and_leave_out_empty_downloads()
    {
        using var rig = new AnalyticsRig(Start);
        rig.Analytics.SendAppLoadingStep(LoadingStep.Start, 0, 0);
        // 1234 milliseconds are reported as 1.23, seconds rounded to two decimals.
        rig.Host.Clock.Advance(TimeSpan.FromMilliseconds(1234));
        rig.Analytics.SendAppLoadingStep(LoadingStep.Configs, 3, 2048);
        rig.Analytics.SendAppLoadingStep(LoadingStep.Finish, 0, 0);
        // The pause changes the reason of the loading that follows: the fourth event starts again
        // at step 1 and time 0.
        rig.Analytics.SendLongPause();
        rig.Analytics.SendAppLoadingStep(LoadingStep.Start, 0, 0);

        var steps = rig.Product.Named("AppLoading").ToList();
        Assert.Equal(LoadingReason.Start, steps[0]["Reason"]);
        // Zero files leave the key out altogether instead of sending a zero.
        Assert.False(steps[0].ContainsKey("Downloaded_files"));
        Assert.Equal(2, steps[1]["Step_number"]);
        Assert.Equal(1.23f, steps[1]["Time"]);
        Assert.Equal(3, steps[1]["Downloaded_files"]);
        Assert.Equal(2048L, steps[1]["Downloaded_size"]);
        Assert.Equal(LoadingReason.AfterLongPause, steps[3]["Reason"]);
        Assert.Equal(1, steps[3]["Step_number"]);
        Assert.Equal(0f, steps[3]["Time"]);
    }

    [Fact]
    public void A_finished_loading_after_an_error_is_common_again()
    {
        using var rig = new AnalyticsRig(Start);
        rig.Analytics.SendAppLoadingStep(LoadingStep.Finish, 0, 0);
        // The error sets the reason for the next loading, which keeps it through its own Finish.
        // Only after that Finish is reported does the reason become Common, as the last Start
        // shows.
        rig.Analytics.SendServerError();
        rig.Analytics.SendAppLoadingStep(LoadingStep.Start, 0, 0);
        rig.Analytics.SendAppLoadingStep(LoadingStep.Finish, 0, 0);
        rig.Analytics.SendAppLoadingStep(LoadingStep.Start, 0, 0);
        Assert.Equal([LoadingReason.Start, LoadingReason.AfterError, LoadingReason.AfterError, LoadingReason.Common],
            rig.Product.Named("AppLoading").Select(e => (LoadingReason)e["Reason"]!));
    }

    [Fact]
    public void Played_time_reports_each_new_minute_once()
    {
        using var rig = new AnalyticsRig(Start);
        rig.Host.FrameDelta = TimeSpan.FromSeconds(0.5);
        // 250 frames of half a second make 125 seconds. The method is called after every frame,
        // yet only reaching minutes 1 and 2 sends an event; minute 0 sends none.
        for (var i = 0; i < 250; i++)
        {
            rig.Host.RunFrame();
            rig.Analytics.SetTotalPlayedTime();
        }
        Assert.Equal([1, 2], rig.Product.Named("Total_played_time").Select(e => (int)e["Minutes"]!));
        Assert.Equal(2, rig.Product.Properties["Total_played_minutes"]);
    }

    [Fact]
    public void Played_minutes_send_their_milestones()
    {
        using var rig = new AnalyticsRig(Start);
        // Sixteen ticks pass the milestones at 1, 5, 10 and 15 minutes; the minutes between them,
        // and the sixteenth, send nothing.
        for (var i = 0; i < 16; i++) rig.Analytics.MinutesTick();
        Assert.Equal(["total_minutes_1", "total_minutes_5", "total_minutes_10", "total_minutes_15"], rig.Attribution.Events);
    }

    [Fact]
    public void User_id_reaches_the_crash_reports_and_one_user_property()
    {
        using var rig = new AnalyticsRig(Start);
        rig.Analytics.SetUserId("5f0c1a3e-0000-4000-8000-000000000001");
        Assert.Equal("5f0c1a3e-0000-4000-8000-000000000001", rig.Product.Properties["ZO_ID"]);
        Assert.Equal("5f0c1a3e-0000-4000-8000-000000000001", rig.CrashUser.Id);
        // The id travels as a user property only, without a product event of its own.
        Assert.Empty(rig.Product.Events);
    }
}
