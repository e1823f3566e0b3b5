using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime;

/// <summary>The connection's log lines through the game's debugger.</summary>
public sealed class DebuggerLog : IWebServiceLog
{
    public void Message(string text) => Debugger.Message(text);

    public void Warning(string text) => Debugger.LogWarning(text);

    public void Error(string text) => Debugger.LogError(text);
}
