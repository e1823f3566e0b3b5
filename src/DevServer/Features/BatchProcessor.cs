using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using Microsoft.Extensions.Logging;
using Orv.DevServer.Players;
using Orv.DevServer.Storage;

namespace Orv.DevServer.Features;

/// <summary>
/// Runs the calls of one batch for one player: each call is journaled and answered under its operation id.
/// A call whose operation id was already received from this player is answered with the stored result
/// and not run again, so a batch that the client sends again after a lost answer changes nothing twice; a
/// different call (feature, name or arguments) under a used operation id is refused as a conflict.
/// </summary>
internal static class BatchProcessor
{
    public const int MaxNameLength = 128;
    public const string InternalErrorCode = "internalError";
    /// <summary>Answer to a call whose operation id was already used by a different call.</summary>
    public const string OperationConflictCode = "operationIdConflict";
    /// <summary>Answer to a call whose arguments do not read as the call's argument record.</summary>
    public const string BadArgumentsCode = "badArguments";
    /// <summary>Answer to a call on a player whose stored state does not read (the store is damaged).</summary>
    public const string StoredStateUnreadableCode = "storedStateUnreadable";

    public static bool IsWellFormed(RpcBatchRequest batch, int maxRequests)
    {
        if (batch.Requests is null || batch.Requests.Count > maxRequests)
        {
            return false;
        }

        var seen = new HashSet<Guid>();
        foreach (var request in batch.Requests)
        {
            if (request is null
                || request.OperationId == Guid.Empty
                || string.IsNullOrEmpty(request.Feature) || request.Feature.Length > MaxNameLength
                || string.IsNullOrEmpty(request.Name) || request.Name.Length > MaxNameLength
                || !seen.Add(request.OperationId))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Runs a batch for a player; null when the player has no open session. The player's batches run one at a
    /// time, each whole (reads, handlers, journal and state) in the store's next group of batches, which is committed
    /// before the answer goes out; nothing of a batch that fails is kept. Reads (the state call) change nothing and
    /// are not journaled.
    /// </summary>
    public static async Task<BatchAnswer?> RunAsync(DevServerState state, Guid accountId,
        RpcBatchRequest batch, CancellationToken cancellationToken)
    {
        var gate = state.Locks.For(accountId);
        await gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            var receivedAt = state.Time.GetUtcNow();
            return await state.Database.CommitAsync(accountId, unit => Process(state, accountId, batch, receivedAt, unit)).ConfigureAwait(false);
        }
        finally
        {
            gate.Release();
        }
    }

    private static BatchAnswer? Process(DevServerState state, Guid accountId, RpcBatchRequest batch, DateTimeOffset receivedAt,
        PlayerTransaction unit)
    {
        if (unit.CurrentSession() is not { } sessionId)
        {
            return null;
        }

        var operationIds = new Guid[batch.Requests.Count];
        for (var i = 0; i < operationIds.Length; i++)
        {
            operationIds[i] = batch.Requests[i].OperationId;
        }

        // A read reusing a command's operation id is refused like any other call under a used id.
        var earlier = unit.FindResults(operationIds);
        var player = new PlayerState(() => unit.ReadState() ?? NewPlayerState.Create(state, accountId, receivedAt));
        // Read only when a handler asks (a dated command), and before this batch's calls are journaled.
        var previousContact = new Lazy<DateTimeOffset?>(unit.LastContact, LazyThreadSafetyMode.None);
        var responses = new List<BatchAnswer.Item>(batch.Requests.Count);
        var journal = new List<JournalRecord>(batch.Requests.Count - earlier.Count);
        Orv.Commons.Configs.ConfigTableSet? tables = null;
        foreach (var request in batch.Requests)
        {
            var arguments = request.Arguments switch
            {
                null => (JsonElement?)null,
                JsonElement element => element,
                var other => JsonSerializer.SerializeToElement(other, other.GetType(), ApiJson.SerializerOptions),
            };
            if (!TryRawText(arguments, out var argumentsText))
            {
                // Arguments that are not text (a string with invalid UTF-8): refused, and not journaled.
                state.Logger.LogWarning("Feature call {Feature}/{Name} refused: its arguments are not valid text", request.Feature, request.Name);
                responses.Add(new(request.OperationId, FeatureResult.Failure(BadArgumentsCode)));
                continue;
            }

            if (earlier.TryGetValue(request.OperationId, out var journaled))
            {
                // A repeat is answered from the journal; another call reusing the id is refused, and not run.
                responses.Add(new(request.OperationId,
                    journaled.Matches(request.Feature, request.Name, arguments)
                        ? JsonSerializer.Deserialize<FeatureResult>(journaled.ResultJson, ApiJson.SerializerOptions)!
                        : FeatureResult.Failure(OperationConflictCode)));
                continue;
            }

            var call = new FeatureCall(accountId, sessionId, request, arguments, receivedAt, batch.Timestamp, player,
                tables ??= state.Configs.Latest().Tables, readPreviousContact: previousContact);
            if (state.Features.TryGetRawRead(request.Feature, request.Name, out var read))
            {
                responses.Add(RunRawRead(state, call, read));
                continue;
            }

            var result = Run(state, call);
            responses.Add(new(request.OperationId, result));
            if (!state.Features.IsRead(request.Feature, request.Name))
            {
                journal.Add(new JournalRecord(sessionId, request.Feature, request.Name, request.OperationId,
                    argumentsText, receivedAt, JsonSerializer.Serialize(result, ApiJson.SerializerOptions)));
            }
        }

        unit.Append(journal);
        if (player.Changed)
        {
            unit.WriteState(player.Json, receivedAt);
        }

        return new BatchAnswer(responses);
    }

    private static bool TryRawText(JsonElement? arguments, out string? text)
    {
        text = null;
        if (arguments is not { } element) return true;
        try
        {
            text = element.GetRawText();
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or JsonException)
        {
            return false;
        }
    }

    private static BatchAnswer.Item RunRawRead(DevServerState state, FeatureCall call, RawReadHandler read)
    {
        try
        {
            return new(call.Request.OperationId, null, read(call));
        }
        catch (StoredStateException e)
        {
            state.Logger.LogError("Feature call {Feature}/{Name} of player {Player} refused: {Reason}", call.Request.Feature, call.Request.Name, call.UserId, e.Message);
            return new(call.Request.OperationId, FeatureResult.Failure(StoredStateUnreadableCode));
        }
        catch (Exception e)
        {
            state.Logger.LogError(e, "Feature call {Feature}/{Name} failed", call.Request.Feature, call.Request.Name);
            return new(call.Request.OperationId, FeatureResult.Failure(InternalErrorCode));
        }
    }

    private static FeatureResult Run(DevServerState state, FeatureCall call)
    {
        var before = call.State.Snapshot();
        try
        {
            var result = state.Features.TryGet(call.Request.Feature, call.Request.Name, out var handler)
                ? handler(call) ?? FeatureResult.Success()
                : FeatureHandlers.Default(call);
            // A refused command changes nothing, whatever the handler had written before it refused; nor does a read.
            if (result._error is not null || state.Features.IsRead(call.Request.Feature, call.Request.Name)) call.State.Restore(before);
            return result;
        }
        catch (StoredStateException e)
        {
            // The server's data, not the code: one line naming the player and what does not read.
            call.State.Restore(before);
            state.Logger.LogError("Feature call {Feature}/{Name} of player {Player} refused: {Reason}", call.Request.Feature, call.Request.Name, call.UserId, e.Message);
            return FeatureResult.Failure(StoredStateUnreadableCode);
        }
        catch (BadArgumentsException e)
        {
            // The client's fault, not the server's: one line, no stack trace.
            call.State.Restore(before);
            state.Logger.LogWarning("Feature call {Feature}/{Name} refused: {Reason}", call.Request.Feature, call.Request.Name, e.Message);
            return FeatureResult.Failure(BadArgumentsCode);
        }
        catch (Exception e)
        {
            call.State.Restore(before);
            state.Logger.LogError(e, "Feature call {Feature}/{Name} failed", call.Request.Feature, call.Request.Name);
            return FeatureResult.Failure(InternalErrorCode);
        }
    }
}

/// <summary>
/// The answers of one batch, in the calls' order: a feature result, or for a read answered as stored, its JSON value
/// as it is (UTF-8), which <see cref="Write"/> puts into the answer unchanged.
/// </summary>
internal sealed class BatchAnswer(IReadOnlyList<BatchAnswer.Item> items)
{
    public IReadOnlyList<Item> Items { get; } = items;

    /// <summary>One call's answer: <see cref="Result"/>, or when that is null, the successful value <see cref="Value"/>.</summary>
    public readonly record struct Item(Guid OperationId, FeatureResult? Result, ReadOnlyMemory<byte> Value = default);

    /// <summary>Writes the answer's envelope, {"value":{"responses":[{"operationId":...,"result":...}, ...]}}.</summary>
    public void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("value");
        writer.WriteStartObject();
        writer.WritePropertyName("responses");
        writer.WriteStartArray();
        foreach (var item in Items)
        {
            writer.WriteStartObject();
            writer.WriteString("operationId", item.OperationId);
            writer.WritePropertyName("result");
            if (item.Result is { } result)
            {
                JsonSerializer.Serialize(writer, result, ApiJson.SerializerOptions);
            }
            else
            {
                writer.WriteStartObject();
                writer.WritePropertyName("value");
                writer.WriteRawValue(item.Value.Span, skipInputValidation: true);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.WriteEndObject();
    }
}
