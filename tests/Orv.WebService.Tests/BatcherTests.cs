/*
 * Tests how RequestManager gathers commands into batches, sends them, matches the answers and
 * handles failures, stops and restarts. Rig joins the manager to a fake network, which records the
 * batches and gives the answers a test chooses, and to a loop whose time moves only when a test
 * advances it. A test usually starts the manager, adds commands, advances the loop and then reads
 * the batch sizes, answers and errors. The cases rest on two figures: a batch leaves after 10 s,
 * or as soon as ten commands are waiting. The 0.1 s steps give the loop time to act without
 * reaching the timer.
 */
using ApiGateway.Api.Common;
using ApiGateway.Api.Feature;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;
using Orv.WebService.Tests.Support;

namespace Orv.WebService.Tests;

public sealed class BatcherTests
{
    /// <summary>
    /// A fresh set of manager, network, error handler and loop for one test. The manager is not
    /// started by the constructor, so that tests can also queue or stop before a start.
    /// </summary>
    private sealed class Rig
    {
        public WebHost Loop { get; } = new();

        public FakeNetworkCore Network { get; } = new();

        public RecordingErrorHandler Errors { get; } = new();

        public RequestManager Manager { get; }

        public Rig() => Manager = new RequestManager(Network, null, 10, Errors, Loop, new ListLog());

        public void Start() => Loop.Run(() => Manager.Start());

        /// <summary>
        /// Filled by the callbacks of typed requests, in the order in which their answers are
        /// handled.
        /// </summary>
        public List<string> Answers { get; } = new();

        /// <summary>
        /// Names start again at n0 with each call. Typed requests read the echo out of their
        /// answer; the others take no value from it. Adding alone sends nothing until the loop
        /// runs.
        /// </summary>
        public void Add(int count, bool typed = false)
        {
            for (var i = 0; i < count; i++)
            {
                var request = new RpcRequest(Guid.NewGuid(), "f", "n" + i, ApiUnit.Value);
                Manager.AddRequest(typed
                    ? new RequestClient<EchoAnswer>(Loop.UtcNow, request, e => Answers.Add(e.Echo))
                    : new RequestClient(Loop.UtcNow, request));
            }
        }

        /// <summary>
        /// Counted anew at each read, in the order the batches were sent.
        /// </summary>
        public int[] BatchSizes => Network.Batches.Select(b => b.Count).ToArray();
    }

    private sealed record EchoAnswer(string Echo);

    [Fact]
    public void Nine_commands_go_out_together_when_the_timer_ends()
    {
        var rig = new Rig();
        rig.Start();
        rig.Add(9);
        rig.Loop.Advance(TimeSpan.FromSeconds(9.5));
        Assert.Empty(rig.Network.Batches);

        // 9.5 + 0.6 = 10.1 s, just past the timer. The check at 9.5 s shows that nine commands are
        // too few to cut it short.
        rig.Loop.Advance(TimeSpan.FromSeconds(0.6));

        Assert.Equal(new[] { 9 }, rig.BatchSizes);
    }

    [Fact]
    public void The_tenth_command_cuts_the_timer_and_a_queue_of_25_goes_out_ten_at_a_time()
    {
        var rig = new Rig();
        rig.Start();
        rig.Add(25);
        rig.Loop.Advance(TimeSpan.FromSeconds(0.1));
        // Ten leave at once and 15 stay behind. The next ten are out by 10.2 s, and the last 5,
        // too few for a full batch, are sent by hand without waiting.
        Assert.Equal(new[] { 10 }, rig.BatchSizes);

        rig.Loop.Advance(TimeSpan.FromSeconds(10.1));
        Assert.Equal(new[] { 10, 10 }, rig.BatchSizes);

        rig.Manager.SendBatchImmediately(false);
        rig.Loop.Advance(TimeSpan.FromSeconds(0.1));
        Assert.Equal(new[] { 10, 10, 5 }, rig.BatchSizes);
    }

    [Fact]
    public void Answers_are_matched_by_operation_id_whatever_their_order()
    {
        var rig = new Rig();
        rig.Network.Answer = requests =>
        {
            // The answers come back in reverse, with one more whose id belongs to no request. The
            // callbacks follow the order of the answers, and the stray one must be passed over
            // without an error.
            var answer = FakeNetworkCore.AnswerAll(requests.Reverse().Append(new RpcRequest(Guid.NewGuid(), "f", "stray", null)));
            return Task.FromResult(answer);
        };
        rig.Start();
        rig.Add(3, typed: true);

        rig.Manager.SendBatchImmediately(false);
        rig.Loop.Advance(TimeSpan.FromSeconds(0.1));

        Assert.Equal(new[] { "n2", "n1", "n0" }, rig.Answers);
        Assert.Empty(rig.Errors.Errors);
    }

    /// <summary>
    /// The rows cover an error with a code, a missing value for requests that read it and for those
    /// that do not, and an error without a code. Each of them has to fail the whole batch.
    /// </summary>
    [Theory]
    [InlineData("{\"error\":{\"code\":\"boom\"}}", true)]
    [InlineData("{\"value\":null}", true)]
    [InlineData("{\"value\":null}", false)]
    [InlineData("{\"error\":{}}", false)]
    public void A_failed_call_fails_the_batch_requeues_it_and_reports_once(string resultJson, bool answerRead)
    {
        var rig = new Rig();
        rig.Network.Answer = requests =>
        {
            // The result is read from JSON so that it can take incomplete shapes, such as an empty
            // error object.
            var result = System.Text.Json.JsonSerializer.Deserialize<FeatureResult>(resultJson, ApiGateway.Api.ApiJson.SerializerOptions)!;
            return Task.FromResult(ApiResult<ApiGatewayError, RpcBatchResponse>.Success(
                new RpcBatchResponse(requests.Select(r => new RpcResponse(r.OperationId, result)).ToList())));
        };
        rig.Start();
        rig.Add(2, typed: answerRead);

        rig.Manager.SendBatchImmediately(false);
        rig.Loop.Advance(TimeSpan.FromSeconds(0.1));

        // Both calls in the batch are bad, but there is one report for the batch and not one per
        // command.
        var error = Assert.Single(rig.Errors.Errors);
        Assert.Equal("Batch send failed", error.CustomMessage);
        Assert.Equal("Batch data is incorrect", error.Exception!.Message);
        // Both commands are back in the queue, so a failed batch loses none of them.
        Assert.Equal(2, rig.Manager.QueueLength);

        // The loop has ended: nothing more goes out by itself.
        rig.Loop.Advance(TimeSpan.FromSeconds(30));
        Assert.Single(rig.Network.Batches);
    }

    [Fact]
    public void A_refused_command_is_a_refusal_the_rest_of_its_batch_stands_and_the_loop_goes_on()
    {
        var rig = new Rig();
        // The fake decides by name: n1 is refused and the others succeed, so one batch carries
        // both outcomes.
        rig.Network.Answer = requests => Task.FromResult(ApiResult<ApiGatewayError, RpcBatchResponse>.Success(new RpcBatchResponse(requests
            .Select(r => new RpcResponse(r.OperationId, r.Name == "n1"
                ? FeatureResult.Failure("offer_not_active")
                : FeatureResult.Success(System.Text.Json.JsonSerializer.SerializeToElement(new { echo = r.Name }, ApiGateway.Api.ApiJson.SerializerOptions))))
            .ToList())));
        rig.Start();
        rig.Add(1, typed: true);
        var refused = new RpcRequest(Guid.NewGuid(), "offer", "n1", ApiUnit.Value);
        rig.Manager.AddRequest(new RequestClient(rig.Loop.UtcNow, refused));

        rig.Manager.SendBatchImmediately(false);
        rig.Loop.Advance(TimeSpan.FromSeconds(0.1));

        // The refusal names the feature, command, operation id and code, so the handler can tell
        // which command it was. It is not counted among the errors.
        Assert.Equal(new CommandRefusal("offer", "n1", refused.OperationId, "offer_not_active"), Assert.Single(rig.Errors.Refusals));
        Assert.Equal(new[] { "n0" }, rig.Answers);
        Assert.Empty(rig.Errors.Errors);
        // A refused command is finished: unlike those of a failed batch, it does not go back into
        // the queue.
        Assert.Equal(0, rig.Manager.QueueLength);

        // The session goes on: the next command goes out with the next pass.
        rig.Add(1);
        rig.Loop.Advance(TimeSpan.FromSeconds(10.1));
        Assert.Equal(new[] { 2, 1 }, rig.BatchSizes);
    }

    [Fact]
    public void A_failed_envelope_is_a_failed_batch()
    {
        var rig = new Rig();
        // The failure is in the envelope around the batch, so there are no single answers to match
        // at all.
        rig.Network.Answer = _ => Task.FromResult(ApiResult<ApiGatewayError, RpcBatchResponse>.Failure(ApiGatewayError.Unauthorized));
        rig.Start();
        rig.Add(1);
        rig.Manager.SendBatchImmediately(false);
        rig.Loop.Advance(TimeSpan.FromSeconds(0.1));

        Assert.Equal("Batch Respone failed", Assert.Single(rig.Errors.Errors).Exception!.Message);
    }

    [Fact]
    public void Stop_sends_everything_queued_in_one_unlimited_batch_and_later_adds_wait_for_a_start()
    {
        var rig = new Rig();
        rig.Start();
        rig.Loop.Advance(TimeSpan.FromSeconds(1));
        rig.Add(25);
        // The loop does not run between the adds, so the 25 commands are dropped before any of
        // them can leave, although they are enough to cut the timer. Only the 14 added afterwards
        // are left for the stop.
        rig.Manager.ClearQueue();
        rig.Add(14);

        rig.Loop.Run(() => rig.Manager.Stop());

        // 14 is above the usual ten, so the last batch of a stop is not split.
        Assert.Equal(new[] { 14 }, rig.BatchSizes);
        rig.Add(3);
        rig.Loop.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(3, rig.Manager.QueueLength);
    }

    [Fact]
    public void Stop_on_a_batcher_never_started_sends_the_queue_once()
    {
        var rig = new Rig();
        rig.Add(12);
        rig.Loop.Run(() => rig.Manager.Stop());
        // One batch of 12 shows that a stop sends the queue even without a running loop, and does
        // not send it twice.
        Assert.Equal(new[] { 12 }, rig.BatchSizes);
    }

    [Fact]
    public void Commands_added_while_a_batch_is_in_flight_wait_and_one_batch_flies_at_a_time()
    {
        var rig = new Rig();
        // Holds back the first answer until the test gives it, which keeps that batch in flight
        // for as long as needed. Later batches are answered at once.
        var gate = new TaskCompletionSource<ApiResult<ApiGatewayError, RpcBatchResponse>>();
        var first = true;
        rig.Network.Answer = requests =>
        {
            if (first)
            {
                first = false;
                return gate.Task;
            }

            return Task.FromResult(FakeNetworkCore.AnswerAll(requests));
        };
        rig.Start();
        rig.Add(10);
        rig.Loop.Advance(TimeSpan.FromSeconds(0.1));
        rig.Add(10);
        // 25 s is more than two timer rounds and ten commands are waiting, either of which would
        // normally send a batch. Only the one in flight holds them back.
        rig.Loop.Advance(TimeSpan.FromSeconds(25));
        Assert.Equal(new[] { 10 }, rig.BatchSizes);
        Assert.True(rig.Manager.HasPendingRequests());

        gate.SetResult(FakeNetworkCore.AnswerAll(rig.Network.Batches[0]));
        rig.Loop.Advance(TimeSpan.FromSeconds(0.1));
        // As soon as the first answer is in, the waiting ten go out without another 10 s.
        Assert.Equal(new[] { 10, 10 }, rig.BatchSizes);
    }

    [Fact]
    public void Clearing_the_queue_mid_flight_drops_the_waiting_commands_but_the_flying_ones_get_their_answers()
    {
        var rig = new Rig();
        var gate = new TaskCompletionSource<ApiResult<ApiGatewayError, RpcBatchResponse>>();
        rig.Network.Answer = _ => gate.Task;
        rig.Start();
        rig.Add(10, typed: true);
        rig.Loop.Advance(TimeSpan.FromSeconds(0.1));
        rig.Add(3, typed: true);

        // The ten in flight have already left the queue, so clearing it reaches only the three
        // added later.
        rig.Manager.ClearQueue();
        gate.SetResult(FakeNetworkCore.AnswerAll(rig.Network.Batches[0]));
        rig.Loop.Advance(TimeSpan.FromSeconds(30));

        // All ten callbacks ran, and the three dropped commands were not sent in the 30 s that
        // followed.
        Assert.Equal(10, rig.Answers.Count);
        Assert.Equal(new[] { 10 }, rig.BatchSizes);
        Assert.False(rig.Manager.HasPendingRequests());
    }

    [Fact]
    public void Start_and_stop_called_back_to_back_leave_the_state_of_the_last_call()
    {
        var rig = new Rig();
        rig.Add(2);
        // Both calls are made on the main thread, one right after the other, as the game makes them.
        rig.Loop.Run(() => Task.WhenAll(rig.Manager.Stop(), rig.Manager.Start()));

        // The stop's last batch went out; the start that came after it runs the loop again.
        Assert.Equal(new[] { 2 }, rig.BatchSizes);
        rig.Add(1);
        rig.Loop.Advance(TimeSpan.FromSeconds(10.1));
        Assert.Equal(new[] { 2, 1 }, rig.BatchSizes);

        // The same in reverse on a running manager: the stop comes last and wins. The queue is
        // empty, so it sends no batch, and the command added next stays where it is.
        rig.Loop.Run(() => Task.WhenAll(rig.Manager.Start(), rig.Manager.Stop()));
        rig.Add(1);
        rig.Loop.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(new[] { 2, 1 }, rig.BatchSizes);
        Assert.Empty(rig.Errors.Errors);
    }

    /// <summary>
    /// An empty id, or a feature or name that is empty or null, makes a request invalid. The
    /// payload is null in every row, including the valid one, so it is not required.
    /// </summary>
    [Theory]
    [InlineData(false, "f", "n", false)]
    [InlineData(true, "", "n", false)]
    [InlineData(true, "f", "", false)]
    [InlineData(true, null, "n", false)]
    [InlineData(true, "f", "n", true)]
    public void Validation_of_a_request(bool withId, string? feature, string? name, bool valid)
    {
        var rig = new Rig();
        var request = new RpcRequest(withId ? Guid.NewGuid() : Guid.Empty, feature!, name!, null);
        Assert.Equal(valid, rig.Manager.ValidateStructure(request));
    }
}
