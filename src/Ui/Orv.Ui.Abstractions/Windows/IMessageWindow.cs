
namespace Orv.Ui.Runtime.Windows;

/// <summary>The message window (key "MessageWindow") as other modules set it up.</summary>
public interface IMessageWindow
{
    /// <summary>Three localization keys (set without formatting) and the action of the window's button.</summary>
    void Init(string title, string message, string button, Action? onButton);
}
