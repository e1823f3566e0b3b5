/*
 * Queued calls pass through a background loop that waits on a cancellable timer, moves calls from
 * the queue into the current batch, sends it and routes the answers back by operation id.
 * AddRequest and SendBatchImmediately do not send anything themselves; they cut the timer so that
 * the loop wakes early. Start and Stop record the wanted state in a flag, wait for each other's
 * running task and then re-read the flag, so the latest call decides. Stop also flushes what is
 * left in the queue. The fields are shared without a lock, so callers must stay on the thread the
 * loop runs on.
 */
using System.Globalization;
using ApiGateway.Api.Common;
using ApiGateway.Api.Feature;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime;

/// <summary>
/// Holds accepted commands and sends them in batches: when 10 seconds have passed since the previous pass,
/// as soon as the queue holds the batch size, or when asked. One batch is in flight at a time; answers are
/// matched to their calls by operation id. A command the server refuses with a feature error goes to the error
/// handler as a refusal and the batch stands; any other failed answer fails the batch and ends the session. The loop
/// runs on the main thread (it only awaits).
/// </summary>
public sealed class RequestManager : IRequestManager
{
    private readonly INetworkCore _networkCore;
    private readonly Queue<IRequestClient> _requestQueue = new();
    private readonly JsonWebToken? _jsonWebToken;
    private readonly List<RpcRequest> _batchToSend = new();
    private readonly int _maxSizeBatch;
    private readonly int _timeout = 10;
    /// <summary>
    /// Calls of the current batch by operation id, used to find the call an answer belongs to.
    /// </summary>
    private readonly Dictionary<Guid, IRequestClient> _batchRequests = new();
    /// <summary>
    /// Calls of the current batch in dequeue order, including one whose id turned out to be a
    /// duplicate, so a failed batch can be put back whole.
    /// </summary>
    private readonly List<IRequestClient> _taken = new();
    private readonly IErrorHandler _errorHandler;
    private readonly IWebServiceClock _clock;
    private readonly IWebServiceLog _log;
    /// <summary>
    /// Ends the loop, whereas the timeout source below ends just the current wait.
    /// </summary>
    private CancellationTokenSource? _processingCancellationTokenSource;
    private CancellationTokenSource? _timeoutCancellationTokenSource;
    /// <summary>
    /// Applies to one pass: the loop sets it back to true after each.
    /// </summary>
    private bool _limitBatchSize = true;
    private bool _sending;
    private Task? _batchProcessingTask;
    private Task? _startingTask;
    private Task? _stoppingTask;
    /// <summary>
    /// The state last asked for, not whether a loop is running; it is read again after awaits
    /// because the opposite call may have changed it.
    /// </summary>
    private bool _isStarted;

    public RequestManager(INetworkCore network, JsonWebToken? jsonWebToken, int maxSizeBatch, IErrorHandler errorHandler, IWebServiceClock clock, IWebServiceLog log)
    {
        _networkCore = network ?? throw new ArgumentNullException(nameof(network));
        _jsonWebToken = jsonWebToken;
        // With a size of 0 a limited pass would take no call, and reading the first taken one for
        // the time stamp would fail.
        _maxSizeBatch = maxSizeBatch >= 1 ? maxSizeBatch : throw new ArgumentOutOfRangeException(nameof(maxSizeBatch), maxSizeBatch, "A batch holds at least one request");
        _errorHandler = errorHandler ?? throw new ArgumentNullException(nameof(errorHandler));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Raised after a successful batch with the calls of it that got no answer.</summary>
    public event Action<IReadOnlyList<IRequestClient>>? OnUnanswered;

    /// <summary>Number of queued calls, the batch in flight excluded.</summary>
    public int QueueLength => _requestQueue.Count;

    public void AddRequest(IRequestClient? request)
    {
        if (request is null)
        {
            return;
        }

        _requestQueue.Enqueue(request);
        // With a batch size of 3, the third queued call ends the wait. Before Start there is no
        // timer to cut, and the call stays queued.
        if (_requestQueue.Count >= _maxSizeBatch)
        {
            CutTimer();
        }
    }

    public bool ValidateStructure(RpcRequest? request) =>
        request is not null
        && request.OperationId != Guid.Empty
        && !string.IsNullOrEmpty(request.Feature)
        && !string.IsNullOrEmpty(request.Name);

    /// <summary>
    /// Counts the batch in flight as well, which QueueLength leaves out.
    /// </summary>
    public bool HasPendingRequests() => _requestQueue.Count > 0 || _batchToSend.Count > 0 || _sending;

    public async Task Start()
    {
        _isStarted = true;
        if (_startingTask is { IsCompleted: false })
        {
            return;
        }

        _startingTask = StartCore();
        await _startingTask;
    }

    /// <summary>
    /// Completes after the final flush, whose failure reaches this caller; a failure inside the
    /// loop goes to the error handler instead. A call made while another Stop is running returns at
    /// once.
    /// </summary>
    public async Task Stop()
    {
        _isStarted = false;
        if (_stoppingTask is { IsCompleted: false })
        {
            return;
        }

        _stoppingTask = StopCore();
        await _stoppingTask;
    }

    /// <summary>
    /// With 25 calls queued and a batch size of 10, true sends 10 and leaves 15 for later passes,
    /// while false sends all 25 together.
    /// </summary>
    public void SendBatchImmediately(bool limitBatchSize)
    {
        _limitBatchSize = limitBatchSize;
        CutTimer();
    }

    public void ClearQueue()
    {
        // A batch in flight is not recalled: the network got its own array, and the taken calls
        // are still tracked for their answers.
        _requestQueue.Clear();
        _batchToSend.Clear();
    }

    private void CutTimer() => _timeoutCancellationTokenSource?.Cancel();

    private async Task StartCore()
    {
        if (_stoppingTask is { IsCompleted: false })
        {
            await WaitQuietly(_stoppingTask);
        }

        // A Stop made during the wait above returns early after clearing the flag, so this check
        // is what honours it.
        if (!_isStarted)
        {
            return;
        }

        // Ends a loop that is still running, so that two never work on the same queue.
        await StopLoop();
        if (_isStarted)
        {
            _processingCancellationTokenSource = new CancellationTokenSource();
            _timeoutCancellationTokenSource = new CancellationTokenSource();
            // Not awaited here; the task is kept so that StopLoop can wait for its end. Both token
            // sources must exist before the loop reads them.
            _batchProcessingTask = ProcessLoop(_processingCancellationTokenSource.Token);
        }
    }

    private async Task StopCore()
    {
        if (_startingTask is { IsCompleted: false })
        {
            await WaitQuietly(_startingTask);
        }

        if (_isStarted)
        {
            return;
        }

        // The cut timer gives the loop one last pass, which should take the whole queue. The flush
        // below then sends calls that arrived meanwhile or came back from a failed pass.
        _limitBatchSize = false;
        await StopLoop();
        if (!_isStarted)
        {
            await ProcessSendBatch(false);
        }
    }

    private async Task StopLoop()
    {
        // Cancelled before the timer is cut, so the woken loop finds its token cancelled and does
        // not begin another wait.
        _processingCancellationTokenSource?.Cancel();
        CutTimer();
        if (_batchProcessingTask is { } loop)
        {
            // Lets a send in flight finish, since no token reaches it. The sources are disposed
            // afterwards because the loop reads and replaces them.
            await loop;
            _batchProcessingTask = null;
        }

        _processingCancellationTokenSource?.Dispose();
        _processingCancellationTokenSource = null;
        _timeoutCancellationTokenSource?.Dispose();
        _timeoutCancellationTokenSource = null;
    }

    private async Task ProcessLoop(CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                var timer = _timeoutCancellationTokenSource!;
                // A timer cut during the previous send skips the wait altogether.
                if (!timer.IsCancellationRequested)
                {
                    try
                    {
                        await _clock.Delay(TimeSpan.FromSeconds(_timeout), timer.Token);
                    }
                    catch (OperationCanceledException) when (timer.IsCancellationRequested)
                    {
                        // A cut timer is not a failure.
                    }
                }

                // A cancelled source cannot be reused. It is replaced before the send, so a cut
                // made during the send lands on the new source and is seen in the next round.
                if (timer.IsCancellationRequested && ReferenceEquals(timer, _timeoutCancellationTokenSource))
                {
                    timer.Dispose();
                    _timeoutCancellationTokenSource = new CancellationTokenSource();
                }

                if (!_sending && _batchToSend.Count == 0 && _requestQueue.Count > 0)
                {
                    await ProcessSendBatch(_limitBatchSize);
                }

                _limitBatchSize = true;
            }

            _log.Message("Batch processing stopped");
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            _log.Message("Batch processing stopped");
        }
        catch (Exception exception)
        {
            // The loop has ended here. Calls of a failed send are back in the queue until Start
            // runs a new loop or Stop flushes them.
            _errorHandler.HandleError(new ServerError("Batch send failed", exception, ServerErrorType.Common));
        }
    }

    private async Task ProcessSendBatch(bool limitBatchSize)
    {
        _log.Message(string.Format(
            CultureInfo.InvariantCulture,
            "Try send batch, requests Count = {0}, SendingInProgress = {1} ",
            _requestQueue.Count,
            _batchToSend.Count > 0 || _sending));
        if (_sending || _batchToSend.Count > 0 || _requestQueue.Count == 0)
        {
            return;
        }

        _sending = true;
        List<CommandRefusal>? refusals = null;
        try
        {
            while (_requestQueue.Count > 0 && (!limitBatchSize || _batchToSend.Count < _maxSizeBatch))
            {
                var client = _requestQueue.Dequeue();
                // Recorded before the duplicate check below can throw, so the rollback includes
                // this call too.
                _taken.Add(client);
                _batchToSend.Add(client.Request);
                if (!_batchRequests.TryAdd(client.Request.OperationId, client))
                {
                    throw new InvalidOperationException("Two requests of one batch share the operation id " + client.Request.OperationId);
                }
            }

            // The first call taken dates the whole batch; the queue was checked to be non-empty
            // above.
            var timeStamp = _taken[0].TimeStamp;
            _log.Message("Batch Sended From RequestManager " + timeStamp.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
            var result = await _networkCore.SendBatch(_jsonWebToken, _batchToSend.ToArray(), timeStamp);
            if (result is null || !result.IsSuccess)
            {
                throw new WebServiceException("Batch Respone failed");
            }

            var responses = result.Value.Responses;
            if (responses is null)
            {
                throw new WebServiceException("Batch data is incorrect");
            }

            HashSet<Guid>? answered = null;
            foreach (var response in responses)
            {
                if (response?.Result is null || !response.Result.IsSuccess)
                {
                    // Three things make a refusal: a non-empty error code, an id from this batch
                    // and a call that reads no answer. Otherwise the failed answer fails the
                    // batch.
                    if (response?.Result?._error?.Code is { Length: > 0 } code
                        && _batchRequests.TryGetValue(response.OperationId, out var refused) && !refused.ReadsAnswer)
                    {
                        // A command the server refused changed nothing there: the connection is fine and the other
                        // answers of the batch stand. The refusal is reported once the batch is done.
                        (refusals ??= new List<CommandRefusal>()).Add(new CommandRefusal(refused.Request.Feature, refused.Request.Name, refused.Request.OperationId, code));
                        (answered ??= new HashSet<Guid>()).Add(response.OperationId);
                        // Already counted as answered, so the call is not reported through
                        // OnUnanswered.
                        continue;
                    }

                    // Which call was refused, and how, travels as the inner failure (the log and the closing line show it).
                    throw new WebServiceException("Batch data is incorrect", new WebServiceException(Refusal(response)));
                }

                // An answer with an id outside this batch is skipped.
                if (_batchRequests.TryGetValue(response.OperationId, out var client))
                {
                    client.SetResponse(response.Result.Value);
                    (answered ??= new HashSet<Guid>()).Add(response.OperationId);
                }
            }

            // Answered ids all come from the batch, so a lower count means a gap: 3 calls and 2
            // answered ids leave 1 missing.
            if (OnUnanswered is { } unanswered && (answered?.Count ?? 0) < _batchRequests.Count)
            {
                var missing = _taken.Where(c => answered is null || !answered.Contains(c.Request.OperationId)).ToArray();
                if (missing.Length > 0)
                {
                    unanswered(missing);
                }
            }
        }
        catch
        {
            // The calls keep their own order but go behind those added during the send: A and B
            // taken, C added, gives C, A, B.
            foreach (var client in _taken)
            {
                _requestQueue.Enqueue(client);
            }

            throw;
        }
        finally
        {
            // Runs after the rollback above has read the taken calls. Leftovers here would make
            // the check at the top turn away later batches.
            _batchToSend.Clear();
            _batchRequests.Clear();
            _taken.Clear();
            _sending = false;
        }

        // Reached when the batch did not throw, with the batch state already reset, so the handler
        // sees no send in progress.
        foreach (var refusal in refusals ?? [])
        {
            _errorHandler.HandleRefusal(refusal);
        }
    }

    /// <summary>"state-fusion/getState was answered "internalError"": the refused call and its error code.</summary>
    private string Refusal(RpcResponse? response)
    {
        // Needs the batch's calls, so it must run before they are cleared; an unknown id gives "a
        // call".
        var call = response is not null && _batchRequests.TryGetValue(response.OperationId, out var client)
            ? client.Request.Feature + "/" + client.Request.Name
            : "a call";
        var code = response?.Result?._error?.Code;
        return code is null ? call + " was answered without a value" : call + " was answered \"" + code + "\"";
    }

    private static async Task WaitQuietly(Task task)
    {
        try
        {
            await task;
        }
        catch
        {
            // The opposite call reports its own failure to its caller.
        }
    }
}
