using Microsoft.Extensions.Logging;

namespace Orv.DevServer.Configs;

/// <summary>
/// A logger for work that starts before the server's own logging exists (the tables are read while the server is
/// still being built): lines written before <see cref="Attach"/> are kept and written, in order, once it is called.
/// </summary>
internal sealed class PendingLogger : ILogger
{
    private readonly Lock _gate = new();
    private readonly List<Action<ILogger>> _held = new();
    private ILogger? _target;

    public void Attach(ILogger target)
    {
        ArgumentNullException.ThrowIfNull(target);
        lock (_gate)
        {
            if (_target is not null) return;
            // Held lines go out under the lock so that a line written meanwhile cannot overtake them.
            foreach (var line in _held) line(target);
            _held.Clear();
            _target = target;
        }
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => _target?.BeginScope(state);

    public bool IsEnabled(LogLevel logLevel) => _target?.IsEnabled(logLevel) ?? logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        var target = Volatile.Read(ref _target);
        if (target is null)
        {
            lock (_gate)
            {
                if (_target is null)
                {
                    _held.Add(t => t.Log(logLevel, eventId, state, exception, formatter));
                    return;
                }
                target = _target;
            }
        }
        target.Log(logLevel, eventId, state, exception, formatter);
    }
}
