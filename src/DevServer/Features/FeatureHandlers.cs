using System.Collections.Concurrent;
using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Common;
using ApiGateway.Api.Feature;
using StateFusion.View.Rpc;

namespace Orv.DevServer.Features;

/// <summary>
/// A player's saved state as one batch sees it; changes are stored when the batch ends. The state is read
/// from the store only when a handler first asks for it.
/// </summary>
public sealed class PlayerState
{
    private readonly Func<string>? _load;
    private string? _json;

    internal PlayerState(string json)
    {
        _json = json;
    }

    internal PlayerState(Func<string> load)
    {
        _load = load;
    }

    /// <summary>The state as JSON (the login-state record's JSON form).</summary>
    public string Json => _json ??= _load!();

    /// <summary>True when a handler replaced the state during this batch.</summary>
    public bool Changed { get; private set; }

    /// <summary>The state read as the login-state record.</summary>
    /// <exception cref="StoredStateException">The stored state does not read as the record.</exception>
    public GetStateResponse Read()
    {
        try
        {
            return JsonSerializer.Deserialize<GetStateResponse>(Json, ApiJson.SerializerOptions)
                   ?? throw new StoredStateException("The stored player state is empty.", null);
        }
        catch (JsonException e)
        {
            throw new StoredStateException("The stored player state does not read: " + FeatureCall.FirstLine(e.Message), e);
        }
    }

    /// <summary>Replaces the whole state.</summary>
    public void Replace(GetStateResponse state)
    {
        ArgumentNullException.ThrowIfNull(state);
        ReplaceJson(JsonSerializer.Serialize(state, ApiJson.SerializerOptions));
    }

    /// <summary>Replaces the whole state by its JSON form, which must read as the login-state record.</summary>
    public void ReplaceJson(string json)
    {
        ArgumentException.ThrowIfNullOrEmpty(json);
        try
        {
            _ = JsonSerializer.Deserialize<GetStateResponse>(json, ApiJson.SerializerOptions)
                ?? throw new InvalidDataException("A player state cannot be null.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The new player state does not read as the login-state record: " + e.Message, e);
        }

        _json = json;
        Changed = true;
    }

    /// <summary>What <see cref="Restore"/> goes back to; a state not read yet stays unread.</summary>
    internal (string? Json, bool Changed) Snapshot() => (_json, Changed);

    internal void Restore((string? Json, bool Changed) snapshot)
    {
        _json = snapshot.Json;
        Changed = snapshot.Changed;
    }
}

/// <summary>One feature call of a batch, as a handler gets it.</summary>
public sealed class FeatureCall
{
    internal FeatureCall(Guid userId, Guid sessionId, RpcRequest request, JsonElement? arguments,
        DateTimeOffset receivedAt, DateTime batchTimestamp, PlayerState state, Orv.Commons.Configs.ConfigTableSet? tables = null,
        DateTimeOffset? previousContact = null, Lazy<DateTimeOffset?>? readPreviousContact = null)
    {
        _previousContact = readPreviousContact ?? new Lazy<DateTimeOffset?>(previousContact);
        Tables = tables ?? new Orv.Commons.Configs.ConfigTableSet();
        UserId = userId;
        SessionId = sessionId;
        Request = request;
        Arguments = arguments;
        ReceivedAt = receivedAt;
        BatchTimestamp = batchTimestamp;
        State = state;
    }

    /// <summary>The calling player; handlers read and change this player's state only.</summary>
    public Guid UserId { get; }

    public Guid SessionId { get; }

    public RpcRequest Request { get; }

    /// <summary>The call's argument JSON, or null when the call carried none.</summary>
    public JsonElement? Arguments { get; }

    /// <summary>Server time at which the batch arrived.</summary>
    public DateTimeOffset ReceivedAt { get; }

    /// <summary>
    /// When the player's previous call reached the server (before this batch), or null when none is known. The
    /// server knew the player's state then, so a command of this batch cannot have been given much before it.
    /// </summary>
    public DateTimeOffset? PreviousContact => _previousContact.Value;

    private readonly Lazy<DateTimeOffset?> _previousContact;

    /// <summary>The client's server-clock time stamp of the batch.</summary>
    public DateTime BatchTimestamp { get; }

    public PlayerState State { get; }

    /// <summary>The configuration tables being served, as checked; handlers check commands against these.</summary>
    public Orv.Commons.Configs.ConfigTableSet Tables { get; }

    /// <summary>
    /// Reads the arguments as a feature's argument record. Arguments that do not read as it (a wrong type, a
    /// number out of range, a missing required field) throw <see cref="BadArgumentsException"/>, which the batch
    /// answers as the client's error.
    /// </summary>
    public T? ReadArguments<T>()
    {
        if (Arguments is not { } element) return default;
        try
        {
            return element.Deserialize<T>(ApiJson.SerializerOptions);
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            throw new BadArgumentsException("its arguments do not read as " + typeof(T).Name + ": " + FirstLine(e.Message), e);
        }
    }

    /// <summary>The first line of a message (exception messages may run on with details).</summary>
    internal static string FirstLine(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}

/// <summary>The player's stored state does not read (a damaged store): the call is answered "storedStateUnreadable".</summary>
public sealed class StoredStateException : Exception
{
    public StoredStateException(string message, Exception? inner) : base(message, inner) { }
}

/// <summary>A call's arguments do not read as its argument record.</summary>
public sealed class BadArgumentsException : Exception
{
    public BadArgumentsException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>Answers a read with JSON as it is stored (UTF-8), written into the answer unchanged.</summary>
internal delegate ReadOnlyMemory<byte> RawReadHandler(FeatureCall call);

/// <summary>Handles one feature call and gives its result.</summary>
public delegate FeatureResult FeatureHandler(FeatureCall call);

/// <summary>
/// The dispatch table of feature calls by feature and method name. A call without a handler is
/// journaled and answered with an empty success.
/// </summary>
public sealed class FeatureHandlers
{

    private readonly ConcurrentDictionary<(string Feature, string Name), FeatureHandler> _handlers = new();
    private readonly ConcurrentDictionary<(string Feature, string Name), RawReadHandler?> _reads = new();

    /// <summary>Adds or replaces the handler of one call.</summary>
    public void Register(string feature, string name, FeatureHandler handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(feature);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(handler);
        _handlers[(feature, name)] = handler;
        _reads.TryRemove((feature, name), out _);
    }

    /// <summary>
    /// Adds or replaces the handler of a call that only reads the player's state: it is not journaled (a repeat is
    /// answered afresh), and whatever it changed is dropped.
    /// </summary>
    public void RegisterRead(string feature, string name, FeatureHandler handler)
    {
        Register(feature, name, handler);
        _reads[(feature, name)] = null;
    }

    /// <summary>
    /// Adds or replaces the handler of a read answered with stored JSON as it is (UTF-8, checked to be JSON), which the
    /// answer carries without reading it into a document first.
    /// </summary>
    internal void RegisterRawRead(string feature, string name, RawReadHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        RegisterRead(feature, name, call => FeatureResult.Success(JsonElement.Parse(handler(call).Span)));
        _reads[(feature, name)] = handler;
    }

    /// <summary>Whether the call only reads (see <see cref="RegisterRead"/>).</summary>
    public bool IsRead(string feature, string name) => !_reads.IsEmpty && _reads.ContainsKey((feature, name));

    /// <summary>The handler of a read answered with stored JSON as it is (see <see cref="RegisterRawRead"/>).</summary>
    internal bool TryGetRawRead(string feature, string name, out RawReadHandler handler)
    {
        handler = null!;
        return !_reads.IsEmpty && _reads.TryGetValue((feature, name), out var raw) && (handler = raw!) is not null;
    }

    public bool TryGet(string feature, string name, out FeatureHandler handler) =>
        _handlers.TryGetValue((feature, name), out handler!);

    internal void RegisterDefaults(string? contentFolder = null)
    {
        RegisterRawRead(StateFusionRpc.FeatureName, StateFusionRpc.GetState, GetState);
        GameFeatures.RegisterAll(this, contentFolder ?? string.Empty);
    }

    /// <summary>The stored state as it is, checked to be JSON (parsing it into a document to write it out again cost more than the rest of the call).</summary>
    private static ReadOnlyMemory<byte> GetState(FeatureCall call)
    {
        var json = System.Text.Encoding.UTF8.GetBytes(call.State.Json);
        try
        {
            var reader = new Utf8JsonReader(json);
            if (!reader.Read()) throw new StoredStateException("The stored player state is empty.", null);
            while (reader.Read())
            {
            }
        }
        catch (JsonException e)
        {
            throw new StoredStateException("The stored player state does not read: " + FeatureCall.FirstLine(e.Message), e);
        }

        return json;
    }

    internal static FeatureResult Default(FeatureCall _) => FeatureResult.Success();
}
