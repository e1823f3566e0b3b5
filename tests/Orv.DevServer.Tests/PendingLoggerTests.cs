/*
 * Checks that PendingLogger keeps lines logged before it has a target, hands them over in order on
 * Attach and from then on passes lines through. One test attaches on the logging thread, the other
 * while four writers run.
 */
using Microsoft.Extensions.Logging;
using Orv.DevServer.Configs;

namespace Orv.DevServer.Tests;

public sealed class PendingLoggerTests
{
    [Fact]
    public void Lines_written_before_the_server_logs_come_out_in_order_once_it_does_and_later_ones_go_straight_through()
    {
        var pending = new PendingLogger();
        pending.LogError("Configuration table {Key} is missing", "hero");
        pending.LogWarning("Skipping {File}", "x.json");
        var target = new CollectedLines();
        Assert.Empty(target.Written);

        pending.Attach(target);
        pending.LogInformation("after {N}", 1);
        // A second Attach must not throw or write the held lines into the first target again.
        pending.Attach(new CollectedLines());
        pending.LogDebug("too quiet");

        Assert.Equal(["Error: Configuration table hero is missing", "Warning: Skipping x.json", "Information: after 1"], target.Written);
    }

    [Fact]
    public async Task Lines_from_several_threads_before_and_while_it_attaches_are_all_written_once()
    {
        var pending = new PendingLogger();
        var target = new CollectedLines();
        var writers = Enumerable.Range(0, 4).Select(w => Task.Run(() =>
        {
            for (var i = 0; i < 200; i++) pending.LogWarning("{W}-{I}", w, i);
        })).ToArray();
        pending.Attach(target);
        await Task.WhenAll(writers);

        // 4 writers times 200 lines gives 800, so a lost line lowers the distinct count. The
        // comparison per writer then catches duplicates and changed order.
        Assert.Equal(800, target.Written.Distinct().Count());
        for (var w = 0; w < 4; w++)
        {
            var mine = target.Written.Where(l => l.StartsWith($"Warning: {w}-", StringComparison.Ordinal)).ToList();
            Assert.Equal(Enumerable.Range(0, 200).Select(i => $"Warning: {w}-{i}"), mine);
        }
    }
}
