/*
 * Covers two parts of the web service: AssetNetworkCore, which downloads with retries, a timeout
 * and a limit on parallel requests, and ErrorHandler, which reacts to a failed session or a
 * refused command. The download tests put a fake HTTP handler under a real HttpClient and run on a
 * WebHost loop. The handler tests let the stub server, the presenters, the tutorial and the
 * listeners write to one shared list, so a single comparison checks which steps ran and in which
 * order.
 */
using System.Net;
using System.Net.Http;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;
using Orv.WebService.Tests.Support;

namespace Orv.WebService.Tests;

public sealed class DownloadAndErrorTests
{
    /// <summary>
    /// Starts at -1, a value no measurement gives, so a test can tell a time that was never written
    /// from a time of zero.
    /// </summary>
    private sealed class Stats : IAssetLoadingStats
    {
        public float DownloadTime { get; set; } = -1;
    }

    /// <summary>
    /// Retries come on top of the first attempt, so 3 retries mean 4 attempts. The 1000 is the
    /// pause between attempts in milliseconds, and the timeout applies to each attempt, not to the
    /// whole download.
    /// </summary>
    private static AssetNetworkCore Downloader(WebHost loop, FakeHttp http, ListLog log, int retries = 3, double timeoutSeconds = 5) =>
        new(retries, 1000, new HttpClient(http), loop, log, TimeSpan.FromSeconds(timeoutSeconds));

    [Fact]
    public void Three_failures_then_success_give_the_body_after_three_warnings_and_pauses()
    {
        var loop = new WebHost();
        var log = new ListLog();
        var calls = 0;
        // The counter rises before it is compared, so calls 1 to 3 answer 503 and call 4 answers
        // 200 with the body.
        var http = new FakeHttp((_, _) => Task.FromResult(++calls <= 3 ? FakeHttp.Json(HttpStatusCode.ServiceUnavailable, "") : FakeHttp.Json(HttpStatusCode.OK, "{\"a\":1}")));
        var stats = new Stats();

        var text = loop.Run(() => Downloader(loop, http, log).LoadTextAsset("https://cdn.test/a.json", stats));

        Assert.Equal("{\"a\":1}", text!.Text);
        // The last 14 characters are exactly "Attempt 1 of 4"; the slice fits only while both
        // numbers have one digit.
        Assert.Equal(new[] { "Attempt 1 of 4", "Attempt 2 of 4", "Attempt 3 of 4" }, log.Warnings.Select(w => w[^14..]));
        // The time is in seconds and covers the whole call: three pauses of one second, plus a
        // little for the requests.
        Assert.InRange(stats.DownloadTime, 3.0f, 3.2f);
    }

    /// <summary>
    /// One retry makes two attempts, each cut off after 0.2 seconds. The caller gets null and no
    /// exception, and the time is written even though nothing was loaded.
    /// </summary>
    [Fact]
    public void Exhausted_attempts_give_nothing_and_a_stalled_transfer_times_out()
    {
        var loop = new WebHost();
        var log = new ListLog();
        var stats = new Stats();

        var bytes = loop.Run(() => Downloader(loop, FakeHttp.Stalled(), log, retries: 1, timeoutSeconds: 0.2).LoadRawBytes("https://cdn.test/a.zip", stats));

        Assert.Null(bytes);
        Assert.Equal(2, log.Warnings.Count(w => w.Contains("Request timeout", StringComparison.Ordinal)));
        Assert.Contains("Failed to load from https://cdn.test/a.zip after 2 attempts", log.Errors);
        Assert.True(stats.DownloadTime >= 0);
    }

    [Fact]
    public void Five_downloads_run_at_once_and_reset_cancels_the_waiting_ones()
    {
        var loop = new WebHost();
        var log = new ListLog();
        var http = FakeHttp.Stalled();
        // The timeout is long enough that no request ends by itself during the test, so the
        // downloads finish only through Reset.
        var downloader = Downloader(loop, http, log, timeoutSeconds: 30);
        var tasks = new List<Task<byte[]?>>();

        // The downloads are started on the loop but not awaited: they never complete by
        // themselves, and awaiting them here would keep Run from returning.
        loop.Run(() =>
        {
            for (var i = 0; i < 6; i++)
            {
                tasks.Add(downloader.LoadRawBytes("https://cdn.test/" + i, null));
            }

            return Task.CompletedTask;
        });
        loop.RunUntil(() => http.Requests.Count == 5);
        Assert.Equal(5, http.Requests.Count);

        downloader.Reset();
        loop.RunUntil(() => tasks.All(t => t.IsCompleted));

        // Reset cancels the five running downloads as well as the sixth, which was still waiting.
        Assert.All(tasks, t => Assert.True(t.IsCanceled));
        // Places freed by the cancelled requests must not let the waiting download start; the
        // count would then be 6.
        Assert.Equal(5, http.Requests.Count);
        Assert.Contains("All downloads canceled", log.Messages);
    }

    /// <summary>
    /// The fake would answer OK, so the null result and the empty request list come from the check
    /// of the URL. The time stays at -1 because no download began.
    /// </summary>
    [Fact]
    public void An_empty_url_is_refused_without_a_request()
    {
        var loop = new WebHost();
        var log = new ListLog();
        var http = FakeHttp.Always(HttpStatusCode.OK, "x");
        var stats = new Stats();
        Assert.Null(loop.Run(() => Downloader(loop, http, log).LoadTextAsset("", stats)));
        Assert.Contains("URL cannot be null or empty", log.Errors);
        Assert.Equal(-1, stats.DownloadTime);
        Assert.Empty(http.Requests);
    }

    /// <summary>
    /// Records only the two calls the handler makes while it ends a session; the other members do
    /// nothing or return empty results.
    /// </summary>
    private sealed class StubServer : IGameServer
    {
        /// <summary>
        /// Tests pass this list to the tutorial, the presenters and the listeners too, which puts
        /// the steps of all of them in one order.
        /// </summary>
        public List<string> Calls { get; } = new();

        public event Action? OnInitialized
        {
            add { }
            remove { }
        }

        public bool IsInitialized => true;

        public ApiGateway.Api.Session.InitSessionResponse? InitSessionResponse => null;

        public StateFusion.View.Rpc.GetStateResponse? InitState => null;

        public Task<TextAsset?> LoadTextAsset(string url, IAssetLoadingStats? stats) => Task.FromResult<TextAsset?>(null);

        public Task<byte[]?> LoadRawBytes(string url, IAssetLoadingStats? stats) => Task.FromResult<byte[]?>(null);

        public void SendRequest(ApiGateway.Api.Feature.RpcRequest request, DateTime timeStamp)
        {
        }

        public void SendRequest<T>(ApiGateway.Api.Feature.RpcRequest request, DateTime timeStamp, Action<T>? callback)
        {
        }

        public Task StopGameServer()
        {
            Calls.Add("stop");
            // The call is recorded first and the failure comes inside the returned task, not as a
            // direct throw. The handler has to cope with a stop that fails this way.
            return Task.FromException(new InvalidOperationException("stop failed"));
        }

        public void ClearRequestsQueue() => Calls.Add("clear");

        public Task ConnectServer(IProgress<float>? progress) => Task.CompletedTask;

        public void CompleteInitializeServer()
        {
        }

        public Task AccountLogin(IProgress<float>? progress) => Task.CompletedTask;

        public Task InitSavesDataFromServer(IProgress<float>? progress) => Task.CompletedTask;

        public void SendAllRequestsImmediately()
        {
        }
    }

    private sealed class Tutorial(List<string> calls) : ITutorialCleanup
    {
        public void CleanUp() => calls.Add("tutorial");
    }

    private sealed class ThrowingPresenter(List<string> calls) : IConnectionLostPresenter
    {
        public void Show(ServerError error)
        {
            // Recorded before the throw, so the attempt to show the window appears among the steps
            // even though it fails.
            calls.Add("show " + error.CustomMessage);
            throw new InvalidOperationException("no window");
        }
    }

    /// <summary>
    /// The window throws and the stop fails, yet each error must run through tutorial, window,
    /// listener, clear and stop. The second error repeats all five steps, so the first one does not
    /// switch the handler off.
    /// </summary>
    [Fact]
    public void The_handler_runs_every_step_in_order_for_every_error_and_never_throws()
    {
        var server = new StubServer();
        var log = new ListLog();
        var handler = new ErrorHandler(server, log);
        handler.Inject(new Tutorial(server.Calls), new ThrowingPresenter(server.Calls), null);
        handler.OnError += e => server.Calls.Add("listener " + e.CustomMessage);

        handler.HandleError(new ServerError("Batch failed.", new InvalidOperationException("boom"), ServerErrorType.Common));
        handler.HandleError(new ServerError("Batch send failed", null, ServerErrorType.Common));

        Assert.Equal(
            new[] { "tutorial", "show Batch failed.", "listener Batch failed.", "clear", "stop", "tutorial", "show Batch send failed", "listener Batch send failed", "clear", "stop" },
            server.Calls);
        // The presenter failed to show the window, so the handler logs the common errors' lines itself.
        handler.HandleError(new ServerError("VersionForbidden", null, ServerErrorType.VersionForbidden));
        // Three errors were handled but two lines are expected: the one of type VersionForbidden
        // is not logged in this form.
        Assert.Equal(
            new[] { "ErrorHandler CustomMessage: Batch failed., Exception message: boom", "ErrorHandler CustomMessage: Batch send failed" },
            log.Errors.Where(l => l.StartsWith("ErrorHandler", StringComparison.Ordinal)));
        // The part with the exception message appears only when the error carries an exception.
        Assert.Equal("ErrorHandler CustomMessage: Batch failed., Exception message: boom", ErrorHandler.DescribeForLog(new ServerError("Batch failed.", new InvalidOperationException("boom"), ServerErrorType.Common)));
        Assert.Equal("ErrorHandler CustomMessage: Server initialize failed", ErrorHandler.DescribeForLog(new ServerError("Server initialize failed", null, ServerErrorType.Common)));
    }

    /// <summary>
    /// Unlike ThrowingPresenter, this presenter returns normally, and then the handler must leave
    /// the line out at every log level. The tutorial and the refusal presenter are null, which the
    /// handler has to accept.
    /// </summary>
    [Fact]
    public void A_shown_window_writes_the_line_so_the_handler_does_not_log_it_twice()
    {
        var server = new StubServer();
        var log = new ListLog();
        var presenter = new RecordingPresenter();
        var handler = new ErrorHandler(server, log);
        handler.Inject(null, presenter, null);

        handler.HandleError(new ServerError("Batch failed.", null, ServerErrorType.Common));

        Assert.Single(presenter.Shown);
        Assert.DoesNotContain(log.Lines, l => l.Contains("ErrorHandler CustomMessage", StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows a handler through two stages. After Retire an error still clears the request queue
    /// but shows nothing and does not stop the server; after Detach it does not even clear. In both
    /// stages the error is logged as a warning, with the exception message at the end if there is
    /// one.
    /// </summary>
    [Fact]
    public void A_retired_handler_only_logs_what_its_ended_session_still_reports()
    {
        var server = new StubServer();
        var log = new ListLog();
        var presenter = new RecordingPresenter();
        var handler = new ErrorHandler(server, log);
        handler.Inject(new Tutorial(server.Calls), presenter, null);
        handler.OnError += e => server.Calls.Add("listener " + e.CustomMessage);

        // Ended by the game: no window and no listener, but what the ended session still queues is dropped.
        handler.Retire();
        handler.HandleError(new ServerError("Batch send failed", new InvalidOperationException("late"), ServerErrorType.Common));
        Assert.Equal(["clear"], server.Calls);

        // A new connection began: the server is the new session's, nothing is touched.
        handler.Detach();
        handler.HandleError(new ServerError("Batch failed.", null, ServerErrorType.Common));

        Assert.Empty(presenter.Shown);
        Assert.Equal(["clear"], server.Calls);
        Assert.Equal(["ErrorHandler: an error of an ended session is not shown: Batch send failed: late", "ErrorHandler: an error of an ended session is not shown: Batch failed."],
            log.Warnings.Where(l => l.StartsWith("ErrorHandler:", StringComparison.Ordinal)));
    }

    private sealed class RefusalPresenter(List<string> calls) : ICommandRefusalPresenter
    {
        public void Show(CommandRefusal refusal) => calls.Add("bring back " + refusal.Code);
    }

    /// <summary>
    /// The first refusal reaches the listener and the presenter, the second only the listener, and
    /// the third, after Retire, neither of them. All three are logged as warnings, and OnError is
    /// not raised for any.
    /// </summary>
    [Fact]
    public void A_refused_command_is_shown_once_per_session_and_ends_nothing()
    {
        var server = new StubServer();
        var log = new ListLog();
        var lost = new RecordingPresenter();
        var handler = new ErrorHandler(server, log);
        handler.Inject(new Tutorial(server.Calls), lost, new RefusalPresenter(server.Calls));
        handler.OnRefusal += r => server.Calls.Add("listener " + r.Name);
        handler.OnError += e => server.Calls.Add("error " + e.CustomMessage);

        handler.HandleRefusal(new CommandRefusal("offer", "takeOffer", Guid.NewGuid(), "offer_not_active"));
        handler.HandleRefusal(new CommandRefusal("offer", "takeOffer", Guid.NewGuid(), "offer_not_enough_resources"));
        handler.Retire();
        handler.HandleRefusal(new CommandRefusal("hero", "upgradeHeroLevel", Guid.NewGuid(), "hero_max_level"));

        // No window of a lost connection, no tutorial clean-up, nothing cleared or stopped; the game is brought back once.
        Assert.Equal(["listener takeOffer", "bring back offer_not_active", "listener takeOffer"], server.Calls);
        Assert.Empty(lost.Shown);
        Assert.Equal(["Command refused by the server: offer/takeOffer was refused \"offer_not_active\"",
            "Command refused by the server: offer/takeOffer was refused \"offer_not_enough_resources\"",
            "ErrorHandler: a refusal of an ended session is not shown: hero/upgradeHeroLevel was refused \"hero_max_level\""], log.Warnings);
        Assert.Empty(log.Errors);
    }
}
