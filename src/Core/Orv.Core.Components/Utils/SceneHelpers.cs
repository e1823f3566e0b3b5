using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Utils.Runtime;

public static class ObjectHelper
{
    /// <summary>Has no effect.</summary>
    public static void CheckNull(object? obj, string name)
    {
    }

    /// <summary>The object's hierarchy path from itself up to its root, joined with " => ".</summary>
    public static string GetFulName(SceneObject? obj)
    {
        if (obj == null) return string.Empty;
        var builder = new System.Text.StringBuilder(obj.Name);
        for (var parent = obj.Parent; parent != null; parent = parent.Parent) builder.Append(" => ").Append(parent.Name);
        return builder.ToString();
    }
}

/// <summary>An attention badge on a HUD button or a building.</summary>
public interface INotificationIndicator
{
    event Action StateChanged;
    SceneObject Indicator { get; }
    void Subscribe();
    void UnSubscribe();
    bool IsActiveCondition();
}

/// <summary>Scene marker without behaviour in the application.</summary>
public class PlayFromFirstScene : Component
{
}

/// <summary>Test component of crash reporting: raises an error on its first frame and every 61st frame after.</summary>
public class CrashReportTester : Component
{
    private int _updatesBeforeException;

    /// <summary>Receives the information message sent at start; the engine log when not set.</summary>
    public Action<string>? CrashReporter { get; set; }

    protected override void Start()
    {
        _updatesBeforeException = 0;
        if (CrashReporter != null) CrashReporter("Test event");
        else Debugger.Sink.Write(DebugLogLevel.Info, "Test event", SceneObject);
    }

    protected override void Update() => ThrowExceptionEvery60Updates();

    private void ThrowExceptionEvery60Updates()
    {
        if (_updatesBeforeException > 0)
        {
            _updatesBeforeException--;
            return;
        }
        _updatesBeforeException = 60;
        throw new InvalidOperationException("test exception please ignore");
    }
}
