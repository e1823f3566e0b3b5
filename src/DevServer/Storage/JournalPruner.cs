using Microsoft.Extensions.Logging;

namespace Orv.DevServer.Storage;

/// <summary>
/// Keeps the journal to the window that repeated operation ids need: in the background, every <see cref="Period"/>,
/// deletes the entries received longer than the retention ago (in bounded chunks, so that requests wait for no long
/// delete) and then truncates the write-ahead log. The period is a tenth of the retention, from 10 s to 10 minutes,
/// so an entry outlives its retention by at most a tenth of it (or 10 s).
/// </summary>
internal sealed class JournalPruner : IAsyncDisposable
{
    public static readonly TimeSpan ShortestPeriod = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan LongestPeriod = TimeSpan.FromMinutes(10);
    private const int ChunkRows = 5_000;

    private readonly DevServerDatabase _database;
    private readonly TimeSpan _retention;
    private readonly TimeProvider _time;
    private readonly ILogger _logger;
    private readonly CancellationTokenSource _stop = new();
    private Task? _worker;

    public JournalPruner(DevServerDatabase database, TimeSpan retention, TimeProvider time, ILogger logger)
    {
        _database = database;
        _retention = retention > TimeSpan.Zero ? retention : TimeSpan.FromDays(1);
        Period = TimeSpan.FromTicks(Math.Clamp(_retention.Ticks / 10, ShortestPeriod.Ticks, LongestPeriod.Ticks));
        _time = time;
        _logger = logger;
    }

    /// <summary>Time between two prunes.</summary>
    public TimeSpan Period { get; }

    public void Start() => _worker ??= Task.Run(RunAsync);

    /// <summary>Deletes every entry older than the retention; returns how many went.</summary>
    public int PruneOnce()
    {
        var before = _time.GetUtcNow() - _retention;
        var total = 0;
        int removed;
        do
        {
            removed = _database.DeleteJournalBefore(before, ChunkRows);
            total += removed;
        }
        while (removed == ChunkRows && !_stop.IsCancellationRequested);

        if (total > 0)
        {
            _database.TruncateLog();
        }

        return total;
    }

    private async Task RunAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                try
                {
                    var removed = PruneOnce();
                    if (removed > 0)
                    {
                        _logger.LogInformation("Journal: {Count} entries older than {Retention} pruned", removed, _retention);
                    }
                }
                catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
                {
                    _logger.LogWarning("Journal pruning failed, tried again later: {Reason}", e.Message);
                }

                await Task.Delay(Period, _time, _stop.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            // Stopped.
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        if (_worker is not null)
        {
            await _worker.ConfigureAwait(false);
        }

        _stop.Dispose();
    }
}
