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
    public static void Log(this ITaggedLogger logger, string message, object? context = null)
        => Debugger.Sink.Write(DebugLogLevel.Info, Format(logger, message), context);

    public static void LogWarning(this ITaggedLogger logger, string message, object? context = null)
        => Debugger.Sink.Write(DebugLogLevel.Warning, Format(logger, message), context);

    public static void LogError(this ITaggedLogger logger, string message, object? context = null)
        => Debugger.Sink.Write(DebugLogLevel.Error, Format(logger, message), context);

    public static void LogException(this ITaggedLogger logger, Exception exception, object? context = null)
        => Debugger.Sink.Write(DebugLogLevel.Error, Format(logger, exception.Message + "\n" + exception.StackTrace), context);

    private static string Format(ITaggedLogger logger, string message) => "[" + logger.Tag + "] " + message;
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
