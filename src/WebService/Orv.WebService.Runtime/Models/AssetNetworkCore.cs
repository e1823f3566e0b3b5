/*
 * Fetches a URL's content as a text asset or as raw bytes, with throttling, retries and
 * cancellation. Both load methods reject an empty URL and then share one path:
 * DownloadWithThrottle takes a slot and times the work, and DownloadInternal runs the attempts and
 * converts the bytes. A null result means an empty URL or that the attempts were used up, whereas
 * a cancelled download throws OperationCanceledException. Reset cancels the running and queued
 * downloads through a shared token source and installs a new one for later calls.
 */
using System.Net.Http;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime;

/// <summary>
/// Downloads files over HTTP GET: at most five at once (first come, first served), each retried a fixed
/// number of times with a fixed pause, each attempt bounded by a time-out so that a stalled transfer fails
/// instead of holding the load screen.
/// </summary>
public sealed class AssetNetworkCore : IAssetNetworkCore
{
    private const int MaxConcurrentDownloads = 5;

    /// <summary>
    /// Counts the retries after the first attempt, so 2 allows three attempts in all.
    /// </summary>
    private readonly int _maxRetries;
    /// <summary>
    /// In milliseconds.
    /// </summary>
    private readonly int _retryDelay;
    private readonly HttpClient _http;
    private readonly IWebServiceClock _clock;
    private readonly IWebServiceLog _log;
    private readonly TimeSpan _attemptTimeout;
    private readonly FifoSemaphore _downloadSemaphore = new(MaxConcurrentDownloads);
    private CancellationTokenSource _cancellationTokenSource = new();

    public AssetNetworkCore(int maxRetries, int retryDelay, HttpClient http, IWebServiceClock clock, IWebServiceLog log, TimeSpan attemptTimeout)
    {
        _maxRetries = maxRetries;
        _retryDelay = retryDelay;
        _http = http ?? throw new ArgumentNullException(nameof(http));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _attemptTimeout = attemptTimeout;
    }

    public Task<TextAsset?> LoadTextAsset(string url, IAssetLoadingStats? stats)
    {
        if (string.IsNullOrEmpty(url))
        {
            _log.Error("URL cannot be null or empty");
            return Task.FromResult<TextAsset?>(null);
        }

        return DownloadWithThrottle(url, stats, static bytes => new TextAsset(bytes));
    }

    public Task<byte[]?> LoadRawBytes(string url, IAssetLoadingStats? stats)
    {
        if (string.IsNullOrEmpty(url))
        {
            _log.Error("URL cannot be null or empty");
            return Task.FromResult<byte[]?>(null);
        }

        return DownloadWithThrottle(url, stats, static bytes => bytes);
    }

    public void Reset()
    {
        // The new source is in place before the old one is cancelled, so a load started in
        // reaction to the cancellation gets a live token.
        var old = _cancellationTokenSource;
        _cancellationTokenSource = new CancellationTokenSource();
        old.Cancel();
        old.Dispose();
        _log.Message("All downloads canceled");
    }

    private async Task<T?> DownloadWithThrottle<T>(string url, IAssetLoadingStats? stats, Func<byte[], T> extractor)
        where T : class
    {
        // Read once, so the download stays tied to the source that was current when it was
        // requested, even if Reset replaces it during the wait for a slot.
        var token = _cancellationTokenSource.Token;
        // Stays outside the try block: a cancelled wait holds no slot, and releasing one would
        // raise the limit.
        await _downloadSemaphore.WaitAsync(token);
        try
        {
            // Taken after the slot is granted, so the reported time leaves out queueing but
            // includes failed attempts and the pauses between them.
            var start = _clock.RealtimeSeconds;
            var result = await DownloadInternal(url, token, extractor);
            if (stats is not null)
            {
                stats.DownloadTime = (float)(_clock.RealtimeSeconds - start);
            }

            return result;
        }
        finally
        {
            _downloadSemaphore.Release();
        }
    }

    private async Task<T?> DownloadInternal<T>(string url, CancellationToken token, Func<byte[], T> extractor)
        where T : class
    {
        var attempts = 0;
        while (attempts <= _maxRetries && !token.IsCancellationRequested)
        {
            try
            {
                // Created anew for each attempt, so every attempt has the full time-out; the
                // linked token also fires when Reset cancels the download.
                using var attempt = CancellationTokenSource.CreateLinkedTokenSource(token);
                attempt.CancelAfter(_attemptTimeout);
                using var inFlight = _clock.InFlight();
                try
                {
                    // The body is buffered before this call completes, so the attempt's time-out
                    // covers the transfer as well as the headers.
                    using var response = await _http.GetAsync(url, HttpCompletionOption.ResponseContentRead, attempt.Token);
                    if (response.IsSuccessStatusCode)
                    {
                        var bytes = await response.Content.ReadAsByteArrayAsync(attempt.Token);
                        // An exception from the extractor is caught below like a network failure
                        // and uses up an attempt.
                        return extractor(bytes);
                    }

                    _log.Warning(string.Format(
                        System.Globalization.CultureInfo.InvariantCulture,
                        "Failed to load from {0}: {1}. Attempt {2} of {3}",
                        url,
                        $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}",
                        attempts + 1,
                        _maxRetries + 1));
                }
                catch (OperationCanceledException) when (!token.IsCancellationRequested)
                {
                    // The filter admits only cancellations that Reset did not cause, so a time-out
                    // counts as a failed attempt and is retried.
                    _log.Warning(string.Format(
                        System.Globalization.CultureInfo.InvariantCulture,
                        "Failed to load from {0}: {1}. Attempt {2} of {3}",
                        url,
                        "Request timeout",
                        attempts + 1,
                        _maxRetries + 1));
                }
            }
            catch (OperationCanceledException)
            {
                // Keeps a cancelled download out of the general handler below, which would log it
                // as an error.
                throw;
            }
            catch (Exception exception)
            {
                _log.Error(string.Format(
                    System.Globalization.CultureInfo.InvariantCulture,
                    "Exception while loading from {0}: {1}. Attempt {2} of {3}",
                    url,
                    exception.Message,
                    attempts + 1,
                    _maxRetries + 1));
            }

            attempts++;
            // No pause follows the last attempt: with _maxRetries at 2, the pauses come after
            // attempts one and two only.
            if (attempts <= _maxRetries && !token.IsCancellationRequested)
            {
                await _clock.Delay(TimeSpan.FromMilliseconds(_retryDelay), token);
            }
        }

        // Reached when the token was cancelled between attempts; throwing keeps this distinct from
        // the null of exhausted retries.
        if (token.IsCancellationRequested)
        {
            _log.Message($"Download of {url} was canceled");
            throw new OperationCanceledException(token);
        }

        _log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to load from {0} after {1} attempts", url, _maxRetries + 1));
        return null;
    }

    /// <summary>A counting semaphore whose waiters get slots in the order they asked.</summary>
    private sealed class FifoSemaphore
    {
        /// <summary>
        /// Guards both _waiters and _free.
        /// </summary>
        private readonly object _gate = new();
        /// <summary>
        /// A node still in this list is undecided; whichever of Release and cancellation removes it
        /// completes its task.
        /// </summary>
        private readonly LinkedList<TaskCompletionSource> _waiters = new();
        /// <summary>
        /// Stays 0 while anyone is waiting, because Release raises it only when the queue is empty.
        /// </summary>
        private int _free;

        public FifoSemaphore(int slots) => _free = slots;

        public Task WaitAsync(CancellationToken token)
        {
            token.ThrowIfCancellationRequested();
            lock (_gate)
            {
                if (_free > 0 && _waiters.Count == 0)
                {
                    _free--;
                    return Task.CompletedTask;
                }

                // Continuations run asynchronously so that a resumed download does not execute
                // inside the caller's Release or Reset.
                var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                var node = _waiters.AddLast(waiter);
                if (token.CanBeCanceled)
                {
                    // If the token was cancelled since the check above, this callback runs at once
                    // on the same thread, which may re-enter the lock it already holds.
                    var registration = token.Register(() =>
                    {
                        lock (_gate)
                        {
                            // Release has already given this waiter a slot; cancelling it now
                            // would lose that slot, as nobody would release it.
                            if (node.List is null)
                            {
                                return;
                            }

                            _waiters.Remove(node);
                        }

                        waiter.TrySetCanceled(token);
                    });
                    // Drops the callback once the wait ends, so finished waits do not pile up on a
                    // long-lived token source.
                    waiter.Task.ContinueWith(_ => registration.Dispose(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                }

                return waiter.Task;
            }
        }

        public void Release()
        {
            TaskCompletionSource? next = null;
            lock (_gate)
            {
                // The slot passes straight to the oldest waiter without raising _free, so a
                // newcomer cannot overtake. With five downloads running and a sixth queued, one
                // release leaves _free at 0 and starts the sixth.
                if (_waiters.First is { } first)
                {
                    _waiters.RemoveFirst();
                    next = first.Value;
                }
                else
                {
                    _free++;
                }
            }

            // Completed after leaving the lock; by then the node is out of the list, so a
            // concurrent cancellation leaves this waiter alone.
            next?.TrySetResult();
        }
    }
}
