namespace Orv.Analytics.Abstractions;

/// <summary>The frame durations of one finished scene condensed: total, mean and nine percentiles, all in seconds.</summary>
public sealed record FrameTimeSceneStats(
    string SceneName,
    double Time,
    float MeanMs,
    float P005,
    float P01,
    float P05,
    float P10,
    float P50,
    float P90,
    float P95,
    float P99,
    float P995);
