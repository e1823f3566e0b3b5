using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Utils.Runtime;

/// <summary>Something that logs under its own tag.</summary>
public interface ITaggedLogger
{
    string Tag { get; }
}

/// <summary>Log lines of a tagged logger: "[" + tag + "] " + message, written to the engine's log.</summary>
public static class TaggedLoggerExtensions
{
    public static void Log(this ITaggedLogger logger, string message, SceneObject? context = null)
        => Debugger.Sink.Write(DebugLogLevel.Info, Format(logger, message), context);

    public static void LogWarning(this ITaggedLogger logger, string message, SceneObject? context = null)
        => Debugger.Sink.Write(DebugLogLevel.Warning, Format(logger, message), context);

    public static void LogError(this ITaggedLogger logger, string message, SceneObject? context = null)
        => Debugger.Sink.Write(DebugLogLevel.Error, Format(logger, message), context);

    public static void LogException(this ITaggedLogger logger, Exception exception, SceneObject? context = null)
        => Debugger.Sink.Write(DebugLogLevel.Error, Format(logger, exception.Message + "\n" + exception.StackTrace), context);

    private static string Format(ITaggedLogger logger, string message) => "[" + logger.Tag + "] " + message;
}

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

/// <summary>A reference to a scene by its path, kept in scene and asset data.</summary>
[Serializable]
public class SceneReference : ISerializationCallbackReceiver
{
    private string scenePath = string.Empty;

    public string ScenePath
    {
        get => scenePath;
        set => scenePath = value;
    }

    public static implicit operator string(SceneReference reference) => reference.scenePath;

    public virtual void OnBeforeSerialize()
    {
    }

    public virtual void OnAfterDeserialize()
    {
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
