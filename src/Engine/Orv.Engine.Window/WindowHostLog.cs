using Raylib_cs;

namespace Orv.Engine.Window;

/// <summary>How much of raylib's own logging reaches the console.</summary>
internal static class WindowHostLog
{
    public const TraceLogLevel Level = TraceLogLevel.Warning;
}
