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

    [Theory]
    [InlineData("error: System.InvalidOperationException: boom", true)]
    [InlineData("error in Orv.Game.Foo: System.IO.IOException: disk", true)]
    [InlineData("[Error] ErrorHandler CustomMessage: Batch failed., Exception message: HTTP Error 0", true)]
    [InlineData("   at Orv.Game.Foo.Bar() in Foo.cs:line 3", false)]
    [InlineData("[Error] Custom background loader_first not found", false)]
    public void Exception_lines_are_counted_once_per_report(string line, bool counted) =>
        Assert.Equal(counted, SoakRunner.SoakLog.IsException(line));
}
