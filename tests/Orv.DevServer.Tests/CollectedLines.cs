using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Orv.DevServer.Tests;

/// <summary>A logger keeping each line of Information and above as "Level: text", from any thread.</summary>
internal sealed class CollectedLines : ILogger
{
    private readonly ConcurrentQueue<string> _written = new();

    public IReadOnlyList<string> Written => _written.ToArray();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (IsEnabled(logLevel)) _written.Enqueue(logLevel + ": " + formatter(state, exception));
    }
}
