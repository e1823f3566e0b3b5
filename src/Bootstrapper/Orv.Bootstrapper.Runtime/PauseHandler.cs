using Orv.Boot.Abstractions;
using Orv.Engine;
using Orv.WebService.Abstractions;

namespace Orv.Boot.Runtime;

/// <summary>
/// Application pause and resume: a pause flushes the queued server commands; a resume after a pause of
/// <see cref="MaxDurationPause"/> minutes or more marks the long pause for analytics and asks for a full restart.
/// </summary>
public sealed class PauseHandler
{
    /// <summary>Minutes of pause after which the game starts again.</summary>
    public const double MaxDurationPause = 2;

    private readonly IClock _clock;
    private readonly IGameServer _gameServer;
    private readonly Orv.Analytics.Abstractions.IAnalytics? _analytics;
    private DateTime _lastPauseTime;

    public PauseHandler(IClock clock, IGameServer gameServer, Orv.Analytics.Abstractions.IAnalytics? analytics = null)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _gameServer = gameServer ?? throw new ArgumentNullException(nameof(gameServer));
        _analytics = analytics;
        _lastPauseTime = Now;
    }

    /// <summary>Raised by a resume that follows a long pause.</summary>
    public event Action? OnResumeAfterLongPause;

    public DateTime LastPauseTime => _lastPauseTime;

    private DateTime Now => _clock.UtcNow.LocalDateTime;

    public void HandleApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) HandlePause();
        else HandleResume();
    }

    public void HandlePause()
    {
        _lastPauseTime = Now;
        if (_gameServer.IsInitialized) _gameServer.SendAllRequestsImmediately();
    }

    public void HandleResume()
    {
        var minutes = (Now - _lastPauseTime).TotalMinutes;
        if (minutes < MaxDurationPause) return;
        _analytics?.SendLongPause();
        OnResumeAfterLongPause?.Invoke();
    }
}
