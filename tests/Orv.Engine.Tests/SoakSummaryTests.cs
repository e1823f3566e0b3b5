using Orv.App;

namespace Orv.Engine.Tests;

public sealed class SoakSummaryTests
{
    private const long Mb = 1024 * 1024;

    [Theory]
    // Growth during the warm-up does not count; after it, 5 % either way is flat.
    [InlineData(new long[] { 150, 190, 200, 200, 200, 210 }, 0, 0, "soak: passed: ", "5.0 %, flat within 5 %")]
    [InlineData(new long[] { 150, 190, 200, 200, 200, 211 }, 0, 0, "soak: FAILED: ", "5.5 %, NOT flat within 5 %")]
    [InlineData(new long[] { 150, 190, 200, 200, 200, 189 }, 0, 0, "soak: FAILED: ", "NOT flat")]
    // A round that failed or an exception logged fails the soak whatever the memory did.
    [InlineData(new long[] { 150, 190, 200, 200, 200, 200 }, 1, 0, "soak: FAILED: ", "flat within 5 %")]
    [InlineData(new long[] { 150, 190, 200, 200, 200, 200 }, 0, 2, "soak: FAILED: ", "2 exceptions")]
    // Too short to judge the memory: only the rounds and the exceptions decide.
    [InlineData(new long[] { 150, 190 }, 0, 0, "soak: passed: ", "too short to judge")]
    public void The_summary_judges_the_rounds_the_exceptions_and_the_working_set_after_the_warm_up(long[] megabytes, int failed, int exceptions, string verdict, string detail)
    {
        // One sample a minute from minute 1; the warm-up ends at minute 5.
        var samples = megabytes.Select((m, i) => (Minute: i + 1.0, WorkingSet: m * Mb)).ToList();

        var (line, _) = SoakRunner.Summary(TimeSpan.FromMinutes(samples.Count), 10, 10 - failed, exceptions, 3, samples);

        Assert.StartsWith(verdict, line);
        Assert.Contains(detail, line);
    }

    [Fact]
    public void The_summary_adds_the_working_set_inside_each_round_without_changing_the_verdict()
    {
        var between = new[] { 200L, 200, 200, 200, 200, 200 }.Select((m, i) => (Minute: i + 1.0, WorkingSet: m * Mb)).ToList();
        // Read at the bot's quit: 420 MB in the first round, 400 at the end of the warm-up, growing to 440.
        var inRound = new[] { (1.5, 420 * Mb), (5.5, 400 * Mb), (9.0, 440 * Mb), (12.5, 430 * Mb) };

        var (line, flat) = SoakRunner.Summary(TimeSpan.FromMinutes(13), 4, 4, 0, 0, between, inRound);

        Assert.True(flat);
        Assert.StartsWith("soak: passed: ", line);
        Assert.EndsWith("; in round at the bot's step 'quit' 420.0 MB at 1.5 min, 400.0 MB at 5.5 min, 430.0 MB at 12.5 min (highest after the warm-up 440.0 MB: +10.0 %)", line);
        Assert.DoesNotContain("in round", SoakRunner.Summary(TimeSpan.FromMinutes(13), 4, 4, 0, 0, between).Line);
    }

    [Theory]
    [InlineData("bot:   187.4 s  quit", true)]
    [InlineData("bot:    12.0 s    quit pressed", false)]
    [InlineData("bot:   187.4 s  step 'quit' not reached in 30 s", false)]
    public void The_in_round_figure_is_read_at_the_bots_quit_step(string line, bool matches) =>
        Assert.Equal(matches, SoakRunner.SoakLog.IsStep(line, SoakRunner.InRoundStep));

    [Theory]
    [InlineData("error: System.InvalidOperationException: boom", true)]
    [InlineData("error in Orv.Game.Foo: System.IO.IOException: disk", true)]
    [InlineData("[Error] ErrorHandler CustomMessage: Batch failed., Exception message: HTTP Error 0", true)]
    [InlineData("   at Orv.Game.Foo.Bar() in Foo.cs:line 3", false)]
    [InlineData("[Error] Custom background loader_first not found", false)]
    public void Exception_lines_are_counted_once_per_report(string line, bool counted) =>
        Assert.Equal(counted, SoakRunner.SoakLog.IsException(line));

    [Fact]
    public void A_closed_window_ends_the_soak_after_the_round_under_way()
    {
        // The rounds share one window: once it is closed no round can run in it, and the soak stops rather than
        // failing round after round until its minutes are up.
        var rounds = 0;
        var output = new StringWriter();
        var code = SoakRunner.Run(30, output, TextWriter.Null, _ => new Gone(), (_, _, _) =>
        {
            rounds++;
            return AppRunner.ExitOk;
        }, closed: () => rounds >= 2);

        Assert.Equal(2, rounds);
        Assert.Equal(AppRunner.ExitOk, code);
        Assert.Contains("2 rounds (2 passed, 0 failed)", output.ToString());
    }

    private sealed class Gone : IDisposable
    {
        public void Dispose() { }
    }
}
