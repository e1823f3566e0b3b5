/*
 * Replaces the network under an HttpClient with a delegate. SendAsync turns each request into a
 * RecordedRequest, stores it, and then awaits the delegate for the response, so a request is on
 * record even when its answer stalls or throws. The static factories cover a fixed answer and a
 * server that stays silent.
 */
using System.Net;
using System.Net.Http;

namespace Orv.WebService.Tests.Support;

/// <summary>An HTTP handler whose answers the test scripts; it records every request with its body.</summary>
internal sealed class FakeHttp : HttpMessageHandler
{
    private readonly Func<RecordedRequest, CancellationToken, Task<HttpResponseMessage>> _answer;

    public FakeHttp(Func<RecordedRequest, CancellationToken, Task<HttpResponseMessage>> answer) => _answer = answer;

    public List<RecordedRequest> Requests { get; } = new();

    public static FakeHttp Always(HttpStatusCode status, string body) =>
        new((_, _) => Task.FromResult(Json(status, body)));

    /// <summary>A server that takes the request and never answers.</summary>
    public static FakeHttp Stalled() => new((_, token) =>
    {
        // Asynchronous continuations keep the client's follow-up code from running inside the call
        // that cancels the token.
        var never = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Cancellation is the only way this task ends, so the caller needs a timeout or a token of
        // its own.
        token.Register(() => never.TrySetCanceled(token));
        return never.Task;
    });

    public static HttpResponseMessage Json(HttpStatusCode status, string body) => new(status)
    {
        Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json"),
    };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // The body is read now because the request content may be disposed once the call ends.
        var body = request.Content is null ? null : await request.Content.ReadAsStringAsync(cancellationToken);
        var recorded = new RecordedRequest(
            request.Method.Method,
            request.RequestUri!,
            request.Headers.Select(h => new KeyValuePair<string, string>(h.Key, string.Join(",", h.Value))).ToList(),
            request.Content?.Headers.ContentType?.ToString(),
            body);
        // Requests may arrive concurrently, and List does not support parallel adds.
        lock (Requests)
        {
            Requests.Add(recorded);
        }

        return await _answer(recorded, cancellationToken);
    }
}

internal sealed record RecordedRequest(string Method, Uri Uri, List<KeyValuePair<string, string>> Headers, string? ContentType, string? Body)
{
    /// <summary>
    /// Returns null for a missing header, since the default KeyValuePair has a null Value.
    /// Content-Type is kept in its own property, not here.
    /// </summary>
    public string? Header(string name) => Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
}
