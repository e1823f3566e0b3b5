/*
 * Runs two headless games at once and checks that neither sees the other's frame counter or user
 * id. Each game builds its own rig, logs in, waits for the other, and only then reads its state
 * and stamps a crash report. A second test covers reports made with no login.
 */
using Orv.Analytics.Runtime;
using Orv.Engine;

namespace Orv.Analytics.Tests;

/// <summary>The frame counter and the crash reports' user id belong to the game's world: two games side by side
/// (parallel tests) each keep their own.</summary>
public sealed class WorldOfFlowTests
{
    private sealed record Seen(FPSCounter Counter, FPSCounter? Instance, string? UserId, string? Stamped);

    private static Seen RunGame(string userId, Barrier bothSet)
    {
        using var rig = new AnalyticsRig();
        var counter = rig.Host.World.Scenes.Persistent.CreateObject("Stats").AddComponent<FPSCounter>();
        rig.Analytics.SetUserId(userId);
        // Both ids are set before either game reads its own. With state shared between them, the
        // later login would overwrite the earlier one and a comparison would fail. The timeout
        // turns a game that died before this point into a failure instead of a hang.
        Assert.True(bothSet.SignalAndWait(TimeSpan.FromSeconds(30)), "the other game did not log in");
        var options = new CrashReportOptions();
        CrashReportOptionConfiguration.Configure(options, null, rig.CrashUser);
        var report = options.BeforeSend!(new CrashReport { Message = "boom" });
        return new Seen(counter, rig.FrameStats.Instance, rig.CrashUser.Id, report?.UserId);
    }

    [Fact]
    public async Task Two_games_keep_their_own_frame_counter_and_user_id()
    {
        using var bothSet = new Barrier(2);
        // WhenAll returns results in the order of its tasks, so index 0 is user-a whichever game
        // finishes first.
        var games = await Task.WhenAll(Task.Run(() => RunGame("user-a", bothSet)), Task.Run(() => RunGame("user-b", bothSet)));

        Assert.Same(games[0].Counter, games[0].Instance);
        Assert.Same(games[1].Counter, games[1].Instance);
        Assert.Equal(("user-a", "user-a"), (games[0].UserId, games[0].Stamped));
        Assert.Equal(("user-b", "user-b"), (games[1].UserId, games[1].Stamped));
    }

    [Fact]
    public void A_report_before_the_login_and_a_world_without_login_carry_no_user_id()
    {
        using var rig = new AnalyticsRig();
        var options = new CrashReportOptions();
        CrashReportOptionConfiguration.Configure(options, null, rig.CrashUser);
        Assert.Null(rig.CrashUser.Id);
        Assert.Null(options.BeforeSend!(new CrashReport { Message = "boom" })!.UserId);
    }
}
