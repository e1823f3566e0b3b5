/*
 * Starts a server with a collecting logger, sends it the admin key and an access token in query
 * strings, and then checks both the answers and the logged lines. CollectedLog is provider and
 * logger in one, so the lines of all categories end up in a single queue.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Orv.DevServer.Tests;

/// <summary>The request log writes paths, never what a client put in the query; keys and tokens count only in headers.</summary>
public sealed class RequestLogTests
{
    [Fact]
    public async Task The_request_log_writes_paths_without_query_strings_and_secrets_in_the_query_are_refused()
    {
        var log = new CollectedLog();
        await using var server = await TestServer.StartAsync(o =>
        {
            o.LogLevel = "Information";
            o.LoggerProvider = log;
        });
        var (token, session) = await server.LoginAsync();
        var key = server.Host.AdminKey;

        using (var keyInQuery = await server.Http.GetAsync("/admin/journal?userId=" + session.UserId + "&X-Admin-Key=" + key + "&key=" + key))
        {
            Assert.Equal(403, (int)keyInQuery.StatusCode);
        }

        // With token null no Authorization header is sent, so the token in the query is the only
        // one. The refusal arrives inside the envelope with HTTP status 200, which is why two 200
        // lines for this path are expected below.
        var tokenInQuery = await server.PostRawAsync("/rpc/batch?access_token=" + token,
            """{"timestamp":"2026-05-01T12:00:00Z","requests":[]}""", token: null);
        Assert.Equal("unauthorized", TestServer.ErrorCode(tokenInQuery));
        // This request is valid through its header token; the key is only the value of an
        // unrelated parameter and must still stay out of the log.
        var answered = await server.PostRawAsync("/rpc/batch?trace=" + key, """{"timestamp":"2026-05-01T12:00:00Z","requests":[]}""", token);
        Assert.True(answered.TryGetProperty("value", out _));
        // The lines are read after the stop, so one written after its response was sent is not
        // missed.
        await server.Host.StopAsync();

        var lines = log.Lines.ToArray();
        Assert.Contains(lines, l => l.StartsWith("GET /admin/journal 403 ", StringComparison.Ordinal));
        Assert.Equal(2, lines.Count(l => l.StartsWith("POST /rpc/batch 200 ", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.StartsWith("POST /rpc/session/initSession 200 ", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.DoesNotContain(key, l, StringComparison.Ordinal));
        Assert.All(lines, l => Assert.DoesNotContain(token, l, StringComparison.Ordinal));
        Assert.All(lines, l => Assert.DoesNotContain("?", l, StringComparison.Ordinal));
    }

    /// <summary>Every line logged at Information or above, formatted.</summary>
    private sealed class CollectedLog : ILoggerProvider, ILogger
    {
        /// <summary>
        /// Requests are logged from several threads, hence a concurrent queue.
        /// </summary>
        public ConcurrentQueue<string> Lines { get; } = new();

        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) Lines.Enqueue(formatter(state, exception));
        }

        public void Dispose()
        {
        }
    }
}
