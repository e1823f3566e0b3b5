namespace Orv.GameFlow.Abstractions;

/// <summary>The running mission as the in-mission settings window drives it.</summary>
public interface IMissionStateControl
{
    void ResumeMission();
    void AbortMission();
}
