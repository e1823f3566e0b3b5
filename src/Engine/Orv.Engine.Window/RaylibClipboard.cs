using Raylib_cs;

namespace Orv.Engine.Window;

/// <summary>The desktop's clipboard through the window library (the window must be open; main thread only).</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The window library copies the text up to its first NUL; a text holding one would be cut short there.
        Raylib.SetClipboardText(text.Replace('\0', ' '));
    }

    public string GetText() => Raylib.GetClipboardText_() ?? "";
}
